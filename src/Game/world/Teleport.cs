using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A pair of linked points: the player touching one (through its <see cref="TeleportPoint"/>)
/// fades out and reappears at the other after <see cref="teleportTimer"/> seconds.
/// </summary>
public class Teleport : Behaviour
{
    public Transform? position1;

    public Transform? position2;

    /// <summary>Seconds the player waits unseen at the far end.</summary>
    public float teleportTimer = 1.2f;

    public AudioClip? sound;

    [NonSerialized]
    private GameObject? lastObj;

    /// <summary>Sends the player from the point at <paramref name="currentPos"/> to the other end.</summary>
    public void TeleportPlayer(Vector3 currentPos)
    {
        SoundManager.Instance?.PlaySfx(sound);
        if (Destination(currentPos) is not { } destination)
        {
            return;
        }

        GameManager.Instance?.Player?.Teleport(destination, teleportTimer);
    }

    /// <summary>Moves <paramref name="obj"/> from the point at <paramref name="currentPos"/> to the other end; its arrival there does not send it back.</summary>
    public void TeleportObj(Vector3 currentPos, GameObject obj)
    {
        SoundManager.Instance?.PlaySfx(sound);
        if (obj == lastObj)
        {
            lastObj = null;
            return;
        }

        lastObj = obj;
        if (Destination(currentPos) is { } destination)
        {
            obj.transform.position = destination.position;
        }
    }

    private Transform? Destination(Vector3 currentPos)
    {
        if (position1 == null || position2 == null)
        {
            Log.Warning("Teleport " + gameObject.name + " needs both position1 and position2");
            return null;
        }

        // Same tolerance as the engine's vector equality: within 1e-5 units.
        return Vector3.DistanceSquared(currentPos, position1.position) < 1e-10f ? position2 : position1;
    }
}
