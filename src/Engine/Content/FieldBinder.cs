using System.Collections;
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
public sealed class FieldBinder
{
    private const string TemplatePrefix = "template:";
    private const string AssetPrefix = "asset:";

    private readonly Runtime runtime;
    private readonly ContentSettings settings;
    private readonly AssetRegistry? assets;
    private readonly ContentErrors errors;
    private readonly Func<string, ContentValue, string, GameObject?> byPath;
    private readonly Func<int, GameObject?> byTiledId;

    public FieldBinder(Runtime runtime, ContentSettings settings, ContentErrors errors, Func<string, ContentValue, string, GameObject?> byPath, Func<int, GameObject?>? byTiledId = null)
    {
        this.runtime = runtime;
        this.settings = settings;
        this.errors = errors;
        this.byPath = byPath;
        this.byTiledId = byTiledId ?? (static _ => null);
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

        if (TryConvert(value, m.Type, place, out var converted))
        {
            try
            {
                m.Set(target, converted);
            }
            catch (TargetInvocationException ex)
            {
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
        result = null;
        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable != null)
        {
            if (v.Kind == ContentValueKind.Null)
            {
                return true;
            }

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

        if (typeof(EngineObject).IsAssignableFrom(t) || (t.IsInterface && (v.Kind is ContentValueKind.String or ContentValueKind.ObjectId || IsRefMap(v))))
        {
            return TryReference(v, t, place, out result);
        }

        if (v.Kind == ContentValueKind.Null && !t.IsValueType)
        {
            return true;
        }

        if (!t.IsValueType && (v.Kind == ContentValueKind.String || (v.Kind == ContentValueKind.Map && v["asset"] != null)))
        {
            return TryAsset(v, t, place, out result);
        }

        if (v.Kind == ContentValueKind.Map && !typeof(Delegate).IsAssignableFrom(t) && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null))
        {
            return TryPlainObject(v, t, place, out result);
        }

        errors.Add(place, $"a {Pretty(t)} cannot be given {v.Describe()} in content", v);
        return false;
    }

    private bool Wrong(ContentValue v, string expected, string place)
    {
        errors.Add(place, $"expected {expected}, got {v.Describe()}", v);
        return false;
    }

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
            if (double.IsNaN(d) || double.IsInfinity(d) || (t == typeof(float) && Math.Abs(d) > float.MaxValue))
            {
                return Wrong(v, "a finite number", place);
            }

            result = Convert.ChangeType(d, t, CultureInfo.InvariantCulture);
            return true;
        }

        if (d != Math.Floor(d))
        {
            return Wrong(v, "a whole number", place);
        }

        try
        {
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
                if (Array.IndexOf(names, name) < 0)
                {
                    errors.Add(place, $"'{name}' is not a {t.Name}; it is one of {string.Join(", ", names)}{NearestNames.Suggest(name, names)}", v);
                    return false;
                }

                bits |= Convert.ToInt64(Enum.Parse(t, name), CultureInfo.InvariantCulture);
            }

            result = Enum.ToObject(t, bits);
            return true;
        }

        return Wrong(v, $"a {t.Name} name ({string.Join(", ", names)})", place);
    }

    private bool TryVector(ContentValue v, Type t, string place, out object? result)
    {
        result = null;
        int n = t == typeof(Vector2) ? 2 : t == typeof(Vector3) ? 3 : 4;
        var c = new float[4];
        if (v.Kind == ContentValueKind.List)
        {
            // A 3D vector may be written with two numbers (z = 0), as a 2D game mostly does.
            if (v.Items.Count > n || v.Items.Count < Math.Min(n, 2))
            {
                return Wrong(v, $"a list of {n} numbers", place);
            }

            for (int i = 0; i < v.Items.Count; i++)
            {
                if (!TryFloat(v.Items[i], place, out c[i]))
                {
                    return false;
                }
            }
        }
        else if (v.Kind == ContentValueKind.Map)
        {
            string[] keys = { "x", "y", "z", "w" };
            foreach (var (key, item) in v.Entries)
            {
                int i = Array.IndexOf(keys, key);
                if (i < 0 || i >= n)
                {
                    errors.Add(place, $"'{key}' is not a component of a {Pretty(t)}", item);
                    return false;
                }

                if (!TryFloat(item, place, out c[i]))
                {
                    return false;
                }
            }
        }
        else
        {
            return Wrong(v, $"a list of {n} numbers", place);
        }

        result = n switch
        {
            2 => new Vector2(c[0], c[1]),
            3 => new Vector3(c[0], c[1], c[2]),
            _ => (object)new Vector4(c[0], c[1], c[2], c[3]),
        };
        return true;
    }

    private bool TryFloat(ContentValue v, string place, out float f)
    {
        f = 0;
        if (v.Kind != ContentValueKind.Number || double.IsNaN(v.Number) || Math.Abs(v.Number) > float.MaxValue)
        {
            return Wrong(v, "a number", place);
        }

        f = (float)v.Number;
        return true;
    }

    private bool TryRotation(ContentValue v, string place, out object? result)
    {
        result = null;
        if (v.Kind == ContentValueKind.Number)
        {
            result = Transform.QuaternionFromEuler(new Vector3(0, 0, (float)v.Number));
            return true;
        }

        if (v.Kind == ContentValueKind.List && v.Items.Count == 4)
        {
            if (!TryVector(v, typeof(Vector4), place, out var q))
            {
                return false;
            }

            var q4 = (Vector4)q!;
            result = Quaternion.Normalize(new Quaternion(q4.X, q4.Y, q4.Z, q4.W));
            return true;
        }

        if (!TryVector(v, typeof(Vector3), place, out var e))
        {
            return false;
        }

        result = Transform.QuaternionFromEuler((Vector3)e!);
        return true;
    }

    private bool TryColor(ContentValue v, string place, out object? result)
    {
        result = null;
        if (v.Kind == ContentValueKind.String)
        {
            if (Color.TryParseHex(v.Text, out var c))
            {
                result = c;
                return true;
            }

            return Wrong(v, "a colour \"#RRGGBB\" or \"#RRGGBBAA\"", place);
        }

        if (v.Kind == ContentValueKind.List && v.Items.Count is 3 or 4)
        {
            var f = new float[] { 1, 1, 1, 1 };
            for (int i = 0; i < v.Items.Count; i++)
            {
                if (!TryFloat(v.Items[i], place, out f[i]))
                {
                    return false;
                }
            }

            result = new Color(f[0], f[1], f[2], f[3]);
            return true;
        }

        return Wrong(v, "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] in 0..1", place);
    }

    /// <summary>Layer names (a name or a list of names) to a bit mask.</summary>
    private bool TryMask(ContentValue v, string place, out object? result)
    {
        result = null;
        int mask = 0;
        var list = v.Kind == ContentValueKind.List ? v.Items : new List<ContentValue> { v };
        foreach (var item in list)
        {
            if (item.Kind != ContentValueKind.String)
            {
                return Wrong(item, "a layer name", place);
            }

            int layer = settings.NameToLayer(item.Text);
            if (layer < 0)
            {
                errors.Add(place, $"unknown layer '{item.Text}'{NearestNames.Suggest(item.Text, settings.LayerNames())}", item);
                return false;
            }

            mask |= 1 << layer;
        }

        result = mask;
        return true;
    }

    private bool TryLayerMaskType(ContentValue v, Type t, string place, out object? result)
    {
        result = null;
        int mask;
        if (v.Kind == ContentValueKind.Number)
        {
            if (!TryNumber(v, typeof(int), place, out var n))
            {
                return false;
            }

            mask = (int)n!;
        }
        else if (v.Kind is ContentValueKind.String or ContentValueKind.List)
        {
            if (!TryMask(v, place, out var m))
            {
                return false;
            }

            mask = (int)m!;
        }
        else
        {
            return Wrong(v, "a layer name or a list of layer names", place);
        }

        var implicitOp = t.GetMethod("op_Implicit", BindingFlags.Public | BindingFlags.Static, new[] { typeof(int) });
        if (implicitOp != null && implicitOp.ReturnType == t)
        {
            result = implicitOp.Invoke(null, new object[] { mask });
            return true;
        }

        var ctor = t.GetConstructor(new[] { typeof(int) });
        if (ctor != null)
        {
            result = ctor.Invoke(new object[] { mask });
            return true;
        }

        var boxed = Activator.CreateInstance(t)!;
        if (BindableMember.Of(t).TryGetValue("value", out var valueMember) && valueMember.Type == typeof(int))
        {
            valueMember.Set(boxed, mask);
            result = boxed;
            return true;
        }

        errors.Add(place, $"{t.FullName} cannot be made from a mask", v);
        return false;
    }

    private bool TryList(ContentValue v, Type element, string place, bool asArray, out object? result)
    {
        result = null;
        if (v.Kind == ContentValueKind.Null)
        {
            result = asArray ? Array.CreateInstance(element, 0) : Activator.CreateInstance(typeof(List<>).MakeGenericType(element));
            return true;
        }

        if (v.Kind != ContentValueKind.List)
        {
            return Wrong(v, $"a list of {Pretty(element)}", place);
        }

        var values = new object?[v.Items.Count];
        bool ok = true;
        for (int i = 0; i < v.Items.Count; i++)
        {
            ok &= TryConvert(v.Items[i], element, $"{place}[{i}]", out values[i]);
        }

        if (!ok)
        {
            return false;
        }

        if (asArray)
        {
            var arr = Array.CreateInstance(element, values.Length);
            for (int i = 0; i < values.Length; i++)
            {
                arr.SetValue(values[i], i);
            }

            result = arr;
        }
        else
        {
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element), values.Length)!;
            foreach (var x in values)
            {
                list.Add(x);
            }

            result = list;
        }

        return true;
    }

    private static bool IsRefMap(ContentValue v) => v.Kind == ContentValueKind.Map && (v["ref"] != null || v["template"] != null);

    private bool TryReference(ContentValue v, Type t, string place, out object? result)
    {
        result = null;
        GameObject? go;
        string? componentName = null;
        bool template = false;
        switch (v.Kind)
        {
            case ContentValueKind.Null:
                return true;
            case ContentValueKind.ObjectId:
                if (v.Number == 0)
                {
                    return true;
                }

                go = byTiledId((int)v.Number);
                if (go == null)
                {
                    errors.Add(place, $"there is no object with id {v.Number} in this map", v);
                    return false;
                }

                break;
            case ContentValueKind.String when v.Text.StartsWith(TemplatePrefix, StringComparison.Ordinal):
                go = FindTemplate(v.Text[TemplatePrefix.Length..], v, place);
                template = true;
                if (go == null)
                {
                    return false;
                }

                break;
            case ContentValueKind.String:
                if (v.Text.Length == 0)
                {
                    return true;
                }

                go = byPath(v.Text, v, place);
                if (go == null)
                {
                    return false;
                }

                break;
            case ContentValueKind.Map when v["template"] is { Kind: ContentValueKind.String } tv:
                go = FindTemplate(tv.Text, tv, place);
                template = true;
                componentName = (v["component"] is { Kind: ContentValueKind.String } c1) ? c1.Text : null;
                if (go == null)
                {
                    return false;
                }

                break;
            case ContentValueKind.Map when v["ref"] is { Kind: ContentValueKind.String } rv:
                go = byPath(rv.Text, rv, place);
                componentName = (v["component"] is { Kind: ContentValueKind.String } c2) ? c2.Text : null;
                if (go == null)
                {
                    return false;
                }

                break;
            default:
                return Wrong(v, $"a reference to {Pretty(t)} (an object path, {{\"ref\": path}} or {{\"template\": name}})", place);
        }

        if (t == typeof(GameObject) || t == typeof(EngineObject))
        {
            result = go;
            return true;
        }

        if (t == typeof(Transform))
        {
            result = go.transform;
            return true;
        }

        var wanted = t;
        if (componentName != null)
        {
            var named = ComponentTypes.Find(componentName, out var problem);
            if (named == null)
            {
                errors.Add(place, problem!, v);
                return false;
            }

            if (!t.IsAssignableFrom(named))
            {
                errors.Add(place, $"{componentName} is not a {Pretty(t)}", v);
                return false;
            }

            wanted = named;
        }

        var comp = go.GetComponent(wanted);
        if (comp == null)
        {
            errors.Add(place, $"{(template ? "template" : "object")} '{go.name}' has no {Pretty(wanted)}", v);
            return false;
        }

        result = comp;
        return true;
    }

    private GameObject? FindTemplate(string name, ContentValue at, string place)
    {
        if (!runtime.Templates.Contains(name))
        {
            var known = runtime.Services.Get<ContentTemplateSource>()?.Names() ?? Array.Empty<string>();
            errors.Add(place, $"unknown template '{name}'{NearestNames.Suggest(name, known)}", at);
            return null;
        }

        var go = runtime.Templates.Load(name);
        if (go == null)
        {
            errors.AddOnce("template " + name, place, $"template '{name}' has errors and cannot be used", at);
        }

        return go;
    }

    private bool TryAsset(ContentValue v, Type t, string place, out object? result)
    {
        result = null;
        string name = v.Kind == ContentValueKind.String ? v.Text : (v["asset"]?.Kind == ContentValueKind.String ? v["asset"]!.Text : "");
        if (name.StartsWith(AssetPrefix, StringComparison.Ordinal))
        {
            name = name[AssetPrefix.Length..];
        }

        if (name.Length == 0)
        {
            return true;
        }

        if (assets == null || !assets.Handles(t))
        {
            if (assets is not { LibraryFailed: true })
            {
                errors.Add(place, $"no {Pretty(t)} assets are registered, so '{name}' cannot be found", v);
            }

            return false;
        }

        if (!assets.TryGet(t, name, out result))
        {
            if (assets.LibraryFailed)
            {
                return false;
            }

            errors.Add(place, $"unknown {Pretty(t)} '{name}'{NearestNames.Suggest(name, assets.Names(t))}", v);
            return false;
        }

        return true;
    }

    private bool TryPlainObject(ContentValue v, Type t, string place, out object? result)
    {
        result = null;
        object instance;
        try
        {
            instance = Activator.CreateInstance(t)!;
        }
        catch (TargetInvocationException ex)
        {
            errors.Add(place, $"a {Pretty(t)} could not be made: {ex.InnerException?.Message}", v);
            return false;
        }

        int before = errors.Count;
        foreach (var (key, item) in v.Entries)
        {
            SetMember(instance, key, item, $"{place}.{key}");
        }

        result = instance;
        return errors.Count == before;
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
