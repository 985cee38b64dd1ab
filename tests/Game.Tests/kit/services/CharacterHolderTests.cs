/*
 * Checks which character template the holder offers, how a saved choice is matched to a template,
 * and that one holder lives on through scene loads. WithHeroes prepares a run with two templates
 * and two scenes; a test saves a choice if it needs one, loads the menu, reads
 * CharacterHolder.Instance and clears the run at the end.
 */
namespace Lanternfield.Game.Tests.kit.services;

public class CharacterHolderTests
{
    /// <summary>
    /// Hero is listed before Ninja, which makes it the fallback the tests expect. Only the menu
    /// scene creates a holder; Level 1 has just a player.
    /// </summary>
    private static HeadlessRunner WithHeroes()
    {
        var run = new HeadlessRunner();
        run.Runtime.Templates.Register("Hero", () => new GameObject("Hero", typeof(Player)));
        run.Runtime.Templates.Register("Ninja", () => new GameObject("Ninja", typeof(Player)));
        run.AddScene("MainMenu", _ =>
        {
            var holder = new GameObject("Holder").AddComponent<CharacterHolder>();
            holder.characters.Add(Resources.Load("Hero")!);
            holder.characters.Add(Resources.Load("Ninja")!);
        });
        run.AddScene("Level 1", _ => new GameObject("Player", typeof(Player)));
        return run;
    }

    /// <summary>
    /// The holder survives scene loads, so leaving its scene does not remove it. Tests call this
    /// last, while the run still exists.
    /// </summary>
    private static void Cleanup(HeadlessRunner run) => World.RemoveAll(run);

    [Fact]
    public void Picks_the_first_template_until_a_choice_is_saved_and_the_saved_one_after()
    {
        using (var run = WithHeroes())
        {
            run.LoadScene("MainMenu");
            Assert.Equal("Hero", CharacterHolder.Instance!.PickedCharacter!.name);
            Cleanup(run);
        }

        using (var run = WithHeroes())
        {
            // Saved before the menu loads, so the choice is already there when the holder comes
            // up.
            ProgressStore.SetChoosenCharacterInstanceID(CharacterHolder.IdentityOf(Resources.Load("Ninja")!));
            run.LoadScene("MainMenu");
            Assert.Equal("Ninja", CharacterHolder.Instance!.PickedCharacter!.name);
            Cleanup(run);
        }
    }

    [Fact]
    public void An_unknown_saved_identity_falls_back_to_the_first_template()
    {
        using var run = WithHeroes();
        ProgressStore.SetChoosenCharacterInstanceID(12345);
        run.LoadScene("MainMenu");
        Assert.Equal("Hero", CharacterHolder.Instance!.PickedCharacter!.name);
        Cleanup(run);
    }

    [Fact]
    public void The_holder_outlives_scene_changes_and_a_second_one_removes_itself()
    {
        using var run = WithHeroes();
        run.LoadScene("MainMenu");
        var first = CharacterHolder.Instance;
        // This scene makes no holder, so the instance found afterwards can only be the one carried
        // over.
        run.LoadScene("Level 1");
        Assert.Same(first, CharacterHolder.Instance);
        run.LoadScene("MainMenu");
        // Loading the menu again creates a second holder; the step comes before the count so that
        // its removal has taken effect.
        run.Step();
        Assert.Same(first, CharacterHolder.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<CharacterHolder>());
        Cleanup(run);
    }

    [Fact]
    public void Identities_are_stable_names_not_run_time_numbers()
    {
        using var run = WithHeroes();
        var a = CharacterHolder.IdentityOf(Resources.Load("Hero")!);
        var copy = EngineObject.Instantiate(Resources.Load("Hero")!);
        // With equal names only the objects differ, so an equal identity shows that it does not
        // depend on the instance.
        copy.name = "Hero";
        Assert.Equal(a, CharacterHolder.IdentityOf(copy));
        Assert.NotEqual(a, CharacterHolder.IdentityOf(Resources.Load("Ninja")!));
        Cleanup(run);
    }
}
