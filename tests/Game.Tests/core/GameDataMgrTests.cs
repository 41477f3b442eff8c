/*
 * Checks table loading in two ways. GameDataMgrTests runs the whole start: its constructor fills a
 * temporary assets folder with the shipped level and unit tables and a small hand-written language
 * table, points AppPaths.AssetsFolder at it and registers the scenes "main" and "game". Each test
 * may then damage a table or the preferences, and only afterwards calls Start, which loads "main"
 * and steps the host until the outcome can be read. Dispose puts the shared assets path back.
 * ShippedLevelTableTests needs no scene: it reads the shipped files through TableFile and checks
 * the rules that levelling relies on.
 */
using System.IO;
using System.Linq;
using Beltworks.Engine;

namespace GameTests;

/// <summary>The data manager on the headless host: loading the tables, then the scene "game" or the error screen.</summary>
[Collection("Clock")]
public class GameDataMgrTests : IDisposable
{
    readonly HeadlessHost host = new();
    /// <summary>
    /// The random suffix gives each test its own folder, so a table broken by one test cannot reach
    /// another.
    /// </summary>
    readonly string assets = Path.Combine(Path.GetTempPath(), "beltworks-tables-" + Guid.NewGuid().ToString("N")[..10]);
    /// <summary>
    /// Read by the field initializer, before the constructor redirects the static path; it serves
    /// both as the source of the shipped tables and as the value Dispose restores.
    /// </summary>
    readonly string previousAssets = AppPaths.AssetsFolder;
    string Tables => Path.Combine(assets, "Android");

    public GameDataMgrTests()
    {
        Directory.CreateDirectory(Tables);
        var shipped = Path.Combine(previousAssets, "Android");
        File.Copy(Path.Combine(shipped, "lvupExp.assetbundle"), Path.Combine(Tables, "lvupExp.assetbundle"));
        File.Copy(Path.Combine(shipped, "Unit.assetbundle"), Path.Combine(Tables, "Unit.assetbundle"));
        // One header and two rows, both with id 1. The tests expect "Level n", so the first row
        // with an id must win over the "shadowed" one, and id 2 is left out on purpose as the
        // missing text.
        File.WriteAllText(Path.Combine(Tables, "language.assetbundle"),
            "Id\t" + string.Join("\t", Enumerable.Range(0, 10).Select(i => "lang" + i)) + "\n" +
            "1\t" + string.Join("\t", Enumerable.Range(0, 10).Select(i => "Level " + i)) + "\n" +
            "1\t" + string.Join("\t", Enumerable.Range(0, 10).Select(i => "shadowed " + i)) + "\n");
        AppPaths.AssetsFolder = assets;
        SceneManager.Register("main", () =>
        {
            new GameObject("ArchiveMgr").AddComponent<ArchiveMgr>();
            MainScene.CreateTableLoader();
        });
        // The scene "game" holds just a GameMgr here, so GameObject.Find("GameMgr") tells whether
        // loading got as far as the game.
        SceneManager.Register("game", () => new GameObject("GameMgr").AddComponent<GameMgr>());
    }

    public void Dispose()
    {
        // The host goes first, while the redirected path still holds. A folder that cannot be
        // deleted because of an IOException is left behind rather than failing the test.
        host.Dispose();
        AppPaths.AssetsFolder = previousAssets;
        try { Directory.Delete(assets, true); } catch (IOException) { }
    }

    GameDataMgr Start()
    {
        SceneManager.LoadScene("main");
        // Loading goes on over frames, so the host must step before the manager's result is read.
        host.Step(5);
        return GameDataMgr.getInst()!;
    }

    [Fact]
    public void The_tables_load_in_order_then_the_game_builds_from_them_in_the_fallback_language_column_1()
    {
        var data = Start();
        Assert.Null(GameDataMgr.getInst()!.loadError);
        Assert.Equal("game", SceneManager.ActiveSceneName);
        Assert.Equal(GameDataMgr.DefaultLanguageID, data.languageID);
        Assert.Equal("Level 1", data.getLanguageTxt(1));
        // A missing id gives an empty text, while setLanguageTxt leaves the label as it was; that
        // is why the label is first set to "before".
        Assert.Equal("", data.getLanguageTxt(2));
        var label = new GameObject("label", true).AddComponent<Label>();
        label.Text = "before";
        data.setLanguageTxt(label, 2);
        Assert.Equal("before", label.Text);
        data.setLanguageTxt(label, 1);
        Assert.Equal("Level 1", label.Text);
        var mesh = new GameObject("mesh").AddComponent<TextMesh>();
        data.setLanguageTxt(mesh, 1);
        Assert.Equal("Level 1", mesh.Text);

        var gm = GameMgr.getInst();
        Assert.Equal(data.levelData!.allData.Count, gm.maxLevel);
        Assert.Equal(data.unitData!.unitAllData, gm.unitLst);
        Assert.Equal(2, gm.getEngineInfo(1)!.state);
        // Nothing has been earned on a new game, so the experience still needed is the whole of
        // the level's.
        Assert.Equal(gm.maxExp, gm.needExp);

        // The extra half second keeps the check away from the edge of a second: 120.5 s must count
        // as 120 whole ones.
        host.StepSeconds(120.5f);
        Assert.Equal(120, gm.playTime);
    }

    [Fact]
    public void A_stored_language_choice_picks_its_column()
    {
        // Must be stored before Start, because the manager picks its column while starting.
        Prefs.SetInt("languageID", 3);
        var data = Start();
        Assert.Equal("Level 3", data.getLanguageTxt(1));
        Assert.Same(Font.ForLanguage(3), Font.Current); // labels draw with that column's family

        // Setting the property later switches the current font at once, with no new load of the
        // tables.
        data.languageID = 7;
        Assert.Same(Font.ForLanguage(7), Font.Current);
    }

    [Theory]
    [InlineData("{\"soundOpen\":1,\"soundOpen\":0,\"languageID\":3}")]
    [InlineData(null)]   // a sparse 1.1 GB file
    public void An_unreadable_preferences_file_is_moved_aside_and_the_start_goes_on_with_defaults(string? text)
    {
        var path = Prefs.FilePath;
        // The text repeats the key soundOpen, which makes the whole file unreadable: its
        // languageID of 3 must not be used either. The other case only sets a length, 1100 ×
        // 1,048,576 = 1,153,433,600 bytes, without writing any content.
        if (text != null) File.WriteAllText(path, text);
        else using (var fs = new FileStream(path, FileMode.Create)) fs.SetLength(1100L << 20);
        // Measured before Reload, which moves the file away from this path.
        long length = new FileInfo(path).Length;
        Prefs.Reload();

        var data = Start();
        Assert.Null(GameDataMgr.getInst()!.loadError);
        Assert.Equal("game", SceneManager.ActiveSceneName);
        Assert.Equal(GameDataMgr.DefaultLanguageID, data.languageID);
        var aside = Assert.Single(Directory.GetFiles(host.DataFolder, Prefs.FileName + ".damaged-*"));
        Assert.Equal(length, new FileInfo(aside).Length);
        // The huge file is compared by length alone, which spares reading over a gigabyte into
        // memory.
        if (text != null) Assert.Equal(text, File.ReadAllText(aside));
    }

    [Theory]
    [InlineData("lvupExp.assetbundle", "level\texp\texpUnit\tunlockBeltID\n1\t100\t0\t0\n2\tlots\t0\t2\n", "line 3")]
    [InlineData("Unit.assetbundle", "name\tsuffix\n\t\n", "line 1")]
    [InlineData("language.assetbundle", null, "file not found")]
    [InlineData("lvupExp.assetbundle", "(sparse 5 MB)", "damaged: file of 5242880 bytes is over the limit of 4194304 bytes")]
    public void A_broken_table_shows_its_error_instead_of_the_game_and_saves_nothing(string file, string? text, string where)
    {
        var path = Path.Combine(Tables, file);
        if (text == null) File.Delete(path);
        else if (text == "(sparse 5 MB)") { using var fs = new FileStream(path, FileMode.Create); fs.SetLength(5 << 20); }
        else File.WriteAllText(path, text);

        Start();
        host.Step(5);
        Assert.NotEqual("game", SceneManager.ActiveSceneName);
        Assert.Null(GameObject.Find("GameMgr"));
        Assert.Contains(file, GameDataMgr.getInst()!.loadError);
        Assert.Contains(where, GameDataMgr.getInst()!.loadError);
        Assert.True(Log.Contains("load table failed: table " + file));
        var screen = GameObject.Find(LoadErrorScreen.ObjectName)!.GetComponent<LoadErrorScreen>()!;
        Assert.Equal(GameDataMgr.getInst()!.loadError, screen.message);
        Assert.Equal(file, screen.fileName);
        Assert.Contains(file, screen.Transform.Find("panel/Text")!.GameObject.GetComponent<Label>()!.Text);
        Assert.NotNull(screen.Transform.Find("panel/closeBtn")!.GameObject.GetComponent<Button>());

        // Pausing and quitting after a failed load must leave no file beginning with "AAAA" in the
        // data folder, even though the main scene did create an ArchiveMgr.
        host.Pause();
        host.Quit();
        Assert.Empty(Directory.GetFiles(host.DataFolder, "AAAA*"));
    }
}

public class ShippedLevelTableTests
{
    /// <summary>
    /// Built from the test's own output folder and not from AppPaths.AssetsFolder, which
    /// GameDataMgrTests redirects while it runs; this class is outside the "Clock" collection and
    /// may run beside it.
    /// </summary>
    static string ShippedPath(string file) => Path.Combine(AppContext.BaseDirectory, "assets", "Android", file);

    static LevelData Shipped() => TableFile.LoadLevel(ShippedPath("lvupExp.assetbundle"));

    [Fact]
    public void The_three_shipped_tables_load()
    {
        Assert.NotEmpty(TableFile.LoadLanguage(ShippedPath("language.assetbundle")).languageAllData);
        Assert.NotEmpty(TableFile.LoadUnit(ShippedPath("Unit.assetbundle")).unitAllData);
        Assert.NotEmpty(Shipped().allData);
    }

    [Fact]
    public void Every_line_stands_once_at_rising_levels_line_1_at_level_1_and_line_2_at_level_2()
    {
        var levels = Shipped();
        // Rows must be numbered 1, 2, 3 and so on in file order, without gaps, so the row count is
        // also the highest level.
        Assert.Equal(Enumerable.Range(1, levels.allData.Count), levels.allData.Select(r => r.level));
        Assert.Equal(1, levels.getConfigByLv(1)!.unlockBeltID);
        Assert.Equal(2, levels.getConfigByLv(2)!.unlockBeltID);
        // An unlockBeltID of 0 means the level reveals no line. Sorting by level and comparing
        // with 1 to 40 catches a missing line, a repeated one and two in the wrong order.
        var reveals = levels.allData.Where(r => r.unlockBeltID > 0).OrderBy(r => r.level).Select(r => r.unlockBeltID).ToList();
        Assert.Equal(Enumerable.Range(1, 40), reveals);
        // levels go on after the last line: the player keeps levelling up once everything is open
        Assert.True(levels.allData.Single(r => r.unlockBeltID == 40).level < levels.allData.Count);
    }

    [Fact]
    public void Every_level_bar_moves_in_steps_of_one_percent_or_finer()
    {
        // The bar counts whole units of the row's exp, so a row of 100 moves in steps of 1/100 and
        // a smaller one would jump further.
        foreach (var row in Shipped().allData)
            Assert.True(row.exp >= 100, $"level {row.level}: exp {row.exp}");
    }

    [Fact]
    public void Experience_never_falls_from_one_level_to_the_next()
    {
        var levels = Shipped();
        // Compares getExp and not the exp column, since that number is counted in the row's own
        // unit. The last pair is Count - 1 and Count, so no row past the table is asked for.
        for (int lv = 2; lv < levels.allData.Count; lv++)
            Assert.True(levels.getConfigByLv(lv + 1)!.getExp() >= levels.getConfigByLv(lv)!.getExp(), $"level {lv + 1}");
    }

    [Fact]
    public void Line_7_revealed_ahead_by_a_level_up_gets_its_record_and_the_next_level_as_opening_level()
    {
        // The level before line 7's reveals nothing, so the level-up to it looks one level ahead.
        var levels = Shipped();
        int open7 = levels.allData.Single(r => r.unlockBeltID == 7).level;
        Assert.Equal(0, levels.getConfigByLv(open7 - 1)!.unlockBeltID);
        var archive = GameState.Returning(level: open7 - 2, needExp: "0");
        for (int id = 2; id <= 6; id++) archive.engineDic![id] = new EngineInfo { id = id, state = 2 };
        using var s = new GameState(archive, levels);
        var revealed = new List<(int, int)>();
        s.mgr.connect(new Recorder(revealed));
        Assert.True(s.mgr.upGradeLevel());
        Assert.Equal(new[] { (7, open7) }, revealed);
        Assert.Equal(0, s.mgr.getEngineInfo(7)!.state);
    }

    /// <summary>
    /// Writes each reveal into the test's own list, so a second or unexpected reveal would fail the
    /// comparison; line updates do not matter here.
    /// </summary>
    sealed class Recorder(List<(int, int)> revealed) : ILineColumn
    {
        public void unlockEngine(int id, int openLv) => revealed.Add((id, openLv));
        public void updateEngine(int id, BeltUpType type) { }
    }
}
