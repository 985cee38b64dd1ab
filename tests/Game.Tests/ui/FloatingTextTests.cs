/*
 * Checks how FloatingTextManager turns a request into a label that follows a point in the world.
 * One test leaves the template out and counts the errors; the other builds a camera, a menu canvas
 * and an inactive template, then follows one label through showing, camera movement, expiry and
 * reuse. The label is a copy parented to the menu, so its screen place has to be worked out again
 * as the camera moves.
 */
namespace Lanternfield.Game.Tests.ui;

public class FloatingTextTests
{
    [Fact]
    public void A_missing_template_logs_one_error_per_request_and_shows_nothing()
    {
        using var level = Body.Ground(() => new GameObject("FloatingTextManager").AddComponent<FloatingTextManager>()).Load();
        // The missing template is reported as an error on purpose; with rethrowing off, the test
        // can go on and count the messages.
        level.Run.Runtime.RethrowBehaviourErrors = false;
        FloatingTextManager.Instance!.ShowText("12", new Vector2(1, 1), 1);
        // Uses the other overload, so the count of 2 covers both ways of asking for a text.
        FloatingTextManager.Instance.ShowText("12", new Vector2(0, 1), Color.white, new Vector2(1, 1));
        Assert.Equal(2, level.Count("Need place FloatingText to GameManage object"));
        Assert.Empty(EngineObject.FindObjectsOfType<FloatingText>());
    }

    [Fact]
    public void A_floating_text_shows_the_message_scaled_over_its_world_point_and_stays_there_as_the_camera_moves()
    {
        using var level = Body.Ground(() =>
        {
            var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            var canvas = new GameObject("Menu", typeof(RectTransform), typeof(Canvas), typeof(MenuManager));
            var template = new GameObject("FloatingTextTemplate", typeof(RectTransform));
            var text = template.AddComponent<Text>();
            // The base size that the request's scale multiplies: 20 at scale 2 gives the 40
            // checked below.
            text.resizeTextMaxSize = 20;
            template.AddComponent<FloatingText>().floatingText = text;
            // The template stays inactive, so FindObjectOfType finds the shown copy and not the
            // template.
            template.SetActive(false);
            var manager = new GameObject("FloatingTextManager").AddComponent<FloatingTextManager>();
            manager.FloatingText = template;
        }).Load();

        FloatingTextManager.Instance!.ShowText("31\nCritical!", new Vector2(0, 1), Color.white, new Vector2(2, 1), 2);
        var shown = EngineObject.FindObjectOfType<FloatingText>()!;
        var label = shown.floatingText!;
        Assert.Equal("31\nCritical!", label.text);
        Assert.Equal(Color.white, label.color);
        Assert.Equal(40, label.resizeTextMaxSize);
        // The world point is the sum of the two vectors passed in: (0, 1) + (2, 1) = (2, 2).
        Assert.Equal(new Vector2(2, 2), shown.currentPos);
        Assert.Same(MenuManager.Instance!.transform, shown.transform.parent);

        var cam = Camera.main!;
        level.Step();
        var before = shown.GetComponent<RectTransform>()!.GetScreenRect();
        // Only the camera moves; the label's world point is fixed, so its screen x must fall.
        cam.transform.position += new Vector3(3, 0, 0);
        level.Step();
        var after = shown.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(after.x < before.x, "the text moves left on screen as the camera moves right");

        // The second text of the pool is a different copy while the first still shows; the first is reused once it is done.
        level.StepSeconds(1);
        Assert.False(shown.gameObject.activeSelf);
        FloatingTextManager.Instance.ShowText("5", new Vector2(2, 1), 1);
        Assert.True(shown.gameObject.activeSelf);
        // The reused label is sized from the template, 20 × 1 = 20. Scaling its own last size
        // would have left it at 40.
        Assert.Equal(20, label.resizeTextMaxSize);
    }
}
