using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>
/// Places a UI object inside its parent's rectangle. Values are in canvas units (pixels of the
/// canvas's reference resolution) with y up: anchors are fractions of the parent rectangle
/// ((0, 0) its bottom-left, (1, 1) its top-right); the pivot is a fraction of this rectangle and is
/// the point <see cref="anchoredPosition"/> moves away from the anchors' reference point. When both
/// anchors are equal the size is <see cref="sizeDelta"/>; when they differ the rectangle stretches
/// with the parent and <see cref="sizeDelta"/> is added to the stretched size.
/// The object's local scale scales the rectangle about its pivot. An object of a canvas without a
/// RectTransform fills its parent.
/// </summary>
public sealed class RectTransform : Component
{
    public RectTransform() => uiRole = UIRole.RectTransform;

    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Size of the laid-out rectangle in canvas units (width, height).</summary>
    public Vector2 size => Resolve(this).Size;

    /// <summary>The rectangle on screen in pixels (origin top-left, y down), as it is laid out now.</summary>
    public Rect GetScreenRect()
    {
        var canvas = Canvas.RootOf(transform);
        var box = Resolve(this);
        return canvas == null ? new Rect(box.Min.X, -box.Max.Y, box.Size.X, box.Size.Y) : canvas.ToScreen(box);
    }

    /// <summary>Moves the pivot to a screen point in pixels (origin top-left, y down), keeping the size.</summary>
    public void SetScreenPosition(Vector2 screenPixels)
    {
        var canvas = Canvas.RootOf(transform);
        if (canvas == null)
        {
            return;
        }

        var wanted = canvas.FromScreen(screenPixels);
        var box = Resolve(this);
        anchoredPosition += wanted - (box.Min + (box.Size * pivot));
    }

    /// <summary>Sets the size so the rectangle is <paramref name="width"/> by <paramref name="height"/> canvas units.</summary>
    public void SetSize(float width, float height)
    {
        var parent = BoxOf(transform.parent);
        var stretch = (anchorMax - anchorMin) * parent.Size;
        sizeDelta = new Vector2(width, height) - stretch;
    }

    /// <summary>Lays out one object inside its parent's box.</summary>
    internal static UIBox Place(RectTransform? rt, Transform t, in UIBox parent)
    {
        if (rt == null)
        {
            return parent;
        }

        var aMin = parent.Min + (rt.anchorMin * parent.Size);
        var aMax = parent.Min + (rt.anchorMax * parent.Size);
        var size = aMax - aMin + rt.sizeDelta;
        var pivotPoint = aMin + ((aMax - aMin) * rt.pivot) + rt.anchoredPosition;
        var s = t.localScale;
        var scaled = new Vector2(size.X * s.X, size.Y * s.Y);
        return new UIBox(pivotPoint - (scaled * rt.pivot), scaled);
    }

    /// <summary>Lays out an object by walking up to its canvas; for calls outside the draw pass.</summary>
    internal static UIBox Resolve(RectTransform rt)
    {
        var t = rt.transform;
        if (t.gameObject.GetComponent<Canvas>() is { IsRoot: true } own)
        {
            return own.RootBox;
        }

        return Place(rt, t, BoxOf(t.parent));
    }

    private static UIBox BoxOf(Transform? t)
    {
        if (t == null)
        {
            return new UIBox(Vector2.Zero, Vector2.Zero);
        }

        if (t.gameObject.GetComponent<Canvas>() is { IsRoot: true } canvas)
        {
            return canvas.RootBox;
        }

        return Place(t.gameObject.GetComponent<RectTransform>(), t, BoxOf(t.parent));
    }
}
