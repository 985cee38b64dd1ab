using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Lanternfield.Engine;

/// <summary>
/// Casts and overlap queries. Tile-map shapes are tested on their grid; every other shape through
/// the library's tree. Hits come nearest first, one per shape. The rule for a cast that starts
/// inside a shape: that shape is not reported (a zero-length circle or box cast is an overlap
/// test at the origin instead, reporting distance 0). Nothing here allocates once the buffers grew.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const float MaxCast = 100000f;

    // Up to this many shapes on a cast's layers are tested one by one instead of walking the tree.
    private const int MaxScanShapes = 64;
    private readonly RayCastReportFixtureDelegate rayClosest;
    private readonly RayCastReportFixtureDelegate rayAll;
    private readonly QueryReportFixtureDelegate queryOverlap;
    private readonly QueryReportFixtureDelegate queryCandidates;
    private readonly List<RaycastHit2D> hits = new();
    private readonly List<Collider2D> found = new();
    private readonly List<Fixture> candidates = new();
    private TOIInput toiInput = new();
    private int queryMask;
    private RaycastHit2D closest;
    private float rayLength;
    private Shape? queryShape;
    private DistanceProxy queryProxy;
    private ATransform queryXf;
    private AVector2 queryPoint;
    private int queryKind;
    private const int MaxCachedCastShapes = 64;
    private readonly Dictionary<Vector2, (Shape Shape, DistanceProxy Proxy)> castBoxes = new();
    private readonly Dictionary<float, (Shape Shape, DistanceProxy Proxy)> castCircles = new();

    private bool Accepts(Fixture f, out Collider2D c)
    {
        c = (f.Tag as Collider2D)!;
        return c != null && c is not TilemapCollider2D && c.builtLayer >= 0 && (queryMask & (1 << c.builtLayer)) != 0 && (queriesHitTriggers || !f.IsSensor);
    }

    private bool TileAccepts(TilemapCollider2D t) => TileAccepts(t, queryMask);

    private bool TileAccepts(TilemapCollider2D t, int mask) => t.builtLayer >= 0 && (mask & (1 << t.builtLayer)) != 0 && (queriesHitTriggers || !t.isTrigger);

    // ---- rays ----

    /// <summary>Nearest hit along a ray of <paramref name="distance"/> world units (direction need not be unit length).</summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, out RaycastHit2D hit)
    {
        hit = default;
        SyncFresh();
        if (!Ray(origin, ref direction, ref distance))
        {
            return false;
        }

        queryMask = layerMask;
        var to = origin + (direction * distance);
        closest = default;
        closest.fraction = float.PositiveInfinity;
        rayLength = distance;
        var near = default(TileGrid.RayCells);
        for (int i = 0; i < tileColliders.Count; i++)
        {
            var t = tileColliders[i];
            if (TileAccepts(t) && TileGrid.Raycast(t, origin, to, ref near, out float fr, out var n) && fr < closest.fraction)
            {
                closest = MakeHit(t, origin, direction, distance, fr, n);
            }
        }

        if ((layerMask & shapeLayers) != 0 && !RayScan(origin, to, layerMask, all: false))
        {
            World.RayCast(rayClosest, ToAether(origin), ToAether(to));
        }

        if (closest.collider == null)
        {
            return false;
        }

        hit = closest;
        return true;
    }

    /// <summary>Every shape along a ray, nearest first, into <paramref name="results"/>; returns how many (at most its length).</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, Span<RaycastHit2D> results) =>
        RaycastAll(origin, direction, distance, layerMask, results, shapes: true);

    /// <summary>
    /// <see cref="RaycastAll(Vector2, Vector2, float, int, Span{RaycastHit2D})"/> meeting the tile
    /// maps alone: the same hits for a ray inside a box <see cref="ShapesMayReach"/> found free of
    /// every other shape on the mask's layers.
    /// </summary>
    public int RaycastTiles(Vector2 origin, Vector2 direction, float distance, int layerMask, Span<RaycastHit2D> results) =>
        RaycastAll(origin, direction, distance, layerMask, results, shapes: false);

    private int RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, Span<RaycastHit2D> results, bool shapes)
    {
        hits.Clear();
        SyncFresh();
        if (Ray(origin, ref direction, ref distance))
        {
            queryMask = layerMask;
            var to = origin + (direction * distance);
            rayLength = distance;
            var near = default(TileGrid.RayCells);
            for (int i = 0; i < tileColliders.Count; i++)
            {
                var t = tileColliders[i];
                if (TileAccepts(t) && TileGrid.Raycast(t, origin, to, ref near, out float fr, out var n))
                {
                    hits.Add(MakeHit(t, origin, direction, distance, fr, n));
                }
            }

            if (shapes && (layerMask & shapeLayers) != 0 && !RayScan(origin, to, layerMask, all: true))
            {
                World.RayCast(rayAll, ToAether(origin), ToAether(to));
            }
        }

        return CopySorted(results);
    }

    /// <summary>
    /// False only when none of a set of parallel rays along the x axis can hit anything on the
    /// mask's layers, so that casting them would report nothing: the rays start at
    /// <paramref name="x"/>, one at each height in <paramref name="ys"/>, and go
    /// <paramref name="distance"/> world units towards the sign of <paramref name="directionX"/>.
    /// True when one of them may hit (or when this cannot tell). A set of probes in open space is
    /// skipped this way for the cost of about one ray.
    /// </summary>
    public bool RowRaysMayHit(float x, float directionX, float distance, ReadOnlySpan<float> ys, int layerMask) =>
        RowRaysMayHit(x, directionX, distance, ys, layerMask, shapes: true);

    /// <summary>
    /// <see cref="RowRaysMayHit(float, float, float, ReadOnlySpan{float}, int)"/> asking the tile
    /// maps alone: the same answer for rays inside a box <see cref="ShapesMayReach"/> found free
    /// of every other shape on the mask's layers.
    /// </summary>
    public bool RowRaysMayHitTiles(float x, float directionX, float distance, ReadOnlySpan<float> ys, int layerMask) =>
        RowRaysMayHit(x, directionX, distance, ys, layerMask, shapes: false);

    private bool RowRaysMayHit(float x, float directionX, float distance, ReadOnlySpan<float> ys, int layerMask, bool shapes)
    {
        SyncFresh();
        var direction = new Vector2(directionX, 0);
        if (ys.Length == 0 || !Ray(new Vector2(x, ys[0]), ref direction, ref distance))
        {
            // Rays that cannot be cast (no direction, no length) report nothing; an unusable length is left to them.
            return ys.Length != 0 && !(distance >= 0);
        }

        float yMin = float.PositiveInfinity, yMax = float.NegativeInfinity;
        for (int k = 0; k < ys.Length; k++)
        {
            var origin = new Vector2(x, ys[k]);
            if (!float.IsFinite(origin.Y))
            {
                return true;
            }

            yMin = MathF.Min(yMin, origin.Y);
            yMax = MathF.Max(yMax, origin.Y);
            var to = origin + (direction * distance);
            var near = default(TileGrid.RayCells);
            for (int i = 0; i < tileColliders.Count; i++)
            {
                var t = tileColliders[i];
                if (TileAccepts(t, layerMask) && TileGrid.MayHit(t, origin, to, ref near))
                {
                    return true;
                }
            }
        }

        int mask = layerMask & shapeLayers;
        if (mask == 0 || !shapes)
        {
            return false;
        }

        if (!useRayGrid)
        {
            return true;
        }

        // The shapes near the box the rays sweep: any whose bound may reach into it could be hit.
        return ShapesNearBox(x, yMin, x + (direction.X * distance), yMax, mask);
    }

    /// <summary>
    /// False only when no shape but the tile maps on the mask's layers reaches into the box from
    /// <paramref name="min"/> to <paramref name="max"/>, so that a ray staying inside it can meet
    /// tile maps alone (see <see cref="RaycastTiles"/>). True when one may, or when this cannot tell.
    /// </summary>
    public bool ShapesMayReach(Vector2 min, Vector2 max, int layerMask)
    {
        SyncFresh();
        if (!(min.X <= max.X && min.Y <= max.Y) || !float.IsFinite(max.X - min.X) || !float.IsFinite(max.Y - min.Y))
        {
            return true;
        }

        int mask = layerMask & shapeLayers;
        if (mask == 0)
        {
            return false;
        }

        return !useRayGrid || ShapesNearBox(min.X, min.Y, max.X, max.Y, mask);
    }

    // Whether a shape on the mask's layers may reach into the box from (min(x, x1), y) to
    // (max(x, x1), y1), y <= y1: one whose bound comes near it, among those the grids put near.
    private bool ShapesNearBox(float x, float y, float x1, float y1, int mask)
    {
        float boxMinX = MathF.Min(x, x1) - NearBoxSlack, boxMaxX = MathF.Max(x, x1) + NearBoxSlack;
        float boxMinY = y - NearBoxSlack, boxMaxY = y1 + NearBoxSlack;
        for (int m = mask; m != 0; m &= m - 1)
        {
            int layer = BitOperations.TrailingZeroCount(m);
            var list = layerShapes[layer];
            var near = GridCandidates(layer, x, y, x1 - x, y1 - y, 1f, out bool every);
            int visits = every ? list.Count : near.Length;
            for (int v = 0; v < visits; v++)
            {
                var c = list[every ? v : near[v]];
                var fixtures = c.fixtures;
                if (fixtures.Count == 0)
                {
                    continue; // a ray passes it by
                }

                var p = fixtures[0].Body.Position;
                float r = c.boundRadius + NearBoxSlack;
                float ex = MathF.Max(boxMinX - p.X, MathF.Max(0, p.X - boxMaxX));
                float ey = MathF.Max(boxMinY - p.Y, MathF.Max(0, p.Y - boxMaxY));
                if (!((ex * ex) + (ey * ey) > r * r))
                {
                    return true;
                }
            }
        }

        return false;
    }

    // Far more than the near test of a ray allows a shape's bound (a thousandth of a unit).
    private const float NearBoxSlack = 0.02f;

    /// <summary>Every shape along a ray into a list (cleared first), nearest first.</summary>
    public void RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RaycastHit2D> results)
    {
        RaycastAll(origin, direction, distance, layerMask, Span<RaycastHit2D>.Empty);
        results.Clear();
        results.AddRange(hits);
    }

    private static bool Ray(Vector2 origin, ref Vector2 direction, ref float distance)
    {
        float len = direction.Length();
        if (len < 1e-9f || float.IsNaN(origin.X) || float.IsNaN(origin.Y))
        {
            return false;
        }

        direction /= len;
        if (float.IsNaN(distance) || distance < 0)
        {
            return false;
        }

        distance = MathF.Min(distance, MaxCast);
        return distance > 0;
    }

    private static RaycastHit2D MakeHit(Collider2D c, Vector2 origin, Vector2 dir, float length, float fraction, Vector2 normal) => new()
    {
        collider = c,
        fraction = fraction,
        distance = fraction * length,
        point = origin + (dir * (fraction * length)),
        centroid = origin + (dir * (fraction * length)),
        normal = normal,
    };

    /// <summary>
    /// Casts against the shapes of the mask's layers one by one (those the layers' grids put near
    /// the ray), with the same per-fixture test and the same handling as the tree callbacks.
    /// Few shapes: visited in the layers' order. Many: a ray keeping every hit gives what the tree
    /// gives whatever the order; a nearest-hit ray takes the nearest shape unless two share that
    /// distance, which is left to the tree (it decides which of them comes first). False: use the tree.
    /// </summary>
    private bool RayScan(Vector2 origin, Vector2 to, int layerMask, bool all)
    {
        int mask = layerMask & shapeLayers;
        int count = 0;
        for (int m = mask; m != 0; m &= m - 1)
        {
            count += layerCounts[BitOperations.TrailingZeroCount(m)];
        }

        bool unique = false;
        if (count > MaxScanShapes)
        {
            if (!useRayGrid)
            {
                return false;
            }

            unique = !all;
        }

        var input = new RayCastInput { Point1 = ToAether(origin), Point2 = ToAether(to), MaxFraction = 1f };
        float dx = to.X - origin.X;
        float dy = to.Y - origin.Y;
        float best = float.PositiveInfinity;
        bool tie = false;
        Fixture? bestFixture = null;
        AVector2 bestPoint = default, bestNormal = default;
        for (int m = mask; m != 0; m &= m - 1)
        {
            int layer = BitOperations.TrailingZeroCount(m);
            var list = layerShapes[layer];
            var near = GridCandidates(layer, origin.X, origin.Y, dx, dy, input.MaxFraction, out bool every);
            int visits = every ? list.Count : near.Length;
            for (int v = 0; v < visits; v++)
            {
                var c = list[every ? v : near[v]];
                var fixtures = c.fixtures;
                if (fixtures.Count == 0 || !NearSegment(fixtures[0].Body.Position, c.boundRadius, origin.X, origin.Y, dx, dy, input.MaxFraction))
                {
                    continue;
                }

                for (int k = 0; k < fixtures.Count; k++)
                {
                    var f = fixtures[k];
                    if (!Accepts(f, out _))
                    {
                        continue;
                    }

                    var shape = f.Shape;
                    int children = shape.ChildCount;
                    f.Body.GetTransform(out ATransform xf);
                    for (int child = 0; child < children; child++)
                    {
                        // The shape's current box (the broad phase's copy can lag behind a moved body).
                        shape.ComputeAABB(out AABB box, ref xf, child);
                        if (!SegmentTouches(box, origin.X, origin.Y, dx, dy, input.MaxFraction))
                        {
                            continue;
                        }

                        if (!f.RayCast(out RayCastOutput output, ref input, child))
                        {
                            continue;
                        }

                        float fraction = output.Fraction;
                        var point = ((1f - fraction) * input.Point1) + (fraction * input.Point2);
                        if (unique)
                        {
                            // Every hit is seen (the ray is never shortened), so a shared nearest distance shows.
                            if (fraction < best)
                            {
                                best = fraction;
                                tie = false;
                                bestFixture = f;
                                bestPoint = point;
                                bestNormal = output.Normal;
                            }
                            else if (fraction == best)
                            {
                                tie = true;
                            }

                            continue;
                        }

                        float clip = all ? RayAllCallback(f, point, output.Normal, fraction) : RayClosestCallback(f, point, output.Normal, fraction);
                        if (clip == 0)
                        {
                            return true;
                        }

                        if (clip > 0 && clip < input.MaxFraction)
                        {
                            input.MaxFraction = clip;
                        }
                    }
                }
            }
        }

        if (unique && bestFixture != null && best < closest.fraction)
        {
            if (tie)
            {
                return false;
            }

            RayClosestCallback(bestFixture, bestPoint, bestNormal, best);
        }

        return true;
    }

    /// <summary>Whether a circle round a body's origin can touch the segment origin + t·(dx, dy), t in [0, maxT]; generous by a little.</summary>
    private static bool NearSegment(AVector2 center, float radius, float ox, float oy, float dx, float dy, float maxT)
    {
        float cx = center.X - ox;
        float cy = center.Y - oy;
        float len2 = (dx * dx) + (dy * dy);
        float t = len2 > 0 ? Math.Clamp(((cx * dx) + (cy * dy)) / len2, 0f, maxT) : 0f;
        float ex = cx - (dx * t);
        float ey = cy - (dy * t);
        float r = radius + 1e-3f;
        return (ex * ex) + (ey * ey) <= r * r;
    }

    /// <summary>Slab test of the segment origin + t·(dx, dy), t in [0, maxT], against a box; a little generous at the edges.</summary>
    private static bool SegmentTouches(in AABB box, float ox, float oy, float dx, float dy, float maxT)
    {
        const float Slack = 1e-4f;
        float lo = 0f;
        float hi = maxT;
        return Slab(box.LowerBound.X - Slack, box.UpperBound.X + Slack, ox, dx, ref lo, ref hi)
            && Slab(box.LowerBound.Y - Slack, box.UpperBound.Y + Slack, oy, dy, ref lo, ref hi);
    }

    private static bool Slab(float min, float max, float o, float d, ref float lo, ref float hi)
    {
        if (MathF.Abs(d) < 1e-12f)
        {
            return o >= min && o <= max;
        }

        float inv = 1f / d;
        float t0 = (min - o) * inv;
        float t1 = (max - o) * inv;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }

        lo = MathF.Max(lo, t0);
        hi = MathF.Min(hi, t1);
        return lo <= hi + 1e-6f;
    }

    private float RayClosestCallback(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        if (!Accepts(f, out var c))
        {
            return -1;
        }

        if (fraction < closest.fraction)
        {
            var p = ToNumerics(point);
            closest = new RaycastHit2D { collider = c, fraction = fraction, distance = fraction * rayLength, point = p, centroid = p, normal = ToNumerics(normal) };
        }

        return fraction;
    }

    private float RayAllCallback(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        if (!Accepts(f, out var c))
        {
            return -1;
        }

        var p = ToNumerics(point);
        AddHit(new RaycastHit2D { collider = c, fraction = fraction, distance = fraction * rayLength, point = p, centroid = p, normal = ToNumerics(normal) });
        return 1;
    }

    /// <summary>Keeps one hit per shape, the nearest.</summary>
    private void AddHit(in RaycastHit2D h)
    {
        for (int i = 0; i < hits.Count; i++)
        {
            if (hits[i].collider == h.collider)
            {
                if (h.fraction < hits[i].fraction)
                {
                    hits[i] = h;
                }

                return;
            }
        }

        hits.Add(h);
    }

    private int CopySorted(Span<RaycastHit2D> results)
    {
        // Insertion sort: few hits, stable, no allocation. Ties go to the older shape.
        for (int i = 1; i < hits.Count; i++)
        {
            var h = hits[i];
            int j = i - 1;
            while (j >= 0 && (hits[j].fraction > h.fraction || (hits[j].fraction == h.fraction && hits[j].collider!.id > h.collider!.id)))
            {
                hits[j + 1] = hits[j];
                j--;
            }

            hits[j + 1] = h;
        }

        int n = Math.Min(hits.Count, results.Length);
        for (int i = 0; i < n; i++)
        {
            results[i] = hits[i];
        }

        return results.Length == 0 ? hits.Count : n;
    }
}
