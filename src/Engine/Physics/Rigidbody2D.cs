using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Beltworks.Engine;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>
/// Makes its object a physics body. Dynamic bodies fall with gravity (times <see cref="GravityScale"/>)
/// and are pushed by contacts; kinematic bodies move only by their velocity; static bodies never move.
/// Colliders on the same object give it its shape. Switching <see cref="Simulated"/> off, or
/// deactivating the object, takes the body out of the world and ends its contacts.
/// </summary>
public sealed class Rigidbody2D : Component
{
    RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    bool simulated = true, freezeRotation;
    float mass = 1f, gravityScale = 1f;
    Vector2 velocity;
    float angularVelocity;
    internal BodyLink? link;

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set { bodyType = value; if (link != null) Physics2D.System.Apply(() => { if (link != null) link.Body.BodyType = Map(bodyType); }); }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector2 Velocity
    {
        get => link != null && link.Enabled ? Physics2D.FromA(link.Body.LinearVelocity) : velocity;
        set
        {
            velocity = value;
            if (link != null) link.Body.LinearVelocity = new AVec(value.X, value.Y);
        }
    }

    /// <summary>Angular velocity in degrees per second.</summary>
    public float AngularVelocity
    {
        get => link != null && link.Enabled ? link.Body.AngularVelocity * (180f / MathF.PI) : angularVelocity;
        set
        {
            angularVelocity = value;
            if (link != null) link.Body.AngularVelocity = value * (MathF.PI / 180f);
        }
    }

    public float GravityScale { get => gravityScale; set => gravityScale = value; }

    /// <summary>Whether the body takes part in the simulation; off, it neither moves nor touches anything.</summary>
    public bool Simulated
    {
        get => simulated;
        set
        {
            if (simulated == value) return;
            simulated = value;
            if (!value) { velocity = Vector2.Zero; angularVelocity = 0; }
            RefreshEnabled();
        }
    }

    public float Mass
    {
        get => mass;
        set { mass = MathF.Max(1e-4f, value); if (link != null) Physics2D.System.Apply(ApplyMass); }
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set { freezeRotation = value; if (link != null) Physics2D.System.Apply(() => { if (link != null) link.Body.FixedRotation = freezeRotation; }); }
    }

    /// <summary>World position of the body (the transform's, between steps).</summary>
    public Vector2 Position
    {
        get { var p = Transform.Position; return new Vector2(p.X, p.Y); }
        set { var z = Transform.Position.Z; Transform.Position = new Vector3(value, z); }
    }

    /// <summary>Whether the body is in the world now (simulated and its object active).</summary>
    public bool IsInWorld => link != null && link.Enabled;

    static nkast.Aether.Physics2D.Dynamics.BodyType Map(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    internal BodyLink EnsureLink()
    {
        if (link != null) return link;
        var sys = Physics2D.System;
        link = new BodyLink { Owner = GameObject, Rigidbody = this };
        var p = Transform.Position;
        var b = sys.CreateBody(link, Map(bodyType), new Vector2(p.X, p.Y), Transform.WorldAngle);
        b.FixedRotation = freezeRotation;
        // Colliders that were here first move onto this body.
        foreach (var c in GameObject.GetComponents<Collider2D>()) c.Reattach();
        return link;
    }

    void ApplyMass()
    {
        if (link == null) return;
        if (link.Body.FixtureList.Count > 0 && bodyType == RigidbodyType2D.Dynamic) link.Body.Mass = mass;
    }

    internal void ShapeChanged() { if (link != null) Physics2D.System.Apply(ApplyMass); }

    internal void RefreshEnabled()
    {
        if (link == null) return;
        var sys = Physics2D.System;
        if (sys.World.IsLocked) sys.Apply(refreshNow ??= ApplyEnabled);
        else ApplyEnabled();
    }

    Action? refreshNow;

    void ApplyEnabled()
    {
        var l = link;
        if (l == null) return;
        bool on = simulated && IsActiveAndEnabled;
        bool was = l.Enabled;
        Physics2D.System.SetEnabled(l, on);
        if (on && !was)
        {
            l.Body.LinearVelocity = new AVec(velocity.X, velocity.Y);
            l.Body.AngularVelocity = angularVelocity * (MathF.PI / 180f);
        }
    }

    protected internal override void OnEnable()
    {
        EnsureLink();
        ApplyMass();
        RefreshEnabled();
    }

    protected internal override void OnDisable()
    {
        if (link != null && link.Enabled)
        {
            velocity = Physics2D.FromA(link.Body.LinearVelocity);
            angularVelocity = link.Body.AngularVelocity * (180f / MathF.PI);
        }
        RefreshEnabled();
    }

    protected internal override void OnDestroy()
    {
        if (link == null) return;
        var l = link;
        link = null;
        Physics2D.System.Apply(() => Physics2D.System.RemoveBody(l));
        foreach (var c in GameObject.GetComponents<Collider2D>()) c.Reattach();
    }

    protected internal override void OnCloned(Component original) { link = null; refreshNow = null; }
}
