using System.Numerics;
using Beltworks.Engine;
using Game.Menus;
using Game.UI;

namespace Game.Layouts;

/// <summary>
/// The options and statistics dialogs, the "saved" notice and the keys of the scene "game", on a canvas of
/// their own above the main screen. Sizes are pixels of the 1080×1920 reference canvas; a card shrinks to
/// fit a landscape window. In a right-to-left language each row is mirrored: its name on the right, its
/// control on the left.
/// </summary>
public static class OptionsLayout
{
    public const int SortingOrder = 60;
    public static readonly Vector2 OptionsCard = new(940, 1420);
    /// <summary>The options card of a landscape window: two columns.</summary>
    public static readonly Vector2 OptionsCardWide = new(1880, 1100);
    public static readonly Vector2 StatsCard = new(900, 1060);
    const int Body = 44, Small = 34;
    /// <summary>The least size a card's text shrinks to: 16 px at the design window's scale (0.5), the
    /// least a landscape window draws the cards at; a longer text wraps onto a second line instead.</summary>
    const int Least = 32;
    const float RowStep = 124, RowHeight = 108;
    static readonly Vector2 Top = new(0.5f, 1);

    public static Hotkeys Build(Game.Core.GameOptions gameOptions)
    {
        var canvas = ScreenColumn.Canvas("OptionsCanvas", SortingOrder);
        var root = canvas.Transform;

        var options = Dialog<OptionsUI>("OptionsUI", root);
        options.buildCard = BuildOptionsCard;
        var stats = Dialog<StatsUI>("StatsUI", root);
        stats.buildCard = BuildStatsCard;
        var keyList = Dialog<KeysUI>("KeysUI", root);
        keyList.buildCard = BuildKeysCard;

        // Wide enough for two lines of a longer notice (a folder to read), still off the column's centre.
        var toastRt = UiKit.Rect("Toast", root, new Vector2(0.5f, 0), new Vector2(940, 168), new Vector2(0, 220));
        toastRt.GameObject.AddComponent<CanvasGroup>();
        UiKit.Image(toastRt, UiKit.Sprite("ui/label_plate", 36), UiKit.Ink, sliced: true, catchesTouches: false);
        var toastTextRt = UiKit.Fill("Text", toastRt);
        toastTextRt.Stretch(28, 16, 28, 16);
        var toastText = UiKit.Label(toastTextRt, "", Body, Color.White);
        toastText.Wrap = true;
        Fit(toastText, 32);
        var toast = toastRt.GameObject.AddComponent<Toast>();
        toastRt.GameObject.SetActive(false);

        var keys = canvas.GameObject.AddComponent<Hotkeys>();
        keys.toast = toast;
        var applier = canvas.GameObject.AddComponent<OptionsApplier>();
        applier.Options = gameOptions;
        _ = options; _ = stats;
        return keys;
    }

    /// <summary>The height of <paramref name="node"/>'s canvas in its own units, at the screen's size now.</summary>
    static float CanvasHeight(Transform node)
    {
        var scaler = node.GameObject.GetComponentInParent<CanvasScaler>();
        float scale = scaler?.ScaleFor(Screen.Width, Screen.Height) ?? 1f;
        return Screen.Height / MathF.Max(1e-3f, scale);
    }

    /// <summary>A hidden dialog object over the whole canvas with its dimmed backdrop (which takes every touch).</summary>
    internal static T Dialog<T>(string name, Transform parent) where T : Component, new()
    {
        var rt = UiKit.Fill(name, parent);
        UiKit.Image(UiKit.Fill("bg", rt), null, UiKit.Backdrop);
        var dialog = rt.GameObject.AddComponent<T>();
        rt.GameObject.SetActive(false);
        return dialog;
    }

    internal static RectTransform Card(Transform parent, Vector2 size, bool rtl)
    {
        var card = UiKit.Rect("card", parent, new Vector2(0.5f, 0.5f), size);
        UiKit.Image(card, UiKit.Sprite("ui/dialog_frame", 72), Color.White, sliced: true);
        card.GameObject.AddComponent<FitInParent>().size = size;
        var title = UiKit.Rect("title", card, Top, new Vector2(size.X - 300, 110), new Vector2(0, -50), Top);
        Fit(UiKit.Label(title, "", 64, UiKit.Ink), 40);
        // The close button sits in the corner where the reading starts last: top right, or top left.
        var corner = new Vector2(rtl ? 0 : 1, 1);
        var close = UiKit.Rect("closeBtn", card, corner, new Vector2(104, 104), new Vector2(rtl ? 28 : -28, -28), corner);
        UiKit.Image(close, UiKit.Sprite("ui/close_button"), Color.White).PreserveAspect = true;
        close.GameObject.AddComponent<Button>().TargetGraphic = close.GameObject.GetComponent<Image>();
        return card;
    }

    /// <summary>
    /// The options card: the settings rows, the save and statistics buttons, the message line and the keys,
    /// one under the other, centred over the column; in a landscape window too low for that card (a large
    /// interface size) two columns side by side (settings | save, statistics, keys), so that nothing has to
    /// shrink below a readable size.
    /// </summary>
    public static Transform BuildOptionsCard(Transform parent, bool rtl)
    {
        bool wide = Screen.Width > Screen.Height && CanvasHeight(parent) < OptionsCard.Y + 64;
        var size = wide ? OptionsCardWide : OptionsCard;
        var card = Card(parent, size, rtl);
        RectTransform first = card, second = card;
        float y = -190, y2;
        if (wide)
        {
            // Reading order: the settings first (left, or right in a right-to-left language).
            first = UiKit.Rect("settings", card, new Vector2(rtl ? 1 : 0, 1), new Vector2(size.X / 2, size.Y), default, new Vector2(rtl ? 1 : 0, 1));
            second = UiKit.Rect("more", card, new Vector2(rtl ? 0 : 1, 1), new Vector2(size.X / 2, size.Y), default, new Vector2(rtl ? 0 : 1, 1));
        }
        ChoiceRow(first, "notation", y, rtl); y -= RowStep;
        ChoiceRow(first, "motion", y, rtl); y -= RowStep;
        StepRow(first, "scale", y, rtl); y -= RowStep;
        StepRow(first, "music", y, rtl); y -= RowStep;
        StepRow(first, "effects", y, rtl); y -= RowStep + 12;
        y2 = wide ? -190 : y;
        float inner = OptionsCard.X - 96;

        // The save as text: two buttons side by side, then the statistics across.
        float half = (inner - 24) / 2;
        var copy = UiKit.Rect("copyBtn", second, Top, new Vector2(half, RowHeight), new Vector2(rtl ? half / 2 + 12 : -half / 2 - 12, y2), Top);
        ButtonText(UiKit.Button(copy, "green", ""), "copyText", wrap: true);
        var paste = UiKit.Rect("pasteBtn", second, Top, new Vector2(half, RowHeight), new Vector2(rtl ? -half / 2 - 12 : half / 2 + 12, y2), Top);
        ButtonText(UiKit.Button(paste, "orange", ""), "pasteText", wrap: true);
        y2 -= RowStep;
        var stats = UiKit.Rect("statsBtn", second, Top, new Vector2(inner, RowHeight), new Vector2(0, y2), Top);
        ButtonText(UiKit.Button(stats, "blue", ""), "statsText");
        y2 -= RowStep;

        var message = UiKit.Rect("message", second, Top, new Vector2(inner, 96), new Vector2(0, y2), Top);
        Fit(UiKit.Label(message, "", Small, UiKit.Ink), Least);
        y2 -= 108;

        // The keys and the controller's buttons have a dialog of their own.
        var keys = UiKit.Rect("keysBtn", second, Top, new Vector2(inner, RowHeight), new Vector2(0, y2), Top);
        ButtonText(UiKit.Button(keys, "blue", ""), "keysText");

        // The game's version, small at the foot of the card: what a player quotes in a report.
        var version = UiKit.Rect("version", card, new Vector2(0.5f, 0), new Vector2(inner, 48), new Vector2(0, 36), new Vector2(0.5f, 0));
        UiKit.Label(version, "", Small, UiKit.Ink).Wrap = false;
        return card;
    }

    public static readonly Vector2 KeysCard = new(940, 1280);

    /// <summary>The keys card: the title, then one line for each key and controller button.</summary>
    public static Transform BuildKeysCard(Transform parent, bool rtl)
    {
        var card = Card(parent, KeysCard, rtl);
        var align = rtl ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
        float inner = KeysCard.X - 96, y = -190;
        for (int i = 0; i < OptionsUI.KeyLines.Length; i++)
        {
            // two lines of room, so a long line wraps before it shrinks
            var line = UiKit.Rect("key" + i, card, Top, new Vector2(inner, 100), new Vector2(0, y), Top);
            var label = UiKit.Label(line, "", Small, UiKit.Ink, align);
            Fit(label, Least);
            y -= 104;
        }
        return card;
    }

    public static Transform BuildStatsCard(Transform parent, bool rtl)
    {
        var card = Card(parent, StatsCard, rtl);
        float y = -200;
        foreach (var (name, _) in StatsUI.Rows)
        {
            var plate = UiKit.Rect(name, card, Top, new Vector2(StatsCard.X - 96, RowHeight), new Vector2(0, y), Top);
            UiKit.Image(plate, UiKit.Sprite("ui/panel_line", 24), Color.White, sliced: true, catchesTouches: false);
            var label = UiKit.Rect(name + "Label", plate, new Vector2(rtl ? 1 : 0, 0.5f), new Vector2(420, 96), new Vector2(rtl ? -28 : 28, 0), new Vector2(rtl ? 1 : 0, 0.5f));
            // a long name takes two lines of the plate rather than shrinking under the floor
            var name2 = UiKit.Label(label, "", Body, UiKit.Ink, rtl ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft);
            name2.Wrap = true;
            Fit(name2, Least);
            var value = UiKit.Rect(name + "Value", plate, new Vector2(rtl ? 0 : 1, 0.5f), new Vector2(320, 96), new Vector2(rtl ? 28 : -28, 0), new Vector2(rtl ? 0 : 1, 0.5f));
            var v = UiKit.Label(value, "", Body, UiKit.Ink, rtl ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight);
            v.Wrap = false;
            Fit(v, Least);
            y -= RowStep + 8;
        }
        return card;
    }

    // ---- rows ----------------------------------------------------------------------------------

    /// <summary>A row's name on its reading side, in the part of the card that is not the control's.</summary>
    static void RowLabel(RectTransform card, string name, float y, bool rtl)
    {
        var side = new Vector2(rtl ? 1 : 0, 1);
        var rt = UiKit.Rect(name + "Label", card, side, new Vector2(420, RowHeight), new Vector2(rtl ? -48 : 48, y), side);
        var label = UiKit.Label(rt, "", Body, UiKit.Ink, rtl ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft);
        label.Wrap = true;
        Fit(label, Least);
    }

    /// <summary>A row whose control is one button showing the current choice.</summary>
    static void ChoiceRow(RectTransform card, string name, float y, bool rtl)
    {
        RowLabel(card, name, y, rtl);
        var side = new Vector2(rtl ? 0 : 1, 1);
        var rt = UiKit.Rect(name + "Btn", card, side, new Vector2(400, RowHeight), new Vector2(rtl ? 48 : -48, y), side);
        ButtonText(UiKit.Button(rt, "blue", ""), name + "Value");
    }

    /// <summary>A row with "-", the value in percent and "+".</summary>
    static void StepRow(RectTransform card, string name, float y, bool rtl)
    {
        RowLabel(card, name, y, rtl);
        var side = new Vector2(rtl ? 0 : 1, 1);
        float x = rtl ? 48 : -48, dir = rtl ? 1 : -1;
        // From the card's edge inwards: "+", the value, "-" (mirrored, so "-" is always on the left).
        var first = UiKit.Rect(rtl ? name + "Down" : name + "Up", card, side, new Vector2(RowHeight, RowHeight), new Vector2(x, y), side);
        ButtonText(UiKit.Button(first, "green", rtl ? "-" : "+", 56), null);
        var value = UiKit.Rect(name + "Value", card, side, new Vector2(176, RowHeight), new Vector2(x + dir * (RowHeight + 8), y), side);
        var label = UiKit.Label(value, "", Body, UiKit.Ink);
        label.Wrap = false;
        Fit(label, Least);
        var last = UiKit.Rect(rtl ? name + "Up" : name + "Down", card, side, new Vector2(RowHeight, RowHeight), new Vector2(x + dir * (RowHeight + 192), y), side);
        ButtonText(UiKit.Button(last, "green", rtl ? "+" : "-", 56), null);
    }

    /// <summary>Names the button's label (so the dialog finds it) and lets it shrink to fit; a label that
    /// would shrink under the floor takes two lines (<paramref name="wrap"/>).</summary>
    static void ButtonText(Button button, string? name, bool wrap = false)
    {
        var text = button.Transform.Find("Text")!.GameObject;
        if (name != null) text.Name = name;
        // Room on either side, so a long label never touches the button's rim.
        ((RectTransform)text.Transform).Stretch(24, 8, 24, 8);
        var label = text.GetComponent<Label>()!;
        label.Wrap = wrap;
        Fit(label, Least);
    }

    static void Fit(Label label, int min)
    {
        label.BestFit = true;
        label.BestFitMinSize = min;
        label.BestFitMaxSize = label.FontSize;
    }
}
