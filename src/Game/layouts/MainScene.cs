using Beltworks.Engine;
using Game.Core;
using Game.Platform;

namespace Game.Layouts;

/// <summary>
/// The composition root of the scene "GameMainScreen": the managers that serve the whole run, made with
/// the launch settings — the table loader (wired before it starts loading; it opens "game" once the three
/// tables are in), the archive manager with the developer switches, and the platform services.
/// </summary>
public static class MainScene
{
    public static void Build(LaunchSettings launch)
    {
        CreateTableLoader();
        ArchiveMgr.Create(launch.ClearSave, launch.TestArchive);
        PlatformBootstrap.Create(launch.Platform);
    }

    /// <summary>The table loader, wired before it starts loading.</summary>
    public static GameDataMgr CreateTableLoader()
    {
        var go = new GameObject("GameDataMgr");
        go.SetActive(false);
        var data = go.AddComponent<GameDataMgr>();
        GameWiring.Main(data);
        go.SetActive(true);
        return data;
    }
}
