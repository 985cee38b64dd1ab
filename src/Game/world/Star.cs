using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Pulls an attracted coin straight at the player, never past it, <see cref="pulls"/> times a
/// frame. Added by the <see cref="Magnet"/>, which adds a pull each physics step the coin stays.
/// </summary>
public class Star : Behaviour
{
    /// <summary>World units per second, per pull.</summary>
    [NonSerialized]
    public float speed = 2;

    /// <summary>Pulls a frame, each a full step of <see cref="speed"/> from where the last one left the coin.</summary>
    [NonSerialized]
    public int pulls = 1;

    protected override void Update()
    {
        var player = GameManager.Instance?.Player;
        if (player == null)
        {
            return;
        }

        for (int i = 0; i < pulls; i++)
        {
            var p = transform.position;
            var target = player.transform.position;
            var to = new Vector3(target.X, target.Y, p.Z) - p;
            float step = speed * Time.deltaTime;
            float dist = to.Length();
            transform.position = dist <= step || dist == 0 ? new Vector3(target.X, target.Y, p.Z) : p + (to / dist * step);
        }
    }
}
