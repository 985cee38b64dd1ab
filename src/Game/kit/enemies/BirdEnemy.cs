using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A flying walker-family enemy: it paces left and right at its own height, ignoring walls and
/// ledges, within <see cref="patrolDistance"/> of where it started. When the player comes
/// within <see cref="chaseDistance"/> it swoops towards a point <see cref="chaseOffset"/> above
/// him; when he gets farther than <see cref="dismissDistance"/> it flies back home. It flies
/// through everything. Killed, it drops out of the sky (its die behaviour is usually FALLOUT).
/// </summary>
public class BirdEnemy : EnemyAI
{
    /// <summary>How far either side of its start it paces, world units.</summary>
    public float patrolDistance = 3f;

    /// <summary>Distance at which it starts chasing the player, world units.</summary>
    public float chaseDistance = 5f;

    /// <summary>Distance at which it gives up the chase, world units.</summary>
    public float dismissDistance = 8f;

    /// <summary>Flight speed while chasing or going home, world units per second.</summary>
    public float chaseSpeed = 4f;

    /// <summary>The point it steers to, relative to the player, world units.</summary>
    public Vector2 chaseOffset = new(0, 0.5f);

    /// <summary>Smoothing time of the flight velocity, seconds.</summary>
    public float steerTime = 0.25f;

    /// <summary>Animator; it receives "speed" and "isDead". Found on the object when empty.</summary>
    public Animator? anim;

    [NonSerialized]
    public bool isChasing;

    [NonSerialized]
    private Vector2 steerVelocity;

    protected override void Start()
    {
        base.Start();
        anim ??= GetComponent<Animator>();
        if (controller != null)
        {
            controller.collisionHandling = false;
        }
    }

    protected override void Update()
    {
        if (!BeginFrame())
        {
            return;
        }

        var player = GameManager.Instance?.Player;
        var p = transform.position;
        if (player != null && !player.isDead)
        {
            float d = Vector2.Distance(new Vector2(p.X, p.Y), Flat(player.transform.position));
            if (!isChasing && d <= chaseDistance)
            {
                isChasing = true;
            }
            else if (isChasing && d > dismissDistance)
            {
                isChasing = false;
            }
        }
        else
        {
            isChasing = false;
        }

        if (!isChasing)
        {
            // Pace about home; turning is by position, since a bird meets no walls.
            if ((_direction.X < 0 && p.X <= _startPosition.X - patrolDistance) || (_direction.X > 0 && p.X >= _startPosition.X + patrolDistance))
            {
                Flip();
            }
        }

        if (isUseProjectile && SeesPlayer())
        {
            Fire();
        }
    }

    protected override void LateUpdate()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.State != GameManager.GameState.Playing || isFreezing || controller == null)
        {
            return;
        }

        if (!isPlaying)
        {
            base.LateUpdate();
            return;
        }

        float dt = Time.deltaTime;
        var p = Flat(transform.position);
        Vector2 target;
        if (isSocking)
        {
            target = Vector2.Zero;
        }
        else if (isChasing && gm.Player != null)
        {
            target = Toward(p, Flat(gm.Player.transform.position) + chaseOffset, chaseSpeed);
        }
        else if (MathF.Abs(p.Y - _startPosition.Y) > 0.05f || MathF.Abs(p.X - _startPosition.X) > patrolDistance + 0.05f)
        {
            target = Toward(p, _startPosition, chaseSpeed);
        }
        else
        {
            target = new Vector2(_direction.X * moveSpeed, 0);
        }

        var v = Mathf.SmoothDamp(new Vector2(velocity.X, velocity.Y), target, ref steerVelocity, steerTime, dt);
        velocity = new Vector3(v, 0);
        if (!isSocking && MathF.Abs(v.X) > 0.05f && MathF.Sign(v.X) != MathF.Sign(_direction.X))
        {
            FaceTurn();
        }

        controller.Move(velocity * dt, false);
        anim?.SetFloat("speed", v.Length());
    }

    /// <summary>Turns the sprite (and the pacing direction) without stopping the flight.</summary>
    private void FaceTurn()
    {
        _direction = -_direction;
        var s = transform.localScale;
        transform.localScale = new Vector3(-s.X, s.Y, s.Z);
    }

    protected override void Dead()
    {
        anim?.SetBool("isDead", true);
        base.Dead();
    }

    private static Vector2 Toward(Vector2 from, Vector2 to, float speed)
    {
        var d = to - from;
        float len = d.Length();
        return len < 0.05f ? Vector2.Zero : d / len * MathF.Min(speed, len * 4f);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
