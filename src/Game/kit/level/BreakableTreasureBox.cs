using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A crate that breaks when knocked from below, struck <see cref="health"/> times or landed on;
/// landing on it also bounces the player up. Its drop table (an <see cref="EnemySpawnItem"/> on
/// the same object) is asked once when it breaks.
/// </summary>
public class BreakableTreasureBox : Behaviour, IHeadBump, IStandOnEvent, ICanTakeDamage
{
    /// <summary>Strikes it takes to break.</summary>
    public int health = 1;

    /// <summary>Landing on the crate breaks it.</summary>
    public bool breakOnStand = true;

    /// <summary>Velocity the player is bounced with when it breaks the crate by landing, world units per second.</summary>
    public Vector2 standBounce = new(0, 10);

    public bool breakOnHeadBump = true;

    /// <summary>Pooled effect shown where it broke; may be empty.</summary>
    public GameObject? brokenFX;

    public AudioClip? breakSound;

    public float soundVolume = 0.8f;

    [NonSerialized]
    public bool isBroken;

    public void HeadBump(GameObject instigator)
    {
        if (breakOnHeadBump)
        {
            Break();
        }
    }

    public void StandOnEvent(GameObject instigator)
    {
        if (!breakOnStand || isBroken)
        {
            return;
        }

        Break();
        instigator.GetComponent<Player>()?.SetForce(standBounce, false);
    }

    public void TakeDamage(int damage, Vector2 force, GameObject? instigator, Vector3 hitPoint)
    {
        if (isBroken)
        {
            return;
        }

        health--;
        if (health <= 0)
        {
            Break();
        }
    }

    private void Break()
    {
        if (isBroken)
        {
            return;
        }

        isBroken = true;
        if (brokenFX != null)
        {
            EffectPool.GetNextObject(brokenFX, transform.position);
        }

        SoundManager.Instance?.PlaySfx(breakSound, soundVolume);
        GetComponent<EnemySpawnItem>()?.SpawnItem();
        foreach (var shape in GetComponents<Collider2D>())
        {
            shape.enabled = false;
        }

        Destroy(gameObject);
    }
}
