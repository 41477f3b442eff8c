using Beltworks.Engine;

namespace GameTests;

/// <summary>The real start (scene "main", then "game") on the headless host, in a data folder that outlives the host.</summary>
sealed class GameRun : IDisposable
{
    public readonly HeadlessHost host;

    public GameRun(string folder, DateTime? start = null, int width = 1080, int height = 1920)
    {
        host = new HeadlessHost(folder, start: start, width: width, height: height);
        GameScenes.Register(GameTestScreens.OutsideEu);
        SceneManager.LoadScene(GameScenes.Main);
        Assert.True(host.StepUntil(() => SceneManager.ActiveSceneName == GameScenes.Game && GameMgr.hasInst, 240), "the scene game did not open");
        host.Step(3);
    }

    public GameMgr gm => GameMgr.getInst();

    /// <summary>Writes the archive of a returning player with <paramref name="lines"/> running lines into the folder;
    /// with <paramref name="track"/>, every track of them at that level; with <paramref name="pastTutorial"/>, the tutorial done.</summary>
    public static void ReturningPlayer(string folder, int lines, int? track = null, bool pastTutorial = false)
    {
        using var host = new HeadlessHost(folder);
        var (levels, _) = FactoryScene.Tables();
        var archive = FactoryScene.PreviewArchive(lines, levels);
        if (track is int t)
            foreach (var info in archive.engineDic!.Values)
                if (info.state == 2) (info.earnLv, info.productivityLv, info.beltLv) = (t, t, t);
        archive.lastOffLineTime = GameDataUtils.getCurTicks();
        if (pastTutorial) archive.guideIndex = 10;
        new BinarySaver().SerializeObject(archive, Path.Combine(folder, ArchiveMgr.FileName));
    }

    public void Dispose()
    {
        host.Quit();
        host.Dispose();
    }

    public static string NewFolder(string what) => Path.Combine(Path.GetTempPath(), $"beltworks-{what}-" + Guid.NewGuid().ToString("N")[..8]);

    public static void Delete(string folder)
    {
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
