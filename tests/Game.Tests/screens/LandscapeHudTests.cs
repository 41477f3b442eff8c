using System.Numerics;
using Beltworks.Engine;

namespace GameTests;

/// <summary>
/// The main screen of the real scene "game" in wide windows: the top bar and the event strip stand over the
/// line column, as wide as it, leave more of it in view than a bar across the whole window did, keep their
/// controls large enough to press, and follow the window from portrait to landscape and back.
/// </summary>
[Collection("Clock")]
public class LandscapeHudTests
{
    static RectTransform Hud() => (RectTransform)GameUIMgr.getInst()!.Transform.Find(MainScreenLayout.HudName)!;
    static Rect RectOf(GameObject go) => UiQuery.ScreenRect(go)!.Value;
    static Rect TopBar() => RectOf(GameTestScreens.TopPanel().GameObject);
    static Rect Strip() => RectOf(Hud().Find("eventStrip")!.GameObject);

    /// <summary>Pixels of the screen per world unit of the main camera.</summary>
    static float PixelsPerUnit() => Screen.Height / (2 * Camera.Main!.OrthographicSize);

    /// <summary>The line column's edges on the screen (it is centred).</summary>
    static (float left, float right) ColumnEdges(BeltScroll column)
    {
        float half = SideBands.ColumnHalfWidth * column.screenScale * PixelsPerUnit();
        return (Screen.Width / 2f - half, Screen.Width / 2f + half);
    }

    /// <summary>How many line pitches of the column show below a screen cover <paramref name="coverPx"/> high.</summary>
    static float PitchesBelow(float coverPx, float pixelsPerUnit, float columnScale) =>
        (Screen.Height - coverPx) / (LineGeometry.GapH * columnScale * pixelsPerUnit);

    /// <summary>
    /// A landscape window shows the column at least at the design window's scale (540×960 shows the
    /// reference at half size), so its texts and controls are as large as there; a low window shows fewer
    /// lines for it, and the column scrolls.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 2.6f)]
    [InlineData(1280, 800, 3.0f)]
    [InlineData(1920, 1080, 3.9f)]
    [InlineData(2560, 1080, 3.9f)]
    [InlineData(1366, 768, 2.9f)]
    [InlineData(1024, 768, 2.9f)]
    public void In_a_landscape_window_the_hud_lies_over_the_column_at_the_design_windows_scale(int w, int h, float least)
    {
        using var host = new HeadlessHost(width: w, height: h);
        GameTestScreens.OpenGame(host);
        var column = BeltScroll.getInst()!;
        var (left, right) = ColumnEdges(column);
        Assert.True(right - left >= UguiAdp.ColumnWidth * UICanvasAdptiveCom.MinPadScale - 1, $"column {right - left:0} px wide");
        Assert.True(GameUIMgr.getInst()!.GetComponent<Canvas>()!.ScaleFactor >= UICanvasAdptiveCom.MinPadScale - 1e-4f);
        foreach (var (name, r) in new[] { ("top bar", TopBar()), ("event strip", Strip()) })
        {
            Assert.True(r.X >= left - 1 && r.XMax <= right + 1, $"{name} x {r.X:0}..{r.XMax:0}, column {left:0}..{right:0}");
            // as wide as the column, to a pixel or two of rounding
            Assert.InRange(r.Width, right - left - 2, right - left + 2);
        }
        foreach (var button in Hud().GameObject.GetComponentsInChildren<Button>(false))
        {
            var r = RectOf(button.GameObject);
            Assert.True(r.X >= left - 1 && r.XMax <= right + 1, $"{button.GameObject.Name} x {r.X:0}..{r.XMax:0}, column {left:0}..{right:0}");
        }
        float cover = Strip().YMax;
        float now = PitchesBelow(cover, PixelsPerUnit(), column.screenScale);
        Assert.True(now >= least, $"{now:0.00} line pitches in view");
        Assert.Equal(ScreenType.Screen_Pad, DeviceUtil.getInst()!.curScreenType);
    }

    /// <summary>
    /// A closer camera keeps the ends of the column where the design's camera shows them: at the lowest
    /// view the game's sign on the floor stands whole in the window, at the highest the top line's panel
    /// stands below the event strip.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(540, 960)]
    public void Both_ends_of_the_column_stay_in_view_in_a_low_window(int w, int h)
    {
        using var host = new HeadlessHost(width: w, height: h);
        GameTestScreens.OpenGame(host);
        var column = BeltScroll.getInst()!;
        var move = column.GetComponent<ScrollMove>()!;
        var cam = Camera.Main!;
        void viewAt(float y)
        {
            var p = cam.Transform.Position;
            cam.Transform.Position = new Vector3(p.X, y, p.Z);
            host.Step(3);
        }
        viewAt(move.dragMinY);
        var sign = column.Transform.Find("backdrop/sign")!.GameObject.GetComponent<SpriteRenderer>()!;
        float half = sign.Sprite!.WorldSize.Y / 2 * sign.Transform.LossyScale.Y;
        float bottom = cam.WorldToScreenPoint(sign.Transform.Position - new Vector3(0, half, 0)).Y;
        Assert.True(bottom <= h, $"the sign's foot at {bottom:0} px in a window {h} px high");

        viewAt(move.dragMaxY);
        float strip = Strip().YMax, topPanel = float.MaxValue;
        foreach (var canvas in GameObject.FindAll<Canvas>())
            if (canvas.RenderMode == RenderMode.WorldSpace && canvas.GameObject.ActiveInHierarchy && UiQuery.ScreenRect(canvas.GameObject) is { } r && r.YMax > 0 && r.Y < h)
                topPanel = MathF.Min(topPanel, r.Y);
        Assert.True(topPanel >= strip - 1, $"the top panel in view starts at {topPanel:0} px, the strip ends at {strip:0} px");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void A_portrait_window_keeps_the_bar_across_the_whole_width(int w, int h)
    {
        using var host = new HeadlessHost(width: w, height: h);
        GameTestScreens.OpenGame(host);
        Assert.Equal(new Rect(0, 0, w, w / 1080f * MainScreenLayout.TopBarHeight), TopBar());
        Assert.Equal(FactoryLayout.CameraSize, Camera.Main!.OrthographicSize);
        Assert.Equal(0.5f, GameUIMgr.getInst()!.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
    }

    /// <summary>Every control of the main screen, the settings and the options dialogs, at least 44 px either way.</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 600)]
    [InlineData(1920, 1080)]
    public void Controls_stay_large_enough_to_press_in_a_low_landscape_window(int w, int h)
    {
        using var host = new HeadlessHost(width: w, height: h);
        GameTestScreens.OpenGame(host);
        var smallest = new List<(string, float)>();
        void measure(GameObject root)
        {
            foreach (var button in root.GetComponentsInChildren<Button>(false))
            {
                var r = RectOf(button.GameObject);
                smallest.Add((button.GameObject.Name, MathF.Min(r.Width, r.Height)));
            }
        }
        measure(GameUIMgr.getInst()!.GameObject);
        GameUIMgr.getInst()!.openSetUI();
        host.Step(30);
        measure(GameObject.FindAll<SetUI>().Single().GameObject);
        OptionsUI.openDialog();
        host.Step(30);
        measure(GameObject.FindAll<OptionsUI>().Single().GameObject);
        Assert.True(smallest.Count > 10);
        var (name, size) = smallest.MinBy(s => s.Item2);
        Assert.True(size >= UICanvasAdptiveCom.MinTouchPixels - 0.5f, $"{name} is {size:0.0} px");
    }

    /// <summary>A reward card and a notice stand centred over the column, inside it.</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_reward_dialog_and_the_notice_lie_over_the_column(int w, int h)
    {
        using var host = new HeadlessHost(width: w, height: h);
        GameTestScreens.OpenGame(host);
        var (left, right) = ColumnEdges(BeltScroll.getInst()!);
        var tip = GameTestScreens.Tip();
        tip.openTip(TipType.lvUpTip, null, 2700, "");
        host.StepSeconds(CommonTipUI.OpenSeconds + 0.1f);
        var card = RectOf(tip.tip!.GameObject);
        Assert.True(card.X >= left && card.XMax <= right && card.Y >= 0 && card.YMax <= h, $"card {card}, column {left:0}..{right:0}");
        Assert.InRange(card.Center.X, w / 2f - 1, w / 2f + 1);

        var toast = GameObject.FindAll<Toast>(includeInactive: true).Single();
        toast.show("Saved");
        host.Step(20);
        var r = RectOf(toast.GameObject);
        Assert.True(r.X >= left && r.XMax <= right && r.YMax <= h, $"notice {r}, column {left:0}..{right:0}");
    }

    [Fact]
    public void A_resize_from_portrait_to_landscape_and_back_applies_the_screen_class_again()
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        GameTestScreens.OpenGame(host);
        var column = BeltScroll.getInst()!;
        var portrait = TopBar();
        var scaler = GameUIMgr.getInst()!.GetComponent<CanvasScaler>()!;
        var changes = new List<ScreenType>();
        DeviceUtil.getInst()!.screenTypeChanged += changes.Add;

        Screen.SetSize(1280, 720);
        host.Step(2);
        Assert.Equal(ScreenType.Screen_Pad, DeviceUtil.getInst()!.curScreenType);
        Assert.Equal(1f, scaler.MatchWidthOrHeight);
        var (left, right) = ColumnEdges(column);
        var bar = TopBar();
        Assert.InRange(bar.X, left - 1, left + 1);
        Assert.InRange(bar.XMax, right - 1, right + 1);
        Assert.True(GameObject.FindAll<SideBands>().Single().showing);

        // A size in the same class applies the least scale again, without a new class.
        Screen.SetSize(1920, 1080);
        host.Step(2);
        (left, right) = ColumnEdges(column);
        Assert.InRange(TopBar().Width, right - left - 2, right - left + 2);
        Assert.Equal(FactoryLayout.CameraSize, Camera.Main!.OrthographicSize);

        Screen.SetSize(540, 960);
        host.Step(2);
        Assert.Equal(ScreenType.Screen_Standard, DeviceUtil.getInst()!.curScreenType);
        Assert.Equal(0.5f, scaler.MatchWidthOrHeight);
        Assert.Equal(portrait, TopBar());
        Assert.Equal(FactoryLayout.CameraSize, Camera.Main!.OrthographicSize);
        Assert.Equal(new[] { ScreenType.Screen_Pad, ScreenType.Screen_Standard }, changes);
    }

    [Theory]
    [InlineData(720, 1440f)]
    [InlineData(600, 1200f)]
    [InlineData(812, 1624f)]
    [InlineData(960, 1920f)]
    [InlineData(1080, 1920f)]
    [InlineData(2048, 1920f)]
    public void A_height_matched_canvas_keeps_its_least_scale_in_a_low_window(int height, float reference)
    {
        Assert.Equal(reference, UICanvasAdptiveCom.ReferenceHeight(height), 1);
        Assert.True(height / UICanvasAdptiveCom.ReferenceHeight(height) >= UICanvasAdptiveCom.MinPadScale - 1e-4f);
    }

    [Theory]
    [InlineData(1280, 720, 4.8f)]
    [InlineData(1280, 800, 5.3333f)]
    [InlineData(1920, 1080, 6.4f)]
    [InlineData(540, 960, 6.4f)]
    [InlineData(600, 700, 6.4f)]   // an upright tablet-shaped window scales the column instead
    public void The_cameras_come_closer_only_where_a_landscape_canvas_holds_its_least_scale(int w, int h, float size)
    {
        Assert.Equal(size, ColumnZoom.CameraSize(w, h), 3);
    }
}
