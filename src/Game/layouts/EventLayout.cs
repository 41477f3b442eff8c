using System.Numerics;
using Beltworks.Engine;
using Game.Core;
using Game.Events;
using Game.Menus;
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
    /// <summary>A countdown item: wide enough for the permanent bonus's longest word at the floor ("voorgoed").</summary>
    public static readonly Vector2 BuffItemSize = new(158, 176);
    /// <summary>The buff row's margin from the strip's left edge (the daily boost keeps the strip's pad).</summary>
    const float RowPad = 24;
    const int DailyBoostText = 124, HoldNoteText = 400;
    static readonly Vector2 Center = new(0.5f, 0.5f);

    public static void Register() => Resources.RegisterTemplate(BuffItemPath, BuildBuffItem);

    /// <summary>Height of the strip that holds the event parts, on the reference canvas.</summary>
    public const float StripHeight = 190;
    const float Gap = 8;
    static readonly Vector2 EventBtnSize = new(170, 176), DailySize = new(340, 160);
    /// <summary>The daily boost sits this much below the strip's middle: clear of the level-up button at the bar's lower edge.</summary>
    const float DailyDrop = 10;

    /// <summary>
    /// The event parts in a strip (a rect <paramref name="strip"/> of a screen canvas, <see cref="StripHeight"/>
    /// tall), both inactive: wire them, then activate them. From the left: the buff list (items side by
    /// side, oldest first); at the right the daily boost, and the event button left of it. Nothing of the
    /// strip overlaps another part of it.
    /// </summary>
    public static (EventUI panel, DailyBoostUI daily) BuildStrip(RectTransform strip, float Pad)
    {
        Register();
        var root = UiKit.Fill("EventUI", strip);
        root.GameObject.SetActive(false);
        var right = Pad + DailySize.X + 2 * Gap;
        BuildEventButton(root, right);
        // Room for three items side by side (the permanent one, a timed event buff, the video buff).
        var list = UiKit.Rect("eventBuffTrLst", root, new Vector2(0, 0.5f), new Vector2(3 * BuffItemSize.X + 2 * Gap, BuffItemSize.Y), new Vector2(RowPad, 0), new Vector2(0, 0.5f));
        var panel = root.GameObject.AddComponent<EventUI>();
        panel.buffItemTr = Resources.LoadTemplate(BuffItemPath);
        panel.eventBuffTrLst = list;
        panel.buffItemOrigin = Vector2.Zero;
        panel.buffItemStep = new Vector2(BuffItemSize.X + Gap, 0);
        panel.buffRowWidth = 3 * BuffItemSize.X + 2 * Gap;
        panel.buffItemHeight = BuffItemSize.Y;
        panel.buffItemFace = static (item, compact) => { if (item.Transform is RectTransform rt) SetBuffFace(rt, compact); };
        var daily = BuildDailyBoost(strip, Pad);
        daily.holdNote = BuildHoldNote(root, right);
        if (strip.Find(PlateLeft) is RectTransform plateLeft && strip.Find(PlateRight) is RectTransform plateRight)
        {
            var plates = strip.GameObject.AddComponent<StripPlates>();
            (plates.left, plates.right, plates.row, plates.events, plates.rowPad) = (plateLeft, plateRight, list, root.GameObject, RowPad);
            plates.rightParts =
            [
                (root.Find("eventBtn")!.GameObject, right + EventBtnSize.X),
                (daily.holdNote!, right + HoldNoteSize),
                // the button, not its root: a used boost hides the button and leaves the root up
                (daily.Transform.Find("dailyBoostBtn")!.GameObject, Pad + DailySize.X),
            ];
        }
        return (panel, daily);
    }

    static void BuildEventButton(RectTransform root, float right)
    {
        var btnRt = UiKit.Rect("eventBtn", root, new Vector2(1, 0.5f), EventBtnSize, new Vector2(-right, 0), new Vector2(1, 0.5f));
        // The whole widget takes the tap, not only the plate.
        UiKit.Image(btnRt, null, new Color(1, 1, 1, 0));
        // A warm glow behind the plate: the offer is the brightest thing on the screen.
        var glow = UiKit.Rect("glow", btnRt, Center, new Vector2(260, 260), new Vector2(0, 14));
        UiKit.Image(glow, UiKit.Sprite("effects/glow"), Color.White, catchesTouches: false);
        var plateRt = UiKit.Rect("plate", btnRt, new Vector2(0.5f, 1), new Vector2(128, 128), new Vector2(0, -4), new Vector2(0.5f, 1));
        var plate = UiKit.Image(plateRt, UiKit.Sprite("ui/event_button"), Color.White);
        var button = btnRt.GameObject.AddComponent<Button>();
        button.TargetGraphic = plate;

        var iconRt = UiKit.Rect("buffIcon", btnRt, new Vector2(0.5f, 1), new Vector2(80, 80), new Vector2(0, -26), new Vector2(0.5f, 1));
        UiKit.Image(iconRt, null, Color.White, catchesTouches: false).PreserveAspect = true;

        var backRt = UiKit.Rect("eventBarBack", btnRt, new Vector2(0.5f, 0), new Vector2(160, 32), new Vector2(0, 6), new Vector2(0.5f, 0));
        UiKit.Image(backRt, UiKit.Sprite("ui/progress_back", 16), Color.White, sliced: true, catchesTouches: false);
        var barRt = UiKit.Rect("eventBar", btnRt, new Vector2(0.5f, 0), new Vector2(150, 22), new Vector2(0, 11), new Vector2(0.5f, 0));
        UiKit.FillBar(barRt, UiKit.Sprite("ui/progress_fill_gold"), 1);
    }

    /// <summary>The countdown item of one buff: plate, icon at the top, time (or the permanent label) under it, bar at the bottom.</summary>
    static GameObject BuildBuffItem()
    {
        var go = new GameObject("buffItem", true);
        var rt = go.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = BuffItemSize;
        UiKit.Image(rt, UiKit.Sprite("ui/panel_blue", 40), new Color(0.62f, 0.62f, 0.62f, 0.95f), sliced: true, catchesTouches: false);

        var iconPlate = UiKit.Rect("iconPlate", rt, Vector2.Zero, Vector2.One);
        UiKit.Image(iconPlate, UiKit.Sprite("ui/slot", 24), Color.White, sliced: true, catchesTouches: false);
        // "timeIcon" is a child of the item itself, centred on its plate.
        var icon = UiKit.Rect("timeIcon", rt, Vector2.Zero, Vector2.One);
        UiKit.Image(icon, null, Color.White, catchesTouches: false).PreserveAspect = true;

        var time = UiKit.Rect("timeTxt", rt, Vector2.Zero, Vector2.One);
        var label = UiKit.Label(time, "00:00", 36, Color.White);
        Fit(label, 32);

        var back = UiKit.Rect("barBack", rt, Vector2.Zero, Vector2.One);
        UiKit.Image(back, UiKit.Sprite("ui/progress_back", 10), Color.White, sliced: true, catchesTouches: false);
        var barRt = UiKit.Rect("bar", rt, Vector2.Zero, Vector2.One);
        UiKit.FillBar(barRt, UiKit.Sprite("ui/progress_fill_green"), 1);

        SetBuffFace(rt, compact: false);
        go.AddComponent<BuffItem>();
        return go;
    }

    /// <summary>A countdown item's half-height face: two of them and the gap between fill a full item's height.</summary>
    public static readonly Vector2 CompactBuffSize = new(BuffItemSize.X, (BuffItemSize.Y - Gap) / 2);

    /// <summary>
    /// Lays a countdown item out in its full face (icon on its plate at the top, the time under it, the
    /// bar at the bottom) or its half-height one for a crowded row (icon at the left, the time beside it,
    /// a thin bar under both). The time keeps its size in both.
    /// </summary>
    public static void SetBuffFace(RectTransform item, bool compact)
    {
        item.SizeDelta = compact ? CompactBuffSize : BuffItemSize;
        var top = new Vector2(0.5f, 1);
        var bottom = new Vector2(0.5f, 0);
        if (!compact)
        {
            place(item, "iconPlate", top, new Vector2(64, 64), new Vector2(0, -6));
            place(item, "timeIcon", top, new Vector2(52, 52), new Vector2(0, -12));
            place(item, "timeTxt", bottom, new Vector2(BuffItemSize.X - 4, 82), new Vector2(0, 27));
            place(item, "barBack", bottom, new Vector2(130, 20), new Vector2(0, 8));
            place(item, "bar", bottom, new Vector2(122, 12), new Vector2(0, 12));
            return;
        }
        var left = Vector2.Zero;
        // the time box is as wide as the item leaves it: "00:00" takes 96 units at the floor in the CJK faces
        place(item, "iconPlate", left, new Vector2(50, 50), new Vector2(4, 22));
        place(item, "timeIcon", left, new Vector2(40, 40), new Vector2(9, 27));
        place(item, "timeTxt", left, new Vector2(CompactBuffSize.X - 58, 56), new Vector2(56, 19));
        place(item, "barBack", bottom, new Vector2(CompactBuffSize.X - 16, 14), new Vector2(0, 4));
        place(item, "bar", bottom, new Vector2(CompactBuffSize.X - 24, 8), new Vector2(0, 7));

        static void place(RectTransform item, string name, Vector2 anchor, Vector2 size, Vector2 offset)
        {
            if (item.Find(name) is not RectTransform rt) return;
            rt.SetAnchor(anchor, size, anchor);
            rt.AnchoredPosition = offset;
        }
    }

    /// <summary>
    /// The note beside the daily boost that the bonus events wait for it: in the event button's place (an
    /// offer hides it) and reaching over the third buff slot, which is empty while no event can be taken.
    /// </summary>
    static GameObject BuildHoldNote(RectTransform root, float right)
    {
        var rt = UiKit.Rect("holdNote", root, new Vector2(1, 0.5f), new Vector2(HoldNoteSize, EventBtnSize.Y), new Vector2(-right, 0), new Vector2(1, 0.5f));
        UiKit.Image(rt, UiKit.Sprite("ui/panel_blue", 40), new Color(1, 1, 1, 0.5f), sliced: true, catchesTouches: false);
        var label = UiKit.Label(UiKit.Rect("label", rt, Center, new Vector2(HoldNoteSize - 24, EventBtnSize.Y - 16), Vector2.Zero), Text(HoldNoteText), 34, Color.White);
        Fit(label, 32);
        Relabel(label, HoldNoteText);
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }

    const float HoldNoteSize = 330;

    /// <summary>The daily free super acceleration at the right end of the strip, inactive: wire it, then activate it.</summary>
    static DailyBoostUI BuildDailyBoost(RectTransform strip, float Pad)
    {
        var root = UiKit.Rect("DailyBoostUI", strip, new Vector2(1, 0.5f), DailySize, new Vector2(-Pad, -DailyDrop), new Vector2(1, 0.5f));
        root.GameObject.SetActive(false);
        var btnRt = UiKit.Fill("dailyBoostBtn", root);
        UiKit.Image(btnRt, UiKit.Sprite("ui/panel_blue", 40), Color.White, sliced: true);
        // the rocket's plate leaves the caption 212 units: the longest word of every language at the floor
        var plateRt = UiKit.Rect("plate", btnRt, new Vector2(0, 0.5f), new Vector2(104, 104), new Vector2(10, 0), new Vector2(0, 0.5f));
        var plate = UiKit.Image(plateRt, UiKit.Sprite("ui/round_button_orange"), Color.White, catchesTouches: false);
        var iconRt = UiKit.Rect("icon", plateRt, Center, new Vector2(66, 66), new Vector2(0, 3));
        UiKit.Image(iconRt, UiKit.Sprite("icons/rocket"), Color.White, catchesTouches: false).PreserveAspect = true;
        var button = btnRt.GameObject.AddComponent<Button>();
        button.TargetGraphic = plate;

        var capRt = UiKit.Rect("Text", btnRt, new Vector2(1, 0.5f), new Vector2(DailySize.X - 128, DailySize.Y - 20), new Vector2(-8, 0), new Vector2(1, 0.5f));
        var caption = UiKit.Label(UiKit.Fill("label", capRt), Text(DailyBoostText), 34, Color.White);
        Fit(caption, 32);
        Relabel(caption, DailyBoostText);
        return root.GameObject.AddComponent<DailyBoostUI>();
    }

    /// <summary>
    /// The event parts on a canvas of their own, for a scene without the main screen: the strip under
    /// where the top bar would be, the panel and the daily button both inactive (wire them, then activate them).
    /// </summary>
    public static (EventUI panel, DailyBoostUI daily) BuildScreen()
    {
        var canvas = ScreenColumn.Canvas("EventCanvas", 10);
        return BuildStrip(Strip(ScreenColumn.Column("hud", canvas.Transform), 246), 32);
    }

    /// <summary>
    /// The strip across the whole width of <paramref name="root"/>, <paramref name="top"/> below its top
    /// edge, on two opaque plates (what scrolls under them stays hidden, as under the top bar) that take the
    /// touches landing on them, so none goes through to the column; <see cref="StripPlates"/> fits them to
    /// what the strip shows, so an empty part of it leaves the line under it in view.
    /// </summary>
    public static RectTransform Strip(Transform root, float top)
    {
        var strip = UiKit.Rect("eventStrip", root, new Vector2(0.5f, 1), new Vector2(0, StripHeight), new Vector2(0, -top), new Vector2(0.5f, 1));
        strip.AnchorMin = new Vector2(0, 1);
        strip.AnchorMax = new Vector2(1, 1);
        strip.SizeDelta = new Vector2(0, StripHeight);
        // the dark plates: across the whole strip until BuildStrip fits them to what it shows (StripPlates)
        foreach (var (name, side) in new[] { (PlateLeft, 0f), (PlateRight, 1f) })
        {
            var plate = UiKit.Rect(name, strip, new Vector2(side, 0.5f), Vector2.Zero, Vector2.Zero, new Vector2(side, 0.5f));
            plate.AnchorMin = new Vector2(side, 0);
            plate.AnchorMax = new Vector2(side, 1);
            plate.SizeDelta = new Vector2(side == 0 ? UguiAdpColumn : 0, 0);
            UiKit.Image(plate, null, UiKit.Ink);
        }
        return strip;
    }

    public const string PlateLeft = "plateLeft", PlateRight = "plateRight";
    const float UguiAdpColumn = Panels.UguiAdp.ColumnWidth;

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

    /// <summary>Keeps the label in the current language (also when the scene was built before the game
    /// state, which a handler on the state's language event would miss).</summary>
    static void Relabel(Label label, int id) =>
        label.GameObject.AddComponent<LanguageTxt>().languageInfos = [new languageInfo(label, id)];

    static void Fit(Label label, int min)
    {
        label.BestFit = true;
        label.BestFitMinSize = min;
        label.BestFitMaxSize = label.FontSize;
    }
}
