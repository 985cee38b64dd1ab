using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A drop table on an enemy, a grenade or a breakable box: asked once when its owner dies or
/// breaks, it rolls for random items and always drops the forced ones. Dropped items are launched
/// by <see cref="spawnForce"/> and bounce on the ground.
/// </summary>
public class EnemySpawnItem : Behaviour, IContentChecked
{
    /// <summary>Roll for random drops.</summary>
    public bool useSpawn = true;

    /// <summary>Number of rolls.</summary>
    public int spawnNumber = 1;

    /// <summary>Chance of a drop per roll, 0 to 1.</summary>
    public float chanceSpawn = 0.5f;

    public List<GameObject?> randomChanceItem = new();

    /// <summary>Always drop one of <see cref="forceSpawnRandomItem"/> and <see cref="forceSpawnObj"/>.</summary>
    public bool useForceSpawnItem = true;

    public List<GameObject?> forceSpawnRandomItem = new();

    /// <summary>Always created as well (not launched); may be empty.</summary>
    public GameObject? forceSpawnObj;

    /// <summary>Played after dropping.</summary>
    public AudioClip? sound;

    /// <summary>Drop point relative to the owner, world units.</summary>
    public Vector2 localOffset = new(0, 1);

    /// <summary>Launch velocity of each dropped item, world units per second.</summary>
    public Vector2 spawnForce = new(0, 3);

    public string? ContentProblem() => spawnNumber > ContentLimits.EffectCopies
        ? $"spawnNumber {spawnNumber} asks for as many dropped items at once; at most {ContentLimits.EffectCopies} are allowed (the limit of effect copies)"
        : null;

    public void SpawnItem()
    {
        var p = transform.position;
        var at = new Vector3(p.X + localOffset.X, p.Y + localOffset.Y, p.Z);
        if (useSpawn)
        {
            for (int i = 0; i < spawnNumber; i++)
            {
                if (randomChanceItem.Count == 0)
                {
                    continue;
                }

                if (chanceSpawn > Rand.Range(0f, 1f))
                {
                    Drop(randomChanceItem[Rand.Range(0, randomChanceItem.Count)], at);
                }
            }
        }

        if (!useSpawn && !useForceSpawnItem)
        {
            return;
        }

        if (useForceSpawnItem)
        {
            if (forceSpawnObj != null)
            {
                DropStock.Make(forceSpawnObj, at);
            }

            if (forceSpawnRandomItem.Count > 0)
            {
                Drop(forceSpawnRandomItem[Rand.Range(0, forceSpawnRandomItem.Count)], at);
            }
        }

        SoundManager.Instance?.PlaySfx(sound);
    }

    private void Drop(GameObject? template, Vector3 at)
    {
        if (template == null)
        {
            return;
        }

        // From the copies the level made ahead, when it has one left.
        var item = DropStock.Make(template, at);
        item.GetComponent<ItemType>()?.Init(true, spawnForce);
    }
}
