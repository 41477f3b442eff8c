/*
 * Starts the game as a child process whose game.log is a symbolic link to a device that refuses
 * writes, once headless and once in a window, and checks that it still ends with exit code 0 and
 * says why nothing was logged. Both tests go through RunWithFullLog, and Dispose removes the
 * folder afterwards.
 */
using Beltworks.TestSupport;

namespace AppTests;

/// <summary>The game as a child process with a game log on a device that is always full.</summary>
public sealed class AppLogTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "beltworks-applog-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Runs the game with game.log pointing at /dev/full.</summary>
    AppProcess.Result RunWithFullLog(bool window)
    {
        Directory.CreateDirectory(dataDir);
        // The folder has to exist before the link, and the link before the game starts, so that
        // opening game.log inside the data folder reaches the device.
        File.CreateSymbolicLink(Path.Combine(dataDir, "game.log"), DevFullFactAttribute.Device);
        var args = new List<string> { "--frames", "120", "--data-dir", dataDir };
        if (!window) args.Insert(0, "--headless");
        return AppProcess.Run(window, args.ToArray());
    }

    [DevFullFact]
    public void Headless_the_game_runs_to_its_end_when_the_log_cannot_be_written()
    {
        var r = RunWithFullLog(false);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Contains("cannot write the log", r.Output);
        Assert.Contains("Beltworks ended (exit code 0)", r.Output);
    }

    [DevFullFact(InWindow = true)]
    public void In_the_window_the_game_runs_to_its_end_when_the_log_cannot_be_written()
    {
        var r = RunWithFullLog(true);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Contains("cannot write the log", r.Output);
        Assert.Contains("Beltworks ended (exit code 0)", r.Output);
    }
}
