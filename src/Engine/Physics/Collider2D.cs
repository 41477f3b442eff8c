using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Beltworks.Engine;

/// <summary>
/// A shape on its object's body. With a <see cref="Rigidbody2D"/> on the same object it moves with it;
/// without one it is a fixed (static) body of its own. The object's layer decides what it touches.
/// </summary>
public abstract class Collider2D : Component
{
    Vector2 offset;
    float friction = 0.4f;
    bool isTrigger;
    internal Fixture? fixture;
    BodyLink? ownStatic;
    BodyLink? attachedTo;
    int filterLayer = -1, filterVersion = -1;

    public Vector2 Offset { get => offset; set { offset = value; Rebuild(); } }
    public float Friction
    {
        get => friction;
        set { friction = value; if (fixture != null) { var f = fixture; Physics2D.System.Apply(() => f.Friction = friction); } }
    }
    /// <summary>A trigger reports contacts but does not push.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { isTrigger = value; if (fixture != null) { var f = fixture; Physics2D.System.Apply(() => f.IsSensor = isTrigger); } }
    }

    /// <summary>The body this collider belongs to, if any.</summary>
    public Rigidbody2D? AttachedRigidbody => attachedTo?.Rigidbody;

    internal abstract Fixture MakeFixture(Body body, Vector2 offset);

    protected void Rebuild()
    {
        if (fixture == null) return;
        Detach();
        Attach();
    }

    void Attach()
    {
        if (!IsActiveAndEnabled || fixture != null) return;
        var sys = Physics2D.System;
        var rb = GameObject.GetComponent<Rigidbody2D>();
        BodyLink link;
        if (rb != null && !rb.IsDestroyed) link = rb.EnsureLink();
        else
        {
            if (ownStatic == null)
            {
                ownStatic = new BodyLink { Owner = GameObject };
                var p = Transform.Position;
                sys.CreateBody(ownStatic, nkast.Aether.Physics2D.Dynamics.BodyType.Static, new Vector2(p.X, p.Y), Transform.WorldAngle);
            }
            link = ownStatic;
        }
        sys.Apply(() =>
        {
            if (fixture != null || !IsActiveAndEnabled) return;
            var f = MakeFixture(link.Body, offset * Scale());
            f.Tag = this;
            f.Friction = friction;
            f.IsSensor = isTrigger;
            fixture = f;
            filterLayer = -1;
            RefreshFilter(Physics2D.maskVersion);
            link.Colliders.Add(this);
            attachedTo = link;
            if (link == ownStatic) sys.SetEnabled(link, true);
            link.Rigidbody?.ShapeChanged();
        });
    }

    void Detach()
    {
        var f = fixture;
        var link = attachedTo;
        if (f == null || link == null) return;
        fixture = null;
        attachedTo = null;
        var sys = Physics2D.System;
        sys.Apply(() =>
        {
            link.Colliders.Remove(this);
            // a body already taken out of the world (its rigidbody destroyed) took its fixtures with it
            if (f.Body is { World: not null }) f.Body.Remove(f);
            if (link == ownStatic) sys.SetEnabled(link, false);
            link.Rigidbody?.ShapeChanged();
        });
    }

    internal void Reattach()
    {
        if (fixture == null) return;
        Detach();
        Attach();
    }

    /// <summary>Average of the object's world x and y scale, applied to the shape's size.</summary>
    protected float Scale()
    {
        var s = Transform.LossyScale;
        return (MathF.Abs(s.X) + MathF.Abs(s.Y)) * 0.5f;
    }

    protected Vector2 Scale2()
    {
        var s = Transform.LossyScale;
        return new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    internal void RefreshFilter(int version)
    {
        var f = fixture;
        if (f == null) return;
        int layer = GameObject.Layer;
        if (layer == filterLayer && version == filterVersion) return;
        filterLayer = layer;
        filterVersion = version;
        f.CollisionCategories = (Category)(int)(1u << (layer & 31));
        f.CollidesWith = (Category)(int)Physics2D.MaskOf(layer);
    }

    protected internal override void OnEnable()
    {
        if (fixture != null && attachedTo != null)
        {
            // Kept while the object was inactive: only an own static body has to come back into the world.
            if (attachedTo == ownStatic) SetOwnEnabled(true);
            return;
        }
        Attach();
    }

    protected internal override void OnDisable()
    {
        // An object going inactive keeps its shape: its body leaves the world (the rigidbody takes it
        // out, or the own static body below), and pooled objects that come and go build no new fixtures.
        if (!GameObject.ActiveInHierarchy && Enabled && fixture != null && attachedTo != null)
        {
            if (attachedTo == ownStatic) SetOwnEnabled(false);
            return;
        }
        Detach();
    }

    void SetOwnEnabled(bool on)
    {
        var l = ownStatic;
        if (l == null) return;
        var sys = Physics2D.System;
        if (!sys.World.IsLocked) sys.SetEnabled(l, on);
        else SetOwnEnabledLater(sys, l, on);
    }

    // A method of its own: the closure it makes is allocated on entry of the method that declares its
    // captures, and objects shown and hidden outside the physics step would pay for it every time.
    void SetOwnEnabledLater(PhysicsSystem sys, BodyLink l, bool on) => sys.Apply(() => sys.SetEnabled(l, on && IsActiveAndEnabled));

    protected internal override void OnDestroy()
    {
        Detach();
        if (ownStatic != null)
        {
            var l = ownStatic;
            ownStatic = null;
            Physics2D.System.Apply(() => Physics2D.System.RemoveBody(l));
        }
    }

    protected internal override void OnCloned(Component original)
    {
        fixture = null;
        ownStatic = null;
        attachedTo = null;
        filterLayer = filterVersion = -1;
    }
}

/// <summary>A rectangle of <see cref="Size"/> world units (before the object's scale).</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 size = Vector2.One;
    public Vector2 Size { get => size; set { size = value; Rebuild(); } }

    internal override Fixture MakeFixture(Body body, Vector2 offset)
    {
        var s = size * Scale2();
        return body.CreateRectangle(MathF.Max(1e-3f, s.X), MathF.Max(1e-3f, s.Y), 1f, new AVec(offset.X, offset.Y));
    }
}

/// <summary>A circle of <see cref="Radius"/> world units (before the object's scale).</summary>
public sealed class CircleCollider2D : Collider2D
{
    float radius = 0.5f;
    public float Radius { get => radius; set { radius = value; Rebuild(); } }

    internal override Fixture MakeFixture(Body body, Vector2 offset)
        => body.CreateCircle(MathF.Max(1e-3f, radius * Scale()), 1f, new AVec(offset.X, offset.Y));
}
