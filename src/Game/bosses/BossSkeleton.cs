using System.Collections;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// What every boss does the same way: its health bar, its turn, what it does when the last hit
/// lands, and the explosion sequence that ends the level. Each boss keeps its own fields and calls
/// these with them.
/// </summary>
public static class BossSkeleton
{
    public const string BossBarTemplate = "BossHealthBar";

    /// <summary>A boss faces right while it is not turned about the vertical axis.</summary>
    public static bool IsFacingRight(Transform t) => Mathf.IsFacingRight(t.rotation);

    /// <summary>Heading for the boss's current facing: (1, 0) right, (-1, 0) left.</summary>
    public static Vector2 Heading(Transform t) => IsFacingRight(t) ? new Vector2(1, 0) : new Vector2(-1, 0);

    /// <summary>
    /// Makes the bar that follows the boss at <paramref name="offset"/> (world units): the boss-size
    /// "BossHealthBar" template where the game has one (it stays in view all fight), else the
    /// enemies' "HealthBar".
    /// </summary>
    public static EnemyHealthBar? CreateHealthBar(BossManager boss, Vector2 offset)
    {
        var store = Runtime.RequireCurrent().Templates;
        var template = store.Load(store.Contains(BossBarTemplate) ? BossBarTemplate : "HealthBar");
        if (template == null || template.GetComponent<EnemyHealthBar>() == null)
        {
            Log.Error("There is no HealthBar template with an enemy health bar; " + boss.gameObject.name + " shows no health");
            return null;
        }

        var copy = EngineObject.Instantiate(template, new Vector3(offset, 0), Quaternion.Identity);
        var bar = copy.GetComponent<EnemyHealthBar>();
        bar?.Init(boss.transform, new Vector3(offset, 0));
        return bar;
    }

    /// <summary>Turns the boss round: the heading is negated and the yaw becomes 180 (was facing right) or 0.</summary>
    public static void Flip(Transform t, ref Vector2 direction)
    {
        direction = -direction;
        var e = Mathf.EulerAngles(t.rotation);
        t.rotation = Mathf.Euler(e.X, IsFacingRight(t) ? 180f : 0f, e.Z);
    }

    /// <summary>Shows the health left; a bar that is gone is skipped.</summary>
    public static void ShowHealth(EnemyHealthBar? bar, int current, int max)
    {
        if (bar)
        {
            bar!.UpdateValue(current / (float)max);
        }
    }

    /// <summary>
    /// The moment of death: the boss's routines and delayed calls stop, its body shapes go off
    /// (boxes and circles on its own object only, so child effects keep theirs) and its animator
    /// is told it is dead.
    /// </summary>
    public static void OnDied(BossManager boss, Animator? anim)
    {
        boss.StopAllCoroutines();
        boss.CancelInvoke();
        if (anim != null)
        {
            anim.SetBool("isDead", true);
        }

        foreach (var box in boss.GetComponents<BoxCollider2D>())
        {
            box.enabled = false;
        }

        foreach (var circle in boss.GetComponents<CircleCollider2D>())
        {
            circle.enabled = false;
        }
    }

    /// <summary>The settings of one boss's death sequence.</summary>
    public readonly record struct Death(
        Animator? Anim,
        AudioClip? DeadSound,
        GameObject? ExplosionFX,
        Vector2 ExplosionSize,
        AudioClip? ExplosionSound,
        float EqTime,
        float EqSpeed,
        float EqSize);

    /// <summary>
    /// Explosions over the frozen boss, a white flash, three mission stars and the level finished;
    /// 4.5 s of game time from the death to the finish, then the boss is switched off.
    /// </summary>
    public static IEnumerator DeathSequence(BossManager boss, Death d)
    {
        SoundManager.Instance?.PauseMusic(true);
        if (d.Anim != null)
        {
            d.Anim.enabled = false;
        }

        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.MissionStarCollected = 3;
        }

        ControllerInput.Instance?.StopMove();
        MenuManager.Instance?.TurnController(false);
        MenuManager.Instance?.TurnGUI(false);
        if (d.DeadSound != null)
        {
            SoundManager.Instance?.PlaySfx(d.DeadSound);
        }

        yield return new WaitForSeconds(1f);
        for (int i = 0; i < 3; i++)
        {
            Explode(boss, d);
            yield return new WaitForSeconds(0.5f);
        }

        BlackScreenFader.Instance?.Show(2f, Color.white);
        for (int i = 0; i < 4; i++)
        {
            Explode(boss, d);
            yield return new WaitForSeconds(0.5f);
        }

        BlackScreenFader.Instance?.Hide(1f);
        GameManager.Instance?.GameFinish(1);
        boss.gameObject.SetActive(false);
    }

    private static void Explode(BossManager boss, in Death d)
    {
        if (d.ExplosionFX != null)
        {
            var offset = new Vector3(Rand.Range(-d.ExplosionSize.X, d.ExplosionSize.X), Rand.Range(0f, d.ExplosionSize.Y), 0);
            EngineObject.Instantiate(d.ExplosionFX, boss.transform.position + offset, Quaternion.Identity);
        }

        SoundManager.Instance?.PlaySfx(d.ExplosionSound);
        ScreenShake.Shake(d.EqTime, d.EqSpeed, d.EqSize);
    }
}
