/*
 * Writes the given texts under a uniquely named temp folder, so tests running side by side do not
 * collide, and deletes the folder on disposal.
 */
namespace Lanternfield.Engine.Tests.Content;

/// <summary>A throwaway content folder written from strings.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent(Dictionary<string, string> files)
    {
        Root = Path.Combine(Path.GetTempPath(), "lf-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        foreach (var (path, text) in files)
        {
            Write(path, text);
        }
    }

    public string Root { get; }

    public void Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        // Paths such as levels/tiles.tsj need their subfolder first; creating one that exists does
        // nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        // A failed clean-up, such as a file still in use, must not fail the test.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
