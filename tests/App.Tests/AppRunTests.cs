/*
 * Launches the built game with various command lines and judges it from outside, by its exit code,
 * its combined output and what it leaves in the data folder. AppProcess does the launching and is
 * shared with other test classes of the namespace; WindowFactAttribute asks it whether a virtual
 * display is available. xunit makes a new AppRunTests for each test case, so no two cases share a
 * data folder, and a test that needs two runs over the same data does both itself.
 */
using System.Diagnostics;
using Raylib_cs;
using Beltworks.App;
using RL = Raylib_cs.Raylib;

namespace AppTests;

/// <summary>A test that needs an X display through xvfb-run; skipped, with the reason, when it is not installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        // xunit skips a test whose Skip is not null. The skip also keeps the test from calling Run
        // with underXvfb true, where XvfbRun is taken to be non-null.
        if (AppProcess.XvfbRun == null)
            Skip = "xvfb-run is not installed (apt-get install xvfb xauth libgl1-mesa-dri); the window test needs it";
    }
}

/// <summary>Runs the built game executable as a child process.</summary>
static class AppProcess
{
    /// <summary>
    /// Looked up once, when the class is first used; null means xvfb-run is not on PATH.
    /// </summary>
    public static readonly string? XvfbRun = FindOnPath("xvfb-run");

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // PATH may hold empty entries, as in "/bin::/usr/bin". Combined with the name, one
            // would give a bare relative path and so search the current folder.
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public sealed record Result(int ExitCode, string Output);

    public static Result Run(bool underXvfb, params string[] args) => RunWith(null, underXvfb, args);

    /// <summary>Runs the game with <paramref name="environment"/> changed (a null value removes the variable).</summary>
    public static Result RunWith(IReadOnlyDictionary<string, string?>? environment, bool underXvfb, params string[] args)
    {
        // The executable is a dll beside the test assembly, so it is started through the dotnet
        // host with the dll as the first argument.
        var app = Path.Combine(AppContext.BaseDirectory, "Beltworks.dll");
        Assert.True(File.Exists(app), $"the game is not built next to the tests: {app}");
        // Prefers the host named by the dotnet command that runs the tests; without a usable path
        // there, the plain name is left for the system to find on PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";

        // Loops only for the display clash handled at the end: attempts 1 and 2 may be repeated,
        // while the third returns its result whatever it is.
        for (int attempt = 1; ; attempt++)
        {
            var psi = new ProcessStartInfo(underXvfb ? XvfbRun! : dotnet)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            if (underXvfb)
            {
                // These arguments belong to xvfb-run: -a picks a free display number and -s takes
                // the server's options as one argument, spaces included. The dotnet host comes
                // last because it is the command to run, so the dll and the game's arguments must
                // follow.
                foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", dotnet }) psi.ArgumentList.Add(a);
            }
            psi.ArgumentList.Add(app);
            foreach (var a in args) psi.ArgumentList.Add(a);
            // The child's environment starts out as a copy of the test's own, so variables that
            // are not named here are inherited.
            foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
                if (value == null) psi.Environment.Remove(name); else psi.Environment[name] = value;

            using var p = Process.Start(psi)!;
            // Both pipes are drained while the process runs. If one were left unread, a talkative
            // child could fill it, block on its write and never exit.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                // Under xvfb-run the game is a descendant of the started process, so killing only
                // that process could leave the game and its server running.
                p.Kill(entireProcessTree: true);
                Assert.Fail($"the game did not end: {string.Join(' ', args)}");
            }
            // All of standard output comes before all of standard error, so the text does not show
            // how lines of the two streams were interleaved.
            var output = stdout.Result + stderr.Result;
            // Two xvfb-run -a started at the same moment can pick the same display; try again.
            if (underXvfb && p.ExitCode != 0 && output.Contains("Xvfb failed to start") && attempt < 3) continue;
            return new Result(p.ExitCode, output);
        }
    }
}

public sealed class AppRunTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "beltworks-app-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        // The folder may never have been made, as in the tests that pass no data folder; the
        // resulting DirectoryNotFoundException is an IOException and is swallowed here.
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void Headless_run_of_600_frames_ends_cleanly_after_the_quit_callbacks()
    {
        var r = AppProcess.Run(false, "--headless", "--frames", "600", "--data-dir", dataDir);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Contains("quitting: 600 frames done", r.Output);
        Assert.Contains("quitting: 600 frames done", File.ReadAllText(Path.Combine(dataDir, "game.log")));
    }

    [Fact]
    public void The_version_is_the_project_files_one_number_on_the_command_line_and_the_logs_first_line()
    {
        var props = File.ReadAllText(Path.Combine(Publishing.RepoRoot(), "Directory.Build.props"));
        // A missing Version element leaves the group empty, and the three-number pattern below
        // then fails the test before any run.
        var version = System.Text.RegularExpressions.Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);

        var r = AppProcess.Run(false, "--version");
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Equal($"Beltworks {version}", r.Output.Trim());

        r = AppProcess.Run(false, "--headless", "--frames", "300", "--data-dir", dataDir);
        Assert.True(r.ExitCode == 0, r.Output);
        var first = File.ReadLines(Path.Combine(dataDir, "game.log")).First();
        // The two \S+ stand for two space-free fields ahead of the name, and Escape keeps the
        // version's dots from matching other characters.
        Assert.Matches($@"^\S+ \S+ Beltworks {System.Text.RegularExpressions.Regex.Escape(version)} starting; data folder ", first);
        Assert.Contains($"\"version\": \"{version}\"", File.ReadAllText(Path.Combine(dataDir, "stats.json")));
    }

    [Fact]
    public void A_worker_that_fails_leaves_a_report_and_a_last_save_and_the_next_start_tells_of_it()
    {
        // A region outside the EU: no consent dialog stands before the notice.
        var us = new Dictionary<string, string?> { ["LANG"] = "en_US.UTF-8", ["LC_ALL"] = null };
        var r = AppProcess.RunWith(us, false, "--headless", "--crash", "worker", "--data-dir", dataDir);
        Assert.True(r.ExitCode != 0, r.Output);
        // Assert.Single fails for no report as well as for several, so one crash must leave
        // exactly one report.
        var report = Assert.Single(Directory.GetFiles(dataDir, "crash-*.txt"));
        var text = File.ReadAllText(report);
        Assert.Contains("Where: thread \"crash test\"", text);
        Assert.Contains("System.InvalidOperationException: a crash asked for with --crash worker", text);
        // The main thread ended the run with its quit callbacks (the last save) and says the run failed.
        Assert.Contains("Beltworks ended (exit code 1)", File.ReadAllText(Path.Combine(dataDir, "game.log")));
        // A save older than the report would date from before the crash; equal times pass because
        // the file clock may be coarse.
        Assert.True(File.GetLastWriteTimeUtc(Path.Combine(dataDir, "AAAA")) >= File.GetLastWriteTimeUtc(report), "the save is older than the report");

        // The second start uses the same data folder, since that is where it can find the report
        // left by the first.
        r = AppProcess.RunWith(us, false, "--headless", "--frames", "400", "--data-dir", dataDir);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Contains($"crash notice: told of {Path.GetFileName(report)}", r.Output);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--seed", "1.5")]
    [InlineData("--headless=yes")]
    [InlineData("--screenshot", "x.png")]
    [InlineData("stray")]
    [InlineData("--size", "1080")]
    [InlineData("--size", "100x960")]
    [InlineData("--size", "wide")]
    public void Bad_command_lines_say_why_and_exit_2(params string[] args)
    {
        // Exit code 2 sets a refused command line apart from the 1 that the crashed run above
        // logs.
        var r = AppProcess.Run(false, args);
        Assert.True(r.ExitCode == 2, r.Output);
        Assert.Contains("--help", r.Output);
    }

    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("1080X1920", 1080, 1920)]
    public void A_window_size_is_read_as_width_by_height(string text, int width, int height)
    {
        // Calls the parser directly, without a child process. The second case shows that a capital
        // X separates the numbers too.
        var options = CommandLine.Parse(new[] { "--size", text }, out var error);
        Assert.True(options != null, error);
        Assert.Equal((width, height), options!.Size);
    }

    [WindowFact]
    public void The_window_saves_its_tenth_frame_at_the_window_size()
    {
        var shot = Path.Combine(dataDir, "shots", "frame10.png");
        var r = AppProcess.Run(true, "--screenshot", shot, "--frames", "10", "--data-dir", dataDir);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.True(File.Exists(shot), r.Output);

        // Raylib allocates the pixels in native memory, which the garbage collector does not free,
        // hence the finally block around the checks.
        var image = RL.LoadImage(shot);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            // Not blank: a fair share of the picture differs from its most common colour.
            var counts = new Dictionary<uint, int>();
            int samples = 0;
            for (int y = 0; y < image.Height; y += 3)
                for (int x = 0; x < image.Width; x += 3)
                {
                    var c = RL.GetImageColor(image, x, y);
                    // Packs the four 8-bit channels into one number, so two samples share a key
                    // only when their colours are identical.
                    uint key = (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);
                    counts[key] = counts.GetValueOrDefault(key) + 1;
                    samples++;
                }
            int background = counts.Values.Max();
            // Every third pixel each way of 540 by 960 gives 180 × 320 = 57,600 samples, so more
            // than 288 must differ from the commonest colour.
            Assert.True(samples - background > samples / 200, $"only {samples - background} of {samples} samples differ from the background");
        }
        finally { RL.UnloadImage(image); }
    }
}
