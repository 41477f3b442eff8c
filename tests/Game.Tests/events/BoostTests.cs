/*
 * Runs boosts on a live scene and reads their effect from the belt column, the buff items and the
 * camera effects. Most tests start EventsHost, optionally with an edited save, then award a buff
 * through addEventAward or start super acceleration directly, and let time pass with seconds or
 * until. The column's sellScale is a product shared by all running boosts, whereas its speed and
 * productivity values are replaced by the stronger boost and must be given back when that ends.
 * The records in gm.buffLst, the items on the panel and the column therefore have to change
 * together.
 */
using Beltworks.Engine;

namespace GameTests;

/// <summary>Boosts on the real scene: the shared sale multiplier, speed and productivity, saved buffs, gifts, the statue.</summary>
[Collection("Clock")]
public class BoostTests
{
    /// <summary>
    /// times is the number of seconds left and totalTime the full length; the item's bar shows the
    /// first divided by the second.
    /// </summary>
    static EventBuffInfo Saved(gameEventType type, int left, int total) => new() { type = type, times = left, totalTime = total };

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Super_acceleration_glows_and_blurs_unless_the_player_asked_for_less_motion(bool reduced, bool effects)
    {
        using var t = EventsHost.Start(lines: 2);
        // The options object is static and outlives this test, so the finally block must switch
        // the setting back or later tests would run without the effects.
        GameOptions.ofGame.reducedMotionOn = reduced;
        try
        {
            t.panel.setSuperAccelerate(20);
            // The permanent doubling times 4 for super acceleration: 2 × 4 = 8.
            Assert.Equal(8, t.column.sellScale); // the boost itself runs either way
            Assert.Equal(effects, t.panel.cameraDrrect!.Enabled);
            Assert.Equal(effects, t.panel.radialBlurEffect!.Enabled);
        }
        finally { GameOptions.ofGame.reducedMotionOn = false; }
    }

    [Fact]
    public void Multipliers_run_2_6_24_6_2_as_boosts_start_and_end()
    {
        using var t = EventsHost.Start(lines: 2);
        Assert.Equal(2, t.column.sellScale); // the permanent doubling
        Assert.Equal(2, t.column.GetEngine(1)!.sellScale);
        t.panel.addEventAward(gameEventType.productivityAccelerate, t.gm.createBuff(gameEventType.productivityAccelerate), false);
        // The productivity buff multiplies by 3, giving 2 × 3 = 6; super acceleration on top makes
        // 6 × 4 = 24. Each ending must take out its own factor alone.
        Assert.Equal(6, t.column.sellScale);
        Assert.Equal(620f, t.column.productivityScale);
        t.panel.setSuperAccelerate(20);
        Assert.Equal(24, t.column.sellScale);
        // Productivity is replaced and not added to: 800 stands in place of the buff's 620 for as
        // long as super acceleration runs.
        Assert.Equal(800f, t.column.productivityScale);
        Assert.Equal(7f, t.column.speedScale);
        Assert.True(t.panel.cameraDrrect!.Enabled);
        Assert.True(t.panel.radialBlurEffect!.Enabled);

        // One second more than the 20 s boost, which leaves room for the frame on which it ends.
        Assert.True(t.until(() => !t.panel.isSupperAccelerate, 21));
        Assert.Equal(6, t.column.sellScale);
        // The productivity buff still runs: its value comes back, the belts return to their own speed.
        Assert.Equal(620f, t.column.productivityScale);
        Assert.Equal(0, t.column.speedScale);
        Assert.False(t.panel.cameraDrrect.Enabled);
        Assert.False(t.panel.radialBlurEffect.Enabled);

        // The buff has already run through the 20 s boost, so it must end within 41 s more; the
        // one item left is the permanent doubling.
        Assert.True(t.until(() => t.panel.buffLstTr.Count == 1, 41));
        Assert.Equal(2, t.column.sellScale);
        Assert.Equal(2, t.column.GetEngine(2)!.sellScale);
        Assert.Equal(0, t.column.productivityScale);
    }

    [Theory]
    [InlineData(300, false)] // a long absence ends the timed buffs in the game state: their items and boosts go too
    [InlineData(30, true)]   // a short switch away changes nothing
    public void A_return_from_the_background_ends_the_buffs_the_absence_ended(int awaySeconds, bool stillRuns)
    {
        // the scene "game" as it opens: its game state hears the pause and the return
        using var host = new HeadlessHost();
        GameScenes.Register(GameTestScreens.OutsideEu);
        SceneManager.LoadScene(GameScenes.Main);
        Assert.True(host.StepUntil(() => SceneManager.ActiveSceneName == GameScenes.Game, 600));
        host.Step(2);
        var gm = GameMgr.getInst();
        var panel = EventUI.getInst()!;
        var column = BeltScroll.getInst()!;
        panel.addEventAward(gameEventType.productivityAccelerate, gm.createBuff(gameEventType.productivityAccelerate), false);
        // the notice opens in the main screen's tip dialog; its confirmation starts the boost
        var tip = GameTestScreens.Tip();
        Assert.True(tip.havaTip);
        Assert.Equal(TipType.productivityAccelerate, tip.curTipType);
        tip.onConfirmClick();
        Assert.Equal(6, column.sellScale);

        host.Pause();
        host.Step();
        // Moves the clock without running frames, so the buff cannot tick down second by second:
        // the time away has to be taken off on the return.
        host.AdvanceClock(TimeSpan.FromSeconds(awaySeconds));
        host.Resume();
        host.Step();
        Assert.Equal(stillRuns ? 2 : 1, gm.buffLst.Count);
        Assert.Equal(gm.buffLst.Count, panel.buffLstTr.Count);
        // An item must show a record the game state still has. Together with the counts around it,
        // this keeps records, items and boosts in step after the return.
        Assert.All(panel.buffLstTr, b => Assert.Contains(b.info!, gm.buffLst));
        Assert.Equal(panel.buffLstTr.Count, panel.boosts.Count);
        Assert.Equal(stillRuns ? 6 : 2, column.sellScale);
        Assert.Equal(stillRuns ? 620f : 0, column.productivityScale);
    }

    [Fact]
    public void A_saved_productivity_buff_with_30_s_left_is_restored_without_a_notice_and_undone_30_s_later()
    {
        using var t = EventsHost.Start(edit: a => a.buffLst = new List<EventBuffInfo>
        {
            Saved(gameEventType.ads, 999999, 999999), Saved(gameEventType.productivityAccelerate, 30, 60),
        });
        Assert.Empty(t.notices);
        Assert.Equal(2, t.panel.buffLstTr.Count);
        var item = t.panel.buffLstTr.Single(b => b.info!.type == gameEventType.productivityAccelerate);
        // 30 s left of 60 s fills half the bar.
        Assert.Equal(0.5f, item.bar!.FillAmount, 3);
        Assert.Equal("00:30", item.timeTxt!.Text);
        Assert.Equal(620f, t.column.productivityScale);
        Assert.Equal(6, t.column.sellScale);
        // The count goes up when a buff is awarded; restoring one from a save must leave it alone,
        // or each start would count it again.
        Assert.Equal(0, t.gm.getBuffNum(gameEventType.productivityAccelerate)); // restoring counts nothing

        // After 29.5 s the buff has ticked 29 times, so 30 - 29 = 1 s is left; the next second
        // passes the last tick and removes the item.
        t.seconds(29.5f);
        Assert.Equal("00:01", item.timeTxt.Text);
        Assert.Equal(1, item.info!.times); // the record itself is lowered: the save holds what the screen shows
        t.seconds(1);
        Assert.True(item.IsDestroyed);
        Assert.Single(t.panel.buffLstTr);
        Assert.Equal(0, t.column.productivityScale);
        Assert.Equal(2, t.column.sellScale);
        Assert.Equal(gameEventType.ads, t.gm.buffLst.Single().type);
    }

    [Fact]
    public void The_daily_super_acceleration_over_a_running_productivity_buff_gives_the_buff_its_values_back_when_it_ends()
    {
        using var t = EventsHost.Start(edit: a =>
        {
            a.dailyBoostDay = "";
            a.buffLst = new List<EventBuffInfo> { Saved(gameEventType.productivityAccelerate, 100, 100) };
        });
        var item = t.panel.buffLstTr.Single(b => b.info!.type == gameEventType.productivityAccelerate);
        t.daily.dailyBoostBtn!.OnClick.Invoke();
        Assert.Equal(24, t.column.sellScale);
        // The daily boost lasts about 60 s, three times the 20 s used in the other tests.
        Assert.True(t.until(() => !t.panel.isSupperAccelerate, 61));
        Assert.Equal(620f, t.column.productivityScale);
        Assert.Equal(6, t.column.sellScale);
        Assert.False(item.IsDestroyed);
        // The buff goes on counting down beneath the boost: about 100 - 60 = 40 s are left, with a
        // little room for frame timing.
        Assert.InRange(item.info!.times, 38, 41);
        Assert.True(t.until(() => item.IsDestroyed, 41));
        Assert.Equal(0, t.column.productivityScale);
        Assert.Equal(2, t.column.sellScale);
    }

    [Fact]
    public void A_second_super_acceleration_while_one_runs_lengthens_it_instead_of_stacking()
    {
        using var t = EventsHost.Start();
        float start = t.now;
        t.panel.setSuperAccelerate(20);
        t.seconds(10);
        t.panel.setSuperAccelerate(60);
        // Still 2 × 4 = 8; applying the factor a second time would give 32.
        Assert.Equal(8, t.column.sellScale);
        // 25 s after the start, which is past the 20 s of the first boost, so only the added time
        // can keep it running.
        t.seconds(15);
        Assert.True(t.panel.isSupperAccelerate);
        Assert.True(t.until(() => !t.panel.isSupperAccelerate, 46));
        // The 60 s are added to the 10 s still left at the second call, so the end comes 10 + 10 +
        // 60 - 10 = 70 s after the start, to within a tenth of a second.
        Assert.Equal(start + 70, t.now, 0.1);
        Assert.Equal(2, t.column.sellScale);
        Assert.Equal(0, t.column.speedScale);
    }

    [Fact]
    public void The_gift_buff_turns_about_half_the_products_into_gifts_that_pay_six_times()
    {
        // A quick line 1 (it moves on its own from belt level 2).
        using var t = EventsHost.Start(lines: 1, edit: a => { a.engineDic![1].beltLv = 40; a.engineDic[1].productivityLv = 40; });
        var line = t.column.GetEngine(1)!;
        t.panel.addEventAward(gameEventType.mysteriousGift, t.gm.createBuff(gameEventType.mysteriousGift), false);
        Assert.Equal(TipType.mysteriousGift, t.notices.Single().type);
        Assert.True(t.column.havaGiffBuff);
        t.seconds(5); // goods made before the buff have been sold
        // Sales and gold are both noted at the same moment, after the older goods have gone, so
        // the differences below cover the same sales.
        long sales0 = line.goodsSold;
        var gold0 = t.gm.gold;
        t.seconds(50);
        long sales = line.goodsSold - sales0;
        var earned = t.gm.gold - gold0;
        // Every good sold pays price × 2 (the permanent doubling) × 1, or × 6 in a gift.
        var perSale = line.sellPrice * 2;
        long units = (long)(System.Numerics.BigInteger)(earned / perSale);
        // A plain sale is worth 1 unit and a gift 6, so units = sales + 5 × gifts. With 40 sales
        // of which 20 are gifts, units are 20 + 120 = 140, and (140 - 40) / 5 = 20.
        long gifts = (units - sales) / 5;
        // The division above drops any remainder; multiplying back proves that the earnings are a
        // whole number of units and that no other factor slipped in.
        Assert.True(earned == perSale * units, $"earned {earned}, {sales} sales at {perSale}");
        Assert.True(sales >= 20, $"{sales} sales");
        // Which products become gifts is a matter of chance, so a wide band around one half is
        // accepted; the minimum of 20 sales keeps the share from resting on a handful.
        Assert.InRange((double)gifts / sales, 0.3, 0.7);

        Assert.True(t.until(() => !t.column.havaGiffBuff, 10));
        Assert.DoesNotContain(t.gm.buffLst, b => b.type == gameEventType.mysteriousGift);
    }

    [Fact]
    public void The_statue_opens_its_reward_notice_for_1100_s_of_earnings_and_makes_no_buff()
    {
        using var t = EventsHost.Start();
        int buffs = t.gm.buffLst.Count;
        t.panel.addEventAward(gameEventType.mysteriousStatue, t.gm.createBuff(gameEventType.mysteriousStatue), false);
        Assert.Equal((TipType.eventStatueTip, 1100), t.notices.Single());
        // createBuff was called, yet no record may join the list: the statue pays through its
        // notice alone. It is still counted as awarded once.
        Assert.Equal(buffs, t.gm.buffLst.Count);
        Assert.Equal(1, t.gm.getBuffNum(gameEventType.mysteriousStatue));
        Assert.Equal(2, t.column.sellScale);
    }

    [Fact]
    public void The_permanent_buff_is_made_again_when_the_save_lost_it_and_a_second_one_is_dropped()
    {
        using (var t = EventsHost.Start(edit: a => a.buffLst = new List<EventBuffInfo>()))
        {
            var ads = Assert.Single(t.gm.buffLst);
            Assert.True(ads.isPermanent);
            Assert.Equal(2, t.column.sellScale);
            var item = Assert.Single(t.panel.buffLstTr);
            Assert.Equal(1f, item.bar!.FillAmount);
            t.seconds(5);
            // The permanent buff does not tick: five seconds later its time is unchanged and its
            // bar stays full.
            Assert.Equal(999999, ads.times);
        }
        using (var t = EventsHost.Start(edit: a => a.buffLst = new List<EventBuffInfo>
               { Saved(gameEventType.ads, 999999, 999999), Saved(gameEventType.ads, 999999, 999999) }))
        {
            Assert.Single(t.gm.buffLst);
            // A duplicate that was kept would double the prices again, to 4.
            Assert.Equal(2, t.column.sellScale);
        }
    }

    /// <summary>
    /// Minutes are not carried into hours: 3725 s = 62 × 60 + 5 shows as 62:05. Negative times show
    /// as zero, and int.MaxValue = 35,791,394 × 60 + 7 gives the longest text.
    /// </summary>
    [Theory]
    [InlineData(5, "00:05")]
    [InlineData(60, "01:00")]
    [InlineData(599, "09:59")]
    [InlineData(600, "10:00")]
    [InlineData(1000, "16:40")]
    [InlineData(3725, "62:05")]
    [InlineData(0, "00:00")]
    [InlineData(-5, "00:00")]
    [InlineData(int.MaxValue, "35791394:07")]
    public void Buff_time_shows_minutes_and_seconds(int seconds, string text)
    {
        Assert.Equal(text, BuffItem.timeText(seconds));
        // The version that writes into a caller's buffer must give the same characters; 20 places
        // are enough for the longest case, which takes 11.
        Assert.Equal(text, BuffItem.writeTime(new char[20], seconds).ToString());
    }

    [Fact]
    public void A_buff_of_60_s_shows_01_00_then_00_59_and_goes_on_the_tick_that_shows_00_00()
    {
        using var t = EventsHost.Start();
        t.panel.addEventAward(gameEventType.virusAccelerate, t.gm.createBuff(gameEventType.virusAccelerate), false);
        // New items are added at the end, after the permanent one, so the last is the buff just
        // awarded.
        var item = t.panel.buffLstTr.Last();
        Assert.Equal("01:00", item.timeTxt!.Text);
        Assert.Equal(1f, item.bar!.FillAmount);
        Assert.Equal(5f, t.column.speedScale);
        t.seconds(1.02f);
        Assert.Equal("00:59", item.timeTxt.Text);
        // 1.02 + 58.5 = 59.52 s have passed, short of the 60th tick, so the item must still be
        // there and then go within the next second.
        t.seconds(58.5f);
        Assert.False(item.IsDestroyed);
        Assert.True(t.until(() => item.IsDestroyed, 1));
        Assert.Equal(0, t.column.speedScale);
        // the item left moves to the first place
        Assert.Equal(new Vector2Like(t.panel.buffItemOrigin.X, t.panel.buffItemOrigin.Y), Pos(t.panel.buffLstTr[0]));
    }

    /// <summary>
    /// A record struct compares by value, so two positions are equal when both coordinates are.
    /// </summary>
    readonly record struct Vector2Like(float x, float y);
    static Vector2Like Pos(BuffItem item) { var p = ((RectTransform)item.Transform).AnchoredPosition; return new(p.X, p.Y); }
}
