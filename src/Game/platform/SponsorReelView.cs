/*
 * Shows the countdown of a rewarded reel that DesktopVideoPlayer runs; the timing stays in the
 * player and this view only reads it. Bind subscribes to ReelChanged, whose handler builds the
 * overlay on the first showing, then switches it on or off. While a reel shows, LateUpdate polls
 * the player's remaining seconds and Refresh turns them into texts and bar length.
 */
using System.Globalization;
using System.Numerics;
using Beltworks.Engine;
using Game.Core;
using Game.UI;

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
    Label? caption;
    Image? bar;
    /// <summary>
    /// Whole second last written to the labels; -1 matches no real value, since Refresh clamps the
    /// time to zero or more.
    /// </summary>
    int shownSeconds = -1;

    const int SponsoredId = 280, RewardInId = 281, ThanksId = 287;
    static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>The overlay's canvas object (null until built).</summary>
    public GameObject? Overlay => root;
    /// <summary>The countdown text on screen.</summary>
    public string CountdownText => countdown?.Text ?? "";

    internal void Bind(DesktopVideoPlayer videoPlayer)
    {
        player = videoPlayer;
        player.ReelChanged += OnReelChanged;
    }

    /// <summary>
    /// The player's event holds a reference to this view, so without unsubscribing it would go on
    /// calling a destroyed component.
    /// </summary>
    protected override void OnDestroy()
    {
        if (player != null) player.ReelChanged -= OnReelChanged;
    }

    /// <summary>
    /// Build must come first, because it creates root and leaves it hidden. Refresh comes last so
    /// the overlay has current numbers at once.
    /// </summary>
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
        // The 0.05 floor keeps the division below from dividing by zero when the reel length is
        // set to 0.
        float total = MathF.Max(0.05f, player.Settings.ReelSeconds);
        float left = MathF.Max(0, player.SecondsLeft);
        // Rounds up, so 4.2 s left reads 5 and 0 appears only once the time has run out.
        int seconds = (int)MathF.Ceiling(left);
        if (seconds != shownSeconds)
        {
            // The texts change once a second, not every frame.
            shownSeconds = seconds;
            countdown.Text = seconds.ToString(CultureInfo.InvariantCulture);
            if (caption != null) caption.Text = string.Format(CultureInfo.CurrentCulture, Text(RewardInId, "Reward in {0} s"), seconds);
        }
        // Runs on each call, outside the once-a-second check, so the bar shrinks smoothly: 3 s
        // left of 12 gives 0.25.
        bar.FillAmount = left / total;
    }

    /// <summary>
    /// The fallback covers both a missing data manager and an empty text. The one for RewardInId
    /// needs its {0}, as the result goes through string.Format.
    /// </summary>
    static string Text(int id, string fallback)
    {
        var t = GameDataMgr.getInst()?.getLanguageTxt(id);
        return string.IsNullOrEmpty(t) ? fallback : t;
    }

    void Build()
    {
        if (root != null) return;
        root = UiKit.ScreenCanvas("SponsorReel", SortingOrderOnTop, Transform).GameObject;
        var top = (RectTransform)root.Transform;

        var bgImage = UiKit.Image(UiKit.Fill("bg", top), Resources.Load<Sprite>(BackdropSprite), Color.White);
        // Without the backdrop sprite the image becomes a plain blue sheet instead of a white one.
        if (bgImage.Sprite == null) bgImage.Color = Color.FromBytes(62, 140, 230);
        bgImage.RaycastTarget = true;

        var badge = UiKit.Rect("badge", top, new Vector2(0, 1), new Vector2(300, 84), new Vector2(40, -40));
        badge.Pivot = new Vector2(0, 1);
        var plate = UiKit.Image(badge, UiKit.Sprite("ui/label_plate", 36), Color.White, sliced: true);
        plate.RaycastTarget = false;
        UiKit.Label(UiKit.Fill("Text", badge), Text(SponsoredId, "Sponsored"), 40, Color.White);

        // The lower band of the backdrop (1160..1720 px from the top of 1920) holds the reel's texts.
        var logo = UiKit.Image(UiKit.Rect("logo", top, Center, new Vector2(600, 237), new Vector2(0, -330)), Resources.Load<Sprite>(LogoSprite), Color.White);
        logo.PreserveAspect = true;
        logo.RaycastTarget = false;

        var clock = UiKit.Image(UiKit.Rect("icon", top, Center, new Vector2(130, 130), new Vector2(-150, -530)), Resources.Load<Sprite>("Icon/clock"), Color.White);
        clock.PreserveAspect = true;
        clock.RaycastTarget = false;

        countdown = UiKit.Label(UiKit.Rect("Text", top, Center, new Vector2(240, 200), new Vector2(40, -530)), "", 150, Color.FromBytes(36, 64, 110));
        countdown.Wrap = false;
        caption = UiKit.Label(UiKit.Rect("caption", top, Center, new Vector2(800, 70), new Vector2(0, -630)), "", 40, UiKit.Ink);

        // Offsets count from the centre, 960 px down: -700 puts the bar's middle at 1660 px,
        // inside the band.
        var back = UiKit.Image(UiKit.Rect("barBack", top, Center, new Vector2(760, 48), new Vector2(0, -700)), Resources.Load<Sprite>("ui/progress_back"), Color.White);
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;
        var fillRt = UiKit.Fill("bar", back.RectTransform!);
        fillRt.Stretch(6, 6, 6, 6);
        bar = UiKit.FillBar(fillRt, Resources.Load<Sprite>("ui/progress_fill_gold"), 1);

        UiKit.Label(UiKit.Rect("thanks", top, new Vector2(0.5f, 0), new Vector2(900, 90), new Vector2(0, 90)),
            Text(ThanksId, "Thanks to our sponsors for keeping the game free!"), 34, UiKit.Ink);
        root.SetActive(false);
        // Forces the next Refresh to fill the new labels, which start empty.
        shownSeconds = -1;
    }
}
