/*
 * Measures the shipped characters in play: run speed, jump height, the widest gap a running jump
 * clears, and which enemies die when landed on. Each test builds a ShippedCharacterWorld, whose
 * extra callback places ground or enemies, then steps frames and compares distances with what a
 * level layout needs. Changing a shipped character's speed, gravity or jump values can break these
 * numbers even when the movement code is untouched.
 */
namespace Lanternfield.Game.Tests.player;

/// <summary>The shipped characters as a level designer counts on them, measured in play.</summary>
public class ShippedFeelTests
{
    [Theory]
    [InlineData("Player", 5.5f)]
    [InlineData("Scout", 6f)]
    public void Runs_at_its_speed_and_a_held_jump_rises_three_units(string character, float speed)
    {
        using var w = new ShippedCharacterWorld(character).Play();
        w.Player.MoveRight();
        // Half a second to reach full speed. The next 60 frames are one second, so the distance
        // covered equals the speed.
        w.Step(30);
        float x0 = w.Player.transform.position.X;
        w.Step(60);
        float measured = w.Player.transform.position.X - x0;
        Assert.True(MathF.Abs(measured - speed) < 0.1f, $"{character}: expected {speed} u/s, ran {measured}");

        float floor = w.Feet;
        w.Player.Jump();
        float peak = floor;
        // No JumpOff is sent, so the jump counts as held. The peak is sampled every frame because
        // the player may have landed again by the end.
        for (int i = 0; i < 60; i++)
        {
            w.Step();
            peak = MathF.Max(peak, w.Feet);
        }

        Assert.True(MathF.Abs(peak - floor - 3f) < 0.15f, $"{character}: held jump rose {peak - floor}");
    }

    [Theory]
    [InlineData(4.5f, 0, true)] // from the last step on the ground
    [InlineData(5f, 4, true)] // a few frames past the edge: coyote time carries it
    [InlineData(5f, 0, false)]
    [InlineData(6f, 4, false)]
    public void A_running_jump_clears_a_gap_of_about_five_units(float gap, int framesPastTheEdge, bool clears)
    {
        // Ground to x 0, a gap, ground again; a pit below.
        using var w = new ShippedCharacterWorld(
            start: new Vector2(-20, 0.01f),
            floor: false,
            extra: () =>
            {
                // Near covers x −50 to 0 and Far starts at x gap, both with their tops at y 0. The
                // start at −20 gives a long run-up.
                PlayerWorld.Box("Near", new Vector2(-25, -0.5f), new Vector2(50, 1), GameLayers.Platform);
                PlayerWorld.Box("Far", new Vector2(gap + 25, -0.5f), new Vector2(50, 1), GameLayers.Platform);
            }).Play();
        w.Player.MoveRight();
        if (framesPastTheEdge == 0)
        {
            // The last grounded frame before the body's back edge passes the edge.
            Assert.True(w.Run.StepUntil(() => w.Mover.bottomLeft.X > -0.12f, 600), "reaches the edge");
            Assert.True(w.Mover.below);
        }
        else
        {
            Assert.True(w.Run.StepUntil(() => !w.Mover.below, 600), "runs off the edge");
            // StepUntil has already used the first frame in the air, so one fewer is stepped: a
            // value of 4 means jumping on the fourth airborne frame.
            w.Step(framesPastTheEdge - 1);
        }

        w.Player.Jump();
        // Gets the body off the ground first; otherwise a take-off from the ground would count as
        // the landing.
        w.Step(3);
        w.Run.StepUntil(() => w.Mover.below || w.Feet < -1, 120);
        bool landed = w.Mover.below && w.Feet > -0.1f;
        Assert.True(landed == clears, $"gap {gap}: landed {landed} at x {w.Player.transform.position.X}, feet {w.Feet}");
    }

    public static TheoryData<string, string> Stomps => new()
    {
        { "Player", "WalkingEnemy" },
        { "Player", "Pacer" },
        { "Player", "PacerShooter" },
        { "Player", "JumpingEnemy" },
        { "Player", "Bird" },
        { "Scout", "WalkingEnemy" },
    };

    [Theory]
    [MemberData(nameof(Stomps))]
    public void Falling_onto_an_enemy_hurts_the_enemy_and_not_the_player(string character, string enemy)
    {
        GameObject? e = null;
        // The bird hovers at y 2 and the others stand near the floor. The player starts 2.5 units
        // above either, so the fall is the same.
        float enemyY = enemy == "Bird" ? 2f : 0.01f;
        using var w = new ShippedCharacterWorld(character, start: new Vector2(0, enemyY + 2.5f), extra: () => e = ShippedCharacterWorld.Place(enemy, 0, enemyY));
        int health = w.Player.Health;
        GameManager.Instance!.StartGame();
        // A destroyed object counts as dead and is tested first, so its components are not asked
        // for. An enemy may carry either component, and a missing one counts as alive.
        bool Dead() => !e! || (e!.GetComponent<Enemy>()?.isDead ?? false) || (e!.GetComponent<EnemyAI>()?.isDead ?? false);
        Assert.True(w.Run.StepUntil(Dead, 90), $"{enemy} should die under a {character} falling on it within 1.5 s");
        Assert.Equal(health, w.Player.Health);
        Assert.Empty(w.Run.Errors());
    }
}
