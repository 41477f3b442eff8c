namespace Beltworks.Engine;

/// <summary>
/// The wall clock the game reads for calendar days, offline time and timestamps.
/// Real time by default; a host or a test can pin it and move it by hand.
/// </summary>
public static class Clock
{
    sealed class ClockState { public DateTime? fixedLocal, frameLocal; }

    static ClockState S => PerContext<ClockState>.Get();

    static DateTime? fixedLocal { get => S.fixedLocal; set => S.fixedLocal = value; }

    /// <summary>Local date and time.</summary>
    public static DateTime Now => fixedLocal ?? S.frameLocal ?? DateTime.Now;

    /// <summary>Coordinated universal time.</summary>
    public static DateTime UtcNow => (fixedLocal ?? S.frameLocal)?.ToUniversalTime() ?? DateTime.UtcNow;

    /// <summary>The time without a frame's pin: the time a test pinned, else the real time.</summary>
    internal static DateTime Unframed => fixedLocal ?? DateTime.Now;

    /// <summary>
    /// The recorder's pin: every read in a frame sees the time the recording holds for it (null lets go).
    /// A pin of <see cref="Set"/> still comes first.
    /// </summary>
    internal static void PinFrame(DateTime? local) =>
        S.frameLocal = local is DateTime t ? DateTime.SpecifyKind(t, DateTimeKind.Local) : null;

    /// <summary>Pins the clock at a local time (Kind Local or Unspecified).</summary>
    public static void Set(DateTime local) => fixedLocal = DateTime.SpecifyKind(local, DateTimeKind.Local);

    /// <summary>Moves a pinned clock forward (pins it at the real time first if needed).</summary>
    public static void Advance(TimeSpan span) => fixedLocal = Now + span;

    /// <summary>Returns to the real clock.</summary>
    public static void UseRealTime() => fixedLocal = null;

    public static bool IsPinned => fixedLocal.HasValue;
}
