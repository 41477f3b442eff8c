/*
 * Pins the save format from both sides: the writer must reproduce reference files byte for byte,
 * and the reader must turn them back into the same values. Whole archives are compared through the
 * text of ArchiveSamples.Describe, with separate asserts for null, empty and order. ReadOk is the
 * shared way in for tests that expect a good read, and one test uses the runtime's own NrbfDecoder
 * as an independent judge.
 */
using System.Collections.Generic;
using System.Formats.Nrbf;
using System.IO;
using System.Linq;
using System.Text;

namespace GameTests;

public class ArchiveFormatTests
{
    /// <summary>
    /// Passes the reader's own reason as the assert message, so a failed read says what was wrong.
    /// </summary>
    static Archive ReadOk(byte[] data)
    {
        var status = NrbfArchiveReader.Read(data, out var archive, out var problem);
        Assert.True(status == ArchiveReadStatus.Ok, problem);
        return archive!;
    }

    [Theory]
    [InlineData("archive_new.bin")]
    [InlineData("archive_played.bin")]
    public void Writing_the_reference_values_gives_the_reference_bytes(string file)
    {
        var archive = file == "archive_new.bin" ? ArchiveSamples.New() : ArchiveSamples.Played();
        // The library name is stored in the bytes, so the fixture's name has to be passed for the
        // comparison to hold.
        var ours = NrbfArchiveWriter.ToBytes(archive, ArchiveSamples.FixtureLibrary);
        Assert.Equal(ArchiveSamples.Fixture(file), ours);
    }

    [Fact]
    public void The_fresh_reference_archive_reads_with_every_member()
    {
        var a = ReadOk(ArchiveSamples.Fixture("archive_new.bin"));
        Assert.Equal(ArchiveSamples.Describe(ArchiveSamples.New()), ArchiveSamples.Describe(a));
        Assert.Null(a.engineDic);
        Assert.Null(a.buffLst);
        Assert.Null(a.preLoginDay);
        Assert.Null(a.preAutoOpenEvaluateTime);
        // An empty string must stay apart from the null of preLoginDay above.
        Assert.Equal("", a.dailyBoostDay);
    }

    [Fact]
    public void The_played_reference_archive_reads_with_every_member_in_order()
    {
        var a = ReadOk(ArchiveSamples.Fixture("archive_played.bin"));
        Assert.Equal(ArchiveSamples.Describe(ArchiveSamples.Played()), ArchiveSamples.Describe(a));
        Assert.Equal(639333882000000000L, a.lastOffLineTime);
        Assert.Equal(new[] { 1, 2, 3, 4 }, a.engineDic!.Keys.ToArray());
        Assert.Equal(new[] { gameEventType.ads, gameEventType.productivityAccelerate, gameEventType.mysteriousGift },
            a.buffLst!.Select(b => b.type).ToArray());
    }

    [Fact]
    public void A_late_game_archive_survives_a_round_trip()
    {
        var original = ArchiveSamples.Big();
        original.lvOnlineTime = 12.5f;
        original.engineDic![7].unlockAdsNum = 3;
        original.buffLst![2].isPermanent = true;
        original.preLoginDay = null;
        var back = ReadOk(NrbfArchiveWriter.ToBytes(original));
        Assert.Equal(ArchiveSamples.Describe(original), ArchiveSamples.Describe(back));
    }

    /// <summary>
    /// The counterpart of the fresh archive, whose map and list are null: Assert.Empty also fails
    /// on null, so both forms are shown to survive.
    /// </summary>
    [Fact]
    public void Empty_map_and_list_stay_empty_rather_than_missing()
    {
        var a = ArchiveSamples.New();
        a.engineDic = new Dictionary<int, EngineInfo>();
        a.buffLst = new List<EventBuffInfo>();
        var back = ReadOk(NrbfArchiveWriter.ToBytes(a));
        Assert.Empty(back.engineDic!);
        Assert.Empty(back.buffLst!);
    }

    /// <summary>
    /// A writer and reader that share the same mistake would still pass a round trip; decoding with
    /// the platform's decoder rules that out for the members checked here.
    /// </summary>
    [Fact]
    public void Our_file_decodes_with_the_runtime_decoder_into_the_same_members()
    {
        var a = ArchiveSamples.Played();
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(NrbfArchiveWriter.ToBytes(a)));
        Assert.Equal("Archive", root.TypeName.FullName);
        Assert.Equal(NrbfArchiveWriter.ArchiveMembers, root.MemberNames.ToArray());
        Assert.Equal(14, root.GetInt32("level"));
        Assert.Equal(a.gold, root.GetString("gold"));
        Assert.Equal(a.lastOffLineTime, root.GetInt64("lastOffLineTime"));
        Assert.Equal("20261220", root.GetString("preLoginDay"));

        var map = root.GetClassRecord("engineDic")!;
        Assert.StartsWith("System.Collections.Generic.Dictionary`2", map.TypeName.FullName);
        Assert.Equal(4, map.GetInt32("Version"));
        var pairs = ((SZArrayRecord<SerializationRecord>)map.GetArrayRecord("KeyValuePairs")!).GetArray();
        var first = (ClassRecord)pairs[0]!;
        Assert.Equal(1, first.GetInt32("key"));
        Assert.Equal(37, first.GetClassRecord("value")!.GetInt32("earnLv"));

        var list = root.GetClassRecord("buffLst")!;
        // _size counts the entries in use; the _items array may have more slots than that.
        Assert.Equal(3, list.GetInt32("_size"));
        var items = ((SZArrayRecord<SerializationRecord>)list.GetArrayRecord("_items")!).GetArray();
        var buff = (ClassRecord)items[0]!;
        // The enum is stored as a record of its own with the number in value__; 6 is
        // gameEventType.ads, the first buff of the played sample.
        Assert.Equal(6, buff.GetClassRecord("type")!.GetInt32("value__"));
        Assert.True(buff.GetBoolean("isPermanent"));
    }

    /// <summary>
    /// Reading must not depend on the library name stored in the file, only on what the records
    /// hold.
    /// </summary>
    [Fact]
    public void Records_under_another_library_name_read()
    {
        var a = ArchiveSamples.Big();
        var bytes = NrbfArchiveWriter.ToBytes(a, "SomeOtherStudio.Saves, Version=3.2.1.0, Culture=neutral, PublicKeyToken=0123456789abcdef");
        Assert.Equal(ArchiveSamples.Describe(a), ArchiveSamples.Describe(ReadOk(bytes)));
    }
}
