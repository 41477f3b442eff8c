using System.Numerics;
using Beltworks.Engine;
using Game.Factory;

namespace LayoutChecks;

/// <summary>
/// Checks that the items riding the lines in view stay inside the main screen's column: the drawn box of
/// each (<see cref="MouthCheck.Box"/>) lies between the column's sides on screen, so none shows on a side
/// band of a wide window. The figures it reports are screen pixels.
/// </summary>
public static class ColumnBounds
{
    public static void Check(BeltScroll column, LayoutCheck.Place place, List<LayoutFinding> found)
    {
        var cam = Camera.Main;
        if (cam == null || place.Column is not { } col) return;
        foreach (var line in column.allEngines.Values)
        {
            if (!line.GameObject.ActiveInHierarchy || !line.isUnlock()) continue;
            foreach (var belt in new BeltEngine?[] { line.beltIn, line.beltOut })
            {
                if (belt == null) continue;
                foreach (var m in belt.itemMachines)
                {
                    if (m is not BeltItemBase item || !item.GameObject.ActiveInHierarchy || item.GetComponent<SpriteRenderer>() == null) continue;
                    var box = MouthCheck.Box.Of(item);
                    var a = cam.WorldToScreenPoint(new Vector3(box.Centre - box.Half, 0));
                    var b = cam.WorldToScreenPoint(new Vector3(box.Centre + box.Half, 0));
                    var r = new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
                    // only what is in view counts: the column scrolls past the window's top and bottom
                    if (r.YMax <= place.Window.Y || r.Y >= place.Window.YMax) continue;
                    if (LayoutCheck.OutsideSides(r, col, out var by))
                        found.Add(new LayoutFinding(place.Screen, place.Language, place.Size, FindingKind.OutsideColumn, $"line {line.id}/{item.GameObject.Name}", by));
                }
            }
        }
    }
}
