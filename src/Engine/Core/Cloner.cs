/*
 * Copies an object tree in passes that share one map from each original to its copy. CloneTree
 * builds the objects and fills the map, FixActive settles the active flags, Remap redirects
 * references, and WakeTree wakes the result. The map must be complete before Remap starts, because
 * a field may refer to an object cloned later. World.wakeDeferred holds waking back until the copy
 * has its parent.
 */
using System.Collections;
using System.Reflection;

namespace Beltworks.Engine;

/// <summary>
/// Copies a hierarchy for Instantiate. Component fields are copied one for one; references to objects,
/// transforms and components inside the copied hierarchy (also inside arrays, lists and delegates) are
/// pointed at their copies; lists and arrays of anything else are copied shallowly so the copy does not
/// share them with the original. Other references (sprites, materials, shared data) stay shared.
/// </summary>
internal static class Cloner
{
    public static GameObject Instantiate(GameObject original, Transform? parent, bool keepWorld)
    {
        // Keys compare by identity, so an Equals override cannot make two originals share one
        // copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        World.wakeDeferred++;
        GameObject copy;
        try
        {
            copy = CloneTree(original, map);
            FixActive(copy, true);
            foreach (var (from, to) in map)
                if (from is Component fc) Remap((Component)to, fc, map);
            if (parent != null)
            {
                // World position and angles are reapplied after parenting; scale is not
                // compensated here.
                if (keepWorld)
                {
                    var pos = original.Transform.Position;
                    var euler = original.Transform.EulerAngles;
                    copy.Transform.SetParent(parent, false);
                    copy.Transform.Position = pos;
                    copy.Transform.EulerAngles = euler;
                }
                else copy.Transform.SetParent(parent, false);
            }
        }
        finally { World.wakeDeferred--; }
        // Inside an outer deferring scope the count is still above zero, so the copy is left
        // unwoken here.
        if (World.wakeDeferred == 0) WakeTree(copy);
        return copy;
    }

    static GameObject CloneTree(GameObject src, Dictionary<object, object> map)
    {
        int saved = World.templateDepth;
        World.templateDepth = 0; // copies of templates are live objects
        GameObject dst;
        try { dst = new GameObject(src.Name, src.Transform is RectTransform); }
        finally { World.templateDepth = saved; }
        dst.Layer = src.Layer;
        dst.Tag = src.Tag;
        dst.SetActiveSelfRaw(src.ActiveSelf);
        dst.Transform.CopyLocalFrom(src.Transform);
        if (src.Transform is RectTransform sr && dst.Transform is RectTransform dr) dr.CopyRectFrom(sr);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            // A destroyed component gets no map entry, so references to it are left unchanged.
            if (c.destroyed) continue;
            var cc = c.CloneRaw();
            cc.ResetLifecycle();
            dst.AddClonedComponent(cc);
            map[c] = cc;
        }
        foreach (var child in src.Transform.Children)
        {
            var cd = CloneTree(child.GameObject, map);
            // CloneTree builds each object without a parent, so a child must leave the roots
            // before it is attached.
            cd.LeaveRoots();
            dst.Transform.AddChildRaw(cd.Transform);
        }
        return dst;
    }

    static void FixActive(GameObject go, bool parentActive)
    {
        go.activeInHierarchy = parentActive && go.ActiveSelf;
        foreach (var child in go.Transform.Children) FixActive(child.GameObject, go.activeInHierarchy);
    }

    static void Remap(Component dst, Component src, Dictionary<object, object> map)
    {
        foreach (var f in dst.traits.Fields)
        {
            // && binds tighter than ||: value types and strings are skipped outright, a readonly
            // field only when its type is no collection. A readonly List is therefore still
            // replaced, which keeps the copy from sharing it.
            if (f.FieldType.IsValueType || f.FieldType == typeof(string) || f.IsInitOnly && !IsCollection(f.FieldType)) continue;
            var v = f.GetValue(dst);
            if (v == null) continue;
            var nv = RemapValue(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(dst, nv);
        }
        // Runs once this component's fields are remapped, letting it drop state it must not share,
        // as AudioSource does with its voices. A throw is reported and the remaining components
        // still get remapped.
        try { dst.OnCloned(src); }
        catch (Exception e) { World.Report(dst, "OnCloned", e); }
    }

    static bool IsCollection(Type t) => t.IsArray || typeof(IList).IsAssignableFrom(t);

    static object RemapValue(object v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case GameObject or Transform or Component:
                return map.TryGetValue(v, out var m) ? m : v;
            case Delegate d:
                return RemapDelegate(d, map) ?? v;
            case Array a:
            {
                var copy = (Array)a.Clone();
                // Value elements are complete after Clone. Reference elements are remapped
                // recursively: an array of a cloned child and an outside sprite becomes the
                // child's copy and the same sprite.
                if (!a.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        if (e != null) copy.SetValue(RemapValue(e, map), i);
                    }
                return copy;
            }
            // Matches List<T> exactly; a dictionary or a class derived from List<T> falls to the
            // default and stays shared.
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var e in list) copy.Add(e == null ? null : RemapValue(e, map));
                return copy;
            }
            default:
                return v;
        }
    }

    static Delegate? RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        // A multicast delegate can hold a different target per handler, so each is rebound alone
        // and recombined in the same order. Static handlers and targets outside the map are kept.
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            var target = part.Target;
            Delegate piece = part;
            if (target != null && map.TryGetValue(target, out var nt))
                piece = Delegate.CreateDelegate(part.GetType(), nt, part.Method);
            result = Delegate.Combine(result, piece);
        }
        return result;
    }

    static void WakeTree(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        // Iterates over snapshots because a woken component may add or remove components or
        // children. Parents wake before their children.
        foreach (var c in go.Components.ToArray()) World.Wake(c);
        foreach (var child in go.Transform.Children.ToArray()) WakeTree(child.GameObject);
    }

    /// <summary>Wakes objects built while waking was held back (construction scopes).</summary>
    public static void WakeBuilt(GameObject go) => WakeTree(go);
}
