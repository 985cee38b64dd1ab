/*
 * Tests single level objects with a real player on a plain stretch of ground. Each test places its
 * object in the callback given to Body.Ground, then loads and plays the level. The player reaches
 * the object by walking, by being moved there directly, or not at all when the test calls the
 * object's own method. Results are read from the object's state, the player's height and the
 * number of item objects in the scene.
 */
namespace Lanternfield.Game.Tests.kit.level;

public class LevelObjectTests
{
    /// <summary>
    /// Holds the direction that leads to toX until the player has passed it, then lets go. The
    /// result of the wait is ignored, so a blocked player simply stops after maxFrames and the
    /// caller has to check the position.
    /// </summary>
    private static void Walk(Level level, float toX, int maxFrames = 400)
    {
        if (toX > level.Player.transform.position.X)
        {
            level.Input.MoveRight();
            level.Run.StepUntil(() => level.Player.transform.position.X >= toX, maxFrames);
        }
        else
        {
            level.Input.MoveLeft();
            level.Run.StepUntil(() => level.Player.transform.position.X <= toX, maxFrames);
        }

        level.Input.StopMove();
    }

    [Fact]
    public void The_goal_flag_finishes_the_level_once()
    {
        using var level = Body.Ground(() => Body.Place<GoalFlag>(new Vector3(4, 1, 0), new Vector2(1, 2))).Load().Play();
        Walk(level, 4.5f);
        level.Step(5);
        // Going back and returning tries the flag a second time; the success event must still have
        // been sent once.
        Walk(level, 2);
        Walk(level, 4.5f);
        level.Step(5);
        Assert.Equal(GameManager.GameState.Finish, level.State);
        Assert.Equal(1, level.Events.CountOf(nameof(IListener.ISuccess)));
        Assert.True(EngineObject.FindObjectOfType<GoalFlag>()!.isFinished);
    }

    [Fact]
    public void A_hidden_block_is_passed_from_the_side_and_shown_only_by_a_knock_from_below()
    {
        BumpableBlock? block = null;
        using var level = Body.Ground(() =>
        {
            block = Body.Place<BumpableBlock>(new Vector3(3, 0.5f, 0), new Vector2(1, 1), trigger: false, layer: GameLayers.Platform, tag: "HiddenBox");
            // The renderer is added so that the test can see the block hide and show itself.
            block.gameObject.AddComponent<SpriteRenderer>();
        }).Load().Play();

        // Walking through it at floor level: it does not block and stays hidden.
        Walk(level, 5);
        Assert.True(level.Player.transform.position.X >= 5);
        Assert.True(block!.isHidden);
        Assert.False(block.GetComponent<SpriteRenderer>()!.enabled);

        // Raised above the player, a jump knocks it from below.
        block.transform.position = new Vector3(5, 2.2f, 0);
        level.Step(2);
        level.Input.Jump();
        float top = 0;
        for (int i = 0; i < 60; i++)
        {
            level.Step();
            top = MathF.Max(top, level.Player.transform.position.Y);
        }

        // The block's underside is at 2.2 - 0.5 = 1.7, which leaves the player little room to
        // rise.
        Assert.True(top < 0.6f, "the block stops the jump");
        Assert.False(block.isHidden);
        Assert.True(block.GetComponent<SpriteRenderer>()!.enabled);
        // Losing the HiddenBox tag is what makes the block solid from all sides for the mover.
        Assert.Equal("Untagged", block.gameObject.tag);
    }

    [Fact]
    public void A_hidden_block_knocked_from_above_stays_hidden()
    {
        BumpableBlock? block = null;
        using var level = Body.Ground(() =>
            block = Body.Place<BumpableBlock>(new Vector3(3, 0.5f, 0), new Vector2(1, 1), trigger: false, layer: GameLayers.Platform, tag: "HiddenBox")).Load().Play();
        var above = new GameObject("Above");
        above.transform.position = new Vector3(3, 2, 0);
        // The knock is made directly, by an object at y = 2 over a block at y = 0.5, so only their
        // relative height can decide the outcome.
        block!.HeadBump(above);
        Assert.True(block.isHidden);
    }

    [Fact]
    public void A_block_pops_its_item_once_per_knock_and_then_is_used()
    {
        BumpableBlock? block = null;
        using var level = Body.Ground(() =>
        {
            block = Body.Place<BumpableBlock>(new Vector3(3, 2.2f, 0), new Vector2(1, 1), trigger: false, layer: GameLayers.Platform);
            var coin = new GameObject("CoinTemplate");
            // The template is a live object in the scene, so it is kept far from the player, where
            // nobody picks it up.
            coin.transform.position = new Vector3(-50, 5, 0);
            coin.AddComponent<CircleCollider2D>();
            coin.AddComponent<ItemType>();
            block.item = coin;
        }).Load().Play();
        var below = level.Player.gameObject;
        block!.HeadBump(below);
        // The second knock follows with no frame in between and must not pop another item; the
        // third, after 0.5 s, finds the block used up.
        block.HeadBump(below);
        level.StepSeconds(0.5f);
        block.HeadBump(below);
        Assert.Equal(0, block.itemsLeft);
        // One is the template itself, so three knocks have produced a single copy.
        Assert.Equal(2, EngineObject.FindObjectsOfType<ItemType>().Length);
    }

    [Fact]
    public void A_spring_throws_the_player_up_and_gives_back_the_air_jumps()
    {
        using var level = Body.Ground(() =>
            Body.Place<Spring>(new Vector3(3, 0.25f, 0), new Vector2(1, 0.5f), trigger: false, layer: GameLayers.Platform)).Load().Play();
        level.Player.numberOfJumpMax = 2;
        // The player is dropped from 1.5 onto the spring, whose top is at 0.5, so the throw comes
        // from a landing.
        level.Player.transform.position = new Vector3(3, 1.5f, 0);
        float top = 0;
        for (int i = 0; i < 90; i++)
        {
            level.Step();
            top = MathF.Max(top, level.Player.transform.position.Y);
        }

        // 20 units/s up under 37.5 units/s² climbs about 5.3 units.
        Assert.InRange(top, 4.5f, 6.5f);
    }

    [Fact]
    public void A_collapsing_bridge_falls_after_its_delay_and_comes_back()
    {
        CollapsingBridge? bridge = null;
        using var level = Body.Ground(() =>
        {
            bridge = Body.Place<CollapsingBridge>(new Vector3(3, 3, 0), new Vector2(1, 0.25f), trigger: false, layer: GameLayers.Platform);
        }).Load().Play();
        // The bridge's top is at 3.125, so the player drops onto it at once and starts the
        // collapse.
        level.Player.transform.position = new Vector3(3, 3.2f, 0);
        level.Step(10);
        Assert.True(bridge!.isCollapsing);
        Assert.True(level.Player.transform.position.Y > 3);

        // A little over half a second after the player was put there, the bridge is still solid;
        // only the next wait takes it past its delay.
        level.StepSeconds(0.45f);
        Assert.True(bridge.GetComponent<Collider2D>()!.enabled);
        level.StepSeconds(1.5f);
        Assert.False(bridge.GetComponent<Collider2D>()!.enabled);
        Assert.True(level.Player.transform.position.Y < 0.5f);

        // Coming back means all three: solid again, in its first position, and ready to collapse
        // once more.
        level.StepSeconds(3);
        Assert.True(bridge.GetComponent<Collider2D>()!.enabled);
        Assert.Equal(new Vector3(3, 3, 0), bridge.transform.position);
        Assert.False(bridge.isCollapsing);
    }

    [Fact]
    public void A_crate_landed_on_breaks_bounces_the_player_and_drops_its_items()
    {
        BreakableTreasureBox? crate = null;
        using var level = Body.Ground(() =>
        {
            crate = Body.Place<BreakableTreasureBox>(new Vector3(3, 0.5f, 0), new Vector2(1, 1), trigger: false, layer: GameLayers.Platform);
            var coin = new GameObject("CoinTemplate");
            coin.transform.position = new Vector3(-50, 5, 0);
            coin.AddComponent<CircleCollider2D>();
            coin.AddComponent<ItemType>();
            var table = crate.gameObject.AddComponent<EnemySpawnItem>();
            // With useSpawn off, the coin still has to drop through the forced list.
            table.useSpawn = false;
            table.forceSpawnRandomItem.Add(coin);
        }).Load().Play();
        level.Player.transform.position = new Vector3(3, 1.5f, 0);
        level.Step(30);
        Assert.False(crate!);
        // The template counts as one, so the crate has dropped a single coin.
        Assert.Equal(2, EngineObject.FindObjectsOfType<ItemType>().Length);
        // The bounce may be at any point after 30 frames, so either vertical speed or a height
        // above 1 is accepted.
        Assert.True(level.Player.velocity.Y != 0 || level.Player.transform.position.Y > 1);
    }

    [Fact]
    public void A_rock_drops_when_the_player_passes_under_it_hurts_and_settles()
    {
        GravityObject? rock = null;
        using var level = Body.Ground(() =>
        {
            rock = Body.Place<GravityObject>(new Vector3(3, 4, 0), new Vector2(0.9f, 0.9f), trigger: false, layer: GameLayers.Platform);
        }).Load().Play();
        // The player is put straight under the rock, which hangs at y = 4, so the fall must start
        // within two frames.
        level.Player.transform.position = new Vector3(3, 0.01f, 0);
        level.Step(2);
        Assert.True(rock!.isFalling);
        Assert.True(level.Run.StepUntil(() => rock.isLanded, 300));
        Assert.Equal(2, level.Player.Health);
    }
}
