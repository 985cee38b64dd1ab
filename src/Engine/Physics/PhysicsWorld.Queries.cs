using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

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

    private bool TileAccepts(TilemapCollider2D t) => t.builtLayer >= 0 && (queryMask & (1 << t.builtLayer)) != 0 && (queriesHitTriggers || !t.isTrigger);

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
        for (int i = 0; i < tileColliders.Count; i++)
        {
            var t = tileColliders[i];
            if (TileAccepts(t) && TileGrid.Raycast(t, origin, to, out float fr, out var n) && fr < closest.fraction)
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
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, Span<RaycastHit2D> results)
    {
        hits.Clear();
        SyncFresh();
        if (Ray(origin, ref direction, ref distance))
        {
            queryMask = layerMask;
            var to = origin + (direction * distance);
            rayLength = distance;
            for (int i = 0; i < tileColliders.Count; i++)
            {
                var t = tileColliders[i];
                if (TileAccepts(t) && TileGrid.Raycast(t, origin, to, out float fr, out var n))
                {
                    hits.Add(MakeHit(t, origin, direction, distance, fr, n));
                }
            }

            if ((layerMask & shapeLayers) != 0 && !RayScan(origin, to, layerMask, all: true))
            {
                World.RayCast(rayAll, ToAether(origin), ToAether(to));
            }
        }

        return CopySorted(results);
    }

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
    /// Casts against the shapes of the mask's layers one by one when they are few, with the same
    /// per-fixture test and the same handling as the tree callbacks. False: too many, use the tree.
    /// </summary>
    private bool RayScan(Vector2 origin, Vector2 to, int layerMask, bool all)
    {
        int mask = layerMask & shapeLayers;
        int count = 0;
        for (int m = mask; m != 0; m &= m - 1)
        {
            count += layerCounts[BitOperations.TrailingZeroCount(m)];
        }

        if (count > MaxScanShapes)
        {
            return false;
        }

        var input = new RayCastInput { Point1 = ToAether(origin), Point2 = ToAether(to), MaxFraction = 1f };
        float dx = to.X - origin.X;
        float dy = to.Y - origin.Y;
        for (int m = mask; m != 0; m &= m - 1)
        {
            var list = layerShapes[BitOperations.TrailingZeroCount(m)];
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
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

    // ---- shape casts ----

    /// <summary>Sweeps a box (full size, turned by <paramref name="angle"/> degrees) or, with <paramref name="radius"/> &gt; 0, a circle.</summary>
    public int ShapeCast(Vector2 origin, Vector2 size, float radius, float angle, Vector2 direction, float distance, int layerMask, Span<RaycastHit2D> results, bool nearestOnly)
    {
        hits.Clear();
        SyncFresh();
        queryMask = layerMask;
        float len = direction.Length();
        var dir = len > 1e-9f ? direction / len : Vector2.Zero;
        distance = float.IsNaN(distance) || distance < 0 ? 0 : MathF.Min(distance, MaxCast);
        if (distance == 0 || dir == Vector2.Zero)
        {
            // No travel: what overlaps the shape at the origin, at distance 0.
            OverlapShape(origin, size, radius, angle, layerMask);
            for (int i = 0; i < found.Count; i++)
            {
                hits.Add(new RaycastHit2D { collider = found[i], point = origin, centroid = origin, normal = -dir, distance = 0, fraction = 0 });
            }
        }
        else
        {
            var delta = dir * distance;
            var half = radius > 0 ? new Vector2(radius, radius) : size * 0.5f;
            for (int i = 0; i < tileColliders.Count; i++)
            {
                var t = tileColliders[i];
                if (!TileAccepts(t))
                {
                    continue;
                }

                bool hit = radius > 0
                    ? TileGrid.CircleCast(t, origin, radius, delta, out float fr, out var n, out var p)
                    : TileGrid.BoxCast(t, origin, half, delta, out fr, out n, out p);
                if (hit)
                {
                    hits.Add(new RaycastHit2D { collider = t, fraction = fr, distance = fr * distance, normal = n, point = p, centroid = origin + (delta * fr) });
                }
            }

            if ((layerMask & shapeLayers) != 0)
            {
                SweepShapes(origin, half, radius, angle, delta, distance);
            }
        }

        if (nearestOnly && hits.Count > 1)
        {
            CopySorted(Span<RaycastHit2D>.Empty);
            hits.RemoveRange(1, hits.Count - 1);
        }

        return CopySorted(results);
    }

    private void SweepShapes(Vector2 origin, Vector2 half, float radius, float angleDeg, Vector2 delta, float distance)
    {
        float angle = angleDeg * (MathF.PI / 180f);
        var proxy = CastProxy(half, radius, out var shape);
        var xfStart = new ATransform(ToAether(origin), angle);
        shape.ComputeAABB(out AABB a0, ref xfStart, 0);
        var xfEnd = new ATransform(ToAether(origin + delta), angle);
        shape.ComputeAABB(out AABB a1, ref xfEnd, 0);
        a0.Combine(ref a1);
        candidates.Clear();
        World.QueryAABB(queryCandidates, ref a0);
        for (int i = 0; i < candidates.Count; i++)
        {
            var f = candidates[i];
            var c = (Collider2D)f.Tag;
            var body = f.Body;
            var other = proxyOf[f];
            toiInput.ProxyA = proxy;
            toiInput.ProxyB = other;
            toiInput.SweepA = new Sweep { LocalCenter = default, C0 = ToAether(origin), C = ToAether(origin + delta), A0 = angle, A = angle, Alpha0 = 0 };
            var wc = body.WorldCenter;
            toiInput.SweepB = new Sweep { LocalCenter = body.LocalCenter, C0 = wc, C = wc, A0 = body.Rotation, A = body.Rotation, Alpha0 = 0 };
            toiInput.TMax = 1f;
            TimeOfImpact.CalculateTimeOfImpact(out TOIOutput toi, ref toiInput);
            if (toi.State != TOIOutputState.Touching)
            {
                continue; // separated all the way, or overlapping at the start
            }

            float t = toi.T;
            body.GetTransform(out ATransform xb);
            var din = new DistanceInput
            {
                ProxyA = proxy,
                ProxyB = other,
                TransformA = new ATransform(ToAether(origin + (delta * t)), angle),
                TransformB = xb,
                UseRadii = true,
            };
            Distance.ComputeDistance(out DistanceOutput dout, out SimplexCache _, din);
            var pa = ToNumerics(dout.PointA);
            var pb = ToNumerics(dout.PointB);
            var nrm = pa - pb;
            nrm = nrm.LengthSquared() > 1e-12f ? Vector2.Normalize(nrm) : -Vector2.Normalize(delta);
            AddHit(new RaycastHit2D { collider = c, fraction = t, distance = t * distance, point = pb, normal = nrm, centroid = origin + (delta * t) });
        }

        candidates.Clear();
    }

    private DistanceProxy CastProxy(Vector2 half, float radius, out Shape shape)
    {
        // Callers alternate a few sizes (a look ahead and a shorter one behind), so every size
        // asked for keeps its shape; the cache is dropped if a level asks for a great many.
        if (radius > 0)
        {
            if (!castCircles.TryGetValue(radius, out var c))
            {
                if (castCircles.Count >= MaxCachedCastShapes)
                {
                    castCircles.Clear();
                }

                var circle = new CircleShape(radius, 1f);
                c = (circle, new DistanceProxy(circle, 0));
                castCircles.Add(radius, c);
            }

            shape = c.Shape;
            return c.Proxy;
        }

        if (!castBoxes.TryGetValue(half, out var b))
        {
            if (castBoxes.Count >= MaxCachedCastShapes)
            {
                castBoxes.Clear();
            }

            var v = new Vertices(4)
            {
                new(-half.X, -half.Y),
                new(half.X, -half.Y),
                new(half.X, half.Y),
                new(-half.X, half.Y),
            };
            var box = new PolygonShape(v, 1f);
            b = (box, new DistanceProxy(box, 0));
            castBoxes.Add(half, b);
        }

        shape = b.Shape;
        return b.Proxy;
    }

    private bool CandidateCallback(Fixture f)
    {
        if (Accepts(f, out _) && !candidates.Contains(f))
        {
            candidates.Add(f);
        }

        return true;
    }

    // ---- overlaps ----

    /// <summary>Shapes overlapping a box (full size, turned by degrees) or a circle (radius &gt; 0), in shape order, into <see cref="found"/>.</summary>
    private void OverlapShape(Vector2 center, Vector2 size, float radius, float angleDeg, int layerMask)
    {
        found.Clear();
        queryMask = layerMask;
        var half = radius > 0 ? new Vector2(radius, radius) : size * 0.5f;
        for (int i = 0; i < tileColliders.Count; i++)
        {
            var t = tileColliders[i];
            if (!TileAccepts(t))
            {
                continue;
            }

            bool hit = radius > 0 ? TileGrid.OverlapCircle(t, center, radius) : TileGrid.OverlapBox(t, center - half, center + half);
            if (hit)
            {
                found.Add(t);
            }
        }

        if ((layerMask & shapeLayers) != 0)
        {
            queryProxy = CastProxy(half, radius, out var shape);
            queryShape = shape;
            queryXf = new ATransform(ToAether(center), angleDeg * (MathF.PI / 180f));
            queryKind = 0;
            shape.ComputeAABB(out AABB box, ref queryXf, 0);
            World.QueryAABB(queryOverlap, ref box);
            queryShape = null;
        }

        SortFound();
    }

    private void OverlapPointQuery(Vector2 point, int layerMask)
    {
        found.Clear();
        queryMask = layerMask;
        for (int i = 0; i < tileColliders.Count; i++)
        {
            var t = tileColliders[i];
            if (TileAccepts(t) && TileGrid.SolidAt(t, point))
            {
                found.Add(t);
            }
        }

        if ((layerMask & shapeLayers) != 0)
        {
            queryPoint = ToAether(point);
            queryKind = 1;
            var box = new AABB(queryPoint, 0.001f, 0.001f);
            World.QueryAABB(queryOverlap, ref box);
        }

        SortFound();
    }

    private bool OverlapCallback(Fixture f)
    {
        if (!Accepts(f, out var c) || found.Contains(c))
        {
            return true;
        }

        bool hit;
        if (queryKind == 1)
        {
            hit = f.TestPoint(ref queryPoint);
        }
        else
        {
            f.Body.GetTransform(out ATransform xb);
            hit = ShapesOverlap(queryProxy, ref queryXf, proxyOf[f], ref xb);
        }

        if (hit)
        {
            found.Add(c);
        }

        return true;
    }

    private void SortFound()
    {
        for (int i = 1; i < found.Count; i++)
        {
            var c = found[i];
            int j = i - 1;
            while (j >= 0 && found[j].id > c.id)
            {
                found[j + 1] = found[j];
                j--;
            }

            found[j + 1] = c;
        }
    }

    /// <summary>Shapes overlapping a box or circle (radius &gt; 0) or, with both size and radius zero and <paramref name="pointOnly"/>, a point; returns the first, fills <paramref name="results"/>.</summary>
    public int Overlap(Vector2 center, Vector2 size, float radius, float angle, bool pointOnly, int layerMask, Span<Collider2D?> results, out Collider2D? first)
    {
        SyncFresh();
        if (pointOnly)
        {
            OverlapPointQuery(center, layerMask);
        }
        else
        {
            OverlapShape(center, size, radius, angle, layerMask);
        }

        first = found.Count > 0 ? found[0] : null;
        int n = Math.Min(found.Count, results.Length);
        for (int i = 0; i < n; i++)
        {
            results[i] = found[i];
        }

        return results.Length == 0 ? found.Count : n;
    }

    /// <summary>Like <see cref="Overlap"/> into a list (cleared first).</summary>
    public void Overlap(Vector2 center, Vector2 size, float radius, float angle, bool pointOnly, int layerMask, List<Collider2D> results)
    {
        Overlap(center, size, radius, angle, pointOnly, layerMask, Span<Collider2D?>.Empty, out _);
        results.Clear();
        results.AddRange(found);
    }

    /// <summary>The hits of the last all-hits query (for the facade's allocating forms).</summary>
    internal List<RaycastHit2D> LastHits => hits;
}
