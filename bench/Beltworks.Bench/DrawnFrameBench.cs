using System.Diagnostics;
using Beltworks.Engine;

namespace Bench;

/// <summary>
/// The drawn frame of the scene "game" (test archive, consent answered) in a window: the bytes the main
/// thread allocates and the time per frame, with the column still and while it scrolls down and back up.
/// Like the headless cases of alloc-check, a stretch that allocates gets a second one, so a one-off (a
/// line's pool or a glyph atlas reaching its size) does not count. With --check the exit code is 1 when
/// a drawn frame allocates, so alloc-check (which runs this in a child process on a display) fails on it.
/// With --still, only the column still. With --types, a stretch that allocates is followed by what allocates (frames, sizes, sampled types).
/// Needs a display (xvfb-run); alloc-check and "all" start a virtual one when there is none.
/// </summary>
static class DrawnFrameBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 480;
        bool types = args.Contains("--types");
        bool stillOnly = args.Contains("--still");
        bool check = args.Contains("--check");
        if (!WindowScene.CanOpen("drawn-frame")) return 1;
        WindowScene scene;
        try { scene = WindowScene.Open("drawn frame bench"); }
        catch (InvalidOperationException e) { Console.Error.WriteLine($"drawn-frame: {e.Message}"); return 1; }
        using (scene)
        {
            Console.WriteLine($"drawn-frame: the scene \"game\" (test archive, consent answered) drawn at {WindowScene.W}x{WindowScene.H}, {frames} frames a stretch");
            int over = 0;
            foreach (var (name, scroll) in new[] { ("still", false), ("scrolling", true) })
            {
                if (scroll && stillOnly) continue;
                var (bytes, ms, retried) = Measure(scene, frames, scroll);
                bool ok = bytes == 0;
                if (!ok) over++;
                Console.WriteLine($"  {name}: {ms:F3} ms/frame, {(ok ? "0 B" : $"{bytes} B in {frames} frames ({bytes / (double)frames:0.#} B/frame)")}{(ok && retried ? " (a one-off, then none)" : "")}");
                Budget.Report($"1. drawn frame of the scene \"game\", {name}", $"{bytes / (double)frames:0.#} B/frame", "0 B/frame", ok);
                if (!ok && types) Sample(scene, scroll);
            }
            return over == 0 || !check ? 0 : 1;
        }
    }

    /// <summary>What allocates: the frames that do and their sizes, and the types the runtime samples (about every 100 KB) over a long stretch.</summary>
    static void Sample(WindowScene scene, bool scroll)
    {
        var sizes = new Dictionary<(int phase, long bytes), int>();
        for (int i = 0; i < 480; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            scene.Frame(scroll ? WindowScene.ScrollWheel(i) : 0);
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (b > 0) sizes[(i % 240, b)] = sizes.GetValueOrDefault((i % 240, b)) + 1;
        }
        Console.WriteLine($"    allocating frames (frame of the 240-frame scroll, bytes x times): {string.Join(", ", sizes.Select(kv => $"{kv.Key.phase}:{kv.Key.bytes}x{kv.Value}"))}");
        using var sampler = new SceneBench.AllocationSampler();
        for (int i = 0; i < 24_000; i++) scene.Frame(scroll ? WindowScene.ScrollWheel(i) : 0);
        foreach (var (type, count) in sampler.Counts.OrderByDescending(kv => kv.Value)) Console.WriteLine($"    {count,5}  {type}");
    }

    static (long bytes, double ms, bool retried) Measure(WindowScene scene, int frames, bool scroll)
    {
        // a first pass of the same stretch: lines shown while scrolling fill their pools and glyphs
        for (int i = 0; i < frames; i++) scene.Frame(scroll ? WindowScene.ScrollWheel(i) : 0);
        long bytes = 0;
        double ms = 0;
        bool retried = false;
        for (int stretch = 0; stretch < 2; stretch++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++) scene.Frame(scroll ? WindowScene.ScrollWheel(i) : 0);
            ms = Budget.MicrosSince(t0) / 1000 / frames;
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0) break;
            retried = true;
        }
        return (bytes, ms, retried);
    }
}
