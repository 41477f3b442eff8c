using System.Numerics;
using Beltworks.Engine;
using Game.Factory;

namespace LayoutChecks;

/// <summary>
/// Checks the items at the material machines' mouths of the lines in view, as they lie now: the drawn box
/// of an item (its crate's while it carries several goods, its picture's otherwise) overlaps no other's
/// near the mouth. The figures it reports are screen pixels.
/// </summary>
public static class MouthCheck
{
    /// <summary>How far right of the mouth items are looked at (world units): the first belt segment and a crate beyond.</summary>
    public const float Reach = 1.6f;
    /// <summary>What rounding may leave (world units, 1 % of a unit): boxes overlapping this little only touch.</summary>
    public const float Slack = 0.01f;

    /// <summary>The drawn box of an item in world units.</summary>
    public readonly record struct Box(Vector2 Centre, Vector2 Half)
    {
        public static Box Of(BeltItemBase item)
        {
            var crate = item.GetComponentInChildren<CrateLook>(true);
            var r = item.goods > 1 && crate is { crate: not null } && crate.GameObject.ActiveSelf ? crate.crate : item.GetComponent<SpriteRenderer>()!;
            var p = r.Transform.Position;
            return new Box(new Vector2(p.X, p.Y), r.LocalSize / 2);
        }

        /// <summary>By how much the boxes overlap (the smaller of the two axes; zero or less when they do not).</summary>
        public float Overlap(Box o) => MathF.Min(Half.X + o.Half.X - MathF.Abs(Centre.X - o.Centre.X), Half.Y + o.Half.Y - MathF.Abs(Centre.Y - o.Centre.Y));
    }

    /// <summary>The raw items on <paramref name="line"/>'s input belt within <see cref="Reach"/> of its mouth.</summary>
    public static void Near(Engine line, List<BeltItem> into)
    {
        into.Clear();
        var machine = line.beltIn?.materialMachine;
        if (machine == null) return;
        float mouthX = machine.Transform.Position.X;
        foreach (var m in line.beltIn!.itemMachines)
            if (m is BeltItem item && item.isRun && item.GameObject.ActiveInHierarchy && item.Transform.Position.X <= mouthX + Reach)
                into.Add(item);
    }

    /// <summary>Checks every running line of <paramref name="column"/> in view and adds a finding for each pair of items overlapping at a mouth.</summary>
    public static void Check(BeltScroll column, LayoutCheck.Place place, List<LayoutFinding> found)
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var near = new List<BeltItem>();
        foreach (var line in column.allEngines.Values)
        {
            if (!line.GameObject.ActiveInHierarchy || !line.isUnlock()) continue;
            Near(line, near);
            for (int a = 0; a < near.Count; a++)
                for (int b = a + 1; b < near.Count; b++)
                {
                    Box p = Box.Of(near[a]), q = Box.Of(near[b]);
                    float depth = p.Overlap(q);
                    if (depth <= Slack) continue;
                    var sp = Pixel(cam, p.Centre);
                    var sq = Pixel(cam, q.Centre);
                    if (!InWindow(sp, place.Window) && !InWindow(sq, place.Window)) continue;
                    float px = MathF.Abs(Pixel(cam, p.Centre + new Vector2(depth, 0)).X - sp.X);
                    found.Add(new LayoutFinding(place.Screen, place.Language, place.Size, FindingKind.ItemsOverlap, $"line {line.id}/materialMachine",
                        $"×{near[a].goods} at {sp.X:0},{sp.Y:0} px and ×{near[b].goods} at {sq.X:0},{sq.Y:0} px overlap by {px:0.#} px"));
                }
        }
    }

    static Vector2 Pixel(Camera cam, Vector2 world)
    {
        var s = cam.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    static bool InWindow(Vector2 p, Rect window) => p.X >= window.X && p.X <= window.XMax && p.Y >= window.Y && p.Y <= window.YMax;
}
