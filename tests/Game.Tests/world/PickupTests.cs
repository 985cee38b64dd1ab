/*
 * Checks how pickups reach the player and what they do: the magnet, the moving star, items taken
 * by touch, and the items an enemy drops. Body.Ground or WalkerWorld supplies the level, and
 * results are read from the player, the manager, the saved coins and the recorded sounds. Drops
 * begin at EnemySpawnItem.SpawnItem, which uses a copy readied in DropStock if there is one and
 * otherwise makes a new one.
 */
namespace Lanternfield.Game.Tests.world;

public class PickupTests
{
    /// <summary>
    /// Builds the magnet at the origin with a trigger of radius 4 and a separate icon object, which
    /// the magnet is expected to hide while idle. A coin at (3, 1) is about 3.16 away and so within
    /// reach.
    /// </summary>
    private static Magnet AddMagnet()
    {
        var go = new GameObject("Magnet") { layer = Layers.IgnoreRaycast };
        go.AddComponent<CircleCollider2D>().radius = 4;
        go.GetComponent<CircleCollider2D>()!.isTrigger = true;
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var icon = new GameObject("MagnetIcon");
        var magnet = go.AddComponent<Magnet>();
        magnet.icon = icon;
        return magnet;
    }

    [Fact]
    public void A_second_magnet_restarts_the_full_duration_and_working_magnets_pull_coins_in()
    {
        ItemType? coin = null;
        using var level = Body.Ground(() =>
        {
            AddMagnet();
            coin = Body.Place<ItemType>(new Vector3(3, 1, 0), tag: "Coin");
            coin.gameObject.layer = Layers.IgnoreRaycast;
        }).Load().Play();
        var magnet = Magnet.Instance!;
        Assert.False(magnet.icon!.activeSelf);
        // Saved coins may not start at zero, so the test compares against this count.
        int coins = ProgressStore.SavedCoins;

        magnet.ActiveMagnet(10);
        level.StepSeconds(4);
        Assert.False(coin!);
        Assert.Equal(coins + 1, ProgressStore.SavedCoins);

        // The first magnet has 6 s left here. Still working after 9.9 s shows that the time was
        // not left running, and stopping by 10.1 s shows that the second 10 s was not added to the
        // remainder.
        magnet.ActiveMagnet(10);
        level.StepSeconds(9.9f);
        Assert.True(magnet.isWorking);
        Assert.True(magnet.icon.activeSelf);
        level.StepSeconds(0.2f);
        Assert.False(magnet.isWorking);
        Assert.False(magnet.icon.activeSelf);
    }

    [Fact]
    public void Star_moves_toward_the_player_and_never_overshoots()
    {
        using var level = Body.Ground().Load().Play();
        var coin = new GameObject("Coin");
        coin.transform.position = new Vector3(0.02f, 0.01f, 0);
        coin.AddComponent<Star>();
        level.Step(2);
        // A step longer than the remaining gap has to end on the player; an overshoot would leave
        // X beyond the player's after these two frames.
        Assert.Equal(level.Player.transform.position.X, coin.transform.position.X, 4);
    }

    [Fact]
    public void Key_speed_and_magnet_pickups_act_on_touch_by_the_player()
    {
        using var level = Body.Ground(() =>
        {
            AddMagnet();
            // The pickups stand two units apart, so moving the player from one to the next tests
            // them one at a time.
            Body.Place<KeyItem>(new Vector3(2, 0.5f, 0));
            Body.Place<SpeedItem>(new Vector3(4, 0.5f, 0)).mulSpeed = 2;
            Body.Place<MagnetItem>(new Vector3(6, 0.5f, 0));
        }).Load().Play();

        level.Player.transform.position = new Vector3(2, 0.01f, 0);
        level.Step(3);
        Assert.True(level.Manager.isHasKey);
        Assert.Null(EngineObject.FindObjectOfType<KeyItem>());

        level.Player.transform.position = new Vector3(4, 0.01f, 0);
        level.Step(3);
        Assert.Equal(2, level.Player.mulSpeedc);

        level.Player.transform.position = new Vector3(6, 0.01f, 0);
        level.Step(3);
        Assert.True(Magnet.Instance!.isWorking);
    }

    /// <summary>
    /// Only the forced list is filled below. With useSpawn alone there is nothing to drop, yet the
    /// sound still plays once; with both switches off neither happens.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0, 0)]
    [InlineData(false, true, 1, 1)]
    [InlineData(true, false, 0, 1)]
    public void A_drop_table_drops_its_forced_item_with_gravity_and_nothing_when_both_switches_are_off(bool useSpawn, bool useForce, int items, int sounds)
    {
        using var level = Body.Ground().Load();
        var template = new GameObject("CoinTemplate");
        template.AddComponent<CircleCollider2D>();
        template.AddComponent<ItemType>();
        // The template is itself a live ItemType in the scene, so it is kept far from the enemy
        // and skipped by reference when the drops are counted.
        template.transform.position = new Vector3(-50, 5, 0);

        var owner = new GameObject("Enemy");
        owner.transform.position = new Vector3(10, 2, 0);
        var table = owner.AddComponent<EnemySpawnItem>();
        table.useSpawn = useSpawn;
        table.useForceSpawnItem = useForce;
        table.forceSpawnRandomItem.Add(template);
        table.sound = new AudioClip("drop", 44100, new float[44100]);
        level.Step();

        table.SpawnItem();
        var dropped = new List<ItemType>();
        foreach (var item in EngineObject.FindObjectsOfType<ItemType>())
        {
            if (item.gameObject != template)
            {
                dropped.Add(item);
            }
        }

        Assert.Equal(items, dropped.Count);
        if (dropped.Count > 0)
        {
            Assert.True(dropped[0].gravity);
            Assert.Equal(new Vector2(0, 3), dropped[0].forceSpawn);
            // No frame has passed since SpawnItem, so this is the untouched drop point: one unit
            // above the enemy, which stands at y 2.
            Assert.Equal(new Vector3(10, 3, 0), dropped[0].transform.position);
        }

        level.Step();
        Assert.Equal(sounds, level.Sounds.Count("drop"));
    }

    // A drop made ahead comes into the world as a new copy would: in play, where the table drops
    // it, thrown, falling and collectable; once the stock is used up, drops are made as before.
    [Fact]
    public void A_drop_made_ahead_comes_in_thrown_and_collectable_like_a_new_copy_and_the_next_is_made()
    {
        using var w = WalkerWorld.Start(() => { }, content: true);
        var coin = Resources.Load("Coin")!;
        var owner = new GameObject("Enemy");
        owner.transform.position = new Vector3(-20, 1, 0);
        var table = owner.AddComponent<EnemySpawnItem>();
        table.useSpawn = false;
        // useForceSpawnItem keeps its default here, and the test relies on that being on for
        // SpawnItem to drop the coin.
        table.forceSpawnRandomItem.Add(coin);
        w.Step();
        DropStock.Current.Ready(coin, 1);
        Assert.Equal(1, DropStock.Current.ReadyCount(coin));
        // A readied copy has to stay out of searches until it is dropped, or it would count as an
        // item already in play.
        Assert.Empty(Dropped());

        table.SpawnItem();
        var first = Assert.Single(Dropped());
        Assert.Equal(0, DropStock.Current.ReadyCount(coin));
        // The readied copy has to join the end of the runtime's object list, where a newly made
        // object would be, and not keep a place from when it was readied.
        Assert.Same(first.gameObject, w.Run.Runtime.Objects[^1]);
        Assert.Equal(new Vector3(-20, 2, 0), first.transform.position);
        Assert.True(first.gravity);
        w.Step();
        // Velocity is read after one step because the throw is applied when the item starts, not
        // inside SpawnItem.
        Assert.True(first.GetComponent<Rigidbody2D>()!.velocity.Y > 0, "thrown up when it starts");
        Assert.True(w.Run.StepUntil(() => first.allowCollect, 60 * 3), "collectable once it stops rising");

        // The stock is now empty, so this drop has to be made on the spot.
        table.SpawnItem();
        Assert.Equal(2, Dropped().Count);
        Assert.Empty(w.Run.Errors());

        // Tells drops from other items in the level by their gravity flag, which SpawnItem turns
        // on.
        static List<ItemType> Dropped()
        {
            var all = new List<ItemType>();
            foreach (var item in EngineObject.FindObjectsOfType<ItemType>())
            {
                if (item.gravity)
                {
                    all.Add(item);
                }
            }

            return all;
        }
    }
}
