/*
 * Times the engine against plain raylib calls on one scene and prints the figures. Run opens the
 * window, Build makes the scene and runs one frame so that layout exists, and Direct then reads
 * the finished scene once into flat arrays. After a warm-up, each round times a batch of
 * EngineFrame calls and then a batch of Direct.Frame calls, and the medians of the rounds are
 * compared. The static stopwatches cpu and build split off the engine's own share of a frame.
 */
using System.Diagnostics;
using System.Numerics;
using Beltworks.Engine;
using Beltworks.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Bench;

/// <summary>
/// Drawing overhead: 2,000 sprites and 200 labels drawn through the engine against the same draws made
/// straight with raylib in the same window and run, in alternating rounds; plus the bytes the engine
/// allocates per frame while nothing changes. Needs a display (run under xvfb-run).
/// </summary>
public static class RenderBench
{
    const int Sprites = 2000, Labels = 200, W = 540, H = 960;

    public static int Run(string[] args)
    {
        // A missing or unparsable argument falls back to its default: 200 frames per round here, 5
        // rounds below.
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 200;
        int rounds = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 5;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("render: needs a display; run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return 1;
        }
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(W, H, "render bench");
        // Zero removes raylib's frame cap; with a cap, the wait in EndDrawing would be counted in
        // both timings.
        RL.SetTargetFPS(0);
        Log.ToConsole = false;
        var backend = new RaylibBackend();
        try
        {
            EngineLoop.Reset();
            EngineLoop.RenderEnabled = true;
            Screen.SetSize(W, H);
            Renderer.Backend = backend;
            var scene = Build();
            // Must follow Build, because the constructor copies positions, scale and label
            // rectangles that exist only once a frame has run.
            var direct = new Direct(scene);

            // Warm up both paths (textures, glyph atlases, JIT).
            for (int i = 0; i < 30; i++) { EngineFrame(); direct.Frame(); }

            var engineTimes = new List<double>();
            var directTimes = new List<double>();
            long allocated = 0;
            int allocFrames = 0;
            var sw = new Stopwatch();
            for (int round = 0; round < rounds; round++)
            {
                // only the frames are counted: the timer and the list of times are made outside
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                for (int i = 0; i < frames; i++) EngineFrame();
                double ms = sw.Elapsed.TotalMilliseconds;
                // The counter covers this thread only, and it is read before the list below can
                // grow, so the list's own allocation stays out.
                allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
                // Sums to frames times rounds, 1000 with the defaults, and is the divisor for both
                // the allocation and the cpu figures.
                allocFrames += frames;
                engineTimes.Add(ms / frames);

                // Covers whole frames, buffer swap included, just as the engine's batch does, so
                // the two medians are comparable.
                sw.Restart();
                for (int i = 0; i < frames; i++) direct.Frame();
                directTimes.Add(sw.Elapsed.TotalMilliseconds / frames);
            }
            double e = Median(engineTimes), d = Median(directTimes);
            // cpu is never reset, so it also holds the 30 warm-up frames; the divisor adds them
            // back, giving 1030 with the defaults. Changing the warm-up count means changing this
            // 30 as well.
            double cpuPerFrame = cpu.Elapsed.TotalMilliseconds / (allocFrames + 30);
            double buildPerFrame = BuildOnly(frames);
            Console.WriteLine($"render: {Sprites} sprites + {Labels} labels, {W}x{H}, {rounds} rounds of {frames} frames");
            Console.WriteLine($"  engine   {e:0.000} ms/frame (median of rounds)");
            Console.WriteLine($"  direct   {d:0.000} ms/frame");
            Console.WriteLine($"    of which engine frame (build + submit) {cpuPerFrame:0.000} ms, building the draw list alone {buildPerFrame:0.000} ms");
            Console.WriteLine($"  overhead ratio engine/direct = {e / d:0.000} (goal <= 1.2)");
            Console.WriteLine($"  allocated {allocated / (double)allocFrames:0.0} bytes/frame with unchanging labels (goal 0)");
            // Textures and the font have to be unloaded while the window, and with it the OpenGL
            // context, still exists.
            direct.Dispose();
            return 0;
        }
        finally
        {
            backend.Dispose();
            RL.CloseWindow();
        }
    }

    /// <summary>
    /// Sorts the caller's list in place and needs at least one entry. Five rounds give index 2, the
    /// middle; four also give index 2, the upper of the two middle values.
    /// </summary>
    static double Median(List<double> v) { v.Sort(); return v[v.Count / 2]; }

    static readonly Stopwatch cpu = new();
    static readonly Stopwatch build = new();

    static void EngineFrame()
    {
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        // The timer wraps RunFrame alone, leaving out the clear and the work raylib does in
        // EndDrawing, such as swapping buffers.
        cpu.Start();
        EngineLoop.RunFrame(1f / 60f);
        cpu.Stop();
        RL.EndDrawing();
    }

    /// <summary>The engine's own share: building the frame's draw list without submitting it.</summary>
    static double BuildOnly(int frames)
    {
        var saved = Renderer.Backend;
        // With a recording backend in place nothing reaches raylib, so these frames need no
        // BeginDrawing. The real backend is put back before returning.
        Renderer.Backend = new RecordingBackend { Keep = false };
        build.Restart();
        for (int i = 0; i < frames; i++) EngineLoop.RunFrame(1f / 60f);
        build.Stop();
        Renderer.Backend = saved;
        return build.Elapsed.TotalMilliseconds / frames;
    }

    sealed record Scene(List<SpriteRenderer> Sprites, List<Label> Labels, Camera Camera);

    static Scene Build()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 9.6f;
        var icons = new[] { "coin", "star", "gift", "clock", "heart", "rocket", "trophy", "money" };
        var sprites = new List<Sprite>();
        foreach (var n in icons) if (Resources.TryLoad<Sprite>("Icon/" + n) is { } s) sprites.Add(s);
        if (sprites.Count == 0) sprites.Add(new Sprite(Texture2D.Solid("w", 64, 64, Color.White)));
        // The fixed seed gives the same sequence of positions on each run, which keeps results
        // comparable.
        var rng = new Random(7);
        var renderers = new List<SpriteRenderer>();
        for (int i = 0; i < Sprites; i++)
        {
            var go = new GameObject("s" + i);
            go.Transform.Position = new Vector3((float)(rng.NextDouble() * 10 - 5), (float)(rng.NextDouble() * 18 - 9), 0);
            go.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = sprites[i % sprites.Count];
            // Spreads the sprites over seven sorting orders while neighbours use different icons,
            // so the draw order differs from the creation order.
            sr.SortingOrder = i % 7;
            renderers.Add(sr);
        }
        var canvasGo = new GameObject("canvas", true);
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        var labels = new List<Label>();
        for (int i = 0; i < Labels; i++)
        {
            var go = new GameObject("l" + i, canvasGo.Transform, true);
            go.RectTransform!.SetAnchor(new Vector2(0, 1), new Vector2(260, 40), new Vector2(0, 1));
            // Four columns 265 apart and rows 37 apart, going down from the top left: label 5 is
            // column 1, row 1, at (285, -57).
            go.RectTransform.AnchoredPosition = new Vector2(20 + i % 4 * 265, -20 - i / 4 * 37);
            var l = go.AddComponent<Label>();
            l.Text = $"Gold {i * 37}K lv{i}";
            l.FontSize = 28;
            l.Wrap = false;
            labels.Add(l);
        }
        EngineLoop.RunFrame(1f / 60f); // Start and first layout, outside any drawing
        return new Scene(renderers, labels, cam);
    }

    /// <summary>The same pictures and texts drawn with plain raylib calls.</summary>
    sealed class Direct : IDisposable
    {
        readonly (Raylib_cs.Texture2D tex, Raylib_cs.Rectangle dst)[] quads;
        readonly (string text, Vector2 pos)[] texts;
        /// <summary>
        /// Keyed by file path, so sprites sharing a picture share one texture; Dispose unloads what
        /// is held here.
        /// </summary>
        readonly Dictionary<string, Raylib_cs.Texture2D> loaded = new();
        readonly Raylib_cs.Font font;
        readonly float fontSize;

        public Direct(Scene s)
        {
            var m = s.Camera.WorldToScreenMatrix;
            // Same draw order as the engine: by sorting order, then enable order.
            var ordered = s.Sprites.OrderBy(x => x.SortingOrder).ToList();
            // OrderBy is stable, so sprites with equal SortingOrder keep the order in which Build
            // created them.
            quads = new (Raylib_cs.Texture2D, Raylib_cs.Rectangle)[ordered.Count];
            for (int i = 0; i < ordered.Count; i++)
            {
                var sr = ordered[i];
                var path = sr.Sprite!.Texture.FilePath;
                Raylib_cs.Texture2D tex;
                if (path == null) { var img = RL.GenImageColor(64, 64, new Raylib_cs.Color(255, 255, 255, 255)); tex = RL.LoadTextureFromImage(img); RL.UnloadImage(img); }
                else if (!loaded.TryGetValue(path, out tex)) loaded[path] = tex = RL.LoadTexture(path);
                var p = Vector2.Transform(new Vector2(sr.Transform.Position.X, sr.Transform.Position.Y), m);
                // The 0.5 repeats the LocalScale set in Build, and the two must change together.
                // Only the width is used, so each quad is a square, centred on p by taking off
                // half its size.
                float size = sr.Sprite.WorldSize.X * 0.5f * s.Camera.PixelsPerUnit;
                quads[i] = (tex, new Raylib_cs.Rectangle(p.X - size / 2, p.Y - size / 2, size, size));
            }
            float scale = s.Labels[0].GetComponentInParent<Canvas>()!.ScaleFactor;
            // 28 repeats the FontSize given in Build, brought to screen pixels by the canvas scale
            // and the face's height factor.
            fontSize = 28 * scale * Font.Default.Primary.Height;
            var cps = new HashSet<int>();
            texts = new (string, Vector2)[s.Labels.Count];
            for (int i = 0; i < s.Labels.Count; i++)
            {
                // Collects the distinct characters in use, so that the font atlas holds only
                // glyphs these labels need.
                foreach (var ch in s.Labels[i].Text) cps.Add(ch);
                var r = UiQuery.ScreenRect(s.Labels[i].GameObject)!.Value;
                texts[i] = (s.Labels[i].Text, new Vector2(r.X, r.Y));
            }
            var arr = cps.ToArray();
            // Baked at a whole pixel size rounded up, while Frame draws at the exact fontSize, so
            // glyphs are shrunk slightly rather than enlarged.
            font = RL.LoadFontEx(Font.Default.Primary.DrawPath!, (int)MathF.Ceiling(fontSize), arr, arr.Length);
        }

        public void Frame()
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(49, 77, 121, 255));
            var white = new Raylib_cs.Color(255, 255, 255, 255);
            // Everything was worked out in the constructor, so a frame is only draw calls: sprites
            // first, then labels on top.
            foreach (var (tex, dst) in quads)
                RL.DrawTexturePro(tex, new Raylib_cs.Rectangle(0, 0, tex.Width, tex.Height), dst, Vector2.Zero, 0, white);
            foreach (var (text, pos) in texts)
                RL.DrawTextEx(font, text, pos, fontSize, 0, white);
            RL.EndDrawing();
        }

        public void Dispose()
        {
            foreach (var t in loaded.Values) RL.UnloadTexture(t);
            RL.UnloadFont(font);
        }
    }
}
