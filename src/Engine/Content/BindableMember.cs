using System.Collections.Concurrent;
using System.Reflection;

namespace Lanternfield.Engine;

/// <summary>
/// A public field or settable property that content may set, found by reflection once per type.
/// Fields marked [NonSerialized] and read-only members are run-time state and are left out.
/// </summary>
public sealed class BindableMember
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, BindableMember>> Cache = new();

    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    private BindableMember(FieldInfo f)
    {
        field = f;
        Name = f.Name;
        Type = f.FieldType;
    }

    private BindableMember(PropertyInfo p)
    {
        property = p;
        Name = p.Name;
        Type = p.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    public void Set(object target, object? value)
    {
        if (field != null)
        {
            field.SetValue(target, value);
        }
        else
        {
            property!.SetValue(target, value);
        }
    }

    /// <summary>The members of a type by exact name.</summary>
    public static Dictionary<string, BindableMember> Of(Type type) => Cache.GetOrAdd(type, Scan);

    private static Dictionary<string, BindableMember> Scan(Type type)
    {
        var result = new Dictionary<string, BindableMember>(StringComparer.Ordinal);
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            bool engineBase = t == typeof(Component) || t == typeof(EngineObject) || t == typeof(Behaviour);
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
            if (!engineBase)
            {
                foreach (var f in t.GetFields(flags))
                {
                    if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                    {
                        continue;
                    }

                    result.TryAdd(f.Name, new BindableMember(f));
                }
            }

            foreach (var p in t.GetProperties(flags))
            {
                if (p.SetMethod is not { IsPublic: true } || p.GetIndexParameters().Length != 0)
                {
                    continue;
                }

                // Of the engine's own base members only the enabled switch is a content value.
                if (engineBase && !(t == typeof(Behaviour) && p.Name == nameof(Behaviour.enabled)))
                {
                    continue;
                }

                result.TryAdd(p.Name, new BindableMember(p));
            }
        }

        return result;
    }
}
