using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>
/// An orthographic camera looking down -z at the x-y plane. The main camera decides what part of
/// the world the host draws: <see cref="orthographicSize"/> world units above and below its
/// position, as wide as the target's aspect allows (5.625 gives the 20 x 11.25 unit view of
/// 320 x 180 art pixels). Its position is snapped to whole art pixels so tiles never shimmer.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public bool enabled = true;

    /// <summary>Half the view's height, in world units.</summary>
    public float orthographicSize = 5.625f;

    /// <summary>Fills the world picture before anything is drawn.</summary>
    public Color backgroundColor = new(0.35f, 0.6f, 0.85f, 1f);

    /// <summary>Always true: the game has only orthographic cameras.</summary>
    public bool orthographic => true;

    /// <summary>
    /// The camera the world is drawn with: the first active, enabled one tagged "MainCamera",
    /// else the first active, enabled one; null when there is none.
    /// </summary>
    public static Camera? main => Runtime.Current == null ? null : MainOf(Runtime.Current);

    public static Camera? MainOf(Runtime runtime)
    {
        var cams = RenderRegistry.Of(runtime).Cameras;
        Camera? first = null;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (!c.enabled || c.IsDestroyed)
            {
                continue;
            }

            if (c.gameObject.CompareTag(MainCameraTag))
            {
                return c;
            }

            first ??= c;
        }

        return first;
    }

    /// <summary>Width of the view in world units.</summary>
    public float viewWidth => orthographicSize * 2f * aspect;

    /// <summary>Width over height of the world picture.</summary>
    public float aspect
    {
        get
        {
            var v = View;
            return v.TargetWidth / (float)v.TargetHeight;
        }
    }

    /// <summary>Target (art) pixels per world unit.</summary>
    public float pixelsPerUnit => View.TargetHeight / (2f * MathF.Max(1e-4f, orthographicSize));

    /// <summary>Width of the screen in pixels (the window).</summary>
    public int pixelWidth => View.ScreenWidth;

    public int pixelHeight => View.ScreenHeight;

    /// <summary>The camera's centre in target pixels, snapped to whole pixels.</summary>
    internal Vector2 SnappedCentrePixels
    {
        get
        {
            var p = transform.position;
            float ppu = pixelsPerUnit;
            return new Vector2(MathF.Round(p.X * ppu), MathF.Round(p.Y * ppu));
        }
    }

    /// <summary>
    /// World point to screen pixels: x from the window's left, y from its bottom (letterbox bars
    /// included), z the distance in front of the camera in world units.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = View;
        var t = WorldToTarget(world, v);
        float sx = v.ViewportX + (t.X * v.Scale);
        float syDown = v.ViewportY + (t.Y * v.Scale);
        return new Vector3(sx, v.ScreenHeight - syDown, world.Z - transform.position.Z);
    }

    /// <summary>Screen pixels (x from the left, y from the bottom) to a world point; z is taken as the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var v = View;
        float tx = (screen.X - v.ViewportX) / v.Scale;
        float ty = (v.ScreenHeight - screen.Y - v.ViewportY) / v.Scale;
        float ppu = pixelsPerUnit;
        var c = SnappedCentrePixels;
        float wx = ((tx - (v.TargetWidth / 2f)) + c.X) / ppu;
        float wy = (((v.TargetHeight / 2f) - ty) + c.Y) / ppu;
        return new Vector3(wx, wy, transform.position.Z + screen.Z);
    }

    /// <summary>Viewport point ((0, 0) bottom-left to (1, 1) top-right of the world picture) to world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var v = View;
        float ppu = pixelsPerUnit;
        var c = SnappedCentrePixels;
        return new Vector3(
            (((viewport.X - 0.5f) * v.TargetWidth) + c.X) / ppu,
            (((viewport.Y - 0.5f) * v.TargetHeight) + c.Y) / ppu,
            transform.position.Z + viewport.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = View;
        var t = WorldToTarget(world, v);
        return new Vector3(t.X / v.TargetWidth, 1f - (t.Y / v.TargetHeight), world.Z - transform.position.Z);
    }

    /// <summary>World point to target pixels (x right, y down from the top-left of the world picture).</summary>
    internal Vector2 WorldToTarget(Vector3 world, ScreenView v)
    {
        float ppu = pixelsPerUnit;
        var c = SnappedCentrePixels;
        return new Vector2(
            (world.X * ppu) - c.X + (v.TargetWidth / 2f),
            (v.TargetHeight / 2f) - ((world.Y * ppu) - c.Y));
    }

    private ScreenView View => Owner?.runtime is { } rt ? ScreenView.Of(rt) : fallbackView;

    private static readonly ScreenView fallbackView = new();

    internal override void OnActiveChanged(bool active)
    {
        var rt = Owner?.runtime;
        if (rt == null)
        {
            return;
        }

        if (active)
        {
            RenderRegistry.Of(rt).Add(this);
        }
        else
        {
            RenderRegistry.Of(rt).Remove(this);
        }
    }

    internal override void OnRemoved()
    {
        if (Owner?.runtime is { } rt)
        {
            RenderRegistry.Of(rt).Remove(this);
        }
    }
}
