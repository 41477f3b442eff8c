using System.Numerics;

namespace Beltworks.Engine;

/// <summary>
/// Base of everything a canvas draws: a colour, a material (null: the default look), and whether it
/// takes pointer hits. Controls tint their target graphic without touching <see cref="Color"/>.
/// </summary>
public abstract class Graphic : Component
{
    Material? material;
    internal Color tint = Color.White;
    internal float shownAlpha = 1f;

    public Color Color { get; set; } = Color.White;
    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(value); }
    /// <summary>Takes pointer hits (and blocks what lies below).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The material drawn with; setting null restores the default look.</summary>
    public Material Material
    {
        get => material ?? Material.Default;
        set => material = value;
    }
    /// <summary>The assigned material, or null while the default is used.</summary>
    public Material? SharedMaterial => material;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The colour drawn: own colour, control tint and group alpha.</summary>
    internal Color DrawColor(float alpha)
    {
        var c = Color * tint;
        c.A *= alpha * shownAlpha;
        if (material != null) c *= material.Color;
        return c;
    }

    internal Material? DrawMaterial => material == null || material.IsPlain ? null : material;

    /// <summary>Adds this graphic's draws; local units (y up) go through <paramref name="toTarget"/>.</summary>
    internal abstract void Emit(DrawList list, in Matrix3x2 toTarget, Rect rect, float alpha);

    internal static Matrix3x2 QuadMatrix(Rect r, in Matrix3x2 toTarget) =>
        new Matrix3x2(r.Width, 0, 0, -r.Height, r.X, r.Y + r.Height) * toTarget;
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite (or a plain colour when there is none) filling its rectangle. Filled images show
/// <see cref="FillAmount"/> (0..1, clamped) of the picture: horizontally (origin 0 left, 1 right),
/// vertically (0 bottom, 1 top) or radially (origin 0 bottom, 1 right, 2 top, 3 left, clockwise by default).
/// </summary>
public class Image : Graphic
{
    float fill = 1f;
    internal Sprite? overrideSprite;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public float FillAmount { get => fill; set => fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); }
    public bool PreserveAspect { get; set; }
    /// <summary>The sprite drawn now (a control's pressed or disabled look may stand in).</summary>
    public Sprite? ActiveSprite => overrideSprite ?? Sprite;

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        var s = ActiveSprite;
        if (s != null && RectTransform is { } rt) rt.SizeDelta = new Vector2(s.Rect.Width, s.Rect.Height) * (100f / s.PixelsPerUnit);
    }

    internal override void Emit(DrawList list, in Matrix3x2 toTarget, Rect rect, float alpha)
    {
        var color = DrawColor(alpha);
        if (color.A <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        var sprite = ActiveSprite;
        var uv = sprite?.Uv ?? new Vector4(0, 0, 1, 1);
        if (PreserveAspect && sprite != null && sprite.Rect.Height > 0)
        {
            float aspect = sprite.Rect.Width / sprite.Rect.Height;
            if (rect.Width / rect.Height > aspect) { float w = rect.Height * aspect; rect.X += (rect.Width - w) / 2; rect.Width = w; }
            else { float h = rect.Width / aspect; rect.Y += (rect.Height - h) / 2; rect.Height = h; }
        }
        switch (Type)
        {
            case ImageType.Sliced when sprite != null && sprite.Border != Vector4.Zero:
                EmitSliced(list, toTarget, rect, sprite, color);
                break;
            case ImageType.Filled when FillMethod == FillMethod.Radial360:
                EmitRadial(list, toTarget, rect, uv, sprite, color);
                break;
            case ImageType.Filled:
                if (fill <= 0) return;
                if (FillMethod == FillMethod.Horizontal)
                {
                    float w = rect.Width * fill, du = (uv.Z - uv.X) * fill;
                    if (FillOrigin == 1) { rect.X += rect.Width - w; uv.X = uv.Z - du; }
                    else uv.Z = uv.X + du;
                    rect.Width = w;
                }
                else
                {
                    float h = rect.Height * fill, dv = (uv.W - uv.Y) * fill;
                    if (FillOrigin == 1) { rect.Y += rect.Height - h; uv.W = uv.Y + dv; } // from the top
                    else uv.Y = uv.W - dv;
                    rect.Height = h;
                }
                Quad(list, toTarget, rect, uv, sprite, color);
                break;
            default:
                Quad(list, toTarget, rect, uv, sprite, color);
                break;
        }
    }

    void Quad(DrawList list, in Matrix3x2 toTarget, Rect r, Vector4 uv, Sprite? sprite, Color color)
    {
        ref var c = ref list.Add(DrawKind.Quad);
        c.Texture = sprite?.Texture;
        c.Material = DrawMaterial;
        c.Transform = QuadMatrix(r, toTarget);
        c.Uv = uv;
        c.Color = color;
        c.Owner = this;
    }

    void EmitSliced(DrawList list, in Matrix3x2 toTarget, Rect r, Sprite s, Color color)
    {
        float k = 100f / s.PixelsPerUnit;
        var b = s.Border; // left, bottom, right, top in pixels
        float l = b.X * k, bo = b.Y * k, ri = b.Z * k, t = b.W * k;
        float sx = l + ri > r.Width ? r.Width / (l + ri) : 1f, sy = bo + t > r.Height ? r.Height / (bo + t) : 1f;
        l *= sx; ri *= sx; bo *= sy; t *= sy;
        float tw = s.Texture.Width, th = s.Texture.Height;
        Span<float> xs = [r.X, r.X + l, r.XMax - ri, r.XMax];
        Span<float> ys = [r.YMax, r.YMax - t, r.Y + bo, r.Y]; // top to bottom
        Span<float> us = [s.Rect.X / tw, (s.Rect.X + b.X) / tw, (s.Rect.X + s.Rect.Width - b.Z) / tw, (s.Rect.X + s.Rect.Width) / tw];
        Span<float> vs = [s.Rect.Y / th, (s.Rect.Y + b.W) / th, (s.Rect.Y + s.Rect.Height - b.Y) / th, (s.Rect.Y + s.Rect.Height) / th];
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                var cell = new Rect(xs[x], ys[y + 1], xs[x + 1] - xs[x], ys[y] - ys[y + 1]);
                if (cell.Width <= 0 || cell.Height <= 0) continue;
                Quad(list, toTarget, cell, new Vector4(us[x], vs[y], us[x + 1], vs[y + 1]), s, color);
            }
    }

    void EmitRadial(DrawList list, in Matrix3x2 toTarget, Rect r, Vector4 uv, Sprite? sprite, Color color)
    {
        if (fill <= 0) return;
        if (fill >= 1) { Quad(list, toTarget, r, uv, sprite, color); return; }
        var center = r.Center;
        float hw = r.Width / 2, hh = r.Height / 2;
        float start = (FillOrigin & 3) switch { 1 => 0f, 2 => MathF.PI / 2, 3 => MathF.PI, _ => -MathF.PI / 2 };
        float dir = FillClockwise ? -1f : 1f;
        float sweep = fill * MathF.Tau;
        Span<Vector2> pts = stackalloc Vector2[6];
        int n = 0;
        pts[n++] = Edge(start);
        // Corners passed by the sweep, in order.
        Span<float> cornerAt = stackalloc float[4];
        Span<Vector2> corners = [new(hw, hh), new(-hw, hh), new(-hw, -hh), new(hw, -hh)];
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.Atan2(corners[i].Y, corners[i].X);
            float d = (a - start) * dir;
            d %= MathF.Tau;
            if (d < 0) d += MathF.Tau;
            cornerAt[i] = d;
        }
        for (int pass = 0; pass < 4; pass++)
        {
            int best = -1;
            for (int i = 0; i < 4; i++)
                if (cornerAt[i] >= 0 && cornerAt[i] < sweep && (best < 0 || cornerAt[i] < cornerAt[best])) best = i;
            if (best < 0) break;
            pts[n++] = center + corners[best];
            cornerAt[best] = -1;
        }
        pts[n++] = Edge(start + dir * sweep);

        var centerPx = Vector2.Transform(center, toTarget);
        var centerUv = UvAt(center, r, uv);
        ref var c = ref list.Add(DrawKind.Triangles);
        c.Texture = sprite?.Texture;
        c.Material = DrawMaterial;
        c.Color = color;
        c.Owner = this;
        c.First = list.VertexCount;
        for (int i = 0; i + 1 < n; i++)
        {
            list.AddVertex(centerPx, centerUv);
            list.AddVertex(Vector2.Transform(pts[i], toTarget), UvAt(pts[i], r, uv));
            list.AddVertex(Vector2.Transform(pts[i + 1], toTarget), UvAt(pts[i + 1], r, uv));
        }
        c.Count = list.VertexCount - c.First;

        Vector2 Edge(float angle)
        {
            float cx = MathF.Cos(angle), sy = MathF.Sin(angle);
            float s = MathF.Min(MathF.Abs(cx) > 1e-6f ? hw / MathF.Abs(cx) : float.MaxValue, MathF.Abs(sy) > 1e-6f ? hh / MathF.Abs(sy) : float.MaxValue);
            return center + new Vector2(cx * s, sy * s);
        }
    }

    static Vector2 UvAt(Vector2 p, Rect r, Vector4 uv) =>
        new(uv.X + (p.X - r.X) / r.Width * (uv.Z - uv.X), uv.Y + (r.YMax - p.Y) / r.Height * (uv.W - uv.Y));
}

public enum TextOverflow { Overflow, Truncate }

/// <summary>
/// A text in a rectangle: size (em, in canvas units), colour, alignment, wrapping at the rectangle's
/// width, overflow below it (shown or cut), line spacing and best fit (shrinks to fit the rectangle).
/// The layout is cached: unchanged text and rectangle cost no shaping or layout.
/// </summary>
public class Label : Graphic
{
    TextLayout layout = new();
    // best fit: the layout one size up that the grow check measures (kept, so measuring allocates
    // nothing), and the layout revision, height and largest size that check last answered for
    TextLayout? probe;
    int grownAt = -1, grownMax;
    float grownHeight;
    // The text is either a string (set through Text) or characters in the label's own buffer (set
    // through SetText); after a character set the string is made only when someone reads Text.
    string? text = "";
    char[] chars = [];
    int charCount;

    public string Text
    {
        get => text ??= new string(chars, 0, charCount);
        set => text = value ?? "";
    }

    /// <summary>The characters shown (no string is made for them).</summary>
    public ReadOnlySpan<char> Chars => text != null ? text.AsSpan() : chars.AsSpan(0, charCount);

    /// <summary>
    /// Shows <paramref name="value"/>, copied into a buffer the label owns: no string is made, and the
    /// same characters again change nothing (the layout stays as it is). Reading <see cref="Text"/>
    /// afterwards makes the string once.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Chars)) return;
        if (value.Length > chars.Length) chars = new char[Math.Max(value.Length, Math.Max(16, chars.Length * 2))];
        value.CopyTo(chars);
        charCount = value.Length;
        text = null;
    }
    /// <summary>Null uses <see cref="Engine.Font.Current"/>.</summary>
    public Font? Font { get; set; }
    public int FontSize { get; set; } = 30;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool Wrap { get; set; } = true;
    public TextOverflow Overflow { get; set; } = TextOverflow.Overflow;
    public float LineSpacing { get; set; } = 1f;
    public bool BestFit { get; set; }
    public int BestFitMinSize { get; set; } = 10;
    /// <summary>Best fit starts here (0: <see cref="FontSize"/>).</summary>
    public int BestFitMaxSize { get; set; }

    public Label() { RaycastTarget = false; }

    /// <summary>The layout for the current rectangle (computed when something changed).</summary>
    public TextLayout Layout => LayoutFor(UiLayout.LocalRect(this).Width, UiLayout.LocalRect(this).Height);

    /// <summary>Width and height of the text laid out without a width limit.</summary>
    public float PreferredWidth => TextLayout.Measure(Chars, Font ?? Engine.Font.Current, FontSize, float.PositiveInfinity, false, LineSpacing).width;
    public float PreferredHeight => LayoutFor(UiLayout.LocalRect(this).Width, float.PositiveInfinity).Height;

    protected internal override void OnCloned(Component original)
    {
        layout = new TextLayout(); // the layout cache is per object
        probe = null;
        grownAt = -1;
        chars = chars.AsSpan(0, charCount).ToArray(); // and so is the character buffer
    }

    internal TextLayout LayoutFor(float width, float height)
    {
        var font = Font ?? Engine.Font.Current;
        var align = TextDraw.Horizontal(Alignment);
        float size = FontSize;
        if (BestFit && !float.IsInfinity(height))
        {
            int max = BestFitMaxSize > 0 ? BestFitMaxSize : FontSize;
            int min = Math.Min(BestFitMinSize, max);
            size = max;
            // Try the cached size first: a text that fitted before usually still does.
            if (layout.Font == font && layout.Size >= min && layout.Size <= max) size = layout.Size;
            Lay(font, size, width, align);
            while (size > min && (layout.Height > height + 0.01f || !Wrap && layout.Width > width + 0.01f))
            {
                size--;
                Lay(font, size, width, align);
            }
            // The grow check: whether one size larger fits. Its answer stays the same while the layout and
            // the rectangle do, so a text drawn unchanged lays nothing out again.
            if (layout.Revision == grownAt && height == grownHeight && max == grownMax) return layout;
            while (size < max && layout.Revision > 0)
            {
                var p = probe ??= new TextLayout();
                LayProbe(p, font, size + 1, width);
                if (p.Height > height + 0.01f || !Wrap && p.Width > width + 0.01f) break;
                size++;
                Lay(font, size, width, align);
            }
            (grownAt, grownHeight, grownMax) = (layout.Revision, height, max);
            return layout;
        }
        Lay(font, size, width, align);
        return layout;
    }

    // a string-set text keeps the layout's same-string shortcut; characters are compared in the layout
    void Lay(Font font, float size, float width, HorizontalAlign align)
    {
        if (text != null) layout.Update(text, font, size, width, Wrap, align, LineSpacing);
        else layout.Update(chars.AsSpan(0, charCount), font, size, width, Wrap, align, LineSpacing);
    }

    void LayProbe(TextLayout p, Font font, float size, float width)
    {
        if (text != null) p.Update(text, font, size, width, Wrap, HorizontalAlign.Left, LineSpacing);
        else p.Update(chars.AsSpan(0, charCount), font, size, width, Wrap, HorizontalAlign.Left, LineSpacing);
    }

    internal override void Emit(DrawList list, in Matrix3x2 toTarget, Rect rect, float alpha)
    {
        if (Chars.Length == 0) return;
        var color = DrawColor(alpha);
        if (color.A <= 0) return;
        var l = LayoutFor(rect.Width, rect.Height);
        if (l.GlyphCount == 0) return;
        // Text units run y down from the block's top; the block sits in the rectangle by the alignment.
        float x0 = rect.X + (l.BoxWidth < rect.Width || !Wrap ? TextDraw.AnchorX(Alignment) * (rect.Width - l.BoxWidth) : 0);
        float top = rect.YMax - TextDraw.AnchorY(Alignment) * (rect.Height - l.Height);
        var toLocal = new Matrix3x2(1, 0, 0, -1, x0, top);
        var m = toLocal * toTarget;
        int count = l.GlyphCount;
        if (Overflow == TextOverflow.Truncate && l.Height > rect.Height + 0.01f)
        {
            int lines = Math.Max(0, (int)MathF.Floor((rect.Height + 0.01f) / l.LineHeight));
            float limit = l.Size * (l.Font?.Primary.Ascent ?? 1f) + (lines - 1) * l.LineHeight + 0.01f;
            var g = l.Glyphs;
            count = 0;
            while (count < g.Length && g[count].Y <= limit) count++;
            if (count == 0) return;
            // Truncated text is placed from the top whatever the alignment says.
            m = new Matrix3x2(1, 0, 0, -1, x0, rect.YMax) * toTarget;
        }
        TextDraw.Emit(list, l, m, color, DrawMaterial, this);
        list[list.Count - 1].Count = count;
    }
}
