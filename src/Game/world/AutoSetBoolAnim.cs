using System.Collections;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Flips an animator bool on a timer (a door, a trap, a vent that opens and shuts): it starts at
/// <see cref="stateOnStart"/>, first flips after <see cref="delayOnStart"/> + <see cref="rate"/>
/// seconds and then every <see cref="rate"/> seconds, with a sound when the player is near.
/// </summary>
public class AutoSetBoolAnim : Behaviour
{
    public Animator? anim;

    public string boolName = "open";

    public bool stateOnStart = true;

    /// <summary>Seconds of game time.</summary>
    public float delayOnStart = 1;

    /// <summary>Seconds of game time between flips.</summary>
    public float rate = 2;

    public AudioClip? soundOpen;

    public AudioClip? soundClose;

    /// <summary>World units: the flip sounds only when the player is closer than this.</summary>
    public float playSoundPlayerInRange = 10;

    [NonSerialized]
    public bool state;

    protected override void OnEnable()
    {
        if (anim == null)
        {
            Log.Warning("AutoSetBoolAnim on '" + name + "' has no animator");
            return;
        }

        StartCoroutine(FlipCo(anim));
    }

    private IEnumerator FlipCo(Animator animator)
    {
        state = stateOnStart;
        animator.SetBool(boolName, state);
        yield return WaitForSeconds.Of(delayOnStart);
        yield return WaitForSeconds.Of(rate);
        while (true)
        {
            state = !state;
            animator.SetBool(boolName, state);
            if (GameManager.Instance?.Player is { } p && p
                && Vector2.Distance(Flat(p.transform.position), Flat(transform.position)) < playSoundPlayerInRange)
            {
                SoundManager.Instance?.PlaySfx(state ? soundOpen : soundClose);
            }

            yield return WaitForSeconds.Of(rate);
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
