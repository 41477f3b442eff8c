using Beltworks.Engine;

/// <summary>
/// The normal start: the scene "main" creates the managers that serve the whole run — the table loader,
/// the archive, the ads supervisor with the analytics facade, the frame-pacing controller — and the
/// table loader opens the scene "game" once the three tables are in: the game state, the line column
/// with its cameras, and the sound.
/// </summary>
public static class GameScenes
{
    public const string Main = LaunchOptions.DefaultScene;
    public const string Game = GameDataMgr.GameSceneName;

    public static void Register()
    {
        SceneManager.Register(Main, BuildMain);
        SceneManager.Register(Game, BuildGame);
    }

    static void BuildMain()
    {
        new GameObject("GameDataMgr").AddComponent<GameDataMgr>();
        new GameObject("ArchiveMgr").AddComponent<ArchiveMgr>();
        PlatformBootstrap.Create();
    }

    static void BuildGame()
    {
        new GameObject("GameMgr").AddComponent<GameMgr>();
        FactoryScene.BuildColumn();
        MusicControl.Create();
    }
}
