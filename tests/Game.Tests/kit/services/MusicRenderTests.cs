namespace Lanternfield.Game.Tests.kit.services;

/// <summary>Songs are made when a scene that plays them loads, never all at start (a 20-minute song once cost every start 5 GB).</summary>
public sealed class MusicRenderTests
{
    [Fact]
    public void Start_renders_the_effects_only_and_a_scene_renders_the_song_it_names_as_it_loads()
    {
        // Its own content folder, so no other test's loads have rendered anything in it yet.
        using var probe = new ShippedProbe("""{ "objects": [{ "template": "MusicZone", "name": "Boss Music" }] }""");
        using var run = new HeadlessRunner(new RunnerOptions { Seed = 1 });
        Assert.True(ContentSetup.Install(run.Runtime, probe.Root), string.Join("\n", run.Errors()));
        var sounds = run.Runtime.Services.Get<SoundLibrary>()!;

        Assert.True(sounds.IsRendered("click"), "effects are ready before any scene plays them");
        Assert.False(sounds.IsRendered("musicBoss"));
        Assert.False(sounds.IsRendered("musicGame"));

        Assert.True(run.LoadScene("Probe"), string.Join("\n", run.Errors()));
        Assert.True(sounds.IsRendered("musicBoss"), "the song the scene names is made while it loads");
        Assert.False(sounds.IsRendered("musicGame"), "a song nothing names stays unmade");
    }
}
