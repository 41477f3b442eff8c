using System.Diagnostics;

namespace Bench;

/// <summary>
/// What a minimised window costs: the game (a release build made for the purpose) in a window on a
/// virtual X server, up at the scene "game"; then its window set minimised as a window manager does, and
/// the processor time of all its threads measured over a stretch of 15 s (from /proc), beside the
/// same stretch shown and drawn. Then the window is shown again and must say it was restored, and
/// minimised once more a SIGTERM must end the run (the figure counts as over otherwise).
/// Budget: minimised, at most 0.3 % of a core. Linux only (it reads /proc).
/// </summary>
static class MinimisedBench
{
    const double Limit = 0.3;
    static readonly TimeSpan Up = TimeSpan.FromSeconds(60);

    public static int Run(string[] args)
    {
        double seconds = args.Length > 0 && double.TryParse(args[0], out var s) && s > 0 ? s : 15;
        const string figure = "4. minimised window, share of a core";
        if (!OperatingSystem.IsLinux()) { Budget.NotMeasured(figure, "reads /proc (Linux only)"); return 0; }
        string? root = StartupBench.RepoRoot();
        if (root == null) { Budget.NotMeasured(figure, "the repository (Beltworks.slnx) is not above the bench"); return 1; }
        string work = Path.Combine(Path.GetTempPath(), "beltworks-minimised-" + Environment.ProcessId);
        Process? xserver = null;
        try
        {
            string build = Path.Combine(work, "build");
            if (!StartupBench.Dotnet($"build \"{Path.Combine(root, "src", "App", "App.csproj")}\" -c Release -o \"{build}\""))
            {
                Budget.NotMeasured(figure, "the game did not build");
                return 1;
            }
            // always a virtual display of its own: the window must have no window manager minimising it back
            (xserver, var display) = StartupBench.StartXvfb();
            if (display == null) { Budget.NotMeasured(figure, "no Xvfb"); return 0; }

            var psi = new ProcessStartInfo(Path.Combine(build, "Beltworks")) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "--data-dir", Path.Combine(work, "data") }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            using var p = new Process { StartInfo = psi };
            var lines = new List<string>();
            p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
            p.ErrorDataReceived += (_, _) => { };
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            try
            {
                bool Saw(string text) { lock (lines) return lines.Any(l => l.Contains(text, StringComparison.Ordinal)); }
                bool WaitFor(string text, TimeSpan limit)
                {
                    var sw = Stopwatch.StartNew();
                    while (!Saw(text) && !p.HasExited && sw.Elapsed < limit) Thread.Sleep(20);
                    return Saw(text);
                }
                if (!WaitFor("scene \"game\": first frame", Up)) { Budget.NotMeasured(figure, "the scene \"game\" did not come up"); return 1; }
                Thread.Sleep(3000); // past the start's own work (the code warm-up on its workers)
                using var window = X11Window.Find(display, p.Id);
                if (window == null) { Budget.NotMeasured(figure, "the game's window was not found"); return 1; }

                double shown = CoreShare(p.Id, seconds);
                window.Minimise();
                if (!WaitFor("window minimised", TimeSpan.FromSeconds(10))) { Budget.NotMeasured(figure, "the game did not see its window minimised"); return 1; }
                Thread.Sleep(1000); // the pause's own save
                double minimised = CoreShare(p.Id, seconds);
                window.Restore();
                bool restored = WaitFor("window restored", TimeSpan.FromSeconds(10));
                // minimised again, a SIGTERM must still end the run with its save, at once
                Thread.Sleep(500);
                window.Minimise();
                int Count(string text) { lock (lines) return lines.Count(l => l.Contains(text, StringComparison.Ordinal)); }
                var seen = Stopwatch.StartNew();
                while (Count("window minimised") < 2 && !p.HasExited && seen.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
                bool again = Count("window minimised") == 2;
                var term = Stopwatch.StartNew();
                using (var kill = Process.Start("kill", $"-TERM {p.Id}")) kill?.WaitForExit(2000);
                bool ended = p.WaitForExit(10_000);
                double endedIn = term.Elapsed.TotalSeconds;
                if (ended) p.WaitForExit(); // the rest of its output
                ended = ended && Saw("quitting: SIGTERM received");
                Console.WriteLine($"minimised: the game's window on a virtual display, {seconds:F0} s each: shown and drawn {shown:F2} % of a core, minimised {minimised:F2} %; restored again: {(restored ? "yes" : "NO")}; "
                    + $"minimised again, SIGTERM ended it {(again && ended ? $"in {endedIn:F2} s" : "NOT")}");
                if (!(again && ended)) lock (lines) foreach (var l in lines.TakeLast(8)) Console.WriteLine("    | " + l);
                Budget.Report(figure, $"{minimised:F2} % (shown {shown:F1} %)", $"<= {Limit} %", minimised <= Limit && restored && again && ended);
                return 0;
            }
            finally
            {
                try { p.Kill(); p.WaitForExit(5000); } catch (InvalidOperationException) { }
            }
        }
        finally
        {
            StartupBench.StopXvfb(xserver);
            try { Directory.Delete(work, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The process's processor time over <paramref name="seconds"/> of wall time, in % of one core.</summary>
    static double CoreShare(int pid, double seconds)
    {
        long t0 = CpuNanoseconds(pid);
        var sw = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        long t1 = CpuNanoseconds(pid);
        return (t1 - t0) / (sw.Elapsed.TotalSeconds * 1e9) * 100;
    }

    /// <summary>
    /// Nanoseconds on a processor so far, over all of the process's threads, those that ended included
    /// (user and system time from /proc/PID/stat, in clock ticks of 10 ms).
    /// </summary>
    static long CpuNanoseconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // after the name: state is field 3, utime field 14 and stime field 15
        long ticks = long.Parse(fields[14 - 3]) + long.Parse(fields[15 - 3]);
        return ticks * 10_000_000;
    }
}
