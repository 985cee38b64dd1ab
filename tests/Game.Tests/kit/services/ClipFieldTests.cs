using System.Reflection;

namespace Lanternfield.Game.Tests.kit.services;

/// <summary>Every sound a behaviour of a shipped template would play has a clip.</summary>
public class ClipFieldTests
{
    // Fields left empty on purpose: the behaviour plays nothing there and that is what we want.
    private static readonly Dictionary<string, string> emptyOnPurpose = new()
    {
        ["Bird:BirdEnemy.fireSound"] = "the bird does not shoot",
        ["Pacer:SimpleMonster.fireSound"] = "the pacer does not shoot (its shooter copy sets one)",
        ["JumpingEnemy:EnemyJumping.soundRushToPlayerAttack"] = "the hopper has no rush attack",
        ["DialogNPC:DialogTrigger.musicDialog"] = "the level's music goes on under a dialog",
        ["DialogNPCGate:DialogTrigger.musicDialog"] = "the level's music goes on under a dialog",
        ["CaveKeeperNPC:DialogTrigger.musicDialog"] = "the level's music goes on under a dialog",
        ["MachineKeeperNPC:DialogTrigger.musicDialog"] = "the level's music goes on under a dialog",
        ["DeepKeeperNPC:DialogTrigger.musicDialog"] = "the level's music goes on under a dialog",
        ["WorldMap:MapControllerUI.music"] = "the home screen's music goes on under the map",
        ["DialogBubbleLeft:TextTyper.typeSound1"] = "the typer never plays its sounds; set, they only slow the typing",
        ["DialogBubbleLeft:TextTyper.typeSound2"] = "the typer never plays its sounds",
        ["DialogBubbleRight:TextTyper.typeSound1"] = "the typer never plays its sounds",
        ["DialogBubbleRight:TextTyper.typeSound2"] = "the typer never plays its sounds",
    };

    [Fact]
    public void No_template_leaves_a_clip_empty_that_its_behaviour_plays()
    {
        using var run = new HeadlessRunner(new RunnerOptions { Seed = 1 });
        var root = ContentPaths.FindContentRoot();
        Assert.True(AssetSetup.Install(run.Runtime, root), string.Join("\n", run.Errors()));
        Assert.True(ContentSetup.Install(run.Runtime, root), string.Join("\n", run.Errors()));
        var empty = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(root, "templates"), "*.json").Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            foreach (var c in Resources.Load(name)!.GetComponentsInChildren<Component>(true))
            {
                // The engine's own parts (an audio output's clip) are set by the behaviours that use them.
                if (c.GetType().Assembly != typeof(Player).Assembly)
                {
                    continue;
                }

                foreach (var f in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                {
                    var v = f.GetValue(c);
                    bool isEmpty = (f.FieldType == typeof(AudioClip) && v == null) || v is AudioClip[] { Length: 0 } || v is List<AudioClip> { Count: 0 };
                    string key = $"{name}:{c.GetType().Name}.{f.Name}";

                    // The sound service fills its named clips from the sound library when left empty.
                    if (isEmpty && c is not SoundManager && !emptyOnPurpose.ContainsKey(key))
                    {
                        empty.Add(key);
                    }
                }
            }
        }

        Assert.True(empty.Count == 0, "clip fields left empty:\n" + string.Join("\n", empty));
    }

    [Fact]
    public void The_sound_service_of_a_level_has_every_named_clip()
    {
        using var level = new LevelPlay();
        var sound = SoundManager.Instance!;

        // The music clips are taken when first played: the finish music only at the end.
        sound.PlayFinishMusic();
        sound.PlayGameMusic();
        var missing = new List<string>();
        foreach (var f in typeof(SoundManager).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.FieldType == typeof(AudioClip) && f.GetValue(sound) == null)
            {
                missing.Add(f.Name);
            }
        }

        Assert.Empty(missing);
    }
}
