using System.Diagnostics;
using System.Diagnostics.Tracing;
using Beltworks.Engine;
using Game.Events;

namespace Bench;

/// <summary>
/// The logic frame of the whole game scene (update, physics and every panel's refresh; no drawing) as a
/// player starts it: scene "main", then "game", on the level-180 test archive (40 unlocked lines, the
/// camera at the top of the column). Per run: the gift and productivity bonuses with their countdown
/// items, an event offer on the event button and super acceleration on top of it (taken while the offer
/// is up, as the daily boost can be), the top bar counting; one such stretch to let belts and pools
/// reach their size, then, after the acceleration ran out, the same again measured. Reports mean,
/// 99th percentile and bytes per frame over the measured frames of all runs.
/// </summary>
static class SceneBench
{
    const float OfferWindow = 8f; // the offer is up for EventUI.OfferSeconds; the measured stretch stays inside it

    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 3;
        Console.WriteLine($"scene: logic frame of the scene \"game\" (level-180 test archive, 40 lines, camera at the top), super acceleration + gift + productivity bonus + event offer; {runs} runs of {OfferWindow} s");
        var times = new List<double>();
        long bytes = 0;
        int frames = 0, lines = 0, bodies = 0, items = 0;
        for (int run = 0; run < runs; run++)
        {
            var (t, b, l, bo, it) = Measure();
            times.AddRange(t);
            bytes += b;
            frames += t.Length;
            (lines, bodies, items) = (l, bo, it);
            Console.WriteLine($"  run {run + 1}: mean {t.Average():F3} ms, {b / (double)t.Length:F1} B/frame");
        }
        times.Sort();
        double mean = times.Average(), p99 = times[(int)(times.Count * 0.99)];
        double perFrame = bytes / (double)frames;
        Console.WriteLine($"  {frames} frames: mean {mean:F3} ms, p99 {p99:F3} ms, {perFrame:F1} B/frame ({lines} lines running, {bodies} bodies, {items} countdown items)");
        Budget.Report("1. game scene logic frame, mean", $"{mean:F3} ms", "<= 0.25 ms", mean <= 0.25);
        Budget.Report("1. game scene logic frame, p99", $"{p99:F3} ms", "<= 1 ms", p99 <= 1);
        Budget.Report("1. game scene logic frame, allocation", $"{perFrame:F1} B/frame", "0 B/frame", bytes == 0);
        return 0;
    }

    /// <summary>Boots the real start on the test archive in a fresh data folder; returns the host at the first frame of "game".</summary>
    public static HeadlessHost Boot(string dir, bool testArchive)
    {
        Log.ToConsole = false;
        var host = new HeadlessHost(dir);
        GameScenes.Register(new LaunchSettings { TestArchive = testArchive });
        SceneManager.LoadScene(GameScenes.Main);
        if (!host.StepUntil(() => SceneManager.ActiveSceneName == GameScenes.Game, 6000))
            throw new InvalidOperationException("the scene \"game\" did not open: " + string.Join(" | ", Log.Recent.TakeLast(5)));
        return host;
    }

    static (double[] times, long bytes, int lines, int bodies, int items) Measure()
    {
        string dir = Path.Combine(Path.GetTempPath(), "beltworks-scene-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            using var host = Boot(dir, testArchive: true);
            var (column, events) = Setup(host);
            int n = (int)(60 * OfferWindow);
            var times = new double[n];
            GC.Collect();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < n; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                times[i] = Budget.MicrosSince(t0) / 1000;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            int running = column.allEngines.Values.Count(l => l.GameObject.ActiveSelf);
            return (times, bytes, running, Physics2D.BodyCount, events.buffLstTr.Count);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The measured situation: loading done, bonuses with countdown items, an offer under super acceleration (belts and pools already at their size).</summary>
    internal static (BeltScroll column, EventUI events) Setup(HeadlessHost host)
    {
        var column = BeltScroll.getInst() ?? throw new InvalidOperationException("no line column");
        var events = EventUI.getInst() ?? throw new InvalidOperationException("no event panel");
        var gm = GameMgr.getInst();
        host.StepUntil(() => column.loadFinish, 60 * 300);
        host.StepSeconds(20);

        // bonuses whose countdown items stay for the whole run
        foreach (var kind in new[] { gameEventType.mysteriousGift, gameEventType.productivityAccelerate })
        {
            var info = gm.createBuff(kind)!;
            info.times = info.totalTime = 100_000;
            events.addEventAward(kind, info, true);
        }
        // today's free boost taken: an offer may come up
        gm.dailyBoostDay = GameDataUtils.getCurDayString();
        events.dailyBoostUI?.dailyBoostBtn?.GameObject.SetActive(false);

        void OfferThenBoost()
        {
            events.createEvent(gameEventType.virusAccelerate);
            events.showEventBar(gameEventType.virusAccelerate);
            events.setSuperAccelerate(Config.superAccelerate_time);
        }

        OfferThenBoost();
        host.StepSeconds(90); // belts full at 800 a minute, pools at their size, the acceleration over
        OfferThenBoost();
        // past the change itself: each line's first sales at the boosted price (a new amount and text
        // per line and kind) and the forced offer's own event item reaching the point of sale
        host.StepSeconds(1.5f);
        if (!events.havaNoUseBuff() || !events.isSupperAccelerate) throw new InvalidOperationException("no offer under super acceleration");

        return (column, events);
    }

    /// <summary>
    /// One game hour headless, as fast as it runs: a new player (nobody touching the game) and the
    /// level-180 test archive; game time over wall time. The budget, 100 x real time, lets the soak
    /// play a day of game time within a quarter of an hour.
    /// </summary>
    public static int Hour(string[] args)
    {
        float seconds = args.Length > 0 && float.TryParse(args[0], out var s) ? s : 3600;
        Console.WriteLine($"hour: {seconds / 60:F0} min of game time headless, frames as fast as they run");
        foreach (var (name, test) in new[] { ("new player", false), ("level-180 archive", true) })
        {
            string dir = Path.Combine(Path.GetTempPath(), "beltworks-hour-" + Guid.NewGuid().ToString("N")[..10]);
            try
            {
                using var host = Boot(dir, test);
                var sw = Stopwatch.StartNew();
                host.StepSeconds(seconds);
                double wall = sw.Elapsed.TotalSeconds;
                double x = seconds / wall;
                Console.WriteLine($"  {name}: {seconds:F0} s of game in {wall:F2} s = {x:F0} x real time (level {GameMgr.getInst().level})");
                Budget.Report($"7. one game hour headless, {name}", $"{x:F0} x real time", ">= 100 x real time", x >= 100);
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }
        return 0;
    }

    /// <summary>What the frames of the measured scene allocate: types sampled by the runtime (about every 100 KB), the sizes per frame, and each top canvas switched off for a second (a canvas that allocates in a routine stops it when switched off and does not start it again).</summary>
    public static int Allocations(string[] args)
    {
        float seconds = args.Length > 0 && float.TryParse(args[0], out var s) ? s : 300;
        string dir = Path.Combine(Path.GetTempPath(), "beltworks-scene-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            using var host = Boot(dir, testArchive: true);
            Setup(host);
            seconds = Math.Min(seconds, 1); // inside the offer's time: the component stretches below need the rest
            using var listener = new AllocationSampler();
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.StepSeconds(seconds);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"scene-allocs: {bytes} B in {seconds} s of frames ({bytes / (seconds * 60):F1} B/frame); samples by type:");
            foreach (var (type, count) in listener.Counts.OrderByDescending(kv => kv.Value).Select(kv => (kv.Key, kv.Value)))
                Console.WriteLine($"  {count,5}  {type}");
            {
                var per = new long[60];
                int lv0 = GameMgr.getInst().level;
                for (int i = 0; i < per.Length; i++)
                {
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    host.Step();
                    per[i] = GC.GetAllocatedBytesForCurrentThread() - b0;
                }
                var hist = per.Where(x => x > 0).GroupBy(x => x).OrderByDescending(g => g.Count()).Take(15);
                Console.WriteLine($"per frame over 1 s: {per.Count(x => x > 0)} of {per.Length} frames allocate; levels {lv0} -> {GameMgr.getInst().level}; sizes (bytes x frames): {string.Join(", ", hist.Select(g => $"{g.Key}x{g.Count()}"))}");
            }
            foreach (var root in GameObject.FindAll<Canvas>(false).Select(c => c.GameObject).Where(g => g.Transform.Parent == null || g.Transform.Parent.GameObject.GetComponent<Canvas>() == null).Distinct().ToList())
            {
                long on = Stretch();
                root.SetActive(false);
                long off = Stretch();
                root.SetActive(true);
                Console.WriteLine($"  canvas {root.Name}: {on / 600.0:F1} B/frame on, {off / 600.0:F1} off");
            }
            // bytes of one second of frames, times ten (as a 10 s stretch, so /600 is per frame)
            long Stretch()
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                host.StepSeconds(1);
                return (GC.GetAllocatedBytesForCurrentThread() - b0) * 10;
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
        return 0;
    }

    internal sealed class AllocationSampler : EventListener
    {
        public readonly Dictionary<string, int> Counts = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC, with the allocation ticks
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick") || e.Payload == null || e.PayloadNames == null) return;
            int i = e.PayloadNames.IndexOf("TypeName");
            if (i < 0) return;
            var type = e.Payload[i]?.ToString() ?? "?";
            lock (Counts) Counts[type] = Counts.GetValueOrDefault(type) + 1;
        }
    }
}
