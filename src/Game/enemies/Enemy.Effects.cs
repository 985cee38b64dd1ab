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
        StartEffectEnd(ENEMYEFFECT.FREEZE);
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
        StartEffectEnd(ENEMYEFFECT.BURNING);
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

        StartEffectEnd(ENEMYEFFECT.SHOKING);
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

    // The routine that ends the effect, kept: an enemy frozen, lit or shocked again and again (a
    // hazard cycling next to it) restarts it instead of making a new one each time. A newer effect
    // bumps the generation, so an older wait would end nothing: restarting the routine stops it.
    [NonSerialized]
    private EffectEnd? effectEnd;

    [NonSerialized]
    private Coroutine? effectEndRoutine;

    private void StartEffectEnd(ENEMYEFFECT kind)
    {
        if (effectEnd is not { running: false })
        {
            // None yet, or this start comes from inside its own step: a routine of its own.
            effectEnd = new EffectEnd(this);
            effectEndRoutine = null;
        }

        effectEnd.Arm(kind, ++effectGeneration);
        effectEndRoutine = RestartCoroutine(effectEndRoutine, effectEnd);
    }

    /// <summary>
    /// Waits out an effect and ends it, unless a newer effect came meanwhile: frozen for
    /// <see cref="timeFreeze"/> − 1 s, burning for <see cref="timeBurn"/> − 1 s (an enemy that died
    /// burning is removed then), shocked for <see cref="timeShocking"/> s.
    /// </summary>
    private sealed class EffectEnd : IEnumerator
    {
        private readonly Enemy enemy;
        private ENEMYEFFECT kind;
        private int generation;
        private int state;

        // True while its step runs.
        internal bool running;

        public EffectEnd(Enemy enemy) => this.enemy = enemy;

        public object? Current { get; private set; }

        public void Arm(ENEMYEFFECT effect, int effectGeneration)
        {
            kind = effect;
            generation = effectGeneration;
            state = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            running = true;
            try
            {
                return Step();
            }
            finally
            {
                running = false;
            }
        }

        private bool Step()
        {
            var e = enemy;
            switch (state)
            {
                case 0:
                    state = 2;
                    if (e.enemyEffect != kind)
                    {
                        return false;
                    }

                    state = 1;
                    Current = WaitForSeconds.Of(kind switch
                    {
                        ENEMYEFFECT.FREEZE => e.timeFreeze - 1,
                        ENEMYEFFECT.BURNING => e.timeBurn - 1,
                        _ => e.timeShocking,
                    });
                    return true;
                case 1:
                    state = 2;
                    Current = null;
                    End(e);
                    return false;
                default:
                    return false;
            }
        }

        private void End(Enemy e)
        {
            if (generation != e.effectGeneration)
            {
                return;
            }

            switch (kind)
            {
                case ENEMYEFFECT.FREEZE:
                    e.UnFreeze();
                    break;
                case ENEMYEFFECT.SHOKING:
                    e.UnShock();
                    break;
                default:
                    if (e.enemyState == ENEMYSTATE.DEATH)
                    {
                        e.UnBurn();
                        Destroy(e.gameObject);
                    }

                    e.UnBurn();
                    break;
            }
        }

        public void Reset() => state = 0;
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
