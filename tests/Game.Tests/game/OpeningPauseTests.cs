namespace Lanternfield.Game.Tests.game;

/// <summary>
/// Escape (or Start) during a shipped level's two-second opening: the pause must either be refused
/// or resumable, never a frozen start panel the player cannot leave.
/// </summary>
public sealed class OpeningPauseTests
{
    [Theory]
    [InlineData(0)] // before the level's first frame: the pause comes before the menu flow's Start
    [InlineData(1)]
    [InlineData(60)]
    [InlineData(89)] // as the start panel's "play" trigger fires
    [InlineData(119)] // the last frame of the opening
    public void A_pause_in_the_opening_is_refused_or_freezes_it_until_resumed(int pauseFrame)
    {
        using var run = new HeadlessRunner(new RunnerOptions { Seed = 1 });
        var root = ContentPaths.FindContentRoot();
        Assert.True(ContentSetup.Install(run.Runtime, root), string.Join("\n", run.Errors()));
        Assert.True(run.LoadScene("Level 1"), string.Join("\n", run.Errors()));
        var ui = UIEventSystem.For(run.Runtime);
        var menu = MenuManager.Instance!;

        run.Step(pauseFrame);
        ui.Cancel(); // what Escape and the gamepad's Start do in a menu
        run.Step(600);
        if (Time.timeScale != 0)
        {
            // Refused: the opening ran its course.
            Assert.Equal(GameManager.GameState.Playing, GameManager.Instance!.State);
            Assert.False(menu.GamePause!.activeSelf);
            return;
        }

        Assert.Equal(GameManager.GameState.Menu, GameManager.Instance!.State);
        Assert.True(menu.GamePause!.activeSelf, "the pause panel is up while time stands still");
        Assert.False(menu.GUI!.activeSelf, "no HUD over the start panel");

        ui.Cancel();
        run.Step(1);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(menu.GUI.activeSelf, "the HUD waits for the opening to end");
        Assert.True(
            run.StepUntil(() => GameManager.Instance.State == GameManager.GameState.Playing, maxFrames: 130),
            $"play did not begin within 130 frames of resuming (paused at frame {pauseFrame})");
        Assert.True(menu.GUI.activeSelf);
        Assert.False(menu.GamePause.activeSelf);
    }
}
