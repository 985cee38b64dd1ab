/*
 * Drives whole shipped levels through a headless runner. Play installs the assets and content,
 * loads a scene, starts the game and hands back the runner with the player; each test then finds
 * the level's own objects, moves the player or triggers an action, and steps until the result can
 * be measured. Camera position, lift position and mixer volume are the evidence, so the step
 * counts leave time for movement and for the camera to settle.
 */
namespace Lanternfield.Game.Tests.world;

/// <summary>The small pieces of the sky levels, played in the shipped levels with the shipped templates.</summary>
public class SkyPiecesTests
{
    /// <summary>
    /// Installation must succeed before the scene loads, and the scene needs one step before the
    /// game is started. The caller owns the returned runner and has to dispose it. The fixed seed
    /// keeps random choices the same from run to run.
    /// </summary>
    internal static (HeadlessRunner Run, Player Player) Play(string scene, int seed = 7)
    {
        var run = new HeadlessRunner(new RunnerOptions { Seed = seed });
        var root = ContentPaths.FindContentRoot();
        Assert.True(AssetSetup.Install(run.Runtime, root), string.Join("\n", run.Errors()));
        Assert.True(ContentSetup.Install(run.Runtime, root), string.Join("\n", run.Errors()));
        Assert.True(run.LoadScene(scene), string.Join("\n", run.Errors()));
        run.Step();
        GameManager.Instance!.StartGame();
        run.Step(5);
        return (run, GameManager.Instance.Player!);
    }

    [Fact]
    public void A_shake_moves_the_level_camera_off_its_follow_and_back()
    {
        var (run, _) = Play("Level 13");
        // A deconstructed variable cannot itself be declared with using, so this second name is
        // what disposes the runner.
        using var _r = run;
        run.Step(60);
        var cam = CameraFollow.Instance!.transform;
        Assert.NotNull(ScreenShake.Instance); // the level's camera carries it, so bosses and strikes shake the view
        // Sixty steps have let the follow settle, so this position serves both as the zero for
        // measuring the shake and as the exact place the camera must return to.
        var rest = cam.position;

        ScreenShake.Shake(0.5f, 15, 2);
        float furthest = 0;
        for (int i = 0; i < 20; i++)
        {
            run.Step();
            // The largest offset is kept because a single frame of a shake may lie close to rest.
            // With 0.2 on both x and y the distance is about 0.283, which is why the upper bound
            // is 0.3.
            furthest = MathF.Max(furthest, Vector3.Distance(cam.position, rest));
        }

        run.Step(20);
        Assert.InRange(furthest, 0.05f, 0.3f); // size 2: up to 0.2 units on each axis
        Assert.Equal(rest, cam.position);
    }

    [Fact]
    public void The_sky_lift_of_level_14_carries_the_player_up_to_its_coins_with_its_lamp_and_its_creak()
    {
        var (run, player) = Play("Level 14");
        using var _r = run;
        var creak = EngineObject.FindObjectOfType<PlaySoundWhenObjMovingHelper>()!;
        var lift = creak.GetComponent<PlatformController>()!;
        var lamp = lift.GetComponentInChildren<EffectChooseHelper>()!;
        var glow = lamp.effect!;
        Assert.Equal("LampGlowRose", glow.name.Replace("(Clone)", "").Trim());
        // Height alone would also match a lift that is just arriving. Requiring the target to be
        // index 1, the top, as well means it has finished coming down and is about to rise.
        Assert.True(run.StepUntil(() => lift.TargetIndex == 1 && lift.transform.position.Y < lift.PointWorld(0).Y + 0.01f, 900), "the lift never waited at the bottom");

        // Stand on it while it waits at the bottom, then ride.
        int coins = ProgressStore.SavedCoins;
        var deck = lift.transform.position;
        player.transform.position = new Vector3(deck.X, deck.Y + 0.2f, 0);
        player.velocity = Vector3.Zero;
        bool heard = false;
        Assert.True(
            run.StepUntil(
                () =>
                {
                    // This condition runs on each step of the ride, so it also gathers evidence:
                    // one audible frame is enough for the creak, whereas the lamp's light must
                    // match its position on every check.
                    heard |= creak.soundScr!.volume > 0;
                    Assert.Equal(lamp.transform.position, glow.transform.position); // the light rides along
                    return lift.transform.position.Y >= lift.PointWorld(1).Y - 0.01f;
                },
                600),
            "the lift never reached the top");
        run.Step(10);

        Assert.True(heard, "the ropes never creaked under way");
        Assert.True(player.transform.position.Y > deck.Y + 4, $"the player was left behind at {player.transform.position}");
        Assert.True(ProgressStore.SavedCoins > coins, $"coins {coins} -> {ProgressStore.SavedCoins}");
        Assert.Equal(0, creak.soundScr!.volume); // waiting at the top: silent
    }

    [Fact]
    public void A_thundercloud_of_level_17_rumbles_near_its_storm_rod_and_fades_out_away_from_it()
    {
        var (run, player) = Play("Level 17");
        using var _r = run;
        // Sorting by x makes the choice of cloud independent of the order in which the search
        // returns them; the leftmost one is used.
        var rumble = EngineObject.FindObjectsOfType<Sound3DObject>().OrderBy(c => c.transform.position.X).First().ascr!;
        float Heard(float x)
        {
            player.transform.position = new Vector3(x, 6.1f, 0);
            player.velocity = Vector3.Zero;
            run.Step(90); // the camera catches up
            // Reads the volume of the mixer voice and not the source's own setting, so distance
            // and pausing are included in the figure.
            return AudioMixer.For(run.Runtime).Voices.Single(v => v.Source == rumble).Volume;
        }

        float cloud = rumble.transform.position.X;
        float under = Heard(cloud - 2.5f); // beside the rod, clear of its arc
        var voices = AudioMixer.For(run.Runtime);
        MenuManager.Instance!.Pause();
        run.Step(2);
        Assert.Equal(0f, voices.Voices.Single(v => v.Source == rumble).Volume); // quiet under the pause panel
        // Pause acts as a toggle here: the second call resumes play, and the rumble must return to
        // its earlier volume to three decimals.
        MenuManager.Instance.Pause();
        run.Step(2);
        Assert.Equal(under, voices.Voices.Single(v => v.Source == rumble).Volume, 3);
        float far = Heard(80); // on the flat between the second cloud and the third, 19 units from either
        Assert.True(under > 0.3f, $"under the cloud: {under}");
        Assert.Equal(0f, far);
        Assert.True(rumble.loop);
    }
}
