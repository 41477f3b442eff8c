using Beltworks.Engine;

namespace Game.Anim;

/// <summary>
/// Tweens the alpha of the image on its object. On an object that has only a label it hands over to a
/// <see cref="KivTweenTextAlpha"/> with the same settings and removes itself a second later.
/// </summary>
public class KivTweenAlpha : TweenComponent
{
    public float StartAlpha;
    public float EndAlpha = 1;
    public float durtion = 1;
    /// <summary>The direction of the last play.</summary>
    public bool Forward = true;

    Image? image;
    bool looked;
    KivTweenTextAlpha? handedTo;

    Image? Target()
    {
        if (!looked) { image = GetComponent<Image>(); looked = true; }
        return image;
    }

    public float GetAlpha() => Target()?.Alpha ?? 0;

    public override void PlayForward() { Forward = true; Play(StartAlpha, EndAlpha); }
    public override void PlayReverse() { Forward = false; Play(EndAlpha, StartAlpha); }

    void Play(float from, float to)
    {
        var img = Target();
        if (img == null) { HandOver(); return; }
        TweenStyles.Play(this, style, from, to, a => img.Alpha = a, a => img.TweenFade(a, durtion));
    }

    /// <summary>No image here: a text alpha tween with the same settings takes over.</summary>
    void HandOver()
    {
        if (handedTo == null || handedTo.IsDestroyed)
        {
            GameObject.Destroy(this, 1f);
            handedTo = GameObject.AddComponent<KivTweenTextAlpha>();
            handedTo.StartAlpha = StartAlpha;
            handedTo.EndAlpha = EndAlpha;
            handedTo.durtion = durtion;
            handedTo.style = style;
            handedTo.IsStartRun = IsStartRun;
            handedTo.easeStyle = easeStyle;
        }
        if (Forward) handedTo.PlayForward();
        else handedTo.PlayReverse();
    }

    public override void StartValue() => StartAlpha = GetAlpha();
    public override void EndValue() => EndAlpha = GetAlpha();
}
