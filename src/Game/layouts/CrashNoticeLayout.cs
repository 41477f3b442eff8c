using System.Numerics;
using Beltworks.Engine;
using Game.Menus;
using Game.UI;

namespace Game.Layouts;

/// <summary>
/// The card that tells of a crash report at the next start: a title, one paragraph with the report's name,
/// "Open folder" and "OK" (mirrored in a right-to-left language), over a dimmed backdrop, on the options'
/// canvas. Sizes are pixels of the 1080×1920 reference canvas.
/// </summary>
public static class CrashNoticeLayout
{
    public static readonly Vector2 CardSize = new(900, 820);
    static readonly Vector2 Center = new(0.5f, 0.5f);

    public static CrashNotice Build(Transform canvas, bool rtl)
    {
        var root = UiKit.Fill("CrashNotice", canvas);
        UiKit.Image(UiKit.Fill("bg", root), null, UiKit.Backdrop);
        var card = UiKit.Rect("card", root, Center, CardSize);
        UiKit.Image(card, UiKit.Sprite("ui/dialog_frame", 72), Color.White, sliced: true);
        card.GameObject.AddComponent<FitInParent>().size = CardSize;
        var data = Game.Core.GameDataMgr.getInst();
        string text(int id) => data?.getLanguageTxt(id) ?? "";

        var title = UiKit.Rect("title", card, new Vector2(0.5f, 1), new Vector2(CardSize.X - 120, 150), new Vector2(0, -50), new Vector2(0.5f, 1));
        var t = UiKit.Label(title, text(CrashNotice.TitleText), 56, UiKit.Ink);
        Fit(t, 36);
        var bodyRt = UiKit.Rect("body", card, Center, new Vector2(CardSize.X - 140, 360), new Vector2(0, 30));
        var body = UiKit.Label(bodyRt, "", 40, UiKit.Ink);
        body.Wrap = true;
        Fit(body, 32);

        float half = (CardSize.X - 140 - 30) / 2;
        // Reading order: "Open folder" first (left, or right in a right-to-left language), "OK" after it.
        float openX = rtl ? half / 2 + 15 : -half / 2 - 15;
        Btn(card, "openBtn", "blue", text(CrashNotice.OpenText), new Vector2(openX, -290), half);
        Btn(card, "okBtn", "green", text(CrashNotice.OkText), new Vector2(-openX, -290), half);

        root.GameObject.SetActive(false);
        return root.GameObject.AddComponent<CrashNotice>();
    }

    static void Btn(RectTransform card, string name, string colour, string caption, Vector2 offset, float width)
    {
        var rt = UiKit.Rect(name, card, Center, new Vector2(width, 130), offset);
        UiKit.Button(rt, colour, caption, 46);
        var label = rt.Find("Text")!.GameObject.GetComponent<Label>()!;
        ((RectTransform)label.Transform).Stretch(24, 8, 24, 8);
        label.Wrap = false;
        Fit(label, 30);
    }

    static void Fit(Label label, int min)
    {
        label.BestFit = true;
        label.BestFitMinSize = min;
        label.BestFitMaxSize = label.FontSize;
    }
}
