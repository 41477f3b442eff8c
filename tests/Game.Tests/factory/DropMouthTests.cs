using System.Numerics;
using Beltworks.Engine;
using Game.Events;
using LayoutChecks;

namespace GameTests;

/// <summary>
/// What the material machine's mouth shows on the real column: every line in view with every track at
/// one level, a boost running through the boost ledger, each frame for several seconds. The drawn box of
/// an item (its crate while it carries several goods, its picture otherwise) never overlaps another's
/// near the mouth, items leave the mouth in the order they were dropped, and a crate inside the
/// machine's body shows no count badge (it would reach out past the body's sides).
/// </summary>
public class DropMouthTests
{
    static readonly BoostLedger.Boost Super = new(Config.superAccelerate_speedScale, Config.superAccelerate_productScale, (int)Config.superAccelerate_priceScale, false);
    static readonly BoostLedger.Boost Productivity = new(0, Config.productivityAccelerate_speedScale, (int)Config.productivityAccelerate_priceScale, false);

    /// <summary>The material machine's body reaches this far under its centre; the spout hangs below it.</summary>
    const float BodyHalfHeight = 0.26f;

    [Fact]
    public void The_sizes_the_machine_spaces_its_drops_by_are_those_of_the_art()
    {
        using var f = FactoryHost.Lines(1);
        var raw = Resources.LoadTemplate("Prefabs/emoji/emoji1_1")!;
        Assert.Equal(LineGeometry.ItemSize, raw.GetComponent<SpriteRenderer>()!.LocalSize.X, 4);
        Assert.Equal(LineGeometry.ItemSize, raw.GetComponent<SpriteRenderer>()!.LocalSize.Y, 4);
        var crate = raw.GetComponentInChildren<CrateLook>(true)!;
        Assert.Equal(LineGeometry.CrateSize, crate.crate!.LocalSize.X, 4);
        Assert.Equal(LineGeometry.CrateSize, crate.crate.LocalSize.Y, 4);
        Assert.Equal(LineGeometry.ItemRadius, raw.GetComponent<CircleCollider2D>()!.Radius, 4);
        Assert.Equal(LineGeometry.ItemGravityScale, raw.GetComponent<Rigidbody2D>()!.GravityScale, 4);
    }

    public static TheoryData<int, int> Cases()
    {
        var cases = new TheoryData<int, int>();
        foreach (int level in new[] { 1, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100 })
            for (int boost = 0; boost < 4; boost++) cases.Add(level, boost);
        return cases;
    }

    [Theory]
    // every track at the level; boost 0 none, 1 super acceleration, 2 the productivity event, 3 both
    [MemberData(nameof(Cases))]
    public void Items_leave_the_mouth_one_by_one_without_overlapping(int level, int boost)
    {
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920) })
        {
            using var f = FactoryHost.Lines(8, d =>
            {
                foreach (var e in d.Values)
                    if (e.state == 2) { e.productivityLv = level; e.beltLv = level; e.earnLv = 5; }
            }, w, h);
            Assert.True(f.host.StepUntil(() => f.column.loadFinish, 60 * 120));
            var ledger = new BoostLedger { column = () => f.column };
            if (boost is 1 or 3) ledger.start(Super);
            if (boost is 2 or 3) ledger.start(Productivity);
            var lines = Enumerable.Range(1, 8).Select(f.line).Where(l => l.isUnlock() && l.GameObject.ActiveInHierarchy).ToList();
            Assert.NotEmpty(lines);
            f.host.StepSeconds(2);
            var watcher = new MouthWatcher();
            for (int frame = 0; frame < 60 * 6; frame++)
            {
                f.host.Step();
                foreach (var line in lines) watcher.Look(line, $"{w}x{h} frame {frame}");
            }
            Assert.True(watcher.drops > 12, $"{w}x{h}: only {watcher.drops} drops watched");
        }
    }

    [Fact]
    public void A_drag_and_its_release_drop_no_item_into_the_one_under_the_mouth()
    {
        using var f = FactoryHost.Lines(3, d => { foreach (var e in d.Values) if (e.state == 2) { e.productivityLv = 100; e.beltLv = 100; } });
        var line = f.line(2);
        f.host.StepSeconds(2);
        float y = line.Transform.Position.Y - f.cameraY + 0.2f;
        var watcher = new MouthWatcher();
        long made0 = line.goodsSold;
        for (int i = 0; i < 12; i++)
        {
            // a quick swipe, then a stop: the belt races and eases back while the machine keeps dropping
            var p = f.screenOf(-2.8f, y);
            f.host.PointerDown(p.X, p.Y);
            f.host.Step();
            for (int k = 1; k <= 8; k++)
            {
                var q = f.screenOf(-2.8f + 0.6f * k, y);
                f.host.PointerMove(q.X, q.Y);
                f.host.Step();
                watcher.Look(line, $"drag {i} move {k}");
            }
            f.host.PointerUp();
            for (int k = 0; k < 20 + 7 * i; k++)
            {
                f.host.Step();
                watcher.Look(line, $"drag {i} after {k}");
            }
        }
        Assert.True(watcher.drops > 20, $"only {watcher.drops} drops watched");
        Assert.True(line.goodsSold > made0);
    }

    /// <summary>Follows the raw items near one line's mouth from frame to frame.</summary>
    sealed class MouthWatcher
    {
        readonly Dictionary<Mechanism, long> dropped = new();
        long next;
        public int drops;

        public void Look(Engine line, string when)
        {
            var machine = line.beltIn!.materialMachine!;
            float mouthX = machine.Transform.Position.X;
            float bodyBottom = machine.Transform.Position.Y - BodyHalfHeight;
            var near = new List<(BeltItemBase item, long order, MouthCheck.Box box)>();
            foreach (var m in line.beltIn.itemMachines)
            {
                if (m is not BeltItem item || !item.isRun) continue;
                if (!dropped.ContainsKey(item) || dropped[item] < 0)
                {
                    dropped[item] = next++;
                    drops++;
                }
                if (item.Transform.Position.X > mouthX + MouthCheck.Reach) continue;
                near.Add((item, dropped[item], MouthCheck.Box.Of(item)));
                if (item.goods > 1 && item.Transform.Position.Y > bodyBottom)
                    Assert.False(item.GetComponentInChildren<CrateLook>(true)!.badge!.ActiveSelf,
                        $"line {line.id} {when}: a crate inside the machine at y {item.Transform.Position.Y - line.Transform.Position.Y:F2} shows its count");
            }
            // items given back to the pool are dropped anew when they come out again
            foreach (var k in dropped.Keys.ToList())
                if (!k.isRun || !line.beltIn.itemMachines.Contains(k)) dropped[k] = -1;

            for (int a = 0; a < near.Count; a++)
                for (int b = a + 1; b < near.Count; b++)
                {
                    var (first, second) = near[a].order < near[b].order ? (near[a], near[b]) : (near[b], near[a]);
                    var (p, q) = (first.box.Centre, second.box.Centre);
                    float depth = first.box.Overlap(second.box);
                    Assert.True(depth <= MouthCheck.Slack,
                        $"line {line.id} {when}: items at ({p.X:F2}, {p.Y:F2}) ×{first.item.goods} and ({q.X:F2}, {q.Y:F2}) ×{second.item.goods} overlap by {depth:F3}");
                    Assert.True(q.X <= p.X + 0.01f, $"line {line.id} {when}: an item dropped later is ahead of an earlier one ({q.X:F2} > {p.X:F2})");
                }
        }
    }
}
