using Beltworks.Engine;

/// <summary>
/// Where the line column calls out to the main screen's parts that are wired in later (bonus events,
/// the line-opening celebration, the tutorial and analytics). Each is optional: unset, nothing happens.
/// </summary>
public static class FactoryHooks
{
    /// <summary>An event item was sold: offer its event (the bonus events' showEventBar).</summary>
    public static Action<gameEventType>? showEventBar;
    /// <summary>A line has just been unlocked: the new-line celebration for its id.</summary>
    public static Action<int>? newEngineCelebration;
    /// <summary>The tutorial has not started: show its first step on this line.</summary>
    public static Action<Engine>? startGuide;
    /// <summary>Whether the tutorial pointer shows now.</summary>
    public static Func<bool>? guideShowing;
    /// <summary>Removes the tutorial pointer (the player did what it asked).</summary>
    public static Action? removeGuide;
    /// <summary>Sends an analytics design event.</summary>
    public static Action<string>? designEvent;

    internal static void Reset()
    {
        showEventBar = null;
        newEngineCelebration = null;
        startGuide = null;
        guideShowing = null;
        removeGuide = null;
        designEvent = null;
    }
}
