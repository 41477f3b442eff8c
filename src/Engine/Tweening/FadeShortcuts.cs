namespace Beltworks.Engine;

/// <summary>Tweens of the alpha of images, labels, sprites, canvas groups and world text (colour kept, alpha only).</summary>
public static class FadeShortcuts
{
    // shared accessors: a fade makes no delegates of its own
    static readonly Func<object, float> GraphicGet = static o => ((Graphic)o).Alpha;
    static readonly Action<object, float> GraphicSet = static (o, a) => ((Graphic)o).Alpha = a;
    static readonly Func<object, float> SpriteGet = static o => ((SpriteRenderer)o).Alpha;
    static readonly Action<object, float> SpriteSet = static (o, a) => ((SpriteRenderer)o).Alpha = a;
    static readonly Func<object, float> GroupGet = static o => ((CanvasGroup)o).Alpha;
    static readonly Action<object, float> GroupSet = static (o, a) => ((CanvasGroup)o).Alpha = a;
    static readonly Func<object, float> TextGet = static o => ((TextMesh)o).Alpha;
    static readonly Action<object, float> TextSet = static (o, a) => ((TextMesh)o).Alpha = a;

    /// <summary>Fades an image or a label.</summary>
    public static Tween TweenFade(this Graphic g, float alpha, float duration) => Tween.ToTarget(g, GraphicGet, GraphicSet, alpha, duration);
    public static Tween TweenFade(this SpriteRenderer s, float alpha, float duration) => Tween.ToTarget(s, SpriteGet, SpriteSet, alpha, duration);
    public static Tween TweenFade(this CanvasGroup g, float alpha, float duration) => Tween.ToTarget(g, GroupGet, GroupSet, alpha, duration);
    public static Tween TweenFade(this TextMesh t, float alpha, float duration) => Tween.ToTarget(t, TextGet, TextSet, alpha, duration);

}
