using Beltworks.Engine;

namespace GameTests;

/// <summary>
/// An archive read at the start passes the same checks as a pasted save: a record the game cannot play
/// is dropped (and logged), the file as it was is kept aside, and the player keeps every valid line.
/// </summary>
[Collection("Clock")]
public class ArchiveStartCheckTests
{
    /// <summary>A returning player with five lines, an hour away (so the offline earnings are offered), and the given records added.</summary>
    static Archive Returning(Action<Archive> spoil)
    {
        var (levels, _) = FactoryScene.Tables();
        var a = FactoryScene.PreviewArchive(5, levels);
        a.lastOffLineTime = GameDataUtils.getCurTicks() - TimeSpan.FromHours(1).Ticks;
        spoil(a);
        return a;
    }

    public static TheoryData<string, string> Spoiled => new()
    {
        { "line 999", "line record 999" },
        { "line int.MaxValue", "line record 2147483647" },
        { "line 0", "line record 0" },
        { "key and id apart", "line record 7" },
        { "track level int.MaxValue", "line 9 track levels" },
        { "track level 0", "line 9 track levels" },
        { "state 7", "line 9 state 7" },
        { "bonus of kind 99", "a bonus record of kind 99" },
        { "bonus with negative time", "bonus virusAccelerate with -5 s" },
    };

    static void Spoil(Archive a, string what)
    {
        void Line(int id, EngineInfo info) => a.engineDic!.Add(id, info);
        switch (what)
        {
            case "line 999": Line(999, new EngineInfo { id = 999, state = 2 }); break;
            case "line int.MaxValue": Line(int.MaxValue, new EngineInfo { id = int.MaxValue, state = 2 }); break;
            case "line 0": Line(0, new EngineInfo { id = 0, state = 2 }); break;
            case "key and id apart": Line(7, new EngineInfo { id = 30, state = 2 }); break;
            case "track level int.MaxValue": Line(9, new EngineInfo { id = 9, earnLv = int.MaxValue, state = 2 }); break;
            case "track level 0": Line(9, new EngineInfo { id = 9, productivityLv = 0, state = 2 }); break;
            case "state 7": Line(9, new EngineInfo { id = 9, state = 7 }); break;
            case "bonus of kind 99": a.buffLst!.Add(new EventBuffInfo { type = (gameEventType)99, times = 30, totalTime = 30 }); break;
            case "bonus with negative time": a.buffLst!.Add(new EventBuffInfo { type = gameEventType.virusAccelerate, times = -5, totalTime = 30 }); break;
        }
    }

    [Theory]
    [MemberData(nameof(Spoiled))]
    public void A_record_the_game_cannot_play_is_dropped_at_the_start_and_every_valid_line_kept(string what, string logged)
    {
        var folder = GameRun.NewFolder("startcheck");
        try
        {
            string path = Path.Combine(folder, ArchiveMgr.FileName);
            byte[] original;
            using (new HeadlessHost(folder))
            {
                var archive = Returning(a => Spoil(a, what));
                new BinarySaver().SerializeObject(archive, path);
                original = File.ReadAllBytes(path);
            }
            using var run = new GameRun(folder);
            var gm = run.gm;
            Assert.True(new[] { 1, 2, 3, 4, 5, 6 }.SequenceEqual(gm.engineDic.Keys.Order()), string.Join("\n", Log.Recent));
            Assert.All(gm.buffLst, b => Assert.Null(ArchiveCheck.buffProblem(b)));
            Assert.True(Log.Contains(logged), string.Join("\n", Log.Recent));
            // the start went all the way: the offline earnings of the hour away are offered on line 5
            var tip = GameUIMgr.getInst()?.tipUI;
            Assert.NotNull(tip);
            Assert.True(tip!.havaTip);
            Assert.Equal(TipType.offLineTip, tip.curTipType);
            // the file as it was is kept beside the archive, nothing of it lost
            var kept = Directory.GetFiles(folder, ArchiveMgr.FileName + ".damaged-*");
            Assert.Single(kept);
            Assert.Equal(original, File.ReadAllBytes(kept[0]));
        }
        finally { GameRun.Delete(folder); }
    }

    [Fact]
    public void Amounts_and_counts_out_of_range_are_mended_to_values_the_game_plays()
    {
        var a = Returning(x => { x.gold = "-40"; x.needExp = "12x"; x.loginNum = -3; x.level = 0; });
        var changed = ArchiveCheck.mend(a);
        Assert.Equal(4, changed.Count);
        Assert.Equal(("0", "0", 1, 1), (a.gold, a.needExp, a.loginNum, a.level));
        Assert.Equal(6, a.engineDic!.Count);
        Assert.Empty(ArchiveCheck.mend(a));
    }

    [Fact]
    public void A_sound_archive_starts_as_it_is_and_nothing_is_kept_aside()
    {
        var folder = GameRun.NewFolder("startcheck");
        try
        {
            using (new HeadlessHost(folder))
                new BinarySaver().SerializeObject(Returning(_ => { }), Path.Combine(folder, ArchiveMgr.FileName));
            using var run = new GameRun(folder);
            Assert.Equal(6, run.gm.engineDic.Count);
            Assert.Empty(Directory.GetFiles(folder, "*.damaged-*"));
        }
        finally { GameRun.Delete(folder); }
    }
}
