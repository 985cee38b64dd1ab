using System.Collections;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A walker-family enemy that does not die at its first defeat: it hides in its shell and sits
/// still for <see cref="hideTime"/> seconds, then comes out with its hits (or health) back.
/// Beaten again while it hides, or caught by a grenade, it dies for good. Its animator gets the
/// bool "isHiding" besides what every simple monster's gets (the trigger "hit", the bool "isDead"
/// and the float "speed").
/// </summary>
public class SnailEnemy : SimpleMonster
{
    /// <summary>Seconds it stays in its shell.</summary>
    public float hideTime = 3f;

    /// <summary>Walking speed once it came back out, world units per second; 0 keeps its speed.</summary>
    public float speedAfterHiding;

    public AudioClip? hideSound;

    public AudioClip? comeOutSound;

    /// <summary>True while it is in its shell.</summary>
    public bool isHiding => isSocking;

    protected override void Dead()
    {
        bool grenade = lastInstigator != null && lastInstigator.GetComponent<Grenade>() != null;
        if (isSocking || grenade)
        {
            anim?.SetBool("isHiding", false);
            anim?.SetBool("isDead", true);
            base.Dead();
            return;
        }

        // Into the shell: standing still, not turning, not shooting, but still hittable.
        isDead = false;
        isPlaying = true;
        isSocking = true;
        currentHitLeft = maxHitToKill;
        currentHealth = health;
        anim?.SetBool("isHiding", true);
        SoundManager.Instance?.PlaySfx(hideSound);
        StartCoroutine(HideCo());
    }

    private IEnumerator HideCo()
    {
        yield return WaitForSeconds.Of(hideTime);
        OnRespawn();
    }

    /// <summary>Comes out of the shell with full hits and health.</summary>
    public override void OnRespawn()
    {
        if (isDead)
        {
            return;
        }

        isSocking = false;
        isPlaying = true;
        currentHitLeft = maxHitToKill;
        currentHealth = health;
        if (speedAfterHiding > 0)
        {
            moveSpeed = speedAfterHiding;
        }

        anim?.SetBool("isHiding", false);
        SoundManager.Instance?.PlaySfx(comeOutSound);
    }
}
