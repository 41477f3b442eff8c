using System.Diagnostics;

namespace Bench;

/// <summary>
/// Start-up: from the start of the game's process to the scene "game" being built (its first frame runs
/// right after), seen as the game state's line "setOfflineSecond" on standard output; then the process
/// is ended. Median of 5 runs, each in a new data folder (a first start), for the framework-dependent
/// build and the published self-contained one, headless and in a window (on the display in DISPLAY, or
/// a virtual X server started for the purpose). Both builds are made into a temporary folder first.
/// </summary>
static class StartupBench
{
    const string Marker = ">>>>>>>>>>>>>>>>>setOfflineSecond:";
    const double Budget = 0.3;
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 5;
        string? root = RepoRoot();
        if (root == null) { Bench.Budget.NotMeasured("6. start-up", "the repository (Beltworks.slnx) is not above the bench"); return 1; }
        string work = Path.Combine(Path.GetTempPath(), "beltworks-startup-" + Environment.ProcessId);
        Process? xserver = null;
        try
        {
            string app = Path.Combine(root, "src", "App", "App.csproj");
            string fd = Path.Combine(work, "build"), sc = Path.Combine(work, "published");
            var sw = Stopwatch.StartNew();
            if (!Dotnet($"build \"{app}\" -c Release -o \"{fd}\"") || !Dotnet($"publish \"{app}\" -c Release -r linux-x64 --self-contained true -o \"{sc}\""))
            {
                Bench.Budget.NotMeasured("6. start-up", "the game did not build");
                return 1;
            }
            Console.WriteLine($"startup: process start to the scene \"game\" built (the line \"{Marker}\"), median of {runs} first starts; builds made in {sw.Elapsed.TotalSeconds:F0} s");

            string? display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display)) (xserver, display) = StartXvfb();

            var builds = new (string name, string exe)[] { ("build", Path.Combine(fd, "Beltworks")), ("published", Path.Combine(sc, "Beltworks")) };
            var modes = new (string name, bool headless)[] { ("headless", true), ("window", false) };
            var times = new Dictionary<(string, string), List<double>>();
            // interleaved: each round starts every build in every mode once
            for (int i = 0; i < runs; i++)
                foreach (var (bname, exe) in builds)
                    foreach (var (mname, headless) in modes)
                    {
                        if (!headless && display == null) continue;
                        double? t = StartOnce(exe, headless, display, Path.Combine(work, $"data-{bname}-{mname}-{i}"));
                        if (t is double s) (times.TryGetValue((bname, mname), out var l) ? l : times[(bname, mname)] = new()).Add(s);
                        else Console.WriteLine($"  {bname} {mname}: run {i + 1} gave no marker within {Limit.TotalSeconds:F0} s");
                    }
            foreach (var (bname, _) in builds)
                foreach (var (mname, headless) in modes)
                {
                    string figure = $"6. start-up to \"game\", {bname}, {mname}";
                    if (!times.TryGetValue((bname, mname), out var list) || list.Count == 0)
                    {
                        Bench.Budget.NotMeasured(figure, !headless && display == null ? "no display and no Xvfb" : "no run reached the scene");
                        continue;
                    }
                    list.Sort();
                    double median = list[list.Count / 2];
                    Console.WriteLine($"  {bname,-9} {mname,-8} runs {string.Join(", ", list.Select(x => x.ToString("F2")))} s");
                    Bench.Budget.Report(figure, $"{median:F2} s (median of {list.Count})", $"<= {Budget} s", median <= Budget);
                }
            return 0;
        }
        finally
        {
            StopXvfb(xserver);
            try { Directory.Delete(work, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static string? RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Beltworks.slnx"))) return d.FullName;
        return null;
    }

    static bool Dotnet(string arguments)
    {
        var psi = new ProcessStartInfo("dotnet", arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0) Console.WriteLine($"  dotnet {arguments.Split(' ')[0]} failed:\n{output.Result}{errors.Result}");
        return p.ExitCode == 0;
    }

    /// <summary>A virtual X server on a free display number, for the window runs; none when Xvfb is missing.</summary>
    internal static (Process?, string?) StartXvfb()
    {
        // numbers well away from the ones xvfb-run picks, tried from a place of this process's own
        for (int k = 0; k < 400; k++)
        {
            int n = 400 + (Environment.ProcessId + k) % 400;
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            try
            {
                var p = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 1280x1024x24 -nolisten tcp") { RedirectStandardError = true, RedirectStandardOutput = true });
                if (p == null) return (null, null);
                var wait = Stopwatch.StartNew();
                while (!File.Exists($"/tmp/.X11-unix/X{n}") && !p.HasExited && wait.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(20);
                if (p.HasExited) { p.Dispose(); continue; }
                return (p, $":{n}");
            }
            catch (System.ComponentModel.Win32Exception e) { Console.WriteLine($"  no virtual X server: {e.Message}"); return (null, null); }
        }
        Console.WriteLine("  no virtual X server: no free display number");
        return (null, null);
    }

    /// <summary>Ends a virtual X server started by <see cref="StartXvfb"/> politely, so that it takes its lock file with it.</summary>
    internal static void StopXvfb(Process? server)
    {
        if (server == null) return;
        try
        {
            if (!server.HasExited)
            {
                using (var term = Process.Start("kill", $"-TERM {server.Id}")) term?.WaitForExit(2000);
                if (!server.WaitForExit(3000)) server.Kill();
            }
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        server.Dispose();
    }

    /// <summary>Seconds from the process start to the marker, or null when it did not come.</summary>
    static double? StartOnce(string exe, bool headless, string? display, string dataDir)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        if (headless) psi.ArgumentList.Add("--headless");
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add("100000");
        if (display != null) psi.Environment["DISPLAY"] = display;
        using var seen = new ManualResetEventSlim();
        double at = 0;
        var sw = Stopwatch.StartNew();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && e.Data.StartsWith(Marker, StringComparison.Ordinal) && !seen.IsSet)
            {
                at = sw.Elapsed.TotalSeconds;
                seen.Set();
            }
        };
        p.ErrorDataReceived += (_, _) => { };
        sw.Restart();
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        bool ok = seen.Wait(Limit);
        try { p.Kill(); p.WaitForExit(5000); } catch (InvalidOperationException) { }
        return ok ? at : null;
    }
}
