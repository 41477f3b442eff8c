using System.Numerics;

namespace Beltworks.Engine;

/// <summary>
/// Named sorting layers, drawn in the order they were defined ("Default" first unless redefined).
/// A layer named but not defined is appended at the end.
/// </summary>
public static class SortingLayers
{
    static List<string> names => PerContext<Layers>.Get().inOrder;
    /// <summary>The layers of the current context.</summary>
    sealed class Layers { public readonly List<string> inOrder = new() { "Default" }; }

    /// <summary>Defines the layers in drawing order (back to front); "Default" is added first if missing.</summary>
    public static void Define(params string[] inOrder)
    {
        names.Clear();
        if (Array.IndexOf(inOrder, "Default") < 0) names.Add("Default");
        foreach (var n in inOrder) if (!names.Contains(n)) names.Add(n);
    }

    /// <summary>The drawing position of a layer name (appended when unknown).</summary>
    public static int IndexOf(string name)
    {
        int i = names.IndexOf(name);
        if (i >= 0) return i;
        names.Add(name);
        return names.Count - 1;
    }

    public static string NameOf(int index) => index >= 0 && index < names.Count ? names[index] : "Default";
    public static IReadOnlyList<string> Names => names;
}

/// <summary>
/// Base of everything a camera draws. Renderers sort by sorting layer, then sorting order, then depth
/// (larger z is farther, drawn first), then the order they were enabled in.
/// </summary>
public abstract class Renderer : Component
{
    static IRenderBackend backend { get => PerContext<Output>.Get().backend; set => PerContext<Output>.Get().backend = value; }
    /// <summary>Where the current context's frames go.</summary>
    sealed class Output { public IRenderBackend backend = new RecordingBackend(); }
    internal static Registry<Renderer> All => PerContext<RendererLive>.Get().all;
    /// <summary>The live ones of the current context.</summary>
    sealed class RendererLive { public readonly Registry<Renderer> all = new(static r => r.registryIndex, static (r, i) => r.registryIndex = i); }
    static int sequence;

    /// <summary>The drawing backend. Headless by default; the window host sets the real one.</summary>
    public static IRenderBackend Backend
    {
        get => backend;
        set => backend = value ?? new RecordingBackend();
    }

    internal int registryIndex = -1;
    internal int seq;
    Material? material;
    int sortingLayer;

    /// <summary>The material drawn with; setting null restores the default.</summary>
    public Material Material
    {
        get => material ?? Material.Default;
        set => material = value;
    }
    /// <summary>The material itself as assigned (null while the default is used).</summary>
    public Material? SharedMaterial => material;

    public int SortingLayer { get => sortingLayer; set => sortingLayer = value; }
    public string SortingLayerName { get => SortingLayers.NameOf(sortingLayer); set => sortingLayer = SortingLayers.IndexOf(value); }
    public int SortingOrder { get; set; }

    /// <summary>True while it is drawn (enabled, on an active object).</summary>
    public bool IsVisible => IsActiveAndEnabled;

    protected internal override void OnEnable()
    {
        seq = Interlocked.Increment(ref sequence);
        All.Add(this);
        RenderSystem.Ensure();
    }

    protected internal override void OnDisable() => All.Remove(this);

    protected internal override void OnDestroy() => All.Remove(this);

    /// <summary>Adds this renderer's draws, world units through <paramref name="worldToTarget"/> into target pixels.</summary>
    internal abstract void Emit(DrawList list, in Matrix3x2 worldToTarget, Vector2 targetSize);

    /// <summary>Whether the transformed unit square lies at least partly inside the target.</summary>
    internal static bool Visible(in Matrix3x2 m, Vector2 target)
    {
        var a = Vector2.Transform(Vector2.Zero, m);
        var b = Vector2.Transform(Vector2.UnitX, m);
        var c = Vector2.Transform(Vector2.UnitY, m);
        var d = Vector2.Transform(Vector2.One, m);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return maxX >= 0 && maxY >= 0 && minX <= target.X && minY <= target.Y;
    }
}

public enum SpriteDrawMode { Simple, Tiled }

/// <summary>
/// Draws a sprite at its transform with a tint, flips and sorting. Tiled mode repeats the sprite's
/// texture over <see cref="Size"/> (world units); together with the material's main-texture offset this
/// gives a scrolling belt.
/// </summary>
public class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public SpriteDrawMode DrawMode { get; set; }
    /// <summary>Drawn size in world units in tiled mode.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(value); }

    /// <summary>Size in world units before the transform's scale.</summary>
    public Vector2 LocalSize => DrawMode == SpriteDrawMode.Tiled ? Size : Sprite?.WorldSize ?? Vector2.Zero;

    internal override void Emit(DrawList list, in Matrix3x2 worldToTarget, Vector2 targetSize)
    {
        var sprite = Sprite;
        if (sprite == null) return;
        var mat = Material;
        var size = LocalSize;
        if (size.X <= 0 || size.Y <= 0) return;
        float minX = -sprite.Pivot.X * size.X, minY = -sprite.Pivot.Y * size.Y;
        if (FlipX) minX = -minX - size.X;
        if (FlipY) minY = -minY - size.Y;
        var quad = new Matrix3x2(size.X, 0, 0, -size.Y, minX, minY + size.Y) * Transform.WorldMatrix * worldToTarget;
        if (!Visible(quad, targetSize)) return;

        Vector4 uv;
        bool repeat = false;
        if (DrawMode == SpriteDrawMode.Tiled)
        {
            var ws = sprite.WorldSize;
            uv = new Vector4(0, 0, size.X / ws.X, size.Y / ws.Y);
            repeat = true;
        }
        else uv = sprite.Uv;
        var off = mat.MainTextureOffset;
        var sc = mat.MainTextureScale;
        if (off != Vector2.Zero || sc != Vector2.One)
        {
            // Offsets move the picture the way texture coordinates do: +x shows what lies to the right.
            uv = new Vector4(uv.X * sc.X + off.X, uv.Y * sc.Y - off.Y, uv.Z * sc.X + off.X, uv.W * sc.Y - off.Y);
            repeat = true;
        }
        if (FlipX) uv = new Vector4(uv.Z, uv.Y, uv.X, uv.W);
        if (FlipY) uv = new Vector4(uv.X, uv.W, uv.Z, uv.Y);

        ref var c = ref list.Add(DrawKind.Quad);
        c.Texture = sprite.Texture;
        c.Material = mat.IsPlain ? null : mat;
        c.Transform = quad;
        c.Uv = uv;
        c.Color = Color * mat.Color;
        c.Repeat = repeat;
        c.Owner = this;
    }
}
