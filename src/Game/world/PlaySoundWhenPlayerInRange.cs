using System.Numerics;

namespace Lanternfield.Game;

/// <summary>
/// A looping sound that is heard only while the player is within <see cref="playDistancePlayer"/>
/// (checked every 0.1 s of game time), e.g. a waterfall or a machine.
/// </summary>
public class PlaySoundWhenPlayerInRange : NearPlayerLoop
{
    protected override bool Heard(Player? player) =>
        player != null && Vector3.Distance(player.transform.position, transform.position) < playDistancePlayer;
}
