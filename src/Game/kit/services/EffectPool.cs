using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Hands out reusable copies of short-lived effects and shots. A copy is free again once it is
/// switched off (effects switch themselves off when done); new copies are made only when every
/// copy of that template is busy, so steady play creates nothing. One pool per world, kept in
/// the runtime's services; copies belong to the scene that made them and are forgotten when it goes.
/// </summary>
public sealed class EffectPool
{
    private readonly Dictionary<GameObject, List<GameObject>> copies = new(ReferenceEqualityComparer.Instance);

    // Copies made ahead (while a level starts) and kept out of the world until first handed out.
    private readonly Dictionary<GameObject, Stack<GameObject>> parked = new(ReferenceEqualityComparer.Instance);

    /// <summary>The pool of the running world, made on first use.</summary>
    public static EffectPool Current
    {
        get
        {
            var runtime = Runtime.RequireCurrent();
            var pool = runtime.Services.Get<EffectPool>();
            if (pool == null)
            {
                pool = new EffectPool();
                runtime.Services.Add(pool);
            }

            return pool;
        }
    }

    /// <summary>The next free copy of <paramref name="template"/>, switched on when <paramref name="activate"/>.</summary>
    public static GameObject GetNextObject(GameObject template, bool activate = true) => Current.Next(template, activate, false, default);

    /// <summary>The next free copy, placed at <paramref name="position"/> (world units) before it is switched on.</summary>
    public static GameObject GetNextObject(GameObject template, Vector3 position, bool activate = true) =>
        Current.Next(template, activate, true, position);

    /// <summary>
    /// Makes ahead, out of the world, enough copies of <paramref name="template"/> that the pool
    /// holds <paramref name="count"/> (handed out or not): the first ones it hands out in play
    /// are then put into the world rather than made, so they allocate nothing.
    /// </summary>
    public void Ready(GameObject template, int count)
    {
        int have = 0;
        if (copies.TryGetValue(template, out var list))
        {
            list.RemoveAll(static c => c.IsDestroyed);
            have = list.Count;
        }

        if (!parked.TryGetValue(template, out var ready))
        {
            ready = new Stack<GameObject>(count);
            parked.Add(template, ready);
        }

        var runtime = Runtime.RequireCurrent();
        for (int n = have + ready.Count; n < count; n++)
        {
            ready.Push(runtime.Park(template));
        }
    }

    /// <summary>Copies made ahead for a template and not handed out yet.</summary>
    public int ReadyCount(GameObject template) => parked.TryGetValue(template, out var ready) ? ready.Count : 0;

    /// <summary>Number of copies made so far for a template (busy and free).</summary>
    public int CountOf(GameObject template) => copies.TryGetValue(template, out var list) ? list.Count : 0;

    public GameObject Next(GameObject template, bool activate, bool place, Vector3 position)
    {
        if (!copies.TryGetValue(template, out var list))
        {
            list = new List<GameObject>(8);
            copies.Add(template, list);
        }

        GameObject? free = null;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var copy = list[i];
            if (copy.IsDestroyed)
            {
                list.RemoveAt(i);
                continue;
            }

            if (!copy.activeSelf)
            {
                free = copy;
            }
        }

        if (free == null)
        {
            // A copy made ahead goes into the world now, just as a new copy would.
            var at = place ? position : template.transform.position;
            if (parked.TryGetValue(template, out var ready) && ready.Count > 0 && Runtime.RequireCurrent().TryUnpark(ready.Peek(), at, template.transform.rotation) is { } unparked)
            {
                ready.Pop();
                free = unparked;
            }
            else
            {
                free = EngineObject.Instantiate(template, at, template.transform.rotation);
            }

            free.SetActive(false);
            list.Add(free);
        }

        if (place)
        {
            free.transform.position = position;
        }

        if (activate)
        {
            free.SetActive(true);
        }

        return free;
    }
}
