/*
 * Plays the real content from start to end, in two runs. The first walks a player right past a
 * hint, a talking keeper and a chest, and each encounter must finish before the next leg starts.
 * The second installs assets and content into an empty world, loads the story scene and lets its
 * panels run until the home screen opens. Both also check that the run logged no errors.
 */
namespace Lanternfield.Game.Tests.ui;

/// <summary>The shipped chest, tutorial and dialog templates and the story scene, with the real content.</summary>
public class ShippedContentTests
{
    /// <summary>
    /// The template is looked up by name, so the content must be installed before this is called.
    /// </summary>
    private static GameObject Place(string template, float x, float y = 0) =>
        EngineObject.Instantiate(Resources.Load(template)!, new Vector3(x, y, 0), Quaternion.Identity);

    [Fact]
    public void Walking_right_the_player_meets_a_hint_then_the_keeper_then_strikes_a_chest_open()
    {
        GameObject? chest = null, keeper = null;
        using var w = WalkerWorld.Start(
            () =>
            {
                // The three UI objects supply the Instance singletons read below. The flag, keeper
                // and chest stand 4 units apart in walking order, so their encounters can't
                // overlap.
                Place("TutorialUI", 0);
                Place("DialogUI", 0);
                Place("TreasureUI", 0);
                Place("TutorialFlag", -37);
                keeper = Place("DialogNPC", -33);
                chest = Place("TreasureChest", -29);
            },
            content: true);
        // The level number is part of the key under which an opened chest is saved; see
        // IsChestOpened(3, 1) below.
        ProgressStore.levelPlaying = 3;
        int coins = ProgressStore.SavedCoins;
        var hint = ShowTutorialUI.Instance!;
        Assert.False(hint.containHolder!.activeSelf);

        w.Player.MoveRight();
        Assert.True(w.Run.StepUntil(() => hint.isShowing, 120), "the tutorial flag shows its hint");
        Assert.True(hint.jumpGUI!.activeSelf);
        w.StepSeconds(1.1f);
        w.Run.Press("<Keyboard>/space");
        w.Step();
        w.Run.Release("<Keyboard>/space");
        Assert.False(hint.isShowing);
        Assert.Equal(1f, Time.timeScale);

        var talk = DialogManager.Instance!;
        // Walking is requested again for each leg, so the test does not rely on the earlier press
        // surviving an encounter.
        w.Player.MoveRight();
        Assert.True(w.Run.StepUntil(() => talk.isWorking, 120), "the keeper starts talking");
        // Three seconds let the typed text catch up; it equals the full message only once typing
        // is complete.
        w.StepSeconds(3);
        var bubble = talk.currentDialogue!.GetComponent<TextTyper>()!;
        Assert.Equal(bubble.message, bubble.text!.text);
        Assert.StartsWith("Ah, a traveller!", bubble.message, StringComparison.Ordinal);
        for (int i = 0; i < 4; i++)
        {
            talk.Next();
            w.Step();
        }

        Assert.False(talk.isWorking);
        Assert.True(keeper!.activeSelf, "the keeper stays in the level after talking");
        Assert.True(w.Player.isPlaying);

        w.Player.MoveRight();
        // The player stops just past x = -30.2, about 1.2 units short of the chest at -29, which
        // is near enough for the strike.
        Assert.True(w.Run.StepUntil(() => w.X > -30.2f, 240), "the player walks up to the chest");
        w.Player.StopMove();
        w.Step(2);
        w.Melee.Attack();
        var reward = TreasureUI.Instance!;
        Assert.True(w.Run.StepUntil(() => reward.isShowing, 60), "the struck chest pays within a second");
        Assert.True(chest!.GetComponent<TreasureChest>()!.isWorked);
        Assert.Equal("items/chest_open", chest.GetComponent<SpriteRenderer>()!.sprite!.Name);
        Assert.Equal(coins + 30, ProgressStore.SavedCoins);
        Assert.True(ProgressStore.IsChestOpened(3, 1));
        Assert.Equal("+30", reward.amountTxt!.text);
        Assert.Empty(w.Run.Errors());
    }

    [Fact]
    public void The_story_scene_plays_its_four_panels_and_ends_on_the_home_screen()
    {
        using var world = new World();
        var run = world.Run;
        var root = ContentPaths.FindContentRoot();
        // Assets are installed before the content, and a failure prints the run's logged errors as
        // its message.
        Assert.True(AssetSetup.Install(run.Runtime, root), string.Join("\n", run.Errors()));
        Assert.True(ContentSetup.Install(run.Runtime, root), string.Join("\n", run.Errors()));
        Assert.True(run.LoadScene("story end game"), string.Join("\n", run.Errors()));
        run.Step();
        var comic = EngineObject.FindObjectOfType<StoryComic>()!;
        Assert.Equal(4, comic.sceneDatas.Length);
        // After the first step no panel may be showing yet, so the later check proves that the
        // comic switched them on.
        Assert.All(comic.sceneDatas, d => Assert.False(d.activeObj!.activeSelf));

        run.StepSeconds(16);
        Assert.All(comic.sceneDatas, d => Assert.True(d.activeObj!.activeSelf));
        // The stored message is a key into the text table; the typer must show the looked-up text
        // in full.
        Assert.Equal(TextTable.TextOf(comic.sceneDatas[3].message), comic.textTyper!.text!.text);
        Assert.StartsWith("At last every lantern", comic.textTyper.text.text, StringComparison.Ordinal);
        Assert.True(run.Errors().Count == 0, string.Join("\n", run.Errors()));
        // Allows 480 further steps for the last panel to finish and the home screen to load.
        Assert.True(run.StepUntil(() => SceneManager.GetActiveScene().name == "MainMenu", 60 * 8), "the comic ends on the home screen");
    }
}
