namespace Lanternfield.Desktop.Tests.Tools;

/// <summary>--verify-replays: the shipped replays finish their levels, and each way a replay can fail says so in one line and exits 1.</summary>
public sealed class ReplayVerifyTests
{
    [Fact]
    public void The_shipped_replay_of_level_one_finishes_it()
    {
        var (code, output, err) = ProgramRunner.Run(false, "--verify-replays", "Level 1");
        Assert.True(code == 0, $"exit {code}: {output}{err}");
        Assert.Matches(@"^Level 1: ok, finished at frame \d+, coins \+\d+, scrolls \d", output);
    }

    [Theory]
    [InlineData("Level 4", "cut", "Level 4: never finished by frame")]
    [InlineData("Pit", "126 press <Keyboard>/rightArrow\n", "Pit: dead at frame ")] // straight into the pit
    [InlineData("Level 1", "126 press <Keyboard>/rightArrow\n200 hold <Keyboard>/space\n", "Level 1: replays/Level 1.input:2: unknown event 'hold'")]
    public void A_replay_that_does_not_finish_its_level_fails_with_what_stopped_it(string level, string replay, string message)
    {
        string content = ContentCopy();
        if (level == "Pit")
        {
            // A small level of our own: a run to the right falls into its pit, whatever the shipped levels become.
            File.Copy(Path.Combine(RepoRoot, "tests", "Desktop.Tests", "Fixtures", "Pit.tmj"), Path.Combine(content, "levels", "Pit.tmj"));
            File.WriteAllText(Path.Combine(content, "scenes.json"), "{\"scenes\": [\"MainMenu\", \"Level 1\", \"Pit\"]}");
        }

        string file = Path.Combine(content, "replays", level + ".input");
        if (replay == "cut")
        {
            // The first half of the real run: the player is left short of the goal.
            var lines = File.ReadAllLines(file);
            replay = string.Join('\n', lines.Take(lines.Length / 2)) + "\n";
        }

        File.WriteAllText(file, replay);
        var (code, output, _) = ProgramRunner.Run(false, "--verify-replays", level, "--content", content);
        Assert.Equal(1, code);
        Assert.StartsWith(message, output);
        Assert.Contains("0 of 1 replay(s) finish their level; 1 problem(s).", output);
    }

    [Fact]
    public void Replays_and_levels_that_do_not_match_the_build_list_are_named_one_line_each()
    {
        // The build list keeps only a level without a replay: every shipped replay is left over.
        string content = ContentCopy();
        File.Copy(Path.Combine(RepoRoot, "tests", "Desktop.Tests", "Fixtures", "Sandbox.tmj"), Path.Combine(content, "levels", "Sandbox.tmj"));
        File.WriteAllText(Path.Combine(content, "scenes.json"), "{\"scenes\": [\"MainMenu\", \"Sandbox\"]}");
        var (code, output, _) = ProgramRunner.Run(false, "--verify-replays", "--content", content);
        Assert.Equal(1, code);
        var leftOver = Directory.GetFiles(Path.Combine(content, "replays"), "*.input").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToList();
        Assert.NotEmpty(leftOver);
        Assert.Equal(
            [
                .. leftOver.Select(n => $"replays/{n}.input: there is no level '{n}' in the build list"),
                "Sandbox: no replay (record one into replays/Sandbox.input with --record)",
                $"0 of 1 replay(s) finish their level; {leftOver.Count + 1} problem(s).",
            ],
            output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [InlineData("Nowhere", "Nowhere: the build list has no scene 'Nowhere'")]
    [InlineData("MainMenu", "MainMenu: is not a level")]
    public void A_scene_named_on_the_command_line_must_be_a_level_of_the_build_list(string scene, string message)
    {
        var (code, output, _) = ProgramRunner.Run(false, "--verify-replays", scene);
        Assert.Equal(1, code);
        Assert.StartsWith(message, output);
    }

    [Fact]
    public void Scene_names_without_verify_replays_are_a_command_line_mistake()
    {
        var (code, _, err) = ProgramRunner.Run(false, "--headless", "Level 1");
        Assert.Equal(2, code);
        Assert.StartsWith("error: unexpected argument 'Level 1'", err);
    }

    private static string RepoRoot => Path.GetDirectoryName(ContentRoot)!;

    public static string ContentRoot => Lanternfield.Engine.ContentPaths.FindContentRoot(startDirectory: AppContext.BaseDirectory);

    /// <summary>A scratch copy of the shipped content folder that a test may break.</summary>
    public static string ContentCopy() => ProgramRunner.ContentCopy("lanternfield-replays-");
}
