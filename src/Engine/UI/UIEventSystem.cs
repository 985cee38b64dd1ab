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
public sealed class UIEventSystem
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

    // ---- focus ----
    private bool IsCandidate(Selectable s) =>
        s.visitStamp == stamp && s.navigable && s.isActiveAndEnabled && s.IsInteractable() && Reachable(s);

    /// <summary>A widget another one covers (a panel over the HUD) cannot take the focus.</summary>
    private bool Reachable(Selectable s) => Receiver(HitGraphic(s.screenRect.center)) == s.gameObject;

    private void NavigateNow(MoveDirection direction)
    {
        var current = Selected != null && IsCandidate(Selected) ? Selected : null;
        if (current == null)
        {
            Selected = FirstCandidate();
            return;
        }

        if (current.Move(direction))
        {
            return;
        }

        var dir = direction switch
        {
            MoveDirection.Left => new Vector2(-1, 0),
            MoveDirection.Right => new Vector2(1, 0),
            MoveDirection.Up => new Vector2(0, -1),
            _ => new Vector2(0, 1),
        };
        var fromRect = current.screenRect;
        var from = fromRect.center;
        Selectable? best = null;
        float bestCost = float.MaxValue;
        float bestOffset = float.MaxValue;
        for (int i = 0; i < visible.Count; i++)
        {
            var c = visible[i];
            if (c == current || !IsCandidate(c))
            {
                continue;
            }

            var r = c.screenRect;
            var v = r.center - from;
            if (Vector2.Dot(v, dir) <= 0.5f)
            {
                continue;
            }

            // Measured between the edges, so a wide button over a row of two leads to that row and
            // not to the one straight below it further down. Sideways gaps count three times.
            bool horizontal = dir.X != 0;
            float gap = horizontal
                ? (dir.X > 0 ? r.x - fromRect.xMax : fromRect.x - r.xMax)
                : (dir.Y > 0 ? r.y - fromRect.yMax : fromRect.y - r.yMax);
            float side = horizontal
                ? MathF.Max(0, MathF.Max(r.y - fromRect.yMax, fromRect.y - r.yMax))
                : MathF.Max(0, MathF.Max(r.x - fromRect.xMax, fromRect.x - r.xMax));
            float cost = MathF.Max(0, gap) + (3f * side);
            float offset = MathF.Abs(horizontal ? v.Y : v.X);
            if (cost < bestCost - 0.5f || (cost <= bestCost + 0.5f && offset < bestOffset - 0.5f))
            {
                bestCost = cost;
                bestOffset = offset;
                best = c;
            }
        }

        if (best != null)
        {
            Selected = best;
        }
    }

    /// <summary>The reachable widget nearest the top, then the left.</summary>
    private Selectable? FirstCandidate()
    {
        Selectable? best = null;
        for (int i = 0; i < visible.Count; i++)
        {
            var c = visible[i];
            if (!IsCandidate(c))
            {
                continue;
            }

            if (best == null)
            {
                best = c;
                continue;
            }

            var a = c.screenRect.center;
            var b = best.screenRect.center;
            if (a.Y < b.Y - 0.5f || (MathF.Abs(a.Y - b.Y) <= 0.5f && a.X < b.X))
            {
                best = c;
            }
        }

        return best;
    }

    private void SubmitNow()
    {
        if (Selected != null && IsCandidate(Selected))
        {
            Selected.Submit();
        }
        else
        {
            Selected = FirstCandidate();
        }
    }

    private void CancelNow()
    {
        for (int i = visible.Count - 1; i >= 0; i--)
        {
            if (visible[i] is Button { isCancelButton: true } b && b.isActiveAndEnabled && b.IsInteractable() && Reachable(b))
            {
                b.Click();
                return;
            }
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

    // ---- layout and the draw list ----

    /// <summary>Lays out every canvas: the draw list, the pointer targets and the focusable widgets.</summary>
    private void Rebuild()
    {
        stamp++;
        DrawList.Clear();
        raycast.Clear();
        visible.Clear();
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsDestroyed || !canvas.isActiveAndEnabled || !canvas.IsRoot)
            {
                continue;
            }

            Visit(canvas.transform, canvas, canvas.RootBox, 1f, true, true, isRoot: true);
        }
    }

    private void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && (canvases[j].sortingOrder > c.sortingOrder
                || (canvases[j].sortingOrder == c.sortingOrder && canvases[j].registration > c.registration)))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = c;
        }
    }

    private void Visit(Transform t, Canvas canvas, UIBox parentBox, float alpha, bool interactable, bool blocks, bool isRoot)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy)
        {
            return;
        }

        var comps = go.components;
        RectTransform? rt = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform r:
                    rt = r;
                    break;
                case CanvasGroup { enabled: true } g:
                    if (g.ignoreParentGroups)
                    {
                        alpha = g.alpha;
                        interactable = g.interactable;
                        blocks = g.blocksRaycasts;
                    }
                    else
                    {
                        alpha *= g.alpha;
                        interactable &= g.interactable;
                        blocks &= g.blocksRaycasts;
                    }

                    break;
            }
        }

        var box = isRoot ? parentBox : RectTransform.Place(rt, t, parentBox);
        var screen = canvas.ToScreen(box);
        bool focused = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Selectable { enabled: true } s)
            {
                focused |= s == Selected && interactable && s.interactable;
                s.visitStamp = stamp;
                s.screenRect = screen;
                visible.Add(s);
                if (s.TintTarget is { } target)
                {
                    target.tint = s.Tint(interactable, Selected == s);
                    target.tintStamp = stamp;
                }
            }
        }

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic { enabled: true } g)
            {
                Emit(g, screen, canvas, alpha, blocks);
            }
        }

        var children = t.children;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i], canvas, box, alpha, interactable, blocks, isRoot: false);
        }

        if (focused && FocusVisible && alpha > 0f)
        {
            EmitFocusFrame(screen, canvas.scaleFactor, alpha);
        }
    }

    /// <summary>Four bars round the focused widget, over its children.</summary>
    private void EmitFocusFrame(Rect r, float scale, float alpha)
    {
        float w = MathF.Max(1f, MathF.Round(3f * scale));
        var c = FocusColor with { a = FocusColor.a * alpha };
        Bar(new Rect(r.x - w, r.y - w, r.width + (2 * w), w), c);
        Bar(new Rect(r.x - w, r.yMax, r.width + (2 * w), w), c);
        Bar(new Rect(r.x - w, r.y, w, r.height), c);
        Bar(new Rect(r.xMax, r.y, w, r.height), c);
    }

    private void Bar(Rect rect, Color c) => DrawList.Add(new UIDrawItem
    {
        Kind = UIDrawKind.Image,
        Rect = rect,
        Color = c,
        SpriteFraction = new Rect(0, 0, 1, 1),
        RadialFill = 1f,
        PixelScale = 1f,
    });

    private void Emit(Graphic g, Rect screen, Canvas canvas, float alpha, bool blocks)
    {
        if (g.raycastTarget && blocks)
        {
            raycast.Add((g, screen));
        }

        var c = g.color;
        if (g.tintStamp == stamp)
        {
            var k = g.tint;
            c = new Color(c.r * k.r, c.g * k.g, c.b * k.b, c.a * k.a);
        }

        c = c with { a = c.a * alpha };
        if (c.a <= 0f || screen.width <= 0f || screen.height <= 0f)
        {
            return;
        }

        if (g is Image image)
        {
            EmitImage(image, screen, canvas, c);
        }
        else if (g is Text text && Resolved(text) && !string.IsNullOrEmpty(text.text))
        {
            DrawList.Add(new UIDrawItem
            {
                Kind = UIDrawKind.Text,
                Rect = screen,
                Color = c,
                SpriteFraction = new Rect(0, 0, 1, 1),
                RadialFill = 1f,
                PixelScale = TextScaleFor(text, screen, canvas.scaleFactor),
                Text = text.text,
                Alignment = text.alignment,
                Wrap = text.wrap,
                LineSpacing = text.lineSpacing,
                Source = text,
            });
        }
    }

    /// <summary>The string tables keyed labels read from; null shows their texts as they are.</summary>
    public TextTable? Strings { get; set; }

    // A keyed label takes its text from the tables again only when the language or tables changed.
    private bool Resolved(Text text)
    {
        if (text.key.Length > 0 && Strings is { } table && text.keyVersion != table.Version)
        {
            text.keyVersion = table.Version;
            text.text = table.Get(text.key);
        }

        return true;
    }

    private void EmitImage(Image image, Rect rect, Canvas canvas, Color c)
    {
        var sprite = image.sprite;
        if (image.preserveAspect && sprite != null && sprite.Width > 0 && sprite.Height > 0)
        {
            float aspect = sprite.Width / (float)sprite.Height;
            if (rect.width / rect.height > aspect)
            {
                float w = rect.height * aspect;
                rect = new Rect(rect.x + ((rect.width - w) * 0.5f), rect.y, w, rect.height);
            }
            else
            {
                float h = rect.width / aspect;
                rect = new Rect(rect.x, rect.y + ((rect.height - h) * 0.5f), rect.width, h);
            }
        }

        var fraction = new Rect(0, 0, 1, 1);
        float radial = 1f;
        if (image.type == ImageType.Filled)
        {
            float f = Math.Clamp(image.fillAmount, 0f, 1f);
            if (f <= 0f)
            {
                return;
            }

            switch (image.fillMethod)
            {
                case FillMethod.Horizontal when image.fillOrigin == 1:
                    rect = new Rect(rect.x + (rect.width * (1 - f)), rect.y, rect.width * f, rect.height);
                    fraction = new Rect(1 - f, 0, f, 1);
                    break;
                case FillMethod.Horizontal:
                    rect = new Rect(rect.x, rect.y, rect.width * f, rect.height);
                    fraction = new Rect(0, 0, f, 1);
                    break;
                case FillMethod.Vertical when image.fillOrigin == 1:
                    rect = new Rect(rect.x, rect.y, rect.width, rect.height * f);
                    fraction = new Rect(0, 0, 1, f);
                    break;
                case FillMethod.Vertical:
                    rect = new Rect(rect.x, rect.y + (rect.height * (1 - f)), rect.width, rect.height * f);
                    fraction = new Rect(0, 1 - f, 1, f);
                    break;
                default:
                    radial = f;
                    break;
            }
        }

        DrawList.Add(new UIDrawItem
        {
            Kind = UIDrawKind.Image,
            Rect = rect,
            Color = c,
            Sprite = sprite,
            SpriteFraction = fraction,
            Sliced = image.type == ImageType.Sliced && sprite != null && !sprite.Border.IsEmpty,
            RadialFill = radial,
            RadialClockwise = image.fillClockwise,
            PixelScale = canvas.scaleFactor,
            Source = image,
        });
    }

    private float TextScaleFor(Text text, Rect rect, float canvasScale)
    {
        float wanted = TextScale(text.fontSize * canvasScale);
        if (!text.resizeTextForBestFit)
        {
            return wanted;
        }

        float largest = TextScale(text.resizeTextMaxSize * canvasScale);
        float smallest = TextScale(text.resizeTextMinSize * canvasScale);
        if (Font == null)
        {
            return largest;
        }

        for (float s = largest; s > smallest; s--)
        {
            var (w, h) = Font.Measure(text.text, (int)s);
            if (w <= rect.width && h * text.lineSpacing <= rect.height)
            {
                return s;
            }
        }

        return smallest;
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
