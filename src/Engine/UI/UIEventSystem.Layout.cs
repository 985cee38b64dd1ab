/*
 * Rebuilds the UI from the object tree. Rebuild raises the stamp, empties the three result lists
 * and sorts the canvases, then Visit walks each root canvas depth first, passing group state and
 * boxes down. Along the way it records focusable widgets, and Emit adds pointer targets and draw
 * items, parents before children so that children land on top. The stamp marks what this pass
 * touched, and the focus code relies on it and on the visible list.
 */
using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>Layout: each canvas laid out into the draw list, the pointer targets and the focusable widgets.</summary>
public sealed partial class UIEventSystem
{
    /// <summary>Lays out every canvas: the draw list, the pointer targets and the focusable widgets.</summary>
    private void Rebuild()
    {
        // Raising the stamp outdates every visit and tint mark at once, so widgets that are not
        // visited need no reset.
        stamp++;
        DrawList.Clear();
        raycast.Clear();
        visible.Clear();
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            // A canvas that is not a root is skipped here.
            if (canvas.IsDestroyed || !canvas.isActiveAndEnabled || !canvas.IsRoot)
            {
                continue;
            }

            // The canvas's scale is the same for everything inside it: worked out once here.
            canvasScale = canvas.scaleFactor;
            // The root box is the screen in canvas units: 1920 x 1080 pixels at scale 2 gives 960
            // x 540.
            var rootBox = new UIBox(Vector2.Zero, ScreenSize / canvasScale);
            Visit(canvas.transform, canvas, rootBox, 1f, true, true, isRoot: true);
        }
    }

    // Screen pixels per canvas unit of the canvas being laid out.
    private float canvasScale = 1f;

    /// <summary>
    /// Insertion sort in place by sorting order, then by registration, so canvases with equal order
    /// keep a fixed sequence. A list already in order takes a single pass without moves.
    /// </summary>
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

    /// <summary>
    /// Alpha, interactable and blocks are passed by value, so a group affects its own object and
    /// descendants but not its siblings. The passes over the components must keep their order:
    /// groups, then widgets, then graphics.
    /// </summary>
    private void Visit(Transform t, Canvas canvas, UIBox parentBox, float alpha, bool interactable, bool blocks, bool isRoot)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy)
        {
            return;
        }

        var comps = go.components;
        RectTransform? rt = null;
        // Groups are gathered before anything is emitted, because a CanvasGroup may come after the
        // graphic it affects in the component list.
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform r:
                    rt = r;
                    break;
                case CanvasGroup { enabled: true } g:
                    // Such a group replaces what it inherited. Otherwise alphas multiply, 0.5
                    // inside 0.5 giving 0.25, and the two flags can only be switched off.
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

        // The root fills the whole canvas box; its own transform is not used for placing.
        var box = isRoot ? parentBox : RectTransform.Place(rt, t, parentBox);
        // Boxes have y up from the bottom-left, while screen rectangles have y down from the
        // top-left, so the conversion needs the screen height.
        var screen = Canvas.ToScreen(box, canvasScale, ScreenSize.Y);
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
                    // Written before the graphics pass, so Emit finds the tint ready for a target
                    // on this object or below it.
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

        // Drawn after the children so that they cannot cover the frame.
        if (focused && FocusVisible && alpha > 0f)
        {
            EmitFocusFrame(screen, canvasScale, alpha);
        }
    }

    /// <summary>Four bars round the focused widget, over its children.</summary>
    private void EmitFocusFrame(Rect r, float scale, float alpha)
    {
        // Three canvas units thick but at least one pixel: scale 2 gives 6, and scale 0.1 rounds
        // to 0 and is raised to 1.
        float w = MathF.Max(1f, MathF.Round(3f * scale));
        var c = FocusColor with { a = FocusColor.a * alpha };
        // The top and bottom bars run past the sides to fill the corners, and the side bars span
        // only the height, so a translucent colour is not blended twice.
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
        // Registered before the visibility test below, so a fully transparent graphic can still be
        // a pointer target.
        if (g.raycastTarget && blocks)
        {
            raycast.Add((g, screen));
        }

        var c = g.color;
        // An older stamp means no widget tinted this graphic in the current pass, and the leftover
        // tint is ignored.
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
            // The item carries the whole rectangle and the raw text; only the scale is settled
            // here, and TextLayout breaks and aligns the lines from these fields.
            DrawList.Add(new UIDrawItem
            {
                Kind = UIDrawKind.Text,
                Rect = screen,
                Color = c,
                SpriteFraction = new Rect(0, 0, 1, 1),
                RadialFill = 1f,
                PixelScale = TextScaleFor(text, screen, canvasScale),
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
        // A new label has version 0 and a table starts at 1, so the first pass reads the text.
        // Text assigned to a keyed label by code lasts until the table's version changes.
        if (text.key.Length > 0 && Strings is { } table && text.keyVersion != table.Version)
        {
            text.keyVersion = table.Version;
            text.text = table.Get(text.key);
        }

        // Returning true lets Emit call this inside its condition, refreshing the text before the
        // test for emptiness.
        return true;
    }

    private void EmitImage(Image image, Rect rect, Canvas canvas, Color c)
    {
        var sprite = image.sprite;
        // Shrinks the longer side and centres the result: a 32 x 16 sprite in a 100 x 100
        // rectangle becomes 100 x 50, moved down by 25. This precedes the fill, which then cuts
        // the visible picture and not the empty margin.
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

            // Rectangle and sprite fraction are cut by the same share, so the picture is cropped,
            // not squashed. A horizontal fill of 0.25 from origin 1 on a width of 200 starts 150
            // further right, is 50 wide and shows fraction (0.75, 0, 0.25, 1).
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
                    // With y down, this keeps the lower part, so the fill rises from the bottom.
                    rect = new Rect(rect.x, rect.y + (rect.height * (1 - f)), rect.width, rect.height * f);
                    fraction = new Rect(0, 1 - f, 1, f);
                    break;
                default:
                    // Other fill methods cannot be expressed as a smaller rectangle, so the
                    // fraction is handed to the host.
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
            PixelScale = canvasScale,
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
            // Nothing can be measured without a font, so the upper limit is used.
            return largest;
        }

        // Tries whole scales downwards and takes the first that fits. With limits 5 and 2 it
        // measures 5, 4 and 3; 2 is returned unmeasured, so text at the lower limit may still
        // overflow.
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
}
