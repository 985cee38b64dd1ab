using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Copies of the items a level's drop tables may spill (coins, hearts, bullet packs), made ahead
/// while the level starts and kept out of the world. A drop takes one and puts it into the world
/// exactly as a new copy made at that moment would go in, so spilling a coin allocates nothing
/// but what the item itself does once it lives. One stock per runtime; when it runs out, drops
/// make copies as before.
/// </summary>
public sealed class DropStock
{
    /// <summary>Most copies of one item kept ready.</summary>
    public const int MostEach = 12;

    private readonly Dictionary<GameObject, Stack<GameObject>> ready = new(ReferenceEqualityComparer.Instance);

    /// <summary>The stock of the running world, made on first use.</summary>
    public static DropStock Current
    {
        get
        {
            var runtime = Runtime.RequireCurrent();
            var stock = runtime.Services.Get<DropStock>();
            if (stock == null)
            {
                stock = new DropStock();
                runtime.Services.Add(stock);
            }

            return stock;
        }
    }

    /// <summary>A copy of <paramref name="template"/> put into the world at <paramref name="at"/> (world units), from the stock when it has one.</summary>
    public static GameObject Make(GameObject template, Vector3 at)
    {
        var stock = Runtime.RequireCurrent().Services.Get<DropStock>();
        if (stock != null && stock.ready.TryGetValue(template, out var copies) && copies.Count > 0
            && Runtime.RequireCurrent().TryUnpark(copies.Peek(), at, Quaternion.Identity) is { } copy)
        {
            copies.Pop();
            return copy;
        }

        return EngineObject.Instantiate(template, at, Quaternion.Identity);
    }

    /// <summary>Copies of <paramref name="template"/> kept ready.</summary>
    public int ReadyCount(GameObject template) => ready.TryGetValue(template, out var copies) ? copies.Count : 0;

    /// <summary>Makes ahead, out of the world, enough copies that <paramref name="count"/> (at most <see cref="MostEach"/>) are ready.</summary>
    public void Ready(GameObject template, int count)
    {
        if (!ready.TryGetValue(template, out var copies))
        {
            copies = new Stack<GameObject>();
            ready.Add(template, copies);
        }

        var runtime = Runtime.RequireCurrent();
        for (int n = copies.Count; n < Math.Min(count, MostEach); n++)
        {
            copies.Push(runtime.Park(template));
        }
    }

    /// <summary>
    /// The items the drop tables of the running world may spill, each with the most copies
    /// they could spill in all: every roll of a table may give the same item, and a forced drop is one.
    /// </summary>
    public static List<(GameObject Template, int Count)> NeedsIn()
    {
        var counts = new Dictionary<GameObject, int>(ReferenceEqualityComparer.Instance);
        var order = new List<GameObject>();
        var tables = new List<EnemySpawnItem>();
        EngineObject.FindObjectsOfType(tables, includeInactive: true);
        foreach (var table in tables)
        {
            if (table.useSpawn)
            {
                foreach (var item in table.randomChanceItem)
                {
                    Add(item, table.spawnNumber);
                }
            }

            if (table.useForceSpawnItem)
            {
                Add(table.forceSpawnObj, 1);
                foreach (var item in table.forceSpawnRandomItem)
                {
                    Add(item, 1);
                }
            }
        }

        var needs = new List<(GameObject, int)>(order.Count);
        foreach (var t in order)
        {
            needs.Add((t, counts[t]));
        }

        return needs;

        void Add(GameObject? template, int n)
        {
            if (template == null || !template.IsTemplate || n <= 0)
            {
                return;
            }

            if (counts.TryGetValue(template, out int had))
            {
                counts[template] = had + n;
            }
            else
            {
                counts.Add(template, n);
                order.Add(template);
            }
        }
    }
}
