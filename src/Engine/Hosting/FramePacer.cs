using System.Diagnostics;

namespace Beltworks.Engine;

/// <summary>
/// Keeps frames to a rate by sleeping until the next one is due, for a host whose output does not wait by
/// itself (no window, or a window that is not drawn). A run that falls far behind starts a new schedule
/// instead of racing to catch up.
/// </summary>
public sealed class FramePacer
{
    readonly Func<TimeSpan> now;
    readonly Action<TimeSpan> sleep;
    TimeSpan due;
    int rate;

    /// <param name="now">The time to pace by; null reads a stopwatch started here.</param>
    /// <param name="sleep">How to wait; null sleeps the thread.</param>
    public FramePacer(Func<TimeSpan>? now = null, Action<TimeSpan>? sleep = null)
    {
        if (now == null)
        {
            var clock = Stopwatch.StartNew();
            now = () => clock.Elapsed;
        }
        this.now = now;
        this.sleep = sleep ?? Thread.Sleep;
    }

    /// <summary>
    /// Waits until the next frame at <paramref name="framesPerSecond"/> is due. The first call (and the first
    /// after <see cref="Restart"/>, a change of rate or a fall behind) starts the schedule and returns at once.
    /// </summary>
    public void Wait(int framesPerSecond)
    {
        if (framesPerSecond <= 0) framesPerSecond = 60;
        var period = TimeSpan.FromSeconds(1.0 / framesPerSecond);
        var at = now();
        if (framesPerSecond != rate || due + period * 2 < at) { rate = framesPerSecond; due = at; return; }
        due += period;
        var wait = due - at;
        if (wait > TimeSpan.Zero) sleep(wait);
    }

    /// <summary>Forgets the schedule: the next <see cref="Wait"/> returns at once and counts from then.</summary>
    public void Restart() => rate = 0;
}
