/*
 * Turns a collider into library fixtures and keeps their body, filter, mass and lookup data in
 * step with it. Build discards the old fixtures, attaches new ones either to the nearest usable
 * rigid body up the hierarchy or to a static body of the collider's own, then lets Settle record
 * the result. Reshape is the cheaper path: it alters the fixtures in place and returns false when
 * a rebuild is needed. Both keep the per-layer lists, the shapeLayers mask and the proxyOf cache
 * current, which the ray queries and distance tests read. The body type, damping, rotation lock
 * and mass of a rigid body are applied separately.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Lanternfield.Engine;

/// <summary>Fixtures: the library shapes built for a collider, refitted, filtered and weighed.</summary>
public sealed partial class PhysicsWorld
{
    private void Build(Collider2D c)
    {
        // Must come first: it still needs the old body, ownsBody and rigidbodyLink, which are
        // overwritten below.
        RemoveFixtures(c);
        var t = c.transform;
        var scale = t.lossyScale;
        var rb = FindBody(c);
        Body target;
        Matrix3x2 toBody;
        if (rb != null)
        {
            target = rb.body!;
            c.ownsBody = false;
            toBody = ToBodyMatrix(t, rb.transform, scale);
        }
        else
        {
            var p = t.position;
            // This body already carries the collider's position and rotation, so toBody holds only
            // the scale; adding either again would apply it twice.
            target = World.CreateBody(new AVector2(p.X, p.Y), t.eulerAngles.Z * (MathF.PI / 180f), BodyType.Static);
            target.Tag = c;
            c.ownsBody = true;
            toBody = Matrix3x2.CreateScale(scale.X, scale.Y);
        }

        c.body = target;
        c.rigidbodyLink = rb;
        c.CreateFixtures(target, toBody, scale);
        Settle(c, rb, scale, toBody);
    }

    // What a shape's fixtures take once they are on their body: what they were made from, the
    // layer's list, the filter and the body's mass.
    private void Settle(Collider2D c, Rigidbody2D? rb, Vector3 scale, Matrix3x2 toBody)
    {
        var t = c.transform;
        c.RememberShape();
        c.builtScale = scale;
        c.builtToBody = toBody;
        c.builtTrigger = c.isTrigger;
        c.transformVersion = t.Version;
        // The layer is used as an array index and as a shift count, so a value outside the range
        // is pulled to the nearest valid layer instead of failing.
        int layer = Math.Clamp(c.gameObject.layer, 0, Layers.Count - 1);
        // Tile maps stay out of the layer lists and counts because the queries walk them
        // separately through tileColliders.
        if (c is not TilemapCollider2D)
        {
            layerCounts[layer]++;
            layerShapes[layer].Add(c);
            GridDirty(layer);
            ReserveGrid(layer, layerShapes[layer].Count);
            c.boundRadius = BoundRadius(c);
            // The mask bit changes only when the count goes from 0 to 1, and DropFromLayer clears
            // it on the way back to 0. Queries skip a layer whose bit is clear, so count, list and
            // bit must change together.
            if (layerCounts[layer] == 1)
            {
                shapeLayers |= 1 << layer;
            }
        }

        // Set before ApplyFilter, which takes the collision category from builtLayer.
        c.builtLayer = layer;
        ApplyFilter(c);
        RemoveGridEntries(c);
        AddGridEntries(c);

        if (rb != null)
        {
            NoteMover(c);
            ApplyMass(rb);
        }
    }

    // Object-local points to the body's local frame, for a shape on a child of the body's object (or on it).
    private static Matrix3x2 ToBodyMatrix(Transform t, Transform bodyTransform, Vector3 scale)
    {
        float rel = (t.eulerAngles.Z - bodyTransform.eulerAngles.Z) * (MathF.PI / 180f);
        var local = bodyTransform.InverseTransformPoint(t.position) * bodyTransform.lossyScale;
        // Row-vector order: scale first, then turn by the angle relative to the body, then shift.
        // The offset is multiplied by the body's scale because a physics body has none, so
        // distances must already be in world units.
        return Matrix3x2.CreateScale(scale.X, scale.Y) * Matrix3x2.CreateRotation(rel) * Matrix3x2.CreateTranslation(local.X, local.Y);
    }

    /// <summary>
    /// Fits a shape's existing fixtures to a new scale or size where the kind of shape allows it
    /// (boxes and circles: a flip, a death shrink, a grown hit box), so nothing is built anew. The
    /// body, the fixtures and their contacts stay; the mass, the broad-phase boxes and the cached
    /// distance proxies follow. False when the shape must be built again instead.
    /// </summary>
    private bool Reshape(Collider2D c)
    {
        var body = c.body;
        if (body == null || c.fixtures.Count == 0 || c.builtLayer < 0)
        {
            return false;
        }

        var t = c.transform;
        var scale = t.lossyScale;
        var rb = c.rigidbodyLink;
        // A different rigid body, or a change between owning a body and borrowing one, means the
        // fixtures sit on the wrong body and cannot just be refitted.
        if (FindBody(c) != rb || (rb == null) != c.ownsBody)
        {
            return false;
        }

        var toBody = rb != null ? ToBodyMatrix(t, rb.transform, scale) : Matrix3x2.CreateScale(scale.X, scale.Y);
        if (!c.Reshape(toBody, scale))
        {
            return false;
        }

        // The cached proxies hold copies of the old points, so they are refitted after the shapes
        // have changed.
        RefitProxies(c);
        c.RememberShape();
        c.builtScale = scale;
        c.builtToBody = toBody;
        c.boundRadius = BoundRadius(c);
        GridDirty(c.builtLayer);
        if (rb != null)
        {
            ApplyMass(rb);
            var p = body.Position;
            // Sets the body to the place it already has; the call is made for its side effect of
            // updating the broad-phase boxes to the new shape size.
            body.SetTransformIgnoreContacts(ref p, body.Rotation);
            BodiesMoved();
        }
        else
        {
            // Compared before transformVersion is overwritten below, otherwise a move that came
            // along with the resize would go unnoticed.
            c.moved |= c.transformVersion != t.Version;
            var p = new AVector2(t.position.X, t.position.Y);
            body.SetTransformIgnoreContacts(ref p, t.eulerAngles.Z * (MathF.PI / 180f));
            BodiesMoved();
        }

        c.transformVersion = t.Version;
        body.Awake = true;
        RefitGridEntries(c);
        return true;
    }

    private void RefitProxies(Collider2D c)
    {
        for (int i = 0; i < c.fixtures.Count; i++)
        {
            // A reference into the dictionary lets the struct be edited in place. It comes back
            // null for a fixture without an entry, and proxyOf must not gain or lose entries while
            // it is held.
            ref var proxy = ref CollectionsMarshal.GetValueRefOrNullRef(proxyOf, c.fixtures[i]);
            if (!Unsafe.IsNullRef(ref proxy))
            {
                RefitProxy(ref proxy, c.fixtures[i].Shape);
            }
        }
    }

    // The proxy keeps its own copy of the shape's points: copied over, same count, no new array.
    private static void RefitProxy(ref DistanceProxy proxy, Shape shape)
    {
        var points = ProxyVertices(ref proxy);
        switch (shape)
        {
            case PolygonShape polygon when points.Length == polygon.Vertices.Count:
                for (int i = 0; i < points.Length; i++)
                {
                    points[i] = polygon.Vertices[i];
                }

                break;
            case CircleShape circle when points.Length == 1:
                points[0] = circle.Position;
                break;
            // Another kind of shape or a changed point count gets a whole new proxy, which already
            // has its radius, hence the return.
            default:
                proxy = new DistanceProxy(shape, 0);
                return;
        }

        ProxyRadius(ref proxy) = shape.Radius;
    }

    /// <summary>
    /// Reaches a non-public field of the library by name; a library version that renames it would
    /// fail at run time, not at compile time.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Vertices")]
    private static extern ref AVector2[] ProxyVertices(ref DistanceProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Radius")]
    private static extern ref float ProxyRadius(ref DistanceProxy proxy);

    private void DropFromLayer(Collider2D c)
    {
        // A builtLayer of -1 means not listed, so a second call does not lower the count again.
        if (c.builtLayer >= 0 && c is not TilemapCollider2D)
        {
            layerShapes[c.builtLayer].Remove(c);
            GridDirty(c.builtLayer);
            if (--layerCounts[c.builtLayer] == 0)
            {
                shapeLayers &= ~(1 << c.builtLayer);
            }
        }

        c.builtLayer = -1;
    }

    private void RemoveFixtures(Collider2D c)
    {
        DropFromLayer(c);
        RemoveGridEntries(c);
        for (int i = 0; i < c.fixtures.Count; i++)
        {
            proxyOf.Remove(c.fixtures[i]);
        }

        var body = c.body;
        if (body != null)
        {
            if (c.ownsBody)
            {
                // The broad phase drops each removed proxy from its move buffer by a linear search;
                // with a big tile map's thousands of shapes still buffered that is quadratic, so
                // settle the buffer first.
                if (c.fixtures.Count > 64)
                {
                    // What the library's step does first: pairs the buffered proxies and empties the buffer.
                    var contacts = World.ContactManager;
                    contacts.BroadPhase.UpdatePairs(contacts.OnBroadphaseCollision);
                }

                // Removing the body takes its fixtures with it; a borrowed body stays and loses
                // only this collider's fixtures.
                World.Remove(body);
            }
            else
            {
                for (int i = 0; i < c.fixtures.Count; i++)
                {
                    body.Remove(c.fixtures[i]);
                }

                // The remaining fixtures must carry the full mass again, but only if the rigid
                // body still uses this same body.
                if (c.rigidbodyLink != null && c.rigidbodyLink.body == body)
                {
                    ApplyMass(c.rigidbodyLink);
                }
            }
        }

        c.fixtures.Clear();
        c.body = null;
        c.ownsBody = false;
    }

    /// <summary>
    /// Radius of a circle round the body's origin that holds all fixtures at any rotation, from the
    /// farthest corner of their unrotated boxes. A box spanning x 1 to 3 and y 0 to 4 gives 3 and
    /// 4, so 5. With no fixtures it is 0.
    /// </summary>
    private static float BoundRadius(Collider2D c)
    {
        var identity = new ATransform(new AVector2(0, 0), 0f);
        float r = 0;
        for (int i = 0; i < c.fixtures.Count; i++)
        {
            var shape = c.fixtures[i].Shape;
            for (int child = 0; child < shape.ChildCount; child++)
            {
                shape.ComputeAABB(out AABB box, ref identity, child);
                float x = MathF.Max(MathF.Abs(box.LowerBound.X), MathF.Abs(box.UpperBound.X));
                float y = MathF.Max(MathF.Abs(box.LowerBound.Y), MathF.Abs(box.UpperBound.Y));
                r = MathF.Max(r, MathF.Sqrt((x * x) + (y * y)));
            }
        }

        return r;
    }

    private static List<Collider2D>[] NewLayerLists()
    {
        var lists = new List<Collider2D>[Layers.Count];
        for (int i = 0; i < lists.Length; i++)
        {
            lists[i] = new List<Collider2D>();
        }

        return lists;
    }

    /// <summary>
    /// Starts at the collider's own object and climbs. A rigid body that is unregistered or has no
    /// body yet is passed over and the search goes on above it, so callers may use the result's
    /// body without a null check.
    /// </summary>
    private static Rigidbody2D? FindBody(Collider2D c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody2D>();
            if (rb != null && rb.IsRegistered && rb.body != null)
            {
                return rb;
            }
        }

        return null;
    }

    private void ApplyFilter(Collider2D c)
    {
        int layer = c.builtLayer < 0 ? 0 : c.builtLayer;
        // One bit per layer: layer 3 becomes category 8, and the matrix row holds the bits of the
        // layers it meets.
        var cat = (Category)(1 << layer);
        var with = (Category)collisionMatrix[layer];
        for (int i = 0; i < c.fixtures.Count; i++)
        {
            var f = c.fixtures[i];
            if (!proxyOf.ContainsKey(f))
            {
                proxyOf.Add(f, new DistanceProxy(f.Shape, 0));
            }

            // The ray callbacks find the collider through this tag and ignore fixtures without it.
            f.Tag = c;
            f.IsSensor = c.isTrigger;
            f.Friction = 0.4f;
            f.Restitution = 0f;
            f.CollisionCategories = cat;
            f.CollidesWith = with;
        }
    }

    /// <summary>
    /// The library derives mass from density and area; this scales it to the mass asked for. If the
    /// shapes weigh 2 and rb.mass is 6, k is 3 and the inertia is tripled. With a mass of zero or
    /// less the library's own value stays.
    /// </summary>
    private static void ApplyMass(Rigidbody2D rb)
    {
        var body = rb.body!;
        if (rb.bodyType == RigidbodyType2D.Dynamic && body.FixtureList.Count > 0)
        {
            body.ResetMassData();
            float m = body.Mass;
            if (m > 0 && rb.mass > 0)
            {
                float k = rb.mass / m;
                body.Mass = rb.mass;
                body.Inertia *= k;
            }
        }
    }

    private void ApplySettings(Rigidbody2D rb)
    {
        var body = rb.body!;
        // Changing the type makes the library recompute the mass, so ApplyMass has to follow it.
        if (rb.builtType != rb.bodyType)
        {
            rb.builtType = rb.bodyType;
            body.BodyType = ToAether(rb.bodyType);
            ApplyMass(rb);
            body.Awake = true;
        }

        bool fixedRot = rb.freezeRotation || (rb.constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        if (body.FixedRotation != fixedRot)
        {
            body.FixedRotation = fixedRot;
        }

        body.LinearDamping = rb.drag;
        body.AngularDamping = rb.angularDrag;
        // Comes after the rotation lock because setting FixedRotation also recomputes the mass
        // from density. The tolerance keeps rounding differences from triggering a reset on each
        // call.
        if (rb.bodyType == RigidbodyType2D.Dynamic && rb.mass > 0 && MathF.Abs(body.Mass - rb.mass) > 1e-5f && body.FixtureList.Count > 0)
        {
            ApplyMass(rb);
        }
    }

    private static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };
}
