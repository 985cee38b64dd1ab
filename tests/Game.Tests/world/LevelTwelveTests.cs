/*
 * Fight brings every test to the same point: the level playing, the player at the trigger and the
 * golem awake. It hands back the level and the golem, and the test takes over disposing of the
 * level. From there the tests place the player, step frames and compare the golem's currentHealth
 * with its full health, hurting it by falls onto its head, by struck keys or by direct calls to
 * TakeDamage. The coordinates follow the hall's layout, with the floor at height 3.
 */
namespace Lanternfield.Game.Tests.world;

/// <summary>
/// "Level 12", the stone golem's hall at the end of the underground, with the shipped content:
/// its fight as a player meets it, and the win that opens the sky.
/// </summary>
public class LevelTwelveTests
{
    private const string Strike = "<Keyboard>/j";

    /// <summary>Level 12 playing, the golem woken by its trigger with the player at the trigger.</summary>
    private static (LevelPlay Level, BOSS_STONE Boss) Fight()
    {
        var level = new LevelPlay(scene: "Level 12");
        var gm = GameManager.Instance!;
        Assert.Equal(LEVELTYPE.BossFight, gm.levelType);
        // Play was not called on this level, so the start has to be waited out before the player
        // is moved.
        Assert.True(level.StepUntil(() => gm.State == GameManager.GameState.Playing, 60 * 3));
        var trigger = EngineObject.FindObjectOfType<BOSS_TRIGGER>()!;
        // He is put 1.5 units left of the trigger and walks into it, since the fight is to start
        // by his entering it.
        level.Player.transform.position = new Vector3(trigger.transform.position.X - 1.5f, 3, 0);
        level.Run.Press(LevelPlay.Right);
        var boss = EngineObject.FindObjectOfType<BOSS_STONE>()!;
        // The bar is checked before and after the trigger, so one that was up from the beginning
        // would fail too.
        Assert.False(boss.healthBar!.IsShown);
        Assert.True(level.StepUntil(() => boss.isPlaying, 60 * 4), "the trigger never started the fight");
        Assert.True(boss.healthBar.IsShown, "the golem's health bar is not up when the fight starts");
        level.Run.Release(LevelPlay.Right);
        level.Step();
        return (level, boss);
    }

    [Fact]
    public void The_golems_tornado_runs_along_the_hall_floor_to_a_player_standing_in_it_and_breaks_on_a_ledge_under_one_up_there()
    {
        var (level, boss) = Fight();
        // The level comes out of a tuple, so this declaration is what disposes of it at the end of
        // the test.
        using var _ = level;
        level.PlaceAt(178, 3.2f);
        int health = level.Player.Health;
        Assert.True(level.StepUntil(() => level.Player.Health < health, 60 * 6), $"no tornado reached the player at {level.Position} from the golem at {boss.transform.position}");

        // Up on the first ledge: the golem waits at its foot and its tornadoes end on the rock.
        level.PlaceAt(170.5f, 5.2f);
        // One second passes before his health is read again, so that a hit from the move up to the
        // ledge is not charged to the attacks counted below.
        level.Step(60);
        health = level.Player.Health;
        int released = 0;
        bool was = false;
        for (int i = 0; i < 60 * 14; i++)
        {
            level.Step();
            // Counts only the frames on which an attack begins: the sequence off, on, on, off, on
            // gives two, not three.
            if (boss.isTornadoAttacking && !was)
            {
                released++;
            }

            was = boss.isTornadoAttacking;
        }

        // Unharmed health means something only if the golem did attack, hence at least two attacks
        // in the 840 frames.
        Assert.True(released >= 2, $"{released} attacks in 14 s");
        Assert.Equal(health, level.Player.Health);
    }

    [Fact]
    public void Landing_on_the_golem_stomps_it_once_per_jump_and_the_hops_that_follow_only_bounce_off()
    {
        var (level, boss) = Fight();
        using var _ = level;
        level.PlaceAt(177, 3.2f);
        Assert.True(level.StepUntil(() => boss.transform.position.X < 181 && !boss.isTornadoAttacking, 60 * 6), $"the golem stays at {boss.transform.position}");

        // Over the open floor between the planks: the golem waits under a player in the air, so a
        // plain hop off its head would come down on it again, and again.
        level.Player.transform.position = new Vector3(boss.transform.position.X, 6.5f, 0);
        Assert.True(level.StepUntil(() => boss.currentHealth < boss.health, 60), "the fall did not stomp the golem");
        // A stomp takes 60. The same figure two seconds later shows that the bounces which
        // followed took nothing more, and the three hearts show that they cost the player nothing.
        Assert.Equal(boss.health - 60, boss.currentHealth);
        level.Step(60 * 2);
        Assert.Equal(boss.health - 60, boss.currentHealth);
        Assert.Equal(3, level.Player.Health);

        // Off its head onto the floor, then a fall onto it again: a stomp of its own.
        level.Run.Press(LevelPlay.Left);
        // Being grounded is not enough, as he may be standing on something higher; a height below
        // 3.1 means the floor.
        Assert.True(level.StepUntil(() => level.Grounded && level.Position.Y < 3.1f, 60 * 2), $"never reached the floor: {level.Position}");
        level.Run.Release(LevelPlay.Left);
        level.Step(2);
        level.Player.transform.position = new Vector3(boss.transform.position.X, 6.5f, 0);
        Assert.True(level.StepUntil(() => boss.currentHealth == boss.health - 120, 60), $"the second fall did not stomp: {boss.currentHealth}");
    }

    [Fact]
    public void The_golem_hit_while_it_presses_against_a_ledge_stays_out_of_the_rock()
    {
        var (level, boss) = Fight();
        using var _ = level;
        level.PlaceAt(170.75f, 5.2f);
        // The golem is drawn towards the player on the ledge. Once it is left of 172.75, ten more
        // frames let it press against the face before its place is recorded as the wall.
        Assert.True(level.StepUntil(() => boss.transform.position.X < 172.75f, 60 * 12), $"the golem never reached the ledge: {boss.transform.position}");
        level.Step(10);
        float wall = boss.transform.position.X;
        for (int i = 0; i < 8; i++)
        {
            // The knockback argument is zero and the hits come from the player's object. Each is
            // followed by 20 frames, so a push into the rock has time to show before the next one;
            // 0.01 allows for rounding.
            boss.TakeDamage(10, Vector2.Zero, level.Player.gameObject, boss.transform.position);
            level.Step(20);
            Assert.True(boss.transform.position.X >= wall - 0.01f, $"hit {i}: the golem is in the rock at {boss.transform.position.X} (the ledge face holds it at {wall})");
        }

        level.Step(60);
        Assert.Equal(3f, boss.transform.position.Y, 2);
    }

    [Fact]
    public void A_plain_fight_on_the_floor_wins_too_hopping_the_tornadoes_and_striking_from_arms_length()
    {
        var (level, boss) = Fight();
        using var _ = level;
        var gm = GameManager.Instance!;
        level.PlaceAt(185f, 3.2f);
        // Remembers whether Jump is down, so that a new jump is pressed only after the key has
        // been let go.
        bool jumpHeld = false;
        int frames = 0;
        // The script gets one minute. It also ends when the game leaves Playing, in which case the
        // assertions after the loop tell a win from a loss.
        for (; frames < 60 * 60 && !boss.isDead && gm.State == GameManager.GameState.Playing; frames++)
        {
            float px = level.Position.X;
            float d = px - boss.transform.position.X;
            // A shot counts when it is within 1.6 units and moving towards the player. With him at
            // 185, one at 184 moving right counts; once it has passed to 186 it no longer does,
            // because the signs differ.
            bool tornadoNear = EngineObject.FindObjectsOfType<SimpleProjectile>().Any(s =>
                s.gameObject.activeInHierarchy && MathF.Abs(s.transform.position.X - px) < 1.6f && MathF.Sign(px - s.transform.position.X) == MathF.Sign(s.Direction.X));
            // Contact on either side also calls for a jump, which gets him out when he has backed
            // up against something.
            bool pinned = level.Player.controller!.left || level.Player.controller.right;
            if ((tornadoNear || pinned) && level.Grounded && !jumpHeld)
            {
                level.Run.Press(LevelPlay.Jump);
                jumpHeld = true;
            }
            else if (jumpHeld && !tornadoNear && !pinned)
            {
                level.Run.Release(LevelPlay.Jump);
                jumpHeld = false;
            }

            // Face the golem at arm's length: back off when it comes close, step in when it is far.
            bool facing = level.Player.isFacingRight == (d < 0);
            // Both directions are released each frame and at most one is pressed again, so they
            // are never held together.
            level.Run.Release(LevelPlay.Right);
            level.Run.Release(LevelPlay.Left);
            // At d = 1 he backs off to the right, at d = 2.5 he steps in to the left, and between
            // 1.2 and 2 he stands if he faces the golem. During an attack the lower limit grows to
            // 1.5.
            if (MathF.Abs(d) < 1.2f || (boss.isTornadoAttacking && MathF.Abs(d) < 1.5f))
            {
                level.Run.Press(d < 0 ? LevelPlay.Left : LevelPlay.Right);
            }
            else if (MathF.Abs(d) > 2f || !facing)
            {
                level.Run.Press(d < 0 ? LevelPlay.Right : LevelPlay.Left);
            }

            // One strike per 18 frames at most: pressed on frame 36, say, and released on frame
            // 39, so that the next press is a new one.
            if (facing && MathF.Abs(d) < 2.2f && frames % 18 == 0)
            {
                level.Run.Press(Strike);
            }
            else if (frames % 18 == 3)
            {
                level.Run.Release(Strike);
            }

            level.Step();
        }

        Assert.True(boss.isDead, $"the golem still has {boss.currentHealth} after {frames / 60} s; the player at {level.Position} with {level.Player.Health}");
        Assert.True(level.Player.Health > 0);
    }

    [Fact]
    public void Winning_level_twelve_reaches_the_third_world_and_opens_level_thirteens_button()
    {
        var (level, boss) = Fight();
        using var _ = level;
        // The progress is set to level 12 in world 2 first, so that the 13 and the 3 checked below
        // can only come from this win.
        ProgressStore.levelPlaying = 12;
        ProgressStore.LevelHighest = 12;
        ProgressStore.WorldReached = 2;
        var gm = GameManager.Instance!;

        // A single hit for the golem's full health ends the fight at once; what is tested is what
        // follows.
        boss.TakeDamage(boss.health, Vector2.Zero, level.Player.gameObject, boss.transform.position);
        Assert.True(level.StepUntil(() => gm.State == GameManager.GameState.Finish, 60 * 6), "the golem's death did not finish the level");
        // The world is waited for separately, as it may open some time after the level has
        // finished.
        Assert.True(level.StepUntil(() => ProgressStore.WorldReached == 3, 60 * 8), $"world 3 did not open: {ProgressStore.WorldReached}");
        Assert.Equal(13, ProgressStore.LevelHighest);

        // The map is created only after the progress has changed, and gets one frame before its
        // buttons are read.
        var map = EngineObject.Instantiate(Resources.Load("WorldMap")!);
        level.Step();
        var button = map.transform.Find("Strip/World 3/Level 13")!.GetComponent<LevelButton>()!;
        Assert.Equal(13, button.level);
        Assert.False(button.IsLocked);
        Assert.False(map.transform.Find("Dots/Dot 3")!.GetComponent<WorldButton>()!.IsLocked);
        // Level 14 staying locked shows that the win opened one level, not the whole world.
        Assert.True(map.transform.Find("Strip/World 3/Level 14")!.GetComponent<LevelButton>()!.IsLocked);
    }
}
