using System.Diagnostics;
using System.Numerics;
using Beltworks.Engine;

namespace Bench;

/// <summary>
/// Tweens on the headless host, in one run:
/// 1. 1,000 endless transform tweens: frame cost against the same easing and writes done by hand, and
///    bytes allocated per steady frame (goal 0).
/// 2. Churn: 50 short shortcut tweens started every frame, each ending after a few frames, so the pool
///    serves every start: bytes per started tween (goal 0 once warm), and the same with float tweens whose
///    getter and setter closures the caller makes (those closures are all that should remain).
/// </summary>
static class TweenBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 6000;
        Log.ToConsole = false;

        Steady(frames / 4); // warm-up
        var (usTween, bytesSteady) = Steady(frames);
        double usHand = ByHand(frames);
        Console.WriteLine($"1000 running tweens: {usTween:0.0} us/frame, {usTween / usHand:0.00} x by hand, {bytesSteady:0.###} B/frame  {(bytesSteady < 1 ? "OK (one-off allocations only)" : "OVER")}");

        Churn(frames / 4, closures: false);
        double shortcut = Churn(frames, closures: false);
        Churn(frames / 4, closures: true);
        double closure = Churn(frames, closures: true);
        Console.WriteLine($"churn, transform shortcuts: {shortcut:0.#} B per started tween  {(shortcut < 1 ? "OK" : "OVER")}");
        Budget.Report("tweens, 1000 running, steady allocation", $"{bytesSteady:0.###} B/frame", "< 1 B/frame", bytesSteady < 1);
        Budget.Report("tweens, churn of shortcut tweens", $"{shortcut:0.#} B per tween", "< 1 B per tween", shortcut < 1);
        Console.WriteLine($"churn, float tweens with caller closures: {closure:0.#} B per started tween (the caller's closures)");
        return 0;
    }

    static (double usPerFrame, double bytesPerFrame) Steady(int frames)
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("o" + i, root.Transform);
            go.Transform.TweenLocalMove(new Vector3(i % 7, 3, 0), 0.5f + i % 5 * 0.1f).SetLoops(-1, LoopType.Yoyo);
        }
        host.Step(10);
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        host.Step(frames);
        double us = Budget.MicrosSince(t0);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        return (us / frames, bytes / (double)frames);
    }

    /// <summary>The same work with no tween library: an empty frame plus eased writes to 1,000 transforms.</summary>
    static double ByHand(int frames)
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var ts = new Transform[1000];
        for (int i = 0; i < ts.Length; i++) ts[i] = new GameObject("o" + i, root.Transform).Transform;
        host.Step(10);
        var sw = Stopwatch.StartNew();
        float t = 0;
        for (int f = 0; f < frames; f++)
        {
            host.Step();
            t += 1f / 60f;
            for (int i = 0; i < ts.Length; i++)
            {
                float d = 0.5f + i % 5 * 0.1f;
                float u = t / d % 2; if (u > 1) u = 2 - u;
                float e = Easing.Evaluate(Ease.OutQuad, u);
                ts[i].LocalPosition = new Vector3(i % 7, 3, 0) * e;
            }
        }
        sw.Stop();
        return sw.Elapsed.TotalMilliseconds * 1000 / frames;
    }

    static double Churn(int frames, bool closures)
    {
        using var host = new HeadlessHost();
        var targets = new Transform[50];
        for (int i = 0; i < targets.Length; i++) targets[i] = new GameObject("t" + i).Transform;
        float sink = 0;
        void Start()
        {
            for (int i = 0; i < targets.Length; i++)
            {
                if (closures) { var tr = targets[i]; Tween.To(() => tr.LocalScale.X, v => sink += v, 2, 0.05f); }
                else targets[i].TweenScale(1 + i % 3, 0.05f).SetEase(Ease.OutBack);
            }
        }
        for (int f = 0; f < 20; f++) { Start(); host.Step(); }
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++) { Start(); host.Step(); }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        GC.KeepAlive(sink);
        return bytes / (double)(frames * targets.Length);
    }
}
