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
            free = EngineObject.Instantiate(template, place ? position : template.transform.position, template.transform.rotation);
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
