using System.Numerics;

namespace Beltworks.Engine;

/// <summary>Where a text block sits relative to its reference point or inside its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

internal static class TextDraw
{
    public static float AnchorX(TextAnchor a) => (int)a % 3 * 0.5f;
    /// <summary>0 upper, 0.5 middle, 1 lower.</summary>
    public static float AnchorY(TextAnchor a) => (int)a / 3 * 0.5f;
    public static HorizontalAlign Horizontal(TextAnchor a) => (HorizontalAlign)((int)a % 3);

    /// <summary>Adds a glyph draw of a whole layout; text units go through <paramref name="toTarget"/>.</summary>
    public static void Emit(DrawList list, TextLayout layout, in Matrix3x2 toTarget, Color color, Material? material, object owner)
    {
        if (layout.GlyphCount == 0 || color.A <= 0) return;
        ref var c = ref list.Add(DrawKind.Glyphs);
        c.Text = layout;
        c.First = 0;
        c.Count = layout.GlyphCount;
        c.Transform = toTarget;
        c.Color = color;
        c.Material = material == null || material.IsPlain ? null : material;
        c.PixelSize = layout.Size * MathF.Sqrt(MathF.Abs(toTarget.GetDeterminant()));
        c.Owner = owner;
    }
}

/// <summary>
/// Text in the world, sorted with the sprites. The em height in world units is
/// <see cref="FontSize"/> × <see cref="CharacterSize"/> / 100; <see cref="Anchor"/> places the block
/// at the transform, <see cref="Alignment"/> aligns its lines.
/// </summary>
public class TextMesh : Renderer
{
    TextLayout layout = new();

    public string Text { get; set; } = "";
    public int FontSize { get; set; } = 32;
    public float CharacterSize { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
    public HorizontalAlign Alignment { get; set; } = HorizontalAlign.Center;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Null uses <see cref="Engine.Font.Current"/>.</summary>
    public Font? Font { get; set; }
    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(value); }

    /// <summary>The current layout (computed on demand).</summary>
    public TextLayout Layout
    {
        get { layout.Update(Text, Font ?? Engine.Font.Current, FontSize, float.PositiveInfinity, false, Alignment, LineSpacing); return layout; }
    }

    protected internal override void OnCloned(Component original)
    {
        layout = new TextLayout(); // the layout cache is per object
    }

    internal override void Emit(DrawList list, in Matrix3x2 worldToTarget, Vector2 targetSize)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var l = Layout;
        float k = CharacterSize / 100f;
        float x0 = -TextDraw.AnchorX(Anchor) * l.Width * k;
        float yTop = TextDraw.AnchorY(Anchor) * l.Height * k;
        var toLocal = new Matrix3x2(k, 0, 0, -k, x0, yTop);
        var m = toLocal * Transform.WorldMatrix * worldToTarget;
        TextDraw.Emit(list, l, m, Color, SharedMaterial, this);
    }
}
