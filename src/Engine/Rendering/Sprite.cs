using System.Numerics;

namespace Beltworks.Engine;

/// <summary>A rectangle in pixels (x right, y down from the top-left of the picture).</summary>
public struct RectI
{
    public float X, Y, Width, Height;
    public RectI(float x, float y, float w, float h) { X = x; Y = y; Width = w; Height = h; }
    public override readonly string ToString() => $"({X}, {Y}, {Width}, {Height})";
}

/// <summary>
/// A part of a texture drawn as a picture: its rectangle in pixels, its pivot (0..1, origin bottom left)
/// and how many pixels make one world unit. Border (left, bottom, right, top, pixels) is used by sliced images.
/// </summary>
public sealed class Sprite
{
    public string Name { get; set; }
    public Texture2D Texture { get; }
    public RectI Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public Vector4 Border { get; set; }

    public Sprite(Texture2D texture, RectI? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f, string? name = null)
    {
        Texture = texture;
        Rect = rect ?? new RectI(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
        Name = name ?? texture.Name;
    }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Texture coordinates (u0, v0, u1, v1), v down.</summary>
    public Vector4 Uv => new(Rect.X / Texture.Width, Rect.Y / Texture.Height,
                             (Rect.X + Rect.Width) / Texture.Width, (Rect.Y + Rect.Height) / Texture.Height);

    /// <summary>A sprite of the whole packaged PNG at <paramref name="assetRelativePath"/>, or null.</summary>
    public static Sprite? FromFile(string assetRelativePath, float pixelsPerUnit = 100f)
    {
        var t = Texture2D.Load(assetRelativePath);
        return t == null ? null : new Sprite(t, null, null, pixelsPerUnit);
    }

    public override string ToString() => $"Sprite({Name})";
}

/// <summary>
/// Resolves sprite resource paths onto packaged files under assets/sprites/:
/// the first path segment names a folder through <see cref="FolderNames"/> ("Icon/buff1" →
/// sprites/icons/buff1.png), else the path is tried as it is and in lower case
/// ("items/emoji5_1" → sprites/items/emoji5_1.png); failing that, a picture of the same file name
/// anywhere under sprites/ is taken ("Icon/emoji5_1" → sprites/items/emoji5_1.png).
/// </summary>
public static class SpriteLoader
{
    /// <summary>Resource folder → folder under assets/sprites.</summary>
    public static readonly Dictionary<string, string> FolderNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Icon"] = "icons",
        ["Icons"] = "icons",
        ["Item"] = "items",
        ["Items"] = "items",
        ["emoji"] = "items",
    };

    static Dictionary<string, string>? byFileName;
    static string? indexedFolder;
    static readonly object indexGate = new();

    /// <summary>Adds the loader to <see cref="Resources"/> (once: adding it again changes nothing).</summary>
    public static void Install() => Resources.AddLoader(Load);

    /// <summary>The packaged sprites are found from the start: the loader is among the built-in ones.</summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void InstallAtLoad() => Resources.AddBuiltInLoader(Load);

    static object? Load(string path, Type type)
    {
        if (type != typeof(Sprite) && type != typeof(Texture2D) && type != typeof(object)) return null;
        var file = Resolve(path);
        if (file == null) return null;
        var tex = Texture2D.Load(file);
        if (tex == null) return null;
        if (type == typeof(Texture2D)) return tex;
        return new Sprite(tex, name: path[(path.LastIndexOf('/') + 1)..]);
    }

    /// <summary>The asset-relative file of a sprite resource path, or null.</summary>
    public static string? Resolve(string path)
    {
        var root = Path.Combine(AppPaths.AssetsFolder, "sprites");
        if (!Directory.Exists(root)) return null;
        int slash = path.IndexOf('/');
        var candidates = new List<string>(3);
        if (slash > 0 && FolderNames.TryGetValue(path[..slash], out var folder))
            candidates.Add(folder + path[slash..]);
        candidates.Add(path);
        candidates.Add(path.ToLowerInvariant());
        foreach (var c in candidates)
        {
            var rel = "sprites/" + c + ".png";
            if (File.Exists(Path.Combine(AppPaths.AssetsFolder, rel))) return rel;
        }
        // one index per process, of the last assets folder asked for; worlds in other threads may ask too
        lock (indexGate)
        {
            if (byFileName == null || indexedFolder != root)
            {
                byFileName = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                indexedFolder = root;
                foreach (var f in Directory.EnumerateFiles(root, "*.png", SearchOption.AllDirectories))
                    byFileName.TryAdd(Path.GetFileNameWithoutExtension(f), "sprites/" + Path.GetRelativePath(root, f).Replace('\\', '/'));
            }
            return byFileName.TryGetValue(path[(path.LastIndexOf('/') + 1)..], out var found) ? found : null;
        }
    }
}
