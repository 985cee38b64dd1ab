/*
 * Works out by reflection which of the moment methods declared on Behaviour a type overrides, and
 * keeps the answer as a set of flags. For returns the stored set; the first request for a type
 * runs Scan, which tests every row of the table against the type's chain of base classes.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Lanternfield.Engine;

/// <summary>Finds, once per behaviour type, which moment methods it overrides.</summary>
internal static class MomentCache
{
    private static readonly ConcurrentDictionary<Type, MomentSet> cache = new();

    private static readonly (string Name, MomentSet Flag)[] table =
    {
        ("Awake", MomentSet.Awake),
        ("OnEnable", MomentSet.OnEnable),
        ("OnDisable", MomentSet.OnDisable),
        ("Start", MomentSet.Start),
        ("Update", MomentSet.Update),
        ("LateUpdate", MomentSet.LateUpdate),
        ("FixedUpdate", MomentSet.FixedUpdate),
        ("OnTriggerEnter2D", MomentSet.TriggerEnter),
        ("OnTriggerStay2D", MomentSet.TriggerStay),
        ("OnTriggerExit2D", MomentSet.TriggerExit),
        ("OnCollisionEnter2D", MomentSet.CollisionEnter),
        ("OnCollisionStay2D", MomentSet.CollisionStay),
        ("OnCollisionExit2D", MomentSet.CollisionExit),
        ("OnGUI", MomentSet.OnGUI),
        ("OnDestroy", MomentSet.OnDestroy),
    };

    public static MomentSet For(Type type) => cache.GetOrAdd(type, Scan);

    private static MomentSet Scan(Type type)
    {
        var set = MomentSet.None;
        foreach (var (name, flag) in table)
        {
            // Stopping before Behaviour keeps its own declarations out, while an override in a
            // class between it and the type still counts.
            for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            {
                var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                // GetBaseDefinition leads back to where a virtual method was first declared, so a
                // method that merely shares the name sets no flag.
                if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                {
                    set |= flag;
                    break;
                }
            }
        }

        return set;
    }
}
