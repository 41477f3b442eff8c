using Beltworks.Engine;

namespace Game.Anim;

/// <summary>
/// Base of the small tween components placed on layout objects: each animates one property of its own
/// object between a start and an end value in one of four styles. The members decide the values; the
/// tween system does the interpolation. A play starts by itself on the first frame while
/// <see cref="IsStartRun"/> is set.
/// </summary>
public abstract class TweenComponent : Component
{
    /// <summary>How a play runs its legs.</summary>
    public enum Style
    {
        /// <summary>One leg from start to end, then <see cref="OnComplete"/>.</summary>
        Once = 0,
        /// <summary>Start to end, over and over.</summary>
        Loop = 1,
        /// <summary>Start to end and back once, then stop.</summary>
        Repeatedly = 2,
        /// <summary>From where it is to the end, then back and forth without end.</summary>
        PingPong = 3,
    }

    /// <summary>The easing curve of every leg.</summary>
    public Ease easeStyle = Ease.Linear;
    /// <summary>Play forward on the next frame (then the flag clears).</summary>
    public bool IsStartRun = true;
    public Style style = Style.Once;
    /// <summary>Raised when a <see cref="Style.Once"/> play completes (through the default <see cref="OnComplete"/>).</summary>
    public CompletedEvent OnCompleted = new();
    /// <summary>What a <see cref="Style.Once"/> play calls when it ends; <see cref="TweenAnim"/> unless the owner sets another.</summary>
    public Action? OnComplete;

    protected override void Awake()
    {
        OnComplete ??= TweenAnim;
        DoAwake();
    }

    protected override void OnCloned(Component original)
    {
        var o = (TweenComponent)original;
        OnCompleted = o.OnCompleted.Copy();
        // the default completion belongs to the copy, not to the original
        if (OnComplete is { } c && ReferenceEquals(c.Target, o) && c.Method.Name == nameof(TweenAnim)) OnComplete = TweenAnim;
    }

    protected override void Update()
    {
        if (!IsStartRun) return;
        IsStartRun = false;
        PlayForward();
    }

    /// <summary>The default completion: raise <see cref="OnCompleted"/>, then forget the listeners added at run time.</summary>
    public virtual void TweenAnim()
    {
        OnCompleted.Invoke();
        OnCompleted.RemoveRunTimeListeners();
    }

    /// <summary>Hook at creation, after <see cref="OnComplete"/> is settled.</summary>
    public virtual void DoAwake() { }
    public virtual void PlayForward() { }
    public virtual void PlayReverse() { }
    /// <summary>Takes the start value(s) from the target as it is now (layout tool).</summary>
    public virtual void StartValue() { }
    /// <summary>Takes the end value(s) from the target as it is now (layout tool).</summary>
    public virtual void EndValue() { }

    /// <summary>Every leg a style starts passes here: it gets the easing curve (and is tied to this component).</summary>
    public virtual void SetingTweener(Tween tweener)
    {
        tweener.SetEase(easeStyle);
        tweener.SetTarget(this);
    }

    /// <summary>The layout tool added or reset the component: start and end both become the current value.</summary>
    public void Reset()
    {
        StartValue();
        EndValue();
    }

    /// <summary>
    /// The completion listeners: those configured in the layout stay; those added at run time hear one
    /// completed play only.
    /// </summary>
    public sealed class CompletedEvent
    {
        readonly List<Action> configured = new();
        readonly List<Action> runTime = new();

        /// <summary>A listener that stays (layout data).</summary>
        public void AddConfiguredListener(Action a) { if (a != null) configured.Add(a); }
        /// <summary>A listener for the next completed play.</summary>
        public void AddListener(Action a) { if (a != null) runTime.Add(a); }
        public void RemoveListener(Action a) { runTime.Remove(a); configured.Remove(a); }
        public int ListenerCount => configured.Count + runTime.Count;
        public void RemoveRunTimeListeners() => runTime.Clear();

        public void Invoke()
        {
            foreach (var a in configured.ToArray()) Call(a);
            foreach (var a in runTime.ToArray()) Call(a);
        }

        static void Call(Action a)
        {
            try { a(); }
            catch (Exception e) { Log.Error($"tween completion listener failed: {e}"); CodeFaults.Seen("tween completion listener", e); }
        }

        internal CompletedEvent Copy()
        {
            var c = new CompletedEvent();
            c.configured.AddRange(configured);
            return c;
        }
    }
}
