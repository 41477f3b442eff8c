/*
 * Checks that files are replaced, moved aside and read under a size limit without a half-written
 * state ever being visible. The replace tests write short versions over one another and compare
 * the file and its backup afterwards, at each step through a callback, or from a reader that is
 * open meanwhile. All of them work on one path in the host's data folder, with the backup beside
 * it. An attribute defined here first tries out whether file permissions bind the current user,
 * and skips the read-only folder test when they do not.
 */
using System.Text;
using Beltworks.Engine;

namespace EngineTests;

/// <summary>A test that needs chmod to stop this user; skipped, with the reason, when it does not (root).</summary>
public sealed class ChmodFactAttribute : FactAttribute
{
    /// <summary>
    /// Runs whenever the attribute is constructed, so the probe folder gets a random name to keep
    /// parallel runs apart. Leaving Skip unset means the test runs.
    /// </summary>
    public ChmodFactAttribute()
    {
        // Must return before the probe, as setting a Unix file mode throws on Windows.
        if (OperatingSystem.IsWindows()) { Skip = "chmod has no effect on Windows"; return; }
        var probe = Path.Combine(Path.GetTempPath(), "beltworks-chmod-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(probe);
        try
        {
            File.SetUnixFileMode(probe, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            try
            {
                // The folder now lacks the write bit. If this write still succeeds, permissions do
                // not hold the user back and the test would prove nothing; the exception is the
                // outcome that lets it run.
                File.WriteAllText(Path.Combine(probe, "x"), "x");
                Skip = "this user ignores file permissions (root): chmod cannot make a folder read-only";
            }
            catch (UnauthorizedAccessException) { }
        }
        finally
        {
            // Write permission comes back first, because deleting what is inside a folder needs
            // it.
            File.SetUnixFileMode(probe, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(probe, true);
        }
    }
}

public sealed class SafeFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one has its own host,
    /// closed by Dispose.
    /// </summary>
    readonly HeadlessHost host = new();
    string File1 => Path.Combine(host.DataFolder, "file");
    string Backup => File1 + ".bak";

    public void Dispose() => host.Dispose();

    static byte[] Bytes(string s) => Encoding.UTF8.GetBytes(s);
    /// <summary>
    /// Null stands for a missing file, so comparing with a content also checks that the file
    /// exists.
    /// </summary>
    static string? Text(string path) => File.Exists(path) ? File.ReadAllText(path) : null;

    [Theory]
    [InlineData(SafeFile.ReplaceStep.WriteTemp)]
    [InlineData(SafeFile.ReplaceStep.CopyBackup)]
    [InlineData(SafeFile.ReplaceStep.SwapBackup)]
    [InlineData(SafeFile.ReplaceStep.Rename)]
    [InlineData(SafeFile.ReplaceStep.SyncFolder)]
    public void At_every_step_of_a_replace_the_file_and_a_backup_are_whole(SafeFile.ReplaceStep killedAt)
    {
        // Two writes are needed to have both a file and a backup: the first has nothing to back
        // up.
        SafeFile.Replace(File1, Bytes("v1"), Backup);
        SafeFile.Replace(File1, Bytes("v2"), Backup);
        Assert.Equal(("v2", "v1"), (Text(File1), Text(Backup)));

        var seen = new List<SafeFile.ReplaceStep>();
        // Either generation is acceptable at a given moment, but a missing, empty or partly
        // written file is not in the lists and fails.
        void Whole()
        {
            Assert.Contains(Text(File1), new[] { "v2", "v3" });
            Assert.Contains(Text(Backup), new[] { "v1", "v2" });
        }
        var e = Assert.Throws<IOException>(() => SafeFile.Replace(File1, Bytes("v3"), Backup, step =>
        {
            seen.Add(step);
            Whole();
            // The exception stands in for a process that dies at this step. It is thrown after the
            // check, so the state at the fatal step is examined too.
            if (step == killedAt) throw new IOException("killed");
        }));
        Assert.Equal("killed", e.Message);
        Whole();
        // The steps reported must be those up to and including the fatal one, in ascending enum
        // value. A new step therefore has to be placed in the enum where it runs.
        Assert.Equal(Enum.GetValues<SafeFile.ReplaceStep>().TakeWhile(s => s <= killedAt), seen);
        Assert.Empty(Directory.GetFiles(host.DataFolder, "*.tmp"));

        // Not interrupted: the new content, and the old one as the backup.
        var before = Text(File1);
        // The content before this write is v2 or v3, depending on how far the stopped replace got,
        // so the expected backup is read from disk instead of being fixed.
        SafeFile.Replace(File1, Bytes("v4"), Backup);
        Assert.Equal(("v4", before), (Text(File1), Text(Backup)));
    }

    static byte[] Filled(char c, int length) => Enumerable.Repeat((byte)c, length).ToArray();

    [Fact]
    public void A_reader_holding_the_old_file_open_across_a_replace_reads_the_old_bytes_whole()
    {
        var old = Filled('a', 256 * 1024);
        var fresh = Filled('b', 100 * 1024);
        SafeFile.Replace(File1, old, Backup);
        // Sharing for delete lets the file be replaced on Windows while this handle is open.
        using var reader = new FileStream(File1, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var seen = new byte[old.Length];
        // Only the first 1024 bytes are taken before the replace. The file is far larger than the
        // stream's buffer, so the rest must come from the handle afterwards. Had the file been
        // rewritten in place with the shorter content, that read would run out of bytes.
        reader.ReadExactly(seen, 0, 1024);

        SafeFile.Replace(File1, fresh, Backup);

        // the open handle still holds the old file, not a truncated or rewritten one
        reader.ReadExactly(seen, 1024, seen.Length - 1024);
        Assert.Equal(0, reader.Read(new byte[1], 0, 1));
        Assert.Equal(old, seen);
        Assert.Equal(fresh, File.ReadAllBytes(File1));
        Assert.Equal(old, File.ReadAllBytes(Backup));
    }

    [Fact]
    public void A_reader_on_another_thread_only_ever_sees_the_old_bytes_or_the_new_ones()
    {
        // Different letters and different lengths, so that a mixture or a cut-off file equals
        // neither version.
        var versions = new[] { Filled('a', 512 * 1024), Filled('b', 300 * 1024) };
        SafeFile.Replace(File1, versions[0]);
        int reads = 0, partial = 0;
        using var stop = new CancellationTokenSource();
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                var bytes = File.ReadAllBytes(File1);
                // Counted with Interlocked because the main thread polls it while the loop runs;
                // partial is read only after the task has ended.
                Interlocked.Increment(ref reads);
                if (!bytes.AsSpan().SequenceEqual(versions[0]) && !bytes.AsSpan().SequenceEqual(versions[1])) partial++;
            }
        });
        // at least a few hundred reads overlap the replaces, however the threads are scheduled
        for (int i = 1; i <= 40 || (Volatile.Read(ref reads) < 300 && i < 4000); i++) SafeFile.Replace(File1, versions[i % 2]);
        stop.Cancel();
        // Wait rethrows a failed read, so a moment in which the file does not exist fails the test
        // as well.
        reader.Wait();
        Assert.True(reads >= 300, $"only {reads} reads");
        Assert.Equal(0, partial);
    }

    [Fact]
    public void The_first_write_makes_no_backup_and_a_kill_leaves_a_stale_copy_that_the_next_write_reuses()
    {
        SafeFile.Replace(File1, Bytes("v1"), Backup);
        Assert.False(File.Exists(Backup));

        // The leftover sits at the very name the next backup copy uses, so that copy must
        // overwrite it and not stop at an existing file.
        File.WriteAllText(Backup + ".tmp", "half");   // a kill during the copy
        SafeFile.Replace(File1, Bytes("v2"), Backup);
        Assert.Equal(("v2", "v1"), (Text(File1), Text(Backup)));
        Assert.False(File.Exists(Backup + ".tmp"));
    }

    [Fact]
    public void Files_moved_aside_in_the_same_second_keep_names_of_their_own()
    {
        var kept = new List<string>();
        foreach (var content in new[] { "first", "second", "third" })
        {
            File.WriteAllText(File1, content);
            // MoveAside returns the new path, which is the only way to find the file again. Equal
            // time stamps are told apart by a suffix: none for the first, -2 for the second.
            kept.Add(SafeFile.MoveAside(File1));
        }
        Assert.Equal(3, kept.Distinct().Count());
        Assert.Equal(["first", "second", "third"], kept.Select(File.ReadAllText));
        Assert.EndsWith(".damaged-20261221-100000", kept[0]);
        Assert.EndsWith(".damaged-20261221-100000-2", kept[1]);
    }

    /// <summary>
    /// The limit itself is allowed: 10 bytes against 10 pass, 11 are refused. The last case sets
    /// 1,153,433,600 bytes against 1,048,576.
    /// </summary>
    [Theory]
    [InlineData(10, 10, false)]
    [InlineData(11, 10, true)]
    [InlineData(1100L << 20, 1 << 20, true)]   // sparse: nothing of it is read
    public void A_file_over_the_limit_is_refused_before_it_is_read(long length, long limit, bool refused)
    {
        // SetLength gives the file its size without writing content, and the stream is closed
        // before the read begins.
        using (var fs = new FileStream(File1, FileMode.Create)) fs.SetLength(length);
        if (!refused)
        {
            Assert.Equal(length, SafeFile.ReadAllBytes(File1, limit).Length);
            return;
        }
        var e = Assert.Throws<FileTooLargeException>(() => SafeFile.ReadAllBytes(File1, limit));
        Assert.Equal((length, limit), (e.Length, e.Limit));
        Assert.Contains($"file of {length} bytes is over the limit of {limit} bytes", e.Message);
    }

    [ChmodFact]
    public void In_a_read_only_folder_a_replace_fails_and_leaves_the_file_as_it_was()
    {
        SafeFile.Replace(File1, Bytes("v1"), Backup);
        File.SetUnixFileMode(host.DataFolder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            Assert.ThrowsAny<UnauthorizedAccessException>(() => SafeFile.Replace(File1, Bytes("v2"), Backup));
            Assert.Equal("v1", Text(File1));
            // The kind of exception is left open here; what counts is that the file keeps its name
            // and content.
            Assert.ThrowsAny<Exception>(() => SafeFile.MoveAside(File1));
            Assert.Equal("v1", Text(File1));
        }
        finally
        {
            // Restored even when a check fails, so that the folder can be changed again
            // afterwards.
            File.SetUnixFileMode(host.DataFolder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}
