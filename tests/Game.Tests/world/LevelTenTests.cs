/*
 * Each test loads "Level 10" with the same seed, finds a machine by its scene name through Named,
 * puts the player beside or on it and steps frames while watching the machine's state. Most
 * positions are read from the objects themselves, so a moved machine mostly takes its test along;
 * the pipe exits and the floor height of 3 are fixed numbers. Where a machine has a resting state,
 * it is recorded before the player touches it, because the later checks compare against it.
 */
namespace Lanternfield.Game.Tests.world;

/// <summary>
/// "Level 10", the machine hall, as shipped: the pieces of machinery a player meets on the way,
/// each tried where the level places it with the real player and the shipped templates.
/// </summary>
public class LevelTenTests
{
    private const string Down = "<Keyboard>/downArrow";
    private const string Melee = "<Keyboard>/j";

    [Theory]
    [InlineData("Pipe 1", 31f, 4f)]
    [InlineData("Pipe 2", 216f, 4f)]
    public void Down_on_a_pipe_takes_the_player_past_the_wall_onto_the_pipe_it_comes_out_of(string name, float outX, float outTop)
    {
        using var level = new LevelPlay(seed: 1, scene: "Level 10").Play();
        var pipe = Named(name).transform.position;
        level.PlaceAt(pipe.X, pipe.Y + 1);
        // Set down one unit above the pipe's centre, he has to come to rest half a unit above it,
        // on the pipe's top.
        Assert.Equal(pipe.Y + 0.5f, level.Position.Y, 2);

        level.Run.Press(Down);
        level.Step(3);
        level.Run.Release(Down);
        // The game leaves Playing while the pipe carries him, so this shows that the key was
        // taken. The waits below then see play resume and him land, before his position is
        // compared.
        Assert.Equal(GameManager.GameState.Waiting, GameManager.Instance!.State);
        Assert.True(level.StepUntil(() => GameManager.Instance.State == GameManager.GameState.Playing, 120), "play resumes after the pipe");
        Assert.True(level.StepUntil(() => level.Grounded, 60));
        Assert.Equal(outX, level.Position.X, 1);
        Assert.Equal(outTop, level.Position.Y, 2);
        Assert.False(level.Player.isDead);
    }

    [Theory]
    [InlineData("Lever 1", "Lever Platform 1")]
    [InlineData("Lever 2", "Lever Platform 2")]
    public void A_struck_lever_starts_its_platform_only_after_a_pause_so_the_player_can_step_on(string lever, string platform)
    {
        using var level = new LevelPlay(seed: 1, scene: "Level 10").Play();
        var plat = Named(platform).GetComponent<PlatformController>()!;
        var start = plat.transform.position;
        // The platform's last point is the end of its path, taken in world space so that it can be
        // compared with the transform.
        var far = plat.PointWorld(plat.points.Length - 1);
        // Three idle seconds rule out a platform that runs without its lever.
        level.Step(60 * 3);
        Assert.Equal(start, plat.transform.position);

        // Struck from the ground just before it, facing it.
        var at = Named(lever).transform.position;
        level.PlaceAt(at.X - 0.8f, 3);
        level.Run.Press(Melee);
        level.Step(4);
        level.Run.Release(Melee);
        Assert.True(level.StepUntil(() => !Named(lever).GetComponent<PlatformControllerSwitcher>()!.IsStop, 30), "the strike reaches the lever");
        // A full second after the lever has switched, the platform must still be in place: the
        // pause lasts longer than 60 frames.
        level.Step(60);
        Assert.Equal(start, plat.transform.position);

        // The comparison is exact, so the platform has to stand on its last point, not merely near
        // it.
        Assert.True(level.StepUntil(() => plat.transform.position == far, 60 * 10), $"the platform stops at {plat.transform.position}, not at {far}");
    }

    [Fact]
    public void The_pulley_side_stood_on_sinks_and_the_other_rises_then_they_drift_back_to_level()
    {
        using var level = new LevelPlay(seed: 1, scene: "Level 10").Play();
        var pulley = Named("Pulley 1").GetComponent<TruckleController>()!;
        var left = pulley.leftPlatform!;
        var right = pulley.rightPlatform!;
        // The level height is read before anyone stands on the pair. With a rest of 5 and a
        // maxDrop of 2, the sides would have to end at 3 and 7.
        float rest = left.position.Y;

        level.PlaceAt(left.position.X, rest + 1);
        level.Step(90);
        Assert.Equal(rest - pulley.maxDrop, left.position.Y, 2);
        Assert.Equal(rest + pulley.maxDrop, right.position.Y, 2);
        Assert.True(pulley.isLimited);

        // Off the pair, back onto the floor beside it.
        level.PlaceAt(left.position.X - 3, 3);
        Assert.True(level.StepUntil(() => MathF.Abs(left.position.Y - rest) < 0.01f, 60 * 4), "the pair levels out again");
        Assert.Equal(rest, right.position.Y, 2);
    }

    [Fact]
    public void The_carts_run_on_their_own_and_their_wheels_spin_as_they_go()
    {
        using var level = new LevelPlay(seed: 1, scene: "Level 10").Play();
        foreach (string name in new[] { "Cart 1", "Cart 2" })
        {
            var cart = Named(name);
            var wheel = cart.GetComponentInChildren<WheelRotation>()!;
            // Read inside the loop, because the 30 frames stepped for the first cart move the
            // second one as well.
            var x0 = cart.transform.position.X;
            var turn0 = wheel.transform.rotation;
            level.Step(30);
            Assert.NotEqual(x0, cart.transform.position.X);
            Assert.NotEqual(turn0, wheel.transform.rotation);
        }
    }

    [Fact]
    public void A_fireball_walker_sends_a_bouncing_shot_at_a_player_ahead_of_it()
    {
        using var level = new LevelPlay(seed: 1, scene: "Level 10").Play();
        var walker = Named("Bouncer 1");
        level.PlaceAt(walker.transform.position.X - 5, 3);
        BouncingBullet? shot = null;
        // The condition stores what it finds in shot, so the shot that ended the wait is the one
        // followed below.
        Assert.True(level.StepUntil(() => (shot = EngineObject.FindObjectOfType<BouncingBullet>()) != null, 60 * 4), "no shot");

        // It rolls towards the player, bouncing off the floor.
        float x0 = shot!.transform.position.X;
        bool rose = false;
        // The height is read before each step, and a single frame that ends higher is enough to
        // set rose for good. The loop stops early if the shot is switched off.
        for (int i = 0; i < 60 && shot.gameObject.activeInHierarchy; i++)
        {
            float y = shot.transform.position.Y;
            level.Step();
            rose |= shot.transform.position.Y > y;
        }

        Assert.True(shot.transform.position.X < x0, "it heads for the player");
        Assert.True(rose, "it bounces");
    }

    /// <summary>
    /// Single throws when no object or more than one bears the name, so a renamed or doubled object
    /// fails the test at the lookup.
    /// </summary>
    private static GameObject Named(string name) =>
        Runtime.RequireCurrent().Objects.Single(go => go.name == name);
}
