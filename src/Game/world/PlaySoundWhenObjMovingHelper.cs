using System.Numerics;

namespace Lanternfield.Game;

/// <summary>
/// A looping sound for something that moves (a platform, a saw): heard only while the object has
/// moved since the last check and the player is within <see cref="playDistancePlayer"/>. Checks
/// every 0.1 s of game time, so a stopped object is silent within 0.1 s.
/// </summary>
public class PlaySoundWhenObjMovingHelper : NearPlayerLoop
{
    [NonSerialized]
    public Vector3 lastPos;

    protected override void Awake()
    {
        base.Awake();
        lastPos = transform.position;
    }

    protected override bool Heard(Player? player)
    {
        var here = transform.position;
        bool moved = here != lastPos;
        lastPos = here;
        return moved && player != null
            && Vector2.Distance(new Vector2(player.transform.position.X, player.transform.position.Y), new Vector2(here.X, here.Y)) < playDistancePlayer;
    }
}
