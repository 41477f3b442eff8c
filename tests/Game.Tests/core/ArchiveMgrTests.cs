/*
 * Runs ArchiveMgr on a headless host and checks what it leaves in the data folder: the archive
 * AAAA, its backup, a temporary file and damaged files set aside. Tests usually put files in
 * place, boot through the "boot" scene, move to "game", where saving is allowed, and then trigger
 * a save by pause, quit, saveNow or elapsed time. StartGameState adds a GameMgr that works on the
 * manager's own archive object. Autosaves finish off the frame, so waitForWrites must come before
 * their file is read. A second ArchiveMgr on a new object plays the part of the next launch.
 */
using System.IO;
using System.Linq;
using Beltworks.Engine;

namespace GameTests;

/// <summary>The archive manager on the headless host: when it reads, when it writes, and how it recovers.</summary>
[Collection("Clock")]
public class ArchiveMgrTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one gets its own host, and Dispose
    /// releases it afterwards.
    /// </summary>
    readonly HeadlessHost host = new();
    string ArchivePath => Path.Combine(host.DataFolder, "AAAA");
    string BackupPath => ArchivePath + ".bak";

    /// <summary>The developer switches the scene "boot" makes its archive manager with.</summary>
    bool clearSave, testArchive;

    public ArchiveMgrTests()
    {
        // The lambda reads the two switches when the scene is loaded, not here, so a test can
        // still set them before it calls Boot.
        SceneManager.Register("boot", () => ArchiveMgr.Create(clearSave, testArchive));
        SceneManager.Register("game", () => new GameObject("screen"));
        Log.ClearRecent();
    }

    public void Dispose()
    {
        host.Dispose();
    }

    ArchiveMgr Boot()
    {
        SceneManager.LoadScene("boot");
        host.Step();
        return ArchiveMgr.getInst()!;
    }

    /// <summary>
    /// The manager from "boot" is returned after the scene change, and tests go on using it: it has
    /// to outlive the scene that made it.
    /// </summary>
    ArchiveMgr BootIntoGame()
    {
        var mgr = Boot();
        SceneManager.LoadScene("game");
        host.Step();
        return mgr;
    }

    void WriteFile(string path, Archive a) => File.WriteAllBytes(path, NrbfArchiveWriter.ToBytes(a));

    /// <summary>
    /// Reads through the real reader and insists on Ok, so each use also proves that the file on
    /// disk is whole.
    /// </summary>
    Archive ReadFile(string path)
    {
        Assert.Equal(ArchiveReadStatus.Ok, NrbfArchiveReader.Read(File.ReadAllBytes(path), out var a, out var problem));
        return a!;
    }

    /// <summary>
    /// The pattern covers files set aside from both the archive and the backup, since both names
    /// start with AAAA.
    /// </summary>
    string[] DamagedFiles() => Directory.GetFiles(host.DataFolder, "AAAA*.damaged-*");

    [Fact]
    public void First_start_makes_a_new_archive_and_writes_nothing_before_the_game_scene()
    {
        var mgr = Boot();
        var a = mgr.curArchive!;
        Assert.Equal(1, a.level);
        Assert.Equal("0", a.gold);
        Assert.Equal("0", a.needExp);
        Assert.Null(a.engineDic);
        Assert.Null(a.buffLst);
        Assert.Equal("20261221", a.birthDay);
        Assert.Equal(1, Prefs.GetInt("soundOpen", 0));
        Assert.True(Log.Contains("save path:" + ArchivePath));

        // Pause and a direct SaveArchive call are both tried, because neither may write while the
        // active scene is still "boot".
        host.Pause();
        host.Resume();
        mgr.SaveArchive();
        Assert.False(File.Exists(ArchivePath));
    }

    [Fact]
    public void Pause_and_quit_in_the_game_scene_write_the_archive()
    {
        var mgr = BootIntoGame();
        Assert.False(File.Exists(ArchivePath));

        mgr.curArchive!.level = 7;
        host.Pause();
        Assert.True(Log.Contains(">>>>>>>>>>>>>>>Archive Pause:True"));
        Assert.Equal(7, ReadFile(ArchivePath).level);

        host.Resume();
        Assert.True(Log.Contains(">>>>>>>>>>>>>>>Archive Pause:False"));

        mgr.curArchive.level = 8;
        host.Quit();
        Assert.True(Log.Contains(">>>>>>>>>>>>>>>Archive Quit:"));
        Assert.Equal(8, ReadFile(ArchivePath).level);
        // The second save moves the first one to the backup: level 8 is in the archive and level 7
        // in the .bak file.
        Assert.Equal(7, ReadFile(BackupPath).level);
    }

    [Fact]
    public void A_resume_measures_the_absence_and_tells_the_game_state_listeners()
    {
        int offers = 0;
        BootIntoGame();
        var gm = StartGameState();
        gm.resumed += () => offers++;
        host.Pause();
        // Only the clock moves, no frames are stepped, so the 300 seconds expected below come from
        // the clock difference between pause and resume.
        host.AdvanceClock(TimeSpan.FromMinutes(5));
        host.Resume();
        Assert.Equal(1, offers);
        Assert.Equal(300, gm.offLineSecond);
    }

    [Fact]
    public void Play_is_saved_every_30_seconds_in_the_game_scene_and_on_request()
    {
        var mgr = Boot();
        // 45 seconds is longer than the autosave period, so the missing file shows that the scene
        // holds the save back, not the time.
        host.StepSeconds(45);
        Assert.False(File.Exists(ArchivePath));
        ArchiveMgr.saveNow();
        Assert.False(File.Exists(ArchivePath));

        SceneManager.LoadScene("game");
        host.Step();
        host.StepSeconds(29);
        Assert.False(File.Exists(ArchivePath));
        // 29 + 1.5 = 30.5 seconds in the game scene, just past the period.
        host.StepSeconds(1.5f);
        mgr.waitForWrites(); // the autosave is written off the frame
        Assert.True(File.Exists(ArchivePath));

        mgr.curArchive!.useBuffNum = 3;
        ArchiveMgr.saveNow();
        // Read without waitForWrites: saveNow must have the file on disk when it returns, unlike
        // the autosave.
        Assert.Equal(3, ReadFile(ArchivePath).useBuffNum);

        // Frames while paused are not play: no save in the middle of the absence.
        host.Pause();
        // Changed after the pause save has written 3. The 40 paused seconds exceed the period, so
        // a 4 in the file would mean that paused frames were counted.
        mgr.curArchive.useBuffNum = 4;
        host.StepSeconds(40);
        host.Resume();
        Assert.Equal(3, ReadFile(ArchivePath).useBuffNum);
    }

    [Fact]
    public void The_archive_read_at_start_is_the_one_on_disk()
    {
        var played = ArchiveSamples.Played();
        played.lvOnlineTime = 42.5f;
        WriteFile(ArchivePath, played);
        var mgr = BootIntoGame();
        Assert.Equal(ArchiveSamples.Describe(played), ArchiveSamples.Describe(mgr.curArchive!));

        host.Pause();
        Assert.Equal(42.5f, ReadFile(ArchivePath).lvOnlineTime);
    }

    /// <summary>The game state of the scene "game", built from the archive in memory with a small level table.</summary>
    static GameMgr StartGameState()
    {
        // Thirty tab-separated levels, each needing 15 exp of unit 1. Every third level unlocks a
        // belt: level 3 gives 2, level 6 gives 3, level 30 gives 11, and the others hold 0 for
        // none.
        var levels = "level\texp\texpUnit\tunlockBeltID\n" +
            string.Concat(Enumerable.Range(1, 30).Select(lv => $"{lv}\t15\t1\t{(lv % 3 == 0 ? lv / 3 + 1 : 0)}\n"));
        var gm = new GameObject("GameMgr").AddComponent<GameMgr>();
        gm.build(ArchiveMgr.getInst()!.curArchive, TableFile.ParseLevel(levels, "lvupExp.assetbundle"),
            TableFile.LoadUnit(Path.Combine(AppContext.BaseDirectory, "assets", "Android", "Unit.assetbundle")));
        return gm;
    }

    [Fact]
    public void The_autosave_writes_the_game_state_as_the_pause_save_would_and_the_frame_keeps_the_live_texts()
    {
        WriteFile(ArchivePath, ArchiveSamples.Played());
        var mgr = BootIntoGame();
        var gm = StartGameState();
        // Kept to show that an autosave leaves the live gold text as it was, although the gold
        // itself grows on the next line.
        string textBefore = gm.progress.gold;
        gm.addGold(Gold.Parse("123456789012345678901234567890"), true);
        gm.engineDic[2].earnLv = 21;
        host.StepSeconds(ArchiveMgr.AutoSaveSeconds + 0.5f);
        mgr.waitForWrites();
        var autosaved = ReadFile(ArchivePath);
        Assert.Equal(textBefore, gm.progress.gold); // the texts are made off the frame, in the copy
        Assert.Equal(gm.lastOffLineTime, autosaved.lastOffLineTime);

        host.Pause(); // the same progress through the pause save
        var paused = ReadFile(ArchivePath);
        Assert.Equal((gm.gold.ToString(), 21), (paused.gold, paused.engineDic![2].earnLv));
        // The two saves happen at different moments, so their time stamps may differ. With that
        // one field made equal, the files must match byte for byte, which covers the members not
        // compared by name.
        autosaved.lastOffLineTime = paused.lastOffLineTime; // a later stamp
        Assert.Equal(NrbfArchiveWriter.ToBytes(paused), NrbfArchiveWriter.ToBytes(autosaved));
    }

    [Fact]
    public void The_game_state_goes_to_disk_on_pause_but_the_level_time_stays_as_read()
    {
        var played = ArchiveSamples.Played();
        played.lvOnlineTime = 42.5f;
        WriteFile(ArchivePath, played);
        var mgr = BootIntoGame();
        var gm = StartGameState();
        // Game state and manager share one archive object, which is why progress made through gm
        // reaches the disk when the manager saves.
        Assert.Same(gm.progress, mgr.curArchive);

        gm.addGold(1000, false);
        // Set only in the game state. The file must keep 42.5, so this value isn't carried over on
        // pause, unlike the gold and the line levels.
        gm.lvOnlineTime = 99f;
        gm.engineDic[2].earnLv = 13;
        host.AdvanceClock(TimeSpan.FromMinutes(3));
        host.Pause();

        var saved = ReadFile(ArchivePath);
        Assert.Equal(42.5f, saved.lvOnlineTime);
        // The sample's 98765432109876543210987654321 plus 1000, a number far beyond 64 bits, so
        // the sum has to stay exact to the last digit.
        Assert.Equal("98765432109876543210987655321", saved.gold);
        Assert.Equal(13, saved.engineDic![2].earnLv);
        Assert.Equal(10, saved.loginNum);
        Assert.Equal(Clock.Now.Ticks, saved.lastOffLineTime);
        Assert.True(Log.Contains(">>>>>>>>>>>>>save finish"));
    }

    [Fact]
    public void A_first_run_comes_back_as_it_was_left()
    {
        BootIntoGame();
        var gm = StartGameState();
        gm.addGold(5000, true);
        host.Quit();

        // The archive is already there when AddComponent returns, so no scene or frame is needed
        // to imitate a restart.
        var next = new GameObject("next run").AddComponent<ArchiveMgr>();
        var a = next.curArchive!;
        Assert.Equal("5000", a.gold);
        Assert.Equal(1, a.loginNum);
        Assert.Equal("20261221", a.birthDay);
        var line = Assert.Single(a.engineDic!);
        // Building the game state from an empty archive created this line, key 1 in state 2;
        // before that engineDic was null, as the first-start test shows.
        Assert.Equal((1, 2), (line.Key, line.Value.state));
        Assert.Empty(a.buffLst!);
    }

    [Fact]
    public void A_damaged_archive_is_kept_aside_and_the_backup_takes_over()
    {
        var good = ArchiveSamples.Played();
        WriteFile(BackupPath, good);
        // The first 700 bytes of a larger sample: a real beginning with no end. Its content
        // differs from the backup's, so the two can't be confused below.
        byte[] junk = NrbfArchiveWriter.ToBytes(ArchiveSamples.Big())[..700];
        File.WriteAllBytes(ArchivePath, junk);

        var mgr = BootIntoGame();
        Assert.Equal(ArchiveSamples.Describe(good), ArchiveSamples.Describe(mgr.curArchive!));
        var aside = Assert.Single(DamagedFiles());
        Assert.Equal(junk, File.ReadAllBytes(aside));
        Assert.True(Log.Contains("archive AAAA is damaged"));
        Assert.True(Log.Contains("kept as " + Path.GetFileName(aside)));
        Assert.True(Log.Contains("archive restored from the backup AAAA.bak"));

        // The next save writes the archive again and leaves the good backup alone.
        host.Pause();
        Assert.True(File.Exists(ArchivePath));
        Assert.Equal(ArchiveSamples.Describe(good), ArchiveSamples.Describe(ReadFile(BackupPath)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_nothing_readable_left_a_new_archive_starts_and_every_damaged_file_is_kept(bool damagedBackup)
    {
        var foreign = NrbfArchiveWriter.ToBytes(ArchiveSamples.New());
        // Renames the root class at equal length, which leaves a sound stream that isn't an
        // archive. It must be set aside just like a damaged one.
        int at = foreign.AsSpan().IndexOf("\u0007Archive"u8);
        "\u0007Options"u8.CopyTo(foreign.AsSpan(at));
        File.WriteAllBytes(ArchivePath, foreign);
        if (damagedBackup) File.WriteAllBytes(BackupPath, [0, 1, 2, 3]);
        // A first start sets soundOpen to 1. Here the player had turned it off, and starting over
        // after a lost archive must not undo that.
        Prefs.SetInt("soundOpen", 0);

        var mgr = Boot();
        Assert.True(Log.Contains("error archive."));
        Assert.True(Log.Contains("starting a new archive"));
        Assert.Equal(1, mgr.curArchive!.level);
        Assert.Equal("20261221", mgr.curArchive.birthDay);
        Assert.Equal(0, Prefs.GetInt("soundOpen", 1));
        Assert.Equal(damagedBackup ? 2 : 1, DamagedFiles().Length);
        Assert.Contains(DamagedFiles(), f => File.ReadAllBytes(f).SequenceEqual(foreign));
    }

    [Fact]
    public void A_write_that_dies_half_way_leaves_the_previous_archive_readable()
    {
        var mgr = BootIntoGame();
        mgr.curArchive!.level = 5;
        host.Pause();
        host.Resume();

        mgr.curArchive.level = 6;
        // Called with the temporary file's path before it takes the archive's place. Throwing here
        // ends the save while the old archive is still untouched.
        mgr.saver.beforeReplace = temp =>
        {
            // The machine goes down after half the new file reached the disk.
            var bytes = File.ReadAllBytes(temp);
            File.WriteAllBytes(temp, bytes[..(bytes.Length / 2)]);
            throw new IOException("power lost");
        };
        host.Pause();
        Assert.True(Log.Contains("archive write failed"));
        Assert.Equal(5, ReadFile(ArchivePath).level);
        // After a failed write that the program survives, the manager's saver also removes the
        // temporary file.
        Assert.False(File.Exists(ArchivePath + ".tmp"));

        // A half file left behind by a real crash is never read.
        File.WriteAllBytes(ArchivePath + ".tmp", [0, 1, 0, 0]);
        var again = new GameObject("next run").AddComponent<ArchiveMgr>();
        Assert.Equal(5, again.curArchive!.level);
        Assert.Empty(DamagedFiles());
    }

    [Fact]
    public void The_test_archive_is_played_without_touching_the_players_archive()
    {
        var played = ArchiveSamples.Played();
        WriteFile(ArchivePath, played);
        var before = File.ReadAllBytes(ArchivePath);
        testArchive = true;

        var mgr = BootIntoGame();
        var a = mgr.curArchive!;
        Assert.Equal(180, a.level);
        Assert.Equal("156185611253541321161815435163541354397565960", a.gold);
        Assert.Equal(9, a.loginNum);
        Assert.Equal(10, a.guideIndex);
        // The stamp is compared in ticks with one second of tolerance, since the clock may move
        // between creating the archive and this line.
        Assert.Equal(Clock.Now.Ticks, a.lastOffLineTime, TimeSpan.FromSeconds(1).Ticks);
        Assert.Equal(Enumerable.Range(1, 40), a.engineDic!.Keys);
        Assert.All(a.engineDic.Values, e => Assert.Equal((5, 5, 1, 2, 0), (e.earnLv, e.productivityLv, e.beltLv, e.state, e.unlockAdsNum)));
        Assert.Empty(a.buffLst!);

        host.Pause();
        // The pause did save, but to AAAA.test, so the player's file must be the same byte for
        // byte.
        Assert.Equal(before, File.ReadAllBytes(ArchivePath));
        Assert.Equal(180, ReadFile(Path.Combine(host.DataFolder, "AAAA.test")).level);
    }

    [Fact]
    public void Clear_save_starts_over_and_forgets_the_preferences()
    {
        WriteFile(ArchivePath, ArchiveSamples.Played());
        Prefs.SetInt("languageID", 4);
        clearSave = true;
        var mgr = Boot();
        Assert.Equal(1, mgr.curArchive!.level);
        Assert.False(Prefs.HasKey("languageID"));
        // An ordinary first start leaves soundOpen at 1, but after clearing even that key is
        // absent.
        Assert.False(Prefs.HasKey("soundOpen"));
    }

    [Fact]
    public void A_new_player_is_new_on_the_day_of_creation_only()
    {
        var mgr = Boot();
        Assert.True(mgr.isNewPlayer());
        // The day must change between 13.9 and 14.1 hours after the start, which puts the host's
        // start close to 10:00. What counts is the calendar date, not 24 hours passed.
        host.AdvanceClock(TimeSpan.FromHours(13.9));
        Assert.True(mgr.isNewPlayer());
        host.AdvanceClock(TimeSpan.FromHours(0.2));
        Assert.False(mgr.isNewPlayer());
    }

    [Theory]
    [InlineData(new string[0], false, false, VideoMode.Ready, false)]
    [InlineData(new[] { "--clear-save", "--videos", "never" }, true, false, VideoMode.Never, false)]
    [InlineData(new[] { "--test-archive", "--headless", "--try-video" }, false, true, VideoMode.Ready, true)]
    public void The_command_line_reaches_the_archive_and_the_desktop_host_through_the_launch_settings(
        string[] args, bool clear, bool test, VideoMode videos, bool trial)
    {
        var options = Beltworks.App.CommandLine.Parse(args, out var error);
        Assert.True(options != null, error);
        // Registers the real scenes with the parsed settings, so the switches travel from the
        // arguments to the manager without help from this class's own fields.
        GameScenes.Register(options.Launch());
        SceneManager.LoadScene(GameScenes.Main);
        host.Step();
        var mgr = ArchiveMgr.getInst()!;
        Assert.Equal((clear, test), (mgr.clearSave, mgr.isTest));
        Assert.Equal(test ? 180 : 1, mgr.curArchive!.level);
        Assert.Equal(videos, DesktopNativeHost.Current!.Settings.Videos);
        Assert.Equal(trial, SDKSupervisorDemo.ins!.GetComponent<TrialVideo>() != null);
        // A manager added directly gets no launch settings, so the test switch must not linger in
        // shared state.
        Assert.False(new GameObject("fresh").AddComponent<ArchiveMgr>().isTest);
    }

    [Theory]
    [InlineData(SafeFile.ReplaceStep.WriteTemp)]
    [InlineData(SafeFile.ReplaceStep.CopyBackup)]
    [InlineData(SafeFile.ReplaceStep.SwapBackup)]
    [InlineData(SafeFile.ReplaceStep.Rename)]
    [InlineData(SafeFile.ReplaceStep.SyncFolder)]
    public void A_save_killed_at_any_step_leaves_a_readable_archive_and_backup(SafeFile.ReplaceStep killedAt)
    {
        var mgr = BootIntoGame();
        // Two saves are needed first: they leave 6 in the archive and 5 in the backup, and the
        // hook below reads both files at each step.
        foreach (int level in new[] { 5, 6 })
        {
            mgr.curArchive!.level = level;
            host.Pause();
            host.Resume();
        }
        var archiveBefore = File.ReadAllBytes(ArchivePath);

        mgr.curArchive!.level = 7;
        var levels = new List<(int Archive, int Backup)>();
        // Runs before each step and records what a restart at that moment would find. The throw
        // then keeps that step and the later ones from happening.
        mgr.saver.beforeStep = step =>
        {
            levels.Add((ReadFile(ArchivePath).level, ReadFile(BackupPath).level));
            if (step == killedAt) throw new IOException("killed");
        };
        host.Pause();
        mgr.saver.beforeStep = null;

        // At every step: the last archive or the new one, and a backup one save older.
        Assert.All(levels, l => Assert.True(l is (6, 5) or (6, 6) or (7, 6), l.ToString()));
        // The hook comes before its step, so only a kill at SyncFolder happens after the rename,
        // with level 7 already under the archive's name.
        bool replaced = killedAt == SafeFile.ReplaceStep.SyncFolder;
        // The backup moves on to the last archive only once a whole copy of it is in place.
        Assert.Equal(killedAt >= SafeFile.ReplaceStep.Rename ? 6 : 5, ReadFile(BackupPath).level);
        if (!replaced) Assert.Equal(archiveBefore, File.ReadAllBytes(ArchivePath));
        var again = new GameObject("next run").AddComponent<ArchiveMgr>();
        Assert.Equal(replaced ? 7 : 6, again.curArchive!.level);
        Assert.Empty(DamagedFiles());
    }

    /// <summary>A log target on a full disk.</summary>
    sealed class FullDisk : MemoryStream
    {
        /// <summary>
        /// Both overloads throw, because a writer on top of the stream may use either one.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
    }

    [Fact]
    public void On_a_full_disk_autosaves_fail_again_and_again_and_the_game_goes_on()
    {
        var mgr = BootIntoGame();
        mgr.curArchive!.level = 5;
        host.Pause();
        host.Resume();
        var archive = File.ReadAllBytes(ArchivePath);

        // The counter is shared by the whole process, so only its growth during this test is
        // compared.
        long dropped = Log.DroppedFileLines;
        var told = new List<bool>();
        mgr.savingChanged += told.Add;
        Log.OpenStream(new FullDisk());
        try
        {
            int failed = 0;
            // Throwing at the first step ends each save at once, so the count equals the number of
            // attempted saves.
            mgr.saver.beforeStep = _ => { failed++; throw new IOException("No space left on device"); };
            for (int i = 0; i < 4; i++)
            {
                // A quarter second beyond the period makes one autosave due per round. Four rounds
                // and the pause below give the five failures expected.
                host.StepSeconds(ArchiveMgr.AutoSaveSeconds + 0.25f);
                mgr.waitForWrites(); // each autosave reaches the disk before the next is due
                Assert.False(mgr.lastSaveSucceeded);
            }
            host.Pause();
            host.Resume();
            Assert.Equal(5, failed);
            // The log's own stream is full too. Its lines are dropped and counted instead of
            // throwing, while Log.Recent still holds the message checked next.
            Assert.True(Log.DroppedFileLines - dropped >= 5);
            // told once, not at every try
            Assert.Equal(1, Log.Recent.Count(l => l.Contains("archive write failed")));
            Assert.Equal(5, mgr.saver.failedWrites);
            Assert.Equal(archive, File.ReadAllBytes(ArchivePath));
            Assert.Equal("game", SceneManager.ActiveSceneName);

            // Space again: the next save goes through.
            mgr.saver.beforeStep = null;
            mgr.curArchive.level = 6;
            host.Pause();
            Assert.Equal(6, ReadFile(ArchivePath).level);
            Assert.True(Log.Contains("archive writes work again after 5 failed writes"));
            Assert.True(mgr.lastSaveSucceeded);
            // The player hears once that saving stopped, and once that it works again.
            Assert.Equal(new[] { false, true }, told);
        }
        finally { Log.CloseFile(); }
    }
}
