using System.Numerics;
using Beltworks.Engine;

namespace GameTests;

/// <summary>The whole tutorial in the real scene "game", played with the pointer through the real controls.</summary>
public class TutorialPlayTests
{
    static Game.Guide.Guide TheGuide => Game.Guide.Guide.ins!;

    /// <summary>Clicks the middle of a control with the pointer, after checking it is on screen and on top there.</summary>
    static void Press(HeadlessHost host, Component control)
    {
        var p = UiQuery.ScreenCenter(control.GameObject) ?? throw new InvalidOperationException($"{control.Name} is not laid out");
        Assert.InRange(p.X, 0, Screen.Width);
        Assert.InRange(p.Y, 0, Screen.Height);
        Assert.True(UiQuery.ControlAt(p) == control, $"the click at {p} reaches {UiQuery.HitTest(p)?.Name ?? "nothing"}, not {control.Name}");
        host.Click(p.X, p.Y);
        host.Step();
    }

    /// <summary>The tip dialog opened: let the card open, then press its button.</summary>
    static void AnswerTip(HeadlessHost host)
    {
        var tip = GameTestScreens.Tip();
        Assert.True(tip.havaTip);
        host.StepSeconds(CommonTipUI.OpenSeconds + 0.1f);
        Press(host, tip.onlyTip ? tip.btnEarn! : tip.btnEarnMulti!);
        host.StepSeconds(CommonTipUI.CloseDelay + 0.1f);
        Assert.False(tip.havaTip);
    }

    /// <summary>A sideways swipe across the line at <paramref name="line"/>, as a mouse drags it (a quarter of a second).</summary>
    static void Swipe(HeadlessHost host, Vector3 line)
    {
        var start = Camera.Main!.WorldToScreenPoint(new Vector3(line.X - 3f, line.Y, 0));
        host.PointerDown(start.X, start.Y);
        host.Step();
        for (int i = 1; i <= 15; i++)
        {
            var p = Camera.Main.WorldToScreenPoint(new Vector3(line.X - 3f + 0.35f * i, line.Y, 0));
            host.PointerMove(p.X, p.Y);
            host.Step();
        }
        host.PointerUp();
        host.Step();
    }

    /// <summary>The bubble of a step covers no button on screen, no text of the event strip, no locked line's
    /// plate (its marker, its unlock button and its words) and not its own glove.</summary>
    static void BubbleCoversNothing(Game.Guide.Guide guide)
    {
        var b = UiQuery.ScreenRect(guide.bubbleClone!) ?? throw new InvalidOperationException("the bubble is not laid out");
        var covered = new List<GameObject>();
        foreach (var button in GameObject.FindAll<Button>()) covered.Add(button.GameObject);
        var strip = EventUI.getInst()!.Transform;
        foreach (var label in GameObject.FindAll<Label>())
            if (label.Transform.IsChildOf(strip) && !label.Transform.IsChildOf(guide.bubbleClone!.Transform)) covered.Add(label.GameObject);
        foreach (var unlock in GameObject.FindAll<BeltUnLockUI>()) covered.Add(unlock.GameObject);
        foreach (var line in GameObject.FindAll<EngineUI>())
            if (line.Transform.Find("lockPre") is { } marker) covered.Add(marker.GameObject);
        if (guide.guideClone!.Transform.Find("hand") is { } hand) covered.Add(hand.GameObject);
        foreach (var go in covered)
        {
            if (!go.ActiveInHierarchy || UiQuery.ScreenRect(go) is not { } r || r.Width <= 0 || r.Height <= 0) continue;
            bool overlap = b.X < r.X + r.Width && r.X < b.X + b.Width && b.Y < r.Y + r.Height && r.Y < b.Y + b.Height;
            Assert.False(overlap, $"the bubble {b} covers {go.Name} {r}");
        }
    }

    /// <summary>The first step's bubble shows as the game opens; a language taken after that (the system's, or the
    /// player's choice) reaches the bubble while it is up.</summary>
    [Fact]
    public void The_bubble_speaks_the_language_taken_while_it_is_up()
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        var gm = GameTestScreens.OpenGame(host);
        var guide = TheGuide;
        var data = GameDataMgr.getInst()!;
        Assert.Equal(1, guide.curIndex);
        foreach (int language in new[] { 7, 4 }) // Arabic, German
        {
            data.languageID = language;
            gm.sendLanguageEvent();
            host.Step(2);
            Assert.Equal(data.getLanguageTxt(404), guide.bubbleText);
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    public void A_new_player_is_led_through_all_five_steps_in_the_game_and_the_tutorial_ends_at_5(int width, int height)
    {
        var folder = Path.Combine(Path.GetTempPath(), "bw-tutorial-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var host = new HeadlessHost(folder, width: width, height: height);
            var gm = GameTestScreens.OpenGame(host);
            var guide = TheGuide;
            var column = BeltScroll.getInst()!;
            var designs = PlatformHelper.getInst()!.analytics.Recent;
            designs.Clear();
            Assert.Equal(0, gm.guideIndex);

            // 1: the pointer on line 1 says to drag across the belt; the first drag completes the step, and
            // a player who keeps doing what the bubble says sells within 10 s
            var data = GameDataMgr.getInst()!;
            Assert.True(guide.isGuide);
            Assert.Equal(1, guide.curIndex);
            Assert.Equal(data.getLanguageTxt(404), guide.bubbleText);
            var line1 = column.GetEngine(1)!;
            float started = Time.GameTime;
            Swipe(host, line1.Transform.Position);
            Assert.Equal(1, gm.guideIndex);
            Assert.Equal(data.getLanguageTxt(Game.Guide.Guide.KeepDraggingText), guide.bubbleText);
            while (line1.sellCount == 0 && Time.GameTime - started < 10)
            {
                if (guide.isGuide) Swipe(host, line1.Transform.Position);
                else host.Step();
            }
            Assert.True(line1.sellCount > 0, "no sale in 10 s");
            Assert.False(guide.isGuide && guide.curIndex == 1); // the sale took the drag pointer down

            // 2: the belt-speed upgrade of line 1, once it is affordable
            var panel = (EngineUI)column.GetEngine(1)!.engineUI!;
            gm.addGold(gm.getBeltUpNeedGold(1, BeltUpType.beltSpeed, 1) * 2, false);
            Assert.True(host.StepUntil(() => guide.isGuide, 120));
            Assert.Equal(2, guide.curIndex);
            Press(host, panel.beltUI!.upBtn!);
            Assert.Equal(2, gm.guideIndex);

            // 3: the level-up button of the top bar, once the bar is full
            var top = GameTestScreens.TopPanel();
            gm.needExp = Gold.Zero;
            Assert.True(host.StepUntil(() => guide.isGuide, 120));
            Assert.Equal(3, guide.curIndex);
            Press(host, top.upBtn!);
            Assert.Equal(3, gm.guideIndex);
            Assert.Equal(2, gm.level);
            AnswerTip(host); // the level-up reward

            // 4: the unlock button of line 2; its opening starts the first event countdown of 15 s
            Assert.True(host.StepUntil(() => guide.isGuide, 120));
            Assert.Equal(4, guide.curIndex);
            var unlock = ((EngineUI)column.GetEngine(2)!.engineUI!).canlockTr!.GetComponent<BeltUnLockUI>()!;
            Press(host, unlock.moneyLockBtn!);
            Assert.Equal(4, gm.guideIndex);
            var events = EventUI.getInst()!;
            Assert.Equal(15, events.countdownEnd - Time.GameTime, 1);
            Assert.False(guide.isGuide);

            // 5: the event button when the tutorial's super acceleration is offered
            Assert.True(host.StepUntil(() => events.havaNoUseBuff() && guide.isGuide, 120 * 60));
            Assert.Equal(5, guide.curIndex);
            Assert.Same(events.eventBtn!.Transform, guide.guideClone!.Transform.Parent);
            host.Step(2);
            BubbleCoversNothing(guide);
            Press(host, events.eventBtn!);
            Assert.Equal(5, gm.guideIndex);
            Assert.False(guide.isGuide);
            Assert.Equal(TipType.superAccelerate, GameTestScreens.Tip().curTipType);
            AnswerTip(host);
            Assert.True(events.isSupperAccelerate);

            foreach (var step in Game.Guide.Guide.Steps)
                Assert.Contains(designs, e => e.Contains(step.designEvent));
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
