using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// What a desktop player's hands expect beyond the player's own action map. It sits beside the
/// input adapter on the control overlay and, like the on-screen buttons, only calls the adapter's
/// public commands, so the adapter's rules (commands only while playing, one held direction) hold.
/// <list type="bullet">
/// <item>Its own map "DesktopControl": Down (drop through a one-way platform, enter a pipe; a run
/// held into it pauses until Down is let go) and A / D and the d-pad for running.</item>
/// <item>Keys and buttons still held when play starts, resumes after a pause or comes back after a
/// respawn or a pipe are issued again on that frame, so → held through the start panel runs at once.</item>
/// <item>The same direction held on two controls (→ and D, or a key and the pad) survives letting go
/// of one of them, and a pad unplugged while it held a direction lets go of it.</item>
/// <item>The on-screen touch controls stay out of the way: hidden from the start, shown after a
/// mouse or touch press in play, hidden again at the next key or button press.</item>
/// </list>
/// Per frame, LateUpdate looks for the moment commands are accepted again and sets the touch
/// controls' visibility.
/// </summary>
public sealed class DesktopInput : Behaviour
{
    /// <summary>The touch controls show only once the mouse or a touch is used in play; off shows them always.</summary>
    public bool touchControlsOnPointer = true;

    /// <summary>The touch controls are wanted on screen (a pipe journey may still hide them for a while).</summary>
    [NonSerialized]
    public bool touchControlsShown;

    [NonSerialized]
    public DesktopControl? controls;

    [NonSerialized]
    private long seenPresses;

    [NonSerialized]
    private long seenPointerPresses;

    /// <summary>The adapter the commands go to: the one on this object, else the level's.</summary>
    [NonSerialized]
    public ControllerInput? adapter;

    [NonSerialized]
    private bool couldCommand;

    [NonSerialized]
    private GameplayControl? hookedMap;

    [NonSerialized]
    private Action<InputAction.CallbackContext>? afterLeftReleased;

    [NonSerialized]
    private Action<InputAction.CallbackContext>? afterRightReleased;

    private ControllerInput? Adapter => adapter != null && adapter.isActiveAndEnabled ? adapter : null;

    protected override void Awake()
    {
        controls = new DesktopControl();
        controls.Down.started += _ => Down();
        controls.Down.canceled += _ => DownReleased();
        controls.MoveLeft.started += _ => Press(-1);
        controls.MoveRight.started += _ => Press(1);
        controls.MoveLeft.canceled += _ => Release(-1);
        controls.MoveRight.canceled += _ => Release(1);
    }

    // Switched back on after a dialog or a boss intro turned the overlay off, the adapter lets go
    // of every direction (on purpose: the player stands still after the intro) and so does this.
    protected override void OnEnable() => controls?.Enable();

    protected override void OnDisable() => controls?.Disable();

    protected override void Start()
    {
        adapter = GetComponent<ControllerInput>() ?? ControllerInput.Instance;
        if (adapter?.controls is { } map)
        {
            // After the adapter's own handlers (it subscribed when created), so its StopMove comes first.
            hookedMap = map;
            afterLeftReleased = _ => ResumeIfHeld(-1);
            afterRightReleased = _ => ResumeIfHeld(1);
            map.PlayerControl.MoveLeft.canceled += afterLeftReleased;
            map.PlayerControl.MoveRight.canceled += afterRightReleased;
        }

        couldCommand = CanCommand();
        seenPresses = InputSystem.Current.PressCount;
        seenPointerPresses = UIEventSystem.For(Runtime.RequireCurrent()).PointerPressCount;
        touchControlsShown = !touchControlsOnPointer;
        if (touchControlsOnPointer)
        {
            adapter?.ShowController(false);
        }
    }

    protected override void LateUpdate()
    {
        bool can = CanCommand();
        if (can && !couldCommand)
        {
            ReissueHeld();
        }

        couldCommand = can;
        if (touchControlsOnPointer)
        {
            UpdateTouchControls(can);
        }
    }

    private void UpdateTouchControls(bool inPlay)
    {
        long presses = InputSystem.Current.PressCount;
        long pointer = UIEventSystem.For(Runtime.RequireCurrent()).PointerPressCount;
        if (presses != seenPresses)
        {
            touchControlsShown = false;
        }

        if (pointer != seenPointerPresses && inPlay)
        {
            touchControlsShown = true;
            adapter?.ShowController(true);
        }

        seenPresses = presses;
        seenPointerPresses = pointer;

        // Others show the overlay too (a pipe, when the player comes out): hidden stays hidden.
        if (!touchControlsShown && adapter?.canvasGroup is { alpha: > 0 })
        {
            adapter.ShowController(false);
        }
    }

    protected override void OnDestroy()
    {
        if (hookedMap != null)
        {
            hookedMap.PlayerControl.MoveLeft.canceled -= afterLeftReleased;
            hookedMap.PlayerControl.MoveRight.canceled -= afterRightReleased;
            hookedMap = null;
        }

        controls?.Dispose();
    }

    /// <summary>Whether a command given now would be taken: playing, not paused, the player alive and in play.</summary>
    public bool CanCommand() =>
        Adapter != null
        && GameManager.Instance is { State: GameManager.GameState.Playing } gm
        && Time.timeScale > 0
        && gm.Player is { isPlaying: true };

    /// <summary>Whether any control bound to the direction (either map) is down; −1 left, 1 right.</summary>
    public bool IsHeld(int direction)
    {
        var desktop = controls == null ? null : direction < 0 ? controls.MoveLeft : controls.MoveRight;
        var player = hookedMap == null ? null : direction < 0 ? hookedMap.PlayerControl.MoveLeft : hookedMap.PlayerControl.MoveRight;
        return IsDown(desktop) || IsDown(player);
    }

    /// <summary>Gives every held direction and button to the adapter again, as if pressed now.</summary>
    public void ReissueHeld()
    {
        var a = Adapter;
        if (a == null)
        {
            return;
        }

        // Right first, as the adapter's own per-frame re-send does.
        if (IsHeld(1))
        {
            a.MoveRight();
        }
        else if (IsHeld(-1))
        {
            a.MoveLeft();
        }
        else if (IsDown(controls?.Down))
        {
            a.FallDown();
        }

        if (hookedMap == null)
        {
            return;
        }

        var map = hookedMap.PlayerControl;
        if (IsDown(map.Jump))
        {
            a.Jump();
        }

        if (IsDown(map.Parachute))
        {
            a.Parachute(true);
        }

        if (IsDown(map.Melee))
        {
            a.MeleeAttack();
        }

        if (IsDown(map.Throw))
        {
            a.RangeAttack();
        }
    }

    // The adapter re-sends a held direction every frame, which would cancel the drop before the
    // body moves: a run held into Down stops while Down is held and goes on when it is let go.
    private void Down()
    {
        // Paused, the key moves the menu's focus and nothing else; held, it is issued again on resume.
        var a = Adapter;
        if (a == null || Time.timeScale <= 0)
        {
            return;
        }

        if (IsHeld(1) || IsHeld(-1))
        {
            a.StopMove();
        }

        a.FallDown();
    }

    // Letting go of Down ends the drop: with no direction held the command is cleared, so the body
    // lands on the next one-way platform instead of dropping through every one below.
    private void DownReleased()
    {
        if (IsHeld(1))
        {
            ResumeIfHeld(1);
        }
        else if (IsHeld(-1))
        {
            ResumeIfHeld(-1);
        }
        else if (Adapter is { } a && Time.timeScale > 0)
        {
            a.StopMove();
        }
    }

    private void Press(int direction)
    {
        var a = Adapter;
        if (a == null || Time.timeScale <= 0)
        {
            return;
        }

        // Already commanded through the player's map: a second control for the same direction adds nothing.
        var same = hookedMap == null ? null : direction < 0 ? hookedMap.PlayerControl.MoveLeft : hookedMap.PlayerControl.MoveRight;
        if (IsDown(same))
        {
            return;
        }

        if (direction < 0)
        {
            a.MoveLeft();
        }
        else
        {
            a.MoveRight();
        }
    }

    private void Release(int direction)
    {
        Adapter?.StopMove();
        ResumeIfHeld(direction);
    }

    /// <summary>After one control of a direction let go: another control still holding it keeps the run going.</summary>
    private void ResumeIfHeld(int direction)
    {
        var a = Adapter;
        if (a == null || !IsHeld(direction))
        {
            return;
        }

        if (direction < 0)
        {
            a.MoveLeft();
        }
        else
        {
            a.MoveRight();
        }
    }

    // The devices' own state, so a control already down when a map was enabled still counts.
    private static bool IsDown(InputAction? action)
    {
        if (action == null || !action.enabled)
        {
            return false;
        }

        var devices = InputSystem.Current.Devices;
        var bindings = action.bindings;
        for (int i = 0; i < bindings.Count; i++)
        {
            var path = bindings[i].path;
            if (!string.IsNullOrEmpty(path) && devices.IsPressed(path))
            {
                return true;
            }
        }

        return false;
    }
}
