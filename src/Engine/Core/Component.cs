using System.Collections;
using System.Reflection;

namespace Beltworks.Engine;

/// <summary>
/// A piece of behaviour on a <see cref="GameObject"/>. The engine calls the lifecycle methods a subclass
/// overrides: Awake once when the object first becomes active, OnEnable / OnDisable as the component
/// goes live or stops, Start before its first Update, then FixedUpdate, Update and LateUpdate every
/// frame, OnDestroy at the end. Failures in any callback are logged and skipped.
/// </summary>
public abstract class Component
{
    bool enabled = true;
    internal bool awoken, started, live, destroyed;
    internal int updateSlot = -1, lateSlot = -1, fixedSlot = -1;
    internal ComponentTraits traits = null!;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;

    /// <summary>Disabled components get no per-frame calls; their coroutines keep running.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            World.RefreshLive(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => live;
    public bool IsDestroyed => destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    /// <summary>A 2D contact of this object's collider with another began (delivered after the fixed step).</summary>
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    /// <summary>A 2D contact of this object's collider with another ended (delivered after the fixed step).</summary>
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }

    /// <summary>After cloning by Instantiate: copy any mutable state that must not be shared with the original.</summary>
    protected internal virtual void OnCloned(Component original) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    // ---- coroutines and delayed calls ----

    /// <summary>Runs <paramref name="routine"/> up to its first yield now, then resumes it between frames.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine) => Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) => Coroutines.Stop(routine);
    public void StopCoroutine(IEnumerator routine) => Coroutines.Stop(this, routine);
    public void StopAllCoroutines() => Coroutines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(Action action, float delay) => Coroutines.Invoke(this, action, delay, -1);
    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> s, then every <paramref name="rate"/> s.</summary>
    public void InvokeRepeating(Action action, float delay, float rate) => Coroutines.Invoke(this, action, delay, rate);
    public void CancelInvoke() => Coroutines.CancelInvoke(this, null);
    public void CancelInvoke(Action action) => Coroutines.CancelInvoke(this, action);
    public bool IsInvoking(Action action) => Coroutines.IsInvoking(this, action);

    internal Component CloneRaw() => (Component)MemberwiseClone();

    internal void ResetLifecycle()
    {
        awoken = started = live = destroyed = false;
        updateSlot = lateSlot = fixedSlot = -1;
    }

    /// <summary>Delivers a contact to a component (used by the physics module; failures are logged).</summary>
    public static void DeliverContact(Component target, Collision2D collision, bool begin)
    {
        if (!target.live) return;
        try
        {
            if (begin) target.OnCollisionEnter2D(collision);
            else target.OnCollisionExit2D(collision);
        }
        catch (Exception e) { World.Report(target, begin ? "OnCollisionEnter2D" : "OnCollisionExit2D", e); }
    }

    public override string ToString() => $"{GetType().Name}({(GameObject == null ? "?" : GameObject.Name)})";
}

/// <summary>Which lifecycle methods a component type overrides, found once per type.</summary>
internal sealed class ComponentTraits
{
    public bool HasUpdate, HasLateUpdate, HasFixedUpdate, HasAppCallbacks;
    public FieldInfo[] Fields = Array.Empty<FieldInfo>();

    static readonly Dictionary<Type, ComponentTraits> Cache = new();

    public static ComponentTraits Of(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var tr)) return tr;
            tr = new ComponentTraits
            {
                HasUpdate = Overrides(t, nameof(Component.Update)),
                HasLateUpdate = Overrides(t, nameof(Component.LateUpdate)),
                HasFixedUpdate = Overrides(t, nameof(Component.FixedUpdate)),
                HasAppCallbacks = Overrides(t, nameof(Component.OnApplicationFocus), typeof(bool))
                    || Overrides(t, nameof(Component.OnApplicationPause), typeof(bool))
                    || Overrides(t, nameof(Component.OnApplicationQuit)),
            };
            var fields = new List<FieldInfo>();
            for (var bt = t; bt != null && bt != typeof(Component); bt = bt.BaseType)
                fields.AddRange(bt.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            tr.Fields = fields.ToArray();
            Cache[t] = tr;
            return tr;
        }
    }

    static bool Overrides(Type t, string name, params Type[] args)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
