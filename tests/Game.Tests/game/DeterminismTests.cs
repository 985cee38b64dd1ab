using System.Text.Json.Nodes;

namespace Lanternfield.Game.Tests.game;

/// <summary>
/// The simulation gives the same results for the same seed and input, run after run and machine
/// after machine. A frozen copy of a level (kept here, so level edits do not move it) is played
/// with a fixed input on the shipped templates; every transform, body velocity, the game state
/// and the random generator's state are hashed after each frame. A change to feel, physics,
/// templates or the loop that changes what happens changes the hash: store the new value only in
/// a commit that says why the results changed.
/// </summary>
public sealed class DeterminismTests
{
    private const ulong Expected = 0xf390492aefe69579UL;
    private const int Frames = 900;

    [Fact]
    public void A_frozen_level_played_with_a_fixed_input_hashes_to_the_stored_value()
    {
        ulong first = Play();
        ulong second = Play();
        Assert.True(first == second, $"two runs of the same seed and input differ: {first:x16} then {second:x16}");
        Assert.True(first == Expected, $"the simulation's results changed: the hash is 0x{first:x16}UL, stored 0x{Expected:x16}UL. If the change is meant, store the new value in a commit that says why.");
    }

    // The start reads a level's files on workers before its load: what the load then builds from
    // them must play exactly as what it builds from the files read on the spot.
    [Fact]
    public async Task The_frozen_level_read_ahead_on_workers_hashes_to_the_same_value()
    {
        var content = ContentWithFrozenLevel();
        await ContentReadAhead.Scene(content, "Frozen");
        ulong hash = Play(content);
        Assert.True(hash == Expected, $"read ahead, the level plays differently: 0x{hash:x16}UL, stored 0x{Expected:x16}UL");
    }

    private static ulong Play(string? frozenContent = null)
    {
        var content = frozenContent ?? ContentWithFrozenLevel();
        using var run = new HeadlessRunner(new RunnerOptions { Seed = 1, DataDirectory = Directory.CreateTempSubdirectory("lanternfield-determinism").FullName });
        Assert.True(AssetSetup.Install(run.Runtime, content) && ContentSetup.Install(run.Runtime, content), string.Join("\n", run.Errors()));
        Assert.True(run.LoadScene("Frozen"), string.Join("\n", run.Errors()));
        var script = new (int Frame, bool Press, string Path)[]
        {
            (130, true, "<Keyboard>/rightArrow"), (150, true, "<Keyboard>/space"), (170, false, "<Keyboard>/space"),
            (230, true, "<Keyboard>/j"), (236, false, "<Keyboard>/j"), (300, true, "<Keyboard>/space"),
            (330, false, "<Keyboard>/space"), (360, true, "<Keyboard>/k"), (366, false, "<Keyboard>/k"),
            (420, false, "<Keyboard>/rightArrow"), (430, true, "<Keyboard>/leftArrow"), (500, false, "<Keyboard>/leftArrow"),
            (510, true, "<Keyboard>/rightArrow"), (600, true, "<Keyboard>/space"), (640, false, "<Keyboard>/space"),
        };
        var random = run.Runtime.Services.Get<RandomSource>()!;
        ulong hash = 14695981039346656037UL;
        int next = 0;
        for (int frame = 0; frame < Frames; frame++)
        {
            while (next < script.Length && script[next].Frame == frame)
            {
                if (script[next].Press)
                {
                    run.Press(script[next].Path);
                }
                else
                {
                    run.Release(script[next].Path);
                }

                next++;
            }

            run.Step();
            hash = HashWorld(run.Runtime, random, hash);
        }

        // The input reached the player: it ran well past its start point.
        var player = GameManager.Instance!.Player!;
        Assert.True(player.transform.position.X > 10, $"the player stayed at x = {player.transform.position.X}");

        // A runner has no ad host; the ad bridge says so once, which is expected here.
        var errors = run.Errors().FindAll(e => !e.Contains("get static object fail", StringComparison.Ordinal));
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        return hash;
    }

    private static ulong HashWorld(Runtime runtime, RandomSource random, ulong h)
    {
        var objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed)
            {
                continue;
            }

            var t = go.transform;
            h = Mix(h, Fnv(go.name));
            h = Mix(h, t.position.X, t.position.Y, t.position.Z);
            var r = t.rotation;
            h = Mix(h, r.X, r.Y, r.Z);
            h = Mix(h, r.W);
            var s = t.lossyScale;
            h = Mix(h, s.X, s.Y, s.Z);
            h = Mix(h, go.activeInHierarchy ? 1UL : 0UL);
            if (go.GetComponent<Rigidbody2D>() is { } rb)
            {
                h = Mix(h, rb.velocity.X, rb.velocity.Y, rb.angularVelocity);
            }
        }

        h = Mix(h, (ulong)(GameManager.Instance?.State ?? 0));
        return Mix(h, random.State);
    }

    private static ulong Fnv(string text)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in text)
        {
            h = (h ^ c) * 1099511628211UL;
        }

        return h;
    }

    private static ulong Mix(ulong h, ulong value)
    {
        for (int i = 0; i < 8; i++)
        {
            h = (h ^ ((value >> (i * 8)) & 0xFF)) * 1099511628211UL;
        }

        return h;
    }

    private static ulong Mix(ulong h, float a, float b, float c) =>
        Mix(Mix(Mix(h, BitConverter.SingleToUInt32Bits(a)), BitConverter.SingleToUInt32Bits(b)), BitConverter.SingleToUInt32Bits(c));

    private static ulong Mix(ulong h, float a) => Mix(h, BitConverter.SingleToUInt32Bits(a));

    /// <summary>A copy of the shipped content with the frozen level added as the scene "Frozen".</summary>
    private static string ContentWithFrozenLevel()
    {
        var source = ContentPaths.FindContentRoot();
        var target = Directory.CreateTempSubdirectory("lanternfield-frozen-content").FullName;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(source, file);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(target, rel))!);
            File.Copy(file, Path.Combine(target, rel));
        }

        File.Copy(Path.Combine(AppContext.BaseDirectory, "Frozen", "Frozen.tmj"), Path.Combine(target, "levels", "Frozen.tmj"));
        var buildFile = Path.Combine(target, "scenes.json");
        var build = JsonNode.Parse(File.ReadAllText(buildFile))!;
        build["scenes"]!.AsArray().Add("Frozen");
        File.WriteAllText(buildFile, build.ToJsonString());
        return target;
    }
}
