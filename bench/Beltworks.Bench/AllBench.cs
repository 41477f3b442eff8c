using System.Diagnostics;

namespace Bench;

/// <summary>
/// Every figure from one run, each with its budget and "ok" or "over"; the details of each mode are
/// printed as it runs, the figures again together at the end. Figures that need screens not built yet
/// are listed as not measured.
/// </summary>
static class AllBench
{
    public static int Run(string[] args)
    {
        var total = Stopwatch.StartNew();
        var modes = new (string name, Func<int> run)[]
        {
            ("notation", () => NotationBench.Run(Array.Empty<string>())),
            ("factory", () => FactoryBench.Run(Array.Empty<string>())),
            ("saveframe", () => SaveFrameBench.Run(Array.Empty<string>())),
            ("archive", () => ArchiveBench.Run(Array.Empty<string>())),
            ("engine", () => EngineBench.Run(Array.Empty<string>())),
            ("tweens", () => TweenBench.Run(Array.Empty<string>())),
            ("physics", () => PhysicsBench.Run(Array.Empty<string>())),
        };
        foreach (var (name, run) in modes)
        {
            Console.WriteLine($"--- {name}");
            if (run() != 0) Budget.NotMeasured(name, "the mode failed");
        }
        Budget.NotMeasured("5. screens (top bar, panels, dialogs) frame cost", "the screens are not built yet");
        Budget.NotMeasured("6. start-up to the first frame of \"game\"", "needs the loading screen");
        Budget.NotMeasured("7. one game hour headless, x real time", "needs the top bar and panels a player uses");
        Budget.NotMeasured("render overhead (needs a display)", "run the mode render under xvfb-run");
        Console.WriteLine();
        Console.WriteLine($"=== all figures ({total.Elapsed.TotalSeconds:F0} s)");
        foreach (var line in Budget.Lines) Console.WriteLine(line);
        return 0;
    }
}
