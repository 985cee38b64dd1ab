/*
 * Checks keyframe tracks, which change alpha, position and scale over time instead of swapping
 * sprites. Each test registers a controller, puts an animator on an object, steps the runner at
 * 1/60 s per step and compares the object with values worked out from the keys. Position tracks
 * are offsets from where the object was placed, so the placing has to come before the state plays.
 */
namespace Lanternfield.Engine.Tests.Animation;

public class AnimatorTrackTests
{
    /// <summary>
    /// A key is a pair of time in seconds and value. The last key of "hide" is at 0.5 s, which is
    /// when exitTime 1 lets it go on to "gone". That state has an alpha track only.
    /// </summary>
    private const string Panel = """
    {
      "parameters": { "play": "trigger" },
      "states": {
        "shown": { "tracks": { "alpha": [[0, 1]] } },
        "hide": { "loop": false, "tracks": { "alpha": [[0, 1], [0.5, 0]], "y": [[0, 0], [0.5, 40]], "scale": [[0, 1], [0.5, 2]] } },
        "gone": { "tracks": { "alpha": [[0, 0]] } }
      },
      "transitions": [
        { "from": "shown", "to": "hide", "when": ["play"] },
        { "from": "hide", "to": "gone", "exitTime": 1 }
      ]
    }
    """;

    /// <summary>
    /// At the pause the fade is half done. Normal time stops there and alpha stays 0.5, while
    /// unscaled time runs on for 30 steps, 0.5 s, and finishes the remaining 0.25 s.
    /// </summary>
    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0.5f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0f)]
    public void A_panel_fades_rises_and_grows_over_its_state_and_pauses_with_game_time(AnimatorUpdateMode mode, float expectedWhilePaused)
    {
        using var run = new HeadlessRunner();
        AnimationSystem.For(run.Runtime).Register(AnimatorController.Parse(Panel, "panel.anim.json", "panel"));
        var go = new GameObject("StartPanel");
        var rt = go.AddComponent<RectTransform>();
        rt.anchoredPosition = new Vector2(10, 100);
        var group = go.AddComponent<CanvasGroup>();
        var anim = go.AddComponent<Animator>();
        anim.updateMode = mode;
        anim.controller = "panel";
        run.Step();
        anim.SetTrigger("play");
        run.Step(1 + 15); // enter, then 0.25 s
        Assert.Equal(0.5f, group.alpha, 1);
        Assert.Equal(10f, rt.anchoredPosition.X);
        // Half of the 40 offset on top of the placed 100. X has no track and must keep its exact
        // value.
        Assert.Equal(120f, rt.anchoredPosition.Y, 2);

        Time.timeScale = 0;
        run.Step(30);
        Assert.Equal(expectedWhilePaused, group.alpha, 1);
        // Time has to run again for the Normal case to reach "gone"; the checks below hold for
        // both modes.
        Time.timeScale = 1;
        run.Step(30);
        Assert.Equal("gone", anim.CurrentStateName);
        Assert.Equal(0f, group.alpha);
        // "gone" has no y or scale track, so the end values of "hide" remain: 100 + 40, and a
        // scale of 2.
        Assert.Equal(140f, rt.anchoredPosition.Y, 2);
        Assert.Equal(2f, go.transform.localScale.X, 4);
    }

    [Fact]
    public void Without_a_group_tracks_fade_the_sprite_and_move_the_object_in_world_units()
    {
        using var run = new HeadlessRunner();
        const string json = """{ "states": { "rise": { "loop": false, "tracks": { "alpha": [[0, 1], [1, 0]], "x": [[0, 0], [1, -2]] } } } }""";
        AnimationSystem.For(run.Runtime).Register(AnimatorController.Parse(json, "f.anim.json", "float"));
        var go = new GameObject("text");
        // With no RectTransform the x track moves localPosition: 3 plus the last key's -2 gives 1
        // after 60 steps, and y is left alone. With no CanvasGroup the alpha goes to the sprite
        // colour.
        go.transform.localPosition = new Vector3(3, 4, 0);
        var sprite = go.AddComponent<SpriteRenderer>();
        go.AddComponent<Animator>().controller = "float";
        run.Step(60);
        Assert.Equal(0f, sprite.color.a, 2);
        Assert.Equal(1f, go.transform.localPosition.X, 4);
        Assert.Equal(4f, go.transform.localPosition.Y);
    }

    [Fact]
    public void A_pooled_object_shown_again_plays_from_the_start_where_it_was_placed()
    {
        using var run = new HeadlessRunner();
        const string json = """{ "parameters": { "big": "bool" }, "states": { "rise": { "loop": false, "tracks": { "y": [[0, 0], [0.5, 1]] } } } }""";
        AnimationSystem.For(run.Runtime).Register(AnimatorController.Parse(json, "f.anim.json", "float"));
        var go = new GameObject("damage");
        var anim = go.AddComponent<Animator>();
        anim.controller = "float";
        anim.SetBool("big", true);
        // One second is twice the track's length. The clip does not loop, so y rests at its last
        // key, 1.
        run.Step(60);
        Assert.Equal(1f, go.transform.localPosition.Y, 4);

        go.SetActive(false);
        // Switching the object off takes the track's offset away again. If it stayed, it would be
        // mixed into the position of the next use.
        Assert.Equal(0f, go.transform.localPosition.Y, 4);
        // Must happen while the object is off, because the position found on activation is the new
        // base: 5 plus half of the rise after 15 steps gives 5.5.
        go.transform.localPosition = new Vector3(5, 5, 0); // the pool places it for the next hit
        go.SetActive(true);
        // No transition uses "big"; it only shows that parameters return to their defaults when
        // the object is reused.
        Assert.False(anim.GetBool("big"));
        run.Step(15);
        Assert.Equal(5.5f, go.transform.localPosition.Y, 1);
        Assert.Equal(5f, go.transform.localPosition.X);
    }
}
