using System.Numerics;
using Beltworks.Engine;
using Beltworks.Engine.Raylib;
using Beltworks.TestSupport;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace EngineTests;

using Color = Beltworks.Engine.Color;
using Texture2D = Beltworks.Engine.Texture2D;

/// <summary>
/// Pictures decoded ahead on a worker draw exactly as pictures read on first use: a picture without
/// alpha (widened on the worker) and one with alpha, each drawn by a backend that prefetched it and by one
/// that did not, compared pixel by pixel.
/// </summary>
[Collection("Process")]
public class PrefetchWindowTests
{
    [XvfbFact]
    public void A_prefetched_picture_draws_the_same_pixels_as_one_read_on_first_use()
    {
        using var host = new HeadlessHost();
        var assets = Directory.CreateTempSubdirectory("beltworks-prefetch-").FullName;
        string saved = AppPaths.AssetsFolder;
        try
        {
            AppPaths.AssetsFolder = assets;
            Write(Path.Combine(assets, "plain.png"), PixelFormat.UncompressedR8G8B8);
            Write(Path.Combine(assets, "alpha.png"), PixelFormat.UncompressedR8G8B8A8);
            var plain = Texture2D.Load("plain.png")!;
            var alpha = Texture2D.Load("alpha.png")!;

            var ahead = new RaylibBackend();
            ahead.Prefetch(new[] { plain, alpha });   // before the window, as the game does
            using var window = new HiddenWindow("prefetch test");
            var late = new RaylibBackend();
            try
            {
                foreach (var t in new[] { plain, alpha })
                {
                    var a = Draw(ahead, t);
                    var b = Draw(late, t);
                    Assert.True(a.SequenceEqual(b), $"{t.Name}: the prefetched picture draws other pixels");
                    Assert.Contains(a, v => v != a[0]);   // the picture really is there
                }
            }
            finally
            {
                late.Dispose();
                ahead.Dispose();
            }
        }
        finally
        {
            AppPaths.AssetsFolder = saved;
            Directory.Delete(assets, true);
        }
    }

    /// <summary>A 32 × 16 picture with a gradient and, in the RGBA case, a half-transparent band.</summary>
    static void Write(string path, PixelFormat format)
    {
        var img = RL.GenImageGradientLinear(32, 16, 90, new Raylib_cs.Color(200, 30, 10, 255), new Raylib_cs.Color(10, 90, 220, 255));
        if (format == PixelFormat.UncompressedR8G8B8A8)
            RL.ImageDrawRectangle(ref img, 0, 4, 32, 4, new Raylib_cs.Color(255, 255, 255, 128));
        RL.ImageFormat(ref img, format);
        Assert.True(RL.ExportImage(img, path), $"could not write {path}");
        RL.UnloadImage(img);
    }

    static byte[] Draw(RaylibBackend backend, Texture2D t)
    {
        var rt = new RenderTexture(32, 16);
        var list = new DrawList();
        list.Add(DrawKind.BeginTarget).Target = rt;
        list.Add(DrawKind.Clear).Color = new Color(0, 0, 0, 1);
        ref var c = ref list.Add(DrawKind.Quad);
        c.Texture = t;
        c.Transform = new Matrix3x2(32, 0, 0, 16, 0, 0);
        c.Uv = new Vector4(0, 0, 1, 1);
        c.Color = Color.White;
        backend.Submit(list);
        var img = RL.LoadImageFromTexture(((RenderTexture2D)rt.Native!).Texture);
        try
        {
            var px = new byte[32 * 16 * 4];
            for (int y = 0; y < 16; y++)
                for (int x = 0; x < 32; x++)
                {
                    var p = RL.GetImageColor(img, x, y);
                    int i = (y * 32 + x) * 4;
                    (px[i], px[i + 1], px[i + 2], px[i + 3]) = (p.R, p.G, p.B, p.A);
                }
            return px;
        }
        finally { RL.UnloadImage(img); }
    }

    [Theory]
    // picture, window, kept size: only a picture at least 1.25 times the window both ways is brought down,
    // to the least size of its shape that covers the window
    [InlineData(1080, 1920, 540, 960, 540, 960)]
    [InlineData(1080, 1920, 1080, 1920, 1080, 1920)]
    [InlineData(1080, 1920, 900, 1600, 1080, 1920)]
    [InlineData(1080, 1920, 1280, 720, 1080, 1920)]
    [InlineData(1080, 1920, 400, 400, 400, 712)]
    [InlineData(760, 300, 540, 960, 760, 300)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    public void A_picture_much_larger_than_the_window_is_kept_at_the_window_size(int w, int h, int width, int height, int keptW, int keptH) =>
        Assert.Equal((keptW, keptH), ImagePrefetch.FitFor(w, h, width, height));
}
