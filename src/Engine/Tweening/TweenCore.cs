using System.Numerics;
using System.Runtime.InteropServices;

namespace Beltworks.Engine;

/// <summary>What a tween drives.</summary>
internal enum TweenKind : byte
{
    /// <summary>Nothing: a timed callback or an empty interval.</summary>
    None,
    /// <summary>A float through a getter and a setter (or from a fixed start).</summary>
    Float,
    /// <summary>A vector through a getter and a setter.</summary>
    Vector,
    /// <summary>A float of a target object through shared static accessors (no per-tween delegates).</summary>
    TargetFloat,
    Scale,
    Position,
    LocalPosition,
    Anchored,
    Rotation,
    LocalRotation,
    Sequence,
}

/// <summary>One entry of a sequence's timeline: a nested tween or a callback at a time.</summary>
internal struct SequenceItem
{
    public float Time;
    public int Order;
    public TweenCore? Child;
    public Action? Callback;
    public bool Done;
}

/// <summary>
/// The state of one tween. Instances are pooled: a handle (<see cref="Tween"/>) remembers the version
/// it was given, and every recycle bumps the version, so a stale handle acts on nothing.
/// </summary>
internal sealed class TweenCore
{
    public int Version;
    public bool Live;        // between creation and kill
    public bool Pooled;      // resting in the pool
    public bool Paused;
    public TweenKind Kind;

    // what is driven
    public object? Target;
    public Func<float>? FloatGet;
    public Action<float>? FloatSet;
    public Func<Vector3>? VectorGet;
    public Action<Vector3>? VectorSet;
    public Func<object, float>? TargetGet;
    public Action<object, float>? TargetSet;
    /// <summary>Bits 0..2: which of x, y, z the tween writes (7 = all).</summary>
    public byte AxisMask = 7;
    public bool FromGiven;

    public Vector3 From, To;
    public bool Started;

    // timing
    public float Delay, Duration, Elapsed;
    public int Loops = 1;
    public LoopType LoopType;
    public Ease Ease;
    public bool Unscaled;
    public bool HasId;
    public int Id;

    public Action? OnUpdate, OnComplete;

    // sequences
    public TweenCore? Parent;
    public List<SequenceItem>? Items;
    public bool ItemsSorted;
    public int PassIndex;
    public float TimelineAt = -1; // how far the current pass has been shown
    public bool PassDone; // a nested tween finished its span in the current pass of its parent

    /// <summary>Length in its parent's timeline: delay plus all passes (an endless tween counts one).</summary>
    public float Span => Delay + Duration * (Loops < 0 ? 1 : Math.Max(1, Loops));

    public bool IsSequence => Kind == TweenKind.Sequence;

    public void Clear()
    {
        Version++;
        Live = Paused = false;
        Kind = TweenKind.None;
        Target = null;
        FloatGet = null; FloatSet = null; VectorGet = null; VectorSet = null; TargetGet = null; TargetSet = null;
        AxisMask = 7; FromGiven = false;
        From = To = default;
        Started = false;
        Delay = Duration = Elapsed = 0;
        Loops = 1; LoopType = LoopType.Restart; Ease = Ease.Linear; Unscaled = false;
        HasId = false; Id = 0;
        OnUpdate = OnComplete = null;
        Parent = null;
        Items?.Clear();
        ItemsSorted = false;
        PassIndex = 0; PassDone = false; TimelineAt = -1;
    }

    /// <summary>True when the object the tween drives is gone.</summary>
    public bool TargetGone => Target switch
    {
        null => false,
        Transform t => t.GameObject == null || t.GameObject.IsDestroyed,
        Component c => c.IsDestroyed || c.GameObject == null || c.GameObject.IsDestroyed,
        GameObject g => g.IsDestroyed,
        _ => false,
    };

    // ---- time ----

    /// <summary>Advances a top-level tween by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (!Live || Paused) return;
        Elapsed += dt;
        Goto(Elapsed);
    }

    /// <summary>Shows the tween at <paramref name="t"/> seconds after its creation (its delay included); true when it has finished.</summary>
    public bool Goto(float t)
    {
        if (!Live) return true;
        if (t < Delay) return false;
        if (TargetGone) { EndQuietly(); return true; }
        if (!Started) Begin();

        float u = t - Delay;
        bool done = false;
        int pass;
        float frac;
        if (Duration <= 0)
        {
            done = true; pass = Math.Max(0, Loops - 1); frac = 1;
        }
        else if (Loops >= 0 && u >= Duration * Math.Max(1, Loops))
        {
            done = true; pass = Math.Max(1, Loops) - 1; frac = 1;
        }
        else
        {
            pass = (int)(u / Duration);
            frac = (u - pass * Duration) / Duration;
        }

        if (IsSequence)
        {
            while (PassIndex < pass)
            {
                // finish the pass that is over, then rewind for the next one
                RenderTimeline(Duration);
                if (!Live) return true;
                RewindPass();
                PassIndex++;
            }
            RenderTimeline(frac * Duration);
            if (!Live) return true;
        }
        else
        {
            if (LoopType == LoopType.Yoyo && (pass & 1) == 1) frac = 1 - frac;
            Apply(Easing.Evaluate(Ease, frac));
            if (!Live) return true;
        }

        Call(OnUpdate, "update");
        if (done) Finish();
        return done;
    }

    /// <summary>Jumps to the end at once: end values set, pending callbacks and the completion run.</summary>
    public void CompleteNow()
    {
        if (!Live) return;
        if (TargetGone) { EndQuietly(); return; }
        if (!Started) Begin();
        if (IsSequence) RenderTimeline(Duration);
        else
        {
            bool backAtStart = LoopType == LoopType.Yoyo && Loops > 0 && (Loops & 1) == 0;
            Apply(backAtStart ? 0 : 1);
        }
        if (!Live) return;
        Call(OnUpdate, "update");
        Finish();
    }

    void Finish()
    {
        if (Parent != null)
        {
            PassDone = true;
            Call(OnComplete, "completion");
            return;
        }
        var complete = OnComplete;
        Kill();
        Call(complete, "completion");
    }

    /// <summary>Stops without setting values or running callbacks.</summary>
    public void Kill()
    {
        if (!Live) return;
        Live = false;
        if (Items != null)
            foreach (var it in Items) it.Child?.Kill();
    }

    void EndQuietly() => Kill();

    void Begin()
    {
        Started = true;
        if (Kind == TweenKind.Sequence || Kind == TweenKind.None) return;
        if (!FromGiven) From = Read();
        else if (Kind != TweenKind.Float && Kind != TweenKind.Vector) { }
        if (AxisMask != 7)
        {
            // axes the tween does not write keep their start value
            if ((AxisMask & 1) == 0) To.X = From.X;
            if ((AxisMask & 2) == 0) To.Y = From.Y;
            if ((AxisMask & 4) == 0) To.Z = From.Z;
        }
        if (Kind == TweenKind.Rotation || Kind == TweenKind.LocalRotation)
        {
            To = new Vector3(From.X + DeltaAngle(From.X, To.X), From.Y + DeltaAngle(From.Y, To.Y), From.Z + DeltaAngle(From.Z, To.Z));
        }
    }

    /// <summary>The signed turn of at most 180 degrees from <paramref name="a"/> to <paramref name="b"/>.</summary>
    internal static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    Vector3 Read()
    {
        switch (Kind)
        {
            case TweenKind.Float: return new Vector3(FloatGet != null ? FloatGet() : 0, 0, 0);
            case TweenKind.Vector: return VectorGet != null ? VectorGet() : default;
            case TweenKind.TargetFloat: return new Vector3(TargetGet!(Target!), 0, 0);
            case TweenKind.Scale: return ((Transform)Target!).LocalScale;
            case TweenKind.Position: return ((Transform)Target!).Position;
            case TweenKind.LocalPosition: return ((Transform)Target!).LocalPosition;
            case TweenKind.Anchored: { var a = ((RectTransform)Target!).AnchoredPosition; return new Vector3(a, 0); }
            case TweenKind.Rotation: return ((Transform)Target!).EulerAngles;
            case TweenKind.LocalRotation: return ((Transform)Target!).LocalEulerAngles;
            default: return default;
        }
    }

    void Apply(float e)
    {
        var v = e == 1 ? To : e == 0 ? From : From + (To - From) * e; // the ends land exactly
        switch (Kind)
        {
            case TweenKind.Float: FloatSet?.Invoke(v.X); break;
            case TweenKind.Vector: VectorSet?.Invoke(v); break;
            case TweenKind.TargetFloat: TargetSet!(Target!, v.X); break;
            case TweenKind.Scale: { var t = (Transform)Target!; t.LocalScale = Merge(t.LocalScale, v); break; }
            case TweenKind.Position: { var t = (Transform)Target!; t.Position = Merge(t.Position, v); break; }
            case TweenKind.LocalPosition: { var t = (Transform)Target!; t.LocalPosition = Merge(t.LocalPosition, v); break; }
            case TweenKind.Anchored:
            {
                var r = (RectTransform)Target!;
                var m = Merge(new Vector3(r.AnchoredPosition, 0), v);
                r.AnchoredPosition = new Vector2(m.X, m.Y);
                break;
            }
            case TweenKind.Rotation: ((Transform)Target!).EulerAngles = v; break;
            case TweenKind.LocalRotation: ((Transform)Target!).LocalEulerAngles = v; break;
        }
    }

    Vector3 Merge(Vector3 current, Vector3 v)
    {
        if (AxisMask == 7) return v;
        if ((AxisMask & 1) != 0) current.X = v.X;
        if ((AxisMask & 2) != 0) current.Y = v.Y;
        if ((AxisMask & 4) != 0) current.Z = v.Z;
        return current;
    }

    // ---- sequences ----

    /// <summary>Plays the sequence's timeline up to <paramref name="lt"/> seconds into the current pass.</summary>
    void RenderTimeline(float lt)
    {
        if (Items == null) return;
        if (!ItemsSorted)
        {
            // stable by time, then by the order of adding
            Items.Sort(static (a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.Order.CompareTo(b.Order));
            ItemsSorted = true;
        }
        // stop at every start and end inside the step, so a long step keeps the order of events
        while (true)
        {
            float next = lt;
            for (int i = 0; i < Items.Count; i++)
            {
                var it = Items[i];
                if (it.Done) continue;
                if (it.Time > TimelineAt && it.Time < next) next = it.Time;
                if (it.Child != null)
                {
                    float end = it.Time + it.Child.Span;
                    if (end > TimelineAt && end < next) next = end;
                }
            }
            RenderAt(next);
            if (!Live) return;
            TimelineAt = next;
            if (next >= lt) return;
        }
    }

    void RenderAt(float lt)
    {
        for (int i = 0; i < Items!.Count; i++)
        {
            var item = Items[i];
            if (item.Done) continue;
            if (item.Time > lt) continue;
            if (item.Child == null)
            {
                CollectionsMarshal.AsSpan(Items)[i].Done = true;
                Call(item.Callback, "callback");
            }
            else
            {
                var c = item.Child;
                if (!c.Live || c.PassDone) { CollectionsMarshal.AsSpan(Items)[i].Done = true; continue; }
                float local = MathF.Min(lt - item.Time, c.Span);
                bool finished = c.Goto(local);
                if (finished || !c.Live) CollectionsMarshal.AsSpan(Items)[i].Done = true;
            }
            if (!Live) return; // a callback killed the sequence
        }
    }

    void RewindPass()
    {
        TimelineAt = -1;
        if (Items == null) return;
        var span = CollectionsMarshal.AsSpan(Items);
        for (int i = 0; i < span.Length; i++)
        {
            span[i].Done = false;
            var c = span[i].Child;
            if (c != null && c.Live) c.RewindNested();
        }
    }

    void RewindNested()
    {
        PassDone = false;
        PassIndex = 0;
        if (IsSequence) RewindPass();
    }

    public void AddItem(float time, TweenCore? child, Action? callback)
    {
        Items ??= new List<SequenceItem>(4);
        Items.Add(new SequenceItem { Time = time, Order = Items.Count, Child = child, Callback = callback });
        ItemsSorted = false;
    }

    /// <summary>The start time of the item added last (where a join goes).</summary>
    public float LastItemTime
    {
        get
        {
            if (Items == null) return 0;
            for (int i = Items.Count - 1; i >= 0; i--)
                if (Items[i].Child != null) return Items[i].Time;
            return 0;
        }
    }

    void Call(Action? a, string what)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Log.Error($"tween {what} failed: {e}"); CodeFaults.Seen($"tween {what}", e); }
    }
}
