/*
 * Checks how key input travels through the UI: arrows pick a focus, submit clicks it and cancel
 * looks for a back button. Each test builds a UIFixture, places widgets in reference units
 * measured from the bottom left, sends input to ui.Events and reads the outcome after
 * ui.Run.Step(). Outcomes show up as the selected widget, a slider value, a log filled by click
 * listeners or items in the draw list. The listeners have to be attached before the step that
 * handles the input, or the click goes unrecorded.
 */
namespace Lanternfield.Engine.Tests.UI;

public class FocusTests
{
    /// <summary>
    /// Buttons at these reference positions (bottom-left corners, 100 x 50 each):
    ///   a(100,500)  b(400,500)  c(700,520)
    ///   d(100,300)              e(700,300)
    /// </summary>
    private static (UIFixture Ui, Dictionary<string, Button> Buttons) Menu()
    {
        // The c button stands 20 units above a and b, and the lower row has a 500 unit gap between
        // d and e. Sideways moves therefore meet one target slightly off the line and one that is
        // far away but level.
        var ui = new UIFixture();
        var buttons = new Dictionary<string, Button>
        {
            ["a"] = ui.Button("a", ui.Canvas, 100, 500),
            ["b"] = ui.Button("b", ui.Canvas, 400, 500),
            ["c"] = ui.Button("c", ui.Canvas, 700, 520),
            ["d"] = ui.Button("d", ui.Canvas, 100, 300),
            ["e"] = ui.Button("e", ui.Canvas, 700, 300),
        };
        // The caller owns the fixture. A deconstructed tuple can't be declared with using, so the
        // tests add "using var _ = ui" to have it disposed.
        return (ui, buttons);
    }

    /// <summary>
    /// Nearest is not plain distance. From d, moving right, b is 300 across and 200 up (about 361
    /// units) while e is 600 across, yet e is expected because it lies level with d. With nothing
    /// on that side, as for a moving left or c moving up, the focus stays where it is.
    /// </summary>
    [Theory]
    [InlineData("a", MoveDirection.Right, "b")]
    [InlineData("b", MoveDirection.Right, "c")]
    [InlineData("a", MoveDirection.Down, "d")]
    [InlineData("d", MoveDirection.Right, "e")]
    [InlineData("e", MoveDirection.Up, "c")]
    [InlineData("c", MoveDirection.Left, "b")]
    [InlineData("e", MoveDirection.Left, "d")]
    [InlineData("a", MoveDirection.Left, "a")]
    [InlineData("c", MoveDirection.Up, "c")]
    public void Arrows_move_the_focus_to_the_nearest_widget_that_way(string from, MoveDirection move, string expected)
    {
        var (ui, buttons) = Menu();
        using var _ = ui;
        ui.Events.SetSelected(buttons[from]);
        ui.Events.Navigate(move);
        ui.Run.Step();
        Assert.Equal(expected, ui.Events.Selected?.name);
    }

    /// <summary>
    /// From resume, centred at x 640, frame lies straight below but 216 units under its lower edge.
    /// The tops of restart and home are 28 units under it, with their centres 150 to either side.
    /// The nearer row has to win over the better centred widget, and of the two equally distant
    /// buttons restart is expected. From restart, frame is the next one down, as their spans share
    /// x 500 to 630.
    /// </summary>
    [Theory]
    [InlineData("resume", MoveDirection.Down, "restart")]
    [InlineData("restart", MoveDirection.Down, "frame")]
    [InlineData("home", MoveDirection.Up, "resume")]
    [InlineData("restart", MoveDirection.Right, "home")]
    public void A_wide_button_leads_to_the_row_under_it_before_one_further_down(string from, MoveDirection move, string expected)
    {
        // A pause panel: resume (wide) over restart and home, frame time far below the middle.
        using var ui = new UIFixture();
        var buttons = new Dictionary<string, Button>
        {
            ["resume"] = ui.Button("resume", ui.Canvas, 480, 460, 320, 72),
            ["restart"] = ui.Button("restart", ui.Canvas, 350, 360, 280, 72),
            ["home"] = ui.Button("home", ui.Canvas, 650, 360, 280, 72),
            ["frame"] = ui.Button("frame", ui.Canvas, 500, 180, 280, 64),
        };
        ui.Events.SetSelected(buttons[from]);
        ui.Events.Navigate(move);
        ui.Run.Step();
        Assert.Equal(expected, ui.Events.Selected?.name);
    }

    /// <summary>
    /// With nothing selected, the first arrow chooses a starting widget instead of moving, so its
    /// direction doesn't matter here. Height counts before the left edge: c at y 520 beats a at y
    /// 500 although a is further left.
    /// </summary>
    [Fact]
    public void The_first_move_focuses_the_top_left_widget_and_submit_clicks_it()
    {
        var (ui, buttons) = Menu();
        using var _ = ui;
        int clicks = 0;
        buttons["c"].onClick.AddListener(() => clicks++);
        ui.Events.Navigate(MoveDirection.Down);
        ui.Run.Step();
        Assert.Equal("c", ui.Events.Selected?.name); // c sits highest
        ui.Events.Submit();
        ui.Run.Step();
        Assert.Equal(1, clicks);

        // Keys show a focus frame round the widget; a pointer press hides it again.
        var c = buttons["c"].GetComponent<RectTransform>()!.GetScreenRect();
        // Items without a Source belong to no widget, which is how the four sides of the focus
        // frame are told apart from the buttons. Screen y grows downwards, so the top side is the
        // one whose yMax touches c.y, and it reaches past c on the left and right.
        var frame = ui.Events.DrawList.Items.Where(i => i.Source == null).ToList();
        Assert.Equal(4, frame.Count);
        Assert.Contains(frame, i => i.Rect.yMax == c.y && i.Rect.x < c.x && i.Rect.xMax > c.xMax);
        ui.Events.PointerDown(new Vector2(5, 5));
        ui.Run.Step();
        Assert.DoesNotContain(ui.Events.DrawList.Items, i => i.Source == null);
    }

    /// <summary>
    /// A candidate has to be interactable, active and uncovered. Both arrows are sent before a
    /// single step and are handled in order, so the second one starts from the widget that the
    /// first one reached.
    /// </summary>
    [Fact]
    public void Covered_hidden_and_disabled_widgets_never_take_the_focus()
    {
        var (ui, buttons) = Menu();
        using var _ = ui;
        buttons["b"].interactable = false;
        buttons["d"].gameObject.SetActive(false);
        ui.Events.SetSelected(buttons["a"]);
        ui.Events.Navigate(MoveDirection.Right);
        ui.Events.Navigate(MoveDirection.Down);
        ui.Run.Step();
        Assert.Equal("e", ui.Events.Selected?.name); // a → c (b is off), c → e (d is gone)

        // A canvas with a higher order lies over the menu, and its shade covers e. The focus can't
        // continue from a covered widget, so ok is chosen as a fresh start.
        var popup = ui.MakeCanvas("Popup", order: 1);
        ui.Panel("shade", popup);
        var ok = ui.Button("ok", popup, 590, 335);
        ui.Events.Navigate(MoveDirection.Left);
        ui.Run.Step();
        Assert.Equal("ok", ui.Events.Selected?.name); // the old focus is covered: start again on the popup
    }

    /// <summary>
    /// The arrows along the slider's axis change its value and leave the selection alone. Two steps
    /// right and one left give 5, 6, 7 and then 6.
    /// </summary>
    [Fact]
    public void A_focused_slider_takes_left_and_right_for_its_value()
    {
        using var ui = new UIFixture();
        var go = ui.Box("music", ui.Canvas, 100, 100, 400, 40);
        go.AddComponent<Image>();
        var slider = go.AddComponent<Slider>();
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        slider.value = 5;
        slider.Select();
        ui.Events.Navigate(MoveDirection.Right);
        ui.Events.Navigate(MoveDirection.Right);
        ui.Events.Navigate(MoveDirection.Left);
        ui.Run.Step();
        Assert.Equal(6f, slider.value);
        Assert.Same(slider, ui.Events.Selected);
    }

    /// <summary>
    /// The log grows through the whole test, so each comparison also proves that no other button
    /// fired. Neither jump nor home is marked as a cancel button, and they must stay out of it.
    /// </summary>
    [Fact]
    public void Cancel_presses_the_back_button_of_the_panel_on_top()
    {
        using var ui = new UIFixture();
        var log = new List<string>();
        var pause = ui.Button("pause", ui.Canvas, 1200, 650, 60, 60);
        pause.isCancelButton = true;
        pause.onClick.AddListener(() => log.Add("pause"));
        ui.Button("jump", ui.Canvas, 1100, 20).onClick.AddListener(() => log.Add("jump"));

        ui.Events.Cancel();
        ui.Run.Step();
        Assert.Equal(new[] { "pause" }, log);

        // The pause panel covers the HUD; its resume button is the back button now.
        var panel = ui.Panel("PausePanel", ui.Canvas);
        var resume = ui.Button("resume", panel.GetComponent<RectTransform>()!, 590, 335);
        resume.isCancelButton = true;
        resume.onClick.AddListener(() => log.Add("resume"));
        ui.Button("home", panel.GetComponent<RectTransform>()!, 590, 200).onClick.AddListener(() => log.Add("home"));
        ui.Events.Cancel();
        ui.Run.Step();
        Assert.Equal(new[] { "pause", "resume" }, log);

        // With the panel gone and the HUD not interactable, cancel does nothing.
        panel.SetActive(false);
        // The group on the canvas also governs pause, which lies beneath it. Hiding the panel
        // alone would uncover pause and let cancel press it again.
        ui.Canvas.gameObject.AddComponent<CanvasGroup>().interactable = false;
        ui.Events.Cancel();
        ui.Run.Step();
        Assert.Equal(new[] { "pause", "resume" }, log);
    }
}
