using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>
/// The root of a UI tree drawn over the game at screen resolution. Its children are laid out in
/// canvas units: pixels of <see cref="referenceResolution"/>, scaled to the screen so a layout made
/// for 1280 x 720 fills any window. <see cref="matchWidthOrHeight"/> picks what the scale follows
/// when the screen's shape differs (0 the width, 1 the height, between them a blend). Canvases draw
/// in <see cref="sortingOrder"/>, higher on top; a canvas inside another canvas is part of it.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 referenceResolution = new(1280, 720);

    public float matchWidthOrHeight = 0.5f;

    /// <summary>When false the canvas is one screen pixel per unit at any resolution.</summary>
    public bool scaleWithScreenSize = true;

    public int sortingOrder;

    /// <summary>Order of first activation, for canvases of equal sorting order; -1 until then.</summary>
    [NonSerialized] internal int registration = -1;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            if (!scaleWithScreenSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0)
            {
                return 1f;
            }

            var screen = Screen;
            float logW = MathF.Log2(screen.X / referenceResolution.X);
            float logH = MathF.Log2(screen.Y / referenceResolution.Y);
            float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, logW + ((logH - logW) * m));
        }
    }

    /// <summary>False for a canvas inside another canvas.</summary>
    public bool IsRoot
    {
        get
        {
            var p = transform.parent;
            return p == null || RootOf(p) == null;
        }
    }

    /// <summary>The outermost canvas above (or on) an object; it sets the scale for everything inside.</summary>
    public static Canvas? RootOf(Transform t)
    {
        Canvas? found = null;
        for (var x = t; x != null; x = x.parent)
        {
            if (x.gameObject.GetComponent<Canvas>() is { } c)
            {
                found = c;
            }
        }

        return found;
    }

    internal UIBox RootBox => new(Vector2.Zero, Screen / scaleFactor);

    private Vector2 Screen => Events.ScreenSize;

    private UIEventSystem Events => UIEventSystem.For(gameObject.runtime ?? Runtime.RequireCurrent());

    /// <summary>Canvas units (y up from the bottom) to screen pixels (y down from the top).</summary>
    internal Rect ToScreen(in UIBox box) => ToScreen(box, scaleFactor, Screen.Y);

    /// <summary>The same with the scale and screen height given (the layout works them out once per canvas).</summary>
    internal static Rect ToScreen(in UIBox box, float s, float screenHeight) =>
        new(box.Min.X * s, screenHeight - (box.Max.Y * s), box.Size.X * s, box.Size.Y * s);

    internal Vector2 FromScreen(Vector2 screen)
    {
        float s = scaleFactor;
        return new Vector2(screen.X / s, (Screen.Y - screen.Y) / s);
    }

    internal override void OnActiveChanged(bool active)
    {
        var events = UIEventSystem.For(gameObject.runtime ?? Runtime.RequireCurrent());
        if (active)
        {
            events.Register(this);
        }
        else
        {
            events.Unregister(this);
        }
    }

    internal override void OnRemoved() => gameObject.runtime?.Services.Get<UIEventSystem>()?.Unregister(this);
}
