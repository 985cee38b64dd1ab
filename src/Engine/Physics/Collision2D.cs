namespace Lanternfield.Engine;

/// <summary>What a collision message tells: the other shape and its object.</summary>
public sealed class Collision2D
{
    public Collider2D? collider { get; internal set; }

    public GameObject? gameObject => collider?.gameObject;
}
