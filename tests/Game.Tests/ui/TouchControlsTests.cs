namespace Lanternfield.Game.Tests.ui;

/// <summary>The on-screen touch controls on the desktop and what the HUD leaves visible, with the shipped levels.</summary>
public class TouchControlsTests
{
    /// <summary>Every widget drawn this frame over the player's body on screen, named by its object path.</summary>
    private static List<string> WidgetsOverThePlayer(LevelPlay level)
    {
        var ui = UIEventSystem.For(level.Run.Runtime);
        var cam = Camera.main!;
        var b = level.Player.controller!.boxCollider!.bounds;
        var lo = cam.WorldToScreenPoint(b.min);
        var hi = cam.WorldToScreenPoint(b.max);
        float h = ui.ScreenSize.Y;

        // Camera y runs up from the bottom, widget rects down from the top.
        var body = new Rect(lo.X, h - hi.Y, hi.X - lo.X, hi.Y - lo.Y);
        var over = new List<string>();
        foreach (var item in ui.DrawList.Items)
        {
            var r = item.Rect;
            bool overlaps = r.xMin < body.xMax && r.xMax > body.xMin && r.yMin < body.yMax && r.yMax > body.yMin;
            if (overlaps && item.Color.a > 0.05f && item.Source != null)
            {
                over.Add(PathOf(item.Source.transform));
            }
        }

        return over;
    }

    private static string PathOf(Transform t) => t.parent == null ? t.gameObject.name : PathOf(t.parent) + "/" + t.gameObject.name;

    /// <summary>Every shipped level, so a new level's start point is checked too.</summary>
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var map in Directory.GetFiles(Path.Combine(ContentPaths.FindContentRoot(), "levels"), "Level *.tmj").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileNameWithoutExtension(map));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Neither_the_hud_nor_the_touch_controls_cover_the_player_at_the_start(string scene)
    {
        // The menu flow starts play and takes the start panel away.
        using var level = new LevelPlay(scene: scene);
        Assert.True(level.StepUntil(() => GameManager.Instance!.State == GameManager.GameState.Playing, 200));
        level.Step(2);
        Assert.NotEmpty(UIEventSystem.For(level.Run.Runtime).DrawList.Items);
        Assert.Empty(WidgetsOverThePlayer(level));

        // The worst case: the touch controls shown.
        ControllerInput.Instance!.ShowController(true);
        EngineObject.FindObjectOfType<DesktopInput>()!.touchControlsShown = true;
        level.Step(2);
        Assert.Empty(WidgetsOverThePlayer(level));
    }

    [Fact]
    public void The_touch_controls_show_after_a_press_in_play_and_hide_at_the_next_key()
    {
        using var level = new LevelPlay();
        var group = ControllerInput.Instance!.GetComponent<CanvasGroup>()!;
        var ui = UIEventSystem.For(level.Run.Runtime);
        level.Step(10);
        Assert.Equal(0f, group.alpha);

        // A click on the start panel is not play: still hidden.
        ui.Click(new Vector2(640, 100));
        level.Step(2);
        Assert.Equal(0f, group.alpha);

        Assert.True(level.StepUntil(() => GameManager.Instance!.State == GameManager.GameState.Playing, 200));
        Assert.Equal(0f, group.alpha);
        ui.Click(new Vector2(640, 300));
        level.Step(2);
        Assert.Equal(1f, group.alpha);
        Assert.True(group.blocksRaycasts);

        level.Run.Press(LevelPlay.Right);
        level.Step(2);
        Assert.Equal(0f, group.alpha);
        Assert.False(group.blocksRaycasts);

        // A pipe showing the overlay when the player comes out leaves it hidden for a keyboard player.
        ControllerInput.Instance!.ShowController(true);
        level.Step();
        Assert.Equal(0f, group.alpha);
    }
}
