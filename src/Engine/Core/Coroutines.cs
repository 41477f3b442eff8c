/*
 * Runs iterator routines and delayed calls for components. Start steps a new routine at once up to
 * its first wait; after that EngineLoop calls RunFixed, RunFrame and RunEndOfFrame, which hand a
 * routine whose wait is over to Advance. Advance records the next wait in the Coroutine itself,
 * where the later passes read it. Stopping only marks an entry as done and Compact takes it off
 * the list later, so routines may stop or start one another in the middle of a pass.
 */
using System.Collections;

namespace Beltworks.Engine;

/// <summary>Resume after this many seconds of game time (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    public readonly float Seconds;
    public WaitForSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Resume after this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float Seconds;
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
}

/// <summary>Resume at the end of this frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resume at the next fixed physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Keeps a routine waiting while <see cref="KeepWaiting"/> is true; checked once per frame.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

public sealed class WaitUntil : CustomYieldInstruction
{
    readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
    public override bool KeepWaiting => !condition();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) => this.condition = condition;
    public override bool KeepWaiting => condition();
}

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine
{
    internal Component owner = null!;
    /// <summary>
    /// Nested enumerators, the innermost at depth - 1; only that one is stepped, and its parent
    /// resumes when it ends.
    /// </summary>
    internal IEnumerator[] stack = new IEnumerator[4];
    internal int depth;
    internal IEnumerator root = null!;
    internal WaitKind wait;
    /// <summary>
    /// End of the wait, on the game clock for GameTime and on the unscaled clock for Realtime.
    /// </summary>
    internal float until;
    internal int frame;
    /// <summary>
    /// What Routine, Custom and Operation wait for. Ready casts it according to wait, so the two
    /// must be set together.
    /// </summary>
    internal object? waitOn;
    public bool IsDone { get; internal set; }
}

internal enum WaitKind : byte { NextFrame, GameTime, Realtime, EndOfFrame, Fixed, Routine, Custom, Operation }

/// <summary>Something a routine can wait for that finishes by itself (a background scene load).</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}

/// <summary>The scheduler of routines and delayed calls; everything runs on the main thread between frames.</summary>
internal static class Coroutines
{
    sealed class CoroutinesState
    {
        public readonly List<Coroutine> running = new();
        public readonly List<Coroutine> endOfFrame = new();
        public readonly List<Invocation> invocations = new();
        public readonly Stack<Invocation> spareInvocations = new();
        /// <summary>
        /// True while RunFrame walks the list by index; Compact then does nothing, since removing
        /// entries would shift those still to be visited.
        /// </summary>
        public bool walking;
    }

    static CoroutinesState S => PerContext<CoroutinesState>.Get();

    static List<Coroutine> running => S.running;
    static List<Coroutine> endOfFrame => S.endOfFrame;
    static List<Invocation> invocations => S.invocations;
    // finished delayed calls, kept for the next Invoke: no caller ever holds one
    static Stack<Invocation> spareInvocations => S.spareInvocations;
    static bool walking { get => S.walking; set => S.walking = value; }

    sealed class Invocation
    {
        public Component owner = null!;
        public Action action = null!;
        /// <summary>
        /// at is the game time when the call is due; a rate of 0 or less means it runs once.
        /// </summary>
        public float at, rate;
        public bool cancelled;
    }


    /// <summary>
    /// Includes routines that are done but not yet removed by Compact.
    /// </summary>
    public static int RunningCount => running.Count;

    public static Coroutine? Start(Component owner, IEnumerator routine)
    {
        if (routine == null) return null;
        if (!owner.GameObject.ActiveInHierarchy || owner.destroyed)
        {
            Log.Warn($"coroutine not started: '{owner.GameObject.Name}' is inactive");
            return null;
        }
        var co = new Coroutine { owner = owner, root = routine };
        co.stack[0] = routine;
        co.depth = 1;
        // Listed before its first step, so that a StopAll made inside that step finds it. The
        // returned routine may already be done.
        running.Add(co);
        Advance(co);
        return co;
    }

    public static void Stop(Coroutine? co)
    {
        if (co == null || co.IsDone) return;
        Finish(co);
    }

    public static void Stop(Component owner, IEnumerator routine)
    {
        foreach (var co in running)
            if (co.owner == owner && co.root == routine && !co.IsDone) Finish(co);
    }

    public static void StopAll(Component owner)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var co = running[i];
            if (co.owner == owner && !co.IsDone) Finish(co);
        }
    }

    static void Finish(Coroutine co)
    {
        // The entry stays in running until Compact. A routine waiting on this one sees only
        // IsDone, and so goes on whether it ended, failed or was stopped.
        co.IsDone = true;
        for (int i = 0; i < co.depth; i++) co.stack[i] = null!;
        co.depth = 0;
        co.waitOn = null;
    }

    /// <summary>Resumes every routine whose wait is over (but not those that asked for the end of the frame).</summary>
    public static void RunFrame()
    {
        walking = true;
        // Routines started during the pass had their first step in Start and are left for the next
        // pass. A parent listed before the child it waits for is checked first: if the child ends
        // during this pass in frame 20, the parent goes on in frame 21.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = running[i];
            if (co.IsDone) continue;
            if (Ready(co)) Advance(co);
        }
        walking = false;
        Compact();
        RunInvocations();
    }

    public static void RunFixed()
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = running[i];
            if (!co.IsDone && co.wait == WaitKind.Fixed) Advance(co);
        }
    }

    public static void RunEndOfFrame()
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = running[i];
            if (!co.IsDone && co.wait == WaitKind.EndOfFrame) Advance(co);
        }
        Compact();
    }

    static void Compact()
    {
        if (walking) return;
        // Moves live entries down in place and keeps their order: [A, done, C] becomes [A, C] with
        // w = 2, and the one slot left over is cut off.
        int w = 0;
        for (int r = 0; r < running.Count; r++)
        {
            var co = running[r];
            if (co.IsDone) continue;
            running[w++] = co;
        }
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
    }

    /// <summary>
    /// EndOfFrame and Fixed give false because their own passes resume them. A null yielded in
    /// frame 10 is over from frame 11, while WaitForSeconds(0) is over at the next check, which may
    /// come in the same frame.
    /// </summary>
    static bool Ready(Coroutine co) => co.wait switch
    {
        WaitKind.NextFrame => Time.FrameCount > co.frame,
        WaitKind.GameTime => Time.GameTime >= co.until,
        WaitKind.Realtime => Time.UnscaledTime >= co.until,
        WaitKind.Routine => ((Coroutine)co.waitOn!).IsDone,
        WaitKind.Custom => !((CustomYieldInstruction)co.waitOn!).KeepWaiting,
        WaitKind.Operation => ((IAsyncOperation)co.waitOn!).IsDone,
        _ => false,
    };

    /// <summary>Steps the routine until it waits for something that is not yet ready.</summary>
    static void Advance(Coroutine co)
    {
        // Goes round again while what was yielded is already over, so a routine that loops for
        // ever on finished waits would never return from here.
        while (!co.IsDone)
        {
            var top = co.stack[co.depth - 1];
            bool more;
            // An exception ends the whole stack, not just the nested enumerator that threw; its
            // parents get no chance to catch it.
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                World.Report(co.owner, "coroutine", e);
                Finish(co);
                return;
            }
            if (co.IsDone) return; // stopped from inside
            if (!more)
            {
                co.stack[--co.depth] = null!;
                if (co.depth == 0) { Finish(co); return; }
                continue; // the parent goes on at once
            }
            switch (top.Current)
            {
                // Yielding the result of a Start that was refused also lands here and costs one
                // frame.
                case null:
                    co.wait = WaitKind.NextFrame; co.frame = Time.FrameCount; co.waitOn = null; return;
                case WaitForSeconds w:
                    co.wait = WaitKind.GameTime; co.until = Time.GameTime + w.Seconds; co.waitOn = null; return;
                case WaitForSecondsRealtime r:
                    co.wait = WaitKind.Realtime; co.until = Time.UnscaledTime + r.Seconds; co.waitOn = null; return;
                case WaitForEndOfFrame:
                    co.wait = WaitKind.EndOfFrame; co.waitOn = null; return;
                case WaitForFixedUpdate:
                    co.wait = WaitKind.Fixed; co.waitOn = null; return;
                case IEnumerator nested:
                    // A fifth level finds depth 4 equal to the length 4, and the array grows to 8.
                    if (co.depth == co.stack.Length) Array.Resize(ref co.stack, co.depth * 2);
                    co.stack[co.depth++] = nested;
                    continue;
                case Coroutine other:
                    if (other.IsDone) continue;
                    co.wait = WaitKind.Routine; co.waitOn = other; return;
                case CustomYieldInstruction c:
                    if (!c.KeepWaiting) continue;
                    co.wait = WaitKind.Custom; co.waitOn = c; return;
                case IAsyncOperation op:
                    if (op.IsDone) continue;
                    co.wait = WaitKind.Operation; co.waitOn = op; return;
                default:
                    co.wait = WaitKind.NextFrame; co.frame = Time.FrameCount; co.waitOn = null; return;
            }
        }
    }

    // ---- delayed calls ----

    public static void Invoke(Component owner, Action action, float delay, float rate)
    {
        if (!owner.GameObject.ActiveInHierarchy || owner.destroyed) return;
        // A reused entry still carries cancelled = true, so each field is set afresh.
        var inv = spareInvocations.TryPop(out var spare) ? spare : new Invocation();
        inv.owner = owner;
        inv.action = action;
        inv.at = Time.GameTime + Math.Max(0, delay);
        inv.rate = rate;
        inv.cancelled = false;
        invocations.Add(inv);
    }

    public static void CancelInvoke(Component owner, Action? action)
    {
        // A null action cancels all of the owner's calls. Delegates compare by target and method,
        // so a newly made delegate for the same method matches. Entries are only flagged, which
        // lets a running action call this.
        foreach (var inv in invocations)
            if (inv.owner == owner && (action == null || inv.action == action)) inv.cancelled = true;
    }

    public static bool IsInvoking(Component owner, Action action)
    {
        foreach (var inv in invocations)
            if (!inv.cancelled && inv.owner == owner && inv.action == action) return true;
        return false;
    }

    static void RunInvocations()
    {
        if (invocations.Count == 0) return;
        // Calls added by the actions wait for the next frame even with no delay; otherwise an
        // action that invokes itself again could keep this loop going for ever.
        int n = invocations.Count;
        for (int i = 0; i < n; i++)
        {
            var inv = invocations[i];
            if (inv.cancelled || inv.at > Time.GameTime) continue;
            // Rescheduled before the action runs, so the action can cancel its own repeats. The
            // next time counts from the due time, not from now: due at 2 with rate 0.5 and run at
            // 2.1, it is next due at 2.5.
            if (inv.rate > 0) inv.at += inv.rate; else inv.cancelled = true;
            try { inv.action(); }
            catch (Exception e) { World.Report(inv.owner, "Invoke", e); }
        }
        // the finished calls leave the list (those added by the calls above stay, in order) and are kept
        int w = 0;
        for (int r = 0; r < invocations.Count; r++)
        {
            var inv = invocations[r];
            if (!inv.cancelled) { invocations[w++] = inv; continue; }
            // Drops the references so that a kept entry does not hold its component in memory.
            inv.owner = null!;
            inv.action = null!;
            spareInvocations.Push(inv);
        }
        invocations.RemoveRange(w, invocations.Count - w);
    }
}
