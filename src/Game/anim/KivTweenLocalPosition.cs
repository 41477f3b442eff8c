using System.Numerics;
using Beltworks.Engine;

namespace Game.Anim;

/// <summary>Tweens its object's position relative to the parent between <see cref="Form"/> and <see cref="To"/>.</summary>
public class KivTweenLocalPosition : TweenComponent
{
    /// <summary>The start value.</summary>
    public Vector3 Form;
    public Vector3 To;
    public float MoveTime = 1;

    public override void PlayForward() => Play(Form, To);
    public override void PlayReverse() => Play(To, Form);

    void Play(Vector3 from, Vector3 to)
    {
        var tr = Transform;
        TweenStyles.Play(this, style, from, to, v => tr.LocalPosition = v, v => tr.TweenLocalMove(v, MoveTime));
    }

    public override void StartValue() => Form = Transform.LocalPosition;
    public override void EndValue() => To = Transform.LocalPosition;
}
