using Reliability;
using Xunit.Abstractions;

namespace GameTests;

/// <summary>A test that needs a small file system of its own (a tmpfs); skipped, with the reason, where none can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (KillSoak.SmallDiskSkipReason() is { } reason) Skip = reason + "; the kill soak needs a tmpfs to fill";
    }
}

/// <summary>
/// A few game minutes of the kill soak: the built game as a child process on a tmpfs, ended with SIGKILL
/// (at any moment, as a save begins, at a write's temporary file), the disk filled to ENOSPC and freed,
/// the archive damaged between runs; each start reads what the files held at the kill. The long runs
/// come from the bench ("soak [hours] [seed]").
/// </summary>
[Collection("Clock")]
public class KillSoakTests(ITestOutputHelper output)
{
    [SmallDiskFact]
    public void Kills_a_full_disk_and_damaged_archives_lose_nothing_and_crash_nothing()
    {
        var soak = new KillSoak
        {
            GameSeconds = 60 * 60, MaxRuns = 8, Seed = 5, FillChance = 2, DamageChance = 3,
            AppPath = Path.Combine(AppContext.BaseDirectory, "Beltworks.dll"),
        };
        var counts = soak.Run();
        output.WriteLine(counts.Report());
        Assert.True(counts.Clean, counts.Report());
        Assert.Null(counts.DiskNote);
        Assert.True(counts.Kills >= 3, counts.Report());
        Assert.True(counts.DiskFullSpans >= 1, counts.Report());
        Assert.True(counts.StartsChecked >= 4, counts.Report());
        Assert.True(counts.DamagedArchives >= 1, counts.Report());
        // the full disk was met for real: a write of the archive refused with ENOSPC, and told in the log
        Assert.True(counts.LogLines.GetValueOrDefault("error, no space left") >= 1, counts.Report());
    }
}
