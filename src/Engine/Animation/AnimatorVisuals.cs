using System.Numerics;

namespace Beltworks.Engine;

/// <summary>Where colour, alpha and sprite curves land on an object.</summary>
internal static class AnimatorVisuals
{
    public static object? Find(GameObject go, ClipProperty property) => null;
    public static void SetSprite(object? visual, object? sprite) { }
    public static void SetColor(object? visual, Vector4 rgba) { }
    public static void SetAlpha(object? visual, float alpha) { }
}
