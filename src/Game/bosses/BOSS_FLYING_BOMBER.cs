using System.Collections;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A flying machine that shuttles between two turning points at the height it was placed and,
/// from its first turn on, drops a row of evenly spaced bombs on every pass, with one slot left
/// empty at random so the player always has a gap to stand in. It moves by setting its position
/// (no physics). What a bomb does is up to the <see cref="bombObj"/> template.
/// </summary>
public class BOSS_FLYING_BOMBER : BossPacer
{
    /// <summary>World units per second.</summary>
    public float flyingSpeed = 3f;

    /// <summary>The bomb template; each slot of a pass makes one copy.</summary>
    public GameObject? bombObj;

    /// <summary>Bomb slots per pass, the empty one included.</summary>
    public int totalBombInARow = 8;

    /// <summary>Where bombs are made; put it under the body so a bomb does not start inside it.</summary>
    public Transform? throwPoint;

    /// <summary>Horizontal travel between two slots, world units; set when the bombing starts.</summary>
    [NonSerialized]
    public float distance2bombs;

    [NonSerialized]
    private float lastThrowPosX;

    [NonSerialized]
    private bool isThrowing;

    [NonSerialized]
    private int bombCounter;

    [NonSerialized]
    private int misspoint;

    [NonSerialized]
    private bool warnedBadRow;

    /// <summary>Kept with the other bosses' tuning; a flyer has no gravity.</summary>
    public float gravity = 35f;

    /// <summary>Kept with the other bosses' tuning; the flight needs no flag of its own.</summary>
    public bool moving;

    public BOSS_FLYING_BOMBER()
        : base(500)
    {
    }

    /// <summary>True once the bombing has started (at the first turn); it runs until death or a game over.</summary>
    public bool IsThrowing => isThrowing;

    /// <summary>Slot index within the current pass, counted from the last turn.</summary>
    public int BombCounter => bombCounter;

    /// <summary>The slot of the current pass that stays empty.</summary>
    public int MissPoint => misspoint;

    /// <summary>The boss's x at the last bomb slot, world units.</summary>
    public float LastThrowPosX => lastThrowPosX;

    /// <summary>The flight starts with the next frame; no routine is needed for it.</summary>
    protected override void Fight()
    {
    }

    protected override void Update()
    {
        if (isPlaying && !isDead && LevelRunning)
        {
            Pace(flyingSpeed);
        }
    }

    protected override void Turned()
    {
        ResetThrowBomb();
        Run(ThrowBombCo());
    }

    private void ResetThrowBomb()
    {
        bombCounter = 0;
        misspoint = Rand.Range(0, totalBombInARow);
    }

    /// <summary>Starts once, at the first turn; later turns only reset the slot count.</summary>
    private IEnumerator ThrowBombCo()
    {
        if (isThrowing)
        {
            yield break;
        }

        ResetThrowBomb();
        isThrowing = true;
        distance2bombs = Vector2.Distance(leftPos, rightPos) / (totalBombInARow - 1);

        // One slot (or none) gives no spacing, and turning points on top of each other give none
        // either: such a row drops nothing rather than a bomb every frame.
        if (totalBombInARow < 2 || !(distance2bombs > 0) || float.IsInfinity(distance2bombs))
        {
            if (!warnedBadRow && totalBombInARow != 1)
            {
                warnedBadRow = true;
                Log.Warning(gameObject.name + " drops no bombs: it needs totalBombInARow of 2 or more and two different turning points");
            }

            yield break;
        }

        while (true)
        {
            if (bombCounter != misspoint)
            {
                DropBomb();
            }

            bombCounter++;
            lastThrowPosX = transform.position.X;
            while (MathF.Abs(lastThrowPosX - transform.position.X) < distance2bombs)
            {
                yield return null;
            }
        }
    }

    private void DropBomb()
    {
        SoundManager.Instance?.PlaySfx(attackSound);
        if (bombObj == null || throwPoint == null)
        {
            if (!warnedBadRow)
            {
                warnedBadRow = true;
                Log.Error(gameObject.name + " has no " + (bombObj == null ? "bombObj" : "throwPoint") + " and drops no bombs");
            }

            return;
        }

        if (bombObj.GetComponent<Grenade>() != null && bombObj.GetComponent<Rigidbody2D>() != null)
        {
            // A bomb switches itself off once it has gone off: it comes from the effect pool, dropped still.
            ShotLauncher.Launch(bombObj, throwPoint.position, Vector2.Zero, gameObject);
        }
        else
        {
            Instantiate(bombObj, throwPoint.position, Quaternion.Identity);
        }
    }
}
