using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A monster that rises and sinks (moved by <see cref="UpDownMover"/> in the shipped template)
/// and dies at the first hit of any strength, with its effect, its sound and its drops.
/// </summary>
public class MonsterUpDown : Behaviour, ICanTakeDamage
{
    /// <summary>Shown unrotated at the monster when it dies; may be empty.</summary>
    public GameObject? destroyFX;

    public AudioClip? deadSound;

    // Two shapes or two shots in one frame must not kill it (and drop its items) twice.
    [NonSerialized]
    private bool isDead;

    public void TakeDamage(int damage, Vector2 force, GameObject? instigator, Vector3 hitPoint)
    {
        if (isDead)
        {
            return;
        }

        isDead = true;
        if (destroyFX != null)
        {
            // Pooled: effects switch themselves off when done, so made copies would pile up.
            var fx = EffectPool.GetNextObject(destroyFX, transform.position, false);
            fx.transform.rotation = Quaternion.Identity;
            fx.SetActive(true);
        }

        SoundManager.Instance?.PlaySfx(deadSound);
        GetComponent<EnemySpawnItem>()?.SpawnItem();
        Destroy(gameObject);
    }
}
