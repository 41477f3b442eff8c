/*
 * Carries a save from one game to another as text, and checks that a refused text leaves the
 * running game and its folder untouched. GoodText() and TextWith() turn the test archive, plain or
 * changed, into base64. BadRecords lists single bad values with the problem and reason expected;
 * it feeds both the check on its own, which compares the reason, and BadTexts(), whose entries go
 * through a real import.
 */
using System.Formats.Nrbf;
using Beltworks.Engine;

namespace GameTests;

/// <summary>The save as text: export, import on the running game, and refused texts that change nothing.</summary>
[Collection("Clock")]
public sealed class SaveTransferTests : IDisposable
{
    readonly string folder = GameRun.NewFolder("transfer");
    public void Dispose() => GameRun.Delete(folder);

    string ArchivePath => Path.Combine(folder, ArchiveMgr.FileName);

    [Fact]
    public void An_exported_save_imported_elsewhere_brings_the_same_progress_and_keeps_the_old_one()
    {
        string text;
        // The first game is disposed before the second starts, since the managers are reached
        // through static members; only the text passes between them.
        using (var run = new GameRun(folder))
        {
            run.gm.addGold(Gold.Parse("123456789"), false);
            run.gm.createEngineInfo(2);
            run.gm.unlockEngineInfo(2);
            text = SaveTransfer.export();
        }
        Assert.DoesNotContain('\n', text);

        var other = GameRun.NewFolder("transfer-b");
        try
        {
            using var run = new GameRun(other);
            // The second game starts without gold, so the amount found later can only have come
            // from the import.
            Assert.Equal(Gold.Zero, run.gm.gold);
            // Writes an archive first, so that there is one to put aside and its exact bytes are
            // known for the comparison below.
            ArchiveMgr.saveNow();
            var before = File.ReadAllBytes(Path.Combine(other, ArchiveMgr.FileName));
            // Pasted with line breaks, as mail and chat wrap it.
            var wrapped = string.Join("\r\n", text.Chunk(76).Select(c => new string(c)));
            Assert.Equal(ImportProblem.None, SaveTransfer.import(wrapped));
            // The imported game comes up over several frames, and for a while there may be no
            // manager at all, hence the test of hasInst before getInst.
            run.host.StepUntil(() => GameMgr.hasInst && GameMgr.getInst().gold >= Gold.Parse("123456789"), 60);
            run.host.Step(3);
            Assert.Equal(Gold.Parse("123456789"), run.gm.gold);
            Assert.Equal(2, run.gm.getEngineInfo(2)!.state);
            Assert.NotNull(BeltScroll.getInst()!.GetEngine(2));
            var aside = Directory.GetFiles(other, ArchiveMgr.FileName + SaveTransfer.BeforeImportSuffix + "*");
            Assert.Single(aside);
            // The copy put aside must be the replaced archive byte for byte, not one written again
            // from the game's state.
            Assert.Equal(before, File.ReadAllBytes(aside[0]));
            // The archive on disk is the imported one already.
            var saver = new BinarySaver();
            Assert.Equal("123456789", saver.DeserializeObject(Path.Combine(other, ArchiveMgr.FileName))!.gold);
        }
        finally { GameRun.Delete(other); }
    }

    public static IEnumerable<object[]> BadTexts()
    {
        var good = Convert.FromBase64String(GoodText());
        yield return new object[] { "empty", "   ", ImportProblem.Empty };
        yield return new object[] { "not base64", "this is not a save!", ImportProblem.NotSaveText };
        yield return new object[] { "truncated", Convert.ToBase64String(good[..(good.Length / 2)]), ImportProblem.Damaged };
        // The length is unchanged and one byte is inverted, so this case is about altered content
        // where the one above is about a missing end.
        yield return new object[] { "one byte changed", Convert.ToBase64String(Flip(good, good.Length / 3)), ImportProblem.Damaged };
        var random = new byte[400];
        // The fixed seed gives the same bytes on each run. The first byte is then set to 0x7F
        // because a save's stream begins with 0, so the text is valid base64 but can never pass
        // for a save.
        new Random(7).NextBytes(random);
        random[0] = 0x7F;
        yield return new object[] { "random", Convert.ToBase64String(random), ImportProblem.NotSaveText };
        yield return new object[] { "other game", OtherGameText(), ImportProblem.OtherGame };
        yield return new object[] { "level past the table", TextWith(a => a.level = 100000), ImportProblem.BadValues };
        // The reason is dropped here; A_bad_record_is_refused_with_its_reason compares it.
        foreach (var (what, change, problem, _) in BadRecords)
            yield return new object[] { what, TextWith(change), problem };
    }

    /// <summary>
    /// Bad is for a value that can be read but not played, Damaged for one that cannot be read:
    /// needExp "-1" is a number and gives Bad, "12abc" is none and gives Damaged.
    /// </summary>
    const ImportProblem Bad = ImportProblem.BadValues, Damaged = ImportProblem.Damaged;

    /// <summary>Archives holding a value the game cannot play, each with the reason it is refused (the reader's or the value check's).</summary>
    static readonly (string what, Action<Archive> change, ImportProblem problem, string reason)[] BadRecords =
    [
        ("negative gold", a => a.gold = "-5", Bad, "gold \"-5\""),
        ("need-experience not a number", a => a.needExp = "12abc", Damaged, "needExp is not a decimal amount"),
        ("need-experience negative", a => a.needExp = "-1", Bad, "needExp \"-1\""),
        ("login count negative", a => a.loginNum = -3, Bad, "loginNum -3"),
        ("line 99", a => a.engineDic = new() { [99] = new EngineInfo { id = 99 } }, Bad, "line record 99"),
        // a value the game cannot play, not a damaged file: the start drops that line alone and keeps the others
        ("line under another id", a => a.engineDic![2].id = 3, Bad, "line record 2"),
        ("earning level 0", a => a.engineDic![2].earnLv = 0, Bad, "line 2 track levels 0/5/1"),
        ("productivity level 101", a => a.engineDic![2].productivityLv = 101, Bad, "line 2 track levels 5/101/1"),
        ("belt level 101", a => a.engineDic![2].beltLv = 101, Bad, "line 2 track levels 5/5/101"),
        ("belt level -1", a => a.engineDic![2].beltLv = -1, Bad, "line 2 track levels 5/5/-1"),
        ("line state 1", a => a.engineDic![2].state = 1, Bad, "line 2 state 1"),
        ("line state 3", a => a.engineDic![2].state = 3, Bad, "line 2 state 3"),
        ("bonus of unknown kind", a => a.buffLst = [new EventBuffInfo { type = (gameEventType)42, times = 10, totalTime = 10 }], Bad, "a bonus record of kind 42"),
        ("bonus with negative time left", a => a.buffLst = [new EventBuffInfo { type = gameEventType.mysteriousGift, times = -5, totalTime = 60 }], Bad, "bonus mysteriousGift with -5 s of 60 s"),
        ("bonus with negative length", a => a.buffLst = [new EventBuffInfo { type = gameEventType.mysteriousGift, times = 5, totalTime = -60 }], Bad, "bonus mysteriousGift with 5 s of -60 s"),
    ];

    /// <summary>
    /// Only the names become test data, as the change is a delegate that a test runner cannot write
    /// out. The test finds the record again by name with Single, which throws on a duplicate, so
    /// names must be unique.
    /// </summary>
    public static TheoryData<string> BadRecordNames() => new(BadRecords.Select(r => r.what));

    [Theory]
    [MemberData(nameof(BadRecordNames))]
    public void A_bad_record_is_refused_with_its_reason(string what)
    {
        var (_, change, problem, reason) = BadRecords.Single(r => r.what == what);
        // The unchanged archive must pass with an empty detail, so the refusal that follows is due
        // to the one change alone.
        Assert.Equal(ImportProblem.None, SaveTransfer.check(TextWith(_ => { }), out _, out _, out var none));
        Assert.Equal("", none);
        Assert.Equal(problem, SaveTransfer.check(TextWith(change), out _, out _, out var detail));
        Assert.Equal(reason, detail);
    }

    /// <summary>
    /// Both ends of the range are taken; the values just outside, 0 and 101, are among the bad
    /// records.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(100, 100, 100)]
    public void Track_levels_from_1_to_100_are_taken(int earn, int productivity, int belt)
    {
        var text = TextWith(a => (a.engineDic![2].earnLv, a.engineDic[2].productivityLv, a.engineDic[2].beltLv) = (earn, productivity, belt));
        Assert.Equal(ImportProblem.None, SaveTransfer.check(text, out var archive, out _, out _));
        Assert.Equal(belt, archive!.engineDic![2].beltLv);
    }

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_bad_text_is_refused_and_the_archive_is_unchanged(string what, string text, ImportProblem expected)
    {
        using var run = new GameRun(folder);
        run.gm.addGold(777, false);
        ArchiveMgr.saveNow();
        var before = File.ReadAllBytes(ArchivePath);
        // The list of files is compared as well as the archive's bytes, because a refused import
        // must not leave a copy put aside either.
        var files = Directory.GetFiles(folder).Order().ToArray();
        var gm = run.gm;

        Assert.True(expected == SaveTransfer.import(text), what);
        // Three frames give a restart begun by mistake time to show; the manager must then still
        // be the same object, with its gold.
        run.host.Step(3);
        Assert.Same(gm, GameMgr.getInst());
        Assert.Equal(777, gm.gold);
        Assert.Equal(before, File.ReadAllBytes(ArchivePath));
        Assert.Equal(files, Directory.GetFiles(folder).Order().ToArray());
    }

    static string GoodText() => Convert.ToBase64String(NrbfArchiveWriter.ToBytes(ArchiveMgr.CreateTestArchive()));

    static string TextWith(Action<Archive> change)
    {
        var a = ArchiveMgr.CreateTestArchive();
        change(a);
        return Convert.ToBase64String(NrbfArchiveWriter.ToBytes(a));
    }

    static byte[] Flip(byte[] data, int at)
    {
        // Works on a copy, because the caller goes on using the same array for its other cases.
        // XOR with 0xFF inverts all eight bits, so the byte is sure to differ: 0x01 becomes 0xFE.
        var copy = (byte[])data.Clone();
        copy[at] ^= 0xFF;
        return copy;
    }

    /// <summary>A well-formed stream of another program: the same writer, a root class of another name.</summary>
    static string OtherGameText()
    {
        var bytes = NrbfArchiveWriter.ToBytes(ArchiveMgr.CreateTestArchive());
        // The stream stores a string with its length in front, here 7. Searching with that byte
        // avoids a hit inside a longer name, and "Profile" also has seven letters, so nothing
        // after it shifts.
        var name = System.Text.Encoding.UTF8.GetBytes("\u0007Archive");
        int at = bytes.AsSpan().IndexOf(name);
        Assert.True(at > 0, "the archive's class name was not found in the stream");
        var copy = (byte[])bytes.Clone();
        System.Text.Encoding.UTF8.GetBytes("\u0007Profile").CopyTo(copy, at);
        // Decoding the changed stream proves that it is still well formed and that only the root's
        // name differs, so a refusal cannot be put down to damage.
        var root = NrbfDecoder.Decode(new MemoryStream(copy));
        Assert.NotEqual("Archive", root.TypeName.Name);
        return Convert.ToBase64String(copy);
    }
}
