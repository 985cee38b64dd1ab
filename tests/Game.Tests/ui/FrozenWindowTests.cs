namespace Lanternfield.Game.Tests.ui;

/// <summary>
/// The shipped windows that stop time (a chest's reward, a tutorial hint, a tutorial picture): each
/// closes from the keyboard and the gamepad (Escape and Start press the window's back button) and
/// with the mouse, and time runs again.
/// </summary>
public class FrozenWindowTests
{
    private static GameObject Place(string template) =>
        EngineObject.Instantiate(Resources.Load(template)!, Vector3.Zero, Quaternion.Identity);

    [Theory]
    [InlineData("reward", "cancel")]
    [InlineData("reward", "click")]
    [InlineData("hint", "cancel")]
    [InlineData("hint", "click")]
    [InlineData("picture", "cancel")]
    [InlineData("picture", "click")]
    public void A_window_that_stops_time_closes_by_keyboard_gamepad_and_mouse(string window, string how)
    {
        using var w = WalkerWorld.Start(
            () =>
            {
                Place("TreasureUI");
                Place("TutorialUI");
            },
            content: true);
        w.Step(2);
        Func<bool> open;
        GameObject close;
        switch (window)
        {
            case "reward":
                var reward = TreasureUI.Instance!;
                reward.ShowRewarded(10, 0);
                open = () => reward.isShowing;
                close = reward.container!.transform.Find("Box/Close")!.gameObject;
                break;
            case "hint":
                var hint = ShowTutorialUI.Instance!;
                hint.ShowTUT(TUTORIAL_TYPE.jump);
                open = () => hint.isShowing;
                close = hint.containHolder!.transform.Find("Box/Close")!.gameObject;
                break;
            default:
                var picture = Tutorial.Instance!;
                picture.Open(null);
                open = () => picture.Panel!.activeSelf;
                close = picture.Panel!.transform.Find("Box/Close")!.gameObject;
                break;
        }

        Assert.Equal(0f, Time.timeScale);
        w.StepSeconds(2); // a window lets itself be closed only after a moment
        Assert.True(open(), "the window stays up until it is closed");
        var ui = UIEventSystem.For(w.Run.Runtime);
        if (how == "cancel")
        {
            ui.Cancel();
        }
        else
        {
            var r = close.GetComponent<RectTransform>()!.GetScreenRect();
            ui.Click(new Vector2(r.x + (r.width / 2), r.y + (r.height / 2)));
        }

        w.Step(2);
        Assert.False(open(), $"the {window} window did not close by {how}");
        Assert.Equal(1f, Time.timeScale);
    }
}
