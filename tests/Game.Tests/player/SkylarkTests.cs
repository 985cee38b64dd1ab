namespace Lanternfield.Game.Tests.player;

/// <summary>
/// The Skylark, the shop's third character, with the shipped templates: its air jump reaches the
/// scroll above the clouds of "Level 17", which the first character's single jump falls short of,
/// and its thrown sparks shock the enemies they hit.
/// </summary>
public class SkylarkTests
{
    private static (HeadlessRunner Run, Player Player) Play(string character, string scene)
    {
        var run = new HeadlessRunner(new RunnerOptions { Seed = 7 });
        var root = ContentPaths.FindContentRoot();
        Assert.True(AssetSetup.Install(run.Runtime, root), string.Join("\n", run.Errors()));
        Assert.True(ContentSetup.Install(run.Runtime, root), string.Join("\n", run.Errors()));
        ProgressStore.SetChoosenCharacterInstanceID(CharacterHolder.IdentityOf(Resources.Load(character)!));
        Assert.True(run.LoadScene(scene), string.Join("\n", run.Errors()));
        run.Step();
        GameManager.Instance!.StartGame();
        run.Step(5);
        return (run, GameManager.Instance.Player!);
    }

    [Theory]
    [InlineData("Player", ENEMYEFFECT.NONE)]
    [InlineData("Skylark", ENEMYEFFECT.SHOKING)]
    public void The_skylarks_throw_shocks_the_walker_it_hits(string character, ENEMYEFFECT expected)
    {
        // "Level 13": the first walker patrols from x 16 on ground at y 6; the player starts at x 3 facing it.
        var (run, player) = Play(character, "Level 13");
        using var _ = run;
        var walker = Array.Find(EngineObject.FindObjectsOfType<EnemyGrounded>(), e => MathF.Abs(e.transform.position.X - 16) < 3)!;
        int health = walker.currentHealth;

        run.Press("<Keyboard>/k");
        run.Step();
        run.Release("<Keyboard>/k");
        bool hit = run.StepUntil(() => walker.currentHealth < health, 90);

        Assert.True(hit, $"the throw from {player.transform.position} never hit the walker at {walker.transform.position}");
        Assert.Equal(expected, walker.enemyEffect);
    }

    [Theory]
    [InlineData("Player", 1, false)]
    [InlineData("Skylark", 2, true)]
    public void Only_the_air_jump_reaches_the_high_scroll_of_level_17(string character, int jumps, bool reaches)
    {
        var (run, player) = Play(character, "Level 17");
        using var _ = run;
        Assert.Equal(jumps, player.numberOfJumpMax);
        var scroll = Array.Find(EngineObject.FindObjectsOfType<ScrollItem>(), s => s.ID == 1)!;

        // Stand on the middle cloud under the scroll, jump, and at the top of the jump jump again.
        player.transform.position = new Vector3(scroll.transform.position.X, 9.2f, 0);
        player.velocity = Vector3.Zero;
        Assert.True(run.StepUntil(() => player.controller!.below, 60), "never landed on the cloud");
        run.Press(LevelPlay.Jump);
        run.Step(3);
        Assert.True(run.StepUntil(() => player.velocity.Y <= 0, 60), "the jump never topped out");
        run.Release(LevelPlay.Jump);
        run.Step();
        run.Press(LevelPlay.Jump);
        run.Step(12);
        run.Release(LevelPlay.Jump);
        float peak = 0;
        run.StepUntil(
            () =>
            {
                peak = MathF.Max(peak, player.transform.position.Y);
                return player.controller!.below && player.velocity.Y <= 0;
            },
            120);

        Assert.True(reaches == scroll.isCollected, $"{character}: feet peaked at {peak}, scroll at {scroll.transform.position.Y}, collected {scroll.isCollected}");
    }
}
