using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>
/// Draws a polyline through <see cref="positionCount"/> points, in world units (or local to the
/// object when <see cref="useWorldSpace"/> is off), as a band whose width runs from
/// <see cref="startWidth"/> to <see cref="endWidth"/> (times <see cref="widthMultiplier"/>).
/// Without <see cref="sprite"/> the band is solid <see cref="Renderer.color"/>; with one, the art
/// is stretched per segment or tiled along the line. Corner vertices round the joints.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private const int MaxPiecesPerSegment = 512;

    private Vector3[] points = new Vector3[2];
    private int count = 2;

    /// <summary>Art laid along the line; null draws a solid band.</summary>
    public Sprite? sprite;

    /// <summary>Width at the first point, world units.</summary>
    public float startWidth = 0.1f;

    /// <summary>Width at the last point, world units.</summary>
    public float endWidth = 0.1f;

    public float widthMultiplier = 1f;

    /// <summary>Extra pieces filling each joint: 0 leaves plain segment ends; more rounds the corner.</summary>
    public int numCornerVertices;

    public LineTextureMode textureMode = LineTextureMode.Stretch;

    /// <summary>World units per repeat of the art in <see cref="LineTextureMode.Tile"/>; 0 or less uses the art's own width.</summary>
    public float tileLength;

    /// <summary>Points are world positions when true, positions local to the object otherwise.</summary>
    public bool useWorldSpace = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;

    public Color startColor = Color.white;

    public Color endColor = Color.white;

    public int positionCount
    {
        get => count;
        set
        {
            value = Math.Max(0, value);
            if (value > points.Length)
            {
                Array.Resize(ref points, Math.Max(value, points.Length * 2));
            }

            for (int i = count; i < value; i++)
            {
                points[i] = Vector3.Zero;
            }

            count = value;
        }
    }

    /// <summary>Sets <see cref="startWidth"/> and <see cref="endWidth"/> together.</summary>
    public float width
    {
        set
        {
            startWidth = value;
            endWidth = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"Line point {index} is outside 0..{count - 1}.");
        }

        points[index] = position;
    }

    public Vector3 GetPosition(int index) =>
        (uint)index < (uint)count ? points[index] : throw new ArgumentOutOfRangeException(nameof(index), $"Line point {index} is outside 0..{count - 1}.");

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(points);
    }

    internal override PixelImage? BatchTexture => sprite?.Texture;

    // A quad is dropped when its start lies further off the picture than one and a half times its
    // length plus its width (RenderList.Add); every quad of a line starts on one of its segments,
    // so a line whose points all lie further than that off one side of the view emits nothing.
    internal override bool MayReach(Vector4 view)
    {
        int segments = loop && count > 2 ? count : count - 1;
        if (segments <= 0)
        {
            return false;
        }

        var first = Point(0);
        float minX = first.X, maxX = first.X, minY = first.Y, maxY = first.Y;
        float longest = 0;
        var prev = first;
        for (int i = 1; i <= segments; i++)
        {
            var p = i < count ? Point(i) : first;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
            longest = MathF.Max(longest, Vector3.Distance(prev, p));
            prev = p;
        }

        float widest = MathF.Max(MathF.Abs(startWidth), MathF.Abs(endWidth)) * MathF.Abs(widthMultiplier);
        float margin = (1.5f * (longest + (2f * widest))) + 1f;
        return !(maxX < view.X - margin || minX > view.Z + margin || maxY < view.Y - margin || minY > view.W + margin);
    }

    internal override void Emit(RenderList list)
    {
        int segments = loop && count > 2 ? count : count - 1;
        if (segments <= 0)
        {
            return;
        }

        float total = 0;
        for (int i = 0; i < segments; i++)
        {
            total += Vector3.Distance(Point(i), Point((i + 1) % count));
        }

        float along = 0;
        float prevAngle = 0;
        for (int i = 0; i < segments; i++)
        {
            var a = Point(i);
            var b = Point((i + 1) % count);
            float len = Vector3.Distance(a, b);
            float t0 = total > 0 ? along / total : 0;
            along += len;
            float t1 = total > 0 ? along / total : 1;
            var pa = list.ToTarget(a);
            var pb = list.ToTarget(b);
            var d = pb - pa;
            float lenPx = d.Length();
            if (lenPx < 1e-4f)
            {
                continue;
            }

            float angle = MathF.Atan2(d.Y, d.X);
            float widthPx = WidthAt((t0 + t1) * 0.5f) * list.Ppu;
            var tint = Tint((t0 + t1) * 0.5f);
            if (i > 0 && numCornerVertices > 0)
            {
                EmitCorner(list, pa, prevAngle, angle, WidthAt(t0) * list.Ppu, Tint(t0));
            }

            EmitSegment(list, pa, d / lenPx, lenPx, angle, widthPx, tint);
            prevAngle = angle;
        }

        if (loop && count > 2 && numCornerVertices > 0)
        {
            var first = list.ToTarget(Point(0));
            var d = list.ToTarget(Point(1)) - first;
            EmitCorner(list, first, prevAngle, MathF.Atan2(d.Y, d.X), WidthAt(0) * list.Ppu, Tint(0));
        }
    }

    private Vector3 Point(int i) => useWorldSpace ? points[i] : transform.TransformPoint(points[i]);

    private float WidthAt(float t) => MathF.Max(0, (startWidth + ((endWidth - startWidth) * t)) * widthMultiplier);

    private Color Tint(float t)
    {
        var c = Color.Lerp(startColor, endColor, t);
        return new Color(c.r * color.r, c.g * color.g, c.b * color.b, c.a * color.a);
    }

    private void EmitSegment(RenderList list, Vector2 start, Vector2 dir, float lenPx, float angle, float widthPx, Color tint)
    {
        var q = default(RenderQuad);
        q.Rotation = angle;
        q.Color = tint;
        var s = sprite;
        if (s == null)
        {
            q.Source = new PixelRect(0, 0, 1, 1);
            q.Origin = new Vector2(0, 0.5f);
            q.Scale = new Vector2(lenPx, widthPx);
            q.Position = start;
            list.Add(ref q);
            return;
        }

        q.Texture = s.Texture;
        float h = s.Rect.Height;
        if (textureMode == LineTextureMode.Stretch)
        {
            q.Source = s.Rect;
            q.Origin = new Vector2(0, h / 2f);
            q.Scale = new Vector2(lenPx / s.Rect.Width, widthPx / h);
            q.Position = start;
            list.Add(ref q);
            return;
        }

        float periodPx = (tileLength > 0 ? tileLength : s.Rect.Width / s.PixelsPerUnit) * list.Ppu;
        periodPx = MathF.Max(periodPx, lenPx / MaxPiecesPerSegment);
        float srcPerPx = s.Rect.Width / periodPx;
        for (float done = 0; done < lenPx - 1e-3f; done += periodPx)
        {
            float piece = MathF.Min(periodPx, lenPx - done);
            int srcW = Math.Clamp((int)MathF.Round(piece * srcPerPx), 1, s.Rect.Width);
            q.Source = new PixelRect(s.Rect.X, s.Rect.Y, srcW, s.Rect.Height);
            q.Origin = new Vector2(0, h / 2f);
            q.Scale = new Vector2(piece / srcW, widthPx / h);
            q.Position = start + (dir * done);
            list.Add(ref q);
        }
    }

    private void EmitCorner(RenderList list, Vector2 at, float fromAngle, float toAngle, float widthPx, Color tint)
    {
        float delta = toAngle - fromAngle;
        while (delta > MathF.PI)
        {
            delta -= MathF.Tau;
        }

        while (delta < -MathF.PI)
        {
            delta += MathF.Tau;
        }

        int pieces = Math.Min(numCornerVertices, 8);
        var q = default(RenderQuad);
        q.Color = tint;
        q.Position = at;
        var s = sprite;
        if (s == null)
        {
            q.Source = new PixelRect(0, 0, 1, 1);
            q.Origin = new Vector2(0.5f, 0.5f);
            q.Scale = new Vector2(widthPx, widthPx);
        }
        else
        {
            int side = Math.Min(s.Rect.Width, s.Rect.Height);
            q.Texture = s.Texture;
            q.Source = new PixelRect(s.Rect.X, s.Rect.Y, side, s.Rect.Height);
            q.Origin = new Vector2(side / 2f, s.Rect.Height / 2f);
            q.Scale = new Vector2(widthPx / side, widthPx / s.Rect.Height);
        }

        for (int j = 1; j <= pieces; j++)
        {
            q.Rotation = fromAngle + (delta * j / (pieces + 1));
            list.Add(ref q);
        }
    }
}
