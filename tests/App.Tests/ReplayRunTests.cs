namespace AppTests;

/// <summary>The game records a run (--record) and replays it (--replay): headless and from a window, refusing a damaged file.</summary>
public sealed class ReplayRunTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "beltworks-replay-test-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    string Data => Path.Combine(folder, "data");
    string File1 => Path.Combine(folder, "run.bwrec");

    void ReplaysToTheSameStates()
    {
        var archive = File.ReadAllBytes(Path.Combine(Data, "AAAA"));
        var r = AppProcess.Run(false, "--replay", File1);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Matches(@"the replay matches the recording: [\d,]+ frames, [1-9]\d* state hashes all equal", r.Output);
        // the replay plays in a folder of its own: the player's files stay as they were
        Assert.Equal(archive, File.ReadAllBytes(Path.Combine(Data, "AAAA")));
    }

    [Fact]
    public void A_headless_run_recorded_with_its_save_replays_to_the_same_states_and_a_damaged_file_is_refused()
    {
        // a first run makes a save; the recorded second run starts from it
        Assert.Equal(0, AppProcess.Run(false, "--headless", "--frames", "600", "--data-dir", Data).ExitCode);
        var r = AppProcess.Run(false, "--headless", "--frames", "1500", "--data-dir", Data, "--record", File1);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Contains("recording written to", r.Output);
        ReplaysToTheSameStates();

        var bytes = File.ReadAllBytes(File1);
        bytes[bytes.Length / 2] ^= 1;
        File.WriteAllBytes(File1, bytes);
        r = AppProcess.Run(false, "--replay", File1);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("cannot replay", r.Output);
        Assert.Contains("checksum does not match", r.Output);
        Assert.DoesNotContain("replaying", r.Output);
    }

    [WindowFact]
    public void A_run_recorded_in_a_window_replays_headless_to_the_same_states()
    {
        var r = AppProcess.Run(true, "--frames", "900", "--data-dir", Data, "--record", File1);
        Assert.True(r.ExitCode == 0, r.Output);
        ReplaysToTheSameStates();
    }
}
