namespace Lanternfield.Engine;

/// <summary>A 2D collision shape on an object. The physics world fills in the details.</summary>
public abstract class Collider2D : Component
{
}
