using Beltworks.Engine;
using Game.Core;
using Game.Platform;

namespace Game.Layouts;

/// <summary>
/// The normal start runs through three scenes. "loading" shows the picture and counter while
/// "GameMainScreen" loads in the background. "GameMainScreen" creates the managers that serve the whole
/// run — the table loader, the archive, the ads supervisor with the analytics facade, the frame-pacing
/// controller — and the table loader opens "game" once the three tables are in: the game state, the
/// line column with its cameras, the main screen over it, and the sound.
/// </summary>
public static class GameScenes
{
    public const string Loading = SceneNames.Loading;
    public const string Main = SceneNames.Main;
    public const string Game = SceneNames.Game;

    /// <summary>Registers the three scenes of the normal start, built with <paramref name="settings"/> (the defaults when null).</summary>
    public static void Register(LaunchSettings? settings = null)
    {
        var launch = settings ?? new LaunchSettings();
        SceneManager.Register(Loading, LoadingLayout.Build);
        SceneManager.Register(Main, () => BuildMain(launch));
        SceneManager.Register(Game, BuildGame);
        ProgressProbe.Install();
    }

    static void BuildMain(LaunchSettings launch)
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

    static void BuildGame()
    {
        // The state is wired to the column and the main screen before it builds itself from the archive;
        // the main screen starts (language, offline earnings) once the state stands.
        var stateGo = new GameObject("GameMgr");
        stateGo.SetActive(false);
        var gm = stateGo.AddComponent<GameMgr>();
        var column = FactoryScene.BuildColumn();
        ColumnBackdrop.Build(column);
        var screen = MainScreenLayout.Build();
        var clearance = screen.ui.GameObject.AddComponent<TopBarClearance>();
        clearance.move = column.scrollMove;
        clearance.canvas = screen.ui.GetComponent<Canvas>();
        GameWiring.Game(gm, column, screen.ui);
        OptionsWiring.Game(gm, column);
        OptionsWiring.KeyPlay(column, () => clearance.canvas is { } c ? MainScreenLayout.HudHeight * c.ScaleFactor : 0);
        GameWiring.MainScreen(gm, column, screen);
        if (column.scrollMove?.mainCamera is { } camera) EventLayout.AddSuperAccelerateLook(camera);
        GameWiring.Events(gm, screen.events, screen.daily, column);
        RenovationLayout.Build(screen);
        stateGo.SetActive(true);
        screen.ui.GameObject.SetActive(true);
        screen.events.GameObject.SetActive(true);
        screen.daily.GameObject.SetActive(true);
        MusicControl.Create();
    }
}
