using System.Numerics;

namespace Beltworks.Engine;

/// <summary>
/// Placement of an object in its parent: position, Euler rotation (degrees; the world uses the z turn)
/// and scale, plus the ordered list of children.
/// </summary>
public class Transform
{
    readonly List<Transform> children = new();
    Vector3 localPosition;
    Vector3 localEuler;
    Vector3 localScale = Vector3.One;

    // World placement cache, rebuilt lazily after any change up the chain.
    bool worldDirty = true;
    Matrix3x2 worldMatrix;
    float worldZ;
    float worldAngle;
    Vector3 worldScale;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform? Parent { get; private set; }
    public int ChildCount => children.Count;
    public IReadOnlyList<Transform> Children => children;
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }

    /// <summary>Raised whenever this transform's own local placement changed.</summary>
    internal Action? Changed;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { if (localPosition != value) { localPosition = value; MarkDirty(); } }
    }

    public Vector3 LocalEulerAngles
    {
        get => localEuler;
        set { if (localEuler != value) { localEuler = value; MarkDirty(); } }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { if (localScale != value) { localScale = value; MarkDirty(); } }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            if (Parent == null) return localPosition;
            Parent.Refresh();
            var p = Vector2.Transform(new Vector2(localPosition.X, localPosition.Y), Parent.worldMatrix);
            return new Vector3(p, Parent.worldZ + localPosition.Z);
        }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World Euler angles: x and y as set locally, z summed up the chain.</summary>
    public Vector3 EulerAngles
    {
        get
        {
            if (Parent == null) return localEuler;
            Parent.Refresh();
            return new Vector3(localEuler.X, localEuler.Y, NormalizeAngle(Parent.worldAngle + localEuler.Z));
        }
        set
        {
            if (Parent == null) { LocalEulerAngles = value; return; }
            Parent.Refresh();
            LocalEulerAngles = new Vector3(value.X, value.Y, NormalizeAngle(value.Z - Parent.worldAngle));
        }
    }

    /// <summary>Product of the scales up the chain.</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return worldScale; }
    }

    /// <summary>The 2D world matrix (scale, z turn, translation) of this transform.</summary>
    public Matrix3x2 WorldMatrix
    {
        get { Refresh(); return worldMatrix; }
    }

    /// <summary>World rotation about z, degrees.</summary>
    public float WorldAngle { get { Refresh(); return worldAngle; } }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        var p = Vector2.Transform(new Vector2(local.X, local.Y), worldMatrix);
        return new Vector3(p, worldZ + local.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        if (!Matrix3x2.Invert(worldMatrix, out var inv)) inv = Matrix3x2.Identity;
        var p = Vector2.Transform(new Vector2(world.X, world.Y), inv);
        return new Vector3(p, world.Z - worldZ);
    }

    public Transform GetChild(int index) => children[index];

    public int GetSiblingIndex() => Parent == null ? GameObject.RootIndex() : Parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a path of child names ("a/b/c"), active or not.</summary>
    public Transform? Find(string path)
    {
        // Walks the path's parts in place: panels look their children up every refresh, so this makes nothing.
        Transform? current = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in current!.children)
                if (part.SequenceEqual(c.GameObject.Name)) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>True when this transform is <paramref name="other"/> or below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent) if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>Moves this transform under <paramref name="parent"/> (null: to the scene root), keeping the world placement when asked.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (parent == Parent) return;
        if (parent != null && parent.IsChildOf(this))
        {
            Log.Warn($"cannot parent {Name} under its own descendant {parent.Name}");
            return;
        }
        Vector3 pos = default, euler = default, scale = default;
        if (worldPositionStays) { pos = Position; euler = EulerAngles; scale = LossyScale; }

        bool wasRoot = Parent == null;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (wasRoot && parent != null) GameObject.LeaveRoots();
        else if (!wasRoot && parent == null) GameObject.JoinRoots();

        if (worldPositionStays)
        {
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            MarkDirty();
            EulerAngles = euler;
            Position = pos;
        }
        else MarkDirty();
        GameObject.OnParentChanged();
    }

    static float SafeDiv(float a, float b) => b == 0 ? a : a / b;

    internal static float NormalizeAngle(float deg)
    {
        deg %= 360f;
        if (deg > 180f) deg -= 360f;
        else if (deg <= -180f) deg += 360f;
        return deg;
    }

    void MarkDirty()
    {
        Changed?.Invoke();
        if (worldDirty) { MarkChildrenDirty(); return; }
        worldDirty = true;
        MarkChildrenDirty();
    }

    void MarkChildrenDirty()
    {
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.worldDirty) { c.worldDirty = true; c.MarkChildrenDirty(); }
        }
    }

    void Refresh()
    {
        if (!worldDirty) return;
        var local = Matrix3x2.CreateScale(localScale.X, localScale.Y)
                    * Matrix3x2.CreateRotation(localEuler.Z * MathF.PI / 180f)
                    * Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);
        if (Parent == null)
        {
            worldMatrix = local;
            worldZ = localPosition.Z;
            worldAngle = localEuler.Z;
            worldScale = localScale;
        }
        else
        {
            Parent.Refresh();
            worldMatrix = local * Parent.worldMatrix;
            worldZ = Parent.worldZ + localPosition.Z;
            worldAngle = Parent.worldAngle + localEuler.Z;
            worldScale = localScale * Parent.worldScale;
        }
        worldDirty = false;
    }

    internal void AddChildRaw(Transform child) { children.Add(child); child.Parent = this; child.worldDirty = true; }
    internal void DetachRaw() { Parent?.children.Remove(this); Parent = null; worldDirty = true; }

    internal void CopyLocalFrom(Transform other)
    {
        localPosition = other.localPosition;
        localEuler = other.localEuler;
        localScale = other.localScale;
        worldDirty = true;
    }

    public override string ToString() => $"Transform({Name})";
}

/// <summary>
/// Placement of a UI element inside its parent rectangle: anchors, pivot, anchored position and size,
/// in reference units of its canvas. The UI layout turns it into a rectangle each frame.
/// </summary>
public class RectTransform : Transform
{
    Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition, sizeDelta = new(100, 100);

    /// <summary>Bumped on every change, so layout caches know when to recompute.</summary>
    public int Version { get; private set; }

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; Version++; } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; Version++; } }
    public Vector2 Pivot { get => pivot; set { pivot = value; Version++; } }
    /// <summary>Offset of the pivot from the anchor reference point (x right, y up).</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = value; Version++; } }
    /// <summary>Size added to the distance between the anchors.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; Version++; } }

    /// <summary>Anchors both at one point and sets the size.</summary>
    public void SetAnchor(Vector2 anchor, Vector2 size, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        sizeDelta = size;
        Version++;
    }

    /// <summary>Stretches over the parent with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        Version++;
    }

    internal void CopyRectFrom(RectTransform o)
    {
        anchorMin = o.anchorMin; anchorMax = o.anchorMax; pivot = o.pivot;
        anchoredPosition = o.anchoredPosition; sizeDelta = o.sizeDelta; Version++;
    }
}
