using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// One end of a teleporter: a trigger that hands the playing player to its <see cref="Teleport"/>.
/// Without a <see cref="teleport"/> set, it joins the teleporter in the scene that names it as
/// one of its two ends. A player arriving here is not playable yet, so it is not sent straight back.
/// </summary>
public class TeleportPoint : Behaviour
{
    /// <summary>The pair this point belongs to; found from the pair's ends when empty.</summary>
    public Teleport? teleport;

    protected override void Start()
    {
        if (teleport != null)
        {
            return;
        }

        foreach (var t in FindObjectsOfType<Teleport>())
        {
            if (t.position1 == transform || t.position2 == transform)
            {
                teleport = t;
                return;
            }
        }

        Log.Warning("Teleport point " + gameObject.name + " belongs to no Teleport: set its teleport or name it as position1 or position2 of one");
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (teleport == null || other.GetComponent<Player>() is not { isPlaying: true })
        {
            return;
        }

        teleport.TeleportPlayer(transform.position);
    }
}
