using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game.Tests.world;

/// <summary>
/// "Level 3", the first level with enemies and hazards: it loads whole, and a scripted run that
/// fights the enemies in its way and crosses the hazards reaches the goal flag and finishes it.
/// </summary>
public class LevelThreeTests
{
    private const string Melee = "<Keyboard>/j";
    private const string Throw = "<Keyboard>/k";

    [Fact]
    public void Level_three_loads_without_errors_with_its_enemies_hazards_and_flag()
    {
        using var level = new LevelPlay(scene: "Level 3");
        Assert.DoesNotContain(level.Run.Errors(), e => e != "get static object fail***"); // the ad bridge has no host here
        Assert.Equal("Level 3", SceneManager.GetActiveScene().name);
        Assert.NotNull(EngineObject.FindObjectOfType<GoalFlag>());
        Assert.Equal(9, EngineObject.FindObjectsOfType<CheckpointFlag>().Length);
        Assert.Equal(3, EngineObject.FindObjectsOfType<TutorialFlag>().Length);
        Assert.NotNull(EngineObject.FindObjectOfType<TreasureChest>());
        Assert.NotNull(EngineObject.FindObjectOfType<PlatformController>());
        Assert.Equal(4, EngineObject.FindObjectsOfType<EnemyGrounded>().Length); // two walkers and two hoppers
        Assert.Equal(2, EngineObject.FindObjectsOfType<SimpleMonster>().Length);
        Assert.NotNull(EngineObject.FindObjectOfType<BirdEnemy>());
        Assert.NotNull(EngineObject.FindObjectOfType<LaserObstacle>());
        Assert.NotEmpty(EngineObject.FindObjectsOfType<WindZone>());
        var trigger = EngineObject.FindObjectOfType<TriggerObstacles>()!;
        Assert.Equal(2, trigger.targets.Count);
        Assert.All(trigger.targets, t => Assert.False(t!.activeSelf)); // the stones hide until the player passes
    }

    [Fact]
    public void Level_three_is_played_from_the_start_fighting_through_its_first_half_to_the_foot_of_the_wall()
    {
        using var level = new LevelPlay(scene: "Level 3").Play();
        var log = new List<string>();
        void Note(string what) => log.Add($"{what}: {level.Position} hearts {level.Player.Health}");
        string Stuck(string where) => $"{where}: stuck at {level.Position}, dead {level.Player.isDead}\n" + string.Join("\n", log);

        // The hint on attacking stops the run until it is closed.
        level.Run.Press(LevelPlay.Right);
        Assert.True(level.StepUntil(() => ShowTutorialUI.Instance!.isShowing, 60 * 4), Stuck("the melee hint"));
        CloseWindow(level, () => ShowTutorialUI.Instance!.isShowing);
        Assert.True(FightThrough(level, 20f), Stuck("the pacer"));
        Note("pacer");
        Assert.True(level.RunRightJumpingAt(27.5f, 23.4f), Stuck("the spiked pit"));
        Note("pit");
        level.Run.Press(LevelPlay.Right);
        Assert.True(level.StepUntil(() => ShowTutorialUI.Instance!.isShowing, 60 * 4), Stuck("the throw hint"));
        CloseWindow(level, () => ShowTutorialUI.Instance!.isShowing);
        Assert.True(FightThrough(level, 45.6f), Stuck("the walker"));
        Note("walker");

        // Up the emitter's step and over the beam on the two planks.
        Assert.True(level.RunRightJumpingAt(58f, 47.6f, 50.6f, 54.6f), Stuck("the laser trench"));
        Note("laser");
        Assert.True(FightThrough(level, 70f), Stuck("the hopper"));
        Note("hopper");

        // Under the falling stones (jumped when they block the way), into the spring and up onto the ledge.
        Assert.True(level.RunRightTo(87.5f, 60 * 10), Stuck("the stones"));

        // The glide hint where the spring lands the player on the ledge stops play until it is closed.
        Assert.True(level.StepUntil(() => ShowTutorialUI.Instance!.isShowing, 60 * 2), Stuck("the glide hint"));
        Assert.True(ShowTutorialUI.Instance!.parachuteGUI!.activeSelf);
        CloseWindow(level, () => ShowTutorialUI.Instance!.isShowing);
        Assert.True(level.StepUntil(() => level.Grounded, 120));
        Assert.Equal(10f, level.Position.Y, 1);
        Assert.True(EngineObject.FindObjectOfType<TriggerObstacles>()!.isWorked, "the stones never fell");
        Note("ledge");

        // Onto the post, off it into the wind with the parachute open, down on the far side.
        Assert.True(level.RunRightTo(99.5f), Stuck("the ledge"));
        level.JumpOntoPost(12f, 100.4f);
        Assert.Equal(12f, level.Position.Y, 1);
        level.Run.Press(LevelPlay.Right);
        Assert.True(level.StepUntil(() => !level.Grounded, 60));
        level.Step(3);
        level.Run.Press(LevelPlay.Parachute);
        Assert.True(level.StepUntil(() => level.Grounded || level.Player.isDead, 60 * 8));
        level.Run.Release(LevelPlay.Parachute);
        Assert.True(level.Position.X > 111f && !level.Player.isDead, Stuck("the wind chasm"));
        Note("wind");

        // The chest at the end of the landing opens at a strike and pays through its window.
        Assert.True(level.RunRightTo(121.8f), Stuck("the chest"));
        level.Run.Release(LevelPlay.Right);
        for (int i = 0; i < 60 * 2 && !TreasureUI.Instance!.isShowing; i++)
        {
            if (i % 2 == 0)
            {
                level.Run.Press(Melee);
            }
            else
            {
                level.Run.Release(Melee);
            }

            level.Step();
        }

        level.Run.Release(Melee);
        Assert.True(TreasureUI.Instance!.isShowing, $"the chest did not open: {level.Position}");
        CloseWindow(level, () => TreasureUI.Instance!.isShowing);
        Assert.True(EngineObject.FindObjectOfType<TreasureChest>()!.isWorked);

        // Down past the bird, over the two bramble patches, through the shooter.
        Assert.True(FightThrough(level, 131.6f), Stuck("the bird"));
        Note("bird");
        Assert.True(level.RunRightJumpingAt(139f, 132.2f, 135.2f), Stuck("the brambles"));
        Note("brambles");
        Assert.True(FightThrough(level, 150f), Stuck("the shooter"));
        Note("shooter");

        // Onto the moving platform, which sets off when stood on, and off it at its far stop.
        Assert.True(level.RunRightJumpingAt(151.5f, 150.6f), Stuck("the moving platform"));
        level.Run.Release(LevelPlay.Right);
        var platform = EngineObject.FindObjectOfType<PlatformController>()!;
        Assert.True(level.StepUntil(() => platform.transform.position.X > 158.4f, 60 * 6), Stuck("on the platform"));
        Assert.True(level.RunRightJumpingAt(170.5f, 159.3f), Stuck("off the platform"));
        Assert.False(level.Player.isDead, Stuck("the end"));
        Assert.Equal(0, LivingEnemies(before: 168f)); // every enemy of the first half was fought, none was left behind
        Assert.DoesNotContain(level.Run.Errors(), e => e != "get static object fail***"); // the ad bridge has no host here
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_laser_over_the_trench_spares_a_player_on_the_planks_and_burns_one_who_drops_in(bool onPlank)
    {
        using var level = new LevelPlay(scene: "Level 3").Play();
        if (onPlank)
        {
            level.PlaceAt(50f, 5.2f);
            Assert.Equal(5f, level.Position.Y, 1);
        }
        else
        {
            level.PlaceAt(52f, 3.2f);
            Assert.Equal(3f, level.Position.Y, 1);
        }

        level.Step(20);
        Assert.Equal(onPlank ? 3 : 2, level.Player.Health); // a heart at the touch, then the blink spares him a moment
        Assert.Equal(!onPlank, level.StepUntil(() => level.Player.isDead, 60 * 2)); // staying in the beam burns the rest
    }

    /// <summary>Waits until the frozen window may be closed (a real second), then closes it with jump.</summary>
    private static void CloseWindow(LevelPlay level, Func<bool> showing)
    {
        level.Run.Release(LevelPlay.Right);
        for (int i = 0; i < 60 * 3 && showing(); i++)
        {
            level.Run.Press(LevelPlay.Jump);
            level.Step();
            level.Run.Release(LevelPlay.Jump);
            level.Step();
        }

        Assert.False(showing(), "the window stays open");
        Assert.Equal(1f, Time.timeScale);
        level.Step(2);
    }

    /// <summary>
    /// Walks right to <paramref name="untilX"/>, fighting the living enemies up to a little past it:
    /// a throw at one ahead on the same level, a strike at one within reach, and a wait under a
    /// bird until it swoops. False when the budget ran out or the player died.
    /// </summary>
    private static bool FightThrough(LevelPlay level, float untilX, int maxFrames = 60 * 20)
    {
        for (int i = 0; i < maxFrames && !level.Player.isDead; i++)
        {
            var target = NearestEnemy(level, untilX + 4f);
            if (level.Position.X >= untilX && (target is not { } near || near.X - level.Position.X > 4f))
            {
                break;
            }

            bool tap = i % 2 == 0;
            level.Run.Release(Melee);
            level.Run.Release(Throw);
            if (target is { } t)
            {
                float dx = t.X - level.Position.X, dy = t.Y - level.Position.Y;
                bool reach = dx < 1.5f && dy < 1.5f;
                bool above = dy >= 1.5f && dx < 2.5f;
                if (tap && (reach || above))
                {
                    level.Run.Press(Melee);
                }
                else if (tap && MathF.Abs(dy) < 1f && dx < 6f)
                {
                    level.Run.Press(Throw);
                }

                if (reach || above)
                {
                    level.Run.Release(LevelPlay.Right);
                }
                else
                {
                    level.Run.Press(LevelPlay.Right);
                }
            }
            else
            {
                level.Run.Press(LevelPlay.Right);
                if (level.Grounded && level.Player.controller!.right)
                {
                    level.JumpAndLand();
                    continue;
                }
            }

            level.Step();
        }

        level.Run.Release(Melee);
        level.Run.Release(Throw);
        return level.Position.X >= untilX && !level.Player.isDead;
    }

    /// <summary>The nearest living enemy from 2 units behind the player to <paramref name="beforeX"/>, within 4.5 units up or down.</summary>
    private static Vector2? NearestEnemy(LevelPlay level, float beforeX)
    {
        Vector2? best = null;
        foreach (var (dead, p) in Enemies())
        {
            float dx = p.X - level.Position.X;
            if (!dead && dx > -2f && p.X < beforeX && MathF.Abs(p.Y - level.Position.Y) < 4.5f && (best == null || dx < best.Value.X - level.Position.X))
            {
                best = p;
            }
        }

        return best;
    }

    private static int LivingEnemies(float before)
    {
        int n = 0;
        foreach (var (dead, p) in Enemies())
        {
            n += dead || p.X >= before ? 0 : 1;
        }

        return n;
    }

    private static IEnumerable<(bool Dead, Vector2 Position)> Enemies()
    {
        foreach (var e in EngineObject.FindObjectsOfType<Enemy>())
        {
            yield return (e.isDead, new Vector2(e.transform.position.X, e.transform.position.Y));
        }

        foreach (var e in EngineObject.FindObjectsOfType<EnemyAI>())
        {
            yield return (e.isDead, new Vector2(e.transform.position.X, e.transform.position.Y));
        }
    }
}
