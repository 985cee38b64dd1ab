namespace Lanternfield.Engine;

/// <summary>The running application, for gameplay code: frame pacing, links, whether the game is running.</summary>
public static class Application
{
    /// <summary>True while a world runs (always, once the game code runs at all).</summary>
    public static bool isPlaying => Runtime.Current != null;

    /// <summary>Frames per second to aim for; -1 follows the display.</summary>
    public static int targetFrameRate
    {
        get => Host.targetFrameRate;
        set
        {
            Host.targetFrameRate = value;
            Host.Host.SetTargetFrameRate(value);
        }
    }

    /// <summary>
    /// Opens a web address in the user's browser. Only absolute http and https addresses are
    /// opened; anything else is refused with a warning, so content can never start a program.
    /// </summary>
    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"Not opening '{url}': only http and https links are opened.");
            return;
        }

        Host.Host.OpenUrl(uri);
    }

    /// <summary>True while the game's window has the focus.</summary>
    public static bool isFocused => Runtime.Current?.Services.Get<ApplicationState>()?.Focused ?? true;

    /// <summary>Asks the host to close the game at the end of this frame.</summary>
    public static void Quit()
    {
        Log.Info("Quit.");
        Host.QuitRequested = true;
    }

    internal static ApplicationState Host => Runtime.RequireCurrent().Services.Get<ApplicationState>()
        ?? throw new InvalidOperationException("The runtime has no application host; EngineSetup.Install adds one.");
}
