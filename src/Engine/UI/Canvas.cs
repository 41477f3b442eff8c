using System.Numerics;

namespace Beltworks.Engine;

public enum RenderMode { ScreenSpaceOverlay, WorldSpace }

/// <summary>
/// The root of a UI tree. Screen-space canvases cover the window (in reference units when a
/// <see cref="CanvasScaler"/> is present) and draw over the world in <see cref="SortingOrder"/>.
/// World-space canvases are rectangles placed by their transform in the world (one UI unit is one
/// world unit times the transform's scale) and sort with the sprites of their camera.
/// A canvas below another canvas is part of it.
/// </summary>
public class Canvas : Component, IWorldCanvas
{
    internal static Registry<Canvas> All => PerContext<CanvasLive>.Get().all;
    /// <summary>The live ones of the current context.</summary>
    sealed class CanvasLive { public readonly Registry<Canvas> all = new(static c => c.registryIndex, static (c, i) => c.registryIndex = i); }
    internal int registryIndex = -1;
    internal int seq;
    int IWorldCanvas.Seq => seq;
    static int sequence;
    int sortingLayer;

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    public int SortingOrder { get; set; }
    public int SortingLayer { get => sortingLayer; set => sortingLayer = value; }
    public string SortingLayerName { get => SortingLayers.NameOf(sortingLayer); set => sortingLayer = SortingLayers.IndexOf(value); }
    /// <summary>The camera a world-space canvas is drawn and hit-tested with (null: the main camera).</summary>
    public Camera? Camera { get; set; }
    public Camera? WorldCamera { get => Camera; set => Camera = value; }

    /// <summary>Screen pixels per reference unit (screen space), 1 in world space.</summary>
    public float ScaleFactor
    {
        get
        {
            if (RenderMode == RenderMode.WorldSpace) return 1f;
            var s = GetComponent<CanvasScaler>();
            return s != null && s.Enabled ? s.ScaleFor(Screen.Width, Screen.Height) : 1f;
        }
    }

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c && !c.IsDestroyed) return false;
            return true;
        }
    }

    protected internal override void OnEnable()
    {
        seq = Interlocked.Increment(ref sequence);
        All.Add(this);
        UiSystem.Ensure();
    }

    protected internal override void OnDisable() => All.Remove(this);
    protected internal override void OnDestroy() => All.Remove(this);
}

/// <summary>
/// Scales a screen-space canvas so that its layout is in reference units: the scale is the
/// width ratio and the height ratio mixed logarithmically by <see cref="MatchWidthOrHeight"/>
/// (0: match width, 1: match height).
/// </summary>
public class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>
    /// The player's interface size (1 = as designed), applied to every scaled canvas. Above 1 it grows the
    /// interface only as long as the canvas keeps at least <see cref="MinLogicalSize"/> units, so a card
    /// made for the reference size still fits the window.
    /// </summary>
    public static float UserScale { get => PerContext<InterfaceSize>.Get().user; set => PerContext<InterfaceSize>.Get().user = value; }
    sealed class InterfaceSize { public float user = 1f; }
    public static readonly Vector2 MinLogicalSize = new(960, 1280);

    public float ScaleFor(float width, float height)
    {
        var r = ReferenceResolution;
        if (r.X <= 0 || r.Y <= 0) return 1f;
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float lw = MathF.Log2(width / r.X), lh = MathF.Log2(height / r.Y);
        float scale = MathF.Pow(2f, lw + (lh - lw) * m);
        return scale * UserFactor(scale, width, height);
    }

    /// <summary>
    /// What the player's interface size makes of a canvas scaled <paramref name="scale"/> on a screen of this
    /// size: <see cref="UserScale"/> below 1, and above 1 as far as the canvas keeps <see cref="MinLogicalSize"/>
    /// units (1 where it has no more room). Parts drawn outside the screen canvases (the line panels) grow by it too.
    /// </summary>
    public static float UserFactor(float scale, float width, float height)
    {
        float user = float.IsFinite(UserScale) && UserScale > 0 ? UserScale : 1f;
        if (user <= 1f || scale <= 0) return user;
        float roomiest = MathF.Min(width / MinLogicalSize.X, height / MinLogicalSize.Y);
        return MathF.Min(user, MathF.Max(1f, roomiest / scale));
    }
}

/// <summary>Fades a UI subtree and switches its interaction and hit testing together.</summary>
public class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Clips its children's drawing and hit testing to its rectangle.</summary>
public class RectMask2D : Component
{
}
