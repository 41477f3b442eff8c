namespace Game.Core;

/// <summary>
/// One running bonus, kept in the save archive. The fields are written to the file in declaration
/// order; keep that order.
/// </summary>
public class EventBuffInfo
{
    public gameEventType type;
    /// <summary>Seconds left.</summary>
    public int times;
    /// <summary>Seconds the bonus had when it was created or last extended (for the countdown bar).</summary>
    public int totalTime;
    /// <summary>The bonus never runs out (the ads bonus).</summary>
    public bool isPermanent;
}
