namespace Beltworks.Engine;

/// <summary>
/// Templates and assets by resource path ("Prefabs/UI/flyGold", "Icon/bouns_01"). Templates are built
/// once, on first use, as dormant objects that only serve to be instantiated. A missing path logs a
/// warning and gives nothing. Packaged sprites and textures are found from the start (the sprite loader
/// is always among the loaders), before any scene or frame.
/// </summary>
public static class Resources
{
    sealed class ResourcesState
    {
        public readonly Dictionary<string, Func<GameObject>> templateBuilders = new();
        public readonly Dictionary<string, GameObject> templates = new();
        public readonly Dictionary<string, object> assets = new();
        public readonly List<Func<string, Type, object?>> loaders = new(builtIn);
    }

    static ResourcesState S => PerContext<ResourcesState>.Get();

    static Dictionary<string, Func<GameObject>> templateBuilders => S.templateBuilders;
    static Dictionary<string, GameObject> templates => S.templates;
    static Dictionary<string, object> assets => S.assets;
    static List<Func<string, Type, object?>> loaders => S.loaders;
    /// <summary>The loaders every run has (the packaged sprites), given by the parts of the engine that bring them when the engine loads.</summary>
    static readonly List<Func<string, Type, object?>> builtIn = new();

    /// <summary>Adds a loader that every context starts with and keeps through <see cref="Clear"/>; for the engine's own parts, at load.</summary>
    internal static void AddBuiltInLoader(Func<string, Type, object?> loader)
    {
        if (!builtIn.Contains(loader)) builtIn.Add(loader);
    }

    /// <summary>Registers a template built by <paramref name="build"/> on first use.</summary>
    public static void RegisterTemplate(string path, Func<GameObject> build)
    {
        templateBuilders[path] = build;
        if (templates.Remove(path, out var old)) old.DestroyNow();
    }

    /// <summary>Registers an existing object as the template of <paramref name="path"/>.</summary>
    public static void RegisterTemplate(string path, GameObject template) => templates[path] = template;

    public static bool HasTemplate(string path) => templates.ContainsKey(path) || templateBuilders.ContainsKey(path);

    /// <summary>The template of <paramref name="path"/>, or null (with a warning).</summary>
    public static GameObject? LoadTemplate(string path)
    {
        if (templates.TryGetValue(path, out var t) && !t.IsDestroyed) return t;
        if (!templateBuilders.TryGetValue(path, out var build))
        {
            Log.Warn($"missing template: {path}");
            return null;
        }
        using (TemplateScope())
        {
            try { t = build(); }
            catch (Exception e) { Log.Error($"template {path} failed to build: {e.Message}"); CodeFaults.Seen($"template {path}", e); return null; }
        }
        templates[path] = t;
        return t;
    }

    /// <summary>Objects created inside the scope are dormant templates (no lifecycle calls, not in any scene).</summary>
    public static IDisposable TemplateScope() => new Scope();

    sealed class Scope : IDisposable
    {
        bool done;
        public Scope() => World.templateDepth++;
        public void Dispose() { if (!done) { done = true; World.templateDepth--; } }
    }

    public static void Register<T>(string path, T asset) where T : class => assets[path] = asset;

    /// <summary>Adds a loader tried for paths nothing was registered under (for example sprites from packaged files).</summary>
    public static void AddLoader(Func<string, Type, object?> loader) { if (!loaders.Contains(loader)) loaders.Add(loader); }

    /// <summary>The asset of <paramref name="path"/>, or null (with a warning).</summary>
    public static T? Load<T>(string path) where T : class
    {
        var a = TryLoad<T>(path);
        if (a == null) Log.Warn($"missing resource: {path} ({typeof(T).Name})");
        return a;
    }

    /// <summary>As <see cref="Load{T}"/>, without the warning.</summary>
    public static T? TryLoad<T>(string path) where T : class
    {
        if (assets.TryGetValue(path, out var a)) return a as T;
        foreach (var l in loaders)
        {
            object? o;
            try { o = l(path, typeof(T)); }
            catch (Exception e) { Log.Error($"loading {path}: {e.Message}"); o = null; }
            if (o is T t) { assets[path] = t; return t; }
        }
        return null;
    }

    /// <summary>Every registered asset of type <typeparamref name="T"/> whose path lies under <paramref name="folder"/>.</summary>
    public static List<T> LoadAll<T>(string folder) where T : class
    {
        var prefix = folder.TrimEnd('/') + "/";
        var list = new List<T>();
        foreach (var (p, a) in assets)
            if (p.StartsWith(prefix, StringComparison.Ordinal) && a is T t) list.Add(t);
        if (list.Count == 0 && assets.TryGetValue(folder, out var group) && group is IEnumerable<T> items) list.AddRange(items);
        return list;
    }

    internal static void ResetTemplates()
    {
        foreach (var t in templates.Values) if (!t.IsDestroyed) t.DestroyNow();
        templates.Clear();
    }

    /// <summary>Forgets everything registered (tests).</summary>
    public static void Clear()
    {
        ResetTemplates();
        templateBuilders.Clear();
        assets.Clear();
        loaders.Clear();
        loaders.AddRange(builtIn);
    }
}
