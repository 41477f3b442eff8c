namespace Game.Core;

/// <summary>The names the game's scenes are registered under.</summary>
public static class SceneNames
{
    /// <summary>The first scene: the loading picture and counter while <see cref="Main"/> loads.</summary>
    public const string Loading = "loading";
    /// <summary>Creates the managers that serve the whole run, loads the tables, then opens <see cref="Game"/>.</summary>
    public const string Main = "GameMainScreen";
    /// <summary>The factory with the main screen.</summary>
    public const string Game = "game";
    /// <summary>Shown instead of the game when a table cannot be used (if registered).</summary>
    public const string Error = "error";
    /// <summary>The column alone, with a given number of unlocked lines.</summary>
    public const string Factory = "factory";
}
