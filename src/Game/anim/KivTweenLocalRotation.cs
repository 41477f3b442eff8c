using System.Numerics;
using Beltworks.Engine;

namespace Game.Anim;

/// <summary>
/// Turns its object (world Euler angles in degrees, the shortest way) between <see cref="Form"/> and
/// <see cref="To"/>. It plays forward only until it has started a tween once; reverse always plays.
/// </summary>
public class KivTweenLocalRotation : TweenComponent
{
    /// <summary>The start value.</summary>
    public Vector3 Form;
    public Vector3 To;
    public float MoveTime = 1;
    /// <summary>The first leg of the last play started here, or none.</summary>
    public Tween? mtweener;

    public override void PlayForward()
    {
        if (mtweener != null) return;
        Play(Form, To);
    }

    public override void PlayReverse() => Play(To, Form);

    void Play(Vector3 from, Vector3 to)
    {
        var tr = Transform;
        mtweener = TweenStyles.Play(this, style, from, to, v => tr.EulerAngles = v, v => tr.TweenRotate(v, MoveTime));
    }

    public override void StartValue() => Form = Transform.EulerAngles;
    public override void EndValue() => To = Transform.EulerAngles;
}
