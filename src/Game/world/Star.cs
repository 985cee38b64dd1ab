using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>Pulls an attracted coin straight at the player, never past it. Added by the <see cref="Magnet"/>.</summary>
public class Star : Behaviour
{
    /// <summary>World units per second.</summary>
    [NonSerialized]
    public float speed = 2;

    protected override void Update()
    {
        var player = GameManager.Instance?.Player;
        if (player == null)
        {
            return;
        }

        var p = transform.position;
        var target = player.transform.position;
        var to = new Vector3(target.X, target.Y, p.Z) - p;
        float step = speed * Time.deltaTime;
        float dist = to.Length();
        transform.position = dist <= step || dist == 0 ? new Vector3(target.X, target.Y, p.Z) : p + (to / dist * step);
    }
}
