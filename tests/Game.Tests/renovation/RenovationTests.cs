/*
 * Plays the renovation against saves on disk: the tests write a returning player's archive into a
 * temporary folder, open a GameRun on it and act through gm.renovation. A renovation or an import
 * opens the scene again with a new GameMgr, so a manager taken earlier is stale; the tests hand it
 * to AwaitNewRun and then read run.gm afresh. Tests of what persists dispose one GameRun and open
 * a second on the same folder. Two files must agree, the archive and the side file beside it, and
 * the side file's resetPending flag says that the archive still has to be cleared.
 */
using Beltworks.Engine;

namespace GameTests;

/// <summary>The renovation on the real game: what it keeps and clears, its side file, a restart, export and import.</summary>
[Collection("Clock")]
public sealed class RenovationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory case, so each gets a
    /// folder of its own, which Dispose deletes.
    /// </summary>
    readonly string folder = GameRun.NewFolder("renovation");
    public void Dispose() => GameRun.Delete(folder);

    string ArchivePath => Path.Combine(folder, ArchiveMgr.FileName);
    string SidePath => RenovationFile.PathFor(ArchivePath);

    /// <summary>A returning player with <paramref name="lines"/> lines running, every track of them at <paramref name="track"/>.</summary>
    void Player(int lines, int track = 100) => GameRun.ReturningPlayer(folder, lines, track, pastTutorial: true);

    /// <summary>
    /// Needs the manager taken before the renovation or import: the wait ends once the current
    /// manager is a different one and the belt column exists. It gives up after 240 steps, and the
    /// three further frames let the new scene settle before anything is read.
    /// </summary>
    static void AwaitNewRun(GameRun run, GameMgr old)
    {
        Assert.True(run.host.StepUntil(() => GameMgr.hasInst && GameMgr.getInst() != old && BeltScroll.getInst() != null, 240), "the scene game did not open again");
        run.host.Step(3);
    }

    [Fact]
    public void A_renovation_trades_lines_tracks_and_gold_for_blueprints_and_keeps_the_rest()
    {
        // 40 running lines is the smallest number that makes a renovation available; with 39 it is
        // refused, as a later test shows.
        Player(40);
        using var run = new GameRun(folder);
        var gm = run.gm;
        Assert.True(gm.renovation.available);
        long gain = gm.renovation.gainNow;
        Assert.True(gain > 0);
        // Copied out now because the manager is replaced by the renovation; these are compared
        // with the new manager's values.
        var (level, needExp, guide, logins) = (gm.level, gm.needExp, gm.guideIndex, gm.loginNum);
        gm.createBuffByAds(999999).isPermanent = true;
        StatsKeeper.getInst()!.stats.itemsSold = 777;
        Prefs.SetInt(PrefKeys.languageID, 3);

        Assert.True(gm.renovation.renovate());
        AwaitNewRun(run, gm);

        var now = run.gm;
        Assert.Equal(new[] { 1 }, now.engineDic.Keys.Where(id => now.engineDic[id].state == 2).ToArray());
        Assert.Equal(1, now.engineDic[1].earnLv);
        Assert.Equal(Gold.Zero, now.gold);
        Assert.Null(now.getEngineInfo(5));
        Assert.Equal((level, needExp, guide), (now.level, now.needExp, now.guideIndex));
        // Opening the scene again counts as a login, hence one more than before.
        Assert.Equal(logins + 1, now.loginNum);
        Assert.NotNull(now.getEventBuffByType(gameEventType.ads));
        Assert.Equal(3, Prefs.GetInt(PrefKeys.languageID, -1));
        Assert.True(StatsKeeper.getInst()!.stats.itemsSold >= 777);
        Assert.False(now.renovation.available);
        Assert.Equal((1, gain), (now.renovation.renovations, now.renovation.blueprints));
        // the main screen took the celebration as it started (it shows it, then opens the workshop): once only
        Assert.False(now.renovation.takeCelebration(out _));

        // both files on disk already
        var archive = new BinarySaver().DeserializeObject(ArchivePath)!;
        // No save is asked for between the renovation and these reads, so they show that the
        // renovation itself wrote both files. With the archive written, resetPending is already
        // false.
        Assert.Equal(1, archive.engineDic!.Values.Count(i => i.state == 2));
        var side = RenovationFile.Load(SidePath)!;
        Assert.Equal((1, gain, false), (side.renovations, side.blueprints, side.resetPending));

        // line 2 is offered at its price, which the gold must cover
        var unlock = ((EngineUI)BeltScroll.getInst()!.GetEngine(2)!.engineUI!).canlockTr!.GetComponent<BeltUnLockUI>()!;
        var price = now.lineCost(2);
        // the line after it shows its price on its lock too (the level no longer holds it)
        var lockLabel = ((EngineUI)BeltScroll.getInst()!.GetEngine(3)!.engineUI!).lockTr!.Transform.Find("Text")!.GameObject.GetComponent<Label>()!;
        Assert.Equal("$" + now.getUnitOnePointString(now.lineCost(3)), lockLabel.Text);
        Assert.Equal(Economy.lineUnlockPrice(2), price);
        // The button and its label are read after 40 frames, which gives the panel time to
        // refresh; the same wait follows the gold added below.
        run.host.Step(40);
        Assert.False(unlock.moneyLockBtn!.Interactable);
        Assert.False(Game.Guide.Guide.ins is { isGuide: true }); // the tutorial's unlock step is not raised again
        Assert.Equal("$31K", unlock.moneyLockBtn.Transform.Find("Text")!.GameObject.GetComponent<Label>()!.Text);
        now.addGold(price, false);
        run.host.Step(40);
        Assert.True(unlock.moneyLockBtn.Interactable);
        unlock.moneyLockBtn.OnClick.Invoke();
        Assert.Equal(2, now.getEngineInfo(2)!.state);
        Assert.Equal(Gold.Zero, now.gold);
        run.host.Step(3);
        // State 0 is a line that is offered but not yet bought.
        Assert.Equal(0, now.getEngineInfo(3)!.state); // and line 3 is offered next
    }

    [Fact]
    public void A_renovated_factory_offers_every_line_at_its_price_at_a_level_below_the_lines_levels()
    {
        // A save from an earlier level table (or a line 40 opened early with videos) renovates at a level
        // below some lines' rows: in a renovated factory the level holds no line back.
        Player(40);
        // The archive is edited on disk before the GameRun opens, because the game reads it at its
        // start.
        var saver = new BinarySaver();
        var archive = saver.DeserializeObject(ArchivePath)!;
        var levels = FactoryScene.Tables().levels;
        int line6 = levels.allData.Single(r => r.unlockBeltID == 6).level;
        archive.level = line6 - 5;
        // So much experience is needed for the next level that the level stays put, which the last
        // check of this test relies on.
        archive.needExp = "1000000000000000000000";
        saver.SerializeObject(archive, ArchivePath);
        using var run = new GameRun(folder);
        var gm = run.gm;
        Assert.True(gm.renovation.renovate());
        AwaitNewRun(run, gm);

        var now = run.gm;
        Assert.Equal(line6 - 5, now.level);
        for (int id = 2; id <= 6; id++)
        {
            run.host.Step(3);
            var info = now.getEngineInfo(id);
            Assert.True(info is { state: 0 }, $"line {id} is not offered after line {id - 1} started");
            var unlock = ((EngineUI)BeltScroll.getInst()!.GetEngine(id)!.engineUI!).canlockTr!.GetComponent<BeltUnLockUI>()!;
            now.addGold(now.lineCost(id), false);
            run.host.Step(40);
            Assert.True(unlock.moneyLockBtn!.Interactable, $"line {id}'s unlock button");
            Assert.Equal("$" + now.getUnitOnePointString(now.lineCost(id)), unlock.moneyLockBtn.Transform.Find("Text")!.GameObject.GetComponent<Label>()!.Text);
            unlock.moneyLockBtn.OnClick.Invoke();
            Assert.Equal(2, now.getEngineInfo(id)!.state);
        }
        Assert.Equal(line6 - 5, now.level);
    }

    [Fact]
    public void A_super_acceleration_running_at_the_renovation_runs_on_in_the_new_factory_for_its_seconds_left()
    {
        Player(40);
        using var run = new GameRun(folder);
        var gm = run.gm;
        EventUI.getInst()!.setSuperAccelerate(60);
        run.host.StepSeconds(10);
        // superAccelerateEnd is a moment on the game clock, so the seconds left are that moment
        // minus Time.GameTime: 60 set and 10 played leave about 50. Old and new factory are
        // compared by the seconds left, not by the end itself.
        float left = EventUI.getInst()!.superAccelerateEnd - Time.GameTime;
        Assert.Equal(50, left, 0.5);
        Assert.True(gm.renovation.renovate());
        AwaitNewRun(run, gm);

        var events = EventUI.getInst()!;
        Assert.True(events.isSupperAccelerate);
        Assert.Equal(Config.superAccelerate_productScale, events.boosts.Productivity);
        // the scene's opening took a few frames of the seconds left, never more
        float now = events.superAccelerateEnd - Time.GameTime;
        Assert.InRange(now, left - 1, left);
        // Half a second past the end, so that the acceleration has surely run out and its boost is
        // back to 0.
        run.host.StepSeconds(now + 0.5f);
        Assert.False(events.isSupperAccelerate);
        Assert.Equal(0, events.boosts.Productivity);
        // taken once: a restart does not bring it back
        Assert.False(run.gm.renovation.takeSuperAcceleration(out _));
    }

    [Fact]
    public void Nothing_is_offered_before_line_40_and_nothing_is_written_beside_the_archive()
    {
        Player(39);
        using var run = new GameRun(folder);
        var r = run.gm.renovation;
        Assert.False(r.available);
        Assert.Equal(0, r.gainNow);
        run.host.Expecting(() => Assert.False(r.renovate()));
        Assert.Equal(39, run.gm.getUnlockEngineNum());
        // Saving first makes the check mean something: the side file is absent although a save has
        // taken place.
        ArchiveMgr.saveNow();
        Assert.False(File.Exists(SidePath));
        // opening line 40 makes it available, and says so
        bool told = false;
        r.availableChanged += on => told = on;
        Assert.True(run.gm.unlockEngineInfo(40));
        Assert.True(told && r.available);
    }

    [Fact]
    public void A_restart_keeps_the_blueprints_the_workshop_and_the_prices_of_a_renovated_run()
    {
        Player(40);
        using (var run = new GameRun(folder))
        {
            var gm = run.gm;
            Assert.True(gm.renovation.renovate());
            AwaitNewRun(run, gm);
            // Added straight to the record so that both items can be paid for, whatever the
            // renovation itself brought in.
            run.gm.renovation.record.blueprints += 100;
            Assert.True(run.gm.renovation.buy(RenovationShop.Sale));
            Assert.True(run.gm.renovation.buy(RenovationShop.HeadStart));
        }
        using (var run = new GameRun(folder))
        {
            var r = run.gm.renovation;
            Assert.Equal((1, 1, 1), (r.renovations, r.record.levelOf(RenovationShop.Sale), r.record.levelOf(RenovationShop.HeadStart)));
            // One level of Sale raises the sell price by a tenth: a base price of 200 becomes 200
            // * 110 / 100 = 220.
            Assert.Equal(Economy.sellPrice(1, 1) * 110 / 100, run.gm.getSellPrice(1, 1));
            // line 2 has a price now (the head start opens it only at the next renovation)
            Assert.Equal(Economy.lineUnlockPrice(2), run.gm.lineCost(2));
        }
    }

    /// <summary>
    /// The first text of each pair names the case and is the message of a failed check; the second
    /// is the file's content. Only the first content fails to parse. The others are valid JSON with
    /// a value that is refused: -4 blueprints, level 99 of an item, an item called "gold", version
    /// 7.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles() => new()
    {
        { "not JSON", "{{{ garbage" },
        { "negative blueprints", """{"version":1,"renovations":1,"blueprints":-4,"earned":0,"items":{}}""" },
        { "item past its last level", """{"version":1,"renovations":1,"blueprints":4,"earned":4,"items":{"sale":99}}""" },
        { "unknown item", """{"version":1,"renovations":1,"blueprints":4,"earned":4,"items":{"gold":1}}""" },
        { "another version", """{"version":7,"renovations":1,"blueprints":4,"earned":4}""" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_side_file_is_moved_aside_and_the_archive_is_played(string what, string content)
    {
        Player(40);
        File.WriteAllText(SidePath, content);
        // The file has to be in place before this line, because the record is loaded as the game
        // starts.
        using var run = new GameRun(folder);
        Assert.Equal(0, run.gm.renovation.renovations);
        Assert.Equal(40, run.gm.getUnlockEngineNum());
        Assert.False(File.Exists(SidePath), what);
        // The damaged file is renamed and not deleted, so its content can still be looked at;
        // exactly one such copy is expected.
        Assert.Single(Directory.GetFiles(folder, Path.GetFileName(SidePath) + ".damaged-*"));
        Assert.Contains(Log.RecentLines(500), l => l.Contains("renovation: damaged file", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_side_file_falls_back_to_its_backup()
    {
        Player(40);
        var r = new RenovationRecord { renovations = 2, blueprints = 7, earned = 30 };
        r.setLevel(RenovationShop.Offline, 3);
        RenovationFile.Save(r, SidePath);
        // Leaves a sound record under the backup name only, so the values checked below can come
        // from nowhere else.
        File.Move(SidePath, BinarySaver.BackupPath(SidePath));
        using var run = new GameRun(folder);
        Assert.Equal((2, 7L, 3), (run.gm.renovation.renovations, run.gm.renovation.blueprints, run.gm.renovation.record.levelOf(RenovationShop.Offline)));
    }

    [Fact]
    public void Export_then_import_restores_both_files_and_an_old_text_clears_the_renovation()
    {
        Player(40);
        string withRenovation, oldText;
        using (var run = new GameRun(folder))
        {
            // Taken before the first renovation, so the text holds the archive alone and has no
            // separator between parts.
            oldText = SaveTransfer.export();
            Assert.DoesNotContain(SaveTransfer.PartSeparator, oldText);
            var gm = run.gm;
            Assert.True(gm.renovation.renovate());
            AwaitNewRun(run, gm);
            run.gm.renovation.record.blueprints += 10;
            Assert.True(run.gm.renovation.buy(RenovationShop.Belts));
            withRenovation = SaveTransfer.export();
        }
        var other = GameRun.NewFolder("renovation-b");
        try
        {
            // Declared inside the try so that the run is disposed before the finally block deletes
            // its folder; Dispose of the class knows only the first folder.
            using var run = new GameRun(other);
            var gm = run.gm;
            Assert.Equal(ImportProblem.None, SaveTransfer.import(withRenovation));
            AwaitNewRun(run, gm);
            Assert.Equal((1, 1), (run.gm.renovation.renovations, run.gm.renovation.record.levelOf(RenovationShop.Belts)));
            Assert.Equal(1, RenovationFile.Load(RenovationFile.PathFor(Path.Combine(other, ArchiveMgr.FileName)))!.renovations);

            // a text from before the first renovation: the archive as it was, no renovation left beside it
            gm = run.gm;
            // The manager was read again just before this: with the one from before the first
            // import, AwaitNewRun would see a different manager at once and return before this
            // import had opened the scene.
            Assert.Equal(ImportProblem.None, SaveTransfer.import(oldText));
            AwaitNewRun(run, gm);
            Assert.Equal((0, 40), (run.gm.renovation.renovations, run.gm.getUnlockEngineNum()));
            Assert.False(File.Exists(RenovationFile.PathFor(Path.Combine(other, ArchiveMgr.FileName))));
            // The import moves the replaced side file to a name of its own, so the renovation it
            // held is not lost.
            Assert.NotEmpty(Directory.GetFiles(other, "*" + RenovationFile.Suffix + SaveTransfer.BeforeImportSuffix + "*"));
        }
        finally { GameRun.Delete(other); }
    }

    [Fact]
    public void A_renovation_whose_archive_cannot_be_written_is_finished_at_the_next_start_and_paid_once()
    {
        Player(40);
        long gain;
        using (var run = new GameRun(folder))
        {
            var gm = run.gm;
            gain = gm.renovation.gainNow;
            // Makes each write of the archive fail, while the side file can still be written. The
            // hook belongs to this run's saver, so the second run below writes normally.
            ArchiveMgr.getInst()!.saver.beforeStep = _ => throw new IOException("No space left on device");
            Assert.True(gm.renovation.renovate());
            AwaitNewRun(run, gm);
            // Steps past one automatic save and then asks for another, so the archive fails on
            // both ways. The flag must stay set as long as the archive on disk still has its 40
            // lines.
            run.host.StepSeconds(ArchiveMgr.AutoSaveSeconds + 1);
            ArchiveMgr.saveNow();
            Assert.True(RenovationFile.Load(SidePath)!.resetPending);
            Assert.Equal(40, new BinarySaver().DeserializeObject(ArchivePath)!.engineDic!.Values.Count(i => i.state == 2));
        }
        using (var run = new GameRun(folder))
        {
            // The start saw resetPending and cleared the lines, but did not pay again: the
            // blueprints equal gain, not twice gain.
            Assert.Equal((1, 1, gain), (run.gm.getUnlockEngineNum(), run.gm.renovation.renovations, run.gm.renovation.blueprints));
            Assert.False(run.gm.renovation.available);
            // The flag goes only with a successful save of the cleared archive; dropping it
            // earlier would bring back the 40 lines if the game stopped in between.
            ArchiveMgr.saveNow();
            Assert.False(RenovationFile.Load(SidePath)!.resetPending);
        }
    }

    [Fact]
    public void A_renovation_cut_short_before_the_archive_was_written_finishes_its_reset_at_the_next_start()
    {
        Player(40);
        // Builds by hand the state between the two writes: the side file already counts the
        // renovation, the archive still has 40 lines.
        RenovationFile.Save(new RenovationRecord { renovations = 1, blueprints = 5, earned = 5, resetPending = true }, SidePath);
        using var run = new GameRun(folder);
        Assert.Equal(1, run.gm.getUnlockEngineNum());
        Assert.Equal((1, 5L), (run.gm.renovation.renovations, run.gm.renovation.blueprints));
        ArchiveMgr.saveNow();
        Assert.False(run.gm.renovation.record.resetPending);
    }
}
