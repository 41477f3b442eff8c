using System.Collections.Concurrent;
using RL = Raylib_cs.Raylib;

namespace Beltworks.Engine.Raylib;

/// <summary>
/// Reads and decodes packaged pictures on a worker thread before they are first drawn (decoding needs no
/// window), so that the upload on first use only hands the pixels to the GPU. Used for the first screen's
/// pictures while the window opens. A picture asked for while still decoding is waited for, never read twice.
/// </summary>
internal sealed class ImagePrefetch : IDisposable
{
    readonly ConcurrentDictionary<string, Lazy<Raylib_cs.Image>> images = new(StringComparer.Ordinal);

    /// <summary>Starts decoding the files on a worker, in the order given.</summary>
    public void Start(IEnumerable<string> files)
    {
        var list = new List<Lazy<Raylib_cs.Image>>();
        foreach (var file in files)
        {
            var lazy = new Lazy<Raylib_cs.Image>(() => Decode(file), LazyThreadSafetyMode.ExecutionAndPublication);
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
    static Raylib_cs.Image Decode(string file)
    {
        var image = RL.LoadImage(file);
        if (RL.IsImageValid(image) && image.Format == Raylib_cs.PixelFormat.UncompressedR8G8B8)
            RL.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        return image;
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
