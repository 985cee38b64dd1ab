/*
 * Hands a web address to the operating system's own opener program without waiting for it; a
 * refused scheme or a failed start ends in a logged warning.
 */
using System.Diagnostics;
using Lanternfield.Engine;

namespace Lanternfield.Desktop;

/// <summary>Opens links in the user's browser. The address goes as one argument, never through a shell.</summary>
internal static class Browser
{
    public static void Open(Uri url)
    {
        if (url.Scheme != Uri.UriSchemeHttps && url.Scheme != Uri.UriSchemeHttp)
        {
            Log.Warning($"Not opening '{url}': only http and https links are opened.");
            return;
        }

        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        }

        start.ArgumentList.Add(url.AbsoluteUri);
        try
        {
            // Disposing releases only this program's handle; the started process keeps running.
            using var p = Process.Start(start);
            Log.Info($"Opened {url.AbsoluteUri} in the browser.");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open {url.AbsoluteUri}: {e.Message}");
        }
    }
}
