namespace Beltworks.Engine;

/// <summary>A background scene load: progress rises to 0.9 and holds there until activation is allowed.</summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(string name, int frames) { SceneName = name; framesNeeded = Math.Max(1, frames); }
    internal readonly int framesNeeded;
    internal int framesDone;

    public string SceneName { get; }
    /// <summary>0 … 0.9 while loading, 1 once the scene is active.</summary>
    public float Progress { get; internal set; }
    /// <summary>While false the loaded scene waits at 0.9 and does not open.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    /// <summary>Raised once, right after the scene opened.</summary>
    public event Action<SceneLoadOperation>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>
/// Scenes are builders registered by name. Opening a scene destroys every root object not kept across
/// scenes, then runs the builder. A load asked for during a frame takes effect at the end of that frame.
/// </summary>
public static class SceneManager
{
    sealed class SceneManagerState
    {
        public readonly Dictionary<string, Action> builders = new();
        public string? pending;
        public SceneLoadOperation? background;
        public int _backgroundLoadFrames = 10;
        public string _activeSceneName = "";
        public Action<string>? _sceneLoaded;
    }

    static SceneManagerState S => PerContext<SceneManagerState>.Get();

    static Dictionary<string, Action> builders => S.builders;
    static string? pending { get => S.pending; set => S.pending = value; }
    static SceneLoadOperation? background { get => S.background; set => S.background = value; }

    /// <summary>Frames a background load takes before it is ready (the builders themselves run on activation).</summary>
    public static int BackgroundLoadFrames { get => S._backgroundLoadFrames; set => S._backgroundLoadFrames = value; }

    public static string ActiveSceneName { get => S._activeSceneName; private set => S._activeSceneName = value; }
    /// <summary>Raised after a scene opened, with its name.</summary>
    public static event Action<string>? SceneLoaded { add => S._sceneLoaded += value; remove => S._sceneLoaded -= value; }

    public static void Register(string name, Action builder) => builders[name] = builder;
    public static bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Opens a scene: at once outside a frame, else at the end of the current frame.</summary>
    public static void LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"scene not registered: {name}");
            return;
        }
        if (EngineLoop.InFrame) pending = name;
        else Open(name);
    }

    public static SceneLoadOperation? LoadSceneAsync(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"scene not registered: {name}");
            return null;
        }
        background = new SceneLoadOperation(name, BackgroundLoadFrames);
        return background;
    }

    internal static void EndOfFrame()
    {
        var bg = background;
        if (bg != null && !bg.IsDone)
        {
            if (bg.framesDone < bg.framesNeeded)
            {
                bg.framesDone++;
                bg.Progress = 0.9f * bg.framesDone / bg.framesNeeded;
            }
            else if (bg.AllowSceneActivation)
            {
                background = null;
                Open(bg.SceneName);
                bg.Progress = 1f;
                bg.IsDone = true;
                bg.RaiseCompleted();
            }
        }
        if (pending != null)
        {
            var name = pending;
            pending = null;
            Open(name);
        }
    }

    static void Open(string name)
    {
        foreach (var root in World.roots.ToArray())
            if (!root.KeepAcrossScenes) root.DestroyNow();
        ActiveSceneName = name;
        try { builders[name](); }
        catch (Exception e) { Log.Error($"scene {name} failed to build: {e}"); CodeFaults.Seen($"scene {name}", e); }
        S._sceneLoaded?.Invoke(name);
    }


    /// <summary>Forgets every registered scene (tests that register their own).</summary>
    public static void ClearRegistrations() => builders.Clear();
}
