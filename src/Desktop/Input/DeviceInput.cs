/*
 * Compares the devices' present state with the state remembered from the last poll and reports
 * only the differences. Poll is the entry point: keyboard first, then pad, then mouse, or
 * ReleaseAll when the window has no focus. Keys, pad buttons and axes go to the session as press
 * and release events, while the mouse drives the session's UIEventSystem directly and only
 * finished clicks are recorded. The remembered flags are the shared state: each changes together
 * with the event it stands for, so a press is later matched by one release.
 */
using Lanternfield.Engine;
using Microsoft.Xna.Framework.Input;
using Xna = Microsoft.Xna.Framework;

namespace Lanternfield.Desktop;

/// <summary>
/// Polls MonoGame's keyboard, first gamepad and mouse once per frame and turns changes into
/// presses and releases by control path, and mouse buttons into UI pointer events. Stick
/// directions and triggers count as pressed past half way (with a little hysteresis), so a
/// recording replays exactly. A pad that goes away or a window that loses focus releases all.
/// </summary>
internal sealed class DeviceInput
{
    private const float PressPoint = 0.5f;
    private const float ReleasePoint = 0.35f;

    /// <summary>
    /// The index of an entry is also its index in padDown, which is how ReleasePad finds the path
    /// to release.
    /// </summary>
    private static readonly (Buttons Button, string Path)[] padButtons =
    {
        (Buttons.A, "<Gamepad>/buttonSouth"),
        (Buttons.B, "<Gamepad>/buttonEast"),
        (Buttons.X, "<Gamepad>/buttonWest"),
        (Buttons.Y, "<Gamepad>/buttonNorth"),
        (Buttons.Start, "<Gamepad>/start"),
        (Buttons.Back, "<Gamepad>/select"),
        (Buttons.LeftShoulder, "<Gamepad>/leftShoulder"),
        (Buttons.RightShoulder, "<Gamepad>/rightShoulder"),
        (Buttons.LeftStick, "<Gamepad>/leftStickPress"),
        (Buttons.RightStick, "<Gamepad>/rightStickPress"),
        (Buttons.DPadUp, "<Gamepad>/dpad/up"),
        (Buttons.DPadDown, "<Gamepad>/dpad/down"),
        (Buttons.DPadLeft, "<Gamepad>/dpad/left"),
        (Buttons.DPadRight, "<Gamepad>/dpad/right"),
    };

    /// <summary>
    /// The order must match the axisValue slots filled in PollPad, since a slot's number alone
    /// picks its path.
    /// </summary>
    private static readonly string[] padAxes =
    {
        "<Gamepad>/leftStick/left", "<Gamepad>/leftStick/right", "<Gamepad>/leftStick/up", "<Gamepad>/leftStick/down",
        "<Gamepad>/rightStick/left", "<Gamepad>/rightStick/right", "<Gamepad>/rightStick/up", "<Gamepad>/rightStick/down",
        "<Gamepad>/leftTrigger", "<Gamepad>/rightTrigger",
    };

    private readonly GameSession session;
    /// <summary>
    /// Indexed by the numeric value of Keys, so a mapped key must have a value below 256.
    /// </summary>
    private readonly bool[] keyDown = new bool[256];
    private readonly bool[] padDown = new bool[padButtons.Length];
    private readonly bool[] axisDown = new bool[padAxes.Length];
    private readonly float[] axisValue = new float[padAxes.Length];
    private bool padConnected;
    private bool mouseDown;
    /// <summary>
    /// (-1, -1) stands for a pointer outside the window, so the first poll that finds it inside
    /// differs and sends a move.
    /// </summary>
    private Xna.Point mouseAt = new(-1, -1);
    private Xna.Point mouseDownAt;

    public DeviceInput(GameSession session) => this.session = session;

    public void Poll(bool focused, int screenWidth, int screenHeight)
    {
        if (!focused)
        {
            // This runs on every unfocused poll, but the flags are cleared the first time, so the
            // releases go out once. A key still held when focus returns is reported as a new
            // press.
            ReleaseAll();
            return;
        }

        var kb = Keyboard.GetState();
        var keys = KeyboardPaths.Mapped;
        for (int i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            bool down = kb.IsKeyDown(k);
            if (down != keyDown[(int)k])
            {
                keyDown[(int)k] = down;
                session.Live(new InputEvent(0, down ? InputEventKind.Press : InputEventKind.Release, KeyboardPaths.Of(k)!, 0, 0));
            }
        }

        PollPad();
        PollMouse(screenWidth, screenHeight);
    }

    private void PollPad()
    {
        var pad = GamePad.GetState(Xna.PlayerIndex.One);
        if (!pad.IsConnected)
        {
            // Only the change from connected to absent is reported; without this check a missing
            // pad would log a line every frame.
            if (padConnected)
            {
                padConnected = false;
                session.Input.Devices.GamepadConnected = false;
                Log.Info("gamepad disconnected");
                ReleasePad();
            }

            return;
        }

        if (!padConnected)
        {
            padConnected = true;
            session.Input.Devices.GamepadConnected = true;
            Log.Info("gamepad connected");
        }

        for (int i = 0; i < padButtons.Length; i++)
        {
            bool down = pad.IsButtonDown(padButtons[i].Button);
            if (down != padDown[i])
            {
                padDown[i] = down;
                session.Live(new InputEvent(0, down ? InputEventKind.Press : InputEventKind.Release, padButtons[i].Path, 0, 0));
            }
        }

        var l = pad.ThumbSticks.Left;
        var r = pad.ThumbSticks.Right;
        // Each stick axis is split into two opposite directions, so only the side pushed is
        // positive. With l.X at -0.6, slot 0 (left) holds 0.6 and slot 1 (right) holds -0.6. Up is
        // positive Y.
        axisValue[0] = -l.X;
        axisValue[1] = l.X;
        axisValue[2] = l.Y;
        axisValue[3] = -l.Y;
        axisValue[4] = -r.X;
        axisValue[5] = r.X;
        axisValue[6] = r.Y;
        axisValue[7] = -r.Y;
        axisValue[8] = pad.Triggers.Left;
        axisValue[9] = pad.Triggers.Right;
        for (int i = 0; i < padAxes.Length; i++)
        {
            // The limit depends on the present state, so a stick resting near one value doesn't
            // flicker. A direction goes down at 0.5, stays down at 0.4 and comes up at 0.35; from
            // rest, 0.4 does nothing.
            bool down = axisDown[i] ? axisValue[i] > ReleasePoint : axisValue[i] >= PressPoint;
            if (down != axisDown[i])
            {
                axisDown[i] = down;
                session.Live(new InputEvent(0, down ? InputEventKind.Press : InputEventKind.Release, padAxes[i], 0, 0));
            }
        }
    }

    private void PollMouse(int screenWidth, int screenHeight)
    {
        var m = Mouse.GetState();
        var at = new Xna.Point(m.X, m.Y);
        bool inside = at.X >= 0 && at.Y >= 0 && at.X < screenWidth && at.Y < screenHeight;
        var ui = UIEventSystem.For(session.Runtime);
        if (inside && at != mouseAt)
        {
            ui.PointerMove(new System.Numerics.Vector2(at.X, at.Y));
        }
        else if (!inside && mouseAt.X >= 0 && !mouseDown)
        {
            // The leave waits while the button is held, so a drag past the edge keeps its real
            // position until the release. Storing (-1, -1) afterwards stops the leave from
            // repeating on the next poll.
            ui.PointerLeave();
            at = new Xna.Point(-1, -1);
        }

        mouseAt = at;
        bool down = m.LeftButton == ButtonState.Pressed;
        // A press outside the window isn't remembered, so a button held while the pointer comes in
        // counts as pressed on the first poll inside. A release is accepted anywhere, or a drag
        // ending outside would never finish.
        if (down == mouseDown || (down && !inside))
        {
            return;
        }

        mouseDown = down;
        var p = new System.Numerics.Vector2(m.X, m.Y);
        if (down)
        {
            mouseDownAt = at;
            ui.PointerDown(p);
        }
        else
        {
            ui.PointerUp(p);

            // A press and release in about one place is a click: that is what a recording keeps.
            if (Math.Abs(at.X - mouseDownAt.X) <= 4 && Math.Abs(at.Y - mouseDownAt.Y) <= 4)
            {
                // The limit is 4 pixels on each axis by itself: from (100, 100), a release at
                // (104, 96) is a click and one at (105, 100) is not.
                session.RecordClick(p);
            }
        }
    }

    private void ReleaseAll()
    {
        for (int i = 0; i < keyDown.Length; i++)
        {
            if (keyDown[i])
            {
                keyDown[i] = false;
                // The index turns back into its key. Only keys from KeyboardPaths.Mapped are ever
                // set in Poll, so a path is expected here.
                session.Live(new InputEvent(0, InputEventKind.Release, KeyboardPaths.Of((Keys)i)!, 0, 0));
            }
        }

        ReleasePad();
        if (mouseDown)
        {
            mouseDown = false;
            // The pointer goes up at its last polled position, and no click is recorded, because
            // the player did not let go.
            UIEventSystem.For(session.Runtime).PointerUp(new System.Numerics.Vector2(mouseAt.X, mouseAt.Y));
        }
    }

    /// <summary>
    /// Leaves padConnected alone, because it also serves a lost focus, where the pad may still be
    /// plugged in.
    /// </summary>
    private void ReleasePad()
    {
        for (int i = 0; i < padDown.Length; i++)
        {
            if (padDown[i])
            {
                padDown[i] = false;
                session.Live(new InputEvent(0, InputEventKind.Release, padButtons[i].Path, 0, 0));
            }
        }

        for (int i = 0; i < axisDown.Length; i++)
        {
            if (axisDown[i])
            {
                axisDown[i] = false;
                session.Live(new InputEvent(0, InputEventKind.Release, padAxes[i], 0, 0));
            }
        }
    }
}
