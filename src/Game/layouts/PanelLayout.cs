using System.Numerics;
using Beltworks.Engine;
using Game.Core;
using Game.Panels;
using Game.UI;

namespace Game.Layouts;

/// <summary>
/// The line panel's layout, built in code: the strip under the belts with the three upgrade tracks and
/// the video level-up button, the lock marker template "Prefabs/UI/lockPre", the unlock panel template
/// "Prefabs/UI/canLockPre", and the new-line celebration "Prefabs/UI/openNewBeltEffect".
///
/// Panel units: 100 to a world unit, origin at the panel's lower left corner (world x −3.52, y −1.3 on
/// the line). The strip fills y 0..86 (world −1.3..−0.44), under the input belt's frame; the multi-level
/// offer rises above its track, over the frame, while it is shown. Text is never below 22 units
/// (16 px at the 540×960 design size), pressable parts never below 60 (45 px).
/// </summary>
public static class PanelLayout
{
    public const float StripH = 86;
    const float TrackW = 184, TrackH = 78, TrackGap = 8, Margin = 16;
    const float AdsX = Margin + 3 * TrackW + 3 * TrackGap, AdsW = 704 - Margin - AdsX;
    const int MinFont = 22, ValueMinFont = 16;

    public static void Register()
    {
        Resources.RegisterTemplate("Prefabs/UI/lockPre", BuildLockMarker);
        Resources.RegisterTemplate("Prefabs/UI/canLockPre", BuildUnlockPanel);
        Resources.RegisterTemplate("Prefabs/UI/openNewBeltEffect", BuildCelebration);
        Resources.Register<IEnumerable<KeyValuePair<string, object>>>(OpenNewBeltEffectUI.SpriteGroup, ProductSprites());
    }

    /// <summary>
    /// The finished products of the 40 lines by picture name (the celebration's sprite group), read when
    /// the group is loaded, not when it is registered.
    /// </summary>
    static IEnumerable<KeyValuePair<string, object>> ProductSprites()
    {
        for (int id = 1; id <= 40; id++)
            if (FactoryArt.Sprite($"items/emoji{id}_2", 180) is { } s) yield return new(s.Name, s);
    }

    // ---- the panel -------------------------------------------------------------------------------

    public static EngineUI BuildPanel(Transform line)
    {
        Register();
        var panel = new GameObject("engineUI", line, rect: true);
        var rt = panel.RectTransform!;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(704, 250);
        rt.LocalPosition = new Vector3(FactoryLayout.PanelLeft, FactoryLayout.PanelBottom, 0);
        rt.LocalScale = new Vector3(FactoryLayout.PanelScale, FactoryLayout.PanelScale, 1);
        var canvas = panel.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.SortingOrder = 30;

        var strip = Node(rt, "strip", new Vector2(352, StripH / 2), new Vector2(704 - 8, StripH));
        Img(strip, Sliced("ui/panel_line", 300, 48), Color.White, sliced: true);

        var tracks = Node(rt, "tracks", new Vector2(352, 125), new Vector2(704, 250));
        var ui = panel.AddComponent<EngineUI>();
        var captions = new List<Label>();
        string[] icons = { "icons/money", "icons/emoji", "icons/rocket" };
        var widgets = new OneUpUI[3];
        for (int i = 0; i < 3; i++)
        {
            float x = Margin + i * (TrackW + TrackGap) + TrackW / 2;
            widgets[i] = BuildTrack(tracks, i, x, icons[i], captions);
        }
        (ui.earnUI, ui.productivityUI, ui.beltUI) = (widgets[0], widgets[1], widgets[2]);
        ui.adsUpBtn = BuildAdsButton(tracks, captions);
        tracks.GameObject.SetActive(false);

        ui.upBtnTr = tracks.GameObject;
        ui.TextsChange = captions.ToArray();
        ui.lockPre = Resources.LoadTemplate("Prefabs/UI/lockPre");
        ui.canLockPre = Resources.LoadTemplate("Prefabs/UI/canLockPre");
        return ui;
    }

    /// <summary>
    /// One track: a light button with the "Upgrade" caption and the price, the value icon and value at its
    /// left, and the orange multi-level offer above it. The value icon rises by 40 while the offer shows.
    /// </summary>
    static OneUpUI BuildTrack(RectTransform parent, int index, float x, string icon, List<Label> captions)
    {
        var track = Node(parent, "track" + index, new Vector2(x, 125), new Vector2(TrackW, 250));
        var w = track.GameObject.AddComponent<OneUpUI>();

        var btnRt = Node(track, "upBtn", new Vector2(TrackW / 2, 4 + TrackH / 2), new Vector2(TrackW, TrackH));
        var plate = Img(btnRt, Sliced("ui/panel", 260, 52), Color.White, sliced: true, touches: true);
        var btn = btnRt.GameObject.AddComponent<Button>();
        btn.TargetGraphic = plate;
        btn.Transition = Transition.ColorTint;
        btn.PressedColor = Color.FromBytes(225, 225, 225);
        btn.DisabledColor = UiKit.PlateOff;
        w.upBtn = btn;

        // the value column at the left of the button
        const float colX = 40;
        w.outTxt = Text(btnRt, "outTxt", new Vector2(colX, 21), new Vector2(80, 30), 24, UiKit.Ink);
        // a rate ("20/min") is the widest value: it may go below the panel's floor to stay inside its column
        w.outTxt.BestFitMinSize = ValueMinFont;
        var caption = Text(btnRt, "Text", new Vector2(132, 55), new Vector2(100, 28), MinFont, UiKit.Ink);
        captions.Add(caption);
        var coin = Node(btnRt, "upIcon", new Vector2(93, 23), new Vector2(20, 20));
        w.upIconImg = Img(coin, FactoryArt.Sprite("icons/coin", 100), Color.White);
        w.priceTxt = Text(btnRt, "priceTxt", new Vector2(141, 23), new Vector2(78, 32), 26, UiKit.PriceGreen);

        // the value icon, over the button (it leaves the button's plate while the offer is up)
        var outIcon = Node(track, "outIcon", new Vector2(colX, 4 + 56 + OneUpUI.IconDrop), new Vector2(38, 38));
        Img(outIcon, FactoryArt.Sprite(icon, 100), Color.White);
        w.outIcon = outIcon;
        w.outIconOriPos = outIcon.AnchoredPosition;
        outIcon.AnchoredPosition -= new Vector2(0, OneUpUI.IconDrop);

        // the multi-level offer, above the button and right of the raised icon: what it buys ("+10 levels")
        // over what it costs
        const float moreLeft = colX + 19 + 6, moreW = TrackW - moreLeft;
        var moreRt = Node(track, "upBtnMore", new Vector2(moreLeft + moreW / 2, 4 + TrackH + 34), new Vector2(moreW, 64));
        var more = MakeButton(moreRt, "orange", 200);
        w.priceMoreNumTxt = Text(moreRt, "num", new Vector2(moreW / 2, 46), new Vector2(moreW - 10, 26), MinFont, Color.White);
        w.priceMoreNumTxt.BestFitMinSize = ValueMinFont;
        w.priceMoreTxt = Text(moreRt, "Text", new Vector2(moreW / 2, 20), new Vector2(moreW - 10, 30), 26, Color.White);
        moreRt.GameObject.SetActive(false);
        w.upBtnMore = more;
        return w;
    }

    /// <summary>The video level-up: a light plate with the video icon, "Free" and the "+10" label (child "Text").</summary>
    static Button BuildAdsButton(RectTransform parent, List<Label> captions)
    {
        var rt = Node(parent, "adsUpBtn", new Vector2(AdsX + AdsW / 2, 4 + TrackH / 2), new Vector2(AdsW, TrackH));
        var plate = Img(rt, Sliced("ui/panel", 260, 52), Color.White, sliced: true, touches: true);
        var btn = rt.GameObject.AddComponent<Button>();
        btn.TargetGraphic = plate;
        btn.PressedColor = Color.FromBytes(225, 225, 225);
        btn.DisabledColor = UiKit.PlateOff;
        var icon = Node(rt, "icon", new Vector2(20, 55), new Vector2(26, 26));
        Img(icon, FactoryArt.Sprite("icons/video", 100), Color.White);
        captions.Add(Text(rt, "caption", new Vector2(AdsW / 2 + 14, 55), new Vector2(AdsW - 40, 26), MinFont, UiKit.Ink));
        var levels = Text(rt, "Text", new Vector2(AdsW / 2, 22), new Vector2(AdsW - 8, 30), 24, UiKit.VideoReady);
        levels.BestFitMinSize = ValueMinFont; // "+10 levels" is long in some languages
        captions.Add(levels);
        rt.GameObject.AddComponent<ReadyPulse>().button = btn;
        return btn;
    }

    // ---- lock marker and unlock panel ------------------------------------------------------------

    /// <summary>"LV n" on the lock plate; the panel moves a new marker 0.5 to the right, to the strip's middle.</summary>
    static GameObject BuildLockMarker()
    {
        var go = new GameObject("lockPre", true);
        var rt = go.RectTransform!;
        rt.SetAnchor(Vector2.Zero, new Vector2(260, 64), new Vector2(0.5f, 0.5f));
        rt.AnchoredPosition = new Vector2(352 - EngineUI.LockShiftX / FactoryLayout.PanelScale, StripH / 2);
        Img(rt, FactoryArt.Sprite("ui/lock_plate", 115), Color.White);
        var text = Text(rt, "Text", new Vector2(160, 34), new Vector2(150, 52), 34, Color.White);
        text.BestFitMinSize = MinFont;
        return go;
    }

    /// <summary>
    /// The unlock panel over the strip: the two lines about the video route, the video button ("0/2")
    /// and the unlock button ("Lv. 10"), centred side by side, the hidden ones taking no room.
    /// </summary>
    static GameObject BuildUnlockPanel()
    {
        var go = new GameObject("canLockPre", true);
        var rt = go.RectTransform!;
        rt.SetAnchor(Vector2.Zero, new Vector2(704, StripH), Vector2.Zero);
        rt.AnchoredPosition = Vector2.Zero;

        var row = go.AddComponent<CentreRow>();
        var l1 = Text(rt, "unlock1", new Vector2(160, 60), new Vector2(310, 28), 24, UiKit.Ink);
        var l2 = Text(rt, "unlock2", new Vector2(160, 28), new Vector2(310, 30), MinFont, UiKit.Ink);

        var adsRt = Node(rt, "adsBtn", new Vector2(380, StripH / 2), new Vector2(140, 68));
        MakeButton(adsRt, "orange", 220);
        var tv = Node(adsRt, "icon", new Vector2(32, 34), new Vector2(38, 38));
        Img(tv, FactoryArt.Sprite("icons/tv", 100), Color.White);
        var play = Node(adsRt, "adsIcon", new Vector2(48, 22), new Vector2(22, 22));
        Img(play, FactoryArt.Sprite("icons/video", 100), Color.White);
        Text(adsRt, "Text", new Vector2(96, 34), new Vector2(76, 40), 30, Color.White);
        adsRt.GameObject.AddComponent<ReadyPulse>();

        var moneyRt = Node(rt, "moneyBtn", new Vector2(580, StripH / 2), new Vector2(180, 68));
        MakeButton(moneyRt, "green", 220);
        var key = Node(moneyRt, "icon", new Vector2(34, 34), new Vector2(38, 38));
        Img(key, FactoryArt.Sprite("icons/unlock", 100), Color.White);
        Text(moneyRt, "Text", new Vector2(108, 34), new Vector2(116, 40), 30, Color.White);
        moneyRt.GameObject.AddComponent<ReadyPulse>();

        row.gap = 12;
        row.items.AddRange(new[] { l1.RectTransform!, adsRt, moneyRt });
        row.followers.Add(l2.RectTransform!);
        row.leaders.Add(l1.RectTransform!);
        go.AddComponent<BeltUnLockUI>();
        return go;
    }

    // ---- celebration -----------------------------------------------------------------------------

    /// <summary>
    /// The celebration of a started line where no main screen shows it (the factory preview): each call of
    /// the returned action shows line <c>id</c>'s on a screen canvas of its own, made at the first.
    /// </summary>
    public static Action<int> Celebrations()
    {
        Canvas? canvas = null;
        return id =>
        {
            var template = Resources.LoadTemplate("Prefabs/UI/openNewBeltEffect");
            if (template == null) return;
            if (canvas == null || canvas.IsDestroyed) canvas = ScreenColumn.Canvas("celebration", 40);
            GameObject.Instantiate(template, canvas.Transform, false).GetComponent<OpenNewBeltEffectUI>()?.init(id);
        };
    }

    /// <summary>Rays turning behind the new line's product, which springs in and fades out within 2.3 s.</summary>
    static GameObject BuildCelebration()
    {
        var go = new GameObject("openNewBeltEffect", true);
        var rt = go.RectTransform!;
        rt.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(600, 600), new Vector2(0.5f, 0.5f));
        rt.AnchoredPosition = new Vector2(0, 120);
        var rays = UiKit.Rect("rays", rt, new Vector2(0.5f, 0.5f), new Vector2(600, 600));
        UiKit.Image(rays, FactoryArt.Sprite("effects/rays", 100), new Color(1, 0.85f, 0.35f, 0.85f), catchesTouches: false);
        var img = UiKit.Rect("cream", rt, new Vector2(0.5f, 0.5f), new Vector2(260, 260));
        var cream = UiKit.Image(img, null, Color.White, catchesTouches: false);
        cream.PreserveAspect = true;

        const float len = OpenNewBeltEffectUI.Lifetime;
        var clip = new AnimationClip("openNewBelt", false, len)
            .AddCurve(ClipProperty.LocalScale, (0f, new Vector3(0.2f, 0.2f, 1)), (0.3f, new Vector3(1.1f, 1.1f, 1)),
                (0.45f, Vector3.One), (len - 0.4f, Vector3.One), (len, new Vector3(1.2f, 1.2f, 1)))
            .AddCurve("rays", ClipProperty.LocalRotation, (0f, Vector3.Zero), (len, new Vector3(0, 0, -90)))
            .AddAlphaCurve("rays", (0f, 0f), (0.3f, 0.85f), (len - 0.4f, 0.85f), (len, 0f))
            .AddAlphaCurve("cream", (0f, 1f), (len - 0.4f, 1f), (len, 0f));
        var effect = go.AddComponent<OpenNewBeltEffectUI>();
        effect.ani = FactoryArt.Animate(go, clip);
        effect.creamImg = cream;
        return go;
    }

    // ---- builders ----------------------------------------------------------------------------------

    /// <summary>A panel part centred at <paramref name="pos"/> from the parent's lower left corner.</summary>
    static RectTransform Node(RectTransform parent, string name, Vector2 pos, Vector2 size) =>
        UiKit.Rect(name, parent, Vector2.Zero, size, pos, pivot: new Vector2(0.5f, 0.5f));

    static Image Img(RectTransform rt, Sprite? sprite, Color color, bool sliced = false, bool touches = false) =>
        UiKit.Image(rt, sprite, color, sliced, catchesTouches: touches);

    /// <summary>A one-line label that shrinks to fit its box, down to the 22-unit floor.</summary>
    static Label Text(RectTransform parent, string name, Vector2 pos, Vector2 size, int fontSize, Color color)
    {
        var rt = Node(parent, name, pos, size);
        var label = UiKit.Label(rt, "", fontSize, color);
        label.Wrap = false;
        label.BestFit = true;
        label.BestFitMaxSize = fontSize;
        label.BestFitMinSize = Math.Min(fontSize, MinFont);
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A plate picture at <paramref name="ppu"/> with its 9-slice border in pixels.</summary>
    static Sprite? Sliced(string file, float ppu, float border)
    {
        var s = FactoryArt.Sprite(file, ppu);
        if (s != null && s.Border == Vector4.Zero) s.Border = new Vector4(border);
        return s;
    }

    /// <summary>A coloured button (normal, pressed and disabled pictures) with its plate sliced at <paramref name="ppu"/>.</summary>
    static Button MakeButton(RectTransform rt, string colour, float ppu)
    {
        var img = Img(rt, FactoryArt.Sprite($"ui/button_{colour}_normal", ppu), Color.White, sliced: true, touches: true);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        button.Transition = Transition.SpriteSwap;
        button.PressedSprite = FactoryArt.Sprite($"ui/button_{colour}_pressed", ppu);
        button.DisabledSprite = FactoryArt.Sprite($"ui/button_{colour}_disabled", ppu);
        foreach (var s in new[] { img.Sprite, button.PressedSprite, button.DisabledSprite })
            if (s != null && s.Border == Vector4.Zero) s.Border = new Vector4(48, 48, 48, 44);
        return button;
    }
}
