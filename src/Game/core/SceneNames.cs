namespace Game.Core;

/// <summary>The names the game's scenes are registered under.</summary>
public static class SceneNames
{
    /// <summary>The normal start: loads the tables, then opens <see cref="Game"/>.</summary>
    public const string Main = "main";
    /// <summary>The factory with the main screen.</summary>
    public const string Game = "game";
    /// <summary>Shown instead of the game when a table cannot be used (if registered).</summary>
    public const string Error = "error";
    /// <summary>The column alone, with a given number of unlocked lines.</summary>
    public const string Factory = "factory";
}
