using System.Buffers.Binary;

namespace Beltworks.Engine;

public enum TextureWrapMode { Clamp, Repeat }
public enum FilterMode { Point, Bilinear }

/// <summary>
/// A picture: a packaged PNG (its size read from the file header, so no GPU is needed to know it) or
/// pixels made at run time. The drawing backend uploads it on first use.
/// </summary>
public sealed class Texture2D
{
    // by full path, for the whole process: a file's pixels are the same in every world (used under its lock)
    static readonly Dictionary<string, Texture2D?> cache = new(StringComparer.Ordinal);

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Full path of the PNG file, or null for pixels made at run time.</summary>
    public string? FilePath { get; }
    /// <summary>RGBA bytes, row 0 at the top, for textures made at run time.</summary>
    public byte[]? Pixels { get; private set; }
    /// <summary>Bumped by <see cref="SetPixels"/> so the backend uploads again.</summary>
    public int PixelVersion { get; private set; }
    TextureWrapMode wrap;
    public TextureWrapMode WrapMode { get => wrap; set { if (wrap != value) { wrap = value; SettingsVersion++; } } }
    FilterMode filter = FilterMode.Bilinear;
    public FilterMode FilterMode { get => filter; set { if (filter != value) { filter = value; SettingsVersion++; } } }
    internal int SettingsVersion;

    /// <summary>Backend data (the uploaded texture) and the backend that made it.</summary>
    internal object? Native;
    internal object? NativeOwner;
    internal int NativeVersion = -1, NativeSettings = -1;

    Texture2D(string name, int width, int height, string? path, byte[]? pixels)
    {
        Name = name; Width = width; Height = height; FilePath = path; Pixels = pixels;
    }

    /// <summary>A texture of <paramref name="width"/> × <paramref name="height"/> RGBA pixels (row 0 at the top).</summary>
    public static Texture2D FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (rgba.Length < width * height * 4) throw new ArgumentException("too few pixel bytes", nameof(rgba));
        return new Texture2D(name, width, height, null, rgba);
    }

    /// <summary>A one-colour texture.</summary>
    public static Texture2D Solid(string name, int width, int height, Color color)
    {
        var px = new byte[width * height * 4];
        var (r, g, b, a) = color.ToBytes();
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return FromPixels(name, width, height, px);
    }

    /// <summary>Replaces the pixels of a texture made at run time.</summary>
    public void SetPixels(byte[] rgba)
    {
        if (FilePath != null) throw new InvalidOperationException("a packaged texture cannot be rewritten");
        if (rgba.Length < Width * Height * 4) throw new ArgumentException("too few pixel bytes", nameof(rgba));
        Pixels = rgba;
        PixelVersion++;
    }

    /// <summary>
    /// The packaged PNG at <paramref name="assetRelativePath"/> under the assets folder ("sprites/icons/coin.png"),
    /// cached; null (with a warning) when the file is missing or not a PNG.
    /// </summary>
    public static Texture2D? Load(string assetRelativePath)
    {
        // Keyed by the full path: a file missing from one assets folder is not taken as missing from another.
        var full = Path.Combine(AppPaths.AssetsFolder, assetRelativePath);
        lock (cache)
        {
            if (cache.TryGetValue(full, out var t)) return t;
            t = null;
            if (!File.Exists(full)) Log.Warn($"missing texture: {assetRelativePath}");
            else if (!TryReadPngSize(full, out int w, out int h)) Log.Warn($"not a PNG picture: {assetRelativePath}");
            else t = new Texture2D(Path.GetFileNameWithoutExtension(full), w, h, full, null);
            cache[full] = t;
            return t;
        }
    }

    /// <summary>
    /// Reads the sizes of every PNG under <paramref name="assetFolder"/> (asset-relative) into the cache,
    /// so later loads are lookups; safe on a worker thread. Returns how many pictures were read.
    /// </summary>
    public static int Preload(string assetFolder)
    {
        var dir = Path.Combine(AppPaths.AssetsFolder, assetFolder);
        if (!Directory.Exists(dir)) return 0;
        int n = 0;
        foreach (var file in Directory.EnumerateFiles(dir, "*.png", SearchOption.AllDirectories))
            if (Load(Path.GetRelativePath(AppPaths.AssetsFolder, file)) != null) n++;
        return n;
    }

    /// <summary>Forgets the cache (tests that switch the assets folder).</summary>
    public static void ClearCache() { lock (cache) cache.Clear(); }

    /// <summary>Reads width and height from the IHDR chunk of a PNG file.</summary>
    public static bool TryReadPngSize(string path, out int width, out int height)
    {
        width = height = 0;
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var f = File.OpenRead(path);
            if (f.ReadAtLeast(head, 24, throwOnEndOfStream: false) < 24) return false;
            ReadOnlySpan<byte> sig = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
            if (!head[..8].SequenceEqual(sig) || head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R') return false;
            width = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
            height = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
            return width > 0 && height > 0;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    public override string ToString() => $"Texture2D({Name} {Width}x{Height})";
}
