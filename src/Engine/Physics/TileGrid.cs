using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>
/// Casts and overlaps straight against a tile map's cells (solid = non-zero), without going
/// through the physics library: a grid walk for rays, a scan of the swept cells for boxes and
/// circles. The map's object may move and scale but not turn. Like the library's casts, a cast
/// does not report cells its start already overlaps (a ray starting in a wall reports the next wall).
/// </summary>
internal static class TileGrid
{
    private const float Eps = 1e-5f;

    /// <summary>World = pos + grid × unit, where a grid unit is one cell.</summary>
    private static void Frame(TilemapCollider2D tc, out Vector2 pos, out Vector2 unit)
    {
        Refresh(tc, tc.map!);
        pos = tc.framePos;
        unit = tc.frameUnit;
    }

    /// <summary>The map's frame, worked out again only after its object moved or the map's placement changed.</summary>
    private static void Refresh(TilemapCollider2D tc, Tilemap map)
    {
        var t = tc.transform;
        if (tc.frameVersion == t.Version && tc.frameMap == map && tc.frameCell == map.cellSize && tc.frameOrigin == map.origin)
        {
            return;
        }

        var s = t.lossyScale;
        var p = t.position;
        tc.frameUnit = new Vector2(s.X * map.cellSize, s.Y * map.cellSize);
        tc.framePos = new Vector2(p.X + (map.origin.X * s.X), p.Y + (map.origin.Y * s.Y));
        tc.frameInverse = Vector2.One / tc.frameUnit;
        tc.frameVersion = t.Version;
        tc.frameMap = map;
        tc.frameCell = map.cellSize;
        tc.frameOrigin = map.origin;
    }

    private static bool Solid(Tilemap map, int x, int y) => map.GetTile(x, y) != 0;

    public static bool SolidAt(TilemapCollider2D tc, Vector2 world)
    {
        if (tc.map == null)
        {
            return false;
        }

        Frame(tc, out var pos, out var unit);
        var g = (world - pos) / unit;
        return Solid(tc.map, (int)MathF.Floor(g.X), (int)MathF.Floor(g.Y));
    }

    // Rays shorter than this many cells may be turned away by the solid cells round them.
    private const float QuickSpan = 64f;

    // Longer rays are clipped to the map first; past this many cells the rounding of the clip could matter.
    private const float LongSpan = 4096f;

    /// <summary>
    /// Clips the segment (grid units) to the map widened by a cell on every side; false when it
    /// misses that box altogether.
    /// </summary>
    private static bool ClipNearMap(Tilemap map, ref Vector2 a, ref Vector2 b)
    {
        var d = b - a;
        float lo = 0, hi = 1;
        if (!Clip(a.X, d.X, -1, map.width + 1, ref lo, ref hi) || !Clip(a.Y, d.Y, -1, map.height + 1, ref lo, ref hi))
        {
            return false;
        }

        var start = a;
        a = start + (d * lo);
        b = start + (d * hi);
        return true;

        static bool Clip(float o, float d, float min, float max, ref float lo, ref float hi)
        {
            if (MathF.Abs(d) < 1e-12f)
            {
                return o >= min && o <= max;
            }

            float t0 = (min - o) / d, t1 = (max - o) / d;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }

            lo = MathF.Max(lo, t0);
            hi = MathF.Min(hi, t1);
            return lo <= hi;
        }
    }

    /// <summary>Off: every ray walks the grid (for checking the shortcut against the walk).</summary>
    internal static bool useQuickReject = true;

    // Cells round a segment's box that are looked at too: far more than the rounding of the walk.
    private const float QuickMargin = 0.05f;

    /// <summary>
    /// The cells round a segment that the walk along it can look at: its box (grid units) widened
    /// by a margin; for a ray along a row or column of the grid only that row or column, as the
    /// walk never leaves it (its exact grid coordinate, worked out as the walk does). A long ray
    /// is clipped to the map first.
    /// </summary>
    private static void NearCells(TilemapCollider2D tc, Tilemap map, Vector2 from, Vector2 to, ref RayCells near)
    {
        var pos = tc.framePos;
        var unit = tc.frameUnit;
        var inv = tc.frameInverse;
        near.known = true;
        near.pos = pos;
        near.unit = unit;
        near.width = map.width;
        near.height = map.height;
        near.kind = 1;
        var qa = (from - pos) * inv;
        var qb = (to - pos) * inv;
        float span = MathF.Abs(qb.X - qa.X) + MathF.Abs(qb.Y - qa.Y);
        if (!(span < QuickSpan))
        {
            if (!(span < LongSpan))
            {
                near.kind = 2; // far too long (or not a number): the walk decides
                return;
            }

            if (!ClipNearMap(map, ref qa, ref qb))
            {
                near.kind = 0;
                return;
            }
        }
        else if (from.Y == to.Y || from.X == to.X)
        {
            bool alongX = from.Y == to.Y;
            float across = alongX ? (from.Y - pos.Y) / unit.Y : (from.X - pos.X) / unit.X;
            int size = alongX ? map.height : map.width;
            if (!(across >= 0 && across <= size))
            {
                near.kind = 0; // outside the map: the walk's own test turns it away
                return;
            }

            int line = Math.Clamp((int)MathF.Floor(across), 0, size - 1);
            if (alongX)
            {
                near.x0 = (int)MathF.Max(0, MathF.Floor(MathF.Min(qa.X, qb.X) - QuickMargin));
                near.x1 = (int)MathF.Min(map.width - 1, MathF.Floor(MathF.Max(qa.X, qb.X) + QuickMargin));
                near.y0 = near.y1 = line;
            }
            else
            {
                near.x0 = near.x1 = line;
                near.y0 = (int)MathF.Max(0, MathF.Floor(MathF.Min(qa.Y, qb.Y) - QuickMargin));
                near.y1 = (int)MathF.Min(map.height - 1, MathF.Floor(MathF.Max(qa.Y, qb.Y) + QuickMargin));
            }

            return;
        }

        near.x0 = (int)MathF.Max(0, MathF.Floor(MathF.Min(qa.X, qb.X) - QuickMargin));
        near.x1 = (int)MathF.Min(map.width - 1, MathF.Floor(MathF.Max(qa.X, qb.X) + QuickMargin));
        near.y0 = (int)MathF.Max(0, MathF.Floor(MathF.Min(qa.Y, qb.Y) - QuickMargin));
        near.y1 = (int)MathF.Min(map.height - 1, MathF.Floor(MathF.Max(qa.Y, qb.Y) + QuickMargin));
    }

    private static bool AnySolidIn(TilemapCollider2D tc, Tilemap map, int x0, int x1, int y0, int y1)
    {
        var bits = SolidBits(tc, map, out int words);
        if (x0 > x1 || y0 > y1)
        {
            return false;
        }

        int w0 = x0 >> 6, w1 = x1 >> 6;
        ulong first = ulong.MaxValue << (x0 & 63);
        ulong last = ulong.MaxValue >> (63 - (x1 & 63));
        for (int y = y0; y <= y1; y++)
        {
            int row = y * words;
            if (w0 == w1)
            {
                if ((bits[row + w0] & first & last) != 0)
                {
                    return true;
                }

                continue;
            }

            if ((bits[row + w0] & first) != 0 || (bits[row + w1] & last) != 0)
            {
                return true;
            }

            for (int k = w0 + 1; k < w1; k++)
            {
                if (bits[row + k] != 0)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The map's solid cells as one bit each, a row of <paramref name="words"/> words per cell row; made again when the map changes.</summary>
    private static ulong[] SolidBits(TilemapCollider2D tc, Tilemap map, out int words)
    {
        words = (map.width + 63) >> 6;
        if (tc.solidBitsMap == map && tc.solidBitsVersion == map.Version && tc.solidBits.Length == words * map.height)
        {
            return tc.solidBits;
        }

        int w = map.width, h = map.height;
        if (tc.solidBits.Length != words * h)
        {
            tc.solidBits = new ulong[words * h];
        }
        else
        {
            Array.Clear(tc.solidBits);
        }

        var cells = map.Cells;
        var bits = tc.solidBits;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                if (cells[(y * w) + x] != 0)
                {
                    bits[(y * words) + (x >> 6)] |= 1UL << (x & 63);
                }
            }
        }

        tc.solidBitsMap = map;
        tc.solidBitsVersion = map.Version;
        return bits;
    }

    /// <summary>
    /// The cells a ray's shortcut looked at, for the next map of the same frame and size (the
    /// layers of one level's map): the range is the same, so it is worked out once per ray.
    /// </summary>
    internal struct RayCells
    {
        public bool known;
        public Vector2 pos;
        public Vector2 unit;
        public int width;
        public int height;

        // 0: no cell of the map is near (no hit), 1: the range below, 2: no shortcut (walk).
        public int kind;
        public int x0, x1, y0, y1;
    }

    /// <summary>
    /// False only when the segment certainly meets no solid cell of the map (a ray along it hits
    /// nothing there): no solid cell is near it. Near enough in grid units for that; the walk of
    /// a ray works the cells out exactly. Leaves the map's frame up to date.
    /// </summary>
    internal static bool MayHit(TilemapCollider2D tc, Tilemap map, Vector2 from, Vector2 to, ref RayCells near)
    {
        Refresh(tc, map);
        if (!useQuickReject)
        {
            return true;
        }

        if (!near.known || near.pos != tc.framePos || near.unit != tc.frameUnit || near.width != map.width || near.height != map.height)
        {
            NearCells(tc, map, from, to, ref near);
        }

        return !(near.kind == 0 || (near.kind == 1 && !AnySolidIn(tc, map, near.x0, near.x1, near.y0, near.y1)));
    }

    /// <summary>Whether a ray along the segment may hit a solid cell of the map (see <see cref="MayHit(TilemapCollider2D, Tilemap, Vector2, Vector2, ref RayCells)"/>).</summary>
    internal static bool MayHit(TilemapCollider2D tc, Vector2 from, Vector2 to, ref RayCells near)
    {
        var map = tc.map;
        return map != null && map.width != 0 && map.height != 0 && MayHit(tc, map, from, to, ref near);
    }

    /// <summary>First solid cell along the segment; <paramref name="fraction"/> in [0, 1] of the segment.</summary>
    public static bool Raycast(TilemapCollider2D tc, Vector2 from, Vector2 to, out float fraction, out Vector2 normal)
    {
        var cells = default(RayCells);
        return Raycast(tc, from, to, ref cells, out fraction, out normal);
    }

    /// <summary>Like <see cref="Raycast(TilemapCollider2D, Vector2, Vector2, out float, out Vector2)"/>, sharing the shortcut's cells among the maps one ray tests.</summary>
    internal static bool Raycast(TilemapCollider2D tc, Vector2 from, Vector2 to, ref RayCells near, out float fraction, out Vector2 normal)
    {
        fraction = 0;
        normal = default;
        var map = tc.map;
        if (map == null || map.width == 0 || map.height == 0)
        {
            return false;
        }

        // Most short rays pass no solid cell of a map at all (the walls of a level are few and
        // far apart): the cells round the segment say so at once.
        if (!MayHit(tc, map, from, to, ref near))
        {
            return false;
        }

        var pos = tc.framePos;
        var unit = tc.frameUnit;
        var a = (from - pos) / unit;
        var d = ((to - pos) / unit) - a;

        float tmin = 0, tmax = 1;
        int enterAxis = -1;
        if (!Slab(a.X, d.X, 0, map.width, ref tmin, ref tmax, 0, ref enterAxis) ||
            !Slab(a.Y, d.Y, 0, map.height, ref tmin, ref tmax, 1, ref enterAxis))
        {
            return false;
        }

        var p = a + (d * tmin);
        int cx = Math.Clamp((int)MathF.Floor(p.X), 0, map.width - 1);
        int cy = Math.Clamp((int)MathF.Floor(p.Y), 0, map.height - 1);
        if (d.X < 0 && p.X == cx && tmin > 0)
        {
            cx = Math.Max(0, cx - 1);
        }

        if (d.Y < 0 && p.Y == cy && tmin > 0)
        {
            cy = Math.Max(0, cy - 1);
        }

        int stepX = d.X > 0 ? 1 : d.X < 0 ? -1 : 0;
        int stepY = d.Y > 0 ? 1 : d.Y < 0 ? -1 : 0;
        float tDeltaX = stepX != 0 ? 1f / MathF.Abs(d.X) : float.PositiveInfinity;
        float tDeltaY = stepY != 0 ? 1f / MathF.Abs(d.Y) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? (cx + 1 - a.X) / d.X : stepX < 0 ? (cx - a.X) / d.X : float.PositiveInfinity;
        float tMaxY = stepY > 0 ? (cy + 1 - a.Y) / d.Y : stepY < 0 ? (cy - a.Y) / d.Y : float.PositiveInfinity;
        float t = tmin;
        int axis = enterAxis;
        bool skipping = tmin == 0 && Solid(map, cx, cy);
        while (true)
        {
            bool solid = Solid(map, cx, cy);
            if (solid && !skipping)
            {
                fraction = t;
                normal = axis == 0 ? new Vector2(-stepX, 0) : axis == 1 ? new Vector2(0, -stepY) : Vector2.Zero;
                if (unit.X < 0)
                {
                    normal.X = -normal.X;
                }

                if (unit.Y < 0)
                {
                    normal.Y = -normal.Y;
                }

                return true;
            }

            if (!solid)
            {
                skipping = false;
            }

            if (tMaxX < tMaxY)
            {
                t = tMaxX;
                cx += stepX;
                tMaxX += tDeltaX;
                axis = 0;
            }
            else
            {
                t = tMaxY;
                cy += stepY;
                tMaxY += tDeltaY;
                axis = 1;
            }

            if (t > tmax || cx < 0 || cy < 0 || cx >= map.width || cy >= map.height)
            {
                return false;
            }
        }
    }

    /// <summary>First solid cell a box (axis-aligned, half size in world units) touches when moved along the segment.</summary>
    public static bool BoxCast(TilemapCollider2D tc, Vector2 from, Vector2 half, Vector2 delta, out float fraction, out Vector2 normal, out Vector2 point)
    {
        return ShapeCast(tc, from, half, 0, delta, out fraction, out normal, out point);
    }

    public static bool CircleCast(TilemapCollider2D tc, Vector2 from, float radius, Vector2 delta, out float fraction, out Vector2 normal, out Vector2 point)
    {
        return ShapeCast(tc, from, new Vector2(radius, radius), radius, delta, out fraction, out normal, out point);
    }

    private static bool ShapeCast(TilemapCollider2D tc, Vector2 from, Vector2 halfWorld, float radiusWorld, Vector2 delta, out float fraction, out Vector2 normal, out Vector2 point)
    {
        fraction = 1;
        normal = default;
        point = default;
        var map = tc.map;
        if (map == null)
        {
            return false;
        }

        Frame(tc, out var pos, out var unit);
        var au = new Vector2(MathF.Abs(unit.X), MathF.Abs(unit.Y));
        var a = (from - pos) / unit;
        var d = delta / unit;
        var h = halfWorld / au;
        float r = radiusWorld / au.X;
        var lo = Vector2.Min(a, a + d) - h;
        var hi = Vector2.Max(a, a + d) + h;
        int x0 = Math.Max(0, (int)MathF.Floor(lo.X)), x1 = Math.Min(map.width - 1, (int)MathF.Floor(hi.X));
        int y0 = Math.Max(0, (int)MathF.Floor(lo.Y)), y1 = Math.Min(map.height - 1, (int)MathF.Floor(hi.Y));
        bool found = false;
        float best = float.PositiveInfinity;
        Vector2 bestN = default;
        int bestX = 0, bestY = 0;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                if (!Solid(map, x, y))
                {
                    continue;
                }

                float t;
                Vector2 n;
                bool hit = r > 0 ? CircleVsCell(a, d, r, x, y, out t, out n) : BoxVsCell(a, d, h, x, y, out t, out n);
                if (!hit || t >= best)
                {
                    continue;
                }

                // A face shared with another solid cell is inside the wall, never a surface.
                if (n.X != 0 && Solid(map, x + (int)n.X, y) && n.Y == 0)
                {
                    continue;
                }

                if (n.Y != 0 && Solid(map, x, y + (int)n.Y) && n.X == 0)
                {
                    continue;
                }

                best = t;
                bestN = n;
                bestX = x;
                bestY = y;
                found = true;
            }
        }

        if (!found)
        {
            return false;
        }

        fraction = best;
        var c = a + (d * best);
        var gp = new Vector2(Math.Clamp(c.X, bestX, bestX + 1), Math.Clamp(c.Y, bestY, bestY + 1));
        point = pos + (gp * unit);
        normal = new Vector2(bestN.X * MathF.Sign(unit.X), bestN.Y * MathF.Sign(unit.Y));
        if (normal.LengthSquared() > 0)
        {
            normal = Vector2.Normalize(normal);
        }

        return true;
    }

    private static bool BoxVsCell(Vector2 a, Vector2 d, Vector2 h, int x, int y, out float t, out Vector2 n)
    {
        float tmin = 0, tmax = 1;
        int axis = -1;
        n = default;
        t = 0;
        if (!SlabStrict(a.X, d.X, x - h.X, x + 1 + h.X, ref tmin, ref tmax, 0, ref axis) ||
            !SlabStrict(a.Y, d.Y, y - h.Y, y + 1 + h.Y, ref tmin, ref tmax, 1, ref axis))
        {
            return false;
        }

        if (axis < 0)
        {
            return false; // overlapping at the start
        }

        t = tmin;
        n = axis == 0 ? new Vector2(-MathF.Sign(d.X), 0) : new Vector2(0, -MathF.Sign(d.Y));
        return true;
    }

    private static bool CircleVsCell(Vector2 a, Vector2 d, float r, int x, int y, out float t, out Vector2 n)
    {
        t = float.PositiveInfinity;
        n = default;
        var cmin = new Vector2(x, y);
        var cmax = new Vector2(x + 1, y + 1);
        var closest = Vector2.Clamp(a, cmin, cmax);
        if (Vector2.DistanceSquared(closest, a) < (r * r) - Eps)
        {
            return false; // overlapping at the start
        }

        bool any = false;
        if (BoxVsCellRect(a, d, new Vector2(x - r, y), new Vector2(x + 1 + r, y + 1), out float t1, out var n1) && t1 < t)
        {
            t = t1;
            n = n1;
            any = true;
        }

        if (BoxVsCellRect(a, d, new Vector2(x, y - r), new Vector2(x + 1, y + 1 + r), out float t2, out var n2) && t2 < t)
        {
            t = t2;
            n = n2;
            any = true;
        }

        for (int k = 0; k < 4; k++)
        {
            var corner = new Vector2(x + (k & 1), y + (k >> 1));
            if (RayCircle(a, d, corner, r, out float tc) && tc < t)
            {
                t = tc;
                var hitC = a + (d * tc);
                n = Vector2.Normalize(hitC - corner);
                any = true;
            }
        }

        return any;
    }

    private static bool BoxVsCellRect(Vector2 a, Vector2 d, Vector2 min, Vector2 max, out float t, out Vector2 n)
    {
        float tmin = 0, tmax = 1;
        int axis = -1;
        n = default;
        t = 0;
        if (!SlabStrict(a.X, d.X, min.X, max.X, ref tmin, ref tmax, 0, ref axis) ||
            !SlabStrict(a.Y, d.Y, min.Y, max.Y, ref tmin, ref tmax, 1, ref axis) || axis < 0)
        {
            return false;
        }

        t = tmin;
        n = axis == 0 ? new Vector2(-MathF.Sign(d.X), 0) : new Vector2(0, -MathF.Sign(d.Y));
        return true;
    }

    private static bool RayCircle(Vector2 a, Vector2 d, Vector2 c, float r, out float t)
    {
        t = 0;
        var m = a - c;
        float qa = Vector2.Dot(d, d);
        float qb = Vector2.Dot(m, d);
        float qc = Vector2.Dot(m, m) - (r * r);
        if (qa < 1e-12f || qc < 0)
        {
            return false;
        }

        float disc = (qb * qb) - (qa * qc);
        if (disc < 0)
        {
            return false;
        }

        t = (-qb - MathF.Sqrt(disc)) / qa;
        return t >= 0 && t <= 1;
    }

    public static bool OverlapBox(TilemapCollider2D tc, Vector2 min, Vector2 max)
    {
        var map = tc.map;
        if (map == null)
        {
            return false;
        }

        Frame(tc, out var pos, out var unit);
        var g0 = (min - pos) / unit;
        var g1 = (max - pos) / unit;
        var lo = Vector2.Min(g0, g1);
        var hi = Vector2.Max(g0, g1);
        int x0 = Math.Max(0, (int)MathF.Floor(lo.X + Eps)), x1 = Math.Min(map.width - 1, (int)MathF.Ceiling(hi.X - Eps) - 1);
        int y0 = Math.Max(0, (int)MathF.Floor(lo.Y + Eps)), y1 = Math.Min(map.height - 1, (int)MathF.Ceiling(hi.Y - Eps) - 1);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                if (Solid(map, x, y))
                {
                    return true;
                }
            }
        }

        return false;
    }

    public static bool OverlapCircle(TilemapCollider2D tc, Vector2 center, float radius)
    {
        var map = tc.map;
        if (map == null)
        {
            return false;
        }

        Frame(tc, out var pos, out var unit);
        var a = (center - pos) / unit;
        float r = radius / MathF.Abs(unit.X);
        int x0 = Math.Max(0, (int)MathF.Floor(a.X - r)), x1 = Math.Min(map.width - 1, (int)MathF.Floor(a.X + r));
        int y0 = Math.Max(0, (int)MathF.Floor(a.Y - r)), y1 = Math.Min(map.height - 1, (int)MathF.Floor(a.Y + r));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                if (!Solid(map, x, y))
                {
                    continue;
                }

                var c = Vector2.Clamp(a, new Vector2(x, y), new Vector2(x + 1, y + 1));
                if (Vector2.DistanceSquared(c, a) < r * r)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static bool Slab(float a, float d, float lo, float hi, ref float tmin, ref float tmax, int axisId, ref int axis)
    {
        if (MathF.Abs(d) < 1e-12f)
        {
            return a >= lo && a <= hi;
        }

        float t0 = (lo - a) / d, t1 = (hi - a) / d;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }

        if (t0 > tmin)
        {
            tmin = t0;
            axis = axisId;
        }

        tmax = MathF.Min(tmax, t1);
        return tmin <= tmax;
    }

    private static bool SlabStrict(float a, float d, float lo, float hi, ref float tmin, ref float tmax, int axisId, ref int axis)
    {
        if (MathF.Abs(d) < 1e-12f)
        {
            return a > lo + Eps && a < hi - Eps;
        }

        float t0 = (lo - a) / d, t1 = (hi - a) / d;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }

        if (t0 >= tmin)
        {
            tmin = t0;
            axis = axisId;
        }

        tmax = MathF.Min(tmax, t1);
        return tmin < tmax - Eps;
    }
}
