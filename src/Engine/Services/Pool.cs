namespace Beltworks.Engine;

/// <summary>
/// One named pool of reusable objects, in sub-pools keyed by template name. <see cref="Spawn(string, Transform?)"/>
/// hands out a parked instance when there is one, else makes a new one from the template;
/// <see cref="Despawn"/> deactivates an instance and parks it under the pool's own holder object.
/// Instances are never destroyed by the pool.
/// </summary>
public sealed class ObjectPool
{
    sealed class SubPool
    {
        public readonly GameObject Template;
        public readonly Stack<Transform> Idle = new();
        public SubPool(GameObject template) => Template = template;
    }

    readonly Dictionary<string, SubPool> subPools = new(StringComparer.Ordinal);
    readonly Dictionary<Transform, string> spawned = new();
    readonly Dictionary<Transform, string> parked = new();
    GameObject? holder;

    public ObjectPool(string name) => Name = name;

    public string Name { get; }

    /// <summary>Instances handed out and not yet given back.</summary>
    public int SpawnedCount => spawned.Count;

    /// <summary>True when a sub-pool for <paramref name="templateName"/> exists.</summary>
    public bool HasTemplate(string templateName) => subPools.ContainsKey(templateName);

    /// <summary>Parked instances of one template, ready for reuse.</summary>
    public int IdleCount(string templateName) => subPools.TryGetValue(templateName, out var sp) ? sp.Idle.Count : 0;

    /// <summary>Adds a sub-pool for <paramref name="template"/>, named <paramref name="name"/> or the template's own name. False when the name is taken.</summary>
    public bool AddTemplate(GameObject template, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        name ??= template.Name;
        if (subPools.ContainsKey(name)) return false;
        subPools[name] = new SubPool(template);
        return true;
    }

    /// <summary>Adds a sub-pool for the template at a resource path, named by the path's last segment (or <paramref name="name"/>).</summary>
    public bool AddTemplateFromResource(string resourcePath, string? name = null)
    {
        name ??= LastSegment(resourcePath);
        if (subPools.ContainsKey(name)) return true;
        var template = Resources.LoadTemplate(resourcePath);
        if (template == null) return false;
        subPools[name] = new SubPool(template);
        return true;
    }

    /// <summary>
    /// An active instance of the template named <paramref name="templateName"/> under <paramref name="parent"/>:
    /// a parked one when available, else a new copy. A name with no sub-pool is tried as a resource path.
    /// Null (with a log line) when there is no such template.
    /// </summary>
    public Transform? Spawn(string templateName, Transform? parent = null)
    {
        if (!subPools.TryGetValue(templateName, out var sp))
        {
            if (!Resources.HasTemplate(templateName))
            {
                Log.Warn($"pool {Name}: no template \"{templateName}\"");
                return null;
            }
            var template = Resources.LoadTemplate(templateName);
            if (template == null) return null;
            sp = subPools[templateName] = new SubPool(template);
        }
        return Take(templateName, sp, parent);
    }

    /// <summary>Spawns from <paramref name="template"/>'s sub-pool (named by the template), adding the sub-pool when needed.</summary>
    public Transform Spawn(GameObject template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!subPools.TryGetValue(template.Name, out var sp))
            sp = subPools[template.Name] = new SubPool(template);
        return Take(template.Name, sp, parent);
    }

    Transform Take(string name, SubPool sp, Transform? parent)
    {
        Transform? t = null;
        while (sp.Idle.Count > 0)
        {
            var candidate = sp.Idle.Pop();
            parked.Remove(candidate);
            if (!candidate.GameObject.IsDestroyed) { t = candidate; break; }
        }
        if (t != null)
        {
            t.SetParent(parent, false);
            t.GameObject.SetActive(true);
        }
        else
        {
            t = GameObject.Instantiate(sp.Template, parent, false).Transform;
            t.GameObject.Name = name;
            if (!t.GameObject.ActiveSelf) t.GameObject.SetActive(true);
        }
        spawned[t] = name;
        return t;
    }

    /// <summary>Gives an instance back: it is deactivated and parked until spawned again. Unknown or already parked instances are left alone (logged).</summary>
    public void Despawn(Transform? instance)
    {
        if (instance == null) return;
        if (!spawned.Remove(instance, out var name))
        {
            Log.Warn(parked.ContainsKey(instance)
                ? $"pool {Name}: {instance.Name} is already despawned"
                : $"pool {Name}: {instance.Name} was not spawned by this pool");
            return;
        }
        if (instance.GameObject.IsDestroyed) return;
        instance.GameObject.SetActive(false);
        instance.SetParent(Holder().Transform, false);
        parked[instance] = name;
        subPools[name].Idle.Push(instance);
    }

    /// <summary>True while <paramref name="instance"/> is handed out by this pool and not destroyed.</summary>
    public bool IsSpawned(Transform? instance)
    {
        if (instance == null || !spawned.ContainsKey(instance)) return false;
        if (!instance.GameObject.IsDestroyed) return true;
        spawned.Remove(instance);
        return false;
    }

    /// <summary>Gives back every spawned instance.</summary>
    public void DespawnAll()
    {
        foreach (var t in spawned.Keys.ToArray()) Despawn(t);
    }

    GameObject Holder()
    {
        if (holder == null || holder.IsDestroyed)
        {
            holder = new GameObject("Pool " + Name);
            holder.SetActive(false);
            // Parked instances that lived under a destroyed holder went with it.
            parked.Clear();
            foreach (var sp in subPools.Values) sp.Idle.Clear();
        }
        return holder;
    }

    static string LastSegment(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash >= 0 ? path[(slash + 1)..] : path;
    }
}

/// <summary>The named pools by name. Asking for a pool that does not exist yet creates it.</summary>
public sealed class PoolTable
{
    readonly Dictionary<string, ObjectPool> pools = new(StringComparer.Ordinal);

    public ObjectPool this[string name] => Create(name);

    /// <summary>The pool called <paramref name="name"/>, created when missing.</summary>
    public ObjectPool Create(string name)
    {
        if (!pools.TryGetValue(name, out var pool))
            pools[name] = pool = new ObjectPool(name);
        return pool;
    }

    public bool ContainsKey(string name) => pools.ContainsKey(name);
    public bool TryGetValue(string name, out ObjectPool pool) => pools.TryGetValue(name, out pool!);
    public bool Remove(string name) => pools.Remove(name);
    public int Count => pools.Count;
    internal void Clear() => pools.Clear();
}

/// <summary>Entry point of the object pools: <c>PoolManager.Pools["beltScroll"]</c>.</summary>
public static class PoolManager
{
    /// <summary>The pools of the current engine context (a new context has none).</summary>
    public static PoolTable Pools => PerContext<PoolTable>.Get();
}
