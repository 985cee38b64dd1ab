using System.Collections;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The enemy blows itself up: after <see cref="delayBlowUp"/> seconds everything with a damage
/// receiver in <see cref="radius"/> is hurt and the enemy is gone. Asked again while the fuse
/// runs, it does nothing.
/// </summary>
public class EnemyBomberAttack : EnemyAttack
{
    /// <summary>World units.</summary>
    public float radius = 2f;

    public int makeDamage = 100;

    /// <summary>Fuse, seconds.</summary>
    public float delayBlowUp = 0.5f;

    /// <summary>Pooled effect at the blast; may be empty.</summary>
    public GameObject? explosionFX;

    public AudioClip? soundExplosion;

    [NonSerialized]
    private readonly Collider2D?[] found = new Collider2D?[16];

    [NonSerialized]
    public bool isBlowingUp;

    protected override void Attack() => BlowUp();

    public void BlowUp()
    {
        if (isBlowingUp)
        {
            return;
        }

        isBlowingUp = true;
        StartCoroutine(BlowUpCo());
    }

    private IEnumerator BlowUpCo()
    {
        if (GetComponent<Animator>() is { } anim)
        {
            anim.speed = 3;
        }

        yield return WaitForSeconds.Of(delayBlowUp);
        var at = Position(null);
        int n = Physics2D.OverlapCircleNonAlloc(at, radius, found, targetLayer);
        for (int i = 0; i < n; i++)
        {
            var go = found[i]!.gameObject;
            if (go != gameObject && !SeenBefore(go, i))
            {
                go.GetComponent<ICanTakeDamage>()?.TakeDamage(makeDamage, Vector2.Zero, gameObject, new Vector3(at, 0));
            }
        }

        if (explosionFX != null)
        {
            EffectPool.GetNextObject(explosionFX, transform.position);
        }

        SoundManager.Instance?.PlaySfx(soundExplosion);
        ScreenShake.Shake(0.3f, 30, 1.5f);
        Destroy(gameObject);
    }

    private bool SeenBefore(GameObject go, int index)
    {
        for (int j = 0; j < index; j++)
        {
            if (found[j]!.gameObject == go)
            {
                return true;
            }
        }

        return false;
    }
}
