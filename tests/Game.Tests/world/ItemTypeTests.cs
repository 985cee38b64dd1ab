/*
 * Covers pickups, both those placed in the level and those launched as drops. Placed items are
 * collected by moving the player onto them or by calling Collect, and the tests then compare the
 * stored totals. Dropped items go through Init, which turns gravity on and sets the launch; they
 * can be taken only after a short delay and once they stop rising, and they vanish six seconds
 * after that.
 */
namespace Lanternfield.Game.Tests.world;

public class ItemTypeTests
{
    [Theory]
    [InlineData(ItemType.Type.coin, 5)]
    [InlineData(ItemType.Type.bullet, 4)]
    [InlineData(ItemType.Type.hearth, 1)]
    public void A_placed_item_touched_over_many_steps_pays_once_and_is_saved_at_once(ItemType.Type kind, int amount)
    {
        ItemType? item = null;
        using var level = Body.Ground(() =>
        {
            item = Body.Place<ItemType>(new Vector3(3, 0.5f, 0));
            item.itemType = kind;
            item.amount = amount;
        }).Load().Play();
        if (kind == ItemType.Type.hearth)
        {
            // Lowers health from 3 to 2 first, so that the single heart has something to restore.
            level.Player.TakeDamage(1, Vector2.Zero, level.Player.gameObject, Vector3.Zero);
            Assert.Equal(2, level.Player.Health);
        }

        int coins = ProgressStore.SavedCoins, bullets = ProgressStore.Bullets;
        level.Player.transform.position = new Vector3(3, 0.01f, 0);
        // The player stays on the item for many steps, so a payment on each step of contact would
        // overshoot the expected sum.
        level.Step(20);

        // The engine object converts to false once it is destroyed.
        Assert.False(item!);
        switch (kind)
        {
            case ItemType.Type.coin:
                // Reads the stored value itself; the default of -1 makes a missing key fail.
                Assert.Equal(coins + amount, Prefs.GetInt("Coins", -1));
                break;
            case ItemType.Type.bullet:
                Assert.Equal(bullets + amount, Prefs.GetInt("Bullets", -1));
                break;
            default:
                Assert.Equal(3, level.Player.Health);
                break;
        }
    }

    [Fact]
    public void Calling_collect_twice_pays_once()
    {
        ItemType? item = null;
        using var level = Body.Ground(() => item = Body.Place<ItemType>(new Vector3(20, 0.5f, 0))).Load().Play();
        int coins = ProgressStore.SavedCoins;
        item!.Collect();
        // No step comes between the calls, so the item must guard against the second itself. The
        // gain of 1 also fixes the defaults: a coin with amount 1.
        item.Collect();
        Assert.Equal(coins + 1, ProgressStore.SavedCoins);
    }

    [Theory]
    [InlineData(0f, 0f, 5f, 5f)]
    [InlineData(3f, 8f, 3f, 8f)]
    public void Init_keeps_the_template_launch_for_a_zero_push(float px, float py, float spread, float up)
    {
        using var level = Body.Ground().Load();
        var go = new GameObject("Coin");
        go.AddComponent<CircleCollider2D>();
        var item = go.AddComponent<ItemType>();
        item.Init(true, new Vector2(px, py));
        Assert.True(item.gravity);
        // The absolute value leaves the sideways direction open. A zero push gives 5 and 5, while
        // (3, 8) is kept as it is.
        Assert.Equal(spread, MathF.Abs(item.forceSpawn.X));
        Assert.Equal(up, item.forceSpawn.Y);

        level.Step();
        var v = go.GetComponent<Rigidbody2D>()!.velocity;
        Assert.InRange(MathF.Abs(v.X), 0, spread + 0.01f);
        // The drop is solid, so it can land on the ground; the test adds only a collider, and the
        // body comes with the item.
        Assert.False(go.GetComponent<Collider2D>()!.isTrigger);
    }

    [Fact]
    public void A_dropped_coin_is_refused_while_rising_and_vanishes_six_seconds_after_it_could_be_taken()
    {
        using var level = Body.Ground().Load().Play();
        var go = new GameObject("Coin") { layer = Layers.IgnoreRaycast };
        go.transform.position = new Vector3(30, 1, 0);
        go.AddComponent<CircleCollider2D>().radius = 0.3f;
        var item = go.AddComponent<ItemType>();
        item.Init(true, new Vector2(0, 8));

        float start = Time.time;
        // Three steps are 0.05 s, still under the 0.1 s delay, and the coin is still rising.
        level.Step(3);
        Assert.False(item.allowCollect);
        Assert.True(go.GetComponent<Rigidbody2D>()!.velocity.Y > 0);

        Assert.True(level.Run.StepUntil(() => item.allowCollect, 120));
        // The six seconds run from this moment and not from the launch: the coin is there after
        // 5.9 s and gone after 6.1 s.
        float allowedAt = Time.time;
        Assert.True(allowedAt - start >= 0.1f);
        Assert.True(go.GetComponent<Rigidbody2D>()!.velocity.Y <= 0);

        level.StepSeconds(5.9f);
        Assert.True(go);
        level.StepSeconds(0.2f);
        Assert.False(go);
    }

    [Fact]
    public void Coins_taken_stay_saved_after_the_level_is_lost()
    {
        ItemType? item = null;
        using var level = Body.Ground(() =>
        {
            item = Body.Place<ItemType>(new Vector3(20, 0.5f, 0));
            item.amount = 7;
        }).Load().Play();
        int coins = ProgressStore.SavedCoins;
        item!.Collect();
        level.Manager.GameOver(true);
        level.Step(10);
        Assert.Equal(GameManager.GameState.Dead, level.State);
        // Collect wrote the coins at once, so losing the level afterwards takes nothing back.
        Assert.Equal(coins + 7, Prefs.GetInt("Coins", -1));
    }
}
