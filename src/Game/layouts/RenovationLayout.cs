using System.Numerics;
using Beltworks.Engine;
using Game.Core;
using Game.Menus;
using Game.Panels;
using Game.UI;

namespace Game.Layouts;

/// <summary>
/// The renovation's screen objects in the scene "game": the "Renovate" and "Workshop" buttons at the bottom
/// corners of the main screen's column, on a dark band across its foot (the lines scroll under it), the
/// renovation card, the workshop card and the celebration, on a canvas of their own above the main screen.
/// Sizes are pixels of the 1080×1920 reference canvas; in a right-to-left language each row is mirrored.
/// </summary>
public static class RenovationLayout
{
    public const int SortingOrder = 58;
    public static readonly Vector2 RenovateCard = new(960, 1340), WorkshopCard = new(960, 1610);
    /// <summary>The workshop card of a landscape window: its rows in two columns, so nothing has to shrink.</summary>
    public static readonly Vector2 WorkshopCardWide = new(1880, 1100);
    const int WideRows = 4;
    public static readonly Vector2 CornerButton = new(400, 120);
    /// <summary>
    /// Height of the dark band across the column's foot that holds the corner buttons while one shows: the
    /// lines scroll under it as under the top bar, so a button never stands over a line's controls.
    /// </summary>
    public const float DockHeight = 152;
    const float DockPad = (DockHeight - 120) / 2;
    const float Margin = 32, RowHeight = 160, RowStep = 170, BuyWidth = 200;
    const int Body = 44, Small = 40, Least = 38;
    static readonly Vector2 Top = new(0.5f, 1), Center = new(0.5f, 0.5f);

    /// <summary>Builds the buttons into the main screen's column and the cards on their own canvas.</summary>
    public static RenovationButtons Build(MainScreenLayout.MainScreenParts screen)
    {
        var canvas = ScreenColumn.Canvas("RenovationCanvas", SortingOrder);
        var root = canvas.Transform;
        OptionsLayout.Dialog<RenovateUI>("RenovateUI", root).buildCard = BuildRenovateCard;
        // built after the renovation card, so opened from it, it lies over it
        OptionsLayout.Dialog<WorkshopUI>("WorkshopUI", root).buildCard = BuildWorkshopCard;

        var hud = screen.ui.Transform.Find(MainScreenLayout.HudName) ?? screen.ui.Transform;
        var dock = UiKit.Fill("renovationDock", hud);
        dock.GameObject.SetActive(false);
        var band = UiKit.Rect("dockBand", dock, new Vector2(0.5f, 0), new Vector2(0, DockHeight), Vector2.Zero, new Vector2(0.5f, 0));
        band.AnchorMin = Vector2.Zero;
        band.AnchorMax = new Vector2(1, 0);
        band.SizeDelta = new Vector2(0, DockHeight);
        // opaque, and it takes the presses landing on it: what scrolls under it is out of play, as under the top bar
        UiKit.Image(band, null, UiKit.Ink);
        band.GameObject.SetActive(false);
        var renovate = CornerPill(dock, "renovateBtn", "orange", "icons/renovate", RenovateUI.ButtonText, right: true);
        renovate.GameObject.AddComponent<ReadyPulse>().button = renovate;
        var workshop = CornerPill(dock, "workshopBtn", "blue", "icons/workshop", WorkshopUI.TitleText, right: false);
        var buttons = dock.GameObject.AddComponent<RenovationButtons>();
        buttons.renovateBtn = renovate;
        buttons.workshopBtn = workshop;
        buttons.band = band.GameObject;
        buttons.bandHeight = DockHeight;
        renovate.GameObject.SetActive(false);
        workshop.GameObject.SetActive(false);
        buttons.relabel = rtl =>
        {
            Relabel(renovate, RenovateUI.ButtonText, rtl, right: true);
            Relabel(workshop, WorkshopUI.TitleText, rtl, right: false);
        };
        buttons.celebrate = (gain, done) => Celebrate(root, gain, done);
        dock.GameObject.SetActive(true);
        return buttons;
    }

    // ---- the main screen's buttons ------------------------------------------------------------

    /// <summary>A pill at a bottom corner of the column (mirrored in a right-to-left language): icon and caption.</summary>
    static Button CornerPill(RectTransform parent, string name, string colour, string icon, int textId, bool right)
    {
        var corner = new Vector2(right ? 1 : 0, 0);
        var rt = UiKit.Rect(name, parent, corner, CornerButton, new Vector2(right ? -Margin : Margin, DockPad), corner);
        var button = UiKit.Button(rt, colour, Text(textId), Body);
        var image = UiKit.Rect("Image", rt, new Vector2(0, 0.5f), new Vector2(72, 72), new Vector2(20, 4), new Vector2(0, 0.5f));
        UiKit.Image(image, UiKit.Sprite(icon), Color.White, catchesTouches: false).PreserveAspect = true;
        var label = rt.Find("Text")!.GameObject.GetComponent<Label>()!;
        label.Wrap = false;
        Fit(label, Least);
        return button;
    }

    /// <summary>The caption again in the language, and the pill on the side and the icon on the reading side it belongs.</summary>
    static void Relabel(Button button, int textId, bool rtl, bool right)
    {
        var rt = (RectTransform)button.Transform;
        bool atRight = right != rtl;
        var corner = new Vector2(atRight ? 1 : 0, 0);
        rt.SetAnchor(corner, CornerButton, corner);
        rt.AnchoredPosition = new Vector2(atRight ? -Margin : Margin, DockPad);
        if (rt.Find("Image") is RectTransform image)
        {
            var side = new Vector2(rtl ? 1 : 0, 0.5f);
            image.SetAnchor(side, new Vector2(72, 72), side);
            image.AnchoredPosition = new Vector2(rtl ? -20 : 20, 4);
        }
        if (rt.Find("Text") is RectTransform text)
        {
            text.Stretch(rtl ? 20 : 100, 10, rtl ? 100 : 20, 10);
            text.GameObject.GetComponent<Label>()!.Text = Text(textId);
        }
    }

    // ---- the renovation card ------------------------------------------------------------------

    /// <summary>
    /// The renovation card: title, the crane, the blueprints gained on a dark plate (the biggest text), the
    /// trade in one sentence (the confirm step's question in its place), what stays, the rule; the main button
    /// ("renovateBtn", or "confirmBtn" in the confirm step) and under it a text button ("workshopBtn", or "backBtn").
    /// </summary>
    public static Transform BuildRenovateCard(Transform parent, bool rtl)
    {
        var card = OptionsLayout.Card(parent, RenovateCard, rtl);
        float inner = RenovateCard.X - 100;
        var glow = UiKit.Rect("glow", card, Top, new Vector2(220, 220), new Vector2(0, -160), Top);
        UiKit.Image(glow, UiKit.Sprite("effects/glow"), Color.White, catchesTouches: false);
        var icon = UiKit.Rect("icon", card, Top, new Vector2(170, 170), new Vector2(0, -185), Top);
        UiKit.Image(icon, UiKit.Sprite("icons/renovate"), Color.White, catchesTouches: false).PreserveAspect = true;

        AmountPlate(card, "gainPlate", "gainTxt", new Vector2(640, 124), -372, 72);

        var trade = UiKit.Rect("tradeTxt", card, Top, new Vector2(inner, 250), new Vector2(0, -512), Top);
        Fit(UiKit.Label(trade, "", Body, UiKit.Ink), Least);
        var keep = UiKit.Rect("keepTxt", card, Top, new Vector2(inner, 120), new Vector2(0, -772), Top);
        Fit(UiKit.Label(keep, "", Small, UiKit.Ink), Least);
        var rule = UiKit.Rect("ruleTxt", card, Top, new Vector2(inner, 120), new Vector2(0, -900), Top);
        Fit(UiKit.Label(rule, "", Small, UiKit.Ink), Least);

        MainButton(card, "renovateBtn", "green", "renovateText", -1040);
        MainButton(card, "confirmBtn", "orange", "confirmText", -1040).GameObject.SetActive(false);
        TextButton(card, "workshopBtn", "workshopText", -1196);
        TextButton(card, "backBtn", "backText", -1196).GameObject.SetActive(false);
        return card;
    }

    static Button MainButton(RectTransform card, string name, string colour, string textName, float y)
    {
        var rt = UiKit.Rect(name, card, Top, new Vector2(540, 136), new Vector2(0, y), Top);
        var button = UiKit.Button(rt, colour, "", 52);
        ButtonText(button, textName);
        return button;
    }

    /// <summary>A plain text button (the secondary action): ink on the card, no plate.</summary>
    static Button TextButton(RectTransform card, string name, string textName, float y)
    {
        var rt = UiKit.Rect(name, card, Top, new Vector2(560, 112), new Vector2(0, y), Top);
        var hit = UiKit.Image(rt, null, new Color(1, 1, 1, 0));
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        var label = UiKit.Label(UiKit.Fill(textName, rt), "", Body, UiKit.Ink);
        label.Wrap = false;
        Fit(label, Least);
        return button;
    }

    /// <summary>An amount in the accent colour on a dark plate, with the blueprint at its left.</summary>
    static void AmountPlate(RectTransform card, string name, string labelName, Vector2 size, float y, int fontSize)
    {
        var plate = UiKit.Rect(name, card, Top, size, new Vector2(0, y), Top);
        UiKit.Image(plate, UiKit.Sprite("ui/topbar_slot", 40), UiKit.Ink, sliced: true, catchesTouches: false);
        float iconSize = size.Y - 40;
        var icon = UiKit.Rect("blueprint", plate, new Vector2(0, 0.5f), new Vector2(iconSize, iconSize), new Vector2(22, 0), new Vector2(0, 0.5f));
        UiKit.Image(icon, UiKit.Sprite("icons/blueprint"), Color.White, catchesTouches: false).PreserveAspect = true;
        var text = UiKit.Rect(labelName, plate, Center, new Vector2(size.X - iconSize - 72, size.Y - 16), new Vector2((iconSize + 24) / 2, 0));
        var label = UiKit.Label(text, "", fontSize, UiKit.Gold);
        label.Wrap = false;
        Fit(label, Least);
    }

    // ---- the workshop card --------------------------------------------------------------------

    /// <summary>
    /// The workshop card: title, the balance on a dark plate, one row for each item ("item0" …: its name
    /// "name0", level "level0", effect "effect0", and the buy button "buyBtn0" with "buyText0" over the price
    /// "price0"), and the note "nothingTxt" at the foot; in a landscape window the rows stand in two columns
    /// (the first four on the reading side).
    /// </summary>
    public static Transform BuildWorkshopCard(Transform parent, bool rtl)
    {
        bool wide = WorkshopUI.wideWindow;
        var card = OptionsLayout.Card(parent, wide ? WorkshopCardWide : WorkshopCard, rtl);
        AmountPlate(card, "balancePlate", "balanceTxt", new Vector2(700, 112), -168, 60);
        float inner = WorkshopCard.X - 96, top = -300, y = top, lowest = top;
        var align = rtl ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
        var start = new Vector2(rtl ? 1 : 0, 1);
        var end = new Vector2(rtl ? 0 : 1, 0.5f);
        float dir = rtl ? -1 : 1;
        float textWidth = inner - BuyWidth - 24 - 12 - 16;
        for (int i = 0; i < WorkshopUI.Rows; i++)
        {
            float x = 0;
            if (wide)
            {
                int column = i < WideRows ? 0 : 1;
                if (i == WideRows) y = top;
                x = (column == 0 ? -1 : 1) * dir * (inner / 2 + 28);
            }
            var row = UiKit.Rect("item" + i, card, Top, new Vector2(inner, RowHeight), new Vector2(x, y), Top);
            UiKit.Image(row, UiKit.Sprite("ui/panel_line", 24), Color.White, sliced: true, catchesTouches: false);
            var name = UiKit.Rect("name" + i, row, start, new Vector2(textWidth - 228, 56), new Vector2(dir * 24, -6), start);
            Fit(UiKit.Label(name, "", Body, UiKit.Ink, align), Least).Wrap = false;
            var level = UiKit.Rect("level" + i, row, start, new Vector2(220, 56), new Vector2(dir * (24 + textWidth - 220), -6), start);
            var levelLabel = UiKit.Label(level, "", Small, UiKit.Ink, rtl ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight);
            Fit(levelLabel, Least).Wrap = false;
            var effect = UiKit.Rect("effect" + i, row, start, new Vector2(textWidth, 94), new Vector2(dir * 24, -60), start);
            Fit(UiKit.Label(effect, "", Small, UiKit.Ink, align), Least);

            var buy = UiKit.Rect("buyBtn" + i, row, end, new Vector2(BuyWidth, 136), new Vector2(-dir * 12, 0), end);
            var button = UiKit.Button(buy, "green", "", Small);
            var caption = (RectTransform)buy.Find("Text")!;
            caption.GameObject.Name = "buyText" + i;
            caption.SetAnchor(Top, new Vector2(BuyWidth - 32, 56), Top);
            caption.AnchoredPosition = new Vector2(0, -12);
            Fit(caption.GameObject.GetComponent<Label>()!, Least).Wrap = false;
            var priceIcon = UiKit.Rect("priceIcon", buy, new Vector2(0, 0), new Vector2(48, 48), new Vector2(26, 20), new Vector2(0, 0));
            UiKit.Image(priceIcon, UiKit.Sprite("icons/blueprint"), Color.White, catchesTouches: false).PreserveAspect = true;
            var price = UiKit.Rect("price" + i, buy, new Vector2(0, 0), new Vector2(BuyWidth - 96, 52), new Vector2(80, 18), new Vector2(0, 0));
            Fit(UiKit.Label(price, "", Small, Color.White), Least).Wrap = false;
            _ = button;
            y -= RowStep;
            lowest = MathF.Min(lowest, y);
        }
        var note = UiKit.Rect("nothingTxt", card, Top, new Vector2(inner, 90), new Vector2(0, lowest - 10), Top);
        Fit(UiKit.Label(note, "", Small, UiKit.Ink), Least);
        return card;
    }

    // ---- the celebration ----------------------------------------------------------------------

    /// <summary>The celebration on the cards' canvas: it calls <paramref name="done"/> when it is over.</summary>
    static void Celebrate(Transform canvas, long gain, Action done)
    {
        var go = BuildCelebration(canvas);
        var celebration = go.GetComponent<RenovationCelebration>()!;
        celebration.done = done;
        celebration.play(gain);
    }

    /// <summary>Rays turning behind the crane, the title and the blueprints gained on a dark plate.</summary>
    static GameObject BuildCelebration(Transform canvas)
    {
        var column = ScreenColumn.Column("renovationCelebration", canvas);
        var rt = UiKit.Rect("burst", column, Center, new Vector2(700, 760), new Vector2(0, 120));
        var rays = UiKit.Rect("rays", rt, Center, new Vector2(640, 640), new Vector2(0, 90));
        UiKit.Image(rays, FactoryArt.Sprite("effects/rays", 100), new Color(1, 0.85f, 0.35f, 0.85f), catchesTouches: false);
        var icon = UiKit.Rect("icon", rt, Center, new Vector2(260, 260), new Vector2(0, 90));
        UiKit.Image(icon, UiKit.Sprite("icons/renovate"), Color.White, catchesTouches: false).PreserveAspect = true;
        var plate = UiKit.Rect("plate", rt, new Vector2(0.5f, 0), new Vector2(680, 220), new Vector2(0, 0), new Vector2(0.5f, 0));
        UiKit.Image(plate, UiKit.Sprite("ui/topbar_slot", 40), UiKit.Ink, sliced: true, catchesTouches: false);
        var title = UiKit.Label(UiKit.Rect("title", plate, Top, new Vector2(620, 90), new Vector2(0, -16), Top), "", 56, Color.White);
        Fit(title, Least).Wrap = false;
        var amount = UiKit.Label(UiKit.Rect("amount", plate, new Vector2(0.5f, 0), new Vector2(620, 96), new Vector2(0, 18), new Vector2(0.5f, 0)), "", 64, UiKit.Gold);
        Fit(amount, Least).Wrap = false;

        const float len = RenovationCelebration.Lifetime;
        var clip = new AnimationClip("renovated", false, len)
            .AddCurve("burst", ClipProperty.LocalScale, (0f, new Vector3(0.2f, 0.2f, 1)), (0.3f, new Vector3(1.1f, 1.1f, 1)),
                (0.45f, Vector3.One), (len - 0.4f, Vector3.One), (len, new Vector3(1.2f, 1.2f, 1)))
            .AddCurve("burst/rays", ClipProperty.LocalRotation, (0f, Vector3.Zero), (len, new Vector3(0, 0, -90)))
            .AddAlphaCurve("burst/rays", (0f, 0f), (0.3f, 0.85f), (len - 0.4f, 0.85f), (len, 0f))
            .AddAlphaCurve("burst/icon", (0f, 1f), (len - 0.4f, 1f), (len, 0f))
            .AddAlphaCurve("burst/plate", (0f, 1f), (len - 0.4f, 1f), (len, 0f))
            .AddAlphaCurve("burst/plate/title", (0f, 1f), (len - 0.4f, 1f), (len, 0f))
            .AddAlphaCurve("burst/plate/amount", (0f, 1f), (len - 0.4f, 1f), (len, 0f));
        var celebration = column.GameObject.AddComponent<RenovationCelebration>();
        celebration.ani = FactoryArt.Animate(column.GameObject, clip);
        celebration.title = title;
        celebration.amount = amount;
        return column.GameObject;
    }

    // ---- helpers -----------------------------------------------------------------------------

    /// <summary>Names the button's label (so the card finds it), with room on either side, shrinking to fit.</summary>
    static void ButtonText(Button button, string name)
    {
        var text = button.Transform.Find("Text")!.GameObject;
        text.Name = name;
        ((RectTransform)text.Transform).Stretch(24, 8, 24, 8);
        var label = text.GetComponent<Label>()!;
        label.Wrap = false;
        Fit(label, Least);
    }

    static string Text(int id) => GameDataMgr.getInst()?.getLanguageTxt(id) ?? "";

    static Label Fit(Label label, int min)
    {
        label.BestFit = true;
        label.BestFitMinSize = min;
        label.BestFitMaxSize = label.FontSize;
        return label;
    }
}
