using Beltworks.Engine;
using LayoutChecks;

namespace GameTests;

/// <summary>
/// The strip's countdown items with many bonuses at once: every countdown shown keeps its size, fits its
/// box and stays beside the event button, and an item hidden behind its kind's cell goes on counting.
/// </summary>
[Collection("Clock")]
public class BuffRowTests
{
    static readonly gameEventType[] Kinds = [gameEventType.virusAccelerate, gameEventType.productivityAccelerate, gameEventType.mysteriousGift];

    static List<EventBuffInfo> Add(EventsHost t, int timed)
    {
        var added = new List<EventBuffInfo>();
        for (int i = 0; i < timed; i++)
        {
            var info = t.gm.createBuff(Kinds[i % Kinds.Length])!;
            info.times = info.totalTime = 170 - 7 * i;
            t.panel.addEventAward(info.type, info, true);
            added.Add(info);
        }
        t.host.Step(2);
        return added;
    }

    [Theory]
    [InlineData(2, 540, 960, 3, false)]    // the permanent one and two: one row of full items
    [InlineData(3, 540, 960, 4, true)]     // four: the timed ones in two rows of half-height items
    [InlineData(4, 1280, 720, 5, true)]    // five: the grid is full
    [InlineData(5, 540, 960, 4, true)]     // six: one cell a kind (the permanent one and three)
    [InlineData(12, 1080, 1920, 4, true)]
    public void Every_countdown_shown_keeps_its_size_and_stays_in_the_row(int timed, int w, int h, int cells, bool compact)
    {
        using var t = EventsHost.Start();
        Screen.SetSize(w, h);
        Add(t, timed);
        var shown = t.panel.buffLstTr.Where(b => b.shown).ToList();
        Assert.Equal(cells, shown.Count);
        Assert.Equal(compact, shown.Any(b => b.compact));
        Assert.All(shown, b => Assert.Equal(1f, b.Transform.LocalScale.X));
        Assert.All(shown, b => Assert.Equal(compact && !b.info!.isPermanent, b.compact));

        // the layout check finds nothing on the strip: no text under 16 px, none past its box, none running into another
        var found = new List<LayoutFinding>();
        new LayoutCheck().Check(t.panel.GameObject, new LayoutCheck.Place { Window = new Rect(0, 0, w, h) }, found);
        Assert.DoesNotContain(found, f => f.Kind != FindingKind.LowContrast);

        // the cells lie side by side in the row, clear of one another and of the event button's place
        var row = UiQuery.ScreenRect(t.panel.eventBuffTrLst!.GameObject)!.Value;
        var rects = shown.Select(b => UiQuery.ScreenRect(b.GameObject)!.Value).ToList();
        foreach (var r in rects)
            Assert.True(r.X >= row.X - 1 && r.XMax <= row.XMax + 1 && r.Y >= row.Y - 1 && r.YMax <= row.YMax + 1, $"{r} leaves the row {row}");
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i], rects[j]), $"{rects[i]} and {rects[j]} overlap");
    }

    static bool Overlap(Rect a, Rect b) => MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > 0.5f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > 0.5f;

    [Fact]
    public void An_item_behind_its_kinds_cell_counts_down_and_shows_once_the_one_in_front_ends()
    {
        using var t = EventsHost.Start();
        var added = Add(t, 6); // two of each kind, with the permanent one: seven, one cell a kind
        var front = t.panel.buffLstTr.First(b => b.info == added[0]);
        var behind = t.panel.buffLstTr.First(b => b.info == added[3]); // the same kind, 21 s shorter
        Assert.True(front.shown);
        Assert.False(behind.shown);
        // the cell shows the longest-running one: what the kind's boost lasts
        Assert.Equal(BuffItem.timeText(added[0].times), front.timeTxt!.Text);

        t.seconds(5.02f);
        Assert.Equal(170 - 21 - 5, added[3].times);
        // two of a kind end: the grid holds the rest one to a cell again, and every item shows
        foreach (var item in t.panel.buffLstTr.Where(b => b.info == added[4] || b.info == added[5]).ToArray())
            t.panel.removeBuffItem(item);
        t.host.Step();
        Assert.All(t.panel.buffLstTr, b => Assert.True(b.shown));
        Assert.Equal(5, t.panel.buffLstTr.Count);
    }
}
