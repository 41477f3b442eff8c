namespace Game.Core;

/// <summary>The keys of the preferences the game stores.</summary>
public static class PrefKeys
{
    /// <summary>The chosen language column, 0..9.</summary>
    public const string languageID = "languageID";
    /// <summary>The sound switch: 1 on, 0 off.</summary>
    public const string soundOpen = "soundOpen";
    /// <summary>Number notation: 0 unit letters, 1 scientific, 2 engineering.</summary>
    public const string notation = "notation";
    /// <summary>Reduced motion: 1 on, 0 off.</summary>
    public const string reducedMotion = "reducedMotion";
    /// <summary>UI scale in percent, 90..150.</summary>
    public const string uiScale = "uiScale";
    /// <summary>Music volume in percent, 0..100.</summary>
    public const string musicVolume = "musicVolume";
    /// <summary>Effects volume in percent, 0..100.</summary>
    public const string effectsVolume = "effectsVolume";
    /// <summary>The window's last place: "x,y,width,height" in screen pixels.</summary>
    public const string windowPlace = "windowPlace";
}
