using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>Taking hits: the hit sound, knock-back, damage of every kind and death.</summary>
public partial class Enemy
{
    public virtual void Hit() => SoundManager.Instance?.PlaySfx(soundHit);

    /// <summary>Pushes the enemy after a surviving hit; the base does not move.</summary>
    /// <param name="force">Suggested push, world units per second.</param>
    public virtual void KnockBack(Vector2 force)
    {
    }

    public virtual void Die()
    {
        isPlayerDetected = false;
        isPlaying = false;
        isDead = true;
        enemyState = ENEMYSTATE.DEATH;

        Parachute(false);
        warningIconDetectPlayer?.SetActive(false);

        if (dieFX != null)
        {
            // From the effect pool: a death effect switches itself off when done.
            var fx = EffectPool.GetNextObject(dieFX, transform.position, false);
            fx.transform.rotation = dieFX.transform.rotation;
            fx.SetActive(true);
        }

        GetComponent<EnemySpawnItem>()?.SpawnItem();

        if (enemyEffect == ENEMYEFFECT.SHOKING)
        {
            UnShock();
        }

        if (enemyEffect == ENEMYEFFECT.FREEZE)
        {
            UnFreeze();
        }

        if (enemyEffect == ENEMYEFFECT.EXPLOSION && explosionFX != null)
        {
            for (int i = 0; i < Rand.Range(1, 3); i++)
            {
                var fx = EffectPool.GetNextObject(explosionFX, false);
                fx.transform.position = transform.position;
                fx.SetActive(true);
            }
        }

        SoundManager.Instance?.PlaySfx(soundDie);
    }

    /// <summary>Any hit: the enemy's own position stands for the hit point, as a normal shot.</summary>
    public virtual void TakeDamage(int damage, Vector2 force, GameObject? instigator, Vector3 hitPoint)
    {
        var p = transform.position;
        TakeDamage(damage, force, instigator, new Vector2(p.X, p.Y), BulletFeature.Normal);
    }

    /// <param name="damage">Health to remove; its whole part counts.</param>
    /// <param name="force">Knock-back for a surviving hit, world units per second.</param>
    /// <param name="hitPosition">World position of the hit, for the hit effect.</param>
    public virtual void TakeDamage(float damage, Vector2 force, GameObject? instigator, Vector2 hitPosition, BulletFeature bulletType)
    {
        if (isDead || enemyState == ENEMYSTATE.DEATH || isStopping)
        {
            return;
        }

        hitPos = hitPosition;
        currentHealth -= (int)damage;
        if (hitFX != null)
        {
            EffectPool.GetNextObject(hitFX, new Vector3(hitPos, 0));
        }

        bool explosive = bulletType == BulletFeature.Explosion;
        if (bulletType == BulletFeature.Shocking)
        {
            Shoking(Time.deltaTime * damage, gameObject);
        }

        UpdateHealthBar();

        if (currentHealth > 0)
        {
            Hit();
            if (canBeKnockBackWhenHit)
            {
                KnockBack(force);
            }

            return;
        }

        if (!explosive && dieBehavior != DIEBEHAVIOR.BLOWUP && attackType != ATTACKTYPE.BOMBER)
        {
            if (dieBehavior == DIEBEHAVIOR.FALLOUT)
            {
                velocity = new Vector3(0, 8, 0);
                if (controller != null)
                {
                    controller.collisionHandling = false;
                }
            }

            Die();
            return;
        }

        if (explosionFX != null)
        {
            var fx = EffectPool.GetNextObject(explosionFX, transform.position, false);
            fx.transform.rotation = Quaternion.Identity;
            fx.SetActive(true);
        }

        if (attackType == ATTACKTYPE.BOMBER && bomberAttack != null)
        {
            bomberAttack.BlowUp();
            return;
        }

        Destroy(gameObject);
    }
}
