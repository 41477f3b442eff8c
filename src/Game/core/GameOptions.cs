using Beltworks.Engine;

namespace Game.Core;

/// <summary>How gold amounts are written.</summary>
public enum NotationKind
{
    /// <summary>The unit letters of the unit table: "1.2K", "34aa" (the default).</summary>
    Units = 0,
    /// <summary>One digit before the point: "1.23e45".</summary>
    Scientific = 1,
    /// <summary>Powers of a thousand: "123e6", "12.3e3".</summary>
    Engineering = 2,
}

/// <summary>
/// The player's comfort and display choices, kept as preferences: number notation, reduced motion, UI
/// scale, music and effects volume. Read often (every price label, every camera frame), so the values are
/// held here, read from the preferences when the options are made (<see cref="Reload"/> reads them again);
/// each setter stores at once and raises <see cref="changed"/>. Missing or out-of-range stored values read
/// as the defaults, which leave the game exactly as it is without the options. The game state owns the
/// options of a game (<see cref="GameMgr.options"/>, made with it as the scene "game" is built); the
/// composition root hands them to the pieces that listen for changes.
/// </summary>
public sealed class GameOptions
{
    public const int MinUiScale = 90, MaxUiScale = 150, DefaultUiScale = 100;
    public const int DefaultVolume = 100;

    NotationKind notation;
    bool reducedMotion;
    int uiScale = DefaultUiScale;
    int musicVolume = DefaultVolume;
    int effectsVolume = DefaultVolume;

    /// <summary>The options as stored in the preferences of the current data folder.</summary>
    public GameOptions() => Reload();

    /// <summary>
    /// The options of the running game; without a game state (before the scene "game", panels built alone)
    /// the stored options, read now: what is set there is stored and the next game reads it.
    /// </summary>
    public static GameOptions ofGame => GameMgr.hasInst ? GameMgr.getInst().options : new GameOptions();

    /// <summary>An option changed; listeners apply it (volumes, scale, the labels' notation).</summary>
    public event Action? changed;

    public NotationKind notationKind
    {
        get => notation;
        set { notation = Enum.IsDefined(value) ? value : NotationKind.Units; Store(PrefKeys.notation, (int)notation); }
    }

    /// <summary>No bloom or blur, no camera momentum, no label pop, no pulses and no count-ups.</summary>
    public bool reducedMotionOn
    {
        get => reducedMotion;
        set { reducedMotion = value; Store(PrefKeys.reducedMotion, value ? 1 : 0); }
    }

    /// <summary>Scale of the interface in percent, <see cref="MinUiScale"/>..<see cref="MaxUiScale"/>.</summary>
    public int uiScalePercent
    {
        get => uiScale;
        set { uiScale = Math.Clamp(value, MinUiScale, MaxUiScale); Store(PrefKeys.uiScale, uiScale); }
    }

    /// <summary>Music volume in percent, 0..100.</summary>
    public int musicVolumePercent
    {
        get => musicVolume;
        set { musicVolume = Math.Clamp(value, 0, 100); Store(PrefKeys.musicVolume, musicVolume); }
    }

    /// <summary>Effects volume in percent, 0..100.</summary>
    public int effectsVolumePercent
    {
        get => effectsVolume;
        set { effectsVolume = Math.Clamp(value, 0, 100); Store(PrefKeys.effectsVolume, effectsVolume); }
    }

    /// <summary>Reads the stored values again (from the preferences of the current data folder).</summary>
    public void Reload()
    {
        int n = Prefs.GetInt(PrefKeys.notation, 0);
        notation = Enum.IsDefined((NotationKind)n) ? (NotationKind)n : NotationKind.Units;
        reducedMotion = Prefs.GetInt(PrefKeys.reducedMotion, 0) == 1;
        uiScale = Read(PrefKeys.uiScale, DefaultUiScale, MinUiScale, MaxUiScale);
        musicVolume = Read(PrefKeys.musicVolume, DefaultVolume, 0, 100);
        effectsVolume = Read(PrefKeys.effectsVolume, DefaultVolume, 0, 100);
    }

    static int Read(string key, int fallback, int min, int max)
    {
        int v = Prefs.GetInt(key, fallback);
        if (v >= min && v <= max) return v;
        Log.Warn($"option {key} = {v} is out of range {min}..{max}, using {fallback}");
        return fallback;
    }

    void Store(string key, int value)
    {
        Prefs.SetInt(key, value);
        changed?.Invoke();
    }
}
