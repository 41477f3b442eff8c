using System.Numerics;
using Beltworks.Engine;

namespace Game.Panels;

/// <summary>Screen classes by height-to-width ratio.</summary>
public enum ScreenType
{
    Screen_Standard = 0,
    Screen_Pad = 1,
    Screen_2k = 2,
}

/// <summary>
/// Classifies the screen by its height-to-width ratio: tall phones, standard phones, tablets and wide
/// windows. A phone never changes size; a desktop window does, so the class is taken again whenever the
/// screen's size differs from the one it was taken at (checked each frame, recomputed only on a change).
/// </summary>
public class DeviceUtil : Component
{
    static DeviceUtil? inst { get => Single<DeviceUtil>.Value; set => Single<DeviceUtil>.Value = value; }
    public static DeviceUtil? getInst() => inst;

    public ScreenType curScreenType = ScreenType.Screen_Standard;
    int seenWidth = -1, seenHeight = -1;

    /// <summary>Raised when a size change moved the screen into another class.</summary>
    public event Action<ScreenType>? screenTypeChanged;

    protected override void Awake()
    {
        inst = this;
        refresh();
    }

    protected override void Update() => refresh();

    protected override void OnDestroy()
    {
        if (inst == this) inst = null;
    }

    /// <summary>Takes the class again if the screen's size changed since it was last taken.</summary>
    public ScreenType refresh()
    {
        int w = Screen.Width, h = Screen.Height;
        if (w == seenWidth && h == seenHeight) return curScreenType;
        bool first = seenWidth < 0;
        (seenWidth, seenHeight) = (w, h);
        var now = classify(w, h);
        if (now == curScreenType && !first) return now;
        curScreenType = now;
        Log.Info($">>>>>>>>>>>>>>>screen {w}x{h}: {now}");
        if (!first) screenTypeChanged?.Invoke(now);
        return now;
    }

    public static double ratio(int width, int height) => (double)height / Math.Max(1, width);

    public static ScreenType classify(int width, int height)
    {
        double r = ratio(width, height);
        if (r >= 2) return ScreenType.Screen_2k;
        if (r > 1.7) return ScreenType.Screen_Standard;
        return ScreenType.Screen_Pad;
    }

    /// <summary>1 on a 16:9 screen, below 1 on taller screens, above 1 on wider ones.</summary>
    public static float getScreenScale() => getScreenScale(Screen.Width, Screen.Height);

    public static float getScreenScale(int width, int height) => (float)(1.7777778 / ratio(width, height));

    /// <summary>The screen class now (from the instance when there is one, taken again after a resize).</summary>
    public static ScreenType current => inst?.refresh() ?? classify(Screen.Width, Screen.Height);
}

/// <summary>
/// Watches the screen's size for an adapter: <see cref="changed"/> is true once at the first look and then
/// whenever the size differs from the last look.
/// </summary>
public struct ScreenSizeWatch
{
    int width, height;
    bool seen;

    public bool changed()
    {
        int w = Screen.Width, h = Screen.Height;
        if (seen && w == width && h == height) return false;
        (seen, width, height) = (true, w, h);
        return true;
    }
}

/// <summary>
/// Sets how a canvas scales with the screen: match both on phones, match height on tablets and wide
/// windows. On those the canvas keeps a least scale, the design window's (540×960 shows the 1080-unit
/// reference at half size), so every text and control of a low landscape window is as large as in the
/// design window: below that height the reference height shrinks instead (the column shows fewer lines
/// and scrolls). Applied on creation and again after every resize.
/// </summary>
public class UICanvasAdptiveCom : Component
{
    /// <summary>The smallest pressable part of the screen canvases, in reference units (the level-up
    /// button's height, the options card's close button).</summary>
    public const float MinTouchUnits = 104;
    public const float MinTouchPixels = 44;
    /// <summary>The least scale of a height-matched canvas: the design window's, where the texts of the
    /// reference layout (32 units and more) reach the 16 px floor and its smallest control is 52 px.</summary>
    public const float MinPadScale = 0.5f;

    CanvasScaler? scaler;
    Vector2 baseReference;
    ScreenSizeWatch watch;

    protected override void Awake()
    {
        scaler = GetComponent<CanvasScaler>();
        if (scaler == null) return;
        baseReference = scaler.ReferenceResolution;
        watch.changed();
        apply();
    }

    protected override void LateUpdate()
    {
        if (scaler != null && watch.changed()) apply();
    }

    void apply()
    {
        if (scaler == null) return;
        bool pad = DeviceUtil.current == ScreenType.Screen_Pad;
        scaler.MatchWidthOrHeight = pad ? 1f : 0.5f;
        scaler.ReferenceResolution = pad ? new Vector2(baseReference.X, ReferenceHeight(Screen.Height, baseReference.Y)) : baseReference;
    }

    /// <summary>The reference height of a height-matched canvas on a screen <paramref name="screenHeight"/>
    /// pixels high: the design's, or less where that would scale the canvas below <see cref="MinPadScale"/>.</summary>
    public static float ReferenceHeight(int screenHeight, float designHeight = 1920) =>
        MathF.Min(designHeight, Math.Max(1, screenHeight) / MinPadScale);

    /// <summary>
    /// What the player's interface size makes of the screen canvases on a screen of this size (1 at 100 %):
    /// the scale of a canvas with the design's reference 1080 × 1920, as this component sets it, grown or
    /// shrunk as <see cref="CanvasScaler.UserFactor"/> allows. The line column follows it.
    /// </summary>
    public static float userFactor(int width, int height)
    {
        if (width <= 0 || height <= 0) return 1f;
        float scale = DeviceUtil.classify(width, height) == ScreenType.Screen_Pad
            ? height / ReferenceHeight(height)
            : MathF.Sqrt(width / 1080f * (height / 1920f));
        return CanvasScaler.UserFactor(scale, width, height);
    }

    public void SetCamera(float value)
    {
        if (Camera.Main != null) Camera.Main.OrthographicSize = value;
    }
}

/// <summary>
/// On tablets and wide windows, narrows its node to a centred full-height column 1080 units wide; elsewhere
/// its node keeps the layout it was built with. Applied on creation and again after every resize.
/// </summary>
public class UguiAdp : Component
{
    public const float ColumnWidth = 1080;

    RectTransform? rt;
    Vector2 anchorMin, anchorMax, pivot, size;
    ScreenSizeWatch watch;

    protected override void Awake()
    {
        rt = GameObject.RectTransform;
        if (rt == null) return;
        (anchorMin, anchorMax, pivot, size) = (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.SizeDelta);
        watch.changed();
        apply();
    }

    protected override void LateUpdate()
    {
        if (rt != null && watch.changed()) apply();
    }

    void apply()
    {
        if (rt == null) return;
        if (DeviceUtil.current != ScreenType.Screen_Pad)
        {
            (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.SizeDelta) = (anchorMin, anchorMax, pivot, size);
            return;
        }
        rt.AnchorMin = new Vector2(0.5f, 0);
        rt.AnchorMax = new Vector2(0.5f, 1);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(ColumnWidth, size.Y);
    }

    /// <summary>Whether the node is narrowed now.</summary>
    public bool narrowed => rt != null && rt.AnchorMin.X == 0.5f && rt.AnchorMax.X == 0.5f && DeviceUtil.current == ScreenType.Screen_Pad;
}

/// <summary>On very tall screens, enlarges a background by the screen's ratio over 16:9; follows resizes.</summary>
public class BgScaleAdp : Component
{
    Vector3 baseScale;
    ScreenSizeWatch watch;
    bool started;

    protected override void Start()
    {
        baseScale = Transform.LocalScale;
        started = true;
        watch.changed();
        apply();
    }

    protected override void LateUpdate()
    {
        if (started && watch.changed()) apply();
    }

    void apply()
    {
        float k = DeviceUtil.current == ScreenType.Screen_2k ? (float)(DeviceUtil.ratio(Screen.Width, Screen.Height) / 1.777) : 1f;
        Transform.LocalScale = baseScale * new Vector3(k, k, 1);
    }
}
