/*
 * Loads the shipped controllers and art from the test content folder and checks that they fit
 * together. One test compares sprite names in the controllers with the art library. The other
 * walks a single animator through a chain of states, where each expectation depends on the state
 * and parameters left by the line before, so its lines cannot be reordered.
 */
namespace Lanternfield.Engine.Tests.Animation;

/// <summary>The shipped player controller against the shipped art, driven the way the player's movement drives it.</summary>
public class PlayerControllerTests
{
    [Fact]
    public void Every_shipped_controller_loads_and_names_only_existing_sprites()
    {
        using var run = new HeadlessRunner();
        var system = AnimationSystem.For(run.Runtime);
        system.LoadAll(TestContent.Root);
        // Guards the check below: if nothing had been loaded, the list of missing sprites would be
        // empty too.
        Assert.NotNull(system.Find("player"));
        var art = ArtLibrary.Load(TestContent.Root);
        Assert.Empty(system.MissingSprites(art));
    }

    [Fact]
    public void Player_moves_through_its_states_and_sets_the_sprite()
    {
        using var run = new HeadlessRunner();
        var system = AnimationSystem.For(run.Runtime);
        system.LoadAll(TestContent.Root);
        run.Runtime.Services.Add(ArtLibrary.Load(TestContent.Root)); // found there, as the host adds it
        var go = new GameObject("Player");
        var renderer = go.AddComponent<SpriteRenderer>();
        var anim = go.AddComponent<Animator>();
        anim.controller = "player";

        // Applies the parameter changes, advances one frame and returns the resulting state, so
        // each expected change must happen within a single step.
        string Drive(Action set)
        {
            set();
            run.Step();
            return anim.CurrentStateName!;
        }

        Assert.Equal("idle", Drive(() => { }));
        Assert.Equal("player/idle_0", renderer.sprite?.Name);
        Assert.Equal("run", Drive(() => anim.SetFloat("speed", 4)));
        // Both values are set before the same step. A positive height_speed gives jump here and a
        // negative one gives fall on the next line.
        Assert.Equal("jump", Drive(() => { anim.SetBool("isGrounded", false); anim.SetFloat("height_speed", 12); }));
        Assert.Equal("fall", Drive(() => anim.SetFloat("height_speed", -3)));
        // The parameter name has to match the controller's spelling exactly. An unknown name is
        // ignored with a warning, which the log check at the end would catch.
        Assert.Equal("parachute", Drive(() => anim.SetBool("isUsingPatachute", true)));
        Assert.Equal("player/glide_0", renderer.sprite?.Name);
        Assert.Equal("fall", Drive(() => anim.SetBool("isUsingPatachute", false)));
        Assert.Equal("wallslide", Drive(() => anim.SetBool("isWall", true)));
        Assert.Equal("fall", Drive(() => anim.SetBool("isWall", false)));
        // The player is still in the air with height_speed at -3, so only the trigger can account
        // for the jump.
        Assert.Equal("jump", Drive(() => anim.SetTrigger("doubleJump")));
        Assert.Equal("idle", Drive(() => { anim.SetBool("isGrounded", true); anim.SetFloat("height_speed", 0); anim.SetFloat("speed", 0); }));
        Assert.Equal("melee", Drive(() => anim.SetTrigger("melee_attack")));
        Assert.True(run.StepUntil(() => anim.IsInState("idle"), 30), "melee should end by itself");
        // From here throw, hurt and dead follow one another a frame apart, so each must cut the
        // previous state short instead of waiting for its clip to end.
        Assert.Equal("throw", Drive(() => anim.SetTrigger("range_attack")));
        Assert.Equal("hurt", Drive(() => anim.SetTrigger("hurt")));
        Assert.Equal("dead", Drive(() => anim.SetTrigger("dead")));
        Assert.Equal("dead", Drive(() => anim.SetTrigger("hurt"))); // no hurt pose once dead
        // The hurt trigger set while dead may still be pending, so it is cleared first; otherwise
        // it could pull the player out of idle after the reset.
        Assert.Equal("idle", Drive(() => { anim.ResetTrigger("hurt"); anim.SetTrigger("reset"); }));
        // Fails on any line above or below Info level, which covers mistyped parameter names in
        // the whole walk.
        Assert.DoesNotContain(run.Log.Lines, l => l.Level != LogLevel.Info);
    }
}
