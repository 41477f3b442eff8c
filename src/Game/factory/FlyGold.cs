using System.Collections;
using System.Numerics;
using Beltworks.Engine;
using Game.Core;

namespace Game.Factory;

/// <summary>
/// The floating "+$" price label of a sale: pops, rises 70 units in 0.6 s, fades out over the 0.4 s
/// after the rise and goes back to its line's pool. A dark plate sized to the text keeps the white
/// amount readable over the light background; <see cref="group"/> carries the fade. A boosted sale's
/// amount is gold (the accent of rewards), not red. A sale of the same price while a label still rises
/// joins it ("+$8M ×3", <see cref="tryMerge"/>); any other flies in a lane beside the labels still in
/// the air (<see cref="laneOffset"/>), so labels never stack on one another however fast a line sells.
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
    /// <summary>Where the label's texts are kept: the column's (a label of its own without a column).</summary>
    SaleLabelTexts texts => BeltScroll.getInst()?.saleTexts ?? (ownTexts ??= new SaleLabelTexts());
    SaleLabelTexts? ownTexts;

    /// <summary>The most sales one label counts (a line's fastest rate sells about eight in a rise); the next starts a label of its own.</summary>
    public const int MaxMerged = 9;

    string? price;
    int count, colour;
    float startedAt;

    /// <summary>How far left of its usual place the label flies (a lane beside a label still rising there).</summary>
    public float laneOffset;
    /// <summary>Space between two labels side by side, in the line panel's units.</summary>
    public const float LaneGap = 12;
    /// <summary>The furthest a label's left edge (its count's room included) goes left of the usual place: just inside the line panel's left edge.</summary>
    public const float MaxLaneShift = 640;
    /// <summary>Room a label keeps at its left for the count its merged sales add (" ×9").</summary>
    public const float MergeRoom = 60;

    /// <summary>The label's scale while it flies (it pops in from a smaller one).</summary>
    public const float FlyScale = 2.5f;

    /// <summary>Puts the text of a sale of <paramref name="priceStr"/> on the label and says how wide it flies, in the line panel's units.</summary>
    public float measure(string priceStr)
    {
        if (txt == null || plate?.RectTransform is not { } p) return 0;
        txt.Text = texts.label(priceStr);
        fitPlate(txt);
        return p.SizeDelta.X * FlyScale;
    }

    /// <summary>Hides a label that is not flown after all (its text was measured for a lane that was not free).</summary>
    public void park()
    {
        if (group != null) group.Alpha = 0;
    }

    /// <summary>The width of the label's plate in the line panel's units (0 while it is parked).</summary>
    public float width => done == null || plate?.RectTransform is not { } p ? 0 : p.SizeDelta.X * Transform.LocalScale.X;

    /// <summary>
    /// Adds a sale of <paramref name="priceStr"/> to this label when it is still rising from its start with
    /// the same price and colour; false when the sale needs a label of its own.
    /// </summary>
    public bool tryMerge(string priceStr, int colorType)
    {
        if (done == null || txt == null || !ReferenceEquals(price, priceStr) || colour != colorType || count >= MaxMerged) return false;
        if (Time.UnscaledTime - startedAt > delayTime) return false; // fading already
        count++;
        txt.Text = texts.mergedLabel(texts.label(priceStr), count);
        fitPlate(txt);
        if (!GameOptions.ofGame.reducedMotionOn)
        {
            Transform.LocalScale = new Vector3(2.8f, 2.8f, 1);
            Transform.TweenScale(new Vector3(2.5f, 2.5f, 1), 0.15f).SetEase(Ease.OutCubic);
        }
        return true;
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

    /// <summary>The colour of a boosted sale's amount.</summary>
    public static readonly Color BoostedColour = Game.UI.UiKit.Gold;

    /// <summary>Shows "+$" and the price; colorType 1 shows it in gold for a boosted sale. <paramref name="num"/> is not used.</summary>
    public void fly(string priceStr, Action<FlyGold> done, int num, int colorType)
    {
        this.done = done;
        price = priceStr;
        count = 1;
        colour = colorType;
        startedAt = Time.UnscaledTime;
        var r = rect;
        if (r == null) { done(this); return; }
        // parking moved the plain transform far away; the anchored position alone places the label again
        Transform.LocalPosition = Vector3.Zero;
        r.AnchoredPosition = new Vector2(642 + laneOffset, oriPos.Y + 50);
        if (txt != null)
        {
            txt.Text = texts.label(priceStr);
            txt.Color = colorType != 0 ? BoostedColour : Color.White;
            fitPlate(txt);
        }
        if (group != null) group.Alpha = 1;
        toPos = r.AnchoredPosition.Y;
        topY = toPos + distance;
        // The label pops in, unless the player asked for less motion.
        if (GameOptions.ofGame.reducedMotionOn) Transform.LocalScale = new Vector3(2.5f, 2.5f, 1);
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
        price = null;
        var d = done;
        done = null;
        d?.Invoke(this);
    }
}
