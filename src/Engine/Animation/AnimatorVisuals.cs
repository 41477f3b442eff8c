/*
 * Picks the component that a colour, alpha or sprite curve drives, and writes sampled values to
 * it. Find returns that target as a plain object; the setters switch on its runtime type, so a
 * null target is ignored.
 */
using System.Numerics;

namespace Beltworks.Engine;

/// <summary>Where colour, alpha and sprite curves land: the sprite renderer of the object, else its image.</summary>
internal static class AnimatorVisuals
{
    public static object? Find(GameObject go, ClipProperty property)
    {
        // Other properties return null here, before the warning below can be logged.
        if (property is not (ClipProperty.Color or ClipProperty.Alpha or ClipProperty.Sprite)) return null;
        object? v = (object?)go.GetComponent<SpriteRenderer>() ?? go.GetComponent<Image>();
        // Colour and alpha can land on any Graphic, while a sprite needs one of the two types
        // above.
        if (v == null && property != ClipProperty.Sprite) v = go.GetComponent<Graphic>();
        if (v == null) Log.Warn($"animator: {go.Name} has no sprite renderer or image for its {property} curve");
        return v;
    }

    public static void SetSprite(object? visual, object? sprite)
    {
        // A value that is not a Sprite becomes null and is still assigned.
        var s = sprite as Sprite;
        switch (visual)
        {
            case SpriteRenderer r: r.Sprite = s; break;
            case Image i: i.Sprite = s; break;
        }
    }

    public static void SetColor(object? visual, Vector4 rgba)
    {
        var c = new Color(rgba.X, rgba.Y, rgba.Z, rgba.W);
        switch (visual)
        {
            case SpriteRenderer r: r.Color = c; break;
            case Graphic g: g.Color = c; break;
        }
    }

    public static void SetAlpha(object? visual, float alpha)
    {
        switch (visual)
        {
            case SpriteRenderer r: r.Alpha = alpha; break;
            case Graphic g: g.Alpha = alpha; break;
        }
    }
}
