using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A contact damage zone (spikes, an enemy's body, a falling stone's underside): a body on
/// <see cref="targetLayer"/> staying in the zone's trigger shape is hurt through
/// <see cref="ICanTakeDamage"/>, then the zone rests for <see cref="damageRate"/> seconds (or, without
/// <see cref="repeatDamage"/>, until it is enabled again). One body is hurt per rest. A disabled
/// zone hurts no one.
/// </summary>
public class GiveDamageToTarget : Behaviour
{
    public DEALDAMAGETOPLAYER deadDamageToPlayer = DEALDAMAGETOPLAYER.Contact;

    /// <summary>Reported as the instigator; the zone itself when empty.</summary>
    public GameObject? Owner;

    /// <summary>Damage per hit; 0 switches the zone off.</summary>
    public int Damage = 20;

    public LayerMask targetLayer;

    /// <summary>Push given to the player on a hit, world units per second: x away from the zone, y against its vertical motion.</summary>
    public Vector2 pushTargetForce;

    public bool repeatDamage = true;

    /// <summary>Rest between hits, seconds.</summary>
    public float damageRate = 0.1f;

    [NonSerialized]
    public bool isWorked;

    protected override void OnEnable() => isWorked = false;

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (!isActiveAndEnabled || isWorked)
        {
            return;
        }

        var player = GameManager.Instance?.Player;
        if (deadDamageToPlayer == DEALDAMAGETOPLAYER.FallTo && player != null && player.velocity.Y > 0)
        {
            return;
        }

        var target = other.gameObject;
        if (!targetLayer.Contains(target.layer) || Damage == 0)
        {
            return;
        }

        var receiver = target.GetComponent<ICanTakeDamage>();
        if (receiver == null)
        {
            return;
        }

        isWorked = true;
        receiver.TakeDamage(Damage, Vector2.Zero, Owner ?? gameObject, Vector3.Zero);
        if (player != null && target == player.gameObject)
        {
            float dx = player.transform.position.X - transform.position.X >= 0 ? 1 : -1;
            float dy = player.velocity.Y >= 0 ? 1 : -1;
            player.SetForce(new Vector2(pushTargetForce.X * dx, -pushTargetForce.Y * dy));
        }

        if (repeatDamage)
        {
            Invoke(nameof(Ready), damageRate);
        }
    }

    private void Ready() => isWorked = false;
}
