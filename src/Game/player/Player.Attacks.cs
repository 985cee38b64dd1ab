/*
 * Each attack command passes a state guard, then asks its component to attack, and only a true
 * result sets the animator trigger and plays a vocal clip.
 */
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>The player's two attack commands; the attacks themselves are their own components.</summary>
public partial class Player
{
    /// <summary>
    /// May be empty: PlayRandomSound skips a zero-length array, so the shot then has no vocal.
    /// </summary>
    public AudioClip[] rangeVocalSound = [];

    public float rangeVocalSoundVolume = 0.8f;

    public AudioClip[] meleeVocalSound = [];

    public float meleeVocalSoundVolume = 0.8f;

    /// <summary>This character may shoot.</summary>
    public bool allowRangeAttack;

    [NonSerialized]
    public RangeAttack? rangeAttack;

    [NonSerialized]
    public MeleeAttack? meleeAttack;

    /// <summary>
    /// Until this has run, the commands find null references and return without effect.
    /// </summary>
    private void StartAttacks()
    {
        rangeAttack = GetComponent<RangeAttack>();
        meleeAttack = GetComponent<MeleeAttack>();
    }

    public void MeleeAttack()
    {
        if (!isPlaying || wallSliding || meleeAttack == null)
        {
            return;
        }

        if (meleeAttack.Attack())
        {
            SetAnimTrigger("melee_attack");
            PlayRandomSound(meleeVocalSound, meleeVocalSoundVolume);
        }
    }

    public void RangeAttack()
    {
        // Having the component is not enough: allowRangeAttack is read on each call, so changing
        // it affects the next shot.
        if (!isPlaying || wallSliding || !allowRangeAttack || rangeAttack == null)
        {
            return;
        }

        if (rangeAttack.Fire(false))
        {
            SetAnimTrigger("range_attack");
            PlayRandomSound(rangeVocalSound, rangeVocalSoundVolume);
        }
    }
}
