using System.Numerics;
using Beltworks.Engine;

namespace GameTests;

/// <summary>
/// Twenty minutes of play on the real scene with the daily boost taken: offers keep coming and every
/// event item is sold within its time, also for a player who drags seldom or never and whose first line
/// still stands until dragged.
/// </summary>
[Collection("Clock")]
public class EventFlowTests
{
    /// <summary>A sideways drag over line <paramref name="line"/> with the pointer, <paramref name="frames"/> frames long.</summary>
    static void Drag(EventsHost t, Engine line, int frames, float step)
    {
        var p = line.Transform.Position;
        var a = Camera.Main!.WorldToScreenPoint(new Vector3(p.X - 3f, p.Y, 0));
        t.host.PointerDown(a.X, a.Y);
        t.host.Step();
        for (int i = 1; i <= frames; i++)
        {
            var q = Camera.Main.WorldToScreenPoint(new Vector3(p.X - 3f + step * i, p.Y, 0));
            t.host.PointerMove(q.X, q.Y);
            t.host.Step();
        }
        t.host.PointerUp();
        t.host.Step();
    }

    public static TheoryData<string, int, int> Players => new()
    {
        // who, seed, first line's belt level (1: it stands until dragged)
        { "drags every 20 s, line 1 standing", 1, 1 },
        { "drags at random, line 1 standing", 4, 1 },
        { "drags every 20 s, line 1 running", 3, 2 },
        { "never drags, line 1 running", 2, 2 },
    };

    [Theory]
    [MemberData(nameof(Players))]
    public void Offers_keep_coming_and_no_event_item_stays_parked(string who, int seed, int beltLv)
    {
        using var t = EventsHost.Start(lines: 1, seed: seed, edit: a => { a.level = 2; a.engineDic![1].beltLv = beltLv; });
        var line = t.column.GetEngine(1)!;
        var rnd = new Random(seed);
        bool randomDrags = who.Contains("random"), drags = who.StartsWith("drags");
        float nextDrag = 20;
        int offers = 0;
        bool wasOffered = false;
        var riding = new Dictionary<BeltItemEvent, float>();
        var lifetimes = new List<float>();
        var stillSince = new Dictionary<Mechanism, float>();
        while (t.now < 20 * 60)
        {
            if (drags && t.now >= nextDrag)
            {
                if (randomDrags) Drag(t, line, rnd.Next(1, 25), 0.05f + (float)rnd.NextDouble() * 0.3f);
                else Drag(t, line, 15, 0.35f); // a swipe across the line
                nextDrag = t.now + (randomDrags ? rnd.Next(3, 25) : 20);
            }
            t.seconds(0.25f);
            if (t.offerShown && !wasOffered)
            {
                offers++;
                t.panel.eventBtn!.OnClick.Invoke();
            }
            wasOffered = t.offerShown;

            var now = new HashSet<BeltItemEvent>();
            foreach (var m in line.beltIn!.itemMachines.Concat(line.beltOut!.itemMachines))
                if (m is BeltItemEvent e && e.isRun) now.Add(e);
            foreach (var e in now) riding.TryAdd(e, t.now);
            foreach (var (e, since) in riding.ToArray())
                if (!now.Contains(e)) { lifetimes.Add(t.now - since); riding.Remove(e); }

            // nothing waits on the output belt without being carried up it
            foreach (var m in line.beltOut.itemMachines)
            {
                bool still = m.body!.Velocity.Length() < 0.05f;
                if (!still) { stillSince.Remove(m); continue; }
                if (!stillSince.TryGetValue(m, out var since)) stillSince[m] = since = t.now;
                Assert.False(t.now - since > 3, $"{who}: a {m.GetType().Name} parked on the output belt at x {m.Transform.Position.X - line.Transform.Position.X:F2}, {t.now:F0} s");
            }
        }
        // a standing first line moves only while dragged, so its products, and its events, come only as fast as the drags bring them
        Assert.True(offers >= (beltLv == 1 ? 4 : 10), $"{who}: {offers} offers in 20 minutes");
        Assert.True(lifetimes.Count >= offers);
        Assert.All(lifetimes, s => Assert.InRange(s, 0, 20.5f));
    }

    [Fact]
    public void An_event_item_on_a_standing_belt_is_sold_where_it_stands_when_its_time_is_up()
    {
        using var t = EventsHost.Start(lines: 1, edit: a => { a.level = 2; a.engineDic![1].beltLv = 1; });
        var line = t.column.GetEngine(1)!;
        Assert.True(t.until(() => t.panel.state == EventUI.CycleState.waitingItem, 31));
        // the raw item waits on the still belt; one drag carries it past the machine, where it becomes the event item
        float made = -1;
        while (made < 0 && t.now < 60)
        {
            Drag(t, line, 4, 0.2f);
            t.seconds(1);
            if (t.column.curWaitEventType == gameEventType.none) made = t.now;
        }
        Assert.True(made > 0, "the event item was never made");
        var item = line.beltIn!.itemMachines.OfType<BeltItemEvent>().Single();
        Assert.True(item.Transform.Position.X < LineGeometry.JointX);
        var gold = t.gm.gold;
        Assert.True(t.until(() => t.offerShown, 21));
        Assert.InRange(t.now - made, 18.5f, 20.5f);
        Assert.False(item.isRun);
        Assert.DoesNotContain(item, line.beltIn.itemMachines);
        Assert.True(t.gm.gold > gold, "the item was sold");
    }

    [Fact]
    public void The_unused_daily_boost_says_that_it_holds_the_events_back()
    {
        using var t = EventsHost.Start(edit: a => a.dailyBoostDay = "");
        var note = t.daily.holdNote!;
        t.host.Step();
        Assert.True(note.ActiveInHierarchy);
        Assert.NotNull(note.GetComponentInChildren<Label>());
        t.daily.dailyBoostBtn!.OnClick.Invoke();
        t.host.Step();
        Assert.False(note.ActiveInHierarchy);
    }

    [Fact]
    public void The_note_first_shows_once_the_tutorials_event_came()
    {
        using var t = EventsHost.Start(edit: a => { a.dailyBoostDay = ""; a.guideIndex = 4; });
        var note = t.daily.holdNote!;
        t.host.Step();
        Assert.False(note.ActiveInHierarchy); // no event has come yet: there is nothing to hold back
        // the tutorial's event is offered even with the daily boost unused, and taken
        t.panel.createEvent(gameEventType.superAccelerate);
        t.panel.showEventBar(gameEventType.superAccelerate);
        Assert.True(t.offerShown);
        t.panel.onEventBtnClick();
        Assert.True(t.until(() => t.gm.guideIndex >= 5, 2));
        t.host.Step();
        Assert.True(note.ActiveInHierarchy);
        // a bonus event has just come, so its text (row 400) speaks of the next ones, not of a start
        Assert.True(t.panel.isSupperAccelerate);
    }
}
