using System.Collections;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The attack script of a <see cref="ScriptedBoss"/>: its steps run in order and repeat; each waits
/// a random pause, waits for the player to be in range and the boss to be free, then starts one
/// attack drawn from the step's list and waits for it to end.
/// </summary>
public class Boss1AttackOrder : Behaviour
{
    /// <summary>The boss that is driven; the one on this object when left empty.</summary>
    public ScriptedBoss? BossTarget;

    public AttackOrder[] attackOrders = Array.Empty<AttackOrder>();

    [NonSerialized]
    private Coroutine? AttackCoWork;

    [NonSerialized]
    private int current;

    /// <summary>Index of the step being run.</summary>
    public int Current => current;

    protected override void OnEnable()
    {
        if (BossTarget == null)
        {
            BossTarget = GetComponent<ScriptedBoss>();
        }
    }

    /// <summary>(Re)starts the script at the step it was on.</summary>
    public void Play()
    {
        if (AttackCoWork != null)
        {
            StopCoroutine(AttackCoWork);
        }

        AttackCoWork = StartCoroutine(AttackCo());
    }

    private IEnumerator AttackCo()
    {
        if (attackOrders.Length == 0 || BossTarget == null)
        {
            // Nothing to run; an empty script would otherwise spin without ever waiting.
            yield break;
        }

        var endOfFrame = new WaitForEndOfFrame();
        while (true)
        {
            var step = attackOrders[current];
            yield return WaitForSeconds.Of(Rand.Range(step.delayMin, step.delayMax));

            var boss = BossTarget;
            while (!boss.isPlayerInRange || boss.isMeleeAttacking)
            {
                yield return endOfFrame;
            }

            while (boss.isDead || GameManager.Instance == null || GameManager.Instance.State != GameManager.GameState.Playing)
            {
                yield return endOfFrame;
            }

            var list = step.attackRandomList;
            var attack = list.Length > 0 ? list[Rand.Range(0, list.Length)] : Attacks.None;
            if (Start(boss, attack))
            {
                if (attack == Attacks.ThrowStone)
                {
                    yield return WaitForSeconds.Of(1f);
                }
                else
                {
                    yield return null;
                    while (IsAttacking(boss, attack))
                    {
                        yield return endOfFrame;
                    }
                }
            }

            current = (current + 1) % attackOrders.Length;
        }
    }

    /// <summary>Starts the boss's move for <paramref name="attack"/>; false for none.</summary>
    private static bool Start(ScriptedBoss boss, Attacks attack)
    {
        switch (attack)
        {
            case Attacks.Disappear: boss.Disappear(); return true;
            case Attacks.ThrowStone: boss.ThrowStone(); return true;
            case Attacks.SpeedAttack: boss.SpeedAttack(); return true;
            case Attacks.SuperAttack: boss.SuperAttack(); return true;
            case Attacks.FallingObjAttack: boss.FallingObjAttack(); return true;
            case Attacks.FlyingAttack: boss.FlyingAttack(false, false); return true;
            case Attacks.FlyingThrow: boss.FlyingAttack(true, false); return true;
            case Attacks.FlyingSpreadBullet: boss.FlyingAttack(false, true); return true;
            case Attacks.TornadoAttack: boss.TornadoAttack(); return true;
            case Attacks.Boomerang: boss.Boomerang(); return true;
            default: return false;
        }
    }

    private static bool IsAttacking(ScriptedBoss boss, Attacks attack) => attack switch
    {
        Attacks.Disappear => boss.isDisappearing,
        Attacks.SpeedAttack => boss.isSpeedAttacking,
        Attacks.SuperAttack => boss.isSuperAttacking,
        Attacks.FallingObjAttack => boss.isFallingObjAttacking,
        Attacks.FlyingAttack or Attacks.FlyingThrow or Attacks.FlyingSpreadBullet => boss.isFlyingAttacking,
        Attacks.TornadoAttack => boss.isTornadoAttacking,
        Attacks.Boomerang => boss.isBoomerangAttacking,
        _ => false,
    };
}
