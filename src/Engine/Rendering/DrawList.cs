using System.Numerics;

namespace Beltworks.Engine;

public enum DrawKind : byte
{
    /// <summary>Following draws go to <see cref="DrawCommand.Target"/> (null: the screen).</summary>
    BeginTarget,
    /// <summary>Fill the current target with <see cref="DrawCommand.Color"/>.</summary>
    Clear,
    /// <summary>A textured quad: the unit square (0..1, y down) through <see cref="DrawCommand.Transform"/> into target pixels.</summary>
    Quad,
    /// <summary>Textured triangles: <see cref="DrawCommand.Count"/> vertices from <see cref="DrawCommand.First"/> of the list's vertices.</summary>
    Triangles,
    /// <summary>Glyphs <see cref="DrawCommand.First"/>.. of <see cref="DrawCommand.Text"/>, text units through the transform into pixels.</summary>
    Glyphs,
    /// <summary>Source drawn over the whole target through a material pass.</summary>
    Blit,
    /// <summary>Clip following draws to <see cref="DrawCommand.Rect"/> (x, y, w, h target pixels); an empty rect ends clipping.</summary>
    Scissor,
}

/// <summary>A vertex of a triangle draw: target pixels and texture coordinates (v down).</summary>
public struct DrawVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public DrawVertex(Vector2 p, Vector2 uv) { Position = p; Uv = uv; }
}

/// <summary>One draw of a frame. Which fields matter depends on <see cref="Kind"/>.</summary>
public struct DrawCommand
{
    public DrawKind Kind;
    /// <summary>Quad / Triangles texture; null draws untextured (white).</summary>
    public Texture2D? Texture;
    /// <summary>Quad: a render texture drawn in place of <see cref="Texture"/>; Blit: the source.</summary>
    public RenderTexture? Source;
    /// <summary>BeginTarget / Blit destination; null is the screen.</summary>
    public RenderTexture? Target;
    /// <summary>Null or plain: the default drawing.</summary>
    public Material? Material;
    public int Pass;
    public Matrix3x2 Transform;
    /// <summary>Texture coordinates u0, v0, u1, v1 (v down); reversed ranges flip.</summary>
    public Vector4 Uv;
    public Color Color;
    public int First, Count;
    public TextLayout? Text;
    /// <summary>Glyphs: the size in target pixels the text is shown at (for glyph baking).</summary>
    public float PixelSize;
    /// <summary>Scissor rectangle (x, y, w, h) in target pixels.</summary>
    public Vector4 Rect;
    /// <summary>Texture coordinates run beyond 0..1 and wrap.</summary>
    public bool Repeat;
    /// <summary>What asked for the draw (a renderer or graphic), for tests and diagnostics.</summary>
    public object? Owner;
}

/// <summary>The flat list of draws of one frame, with the vertices of its triangle draws. Buffers are reused.</summary>
public sealed class DrawList
{
    DrawCommand[] commands = new DrawCommand[256];
    DrawVertex[] vertices = new DrawVertex[256];
    int count, vertexCount;

    public int Count => count;
    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, count);
    public ReadOnlySpan<DrawVertex> Vertices => vertices.AsSpan(0, vertexCount);
    public ref DrawCommand this[int i] => ref commands[i];

    public void Clear()
    {
        Array.Clear(commands, 0, count);
        count = 0;
        vertexCount = 0;
    }

    public ref DrawCommand Add(DrawKind kind)
    {
        if (count == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        ref var c = ref commands[count++];
        c = default;
        c.Kind = kind;
        c.Color = Color.White;
        return ref c;
    }

    public int AddVertex(Vector2 position, Vector2 uv)
    {
        if (vertexCount == vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[vertexCount] = new DrawVertex(position, uv);
        return vertexCount++;
    }

    public int VertexCount => vertexCount;
}

/// <summary>Turns a frame's draw list into pixels (a window), or records it (headless).</summary>
public interface IRenderBackend
{
    string Name { get; }
    /// <summary>Carries out one frame's draws in order.</summary>
    void Submit(DrawList frame);
}
