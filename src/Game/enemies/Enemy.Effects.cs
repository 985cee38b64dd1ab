using System.Collections;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>The element effects: frozen, burning and shocked, each with its own way out.</summary>
public partial class Enemy
{
    public virtual void Freeze(GameObject? instigator)
    {
        if (enemyEffect == ENEMYEFFECT.FREEZE)
        {
            return;
        }

        EndEffect();
        if (!canBeFreeze)
        {
            return;
        }

        enemyEffect = ENEMYEFFECT.FREEZE;
        frozenObjFX?.SetActive(true);
        StartCoroutine(UnFreezeCo(++effectGeneration));
    }

    private IEnumerator UnFreezeCo(int generation)
    {
        if (enemyEffect != ENEMYEFFECT.FREEZE)
        {
            yield break;
        }

        yield return WaitForSeconds.Of(timeFreeze - 1);
        if (generation == effectGeneration)
        {
            UnFreeze();
        }
    }

    private void UnFreeze()
    {
        if (enemyEffect != ENEMYEFFECT.FREEZE)
        {
            return;
        }

        enemyEffect = ENEMYEFFECT.NONE;
        frozenObjFX?.SetActive(false);
    }

    /// <param name="damage">Health removed per frame while burning; its whole part counts.</param>
    public virtual void Burning(float damage, GameObject? instigator)
    {
        if (enemyEffect == ENEMYEFFECT.BURNING)
        {
            return;
        }

        EndEffect();
        if (!canBeBurn)
        {
            return;
        }

        enemyEffect = ENEMYEFFECT.BURNING;
        damageBurningPerFrame = damage;
        StartCoroutine(UnBurnCo(++effectGeneration));
    }

    private IEnumerator UnBurnCo(int generation)
    {
        if (enemyEffect != ENEMYEFFECT.BURNING)
        {
            yield break;
        }

        yield return WaitForSeconds.Of(timeBurn - 1);
        if (generation != effectGeneration)
        {
            yield break;
        }

        if (enemyState == ENEMYSTATE.DEATH)
        {
            UnBurn();
            Destroy(gameObject);
        }

        UnBurn();
    }

    private void UnBurn()
    {
        if (enemyEffect == ENEMYEFFECT.BURNING)
        {
            enemyEffect = ENEMYEFFECT.NONE;
        }
    }

    /// <param name="damage">Health removed per frame while shocked; its whole part counts.</param>
    public virtual void Shoking(float damage, GameObject? instigator)
    {
        if (enemyEffect == ENEMYEFFECT.SHOKING)
        {
            return;
        }

        EndEffect();
        if (!canBeShock)
        {
            return;
        }

        enemyEffect = ENEMYEFFECT.SHOKING;
        damageShockingPerFrame = damage;
        if (shakingHelper != null)
        {
            if (!shakingHelper.enabled)
            {
                shakingHelper.enabled = true;
            }

            shakingHelper.DoShake(true);
        }

        StartCoroutine(UnShockCo(++effectGeneration));
    }

    private IEnumerator UnShockCo(int generation)
    {
        if (enemyEffect != ENEMYEFFECT.SHOKING)
        {
            yield break;
        }

        yield return WaitForSeconds.Of(timeShocking);
        if (generation == effectGeneration)
        {
            UnShock();
        }
    }

    private void UnShock()
    {
        if (enemyEffect != ENEMYEFFECT.SHOKING)
        {
            return;
        }

        enemyEffect = ENEMYEFFECT.NONE;
        if (shakingHelper != null)
        {
            shakingHelper.StopShake();
            if (shakingHelper.enabled)
            {
                shakingHelper.enabled = false;
            }
        }
    }

    // A new effect first ends the one under way, each in its own way.
    private void EndEffect()
    {
        switch (enemyEffect)
        {
            case ENEMYEFFECT.FREEZE:
                UnFreeze();
                break;
            case ENEMYEFFECT.BURNING:
                UnBurn();
                break;
            case ENEMYEFFECT.SHOKING:
                UnShock();
                break;
        }
    }
}
