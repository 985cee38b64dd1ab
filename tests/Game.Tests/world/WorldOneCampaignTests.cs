/*
 * Runs shipped scenes through LevelPlay and checks the progress that outlives a level. Tests write
 * ProgressStore values or play to a certain point, then load a scene or trigger a win and read
 * back the store, the HUD or the game state. Saved values have to be set before the load or win
 * that reads them. Game state changes take time, so the tests wait on conditions with a step limit
 * instead of assuming a fixed frame.
 */
namespace Lanternfield.Game.Tests.world;

/// <summary>
/// World 1 of the campaign with the shipped content: the home screen's first run, the HUD's scroll
/// slots on a new run of a level, and the next world opening after the last level of a world.
/// </summary>
public class WorldOneCampaignTests
{
    [Fact]
    public void A_fresh_save_gets_the_home_screens_first_run_defaults_and_the_same_coins_home_and_in_a_level()
    {
        using var home = new LevelPlay(scene: "MainMenu");
        home.Step(3);
        Assert.True(ProgressStore.isSetDefaultValue, "the home screen did not mark the first run");
        // The fallback of -1 tells a missing key from a stored one, which matters most for
        // storeGod, whose written default is 0.
        Assert.Equal(3, Prefs.GetInt("Bullets", -1));
        Assert.Equal(1, Prefs.GetInt("SaveLives", -1));
        Assert.Equal(0, Prefs.GetInt("storeGod", -1));
        int homeCoins = ProgressStore.SavedCoins;
        Assert.Equal(100, homeCoins);

        // A second visit keeps what was spent: the defaults are written once ever.
        ProgressStore.Bullets = 1;
        // Bullets was lowered from 3 to 1 just before this reload; finding 1 afterwards shows that
        // the first-run defaults were not written again.
        Assert.True(home.Run.LoadScene("MainMenu"), string.Join("\n", home.Run.Errors()));
        home.Step(3);
        Assert.Equal(1, ProgressStore.Bullets);

        Assert.True(home.Run.LoadScene("Level 1"), string.Join("\n", home.Run.Errors()));
        home.Step(3);
        Assert.Equal(homeCoins, ProgressStore.SavedCoins);
    }

    [Fact]
    public void Scrolls_taken_in_an_earlier_run_show_filled_in_the_hud_when_the_level_is_played_again()
    {
        using var level = new LevelPlay();
        ProgressStore.levelPlaying = 1;
        // Marks scroll 2 of level 1 as taken without playing for it. This has to come before the
        // reload, since the HUD slots and the pickups take their state from the save as the level
        // starts.
        ProgressStore.ScrollLevelAte(1, 2);

        // The earlier run ended; the level is loaded again, as a restart does.
        Assert.True(level.Run.LoadScene("Level 1"), string.Join("\n", level.Run.Errors()));
        Assert.True(level.StepUntil(() => GameManager.Instance!.State == GameManager.GameState.Playing, 60 * 3), "play never started");
        level.Step(10);

        var hud = Menu_GUI.Instance!;
        Assert.True(hud.gameObject.activeInHierarchy, "the HUD is not up once play started");
        bool[] shown = hud.stars.Select(s => s!.activeSelf).ToArray();
        Assert.Equal(new[] { false, true, false }, shown);
        // The pickup itself must be gone as well as its slot filled, or the same scroll could be
        // collected twice.
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<ScrollItem>(), s => s.ID == 2);
    }

    [Theory]
    [InlineData(6, 1, 2)]
    [InlineData(5, 1, 1)]
    [InlineData(12, 2, 3)]
    [InlineData(6, 3, 3)]
    [InlineData(18, 3, 3)]
    public void Winning_the_last_level_of_a_world_opens_the_next_world_once_its_first_level_exists(int won, int reached, int expected)
    {
        using var level = new LevelPlay();
        var scenes = new List<string> { "MainMenu" };
        for (int i = 1; i <= 18; i++)
        {
            scenes.Add("Level " + i);
        }

        // Worlds are six levels long here, and the build list ends at level 18. Winning 6 opens
        // world 2 and winning 12 opens world 3, while 5 is not a last level. Winning 6 with world
        // 3 reached must not lower it, and winning 18 opens nothing because level 19 is not
        // listed.
        level.Run.Runtime.Scenes.SetBuildList(scenes);
        ProgressStore.WorldReached = reached;
        ProgressStore.ReachNextWorldAfter(won);
        Assert.Equal(expected, ProgressStore.WorldReached);
    }

    [Fact]
    public void Winning_level_six_with_no_world_two_yet_leaves_the_world_locked()
    {
        using var level = new LevelPlay();
        // Level 7, the first of world 2, is left out of the list, so winning level 6 must not move
        // the world on.
        level.Run.Runtime.Scenes.SetBuildList(new[] { "MainMenu", "Level 1", "Level 6" });
        ProgressStore.ReachNextWorldAfter(6);
        Assert.Equal(1, ProgressStore.WorldReached);
    }

    [Fact]
    public void A_direction_held_into_the_elders_talk_is_let_go_after_it_and_the_player_stops()
    {
        using var level = new LevelPlay();
        var gm = GameManager.Instance!;
        Assert.True(level.StepUntil(() => gm.State == GameManager.GameState.Playing, 60 * 3));
        // The key goes down here and stays down through the talk, which begins when the player
        // walks into the elder and the state becomes Waiting.
        level.Run.Press(LevelPlay.Right);
        Assert.True(level.StepUntil(() => gm.State == GameManager.GameState.Waiting, 60 * 3), $"the elder did not stop the player: {level.Position}");
        level.Step(30);
        DialogManager.Instance!.Skip();
        level.Step(5);

        // The controls were off during the talk, so the key's release is the only one that comes.
        level.Run.Release(LevelPlay.Right);
        // Forty steps let the player slow to a halt; the position is then compared across another
        // thirty, so leftover sliding is not mistaken for running.
        level.Step(40);
        float x = level.Position.X;
        level.Step(30);
        Assert.True(MathF.Abs(level.Position.X - x) < 0.01f, $"the player keeps running after the key was let go: {x} then {level.Position.X}");
    }

    [Fact]
    public void The_chickens_death_in_level_six_finishes_the_level_and_opens_world_two()
    {
        using var level = new LevelPlay(scene: "Level 6");
        var scenes = new List<string>(level.Run.Runtime.Scenes.BuildList);
        // The next world opens only if its first level is in the build list, so level 7 is added
        // when absent and the list is left alone otherwise.
        if (!scenes.Contains("Level 7"))
        {
            scenes.Add("Level 7");
            level.Run.Runtime.Scenes.SetBuildList(scenes);
        }

        ProgressStore.levelPlaying = 6;
        // With the highest level set to the one being played, a win has something to advance: 6
        // becomes 7.
        ProgressStore.LevelHighest = 6;
        var gm = GameManager.Instance!;
        Assert.Equal(LEVELTYPE.BossFight, gm.levelType);
        Assert.True(level.StepUntil(() => gm.State == GameManager.GameState.Playing, 60 * 3));

        // Into the coop: the trigger wakes the chicken.
        var trigger = EngineObject.FindObjectOfType<BOSS_TRIGGER>()!;
        // The player is set down 1.5 units short of the trigger and walks in by key, so the fight
        // starts from real contact.
        level.Player.transform.position = new Vector3(trigger.transform.position.X - 1.5f, 3, 0);
        level.Run.Press(LevelPlay.Right);
        var boss = EngineObject.FindObjectOfType<BOSS_CHICKEN>()!;
        Assert.True(level.StepUntil(() => boss.isPlaying, 60 * 4), "the trigger never started the fight");
        level.Run.Release(LevelPlay.Right);

        // Damage equal to the remaining health kills the boss in one hit. It waits until the boss
        // is playing, so the fight has begun before it ends.
        boss.TakeDamage(boss.health, Vector2.Zero, level.Player.gameObject, boss.transform.position);
        Assert.True(level.StepUntil(() => gm.State == GameManager.GameState.Finish, 60 * 6), "the boss's death did not finish the level");
        // The Finish state comes first and the saved progress may follow later, hence a separate
        // wait with its own limit.
        Assert.True(level.StepUntil(() => ProgressStore.WorldReached == 2, 60 * 8), $"world 2 did not open: {ProgressStore.WorldReached}");
        Assert.Equal(7, ProgressStore.LevelHighest);
    }
}
