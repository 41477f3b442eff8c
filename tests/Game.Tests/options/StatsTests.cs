/*
 * Checks the play statistics from two sides: through the StatsKeeper of a game run by GameRun, and
 * through PlayStats loaded from and saved to a path directly. The game tests step the host until
 * counters move, then compare them with the live GameMgr or with the file read back. The file
 * tests put content or an obstacle on disk first and judge the outcome by the loaded values, the
 * files left in the folder and the lines in Log. xUnit builds a new instance for each test case,
 * so the folder is made anew by the field initialiser and removed in Dispose.
 */
using Beltworks.Engine;

namespace GameTests;

/// <summary>The statistics side file: counted from the game's events, kept across a restart, the archive left as it is.</summary>
[Collection("Clock")]
public sealed class StatsTests : IDisposable
{
    readonly string folder = GameRun.NewFolder("stats");
    public void Dispose() => GameRun.Delete(folder);

    string StatsPath => Path.Combine(folder, PlayStats.FileName);

    [Fact]
    public void The_counters_follow_the_game_and_survive_a_restart()
    {
        // Declared outside both runs, so the first run's counters can still be compared once the
        // second game is up.
        PlayStats at;
        // A returning player with three running lines (a new player's line waits for the tutorial).
        using (new HeadlessHost(folder))
        {
            var (levels, _) = FactoryScene.Tables();
            var archive = FactoryScene.PreviewArchive(3, levels);
            archive.loginNum = 1;
            archive.lastOffLineTime = GameDataUtils.getCurTicks();
            new BinarySaver().SerializeObject(archive, Path.Combine(folder, ArchiveMgr.FileName));
        }
        using (var run = new GameRun(folder))
        {
            var gm = run.gm;
            var keeper = StatsKeeper.getInst()!;
            // The limit is in frames: at 60 a second, 60 * 60 gives the lines one minute of play
            // to make a first sale.
            Assert.True(run.host.StepUntil(() => keeper.stats.itemsSold > 0, 60 * 60), $"no sale was counted; line sold {BeltScroll.getInst()!.GetEngine(1)!.sellCount}, gold {gm.gold}, scene {SceneManager.ActiveSceneName} frames {Time.FrameCount}");
            run.host.StepSeconds(20);
            Assert.True(keeper.stats.goldEarned.Sign > 0);
            // The starting gold comes from the same PreviewArchive(3) set-up that was saved above,
            // so the difference is what this run brought in. The comparison has to stand before
            // the level and unlock calls below, which could change the gold.
            var goldBefore = Gold.Parse(FactoryScene.PreviewArchive(3, FactoryScene.Tables().Item1).gold);
            Assert.Equal(gm.gold - goldBefore, keeper.stats.goldEarned.Value); // nothing spent: every credit was counted

            // With no experience required, the level-up succeeds whatever the sales have brought
            // so far.
            gm.needExp = Gold.Zero;
            Assert.True(gm.upGradeLevel());
            gm.createEngineInfo(4);
            gm.unlockEngineInfo(4);
            gm.addBuffNum(gameEventType.virusAccelerate);
            gm.addBuffNum(gameEventType.mysteriousGift);
            // the permanent doubled-sale bonus is the game's, not a boost the player took
            gm.createBuffByAds(300);
            Assert.Equal(1, keeper.stats.levelsGained);
            Assert.Equal(1, keeper.stats.linesUnlocked);
            // Two is one for each addBuffNum call; createBuffByAds adds nothing to the count.
            Assert.Equal(2, keeper.stats.boostsTaken);
            // The floor is the 20 s stepped above, less a small tolerance; the time spent waiting
            // for the first sale only adds to it.
            Assert.True(keeper.stats.playSeconds >= 19.9);
            at = keeper.stats;
        }
        // Looked for after the first run is disposed, so the counters must be on disk by then for
        // the second run to load.
        Assert.True(File.Exists(StatsPath));
        using (var run = new GameRun(folder, start: new DateTime(2026, 12, 21, 11, 0, 0)))
        {
            var s = StatsKeeper.getInst()!.stats;
            // Time, gold and sales may already have grown in the new run, hence at least the old
            // value. The three counts below move only on actions this run does not take, so they
            // must match exactly.
            Assert.True(s.playSeconds >= at.playSeconds);
            Assert.True(s.goldEarned.Value >= at.goldEarned.Value);
            Assert.True(s.itemsSold >= at.itemsSold);
            Assert.Equal(1, s.levelsGained);
            Assert.Equal(1, s.linesUnlocked);
            Assert.Equal(2, s.boostsTaken);
        }
    }

    [Fact]
    public void Every_30_s_of_play_the_writer_thread_writes_the_counters_as_they_were_on_that_frame()
    {
        using var run = new GameRun(folder);
        var keeper = StatsKeeper.getInst()!;
        // Read first, so the wait below ends on a new periodic write and not on an earlier one.
        int before = keeper.periodicSaves;
        // Sales can raise this further before the write, so the file is checked for 4242 or more;
        // boostsTaken is changed only by the test and is checked exactly.
        keeper.stats.itemsSold = 4242;
        keeper.stats.boostsTaken = 7;
        Assert.True(run.host.StepUntil(() => keeper.periodicSaves > before, 60 * 40), "no periodic write in 40 s of play");
        keeper.stats.boostsTaken = 8;   // after the copy: the file has the value of the frame that wrote it
        // The write runs on another thread: loading without this wait could find no file or an
        // unfinished one.
        keeper.waitForWrite();
        var onDisk = PlayStats.Load(StatsPath);
        Assert.True(onDisk.itemsSold >= 4242);
        Assert.Equal(7, onDisk.boostsTaken);
        Assert.False(File.Exists(StatsPath + SafeFile.TempSuffix));
    }

    /// <summary>
    /// Only the first case breaks JSON syntax. The others parse but break a rule of the content: a
    /// negative count, a gold amount that is no number, a repeated key, and an array in place of an
    /// object.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{ \"itemsSold\": -4 }")]
    [InlineData("{ \"goldEarned\": \"12abc\" }")]
    [InlineData("{ \"itemsSold\": 1, \"itemsSold\": 2 }")]
    [InlineData("[1, 2]")]
    public void A_damaged_file_is_moved_aside_and_counting_starts_again(string content)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(StatsPath, content);
        using var host = new HeadlessHost(folder);
        // Cleared after the host has started and right before the load, so the message found below
        // comes from Load.
        Log.ClearRecent();
        var s = PlayStats.Load(StatsPath);
        Assert.Equal(0, s.itemsSold);
        Assert.True(Log.Contains("statistics: damaged file"));
        Assert.Single(Directory.GetFiles(folder, PlayStats.FileName + ".damaged-*"));
        Assert.False(File.Exists(StatsPath));
    }

    [Fact]
    public void Saving_that_keeps_failing_is_told_once_and_counted_until_it_works_again()
    {
        Directory.CreateDirectory(folder);
        using var host = new HeadlessHost(folder);
        // a folder that is a file: every save fails, as on a full disk
        string blocked = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocked, "");
        var s = PlayStats.Load(StatsPath);
        Log.ClearRecent();
        // The same PlayStats instance is used throughout because it holds the failure count: four
        // failures leave one log line, and the first success reports the 4 and sets failedSaves
        // back to 0.
        for (int i = 0; i < 4; i++) Assert.False(s.Save(Path.Combine(blocked, PlayStats.FileName)));
        Assert.Single(Log.Recent, l => l.Contains("statistics: cannot save"));
        Assert.True(s.Save(StatsPath));
        Assert.True(Log.Contains("statistics: saving works again after 4 failed saves"));
        Assert.Equal(0, s.failedSaves);
    }

    [Fact]
    public void The_archive_format_is_untouched_by_the_statistics()
    {
        using var run = new GameRun(folder);
        run.host.StepSeconds(5);
        // No frame may be stepped between this save and the comparison, or the live progress could
        // move on from the bytes in the file.
        ArchiveMgr.saveNow();
        // The file is the live progress, encoded as always: nothing of the statistics is in it.
        Assert.Equal(NrbfArchiveWriter.ToBytes(GameMgr.getInst().progress), File.ReadAllBytes(Path.Combine(folder, ArchiveMgr.FileName)));
    }

    /// <summary>
    /// Part minutes are dropped, so 59 s is still 0 min. The last case is 11250 s: 3 h, 7 min and a
    /// dropped 30 s, with the minutes padded to two digits.
    /// </summary>
    [Theory]
    [InlineData(0, "0 min")]
    [InlineData(59, "0 min")]
    [InlineData(600, "10 min")]
    [InlineData(3600 * 3 + 7 * 60 + 30, "3 h 07 min")]
    public void Play_time_reads_as_hours_and_minutes(double seconds, string expected) =>
        Assert.Equal(expected, PlayStats.FormatPlayTime(seconds));
}
