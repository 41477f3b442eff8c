using System.Runtime.InteropServices;
using Beltworks.TestSupport;

namespace GameTests;

/// <summary>The built game run as its own process on a data folder of the test's: command-line switches, the log file, signals.</summary>
public sealed class GameRunTests : IDisposable
{
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);
    readonly string dir = Path.Combine(Path.GetTempPath(), "beltworks-run-" + Guid.NewGuid().ToString("N")[..12]);
    string Save => Path.Combine(dir, ArchiveMgr.FileName);
    string TestSave => Path.Combine(dir, ArchiveMgr.TestFileName);

    public GameRunTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static Archive Read(string path)
    {
        Assert.Equal(ArchiveReadStatus.Ok, NrbfArchiveReader.Read(File.ReadAllBytes(path), out var a, out var problem));
        return a!;
    }

    GameProcess.Result RunHeadless(params string[] more) =>
        GameProcess.Run(Limit, ["--headless", "--frames", "120", "--data-dir", dir, .. more]);

    [Theory]
    // switch; level and starts counted then in AAAA; level in AAAA.test (0: no such file)
    [InlineData("", 14, 10, 0)]               // the played save carried on: its tenth start
    [InlineData("--clear-save", 1, 1, 0)]     // started over, and the new factory saved
    [InlineData("--test-archive", 14, 9, 180)] // the save untouched; the late-game test archive saved beside it
    public void The_save_switches_reach_the_archive_from_the_command_line(string option, int level, int starts, int testLevel)
    {
        var played = NrbfArchiveWriter.ToBytes(ArchiveSamples.Played());
        File.WriteAllBytes(Save, played);
        var r = option == "" ? RunHeadless() : RunHeadless(option);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Equal((level, starts), (Read(Save).level, Read(Save).loginNum));
        if (option == "--test-archive") Assert.Equal(played, File.ReadAllBytes(Save));
        if (testLevel == 0) Assert.False(File.Exists(TestSave));
        else Assert.Equal(testLevel, Read(TestSave).level);
    }

    const int FourMiB = 4 << 20;

    [Theory]
    // bytes in game.log before the run; whether they move to game.old.log
    [InlineData(1000, false)]
    [InlineData(FourMiB, false)]   // up to 4 MiB it keeps growing
    [InlineData(FourMiB + 1, true)] // past it the old part moves aside, over an older one
    public void The_game_log_moves_to_the_old_log_past_4_MiB(int bytes, bool moves)
    {
        var log = Path.Combine(dir, "game.log");
        var old = Path.Combine(dir, "game.old.log");
        File.WriteAllText(old, "an older part\n");
        File.WriteAllText(log, new string('x', bytes - 1) + "\n");
        var r = GameProcess.Run(Limit, "--headless", "--frames", "1", "--data-dir", dir);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Equal(moves ? bytes : "an older part\n".Length, new FileInfo(old).Length);
        var text = File.ReadAllText(log);
        Assert.Matches(@"Beltworks \d+\.\d+\.\d+ starting", text);
        Assert.Equal(!moves, text.StartsWith("xxx", StringComparison.Ordinal));
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    [SigintFact]
    public void SIGINT_ends_a_running_game_cleanly_and_saves_it() => SignalEndsTheGame("SIGINT", 2);

    [Fact]
    public void SIGTERM_ends_a_running_game_cleanly_and_saves_it() => SignalEndsTheGame("SIGTERM", 15);

    void SignalEndsTheGame(string name, int signal)
    {
        Assert.True(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "signals are sent with kill(2)");
        using var p = GameProcess.Start(["--headless", "--data-dir", dir], out var output);
        try
        {
            // A new player's line 1 logs ">>>>>>" as the game scene builds it, its belt at rest: from then on a quit saves.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (!output().Contains(">>>>>>\n") && !p.HasExited && waited.Elapsed < Limit) Thread.Sleep(20);
            Assert.False(p.HasExited, output());
            Assert.True(output().Contains(">>>>>>\n"), "the game scene did not come up:\n" + output());
            Assert.Equal(0, kill(p.Id, signal));
        }
        catch
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            throw;
        }
        var r = GameProcess.Finish(p, output, Limit);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Contains($"quitting: {name} received", r.Output);
        Assert.Contains(">>>>>>>>>>>>>save finish", r.Output);
        var saved = Read(Save); // there was none before the signal
        Assert.Equal((1, 1), (saved.level, saved.loginNum));
    }
}
