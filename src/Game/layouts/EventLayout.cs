using System.Numerics;
using Beltworks.Engine;
using Game.Core;
using Game.Events;
using Game.UI;

namespace Game.Layouts;

/// <summary>
/// The bonus-event parts of the main screen, each its own builder so the main screen can host them: the
/// event button ("eventBtn" with its draining bar "eventBar" and icon "buffIcon"), the buff list
/// ("eventBuffTrLst") with its item template (icon "timeIcon", bar "bar", time "timeTxt") and the daily
/// boost button ("dailyBoostBtn"). Sizes are pixels of the 1080×1920 reference canvas.
/// </summary>
public static class EventLayout
{
    public const string BuffItemPath = "Prefabs/UI/buffItem";
    public static readonly Vector2 BuffItemSize = new(300, 190);
    const int EventCaptionText = 125, DailyBoostText = 124;
    static readonly Vector2 Center = new(0.5f, 0.5f);

    public static void Register() => Resources.RegisterTemplate(BuffItemPath, BuildBuffItem);

    /// <summary>
    /// The event panel over the whole of <paramref name="parent"/> (a rect of a screen canvas), inactive:
    /// wire it, then activate it. Its event button sits at the right under the top bar, its buff list at
    /// the bottom left.
    /// </summary>
    public static EventUI BuildEventPanel(Transform parent)
    {
        Register();
        var root = UiKit.Fill("EventUI", parent);
        root.GameObject.SetActive(false);
        BuildEventButton(root);
        var list = UiKit.Rect("eventBuffTrLst", root, Vector2.Zero, new Vector2(400, 1400), new Vector2(0, 120), Vector2.Zero);
        var panel = root.GameObject.AddComponent<EventUI>();
        panel.buffItemTr = Resources.LoadTemplate(BuffItemPath);
        panel.eventBuffTrLst = list;
        return panel;
    }

    static void BuildEventButton(RectTransform root)
    {
        var btnRt = UiKit.Rect("eventBtn", root, new Vector2(1, 1), new Vector2(220, 290), new Vector2(-40, -250), new Vector2(1, 1));
        // The whole widget takes the tap, not only the plate.
        UiKit.Image(btnRt, null, new Color(1, 1, 1, 0));
        // A warm glow behind the plate: the offer is the brightest thing on the screen.
        var glow = UiKit.Rect("glow", btnRt, new Vector2(0.5f, 1), new Vector2(320, 320), new Vector2(0, 50), new Vector2(0.5f, 1));
        UiKit.Image(glow, UiKit.Sprite("effects/glow"), Color.White, catchesTouches: false);
        var plateRt = UiKit.Rect("plate", btnRt, new Vector2(0.5f, 1), new Vector2(200, 200), Vector2.Zero, new Vector2(0.5f, 1));
        var plate = UiKit.Image(plateRt, UiKit.Sprite("ui/event_button"), Color.White);
        var button = btnRt.GameObject.AddComponent<Button>();
        button.TargetGraphic = plate;

        var iconRt = UiKit.Rect("buffIcon", btnRt, new Vector2(0.5f, 1), new Vector2(120, 120), new Vector2(0, -40), new Vector2(0.5f, 1));
        UiKit.Image(iconRt, null, Color.White, catchesTouches: false).PreserveAspect = true;

        var backRt = UiKit.Rect("eventBarBack", btnRt, new Vector2(0.5f, 0), new Vector2(200, 40), new Vector2(0, 40), new Vector2(0.5f, 0));
        UiKit.Image(backRt, UiKit.Sprite("ui/progress_back", 24), Color.White, sliced: true, catchesTouches: false);
        var barRt = UiKit.Rect("eventBar", btnRt, new Vector2(0.5f, 0), new Vector2(188, 30), new Vector2(0, 45), new Vector2(0.5f, 0));
        var bar = UiKit.Image(barRt, UiKit.Sprite("ui/progress_fill_gold"), Color.White, catchesTouches: false);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 1;

        var capRt = UiKit.Rect("Text", btnRt, new Vector2(0.5f, 0), new Vector2(220, 44), new Vector2(0, -6), new Vector2(0.5f, 0));
        UiKit.Image(capRt, UiKit.Sprite("ui/label_plate", 36), UiKit.Ink, sliced: true, catchesTouches: false);
        var caption = UiKit.Label(UiKit.Fill("label", capRt), Text(EventCaptionText), 34, UiKit.Gold);
        Fit(caption, 32);
        Relabel(caption, EventCaptionText);
    }

    /// <summary>The countdown item of one buff: plate, icon, time and bar.</summary>
    static GameObject BuildBuffItem()
    {
        var go = new GameObject("buffItem", true);
        var rt = go.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = BuffItemSize;
        UiKit.Image(rt, UiKit.Sprite("ui/panel_blue", 52), new Color(1, 1, 1, 0.92f), sliced: true, catchesTouches: false);

        var iconPlate = UiKit.Rect("iconPlate", rt, new Vector2(0, 0.5f), new Vector2(120, 120), new Vector2(18, 12), new Vector2(0, 0.5f));
        UiKit.Image(iconPlate, UiKit.Sprite("ui/slot", 40), Color.White, sliced: true, catchesTouches: false);
        // "timeIcon" is a child of the item itself, centred on its plate.
        var icon = UiKit.Rect("timeIcon", rt, new Vector2(0, 0.5f), new Vector2(92, 92), new Vector2(32, 12), new Vector2(0, 0.5f));
        UiKit.Image(icon, null, Color.White, catchesTouches: false).PreserveAspect = true;

        var time = UiKit.Rect("timeTxt", rt, new Vector2(1, 0.5f), new Vector2(150, 90), new Vector2(-14, 16), new Vector2(1, 0.5f));
        var label = UiKit.Label(time, "00:00", 44, Color.White);
        Fit(label, 32);

        var back = UiKit.Rect("barBack", rt, new Vector2(0.5f, 0), new Vector2(264, 30), new Vector2(0, 18), new Vector2(0.5f, 0));
        UiKit.Image(back, UiKit.Sprite("ui/progress_back", 24), Color.White, sliced: true, catchesTouches: false);
        var barRt = UiKit.Rect("bar", rt, new Vector2(0.5f, 0), new Vector2(254, 22), new Vector2(0, 22), new Vector2(0.5f, 0));
        var bar = UiKit.Image(barRt, UiKit.Sprite("ui/progress_fill_green"), Color.White, catchesTouches: false);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;

        go.AddComponent<BuffItem>();
        return go;
    }

    /// <summary>The daily free super acceleration, at the left under the top bar, inactive: wire it, then activate it.</summary>
    public static DailyBoostUI BuildDailyBoost(Transform parent)
    {
        var root = UiKit.Rect("DailyBoostUI", parent, new Vector2(0, 1), new Vector2(240, 330), new Vector2(32, -250), new Vector2(0, 1));
        root.GameObject.SetActive(false);
        var btnRt = UiKit.Rect("dailyBoostBtn", root, new Vector2(0.5f, 1), new Vector2(240, 330), Vector2.Zero, new Vector2(0.5f, 1));
        UiKit.Image(btnRt, null, new Color(1, 1, 1, 0));
        var plateRt = UiKit.Rect("plate", btnRt, new Vector2(0.5f, 1), new Vector2(200, 200), Vector2.Zero, new Vector2(0.5f, 1));
        var plate = UiKit.Image(plateRt, UiKit.Sprite("ui/round_button_orange"), Color.White, catchesTouches: false);
        var iconRt = UiKit.Rect("icon", plateRt, Center, new Vector2(120, 120), new Vector2(0, 6));
        UiKit.Image(iconRt, UiKit.Sprite("icons/rocket"), Color.White, catchesTouches: false).PreserveAspect = true;
        var button = btnRt.GameObject.AddComponent<Button>();
        button.TargetGraphic = plate;

        var capRt = UiKit.Rect("Text", btnRt, new Vector2(0.5f, 0), new Vector2(240, 120), Vector2.Zero, new Vector2(0.5f, 0));
        UiKit.Image(capRt, UiKit.Sprite("ui/label_plate", 36), UiKit.Ink, sliced: true, catchesTouches: false);
        var caption = UiKit.Label(UiKit.Fill("label", capRt), Text(DailyBoostText), 34, Color.White);
        Fit(caption, 32);
        Relabel(caption, DailyBoostText);
        return root.GameObject.AddComponent<DailyBoostUI>();
    }

    /// <summary>
    /// The event parts on a canvas of their own, for a scene without the main screen: the panel, the daily
    /// button, both inactive (wire them, then activate them).
    /// </summary>
    public static (EventUI panel, DailyBoostUI daily) BuildScreen()
    {
        var canvas = UiKit.ScreenCanvas("EventCanvas", 10);
        var panel = BuildEventPanel(canvas.Transform);
        var daily = BuildDailyBoost(canvas.Transform);
        return (panel, daily);
    }

    /// <summary>The super acceleration's look on the main camera, switched off until one runs.</summary>
    public static void AddSuperAccelerateLook(Camera camera)
    {
        var bloom = camera.GameObject.GetComponent<Factory.BloomEffect>() ?? camera.GameObject.AddComponent<Factory.BloomEffect>();
        bloom.threshold = 0.92f;
        bloom.softThreshold = 0.3f;
        bloom.intensity = 0.6f;
        bloom.iterations = 4;
        bloom.Enabled = false;
        var blur = camera.GameObject.GetComponent<Factory.RadialBlurEffect2>() ?? camera.GameObject.AddComponent<Factory.RadialBlurEffect2>();
        blur.blurFactor = 1.2f;
        blur.lerpFactor = 0.5f;
        blur.downSampleFactor = 2;
        blur.Enabled = false;
    }

    static string Text(int id) => GameDataMgr.getInst()?.getLanguageTxt(id) ?? "";

    static void Relabel(Label label, int id)
    {
        if (!GameMgr.hasInst) return;
        var gm = GameMgr.getInst();
        Action<string>? handler = null;
        handler = _ =>
        {
            if (label.IsDestroyed) { gm.languageEvent -= handler; return; }
            label.Text = Text(id);
        };
        gm.languageEvent += handler;
    }

    static void Fit(Label label, int min)
    {
        label.BestFit = true;
        label.BestFitMinSize = min;
        label.BestFitMaxSize = label.FontSize;
    }
}
