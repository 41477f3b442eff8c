/*
 * Checks how canvas units, anchors, insets and scale turn into screen rectangles at several window
 * sizes. The tests build a small tree on a HeadlessHost of a given size and read the result
 * straight from UiQuery, without stepping a frame. Anchors count from the bottom-left of the
 * parent, whereas the rectangles read back have their origin at the top-left of the screen.
 */
using System.Numerics;
using Beltworks.Engine;

namespace EngineTests;

public class LayoutTests
{
    // A 200 x 100 box anchored to the top-right corner, 10 units in from both edges.
    [Theory]
    [InlineData(1080, 1920, 0.5f, 870, 10, 200, 100)]          // 9:16 reference
    [InlineData(540, 960, 0.5f, 435, 5, 100, 50)]              // half size
    [InlineData(1080, 2340, 0.5f, 848.17f, 11.04f, 220.79f, 110.40f)] // 9:19.5, scale sqrt(2340/1920)
    [InlineData(1536, 2048, 1f, 1312, 10.67f, 213.33f, 106.67f)] // 3:4 tablet, match height
    [InlineData(1920, 1080, 1f, 1801.88f, 5.63f, 112.5f, 56.25f)] // landscape, match height
    public void Corner_anchored_box_keeps_its_margin_at_every_window_size(int w, int h, float match, float x, float y, float bw, float bh)
    {
        using var host = new HeadlessHost(width: w, height: h);
        // The scale is (w / 1080)^(1 - match) * (h / 1920)^match. At 1080 x 2340 with match 0.5 it
        // is about 1.104, so the left edge lies at 1080 - 210 * 1.104 = 848.17; the 210 is the box
        // width plus its margin.
        var canvas = Ui.Canvas(match);
        var box = Ui.Box("box", canvas.Transform, new Vector2(1, 1), new Vector2(200, 100), new Vector2(-10, -10));
        var r = UiQuery.ScreenRect(box)!.Value;
        Assert.Equal(x, r.X, 1);
        Assert.Equal(y, r.Y, 1);
        Assert.Equal(bw, r.Width, 1);
        Assert.Equal(bh, r.Height, 1);
    }

    [Fact]
    public void Landscape_window_centres_a_full_height_column_1080_units_wide()
    {
        using var host = new HeadlessHost(width: 1920, height: 1080);
        var canvas = Ui.Canvas(match: 1f);
        var col = new GameObject("column", canvas.Transform, true);
        var rt = col.RectTransform!;
        rt.AnchorMin = new Vector2(0.5f, 0);
        rt.AnchorMax = new Vector2(0.5f, 1);
        // The anchors share one x, so the width is the plain 1080 units; they span the full
        // height, so a y of 0 adds nothing to the canvas height. At scale 1080 / 1920 = 0.5625 the
        // column is 607.5 pixels wide.
        rt.SizeDelta = new Vector2(1080, 0);
        var r = UiQuery.ScreenRect(col)!.Value;
        Assert.Equal(1080 * 0.5625f, r.Width, 2);
        Assert.Equal(1080, r.Height, 2);
        Assert.Equal(960 - r.Width / 2, r.X, 2);
        Assert.Equal(0, r.Y, 2);
    }

    [Fact]
    public void Stretched_child_takes_insets_and_scale_applies_about_the_pivot()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var panel = new GameObject("panel", canvas.Transform, true);
        panel.RectTransform!.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        var r = UiQuery.ScreenRect(panel)!.Value;
        // x is the left inset and y the top inset. The size is 1080 - 10 - 30 = 1040 by 1920 - 20
        // - 40 = 1860.
        Assert.Equal(new Rect(10, 40, 1040, 1860), Round(r));

        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var s = UiQuery.ScreenRect(panel)!.Value;
        // The centre stays put while the size halves, because the pivot is in the middle of the
        // panel.
        Assert.Equal(r.Center.X, s.Center.X, 2);
        Assert.Equal(r.Center.Y, s.Center.Y, 2);
        Assert.Equal(520, s.Width, 2);
    }

    [Fact]
    public void Moving_through_the_plain_transform_adds_to_the_anchored_position()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var box = Ui.Box("box", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        var before = UiQuery.ScreenCenter(box)!.Value;
        // The box has an anchored position of zero, so the local offset of 50 units shows up as 50
        // pixels at scale 1.
        box.Transform.LocalPosition = new Vector3(50, 0, 0);
        var after = UiQuery.ScreenCenter(box)!.Value;
        Assert.Equal(before.X + 50, after.X, 2);
    }

    /// <summary>
    /// Rect equality is exact, so float noise is rounded away to two decimals before comparing.
    /// </summary>
    static Rect Round(Rect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
