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
/// held here and read from the preferences once; each setter stores at once and raises
/// <see cref="changed"/>. Missing or out-of-range stored values read as the defaults, which leave the game
/// exactly as it is without the options. The values are read on first use and by <see cref="Reload"/>,
/// which the scene "game" calls as it is built. Each engine world (a test host's) has its own.
/// </summary>
public static class GameOptions
{
    sealed class GameOptionsState
    {
        public bool loaded;
        public NotationKind notation;
        public bool reducedMotion;
        public int uiScale = DefaultUiScale;
        public int musicVolume = DefaultVolume;
        public int effectsVolume = DefaultVolume;
        public Action? _changed;
    }

    static GameOptionsState S => PerContext<GameOptionsState>.Get();

    public const int MinUiScale = 90, MaxUiScale = 150, DefaultUiScale = 100;
    public const int DefaultVolume = 100;

    static bool loaded { get => S.loaded; set => S.loaded = value; }
    static NotationKind notation { get => S.notation; set => S.notation = value; }
    static bool reducedMotion { get => S.reducedMotion; set => S.reducedMotion = value; }
    static int uiScale { get => S.uiScale; set => S.uiScale = value; }
    static int musicVolume { get => S.musicVolume; set => S.musicVolume = value; }
    static int effectsVolume { get => S.effectsVolume; set => S.effectsVolume = value; }

    /// <summary>An option changed; listeners apply it (volumes, scale, the labels' notation).</summary>
    public static event Action? changed { add => S._changed += value; remove => S._changed -= value; }

    public static NotationKind notationKind
    {
        get { EnsureLoaded(); return notation; }
        set { EnsureLoaded(); notation = Enum.IsDefined(value) ? value : NotationKind.Units; Store(PrefKeys.notation, (int)notation); }
    }

    /// <summary>No bloom or blur, no camera momentum, no label pop, no pulses and no count-ups.</summary>
    public static bool reducedMotionOn
    {
        get { EnsureLoaded(); return reducedMotion; }
        set { EnsureLoaded(); reducedMotion = value; Store(PrefKeys.reducedMotion, value ? 1 : 0); }
    }

    /// <summary>Scale of the interface in percent, <see cref="MinUiScale"/>..<see cref="MaxUiScale"/>.</summary>
    public static int uiScalePercent
    {
        get { EnsureLoaded(); return uiScale; }
        set { EnsureLoaded(); uiScale = Math.Clamp(value, MinUiScale, MaxUiScale); Store(PrefKeys.uiScale, uiScale); }
    }

    /// <summary>Music volume in percent, 0..100.</summary>
    public static int musicVolumePercent
    {
        get { EnsureLoaded(); return musicVolume; }
        set { EnsureLoaded(); musicVolume = Math.Clamp(value, 0, 100); Store(PrefKeys.musicVolume, musicVolume); }
    }

    /// <summary>Effects volume in percent, 0..100.</summary>
    public static int effectsVolumePercent
    {
        get { EnsureLoaded(); return effectsVolume; }
        set { EnsureLoaded(); effectsVolume = Math.Clamp(value, 0, 100); Store(PrefKeys.effectsVolume, effectsVolume); }
    }

    /// <summary>Reads the stored values again (from the preferences of the current data folder).</summary>
    public static void Reload()
    {
        loaded = false;
        EnsureLoaded();
    }

    static void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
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

    static void Store(string key, int value)
    {
        Prefs.SetInt(key, value);
        S._changed?.Invoke();
    }
}
