namespace Beltworks.Engine;

/// <summary>
/// The wall clock the game reads for calendar days, offline time and timestamps.
/// Real time by default; a host or a test can pin it and move it by hand.
/// </summary>
public static class Clock
{
    sealed class ClockState { public DateTime? fixedLocal; }

    static ClockState S => PerContext<ClockState>.Get();

    static DateTime? fixedLocal { get => S.fixedLocal; set => S.fixedLocal = value; }

    /// <summary>Local date and time.</summary>
    public static DateTime Now => fixedLocal ?? DateTime.Now;

    /// <summary>Coordinated universal time.</summary>
    public static DateTime UtcNow => fixedLocal?.ToUniversalTime() ?? DateTime.UtcNow;

    /// <summary>Pins the clock at a local time (Kind Local or Unspecified).</summary>
    public static void Set(DateTime local) => fixedLocal = DateTime.SpecifyKind(local, DateTimeKind.Local);

    /// <summary>Moves a pinned clock forward (pins it at the real time first if needed).</summary>
    public static void Advance(TimeSpan span) => fixedLocal = Now + span;

    /// <summary>Returns to the real clock.</summary>
    public static void UseRealTime() => fixedLocal = null;

    public static bool IsPinned => fixedLocal.HasValue;
}
