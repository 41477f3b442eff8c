using System.Diagnostics;
using System.Numerics;
using System.Text;
using Beltworks.Engine;
using Beltworks.Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Bench;

/// <summary>
/// Drawing the real scene "game" (the level-180 test archive, started through the loading screen) in a
/// window, against a bare raylib loop that draws the same sprites and labels: one frame's draws are
/// recorded, then replayed every frame with plain raylib calls (textures loaded by the loop itself,
/// each label as one text draw). Rounds alternate the two. Beside the ratio: the engine's own
/// list-building time per frame (frames that build and record the draw list against frames that run
/// the same logic without it), which software drawing under Xvfb would otherwise hide.
/// Needs a display (xvfb-run); the mode "all" runs it in a child process on a virtual display. With
/// BELTWORKS_RENDER_SHOTS=FOLDER both pictures are saved there (engine.png, bare.png) to compare.
/// </summary>
static class RenderSceneBench
{
    const int W = 540, H = 960;
    const double Limit = 1.15;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 120;
        int rounds = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 7;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("render-scene: needs a display; run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return 1;
        }
        string dir = Path.Combine(Path.GetTempPath(), "beltworks-render-" + Environment.ProcessId);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(W, H, "render scene bench");
        RL.SetTargetFPS(0);
        Log.ToConsole = false;
        var backend = new RaylibBackend();
        Bare? bare = null;
        try
        {
            AppPaths.DataFolder = dir;
            ArchiveMgr.testArchiveSwitch = true;
            EngineLoop.Reset();
            EngineLoop.RenderEnabled = true;
            Screen.SetSize(W, H);
            Renderer.Backend = backend;
            DesktopNativeHost.ResetSettings();
            GameScenes.Register();
            SceneManager.LoadScene(GameScenes.Loading);
            for (int i = 0; i < 3000 && SceneManager.ActiveSceneName != GameScenes.Game; i++) EngineFrame();
            if (SceneManager.ActiveSceneName != GameScenes.Game) { Console.Error.WriteLine("render-scene: the scene \"game\" did not open"); return 1; }
            var column = BeltScroll.getInst();
            for (int i = 0; i < 3000 && column != null && !column.loadFinish; i++) EngineFrame();
            for (int i = 0; i < 300; i++) EngineFrame(); // belts fill, labels settle, textures and glyphs baked

            var recorder = new RecordingBackend();
            Renderer.Backend = recorder;
            EngineLoop.RunFrame(1f / 60f);
            Renderer.Backend = backend;
            bare = new Bare(recorder);
            for (int i = 0; i < 30; i++) { EngineFrame(); bare.Frame(); }
            if (Environment.GetEnvironmentVariable("BELTWORKS_RENDER_SHOTS") is { Length: > 0 } shots)
            {
                // both pictures, to see that the bare loop draws the same scene
                RL.BeginDrawing(); EngineLoop.RunFrame(1f / 60f); var a = RL.LoadImageFromScreen(); RL.EndDrawing();
                RL.ExportImage(a, Path.Combine(shots, "engine.png")); RL.UnloadImage(a);
                bare.Frame(keepOpen: true); Rlgl.DrawRenderBatchActive(); var shot = RL.LoadImageFromScreen(); RL.EndDrawing();
                RL.ExportImage(shot, Path.Combine(shots, "bare.png")); RL.UnloadImage(shot);
            }

            engineCpu.Reset();
            bareCpu.Reset();
            var engineTimes = new List<double>();
            var bareTimes = new List<double>();
            var sw = new Stopwatch();
            for (int round = 0; round < rounds; round++)
            {
                sw.Restart();
                for (int i = 0; i < frames; i++) EngineFrame();
                engineTimes.Add(sw.Elapsed.TotalMilliseconds / frames);
                sw.Restart();
                for (int i = 0; i < frames; i++) bare.Frame();
                bareTimes.Add(sw.Elapsed.TotalMilliseconds / frames);
            }
            double engineSubmit = engineCpu.Elapsed.TotalMilliseconds / (frames * rounds), bareSubmit = bareCpu.Elapsed.TotalMilliseconds / (frames * rounds);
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
            return 0;
        }
        finally
        {
            ArchiveMgr.testArchiveSwitch = false;
            bare?.Dispose();
            backend.Dispose();
            RL.CloseWindow();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static double Median(List<double> v) { var s = v.Order().ToList(); return s[s.Count / 2]; }

    static readonly Stopwatch engineCpu = new(), bareCpu = new();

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
        var withList = new List<double>();
        var without = new List<double>();
        var sw = new Stopwatch();
        for (int round = 0; round < rounds; round++)
        {
            sw.Restart();
            for (int i = 0; i < frames; i++) EngineLoop.RunFrame(1f / 60f, draw: false);
            without.Add(sw.Elapsed.TotalMilliseconds / frames);
            sw.Restart();
            for (int i = 0; i < frames; i++) EngineLoop.RunFrame(1f / 60f);
            withList.Add(sw.Elapsed.TotalMilliseconds / frames);
        }
        Renderer.Backend = saved;
        double logic = Median(without);
        return (logic, Median(withList) - logic);
    }

    /// <summary>The recorded frame's sprites and labels drawn with plain raylib calls.</summary>
    sealed class Bare : IDisposable
    {
        readonly List<(Raylib_cs.Texture2D tex, Rectangle src, Rectangle dst, float angle, Raylib_cs.Color tint)> quads = new();
        readonly List<(Raylib_cs.Texture2D tex, Vector2[] pos, Vector2[] uv, Raylib_cs.Color tint)> meshes = new();
        readonly List<(string text, Vector2 pos, float size, Raylib_cs.Color tint)> texts = new();
        readonly Dictionary<object, Raylib_cs.Texture2D> loaded = new(ReferenceEqualityComparer.Instance);
        readonly Raylib_cs.Texture2D white;
        readonly Raylib_cs.Font font;
        readonly Raylib_cs.Color clear = new(0, 0, 0, 255);
        public readonly string Summary;
        public readonly string Shaded = "";

        public Bare(RecordingBackend recorded)
        {
            var img = RL.GenImageColor(4, 4, new Raylib_cs.Color(255, 255, 255, 255));
            white = RL.LoadTextureFromImage(img);
            RL.UnloadImage(img);
            var kinds = new Dictionary<DrawKind, int>();
            var codepoints = new HashSet<int>();
            var verts = recorded.LastVertices;
            foreach (var c in recorded.Last)
            {
                kinds[c.Kind] = kinds.GetValueOrDefault(c.Kind) + 1;
                switch (c.Kind)
                {
                    case DrawKind.Clear: clear = Rl(c.Color); break;
                    case DrawKind.Quad when c.Source == null: quads.Add(Quad(c)); break;
                    case DrawKind.Triangles:
                        var pos = new Vector2[c.Count];
                        var uv = new Vector2[c.Count];
                        for (int i = 0; i < c.Count; i++) { pos[i] = verts[c.First + i].Position; uv[i] = verts[c.First + i].Uv; }
                        meshes.Add((Tex(c.Texture), pos, uv, Rl(c.Color)));
                        break;
                    case DrawKind.Glyphs when c.Text != null:
                        var layout = c.Text;
                        var sb = new StringBuilder();
                        int end = Math.Min(c.First + c.Count, layout.GlyphCount);
                        for (int i = c.First; i < end; i++) { int cp = layout.Glyphs[i].Codepoint; codepoints.Add(cp); sb.Append(char.ConvertFromUtf32(cp)); }
                        if (sb.Length == 0) break;
                        var g0 = layout.Glyphs[c.First];
                        var at = Vector2.Transform(new Vector2(g0.X, g0.Y - layout.Size), c.Transform);
                        texts.Add((sb.ToString(), at, c.PixelSize, Rl(c.Color)));
                        break;
                }
            }
            var shaded = recorded.Last.Where(c => c.Material != null && c.Material.Shader != null && !c.Material.IsPlain).ToList();
            Shaded = $"{shaded.Count} draws through a material ({shaded.Select(c => c.Material).Distinct().Count()} materials, shaders {string.Join(", ", shaded.GroupBy(c => c.Material!.Shader!.Name).Select(g => $"{g.Key} {g.Count()}"))})";
            var cps = codepoints.Count > 0 ? codepoints.ToArray() : new[] { (int)'0' };
            float biggest = texts.Count > 0 ? texts.Max(t => t.size) : 32;
            font = RL.LoadFontEx(Beltworks.Engine.Font.Default.Primary.DrawPath!, (int)MathF.Ceiling(biggest), cps, cps.Length);
            Summary = $"{quads.Count} sprites, {meshes.Count} meshes, {texts.Count} labels ({string.Join(", ", kinds.Select(k => $"{k.Key} {k.Value}"))})";
        }

        static Raylib_cs.Color Rl(Beltworks.Engine.Color c) =>
            new((byte)Math.Clamp(c.R * 255, 0, 255), (byte)Math.Clamp(c.G * 255, 0, 255), (byte)Math.Clamp(c.B * 255, 0, 255), (byte)Math.Clamp(c.A * 255, 0, 255));

        Raylib_cs.Texture2D Tex(Beltworks.Engine.Texture2D? t)
        {
            if (t == null) return white;
            if (loaded.TryGetValue(t, out var tex)) return tex;
            if (t.FilePath != null) tex = RL.LoadTexture(t.FilePath);
            else if (t.Pixels != null)
            {
                var img = RL.GenImageColor(t.Width, t.Height, new Raylib_cs.Color(255, 255, 255, 255));
                tex = RL.LoadTextureFromImage(img);
                RL.UnloadImage(img);
                RL.UpdateTexture(tex, t.Pixels);
            }
            else tex = white;
            return loaded[t] = tex;
        }

        (Raylib_cs.Texture2D, Rectangle, Rectangle, float, Raylib_cs.Color) Quad(in DrawCommand c)
        {
            var tex = Tex(c.Texture);
            var m = c.Transform;
            var xb = new Vector2(m.M11, m.M12);
            var yb = new Vector2(m.M21, m.M22);
            float w = xb.Length(), h = yb.Length();
            float angle = MathF.Atan2(xb.Y, xb.X) * 180 / MathF.PI;
            bool mirrored = xb.X * yb.Y - xb.Y * yb.X < 0;
            var uv = c.Uv;
            var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, (uv.Z - uv.X) * tex.Width, (uv.W - uv.Y) * tex.Height);
            if (mirrored) src.Height = -src.Height;
            return (tex, src, new Rectangle(m.M31, m.M32, w, h), angle, Rl(c.Color));
        }

        public void Frame(bool keepOpen = false)
        {
            RL.BeginDrawing();
            bareCpu.Start();
            RL.ClearBackground(clear);
            foreach (var (tex, src, dst, angle, tint) in quads) RL.DrawTexturePro(tex, src, dst, Vector2.Zero, angle, tint);
            foreach (var (tex, pos, uv, tint) in meshes)
            {
                Rlgl.SetTexture(tex.Id);
                Rlgl.Begin(DrawMode.Triangles);
                Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
                for (int i = 0; i < pos.Length; i++) { Rlgl.TexCoord2f(uv[i].X, uv[i].Y); Rlgl.Vertex2f(pos[i].X, pos[i].Y); }
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            foreach (var (text, pos, size, tint) in texts) RL.DrawTextEx(font, text, pos, size, 0, tint);
            bareCpu.Stop();
            if (!keepOpen) RL.EndDrawing();
        }

        public void Dispose()
        {
            foreach (var t in loaded.Values) if (t.Id != white.Id) RL.UnloadTexture(t);
            RL.UnloadTexture(white);
            RL.UnloadFont(font);
        }
    }
}
