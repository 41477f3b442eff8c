using System.Collections;
using System.Numerics;
using Beltworks.Engine;

/// <summary>The floating "+$" price label of a sale: pops, rises 70 units in 0.6 s and goes back to its line's pool.</summary>
public class FlyGold : Component
{
    public Label? txt;
    public RectTransform? rect;
    public Vector2 oriPos;
    public float distance = 70;
    public float delayTime = 0.6f;
    public float topY;
    public float toPos;
    Action<FlyGold>? done;
    Action? finishAction;
    Action<float>? setY;
    Action? risen;

    protected override void Awake()
    {
        rect = GameObject.RectTransform;
        txt ??= GetComponent<Label>() ?? GetComponentInChildren<Label>(true);
        if (rect != null) oriPos = rect.AnchoredPosition;
    }

    protected override void OnCloned(Component original)
    {
        done = null;
        setY = null;
        risen = null;
        finishAction = null;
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
            txt.Text = "+$" + priceStr;
            float c = colorType != 0 ? 0.28f : 1f;
            txt.Color = new Color(1, c, c, 1);
        }
        toPos = r.AnchoredPosition.Y;
        topY = toPos + distance;
        Transform.LocalScale = new Vector3(1.65f, 1.65f, 1);
        Transform.TweenScale(new Vector3(2.5f, 2.5f, 1), 0.28f).SetEase(Ease.OutBack);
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

    void afterRise()
    {
        // the label is parked by its line, which may be hidden now: wait on the tween clock instead of a routine
        Tween.DelayedCall(0.4f, finishAction ??= finish).SetUnscaled(true);
    }

    void finish()
    {
        var d = done;
        done = null;
        d?.Invoke(this);
    }
}
