using System.Numerics;
using Beltworks.Engine;
using Game.Dialogs;
using Game.UI;

namespace Game.Layouts;

/// <summary>
/// The tip dialog's screen objects: a dimmed backdrop over the whole screen and the card "tip" with its
/// title, icon, message, amount plate, the close button "closeBtn" at the top right and the buttons —
/// "sureButton" (notice), "sureButtonMulti" (reward, the multiplier on the left and the multiplied amount
/// on its plate "earnbg") with the plain collect "collectButton" (a text button) under it. Sizes are pixels of
/// the 1080×1920 reference canvas. The parts one arrangement moves or hides carry a <see cref="TipObject"/>.
/// </summary>
public static class TipLayout
{
    static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 CardSize = new(900, 1120);

    /// <summary>Builds the dialog, hidden, under <paramref name="parent"/> (a rect of the main screen's canvas).</summary>
    public static CommonTipUI Build(Transform parent)
    {
        var root = UiKit.Fill("CommonTipUI", parent);
        root.GameObject.SetActive(false);
        // The backdrop takes every touch, so nothing behind the card can be pressed.
        UiKit.Image(UiKit.Fill("bg", root), null, UiKit.Backdrop);

        var tip = UiKit.Rect("tip", root, Center, CardSize);
        UiKit.Image(tip, UiKit.Sprite("ui/dialog_frame", 72), Color.White, sliced: true);

        // the title keeps clear of the close button at the top right
        var title = UiKit.Rect("titleTxt", tip, new Vector2(0.5f, 1), new Vector2(600, 110), new Vector2(0, -70), new Vector2(0.5f, 1));
        Fit(UiKit.Label(title, "", 64, UiKit.Ink), 40);
        Mark(title);

        var closeRt = UiKit.Rect("closeBtn", tip, new Vector2(1, 1), new Vector2(112, 112), new Vector2(-16, -16), new Vector2(1, 1));
        UiKit.Image(closeRt, UiKit.Sprite("ui/close_button"), Color.White);
        closeRt.GameObject.AddComponent<Button>();

        var glow = UiKit.Rect("glow", tip, Center, new Vector2(420, 420), new Vector2(0, 250));
        UiKit.Image(glow, UiKit.Sprite("effects/glow"), Color.White, catchesTouches: false);
        Mark(glow);
        var icon = UiKit.Rect("icon", tip, Center, new Vector2(240, 240), new Vector2(0, 250));
        UiKit.Image(icon, null, Color.White, catchesTouches: false).PreserveAspect = true;
        Mark(icon);

        var msg = UiKit.Rect("msgTxt", tip, Center, new Vector2(780, 196), new Vector2(0, 22));
        Fit(UiKit.Label(msg, "", 44, UiKit.Ink), 32);
        Mark(msg);

        // The amount of a reward is the biggest text on the card: gold on a dark plate.
        var plate = UiKit.Rect("earnPlate", tip, Center, new Vector2(640, 124), new Vector2(0, -150));
        UiKit.Image(plate, UiKit.Sprite("ui/topbar_slot", 40), UiKit.Ink, sliced: true, catchesTouches: false);
        Mark(plate);
        var earn = UiKit.Rect("earnTxt", tip, Center, new Vector2(600, 110), new Vector2(0, -150));
        var earnLabel = UiKit.Label(earn, "", 80, UiKit.Gold);
        earnLabel.Wrap = false;
        Fit(earnLabel, 40);

        var sure = UiKit.Rect("sureButton", tip, Center, new Vector2(480, 140), new Vector2(0, -400));
        UiKit.Button(sure, "green", "", 56);
        var sureLabel = sure.Find("Text")!.GameObject.GetComponent<Label>()!;
        sureLabel.Wrap = false;
        Fit(sureLabel, 32);
        var sureBg = UiKit.Rect("earnbg", sure, new Vector2(1, 0.5f), new Vector2(10, 10), new Vector2(-10, 0));
        sureBg.GameObject.SetActive(false);
        Mark(sure);

        var multi = UiKit.Rect("sureButtonMulti", tip, Center, new Vector2(640, 150), new Vector2(0, -310));
        UiKit.Button(multi, "orange", "", 68);
        var multiText = (RectTransform)multi.Find("Text")!;
        multiText.SetAnchor(new Vector2(0, 0.5f), new Vector2(190, 130), new Vector2(0, 0.5f));
        multiText.AnchoredPosition = new Vector2(24, 6);
        multiText.GameObject.GetComponent<Label>()!.Wrap = false;
        var bg = UiKit.Rect("earnbg", multi, new Vector2(1, 0.5f), new Vector2(400, 104), new Vector2(-24, 4), new Vector2(1, 0.5f));
        UiKit.Image(bg, UiKit.Sprite("ui/label_plate", 36), Color.White, sliced: true, catchesTouches: false);
        var coin = UiKit.Rect("coin", bg, new Vector2(0, 0.5f), new Vector2(72, 72), new Vector2(18, 0), new Vector2(0, 0.5f));
        UiKit.Image(coin, UiKit.Sprite("icons/coin"), Color.White, catchesTouches: false).PreserveAspect = true;
        var amount = UiKit.Rect("earnTxt", bg, new Vector2(0, 0.5f), new Vector2(290, 96), new Vector2(96, 0), new Vector2(0, 0.5f));
        var amountLabel = UiKit.Label(amount, "", 56, Color.White);
        amountLabel.Wrap = false;
        Fit(amountLabel, 32);

        // the plain collect: a text button under the main one, saying what it pays
        var plain = UiKit.Rect("collectButton", tip, Center, new Vector2(560, 108), new Vector2(0, -456));
        var plainHit = UiKit.Image(plain, null, new Color(1, 1, 1, 0));
        plain.GameObject.AddComponent<Button>().TargetGraphic = plainHit;
        var plainLabel = UiKit.Label(UiKit.Fill("Text", plain), "", 44, UiKit.Ink);
        plainLabel.Wrap = false;
        Fit(plainLabel, 32);
        plain.GameObject.SetActive(false);

        var ui = root.GameObject.AddComponent<CommonTipUI>();
        ui.arrangeLongMessage = LongMessage;
        return ui;
    }

    /// <summary>
    /// The long message of a card (the offline card's summary of the absence, up to four lines): the icon
    /// smaller and higher, the message taller and wider in the room it leaves, above the amount's plate.
    /// </summary>
    public static void LongMessage(Transform tip)
    {
        foreach (var (name, size, y) in new[] { ("glow", 260f, 300f), ("icon", 150f, 300f) })
            if (tip.Find(name) is RectTransform rt) (rt.SizeDelta, rt.AnchoredPosition) = (new Vector2(size, size), new Vector2(0, y));
        if (tip.Find("msgTxt") is RectTransform msg) (msg.SizeDelta, msg.AnchoredPosition) = (LongMessageSize, new Vector2(0, 56));
    }

    /// <summary>The long message's box: from over the amount's plate to under the smaller icon.</summary>
    public static readonly Vector2 LongMessageSize = new(820, 280);

    static void Fit(Label label, int min)
    {
        label.BestFit = true;
        label.BestFitMinSize = min;
        label.BestFitMaxSize = label.FontSize;
    }

    static void Mark(RectTransform rt) => rt.GameObject.AddComponent<TipObject>().remember();
}
