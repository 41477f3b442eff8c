/*
 * Feeds cut, altered and foreign byte streams to NrbfArchiveReader and checks the status that
 * comes back. The usual path is to serialize a sample with NrbfArchiveWriter, change some bytes
 * through Replace, Patch or a direct write, and hand the result to Read. Damaged stands for a
 * stream or member that cannot be read, NotArchive for a readable stream with another root, while
 * inconsistent values in a sound stream still read as Ok and are left to ArchiveCheck. The search
 * patterns depend on the record layout and on the sample's values, so changing either can move
 * them. One test goes through BinarySaver to check the log.
 */
using System.IO;
using System.Text;
using Beltworks.Engine;

namespace GameTests;

/// <summary>Damaged save files are reported, never thrown.</summary>
public class ArchiveDamageTests
{
    /// <summary>
    /// Drops the archive and the problem text, for tests that need only the status. An exception
    /// from the reader would fail the test, which is how "never thrown" is checked.
    /// </summary>
    static ArchiveReadStatus Read(byte[] data) => NrbfArchiveReader.Read(data, out _, out _);

    [Fact]
    public void A_real_archive_cut_at_any_length_is_damaged()
    {
        var whole = NrbfArchiveWriter.ToBytes(ArchiveSamples.Played());
        // Runs from the empty array up to one byte short of the whole, so even a stream that lacks
        // just its last byte must be refused.
        for (int n = 0; n < whole.Length; n++)
            Assert.Equal(ArchiveReadStatus.Damaged, Read(whole[..n]));
    }

    [Fact]
    public void Every_single_bit_flip_of_a_real_archive_reads_or_is_reported()
    {
        // Uses a stored file instead of fresh writer output, so these bytes don't change when the
        // writer does.
        var whole = ArchiveSamples.Fixture("archive_played.bin");
        for (int i = 0; i < whole.Length; i++)
            for (int bit = 0; bit < 8; bit++)
            {
                var copy = (byte[])whole.Clone();
                copy[i] ^= (byte)(1 << bit);
                var status = NrbfArchiveReader.Read(copy, out var archive, out var problem);
                // A flip inside a value can still give a valid archive, so both outcomes are
                // allowed. What must hold is the pairing: Ok comes with an archive, anything else
                // with null and a non-empty reason.
                Assert.True(status == ArchiveReadStatus.Ok ? archive != null : archive == null && problem.Length > 0);
            }
    }

    [Fact]
    public void Random_bytes_are_damaged()
    {
        // The fixed seed repeats the same 2000 inputs on each run, so a failure can be reproduced.
        // Lengths go from 0 to 599.
        var rng = new Random(1234);
        for (int round = 0; round < 2000; round++)
        {
            var data = new byte[rng.Next(0, 600)];
            rng.NextBytes(data);
            // The stream header is 17 bytes, one record type and four Int32 values. Even rounds
            // that are long enough get a real one, so the random bytes behind it are met as
            // records instead of failing at the header.
            if (round % 2 == 0 && data.Length >= 17) NrbfArchiveWriter.ToBytes(ArchiveSamples.New()).AsSpan(0, 17).CopyTo(data);
            Assert.NotEqual(ArchiveReadStatus.Ok, Read(data));
        }
    }

    [Fact]
    public void Bytes_after_the_end_of_the_stream_make_it_damaged()
    {
        var whole = NrbfArchiveWriter.ToBytes(ArchiveSamples.Played());
        Assert.Equal(ArchiveReadStatus.Damaged, Read([.. whole, 0]));
    }

    [Fact]
    public void A_stream_whose_root_is_not_an_archive_is_told_apart()
    {
        // Same layout, another root class name ("Settings" is as long as "Archive" plus one, so rewrite the prefix too).
        var bytes = NrbfArchiveWriter.ToBytes(ArchiveSamples.Played());
        var renamed = Replace(bytes, "\u0007Archive", "\u0007Options");
        Assert.Equal(ArchiveReadStatus.NotArchive, Read(renamed));

        // A stream holding a lone string.
        var lone = new MemoryStream();
        var w = new BinaryWriter(lone);
        // Header record by hand: type 0, root id 1, header id -1, version 1.0. Next comes a string
        // record (type 6) with id 1, which makes the string the root, and then the end record
        // (type 11).
        w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
        w.Write((byte)6); w.Write(1); w.Write("hello");
        w.Write((byte)11);
        Assert.Equal(ArchiveReadStatus.NotArchive, Read(lone.ToArray()));
    }

    [Theory]
    [InlineData("level", -1)]          // a level below 1
    [InlineData("list size", -1)]      // a negative list size
    [InlineData("list size", 99)]      // a list size beyond its slots
    [InlineData("items length", int.MaxValue)]
    [InlineData("items length", -5)]
    [InlineData("pairs length", 1 << 30)]
    [InlineData("member count", int.MaxValue)]
    [InlineData("string length", int.MaxValue)]
    public void Absurd_numbers_in_the_records_make_the_file_damaged(string where, int value)
    {
        var bytes = NrbfArchiveWriter.ToBytes(ArchiveSamples.Played());
        Patch(bytes, where, value);
        Assert.Equal(ArchiveReadStatus.Damaged, Read(bytes));
    }

    /// <summary>
    /// Each pair differs in one character and keeps its length, so the stream stays well formed and
    /// only the lookup of that member by name can fail. Names must therefore match by case too.
    /// </summary>
    [Theory]
    [InlineData("\u0005level", "\u0005leveL")]      // a missing member
    [InlineData("\u0004gold", "\u0004golD")]
    [InlineData("\u0006earnLv", "\u0006earnLV")]    // a line record without one of its members
    [InlineData("\u0007value__", "\u0007value_X")]  // an enum record without its value
    public void Missing_members_make_the_file_damaged(string from, string to)
    {
        var bytes = Replace(NrbfArchiveWriter.ToBytes(ArchiveSamples.Played()), from, to);
        Assert.Equal(ArchiveReadStatus.Damaged, Read(bytes));
    }

    [Fact]
    public void Members_of_the_wrong_type_make_the_file_damaged_and_a_line_under_the_wrong_key_fails_the_checks()
    {
        var a = ArchiveSamples.Played();
        a.gold = "12x4";
        Assert.Equal(ArchiveReadStatus.Damaged, Read(NrbfArchiveWriter.ToBytes(a)));

        // a value, not the file's shape: the archive reads, and its checks drop that line alone
        a = ArchiveSamples.Played();
        // The map key stays 2 while the record says 9. The reader doesn't compare them;
        // firstProblem does, and names the record by its key.
        a.engineDic![2].id = 9;
        Assert.Equal(ArchiveReadStatus.Ok, NrbfArchiveReader.Read(NrbfArchiveWriter.ToBytes(a), out var read, out _));
        Assert.Equal("line record 2", ArchiveCheck.firstProblem(read!, 0));

        // level typed as Int64 instead of Int32: the primitive code after the member types.
        var bytes = NrbfArchiveWriter.ToBytes(ArchiveSamples.Played());
        int names = IndexOf(bytes, Encoding.ASCII.GetBytes("preAutoOpenEvaluateTime")) + "preAutoOpenEvaluateTime".Length;
        // Confirms that the offset really lands on the Int32 code (8) before it becomes Int64 (9).
        // If the members change, this fails here instead of corrupting some other byte.
        Assert.Equal(8, bytes[names + 23]);
        bytes[names + 23] = 9;
        Assert.Equal(ArchiveReadStatus.Damaged, Read(bytes));
    }

    [Fact]
    public void A_map_value_that_points_back_at_the_archive_is_damaged_not_a_hang()
    {
        var bytes = NrbfArchiveWriter.ToBytes(ArchiveSamples.Played());
        // The first pair's value is a reference to the first line record; aim it at the root (id 1).
        int at = IndexOf(bytes, [0x09, 15, 0, 0, 0]);
        Assert.True(at > 0);
        // The id is a little-endian Int32 after the 0x09 record type, so changing its low byte
        // from 15 to 1 is enough to retarget the reference.
        bytes[at + 1] = 1;
        Assert.Equal(ArchiveReadStatus.Damaged, Read(bytes));
    }

    [Fact]
    public void Reading_a_damaged_file_logs_a_reason_and_a_foreign_root_logs_error_archive()
    {
        var dir = Directory.CreateTempSubdirectory("beltworks-archive-").FullName;
        try
        {
            var saver = new BinarySaver();
            var path = Path.Combine(dir, "AAAA");
            File.WriteAllBytes(path, [1, 2, 3]);
            Log.ClearRecent();
            Assert.Null(saver.DeserializeObject(path));
            Assert.True(Log.Contains("archive AAAA is damaged"));

            File.WriteAllBytes(path, Replace(NrbfArchiveWriter.ToBytes(ArchiveSamples.New()), "\u0007Archive", "\u0007Options"));
            Log.ClearRecent();
            Assert.Null(saver.DeserializeObject(path));
            Assert.True(Log.Contains("error archive."));
        }
        finally { Directory.Delete(dir, true); }
    }

    // ---- helpers ----

    internal static int IndexOf(byte[] data, byte[] pattern, int from = 0) => data.AsSpan(from).IndexOf(pattern) is var i and >= 0 ? i + from : -1;

    /// <summary>
    /// Swaps the first match only, in a copy. Equal lengths are required because a longer or
    /// shorter text would shift the records behind it and damage the stream for another reason than
    /// the one under test.
    /// </summary>
    static byte[] Replace(byte[] data, string from, string to)
    {
        var f = Encoding.ASCII.GetBytes(from);
        var t = Encoding.ASCII.GetBytes(to);
        Assert.Equal(f.Length, t.Length);
        int at = IndexOf(data, f);
        Assert.True(at >= 0, $"'{from}' not found");
        var copy = (byte[])data.Clone();
        t.CopyTo(copy, at);
        return copy;
    }

    /// <summary>
    /// Overwrites one number in place at a spot found by its surrounding bytes. The array is
    /// changed directly, so callers pass bytes of their own.
    /// </summary>
    static void Patch(byte[] bytes, string where, int value)
    {
        int at;
        switch (where)
        {
            case "level":
                at = IndexOf(bytes, Encoding.ASCII.GetBytes("PublicKeyToken=null]]")); // end of the archive's member types
                // Searches on from the type names for the Int32 pair 2 and 14, and skips the 2 so
                // that the level, 14, is overwritten.
                at = IndexOf(bytes, [0x02, 0, 0, 0, 14, 0, 0, 0], at) + 4;
                break;
            case "list size":
                // Behind the type name come a library id (4 bytes), two primitive type codes (2)
                // and the reference to the items array (5); the list size follows.
                at = IndexOf(bytes, Encoding.ASCII.GetBytes("EventBuffInfo[]")) + "EventBuffInfo[]".Length + 4 + 2 + 5;
                break;
            case "items length":
                // The pattern is an array record's head: type 7, id 13, single-dimension kind 0,
                // rank 1. That is 1 + 4 + 1 + 4 = 10 bytes, and the length comes next.
                at = IndexOf(bytes, [0x07, 13, 0, 0, 0, 0, 1, 0, 0, 0]) + 10;
                break;
            case "pairs length":
                at = IndexOf(bytes, [0x07, 12, 0, 0, 0, 0, 1, 0, 0, 0]) + 10;
                break;
            case "member count":
                at = IndexOf(bytes, Encoding.ASCII.GetBytes("\u0007Archive")) + 8;
                break;
            case "string length":
                // Replace the 1-byte length of the gold text by a 5-byte 7-bit length; keep the array size by
                // overwriting the first digits.
                at = IndexOf(bytes, Encoding.ASCII.GetBytes("98765432109876543210987654321")) - 1;
                // Four 0xFF bytes carry 28 one bits and 0x07 adds three, giving 2147483647. The
                // plain Int32 write below is skipped because its bytes FF FF FF 7F would decode to
                // 268435455 instead.
                bytes[at] = 0xFF; bytes[at + 1] = 0xFF; bytes[at + 2] = 0xFF; bytes[at + 3] = 0xFF; bytes[at + 4] = 0x07;
                return;
            default: throw new ArgumentException(where);
        }
        // A missed search gives -1, which leaves 9 for the array lengths and 7 for the member
        // count, so the test stops here instead of patching the header.
        Assert.True(at > 10, where);
        BitConverter.GetBytes(value).CopyTo(bytes, at);
    }
}
