using System.Globalization;
using System.Numerics;
using Beltworks.Engine;

namespace CommonWorkFlow;

/// <summary>
/// The desktop's rewarded "video": a full-screen overlay over everything (the sponsor backdrop, the
/// logo, a countdown of the seconds left and a bar running out). It takes every pointer hit while it
/// shows, so the game below cannot be touched. Built once, hidden between reels.
/// </summary>
public sealed class SponsorReelView : Component
{
    public const string BackdropSprite = "ui/sponsor_reel_bg";
    public const string LogoSprite = "ui/logo";
    public const int SortingOrderOnTop = 30000;

    DesktopVideoPlayer? player;
    GameObject? root;
    Label? countdown;
    Image? bar;

    /// <summary>The overlay's canvas object (null until built).</summary>
    public GameObject? Overlay => root;
    /// <summary>The countdown text on screen.</summary>
    public string CountdownText => countdown?.Text ?? "";

    internal void Bind(DesktopVideoPlayer videoPlayer)
    {
        player = videoPlayer;
        player.ReelChanged += OnReelChanged;
    }

    protected override void OnDestroy()
    {
        if (player != null) player.ReelChanged -= OnReelChanged;
    }

    void OnReelChanged(bool showing)
    {
        if (showing) Build();
        root?.SetActive(showing);
        Refresh();
    }

    protected override void LateUpdate()
    {
        if (player != null && player.IsReelShowing) Refresh();
    }

    void Refresh()
    {
        if (player == null || countdown == null || bar == null) return;
        float total = MathF.Max(0.05f, DesktopNativeHost.ReelSeconds);
        float left = MathF.Max(0, player.SecondsLeft);
        countdown.Text = ((int)MathF.Ceiling(left)).ToString(CultureInfo.InvariantCulture);
        bar.FillAmount = left / total;
    }

    void Build()
    {
        if (root != null) return;
        root = new GameObject("SponsorReel", Transform, true);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SortingOrderOnTop;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0.5f;

        var backdrop = Box("bg", root.Transform, Vector2.Zero, Vector2.Zero);
        backdrop.RectTransform!.Stretch();
        var bgImage = backdrop.AddComponent<Image>();
        bgImage.Sprite = Resources.Load<Sprite>(BackdropSprite);
        if (bgImage.Sprite == null) bgImage.Color = Color.FromBytes(62, 140, 230);
        bgImage.RaycastTarget = true;

        // The lower band of the backdrop (1160..1720 px from the top of 1920) holds the reel's texts.
        var logo = Box("logo", root.Transform, new Vector2(0, -330), new Vector2(600, 237)).AddComponent<Image>();
        logo.Sprite = Resources.Load<Sprite>(LogoSprite);
        logo.PreserveAspect = true;
        logo.RaycastTarget = false;

        var clock = Box("icon", root.Transform, new Vector2(-150, -530), new Vector2(130, 130)).AddComponent<Image>();
        clock.Sprite = Resources.Load<Sprite>("Icon/clock");
        clock.PreserveAspect = true;
        clock.RaycastTarget = false;

        countdown = Box("Text", root.Transform, new Vector2(40, -530), new Vector2(240, 200)).AddComponent<Label>();
        countdown.FontSize = 150;
        countdown.Alignment = TextAnchor.MiddleCenter;
        countdown.Color = Color.FromBytes(36, 64, 110);
        countdown.Wrap = false;

        var back = Box("barBack", root.Transform, new Vector2(0, -690), new Vector2(760, 48)).AddComponent<Image>();
        back.Sprite = Resources.Load<Sprite>("ui/progress_back");
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;
        bar = Box("bar", back.Transform, Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        bar.RectTransform!.Stretch(6, 6, 6, 6);
        bar.Sprite = Resources.Load<Sprite>("ui/progress_fill_gold");
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.RaycastTarget = false;
        root.SetActive(false);
    }

    static GameObject Box(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent, true);
        go.RectTransform!.SetAnchor(new Vector2(0.5f, 0.5f), size);
        go.RectTransform.AnchoredPosition = position;
        return go;
    }
}
