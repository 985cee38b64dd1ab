using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>
/// The UI's side of input and drawing, one per runtime (<see cref="For"/>). The host reports the
/// screen size and queues pointer and navigation events at any time; they are handled in the Input
/// step of the next frame, before any per-frame work: the pointer goes to the top-most widget
/// under it that takes pointers (groups that do not block are passed through), a click is a press
/// and release over the same button, arrows move the focus to the nearest reachable widget in that
/// direction, submit presses the focused one and cancel presses the top-most visible back or pause
/// button. At the Draw step it lays out every canvas into <see cref="DrawList"/>.
/// </summary>
public sealed partial class UIEventSystem
{
    /// <summary>Touches beyond this many at once are ignored.</summary>
    public const int MaxPointers = 10;

    /// <summary>Line height assumed when no font was given, in font pixels.</summary>
    public const int DefaultLineHeight = 8;

    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = new();
    private readonly List<(Graphic Graphic, Rect Rect)> raycast = new();
    private readonly List<Selectable> visible = new();
    private readonly Queue<(UIInputKind Kind, Vector2 Position, int Pointer, MoveDirection Direction)> queue = new();
    private readonly PointerState[] pointers = new PointerState[MaxPointers];
    private int registrations;
    private int stamp;

    private UIEventSystem(Runtime runtime)
    {
        this.runtime = runtime;
        for (int i = 0; i < pointers.Length; i++)
        {
            pointers[i] = new PointerState(i);
        }

        // After the input devices, so a frame's key presses and pointer events land in the same Input step.
        runtime.AddSystem(FrameStage.Input, "ui.events", ProcessInput, after: InputSystem.SystemName);
        runtime.AddSystem(FrameStage.Draw, "ui.layout", Rebuild);
    }

    /// <summary>The runtime's UI system, attached on first use.</summary>
    public static UIEventSystem For(Runtime runtime)
    {
        var existing = runtime.Services.Get<UIEventSystem>();
        if (existing != null)
        {
            return existing;
        }

        var created = new UIEventSystem(runtime);
        runtime.Services.Add(created);
        return created;
    }

    /// <summary>The window's drawable size in pixels; canvases scale to it.</summary>
    public Vector2 ScreenSize { get; private set; } = new(1280, 720);

    /// <summary>The pixel font texts are measured with (best fit); without one a line is <see cref="DefaultLineHeight"/> pixels.</summary>
    public BitmapFont? Font { get; set; }

    /// <summary>Tint of the GUI pass's labels.</summary>
    public Color GuiColor { get; set; } = Color.white;

    /// <summary>What to draw this frame; complete after the frame's GUI pass.</summary>
    public UIDrawList DrawList { get; } = new();

    /// <summary>The widget with the keyboard and gamepad focus, if any.</summary>
    public Selectable? Selected { get; private set; }

    /// <summary>Colour of the frame drawn round the focused widget while the keyboard or gamepad is in use.</summary>
    public Color FocusColor { get; set; } = new(1f, 0.85f, 0.25f, 1f);

    /// <summary>True after a focus move or submit, false again once a pointer goes down: the focus frame shows only for keys and pads.</summary>
    public bool FocusVisible { get; private set; }

    public int PendingEvents => queue.Count;

    /// <summary>Pointer presses (mouse button or touch going down) handled so far, on anything or nothing.</summary>
    public long PointerPressCount { get; private set; }

    public void SetScreenSize(int width, int height) => ScreenSize = new Vector2(Math.Max(1, width), Math.Max(1, height));

    // ---- events from the host (screen pixels, origin top-left, y down) ----
    public void PointerMove(Vector2 position, int pointerId = 0) => Enqueue(UIInputKind.PointerMove, position, pointerId);

    public void PointerDown(Vector2 position, int pointerId = 0) => Enqueue(UIInputKind.PointerDown, position, pointerId);

    public void PointerUp(Vector2 position, int pointerId = 0) => Enqueue(UIInputKind.PointerUp, position, pointerId);

    /// <summary>The pointer left the window (or a touch ended): whatever it was over gets its exit.</summary>
    public void PointerLeave(int pointerId = 0) => Enqueue(UIInputKind.PointerLeave, default, pointerId);

    /// <summary>A press and release at one point, as a quick tap.</summary>
    public void Click(Vector2 position, int pointerId = 0)
    {
        PointerDown(position, pointerId);
        PointerUp(position, pointerId);
    }

    public void Navigate(MoveDirection direction) => queue.Enqueue((UIInputKind.Navigate, default, 0, direction));

    public void Submit() => queue.Enqueue((UIInputKind.Submit, default, 0, default));

    public void Cancel() => queue.Enqueue((UIInputKind.Cancel, default, 0, default));

    /// <summary>Gives the focus to a widget (null clears it).</summary>
    public void SetSelected(Selectable? selectable) => Selected = selectable;

    /// <summary>The top-most widget object that takes the pointer at a screen point, as last laid out (the last drawn frame).</summary>
    public GameObject? ObjectAt(Vector2 position) => Receiver(HitGraphic(position));

    /// <summary>Converts reference-resolution pixels (origin top-left) of the top-most canvas to screen pixels; replays record clicks that way.</summary>
    public Vector2 ReferenceToScreen(Vector2 reference, Vector2 referenceResolution) =>
        new(reference.X * ScreenSize.X / referenceResolution.X, reference.Y * ScreenSize.Y / referenceResolution.Y);

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            // Hiding and showing a canvas keeps its place among canvases of the same order.
            if (canvas.registration < 0)
            {
                canvas.registration = registrations++;
            }

            canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>Whole-number font scale for a wanted line height in screen pixels.</summary>
    internal float TextScale(float pixelHeight)
    {
        int lineHeight = Font?.LineHeight ?? DefaultLineHeight;
        return Math.Max(1, (int)MathF.Floor((pixelHeight / lineHeight) + 1e-3f));
    }

    private void Enqueue(UIInputKind kind, Vector2 position, int pointerId)
    {
        if (pointerId >= 0 && pointerId < MaxPointers)
        {
            queue.Enqueue((kind, position, pointerId, default));
        }
    }

    // ---- the Input step ----
    private void ProcessInput()
    {
        if (queue.Count > 0)
        {
            // Lay out afresh so a panel shown since the last drawn frame already catches the pointer.
            Rebuild();
            while (queue.Count > 0)
            {
                var e = queue.Dequeue();
                switch (e.Kind)
                {
                    case UIInputKind.PointerMove:
                        Move(pointers[e.Pointer], e.Position);
                        break;
                    case UIInputKind.PointerDown:
                        PointerPressCount++;
                        FocusVisible = false;
                        Down(pointers[e.Pointer], e.Position);
                        break;
                    case UIInputKind.PointerUp:
                        Up(pointers[e.Pointer], e.Position);
                        break;
                    case UIInputKind.PointerLeave:
                        pointers[e.Pointer].present = false;
                        SetHover(pointers[e.Pointer], null);
                        break;
                    case UIInputKind.Navigate:
                        FocusVisible = true;
                        NavigateNow(e.Direction);
                        break;
                    case UIInputKind.Submit:
                        FocusVisible = true;
                        SubmitNow();
                        break;
                    case UIInputKind.Cancel:
                        CancelNow();
                        break;
                }
            }
        }
        else
        {
            // Widgets that appear or vanish under a resting pointer still get their enter and exit.
            for (int i = 0; i < pointers.Length; i++)
            {
                var p = pointers[i];
                if (p.present)
                {
                    SetHover(p, Receiver(HitGraphic(p.data.position)));
                }
                else if (p.hovered != null)
                {
                    SetHover(p, null);
                }
            }
        }
    }

    private void Move(PointerState p, Vector2 position)
    {
        p.present = true;
        p.data.position = position;
        SetHover(p, Receiver(HitGraphic(position)));
        if (p.pressed != null && !p.pressed.IsDestroyed)
        {
            SelectableOn(p.pressed)?.PointerDrag(p.data);
        }
    }

    private void Down(PointerState p, Vector2 position)
    {
        Move(p, position);
        if (p.pressed != null)
        {
            Up(p, position);
        }

        var target = p.hovered;
        if (target == null)
        {
            return;
        }

        p.pressed = target;
        p.data.pointerPress = target;
        var sel = SelectableOn(target);
        if (sel != null)
        {
            sel.pressCount++;
            sel.PointerDown(p.data);
        }

        Send(target, p.data, HandlerKind.Down);
    }

    private void Up(PointerState p, Vector2 position)
    {
        Move(p, position);
        var pressed = p.pressed;
        p.pressed = null;
        if (pressed == null || pressed.IsDestroyed)
        {
            p.data.pointerPress = null;
            return;
        }

        bool over = p.hovered == pressed;
        var sel = SelectableOn(pressed);
        if (sel != null)
        {
            sel.pressCount = Math.Max(0, sel.pressCount - 1);
            sel.PointerUp(p.data, over);
        }

        Send(pressed, p.data, HandlerKind.Up);
        if (over && !pressed.IsDestroyed)
        {
            Send(pressed, p.data, HandlerKind.Click);
        }

        p.data.pointerPress = null;
    }

    private void SetHover(PointerState p, GameObject? target)
    {
        if (p.hovered == target)
        {
            return;
        }

        var old = p.hovered;
        p.hovered = target;
        if (old != null && !old.IsDestroyed)
        {
            if (SelectableOn(old) is { } s)
            {
                s.hoverCount = Math.Max(0, s.hoverCount - 1);
            }

            Send(old, p.data, HandlerKind.Exit);
        }

        if (target != null)
        {
            if (SelectableOn(target) is { } s)
            {
                s.hoverCount++;
            }

            Send(target, p.data, HandlerKind.Enter);
        }
    }

    // ---- hit testing ----
    private Graphic? HitGraphic(Vector2 position)
    {
        for (int i = raycast.Count - 1; i >= 0; i--)
        {
            if (raycast[i].Rect.Contains(position) && !raycast[i].Graphic.IsDestroyed)
            {
                return raycast[i].Graphic;
            }
        }

        return null;
    }

    /// <summary>The object that handles a hit: the first one up from the graphic with a widget or a pointer handler; null when the hit only blocks.</summary>
    private static GameObject? Receiver(Graphic? hit)
    {
        for (var t = hit?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            bool root = false;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is Behaviour { enabled: true } b && (b is Selectable || b is IPointerEnterHandler || b is IPointerExitHandler
                    || b is IPointerDownHandler || b is IPointerUpHandler || b is IPointerClickHandler))
                {
                    return t.gameObject;
                }

                root |= c is Canvas;
            }

            if (root && t.gameObject.GetComponent<Canvas>()!.IsRoot)
            {
                return null;
            }
        }

        return null;
    }

    private static Selectable? SelectableOn(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Selectable { enabled: true, IsDestroyed: false } s)
            {
                return s;
            }
        }

        return null;
    }

    private void Send(GameObject go, PointerEventData data, HandlerKind kind)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.isActiveAndEnabled)
            {
                continue;
            }

            switch (kind)
            {
                case HandlerKind.Enter when b is IPointerEnterHandler:
                    runtime.Deliver(b, static (x, d) => ((IPointerEnterHandler)x).OnPointerEnter(d), data, "OnPointerEnter");
                    break;
                case HandlerKind.Exit when b is IPointerExitHandler:
                    runtime.Deliver(b, static (x, d) => ((IPointerExitHandler)x).OnPointerExit(d), data, "OnPointerExit");
                    break;
                case HandlerKind.Down when b is IPointerDownHandler:
                    runtime.Deliver(b, static (x, d) => ((IPointerDownHandler)x).OnPointerDown(d), data, "OnPointerDown");
                    break;
                case HandlerKind.Up when b is IPointerUpHandler:
                    runtime.Deliver(b, static (x, d) => ((IPointerUpHandler)x).OnPointerUp(d), data, "OnPointerUp");
                    break;
                case HandlerKind.Click when b is IPointerClickHandler:
                    runtime.Deliver(b, static (x, d) => ((IPointerClickHandler)x).OnPointerClick(d), data, "OnPointerClick");
                    break;
            }
        }
    }

    private enum HandlerKind
    {
        Enter,
        Exit,
        Down,
        Up,
        Click,
    }

    private sealed class PointerState
    {
        public readonly PointerEventData data;
        public bool present;
        public GameObject? hovered;
        public GameObject? pressed;

        public PointerState(int id) => data = new PointerEventData { pointerId = id };
    }
}
