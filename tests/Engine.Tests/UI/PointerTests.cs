/*
 * Checks how pointer input finds a widget and which events that widget then raises. A test sends
 * downs, moves, ups or clicks in screen pixels to ui.Events, steps the run and compares a recorded
 * list of events in order. Later siblings and canvases of a higher order lie on top, and
 * CanvasGroup settings decide whether widgets beneath them react, show or block. The last test
 * follows stored calls, which find their method by name, through a copied button.
 */
namespace Lanternfield.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// Records the events of the wired buttons in one shared list, so the order between different
    /// buttons can be checked as well as the order within one.
    /// </summary>
    private sealed class Journal
    {
        public readonly List<string> Lines = new();

        /// <summary>
        /// Call this before sending input, because the listeners only note events raised after they
        /// were added.
        /// </summary>
        public void Wire(Button b)
        {
            b.onPress.AddListener(() => Lines.Add(b.name + ".press"));
            b.onRelease.AddListener(() => Lines.Add(b.name + ".release"));
            b.onClick.AddListener(() => Lines.Add(b.name + ".click"));
        }
    }

    /// <summary>
    /// Ten frames with the pointer down must give one press, not one per frame. IsPressed carries
    /// the held state between frames, and on the way up release comes before click.
    /// </summary>
    [Fact]
    public void A_hold_button_presses_on_down_holds_across_frames_and_releases_on_up()
    {
        using var ui = new UIFixture();
        var left = ui.Button("left", ui.Canvas, 20, 20);
        var j = new Journal();
        j.Wire(left);

        ui.Events.PointerDown(ui.Centre(left));
        ui.Run.Step(10);
        Assert.Equal(new[] { "left.press" }, j.Lines);
        Assert.True(left.IsPressed);

        ui.Events.PointerUp(ui.Centre(left));
        ui.Run.Step();
        Assert.Equal(new[] { "left.press", "left.release", "left.click" }, j.Lines);
        Assert.False(left.IsPressed);
    }

    /// <summary>
    /// The button that took the press also gets the release, even though the pointer has left it.
    /// Only the click depends on where the pointer comes up.
    /// </summary>
    [Fact]
    public void Releasing_away_from_the_button_releases_without_a_click()
    {
        using var ui = new UIFixture();
        var b = ui.Button("b", ui.Canvas, 20, 20);
        var j = new Journal();
        j.Wire(b);
        ui.Events.PointerDown(ui.Centre(b));
        ui.Events.PointerMove(new Vector2(900, 100));
        ui.Events.PointerUp(new Vector2(900, 100));
        ui.Run.Step();
        Assert.Equal(new[] { "b.press", "b.release" }, j.Lines);
    }

    /// <summary>
    /// Each pointer id keeps its own pressed widget. The tap with id 2 runs its full press, release
    /// and click while id 1 goes on holding the other button.
    /// </summary>
    [Fact]
    public void Two_touches_hold_one_button_and_tap_another()
    {
        using var ui = new UIFixture();
        var right = ui.Button("right", ui.Canvas, 20, 20);
        var jump = ui.Button("jump", ui.Canvas, 1100, 20);
        var j = new Journal();
        j.Wire(right);
        j.Wire(jump);
        ui.Events.PointerDown(ui.Centre(right), pointerId: 1);
        ui.Events.Click(ui.Centre(jump), pointerId: 2);
        ui.Run.Step();
        Assert.Equal(new[] { "right.press", "jump.press", "jump.release", "jump.click" }, j.Lines);
        Assert.True(right.IsPressed);
    }

    /// <summary>
    /// Both buttons share one place, and the one added later lies on top. It takes the whole click,
    /// and nothing is passed on to the button beneath.
    /// </summary>
    [Fact]
    public void The_top_most_widget_takes_the_pointer_and_a_panel_blocks_what_is_under_it()
    {
        using var ui = new UIFixture();
        var under = ui.Button("under", ui.Canvas, 20, 20);
        var over = ui.Button("over", ui.Canvas, 20, 20);
        var j = new Journal();
        j.Wire(under);
        j.Wire(over);
        ui.Events.Click(ui.Centre(under));
        ui.Run.Step();
        Assert.Equal(new[] { "over.press", "over.release", "over.click" }, j.Lines);

        // A panel shown in this frame's Update already covers both for the next click.
        j.Lines.Clear();
        var popup = ui.MakeCanvas("Popup", order: 1);
        ui.Panel("shade", popup);
        // The click is sent before any step has run with the new panel, so the hit test has to
        // know the panel's layout already.
        ui.Events.Click(ui.Centre(under));
        ui.Run.Step();
        Assert.Empty(j.Lines);
    }

    /// <summary>
    /// Alpha multiplies down the tree, so 0.5 x 0.5 = 0.25, and the button's disabled colour then
    /// scales that again. One group that isn't interactable is enough to disable the buttons below
    /// it.
    /// </summary>
    [Fact]
    public void Group_alpha_multiplies_and_interactable_off_disables_the_buttons_below()
    {
        using var ui = new UIFixture();
        var outer = ui.Box("outer", ui.Canvas, 0, 0, 1280, 720);
        outer.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = ui.Box("inner", outer.GetComponent<RectTransform>()!, 0, 0, 1280, 720);
        var group = inner.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        group.interactable = false;
        var b = ui.Button("b", inner.GetComponent<RectTransform>()!, 20, 20);
        var j = new Journal();
        j.Wire(b);
        ui.Events.Click(ui.Centre(b));
        ui.Run.Step();

        Assert.False(b.IsInteractable());
        Assert.Empty(j.Lines);
        var item = ui.Events.DrawList.Items.Single(i => i.Source == b.GetComponent<Image>());
        Assert.Equal(0.25f * b.disabledColor.a, item.Color.a, 4);

        // A group that ignores its parents starts afresh.
        group.ignoreParentGroups = true;
        group.alpha = 1;
        group.interactable = true;
        ui.Events.Click(ui.Centre(b));
        ui.Run.Step();
        Assert.True(b.IsInteractable());
        Assert.Equal(new[] { "b.press", "b.release", "b.click" }, j.Lines);
        Assert.Equal(1f, ui.Events.DrawList.Items.Single(i => i.Source == b.GetComponent<Image>()).Color.a, 4);
    }

    /// <summary>
    /// Here the hidden button lies on top of the visible one. Because blocksRaycasts is off, the
    /// hit test passes over it and goes on to the canvas beneath. An alpha of 0 also keeps its
    /// image out of the draw list.
    /// </summary>
    [Fact]
    public void A_group_that_does_not_block_lets_the_pointer_through()
    {
        using var ui = new UIFixture();
        var under = ui.Button("under", ui.Canvas, 20, 20);
        var overlay = ui.MakeCanvas("Controls", order: 1);
        var controls = ui.Box("controls", overlay, 0, 0, 1280, 720);
        var cg = controls.AddComponent<CanvasGroup>();
        var hidden = ui.Button("hidden", controls.GetComponent<RectTransform>()!, 20, 20);
        var j = new Journal();
        j.Wire(under);
        j.Wire(hidden);

        // The way the controller overlay hides itself: invisible, unpressable, pass-through.
        cg.alpha = 0;
        cg.interactable = false;
        cg.blocksRaycasts = false;
        ui.Events.Click(ui.Centre(under));
        ui.Run.Step();
        Assert.Equal(new[] { "under.press", "under.release", "under.click" }, j.Lines);
        Assert.DoesNotContain(ui.Events.DrawList.Items, i => i.Source == hidden.GetComponent<Image>());
    }

    /// <summary>
    /// Notes the pointer events in the order they arrive. It implements the handler interfaces
    /// itself and needs no Button on the object.
    /// </summary>
    private sealed class Hover : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
    {
        public readonly List<string> seen = new();

        public void OnPointerEnter(PointerEventData e) => seen.Add("enter");

        public void OnPointerExit(PointerEventData e) => seen.Add("exit");

        public void OnPointerClick(PointerEventData e) => seen.Add("click");
    }

    /// <summary>
    /// The pointer doesn't move after the click. The exit has to come from testing the resting
    /// position again once the panel lies over the card.
    /// </summary>
    [Fact]
    public void Pointer_enter_and_exit_reach_handlers_also_when_a_panel_covers_the_resting_pointer()
    {
        using var ui = new UIFixture();
        var go = ui.Box("card", ui.Canvas, 100, 100, 200, 200);
        go.AddComponent<Image>();
        var hover = go.AddComponent<Hover>();
        ui.Events.PointerMove(ui.Centre(hover));
        ui.Run.Step();
        ui.Events.Click(ui.Centre(hover));
        ui.Run.Step();
        ui.Panel("shade", ui.MakeCanvas("Popup", order: 1));
        ui.Run.Step(2); // noticed at the first Input step after the panel was laid out
        Assert.Equal(new[] { "enter", "click", "exit" }, hover.seen);
    }

    /// <summary>
    /// The track runs from x 100 to 500, so x 200 gives (200 - 100) / 400 = 0.25 and x 400 gives
    /// 0.75. At x 2000 the value is held at 1, and lifting the pointer there changes nothing, hence
    /// three notices. All the moves happen within one step and each still counts.
    /// </summary>
    [Fact]
    public void A_slider_follows_a_drag_and_reports_changes()
    {
        using var ui = new UIFixture();
        var go = ui.Box("volume", ui.Canvas, 100, 100, 400, 40);
        go.AddComponent<Image>();
        var slider = go.AddComponent<Slider>();
        var fill = ui.Box("fill", go.GetComponent<RectTransform>()!, 0, 0, 0, 40).GetComponent<RectTransform>()!;
        fill.gameObject.AddComponent<Image>();
        slider.fillRect = fill;
        var changes = new List<float>();
        slider.onValueChanged.AddListener(changes.Add);

        float y = ui.Centre(slider).Y;
        ui.Events.PointerDown(new Vector2(200, y));
        ui.Events.PointerMove(new Vector2(400, y));
        ui.Events.PointerMove(new Vector2(2000, y));
        ui.Events.PointerUp(new Vector2(2000, y));
        ui.Run.Step();
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, changes);
        Assert.Equal(1f, fill.anchorMax.X);

        // Setting the value quietly still moves the fill, whose right anchor follows the value.
        // The assignment after it repeats the same value, so the count stays at 3.
        slider.SetValueWithoutNotify(0.5f);
        slider.value = 0.5f; // no change, no notice
        Assert.Equal(3, changes.Count);
        Assert.Equal(0.5f, fill.anchorMax.X);
    }

    private sealed class Target : Behaviour
    {
        public int calls;
        public bool last;

        /// <summary>
        /// The stored calls find this method by the text "Parachute", so renaming it means changing
        /// those strings too.
        /// </summary>
        public void Parachute(bool on)
        {
            calls++;
            last = on;
        }
    }

    /// <summary>
    /// Target sits on the button itself and is copied with it, so the copy's calls must lead to the
    /// copied Target. The panel lies outside that tree and stays shared between the two buttons.
    /// </summary>
    [Fact]
    public void Stored_calls_reach_methods_by_name_and_a_copy_calls_its_own_objects()
    {
        using var ui = new UIFixture();
        var b = ui.Button("chute", ui.Canvas, 20, 20);
        var target = b.gameObject.AddComponent<Target>();
        var panel = ui.Box("panel", ui.Canvas, 500, 500, 10, 10);
        b.onPress.calls.Add(new UICall { target = target, method = "Parachute", argument = UICallArgument.Bool, boolArgument = true });
        b.onRelease.calls.Add(new UICall { target = target, method = "Parachute", argument = UICallArgument.Bool, boolArgument = false });
        b.onClick.calls.Add(new UICall { target = panel, method = "SetActive", argument = UICallArgument.Bool, boolArgument = false });

        var copy = EngineObject.Instantiate(b.gameObject, b.transform.position, Quaternion.Identity);
        copy.transform.SetParent(ui.Canvas.transform, worldPositionStays: false);
        // Moves the copy clear of the original at x 20, so the pointer can hit the copy alone.
        copy.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(600, 20);
        var copyTarget = copy.GetComponent<Target>()!;

        ui.Events.PointerDown(ui.Centre(copyTarget));
        ui.Run.Step();
        // The original must stay at 0 calls; a count there would mean the copied calls still point
        // at its Target.
        Assert.Equal((0, 1, true), (target.calls, copyTarget.calls, copyTarget.last));
        ui.Events.PointerUp(ui.Centre(copyTarget));
        ui.Run.Step();
        Assert.Equal((2, false), (copyTarget.calls, copyTarget.last));
        Assert.False(panel.activeSelf); // outside the copied tree: the copy still points at the original
    }
}
