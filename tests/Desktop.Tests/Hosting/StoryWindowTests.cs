/*
 * Plays the comic scene from an input script at a fixed step, then searches the trace for the
 * frame on which the home screen takes over, once left alone and once with a click at frame 100.
 */
namespace Lanternfield.Desktop.Tests.Hosting;

/// <summary>The story comic in the real program under a virtual screen: played through, and skipped by a click.</summary>
public sealed class StoryWindowTests
{
    [WindowTheory]
    [InlineData("", 1290, 1340, 1400)]
    [InlineData("100 click 1180 46\n", 100, 125, 160)]
    public void The_comic_ends_on_the_home_screen_when_done_or_when_skip_is_clicked(string script, int earliest, int latest, int frames)
    {
        string input = ProgramRunner.TempFile("story.txt");
        File.WriteAllText(input, script);
        string trace = ProgramRunner.TempFile("story.jsonl");
        var (code, _, err) = ProgramRunner.Run(
            true,
            "--scene", "story end game", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--fixed-step", "--ads", "off", "--mute", "--input", input, "--trace", trace,
            "--data-dir", Directory.CreateTempSubdirectory("lanternfield-story-").FullName);
        Assert.True(code == 0, $"exit {code}: {err}");

        // The run lasts longer than the latest allowed frame (1400 against 1340, 160 against 125),
        // so a slightly late arrival fails with its frame number.
        var lines = ProgramRunner.ReadTrace(trace);
        int home = lines.FindIndex(l => l.GetProperty("scene").GetString() == "MainMenu");
        Assert.True(home >= 0, "the comic never reached the home screen");
        Assert.InRange(home, earliest, latest);
        // Shows that the named scene really was up just before the window opens, for the click
        // case on frame 99.
        Assert.Equal("story end game", lines[earliest - 1].GetProperty("scene").GetString());
    }
}
