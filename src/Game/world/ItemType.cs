using System.Collections;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A coin, bullet pack or heart the player picks up by touching it. A placed item waits in the
/// level until taken; a dropped one (<see cref="gravity"/>) is launched, bounces on the ground,
/// can be taken once it stops rising and vanishes <see cref="timeLiveAfterSpawned"/> seconds later.
/// Coins and bullets go to the saved progress at once.
/// </summary>
public class ItemType : Behaviour
{
    /// <summary>Which reward an item gives.</summary>
    public enum Type
    {
        coin = 0,
        bullet = 1,
        hearth = 2,
    }

    public Type itemType = Type.coin;

    /// <summary>How much of the reward.</summary>
    public int amount = 1;

    public float soundVol = 0.8f;

    public AudioClip? sound;

    /// <summary>The item was dropped and falls under physics, rather than placed.</summary>
    public bool gravity;

    /// <summary>Seconds of game time a dropped item lives once it can be taken.</summary>
    public float timeLiveAfterSpawned = 6;

    /// <summary>Launch of a dropped item, world units per second: x is the sideways spread (either way), y the upward speed.</summary>
    public Vector2 forceSpawn = new(-5, 5);

    public GameObject? coinCollectedFX;
    public GameObject? heartCollectedFX;
    public GameObject? bulletCollectedFX;

    [NonSerialized]
    public bool isCollected;

    /// <summary>Refuses collection until the start routine allows it.</summary>
    [NonSerialized]
    public bool allowCollect;

    [NonSerialized]
    private Rigidbody2D? body;

    /// <summary>Set up a dropped item; called right after it is created, before it starts.</summary>
    /// <param name="pushForce">Launch velocity; a zero vector keeps the template's.</param>
    public void Init(bool useGravity, Vector2 pushForce)
    {
        gravity = useGravity;
        if (pushForce.LengthSquared() >= 1e-10f)
        {
            forceSpawn = pushForce;
        }
    }

    protected override void Start() => StartCoroutine(StartCo());

    private IEnumerator StartCo()
    {
        var shape = GetComponent<Collider2D>();
        if (!gravity)
        {
            if (shape != null)
            {
                shape.isTrigger = true;
            }

            allowCollect = true;
            yield break;
        }

        body = GetComponent<Rigidbody2D>() ?? gameObject.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Dynamic;
        float spread = MathF.Abs(forceSpawn.X);
        body.velocity = new Vector2(Rand.Range(-spread, spread), forceSpawn.Y);
        body.freezeRotation = true;
        if (shape != null)
        {
            shape.isTrigger = false;
        }

        yield return WaitForSeconds.Of(0.1f);
        while (body && body.velocity.Y > 0)
        {
            yield return null;
        }

        allowCollect = true;
        yield return WaitForSeconds.Of(timeLiveAfterSpawned);
        Destroy(gameObject);
    }

    /// <summary>Touched by the player (every physics step of the overlap); pays out once.</summary>
    public void Collect()
    {
        if (!allowCollect || isCollected)
        {
            return;
        }

        isCollected = true;
        var at = transform.position;
        switch (itemType)
        {
            case Type.hearth:
                ShowFx(heartCollectedFX, at);
                if (GameManager.Instance?.Player is { } player)
                {
                    player.GiveHealth(amount, gameObject);
                }

                break;
            case Type.bullet:
                ShowFx(bulletCollectedFX, at);
                if (GameManager.Instance is { } gm)
                {
                    gm.AddBullet(amount);
                }
                else
                {
                    ProgressStore.Bullets += amount;
                }

                break;
            default:
                ShowFx(coinCollectedFX, at);
                ProgressStore.SavedCoins += amount;
                break;
        }

        SoundManager.Instance?.PlaySfx(sound, soundVol);
        Destroy(gameObject);
    }

    private static void ShowFx(GameObject? fx, Vector3 at)
    {
        if (fx != null)
        {
            EffectPool.GetNextObject(fx, at);
        }
    }
}
