using System.Diagnostics;
using Beltworks.Engine;

namespace Bench;

/// <summary>
/// Logic frame cost of the factory column (updates, routines, tweens and physics; no drawing) with every
/// line's loading finished, the camera at the top of the unlocked lines, super acceleration (800 items a
/// minute, belts at speed 7) and the gift buff running. Reports mean and 99th percentile frame time and
/// bytes allocated per frame over 60 s of game time, for 1, 10, 20 and 40 unlocked lines.
/// </summary>
static class FactoryBench
{
    public static int Run(string[] args)
    {
        Console.WriteLine("factory: logic frame (update + physics, no drawing), super acceleration + gift buff, 60 s of game time");
        var results = new Dictionary<int, (double mean, double p99, double bytes, int bodies, int running)>();
        Measure(10); // a first pass settles the JIT's tiers, which would otherwise slow the first figures
        foreach (int n in new[] { 1, 10, 20, 40 }) results[n] = Measure(n);
        foreach (var (n, r) in results)
            Console.WriteLine($"  {n,2} lines: mean {r.mean:F3} ms  p99 {r.p99:F3} ms  alloc {r.bytes:F0} B/frame  ({r.running} lines running, {r.bodies} bodies)");
        Console.WriteLine($"  40-line cost / 10-line cost: {results[40].mean / results[10].mean:F2}x (goal <= 1.3x)");
        return 0;
    }

    static (double, double, double, int, int) Measure(int lines)
    {
        using var host = new HeadlessHost();
        var (levels, units) = FactoryScene.Tables();
        var column = FactoryScene.BuildWith(FactoryScene.PreviewArchive(lines, levels), levels, units);
        host.Step();
        host.StepUntil(() => column.loadFinish, 60 * 300);
        host.StepSeconds(20);

        column.setProductivityScale(Config.superAccelerate_productScale, 0);
        column.setSpeedScale(Config.superAccelerate_speedScale, 0, true);
        column.setSellPriceScale(Config.superAccelerate_priceScale, 0, true);
        column.havaGiffBuff = true;
        host.StepSeconds(90); // belts fill up to their cap and the item pools stop growing

        const int frames = 60 * 60;
        var times = new double[frames];
        var sw = new Stopwatch();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Step();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int running = column.allEngines.Values.Count(l => l.GameObject.ActiveSelf);
        int bodies = Physics2D.BodyCount;
        Array.Sort(times);
        return (times.Average(), times[(int)(frames * 0.99)], bytes / (double)frames, bodies, running);
    }
}
