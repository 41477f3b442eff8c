namespace Beltworks.Engine;

/// <summary>Application-level events the host raises, delivered to every live component.</summary>
public static class Application
{
    public static bool IsPaused { get; private set; }
    public static bool IsFocused { get; private set; } = true;
    public static bool QuitRequested { get; private set; }
    public static bool HasQuit { get; private set; }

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
    }

    /// <summary>Asks the host to end the run after this frame (the quit callbacks still run).</summary>
    public static void Quit() => QuitRequested = true;

    internal static void Reset() { IsPaused = false; IsFocused = true; QuitRequested = false; HasQuit = false; }
}
