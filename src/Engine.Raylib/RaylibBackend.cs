using System.Numerics;
using System.Runtime.InteropServices;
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
public sealed unsafe class RaylibBackend : IRenderBackend
{
    public string Name => "raylib";

    static readonly int[] FontBuckets = { 10, 12, 14, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 112, 128 };

    sealed class TextureData { public Raylib_cs.Texture2D Tex; public bool Repeat; }
    sealed class ShaderData { public Raylib_cs.Shader Sh; public bool Ok; public readonly Dictionary<string, int> Locs = new(StringComparer.Ordinal); }
    /// <summary>One glyph in an atlas: its bitmap's rectangle (empty for blank glyphs) and where the bitmap sits from the pen at the line top, in atlas pixels.</summary>
    readonly record struct AtlasGlyph(Rectangle Rec, int OffsetX, int OffsetY);
    sealed class BakedFont
    {
        public Raylib_cs.Texture2D Texture;
        public int Size;
        public bool Loaded;
        /// <summary>Every code point baked, blank and missing ones included, so none is baked twice.</summary>
        public readonly Dictionary<int, AtlasGlyph> Glyphs = new();
        public readonly HashSet<int> Wanted = new();
    }
    sealed class FaceData
    {
        public readonly BakedFont?[] Sizes = new BakedFont?[FontBuckets.Length];
        /// <summary>The font file's bytes, read once; null when it cannot be read.</summary>
        public byte[]? File;
    }

    /// <summary>Empty pixels around every glyph in an atlas, so bilinear sampling never reaches a neighbour.</summary>
    const int GlyphPadding = 4;

    readonly List<object> owned = new();
    // Atlases replaced during a frame: glyphs queued in the batch may still sample them, so they go at the start of the next one.
    readonly List<Raylib_cs.Texture2D> retired = new();
    RenderTexture? currentTarget;
    bool inTextureMode;
    Material? currentMaterial;
    int currentPass = -1;
    ShaderData? currentShader;
    int currentMaterialVersion = -1;
    bool warnedShader;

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
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            try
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
            catch (Exception e) { Log.Error($"draw {c.Kind}: {e.Message}"); }
        }
        FlushStage();
        UseMaterial(null, 0);
        EndGlScissor();
        clipOn = false;
        if (inTextureMode) { RL.EndTextureMode(); inTextureMode = false; }
        // What is left for the screen stays in raylib's batch and is drawn with the rest of the frame at
        // its end: drawing it here would make the software rasteriser finish it before the frame goes on.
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

    // ---------------- clipping ----------------

    // The clip rectangle (x0, y0, x1, y1 target pixels, whole pixels as raylib's scissor takes them).
    bool clipOn, glScissorOn;
    float clipX0, clipY0, clipX1, clipY1;

    /// <summary>
    /// A clip rectangle is not handed to GL at once: plain quads and glyphs are cut to it here, so they
    /// stay in the same batch as everything around them (raylib draws its batch before each scissor
    /// change, and the software rasteriser would then finish those pixels in the middle of the frame).
    /// Draws that are not cut here (shaded ones, meshes, clears) turn GL's scissor on for themselves.
    /// </summary>
    void Scissor(Vector4 r)
    {
        EndGlScissor();
        clipOn = false;
        if (r.Z <= 0 && r.W <= 0 && r.X == 0 && r.Y == 0) return;
        clipX0 = MathF.Floor(r.X);
        clipY0 = MathF.Floor(r.Y);
        clipX1 = clipX0 + MathF.Ceiling(r.Z);
        clipY1 = clipY0 + MathF.Ceiling(r.W);
        clipOn = true;
    }

    /// <summary>Turns GL's scissor on for a draw that is not cut to the clip here (staged quads are drawn first, unclipped by it).</summary>
    void ScissorForDirectDraw()
    {
        if (!clipOn || glScissorOn) return;
        FlushStage();
        RL.BeginScissorMode((int)clipX0, (int)clipY0, (int)(clipX1 - clipX0), (int)(clipY1 - clipY0));
        glScissorOn = true;
    }

    void EndGlScissor()
    {
        if (!glScissorOn) return;
        RL.EndScissorMode();
        glScissorOn = false;
    }

    // ---------------- textures ----------------

    uint TextureId(EngineTexture? t, bool repeat)
    {
        if (t == null) return Rlgl.GetTextureIdDefault();
        var d = t.NativeOwner == this ? t.Native as TextureData : null;
        if (d == null || t.NativeVersion != t.PixelVersion)
        {
            if (d != null) RL.UnloadTexture(d.Tex);
            d = new TextureData { Tex = Upload(t) };
            t.Native = d;
            t.NativeOwner = this;
            t.NativeVersion = t.PixelVersion;
            t.NativeSettings = -1;
            owned.Add(t);
        }
        if (t.NativeSettings != t.SettingsVersion || repeat && !d.Repeat)
        {
            d.Repeat |= repeat || t.WrapMode == TextureWrapMode.Repeat;
            RL.SetTextureWrap(d.Tex, d.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            RL.SetTextureFilter(d.Tex, t.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            t.NativeSettings = t.SettingsVersion;
        }
        return d.Tex.Id;
    }

    readonly ImagePrefetch prefetch = new();

    /// <summary>
    /// Starts decoding the pictures of packaged textures on a worker, before they are first drawn (the first
    /// screen's, while the window opens), for a window of <paramref name="width"/> × <paramref name="height"/>:
    /// a picture much larger than that is kept at the window's size.
    /// </summary>
    public void Prefetch(IEnumerable<EngineTexture> textures, int width = 0, int height = 0) =>
        prefetch.Start(textures.Where(t => t.FilePath != null && t.Native == null).Select(t => t.FilePath!), width, height);

    Raylib_cs.Texture2D Upload(EngineTexture t)
    {
        if (t.FilePath != null && prefetch.TryTake(t.FilePath, out var decoded))
        {
            try { return RL.LoadTextureFromImage(decoded); }
            finally { RL.UnloadImage(decoded); }
        }
        if (t.FilePath != null) return RL.LoadTexture(t.FilePath);
        var px = t.Pixels!;
        fixed (byte* p = px)
        {
            var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return RL.LoadTextureFromImage(img);
        }
    }

    // ---------------- shaders ----------------

    void UseMaterial(Material? m, int pass)
    {
        if (m == null || m.Shader == null || m.IsPlain)
        {
            if (currentShader != null) RL.EndShaderMode();
            currentShader = null;
            currentMaterial = null;
            currentPass = -1;
            return;
        }
        if (ReferenceEquals(m, currentMaterial) && pass == currentPass && m.Version == currentMaterialVersion && currentShader != null) return;
        var sd = ShaderFor(m.Shader, pass);
        if (sd == null || !sd.Ok)
        {
            if (currentShader != null) RL.EndShaderMode();
            currentShader = null;
            currentMaterial = null;
            return;
        }
        if (currentShader != sd)
        {
            if (currentShader != null) RL.EndShaderMode();
            RL.BeginShaderMode(sd.Sh);
        }
        else Rlgl.DrawRenderBatchActive(); // uniforms change between draws
        currentShader = sd;
        currentMaterial = m;
        currentPass = pass;
        currentMaterialVersion = m.Version;
        SetUniforms(sd, m);
    }

    ShaderData? ShaderFor(EngineShader s, int pass)
    {
        if (pass < 0 || pass >= s.PassCount) pass = 0;
        if (s.NativeOwner != this) { Array.Clear(s.Native); s.NativeOwner = this; owned.Add(s); }
        if (s.Native[pass] is ShaderData d) return d;
        var src = s.Passes[pass];
        d = new ShaderData();
        if (src != null)
        {
            d.Sh = RL.LoadShaderFromMemory(null, src);
            d.Ok = d.Sh.Id != 0 && d.Sh.Id != Rlgl.GetShaderIdDefault() && RL.IsShaderValid(d.Sh);
            if (!d.Ok)
            {
                s.IsSupported = false;
                if (!warnedShader) Log.Warn($"shader {s.Name} pass {pass} did not compile; drawing plain");
                warnedShader = true;
            }
        }
        s.Native[pass] = d;
        return d;
    }

    int Loc(ShaderData sd, string name)
    {
        if (!sd.Locs.TryGetValue(name, out int loc)) sd.Locs[name] = loc = RL.GetShaderLocation(sd.Sh, name);
        return loc;
    }

    void SetUniforms(ShaderData sd, Material m)
    {
        foreach (var (name, v) in m.Floats)
        {
            int loc = Loc(sd, name);
            if (loc >= 0) { float x = v; RL.SetShaderValue(sd.Sh, loc, &x, ShaderUniformDataType.Float); }
        }
        foreach (var (name, v) in m.Vectors)
        {
            int loc = Loc(sd, name);
            if (loc >= 0) { var x = v; RL.SetShaderValue(sd.Sh, loc, &x, ShaderUniformDataType.Vec4); }
        }
        foreach (var (name, t) in m.Textures)
        {
            int loc = Loc(sd, name);
            if (loc < 0) continue;
            if (t is RenderTexture rt) RL.SetShaderValueTexture(sd.Sh, loc, Rt(rt).Texture);
            else if (t is EngineTexture tx) { TextureId(tx, false); RL.SetShaderValueTexture(sd.Sh, loc, ((TextureData)tx.Native!).Tex); }
        }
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

    // ---------------- staged quads ----------------

    static bool IsPlain(Material? m) => m == null || m.Shader == null || m.IsPlain;

    /// <summary>A plain textured quad waiting to be drawn: its corners (top left, bottom left, bottom right, top right) with their texture coordinates, colour and bounds.</summary>
    struct StagedQuad
    {
        public Vector2 P0, P1, P2, P3;
        public Vector2 T0, T1, T2, T3;
        public Raylib_cs.Color Col;
        public float MinX, MinY, MaxX, MaxY;
        public int Next;
    }
    /// <summary>Quads of one texture drawn together, in the order they came, with the box around them all.</summary>
    struct StageRun
    {
        public uint Tex;
        public int First, Last;
        public float MinX, MinY, MaxX, MaxY;
    }

    /// <summary>How many runs back a quad may join one of its texture, past runs it does not touch.</summary>
    const int StageLookBack = 16;
    /// <summary>Quads in one rlBegin/rlEnd at most, so one check of the batch's room covers them.</summary>
    const int StageChunk = 256;

    StagedQuad[] staged = new StagedQuad[1024];
    int stagedCount;
    readonly List<StageRun> runs = new();
    // A quad cut by the clip: at most eight corners (each side of the clip adds one).
    readonly Vector2[] clipA = new Vector2[12], clipB = new Vector2[12], clipTa = new Vector2[12], clipTb = new Vector2[12];

    /// <summary>
    /// Plain quads and glyphs are kept until something else comes (a target, shader, mesh), then drawn by
    /// texture: a quad joins the latest earlier run of its texture when it touches none of the runs drawn
    /// after that one, so fewer texture switches split raylib's batch into draw calls. Where nothing
    /// overlaps, the order of blending does not matter, so the picture is the same. Under a clip the quad
    /// is cut to it first (a parallelogram's texture coordinates are linear in its position, so the
    /// pieces show exactly what the scissor would have left).
    /// </summary>
    void Stage(uint tex, in Matrix3x2 m, float u0, float v0, float u1, float v1, Raylib_cs.Color col)
    {
        var p0 = new Vector2(m.M31, m.M32);
        var p1 = new Vector2(m.M21 + m.M31, m.M22 + m.M32);
        var p2 = new Vector2(m.M11 + m.M21 + m.M31, m.M12 + m.M22 + m.M32);
        var p3 = new Vector2(m.M11 + m.M31, m.M12 + m.M32);
        var t0 = new Vector2(u0, v0);
        var t1 = new Vector2(u0, v1);
        var t2 = new Vector2(u1, v1);
        var t3 = new Vector2(u1, v0);
        if (clipOn)
        {
            float minX = MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)), maxX = MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X));
            float minY = MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)), maxY = MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y));
            if (maxX <= clipX0 || minX >= clipX1 || maxY <= clipY0 || minY >= clipY1 || clipX1 <= clipX0 || clipY1 <= clipY0) return;
            if (!(minX >= clipX0 && maxX <= clipX1 && minY >= clipY0 && maxY <= clipY1))
            {
                StageClipped(tex, p0, p1, p2, p3, t0, t1, t2, t3, col);
                return;
            }
        }
        StageCorners(tex, p0, p1, p2, p3, t0, t1, t2, t3, col);
    }

    /// <summary>Cuts the quad to the clip rectangle side by side and stages the piece as a fan of quads.</summary>
    void StageClipped(uint tex, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Raylib_cs.Color col)
    {
        var pa = clipA; var ta = clipTa; var pb = clipB; var tb = clipTb;
        pa[0] = p0; pa[1] = p1; pa[2] = p2; pa[3] = p3;
        ta[0] = t0; ta[1] = t1; ta[2] = t2; ta[3] = t3;
        int n = 4;
        for (int side = 0; side < 4 && n > 0; side++)
        {
            int k = 0;
            for (int i = 0; i < n; i++)
            {
                int j = i + 1 == n ? 0 : i + 1;
                float di = Inside(pa[i], side), dj = Inside(pa[j], side);
                if (di >= 0) { pb[k] = pa[i]; tb[k] = ta[i]; k++; }
                if (di >= 0 != dj >= 0)
                {
                    float f = di / (di - dj);
                    pb[k] = pa[i] + (pa[j] - pa[i]) * f;
                    tb[k] = ta[i] + (ta[j] - ta[i]) * f;
                    // Exactly on the clip's edge, whatever the rounding of the step.
                    if (side == 0) pb[k].X = clipX0; else if (side == 1) pb[k].X = clipX1; else if (side == 2) pb[k].Y = clipY0; else pb[k].Y = clipY1;
                    k++;
                }
            }
            (pa, pb) = (pb, pa);
            (ta, tb) = (tb, ta);
            n = k;
        }
        // A fan around the first corner, two triangles (one quad) at a time; an odd one out repeats its last corner.
        for (int i = 1; i + 1 < n; i += 2)
        {
            int c = Math.Min(i + 2, n - 1);
            StageCorners(tex, pa[0], pa[i], pa[i + 1], pa[c], ta[0], ta[i], ta[i + 1], ta[c], col);
        }
    }

    /// <summary>How far inside one side of the clip a point is (negative: outside); sides left, right, top, bottom.</summary>
    float Inside(Vector2 p, int side) => side switch
    {
        0 => p.X - clipX0,
        1 => clipX1 - p.X,
        2 => p.Y - clipY0,
        _ => clipY1 - p.Y,
    };

    void StageCorners(uint tex, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Raylib_cs.Color col)
    {
        if (stagedCount == staged.Length) Array.Resize(ref staged, staged.Length * 2);
        int n = stagedCount++;
        ref var q = ref staged[n];
        q.P0 = p0; q.P1 = p1; q.P2 = p2; q.P3 = p3;
        q.T0 = t0; q.T1 = t1; q.T2 = t2; q.T3 = t3;
        q.Col = col;
        q.Next = -1;
        // One pixel more each way: rasterisation never reaches past it.
        q.MinX = MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)) - 1;
        q.MaxX = MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X)) + 1;
        q.MinY = MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)) - 1;
        q.MaxY = MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y)) + 1;
        if (!(q.MinX <= q.MaxX && q.MinY <= q.MaxY)) { q.MinX = q.MinY = float.NegativeInfinity; q.MaxX = q.MaxY = float.PositiveInfinity; }
        int stop = Math.Max(0, runs.Count - StageLookBack);
        for (int r = runs.Count - 1; r >= stop; r--)
        {
            var run = runs[r];
            if (run.Tex == tex)
            {
                staged[run.Last].Next = n;
                run.Last = n;
                run.MinX = MathF.Min(run.MinX, q.MinX); run.MinY = MathF.Min(run.MinY, q.MinY);
                run.MaxX = MathF.Max(run.MaxX, q.MaxX); run.MaxY = MathF.Max(run.MaxY, q.MaxY);
                runs[r] = run;
                return;
            }
            if (q.MinX < run.MaxX && run.MinX < q.MaxX && q.MinY < run.MaxY && run.MinY < q.MaxY) break;
        }
        runs.Add(new StageRun { Tex = tex, First = n, Last = n, MinX = q.MinX, MinY = q.MinY, MaxX = q.MaxX, MaxY = q.MaxY });
    }

    void FlushStage()
    {
        if (stagedCount == 0) return;

        foreach (var run in runs)
        {
            int inChunk = 0;
            for (int i = run.First; i >= 0; i = staged[i].Next)
            {
                if (inChunk == 0)
                {
                    Rlgl.CheckRenderBatchLimit(4 * StageChunk);
                    Rlgl.SetTexture(run.Tex);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Normal3f(0, 0, 1);
                }
                ref var q = ref staged[i];
                Rlgl.Color4ub(q.Col.R, q.Col.G, q.Col.B, q.Col.A);
                Rlgl.TexCoord2f(q.T0.X, q.T0.Y); Rlgl.Vertex2f(q.P0.X, q.P0.Y);
                Rlgl.TexCoord2f(q.T1.X, q.T1.Y); Rlgl.Vertex2f(q.P1.X, q.P1.Y);
                Rlgl.TexCoord2f(q.T2.X, q.T2.Y); Rlgl.Vertex2f(q.P2.X, q.P2.Y);
                Rlgl.TexCoord2f(q.T3.X, q.T3.Y); Rlgl.Vertex2f(q.P3.X, q.P3.Y);
                if (++inChunk == StageChunk) { Rlgl.End(); Rlgl.SetTexture(0); inChunk = 0; }
            }
            if (inChunk > 0) { Rlgl.End(); Rlgl.SetTexture(0); }
        }
        runs.Clear();
        stagedCount = 0;
    }

    // ---------------- text ----------------

    /// <summary>Glyphs in one rlBegin/rlEnd run at most, so one check of the batch's room covers the run.</summary>
    const int GlyphRun = 256;

    void DrawGlyphs(in DrawCommand c)
    {
        var layout = c.Text!;
        var glyphs = layout.GlyphArray;
        float em = layout.Size;
        var m = c.Transform;
        var col = ToRl(c.Color);
        int end = Math.Min(c.First + c.Count, layout.GlyphCount);
        EngineFont? face = null;
        BakedFont? baked = null;
        float k = 0, texW = 1, texH = 1, ascent = 0;
        // Drawn plain, a glyph's quad only needs one atlas texel around its bitmap: bilinear sampling
        // reaches no further, and the rest of the padding is fully transparent. A shader may sample
        // around the glyph (outlines, glows), so it keeps the whole padding.
        float pad = currentShader == null ? 1 : GlyphPadding;
        uint runTex = 0;
        int runLeft = 0;
        for (int i = c.First; i < end; i++)
        {
            ref var g = ref glyphs[i];
            if (!ReferenceEquals(g.Face, face))
            {
                face = g.Face;
                baked = Baked(face, c.PixelSize * face.Height, layout, c.First, end);
                if (baked == null) continue;
                k = em * face.Height / baked.Size;
                texW = baked.Texture.Width;
                texH = baked.Texture.Height;
                ascent = face.Ascent * em;
            }
            if (baked == null) continue;
            if (!baked.Glyphs.TryGetValue(g.Codepoint, out var info))
            {
                Rebake(face!, baked, layout, c.First, end);
                texW = baked.Texture.Width;
                texH = baked.Texture.Height;
                if (!baked.Glyphs.TryGetValue(g.Codepoint, out info)) continue;
            }
            var rec = info.Rec;
            if (rec.Width <= 0 || rec.Height <= 0) continue;
            float x0 = g.X + (info.OffsetX - pad) * k;
            float y0 = g.Y - ascent + (info.OffsetY - pad) * k;
            float w = (rec.Width + 2 * pad) * k, h = (rec.Height + 2 * pad) * k;
            float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH, u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
            var q = new Matrix3x2(w, 0, 0, h, x0, y0) * m;
            if (currentShader == null) { Stage(baked.Texture.Id, q, u0, v0, u1, v1, col); continue; }
            if (runTex != baked.Texture.Id || runLeft == 0)
            {
                ScissorForDirectDraw();
                if (runTex != 0) EndGlyphRun();
                runTex = baked.Texture.Id;
                runLeft = Math.Min(GlyphRun, end - i);
                Rlgl.CheckRenderBatchLimit(4 * runLeft);
                Rlgl.SetTexture(runTex);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                Rlgl.Normal3f(0, 0, 1);
            }
            runLeft--;
            Corner(q, 0, 0, u0, v0);
            Corner(q, 0, 1, u0, v1);
            Corner(q, 1, 1, u1, v1);
            Corner(q, 1, 0, u1, v0);
        }
        if (runTex != 0) EndGlyphRun();
    }

    static void EndGlyphRun()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    BakedFont? Baked(EngineFont face, float pixelSize, TextLayout layout, int first, int end)
    {
        if (face.DrawPath == null) return null;
        if (face.NativeOwner != this || face.Native is not FaceData fd)
        {
            fd = new FaceData();
            face.Native = fd;
            face.NativeOwner = this;
            owned.Add(face);
        }
        if (fd.File == null)
        {
            try { fd.File = File.ReadAllBytes(face.DrawPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"font {face.Name}: {e.Message}");
                return null;
            }
        }
        int b = Bucket(pixelSize);
        var baked = fd.Sizes[b] ??= new BakedFont { Size = FontBuckets[b] };
        if (!baked.Loaded) Rebake(face, baked, layout, first, end);
        return baked.Loaded ? baked : null;
    }

    static int Bucket(float pixelSize)
    {
        int b = 0;
        while (b < FontBuckets.Length - 1 && FontBuckets[b] < pixelSize) b++;
        return b;
    }

    /// <summary>The pixel size glyphs are baked at for text shown with a line height of <paramref name="pixelSize"/> pixels.</summary>
    public static int GlyphBakeSize(float pixelSize) => FontBuckets[Bucket(pixelSize)];

    /// <summary>
    /// Bakes the face's atlas again at its size with every code point wanted so far plus those of this text.
    /// Raylib rasterises the glyphs; the atlas is packed here, because raylib's own packing guesses its
    /// size from the font size and drops (or writes past the image) glyphs taller than that or that do not fit.
    /// </summary>
    void Rebake(EngineFont face, BakedFont baked, TextLayout layout, int first, int end)
    {
        var glyphs = layout.GlyphArray;
        for (int i = first; i < end; i++) if (ReferenceEquals(glyphs[i].Face, face)) baked.Wanted.Add(glyphs[i].Codepoint);
        if (!face.DrawsGlyphAliases) for (int cp = 32; cp < 127; cp++) baked.Wanted.Add(cp);
        var cps = new int[baked.Wanted.Count];
        baked.Wanted.CopyTo(cps);
        var file = ((FaceData)face.Native!).File!;
        GlyphInfo* info;
        fixed (byte* data = file)
        fixed (int* cp = cps)
            info = RL.LoadFontData(data, file.Length, baked.Size, cp, cps.Length, FontType.Default);
        if (info == null)
        {
            Log.Error($"font {face.Name}: raylib could not read {Path.GetFileName(face.DrawPath)}");
            return;
        }
        try
        {
            var sizes = new (int w, int h)[cps.Length];
            for (int i = 0; i < cps.Length; i++)
                sizes[i] = info[i].Image.Data == null ? (0, 0) : (info[i].Image.Width, info[i].Image.Height);
            var places = new (int x, int y)[cps.Length];
            var (aw, ah) = GlyphAtlasPacker.Pack(sizes, GlyphPadding, places, out int unplaced);
            if (unplaced > 0) Log.Warn($"font {face.Name} at {baked.Size} px: {unplaced} glyphs do not fit a {aw}×{ah} atlas and are not drawn");
            // White with the glyph's coverage as alpha, like raylib's own font atlases.
            var pixels = new byte[aw * ah * 2];
            for (int p = 0; p < pixels.Length; p += 2) pixels[p] = 255;
            baked.Glyphs.Clear();
            for (int i = 0; i < cps.Length; i++)
            {
                var (w, h) = sizes[i];
                var (x, y) = places[i];
                bool placed = w > 0 && h > 0 && x >= 0;
                if (placed)
                {
                    var src = (byte*)info[i].Image.Data;
                    for (int row = 0; row < h; row++)
                        for (int col = 0; col < w; col++)
                            pixels[((y + row) * aw + x + col) * 2 + 1] = src[row * w + col];
                }
                var rec = placed ? new Rectangle(x, y, w, h) : default;
                baked.Glyphs.TryAdd(cps[i], new AtlasGlyph(rec, info[i].OffsetX, info[i].OffsetY));
            }
            // The old atlas may still be sampled by glyphs of this frame already in the batch.
            if (baked.Loaded) retired.Add(baked.Texture);
            fixed (byte* px = pixels)
            {
                var img = new Raylib_cs.Image { Data = px, Width = aw, Height = ah, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                baked.Texture = RL.LoadTextureFromImage(img);
            }
            baked.Loaded = true;
            RL.SetTextureFilter(baked.Texture, TextureFilter.Bilinear);
        }
        finally { RL.UnloadFontData(info, cps.Length); }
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
