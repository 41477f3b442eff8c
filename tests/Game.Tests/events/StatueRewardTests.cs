/*
 * Opens the game on a temporary folder, raises an award through addEventAward and confirms it with
 * a real pointer click in the tip dialog. With false as its last argument the call opens a notice
 * and leaves the reward or bonus to the button, so each test checks the dialog first and the
 * effect after the click. The opening and closing times have to be stepped through around it.
 */
using Beltworks.Engine;

namespace GameTests;

/// <summary>Event notices and rewards in the real scene "game": they open in the main screen's tip dialog.</summary>
public class StatueRewardTests
{
    static GameMgr OpenGame(HeadlessHost host, string folder)
    {
        // The host is given the path before the folder exists, so it is created here, ahead of
        // opening the game.
        Directory.CreateDirectory(folder);
        return GameTestScreens.OpenGame(host);
    }

    [Fact]
    public void The_statue_pays_twice_1100_s_of_earnings_when_its_reward_is_collected_in_the_tip_dialog()
    {
        var folder = Path.Combine(Path.GetTempPath(), "bw-statue-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try so that the host is disposed before the finally block
            // deletes its folder.
            using var host = new HeadlessHost(folder, width: 540, height: 960);
            var gm = OpenGame(host, folder);
            var tip = GameTestScreens.Tip();
            EventUI.getInst()!.addEventAward(gameEventType.mysteriousStatue, null, false);
            Assert.True(tip.havaTip);
            Assert.Equal(TipType.eventStatueTip, tip.curTipType);
            Assert.Equal(1100, tip.tipInt);
            // line 1 at level 1 earns 100 × 20 a minute: 1100 s are 9166 gold, paid twice
            var reward = (Gold)18_332;
            host.StepSeconds(CommonTipUI.OpenSeconds + 0.1f);
            // Read after the wait and just before the click, so gold that came in while the dialog
            // opened is not taken for the reward.
            var before = gm.gold;
            var button = tip.btnEarnMulti!;
            var p = UiQuery.ScreenCenter(button.GameObject)!.Value;
            // Makes sure that the button is what a pointer hits at its centre, so the click below
            // cannot land on something covering it.
            Assert.True(UiQuery.ControlAt(p) == button);
            host.Click(p.X, p.Y);
            host.Step();
            Assert.Equal(before + reward, gm.gold);
            host.StepSeconds(CommonTipUI.CloseDelay + 0.1f);
            Assert.False(tip.havaTip);
        }
        finally
        {
            // A folder that cannot be deleted is left behind rather than failing the test or
            // hiding its real failure.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(gameEventType.virusAccelerate, TipType.virusAccelerate)]
    [InlineData(gameEventType.mysteriousGift, TipType.mysteriousGift)]
    [InlineData(gameEventType.superAccelerate, TipType.superAccelerate)]
    public void A_bonus_notice_opens_in_the_tip_dialog_and_its_confirmation_starts_the_bonus(gameEventType kind, TipType notice)
    {
        var folder = Path.Combine(Path.GetTempPath(), "bw-notice-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(folder, width: 540, height: 960);
            var gm = OpenGame(host, folder);
            var events = EventUI.getInst()!;
            var tip = GameTestScreens.Tip();
            // Counted first because the strip may already hold items, such as a permanent one.
            int items = events.buffLstTr.Count;
            events.addEventAward(kind, kind == gameEventType.superAccelerate ? null : gm.createBuff(kind), false);
            Assert.True(tip.havaTip);
            Assert.Equal(notice, tip.curTipType);
            Assert.Equal(items, events.buffLstTr.Count); // nothing starts before the confirmation
            Assert.False(events.isSupperAccelerate);
            host.StepSeconds(CommonTipUI.OpenSeconds + 0.1f);
            var p = UiQuery.ScreenCenter(tip.btnEarn!.GameObject)!.Value;
            Assert.True(UiQuery.ControlAt(p) == tip.btnEarn);
            host.Click(p.X, p.Y);
            host.Step();
            // The super acceleration carries no buff info and shows as a flag on the panel; the
            // other kinds add one item to the strip.
            if (kind == gameEventType.superAccelerate) Assert.True(events.isSupperAccelerate);
            else Assert.Equal(items + 1, events.buffLstTr.Count);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
