using System.Collections;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Hearts, hits, blinking, knock-back, death and respawn, and the player's trigger contacts
/// (checkpoints, dead zones, god items, scripted triggers). Any accepted hit costs one heart
/// whatever its damage; while blinking no hit is taken.
/// </summary>
public partial class Player
{
    /// <summary>Told the new number of hearts on every change.</summary>
    public delegate void HealthChange(int health);

    /// <summary>
    /// Subscribers in this runtime; the player empties the list when it is created, before
    /// the level's subscribers (the health bar) subscribe.
    /// </summary>
    public static event HealthChange? healthChangeEvent
    {
        add => RuntimeEvent<HealthChange>.Add(value);
        remove => RuntimeEvent<HealthChange>.Remove(value);
    }

    /// <summary>Hearts when full.</summary>
    public int maxHealth = 3;

    /// <summary>Pooled effect placed at the hit point of each accepted hit; may be empty.</summary>
    public GameObject? HurtEffect;

    /// <summary>Effect created where the player comes back; may be empty.</summary>
    public GameObject? respawnFX;

    /// <summary>Length of the blink after an accepted hit, seconds.</summary>
    public float rateGetDmg = 0.5f;

    [NonSerialized]
    public bool isBlinking;

    /// <summary>Horizontal speed of a knock-back, world units per second.</summary>
    public float knockbackForce = 10f;

    public AudioClip? respawnSound;

    public AudioClip[] hurtSound = [];

    public float hurtSoundVolume = 0.5f;

    public AudioClip[] deadSound = [];

    public float deadSoundVolume = 0.5f;

    /// <summary>Dead from the kill until the respawn.</summary>
    [NonSerialized]
    public bool isDead;

    /// <summary>The enemy-stomp box under the feet, on only while standing on an enemy.</summary>
    public Collider2D? checkEnemiesBoxCollider;

    /// <summary>Tint of every blink, god mode's too.</summary>
    public Color godBlinkColor = new(0.2f, 0.2f, 0.2f, 1f);

    /// <summary>Current hearts; written only by the player.</summary>
    public int Health { get; private set; }

    [NonSerialized]
    private Coroutine? blinkRoutine;

    private static void RaiseHealthChange(int health) => RuntimeEvent<HealthChange>.Handlers?.Invoke(health);

    /// <summary>Empties the program-wide health subscriber list.</summary>
    public static void ClearHealthChangeSubscribers() => RuntimeEvent<HealthChange>.Clear();

    private void StartHealth() => Health = maxHealth;

    public void TakeDamage(int damage, Vector2 force, GameObject? instigator, Vector3 hitPoint)
    {
        if (!isPlaying || isBlinking)
        {
            return;
        }

        if (GodMode)
        {
            if (instigator != null)
            {
                GodContactDamage(instigator);
            }

            return;
        }

        PlayRandomSound(hurtSound, hurtSoundVolume);
        if (HurtEffect != null)
        {
            var at = hitPoint == Vector3.Zero && instigator != null ? instigator.transform.position : hitPoint;
            EffectPool.GetNextObject(HurtEffect, at);
        }

        Health--;
        RaiseHealthChange(Health);
        if (Health <= 0)
        {
            if (GameManager.Instance is { } gm)
            {
                gm.GameOver(true);
            }
        }
        else
        {
            SetAnimTrigger("hurt");
            StartBlink(rateGetDmg);
        }

        if (instigator != null && instigator && !isBlinking && !GodMode)
        {
            float d = instigator.transform.position.X > transform.position.X ? -1 : 1;
            velocity = new Vector3(knockbackForce * d, 0, 0);
        }
    }

    /// <summary>Heart pickups; works in every state and always notifies.</summary>
    public void GiveHealth(int hearthToGive, GameObject? instigator)
    {
        Health = Math.Min(Health + hearthToGive, maxHealth);
        RaiseHealthChange(Health);
    }

    private void StartBlink(float time)
    {
        if (blinkRoutine != null)
        {
            StopCoroutine(blinkRoutine);
        }

        blinkRoutine = StartCoroutine(BlinkingCo(time));
    }

    private IEnumerator BlinkingCo(float time)
    {
        isBlinking = true;
        int n = (int)(time * 0.5f / 0.1f);
        for (int i = 0; i < n; i++)
        {
            SetSpriteColor(godBlinkColor);
            yield return WaitForSeconds.Of(0.1f);
            SetSpriteColor(Color.white);
            yield return WaitForSeconds.Of(0.1f);
        }

        SetSpriteColor(Color.white);
        isBlinking = false;
        blinkRoutine = null;
    }

    /// <summary>Killed by the game-over event; a player that is not playing cannot be killed again.</summary>
    public void Kill()
    {
        if (!isPlaying)
        {
            return;
        }

        isPlaying = false;
        wallSliding = false;
        isDead = true;
        StopAllCoroutines();
        blinkRoutine = null;
        input = Vector2.Zero;
        PlayRandomSound(deadSound, deadSoundVolume);
        StopWallSlideSound();
        SetAnimTrigger("dead");
        if (!isBlinking && !GodMode)
        {
            velocity = new Vector3(0, 7, 0);
        }

        Health = 0;
        RaiseHealthChange(0);
        SetSpriteColor(Color.white);
        allowCheckWall = true;
        firstContactWall = true;
        EndPowerUps();
    }

    /// <summary>Brought back by a continue at <paramref name="pos"/> (world units) with full health, blinking for 1.5 s.</summary>
    public void RespawnAt(Vector2 pos)
    {
        transform.position = new Vector3(pos.X, pos.Y, 0);
        if (respawnFX != null)
        {
            EngineObject.Instantiate(respawnFX, transform.position, respawnFX.transform.rotation);
        }

        isDead = false;
        isPlaying = true;
        Health = maxHealth;
        RaiseHealthChange(Health);
        PlaySound(respawnSound, 0.8f);
        EndPowerUps();
        SetAnimFloat("speed", 0);
        SetAnimFloat("height_speed", 0);
        SetAnimBool("isGrounded", true);
        SetAnimBool("isWall", false);
        SetAnimTrigger("reset");
        if (controller != null)
        {
            controller.collisionHandling = true;
        }

        // The kill stopped the routines that would have ended a freeze or a pipe glide.
        UnFreeze();
        isMovingInPipe = false;
        MovingInPipeCoWork = null;
        StartBlink(1.5f);
        CameraFollow.Instance?.Snap();
    }

    /// <summary>The level is won: the player stops.</summary>
    public void GameFinish()
    {
        input = Vector2.Zero;
        isPlaying = false;
        SetAnimTrigger("finish");
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!isPlaying)
        {
            return;
        }

        var go = other.gameObject;
        go.GetComponent<TriggerEvent>()?.OnContactPlayer();
        go.GetComponent<ScrollItem>()?.Collect();

        if (go.CompareTag("Checkpoint"))
        {
            if (GameManager.Instance is { } gm)
            {
                var p = go.transform.position;
                var hit = Physics2D.Raycast(new Vector2(p.X, p.Y), -Vector2.UnitY, 100f, gm.groundLayer);
                gm.SaveCheckPoint(hit ? hit.point : new Vector2(p.X, p.Y));
            }
        }

        if (go.CompareTag("GodItem"))
        {
            EngineObject.Destroy(go);
            InitGodmode();
        }

        // A fall counts under the invincibility assist; a god item's own god mode floats over it.
        if (go.CompareTag("DeadZone") && (!GodMode || AssistInvincible) && GameManager.Instance is { } manager)
        {
            manager.GameOver(true);
        }

        if (!GodMode)
        {
            return;
        }

        GodContactDamage(go);
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (!isPlaying)
        {
            return;
        }

        other.gameObject.GetComponent<ItemType>()?.Collect();
    }
}
