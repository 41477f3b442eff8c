using System.Numerics;
using Beltworks.Engine;

namespace GameTests;

public class RideTests
{
    /// <summary>
    /// Follows the first good up line 2's output belt frame by frame: it never slides back, and once the
    /// belt has pushed it to twice the belt speed along the slope it keeps that speed to the point of sale.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(40)]
    [InlineData(100)]
    public void Goods_climb_the_output_belt_at_an_even_twice_the_belt_speed(int beltLv)
    {
        using var f = FactoryHost.Lines(2, d => d[2].beltLv = beltLv);
        var line = f.line(2);
        var dir = Vector2.Normalize(new Vector2(1, 0.44f));
        float want = -2 * line.beltOut!.velocity;
        BeltItemBase? good = null;
        var speeds = new List<float>();
        Vector2 last = default;
        for (int frame = 0; frame < 60 * 60 && (good == null || good.isRun); frame++)
        {
            f.host.Step();
            if (good == null)
            {
                good = line.beltOut.itemMachines.OfType<BeltItemBase>().FirstOrDefault();
                if (good != null) last = new Vector2(good.Transform.Position.X, good.Transform.Position.Y);
                continue;
            }
            var p = new Vector2(good.Transform.Position.X, good.Transform.Position.Y);
            if (good.isRun && p.X > 1.6f && p.X < 3.0f) speeds.Add(Vector2.Dot(p - last, dir) / Time.DeltaTime);
            last = p;
        }
        Assert.True(speeds.Count > 5, $"only {speeds.Count} frames on the slope");
        Assert.All(speeds, s => Assert.True(s > 0, $"slid back at {s:F3} units/s"));
        int reached = speeds.FindIndex(s => MathF.Abs(s - want) < want * 0.02f);
        Assert.True(reached >= 0, $"never reached {want:F3}: {speeds.Max():F3} at most");
        foreach (var s in speeds.Skip(reached)) Assert.InRange(s, want * 0.98f, want * 1.02f);
    }
}
