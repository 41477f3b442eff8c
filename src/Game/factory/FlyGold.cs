using System.Collections;
using System.Numerics;
using Beltworks.Engine;
using Game.Core;

namespace Game.Factory;

/// <summary>
/// The floating "+$" price label of a sale: pops, rises 70 units in 0.6 s, fades out over the 0.4 s
/// after the rise and goes back to its line's pool. A dark plate sized to the text keeps the white
/// amount readable over the light background; <see cref="group"/> carries the fade.
/// </summary>
public class FlyGold : Component
{
    public Label? txt;
    public RectTransform? rect;
    /// <summary>The plate behind the text; its width follows the text at every sale.</summary>
    public Image? plate;
    public CanvasGroup? group;
    /// <summary>Plate width beyond the text, in the label's units (both sides together).</summary>
    public float platePadding = 22;
    /// <summary>Seconds of the fade at the end (the wait after the rise).</summary>
    public float fadeTime = 0.4f;
    public Vector2 oriPos;
    public float distance = 70;
    public float delayTime = 0.6f;
    public float topY;
    public float toPos;
    Action<FlyGold>? done;
    Action? finishAction;
    Action<float>? setY;
    Action? risen;
    Action<float>? setAlpha;
    // The "+$" texts of the price texts seen lately, by reference: lines keep their price texts, so labels
    // that show goods' and gifts' prices by turns make no new text.
    static readonly Dictionary<string, string> labelTexts = new(ReferenceEqualityComparer.Instance);

    static string labelText(string price)
    {
        if (labelTexts.TryGetValue(price, out var text)) return text;
        if (labelTexts.Count >= 512) labelTexts.Clear();
        return labelTexts[price] = "+$" + price;
    }

    protected override void Awake()
    {
        rect = GameObject.RectTransform;
        txt ??= GetComponent<Label>() ?? GetComponentInChildren<Label>(true);
        group ??= GetComponent<CanvasGroup>();
        if (rect != null) oriPos = rect.AnchoredPosition;
    }

    protected override void OnCloned(Component original)
    {
        done = null;
        setY = null;
        risen = null;
        finishAction = null;
        setAlpha = null;
    }

    /// <summary>Shows "+$" and the price; colorType 1 tints it red for a boosted sale. <paramref name="num"/> is not used.</summary>
    public void fly(string priceStr, Action<FlyGold> done, int num, int colorType)
    {
        this.done = done;
        var r = rect;
        if (r == null) { done(this); return; }
        // parking moved the plain transform far away; the anchored position alone places the label again
        Transform.LocalPosition = Vector3.Zero;
        r.AnchoredPosition = new Vector2(642, oriPos.Y + 50);
        if (txt != null)
        {
            txt.Text = labelText(priceStr);
            float c = colorType != 0 ? 0.28f : 1f;
            txt.Color = new Color(1, c, c, 1);
            fitPlate(txt);
        }
        if (group != null) group.Alpha = 1;
        toPos = r.AnchoredPosition.Y;
        topY = toPos + distance;
        // The label pops in, unless the player asked for less motion.
        if (GameOptions.reducedMotionOn) Transform.LocalScale = new Vector3(2.5f, 2.5f, 1);
        else
        {
            Transform.LocalScale = new Vector3(1.65f, 1.65f, 1);
            Transform.TweenScale(new Vector3(2.5f, 2.5f, 1), 0.28f).SetEase(Ease.OutBack);
        }
        Tween.Value(toPos, topY, delayTime, setY ??= moveTo)
            .SetEase(Ease.OutCubic)
            .SetUnscaled(true)
            .OnComplete(risen ??= afterRise);
    }

    void moveTo(float y)
    {
        toPos = y;
        if (rect != null) rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
    }

    /// <summary>Sizes the plate to the laid-out text (the layout is kept for drawing, so this costs no second layout).</summary>
    void fitPlate(Label label)
    {
        var p = plate?.RectTransform;
        if (p == null) return;
        float w = label.Layout.Width;
        p.SizeDelta = new Vector2(w + platePadding, p.SizeDelta.Y);
    }

    void afterRise()
    {
        // the label is parked by its line, which may be hidden now: wait on the tween clock instead of a routine
        finishAction ??= finish;
        if (group == null) { Tween.DelayedCall(0.4f, finishAction).SetUnscaled(true); return; }
        Tween.Value(1f, 0f, fadeTime, setAlpha ??= fade).SetEase(Ease.InSine).SetUnscaled(true).OnComplete(finishAction);
    }

    void fade(float a)
    {
        if (group != null) group.Alpha = a;
    }

    void finish()
    {
        var d = done;
        done = null;
        d?.Invoke(this);
    }
}
