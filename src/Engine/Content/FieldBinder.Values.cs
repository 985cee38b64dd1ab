/*
 * Converts content values into compound member types by taking them apart, checking each number or
 * name, and assembling a boxed result. TryFloat is the number check shared by vectors and colours;
 * TryRotation builds on TryVector, and TryLayerMaskType on TryMask. TryList hands each item to
 * TryConvert, so its elements may be whatever that method accepts. When a method returns false its
 * result is null, and errors carry the place of the member so that the content can be corrected.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Lanternfield.Engine;

/// <summary>Compound values: vectors, rotations, colours, layer masks and lists.</summary>
public sealed partial class FieldBinder
{
    /// <summary>
    /// Expects Vector2, Vector3 or Vector4, since any other type is treated as having four parts.
    /// Components that are not written stay 0: for a Vector3, [1, 2] gives (1, 2, 0) and {"y": 2}
    /// gives (0, 2, 0).
    /// </summary>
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
                // The index in keys is also the slot in c, and i >= n refuses a component the type
                // lacks: "z" has index 2, which is too high for a Vector2 (n = 2) but fits a
                // Vector3.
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
        // The range is tested on the double, before the cast: 1e39 is a valid double but lies
        // beyond the float maximum of about 3.4e38. NaN needs its own test because any
        // greater-than comparison with it is false.
        if (v.Kind != ContentValueKind.Number || double.IsNaN(v.Number) || Math.Abs(v.Number) > float.MaxValue)
        {
            return Wrong(v, "a number", place);
        }

        f = (float)v.Number;
        return true;
    }

    /// <summary>
    /// The shape of the value picks its meaning: one number is a turn about z, four numbers are a
    /// quaternion, and the rest is read as a Vector3 of Euler angles. Through TryVector, two
    /// numbers also work (z = 0), as does a map of x, y and z.
    /// </summary>
    private bool TryRotation(ContentValue v, string place, out object? result)
    {
        result = null;
        if (v.Kind == ContentValueKind.Number)
        {
            result = Transform.QuaternionFromEuler(new Vector3(0, 0, (float)v.Number));
            return true;
        }

        // This has to come before the Euler path, which would refuse a list of four as too long
        // for a Vector3.
        if (v.Kind == ContentValueKind.List && v.Items.Count == 4)
        {
            if (!TryVector(v, typeof(Vector4), place, out var q))
            {
                return false;
            }

            var q4 = (Vector4)q!;
            // A rotation needs a quaternion of length 1, which hand-written numbers seldom have:
            // [0, 0, 1, 1] becomes about (0, 0, 0.707, 0.707).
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
            // Starting from 1 gives a list of three numbers full alpha: [1, 0, 0] becomes (1, 0,
            // 0, 1).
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
        // A single value is treated as a list of one, so both forms share the loop and its checks.
        // An empty list gives mask 0.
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

            // The layer number is a bit position, so layers 3 and 8 give 8 + 256 = 264. Naming a
            // layer twice changes nothing, because the bits are joined with OR.
            mask |= 1 << layer;
        }

        result = mask;
        return true;
    }

    /// <summary>
    /// Fills a mask type that is known only through reflection. The int mask is worked out first,
    /// then three ways to wrap it are tried in turn: an implicit conversion from int, a constructor
    /// taking an int, and an int member called "value". A type that offers none of them is an
    /// error.
    /// </summary>
    private bool TryLayerMaskType(ContentValue v, Type t, string place, out object? result)
    {
        result = null;
        int mask;
        if (v.Kind == ContentValueKind.Number)
        {
            // A number is taken as the finished mask, not as a layer number: 8 selects layer 3,
            // not layer 8.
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

        // The instance stays boxed as an object so that, for a struct, Set changes the very copy
        // that is returned. Unboxing it first would put the mask into a copy that is then lost.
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

    /// <summary>
    /// The element type is known only at run time, so the array or List is created through
    /// reflection.
    /// </summary>
    private bool TryList(ContentValue v, Type element, string place, bool asArray, out object? result)
    {
        result = null;
        if (v.Kind == ContentValueKind.Null)
        {
            // A null in the content gives an empty collection, so the member does not end up null.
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
            // The &= operator does not short-circuit, so the items after a bad one are still
            // converted and their errors appear in the same pass. The index in the place, as in
            // points[2], tells them apart.
            ok &= TryConvert(v.Items[i], element, $"{place}[{i}]", out values[i]);
        }

        // One bad item fails the whole list; dropping it instead would shift the indexes of the
        // items after it.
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
            // The length passed here is only the capacity. The list starts empty, so items must be
            // added, not set by index as in the array above.
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element), values.Length)!;
            foreach (var x in values)
            {
                list.Add(x);
            }

            result = list;
        }

        return true;
    }
}
