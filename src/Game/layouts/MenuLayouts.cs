/*
 * Builds the settings, language, rating and consent dialogs as object trees in code. Register ties
 * each template path to a builder, and Make registers the paths, loads one template and
 * instantiates it under a parent. A builder lays down a full-size root, the backdrop and then the
 * cards, and fills those through the shared helpers, which collect label and text id pairs in a
 * Texts object that lives for that one build. Bind hands the collected pairs to the root's
 * LanguageTxt, so it must run after the last label is added. The dialog's own component goes on
 * the root near the end, once the parts it refers to exist.
 */
using System.Numerics;
using Beltworks.Engine;
using Game.Core;
using Game.Menus;
using Game.UI;

namespace Game.Layouts;

/// <summary>
/// The menu dialogs' screen objects, registered as the templates the coordinator makes them from:
/// settings "Prefabs/UI/setUI", language "Prefabs/UI/languagePanelUI", rating "Prefabs/UI/EvaluatePanel"
/// and consent "Prefabs/UI/secretUI". Each is a card over a dimmed backdrop, on the 1080×1920 reference
/// canvas; every label comes from the text table through a <see cref="LanguageTxt"/> and shrinks to fit.
/// </summary>
public static class MenuLayouts
{
    public const string SetPath = "Prefabs/UI/setUI";
    public const string LanguagePath = "Prefabs/UI/languagePanelUI";
    public const string EvaluatePath = "Prefabs/UI/EvaluatePanel";
    public const string SecretPath = "Prefabs/UI/secretUI";

    static readonly Vector2 Center = new(0.5f, 0.5f);

    public static void Register()
    {
        Resources.RegisterTemplate(SetPath, () => BuildSet().GameObject);
        Resources.RegisterTemplate(LanguagePath, () => BuildLanguage().GameObject);
        Resources.RegisterTemplate(EvaluatePath, () => BuildEvaluate().GameObject);
        Resources.RegisterTemplate(SecretPath, () => BuildSecret().GameObject);
    }

    /// <summary>A copy of a menu template under <paramref name="parent"/>, keeping its layout.</summary>
    public static GameObject? Make(string path, Transform parent)
    {
        // Registering on each call means a caller need not have run Register first. A path with no
        // template gives null, which the caller has to handle.
        Register();
        var t = Resources.LoadTemplate(path);
        return t == null ? null : GameObject.Instantiate(t, parent, false);
    }

    // ---- shared pieces ----

    sealed class Texts
    {
        /// <summary>
        /// Pairs each label with its text id, in the order they were added. Add returns the label
        /// it was given, so a helper can record and return it in one step. A label left out of this
        /// list gets no text from LanguageTxt.
        /// </summary>
        public readonly List<languageInfo> list = new();
        public Label Add(Label l, int id) { list.Add(new languageInfo(l, id)); return l; }
    }

    /// <summary>
    /// The root has no parent while it is built. Stretching it makes it fill whatever parent Make
    /// later puts it under, which works because Make instantiates with false and so keeps the local
    /// layout.
    /// </summary>
    static RectTransform Root(string name)
    {
        var go = new GameObject(name, true);
        var rt = go.RectTransform!;
        rt.Stretch();
        return rt;
    }

    static RectTransform CardOn(RectTransform root, string name, Vector2 size)
    {
        var card = UiKit.Rect(name, root, Center, size);
        UiKit.Image(card, UiKit.Sprite("ui/dialog_frame", 72), Color.White, sliced: true);
        return card;
    }

    /// <summary>
    /// Each builder calls this before CardOn, so the backdrop comes first among the root's children
    /// and the cards lie over it.
    /// </summary>
    static void Backdrop(RectTransform root) => UiKit.Image(UiKit.Fill("bg", root), null, UiKit.Backdrop);

    static Label Text(Texts texts, RectTransform parent, string name, int id, Vector2 offset, Vector2 size, int fontSize, Color color, int min = 32)
    {
        var rt = UiKit.Rect(name, parent, Center, size, offset);
        var l = UiKit.Label(rt, "", fontSize, color);
        Fit(l, min);
        return texts.Add(l, id);
    }

    /// <summary>
    /// Takes the label's current font size as the upper limit, so the size must be set before this
    /// call. A 48-unit label with a floor of 32 may be drawn anywhere from 32 to 48.
    /// </summary>
    static void Fit(Label l, int min)
    {
        l.BestFit = true;
        l.BestFitMinSize = min;
        l.BestFitMaxSize = l.FontSize;
    }

    static Button Btn(Texts texts, RectTransform parent, string name, string colour, int id, Vector2 offset, Vector2 size, int fontSize = 48)
    {
        var rt = UiKit.Rect(name, parent, Center, size, offset);
        var b = UiKit.Button(rt, colour, "", fontSize);
        // Relies on UiKit.Button making a child named "Text" that carries a Label. If that name
        // changes, this lookup fails while the dialog is being built.
        var label = rt.Find("Text")!.GameObject.GetComponent<Label>()!;
        ((RectTransform)label.Transform).Stretch(16, 8, 16, 8); // the longest names (Russian "Конфиденциальность") fit at the floor
        Fit(label, 32);
        // An id of 0 leaves the label out of the language list, for a button whose caption is not
        // a fixed entry of the text table.
        if (id > 0) texts.Add(label, id);
        return b;
    }

    static Button CloseX(RectTransform card, string name = "closeBtn")
    {
        // Anchor and pivot are both the card's top right corner, so the offset of -8 leaves an
        // 8-unit margin inside the edges. On the 860×1160 settings card the button covers x 310 to
        // 422 and y 460 to 572, measured from the card's centre.
        var rt = UiKit.Rect(name, card, new Vector2(1, 1), new Vector2(112, 112), new Vector2(-8, -8), new Vector2(1, 1));
        UiKit.Image(rt, UiKit.Sprite("ui/close_button"), Color.White);
        return rt.GameObject.AddComponent<Button>();
    }

    static Label Title(Texts texts, RectTransform card, int id)
    {
        var rt = UiKit.Rect("titleTxt", card, new Vector2(0.5f, 1), new Vector2(640, 110), new Vector2(0, -60), new Vector2(0.5f, 1));
        var l = UiKit.Label(rt, "", 64, UiKit.Ink);
        Fit(l, 40);
        return texts.Add(l, id);
    }

    /// <summary>
    /// ToArray takes a snapshot: a label added to texts after this call would never reach
    /// LanguageTxt. Hidden labels are included, since the list is filled while building, whatever
    /// is active.
    /// </summary>
    static void Bind(RectTransform root, Texts texts) => root.GameObject.AddComponent<LanguageTxt>().languageInfos = texts.list.ToArray();

    // ---- settings ----

    static SetUI BuildSet()
    {
        var texts = new Texts();
        var root = Root("setUI");
        Backdrop(root);
        var card = CardOn(root, "card", new Vector2(860, 1160));
        Title(texts, card, 200);
        CloseX(card);

        var soundRow = UiKit.Rect("soundRow", card, Center, new Vector2(700, 120), new Vector2(0, 310));
        var icon = UiKit.Rect("icon", soundRow, new Vector2(0, 0.5f), new Vector2(96, 96), new Vector2(0, 0), new Vector2(0, 0.5f));
        var soundIcon = UiKit.Image(icon, UiKit.Sprite(SetUI.SoundOnIcon), Color.White, catchesTouches: false);
        soundIcon.PreserveAspect = true;
        var soundText = UiKit.Rect("Text", soundRow, new Vector2(0, 0.5f), new Vector2(380, 100), new Vector2(120, 0), new Vector2(0, 0.5f));
        var soundLabel = UiKit.Label(soundText, "", 52, UiKit.Ink, TextAnchor.MiddleLeft);
        Fit(soundLabel, 32);
        texts.Add(soundLabel, 201);
        // 108 units: 54 px high at a low landscape window's least scale (0.5)
        var sw = UiKit.Rect("soundToggle", soundRow, new Vector2(1, 0.5f), new Vector2(216, 108), Vector2.Zero, new Vector2(1, 0.5f));
        var back = UiKit.Image(sw, UiKit.Sprite("ui/toggle_off"), Color.White);
        var on = UiKit.Fill("on", sw);
        // The "on" picture covers the whole switch but ignores touches, so they land on the "off"
        // plate beneath, which is the toggle's target graphic. As the toggle's Graphic, it is the
        // part that shows the on state.
        var onImg = UiKit.Image(on, UiKit.Sprite("ui/toggle_on"), Color.White, catchesTouches: false);
        var toggle = sw.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = back;
        toggle.Graphic = onImg;

        // The four buttons stand 160 units apart and are 130 high, leaving gaps of 30. Another row
        // has to keep that pitch and stay inside the card, whose lower edge is at -580.
        Btn(texts, card, "languageBtn", "blue", 203, new Vector2(0, 150), new Vector2(600, 130));
        Btn(texts, card, "dianzhanBtn", "orange", 205, new Vector2(0, -10), new Vector2(600, 130));
        Btn(texts, card, "secretBtn", "green", 204, new Vector2(0, -170), new Vector2(600, 130));
        Btn(texts, card, "optionsBtn", "blue", 720, new Vector2(0, -330), new Vector2(600, 130));
        Bind(root, texts);
        var ui = root.GameObject.AddComponent<SetUI>();
        ui.toggl = toggle;
        ui.soundIcon = soundIcon;
        return ui;
    }

    // ---- language ----

    static MyLanguageUI BuildLanguage()
    {
        var texts = new Texts();
        var root = Root("languagePanelUI");
        Backdrop(root);
        var card = CardOn(root, "card", new Vector2(900, 1300));
        Title(texts, card, 220);
        for (int n = 0; n < 10; n++)
        {
            // Fills two columns row by row. For n = 7, col is 1 and row is 3, so the button sits
            // at (195, -70) with text id 228. The ten buttons use ids 221 to 230 and end at y
            // -220, clear of the close button at -480.
            int col = n % 2, row = n / 2;
            var pos = new Vector2(col == 0 ? -195 : 195, 380 - row * 150);
            var b = Btn(texts, card, "Button" + n, "blue", 221 + n, pos, new Vector2(370, 128), 46);
            var label = (RectTransform)b.Transform.Find("Text")!;
            // Replaces the even insets set by Btn: the 72 units on the left keep the name away
            // from the tick.
            label.Stretch(72, 8, 20, 8);
            var tick = UiKit.Rect("gou", (RectTransform)b.Transform, new Vector2(0, 0.5f), new Vector2(56, 56), new Vector2(18, 4), new Vector2(0, 0.5f));
            UiKit.Image(tick, UiKit.Sprite("menus/tick"), Color.White, catchesTouches: false);
        }
        // the close button's label is kept by the panel itself (text 34)
        var close = UiKit.Rect("closeBtn", card, Center, new Vector2(480, 130), new Vector2(0, -480));
        UiKit.Button(close, "green", "", 52);
        Fit(close.Find("Text")!.GameObject.GetComponent<Label>()!, 32);
        Bind(root, texts);
        return root.GameObject.AddComponent<MyLanguageUI>();
    }

    // ---- rating ----

    static UIEvaluatePanel BuildEvaluate()
    {
        var texts = new Texts();
        var root = Root("EvaluatePanel");
        Backdrop(root);
        var card = CardOn(root, "card", new Vector2(900, 1000));
        // The close button belongs to the card, not to the score or comment page, so hiding either
        // page leaves it in place.
        var close = CloseX(card, "closeBtn");

        var score = UiKit.Fill("scorePanel", card);
        Title(texts, score, 260);
        var stars = new UIEvaluateStarsButton[5];
        for (int i = 0; i < 5; i++)
        {
            // Spaces the stars evenly about the centre: i = 0, 2 and 4 give x -300, 0 and 300. At
            // 136 units wide and 150 apart, neighbours keep a gap of 14.
            var s = UiKit.Rect("star" + i, score, Center, new Vector2(136, 136), new Vector2(-300 + 150 * i, 170));
            var img = UiKit.Image(s, UiKit.Sprite("menus/star_off"), Color.White);
            var btn = s.GameObject.AddComponent<Button>();
            btn.TargetGraphic = img;
            var mask = UiKit.Fill("mask", s);
            // The lit star lies over the unlit one and lets touches through to the button below.
            // Its object is handed over as m_StarsMask, so a star can be lit or unlit by switching
            // that object alone.
            UiKit.Image(mask, UiKit.Sprite("menus/star_on"), Color.White, catchesTouches: false);
            var star = s.GameObject.AddComponent<UIEvaluateStarsButton>();
            star.m_StarsButton = btn;
            star.m_StarsMask = mask.GameObject;
            stars[i] = star;
        }
        // The three messages share one rectangle, so only one should be active at a time. The
        // panel starts with nostarTxt showing and the other two hidden.
        var nostar = Text(texts, score, "nostarTxt", 261, new Vector2(0, -20), new Vector2(760, 160), 48, UiKit.Ink);
        var star4 = Text(texts, score, "star4Txt", 262, new Vector2(0, -20), new Vector2(760, 160), 48, UiKit.Ink);
        var star5 = Text(texts, score, "star5Txt", 263, new Vector2(0, -20), new Vector2(760, 160), 48, UiKit.Ink);
        foreach (var node in new[] { star4, star5 })
        {
            // The award line is a child of its message and so appears and disappears with it. Its
            // label is not added to texts, so LanguageTxt does not fill it.
            var award = UiKit.Rect("awardText", (RectTransform)node.Transform, new Vector2(0.5f, 0), new Vector2(600, 60), new Vector2(0, -40));
            UiKit.Label(award, "", 40, UiKit.Ink);
            node.GameObject.SetActive(false);
        }
        var next = Btn(texts, score, "nextTimeBtn", "blue", 264, new Vector2(-200, -300), new Vector2(360, 130));
        // Id 0 keeps this caption out of the language list, unlike the button beside it.
        var cont = Btn(texts, score, "continueBtn", "green", 0, new Vector2(200, -300), new Vector2(360, 130));

        var comment = UiKit.Fill("commentPanel", card);
        Title(texts, comment, 266);
        Text(texts, comment, "hint", 267, new Vector2(0, 80), new Vector2(760, 300), 46, UiKit.Ink);
        var send = Btn(texts, comment, "commentSendBtn", "green", 113, new Vector2(200, -300), new Vector2(360, 130));
        var cclose = Btn(texts, comment, "commentCloseBtn", "blue", 102, new Vector2(-200, -300), new Vector2(360, 130));
        comment.GameObject.SetActive(false);

        Bind(root, texts);
        root.GameObject.SetActive(false); // the fields are set before the panel wakes
        var ui = root.GameObject.AddComponent<UIEvaluatePanel>();
        ui.m_StarsArray = stars;
        ui.m_NextTimeBut = next;
        ui.m_ContinueBut = cont;
        ui.m_CloseBut = close;
        ui.scorePanel = score.GameObject;
        ui.commentPanel = comment.GameObject;
        ui.commentSendBtn = send;
        ui.commentCloseBtn = cclose;
        ui.nostarTxt = nostar.GameObject;
        ui.star4Txt = star4.GameObject;
        ui.star5Txt = star5.GameObject;
        root.GameObject.SetActive(true);
        return ui;
    }

    // ---- consent ----

    /// <summary>The consent dialog; its buttons send the codes of <see cref="SecretUI.clickBtn"/>.</summary>
    static SecretUI BuildSecret()
    {
        var texts = new Texts();
        var root = Root("secretUI");
        Backdrop(root);
        var start = CardOn(root, "startUI", new Vector2(900, 1000));
        Title(texts, start, 240);
        var ask = UiKit.Fill("askbg", start);
        Text(texts, ask, "msg1", 241, new Vector2(0, 140), new Vector2(760, 340), 46, UiKit.Ink);
        var msg2 = Text(texts, ask, "msg2", 242, new Vector2(0, 140), new Vector2(760, 340), 46, UiKit.Ink);
        msg2.GameObject.SetActive(false);
        // Holds each button with its code until the SecretUI component exists, because a sender
        // needs both the code and the dialog.
        var secretUi = new List<(Button, int)>
        {
            (Btn(texts, ask, "more", "blue", 250, new Vector2(0, -120), new Vector2(560, 110), 42), 8),
            (Btn(texts, ask, "accept", "green", 244, new Vector2(200, -300), new Vector2(360, 130)), 0),
            (Btn(texts, ask, "decline", "orange", 245, new Vector2(-200, -300), new Vector2(360, 130)), 1),
        };
        // The second question fills the same card as askbg and has its own accept button, which
        // sends 2 where the first sends 0, so the dialog can tell the two answers apart.
        var reAsk = UiKit.Fill("reAskbg", start);
        Text(texts, reAsk, "msg", 243, new Vector2(0, 120), new Vector2(760, 340), 48, UiKit.Ink);
        secretUi.Add((Btn(texts, reAsk, "accept", "green", 244, new Vector2(200, -300), new Vector2(360, 130)), 2));
        secretUi.Add((Btn(texts, reAsk, "quit", "orange", 246, new Vector2(-200, -300), new Vector2(360, 130)), 3));
        reAsk.GameObject.SetActive(false);

        var data = CardOn(root, "dataMgrUI", new Vector2(900, 1000));
        Title(texts, data, 247);
        secretUi.Add((CloseX(data), 9));
        var btnbg = UiKit.Fill("btnbg", data);
        secretUi.Add((Btn(texts, btnbg, "what", "blue", 249, new Vector2(0, 60), new Vector2(600, 130)), 5));
        secretUi.Add((Btn(texts, btnbg, "ok", "green", 100, new Vector2(0, -300), new Vector2(420, 130)), 7));
        var collect = UiKit.Fill("collectMsg", data);
        Text(texts, collect, "Text", 248, new Vector2(0, 60), new Vector2(760, 400), 46, UiKit.Ink);
        // Both "ok" buttons send 7, so the code alone does not tell which of the two pages was
        // showing.
        secretUi.Add((Btn(texts, collect, "ok", "green", 100, new Vector2(0, -300), new Vector2(420, 130)), 7));
        collect.GameObject.SetActive(false);
        data.GameObject.SetActive(false);

        Bind(root, texts);
        var ui = root.GameObject.AddComponent<SecretUI>();
        ui.startUI = start.GameObject;
        ui.dataMgrUI = data.GameObject;
        // A button missing from secretUi gets no sender, so a new button must be added to the list
        // with its code before this loop.
        foreach (var (button, code) in secretUi)
        {
            var sender = button.GameObject.AddComponent<SecretUIButton>();
            sender.btnType = code;
            sender.dialog = ui;
        }
        return ui;
    }
}
