using System.Globalization;
using System.Text.Json;
using Lanternfield.Engine;

namespace Lanternfield.Desktop.Tests.Tools;

/// <summary>
/// The sky world's replays, played by the real program headless at fixed 1/60 s frames with seed 1
/// and a fresh save: each wins its level without losing a life, and the last one goes on through
/// the story of the end to the home screen. The levels sit in three classes so they run side by side.
/// </summary>
public sealed class SkyReplayTests
{
    [Theory]
    [InlineData("Level 13")]
    [InlineData("Level 14")]
    [InlineData("Level 15")]
    public void The_replay_wins_the_level_without_dying(string scene) => SkyReplays.WinsWithoutDying(scene);
}

/// <summary>The later sky levels' replays, beside <see cref="SkyReplayTests"/>.</summary>
public sealed class SkyReplayLateTests
{
    [Theory]
    [InlineData("Level 16")]
    [InlineData("Level 17")]
    public void The_replay_wins_the_level_without_dying(string scene) => SkyReplays.WinsWithoutDying(scene);
}

/// <summary>The last level's replay and the story of the end, beside <see cref="SkyReplayTests"/>.</summary>
public sealed class SkyReplayFinaleTests
{
    [Fact]
    public void The_last_replay_beats_the_hog_rider_and_the_story_of_the_end_plays_on_to_the_home_screen() => SkyReplays.BeatsTheHogRiderAndEndsAtHome();
}

internal static class SkyReplays
{
    public static void WinsWithoutDying(string scene)
    {
        var lines = Play(scene, 12000);

        int won = lines.FindIndex(l => State(l) == "Finish");
        Assert.True(won >= 0, $"{scene}: the replay never won; it ended at {Player(lines[^1])}");
        int died = lines.FindIndex(l => l.TryGetProperty("player", out var p) && p.ValueKind == JsonValueKind.Object && p.GetProperty("isDead").GetBoolean());
        Assert.True(died < 0, $"{scene}: the player died at frame {died}, {Player(lines[Math.Max(died, 0)])}");
        Assert.Contains(lines.Skip(won), l => l.GetProperty("panels").ValueKind == JsonValueKind.String && l.GetProperty("panels").GetString()!.Contains("GameFinish", StringComparison.Ordinal));
    }

    public static void BeatsTheHogRiderAndEndsAtHome()
    {
        var lines = Play("Level 18", 9000);

        int won = lines.FindIndex(l => State(l) == "Finish");
        Assert.True(won >= 0, $"the replay never beat the hog rider; it ended at {Player(lines[^1])}");
        Assert.DoesNotContain(lines.Take(won), l => l.TryGetProperty("player", out var p) && p.ValueKind == JsonValueKind.Object && p.GetProperty("isDead").GetBoolean());
        int story = lines.FindIndex(won, l => Scene(l) == "story end game");
        Assert.True(story > won, "winning the last level did not play the story");
        Assert.DoesNotContain(lines.Skip(won), l => l.GetProperty("panels").ValueKind == JsonValueKind.String && l.GetProperty("panels").GetString()!.Contains("GameFinish", StringComparison.Ordinal));
        int home = lines.FindIndex(story, l => Scene(l) == "MainMenu");
        Assert.True(home > story, $"the story never ended on the home screen; last scene {Scene(lines[^1])}");
    }

    private static string? Scene(JsonElement line) => line.GetProperty("scene").GetString();

    private static List<JsonElement> Play(string scene, int frames)
    {
        string replay = Path.Combine(ContentPaths.FindContentRoot(), "replays", scene + ".input");
        string trace = ProgramRunner.TempFile("replay.jsonl");
        var (code, _, err) = ProgramRunner.Run(
            false,
            "--headless", "--scene", scene, "--input", replay, "--fixed-step", "--seed", "1", "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--trace", trace, "--data-dir", Directory.CreateTempSubdirectory("lanternfield-replay-").FullName);
        Assert.True(code == 0, $"exit {code}: {err}");
        return ProgramRunner.ReadTrace(trace);
    }

    private static string? State(JsonElement line) => line.TryGetProperty("state", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;

    private static string Player(JsonElement line) => $"frame {line.GetProperty("frame")} {(line.TryGetProperty("player", out var p) ? p.ToString() : "no player")}";
}
