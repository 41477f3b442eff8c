using System.Numerics;

namespace Beltworks.Engine;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object: samples the clip's curves onto
/// the transforms (and sprites and colours) below it every frame and sends the clip's events as messages
/// to the object's components. A negative speed plays backwards, zero holds. Disabling holds the pose;
/// showing the object again starts over from the default state.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Pass as the normalised time of <see cref="Play"/> to keep the current time when the state already plays.</summary>
    public const float KeepTime = float.NegativeInfinity;

    AnimatorController? controller;
    Dictionary<string, float> values = new();
    AnimatorState? state;
    float time;                 // seconds into the current pass
    bool entryPending;          // events at the entry time still due
    bool finished;              // a non-looping clip reached its end
    int stateVersion;           // bumped on every state change, so an event that plays another state stops the old one
    bool wasDisabled;
    Binding[] bindings = Array.Empty<Binding>();
    AnimationEvent[] events = Array.Empty<AnimationEvent>();
    AnimationClip? boundClip;

    struct Binding
    {
        public ClipCurve Curve;
        public Transform? Target;
        public int Hint;
        public object? Visual;  // sprite renderer or image, for colour, alpha and sprite curves
    }

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1;
    /// <summary>Advance on real time instead of game time.</summary>
    public bool Unscaled { get; set; }

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            values.Clear();
            if (value != null)
                foreach (var kv in value.Parameters) values[kv.Key] = kv.Value;
            EnterDefault();
        }
    }

    public string? CurrentStateName => state?.Name;
    public AnimatorState? CurrentState => state;
    /// <summary>Progress through the current pass, 0..1.</summary>
    public float NormalizedTime
    {
        get
        {
            float len = state?.Clip.Length ?? 0;
            return len > 0 ? time / len : 0;
        }
    }
    /// <summary>True when the current state is <paramref name="name"/>.</summary>
    public bool IsInState(string name) => state?.Name == name;
    /// <summary>A non-looping clip has reached its end (or, played backwards, its start).</summary>
    public bool IsFinished => finished;

    public AnimationClip[] GetClips() => controller?.AnimationClips ?? Array.Empty<AnimationClip>();

    public void SetFloat(string name, float value) => values[name] = value;
    public float GetFloat(string name) => values.TryGetValue(name, out var v) ? v : 0;
    public bool HasParameter(string name) => values.ContainsKey(name);

    /// <summary>Plays <paramref name="stateName"/> from <paramref name="normalizedTime"/> (0 = its start, 1 = its end).</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0)
    {
        if (controller == null) { Log.Warn($"{this}: no controller to play {stateName}"); return; }
        var s = controller.FindState(stateName);
        if (s == null) { Log.Warn($"{this}: no state {stateName}"); return; }
        if (layer != 0) Log.Warn($"{this}: only layer 0 is animated; playing {stateName} there");
        wasDisabled = false; // an explicit play after being hidden wins over the reset on showing
        if (float.IsNegativeInfinity(normalizedTime) && s == state) return;
        Enter(s, float.IsFinite(normalizedTime) ? normalizedTime : 0);
    }

    /// <summary>Re-reads the clip (new events, new curves), finds the animated objects again and returns to the default state.</summary>
    public void Rebind()
    {
        boundClip = null;
        EnterDefault();
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (times speed) and applies the pose; 0 applies the current pose at once.</summary>
    public void Update(float deltaTime)
    {
        if (state == null) return;
        if (boundClip != state.Clip) Bind();
        float speed = EffectiveSpeed();
        Advance(deltaTime * speed);
        if (state != null) Apply();
    }

    protected internal override void Update()
    {
        if (state == null) return;
        Update(Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    protected internal override void OnEnable()
    {
        // shown again after being hidden: start over, as from scratch
        if (wasDisabled) { wasDisabled = false; EnterDefault(); }
    }

    protected internal override void OnDisable() => wasDisabled = true;

    protected internal override void OnCloned(Component original)
    {
        var o = (Animator)original;
        // the copy has its own parameters and bindings on its own objects
        values = new Dictionary<string, float>(o.values);
        bindings = Array.Empty<Binding>();
        boundClip = null;
    }

    float EffectiveSpeed()
    {
        float s = state!.Speed * Speed;
        string? p = state.SpeedParameter ?? controller?.SpeedParameter;
        if (p != null && values.TryGetValue(p, out var v)) s *= v;
        return s;
    }

    void EnterDefault()
    {
        state = null;
        if (controller?.DefaultState is { } d && controller.FindState(d) is { } s) Enter(s, 0);
    }

    void Enter(AnimatorState s, float normalizedTime)
    {
        state = s;
        stateVersion++;
        float len = s.Clip.Length;
        time = Math.Clamp(normalizedTime, 0, 1) * len;
        entryPending = true;
        finished = false;
        // bound on the next update, so a controller set while its objects are still being built finds them
    }

    void Bind()
    {
        var clip = state!.Clip;
        boundClip = clip;
        var list = new Binding[clip.Curves.Count];
        for (int i = 0; i < list.Length; i++)
        {
            var c = clip.Curves[i];
            var target = c.Path.Length == 0 ? Transform : Transform.Find(c.Path);
            if (target == null) Log.Warn($"{this}: clip {clip.Name} animates missing object {c.Path}");
            list[i] = new Binding { Curve = c, Target = target, Visual = target == null ? null : AnimatorVisuals.Find(target.GameObject, c.Property) };
        }
        bindings = list;
        events = clip.Events.ToArray();
    }

    void Advance(float dt)
    {
        var s = state!;
        float len = s.Clip.Length;
        if (dt == 0 || len <= 0)
        {
            if (len <= 0 && dt != 0 && !finished)
            {
                int v = stateVersion;
                FireRange(0, 0, true);
                if (v == stateVersion) Finish(s, dt);
            }
            return;
        }
        int version = stateVersion;
        bool loop = s.Clip.Loop;
        if (dt > 0)
        {
            float from = time, to = time + dt;
            for (int guard = 0; guard < 1000; guard++)
            {
                if (!loop && to >= len)
                {
                    if (finished) { time = len; return; }
                    time = len;
                    FireRange(from, len, entryPending);
                    if (version != stateVersion) return;
                    Finish(s, dt);
                    return;
                }
                if (to < len) { time = to; finished = false; FireRange(from, to, entryPending); return; }
                // a looping pass ends: its events up to the end, then the next pass from 0
                time = len;
                FireRange(from, len, entryPending);
                if (version != stateVersion) return;
                entryPending = true;
                from = 0; to -= len;
                time = 0;
            }
            time = 0;
        }
        else
        {
            float from = time, to = time + dt; // to < from
            for (int guard = 0; guard < 1000; guard++)
            {
                if (!loop && to <= 0)
                {
                    if (finished) { time = 0; return; }
                    time = 0;
                    FireRangeBack(from, 0, entryPending);
                    if (version != stateVersion) return;
                    finished = true;
                    return;
                }
                if (to > 0) { time = to; finished = false; FireRangeBack(from, to, entryPending); return; }
                time = 0;
                FireRangeBack(from, 0, entryPending);
                if (version != stateVersion) return;
                entryPending = true;
                from = len; to += len;
                time = len;
            }
            time = len;
        }
    }

    void Finish(AnimatorState s, float dt)
    {
        finished = true;
        if (s.NextState != null && controller?.FindState(s.NextState) is { } next)
        {
            Apply(); // the last pose of the ending clip stays where the next one does not animate
            Enter(next, 0);
        }
    }

    /// <summary>Fires the events in (from, to], or in [from, to] on entering a pass.</summary>
    void FireRange(float from, float to, bool includeFrom)
    {
        entryPending = false;
        if (events.Length == 0) return;
        int version = stateVersion;
        foreach (var e in events)
        {
            bool after = includeFrom ? e.Time >= from : e.Time > from;
            if (!after || e.Time > to) continue;
            Send(e);
            if (version != stateVersion) return;
        }
    }

    /// <summary>Backwards: fires the events in [to, from), or in [to, from] on entering a pass, latest first.</summary>
    void FireRangeBack(float from, float to, bool includeFrom)
    {
        entryPending = false;
        if (events.Length == 0) return;
        int version = stateVersion;
        for (int i = events.Length - 1; i >= 0; i--)
        {
            var e = events[i];
            bool after = includeFrom ? e.Time <= from : e.Time < from;
            if (!after || e.Time < to) continue;
            Send(e);
            if (version != stateVersion) return;
        }
    }

    void Send(AnimationEvent e)
    {
        if (string.IsNullOrEmpty(e.FunctionName)) return;
        if (!GameObject.SendMessage(e.FunctionName, e.Argument))
            Log.Warn($"{this}: no component takes the animation event {e.FunctionName}");
    }

    void Apply()
    {
        if (boundClip != state!.Clip) Bind();
        float t = time;
        for (int i = 0; i < bindings.Length; i++)
        {
            ref var b = ref bindings[i];
            var target = b.Target;
            if (target == null || target.GameObject.IsDestroyed) continue;
            var c = b.Curve;
            if (c.KeyCount == 0) continue;
            switch (c.Property)
            {
                case ClipProperty.LocalPosition: target.LocalPosition = AsVector3(c.Sample(t, ref b.Hint)); break;
                case ClipProperty.LocalScale: target.LocalScale = AsVector3(c.Sample(t, ref b.Hint)); break;
                case ClipProperty.LocalRotation: target.LocalEulerAngles = AsVector3(c.Sample(t, ref b.Hint)); break;
                case ClipProperty.Sprite: AnimatorVisuals.SetSprite(b.Visual, c.SampleObject(t, ref b.Hint)); break;
                case ClipProperty.Color: AnimatorVisuals.SetColor(b.Visual, c.Sample(t, ref b.Hint)); break;
                case ClipProperty.Alpha: AnimatorVisuals.SetAlpha(b.Visual, c.Sample(t, ref b.Hint).X); break;
            }
        }
    }

    static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);
}
