/*
 * Checks how Prefs keeps integers and strings in a file across reloads, and what it does when that
 * file, its temporary copy, the disk or the folder lets it down. Each test opens a HeadlessHost
 * first, because the preferences file lies in the host's data folder, and then goes through Prefs
 * or writes straight to Prefs.FilePath. Prefs is static, so Prefs.Reload plays the part of a
 * restart: after it the getters answer from what the file holds, not from values left in memory.
 */
using System.Text;
using Beltworks.Engine;
using Beltworks.TestSupport;

namespace EngineTests;

public class PrefsTests
{
    [Fact]
    public void Values_survive_a_restart_and_deletions_stick()
    {
        using var host = new HeadlessHost();
        Prefs.Reload();
        Assert.False(Prefs.HasKey("languageID"));
        Assert.Equal(7, Prefs.GetInt("languageID", 7));
        Assert.Equal("on", Prefs.GetString("soundOpen", "on"));

        Prefs.SetInt("languageID", 3);
        Prefs.SetString("name", "Ünïcødé \"quoted\"");
        // Set first and then deleted, so the reload shows that the deletion lasts and the old
        // value does not come back from the file.
        Prefs.SetInt("gone", 1);
        Prefs.DeleteKey("gone");
        Prefs.Reload();

        // The default 0 differs from the stored 3, so a lost value cannot pass as a kept one.
        Assert.Equal(3, Prefs.GetInt("languageID", 0));
        Assert.Equal("Ünïcødé \"quoted\"", Prefs.GetString("name"));
        Assert.False(Prefs.HasKey("gone"));
        // A key of the other kind gives the default rather than a converted value.
        Assert.Equal(-1, Prefs.GetInt("name", -1));
        Assert.Equal("x", Prefs.GetString("languageID", "x"));

        Prefs.DeleteAll();
        Prefs.Reload();
        Assert.False(Prefs.HasKey("languageID"));
        Assert.False(Prefs.HasKey("name"));
    }

    [Theory]
    [InlineData("{\"languageID\": 9, \"na")] // cut off half way
    [InlineData("")]                          // created, nothing written yet
    [InlineData("\0\0\0\0\0\0")]              // blocks allocated, data never reached the disk
    public void A_write_interrupted_half_way_leaves_the_old_values(string leftoverTemp)
    {
        using var host = new HeadlessHost();
        Prefs.Reload();
        Prefs.SetInt("languageID", 2);
        Prefs.SetString("soundOpen", "1");
        var before = File.ReadAllBytes(Prefs.FilePath);

        // The crash happened after the temporary file was started and before it replaced the real one.
        File.WriteAllText(Prefs.FilePath + ".tmp", leftoverTemp);
        Prefs.Reload();

        Assert.Equal(2, Prefs.GetInt("languageID"));
        Assert.Equal("1", Prefs.GetString("soundOpen"));
        // Compared byte by byte: the leftover must neither replace the real file nor cause it to
        // be written differently.
        Assert.Equal(before, File.ReadAllBytes(Prefs.FilePath));
        Assert.False(File.Exists(Prefs.FilePath + ".tmp"));

        // And the next save works as usual.
        Prefs.SetInt("languageID", 4);
        Prefs.Reload();
        Assert.Equal(4, Prefs.GetInt("languageID"));
    }

    [Theory]
    [InlineData("{\"languageID\": 3,")]
    [InlineData("[1, 2, 3]")]
    [InlineData("not json at all")]
    [InlineData("\uFFFD\uFFFD\0garbage")]
    public void A_damaged_file_is_logged_moved_aside_and_defaults_apply(string content)
    {
        using var host = new HeadlessHost();
        // Encoding.UTF8 puts a byte order mark before the content, and ReadAllText below strips it
        // again, so the texts compare equal although the file is three bytes longer.
        File.WriteAllText(Prefs.FilePath, content, Encoding.UTF8);
        // Cleared just before the reload, so the message found below can only come from reading
        // this file.
        Log.ClearRecent();
        Prefs.Reload();

        Assert.Equal(5, Prefs.GetInt("languageID", 5));
        Assert.True(Log.Contains("prefs: damaged file"));
        Assert.False(File.Exists(Prefs.FilePath));
        // Exactly one file may carry the damaged name, and its text must be what was written, so a
        // user's data can still be recovered by hand.
        var aside = Assert.Single(Directory.GetFiles(host.DataFolder, Prefs.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside, Encoding.UTF8));

        Prefs.SetInt("languageID", 1);
        Prefs.Reload();
        Assert.Equal(1, Prefs.GetInt("languageID", 5));
    }

    [Fact]
    public void Values_of_unsupported_kinds_are_skipped_and_the_rest_kept()
    {
        using var host = new HeadlessHost();
        // An object, a fraction and a number above int's 2147483647 sit among the good values. Key
        // c follows the object b, so skipping b must not end the reading.
        File.WriteAllText(Prefs.FilePath, "{\"a\": 1, \"b\": {\"x\": 1}, \"c\": \"t\", \"d\": 1.5, \"e\": 99999999999}");
        Prefs.Reload();
        Assert.Equal(1, Prefs.GetInt("a"));
        Assert.Equal("t", Prefs.GetString("c"));
        Assert.False(Prefs.HasKey("b"));
        Assert.Equal(-1, Prefs.GetInt("d", -1));
        Assert.Equal(-1, Prefs.GetInt("e", -1));
    }

    /// <summary>Writes an unreadable preferences file of the given kind; returns its length.</summary>
    static long WriteUnreadable(string kind, int round)
    {
        // The round makes the two files of one kind differ, so the caller can tell them apart
        // after both were moved aside. A new kind needs its own case here, as nothing is written
        // for an unknown one.
        switch (kind)
        {
            case "duplicate key":
                // Round 0 gives {"soundOpen":1,"soundOpen":0}; both rounds have the same length
                // and differ in the last digit.
                File.WriteAllText(Prefs.FilePath, $"{{\"soundOpen\":1,\"soundOpen\":{round}}}");
                break;
            case "over the size limit":
                // Sparse: as large as the size says, nothing written.
                using (var fs = new FileStream(Prefs.FilePath, FileMode.Create)) fs.SetLength((1100L << 20) + round);
                break;
        }
        return new FileInfo(Prefs.FilePath).Length;
    }

    [Theory]
    [InlineData("duplicate key", "Duplicate property 'soundOpen'")]
    [InlineData("over the size limit", "over the limit of 1048576 bytes")]
    public void An_unreadable_file_is_moved_aside_as_it_is_and_defaults_apply(string kind, string reason)
    {
        using var host = new HeadlessHost();
        // Length and head are both needed: the duplicate-key files differ only in their bytes, the
        // oversized ones only in their length (1153433600 and 1153433601).
        var kept = new List<(long Length, byte[] Head)>();
        // Twice within the same second: the second file must not take the first one's name.
        for (int round = 0; round < 2; round++)
        {
            long length = WriteUnreadable(kind, round);
            kept.Add((length, ReadHead(Prefs.FilePath)));
            Log.ClearRecent();
            Prefs.Reload();

            Assert.Equal(7, Prefs.GetInt("soundOpen", 7));
            Assert.True(Log.Contains("prefs: damaged file"));
            Assert.True(Log.Contains(reason));
            Assert.False(File.Exists(Prefs.FilePath));
            Prefs.SetInt("languageID", round);   // saves a fresh file
            Assert.Equal(round, Prefs.GetInt("languageID"));
        }
        // The comparison goes by position, so the names given to the moved files must sort in the
        // order in which they were moved.
        var aside = Directory.GetFiles(host.DataFolder, Prefs.FileName + ".damaged-*").Order().ToArray();
        Assert.Equal(kept, aside.Select(f => (new FileInfo(f).Length, ReadHead(f))));
    }

    static byte[] ReadHead(string path)
    {
        using var fs = File.OpenRead(path);
        // At most 64 bytes are read, so the file of over a gigabyte is never loaded whole; a
        // shorter file gives a shorter array, which ReadExactly can always fill.
        var head = new byte[Math.Min(fs.Length, 64)];
        fs.ReadExactly(head);
        return head;
    }

    [DevFullFact]
    public void With_a_full_disk_a_save_fails_the_file_stays_and_the_values_live_on_in_memory()
    {
        using var host = new HeadlessHost();
        Prefs.Reload();
        Prefs.SetInt("languageID", 2);
        var before = File.ReadAllBytes(Prefs.FilePath);
        // The temporary file lands on a device that is always full.
        File.CreateSymbolicLink(Prefs.FilePath + ".tmp", "/dev/full");
        Log.ClearRecent();

        // The save opens the temporary path, follows the link and fails there, before the real
        // file is touched. Memory then holds 3 while the file still holds 2.
        Prefs.SetInt("languageID", 3);
        // The system's wording of the failure depends on where the write fails (the write, the flush or
        // the sync), so only the game's own words and the file are checked.
        Assert.True(Log.Contains("prefs: cannot save " + Prefs.FilePath));
        Assert.Equal(3, Prefs.GetInt("languageID"));
        Assert.Equal(before, File.ReadAllBytes(Prefs.FilePath));
        // The link must be gone after the failure, or the save of 4 below would run into the full
        // device again.
        Assert.False(File.Exists(Prefs.FilePath + ".tmp"));

        Prefs.SetInt("languageID", 4);
        Prefs.Reload();
        Assert.Equal(4, Prefs.GetInt("languageID"));
    }

    [ChmodFact]
    public void A_damaged_file_in_a_read_only_folder_stays_as_it_is_and_is_never_saved_over()
    {
        using var host = new HeadlessHost();
        File.WriteAllText(Prefs.FilePath, "{\"soundOpen\":1,\"soundOpen\":0}");
        var before = File.ReadAllBytes(Prefs.FilePath);
        // Without write permission on the folder no entry can be renamed or created in it, so the
        // damaged file cannot be moved aside. The file's own mode is unchanged, so writing into it
        // in place would still be possible and has to be held back by Prefs.
        File.SetUnixFileMode(host.DataFolder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            Prefs.Reload();
            Assert.Equal(7, Prefs.GetInt("soundOpen", 7));
            Prefs.SetInt("soundOpen", 1);
            Assert.Equal(1, Prefs.GetInt("soundOpen"));
            Assert.True(Log.Contains("it stays and is not saved over"));
        }
        finally
        {
            File.SetUnixFileMode(host.DataFolder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        // The folder is writable again but nothing was reloaded, so the refusal to save must hold
        // from the earlier reload and not depend on the folder's present mode.
        Prefs.SetInt("soundOpen", 0);
        Assert.Equal(before, File.ReadAllBytes(Prefs.FilePath));
    }
}
