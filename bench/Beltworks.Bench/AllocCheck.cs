using System.Numerics;
using Beltworks.Engine;

namespace Bench;

/// <summary>
/// The quick check CI runs: the engine, tween and factory worlds of the other modes, briefly, counting the
/// bytes the main thread allocates in steady frames. Allocation counts do not depend on the machine, so
/// this fails (exit 1) when a steady frame allocates; it prints times nowhere and judges none.
/// A case that allocates in its first measured stretch gets a second one: a one-off (a list reaching its
/// final size) does not come back, an allocation made every frame does.
/// </summary>
static class AllocCheck
{
    /// <summary>A world to check; <paramref name="Boot"/> makes its host (a plain one when null), <paramref name="MaxFrames"/> caps a stretch (0: none).</summary>
    sealed record Case(string Name, int WarmFrames, Func<HeadlessHost, Action?> Build, Func<HeadlessHost>? Boot = null, int MaxFrames = 0);

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 600;
        Log.ToConsole = false;
        var cases = new List<Case>
        {
            new("engine: 1000 Update components", 300, _ => { EngineBench.Add<EngineBench.Idle>(1000, null); return null; }),
            new("engine: 1000 coroutines yielding null", 300, _ => { EngineBench.Add<EngineBench.Looper>(1000, null); return null; }),
            new("engine: 1000 coroutines, one shared WaitForSeconds", 300, _ => { EngineBench.Add<EngineBench.Looper>(1000, new WaitForSeconds(0.05f)); return null; }),
            new("tweens: 1000 endless transform tweens", 60, _ => { EndlessTweens(); return null; }),
            new("tweens: 50 shortcut tweens started every frame", 60, _ => TweenChurn()),
        };
        foreach (int lines in new[] { 1, 10, 40 })
            cases.Add(new($"factory: {lines} lines, super acceleration + gift", 0, host => { Factory(host, lines); return null; }));
        // the scene bench's situation: the whole game scene with its panels and the top bar counting the
        // gold; stretches stay inside the offer's time
        string sceneDir = Path.Combine(Path.GetTempPath(), "beltworks-alloc-" + Guid.NewGuid().ToString("N")[..10]);
        cases.Add(new("game scene: offer, boosts, countdowns, top bar", 0, host => { SceneBench.Setup(host); return null; },
            () => SceneBench.Boot(sceneDir, testArchive: true), MaxFrames: 240));
        // the same scene with the top bar's gold counting up: a reward of as much again every half second
        cases.Add(new("game scene: the top bar counting up rewards", 0, host => { SceneBench.Setup(host); return Rewards(); },
            () => SceneBench.Boot(sceneDir, testArchive: true), MaxFrames: 240));

        // the same scene with every frame recorded, as the game always does (the input ring and the hash each second)
        cases.Add(new("game scene: recorded (input ring, state hashes)", 0, host => { host.Record(seed: 1); SceneBench.Setup(host); return null; },
            () => SceneBench.Boot(sceneDir, testArchive: true), MaxFrames: 240));

        int over = 0;
        foreach (var c in cases)
        {
            int stretch = c.MaxFrames > 0 ? Math.Min(frames, c.MaxFrames) : frames;
            long bytes = Measure(c, stretch, out bool retried);
            bool ok = bytes == 0;
            if (!ok) over++;
            Console.WriteLine($"{c.Name,-52} {(ok ? "0 B" : $"{bytes} B in {stretch} frames ({bytes / (double)stretch:0.#} B/frame)"),-36} {(ok ? (retried ? "OK (a one-off, then none)" : "OK") : "ALLOCATES")}");
        }
        try { Directory.Delete(sceneDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        int all = cases.Count + 1;
        // the drawn frame, with the column still and while it scrolls (lines leave the view and come back):
        // a window on the display in DISPLAY, or on a virtual X server started for it (CI installs Xvfb);
        // no display to draw on fails the check too
        Console.WriteLine("game scene drawn in a window (a child process on a display):");
        if (AllBench.InWindow("drawn-frame", true, "--check") != 0) over++;
        Console.WriteLine(over == 0 ? $"alloc-check: no steady frame allocates ({all} cases)" : $"alloc-check: {over} of {all} cases allocate in steady frames (or could not be checked)");
        return over == 0 ? 0 : 1;
    }

    static long Measure(Case c, int frames, out bool retried)
    {
        using var host = c.Boot?.Invoke() ?? new HeadlessHost();
        var perFrame = c.Build(host);
        void Step(int count) { for (int i = 0; i < count; i++) { perFrame?.Invoke(); host.Step(); } }
        Step(c.WarmFrames);
        retried = false;
        long bytes = 0;
        for (int stretch = 0; stretch < 2; stretch++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Step(frames);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0) break;
            retried = true;
        }
        return bytes;
    }

    // every 30 frames the gold on hand grows by what it was at the start (a rise the top bar counts up to)
    static Action Rewards()
    {
        var gm = GameMgr.getInst();
        var reward = new GoldTally();
        gm.copyGoldTo(reward);
        int frame = 0;
        return () => { if (++frame % 30 == 0) gm.addGold(reward, false); };
    }

    static void EndlessTweens()
    {
        var root = new GameObject("root");
        for (int i = 0; i < 1000; i++)
            new GameObject("o" + i, root.Transform).Transform
                .TweenLocalMove(new Vector3(i % 7, 3, 0), 0.5f + i % 5 * 0.1f).SetLoops(-1, LoopType.Yoyo);
    }

    static Action TweenChurn()
    {
        var targets = new Transform[50];
        for (int i = 0; i < targets.Length; i++) targets[i] = new GameObject("t" + i).Transform;
        return () =>
        {
            for (int i = 0; i < targets.Length; i++) targets[i].TweenScale(1 + i % 3, 0.05f).SetEase(Ease.OutBack);
        };
    }

    /// <summary>The factory bench's column: loading done, then 90 s of super acceleration so belts and pools reach their size.</summary>
    static void Factory(HeadlessHost host, int lines)
    {
        var (levels, units) = FactoryScene.Tables();
        var column = FactoryScene.BuildWith(FactoryScene.PreviewArchive(lines, levels), levels, units);
        host.Step();
        host.StepUntil(() => column.loadFinish, 60 * 300);
        host.StepSeconds(20);
        column.setProductivityScale(Config.superAccelerate_productScale, 0);
        column.setSpeedScale(Config.superAccelerate_speedScale, 0, true);
        column.setSellPriceScale(Config.superAccelerate_priceScale, 0, true);
        column.havaGiffBuff = true;
        host.StepSeconds(90);
    }
}
