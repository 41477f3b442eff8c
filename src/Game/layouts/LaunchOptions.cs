using Game.Core;

namespace Game.Layouts;

/// <summary>
/// What the command line asks of the scenes: which scene opens first and how a preview scene is filled.
/// Set by the app before the first scene opens; tests set it directly.
/// </summary>
public static class LaunchOptions
{
    /// <summary>The scene the game normally opens with: the loading scene, then "GameMainScreen", then "game".</summary>
    public const string DefaultScene = SceneNames.Loading;

    /// <summary>Scene to open first.</summary>
    public static string scene = DefaultScene;

    /// <summary>Unlocked lines of the factory preview scene ("--scene factory --lines N").</summary>
    public static int lines = 5;
    /// <summary>The level of every track of the factory preview's lines ("--track-level N").</summary>
    public static int trackLevel = 1;
    /// <summary>A boost the factory preview runs from the start ("--boost super|productivity"), or null.</summary>
    public static string? boost;

    /// <summary>Developer: the tip dialog kind opened once the main screen is up ("--show-tip N"), or null.</summary>
    public static int? showTip;
    /// <summary>A dialog to open once the scene "game" is up ("--open options|statistics"), or null.</summary>
    public static string? openDialog;
}
