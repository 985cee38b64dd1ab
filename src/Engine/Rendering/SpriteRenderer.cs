using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>
/// Draws one sprite at its object: the sprite's pivot on the object's position, sized by the
/// sprite's pixels per unit and the object's scale, turned with the object. It shows mirrored
/// when <see cref="flipX"/> is set, when the x scale is negative, or when the object is turned
/// 180° about the vertical axis (each of these toggles the mirror).
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? spriteValue;

    /// <summary>What it draws; a new sprite may reach further, so the render grid files it again.</summary>
    public Sprite? sprite
    {
        get => spriteValue;
        set
        {
            if (!ReferenceEquals(spriteValue, value))
            {
                spriteValue = value;
                registry?.Refile(this);
            }
        }
    }

    [NonSerialized] private Transform? cachedTransform;

    /// <summary>Mirror left to right about the pivot.</summary>
    public bool flipX;

    /// <summary>Mirror top to bottom about the pivot.</summary>
    public bool flipY;

    internal override PixelImage? BatchTexture => sprite?.Texture;

    internal override float CullReach
    {
        get
        {
            var s = sprite;
            if (s == null)
            {
                return 0f;
            }

            var scale = (cachedTransform ??= transform).lossyScale;
            float size = MathF.Max(s.Rect.Width, s.Rect.Height) / s.PixelsPerUnit;
            return size * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        }
    }

    internal override void Emit(RenderList list)
    {
        var s = sprite;
        if (s == null)
        {
            return;
        }

        var t = cachedTransform ??= transform;
        if (!Project(t.rotation, t.lossyScale, list.Ppu / s.PixelsPerUnit, out var q))
        {
            return;
        }

        q.Position = list.ToTarget(t.position);
        q.Texture = s.Texture;
        q.Source = s.Rect;
        q.Origin = s.Pivot;
        q.FlipX ^= flipX;
        q.FlipY = flipY;
        q.Color = color;
        list.Add(ref q);
    }

    /// <summary>
    /// Turns a world rotation and scale into a target rotation, non-negative scales and a mirror.
    /// A transform whose x and y axes swap handedness (one negative scale, or a 180° turn about y)
    /// is drawn mirrored; two negative scales are a half turn. False when the scale is zero.
    /// </summary>
    internal static bool Project(Quaternion rotation, Vector3 scale, float pixelsPerSourcePixel, out RenderQuad quad)
    {
        quad = default;
        if (rotation.IsIdentity)
        {
            // The usual case, without the trigonometry: one negative scale mirrors, a negative y
            // (alone or with x) is also a half turn.
            if (scale.X == 0 || scale.Y == 0)
            {
                return false;
            }

            quad.FlipX = (scale.X < 0) != (scale.Y < 0);
            quad.Rotation = scale.Y < 0 ? MathF.PI : 0f;
            quad.Scale = new Vector2(MathF.Abs(scale.X) * pixelsPerSourcePixel, MathF.Abs(scale.Y) * pixelsPerSourcePixel);
            return true;
        }

        var ax3 = Vector3.Transform(new Vector3(scale.X, 0, 0), rotation);
        var ay3 = Vector3.Transform(new Vector3(0, scale.Y, 0), rotation);
        var ax = new Vector2(ax3.X, ax3.Y);
        var ay = new Vector2(ay3.X, ay3.Y);
        float det = (ax.X * ay.Y) - (ax.Y * ay.X);
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }

        bool mirror = det < 0;
        if (mirror)
        {
            ax = -ax;
        }

        // World turns are counter-clockwise with y up; the target has y down.
        quad.Rotation = -MathF.Atan2(ax.Y, ax.X);
        if (MathF.Abs(quad.Rotation) < 1e-5f)
        {
            quad.Rotation = 0;
        }

        quad.Scale = new Vector2(ax.Length() * pixelsPerSourcePixel, ay.Length() * pixelsPerSourcePixel);
        quad.FlipX = mirror;
        return true;
    }
}
