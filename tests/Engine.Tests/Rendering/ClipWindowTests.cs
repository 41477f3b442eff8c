/*
 * Compares two renderings of each entry in Cases, one free and one under ClipRect, pixel by pixel.
 * Draw builds a command list, submits it to the backend and reads the render target back as RGB
 * rows from the top; the test then expects the free picture inside the clip and black outside. The
 * clipped rendering also ends with an unclipped quad, which shows that the clip was lifted. The
 * hidden window must be open before anything is drawn, and mismatches are gathered so that one run
 * reports every failing case.
 */
using System.Numerics;
using Beltworks.Engine;
using Beltworks.Engine.Raylib;
using Beltworks.TestSupport;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace EngineTests;

using Color = Beltworks.Engine.Color;
using Font = Beltworks.Engine.Font;
using Texture2D = Beltworks.Engine.Texture2D;

/// <summary>
/// Draws under a clip rectangle come out as the unclipped picture inside the clip (whole pixels, as a
/// scissor takes it) and leave everything outside untouched, whether the backend cuts them itself
/// (plain quads and glyphs: upright, turned, mirrored) or hands the clip to GL (meshes); a clip that
/// ended clips nothing after it. Checked by the pixels of a render target, against the same draws
/// without the clip.
/// </summary>
[Collection("Process")]
public class ClipWindowTests
{
    const int W = 64, H = 64;
    // Cut to whole pixels: x 16..46, y 12..41.
    static readonly Vector4 ClipRect = new(16.4f, 12.6f, 29.2f, 28.3f);
    /// <summary>
    /// Left and top round down, right and bottom round up: 16.4 + 29.2 = 45.6 gives 46, and 12.6 +
    /// 28.3 = 40.9 gives 41. X1 and Y1 are exclusive.
    /// </summary>
    const int X0 = 16, Y0 = 12, X1 = 46, Y1 = 41;

    /// <summary>A texture whose every texel differs, so a wrong texture coordinate shows.</summary>
    static Texture2D Pattern()
    {
        var px = new byte[16 * 16 * 4];
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                int i = (y * 16 + x) * 4;
                // Red gives the column and green the row, from 8 to 248, so no texel is black and
                // a drawn pixel can be told from the cleared background.
                px[i] = (byte)(x * 16 + 8); px[i + 1] = (byte)(y * 16 + 8); px[i + 2] = (byte)((x + y) * 8); px[i + 3] = 255;
            }
        return Texture2D.FromPixels("clip pattern", 16, 16, px);
    }

    /// <summary>
    /// The matrix maps the unit square to the target: (40, 0, 0, 50, 6, 5) covers x 6..46 and y
    /// 5..55. A negative scale mirrors, so (34, 0, 0, -30, 20, 50) runs from y 50 up to 20.
    /// </summary>
    static void Quad(DrawList list, Texture2D tex, Matrix3x2 m, Vector4? uv = null)
    {
        ref var c = ref list.Add(DrawKind.Quad);
        c.Texture = tex;
        c.Transform = m;
        c.Uv = uv ?? new Vector4(0, 0, 1, 1);
        c.Color = Color.White;
    }

    /// <summary>
    /// One layout serves both renderings, so a difference in pixels cannot come from the layout.
    /// The infinite width leaves the text on one line.
    /// </summary>
    static readonly TextLayout Text = MakeText();
    static TextLayout MakeText()
    {
        var layout = new TextLayout();
        layout.Update("Wgq8", Font.ForLanguage(0), 28, float.PositiveInfinity, false, HorizontalAlign.Left);
        return layout;
    }

    public static readonly (string name, Action<DrawList, Texture2D> draw)[] Cases =
    {
        ("upright quad over three edges", (l, t) => Quad(l, t, new Matrix3x2(40, 0, 0, 50, 6, 5))),
        ("turned quad over a corner", (l, t) => Quad(l, t, Matrix3x2.CreateScale(30, 22) * Matrix3x2.CreateRotation(0.6f) * Matrix3x2.CreateTranslation(36, 24))),
        ("mirrored quad with reversed texture", (l, t) => Quad(l, t, new Matrix3x2(34, 0, 0, -30, 20, 50), new Vector4(1, 0, 0, 1))),
        ("quads inside and outside", (l, t) => { Quad(l, t, new Matrix3x2(10, 0, 0, 10, 20, 20)); Quad(l, t, new Matrix3x2(10, 0, 0, 10, 50, 50)); }),
        ("glyphs over the edges", (l, t) =>
        {
            ref var c = ref l.Add(DrawKind.Glyphs);
            c.Text = Text;
            c.First = 0;
            c.Count = Text.GlyphCount;
            c.Transform = Matrix3x2.CreateTranslation(4, 8);
            c.Color = Color.White;
            c.PixelSize = Text.Size;
        }),
        ("mesh over an edge", (l, t) =>
        {
            ref var c = ref l.Add(DrawKind.Triangles);
            c.Texture = t;
            c.Color = Color.White;
            // First takes the index of the first vertex; the other two must be added right after
            // it, because the draw takes Count vertices in a row from there.
            c.First = l.AddVertex(new Vector2(4, 30), new Vector2(0, 0));
            l.AddVertex(new Vector2(60, 20), new Vector2(1, 0));
            l.AddVertex(new Vector2(30, 60), new Vector2(0, 1));
            c.Count = 3;
        }),
    };

    static byte[] Draw(RaylibBackend backend, Texture2D tex, Action<DrawList, Texture2D> draw, bool clipped, bool thenUnclipped)
    {
        var rt = new RenderTexture(W, H);
        var list = new DrawList();
        list.Add(DrawKind.BeginTarget).Target = rt;
        list.Add(DrawKind.Clear).Color = new Color(0, 0, 0, 1);
        // The clear comes before the clip, so the whole target starts black, also where the clip
        // will keep draws out.
        if (clipped) list.Add(DrawKind.Scissor).Rect = ClipRect;
        draw(list, tex);
        // A Scissor entry with no Rect set ends the clip.
        if (clipped) list.Add(DrawKind.Scissor);
        if (thenUnclipped) Quad(list, tex, new Matrix3x2(8, 0, 0, 8, 52, 50));
        backend.Submit(list);
        // a render target's rows come bottom first
        var img = RL.LoadImageFromTexture(((RenderTexture2D)rt.Native!).Texture);
        try
        {
            var px = new byte[W * H * 3];
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    // Flipped so that row 0 of the result is the top of the target (y 0 reads
                    // image row 63), as the clip bounds count from the top.
                    var p = RL.GetImageColor(img, x, H - 1 - y);
                    int i = (y * W + x) * 3;
                    px[i] = p.R; px[i + 1] = p.G; px[i + 2] = p.B;
                }
            return px;
        }
        finally { RL.UnloadImage(img); }
    }

    [XvfbFact]
    public void Draws_under_a_clip_show_the_unclipped_picture_inside_it_and_nothing_outside()
    {
        using var window = new HiddenWindow("clip test");
        var backend = new RaylibBackend();
        try
        {
            var tex = Pattern();
            var failures = new List<string>();
            foreach (var (name, draw) in Cases)
            {
                var free = Draw(backend, tex, draw, clipped: false, thenUnclipped: false);
                var cut = Draw(backend, tex, draw, clipped: true, thenUnclipped: true);
                int wrong = 0, drawnInside = 0;
                string first = "";
                for (int y = 0; y < H; y++)
                    for (int x = 0; x < W; x++)
                    {
                        int i = (y * W + x) * 3;
                        bool inside = x >= X0 && x < X1 && y >= Y0 && y < Y1;
                        // The area of the trailing quad, x 52..60 and y 50..58, is left out
                        // because only the clipped rendering draws it.
                        bool after = x >= 52 && x < 60 && y >= 50 && y < 58;
                        if (after) continue;
                        int d = 0;
                        // The largest difference of the three channels counts; up to 3 is accepted
                        // as rounding.
                        for (int k = 0; k < 3; k++) d = Math.Max(d, Math.Abs((inside ? free[i + k] : 0) - cut[i + k]));
                        if (inside && free[i] + free[i + 1] + free[i + 2] > 0) drawnInside++;
                        // an edge of the draw itself may land a pixel either way once cut
                        if (d > 3 && ++wrong == 1) first = $"({x},{y}) {cut[i]},{cut[i + 1]},{cut[i + 2]} where {(inside ? $"{free[i]},{free[i + 1]},{free[i + 2]}" : "black")} was expected";
                    }
                if (wrong > 2) failures.Add($"{name}: {wrong} pixels wrong, first {first}");
                // Without this a case that draws nothing would pass, as black would be compared
                // with black.
                if (drawnInside == 0) failures.Add($"{name}: nothing drawn inside the clip");
                // the quad after the clip ended is drawn whole
                if (cut[(54 * W + 56) * 3 + 1] < 100) failures.Add($"{name}: a quad after the clip ended was clipped");
            }
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }
        finally { backend.Dispose(); }
    }
}
