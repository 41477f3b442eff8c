using System.Numerics;

namespace Beltworks.Engine;

/// <summary>
/// A handle on a running tween: a value animated over time, a sequence of them, or a timed callback.
/// Settings chain (<c>Tween.To(...).SetEase(Ease.OutBack).OnComplete(done)</c>). The handle stays safe
/// to use after the tween ended: it then acts on nothing and <see cref="IsActive"/> is false.
/// Tweens run on game time after every Update (unless <see cref="SetUnscaled"/>), keep running while
/// their target's object is inactive, and end quietly when their target is destroyed.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    readonly TweenCore? core;
    readonly int version;

    internal Tween(TweenCore core) { this.core = core; version = core.Version; }
    internal Tween(TweenCore core, int version) { this.core = core; this.version = version; }

    internal TweenCore? Core => core != null && core.Version == version && core.Live ? core : null;

    /// <summary>The easing new tweens get.</summary>
    public static Ease DefaultEase { get => PerContext<Defaults>.Get().ease; set => PerContext<Defaults>.Get().ease = value; }
    sealed class Defaults { public Ease ease = Ease.OutQuad; }

    // ---- starting tweens ----

    /// <summary>Tweens a float from its current value (read when the tween starts) to <paramref name="end"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        var c = TweenSystem.Rent(TweenKind.Float, duration);
        c.FloatGet = getter; c.FloatSet = setter; c.To = new Vector3(end, 0, 0);
        return new Tween(c);
    }

    /// <summary>Tweens a vector from its current value (read when the tween starts) to <paramref name="end"/>.</summary>
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        var c = TweenSystem.Rent(TweenKind.Vector, duration);
        c.VectorGet = getter; c.VectorSet = setter; c.To = end;
        return new Tween(c);
    }

    /// <summary>Tweens a value from <paramref name="from"/> to <paramref name="to"/>, handing each step to <paramref name="onValue"/>.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onValue)
    {
        var c = TweenSystem.Rent(TweenKind.Float, duration);
        c.FloatSet = onValue; c.From = new Vector3(from, 0, 0); c.To = new Vector3(to, 0, 0); c.FromGiven = true;
        return new Tween(c);
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> of game time.</summary>
    public static Tween DelayedCall(float seconds, Action callback)
    {
        var c = TweenSystem.Rent(TweenKind.None, 0);
        c.Delay = seconds < 0 || float.IsNaN(seconds) ? 0 : seconds;
        c.OnComplete = callback;
        return new Tween(c);
    }

    /// <summary>An empty sequence: add tweens, intervals and callbacks to it.</summary>
    public static Sequence Sequence()
    {
        var c = TweenSystem.Rent(TweenKind.Sequence, 0);
        c.Ease = Ease.Linear;
        return new Sequence(c);
    }

    /// <summary>A float of <paramref name="target"/> through static accessors: no delegates are made per tween.</summary>
    internal static Tween ToTarget(object target, Func<object, float> getter, Action<object, float> setter, float end, float duration)
    {
        var c = TweenSystem.Rent(TweenKind.TargetFloat, duration);
        c.Target = target; c.TargetGet = getter; c.TargetSet = setter; c.To = new Vector3(end, 0, 0);
        return new Tween(c);
    }

    internal static Tween ToTransform(TweenKind kind, object target, Vector3 end, float duration, byte axes = 7)
    {
        var c = TweenSystem.Rent(kind, duration);
        c.Target = target; c.To = end; c.AxisMask = axes;
        return new Tween(c);
    }

    // ---- killing by id and target ----

    /// <summary>Ends every tween with <paramref name="id"/>; with <paramref name="complete"/> each first jumps to its end and runs its completion. Returns how many.</summary>
    public static int Kill(int id, bool complete = false) => TweenSystem.KillId(id, complete);

    /// <summary>Ends every tween that drives <paramref name="target"/> (a transform, component or object given to a shortcut or <see cref="SetTarget"/>).</summary>
    public static int KillTweensOf(object target, bool complete = false) => TweenSystem.KillWhere(c => ReferenceEquals(c.Target, target), complete);

    /// <summary>Ends every tween.</summary>
    public static int KillAll(bool complete = false) => TweenSystem.KillWhere(static _ => true, complete);

    /// <summary>True while a tween with <paramref name="id"/> runs.</summary>
    public static bool IsTweening(int id)
    {
        foreach (var c in TweenSystem.Active) if (c.Live && c.Parent == null && c.HasId && c.Id == id) return true;
        return false;
    }

    /// <summary>Top-level tweens running now.</summary>
    public static int ActiveCount => TweenSystem.CountLive();

    // ---- this tween ----

    /// <summary>Still running (not completed, not killed).</summary>
    public bool IsActive => Core != null;
    public bool IsPlaying => Core is { Paused: false };
    public int Id => Core?.Id ?? 0;
    /// <summary>Length of one pass in seconds (without the delay).</summary>
    public float Duration => Core?.Duration ?? 0;
    /// <summary>Seconds since it was made, its delay included.</summary>
    public float Elapsed => Core?.Elapsed ?? 0;

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        var c = Core;
        if (c == null) return;
        if (complete) c.CompleteNow();
        c.Kill();
    }

    /// <summary>Jumps to the end at once and runs the completion.</summary>
    public void Complete() => Kill(true);

    public Tween Pause() { var c = Core; if (c != null) c.Paused = true; return this; }
    public Tween Play() { var c = Core; if (c != null) c.Paused = false; return this; }

    public Tween SetEase(Ease ease) { var c = Core; if (c != null && !c.IsSequence) c.Ease = ease; return this; }
    /// <summary>Waits <paramref name="seconds"/> before starting; the start value is read when it starts.</summary>
    public Tween SetDelay(float seconds) { var c = Core; if (c != null && !c.Started) c.Delay = MathF.Max(0, seconds); return this; }
    public Tween SetId(int id) { var c = Core; if (c != null) { c.Id = id; c.HasId = true; } return this; }
    /// <summary>Run on real time, unaffected by <see cref="Time.TimeScale"/>.</summary>
    public Tween SetUnscaled(bool unscaled = true) { var c = Core; if (c != null) c.Unscaled = unscaled; return this; }
    /// <summary>Runs <paramref name="loops"/> passes; -1 loops without end.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        var c = Core;
        if (c != null) { c.Loops = loops < 0 ? -1 : loops == 0 ? 1 : loops; c.LoopType = type; }
        return this;
    }
    /// <summary>Ties the tween to an object: it ends quietly once that is destroyed.</summary>
    public Tween SetTarget(object target) { var c = Core; if (c != null && c.Kind is TweenKind.Float or TweenKind.Vector or TweenKind.None or TweenKind.Sequence) c.Target = target; return this; }
    /// <summary>Starts from <paramref name="from"/> instead of the value at the start.</summary>
    public Tween From(float from) { var c = Core; if (c != null && !c.Started) { c.From = new Vector3(from, 0, 0); c.FromGiven = true; } return this; }
    public Tween From(Vector3 from) { var c = Core; if (c != null && !c.Started) { c.From = from; c.FromGiven = true; } return this; }
    /// <summary>Called after every step of the tween.</summary>
    public Tween OnUpdate(Action action) { var c = Core; if (c != null) c.OnUpdate += action; return this; }
    /// <summary>Called once when the tween reaches its end (also when it is killed with completion).</summary>
    public Tween OnComplete(Action action) { var c = Core; if (c != null) c.OnComplete += action; return this; }

    public bool Equals(Tween other) => core == other.core && version == other.version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(core, version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
    public override string ToString() => Core is { } c ? $"Tween({c.Kind}, {c.Elapsed:0.###}/{c.Span:0.###}s)" : "Tween(ended)";
}

/// <summary>A timeline of tweens and callbacks played as one tween.</summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    readonly TweenCore? core;
    readonly int version;

    internal Sequence(TweenCore core) { this.core = core; version = core.Version; }

    TweenCore? Core => core != null && core.Version == version && core.Live ? core : null;

    public static implicit operator Tween(Sequence s) => s.core == null ? default : s.AsTween();
    Tween AsTween() => new Tween(core!, version);

    /// <summary>Length of the timeline in seconds.</summary>
    public float Duration => Core?.Duration ?? 0;
    public bool IsActive => Core != null;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        var s = Core; var c = Adopt(tween);
        if (s == null || c == null) return this;
        s.AddItem(s.Duration, c, null);
        s.Duration += c.Span;
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> to run alongside the tween added last.</summary>
    public Sequence Join(Tween tween)
    {
        var s = Core; var c = Adopt(tween);
        if (s == null || c == null) return this;
        float at = s.LastItemTime;
        s.AddItem(at, c, null);
        s.Duration = MathF.Max(s.Duration, at + c.Span);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds into the timeline.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        var s = Core; var c = Adopt(tween);
        if (s == null || c == null) return this;
        time = MathF.Max(0, time);
        s.AddItem(time, c, null);
        s.Duration = MathF.Max(s.Duration, time + c.Span);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        var s = Core;
        if (s != null) s.Duration += MathF.Max(0, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        var s = Core;
        if (s != null) s.AddItem(s.Duration, null, callback);
        return this;
    }

    public Sequence InsertCallback(float time, Action callback)
    {
        var s = Core;
        if (s == null) return this;
        time = MathF.Max(0, time);
        s.AddItem(time, null, callback);
        s.Duration = MathF.Max(s.Duration, time);
        return this;
    }

    TweenCore? Adopt(Tween tween)
    {
        var c = tween.Core;
        var s = Core;
        if (c == null || s == null) return null;
        if (c.Parent != null || c.Started || c == s || c.IsSequence && Contains(c, s))
        {
            Log.Warn("a tween can join one sequence only, before it has started");
            return null;
        }
        c.Parent = s;
        c.Unscaled = false; // the sequence's clock drives it
        return c;
    }

    static bool Contains(TweenCore seq, TweenCore target)
    {
        if (seq.Items == null) return false;
        foreach (var it in seq.Items)
            if (it.Child == target || it.Child != null && Contains(it.Child, target)) return true;
        return false;
    }

    public Sequence SetDelay(float seconds) { AsTweenSafe().SetDelay(seconds); return this; }
    public Sequence SetId(int id) { AsTweenSafe().SetId(id); return this; }
    public Sequence SetUnscaled(bool unscaled = true) { AsTweenSafe().SetUnscaled(unscaled); return this; }
    /// <summary>Runs the timeline <paramref name="loops"/> times (-1 without end); every pass restarts from the beginning.</summary>
    public Sequence SetLoops(int loops) { AsTweenSafe().SetLoops(loops); return this; }
    public Sequence SetTarget(object target) { AsTweenSafe().SetTarget(target); return this; }
    public Sequence OnUpdate(Action action) { AsTweenSafe().OnUpdate(action); return this; }
    public Sequence OnComplete(Action action) { AsTweenSafe().OnComplete(action); return this; }
    public Sequence Pause() { AsTweenSafe().Pause(); return this; }
    public Sequence Play() { AsTweenSafe().Play(); return this; }
    public void Kill(bool complete = false) => AsTweenSafe().Kill(complete);
    public void Complete() => Kill(true);

    Tween AsTweenSafe() => core == null ? default : AsTween();

    public bool Equals(Sequence other) => core == other.core && version == other.version;
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => HashCode.Combine(core, version);
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
