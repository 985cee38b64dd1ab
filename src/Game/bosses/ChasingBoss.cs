using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A walking boss that closes in on the player once its target checker sees it and, between
/// random pauses, stops for its attack (<see cref="Attacking"/>). Hits set the animator trigger
/// "hit"; it dies without a cry.
/// </summary>
public abstract class ChasingBoss : WalkingBoss
{
    /// <summary>Walking speed, world units per second.</summary>
    public float speed = 1f;

    /// <summary>Kept for the level editor; these bosses do not play it.</summary>
    public AudioClip? showupSound;

    /// <summary>Bounds of the random pause before each attack, seconds of game time.</summary>
    public float minDelay = 2f;

    public float maxDelay = 3f;

    protected ChasingBoss()
        : base(10)
    {
    }

    /// <summary>The attack is running; the walk holds still meanwhile.</summary>
    protected abstract bool Attacking { get; }

    protected override string HurtTrigger => "hit";

    protected override bool CriesAtDeath => false;

    protected override void Wake()
    {
        base.Wake();
        if (checkTargetHelper == null)
        {
            Log.Error(gameObject.name + ": " + GetType().Name + " needs a CheckTargetHelper on its object to find the player");
        }
    }

    protected override void Update() => Chase(speed, Attacking);

    /// <summary>A fresh random pause before the next attack.</summary>
    protected WaitForSeconds Pause() => new(Rand.Range(minDelay, maxDelay));
}
