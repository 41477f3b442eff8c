using System.Diagnostics;

namespace Bench;

/// <summary>
/// Every figure from one run, each with its budget and "ok" or "over"; the details of each mode are
/// printed as it runs, the figures again together at the end. The drawing figure needs a window: it
/// runs in a child process on the display in DISPLAY, or on a virtual X server started for it.
/// </summary>
static class AllBench
{
    public static int Run(string[] args)
    {
        var total = Stopwatch.StartNew();
        var modes = new (string name, Func<int> run)[]
        {
            ("scene", () => SceneBench.Run(Array.Empty<string>())),
            ("factory", () => FactoryBench.Run(Array.Empty<string>())),
            ("rates", () => RateBench.Run(Array.Empty<string>())),
            ("saveframe", () => SaveFrameBench.Run(Array.Empty<string>())),
            ("notation", () => NotationBench.Run(Array.Empty<string>())),
            ("render-scene", () => InWindow("render-scene")),
            ("drawn-frame", () => InWindow("drawn-frame")),
            ("minimised", () => MinimisedBench.Run(Array.Empty<string>())),
            ("startup", () => StartupBench.Run(Array.Empty<string>())),
            ("hour", () => SceneBench.Hour(Array.Empty<string>())),
            ("archive", () => ArchiveBench.Run(Array.Empty<string>())),
            ("engine", () => EngineBench.Run(Array.Empty<string>())),
            ("tweens", () => TweenBench.Run(Array.Empty<string>())),
            ("physics", () => PhysicsBench.Run(Array.Empty<string>())),
        };
        foreach (var (name, run) in modes)
        {
            Console.WriteLine($"--- {name}");
            int code;
            try { code = run(); }
            catch (Exception e) { Console.WriteLine($"  {name} failed: {e.GetType().Name}: {e.Message}"); code = 1; }
            if (code != 0) Budget.NotMeasured(name, "the mode failed");
        }
        Console.WriteLine();
        Console.WriteLine($"=== all figures ({total.Elapsed.TotalSeconds:F0} s)");
        foreach (var line in Budget.Lines) Console.WriteLine(line);
        return 0;
    }

    /// <summary>
    /// Runs a mode of this bench in a child process with a display; its figures join this run's. Without a
    /// display the figure is not measured: a failure when <paramref name="needed"/>, else only noted.
    /// </summary>
    internal static int InWindow(string mode, bool needed = false, params string[] arguments)
    {
        Process? xserver = null;
        try
        {
            string? display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display)) (xserver, display) = StartupBench.StartXvfb();
            if (display == null) { Budget.NotMeasured(mode, "no display and no Xvfb"); return needed ? 1 : 0; }
            var self = Environment.ProcessPath!;
            var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(AllBench).Assembly.Location);
            psi.ArgumentList.Add(mode);
            foreach (var a in arguments) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            using var p = Process.Start(psi)!;
            var errors = p.StandardError.ReadToEndAsync();
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                // the child's figures are printed by its own Budget: keep them as this run's
                if (line.Contains(" budget ") && (line.TrimEnd().EndsWith(" ok") || line.TrimEnd().EndsWith(" over"))) Budget.Lines.Add(line);
                Console.WriteLine(line);
            }
            p.WaitForExit();
            if (p.ExitCode != 0) Console.WriteLine(errors.Result);
            return p.ExitCode;
        }
        finally
        {
            StartupBench.StopXvfb(xserver);
        }
    }
}
