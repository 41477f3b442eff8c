/*
 * Checks how the parts of a built factory scene cover each other. Sorting orders tell which sprite
 * is drawn in front, and rectangles tell whether parts overlap or fill the view. Sprites are
 * projected to the screen by screenRect and interface parts are measured by UiQuery.ScreenRect, so
 * both can be compared in the same screen coordinates, where Y grows downwards. Goods and labels
 * exist only after the line has worked for a while, so those tests first step the scene until they
 * appear.
 */
using System.Numerics;
using Beltworks.Engine;

namespace GameTests;

/// <summary>How the factory's parts are drawn against each other: draw order, the sale stand, the backdrop.</summary>
public class FactoryArtTests
{
    [Fact]
    public void Finished_goods_are_drawn_in_front_of_the_processing_machine_and_raw_items_behind_it()
    {
        using var f = FactoryHost.Lines(3);
        var line = f.line(3);
        var machine = line.ani!.GetComponent<SpriteRenderer>()!;
        // Both belts need an item before index 0 can be read below. The limit is a number of
        // frames, 60 for each second.
        Assert.True(f.host.StepUntil(() => line.beltOut!.itemMachines.Count > 0 && line.beltIn!.itemMachines.Count > 0, 60 * 30), "no goods");
        var good = line.beltOut!.itemMachines[0].GetComponent<SpriteRenderer>()!;
        var raw = line.beltIn!.itemMachines[0].GetComponent<SpriteRenderer>()!;
        // Confirms that the item compared is a finished good and not a raw one.
        Assert.IsType<BeltItemOut>(line.beltOut.itemMachines[0]);
        Assert.True(good.SortingOrder > machine.SortingOrder, $"good {good.SortingOrder}, machine {machine.SortingOrder}");
        Assert.True(raw.SortingOrder < machine.SortingOrder, $"raw {raw.SortingOrder}, machine {machine.SortingOrder}");
        // Special items are checked on their templates, so the test need not wait for one to be
        // made.
        foreach (var special in new[] { "buff1", "buff_gift" })
        {
            var template = Resources.LoadTemplate("Prefabs/emoji/" + special)!;
            Assert.True(template.GetComponent<SpriteRenderer>()!.SortingOrder > machine.SortingOrder, special);
        }
    }

    /// <summary>
    /// The sale stand lies inside the window, under the lock shadow and the strip of the line above,
    /// and no "+$" label touches it at any frame of its flight.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_sale_stand_its_labels_and_the_lock_band_do_not_overlap(int width, int height)
    {
        using var f = FactoryHost.Lines(5, width: width, height: height);
        var line = f.line(5);
        var stand = screenRect(line.Transform.Find("sale")!.GameObject.GetComponent<SpriteRenderer>()!);
        Assert.True(stand.X >= 0 && stand.XMax <= Screen.Width, $"stand x {stand.X}..{stand.XMax} in a window {Screen.Width} wide");
        var above = UiQuery.ScreenRect(f.line(6).engineUI!.Transform.Find("strip")!.GameObject)!.Value;
        // A larger Y is lower on the screen, so the stand's top edge must have a greater Y than
        // the strip's bottom edge.
        Assert.True(stand.Y > above.YMax, $"stand top {stand.Y} under the strip above (bottom {above.YMax})");
        var shadow = screenRect(f.column.shadowTr!.GetComponent<SpriteRenderer>()!);
        Assert.True(stand.Y > shadow.YMax, $"stand top {stand.Y} under the lock shadow (bottom {shadow.YMax})");

        Assert.True(f.host.StepUntil(() => line.sellCount > 0, 60 * 60), "no sale");
        // Single also checks that the first sale made exactly one label; the argument true
        // includes inactive objects in the search.
        var label = line.engineUI!.GetComponentsInChildren<FlyGold>(true).Single();
        // The flight is over when the label is back in the line's pool; 60 frames are the upper
        // limit.
        for (int i = 0; i < 60 && !line.poolFlyGold.Contains(label); i++)
        {
            foreach (var part in new[] { label.plate!.GameObject, label.txt!.GameObject })
            {
                var r = UiQuery.ScreenRect(part)!.Value;
                // Two rectangles overlap only if both their X and Y ranges do. The comparisons are
                // strict, so edges that merely touch are allowed.
                bool overlaps = r.X < stand.XMax && r.XMax > stand.X && r.Y < stand.YMax && r.YMax > stand.Y;
                Assert.False(overlaps, $"frame {i}: label {part.Name} {r} covers the stand {stand}");
            }
            f.host.Step();
        }
    }

    [Fact]
    public void The_backdrop_fills_the_whole_window_at_any_size()
    {
        using var f = FactoryHost.Lines(3, width: 540, height: 960);
        var cam = Camera.Main!;
        // The backdrop is recognised as the only tiled sprite under the camera; a second one would
        // make Single throw.
        var tile = cam.GetComponentsInChildren<SpriteRenderer>(true).Single(r => r.DrawMode == SpriteDrawMode.Tiled);
        foreach (var (w, h) in new[] { (540, 960), (1280, 720), (1080, 1920), (2560, 720), (720, 2560) })
        {
            Screen.SetSize(w, h);
            // The new window size needs a frame to take effect before the view and the backdrop
            // are measured.
            f.host.Step();
            var view = cam.WorldBounds;
            var p = tile.Transform.Position;
            // Half the drawn size in world units, so position ± s gives the edges. In view, X and
            // Y hold the lower limits and Z and W the upper ones.
            var s = tile.LocalSize * new Vector2(tile.Transform.LossyScale.X, tile.Transform.LossyScale.Y) / 2;
            Assert.True(p.X - s.X <= view.X && p.X + s.X >= view.Z && p.Y - s.Y <= view.Y && p.Y + s.Y >= view.W,
                $"{w}x{h}: backdrop {p.X - s.X:0.0}..{p.X + s.X:0.0} x {p.Y - s.Y:0.0}..{p.Y + s.Y:0.0}, view {view}");
        }
    }

    /// <summary>Screen rectangle of a sprite (no rotation) as the main camera draws it.</summary>
    static Rect screenRect(SpriteRenderer r)
    {
        var cam = Camera.Main!;
        var s = r.LocalSize * new Vector2(r.Transform.LossyScale.X, r.Transform.LossyScale.Y) / 2;
        var p = r.Transform.Position;
        // World Y grows upwards and screen Y downwards, so the corner at +s.Y becomes the top left
        // and the one at −s.Y the bottom right. Swapping them would make the height negative and
        // break the overlap checks.
        var a = cam.WorldToScreenPoint(new Vector3(p.X - s.X, p.Y + s.Y, 0));
        var b = cam.WorldToScreenPoint(new Vector3(p.X + s.X, p.Y - s.Y, 0));
        return new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }
}
