using Lanternfield.Game;

namespace Lanternfield.Desktop.Tests;

/// <summary>--watch: a changed map reloads the running level with the player where it stood; a broken file leaves it running and says why.</summary>
public sealed class ContentWatchTests
{
    [Fact]
    public void A_saved_map_reloads_the_level_in_place_and_a_broken_template_leaves_it_running()
    {
        string content = ReplayVerifyTests.ContentCopy();
        var data = Directory.CreateTempSubdirectory("lanternfield-watch-");
        var options = new DesktopOptions { Scene = "Level 1", Headless = true, FixedStep = true, Seed = 1, DataDirectory = data.FullName, ContentDirectory = content };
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

        // Into play and a little way along the level.
        Step(130);
        session.Apply(new InputEvent(session.FrameIndex, InputEventKind.Press, "<Keyboard>/rightArrow", 0, 0));
        Step(120);
        session.Apply(new InputEvent(session.FrameIndex, InputEventKind.Release, "<Keyboard>/rightArrow", 0, 0));
        Step(10);
        var first = GameManager.Instance!;
        var stood = first.Player!.transform.position;
        Assert.True(stood.X > 6, $"the player did not run: {stood}");

        // The first coin moves a tile to the right in the saved map.
        string map = Path.Combine(content, "levels", "Level 1.tmj");
        string text = File.ReadAllText(map);
        int coin = text.IndexOf("Coin.tx", StringComparison.Ordinal);
        int x = text.IndexOf("\"x\": ", coin, StringComparison.Ordinal) + 5;
        int end = text.IndexOfAny([',', '\n'], x);
        double coinX = double.Parse(text[x..end], System.Globalization.CultureInfo.InvariantCulture);
        Save(map, text[..x] + (coinX + 16).ToString(System.Globalization.CultureInfo.InvariantCulture) + text[end..]);
        Step(ContentWatch.PollFrames + 1);

        Assert.Contains("watch: reloaded 'Level 1' (levels/Level 1.tmj changed)", output.ToString());
        Assert.Equal("", error.ToString());
        var second = GameManager.Instance!;
        Assert.NotSame(first, second);
        Step(2);
        Assert.InRange(second.Player!.transform.position.X - stood.X, -0.1f, 0.1f); // not back at the start point, 3 units left
        float firstCoin = EngineObject.FindObjectsOfType<ItemType>().Where(i => i.name == "Coin").Min(i => i.transform.position.X);
        Assert.Equal((float)((coinX + 16 + 6) / 16), firstCoin, 2); // 6 px: half the coin's picture, from its corner to its centre

        // A template that no longer loads: the errors are printed and the level plays on untouched.
        Save(Path.Combine(content, "templates", "Coin.json"), "{ broken");
        Step(ContentWatch.PollFrames + 1);
        Assert.Contains("error: templates/Coin.json: file: not valid JSON", error.ToString());
        Assert.Contains("'Level 1' keeps running as it was", error.ToString());
        Assert.Same(second, GameManager.Instance);
        Assert.DoesNotContain("There is no template named", error.ToString());
    }

    private static void Save(string path, string text)
    {
        File.WriteAllText(path, text);
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(5)); // a new time even within the file system's clock step
    }
}
