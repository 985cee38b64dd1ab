using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Shared part of the enemy attack components: the cooldown, the player-in-reach test in the
/// direction the enemy faces, and the attack sound. The enemy kind asks <see cref="CheckPlayer"/>
/// and <see cref="AllowAction"/>, then calls <see cref="Action"/>.
/// </summary>
public abstract class EnemyAttack : Behaviour
{
    /// <summary>What the attack hurts.</summary>
    public LayerMask targetLayer = 1 << GameLayers.Player;

    /// <summary>Least time between two attacks, seconds.</summary>
    public float attackRate = 2f;

    /// <summary>How far in front the player must be for an attack, world units.</summary>
    public float detectDistance = 1.5f;

    /// <summary>How far above or below the player may be, world units.</summary>
    public float detectHeight = 1.5f;

    public AudioClip? soundAttack;

    [NonSerialized]
    protected float lastAttack = float.NegativeInfinity;

    protected bool FacingRight => Mathf.IsFacingRight(transform.rotation);

    public virtual bool AllowAction() => Time.time >= lastAttack + attackRate;

    /// <summary>True when the player is in front within reach.</summary>
    public virtual bool CheckPlayer()
    {
        var player = GameManager.Instance?.Player;
        if (player == null || !player.isPlaying)
        {
            return false;
        }

        var d = player.transform.position - transform.position;
        float ahead = FacingRight ? d.X : -d.X;
        return ahead >= 0 && ahead <= detectDistance && MathF.Abs(d.Y) <= detectHeight;
    }

    /// <summary>Starts the attack and its cooldown.</summary>
    public void Action()
    {
        lastAttack = Time.time;
        SoundManager.Instance?.PlaySfx(soundAttack);
        Attack();
    }

    protected abstract void Attack();

    protected Vector2 Position(Transform? point)
    {
        var p = (point ?? transform).position;
        return new Vector2(p.X, p.Y);
    }
}
