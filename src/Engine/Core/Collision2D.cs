using System.Numerics;

namespace Beltworks.Engine;

/// <summary>What a component learns about a 2D contact that began or ended: the other object and how they met.</summary>
public sealed class Collision2D
{
    /// <summary>The other object of the contact.</summary>
    public GameObject GameObject { get; internal set; } = null!;
    /// <summary>The other object's collider component (the physics module's type).</summary>
    public Component? Collider { get; internal set; }
    /// <summary>This object's own collider component.</summary>
    public Component? OtherCollider { get; internal set; }
    /// <summary>Velocity of the other body relative to this one at the moment of contact.</summary>
    public Vector2 RelativeVelocity { get; internal set; }
    /// <summary>A world point of the contact (zero when the contact has ended).</summary>
    public Vector2 Point { get; internal set; }
    public Transform Transform => GameObject.Transform;

    public Collision2D() { }

    /// <summary>Filled by the physics module.</summary>
    public static Collision2D Make(GameObject other, Component? otherCollider, Component? ownCollider, Vector2 relativeVelocity, Vector2 point)
        => new() { GameObject = other, Collider = otherCollider, OtherCollider = ownCollider, RelativeVelocity = relativeVelocity, Point = point };
}
