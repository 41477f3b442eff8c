namespace Game.Core;

/// <summary>The keys of the preferences the game stores.</summary>
public static class PrefKeys
{
    /// <summary>The chosen language column, 0..9.</summary>
    public const string languageID = "languageID";
    /// <summary>The sound switch: 1 on, 0 off.</summary>
    public const string soundOpen = "soundOpen";
}
