using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The player character: one behaviour on the character object, reacting to the game events and
/// taking damage. This file holds what the game flow relies on: the playing and dead states, the
/// movement command that the input adapter sets, the game events, the level-end stop and the
/// respawn. The body itself is filled in by the player work: movement (velocity, jumps, walls,
/// parachute and the collision mover behind <see cref="Jump"/>, <see cref="JumpOff"/>,
/// <see cref="SetParachute"/>, <see cref="canUseParachute"/> and <see cref="isGrounded"/>), health
/// (blink, knock-back, hurt and death feedback, health events, trigger contacts), attacks
/// (<see cref="RangeAttack"/>, <see cref="MeleeAttack"/>) and power-ups.
/// </summary>
public class Player : Behaviour, IListener, ICanTakeDamage
{
    /// <summary>Hearts when full.</summary>
    public int maxHealth = 3;

    /// <summary>The current movement command: x is −1, 0 or 1; y is −1 while dropping through a platform.</summary>
    [NonSerialized]
    public Vector2 input;

    /// <summary>The parachute is open.</summary>
    [NonSerialized]
    public bool isUsingPatachute;

    /// <summary>The player is dead, from the kill until the respawn.</summary>
    [NonSerialized]
    public bool isDead;

    [NonSerialized]
    public bool isFacingRight = true;

    /// <summary>The player accepts commands; set by play starting and the respawn, cleared by death and the level end.</summary>
    public bool isPlaying { get; set; }

    /// <summary>Current hearts; written only by the player.</summary>
    public int Health { get; private set; }

    /// <summary>Standing on the ground after the last move; false until the movement work gives the body a collision mover.</summary>
    public bool isGrounded => false;

    protected override void Start()
    {
        isFacingRight = transform.localScale.X > 0;
        Health = maxHealth;
    }

    // ---- commands (gated by the input adapter on the game state) ----

    public void MoveLeft()
    {
        if (!isPlaying)
        {
            return;
        }

        input = new Vector2(-1, 0);
        if (isFacingRight)
        {
            Flip();
        }
    }

    public void MoveRight()
    {
        if (!isPlaying)
        {
            return;
        }

        input = new Vector2(1, 0);
        if (!isFacingRight)
        {
            Flip();
        }
    }

    /// <summary>Stops the run and drops through a one-way platform on the next move.</summary>
    public void FallDown() => input = new Vector2(0, -1);

    public void StopMove() => input = Vector2.Zero;

    /// <summary>Jump pressed; the movement work adds ground, air and wall jumps.</summary>
    public void Jump()
    {
    }

    /// <summary>Jump released; the movement work cuts the climb short here.</summary>
    public void JumpOff()
    {
    }

    /// <summary>Shoot; the attack work fills this in.</summary>
    public void RangeAttack()
    {
    }

    /// <summary>Strike; the attack work fills this in.</summary>
    public void MeleeAttack()
    {
    }

    /// <summary>Opens the parachute only where it can be used.</summary>
    public void SetParachute(bool useParachute) => isUsingPatachute = useParachute && canUseParachute();

    /// <summary>In the air or in a wind zone; the movement work adds the wind-zone test.</summary>
    public bool canUseParachute() => !isGrounded;

    // ---- health, death, respawn, level end ----

    /// <summary>Any accepted hit costs one heart; the last one fails the level.</summary>
    public void TakeDamage(int damage, Vector2 force, GameObject instigator, Vector3 hitPoint)
    {
        if (!isPlaying)
        {
            return;
        }

        Health--;
        if (Health <= 0 && GameManager.Instance is { } gm)
        {
            gm.GameOver(true);
        }
    }

    /// <summary>Killed by the game-over event; a player that is not playing cannot be killed again.</summary>
    public void Kill()
    {
        if (!isPlaying)
        {
            return;
        }

        isPlaying = false;
        isDead = true;
        StopAllCoroutines();
        input = Vector2.Zero;
        isUsingPatachute = false;
        Health = 0;
    }

    /// <summary>Brought back by a continue at <paramref name="pos"/> (world units) with full health.</summary>
    public void RespawnAt(Vector2 pos)
    {
        transform.position = new Vector3(pos.X, pos.Y, 0);
        isDead = false;
        isPlaying = true;
        Health = maxHealth;
    }

    /// <summary>The level is won: the player stops.</summary>
    public void GameFinish()
    {
        input = Vector2.Zero;
        isPlaying = false;
    }

    private void Flip()
    {
        var s = transform.localScale;
        transform.localScale = new Vector3(-s.X, s.Y, s.Z);
        isFacingRight = transform.localScale.X > 0;
    }

    // ---- game events ----

    public void IPlay() => isPlaying = true;

    public void ISuccess()
    {
    }

    public void IPause()
    {
    }

    public void IUnPause()
    {
    }

    public void IGameOver() => Kill();

    public void IOnRespawn()
    {
    }

    public void IOnStopMovingOn()
    {
    }

    public void IOnStopMovingOff()
    {
    }
}
