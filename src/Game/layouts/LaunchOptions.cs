using Game.Core;

namespace Game.Layouts;

/// <summary>
/// What the command line asks of the scenes: which scene opens first and how a preview scene is filled.
/// Set by the app before the first scene opens; tests set it directly.
/// </summary>
public static class LaunchOptions
{
    /// <summary>The scene the game normally opens with: it loads the tables, then opens "game".</summary>
    public const string DefaultScene = SceneNames.Main;

    /// <summary>Scene to open first.</summary>
    public static string scene = DefaultScene;

    /// <summary>Unlocked lines of the factory preview scene ("--scene factory --lines N").</summary>
    public static int lines = 5;

    /// <summary>A dialog to open once the scene "game" is up ("--open options|statistics"), or null.</summary>
    public static string? openDialog;
}
