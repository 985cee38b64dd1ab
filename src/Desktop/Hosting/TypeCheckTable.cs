namespace Lanternfield.Desktop;

/// <summary>
/// The runtime remembers the answers of type checks (is this object a that) in one table for the
/// whole process, which doubles when it runs full, up to 4096 answers (96 KB). Left alone it
/// reaches that size at some moment of play, different from run to run. Asking a few thousand
/// checks once at start-up, on a worker, brings it to its full size before any level plays.
/// </summary>
internal static class TypeCheckTable
{
    public static void Fill()
    {
        try
        {
            var target = typeof(IDisposable);
            foreach (var type in typeof(object).Assembly.GetTypes())
            {
                _ = target.IsAssignableFrom(type);
            }
        }
        catch (Exception e) when (e is System.Reflection.ReflectionTypeLoadException or NotSupportedException)
        {
            // Only a head start: without it the table still grows, later.
        }
    }
}
