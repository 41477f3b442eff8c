using Beltworks.Engine;
using Game.Core;

namespace Game.Layouts;

/// <summary>
/// What the command line asks of the scenes: which scene opens first and how a preview scene is filled.
/// Set by the app before the first scene opens; tests set it directly.
/// </summary>
public static class LaunchOptions
{
    sealed class LaunchOptionsState
    {
        public string scene = DefaultScene;
        public int lines = 5;
        public int trackLevel = 1;
        public string? boost;
        public int? showTip;
        public string? openDialog;
    }

    static LaunchOptionsState S => PerContext<LaunchOptionsState>.Get();

    /// <summary>The scene the game normally opens with: the loading scene, then "GameMainScreen", then "game".</summary>
    public const string DefaultScene = SceneNames.Loading;

    /// <summary>Scene to open first.</summary>
    public static string scene { get => S.scene; set => S.scene = value; }

    /// <summary>Unlocked lines of the factory preview scene ("--scene factory --lines N").</summary>
    public static int lines { get => S.lines; set => S.lines = value; }
    /// <summary>The level of every track of the factory preview's lines ("--track-level N").</summary>
    public static int trackLevel { get => S.trackLevel; set => S.trackLevel = value; }
    /// <summary>A boost the factory preview runs from the start ("--boost super|productivity"), or null.</summary>
    public static string? boost { get => S.boost; set => S.boost = value; }

    /// <summary>Developer: the tip dialog kind opened once the main screen is up ("--show-tip N"), or null.</summary>
    public static int? showTip { get => S.showTip; set => S.showTip = value; }
    /// <summary>A dialog to open once the scene "game" is up ("--open options|statistics"), or null.</summary>
    public static string? openDialog { get => S.openDialog; set => S.openDialog = value; }
}
