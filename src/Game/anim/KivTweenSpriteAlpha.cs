using Beltworks.Engine;

namespace Game.Anim;

/// <summary>Tweens the alpha of the sprite renderer on its object; without one a play does nothing.</summary>
public class KivTweenSpriteAlpha : TweenComponent
{
    public float StartAlpha;
    public float EndAlpha = 1;
    public float durtion = 1;
    /// <summary>The direction of the last play.</summary>
    public bool Forward = true;

    SpriteRenderer? sprite;

    SpriteRenderer? Target() => sprite ??= GetComponent<SpriteRenderer>();

    public float GetAlpha() => Target()?.Alpha ?? 0;

    public override void PlayForward() { Forward = true; Play(StartAlpha, EndAlpha); }
    public override void PlayReverse() { Forward = false; Play(EndAlpha, StartAlpha); }

    void Play(float from, float to)
    {
        var s = Target();
        if (s == null) return;
        TweenStyles.Play(this, style, from, to, a => s.Alpha = a, a => s.TweenFade(a, durtion));
    }

    public override void StartValue() => StartAlpha = GetAlpha();
    public override void EndValue() => EndAlpha = GetAlpha();
}
