using System.Collections.Concurrent;
using RL = Raylib_cs.Raylib;

namespace Beltworks.Engine.Raylib;

/// <summary>
/// Reads and decodes packaged pictures on a worker thread before they are first drawn (decoding needs no
/// window), so that the upload on first use only hands the pixels to the GPU. Used for the first screen's
/// pictures while the window opens. A picture asked for while still decoding is waited for, never read twice.
/// A picture much larger than the window it is for is brought down to the window's size there as well
/// (a filtered reduction, which also draws cleaner than the GPU's minification without mipmaps), so the
/// first frame uploads and draws a quarter of the pixels in a half-size window.
/// </summary>
internal sealed class ImagePrefetch : IDisposable
{
    readonly ConcurrentDictionary<string, Lazy<Raylib_cs.Image>> images = new(StringComparer.Ordinal);

    /// <summary>Starts decoding the files on a worker, in the order given, for a window of <paramref name="width"/> × <paramref name="height"/> (0: any).</summary>
    public void Start(IEnumerable<string> files, int width = 0, int height = 0)
    {
        var list = new List<Lazy<Raylib_cs.Image>>();
        foreach (var file in files)
        {
            var lazy = new Lazy<Raylib_cs.Image>(() => Decode(file, width, height), LazyThreadSafetyMode.ExecutionAndPublication);
            if (images.TryAdd(file, lazy)) list.Add(lazy);
        }
        if (list.Count == 0) return;
        var worker = new Thread(() => { foreach (var l in list) _ = l.Value; }) { IsBackground = true, Name = "picture prefetch" };
        worker.Start();
    }

    /// <summary>
    /// The file's pixels as 8-bit RGBA: a picture without alpha is widened here, on the worker, because
    /// the driver would otherwise convert it at upload on the drawing thread.
    /// </summary>
    static Raylib_cs.Image Decode(string file, int width, int height)
    {
        var image = RL.LoadImage(file);
        if (!RL.IsImageValid(image)) return image;
        if (image.Format == Raylib_cs.PixelFormat.UncompressedR8G8B8)
            RL.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        if (FitFor(image.Width, image.Height, width, height) is var (w, h) && (w, h) != (image.Width, image.Height))
            RL.ImageResize(ref image, w, h);
        return image;
    }

    /// <summary>
    /// The size to keep a <paramref name="w"/> × <paramref name="h"/> picture at for a window of
    /// <paramref name="width"/> × <paramref name="height"/>: its own, unless it is at least 1.25 times the
    /// window both ways; then the least size of its shape that still covers the window.
    /// </summary>
    public static (int w, int h) FitFor(int w, int h, int width, int height)
    {
        if (width <= 0 || height <= 0 || w < width * 1.25f || h < height * 1.25f) return (w, h);
        float s = MathF.Max(width / (float)w, height / (float)h);
        return (Math.Max(width, (int)MathF.Ceiling(w * s)), Math.Max(height, (int)MathF.Ceiling(h * s)));
    }

    /// <summary>The decoded picture of <paramref name="file"/>, taken out (the caller unloads it); false when it was not prefetched or could not be read.</summary>
    public bool TryTake(string file, out Raylib_cs.Image image)
    {
        image = default;
        if (images.IsEmpty || !images.TryRemove(file, out var lazy)) return false;
        image = lazy.Value;
        if (RL.IsImageValid(image)) return true;
        RL.UnloadImage(image);
        return false;
    }

    /// <summary>Frees the pictures never drawn (waits for one still decoding).</summary>
    public void Dispose()
    {
        foreach (var file in images.Keys.ToList())
            if (images.TryRemove(file, out var lazy)) RL.UnloadImage(lazy.Value);
    }
}
