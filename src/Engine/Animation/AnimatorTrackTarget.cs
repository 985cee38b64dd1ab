namespace Lanternfield.Engine;

/// <summary>What a state's track moves on the animated object.</summary>
public enum AnimatorTrackTarget
{
    /// <summary>The object's canvas group alpha, else its UI graphics' alpha, else its sprite's alpha (0..1).</summary>
    Alpha = 0,

    /// <summary>Offset from the object's rest position: canvas units for UI, world units otherwise.</summary>
    X = 1,
    Y = 2,

    /// <summary>Factor on the object's rest scale.</summary>
    Scale = 3,
}
