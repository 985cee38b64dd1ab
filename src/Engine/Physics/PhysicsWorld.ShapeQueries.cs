/*
 * Answers box, circle and point queries by testing tile colliders through TileGrid and the other
 * shapes through the physics library's fixtures. Casts gather into hits and overlaps into found,
 * with a zero-length cast running an overlap and turning its colliders into hits. Fixtures are
 * first narrowed by bounding box, then tested exactly: sweeps by time of impact, overlaps in
 * OverlapCallback. Mask, shape, transform and query kind travel to the callbacks in shared fields,
 * so these must be set before a query starts, and one query must be finished with before the next
 * begins.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Lanternfield.Engine;

/// <summary>Shape casts (a box or circle swept along a line) and overlap queries.</summary>
public sealed partial class PhysicsWorld
{
    // ---- shape casts ----

    /// <summary>Sweeps a box (full size, turned by <paramref name="angle"/> degrees) or, with <paramref name="radius"/> &gt; 0, a circle.</summary>
    public int ShapeCast(Vector2 origin, Vector2 size, float radius, float angle, Vector2 direction, float distance, int layerMask, Span<RaycastHit2D> results, bool nearestOnly)
    {
        hits.Clear();
        SyncFresh();
        queryMask = layerMask;
        float len = direction.Length();
        // A direction too short to normalize, or one holding NaN, fails this comparison and
        // becomes zero, which leads to the no-travel branch below.
        var dir = len > 1e-9f ? direction / len : Vector2.Zero;
        // NaN and negative lengths become 0, and an infinite one is cut to MaxCast, so delta stays
        // finite for a finite direction.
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
            // A positive radius wins over size; otherwise the full size is halved, so a 2 by 1 box
            // gives half extents of 1 and 0.5.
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
                    // The fraction is a share of delta: with distance 10 and fr 0.25 the hit lies
                    // 2.5 along, and the centroid is the cast shape's centre at that moment, not
                    // the contact point.
                    hits.Add(new RaycastHit2D { collider = t, fraction = fr, distance = fr * distance, normal = n, point = p, centroid = origin + (delta * fr) });
                }
            }

            // A mask that shares no bit with shapeLayers can match tiles only, so the sweep is
            // skipped.
            if ((layerMask & shapeLayers) != 0)
            {
                SweepShapes(origin, half, radius, angle, delta, distance);
            }
        }

        if (nearestOnly && hits.Count > 1)
        {
            // Called with an empty span just to put hits in order, so that index 0 is the one to
            // keep. The count check above matters too: with no hits, RemoveRange would be given a
            // negative count and throw.
            CopySorted(Span<RaycastHit2D>.Empty);
            hits.RemoveRange(1, hits.Count - 1);
        }

        return CopySorted(results);
    }

    /// <summary>
    /// Sweeps the shape without turning it and adds a hit for each accepted fixture it comes to
    /// touch on the way. ShapeCast calls this only with a nonzero distance and direction, which the
    /// fallback normal relies on.
    /// </summary>
    private void SweepShapes(Vector2 origin, Vector2 half, float radius, float angleDeg, Vector2 delta, float distance)
    {
        float angle = angleDeg * (MathF.PI / 180f);
        var proxy = CastProxy(half, radius, out var shape);
        var xfStart = new ATransform(ToAether(origin), angle);
        shape.ComputeAABB(out AABB a0, ref xfStart, 0);
        var xfEnd = new ATransform(ToAether(origin + delta), angle);
        shape.ComputeAABB(out AABB a1, ref xfEnd, 0);
        // The angle is the same at both ends, so the box around the start and end boxes covers
        // everything the shape passes through.
        a0.Combine(ref a1);
        candidates.Clear();
        // The query just collects fixtures; the costly impact tests run afterwards, once per
        // fixture.
        World.QueryAABB(queryCandidates, ref a0);
        for (int i = 0; i < candidates.Count; i++)
        {
            var f = candidates[i];
            var c = (Collider2D)f.Tag;
            var body = f.Body;
            var other = proxyOf[f];
            toiInput.ProxyA = proxy;
            toiInput.ProxyB = other;
            // Only the cast shape moves. The target's sweep starts and ends in the same pose, so
            // with TMax at 1 the resulting T is directly the fraction of delta: T 0.25 over a
            // distance of 8 is a hit at 2.
            toiInput.SweepA = new Sweep { LocalCenter = default, C0 = ToAether(origin), C = ToAether(origin + delta), A0 = angle, A = angle, Alpha0 = 0 };
            var wc = body.WorldCenter;
            toiInput.SweepB = new Sweep { LocalCenter = body.LocalCenter, C0 = wc, C = wc, A0 = body.Rotation, A = body.Rotation, Alpha0 = 0 };
            toiInput.TMax = 1f;
            TimeOfImpact.CalculateTimeOfImpact(out TOIOutput toi, ref toiInput);
            // A shape overlapped at the start therefore gives no hit here, while the no-travel
            // branch of ShapeCast does report it.
            if (toi.State != TOIOutputState.Touching)
            {
                continue; // separated all the way, or overlapping at the start
            }

            float t = toi.T;
            body.GetTransform(out ATransform xb);
            // Time of impact gives a moment but no contact, so the closest points are computed
            // with the cast shape placed where it touches.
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
            // The normal points from the target towards the cast shape. When the two points
            // practically coincide they give no direction, and the reverse of the travel stands
            // in.
            nrm = nrm.LengthSquared() > 1e-12f ? Vector2.Normalize(nrm) : -Vector2.Normalize(delta);
            AddHit(new RaycastHit2D { collider = c, fraction = t, distance = t * distance, point = pb, normal = nrm, centroid = origin + (delta * t) });
        }

        candidates.Clear();
    }

    /// <summary>
    /// Shapes are built around the origin and unrotated; position and angle come from the caller's
    /// transform, so one cached box serves every angle. The returned shape and proxy are shared and
    /// must not be altered.
    /// </summary>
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

    /// <summary>
    /// A fixture can be reported once per broad-phase proxy, so repeats are dropped here. Returning
    /// true keeps the query going.
    /// </summary>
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
            // These fields are what OverlapCallback reads, whichever of the two routes below calls
            // it; kind 0 selects the shape test.
            queryProxy = CastProxy(half, radius, out var shape);
            queryShape = shape;
            queryXf = new ATransform(ToAether(center), angleDeg * (MathF.PI / 180f));
            queryKind = 0;
            shape.ComputeAABB(out AABB box, ref queryXf, 0);
            if (!QueryLayers(layerMask, ref box))
            {
                World.QueryAABB(queryOverlap, ref box);
            }

            queryShape = null;
        }

        SortFound();
    }

    /// <summary>
    /// Same course as OverlapShape, with kind 1 making the callback test the point itself.
    /// </summary>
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
            // The broad phase takes a box, so the point gets a tiny one; the exact answer still
            // comes from TestPoint.
            var box = new AABB(queryPoint, 0.001f, 0.001f);
            if (!QueryLayers(layerMask, ref box))
            {
                World.QueryAABB(queryOverlap, ref box);
            }
        }

        SortFound();
    }

    /// <summary>Off: every box query goes to the tree (for checking the layer scan against it).</summary>
    internal bool useLayerQuery = true;

    /// <summary>
    /// The tree's box query done on the mask's layers when they hold few shapes (the player's
    /// layer, say, among a level's hundreds): every fixture whose broad-phase box overlaps goes to
    /// <see cref="OverlapCallback"/>, as from the tree. What it finds is sorted afterwards, so the
    /// order of visits does not matter. False: too many shapes, query the tree.
    /// </summary>
    private bool QueryLayers(int layerMask, ref AABB box)
    {
        if (!useLayerQuery)
        {
            return false;
        }

        int mask = layerMask & shapeLayers;
        int count = 0;
        // Each round takes the lowest set bit as a layer index and then clears it: mask binary
        // 1010 visits layer 1, then layer 3. Counting comes first so that no fixture is visited
        // before the choice of route is made.
        for (int m = mask; m != 0; m &= m - 1)
        {
            count += layerCounts[BitOperations.TrailingZeroCount(m)];
        }

        if (count > MaxScanShapes)
        {
            return false;
        }

        var broadPhase = World.ContactManager.BroadPhase;
        for (int m = mask; m != 0; m &= m - 1)
        {
            var list = layerShapes[BitOperations.TrailingZeroCount(m)];
            for (int i = 0; i < list.Count; i++)
            {
                var fixtures = list[i].fixtures;
                for (int k = 0; k < fixtures.Count; k++)
                {
                    var f = fixtures[k];
                    var proxies = f.Proxies;
                    for (int p = 0; p < f.ProxyCount; p++)
                    {
                        broadPhase.GetFatAABB(proxies[p].ProxyId, out AABB fat);
                        if (AABB.TestOverlap(ref fat, ref box))
                        {
                            OverlapCallback(f);
                        }
                    }
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Results are colliders, not fixtures: once one fixture of a collider has hit, its others are
    /// passed over. It returns true even after a hit, because a false would end the tree's query
    /// early.
    /// </summary>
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

    /// <summary>
    /// Insertion sort by id, which Register hands out in rising order, so results come in
    /// registration order whichever route found them, with tiles mixed in among the rest. Ids 5, 2,
    /// 9 become 2, 5, 9: the 5 shifts up for the 2, and the 9 stays.
    /// </summary>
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
        // The flag alone decides: when it is set, size, radius and angle are ignored.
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

        // An empty span asks for the full count, otherwise the number written is returned: with 5
        // found, room for 3 returns 3 and an empty span returns 5.
        return results.Length == 0 ? found.Count : n;
    }

    /// <summary>Like <see cref="Overlap"/> into a list (cleared first).</summary>
    public void Overlap(Vector2 center, Vector2 size, float radius, float angle, bool pointOnly, int layerMask, List<Collider2D> results)
    {
        // The empty span skips copying, and found then still holds the complete sorted result, so
        // the list is never cut short.
        Overlap(center, size, radius, angle, pointOnly, layerMask, Span<Collider2D?>.Empty, out _);
        results.Clear();
        results.AddRange(found);
    }

    /// <summary>The hits of the last all-hits query (for the facade's allocating forms).</summary>
    internal List<RaycastHit2D> LastHits => hits;
}
