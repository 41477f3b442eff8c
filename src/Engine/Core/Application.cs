namespace Beltworks.Engine;

/// <summary>Application-level events the host raises, delivered to every live component.</summary>
public static class Application
{
    sealed class ApplicationState
    {
        public bool _isPaused;
        public bool _isFocused = true;
        public bool _quitRequested;
        public bool _hasQuit;
        public bool _quitDelivered;
        public Action<Exception, string>? _crashed;
    }

    static ApplicationState S => PerContext<ApplicationState>.Get();

    public static bool IsPaused { get => S._isPaused; private set => S._isPaused = value; }
    public static bool IsFocused { get => S._isFocused; private set => S._isFocused = value; }
    public static bool QuitRequested { get => S._quitRequested; private set => S._quitRequested = value; }
    public static bool HasQuit { get => S._hasQuit; private set => S._hasQuit = value; }
    /// <summary>The quit callbacks ran to their end (the game's last save is done).</summary>
    public static bool QuitDelivered { get => S._quitDelivered; private set => S._quitDelivered = value; }

    /// <summary>
    /// Something escaped the frame loop or a thread (the exception, and where: "the main thread" or the thread's
    /// name). Raised on the failing thread before the run ends; the crash report listens.
    /// </summary>
    public static event Action<Exception, string>? Crashed { add => S._crashed += value; remove => S._crashed -= value; }

    /// <summary>Tells the <see cref="Crashed"/> listeners; a listener that fails is logged and the others still hear it.</summary>
    public static void RaiseCrash(Exception e, string where)
    {
        foreach (var listener in S._crashed?.GetInvocationList() ?? [])
        {
            try { ((Action<Exception, string>)listener)(e, where); }
            catch (Exception failed) { Log.Error($"crash listener failed: {failed.Message}"); }
        }
    }

    public static void RaisePause(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        World.Broadcast(AppEvent.Pause, paused);
    }

    public static void RaiseFocus(bool focused)
    {
        if (focused == IsFocused) return;
        IsFocused = focused;
        World.Broadcast(AppEvent.Focus, focused);
    }

    /// <summary>Delivers the quit callbacks once.</summary>
    public static void RaiseQuit()
    {
        if (HasQuit) return;
        HasQuit = true;
        World.Broadcast(AppEvent.Quit, false);
        QuitDelivered = true;
    }

    /// <summary>Asks the host to end the run after this frame (the quit callbacks still run).</summary>
    public static void Quit() => QuitRequested = true;

}
