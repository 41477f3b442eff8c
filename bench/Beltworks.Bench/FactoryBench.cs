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
        int rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 3;
        Console.WriteLine($"factory: logic frame (update + physics, no drawing), super acceleration + gift buff; {rounds} rounds, cases interleaved (1,10,20,40 then 40,20,10,1 ...), median of rounds");
        int[] sizes = { 1, 10, 20, 40 };
        var results = sizes.ToDictionary(n => n, _ => new List<(double mean, double p99, double bytes, int bodies, int running)>());
        Measure(10, 10); // a first pass settles the JIT's tiers, which would otherwise slow the first figures
        for (int round = 0; round < rounds; round++)
            foreach (int n in round % 2 == 0 ? sizes : sizes.Reverse())
                results[n].Add(Measure(n, 20));
        double Median(int n) => results[n].Select(x => x.mean).Order().ElementAt(results[n].Count / 2);
        foreach (var (n, list) in results)
        {
            var last = list[^1];
            Console.WriteLine($"  {n,2} lines: mean {Median(n):F3} ms (rounds {string.Join(", ", list.Select(x => x.mean.ToString("F3")))})  p99 {list.Max(x => x.p99):F3} ms  alloc {list.Max(x => x.bytes):F0} B/frame  ({last.running} lines running, {last.bodies} bodies)");
        }
        var ratios = Enumerable.Range(0, rounds).Select(i => results[40][i].mean / results[10][i].mean).ToArray();
        double ratio = Median(40) / Median(10);
        Console.WriteLine($"  40 / 10 per round: {string.Join(", ", ratios.Select(x => x.ToString("F2")))}");
        Budget.Report("2. factory frame 40 lines / 10 lines", $"{ratio:F2}x ({Median(40):F3} / {Median(10):F3} ms)", "<= 1.2x", ratio <= 1.2);
        Budget.Report("1. factory frame 40 lines, steady allocation", $"{results[40].Max(x => x.bytes):F0} B/frame", "0 B/frame", results[40].Max(x => x.bytes) == 0);
        return 0;
    }

    static (double, double, double, int, int) Measure(int lines, int seconds)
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

        int frames = 60 * seconds;
        var times = new double[frames];
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Budget.MicrosSince(t0) / 1000;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int running = column.allEngines.Values.Count(l => l.GameObject.ActiveSelf);
        int bodies = Physics2D.BodyCount;
        Array.Sort(times);
        return (times.Average(), times[(int)(frames * 0.99)], bytes / (double)frames, bodies, running);
    }
}
