using Beltworks.Engine;
using Game.Core;
using Game.Platform;

namespace Game.Layouts;

/// <summary>
/// The normal start: the scene "main" creates the managers that serve the whole run — the table loader,
/// the archive, the ads supervisor with the analytics facade, the frame-pacing controller — and the
/// table loader opens the scene "game" once the three tables are in: the game state, the line column
/// with its cameras, and the sound.
/// </summary>
public static class GameScenes
{
    public const string Main = SceneNames.Main;
    public const string Game = SceneNames.Game;

    public static void Register()
    {
        SceneManager.Register(Main, BuildMain);
        SceneManager.Register(Game, BuildGame);
    }

    static void BuildMain()
    {
        CreateTableLoader();
        new GameObject("ArchiveMgr").AddComponent<ArchiveMgr>();
        PlatformBootstrap.Create();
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

    static void BuildGame()
    {
        // The state is wired to the column before it builds itself from the archive.
        var stateGo = new GameObject("GameMgr");
        stateGo.SetActive(false);
        var gm = stateGo.AddComponent<GameMgr>();
        var column = FactoryScene.BuildColumn();
        GameWiring.Game(gm, column);
        OptionsWiring.Game(gm, column);
        stateGo.SetActive(true);
        MusicControl.Create();
    }
}
