using System.Reflection;

namespace Lanternfield.Engine;

/// <summary>
/// A call stored in content: a method by name on a target (a behaviour, or an object, whose
/// behaviours are all asked), with an optional fixed argument. A target object's "SetActive" with a
/// bool shows or hides it, the common panel wiring. A call without a fixed argument passes the
/// event's own value (a slider's value) when the method takes one.
/// </summary>
public sealed class UICall
{
    public EngineObject? target;
    public string method = "";
    public UICallArgument argument;
    public bool boolArgument;
    public int intArgument;
    public float floatArgument;
    public string? stringArgument;

    internal object? FixedArgument => argument switch
    {
        UICallArgument.Bool => boolArgument,
        UICallArgument.Int => intArgument,
        UICallArgument.Float => floatArgument,
        UICallArgument.String => stringArgument ?? "",
        _ => null,
    };

    internal void Invoke(object? dynamicArgument)
    {
        var arg = argument == UICallArgument.None ? dynamicArgument : FixedArgument;
        switch (target)
        {
            case null:
                Log.Warning($"A UI event calls '{method}' on a missing target; skipped.");
                return;
            case { IsDestroyed: true }:
                return;
            case GameObject go when method == "SetActive" && arg is bool active:
                go.SetActive(active);
                return;
            case GameObject go:
                go.SendMessage(method, arg, requireReceiver: true);
                return;
            case Behaviour b:
                CallOn(b, arg);
                return;
            default:
                Log.Warning($"A UI event target '{target.name}' of kind {target.GetType().Name} cannot receive '{method}'.");
                return;
        }
    }

    private void CallOn(Behaviour b, object? arg)
    {
        var type = b.GetType();
        MethodInfo? withArg = arg == null ? null : FindOne(type, method, arg.GetType());
        if (withArg != null)
        {
            withArg.Invoke(b, BindingFlags.DoNotWrapExceptions, null, new[] { arg }, null);
            return;
        }

        var noArgs = MethodCache.FindNoArgs(type, method);
        if (noArgs == null)
        {
            Log.Error($"UI event: {type.Name} on '{b.name}' has no method '{method}'.");
            return;
        }

        MethodCache.Call(b, noArgs);
    }

    private static MethodInfo? FindOne(Type type, string name, Type argType)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && m.GetParameters() is { Length: 1 } ps && ps[0].ParameterType.IsAssignableFrom(argType))
                {
                    return m;
                }
            }
        }

        return null;
    }

    internal UICall CopyWith(Func<EngineObject, EngineObject> remap) => new()
    {
        target = target == null ? null : remap(target),
        method = method,
        argument = argument,
        boolArgument = boolArgument,
        intArgument = intArgument,
        floatArgument = floatArgument,
        stringArgument = stringArgument,
    };
}
