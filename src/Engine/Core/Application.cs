namespace Beltworks.Engine;

/// <summary>Application-level events the host raises, delivered to every live component.</summary>
public static class Application
{
    public static bool IsPaused { get; private set; }
    public static bool IsFocused { get; private set; } = true;
    public static bool QuitRequested { get; private set; }
    public static bool HasQuit { get; private set; }
    /// <summary>The quit callbacks ran to their end (the game's last save is done).</summary>
    public static bool QuitDelivered { get; private set; }

    /// <summary>
    /// Something escaped the frame loop or a thread (the exception, and where: "the main thread" or the thread's
    /// name). Raised on the failing thread before the run ends; the crash report listens.
    /// </summary>
    public static event Action<Exception, string>? Crashed;

    /// <summary>Tells the <see cref="Crashed"/> listeners; a listener that fails is logged and the others still hear it.</summary>
    public static void RaiseCrash(Exception e, string where)
    {
        foreach (var listener in Crashed?.GetInvocationList() ?? [])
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

    internal static void Reset() { IsPaused = false; IsFocused = true; QuitRequested = false; HasQuit = false; QuitDelivered = false; }
}
