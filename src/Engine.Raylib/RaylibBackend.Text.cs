using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Beltworks.Engine.Raylib;

using Color = Beltworks.Engine.Color;
using EngineFont = Beltworks.Engine.FontFace;

/// <summary>Text: per-size glyph atlases baked with the code points in use, and glyph runs drawn from them.</summary>
public sealed unsafe partial class RaylibBackend
{
    static readonly int[] FontBuckets = { 10, 12, 14, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 112, 128 };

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
            // White with the glyph's coverage as alpha, as raylib's own font atlases, but in the pictures'
            // format (8-bit RGBA) and, below, with their clamped edges: the software rasteriser compiles a
            // fragment program for each format and sampling state it meets, and one that matches the
            // pictures' needs none of its own (about 9 ms of the first frame that shows text).
            var pixels = new byte[aw * ah * 4];
            for (int p = 0; p < pixels.Length; p += 4) pixels[p] = pixels[p + 1] = pixels[p + 2] = 255;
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
                            pixels[((y + row) * aw + x + col) * 4 + 3] = src[row * w + col];
                }
                var rec = placed ? new Rectangle(x, y, w, h) : default;
                baked.Glyphs.TryAdd(cps[i], new AtlasGlyph(rec, info[i].OffsetX, info[i].OffsetY));
            }
            // The old atlas may still be sampled by glyphs of this frame already in the batch.
            if (baked.Loaded) retired.Add(baked.Texture);
            fixed (byte* px = pixels)
            {
                var img = new Raylib_cs.Image { Data = px, Width = aw, Height = ah, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                baked.Texture = RL.LoadTextureFromImage(img);
            }
            baked.Loaded = true;
            RL.SetTextureFilter(baked.Texture, TextureFilter.Bilinear);
            RL.SetTextureWrap(baked.Texture, TextureWrap.Clamp);
        }
        finally { RL.UnloadFontData(info, cps.Length); }
    }
}
