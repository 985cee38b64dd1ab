using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Lanternfield.Engine;

/// <summary>
/// Methods called by name (delayed calls, messages, routines by name), looked up once per type and
/// name. A name that does not exist is one error line naming the type and the method, never a crash.
/// </summary>
internal static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> noArgs = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> oneArg = new();

    public static MethodInfo? FindNoArgs(Type type, string name) => noArgs.GetOrAdd((type, name), static k => Find(k.Item1, k.Item2, 0));

    private static MethodInfo? FindOneArg(Type type, string name) => oneArg.GetOrAdd((type, name), static k => Find(k.Item1, k.Item2, 1));

    private static MethodInfo? Find(Type type, string name, int parameterCount)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            // By name: the runtime then reads only the methods of that name, not the type's whole list
            // (the first delayed call on a kind of enemy came to tens of kilobytes).
            foreach (var member in t.GetMember(name, MemberTypes.Method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (member is MethodInfo m && m.GetParameters().Length == parameterCount && !m.ContainsGenericParameters)
                {
                    return m;
                }
            }
        }

        return null;
    }

    public static void Call(Behaviour target, MethodInfo method)
    {
        var result = method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, null, null);
        if (result is IEnumerator routine && target.isActiveAndEnabled)
        {
            // A routine method called by name runs as a routine, as it would when started by name.
            target.StartCoroutine(routine);
        }
    }

    public static IEnumerator? CallForRoutine(Behaviour target, string methodName)
    {
        var m = FindNoArgs(target.GetType(), methodName);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Log.Error($"{target.GetType().Name}: there is no routine method '{methodName}' to start.");
            return null;
        }

        return (IEnumerator?)m.Invoke(target, BindingFlags.DoNotWrapExceptions, null, null, null);
    }

    public static void Send(GameObject target, string methodName, object? argument, bool requireReceiver)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        bool received = false;
        var list = target.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.IsDestroyed)
            {
                continue;
            }

            MethodInfo? m = null;
            object?[]? args = null;
            if (argument != null)
            {
                m = FindOneArg(b.GetType(), methodName);
                if (m != null && m.GetParameters()[0].ParameterType.IsInstanceOfType(argument))
                {
                    args = new[] { argument };
                }
                else
                {
                    m = null;
                }
            }

            m ??= FindNoArgs(b.GetType(), methodName);
            if (m == null)
            {
                continue;
            }

            received = true;
            var result = m.Invoke(b, BindingFlags.DoNotWrapExceptions, null, args, null);
            if (result is IEnumerator routine && b.gameObject.activeInHierarchy)
            {
                b.StartCoroutine(routine);
            }
        }

        if (!received && requireReceiver)
        {
            Log.Error($"SendMessage '{methodName}' to '{target.name}' has no receiver: no behaviour there has a method of that name.");
        }
    }
}
