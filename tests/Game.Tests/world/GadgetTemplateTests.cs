/*
 * Places shipped templates into a walker world with the real content loaded and checks that they
 * work as configured. Place instantiates a template during the scene build, and MovePlayer then
 * teleports the player onto a gadget to set it off. Two tests end by requiring an empty error
 * list, so a gadget that is placed but not otherwise checked, such as the hills, must still run
 * without errors.
 */
namespace Lanternfield.Game.Tests.world;

/// <summary>The shipped gadget and camera templates, with the real content, beside the real player at x −40.</summary>
public class GadgetTemplateTests
{
    private static GameObject Place(string template, float x, float y) =>
        EngineObject.Instantiate(Resources.Load(template)!, new Vector3(x, y, 0), Quaternion.Identity);

    private static void MovePlayer(PlayerWorld w, float x)
    {
        // Only x changes; the player keeps his height and depth.
        var p = w.Player.transform.position;
        w.Player.transform.position = new Vector3(x, p.Y, p.Z);
    }

    [Fact]
    public void The_look_point_runs_its_sequence_with_a_banner_from_its_template_and_shuts_its_gate()
    {
        GameObject look = null!;
        using var w = WalkerWorld.Start(() => look = Place("CameraLookPoint", -30, 4), content: true);
        var point = look.GetComponent<CameraLookPoint>()!;
        var gate = point.theGate!;
        Assert.False(gate.activeSelf);
        Assert.Null(WarningBanner.Instance);
        // Created before the player reaches the look point, so the gate's sound falls within its
        // count.
        var sounds = new Sounds(w.Run.Runtime);

        MovePlayer(w, -30);
        w.Step();
        Assert.True(point.IsRunning);
        Assert.True(WarningBanner.Instance!.IsShown);
        // 300 steps are five seconds at 60 a second.
        Assert.True(w.Run.StepUntil(() => !point.IsRunning, 300), "the sequence ends within 5 s");
        Assert.True(gate.activeSelf);
        Assert.Equal(1, sounds.Count("gateShut")); // it slams once, as it shuts
        // Relative to the look point at -30, the player ends 3 to the right and the camera limits
        // lie at -2 and +26.
        Assert.Equal(-27f, w.Player.transform.position.X, 3);
        Assert.Equal(-32f, CameraFollow.Instance!.limitLeft);
        Assert.Equal(-4f, CameraFollow.Instance.limitRight);
        Assert.False(WarningBanner.Instance.IsShown);
        Assert.Equal("musicBoss", SoundManager.Instance!.musicAudio!.clip!.Name);
        Assert.Empty(w.Run.Errors());
    }

    [Fact]
    public void The_gadgets_turn_flicker_open_and_hurt_as_placed()
    {
        GameObject saw = null!, cog = null!, lantern = null!, vent = null!, music = null!;
        using var w = WalkerWorld.Start(
            () =>
            {
                saw = Place("SpinningSaw", -20, 0.7f);
                cog = Place("TickingCog", -50, 4);
                lantern = Place("Lantern", -45, 3);
                vent = Place("Vent", -42, 0);
                music = Place("MusicZone", -10, 4);
                Place("ParallaxHills", -40, 2);
                Place("CameraZoomZone", 30, 4);
            },
            content: true);
        var lanternView = lantern.GetComponent<SpriteRenderer>()!;
        var seen = new HashSet<string>();
        // One second of frames, gathering distinct sprite names; the lantern must have shown
        // exactly three.
        for (int i = 0; i < 60; i++)
        {
            w.Step();
            seen.Add(lanternView.sprite!.Name);
        }

        Assert.Equal(3, seen.Count);
        // Angles read from 0 to 360, so a clockwise turn of 45 shows as 315 and one of 90 as 270.
        Assert.InRange(cog.transform.eulerAngles.Z, 270f, 315.01f); // clockwise ticks
        Assert.NotEqual(0f, saw.transform.eulerAngles.Z);
        var door = vent.GetComponent<Animator>()!;
        Assert.False(door.GetBool("open"));
        // The vent was still shut after the first second; this takes it to a little over three
        // seconds in all.
        w.StepSeconds(2.1f);
        Assert.True(door.GetBool("open"));
        Assert.Equal("gadgets/vent_open", vent.GetComponent<SpriteRenderer>()!.sprite!.Name);

        // Read right before the move, so only harm taken at the saw counts.
        int health = w.Player.Health;
        MovePlayer(w, -20);
        w.Step(5);
        Assert.True(w.Player.Health < health, "the saw hurts");

        MovePlayer(w, -10);
        w.Step(3);
        Assert.True(music.GetComponent<ChangeGameMusic>()!.isWorked);
        Assert.Equal("musicBoss", SoundManager.Instance!.musicAudio!.clip!.Name);
        Assert.Empty(w.Run.Errors());
    }

    [Fact]
    public void The_smoke_puff_goes_back_to_the_pool_after_half_a_second()
    {
        using var w = WalkerWorld.Start(() => { }, content: true);
        var puff = EffectPool.GetNextObject(Resources.Load("SmokePuff")!, new Vector3(-38, 1, 0));
        w.StepSeconds(0.45f);
        Assert.True(puff.activeSelf);
        w.StepSeconds(0.1f);
        Assert.False(puff.activeSelf);
        // An engine object converts to false once destroyed, so this shows the puff is inactive
        // but still alive for reuse.
        Assert.True(puff);
    }
}
