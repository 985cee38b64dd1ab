/*
 * Converts content values to the type of a target member and assigns them. SetMember looks the
 * member up through BindableMember, lets TryConvert pick a converter from the member's type, and
 * assigns only when that succeeds. The converters here write an error before they return false, so
 * a caller needs no report of its own and the load can go on to collect more problems. Objects are
 * found through two delegates given to the constructor, which lets the owner go on filling its
 * tables after the binder is made.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Lanternfield.Engine;

/// <summary>
/// Turns content values into field values of the field's type: numbers, bools, strings, enums by
/// name, vectors, colours, layer masks by layer names, lists and arrays, nested plain objects,
/// references to objects and components (by path), templates and assets (by name). Every problem
/// is written to the errors with its place; a field with a bad value is left as it was.
/// </summary>
public sealed partial class FieldBinder
{
    private const string TemplatePrefix = "template:";
    private const string AssetPrefix = "asset:";

    private readonly Runtime runtime;
    private readonly ContentSettings settings;
    private readonly AssetRegistry? assets;
    private readonly ContentErrors errors;
    /// <summary>
    /// Looks an object up by path; the value and the place go along so that the lookup can report a
    /// failure itself.
    /// </summary>
    private readonly Func<string, ContentValue, string, GameObject?> byPath;
    private readonly Func<int, GameObject?> byTiledId;

    public FieldBinder(Runtime runtime, ContentSettings settings, ContentErrors errors, Func<string, ContentValue, string, GameObject?> byPath, Func<int, GameObject?>? byTiledId = null)
    {
        this.runtime = runtime;
        this.settings = settings;
        this.errors = errors;
        this.byPath = byPath;
        // Without a Tiled lookup every id resolves to null, so the field itself needs no null
        // check.
        this.byTiledId = byTiledId ?? (static _ => null);
        // Looked up once, so a registry added to the services later is not seen by this binder.
        assets = runtime.Services.Get<AssetRegistry>();
    }

    /// <summary>Sets one member of a component (or plain object) by exact name.</summary>
    public void SetMember(object target, string member, ContentValue value, string place)
    {
        var members = BindableMember.Of(target.GetType());
        if (!members.TryGetValue(member, out var m))
        {
            errors.Add(place, $"{target.GetType().Name} has no field '{member}'{NearestNames.Suggest(member, members.Keys)}", value);
            return;
        }

        // On false the error is already written, so nothing is added here and the member keeps its
        // value.
        if (TryConvert(value, m.Type, place, out var converted))
        {
            try
            {
                m.Set(target, converted);
            }
            catch (TargetInvocationException ex)
            {
                // Reflection wraps what a setter throws, so the inner message is the one that
                // tells the cause.
                errors.Add(place, $"setting {m.Name} failed: {ex.InnerException?.Message ?? ex.Message}", value);
            }
            catch (ArgumentException ex)
            {
                errors.Add(place, $"setting {m.Name} failed: {ex.Message}", value);
            }
        }
    }

    public bool TryConvert(ContentValue v, Type t, string place, out object? result)
    {
        // The order of the tests matters: exact types come first, the broad cases for references,
        // assets and plain objects last. True with a null result means that null is to be
        // assigned.
        result = null;
        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable != null)
        {
            if (v.Kind == ContentValueKind.Null)
            {
                return true;
            }

            // From here on int? is handled as int; the boxed result fits the nullable member too.
            t = nullable;
        }

        if (t == typeof(string))
        {
            if (v.Kind == ContentValueKind.String)
            {
                result = v.Text;
                return true;
            }

            if (v.Kind == ContentValueKind.Null)
            {
                return true;
            }

            return Wrong(v, "a string", place);
        }

        if (t == typeof(bool))
        {
            if (v.Kind == ContentValueKind.Bool)
            {
                result = v.BoolValue;
                return true;
            }

            return Wrong(v, "true or false", place);
        }

        if (IsNumeric(t))
        {
            // A list given to an int is a layer mask and has to be caught here, because TryNumber
            // would refuse it.
            if (t == typeof(int) && v.Kind == ContentValueKind.List)
            {
                return TryMask(v, place, out result);
            }

            return TryNumber(v, t, place, out result);
        }

        if (t.IsEnum)
        {
            return TryEnum(v, t, place, out result);
        }

        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4))
        {
            return TryVector(v, t, place, out result);
        }

        if (t == typeof(Quaternion))
        {
            return TryRotation(v, place, out result);
        }

        if (t == typeof(Color))
        {
            return TryColor(v, place, out result);
        }

        // Matched by simple name alone, so the namespace plays no part.
        if (t.Name == "LayerMask")
        {
            return TryLayerMaskType(v, t, place, out result);
        }

        if (t.IsArray && t.GetArrayRank() == 1)
        {
            return TryList(v, t.GetElementType()!, place, asArray: true, out result);
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            return TryList(v, t.GetGenericArguments()[0], place, asArray: false, out result);
        }

        // An interface field counts as a reference only for a string, an object id or a reference
        // map. Another value falls through, so null for an interface is handled by the next test.
        if (typeof(EngineObject).IsAssignableFrom(t) || (t.IsInterface && (v.Kind is ContentValueKind.String or ContentValueKind.ObjectId || IsRefMap(v))))
        {
            return TryReference(v, t, place, out result);
        }

        // Null clears the reference types that get this far; for a plain struct it falls through
        // to the error at the end.
        if (v.Kind == ContentValueKind.Null && !t.IsValueType)
        {
            return true;
        }

        // This must precede the plain-object test, or a map with an "asset" key would be read as
        // the fields of a new object.
        if (!t.IsValueType && (v.Kind == ContentValueKind.String || (v.Kind == ContentValueKind.Map && v["asset"] != null)))
        {
            return TryAsset(v, t, place, out result);
        }

        // A class needs a public parameterless constructor to be filled from a map, a struct does
        // not.
        if (v.Kind == ContentValueKind.Map && !typeof(Delegate).IsAssignableFrom(t) && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null))
        {
            return TryPlainObject(v, t, place, out result);
        }

        errors.Add(place, $"a {Pretty(t)} cannot be given {v.Describe()} in content", v);
        return false;
    }

    /// <summary>
    /// Returns false so that a converter can report and leave in one statement; the converter must
    /// have set its out result before.
    /// </summary>
    private bool Wrong(ContentValue v, string expected, string place)
    {
        errors.Add(place, $"expected {expected}, got {v.Describe()}", v);
        return false;
    }

    /// <summary>
    /// Types are compared exactly, so an enum is not numeric here and goes on to TryEnum.
    /// </summary>
    private static bool IsNumeric(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short) ||
        t == typeof(byte) || t == typeof(uint) || t == typeof(ushort) || t == typeof(ulong) || t == typeof(sbyte) || t == typeof(decimal);

    private bool TryNumber(ContentValue v, Type t, string place, out object? result)
    {
        result = null;
        if (v.Kind != ContentValueKind.Number)
        {
            return Wrong(v, "a number", place);
        }

        double d = v.Number;
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal))
        {
            // For float the size is checked before converting, since 1e39 would otherwise become
            // infinity.
            if (double.IsNaN(d) || double.IsInfinity(d) || (t == typeof(float) && Math.Abs(d) > float.MaxValue))
            {
                return Wrong(v, "a finite number", place);
            }

            result = Convert.ChangeType(d, t, CultureInfo.InvariantCulture);
            return true;
        }

        // Fractions are refused, not rounded: 2.5 fails for an int. NaN fails here too, as it
        // equals nothing, while infinity passes and is stopped by the decimal cast below.
        if (d != Math.Floor(d))
        {
            return Wrong(v, "a whole number", place);
        }

        try
        {
            // Going through decimal makes the conversion check the range: 300 for a byte throws
            // OverflowException, which becomes the error below.
            result = Convert.ChangeType(checked((decimal)d), t, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception ex) when (ex is OverflowException or InvalidCastException)
        {
            errors.Add(place, $"{v.Describe()} is out of range for a {Pretty(t)}", v);
            return false;
        }
    }

    private bool TryEnum(ContentValue v, Type t, string place, out object? result)
    {
        result = null;
        var names = Enum.GetNames(t);
        if (v.Kind == ContentValueKind.String)
        {
            // Flags may be written "A, B".
            long bits = 0;
            foreach (var raw in v.Text.Split(','))
            {
                var name = raw.Trim();
                // Names must match in case, and digits are refused, because Enum.Parse is reached
                // only with a listed name.
                if (Array.IndexOf(names, name) < 0)
                {
                    errors.Add(place, $"'{name}' is not a {t.Name}; it is one of {string.Join(", ", names)}{NearestNames.Suggest(name, names)}", v);
                    return false;
                }

                // The values are OR-ed together: with A = 1 and B = 2, "A, B" gives 3.
                bits |= Convert.ToInt64(Enum.Parse(t, name), CultureInfo.InvariantCulture);
            }

            result = Enum.ToObject(t, bits);
            return true;
        }

        return Wrong(v, $"a {t.Name} name ({string.Join(", ", names)})", place);
    }

    internal static string Pretty(Type t)
    {
        if (t.IsArray)
        {
            return Pretty(t.GetElementType()!) + "[]";
        }

        if (t.IsGenericType)
        {
            var args = new List<string>();
            foreach (var a in t.GetGenericArguments())
            {
                args.Add(Pretty(a));
            }

            // The reflected name of a generic type ends in a backtick and its argument count;
            // cutting there turns a list of Int32 into List<int>.
            return t.Name[..t.Name.IndexOf('`')] + "<" + string.Join(", ", args) + ">";
        }

        return t.Name switch
        {
            "Int32" => "int",
            "Single" => "float",
            "Double" => "double",
            "Boolean" => "bool",
            "String" => "string",
            _ => t.Name,
        };
    }
}
