using System.Diagnostics;
using System.Numerics;
using Beltworks.Engine;

namespace Bench;

/// <summary>
/// Logic frame cost of the factory column (updates, routines, tweens and physics; no drawing) with every
/// line's loading finished, super acceleration (800 items a minute, belts at speed 7) and the gift buff
/// running, for 1, 10, 20 and 40 unlocked lines. The scaling compares the same view: the camera on
/// lines 4 to 6, all unlocked and full, in every case of 10 lines or more, so that the cases differ only
/// in the lines out of view (and the newest line, which always runs); at the top of the column the view
/// of 10 lines holds two locked lines without items where 40 lines show four full ones. Cases are
/// interleaved over rounds (1,10,40,20 then 20,40,10,1 ...: the two cases of the ratio run next to each
/// other, so a stretch of seconds in which the machine is slower mostly hits both); each round's figure is
/// its median frame.
/// </summary>
static class FactoryBench
{
    const int ViewLine = 5;
    static bool traceFrames = Environment.GetEnvironmentVariable("BELTWORKS_TRACE_FRAMES") == "1";

    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 9;
        int seconds = 10;
        int[] sizes = { 1, 10, 40, 20 };
        if (args.Length > 1 && args[1] == "only" && args.Length > 2 && int.TryParse(args[2], out var only))
        {
            // one case, for a profiler: factory ROUNDS only LINES [SECONDS]
            int s = args.Length > 3 && int.TryParse(args[3], out var sec) ? sec : 20;
            for (int i = 0; i < rounds; i++) { var m = Measure(only, s); Console.WriteLine($"  {only} lines: median frame {m.median:F3} ms, {m.firstBytes} B in {60 * s} frames, then {m.bytes * 60 * s:F0} B"); }
            return 0;
        }
        Console.WriteLine($"factory: logic frame (update + physics, no drawing), super acceleration + gift buff, camera on line {ViewLine}; {rounds} rounds of {seconds} s per case, interleaved; the median frame of each round, the median of rounds");
        var results = sizes.ToDictionary(n => n, _ => new List<Result>());
        Measure(10, 5); // a first pass settles the JIT's tiers, which would otherwise slow the first figures
        for (int round = 0; round < rounds; round++)
            foreach (int n in round % 2 == 0 ? sizes : sizes.Reverse())
                results[n].Add(Measure(n, seconds));
        static double Median(IEnumerable<double> xs) { var a = xs.Order().ToArray(); return a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2; }
        foreach (var (n, list) in results)
        {
            var last = list[^1];
            Console.WriteLine($"  {n,2} lines: median frame {Median(list.Select(x => x.median)):F4} ms (rounds {string.Join(", ", list.Select(x => x.median.ToString("F4")))}), mean {Median(list.Select(x => x.mean)):F3} ms, p99 {list.Max(x => x.p99):F3} ms, alloc {list.Max(x => x.bytes):F1} B/frame in steady stretches (first stretch of each round {string.Join(", ", list.Select(x => x.firstBytes))} B; {last.running} lines running, {last.bodies} bodies taking part, {last.worldBodies} in the physics world)");
        }
        var ratios = Enumerable.Range(0, rounds).Select(i => results[40][i].median / results[10][i].median).ToArray();
        double ratio = Median(ratios);
        var sorted = ratios.Order().ToArray();
        double roundSpread = (sorted[(3 * rounds) / 4] - sorted[rounds / 4]) / 2 / ratio;
        // The spread of the figure from run to run, estimated from this run: the median of rounds drawn
        // again with replacement (a fixed seed), half the interquartile range of those medians around the
        // figure. A round that another process slowed widens the rounds' own range much more than the
        // figure's, which is what a second run of the bench would see.
        var rng = new Random(19);
        var medians = new double[2000];
        var pick = new double[rounds];
        for (int k = 0; k < medians.Length; k++)
        {
            for (int i = 0; i < rounds; i++) pick[i] = ratios[rng.Next(rounds)];
            medians[k] = Median(pick);
        }
        Array.Sort(medians);
        double spread = (medians[medians.Length * 3 / 4] - medians[medians.Length / 4]) / 2 / ratio;
        Console.WriteLine($"  40 / 10 per round: {string.Join(", ", ratios.Select(x => x.ToString("F2")))}; range {sorted[0]:F2} to {sorted[^1]:F2}, rounds' interquartile spread ±{roundSpread * 100:F1} %, the figure's ±{spread * 100:F1} %");
        Budget.Report("2. factory frame 40 lines / 10 lines", $"{ratio:F2}x (median of {rounds} rounds)", "<= 1.2x", ratio <= 1.2);
        Budget.Report("2. factory ratio spread from run to run", $"±{spread * 100:F1} %", "within ±5 %", spread <= 0.05);
        Budget.Report("1. factory frame 40 lines, steady allocation", $"{results[40].Max(x => x.bytes):F0} B/frame", "0 B/frame", results[40].Max(x => x.bytes) == 0);
        return 0;
    }

    record struct Result(double median, double mean, double p99, double bytes, long firstBytes, int bodies, int worldBodies, int running);

    /// <summary>Bodies the physics engine holds, taking part or not (read by reflection: diagnostics only).</summary>
    internal static int WorldBodies()
    {
        var sys = typeof(Physics2D).GetProperty("System", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)?.GetValue(null);
        var world = sys?.GetType().GetProperty("World")?.GetValue(sys) as nkast.Aether.Physics2D.Dynamics.World;
        return world?.BodyList.Count ?? -1;
    }

    static Result Measure(int lines, int seconds)
    {
        using var host = new HeadlessHost();
        var (levels, units) = FactoryScene.Tables();
        var column = FactoryScene.BuildWith(FactoryScene.PreviewArchive(lines, levels), levels, units);
        host.Step();
        host.StepUntil(() => column.loadFinish, 60 * 300);
        host.StepSeconds(20);

        // the same view in every case of 10 lines or more
        var cam = column.scrollMove?.mainCameraTr;
        var at = column.GetEngine(Math.Min(ViewLine, lines));
        if (cam != null && at != null) cam.Position = new Vector3(cam.Position.X, at.Transform.Position.Y, cam.Position.Z);

        column.setProductivityScale(Config.superAccelerate_productScale, 0);
        column.setSpeedScale(Config.superAccelerate_speedScale, 0, true);
        column.setSellPriceScale(Config.superAccelerate_priceScale, 0, true);
        column.havaGiffBuff = true;
        host.StepSeconds(90); // belts fill up to their cap and the item pools stop growing

        int frames = 60 * seconds;
        var times = new double[frames];
        var perFrame = new long[frames];
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long lastSeen = before;
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Budget.MicrosSince(t0) / 1000;
            if (traceFrames)
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                perFrame[i] = now - lastSeen;
                lastSeen = now;
            }
        }
        if (traceFrames)
            for (int i = 0; i < frames; i++) if (perFrame[i] != 0) Console.WriteLine($"    frame {i}: {perFrame[i]} B");
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // As in alloc-check: a stretch that allocated gets a second one; a one-off (a list reaching its
        // size at a burst of contacts) does not come back, an allocation made every frame does.
        long firstBytes = bytes;
        if (bytes != 0)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            host.Step(frames);
            bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        int running = column.allEngines.Values.Count(l => l.GameObject.ActiveSelf);
        int bodies = Physics2D.BodyCount;
        double mean = times.Average();
        Array.Sort(times);
        return new Result(times[frames / 2], mean, times[(int)(frames * 0.99)], bytes / (double)frames, firstBytes, bodies, WorldBodies(), running);
    }
}
