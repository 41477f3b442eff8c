/*
 * Drives the event panel frame by frame on the headless scene that EventsHost.Start builds, and
 * checks each turn of the cycle against the clock. A test waits with until for a state or an
 * offer, then compares countdownEnd, which is on game time, with a moment it noted. The lengths it
 * relies on are 90 s of countdown after a dropped, postponed or given-up event, 10 s for an offer,
 * and so 100 s from an offer's start to the end of the next countdown. Limits passed to until
 * become frame counts at 60 a second and sit a little above the time expected.
 */
using Beltworks.Engine;

namespace GameTests;

/// <summary>The event cycle on the real scene: countdown, event item, offer, drop, postponement, tutorial.</summary>
[Collection("Clock")]
public class EventCycleTests
{
    [Fact]
    public void Offers_are_dropped_while_the_daily_boost_is_unused_and_shown_once_it_is_used()
    {
        // The edit runs after Start has marked the boost as used today, so it can undo that
        // default.
        using var t = EventsHost.Start(edit: a => a.dailyBoostDay = "");
        Assert.True(t.panel.dailyBoostBtnActive());
        Assert.Equal(EventUI.CycleState.counting, t.panel.state);

        // The first countdown of 30 s picks a kind and parks it; an item is made, sold, and its offer dropped.
        Assert.True(t.until(() => t.panel.state == EventUI.CycleState.waitingItem, 31));
        Assert.NotEqual(gameEventType.none, t.panel.curEventType);
        Assert.True(t.until(() => t.panel.state != EventUI.CycleState.waitingItem, 60));
        Assert.Equal(EventUI.CycleState.counting, t.panel.state);
        Assert.False(t.offerShown);
        Assert.Equal(90, t.panel.countdownEnd - t.now, 1);

        // The daily boost used: its super acceleration postpones the countdown, then offers show.
        t.daily.dailyBoostBtn!.OnClick.Invoke();
        Assert.False(t.panel.dailyBoostBtnActive());
        Assert.Equal(GameDataUtils.getCurDayString(), t.gm.dailyBoostDay);
        Assert.Equal(1, t.gm.superAccelerateNum);
        Assert.True(t.panel.isSupperAccelerate);
        // The limit is far above one 90 s countdown because the super acceleration holds offers
        // back; the next assert shows that it is over by the time one appears.
        Assert.True(t.until(() => t.offerShown, 400));
        Assert.False(t.panel.isSupperAccelerate);
        // The wait stops on the frame the offer is first seen, when the bar has hardly begun to
        // drain.
        Assert.Equal(1f, t.panel.eventBar!.FillAmount, 2);
    }

    [Fact]
    public void At_level_1_every_countdown_is_postponed_and_no_kind_is_chosen()
    {
        // Start raises the level to at least 2 before the edit runs, so level 1 has to be set in
        // the edit.
        using var t = EventsHost.Start(lines: 1, edit: a => a.level = 1);
        Assert.Equal(1, t.gm.level);
        for (int round = 0; round < 3; round++)
        {
            // The state reads counting before and after a postponement, so a changed end time is
            // the sign that a countdown ran out.
            float end = t.panel.countdownEnd;
            Assert.True(t.until(() => t.panel.countdownEnd != end, 100));
            Assert.Equal(90, t.panel.countdownEnd - t.now, 1);
            Assert.Equal(EventUI.CycleState.counting, t.panel.state);
            Assert.Equal(gameEventType.none, t.column.curWaitEventType);
        }
        Assert.Equal(gameEventType.none, t.panel.curEventType);
    }

    [Fact]
    public void An_untapped_offer_is_withdrawn_after_ten_seconds_and_the_next_countdown_ends_100_s_after_the_offer()
    {
        using var t = EventsHost.Start();
        Assert.True(t.until(() => t.offerShown, 120));
        float offered = Time.UnscaledTime;
        t.seconds(5);
        Assert.True(t.offerShown);
        Assert.InRange(t.panel.eventBar!.FillAmount, 0.05f, 0.95f);
        Assert.True(t.until(() => !t.offerShown, 6));
        Assert.Equal(10, Time.UnscaledTime - offered, 1);
        // This is 10 s of offer plus 90 s of countdown. The offer's start is in unscaled time and
        // countdownEnd in game time; they can be compared because this test leaves the time scale
        // alone.
        Assert.Equal(offered + 100, t.panel.countdownEnd, 1);
        Assert.Empty(t.notices);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(4f)]
    [InlineData(0f)] // paused game time (a sponsor reel showing)
    public void The_offer_lasts_ten_seconds_of_real_time_whatever_the_time_scale(float timeScale)
    {
        using var t = EventsHost.Start();
        Assert.True(t.until(() => t.offerShown, 120));
        // Set once the offer is up, because the countdown before it runs on game time and would
        // not end at scale 0.
        Time.TimeScale = timeScale;
        float offered = Time.UnscaledTime;
        t.seconds(5);
        Assert.True(t.offerShown);
        Assert.InRange(t.panel.eventBar!.FillAmount, 0.1f, 0.9f);
        // The limit is 360 frames, 6 s at 60 a second, so with the 5 s already stepped it allows
        // 11 s, and it still ends when game time stands still.
        Assert.True(t.host.StepUntil(() => !t.offerShown, 6 * 60));
        // Here 0.1 is a tolerance in seconds, whereas a whole number as third argument means
        // decimal places.
        Assert.Equal(10, Time.UnscaledTime - offered, 0.1);
    }

    [Fact]
    public void A_tapped_offer_opens_its_notice_and_the_next_countdown_still_ends_100_s_after_the_offer()
    {
        using var t = EventsHost.Start();
        Assert.True(t.until(() => t.offerShown, 120));
        float offered = Time.UnscaledTime;
        var kind = t.panel.curEventType;
        t.panel.eventBtn!.OnClick.Invoke();
        Assert.False(t.offerShown);
        Assert.Equal(1, t.gm.useBuffNum);
        Assert.Equal(1, t.gm.getBuffNum(kind));
        Assert.Single(t.notices);
        Assert.True(t.until(() => t.panel.state == EventUI.CycleState.counting, 11));
        // The tap comes at once, so 90 s counted from it would end near offered + 90; the 100
        // proves that tapping early does not bring the next event forward.
        Assert.Equal(offered + 100, t.panel.countdownEnd, 1);
    }

    [Fact]
    public void The_tutorial_event_is_a_super_acceleration_offered_even_before_the_daily_boost_is_used()
    {
        var steps = new List<string>();
        using var t = EventsHost.Start(edit: a => { a.guideIndex = 4; a.dailyBoostDay = ""; });
        var guide = Guide.ins!;
        // Logs the step with the name of the object the pointer hangs under, so one list
        // comparison checks order, number and place.
        guide.stepShown += step => steps.Add($"show {step} {guide.guideClone!.Transform.Parent!.GameObject.Name}");
        guide.stepCompleted += step => steps.Add("complete");
        // 15 s at the tutorial's event step; the offer drains untapped: the pointer is withdrawn, the step stays.
        Assert.Equal(15, t.panel.countdownEnd - t.now, 1);
        // 15 s of countdown and up to 60 s of waiting for the item make 75 s, which the limit of
        // 80 covers.
        Assert.True(t.until(() => t.offerShown, 80));
        Assert.Equal(gameEventType.superAccelerate, t.panel.curEventType);
        Assert.True(t.until(() => !t.offerShown, 11));
        Assert.Equal(new[] { "show 5 eventBtn" }, steps);
        Assert.False(guide.isGuide);
        Assert.Null(guide.guideClone);
        Assert.Equal(4, t.gm.guideIndex);

        // The next offer repeats it; this time it is taken.
        Assert.True(t.until(() => t.offerShown, 200));
        Assert.Equal(gameEventType.superAccelerate, t.panel.curEventType);
        t.panel.eventBtn!.OnClick.Invoke();
        // The repeated offer logs its step a second time; the tap adds the completion and moves
        // guideIndex from 4 to 5.
        Assert.Equal(new[] { "show 5 eventBtn", "show 5 eventBtn", "complete" }, steps);
        Assert.Equal(5, t.gm.guideIndex);
        Assert.Equal(TipType.superAccelerate, t.notices.Single().type);
        Assert.True(t.panel.isSupperAccelerate);
    }

    [Fact]
    public void An_event_item_stuck_on_a_sleeping_line_does_not_stop_the_cycle()
    {
        using var t = EventsHost.Start();
        Assert.True(t.until(() => t.panel.state == EventUI.CycleState.waitingItem, 31));
        // Every line stops making products: the item is never made.
        foreach (var line in t.column.allEngines.Values) line.GameObject.SetActive(false);
        float parked = t.now;
        Assert.True(t.until(() => t.panel.state != EventUI.CycleState.waitingItem, 61));
        Assert.Equal(60, t.now - parked, 1);
        // Giving up also clears the kind the column was waiting to make, so no event is still due
        // when the new countdown starts.
        Assert.Equal(gameEventType.none, t.column.curWaitEventType);
        Assert.Equal(90, t.panel.countdownEnd - t.now, 1);
        // A late sale of a given-up event offers nothing.
        t.panel.showEventBar(gameEventType.mysteriousGift);
        Assert.False(t.offerShown);
    }
}
