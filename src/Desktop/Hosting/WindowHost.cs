namespace Lanternfield.Desktop;

internal static class WindowHost
{
    public static int Run(DesktopOptions options) => throw new UsageException("window not built yet");
}
