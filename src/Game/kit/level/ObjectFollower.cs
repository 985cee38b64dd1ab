using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Keeps its object at another object's position (plus <see cref="offset"/>), after all per-frame
/// moves so the two never drift a frame apart. An effect that should ride along with something it
/// is not a child of uses this. When the followed object is gone it stays where it was last.
/// </summary>
public class ObjectFollower : Behaviour
{
    public Transform? target;

    /// <summary>World units from the target's position.</summary>
    public Vector3 offset;

    protected override void LateUpdate()
    {
        if (target != null && target)
        {
            transform.position = target.position + offset;
        }
    }

    /// <summary>Starts following at once, so the first drawn frame is already in place.</summary>
    public void Follow(Transform? followed)
    {
        target = followed;
        LateUpdate();
    }
}
