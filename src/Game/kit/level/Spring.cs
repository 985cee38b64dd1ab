using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A spring pad: the player standing on it is thrown with <see cref="force"/> as a spring push,
/// which always applies (even while blinking or in god mode) and gives back the air jumps.
/// </summary>
public class Spring : Behaviour, IStandOnEvent
{
    /// <summary>Velocity given to the player, world units per second (20 up climbs about 5 units with default gravity).</summary>
    public Vector2 force = new(0, 20);

    public AudioClip? sound;

    public float soundVolume = 0.8f;

    /// <summary>Fires the trigger "push" (the squashed pose).</summary>
    public Animator? anim;

    /// <summary>Seconds of game time before the spring can push again.</summary>
    public float rearmTime = 0.2f;

    [NonSerialized]
    private float readyAt = float.NegativeInfinity;

    protected override void Awake() => anim ??= GetComponent<Animator>();

    public void StandOnEvent(GameObject instigator)
    {
        if (Time.time < readyAt || instigator.GetComponent<Player>() is not { } player)
        {
            return;
        }

        readyAt = Time.time + rearmTime;
        player.SetForce(force, true);
        if (anim != null)
        {
            anim.SetTrigger("push");
        }

        SoundManager.Instance?.PlaySfx(sound, soundVolume);
    }
}
