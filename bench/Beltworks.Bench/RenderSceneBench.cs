using System.Diagnostics;
using System.Numerics;
using Beltworks.Engine;
using Beltworks.Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Bench;

/// <summary>
/// Drawing the real scene "game" (the level-180 test archive, started through the loading screen, the
/// consent of a first start given so the column shows: <see cref="WindowScene"/>) in a window, against a bare raylib loop that draws the same picture: one frame's draws are recorded, then
/// replayed every frame with plain raylib calls (textures and fonts loaded by the loop itself). Rounds
/// alternate the two; each figure is the median of its rounds. Beside the ratio: the engine's own list-building time per frame (frames that
/// build and record the draw list against frames that run the same logic without it), which software
/// drawing under Xvfb would otherwise hide.
///
/// What keeps the comparison fair (see <see cref="Bare"/>): the bare loop draws in the frame's order
/// (labels drawn after every sprite showed the labels under a dialog through it), each glyph where the
/// layout put it at the size the engine bakes it at (one text draw per label from one big font lost the
/// spaces, the line breaks and the sizes), with the engine's texture filtering (raylib loads textures
/// and fonts with point sampling, which costs the software rasteriser less than the engine's bilinear),
/// mirrored placements from their far corner, and the clip applied without a scissor where a trimmed
/// rectangle does the same. The recorded frame is drawn by both and the pixels apart by more than 8 are
/// counted (a figure: none may differ); with BELTWORKS_RENDER_SHOTS=FOLDER both pictures and the
/// difference are saved there (engine.png, bare.png, difference.png).
/// Needs a display (xvfb-run); the mode "all" runs it in a child process on a virtual display.
/// </summary>
static class RenderSceneBench
{
    const int W = WindowScene.W, H = WindowScene.H;
    const double Limit = 1.15, CpuLimit = 1.3;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 120;
        int rounds = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 11;
        if (!WindowScene.CanOpen("render-scene")) return 1;
        WindowScene scene;
        try { scene = WindowScene.Open("render scene bench"); }
        catch (InvalidOperationException e) { Console.Error.WriteLine($"render-scene: {e.Message}"); return 1; }
        var backend = scene.Backend;
        var timed = new TimedBackend(backend);
        Bare? bare = null;
        try
        {
            var recorder = new RecordingBackend();
            Renderer.Backend = recorder;
            EngineLoop.RunFrame(1f / 60f);
            Renderer.Backend = backend;
            bare = new Bare(recorder);
            Renderer.Backend = timed;
            // The recorded frame drawn by both, before its labels can change: the pictures must match.
            {
                var same = new DrawList();
                foreach (var c in recorder.Last) same.Add(c.Kind) = c;
                foreach (var v in recorder.LastVertices) same.AddVertex(v.Position, v.Uv);
                RL.BeginDrawing(); backend.Submit(same); Rlgl.DrawRenderBatchActive(); var a = RL.LoadImageFromScreen(); RL.EndDrawing();
                bare.Frame(keepOpen: true); Rlgl.DrawRenderBatchActive(); var bp = RL.LoadImageFromScreen(); RL.EndDrawing();
                string? shots = Environment.GetEnvironmentVariable("BELTWORKS_RENDER_SHOTS") is { Length: > 0 } folder ? folder : null;
                var (differ, worst) = Difference(a, bp, shots == null ? null : Path.Combine(shots, "difference.png"));
                if (shots != null)
                {
                    RL.ExportImage(a, Path.Combine(shots, "engine.png"));
                    RL.ExportImage(bp, Path.Combine(shots, "bare.png"));
                }
                Console.WriteLine($"  pictures: {differ} of {W * H} pixels differ by more than 8 (largest difference {worst}){(shots != null ? $" (engine.png, bare.png, difference.png in {shots})" : "")}");
                Budget.Report("5. the scene \"game\" drawn by the engine and by the bare loop", $"{differ} of {W * H} pixels differ", "0 differ", differ == 0);
                RL.UnloadImage(a); RL.UnloadImage(bp);
            }
            for (int i = 0; i < 30; i++) { EngineFrame(); bare.Frame(); }

            engineCpu.Reset();
            bareCpu.Reset();
            timed.Time.Reset();
            var engineTimes = new List<double>();
            var bareTimes = new List<double>();
            // the CPU side, per round: the backend's calls and the bare loop's calls for the same picture
            var backendRounds = new List<double>();
            var bareCallRounds = new List<double>();
            var sw = new Stopwatch();
            // Rounds of many frames each, in turn: frame by frame in turn, each side found the caches
            // filled by the other's frame, which a game running frame after frame does not (the engine,
            // with more to read per frame, lost more by it: 1.45x where rounds gave 1.05-1.25x).
            for (int round = 0; round < rounds; round++)
            {
                var calls0 = timed.Time.Elapsed;
                sw.Restart();
                for (int i = 0; i < frames; i++) EngineFrame();
                engineTimes.Add(sw.Elapsed.TotalMilliseconds / frames);
                backendRounds.Add((timed.Time.Elapsed - calls0).TotalMilliseconds / frames);
                var bare0 = bareCpu.Elapsed;
                sw.Restart();
                for (int i = 0; i < frames; i++) bare.Frame();
                bareTimes.Add(sw.Elapsed.TotalMilliseconds / frames);
                bareCallRounds.Add((bareCpu.Elapsed - bare0).TotalMilliseconds / frames);
            }
            double engineSubmit = engineCpu.Elapsed.TotalMilliseconds / (frames * rounds), bareSubmit = Median(bareCallRounds);
            double backendCalls = Median(backendRounds);
            var (logic, building) = BuildShare(frames, rounds);
            double e = Median(engineTimes), b = Median(bareTimes);
            double ratio = Median(engineTimes.Zip(bareTimes, (x, y) => x / y).ToList());
            Console.WriteLine($"render-scene: the scene \"game\" (test archive) at {W}x{H}, {rounds} rounds of {frames} frames, engine and bare loop alternating");
            Console.WriteLine($"  recorded frame: {bare.Summary}; {bare.Shaded}, drawn plain by the bare loop");
            Console.WriteLine($"  engine {e:F3} ms/frame (rounds {string.Join(", ", engineTimes.Select(x => x.ToString("F2")))})");
            Console.WriteLine($"  bare   {b:F3} ms/frame (rounds {string.Join(", ", bareTimes.Select(x => x.ToString("F2")))})");
            Console.WriteLine($"  engine frame without drawing {logic:F3} ms, building the draw list {building:F3} ms of it more");
            Console.WriteLine($"  before the end of the frame (the rest is the rasterizer's): engine {engineSubmit:F3} ms (logic, list and the backend's calls), bare {bareSubmit:F3} ms (its calls)");
            Budget.Report("5. drawing the scene \"game\", engine / bare raylib", $"{ratio:F2}x ({e:F2} / {b:F2} ms)", $"<= {Limit}x", ratio <= Limit);
            Budget.Report("5. the engine's draw-list building per frame", $"{building:F3} ms", "printed beside it", true);
            // the CPU side of drawing: the list built and handed to raylib by the backend, against the bare
            // loop's calls for the same picture (the game's logic, which the bare loop has none of, left out)
            // (the median of the rounds' ratios: a round the shared machine slowed counts once, for both sides)
            double cpu = Median(backendRounds.Zip(bareCallRounds, (x, y) => (building + x) / y).ToList());
            Console.WriteLine($"  the CPU side of drawing ({ThreadCpuClock.Kind} of the drawing thread, median of {rounds} rounds): the list {building:F3} ms + the backend's calls {backendCalls:F3} ms, bare loop's calls {bareSubmit:F3} ms");
            Budget.Report("5. CPU side of drawing, engine / bare raylib", $"{cpu:F2}x ({building + backendCalls:F3} / {bareSubmit:F3} ms)", $"<= {CpuLimit}x", cpu <= CpuLimit);
            return 0;
        }
        finally
        {
            bare?.Dispose();
            scene.Dispose();
        }
    }

    /// <summary>How far apart two screen pictures are: pixels differing by more than 8 in a channel, and the largest difference; the pixels that differ drawn white into <paramref name="diffPath"/> when given.</summary>
    static (int differ, int worst) Difference(Raylib_cs.Image a, Raylib_cs.Image b, string? diffPath)
    {
        int differ = 0, worst = 0;
        var diff = RL.GenImageColor(W, H, new Raylib_cs.Color(0, 0, 0, 255));
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var p = RL.GetImageColor(a, x, y);
                var q = RL.GetImageColor(b, x, y);
                int d = Math.Max(Math.Max(Math.Abs(p.R - q.R), Math.Abs(p.G - q.G)), Math.Abs(p.B - q.B));
                if (d > 8) { differ++; RL.ImageDrawPixel(ref diff, x, y, new Raylib_cs.Color(255, 255, 255, 255)); }
                worst = Math.Max(worst, d);
            }
        if (diffPath != null) RL.ExportImage(diff, diffPath);
        RL.UnloadImage(diff);
        return (differ, worst);
    }

    static double Median(List<double> v) { var s = v.Order().ToList(); return s[s.Count / 2]; }

    static readonly ThreadCpuClock engineCpu = new(), bareCpu = new();

    static void EngineFrame()
    {
        RL.BeginDrawing();
        engineCpu.Start();
        EngineLoop.RunFrame(1f / 60f);
        engineCpu.Stop();
        RL.EndDrawing();
    }

    /// <summary>Frames that run the logic only against frames that also build and hand over the draw list (to a backend that keeps nothing), alternating.</summary>
    static (double logic, double building) BuildShare(int frames, int rounds)
    {
        var saved = Renderer.Backend;
        Renderer.Backend = new RecordingBackend { Keep = false };
        var render = EngineLoop.GetSystem<RenderSystem>()!;
        var building = new List<double>();
        var without = new List<double>();
        var sw = new ThreadCpuClock();
        for (int round = 0; round < rounds; round++)
        {
            sw.Reset(); sw.Start();
            for (int i = 0; i < frames; i++) EngineLoop.RunFrame(1f / 60f, draw: false);
            sw.Stop();
            without.Add(sw.Elapsed.TotalMilliseconds / frames);
            // the list of the frame just run, built and handed over, timed on its own (the difference of
            // frames with and without it went below zero on a busy machine)
            sw.Reset(); sw.Start();
            for (int i = 0; i < frames; i++) render.DrawFrame();
            sw.Stop();
            building.Add(sw.Elapsed.TotalMilliseconds / frames);
        }
        Renderer.Backend = saved;
        return (Median(without), Median(building));
    }

    /// <summary>The engine's backend with the time its Submit takes counted (the backend's calls to raylib, before the end of the frame).</summary>
    sealed class TimedBackend(IRenderBackend inner) : IRenderBackend
    {
        public readonly ThreadCpuClock Time = new();
        public string Name => inner.Name;
        public void Submit(DrawList frame)
        {
            Time.Start();
            inner.Submit(frame);
            Time.Stop();
        }
    }

    /// <summary>
    /// The recorded frame drawn with plain raylib calls, in the frame's order: each sprite one
    /// DrawTexturePro, each glyph one DrawTextCodepoint at the place the layout gave it, from a raylib font
    /// loaded at the size the engine bakes that text at. Textures and fonts get the engine's filtering
    /// (bilinear unless a texture asks for points) and wrapping, so both pay for the same sampling. A
    /// clip only matters for draws it cuts: draws wholly outside it are left out, those inside drawn as
    /// they are, and any it cuts drawn between BeginScissorMode and EndScissorMode, as plain raylib would.
    /// </summary>
    sealed class Bare : IDisposable
    {
        enum Op : byte { Quad, Mesh, Glyph, ScissorOn, ScissorOff }
        readonly List<(Op op, int index)> ops = new();
        readonly List<(Raylib_cs.Texture2D tex, Rectangle src, Rectangle dst, float angle, Raylib_cs.Color tint)> quads = new();
        readonly List<(Raylib_cs.Texture2D tex, Vector2[] pos, Vector2[] uv, Raylib_cs.Color tint)> meshes = new();
        readonly List<(int font, int cp, Vector2 pos, float size, Raylib_cs.Color tint)> glyphs = new();
        readonly List<Rectangle> clips = new();
        readonly Dictionary<object, Raylib_cs.Texture2D> loaded = new(ReferenceEqualityComparer.Instance);
        readonly List<Raylib_cs.Font> fonts = new();
        readonly Raylib_cs.Texture2D white;
        readonly Raylib_cs.Color clear = new(0, 0, 0, 255);
        public readonly string Summary;
        public readonly string Shaded = "";

        public Bare(RecordingBackend recorded)
        {
            var img = RL.GenImageColor(4, 4, new Raylib_cs.Color(255, 255, 255, 255));
            white = RL.LoadTextureFromImage(img);
            RL.UnloadImage(img);
            RL.SetTextureFilter(white, TextureFilter.Bilinear);
            var kinds = new Dictionary<DrawKind, int>();
            var verts = recorded.LastVertices;

            // the fonts first: every code point each face is drawn with at each baked size
            var fontKeys = new Dictionary<(FontFace face, int size), HashSet<int>>();
            foreach (var c in recorded.Last)
            {
                if (c.Kind != DrawKind.Glyphs || c.Text == null) continue;
                var gl = c.Text.Glyphs;
                for (int i = c.First; i < Math.Min(c.First + c.Count, gl.Length); i++)
                {
                    var key = (gl[i].Face, RaylibBackend.GlyphBakeSize(c.PixelSize * gl[i].Face.Height));
                    if (!fontKeys.TryGetValue(key, out var set)) fontKeys[key] = set = new HashSet<int>();
                    set.Add(gl[i].Codepoint);
                }
            }
            var fontIndex = new Dictionary<(FontFace, int), int>();
            foreach (var (key, set) in fontKeys)
            {
                // printable ASCII as well, as the engine bakes it: raylib sizes its atlas from the glyph
                // count, and a few large glyphs alone overflow it (a dropped "0" showed "180" as "18")
                if (!key.face.DrawsGlyphAliases) for (int cp = 32; cp < 127; cp++) set.Add(cp);
                var cps = set.ToArray();
                var font = LoadFontPacked(key.face.DrawPath!, key.size, cps);
                RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                // clamped at its edges: DrawTextCodepoint draws a glyph with all of its padding, and one at
                // the atlas's edge sampled the far side through raylib's default wrap (a pixel differed);
                // the engine's glyph quads stay inside their padding
                RL.SetTextureWrap(font.Texture, TextureWrap.Clamp);
                fontIndex[key] = fonts.Count;
                fonts.Add(font);
            }

            int labels = 0, trimmed = 0, scissored = 0, outside = 0;
            Rectangle? clip = null;
            bool scissorOn = false;
            // A draw a clip cuts: a sprite or glyph standing upright is drawn with its rectangles trimmed
            // to the clip (what a plain raylib program does for a clipped sprite); anything else between
            // BeginScissorMode and EndScissorMode.
            bool Clipped(Op op, int index, Rectangle bounds)
            {
                if (clip is not { } r) return true;
                bool away = bounds.X >= r.X + r.Width || bounds.Y >= r.Y + r.Height || bounds.X + bounds.Width <= r.X || bounds.Y + bounds.Height <= r.Y;
                if (away) { outside++; return false; }
                bool cut = bounds.X < r.X || bounds.Y < r.Y || bounds.X + bounds.Width > r.X + r.Width || bounds.Y + bounds.Height > r.Y + r.Height;
                if (!cut) return true;
                if (op == Op.Quad && quads[index].angle == 0)
                {
                    var q = quads[index];
                    Trim(ref q.src, ref q.dst, r);
                    quads[index] = q;
                    trimmed++;
                    return true;
                }
                if (!scissorOn) { clips.Add(r); ops.Add((Op.ScissorOn, clips.Count - 1)); scissorOn = true; }
                scissored++;
                return true;
            }
            foreach (var c in recorded.Last)
            {
                kinds[c.Kind] = kinds.GetValueOrDefault(c.Kind) + 1;
                switch (c.Kind)
                {
                    case DrawKind.Clear: clear = Rl(c.Color); break;
                    case DrawKind.Scissor:
                        if (scissorOn) { ops.Add((Op.ScissorOff, 0)); scissorOn = false; }
                        var rr = c.Rect;
                        clip = rr.Z <= 0 && rr.W <= 0 && rr.X == 0 && rr.Y == 0 ? null
                            : new Rectangle(MathF.Floor(rr.X), MathF.Floor(rr.Y), MathF.Ceiling(rr.Z), MathF.Ceiling(rr.W));
                        break;
                    case DrawKind.Quad when c.Source == null:
                        quads.Add(Quad(c));
                        if (Clipped(Op.Quad, quads.Count - 1, Bounds(c.Transform))) ops.Add((Op.Quad, quads.Count - 1));
                        break;
                    case DrawKind.Triangles:
                        var pos = new Vector2[c.Count];
                        var uv = new Vector2[c.Count];
                        for (int i = 0; i < c.Count; i++) { pos[i] = verts[c.First + i].Position; uv[i] = verts[c.First + i].Uv; }
                        meshes.Add((Tex(c.Texture), pos, uv, Rl(c.Color)));
                        float x0 = pos.Min(p => p.X), y0 = pos.Min(p => p.Y);
                        if (Clipped(Op.Mesh, meshes.Count - 1, new Rectangle(x0, y0, pos.Max(p => p.X) - x0, pos.Max(p => p.Y) - y0))) ops.Add((Op.Mesh, meshes.Count - 1));
                        break;
                    case DrawKind.Glyphs when c.Text != null:
                        var layout = c.Text;
                        var gl = layout.Glyphs;
                        float scale = new Vector2(c.Transform.M11, c.Transform.M12).Length();
                        int drawn = 0;
                        for (int i = c.First; i < Math.Min(c.First + c.Count, gl.Length); i++)
                        {
                            var g = gl[i];
                            int fi = fontIndex[(g.Face, RaylibBackend.GlyphBakeSize(c.PixelSize * g.Face.Height))];
                            var font = fonts[fi];
                            float size = layout.Size * g.Face.Height * scale;
                            var at = Vector2.Transform(new Vector2(g.X, g.Y - g.Face.Ascent * layout.Size), c.Transform);
                            var rec = RL.GetGlyphAtlasRec(font, g.Codepoint);
                            var info = RL.GetGlyphInfo(font, g.Codepoint);
                            if (rec.Width <= 0 || rec.Height <= 0) continue; // blank
                            float k = size / font.BaseSize, pad = font.GlyphPadding;
                            var box = new Rectangle(at.X + (info.OffsetX - pad) * k, at.Y + (info.OffsetY - pad) * k, (rec.Width + 2 * pad) * k, (rec.Height + 2 * pad) * k);
                            if (clip is { } cr && (box.X < cr.X || box.Y < cr.Y || box.X + box.Width > cr.X + cr.Width || box.Y + box.Height > cr.Y + cr.Height))
                            {
                                // cut by the clip: the glyph's own rectangles, as DrawTextCodepoint takes them, trimmed
                                quads.Add((font.Texture, new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad), box, 0, Rl(c.Color)));
                                if (Clipped(Op.Quad, quads.Count - 1, box)) ops.Add((Op.Quad, quads.Count - 1));
                            }
                            else
                            {
                                glyphs.Add((fi, g.Codepoint, at, size, Rl(c.Color)));
                                if (Clipped(Op.Glyph, glyphs.Count - 1, box)) ops.Add((Op.Glyph, glyphs.Count - 1));
                            }
                            drawn++;
                        }
                        if (drawn > 0) labels++;
                        break;
                }
            }
            if (scissorOn) ops.Add((Op.ScissorOff, 0));
            var shaded = recorded.Last.Where(c => c.Material != null && c.Material.Shader != null && !c.Material.IsPlain).ToList();
            Shaded = $"{shaded.Count} draws through a material ({shaded.Select(c => c.Material).Distinct().Count()} materials, shaders {string.Join(", ", shaded.GroupBy(c => c.Material!.Shader!.Name).Select(g => $"{g.Key} {g.Count()}"))})";
            Summary = $"{quads.Count} sprites, {meshes.Count} meshes, {glyphs.Count} glyphs of {labels} labels in {fonts.Count} fonts ({string.Join(", ", kinds.Select(k => $"{k.Key} {k.Value}"))}); "
                + $"under a clip {outside} draws outside it left out, {trimmed} cut by it trimmed, {scissored} cut by it scissored";
        }

        /// <summary>Trims an upright draw's destination to the clip and its source by the same share (a negative source size mirrors the same rectangle, as raylib takes it).</summary>
        static void Trim(ref Rectangle src, ref Rectangle dst, Rectangle clip)
        {
            float x0 = MathF.Max(dst.X, clip.X), x1 = MathF.Min(dst.X + dst.Width, clip.X + clip.Width);
            float y0 = MathF.Max(dst.Y, clip.Y), y1 = MathF.Min(dst.Y + dst.Height, clip.Y + clip.Height);
            static (float pos, float size) Cut(float s, float sw, float d, float dw, float a, float b)
            {
                float w = MathF.Abs(sw), fa = (a - d) / dw, fb = (b - d) / dw;
                return sw >= 0 ? (s + fa * w, (fb - fa) * w) : (s + (1 - fb) * w, -(fb - fa) * w);
            }
            (src.X, src.Width) = Cut(src.X, src.Width, dst.X, dst.Width, x0, x1);
            (src.Y, src.Height) = Cut(src.Y, src.Height, dst.Y, dst.Height, y0, y1);
            dst = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        }

        static Rectangle Bounds(in Matrix3x2 m)
        {
            Span<Vector2> p = stackalloc Vector2[] { new(m.M31, m.M32), new(m.M21 + m.M31, m.M22 + m.M32), new(m.M11 + m.M21 + m.M31, m.M12 + m.M22 + m.M32), new(m.M11 + m.M31, m.M12 + m.M32) };
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var v in p) { x0 = MathF.Min(x0, v.X); y0 = MathF.Min(y0, v.Y); x1 = MathF.Max(x1, v.X); y1 = MathF.Max(y1, v.Y); }
            return new Rectangle(x0, y0, x1 - x0, y1 - y0);
        }

        static Raylib_cs.Color Rl(Beltworks.Engine.Color c) =>
            new((byte)Math.Clamp(c.R * 255, 0, 255), (byte)Math.Clamp(c.G * 255, 0, 255), (byte)Math.Clamp(c.B * 255, 0, 255), (byte)Math.Clamp(c.A * 255, 0, 255));

        Raylib_cs.Texture2D Tex(Beltworks.Engine.Texture2D? t, bool repeat = false)
        {
            if (t == null) return white;
            if (!loaded.TryGetValue(t, out var tex))
            {
                if (t.FilePath != null) tex = RL.LoadTexture(t.FilePath);
                else if (t.Pixels != null)
                {
                    var img = RL.GenImageColor(t.Width, t.Height, new Raylib_cs.Color(255, 255, 255, 255));
                    tex = RL.LoadTextureFromImage(img);
                    RL.UnloadImage(img);
                    RL.UpdateTexture(tex, t.Pixels);
                }
                else return white;
                RL.SetTextureFilter(tex, t.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
                RL.SetTextureWrap(tex, TextureWrap.Clamp);
                loaded[t] = tex;
            }
            if (repeat || t.WrapMode == TextureWrapMode.Repeat) RL.SetTextureWrap(tex, TextureWrap.Repeat);
            return tex;
        }

        (Raylib_cs.Texture2D, Rectangle, Rectangle, float, Raylib_cs.Color) Quad(in DrawCommand c)
        {
            var tex = Tex(c.Texture, c.Repeat);
            var m = c.Transform;
            var xb = new Vector2(m.M11, m.M12);
            var yb = new Vector2(m.M21, m.M22);
            float w = xb.Length(), h = yb.Length();
            float angle = MathF.Atan2(xb.Y, xb.X) * 180 / MathF.PI;
            bool mirrored = xb.X * yb.Y - xb.Y * yb.X < 0;
            var uv = c.Uv;
            // raylib takes a negative source size as the same rectangle mirrored
            float sx = MathF.Min(uv.X, uv.Z) * tex.Width, sy = MathF.Min(uv.Y, uv.W) * tex.Height;
            float sw = MathF.Abs(uv.Z - uv.X) * tex.Width, sh = MathF.Abs(uv.W - uv.Y) * tex.Height;
            if (uv.Z < uv.X) sw = -sw;
            if (uv.W < uv.Y != mirrored) sh = -sh;
            var src = new Rectangle(sx, sy, sw, sh);
            // a mirrored placement is drawn from its far corner, with the picture turned upside down
            var at = mirrored ? new Vector2(m.M31 + m.M21, m.M32 + m.M22) : new Vector2(m.M31, m.M32);
            return (tex, src, new Rectangle(at.X, at.Y, w, h), angle, Rl(c.Color));
        }

        public void Frame(bool keepOpen = false)
        {
            RL.BeginDrawing();
            bareCpu.Start();
            RL.ClearBackground(clear);
            foreach (var (op, index) in ops)
            {
                switch (op)
                {
                    case Op.Quad:
                        var (tex, src, dst, angle, tint) = quads[index];
                        RL.DrawTexturePro(tex, src, dst, Vector2.Zero, angle, tint);
                        break;
                    case Op.Glyph:
                        var (font, cp, pos, size, gt) = glyphs[index];
                        RL.DrawTextCodepoint(fonts[font], cp, pos, size, gt);
                        break;
                    case Op.Mesh:
                        var (mt, mp, muv, mc) = meshes[index];
                        Rlgl.SetTexture(mt.Id);
                        Rlgl.Begin(DrawMode.Triangles);
                        Rlgl.Color4ub(mc.R, mc.G, mc.B, mc.A);
                        for (int i = 0; i < mp.Length; i++) { Rlgl.TexCoord2f(muv[i].X, muv[i].Y); Rlgl.Vertex2f(mp[i].X, mp[i].Y); }
                        Rlgl.End();
                        Rlgl.SetTexture(0);
                        break;
                    case Op.ScissorOn:
                        var r = clips[index];
                        RL.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
                        break;
                    case Op.ScissorOff: RL.EndScissorMode(); break;
                }
            }
            bareCpu.Stop();
            if (!keepOpen) RL.EndDrawing();
        }

        /// <summary>
        /// A raylib font of the code points at <paramref name="size"/>, its atlas packed by each glyph's own
        /// rectangle. LoadFontEx packs in rows as high as the font size, and a glyph bitmap taller than that
        /// reaches into the padding of the row below, where the bilinear edge of that row's glyph picked up
        /// a stray texel of it (two pixels of the picture differed from the engine's).
        /// </summary>
        static unsafe Raylib_cs.Font LoadFontPacked(string path, int size, int[] codepoints)
        {
            const int padding = 4; // LoadFontEx's
            var data = File.ReadAllBytes(path);
            var font = new Raylib_cs.Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = padding };
            fixed (byte* d = data)
            fixed (int* c = codepoints)
                font.Glyphs = RL.LoadFontData(d, data.Length, size, c, codepoints.Length, FontType.Default);
            Rectangle* recs = null;
            var atlas = RL.GenImageFontAtlas(font.Glyphs, &recs, codepoints.Length, size, padding, 1);
            font.Recs = recs;
            font.Texture = RL.LoadTextureFromImage(atlas);
            RL.UnloadImage(atlas);
            return font;
        }

        public void Dispose()
        {
            foreach (var t in loaded.Values) if (t.Id != white.Id) RL.UnloadTexture(t);
            RL.UnloadTexture(white);
            foreach (var f in fonts) RL.UnloadFont(f);
        }
    }
}
