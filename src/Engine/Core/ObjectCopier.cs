/*
 * Copies an object tree in two passes over the same originals. CopyObjects first creates every
 * object and component and records each original with its copy in the map; CopyFields then fills
 * the component fields, sending each value through Remap. The passes cannot be merged, because a
 * field may refer to an object further down the tree whose copy must already be in the map. The
 * caller supplies the map, and FieldsOf caches the fields to copy per type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Lanternfield.Engine;

/// <summary>
/// Deep copy of an object tree for Instantiate. Component fields are copied by value; references
/// to objects and components inside the copied tree are pointed at their copies, references
/// outside it are kept. Arrays and lists are copied (with the same remapping). Fields marked
/// [NonSerialized] hold run-time state and are left at their defaults.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static GameObject CopyTree(GameObject original, Runtime rt, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = CopyObjects(original, rt, map);
        // A copy of a template is named after it, and a copy of that copy inherits the same
        // template name.
        copy.templateName = original.IsTemplate ? original.name : original.templateName;
        CopyFields(original, map);
        return copy;
    }

    /// <summary>
    /// Destroyed components and children get no copy and no map entry, so a field that refers to
    /// one keeps pointing at the original.
    /// </summary>
    private static GameObject CopyObjects(GameObject src, Runtime rt, Dictionary<EngineObject, EngineObject> map)
    {
        var dst = GameObject.CreateDetached(src.name, rt);
        dst.tag = src.tag;
        dst.layer = src.layer;
        dst.activeSelfValue = src.activeSelfValue;
        dst.transform.CopyLocalFrom(src.transform);
        map[src] = dst;
        map[src.transform] = dst.transform;
        foreach (var c in src.components)
        {
            // The new object already has its transform, which was filled and mapped above.
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }

            // The parameterless constructor runs here, so a field that is not copied later keeps
            // the value its initializer gave it.
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.Attach(dst);
            dst.components.Add(cc);
            dst.componentsVersion++;
            map[c] = cc;
        }

        foreach (var child in src.transform.children)
        {
            if (child.IsDestroyed)
            {
                continue;
            }

            var cc = CopyObjects(child.gameObject, rt, map);
            cc.transform.SetParentRaw(dst.transform);
        }

        return dst;
    }

    private static void CopyFields(GameObject src, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var c in src.components)
        {
            if (c is Transform || !map.TryGetValue(c, out var target))
            {
                continue;
            }

            var dst = (Component)target;
            foreach (var f in FieldsOf(c.GetType()))
            {
                f.SetValue(dst, Remap(f.GetValue(c), map));
            }

            // FieldsOf stops below Behaviour, so the enabled state has to be carried over by hand.
            if (c is Behaviour sb && dst is Behaviour db)
            {
                db.enabled = sb.enabled;
            }

            // This component's fields are complete by now, but components later in the tree may
            // not have theirs yet.
            dst.OnCopied(c);
        }

        foreach (var child in src.transform.children)
        {
            if (!child.IsDestroyed)
            {
                CopyFields(child.gameObject, map);
            }
        }
    }

    /// <summary>
    /// Objects of other classes fall through to the default case and are shared between original
    /// and copy.
    /// </summary>
    private static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var m) ? m : eo;
            case string:
                return value;
            case IDeepCopied deep:
                return deep.CopyWith(o => map.TryGetValue(o, out var m2) ? m2 : o);
            case Array arr:
                {
                    var et = arr.GetType().GetElementType()!;
                    var copy = Array.CreateInstance(et, arr.Length);
                    // Value-type elements are copied in bulk; only reference elements go through
                    // Remap one by one, which also copies nested arrays and lists.
                    if (et.IsValueType)
                    {
                        Array.Copy(arr, copy, arr.Length);
                    }
                    else
                    {
                        for (int i = 0; i < arr.Length; i++)
                        {
                            copy.SetValue(Remap(arr.GetValue(i), map), i);
                        }
                    }

                    return copy;
                }

            // Only List<T> itself matches; a class derived from it, or a dictionary, is shared
            // unless it implements IDeepCopied.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list)
                    {
                        copy.Add(Remap(item, map));
                    }

                    return copy;
                }

            default:
                return value;
        }
    }

    /// <summary>
    /// Reflection does not return a base class's private fields when asked on the derived type, so
    /// each level of the chain is read separately.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var result = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(Component) && x != typeof(Behaviour) && x != typeof(EngineObject); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A readonly value field keeps what the constructor gave it, while a readonly
                // reference field is still copied, or the two objects would share its list or
                // array.
                if (f.IsInitOnly && f.FieldType.IsValueType)
                {
                    continue;
                }

                if (f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                {
                    continue;
                }

                result.Add(f);
            }
        }

        return result.ToArray();
    });
}
