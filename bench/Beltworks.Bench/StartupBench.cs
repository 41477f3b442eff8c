using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Bench;

/// <summary>
/// Start-up: from the start of the game's process to the first frame of the first scene (the loading
/// screen) and to the first frame of the scene "game", seen as the frame loop's lines
/// "scene "…": first frame shown|done" on standard output; then the process is ended. Median of 5 runs,
/// each in a new data folder (a first start) and, in a window, again in the folder of a start that ended
/// normally (a returning player: the runtime then compiles ahead what the last start compiled), for the
/// framework-dependent build and the published
/// self-contained one (precompiled, as the publish profiles make it), headless and in a window (on the
/// display in DISPLAY, or a virtual X server started for the purpose). Both builds are made into a
/// temporary folder first. Beside them, in every round, a bare raylib window (this bench started again
/// in the mode bare-window) to its first frame: the game window's first frame is reported against it.
/// In a window the loading screen's counter climbs one step a frame at the game's 60 frames a second and
/// the next scene opens only after it reached 100: with the frame the counter starts on and the frame
/// that lets the scene open, the loading screen stays at least <see cref="LoadingFrames"/> frames
/// (1.70 s). That wait is the game's own and no start-up work can shorten it, so the window's figure for
/// "game" is the time beyond it; the whole time is printed beside it. Headless frames are not paced and
/// the counter costs only its frames' work, so the headless figure is the whole time.
/// </summary>
static class StartupBench
{
    const string FirstFrame = "\": first frame ";
    const string GameScene = "scene \"game\"";
    const double Budget = 0.3;
    const int LoadingFrames = 102;
    const double Fps = 60;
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
            if (!Dotnet($"build \"{app}\" -c Release -o \"{fd}\"") ||
                !Dotnet($"publish \"{app}\" -c Release -r linux-x64 --self-contained true -p:PublishReadyToRun=true -o \"{sc}\""))
            {
                Bench.Budget.NotMeasured("6. start-up", "the game did not build");
                return 1;
            }
            Console.WriteLine($"startup: process start to the first frame of the loading screen and of the scene \"game\", median of {runs} first starts; builds made in {sw.Elapsed.TotalSeconds:F0} s");

            string? display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display)) (xserver, display) = StartXvfb();

            var builds = new (string name, string exe)[] { ("build", Path.Combine(fd, "Beltworks")), ("published", Path.Combine(sc, "Beltworks")) };
            // a returning player: the data folder of a start that ended normally (its save and the runtime's
            // profile of what the start compiled), started again
            var modes = new (string name, bool headless)[] { ("headless", true), ("window", false), ("window, returning", false) };
            var returning = new Dictionary<string, string>();
            if (display != null)
                foreach (var (bname, exe) in builds)
                {
                    var dir = returning[bname] = Path.Combine(work, $"data-{bname}-returning");
                    EndNormally(exe, display, dir);
                }
            var times = new Dictionary<(string, string), List<(double first, double game)>>();
            var bare = new List<double>();
            // interleaved: each round starts every build in every mode once
            for (int i = 0; i < runs; i++)
            {
                // a bare raylib window started the same way, beside the game's, in every round
                if (display != null && BareOnce(display) is double b) bare.Add(b);
                foreach (var (bname, exe) in builds)
                    foreach (var (mname, headless) in modes)
                    {
                        if (!headless && display == null) continue;
                        var dir = mname.EndsWith("returning") ? returning[bname] : Path.Combine(work, $"data-{bname}-{mname}-{i}");
                        var t = StartOnce(exe, headless, display, dir);
                        if (t is { } s) (times.TryGetValue((bname, mname), out var l) ? l : times[(bname, mname)] = new()).Add(s);
                        else Console.WriteLine($"  {bname} {mname}: run {i + 1} did not show the scene \"game\" within {Limit.TotalSeconds:F0} s");
                    }
            }
            double wait = LoadingFrames / Fps;
            foreach (var (bname, _) in builds)
                foreach (var (mname, headless) in modes)
                {
                    if (!times.TryGetValue((bname, mname), out var list) || list.Count == 0)
                    {
                        Bench.Budget.NotMeasured($"6. start-up, {bname}, {mname}", !headless && display == null ? "no display and no Xvfb" : "no run reached the scene");
                        continue;
                    }
                    double first = Median(list.Select(x => x.first)), game = Median(list.Select(x => x.game));
                    Console.WriteLine($"  {bname,-9} {mname,-8} first frame {string.Join(", ", list.Select(x => x.first.ToString("F2")))} s; \"game\" {string.Join(", ", list.Select(x => x.game.ToString("F2")))} s");
                    Bench.Budget.Report($"6. start-up to the first frame, {bname}, {mname}", $"{first:F2} s (median of {list.Count})", $"<= {Budget} s", first <= Budget);
                    if (headless)
                        Bench.Budget.Report($"6. start-up to \"game\", {bname}, {mname}", $"{game:F2} s (median of {list.Count})", $"<= {Budget} s", game <= Budget);
                    else
                    {
                        double beyond = Median(list.Select(x => x.game - wait));
                        Bench.Budget.Report($"6. start-up to \"game\", {bname}, {mname}, beyond the loading screen's {LoadingFrames} frames", $"{beyond:F2} s (whole {game:F2} s)", $"<= {Budget} s", beyond <= Budget);
                    }
                }
            // the window's first frame against a bare raylib window's (a .NET process that opens a window
            // and shows one cleared frame), both from the process start, the first starts of the build
            if (bare.Count == 0 || !times.TryGetValue(("build", "window"), out var win) || win.Count == 0)
                Bench.Budget.NotMeasured("2. window first frame, game / bare raylib window", display == null ? "no display and no Xvfb" : "no run showed a frame");
            else
            {
                double g = Median(win.Select(x => x.first)), b = Median(bare);
                Console.WriteLine($"  bare raylib window: first frame {string.Join(", ", bare.Select(x => x.ToString("F2")))} s");
                Bench.Budget.Report("2. window first frame, game / bare raylib window", $"{g / b:F2}x ({g:F2} / {b:F2} s)", $"<= {FirstFrameLimit}x", g / b <= FirstFrameLimit);
            }
            return 0;
        }
        finally
        {
            StopXvfb(xserver);
            try { Directory.Delete(work, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    const double FirstFrameLimit = 1.3;

    /// <summary>The mode bare-window: a raylib window showing one cleared frame, told like the game's first frame, then closed.</summary>
    internal static int BareWindow()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(540, 960, "bare window");
        RL.BeginDrawing();
        RL.ClearBackground(new Color(236, 240, 245, 255));
        RL.EndDrawing();
        Console.WriteLine("scene \"bare\": first frame shown");
        Console.Out.Flush();
        RL.CloseWindow();
        return 0;
    }

    /// <summary>Seconds from starting this bench again in the mode bare-window to its first frame, or null.</summary>
    static double? BareOnce(string display)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(StartupBench).Assembly.Location);
        psi.ArgumentList.Add("bare-window");
        psi.Environment["DISPLAY"] = display;
        using var seen = new ManualResetEventSlim();
        double at = -1;
        var sw = new Stopwatch();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null || seen.IsSet || !e.Data.Contains(FirstFrame, StringComparison.Ordinal)) return;
            at = sw.Elapsed.TotalSeconds;
            seen.Set();
        };
        p.ErrorDataReceived += (_, _) => { };
        sw.Start();
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        bool ok = seen.Wait(Limit);
        if (!p.WaitForExit(5000)) try { p.Kill(); } catch (InvalidOperationException) { }
        return ok ? at : null;
    }

    static double Median(IEnumerable<double> values) { var s = values.Order().ToList(); return s[s.Count / 2]; }

    internal static string? RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Beltworks.slnx"))) return d.FullName;
        return null;
    }

    internal static bool Dotnet(string arguments)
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
            if (!DisplayFree(n)) continue;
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

    /// <summary>No lock file on display <paramref name="n"/>, or one whose server is gone (taken over: the X server removes such a lock itself).</summary>
    static bool DisplayFree(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return !File.Exists($"/tmp/.X11-unix/X{n}");
        try { return int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) && !Directory.Exists($"/proc/{pid}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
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

    /// <summary>A window run of a few seconds that quits by itself, as a player's session ends.</summary>
    static void EndNormally(string exe, string display, string dataDir)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--data-dir", dataDir, "--frames", "200" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Limit)) { try { p.Kill(); } catch (InvalidOperationException) { } }
        _ = output.Result + errors.Result;
    }

    /// <summary>Seconds from the process start to the first frame and to the first frame of "game", or null when "game" did not come.</summary>
    static (double first, double game)? StartOnce(string exe, bool headless, string? display, string dataDir)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        if (headless) psi.ArgumentList.Add("--headless");
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add("100000");
        if (display != null) psi.Environment["DISPLAY"] = display;
        using var seen = new ManualResetEventSlim();
        double first = -1, game = 0;
        var sw = Stopwatch.StartNew();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null || seen.IsSet || !e.Data.Contains(FirstFrame, StringComparison.Ordinal)) return;
            double at = sw.Elapsed.TotalSeconds;
            if (first < 0) first = at;
            if (e.Data.Contains(GameScene, StringComparison.Ordinal))
            {
                game = at;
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
        return ok ? (first, game) : null;
    }
}
