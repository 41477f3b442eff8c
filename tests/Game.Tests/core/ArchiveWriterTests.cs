/*
 * Hands encoded bytes or reused ArchiveSnapshot copies to an ArchiveWriter and checks the files
 * that its background writes leave behind. The writer works through a BinarySaver, whose
 * beforeReplace and beforeStep hooks let a test hold or fail a write at a known point. Drain or
 * Dispose must come before a file or result is read, as the test would otherwise race the writer.
 * A held write needs its release event set before Drain, or the hook blocks until its ten-second
 * limit.
 */
using Beltworks.Engine;

namespace GameTests;

/// <summary>The autosave's writer thread: writes in order, never two at once, the latest snapshot last.</summary>
[Collection("Clock")]
public class ArchiveWriterTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "beltworks-writer-" + Guid.NewGuid().ToString("N"));

    public ArchiveWriterTests() => Directory.CreateDirectory(dir);
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    static byte[] Encoded(int level)
    {
        var a = ArchiveMgr.CreateTestArchive();
        a.level = level;
        a.lastOffLineTime = 1;
        a.birthDay = "20261220";
        return new BinarySaver().Encode(a);
    }

    [Fact]
    public void Snapshots_handed_over_during_a_write_wait_and_only_the_newest_follows_it()
    {
        string path = Path.Combine(dir, "AAAA");
        var saver = new BinarySaver();
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        int active = 0, most = 0;
        var levels = new List<int>();
        // Runs with the finished temporary file, before it takes the target's place. A second
        // write starting while one is held here would raise active, and with it most, to 2.
        saver.beforeReplace = temp =>
        {
            int now = Interlocked.Increment(ref active);
            most = Math.Max(most, now);
            levels.Add(new BinarySaver().DeserializeObject(temp)!.level);
            entered.Set();
            release.Wait(TimeSpan.FromSeconds(10));
            Interlocked.Decrement(ref active);
        };
        using var writer = new ArchiveWriter(saver);
        writer.Enqueue(Encoded(1), path);
        // Write 1 must have left the queue before 2 arrives; otherwise a later snapshot could
        // replace it and level 1 would be missing from the list.
        Assert.True(entered.Wait(TimeSpan.FromSeconds(10)));
        writer.Enqueue(Encoded(2), path); // waits behind 1
        writer.Enqueue(Encoded(3), path); // replaces 2
        release.Set();
        writer.Drain();

        Assert.Equal(new[] { 1, 3 }, levels);
        Assert.Equal(1, most);
        Assert.Equal(1, writer.superseded);
        // The number counts snapshots handed over, not writes done: two writes ran, yet the last
        // result carries 3.
        Assert.Equal((3L, true), writer.lastResult);
        Assert.Equal(3, saver.DeserializeObject(path)!.level);
        // The backup is the file that write 3 replaced; it holds level 1 because 2 never reached
        // the disk.
        Assert.Equal(1, saver.DeserializeObject(BinarySaver.BackupPath(path))!.level);
    }

    [Fact]
    public void A_failed_write_is_logged_and_reported_and_the_next_one_goes_through()
    {
        string path = Path.Combine(dir, "AAAA");
        var saver = new BinarySaver();
        using var writer = new ArchiveWriter(saver);
        writer.Enqueue(Encoded(1), path);
        writer.Drain();
        // Installed after the first Drain, so the first write is not hit. The exception ends up in
        // lastResult and the log and does not come out of Drain, and the file keeps level 1.
        saver.beforeStep = _ => throw new IOException("No space left on device");
        Log.ClearRecent();
        writer.Enqueue(Encoded(2), path);
        writer.Drain();
        Assert.Equal((2L, false), writer.lastResult);
        Assert.True(Log.Contains("archive write failed"));
        Assert.Equal(1, saver.DeserializeObject(path)!.level);

        saver.beforeStep = null;
        writer.Enqueue(Encoded(3), path);
        writer.Drain();
        Assert.Equal((3L, true), writer.lastResult);
        Assert.Equal(3, saver.DeserializeObject(path)!.level);
    }

    [Fact]
    public void The_bytes_written_off_the_frame_are_the_ones_the_direct_save_writes()
    {
        var a = ArchiveMgr.CreateTestArchive();
        a.buffLst!.Add(new EventBuffInfo { type = gameEventType.virusAccelerate, times = 3, totalTime = 60 });
        string direct = Path.Combine(dir, "direct"), queued = Path.Combine(dir, "queued");
        var saver = new BinarySaver();
        Assert.True(saver.SerializeObject(a, direct));
        using (var writer = new ArchiveWriter(saver)) writer.Enqueue(saver.Encode(a), queued); // Dispose writes what is pending
        Assert.Equal(File.ReadAllBytes(direct), File.ReadAllBytes(queued));
    }

    /// <summary>Progress with what the file shows of a record: a list with spare and empty slots, a record met twice, no optional texts.</summary>
    static Archive Awkward()
    {
        var a = ArchiveMgr.CreateTestArchive();
        // Capacity 7 for four entries leaves three spare slots, which a copy has to reproduce to
        // give the same bytes.
        a.buffLst = new List<EventBuffInfo>(7);
        var shared = new EventBuffInfo { type = gameEventType.superAccelerate, times = 9, totalTime = 120, isPermanent = true };
        a.buffLst.Add(new EventBuffInfo { type = gameEventType.virusAccelerate, times = 3, totalTime = 60 });
        a.buffLst.Add(null!);
        a.buffLst.Add(shared);
        a.buffLst.Add(shared);
        a.engineDic!.Remove(7); // a removed line leaves a slot that the next insertion reuses
        a.engineDic.Add(41, a.engineDic[3]);
        a.preLoginDay = null;
        a.lastOffLineTime = 5;
        return a;
    }

    [Fact]
    public void A_copy_of_the_progress_encoded_off_the_frame_writes_the_bytes_of_the_live_record()
    {
        var saver = new BinarySaver();
        var snapshot = new ArchiveSnapshot();
        // The bare archive comes first and fuller ones follow, so one copy has to grow, and
        // anything left from the round before would show up in the bytes.
        foreach (var live in new[] { new Archive(), ArchiveMgr.CreateTestArchive(), Awkward() })
        {
            snapshot.Capture(live, null); // the same copy again and again, as the autosave uses it
            string direct = Path.Combine(dir, "direct"), queued = Path.Combine(dir, "queued");
            Assert.True(saver.SerializeObject(live, direct));
            using (var writer = new ArchiveWriter(saver)) writer.Enqueue(snapshot, queued);
            Assert.Equal(File.ReadAllBytes(direct), File.ReadAllBytes(queued));
        }
    }

    [Fact]
    public void A_copy_handed_over_is_not_changed_by_later_play_and_returns_for_reuse_once_written()
    {
        string path = Path.Combine(dir, "AAAA");
        var saver = new BinarySaver();
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        saver.beforeReplace = _ => { entered.Set(); release.Wait(TimeSpan.FromSeconds(10)); };
        using var writer = new ArchiveWriter(saver);
        var live = ArchiveMgr.CreateTestArchive();
        live.level = 7;
        var first = writer.Rent();
        first.Capture(live, null);
        writer.Enqueue(first, path);
        Assert.True(entered.Wait(TimeSpan.FromSeconds(10)));
        live.level = 8;
        // A change inside a nested record: a copy that took just the reference would write 99.
        live.engineDic![1].earnLv = 99;
        var second = writer.Rent();
        Assert.NotSame(first, second); // the first is still being written
        second.Capture(live, null);
        release.Set();
        writer.Drain();
        saver.beforeReplace = null;
        var written = saver.DeserializeObject(path)!;
        Assert.Equal((7, 5), (written.level, written.engineDic![1].earnLv));
        // The second copy was rented but not handed over, so it is still out, and the next Rent
        // gives back the first.
        Assert.Same(first, writer.Rent());
    }
}
