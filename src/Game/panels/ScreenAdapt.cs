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

/// <summary>Classifies the screen once, when created: tall phones, standard phones, tablets.</summary>
public class DeviceUtil : Component
{
    static DeviceUtil? inst;
    public static DeviceUtil? getInst() => inst;

    public ScreenType curScreenType = ScreenType.Screen_Standard;

    protected override void Awake()
    {
        inst = this;
        curScreenType = classify(Screen.Width, Screen.Height);
    }

    protected override void OnDestroy()
    {
        if (inst == this) inst = null;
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

    /// <summary>The screen class now (from the instance when there is one).</summary>
    public static ScreenType current => inst?.curScreenType ?? classify(Screen.Width, Screen.Height);
}

/// <summary>Sets how a canvas scales with the screen: match both on phones, match height on tablets.</summary>
public class UICanvasAdptiveCom : Component
{
    protected override void Awake()
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler == null) return;
        scaler.MatchWidthOrHeight = DeviceUtil.current == ScreenType.Screen_Pad ? 1f : 0.5f;
    }

    public void SetCamera(float value)
    {
        if (Camera.Main != null) Camera.Main.OrthographicSize = value;
    }
}

/// <summary>On tablets, narrows its node to a centred full-height column 1080 units wide.</summary>
public class UguiAdp : Component
{
    protected override void Awake()
    {
        if (DeviceUtil.current != ScreenType.Screen_Pad) return;
        var rt = GameObject.RectTransform;
        if (rt == null) return;
        rt.AnchorMin = new Vector2(0.5f, 0);
        rt.AnchorMax = new Vector2(0.5f, 1);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(1080, rt.SizeDelta.Y);
    }
}

/// <summary>On very tall screens, enlarges a background by the screen's ratio over 16:9.</summary>
public class BgScaleAdp : Component
{
    protected override void Start()
    {
        if (DeviceUtil.current != ScreenType.Screen_2k) return;
        float k = (float)(DeviceUtil.ratio(Screen.Width, Screen.Height) / 1.777);
        Transform.LocalScale *= new Vector3(k, k, 1);
    }
}
