using System.Numerics;
using Beltworks.Engine;

namespace Game.Anim;

/// <summary>
/// Tweens its layout rectangle's anchored position (x, y, and the local z) between <see cref="Form"/>
/// and <see cref="To"/> on unscaled time, so it keeps moving while the game is paused.
/// </summary>
public class KivTweenRectTranPosition : TweenComponent
{
    /// <summary>The start value.</summary>
    public Vector3 Form;
    public Vector3 To;
    public float MoveTime = 1;

    public override void PlayForward() => Play(Form, To);
    public override void PlayReverse() => Play(To, Form);

    Vector3 Current(RectTransform rt) => new(rt.AnchoredPosition, rt.LocalPosition.Z);

    static void Set(RectTransform rt, Vector3 v)
    {
        rt.AnchoredPosition = new Vector2(v.X, v.Y);
        if (rt.LocalPosition.Z != v.Z) rt.LocalPosition = rt.LocalPosition with { Z = v.Z };
    }

    void Play(Vector3 from, Vector3 to)
    {
        if (GameObject.RectTransform is not { } rt) { Log.Warn($"{this}: no layout rectangle to move"); return; }
        TweenStyles.Play(this, style, from, to, v => Set(rt, v),
            v => Tween.To(() => Current(rt), p => Set(rt, p), v, MoveTime).SetUnscaled());
    }

    public override void StartValue() { if (GameObject.RectTransform is { } rt) Form = Current(rt); }
    public override void EndValue() { if (GameObject.RectTransform is { } rt) To = Current(rt); }
}
