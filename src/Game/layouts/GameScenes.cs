using Beltworks.Engine;
using Game.Core;
using Game.Platform;

namespace Game.Layouts;

/// <summary>
/// The normal start runs through three scenes, each built by its own composition root: "loading"
/// (<see cref="LoadingLayout.Build"/>) shows the picture and counter while "GameMainScreen" loads in the
/// background; "GameMainScreen" (<see cref="MainScene"/>) creates the managers that serve the whole run,
/// and its table loader opens "game" (<see cref="GameScene"/>) once the three tables are in.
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
        SceneManager.Register(Main, () => MainScene.Build(launch));
        SceneManager.Register(Game, GameScene.Build);
        ProgressProbe.Install();
    }
}
