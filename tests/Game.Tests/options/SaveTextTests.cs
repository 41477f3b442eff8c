/*
 * Checks which spellings of base64 SaveTransfer.check accepts as a save, which it refuses, and
 * that quick repeated imports do not overwrite each other's backups. Good() and Padded() turn the
 * test archive into bytes, and Spellings() rewrites their base64 the way mail, chat or a browser
 * might. The last test imports twice on a running game and looks at the copies left in the folder.
 */
using Beltworks.Engine;

namespace GameTests;

/// <summary>The spellings a pasted save arrives in, and the copies an import keeps aside.</summary>
[Collection("Clock")]
public sealed class SaveTextTests : IDisposable
{
    readonly string folder = GameRun.NewFolder("savetext");
    public void Dispose() => GameRun.Delete(folder);

    static byte[] Good() => NrbfArchiveWriter.ToBytes(ArchiveMgr.CreateTestArchive());

    /// <summary>A save whose byte count leaves padding on its base64, so the "=" can be left off.</summary>
    static byte[] Padded()
    {
        var a = ArchiveMgr.CreateTestArchive();
        for (int extra = 0; ; extra++)
        {
            // The text grows by one character a round until the byte count leaves remainder 1. For
            // example, 3001 bytes fill 1000 groups and leave one byte, which base64 writes as two
            // characters and "==".
            a.dailyBoostDay = new string('1', extra);
            var bytes = NrbfArchiveWriter.ToBytes(a);
            if (bytes.Length % 3 == 1) return bytes; // two "=" at the end
        }
    }

    public static TheoryData<string, string> Spellings()
    {
        string plain = Convert.ToBase64String(Good());
        string padded = Convert.ToBase64String(Padded());
        string urlSafe = Convert.ToBase64String(Good()).Replace('+', '-').Replace('/', '_');
        // Without a + or / the URL-safe text would equal the plain one and its cases would prove
        // nothing.
        Assert.True(urlSafe != plain, "the sample has no + or / to spell another way");
        return new()
        {
            { "a byte-order mark", "\uFEFF" + plain },
            { "no padding", padded.TrimEnd('=') },
            { "one = of two", padded[..^1] },
            { "whitespace around", "\n\t  " + plain + "  \r\n\u00A0" },
            { "URL-safe alphabet", urlSafe },
            { "URL-safe, no padding, a mark, wrapped", "\uFEFF" + string.Join("\n", urlSafe.TrimEnd('=').Chunk(64).Select(c => new string(c))) },
        };
    }

    [Theory]
    [MemberData(nameof(Spellings))]
    public void A_save_in_another_spelling_of_base64_is_accepted(string what, string text)
    {
        using var host = new HeadlessHost(folder);
        Assert.True(ImportProblem.None == SaveTransfer.check(text, out var archive, out _, out var detail), $"{what}: {detail}");
        Assert.Equal(180, archive!.level);
    }

    /// <summary>
    /// The second text has 33 characters: eight groups of four and one left over, whose 6 bits
    /// cannot make a byte. The third has 30 before the padding, which calls for two "=", not three.
    /// </summary>
    [Theory]
    [InlineData("a character past the alphabet", "AAEAAAD/////AQAAAAAAAAAMAgAAAE!")]
    [InlineData("a lone character past a whole group", "AAEAAAD/////AQAAAAAAAAAMAgAAAExyz")]
    [InlineData("three =", "AAEAAAD/////AQAAAAAAAAAMAgAAAE===")]
    public void Text_that_is_no_base64_in_any_spelling_is_still_refused(string what, string text)
    {
        using var host = new HeadlessHost(folder);
        Assert.True(ImportProblem.NotSaveText == SaveTransfer.check(text, out _, out _, out _), what);
    }

    [Fact]
    public void Two_imports_within_one_second_keep_both_archives_they_replaced()
    {
        using var run = new GameRun(folder);
        run.gm.addGold(4242, false);
        ArchiveMgr.saveNow();
        var first = File.ReadAllBytes(Path.Combine(folder, ArchiveMgr.FileName));
        var text = Convert.ToBase64String(Good());
        Assert.Equal(ImportProblem.None, SaveTransfer.import(text));
        // The import replaces the running game, so this waits until a manager exists again and has
        // the imported level.
        run.host.StepUntil(() => GameMgr.hasInst && GameMgr.getInst().level == 180, 60);
        Assert.Equal(ImportProblem.None, SaveTransfer.import(text)); // the clock is pinned: the same second
        // Sorting puts the plain name before the same name with "-2", so kept[0] is the archive
        // with 4242 gold and kept[1] the first import, at level 180.
        var kept = Directory.GetFiles(folder, ArchiveMgr.FileName + SaveTransfer.BeforeImportSuffix + "*").Order().ToArray();
        Assert.Equal(2, kept.Length);
        Assert.EndsWith("-2", kept[1]);
        Assert.Equal(first, File.ReadAllBytes(kept[0]));
        Assert.Equal(180, new BinarySaver().DeserializeObject(kept[1])!.level);
    }
}
