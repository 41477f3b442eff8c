using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Bench;

/// <summary>
/// A stopwatch of the calling thread's processor time (on Linux; elsewhere the wall clock): on a shared
/// machine the wall clock also counts the time the thread waited for a core, which came and went from one
/// round to the next and made a ratio of two short calls swing (1.05x to 1.7x for the same code).
/// </summary>
sealed class ThreadCpuClock
{
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    const int ThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID

    static readonly bool Available = OperatingSystem.IsLinux() && Probe();

    static bool Probe()
    {
        try { return ClockGetTime(ThreadCpuTime, out _) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    static long NowTicks()
    {
        if (!Available) return Stopwatch.GetTimestamp() * TimeSpan.TicksPerSecond / Stopwatch.Frequency;
        ClockGetTime(ThreadCpuTime, out var t);
        return t.Seconds * TimeSpan.TicksPerSecond + t.Nanoseconds / 100;
    }

    long total, started = -1;

    /// <summary>"processor time" or "wall time": what this clock counts here.</summary>
    public static string Kind => Available ? "processor time" : "wall time";

    public void Start() { if (started < 0) started = NowTicks(); }
    public void Stop() { if (started >= 0) { total += NowTicks() - started; started = -1; } }
    public void Reset() { total = 0; started = -1; }
    public TimeSpan Elapsed => TimeSpan.FromTicks(total + (started >= 0 ? NowTicks() - started : 0));
}
