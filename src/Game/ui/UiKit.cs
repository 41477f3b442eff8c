using System.Numerics;
using Beltworks.Engine;

namespace Game.UI;

/// <summary>
/// Small builders for the game's screen layouts: one palette, one way to make a canvas, a panel, a label
/// and a button, so every screen looks like the same game.
/// </summary>
public static class UiKit
{
    public static readonly Color Cream = Color.FromBytes(0xFF, 0xF4, 0xDE);
    public static readonly Color Sky = Color.FromBytes(0xCD, 0xEB, 0xFA);
    public static readonly Color Ink = Color.FromBytes(0x2E, 0x3A, 0x59);
    public static readonly Color Steel = Color.FromBytes(0x9A, 0xA8, 0xBC);
    public static readonly Color Gold = Color.FromBytes(0xFF, 0xD2, 0x3F);
    public static readonly Color Coral = Color.FromBytes(0xFF, 0x5A, 0x5F);
    /// <summary>The dimmed backdrop behind a dialog card (ink at 60 %).</summary>
    public static readonly Color Backdrop = Color.FromBytes(0x2E, 0x3A, 0x59, 153);
    /// <summary>The colour of labels on unavailable buttons.</summary>
    public static readonly Color DisabledText = Color.FromBytes(75, 75, 75);
    /// <summary>The price of a track level the gold covers.</summary>
    public static readonly Color PriceGreen = Color.FromBytes(76, 123, 59);
    /// <summary>The label of the video level-up button while a video is ready.</summary>
    public static readonly Color VideoReady = Color.FromBytes(198, 133, 37);
    /// <summary>The label of the early-unlock video button while no video is ready.</summary>
    public static readonly Color VideoOffText = Color.FromBytes(71, 78, 80);
    /// <summary>Tint of a light plate whose control is not usable.</summary>
    public static readonly Color PlateOff = Color.FromBytes(0xB8, 0xC0, 0xCC);

    /// <summary>A screen-space canvas scaled from the 1080×1920 reference size.</summary>
    public static Canvas ScreenCanvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name, true);
        if (parent != null) go.Transform.SetParent(parent, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>A child UI object, anchored at <paramref name="anchor"/> with its size and offset; its pivot
    /// is the anchor unless given.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent, rect: true);
        var rt = (RectTransform)go.Transform;
        rt.SetAnchor(anchor, size, pivot);
        rt.AnchoredPosition = offset;
        return rt;
    }

    /// <summary>A child UI object stretched over its parent.</summary>
    public static RectTransform Fill(string name, Transform parent)
    {
        var go = new GameObject(name, parent, rect: true);
        var rt = (RectTransform)go.Transform;
        rt.Stretch();
        return rt;
    }

    /// <summary>A picture centred on <paramref name="parent"/> that covers it at the picture's own shape (a backdrop).</summary>
    public static Image Cover(string name, Transform parent, Sprite? sprite)
    {
        var rt = Rect(name, parent, new Vector2(0.5f, 0.5f), Vector2.One);
        var img = Image(rt, sprite, Color.White, catchesTouches: false);
        var cover = rt.GameObject.AddComponent<CoverParent>();
        if (sprite != null && sprite.Rect.Height > 0) cover.aspect = sprite.Rect.Width / sprite.Rect.Height;
        cover.fit();
        return img;
    }

    /// <summary>A sprite from the packaged sprites, with its 9-slice border in pixels (left, bottom, right, top).</summary>
    public static Sprite? Sprite(string path, float border = 0)
    {
        var s = Resources.TryLoad<Sprite>(path);
        if (s == null) { Log.Warn($"missing sprite: {path}"); return null; }
        if (border > 0 && s.Border == Vector4.Zero) s.Border = new Vector4(border);
        return s;
    }

    /// <summary>An image; <paramref name="catchesTouches"/> false lets touches through to what lies behind it.</summary>
    public static Image Image(RectTransform rt, Sprite? sprite, Color color, bool sliced = false, bool catchesTouches = true)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.Type = sliced && sprite != null ? ImageType.Sliced : ImageType.Simple;
        img.RaycastTarget = catchesTouches;
        return img;
    }

    /// <summary>A bar that fills from the left to <paramref name="fill"/> (0 to 1); touches pass through it.</summary>
    public static Image FillBar(RectTransform rt, Sprite? sprite, float fill)
    {
        var bar = Image(rt, sprite, Color.White, catchesTouches: false);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = fill;
        return bar;
    }

    public static Label Label(RectTransform rt, string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.Wrap = true;
        return label;
    }

    /// <summary>A button in one of the three colours ("green", "blue", "orange") with a label child named "Text".</summary>
    public static Button Button(RectTransform rt, string colour, string text, int fontSize = 44)
    {
        var normal = Sprite($"ui/button_{colour}_normal", 48);
        var img = Image(rt, normal, Color.White, sliced: true);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        button.Transition = Transition.SpriteSwap;
        button.PressedSprite = Sprite($"ui/button_{colour}_pressed", 48);
        button.DisabledSprite = Sprite($"ui/button_{colour}_disabled", 48);
        var labelRt = Fill("Text", rt);
        Label(labelRt, text, fontSize, Color.White);
        return button;
    }
}
