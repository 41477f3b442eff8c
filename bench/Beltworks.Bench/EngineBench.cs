using System.Collections;
using System.Diagnostics;
using Beltworks.Engine;

namespace Bench;

/// <summary>
/// Cost of one engine frame on the headless host with 1,000 components that have an Update and
/// 1,000 running coroutines, against a frame of an empty world in the same run.
/// Reports frames per second, the ratio to doing the same work by hand (a loop over the components'
/// Update, or over the routines' MoveNext, without the engine), and bytes allocated per steady-state
/// frame on the main thread. Goal: 0 bytes per frame.
/// </summary>
static class EngineBench
{
    internal sealed class Idle : Component
    {
        public int Frames;
        protected override void Update() => Frames++;
        public void Tick() => Update();
    }

    internal sealed class Looper : Component
    {
        public int Steps;
        public object? Wait;
        protected override void Start() => StartCoroutine(Loop());
        IEnumerator Loop()
        {
            while (true)
            {
                Steps++;
                yield return Wait;
            }
        }
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 3000;
        Log.ToConsole = false;

        double byHandUpdate = ByHand(frames, updates: 1000, routines: 0);
        double byHandRoutines = ByHand(frames, updates: 0, routines: 1000);
        double byHandBoth = ByHand(frames, updates: 1000, routines: 1000);

        Console.WriteLine($"{"world",-44} {"fps",10} {"us/frame",9} {"x by hand",9} {"B/frame",8}");
        var empty = Measure("empty", frames, _ => { });
        Print(empty, double.NaN);
        var cases = new (string name, Action<HeadlessHost> build, double byHand)[]
        {
            ("1000 Update components", _ => Add<Idle>(1000, null), byHandUpdate),
            ("1000 coroutines yielding null", _ => Add<Looper>(1000, null), byHandRoutines),
            ("1000 coroutines, one shared WaitForSeconds", _ => Add<Looper>(1000, new WaitForSeconds(0.05f)), double.NaN),
            ("1000 Update + 1000 coroutines (null)", _ => { Add<Idle>(1000, null); Add<Looper>(1000, null); }, byHandBoth),
        };
        bool allocationFree = true;
        foreach (var (name, build, byHand) in cases)
        {
            Measure(name, frames, build); // first pass lets the JIT settle
            var r = Measure(name, frames, build);
            Print(r, byHand);
            allocationFree &= r.bytesPerFrame == 0;
        }
        Budget.Report("engine frame, steady allocation", allocationFree ? "0 B/frame in every case" : "some case allocates", "0 B/frame", allocationFree);
        return 0;
    }

    internal static void Add<T>(int count, object? wait) where T : Component, new()
    {
        var root = new GameObject(typeof(T).Name + "s");
        for (int i = 0; i < count; i++)
        {
            var c = new GameObject("o" + i, root.Transform).AddComponent<T>();
            if (c is Looper l) l.Wait = wait;
        }
    }

    record struct Result(string name, double fps, double usPerFrame, double bytesPerFrame);

    static Result Measure(string name, int frames, Action<HeadlessHost> build)
    {
        using var host = new HeadlessHost();
        build(host);
        host.Step(300); // warm up: starts, first resumes, JIT tiers, list growth
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        host.Step(frames);
        long end = Stopwatch.GetTimestamp();
        long after = GC.GetAllocatedBytesForCurrentThread();
        double seconds = (end - start) / (double)Stopwatch.Frequency;
        return new Result(name, frames / seconds, seconds * 1e6 / frames, (after - before) / (double)frames);
    }

    static void Print(Result r, double byHandUs) =>
        Console.WriteLine($"{r.name,-44} {r.fps,10:F0} {r.usPerFrame,9:F1} {(double.IsNaN(byHandUs) ? "-" : (r.usPerFrame / byHandUs).ToString("F2")),9} {r.bytesPerFrame,8:F2}");

    /// <summary>Microseconds per frame of the same work without the engine: virtual Update calls and MoveNext on each routine.</summary>
    static double ByHand(int frames, int updates, int routines)
    {
        var comps = new List<Component>();
        using (Resources.TemplateScope())
            for (int i = 0; i < updates; i++) comps.Add(new GameObject("h" + i).AddComponent<Idle>());
        var idles = comps.Cast<Idle>().ToArray();
        var loops = new IEnumerator[routines];
        for (int i = 0; i < routines; i++) loops[i] = Forever();
        double best = double.MaxValue;
        for (int pass = 0; pass < 2; pass++)
        {
            var sw = Stopwatch.StartNew();
            for (int f = 0; f < frames; f++)
            {
                for (int i = 0; i < idles.Length; i++) idles[i].Tick();
                for (int i = 0; i < loops.Length; i++) { loops[i].MoveNext(); _ = loops[i].Current; }
            }
            best = Math.Min(best, sw.Elapsed.TotalSeconds * 1e6 / frames);
        }
        return best;

        static IEnumerator Forever() { int steps = 0; while (true) { steps++; yield return null; } }
    }
}
