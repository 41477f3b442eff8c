/*
 * Holds the scene's objects: their components, their place among the roots, their activity and
 * their end. Whether an object is active is cached in activeInHierarchy; a change by SetActive or
 * a new parent goes through RefreshActive, which passes it down the tree and has World wake or
 * refresh the components. Objects made while World.templateDepth is above zero are dormant and
 * stay out of World.roots, so searches from the roots miss them. Destroy only schedules through
 * World, while DestroyNow does the teardown. SendMessage calls methods by name and leaves the
 * reflection lookup to MessageCache.
 */
using System.Collections;
using System.Reflection;

namespace Beltworks.Engine;

/// <summary>
/// A named node of the scene: a transform, a layer, an active switch and a list of components.
/// New objects start active at the root of the current scene.
/// </summary>
public sealed class GameObject
{
    /// <summary>
    /// In the order of adding, on which the generic Instantiate relies. Destroyed components can
    /// still be in it, which is why the lookups test destroyed.
    /// </summary>
    readonly List<Component> components = new();
    bool activeSelf = true;
    /// <summary>
    /// The object's own switch combined with those of its parents, kept up to date by
    /// RefreshActive. It ignores dormant, so searches inside a template work although
    /// ActiveInHierarchy is false there.
    /// </summary>
    internal bool activeInHierarchy = true;
    internal bool isRoot;
    internal bool dormant;
    internal bool destroyPending;

    public string Name { get; set; }
    /// <summary>Physics and camera layer (0..31).</summary>
    public int Layer { get; set; }
    public string Tag { get; set; } = "";
    public Transform Transform { get; }
    public RectTransform? RectTransform => Transform as RectTransform;
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !dormant;
    public bool IsDestroyed { get; private set; }
    /// <summary>Kept across scene changes (see <see cref="DontDestroyOnLoad"/>).</summary>
    public bool KeepAcrossScenes { get; internal set; }
    /// <summary>Templates are never live: they exist only to be instantiated.</summary>
    public bool IsTemplate => dormant;
    public IReadOnlyList<Component> Components => components;

    public GameObject(string name = "GameObject") : this(name, false) { }

    /// <summary>Creates an object; <paramref name="rect"/> gives it a <see cref="Engine.RectTransform"/> for UI.</summary>
    public GameObject(string name, bool rect)
    {
        Name = name;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.GameObject = this;
        // Must be known before JoinRoots, which leaves dormant objects out.
        dormant = World.templateDepth > 0;
        JoinRoots();
    }

    /// <summary>Creates an object under <paramref name="parent"/> (local placement at the origin).</summary>
    public GameObject(string name, Transform? parent, bool rect = false) : this(name, rect)
    {
        if (parent != null) Transform.SetParent(parent, false);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component");
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    Component Attach(Component c)
    {
        c.GameObject = this;
        c.traits = ComponentTraits.Of(c.GetType());
        components.Add(c);
        // A component added to a destroyed object is returned already marked destroyed and is not
        // woken, so the caller still gets an instance.
        if (IsDestroyed) { c.destroyed = true; return c; }
        if (ActiveInHierarchy && World.wakeDeferred == 0) World.Wake(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides its own components too, though GetComponent would return them.
        // The search is depth first, the object itself before its children.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();

        static void Collect(GameObject go, List<T> list, bool inactive)
        {
            if (!inactive && !go.activeInHierarchy) return;
            foreach (var c in go.components) if (c is T t && !c.destroyed) list.Add(t);
            foreach (var child in go.Transform.Children) Collect(child.GameObject, list, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- activity ----

    /// <summary>Activates or deactivates the object; deactivation disables its components and stops their coroutines and delayed calls.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged() => RefreshActive();

    void RefreshActive()
    {
        var parent = Transform.Parent;
        // With the parent off, SetActive(true) on a child changes only its activeSelf: now is
        // false as before and the method returns. When the parent turns on, the walk below reaches
        // the child and wakes its components.
        bool now = activeSelf && (parent == null || parent.GameObject.activeInHierarchy);
        // A child's state depends only on its own switch and its parent's state, so an unchanged
        // object ends the walk for its whole subtree.
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (now)
            {
                if (!dormant && World.wakeDeferred == 0) World.Wake(c);
            }
            else
            {
                World.RefreshLive(c);
                // Routines and delayed calls are ended, not paused: turning the object on again
                // does not bring them back.
                Coroutines.StopAll(c);
                Coroutines.CancelInvoke(c, null);
            }
        }
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].GameObject.RefreshActive();
    }

    // ---- scene membership ----

    internal void JoinRoots()
    {
        if (isRoot || dormant) return;
        isRoot = true;
        World.roots.Add(this);
    }

    internal void LeaveRoots()
    {
        if (!isRoot) return;
        isRoot = false;
        World.roots.Remove(this);
    }

    internal int RootIndex() => World.roots.IndexOf(this);

    // ---- messages ----

    /// <summary>Calls every method called <paramref name="method"/> on this object's components (no argument, or one).</summary>
    public bool SendMessage(string method, object? argument = null)
    {
        bool any = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyed) continue;
            // Gives at most one method per component. With a null argument only a method without
            // parameters is found.
            var m = MessageCache.Find(c.GetType(), method, argument);
            if (m == null) continue;
            // Counts as handled even if the method then throws; that error is logged and the next
            // component still gets its turn.
            any = true;
            try { m.Invoke(c, m.GetParameters().Length == 0 ? null : new[] { argument }); }
            catch (TargetInvocationException e) { Log.Error($"{c}.{method}: {e.InnerException?.Message ?? e.Message}"); CodeFaults.Seen($"{c}.{method}", e.InnerException ?? e); }
        }
        return any;
    }

    // ---- static helpers: create, find, destroy ----

    /// <summary>Copies <paramref name="original"/> with its children and components under <paramref name="parent"/>.</summary>
    /// <param name="keepWorld">true keeps the original's world placement; false places the copy by the original's local values under the new parent.</param>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool keepWorld = false)
        => Cloner.Instantiate(original, parent, keepWorld);

    public static T Instantiate<T>(T original, Transform? parent = null, bool keepWorld = false) where T : Component
    {
        var go = Cloner.Instantiate(original.GameObject, parent, keepWorld);
        // The copy is found by position: the original's third component has index 2 and gives the
        // clone's third. This needs the cloner to keep the order.
        int index = original.GameObject.components.IndexOf(original);
        return (T)go.components[index];
    }

    /// <summary>Destroys the object at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(GameObject? obj, float delay = 0)
    {
        if (obj == null || obj.IsDestroyed) return;
        World.ScheduleDestroy(obj, null, delay);
    }

    public static void Destroy(Component? component, float delay = 0)
    {
        if (component == null || component.destroyed) return;
        World.ScheduleDestroy(component.GameObject, component, delay);
    }

    /// <summary>Destroys at once: OnDisable and OnDestroy run now, children first.</summary>
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.DestroyNow();
    }

    /// <summary>Keeps a root object (and its children) alive across scene changes.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        // Climbs to the root first, so asking for a child keeps its whole tree, siblings included.
        var root = obj.Transform;
        while (root.Parent != null) root = root.Parent;
        root.GameObject.KeepAcrossScenes = true;
    }

    /// <summary>An active object by name, or by a path of names from a root ("a/b").</summary>
    public static GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            // Splits off only the root's name: "a/b/c" gives "a" and "b/c". Roots that share the
            // name are tried in turn until one has an active object at that path.
            var first = nameOrPath.Split('/', 2);
            foreach (var r in World.roots)
                if (r.Name == first[0] && r.activeInHierarchy)
                {
                    var t = r.Transform.Find(first[1]);
                    if (t != null && t.GameObject.activeInHierarchy) return t.GameObject;
                }
            return null;
        }
        // A plain name is looked for at any depth, not just among the roots; the first match in
        // depth-first order wins.
        foreach (var r in World.roots)
        {
            var f = FindIn(r, nameOrPath);
            if (f != null) return f;
        }
        return null;

        static GameObject? FindIn(GameObject go, string name)
        {
            // An inactive object ends the search of its subtree, as nothing under it can be
            // active.
            if (!go.activeInHierarchy) return null;
            if (go.Name == name) return go;
            foreach (var c in go.Transform.Children)
            {
                var f = FindIn(c.GameObject, name);
                if (f != null) return f;
            }
            return null;
        }
    }

    /// <summary>Every live component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in World.roots.ToArray()) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Set first, so that a second call made during the teardown returns at once, and a
        // component added meanwhile is marked destroyed by Attach.
        IsDestroyed = true;
        var kids = Transform.Children;
        // Backwards, so that a child leaving the list does not shift those still to be visited.
        for (int i = kids.Count - 1; i >= 0; i--) kids[i].GameObject.DestroyNow();
        for (int i = 0; i < components.Count; i++) World.DestroyComponentNow(components[i]);
        activeInHierarchy = false;
        LeaveRoots();
        Transform.DetachRaw();
    }

    internal void RemoveComponentNow(Component c)
    {
        // Unlike DestroyNow, this also takes the component off the list, as the object lives on.
        World.DestroyComponentNow(c);
        components.Remove(c);
    }

    /// <summary>
    /// Unlike Attach, this sets no traits and wakes nothing.
    /// </summary>
    internal void AddClonedComponent(Component c) { c.GameObject = this; components.Add(c); }
    /// <summary>
    /// Leaves activeInHierarchy as it was until the next RefreshActive.
    /// </summary>
    internal void SetActiveSelfRaw(bool v) => activeSelf = v;

    public override string ToString() => $"GameObject({Name})";
}

static class MessageCache
{
    /// <summary>
    /// Shared by all engine contexts, which may run on different threads, hence the lock. Misses
    /// are stored as null, so a name the type lacks is not searched for again.
    /// </summary>
    static readonly Dictionary<(Type, string, bool), MethodInfo?> Cache = new();

    public static MethodInfo? Find(Type t, string name, object? arg)
    {
        bool hasArg = arg != null;
        lock (Cache)
        {
            if (Cache.TryGetValue((t, name, hasArg), out var m)) return m;
            // Private methods declared by the type itself are found, but reflection does not
            // return the private ones of its base classes.
            const BindingFlags F = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            m = null;
            foreach (var cand in t.GetMethods(F))
            {
                if (cand.Name != name) continue;
                var ps = cand.GetParameters();
                // Kept as a fallback while the loop looks for a method that takes the argument:
                // with OnHit() and OnHit(int), an argument of 5 picks OnHit(int) and null picks
                // OnHit().
                if (ps.Length == 0 && m == null) m = cand;
                if (ps.Length == 1 && hasArg && ps[0].ParameterType.IsInstanceOfType(arg)) { m = cand; break; }
            }
            Cache[(t, name, hasArg)] = m;
            return m;
        }
    }
}
