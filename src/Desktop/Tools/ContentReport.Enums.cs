using System.Reflection;
using Lanternfield.Engine;
using Lanternfield.Game;

namespace Lanternfield.Desktop;

/// <summary>Enum values: which ones the content uses, by field and by default.</summary>
internal sealed partial class ContentReport
{
    /// <summary>"ENEMYTYPE.Fly" for every reported enum value that a used component holds: written in content, or its field's default.</summary>
    private static HashSet<string> UsedEnumValues(Uses all)
    {
        var used = new HashSet<string>(StringComparer.Ordinal);
        var enumFields = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var name in all.Components)
        {
            if (ComponentTypes.TryFind(name) is not { } type)
            {
                continue;
            }

            foreach (var (field, e, top) in EnumFields(type, 0))
            {
                if (!ReportedEnums.Contains(e))
                {
                    continue;
                }

                if (!enumFields.TryGetValue(field, out var list))
                {
                    enumFields[field] = list = new List<Type>();
                }

                list.Add(e);
                if (top)
                {
                    foreach (var value in DefaultsOf(type, field))
                    {
                        used.Add($"{e.Name}.{value}");
                    }
                }
            }
        }

        foreach (var (field, value) in all.Values)
        {
            if (!enumFields.TryGetValue(field, out var types))
            {
                continue;
            }

            foreach (var text in Texts(value))
            {
                foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                {
                    foreach (var e in types.Where(e => Enum.GetNames(e).Contains(part)))
                    {
                        used.Add($"{e.Name}.{part}");
                    }
                }
            }
        }

        return used;
    }

    /// <summary>Enum-typed fields of a type, and of the plain classes its fields hold (an attack order's list of attacks).</summary>
    private static IEnumerable<(string Field, Type Enum, bool Top)> EnumFields(Type type, int depth)
    {
        foreach (var (field, member) in BindableMember.Of(type))
        {
            var t = ElementType(member.Type) ?? member.Type;
            if (t.IsEnum)
            {
                yield return (field, t, depth == 0);
            }
            else if (depth < 2 && t.IsClass && t != typeof(string) && !typeof(EngineObject).IsAssignableFrom(t) && t.Assembly == typeof(GameManager).Assembly)
            {
                foreach (var inner in EnumFields(t, depth + 1))
                {
                    yield return (inner.Field, inner.Enum, false);
                }
            }
        }
    }

    private static IEnumerable<string> Texts(ContentValue v) => v.Kind switch
    {
        ContentValueKind.String => [v.Text],
        ContentValueKind.List => v.Items.SelectMany(Texts),
        _ => [],
    };

    /// <summary>The element type of an array or list, else null.</summary>
    private static Type? ElementType(Type t) =>
        t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;

    /// <summary>The enum names a fresh component holds in that field, as a placed one with no setting would.</summary>
    private static IEnumerable<string> DefaultsOf(Type type, string field) => DefaultOf(type, field) switch
    {
        Enum e => e.ToString().Split(", "),
        System.Collections.IEnumerable list and not string => list.Cast<object>().Select(x => x.ToString()!),
        _ => [],
    };

    /// <summary>The value a fresh component of that type holds in a field; null when it cannot be made outside a level.</summary>
    private static object? DefaultOf(Type type, string field)
    {
        if (!Fresh.TryGetValue(type, out var component))
        {
            var previous = Runtime.Current;
            Runtime.Current = Scratch.Value;
            try
            {
                component = new GameObject("report").AddComponent(type);
            }
            catch (Exception)
            {
                component = null;
            }
            finally
            {
                Runtime.Current = previous;
            }

            Fresh[type] = component;
        }

        if (component == null)
        {
            return null;
        }

        return type.GetField(field, BindingFlags.Public | BindingFlags.Instance)?.GetValue(component)
            ?? type.GetProperty(field, BindingFlags.Public | BindingFlags.Instance)?.GetValue(component);
    }
}
