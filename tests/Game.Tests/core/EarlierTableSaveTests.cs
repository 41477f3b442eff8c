using Beltworks.Engine;

namespace GameTests;

/// <summary>
/// A save made with an earlier level table, whose lines stood at lower levels, plays on the shipped one:
/// the lines it has stay, and the line it was shown is offered at the level the table now gives.
/// </summary>
[Collection("Clock")]
public sealed class EarlierTableSaveTests : IDisposable
{
    readonly string folder = GameRun.NewFolder("earlier-table");
    public void Dispose() => GameRun.Delete(folder);

    [Fact]
    public void A_save_with_more_lines_than_its_level_now_opens_keeps_them_and_offers_the_next_at_its_new_level()
    {
        var levels = FactoryScene.Tables().levels;
        int Opens(int line) => levels.allData.Single(r => r.unlockBeltID == line).level;
        // 26 lines running and line 27 shown, at a level below the one line 20 now opens at
        const int lines = 26;
        int level = Opens(20) - 3;
        using (var host = new HeadlessHost(folder))
        {
            var archive = FactoryScene.PreviewArchive(lines, levels);
            archive.level = level;
            archive.needExp = "1000000000000000000000000000000";
            archive.engineDic![lines + 1].unlockAdsNum = 1;
            archive.lastOffLineTime = GameDataUtils.getCurTicks();
            archive.guideIndex = 10;
            new BinarySaver().SerializeObject(archive, Path.Combine(folder, ArchiveMgr.FileName));
        }
        using var run = new GameRun(folder);
        var gm = run.gm;
        Assert.Equal((level, lines), (gm.level, gm.getUnlockEngineNum()));
        var unlock = ((EngineUI)BeltScroll.getInst()!.GetEngine(lines + 1)!.engineUI!).canlockTr!.GetComponent<BeltUnLockUI>()!;
        Assert.Equal(Opens(lines + 1), unlock.openLv);
        run.host.Step(40);
        Assert.False(unlock.moneyLockBtn!.Interactable);
        Assert.Equal(1, gm.getEngineInfo(lines + 1)!.unlockAdsNum);

        // at the level the table now gives it opens, and the next line waits for its own level
        gm.level = Opens(lines + 1);
        run.host.Step(40);
        Assert.True(unlock.moneyLockBtn.Interactable);
        unlock.moneyLockBtn.OnClick.Invoke();
        run.host.Step(3);
        Assert.Equal(2, gm.getEngineInfo(lines + 1)!.state);
        Assert.Null(gm.getEngineInfo(lines + 2));
    }
}
