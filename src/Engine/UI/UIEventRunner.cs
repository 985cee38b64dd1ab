/*
 * Runs a stored call or a code listener in one of two ways: bare, so an exception reaches the
 * caller, or inside a catch that logs it and returns, which lets UIEvent.Invoke go on to its next
 * callback. Each overload reads the policy afresh on every run.
 */
namespace Lanternfield.Engine;

/// <summary>Runs UI callbacks with the runtime's fault policy: rethrown in tests, otherwise logged so one bad handler cannot stop the frame.</summary>
internal static class UIEventRunner
{
    /// <summary>
    /// With no current runtime this is true, so failures surface instead of being logged.
    /// </summary>
    private static bool Rethrow => Runtime.Current?.RethrowBehaviourErrors ?? true;

    public static void Run(UICall call, object? argument)
    {
        if (Rethrow)
        {
            call.Invoke(argument);
            return;
        }

        try
        {
            call.Invoke(argument);
        }
        catch (Exception ex)
        {
            // The target may be null here, hence the null-safe name.
            Log.Error($"UI event call '{call.method}' on '{call.target?.name}' failed: {ex}");
        }
    }

    public static void Run(Action listener)
    {
        if (Rethrow)
        {
            listener();
            return;
        }

        try
        {
            listener();
        }
        catch (Exception ex)
        {
            Log.Error($"UI event listener failed: {ex}");
        }
    }

    public static void Run(Action<float> listener, float value)
    {
        if (Rethrow)
        {
            listener(value);
            return;
        }

        try
        {
            listener(value);
        }
        catch (Exception ex)
        {
            Log.Error($"UI event listener failed: {ex}");
        }
    }
}
