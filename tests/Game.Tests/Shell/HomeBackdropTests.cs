/*
 * Runs one parallax strip in a headless world with game time stopped, first checking a second of
 * drift, then watching for the wrap.
 */
namespace Lanternfield.Game.Tests.Shell;

/// <summary>The home screen's drifting backdrop: it moves on the wall clock, in whole art pixels, and wraps without a seam.</summary>
public class HomeBackdropTests
{
    [Fact]
    public void A_strip_drifts_while_game_time_stands_still_and_never_goes_past_one_copy()
    {
        using var world = new World();
        var strip = new GameObject("Strip");
        var rect = strip.AddComponent<RectTransform>();
        rect.anchoredPosition = new Vector2(0, 150);
        var drift = strip.AddComponent<UIParallax>();
        drift.speed = 100;
        drift.tileWidth = 1280;
        Time.timeScale = 0;
        world.Run.Step(60);
        // One second at speed 100 gives -100, or -96 if the last 4-unit step is still pending.
        Assert.InRange(rect.anchoredPosition.X, -100.1f, -95.9f);
        Assert.Equal(0f, rect.anchoredPosition.X % 4f);
        Assert.Equal(150f, rect.anchoredPosition.Y);

        float lowest = 0;
        // Fifteen more seconds cover 1500 units, enough to cross the 1280 wrap.
        for (int i = 0; i < 60 * 15; i++)
        {
            world.Run.Step();
            lowest = Math.Min(lowest, rect.anchoredPosition.X);
        }

        Assert.True(lowest > -1280, $"the strip went to {lowest}, past one copy");
        Time.timeScale = 1;
    }
}
