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
/// the line). The strip fills y 0..96 (world −1.3..−0.34), from the next line's material machine up to the
/// belt; the multi-level offer rises above its track, over the belt, while it is shown. Each track is one
/// button in four equal columns with three rows: the value (its icon beside it), "Upgrade", the price (the
/// coin beside it). The texts are 26 units (19 px at 540x960, where a unit is 0.74 px, and in a landscape
/// window), and every text of the ten languages fits its row at that size: still 16 px on a column drawn at
/// 0.62 px a unit. <see cref="PanelText"/> keeps them at 16 px or more on screen and grows them with the
/// interface size where their row has room. Pressable parts are 92 units high, the offer 72 (44 px at 0.62).
/// </summary>
public static class PanelLayout
{
    public const float StripH = 96;
    const float Margin = 16, Gap = 8, ColumnW = (704 - 2 * Margin - 3 * Gap) / 4, TrackH = 92, TrackY = 2;
    const float AdsX = Margin + 3 * (ColumnW + Gap);
    /// <summary>Text size of the panel, and its rows' pitch.</summary>
    const int TextSize = 26;
    const float RowH = 30, Pad = 4, IconSize = 24;
    /// <summary>
    /// A row's label box: it holds the text grown by one unit with the interface size, no more (27 units; the
    /// rows' boxes overlap, their glyphs keep 3 units apart).
    /// </summary>
    const float BoxH = 37.5f;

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
            float x = Margin + i * (ColumnW + Gap) + ColumnW / 2;
            widgets[i] = BuildTrack(tracks, i, x, icons[i], captions);
        }
        (ui.earnUI, ui.productivityUI, ui.beltUI) = (widgets[0], widgets[1], widgets[2]);
        ui.adsUpBtn = BuildAdsButton(tracks, captions);
        tracks.GameObject.AddComponent<PanelText>();
        tracks.GameObject.SetActive(false);

        ui.upBtnTr = tracks.GameObject;
        ui.TextsChange = captions.ToArray();
        ui.lockPre = Resources.LoadTemplate("Prefabs/UI/lockPre");
        ui.canLockPre = Resources.LoadTemplate("Prefabs/UI/canLockPre");
        return ui;
    }

    /// <summary>The centre height of row <paramref name="row"/> (0 at the top) of a track's button.</summary>
    static float Row(int row) => TrackH / 2 + (1 - row) * RowH;

    /// <summary>
    /// One track: a light button with three rows, the value with its icon at its left, the "Upgrade" caption,
    /// the price with the coin at its left; the orange multi-level offer above it. The value icon rises by 40
    /// while the offer shows, out of the button to the offer's left.
    /// </summary>
    static OneUpUI BuildTrack(RectTransform parent, int index, float x, string icon, List<Label> captions)
    {
        var track = Node(parent, "track" + index, new Vector2(x, 125), new Vector2(ColumnW, 250));
        var w = track.GameObject.AddComponent<OneUpUI>();

        var btnRt = Node(track, "upBtn", new Vector2(ColumnW / 2, TrackY + TrackH / 2), new Vector2(ColumnW, TrackH));
        var plate = Img(btnRt, Sliced("ui/panel", 260, 52), Color.White, sliced: true, touches: true);
        var btn = btnRt.GameObject.AddComponent<Button>();
        btn.TargetGraphic = plate;
        btn.Transition = Transition.ColorTint;
        btn.PressedColor = Color.FromBytes(225, 225, 225);
        btn.DisabledColor = UiKit.PlateOff;
        w.upBtn = btn;

        // the text beside an icon starts after it: a long value never runs into its icon
        const float iconX = Pad + IconSize / 2, textLeft = Pad + IconSize + 4, textW = ColumnW - textLeft - Pad;
        w.outTxt = Text(btnRt, "outTxt", new Vector2(textLeft + textW / 2, Row(0)), new Vector2(textW, BoxH), TextSize, UiKit.Ink, TextAnchor.MiddleLeft);
        var caption = Text(btnRt, "Text", new Vector2(ColumnW / 2, Row(1)), new Vector2(ColumnW - 2 * Pad, BoxH), TextSize, UiKit.Ink);
        captions.Add(caption);
        var coin = Node(btnRt, "upIcon", new Vector2(iconX, Row(2)), new Vector2(IconSize - 2, IconSize - 2));
        w.upIconImg = Img(coin, FactoryArt.Sprite("icons/coin", 100), Color.White);
        w.priceTxt = Text(btnRt, "priceTxt", new Vector2(textLeft + textW / 2, Row(2)), new Vector2(textW, BoxH), TextSize, UiKit.PriceGreen, TextAnchor.MiddleLeft);

        // the value icon, beside the value (raised out of the button to the offer's left while the offer is up)
        var outIcon = Node(track, "outIcon", new Vector2(iconX, TrackY + Row(0) + OneUpUI.IconDrop), new Vector2(IconSize, IconSize));
        Img(outIcon, FactoryArt.Sprite(icon, 100), Color.White);
        w.outIcon = outIcon;
        w.outIconOriPos = outIcon.AnchoredPosition;
        outIcon.AnchoredPosition -= new Vector2(0, OneUpUI.IconDrop);

        // the multi-level offer, above the button and right of the raised icon: what it buys ("+10 levels")
        // over what it costs. Only one offer shows in the whole column, so it may reach over the next column.
        const float moreLeft = Pad + IconSize + 2, moreW = 176, moreH = 72;
        var moreRt = Node(track, "upBtnMore", new Vector2(moreLeft + moreW / 2, TrackY + TrackH + 3 + moreH / 2), new Vector2(moreW, moreH));
        var more = MakeButton(moreRt, "orange", 200);
        w.priceMoreNumTxt = Text(moreRt, "num", new Vector2(moreW / 2, moreH / 2 + 15), new Vector2(moreW - 10, BoxH), TextSize, Color.White);
        w.priceMoreTxt = Text(moreRt, "Text", new Vector2(moreW / 2, moreH / 2 - 15), new Vector2(moreW - 10, BoxH), TextSize, Color.White);
        moreRt.GameObject.SetActive(false);
        w.upBtnMore = more;
        return w;
    }

    /// <summary>The video level-up: a light plate with the video icon, "Free" and the "+10" label (child "Text"), one a row.</summary>
    static Button BuildAdsButton(RectTransform parent, List<Label> captions)
    {
        var rt = Node(parent, "adsUpBtn", new Vector2(AdsX + ColumnW / 2, TrackY + TrackH / 2), new Vector2(ColumnW, TrackH));
        var plate = Img(rt, Sliced("ui/panel", 260, 52), Color.White, sliced: true, touches: true);
        var btn = rt.GameObject.AddComponent<Button>();
        btn.TargetGraphic = plate;
        btn.PressedColor = Color.FromBytes(225, 225, 225);
        btn.DisabledColor = UiKit.PlateOff;
        var icon = Node(rt, "icon", new Vector2(ColumnW / 2, Row(0)), new Vector2(IconSize + 2, IconSize + 2));
        Img(icon, FactoryArt.Sprite("icons/video", 100), Color.White);
        captions.Add(Text(rt, "caption", new Vector2(ColumnW / 2, Row(1)), new Vector2(ColumnW - 2 * Pad, BoxH), TextSize, UiKit.Ink));
        captions.Add(Text(rt, "Text", new Vector2(ColumnW / 2, Row(2)), new Vector2(ColumnW - 2 * Pad, BoxH), TextSize, UiKit.VideoReady));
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
        Text(rt, "Text", new Vector2(160, 34), new Vector2(150, 52), 34, Color.White);
        go.AddComponent<PanelText>();
        return go;
    }

    /// <summary>
    /// The unlock panel over the strip: the two lines about the video route (the second wraps onto two
    /// lines), the video button ("0/2") and the unlock button ("Lv. 10"), centred side by side, the hidden
    /// ones taking no room. Sized like the tracks: 26-unit text fits in every language.
    /// </summary>
    static GameObject BuildUnlockPanel()
    {
        var go = new GameObject("canLockPre", true);
        var rt = go.RectTransform!;
        rt.SetAnchor(Vector2.Zero, new Vector2(704, StripH), Vector2.Zero);
        rt.AnchoredPosition = Vector2.Zero;

        const float textW = 322, adsW = 122, moneyW = 204, btnH = 72;
        var row = go.AddComponent<CentreRow>();
        var l1 = Text(rt, "unlock1", new Vector2(textW / 2, 78), new Vector2(textW, BoxH), TextSize, UiKit.Ink);
        var l2 = Text(rt, "unlock2", new Vector2(textW / 2, 33), new Vector2(textW, 62), TextSize, UiKit.Ink);
        l2.Wrap = true;
        l2.LineSpacing = 0.85f;

        var adsRt = Node(rt, "adsBtn", new Vector2(380, StripH / 2), new Vector2(adsW, btnH));
        MakeButton(adsRt, "orange", 220);
        var tv = Node(adsRt, "icon", new Vector2(28, 38), new Vector2(38, 38));
        Img(tv, FactoryArt.Sprite("icons/tv", 100), Color.White);
        var play = Node(adsRt, "adsIcon", new Vector2(44, 25), new Vector2(22, 22));
        Img(play, FactoryArt.Sprite("icons/video", 100), Color.White);
        Text(adsRt, "Text", new Vector2(86, 36), new Vector2(64, 44), 30, Color.White);
        adsRt.GameObject.AddComponent<ReadyPulse>();

        var moneyRt = Node(rt, "moneyBtn", new Vector2(580, StripH / 2), new Vector2(moneyW, btnH));
        MakeButton(moneyRt, "green", 220);
        var key = Node(moneyRt, "icon", new Vector2(30, 36), new Vector2(38, 38));
        Img(key, FactoryArt.Sprite("icons/unlock", 100), Color.White);
        Text(moneyRt, "Text", new Vector2(126, 36), new Vector2(144, 44), 30, Color.White);
        moneyRt.GameObject.AddComponent<ReadyPulse>();

        row.gap = 12;
        row.items.AddRange(new[] { l1.RectTransform!, adsRt, moneyRt });
        row.followers.Add(l2.RectTransform!);
        row.leaders.Add(l1.RectTransform!);
        go.AddComponent<BeltUnLockUI>();
        go.AddComponent<PanelText>();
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

    /// <summary>A one-line label that shrinks to fit its box, down to the panel's floor (<see cref="PanelText"/> sets it for the screen).</summary>
    static Label Text(RectTransform parent, string name, Vector2 pos, Vector2 size, int fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var rt = Node(parent, name, pos, size);
        var label = UiKit.Label(rt, "", fontSize, color, align);
        label.Wrap = false;
        label.BestFit = true;
        label.BestFitMaxSize = fontSize;
        label.BestFitMinSize = Math.Min(fontSize, TextSize);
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
