using System.Collections;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A stone golem that walks up to the player and, every few seconds, stamps the ground: at the
/// release frame of its attack it sends out one or more tornado bursts, each a shot to the right
/// and (optionally) one to the left. It stands still for the whole attack.
/// </summary>
public class BOSS_STONE : ChasingBoss
{
    /// <summary>Animator trigger of the attack; its animation must call <see cref="AnimTornatoAttack"/>.</summary>
    public string TA_Trigger = "tornadoAttack";

    /// <summary>Each tornado also shoots to the left.</summary>
    public bool TA_twoDirection = true;

    public int TA_damagePerBullet = 50;

    /// <summary>World units per second.</summary>
    public float TA_bulletSpeed = 5f;

    /// <summary>The burst; it fires when switched on, so copies are set up while still off.</summary>
    public TornadoBullet? TA_Tornado;

    /// <summary>Played at the release frame.</summary>
    public AudioClip? TA_sound;

    public int TA_numberOfTornado = 1;

    /// <summary>Seconds between the tornadoes of one attack.</summary>
    public float TA_timneDelayTornado = 1f;

    /// <summary>Shake the screen at the release frame.</summary>
    public bool TA_earthQuakeFX = true;

    /// <summary>The attack is running; the boss stands meanwhile.</summary>
    [NonSerialized]
    public bool isTornadoAttacking;

    [NonSerialized]
    private bool TA_allowSpawn;

    /// <summary>True once <see cref="BossManager.Play"/> has been called.</summary>
    public bool IsMoving => moving;

    protected override bool Attacking => isTornadoAttacking;

    protected override void Fight()
    {
        moving = true;
        Run(TornadoAttackCo());
    }

    /// <summary>Starts one more tornado cycle alongside any running one.</summary>
    public void TORNADOAttackCoAction() => Run(TornadoAttackCo());

    /// <summary>Called by the attack animation at its release frame.</summary>
    public void AnimTornatoAttack()
    {
        if (isDead)
        {
            return;
        }

        TA_allowSpawn = true;
        if (TA_earthQuakeFX)
        {
            ScreenShake.Shake();
        }

        SoundManager.Instance?.PlaySfx(TA_sound);
    }

    private IEnumerator TornadoAttackCo()
    {
        yield return Pause();
        while (true)
        {
            isTornadoAttacking = true;
            anim?.SetTrigger(TA_Trigger);
            while (!TA_allowSpawn)
            {
                yield return null;
            }

            for (int i = 0; i < TA_numberOfTornado; i++)
            {
                Release();
                yield return WaitForSeconds.Of(TA_timneDelayTornado);
            }

            yield return WaitForSeconds.Of(1f);
            TA_allowSpawn = false;
            isTornadoAttacking = false;
            yield return Pause();
        }
    }

    /// <summary>
    /// A burst switches itself off once it has fired, so it comes from the effect pool: the copy
    /// of an earlier attack is set up again instead of a new one being left behind each time.
    /// </summary>
    private void Release()
    {
        if (TA_Tornado == null)
        {
            Log.Warning(gameObject.name + " has no TA_Tornado; its attack releases nothing");
            return;
        }

        // A live template that is switched on would fire as it is copied, before it is set up.
        var template = TA_Tornado.gameObject;
        bool wasActive = template.activeSelf;
        template.SetActive(false);
        var copy = EffectPool.GetNextObject(template, transform.position + new Vector3(0, 0.1f, 0), false);
        template.SetActive(wasActive);
        copy.transform.rotation = Quaternion.Identity;
        copy.GetComponent<TornadoBullet>()?.Init(TA_twoDirection, TA_damagePerBullet, TA_bulletSpeed);
        copy.SetActive(true);
    }
}
