using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A fish that dies at the first hit of any strength, with its effect, its sound and its drops.
/// Its leaps come from another component (<see cref="FishJumper"/> in the shipped template).
/// </summary>
public class FishAI : Behaviour, ICanTakeDamage
{
    /// <summary>Shown at the fish, turned as it was, when it dies; may be empty.</summary>
    public GameObject? DestroyEffect;

    public AudioClip? deadSound;

    /// <summary>Volume factor of <see cref="deadSound"/>, 0 to 1.</summary>
    public float deadSoundVolume = 0.5f;

    /// <summary>Where the fish was created, world units; kept for level logic.</summary>
    [NonSerialized]
    public Vector3 _oldPosition;

    // Two shapes or two shots in one frame must not kill it (and drop its items) twice.
    [NonSerialized]
    private bool isDead;

    protected override void Start() => _oldPosition = transform.position;

    public void TakeDamage(int damage, Vector2 force, GameObject? instigator, Vector3 hitPoint)
    {
        if (isDead)
        {
            return;
        }

        isDead = true;
        if (DestroyEffect != null)
        {
            // Pooled: effects switch themselves off when done, so made copies would pile up.
            var fx = EffectPool.GetNextObject(DestroyEffect, transform.position, false);
            fx.transform.rotation = transform.rotation;
            fx.SetActive(true);
        }

        SoundManager.Instance?.PlaySfx(deadSound, deadSoundVolume);
        GetComponent<EnemySpawnItem>()?.SpawnItem();
        Destroy(gameObject);
    }
}
