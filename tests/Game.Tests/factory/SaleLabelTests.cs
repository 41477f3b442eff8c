using Beltworks.Engine;

namespace GameTests;

public class SaleLabelTests
{
    /// <summary>
    /// The newest of five lines sells: its label shows on screen on a plate wider than the text, rises
    /// 70 units in 0.6 s below the strip of the line above, then fades out and goes back to the pool.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2340)]
    public void A_sale_label_is_on_screen_on_its_plate_rises_and_fades_back_into_the_pool(int width, int height)
    {
        using var f = FactoryHost.Lines(5, width: width, height: height);
        var line = f.line(5);
        Assert.True(f.host.StepUntil(() => line.sellCount > 0, 60 * 60), "no sale");
        var label = line.engineUI!.GetComponentsInChildren<FlyGold>(true).Single();
        Assert.StartsWith("+$", label.txt!.Text);
        Assert.NotNull(label.plate);
        Assert.True(label.plate!.RectTransform!.SizeDelta.X > label.txt.Layout.Width, "the plate is narrower than the text");
        float startY = label.oriPos.Y + 50;

        f.host.StepSeconds(0.62f);
        Assert.Equal(startY + 70, label.rect!.AnchoredPosition.Y, 1);
        Assert.True(label.group!.Alpha > 0.9f, $"alpha {label.group.Alpha} at the top of the rise");
        var plate = UiQuery.ScreenRect(label.plate.GameObject)!.Value;
        var text = UiQuery.ScreenRect(label.txt.GameObject)!.Value;
        Assert.InRange(plate.X, 0, Screen.Width - plate.Width);
        Assert.InRange(plate.Y, 0, Screen.Height - plate.Height);
        Assert.InRange(text.Center.Y, plate.Y, plate.YMax);
        var above = UiQuery.ScreenRect(f.line(6).engineUI!.Transform.Find("strip")!.GameObject)!.Value;
        Assert.True(plate.Y > above.YMax, $"the label (top {plate.Y}) reaches into the strip of the line above (bottom {above.YMax})");

        f.host.StepSeconds(0.45f);
        Assert.Contains(label, line.poolFlyGold);
        Assert.True(label.group.Alpha < 0.05f, $"alpha {label.group.Alpha} when parked");
    }

    /// <summary>
    /// Goods and gifts sold with and without a boost's price scale, then again: the second round reuses
    /// each amount's text (the same string), so switching a boost on and off formats nothing anew.
    /// </summary>
    [Fact]
    public void Sales_at_multipliers_seen_before_reuse_their_amounts_and_texts()
    {
        using var f = FactoryHost.Lines(3);
        var line = f.line(3);
        var rounds = new List<(string text, Gold gold)>[2];
        for (int round = 0; round < 2; round++)
        {
            rounds[round] = new();
            foreach (var scale in new[] { 1, 3 })
            {
                line.setSellScale(scale);
                foreach (int kind in new[] { 1, 6 })
                {
                    line.sellItem(kind);
                    rounds[round].Add((line.lastSaleText!, line.sellgold));
                }
            }
        }
        line.setSellScale(1);
        for (int i = 0; i < rounds[0].Count; i++)
        {
            Assert.Same(rounds[0][i].text, rounds[1][i].text);
            Assert.Equal(rounds[0][i].gold, rounds[1][i].gold);
        }
        Assert.Equal(line.sellPrice * 18, rounds[0][3].gold); // a gift at the boosted price
    }

    /// <summary>
    /// Sales of one price in quick succession join the label that is still rising ("×3"); a sale after it
    /// has risen its height starts a label of its own, which never overlaps the first; a boosted sale's
    /// amount is gold, readable on its plate.
    /// </summary>
    [Fact]
    public void Quick_sales_join_one_label_and_rising_labels_never_overlap()
    {
        using var f = FactoryHost.Lines(3);
        var line = f.line(3);
        f.host.StepUntil(() => line.sellCount > 0, 60 * 60);
        f.host.StepSeconds(1.2f); // the first sale's label gone again
        int Flying() => line.engineUI!.GetComponentsInChildren<FlyGold>(true).Count(l => l.GameObject.ActiveSelf && !line.poolFlyGold.Contains(l));
        int before = Flying();
        for (int i = 0; i < 3; i++) line.sellItem(1);
        Assert.Equal(before + 1, Flying());
        var first = Shown(line);
        Assert.EndsWith(" ×3", first);

        f.host.StepSeconds(0.7f); // the first label fades: a sale starts a label of its own
        line.sellItem(1);
        Assert.Equal(before + 2, Flying());
        f.host.Step();
        var plates = line.engineUI!.GetComponentsInChildren<FlyGold>(true)
            .Where(l => l.GameObject.ActiveSelf && !line.poolFlyGold.Contains(l))
            .Select(l => UiQuery.ScreenRect(l.plate!.GameObject)!.Value).ToList();
        for (int a = 0; a < plates.Count; a++)
            for (int b = a + 1; b < plates.Count; b++)
                Assert.False(plates[a].Y < plates[b].YMax && plates[b].Y < plates[a].YMax && plates[a].X < plates[b].XMax && plates[b].X < plates[a].XMax,
                    $"labels overlap: {plates[a]} and {plates[b]}");

        f.host.StepSeconds(1.1f); // the lanes free again (two labels and a count fill most of the panel's width)
        line.setSellScale(3);
        line.sellItem(1);
        var boosted = line.engineUI!.GetComponentsInChildren<FlyGold>(true).Last(l => l.GameObject.ActiveSelf && !line.poolFlyGold.Contains(l));
        Assert.Equal(FlyGold.BoostedColour, boosted.txt!.Color);
        line.setSellScale(1);
    }

    /// <summary>
    /// A burst of sales at eight prices (no two join) in a wide window: the labels take lanes further and
    /// further left, and none reaches past the line panel's left edge onto the side band or out of the window;
    /// a sale with no lane left shows no label.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void A_burst_of_labels_stays_on_the_line_panel(int width, int height)
    {
        using var f = FactoryHost.Lines(3, width: width, height: height);
        var line = f.line(3);
        f.host.StepUntil(() => line.sellCount > 0, 60 * 60);
        f.host.StepSeconds(1.2f);
        for (int scale = 11; scale <= 18; scale++)
        {
            line.setSellScale(scale);
            line.sellItem(6);
        }
        line.setSellScale(1);
        f.host.Step(2);
        var panel = UiQuery.ScreenRect(line.engineUI!.GameObject)!.Value;
        var plates = line.engineUI.GetComponentsInChildren<FlyGold>(true)
            .Where(l => l.GameObject.ActiveSelf && !line.poolFlyGold.Contains(l))
            .Select(l => UiQuery.ScreenRect(l.plate!.GameObject)!.Value).ToList();
        Assert.True(plates.Count >= 2, $"only {plates.Count} labels flew");
        foreach (var p in plates)
        {
            Assert.True(p.X >= panel.X - 0.5f && p.XMax <= panel.XMax + 0.5f, $"a label {p} leaves the line panel {panel}");
            Assert.True(p.X >= 0 && p.XMax <= width, $"a label at {p} reaches out of the {width}-wide window");
        }
    }

    // the text of the label that flew last
    static string Shown(Engine line) =>
        line.engineUI!.GetComponentsInChildren<FlyGold>(true).Where(l => l.GameObject.ActiveSelf).Select(l => l.txt!.Text).Last();
}
