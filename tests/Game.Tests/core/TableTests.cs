/*
 * Checks three helpers that turn game data into usable values: the cell readers of GameDataUtils,
 * the table parsers of TableFile and the sprite group cache PPTextureManage. The cell readers are
 * lenient and give a zero, false or empty value for a cell they cannot read, while the table
 * parsers are strict and throw a TableFileException carrying the line number. The parser tests
 * feed text straight in, with a file name that serves the error message. The cache tests put their
 * own groupLoader in place, or install the game's groups, and then watch when a group is loaded.
 */
using System.Numerics;

namespace GameTests;

public class CellReaderTests
{
    /// <summary>
    /// A bad cell does not throw: 12.5 is not cut to 12, and 99999999999, past the int limit of
    /// 2147483647, does not wrap. A caller therefore cannot tell a real 0 from an unreadable cell.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("-7", -7)]
    [InlineData("12.5", 0)]
    [InlineData("99999999999", 0)]
    [InlineData("", 0)]
    [InlineData("abc", 0)]
    [InlineData(null, 0)]
    public void ReadInt_gives_zero_for_anything_but_a_whole_32_bit_number(string? cell, int expected) =>
        Assert.Equal(expected, GameDataUtils.ReadInt(cell));

    [Theory]
    [InlineData("1", true)]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("0", false)]
    [InlineData("yes", false)]
    [InlineData(null, false)]
    public void ReadBool_accepts_only_1_and_lower_case_true(string? cell, bool expected) =>
        Assert.Equal(expected, GameDataUtils.ReadBool(cell));

    /// <summary>
    /// With no dash both parts are 0, so "7" does not become x = 7. "1-2-3" splits into "1" and
    /// "2-3", and the second piece is no number, so y is 0.
    /// </summary>
    [Theory]
    [InlineData("3.5-2", 3.5f, 2f)]
    [InlineData("7", 0f, 0f)]
    [InlineData(null, 0f, 0f)]
    [InlineData("1-2-3", 1f, 0f)]
    public void ReadVector2_splits_at_the_first_dash(string? cell, float x, float y) =>
        Assert.Equal(new Vector2(x, y), GameDataUtils.ReadVector2(cell));

    [Fact]
    public void Lists_drop_empty_pieces()
    {
        Assert.Equal(new[] { "a", "b" }, GameDataUtils.ReadStringList("a||b|"));
        // An unreadable piece stays in the list as 0, unlike an empty one, so the pieces after it
        // keep their places.
        Assert.Equal(new[] { 1, 0, 3 }, GameDataUtils.ReadIntList("1|x|3"));
        // The two separators give one flat list, not a list of lists.
        Assert.Equal(new[] { 4, 5, 6 }, GameDataUtils.ReadIntListY("4,5;6", ',', ';'));
        Assert.Equal(new[] { 1.5f, 2f }, GameDataUtils.ReadFloatList("1.5||2"));
        Assert.Equal(new[] { new Vector2(1, 2), new Vector2(3.5f, 4) }, GameDataUtils.ReadVector2List("1-2||3.5-4"));
        // Assert.Empty fails on null, so a null cell must give a real, empty list.
        Assert.Empty(GameDataUtils.ReadIntList(null));
        Assert.Equal(0f, GameDataUtils.ReadFloat("x"));
    }
}

public class TableFileTests
{
    static string Lang(params string[] rows) =>
        "Id\tL0\tL1\tL2\tL3\tL4\tL5\tL6\tL7\tL8\tL9\n" + string.Join("\n", rows) + "\n";

    /// <summary>
    /// Cell i reads prefix followed by i, so a test can tell which column it got: "first9" is the
    /// last one.
    /// </summary>
    static string LangRow(int id, string prefix) =>
        id + "\t" + string.Join("\t", Enumerable.Range(0, 10).Select(i => prefix + i));

    [Fact]
    public void Text_table_lookup_takes_the_first_row_with_an_id_and_turns_backslash_n_into_a_line_break()
    {
        // The verbatim string puts a backslash and an n in the cell; a real line break there would
        // have ended the row.
        var table = TableFile.ParseLanguage(Lang(LangRow(5, "first"), LangRow(5, "second"), LangRow(6, @"two\nlines")), "language.assetbundle");
        // The second row with id 5 stays in the list, though the lookup by id does not reach it.
        Assert.Equal(3, table.languageAllData.Count);
        Assert.Equal("first9", table.getConfigByID(5)!.languageLst[9]);
        Assert.Equal("two\nlines3", table.getConfigByID(6)!.languageLst[3]);
        Assert.Null(table.getConfigByID(7));
    }

    [Fact]
    public void Level_and_unit_tables_read_their_cells_by_position()
    {
        // The rows end in CR LF and come with level 2 first, so the lookup must go by the level
        // cell and not by the row's position.
        var levels = TableFile.ParseLevel("level\texp\texpUnit\tunlockBeltID\r\n2\t15\t2\t0\r\n1\t300\t0\t2\r\n", "lvupExp.assetbundle");
        Assert.Equal(2, levels.allData.Count);
        var row = levels.getConfigByLv(2)!;
        Assert.Equal((15, 2, 0), (row.exp, row.expUnit, row.unlockBeltID));
        Assert.Equal(2, levels.getConfigByLv(1)!.unlockBeltID);
        Assert.Null(levels.getConfigByLv(3));

        var units = TableFile.ParseUnit("label\tunit\none\t\nthousand\tK\n", "Unit.assetbundle");
        Assert.Equal(new[] { "", "K" }, units.unitAllData);
        Assert.Equal("K", units.getConfigByIndex(1));
        // An index outside the list gives an empty unit on either side, not an exception.
        Assert.Equal("", units.getConfigByIndex(2));
        Assert.Equal("", units.getConfigByIndex(-1));
    }

    [Theory]
    [InlineData("", 0, "empty")]
    [InlineData("level\texp\texpUnit\tunlockBeltID\n", 0, "no rows")]
    [InlineData("level\texp\texpUnit\n1\t10\t0\n", 1, "header")]
    [InlineData("level\texp\texpUnit\tunlockBeltID\n1\t10\t0\n", 2, "3 cells")]
    [InlineData("level\texp\texpUnit\tunlockBeltID\n1\t10\t0\t0\n2\tten\t0\t0\n", 3, "exp \"ten\"")]
    [InlineData("level\texp\texpUnit\tunlockBeltID\n1\t12.5\t0\t0\n", 2, "not a whole number")]
    [InlineData("level\texp\texpUnit\tunlockBeltID\n1\t0\t0\t0\n", 2, "exp must be above 0")]
    [InlineData("level\texp\texpUnit\tunlockBeltID\n1\t10\t0\t0\n3\t10\t0\t0\n", 3, "outside 1..2")]
    [InlineData("level\texp\texpUnit\tunlockBeltID\n1\t10\t0\t0\n1\t10\t0\t0\n", 3, "second row")]
    [InlineData("level\texp\texpUnit\tunlockBeltID\n1\t10\t0\t41\n", 2, "above 40")]
    [InlineData("level\texp\texpUnit\tunlockBeltID\n1\t10\t300\t0\n", 2, "expUnit must be")]
    public void A_malformed_level_table_names_the_line_and_the_problem(string text, int line, string problem)
    {
        var e = Assert.Throws<TableFileException>(() => TableFile.ParseLevel(text, "lvupExp.assetbundle"));
        Assert.Equal(line, e.Line);
        Assert.Contains("lvupExp.assetbundle", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Malformed_text_and_unit_tables_and_a_missing_file_are_rejected()
    {
        // This row has its full eleven cells, so the id "x" is the fault; the next one has a good
        // id and too few cells.
        Assert.Equal(2, Assert.Throws<TableFileException>(() => TableFile.ParseLanguage(Lang("x\ta\tb\tc\td\te\tf\tg\th\ti\tj"), "language.assetbundle")).Line);
        Assert.Equal(2, Assert.Throws<TableFileException>(() => TableFile.ParseLanguage(Lang("1\ta"), "language.assetbundle")).Line);
        Assert.Equal(1, Assert.Throws<TableFileException>(() => TableFile.ParseLanguage("Key\ta\n", "language.assetbundle")).Line);
        Assert.Equal(3, Assert.Throws<TableFileException>(() => TableFile.ParseUnit("label\tunit\na\t\nb\n", "Unit.assetbundle")).Line);
        // The new Guid makes the folder name one that does not exist.
        var missing = Assert.Throws<TableFileException>(() => TableFile.LoadUnit(Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), "Unit.assetbundle")));
        Assert.Contains("Unit.assetbundle: file not found", missing.Message);
    }
}

public class SpriteGroupCacheTests
{
    [Fact]
    public void A_group_is_loaded_once_and_its_sprites_are_found_by_name()
    {
        var cache = new PPTextureManage();
        var a = new object();
        var loads = new List<string>();
        cache.groupLoader = path =>
        {
            loads.Add(path);
            // Two sprites share the name "a", and the first must win the lookup below.
            return new[] { KeyValuePair.Create("a", a), KeyValuePair.Create("a", new object()) };
        };
        cache.LoadAtlasSprite("TexturesOnLoad/UITextureGroups");
        cache.LoadAtlasSprite("TexturesOnLoad/UITextureGroups");
        Assert.Same(a, cache.LoadAtlasSprite("TexturesOnLoad/UITextureGroups", "a"));
        Assert.Null(cache.LoadAtlasSprite("TexturesOnLoad/UITextureGroups", "b"));
        // Four calls made one load, including the search for a name the group lacks.
        Assert.Equal(new[] { "TexturesOnLoad/UITextureGroups" }, loads);

        // A group not loaded beforehand is loaded by the lookup itself, which brings the count to
        // 2.
        Assert.Same(a, cache.LoadAtlasSprite("emojiTexGroup", "a"));
        Assert.Equal(2, cache.loadCount);
    }

    [Fact]
    public void After_the_loading_scene_set_its_groups_the_celebrations_products_still_load()
    {
        using var host = new Beltworks.Engine.HeadlessHost();
        var cache = new PPTextureManage();
        LoadingLayout.InstallSpriteGroups(cache);
        PanelLayout.Register();
        var product = cache.LoadAtlasSprite<Beltworks.Engine.Sprite>(OpenNewBeltEffectUI.SpriteGroup, "emoji3_2");
        // The null-conditional makes a missing sprite show as a failed comparison.
        Assert.Equal("emoji3_2", product?.Name);
    }

    [Fact]
    public void A_group_asked_for_before_it_exists_is_found_once_it_does()
    {
        var cache = new PPTextureManage();
        var sprite = new object();
        bool registered = false;
        // The lambda reads the captured flag at call time, so setting it later changes what the
        // loader returns. An empty result must not be remembered, or the second lookup would still
        // give null.
        cache.groupLoader = _ => registered ? new[] { KeyValuePair.Create("emoji3_2", sprite) } : Array.Empty<KeyValuePair<string, object>>();
        Assert.Null(cache.LoadAtlasSprite("emojiTexGroup", "emoji3_2"));
        registered = true;
        Assert.Same(sprite, cache.LoadAtlasSprite("emojiTexGroup", "emoji3_2"));
    }
}
