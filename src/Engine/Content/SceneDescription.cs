namespace Lanternfield.Engine;

/// <summary>A whole scene (or template) as data, before any object exists: what both file formats read into and the builder turns into objects.</summary>
public sealed class SceneDescription
{
    public SceneDescription(string file) => File = file;

    /// <summary>The file it came from, relative to the content folder.</summary>
    public string File { get; }

    public List<ObjectDescription> Roots { get; } = new();

    /// <summary>Counts every object in the tree (for progress).</summary>
    public int CountObjects()
    {
        int n = 0;
        foreach (var r in Roots)
        {
            n += Count(r);
        }

        return n;
    }

    private static int Count(ObjectDescription d)
    {
        int n = 1;
        foreach (var c in d.Children)
        {
            n += Count(c);
        }

        return n;
    }
}
