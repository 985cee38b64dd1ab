/*
 * Checks how DefaultValue and DefaultValueKeyboard publish themselves through their static
 * Instance, and what holds in a scene without them. Each test registers scene builders in a World
 * and loads them by name. Loading another scene must leave the previous scene's Instance reading
 * as null.
 */
namespace Lanternfield.Game.Tests.game;

public class SceneDefaultsTests
{
    [Fact]
    public void The_defaults_object_publishes_itself_with_its_defaults_and_a_log_line()
    {
        using var world = new World();
        world.Run.AddScene("Level 1", _ => new GameObject("Defaults Holder", typeof(DefaultValue)));
        world.Run.LoadScene("Level 1");

        var d = DefaultValue.Instance!;
        Assert.Equal(
            (ContinueAdType.rewardedVideo, 1, 100, false, 0, 0, 10, 10, 3),
            (d.continueAdType, d.defaultLives, d.defaultCoin, d.defaultBulletMax, d.defaultBullet, d.defaultGodItem, d.livePrice, d.bulletPrice, d.rewardedLives));
        Assert.Contains(world.Run.Log.Lines, l => l.Message == "DefaultValue:Defaults Holder");
    }

    [Fact]
    public void The_keyboard_object_gives_way_to_a_defaults_object_created_before_it()
    {
        using var world = new World();
        world.Run.AddScene("Both", _ =>
        {
            // Creation order matters: Defaults comes first, so it is already there when Keys
            // starts up and gives way.
            new GameObject("Defaults", typeof(DefaultValue));
            new GameObject("Keys", typeof(DefaultValueKeyboard));
        });
        world.Run.AddScene("KeysOnly", _ => new GameObject("Keys", typeof(DefaultValueKeyboard)));

        world.Run.LoadScene("Both");
        // The lookup by name is made after a full frame, by which time the keyboard object must be
        // gone from the scene.
        world.Run.Step();
        Assert.Null(GameObject.Find("Keys"));
        Assert.Null(DefaultValueKeyboard.Instance);

        world.Run.LoadScene("KeysOnly");
        Assert.NotNull(DefaultValueKeyboard.Instance);
        Assert.Null(DefaultValue.Instance);
    }

    [Fact]
    public void A_scene_without_defaults_has_limited_bullets_and_the_previous_scenes_object_counts_as_absent()
    {
        using var world = new World();
        world.Run.AddScene("With", _ => new GameObject("Defaults").AddComponent<DefaultValue>().defaultBulletMax = true);
        world.Run.AddScene("Without", _ => new GameObject("GameManager", typeof(GameManager)));
        world.Run.LoadScene("With");
        Assert.NotNull(DefaultValue.Instance);

        world.Run.LoadScene("Without");
        Assert.Null(DefaultValue.Instance);
        // Adding 2 lands on 5, so the count stood at 3 and moved as a limited one, although the
        // previous scene had switched defaultBulletMax on.
        GameManager.Instance!.AddBullet(2);
        Assert.Equal(5, ProgressStore.Bullets);
        Assert.Equal(200, ProgressStore.SavedCoins);
    }
}
