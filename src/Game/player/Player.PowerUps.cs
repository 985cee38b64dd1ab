using System.Collections;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Temporary states other objects switch on: god mode, the speed boost, the teleport, the pipe
/// glide, the ice freeze and the camera freeze. While frozen or in a pipe the body does not move
/// at all; commands still arrive and act once it is free.
/// </summary>
public partial class Player
{
    /// <summary>How god mode shows.</summary>
    public enum GodType
    {
        /// <summary>The sprite flashes through god mode.</summary>
        Blinking = 0,

        /// <summary>No flashing: the character's own effect shows it; the time is one wait.</summary>
        FX = 1,
    }

    [NonSerialized]
    public bool GodMode;

    /// <summary>Stopped by a camera look point.</summary>
    public bool isFrozen { get; set; }

    /// <summary>Least seconds between two god-mode hits on enemies.</summary>
    public float godDamageRate = 0.5f;

    /// <summary>Game time of the last god-mode hit.</summary>
    [NonSerialized]
    public float lastGodDamage;

    public AudioClip? godSoundKeep;

    [NonSerialized]
    public AudioSource? godAudioSource;

    public GodType godEffectType = GodType.Blinking;

    /// <summary>Base length of god mode, seconds.</summary>
    public float godTimer = 7f;

    public int godmodeDamage = 50;

    /// <summary>Multiplier on the running speed.</summary>
    [NonSerialized]
    public float mulSpeedc = 1f;

    [NonSerialized]
    public float XXspeed;

    [NonSerialized]
    public float XXtime;

    [NonSerialized]
    public bool isMovingInPipe;

    /// <summary>Glide speed in a pipe, world units per second.</summary>
    public float movingPipeSpeed = 1.5f;

    [NonSerialized]
    public Coroutine? MovingInPipeCoWork;

    public bool canBeFreeze = true;

    /// <summary>A freeze lasts this − 1 seconds.</summary>
    public float timeFreeze = 5f;

    /// <summary>Ice overlay shown while frozen; may be empty.</summary>
    public GameObject? frozenObjFX;

    [NonSerialized]
    public bool isFreezing;

    private void StartPowerUps()
    {
        godAudioSource = gameObject.AddComponent<AudioSource>();
        godAudioSource.clip = godSoundKeep;
        godAudioSource.playOnAwake = false;
        godAudioSource.loop = true;
        godAudioSource.pauseWithGame = true;
        godAudioSource.volume = 0;
        godAudioSource.Play();
        frozenObjFX?.SetActive(false);
    }

    /// <summary>Starts god mode unless it is already on (a second god item does not extend it).</summary>
    public void InitGodmode()
    {
        if (GodMode)
        {
            return;
        }

        StartCoroutine(GodmodeCo());
    }

    private IEnumerator GodmodeCo()
    {
        GodMode = true;
        SetGodSoundVolume(1);
        if (godEffectType == GodType.FX)
        {
            yield return WaitForSeconds.Of(godTimer);
            SetGodSoundVolume(0);
            GodMode = false;
            yield break;
        }

        int n = (int)(godTimer * 0.5f / 0.1f);
        for (int i = 0; i < n; i++)
        {
            SetSpriteColor(godBlinkColor);
            yield return WaitForSeconds.Of(0.1f);
            SetSpriteColor(Color.white);
            yield return WaitForSeconds.Of(0.1f);
        }

        // Slower flashes warn that god mode is about to end.
        for (int i = 0; i < 6; i++)
        {
            SetSpriteColor(godBlinkColor);
            yield return WaitForSeconds.Of(0.3f);
            SetSpriteColor(Color.white);
            yield return WaitForSeconds.Of(0.3f);
        }

        SetSpriteColor(Color.white);
        SetGodSoundVolume(0);
        GodMode = false;
    }

    /// <summary>Hurts an enemy the player meets in god mode, at most once per <see cref="godDamageRate"/>.</summary>
    private void GodContactDamage(GameObject other)
    {
        if (other.layer != GameLayers.Enemies || Time.time <= lastGodDamage + godDamageRate)
        {
            return;
        }

        lastGodDamage = Time.time;
        other.GetComponent<ICanTakeDamage>()?.TakeDamage(godmodeDamage, Vector2.Zero, gameObject, Vector3.Zero);
    }

    /// <summary>The invincibility assist keeps god mode on (quietly: no god sound); a god item's end does not end it.</summary>
    private void KeepAssistGodMode()
    {
        if (!GodMode && GameSettings.Current is { AssistInvincible: true })
        {
            GodMode = true;
        }
    }

    /// <summary>True while god mode is on only because of the invincibility assist, under which falls still count.</summary>
    private static bool AssistInvincible => GameSettings.Current is { AssistInvincible: true };

    /// <summary>Ends god mode and any boost at once (kill, respawn).</summary>
    private void EndPowerUps()
    {
        SetGodSoundVolume(0);
        GodMode = false;
        mulSpeedc = 1;
    }

    /// <summary>Multiplies the running speed (not the jump) by <paramref name="Xspeed"/> for <paramref name="time"/> seconds.</summary>
    /// <param name="allowEffect">Accepted for pickups; the boost shows nothing of its own.</param>
    public void SpeedBoost(float Xspeed, float time, bool allowEffect)
    {
        XXspeed = Xspeed;
        XXtime = time;
        StartCoroutine(SpeedBoostCo());
    }

    private IEnumerator SpeedBoostCo()
    {
        mulSpeedc = XXspeed;
        yield return WaitForSeconds.Of(XXtime);
        mulSpeedc = 1;
    }

    /// <summary>Fades out, moves to <paramref name="newPos"/>, waits <paramref name="timer"/> seconds and fades back in.</summary>
    public void Teleport(Transform newPos, float timer) => StartCoroutine(TeleportCo(newPos.position, timer));

    /// <summary>Same, to a point in world units.</summary>
    public void Teleport(Vector3 newPos, float timer) => StartCoroutine(TeleportCo(newPos, timer));

    private IEnumerator TeleportCo(Vector3 newPos, float timer)
    {
        StopMove();
        isPlaying = false;
        var c = GetSpriteColor();
        float alpha = 1;
        while (alpha > 0)
        {
            alpha -= 3 * Time.deltaTime;
            SetSpriteColor(c with { a = Mathf.Clamp01(alpha) });
            yield return null;
        }

        transform.position = newPos;
        yield return WaitForSeconds.Of(timer);

        isPlaying = true;
        yield return null;
        isPlaying = false;

        alpha = 0;
        while (alpha < 1)
        {
            alpha += 3 * Time.deltaTime;
            SetSpriteColor(c with { a = Mathf.Clamp01(alpha) });
            yield return null;
        }

        SetSpriteColor(Color.white);
        isPlaying = true;
    }

    /// <summary>Pipe entrances: <paramref name="state"/> true starts the glide along <paramref name="direction"/>, false lets the player drop out.</summary>
    public void SetInThePipe(bool state, Vector2 direction)
    {
        if (MovingInPipeCoWork != null)
        {
            StopCoroutine(MovingInPipeCoWork);
            MovingInPipeCoWork = null;
        }

        if (state)
        {
            isMovingInPipe = true;
            MovingInPipeCoWork = StartCoroutine(MovingInPipeCo(direction));
        }
        else
        {
            isMovingInPipe = false;
            ControllerInput.Instance?.StopMove();
            velocity.Y = -10;
        }
    }

    private IEnumerator MovingInPipeCo(Vector2 direction)
    {
        var p = transform.position;
        var target = p;
        if ((int)direction.Y == -1)
        {
            target = p + new Vector3(0, -2, 0);
        }
        else if ((int)direction.X == 1)
        {
            target = p + new Vector3(1, 0, 0);
        }

        target.Z = 0;
        while (true)
        {
            transform.position = Mathf.MoveTowards(transform.position, target, movingPipeSpeed * Time.deltaTime);
            yield return null;
        }
    }

    /// <summary>Freezing blasts: stops the body for <see cref="timeFreeze"/> − 1 seconds under the ice overlay.</summary>
    public void Freeze(GameObject instigator)
    {
        if (!canBeFreeze)
        {
            return;
        }

        StartCoroutine(UnFreezeCo());
        frozenObjFX?.SetActive(true);
    }

    private IEnumerator UnFreezeCo()
    {
        if (isFreezing)
        {
            yield break;
        }

        isFreezing = true;
        yield return WaitForSeconds.Of(timeFreeze - 1);
        UnFreeze();
    }

    public void UnFreeze()
    {
        if (!isFreezing)
        {
            return;
        }

        isFreezing = false;
        frozenObjFX?.SetActive(false);
    }

    /// <summary>Camera look points: stops the body and its animation while <paramref name="is_enable"/>.</summary>
    public void Frozen(bool is_enable)
    {
        input = Vector2.Zero;
        velocity = Vector3.Zero;
        isFrozen = is_enable;
        SetAnimEnabled(!is_enable);
    }
}
