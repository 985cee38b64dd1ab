using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>
/// One hit of a cast. <see cref="distance"/> is in world units from the cast's origin (for shape
/// casts, how far the shape travelled), <see cref="fraction"/> the same over the cast's length.
/// Tests true when something was hit.
/// </summary>
public struct RaycastHit2D
{
    public Vector2 point;
    public Vector2 normal;
    public Vector2 centroid;
    public float distance;
    public float fraction;
    public Collider2D? collider;

    public readonly Transform? transform => collider?.transform;

    public readonly Rigidbody2D? rigidbody => collider?.attachedRigidbody;

    public readonly GameObject? gameObject => collider?.gameObject;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}
