using Beltworks.Engine;

namespace Game.Core;

/// <summary>
/// Keeps, per resource path, every sprite loaded from that path, so a group is loaded once and its
/// sprites are then found by name.
/// </summary>
public class PPTextureManage
{
    static PPTextureManage? instance { get => Single<PPTextureManage>.Value; set => Single<PPTextureManage>.Value = value; }

    public static PPTextureManage getInstance() => instance ??= new PPTextureManage();

    readonly Dictionary<string, Dictionary<string, object>> groups = new();

    /// <summary>
    /// Loads the sprites of a group as (name, sprite) pairs. By default a group is an asset registered
    /// under its path as a list of named sprites; the renderer may set another loader.
    /// </summary>
    public Func<string, IEnumerable<KeyValuePair<string, object>>> groupLoader = DefaultGroupLoader;

    /// <summary>How many groups were loaded (not found in the cache).</summary>
    public int loadCount { get; private set; }

    /// <summary>Loads the sprites under <paramref name="path"/> unless they are cached.</summary>
    public void LoadAtlasSprite(string path)
    {
        if (groups.ContainsKey(path)) return;
        var group = new Dictionary<string, object>();
        foreach (var (name, sprite) in groupLoader(path))
            group.TryAdd(name, sprite);
        loadCount++;
        if (group.Count == 0)
        {
            // not kept: the group may be registered later, and an empty entry would hide it for good
            Log.Warn($">>>>>>>>>>>>>>>no sprites under {path}");
            return;
        }
        groups[path] = group;
    }

    /// <summary>The sprite <paramref name="spriteName"/> of the group at <paramref name="path"/>, loading the group first; null when absent.</summary>
    public object? LoadAtlasSprite(string path, string spriteName)
    {
        LoadAtlasSprite(path);
        return groups.TryGetValue(path, out var group) && group.TryGetValue(spriteName, out var sprite) ? sprite : null;
    }

    /// <summary>The sprite of the group cast to the renderer's sprite type.</summary>
    public T? LoadAtlasSprite<T>(string path, string spriteName) where T : class => LoadAtlasSprite(path, spriteName) as T;

    public static IEnumerable<KeyValuePair<string, object>> DefaultGroupLoader(string path) =>
        Resources.TryLoad<IEnumerable<KeyValuePair<string, object>>>(path) ?? Array.Empty<KeyValuePair<string, object>>();
}
