using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>
/// What a collision message tells the receiving object: the other shape and its object, and the
/// contact. The same instance is reused for a pair while it touches; copy what you keep.
/// </summary>
public sealed class Collision2D
{
    /// <summary>The other object's shape.</summary>
    public Collider2D? collider { get; internal set; }

    /// <summary>The receiving object's own shape.</summary>
    public Collider2D? otherCollider { get; internal set; }

    public GameObject? gameObject => collider?.gameObject;

    public Transform? transform => collider?.transform;

    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;

    /// <summary>Velocity of the other body relative to the receiver, units per second.</summary>
    public Vector2 relativeVelocity { get; internal set; }

    /// <summary>A contact point in world units.</summary>
    public Vector2 point { get; internal set; }

    /// <summary>Contact normal pointing from the other shape towards the receiver.</summary>
    public Vector2 normal { get; internal set; }
}
