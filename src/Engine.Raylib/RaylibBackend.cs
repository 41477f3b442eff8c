using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Beltworks.Engine.Raylib;

using Color = Beltworks.Engine.Color;
using EngineTexture = Beltworks.Engine.Texture2D;
using EngineShader = Beltworks.Engine.Shader;
using EngineFont = Beltworks.Engine.FontFace;

/// <summary>
/// Draws the engine's frame lists with raylib: textures uploaded on first use, quads and triangles
/// through rlgl (so any affine placement works), GLSL 330 shader passes compiled from memory, render
/// targets for image effects, and text from per-size glyph atlases baked with just the code points in use.
/// Needs an open window; set it with <c>Renderer.Backend = new RaylibBackend()</c> after the window opens.
/// </summary>
public sealed unsafe partial class RaylibBackend : IRenderBackend
{
    public string Name => "raylib";

    readonly List<object> owned = new();
    // Atlases replaced during a frame: glyphs queued in the batch may still sample them, so they go at the start of the next one.
    readonly List<Raylib_cs.Texture2D> retired = new();
    RenderTexture? currentTarget;
    bool inTextureMode;

    public void Submit(DrawList frame)
    {
        currentTarget = null;
        inTextureMode = false;
        clipOn = false;
        // Whatever others left in raylib's batch is drawn first; atlases replaced last frame were drawn
        // by the end of that frame's drawing, so they can go now.
        Rlgl.DrawRenderBatchActive();
        UnloadRetired();
        // Mirrored placements (negative scales, radial fills either way round) must not be culled.
        // Culling stays off after the frame: what is left in the batch is drawn at the end of the
        // frame's drawing, and turning it back on would mean drawing the batch here first.
        Rlgl.DisableBackfaceCulling();
        var cmds = frame.Commands;
        var verts = frame.Vertices;
        // A draw that fails is logged and left out; the rest of the frame goes on after it. The loop runs
        // inside the try rather than a try inside the loop, which would cost every draw.
        int i = 0;
        while (i < cmds.Length)
        {
            try
            {
                for (; i < cmds.Length; i++) Draw(in cmds[i], verts);
            }
            catch (Exception e) { Log.Error($"draw {cmds[i].Kind}: {e.Message}"); i++; }
        }
        FlushStage();
        UseMaterial(null, 0);
        EndGlScissor();
        clipOn = false;
        if (inTextureMode) { RL.EndTextureMode(); inTextureMode = false; }
        // What is left for the screen stays in raylib's batch and is drawn with the rest of the frame at
        // its end: drawing it here would make the software rasteriser finish it before the frame goes on.
    }

    void Draw(in DrawCommand c, ReadOnlySpan<DrawVertex> verts)
    {
        if (c.Kind is not (DrawKind.Quad or DrawKind.Glyphs or DrawKind.Scissor) || !IsPlain(c.Material)) FlushStage();
        switch (c.Kind)
        {
            case DrawKind.BeginTarget: SetTarget(c.Target); break;
            case DrawKind.Clear: ScissorForDirectDraw(); RL.ClearBackground(ToRl(c.Color)); break;
            case DrawKind.Quad: UseMaterial(c.Material, 0); DrawQuad(c); break;
            case DrawKind.Triangles: UseMaterial(c.Material, 0); ScissorForDirectDraw(); DrawTriangles(c, verts); break;
            case DrawKind.Glyphs: UseMaterial(c.Material, 0); DrawGlyphs(c); break;
            case DrawKind.Blit: Blit(c); break;
            case DrawKind.Scissor: Scissor(c.Rect); break;
        }
    }

    void UnloadRetired()
    {
        foreach (var t in retired) RL.UnloadTexture(t);
        retired.Clear();
    }

    static Raylib_cs.Color ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    // ---------------- targets ----------------

    void SetTarget(RenderTexture? target)
    {
        UseMaterial(null, 0);
        EndGlScissor();
        clipOn = false;
        if (inTextureMode) { RL.EndTextureMode(); inTextureMode = false; }
        currentTarget = target;
        if (target != null)
        {
            RL.BeginTextureMode(Rt(target));
            inTextureMode = true;
        }
    }

    RenderTexture2D Rt(RenderTexture rt)
    {
        if (rt.NativeOwner != this || rt.Native is not RenderTexture2D r)
        {
            r = RL.LoadRenderTexture(rt.Width, rt.Height);
            RL.SetTextureFilter(r.Texture, rt.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            RL.SetTextureWrap(r.Texture, TextureWrap.Clamp);
            rt.Native = r;
            rt.NativeOwner = this;
            owned.Add(rt);
        }
        return r;
    }

    // ---------------- geometry ----------------

    void DrawQuad(in DrawCommand c)
    {
        uint tex;
        bool flipV = false;
        if (c.Source != null) { tex = Rt(c.Source).Texture.Id; flipV = true; }
        else tex = TextureId(c.Texture, c.Repeat);
        var m = c.Transform;
        var uv = c.Uv;
        if (flipV) uv = new Vector4(uv.X, 1 - uv.Y, uv.Z, 1 - uv.W);
        var col = ToRl(c.Color);
        if (currentShader == null) { Stage(tex, m, uv.X, uv.Y, uv.Z, uv.W, col); return; }
        ScissorForDirectDraw();
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.Normal3f(0, 0, 1);
        Corner(m, 0, 0, uv.X, uv.Y);
        Corner(m, 0, 1, uv.X, uv.W);
        Corner(m, 1, 1, uv.Z, uv.W);
        Corner(m, 1, 0, uv.Z, uv.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Corner(in Matrix3x2 m, float x, float y, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x * m.M11 + y * m.M21 + m.M31, x * m.M12 + y * m.M22 + m.M32);
    }

    void DrawTriangles(in DrawCommand c, ReadOnlySpan<DrawVertex> verts)
    {
        uint tex = TextureId(c.Texture, c.Repeat);
        var col = ToRl(c.Color);
        Rlgl.CheckRenderBatchLimit(c.Count);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = c.First; i < c.First + c.Count; i++)
        {
            Rlgl.TexCoord2f(verts[i].Uv.X, verts[i].Uv.Y);
            Rlgl.Vertex2f(verts[i].Position.X, verts[i].Position.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void Blit(in DrawCommand c)
    {
        var src = c.Source!;
        SetTarget(c.Target);
        var srcTex = Rt(src).Texture;
        float w = c.Target?.Width ?? RL.GetRenderWidth(), h = c.Target?.Height ?? RL.GetRenderHeight();
        // A blit replaces the destination's pixels rather than blending over them. The blend switch
        // flushes the batch, and a flush unbinds the material's extra textures, so it comes first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactors(1, 0, 0x8006);
        RL.BeginBlendMode(BlendMode.Custom);
        UseMaterial(c.Material, c.Pass);
        if (currentShader != null)
        {
            int loc = Loc(currentShader, "_MainTex_TexelSize");
            if (loc >= 0) { var v = new Vector4(1f / src.Width, 1f / src.Height, src.Width, src.Height); RL.SetShaderValue(currentShader.Sh, loc, &v, ShaderUniformDataType.Vec4); }
        }
        RL.DrawTexturePro(srcTex, new Rectangle(0, 0, src.Width, -src.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
        RL.EndBlendMode();
        UseMaterial(null, 0);
    }

    /// <summary>Frees every GPU resource this backend made (before the window closes).</summary>
    public void Dispose()
    {
        prefetch.Dispose();
        foreach (var o in owned)
        {
            switch (o)
            {
                case EngineTexture t when t.Native is TextureData d && t.NativeOwner == this: RL.UnloadTexture(d.Tex); t.Native = null; t.NativeOwner = null; break;
                case RenderTexture rt when rt.Native is RenderTexture2D r && rt.NativeOwner == this: RL.UnloadRenderTexture(r); rt.Native = null; rt.NativeOwner = null; break;
                case EngineShader s when s.NativeOwner == this:
                    foreach (var n in s.Native) if (n is ShaderData sd && sd.Ok) RL.UnloadShader(sd.Sh);
                    Array.Clear(s.Native); s.NativeOwner = null; break;
                case EngineFont f when f.Native is FaceData fd && f.NativeOwner == this:
                    foreach (var b in fd.Sizes) if (b is { Loaded: true }) RL.UnloadTexture(b.Texture);
                    f.Native = null; f.NativeOwner = null; break;
            }
        }
        owned.Clear();
        UnloadRetired();
    }
}
