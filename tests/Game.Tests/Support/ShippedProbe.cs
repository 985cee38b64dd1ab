namespace Lanternfield.Game.Tests.Support;

/// <summary>
/// A content folder holding the game's own art, sounds, animations and templates (linked, not
/// copied) and one scene a test writes, "Probe": a shipped template tried with settings no shipped
/// level uses.
/// </summary>
public sealed class ShippedProbe : IDisposable
{
    public ShippedProbe(string probeScene)
    {
        string shipped = ContentPaths.FindContentRoot();
        Root = Directory.CreateTempSubdirectory("lf-probe-").FullName;
        foreach (var name in new[] { "animations", "art", "font", "sound", "templates" })
        {
            Directory.CreateSymbolicLink(Path.Combine(Root, name), Path.Combine(shipped, name));
        }

        foreach (var name in new[] { "layers.json", "tags.json" })
        {
            File.Copy(Path.Combine(shipped, name), Path.Combine(Root, name));
        }

        File.WriteAllText(Path.Combine(Root, "scenes.json"), """{ "scenes": ["Probe"] }""");
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        File.WriteAllText(Path.Combine(Root, "scenes", "Probe.scene.json"), probeScene);
    }

    public string Root { get; }

    /// <summary>Loads "Probe" in a fresh headless world; the errors when it would not load (empty when it did).</summary>
    public List<string> Load()
    {
        using var run = new HeadlessRunner(new RunnerOptions { Seed = 1 });
        Assert.True(ContentSetup.Install(run.Runtime, Root), string.Join("\n", run.Errors()));
        bool loaded = run.LoadScene("Probe");
        var errors = run.Errors();
        Assert.Equal(loaded, errors.Count == 0);
        return errors;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
