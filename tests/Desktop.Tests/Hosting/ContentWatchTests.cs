using Lanternfield.Desktop.Tests.Tools;
using Lanternfield.Game;

namespace Lanternfield.Desktop.Tests.Hosting;

/// <summary>--watch: a changed map reloads the running level with the player where it stood; a broken file leaves it running and says why.</summary>
public sealed class ContentWatchTests
{
    [Fact]
    public void A_saved_map_reloads_the_level_in_place_and_a_broken_template_leaves_it_running()
    {
        // The small pit level of the fixtures: its layout stays put whatever the shipped levels become.
        string content = ReplayVerifyTests.ContentCopy();
        string map = Path.Combine(content, "levels", "Pit.tmj");
        File.Copy(Path.Combine(Path.GetDirectoryName(ReplayVerifyTests.ContentRoot)!, "tests", "Desktop.Tests", "Fixtures", "Pit.tmj"), map);
        File.WriteAllText(Path.Combine(content, "scenes.json"), "{\"scenes\": [\"MainMenu\", \"Pit\"]}");
        var data = Directory.CreateTempSubdirectory("lanternfield-watch-");
        var options = new DesktopOptions { Scene = "Pit", Headless = true, FixedStep = true, Seed = 1, DataDirectory = data.FullName, ContentDirectory = content };
        using var session = GameSession.Create(options, drawing: false);
        var output = new StringWriter();
        var error = new StringWriter();
        session.Watch = new ContentWatch(content, output, error);
        void Step(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                session.RunFrame(GameSession.FixedFrameTime);
            }
        }

        // Into play and a little way along, short of the pit.
        Step(130);
        session.Apply(new InputEvent(session.FrameIndex, InputEventKind.Press, "<Keyboard>/rightArrow", 0, 0));
        Step(25);
        session.Apply(new InputEvent(session.FrameIndex, InputEventKind.Release, "<Keyboard>/rightArrow", 0, 0));
        Step(20);
        var first = GameManager.Instance!;
        var stood = first.Player!.transform.position;
        Assert.True(stood.X > 4 && !first.Player.isDead, $"the player did not run: {stood}");
        float flagX = EngineObject.FindObjectOfType<GoalFlag>()!.transform.position.X;

        // The goal flag moves a tile to the right in the saved map.
        Save(map, File.ReadAllText(map).Replace("\"x\": 344", "\"x\": 360", StringComparison.Ordinal));
        Step(ContentWatch.PollFrames + 1);

        Assert.True(output.ToString().Contains("watch: reloaded 'Pit' (levels/Pit.tmj changed)", StringComparison.Ordinal), output + "\n" + error);
        Assert.Equal("", error.ToString());
        var second = GameManager.Instance!;
        Assert.NotSame(first, second);
        Step(2);
        Assert.InRange(second.Player!.transform.position.X - stood.X, -0.1f, 0.1f); // not back at the start point
        Assert.Equal(flagX + 1, EngineObject.FindObjectOfType<GoalFlag>()!.transform.position.X, 3);

        // A template that no longer loads: the errors are printed and the level plays on untouched.
        Save(Path.Combine(content, "templates", "Coin.json"), "{ broken");
        Step(ContentWatch.PollFrames + 1);
        Assert.Contains("error: templates/Coin.json: file: not valid JSON", error.ToString());
        Assert.Contains("'Pit' keeps running as it was", error.ToString());
        Assert.Same(second, GameManager.Instance);
        Assert.DoesNotContain("There is no template named", error.ToString());
    }

    private static void Save(string path, string text)
    {
        File.WriteAllText(path, text);
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(5)); // a new time even within the file system's clock step
    }
}
