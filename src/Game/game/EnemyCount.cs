using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Counts the level's living enemies of every kind (walkers, flyers, spiders, fish, miners,
/// up-down monsters); bosses are not counted. An object counts once, while it is active and,
/// for the kinds that say so, not dead. Reuses its lists: the trace asks every frame.
/// </summary>
public static class EnemyCount
{
    [ThreadStatic]
    private static Lists? lists;

    /// <summary>Living enemies now; null outside a level.</summary>
    public static double? Living()
    {
        if (GameManager.Instance == null)
        {
            return null;
        }

        var l = lists ??= new Lists();
        l.Objects.Clear();
        Add(l.Walkers, e => !e.isDead, l.Objects);
        Add(l.Others, e => !e.isDead, l.Objects);
        Add(l.Spiders, e => !e.isDead, l.Objects);
        Add(l.Fish, static _ => true, l.Objects);
        Add(l.Miners, static _ => true, l.Objects);
        Add(l.UpDown, static _ => true, l.Objects);
        return l.Objects.Count;
    }

    private static void Add<T>(List<T> found, Func<T, bool> living, HashSet<GameObject> into)
        where T : Component
    {
        found.Clear();
        EngineObject.FindObjectsOfType(found);
        foreach (var c in found)
        {
            var go = c.gameObject;
            if (go.activeInHierarchy && living(c) && go.GetComponent<BossManager>() == null)
            {
                into.Add(go);
            }
        }
    }

    private sealed class Lists
    {
        public readonly HashSet<GameObject> Objects = new();
        public readonly List<Enemy> Walkers = new();
        public readonly List<EnemyAI> Others = new();
        public readonly List<EnemySpider> Spiders = new();
        public readonly List<FishAI> Fish = new();
        public readonly List<Miner> Miners = new();
        public readonly List<MonsterUpDown> UpDown = new();
    }
}
