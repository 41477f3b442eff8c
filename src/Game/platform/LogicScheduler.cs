using System.Collections.Generic;
using Beltworks.Engine;
using Game.Core;

namespace Game.Platform;

/// <summary>
/// Runs callbacks after a delay counted in logic frames (60 per second of delay), not in wall time:
/// at a lower real frame rate a delay simply takes longer. Ticked once per frame by the game controller.
/// </summary>
/// <remarks>
/// An entry with a key exists at most once: scheduling a key that is pending moves that entry to the
/// end with its new due frame and callback, whether this happens from inside its own callback (the way a
/// repeating task is written) or from outside. Each entry runs at most once per tick, so an entry that
/// reschedules itself with delay 0 runs again on the next tick instead of spinning inside this one.
/// </remarks>
public sealed class LogicScheduler
{
    public sealed class ScheduleUnit
    {
        /// <summary>The logic frame at which the entry falls due.</summary>
        public int endFrameIndex;
        public Action? callback;
        /// <summary>Name of the entry; empty for an anonymous one.</summary>
        public string key = "";

        internal int version;
        internal int ranInTick = -1;
    }

    /// <summary>Pending entries in insertion order.</summary>
    public readonly List<ScheduleUnit> mScheduleList = new();

    readonly Func<int> frameIndex;
    int localFrame;
    int tickNumber;

    /// <param name="frameIndex">Where "now" is read, in logic frames; without it, the index of the last tick.</param>
    public LogicScheduler(Func<int>? frameIndex = null)
    {
        this.frameIndex = frameIndex ?? (() => localFrame);
    }

    public int Count => mScheduleList.Count;

    /// <summary>Runs <paramref name="callback"/> once the logic frame index reaches now + ceil(60 × delay).</summary>
    public void Schedule(Action? callback, float delay, string? key = "")
    {
        if (callback == null) return;
        key ??= "";
        int due = frameIndex() + TimeHelper.TotalCaculateLogicFrameCount(delay);
        ScheduleUnit? unit = null;
        if (key.Length > 0)
        {
            int at = mScheduleList.FindIndex(u => u.key == key);
            if (at >= 0)
            {
                unit = mScheduleList[at];
                mScheduleList.RemoveAt(at);
            }
        }
        unit ??= new ScheduleUnit();
        unit.endFrameIndex = due;
        unit.callback = callback;
        unit.key = key;
        unit.version++;
        mScheduleList.Add(unit);
    }

    /// <summary>Removes the first pending entry called <paramref name="key"/>; an empty or unknown key changes nothing.</summary>
    public void UnSchedule(string? key)
    {
        if (string.IsNullOrEmpty(key)) return;
        int at = mScheduleList.FindIndex(u => u.key == key);
        if (at >= 0) mScheduleList.RemoveAt(at);
    }

    /// <summary>
    /// The per-frame tick: runs, front to back, every entry whose due frame is not above
    /// <paramref name="frameIndex"/>, and removes it unless its callback scheduled it again.
    /// Entries added during the tick are reached in the same walk when already due.
    /// </summary>
    public void OnLoginLoop(int frameIndex)
    {
        localFrame = frameIndex;
        int tick = ++tickNumber;
        int i = 0;
        while (i < mScheduleList.Count)
        {
            var unit = mScheduleList[i];
            if (unit.endFrameIndex > frameIndex || unit.ranInTick == tick) { i++; continue; }

            unit.ranInTick = tick;
            int version = unit.version;
            try { unit.callback?.Invoke(); }
            catch (Exception e) { Log.Error($"logic scheduler: entry \"{unit.key}\" failed: {e}"); CodeFaults.Seen($"logic scheduler entry \"{unit.key}\"", e); }

            // Rescheduled from inside its callback: it already sits at the end, due again later.
            if (unit.version == version) mScheduleList.Remove(unit);
            // The callback may have added or removed entries anywhere; walk again from the front
            // (entries that ran in this tick are skipped, entries not yet due are cheap to pass).
            i = 0;
        }
    }
}
