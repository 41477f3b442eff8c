using Beltworks.Engine;
using CommonWorkFlow;

namespace GameTests;

/// <summary>
/// The renovation's screen on the real game: the main screen's button appears once line 40 is open, the
/// card's confirm step renovates through the game state (the scene opens again with a fresh column), the
/// celebration hands over to the workshop, buying there changes the level and the blueprints, Esc steps back.
/// </summary>
public sealed class RenovationScreenTests : IDisposable
{
    readonly string folder = GameRun.NewFolder("renovation-screen");
    public void Dispose() => GameRun.Delete(folder);

    static RenovationButtons Buttons() => GameObject.FindAll<RenovationButtons>().Single();

    static bool Shown(Component? c) => c != null && !c.IsDestroyed && c.GameObject.ActiveInHierarchy;

    static int RunningLines() => RenovateUI.runningLines(GameMgr.getInst());

    /// <summary>A returning player past the tutorial with <paramref name="lines"/> lines running, every track at <paramref name="track"/>.</summary>
    void Player(int lines, int track = 100) => GameRun.ReturningPlayer(folder, lines, track, pastTutorial: true);

    /// <summary>The main screen's button, pressed with the pointer, opens the card.</summary>
    static RenovateUI OpenCard(GameRun run)
    {
        Assert.True(run.host.Click(Buttons().renovateBtn!.GameObject));
        run.host.Step(3);
        var card = RenovateUI.getInst()!;
        Assert.True(Shown(card));
        return card;
    }

    [Fact]
    public void The_button_is_absent_before_line_40_and_there_once_it_opens()
    {
        Player(39);
        using var run = new GameRun(folder);
        run.host.StepSeconds(1);
        var buttons = Buttons();
        Assert.False(GameMgr.getInst().renovation.available);
        Assert.False(Shown(buttons.renovateBtn));
        Assert.False(Shown(buttons.workshopBtn)); // no blueprints yet

        run.gm.createEngineInfo(40);
        run.gm.unlockEngineInfo(40);
        run.host.StepSeconds(1);
        Assert.True(GameMgr.getInst().renovation.available);
        Assert.True(Shown(buttons.renovateBtn));
        // the keyboard and controller reach it like any other button
        Assert.True(UiSystem.Instance.IsCandidate(buttons.renovateBtn!));
        Assert.Contains(buttons.renovateBtn!, UiSystem.Instance.ReadingOrder());
    }

    [Fact]
    public void The_confirm_step_renovates_the_column_is_rebuilt_and_the_workshop_sells_a_first_upgrade()
    {
        Player(40);
        using var run = new GameRun(folder);
        run.host.StepSeconds(1);
        var gm = run.gm;
        Assert.Equal(40, RunningLines());
        long gain = gm.renovation.gainNow;
        Assert.True(gain > 0);

        var card = OpenCard(run);
        Assert.Contains(RenovateUI.count(gain), card.shown("gainTxt"));
        Assert.Contains("40", card.shown("tradeTxt"));
        // the first press only asks
        Assert.True(run.host.Click(card.control("renovateBtn")!.GameObject));
        run.host.Step(3);
        Assert.True(card.confirming);
        Assert.True(Shown(card.control("confirmBtn")));
        Assert.False(Shown(card.control("renovateBtn")));
        Assert.Equal(40, RunningLines());
        Assert.Equal(0, gm.renovation.renovations);

        // the second renovates: the scene "game" opens again with a fresh column
        Assert.True(run.host.Click(card.control("confirmBtn")!.GameObject));
        Assert.True(run.host.StepUntil(() => GameMgr.hasInst && GameMgr.getInst() != gm && BeltScroll.getInst() != null, 600), "the scene did not open again: " + string.Join("\n", Log.RecentLines(15)));
        var after = GameMgr.getInst();
        Assert.Equal(1, after.renovation.renovations);
        Assert.Equal(gain, after.renovation.blueprints);
        Assert.True(RunningLines() < 40, $"{RunningLines()} lines still run");
        Assert.Equal(Gold.Zero, after.gold);

        // the celebration first, then the workshop opens on its own
        Assert.True(run.host.StepUntil(() => GameObject.FindAll<RenovationCelebration>().Count > 0, 120), "no celebration");
        Assert.Contains(RenovateUI.count(gain), GameObject.FindAll<RenovationCelebration>().Single().amount!.Text);
        Assert.False(Shown(WorkshopUI.getInst()));
        Assert.True(run.host.StepUntil(() => Shown(WorkshopUI.getInst()), 60 * 5), "the workshop did not open after the celebration");
        Assert.Empty(GameObject.FindAll<RenovationCelebration>());
        Assert.True(Shown(Buttons().workshopBtn));

        var shop = WorkshopUI.getInst()!;
        var items = after.renovation.items;
        int row = Enumerable.Range(0, items.Count).First(i => after.renovation.canBuy(items[i].id));
        var item = items[row];
        int level = item.level;
        long price = item.price;
        Assert.Contains(RenovateUI.count(price), shop.shown("price", row));
        Assert.True(run.host.Click(shop.buyButton(row)!.GameObject));
        run.host.Step(3);
        Assert.Equal(level + 1, after.renovation.items[row].level);
        Assert.Equal(gain - price, after.renovation.blueprints);
        Assert.EndsWith((level + 1).ToString(), shop.shown("level", row));
        Assert.Contains(RenovateUI.count(gain - price), shop.shown("balanceTxt"));

        // what the blueprints no longer cover is greyed, and pressing it buys nothing
        for (int i = 0; i < items.Count; i++)
        {
            var b = shop.buyButton(i)!;
            Assert.Equal(after.renovation.canBuy(items[i].id), b.Interactable);
        }
        int grey = Enumerable.Range(0, items.Count).FirstOrDefault(i => !after.renovation.canBuy(items[i].id), -1);
        if (grey >= 0)
        {
            long before = after.renovation.blueprints;
            run.host.Click(shop.buyButton(grey)!.GameObject);
            run.host.Step(2);
            Assert.Equal(before, after.renovation.blueprints);
        }
    }

    [Fact]
    public void Esc_steps_back_from_the_confirm_then_closes_and_the_workshop_closes_over_the_card()
    {
        Player(40);
        using var run = new GameRun(folder);
        run.host.StepSeconds(1);
        var card = OpenCard(run);
        card.askConfirm();
        run.host.Step(2);
        run.host.PressBack();
        run.host.Step(2);
        Assert.True(Shown(card));
        Assert.False(card.confirming);
        Assert.Equal(card.control("renovateBtn"), UiSystem.Instance.Focused);

        // the workshop opens over the card; Esc closes it and the card is there again
        Assert.True(run.host.Click(card.control("workshopBtn")!.GameObject));
        run.host.Step(3);
        var shop = WorkshopUI.getInst()!;
        Assert.True(Shown(shop));
        Assert.Equal(shop, BaseUI.topDialog);
        run.host.PressBack();
        run.host.Step(2);
        Assert.False(Shown(shop));
        Assert.True(Shown(card));

        run.host.PressBack();
        run.host.Step(2);
        Assert.False(Shown(card));
        Assert.Equal(40, RunningLines());

        // the close button closes too, and Enter on the focused main button asks first
        card = OpenCard(run);
        Assert.Equal(card.control("renovateBtn"), UiSystem.Instance.Focused);
        // after the pointer, the first key shows the ring; the second presses
        run.host.PressKey(Key.Enter);
        run.host.Step(2);
        Assert.False(card.confirming);
        run.host.PressKey(Key.Enter);
        run.host.Step(2);
        Assert.True(card.confirming);
        Assert.True(run.host.Click(card.control("closeBtn")!.GameObject));
        run.host.Step(2);
        Assert.False(Shown(card));
        Assert.Equal(0, GameMgr.getInst().renovation.renovations);
    }
}
