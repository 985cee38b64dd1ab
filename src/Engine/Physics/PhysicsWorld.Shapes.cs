/*
 * Ties game colliders and rigidbodies to Aether bodies and fixtures. A shape is built by looking
 * up its transform chain for a registered Rigidbody2D; it hangs its fixtures on that body, or gets
 * a static body of its own when none is found. Adding or removing a rigidbody therefore rebuilds
 * the shapes it affects. Each build starts by removing the previous fixtures, then records the
 * scale, trigger flag, layer and transform version used, which later syncs compare to decide
 * whether to build again. Layer counts, layer lists and distance proxies are updated along the way
 * and must match the fixtures that exist.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Lanternfield.Engine;

// Shapes and bodies: their registration and the library fixtures built for them.
public sealed partial class PhysicsWorld
{

    /// <summary>
    /// The shape is built at once, and its entry in fresh has the next query compare it again. Its
    /// listIndex must equal its position in colliders, because removal goes by that index.
    /// </summary>
    internal void Register(Collider2D c)
    {
        c.world = this;
        c.id = nextId++;
        c.listIndex = colliders.Count;
        c.moved = false;
        colliders.Add(c);
        fresh.Add(c);
        if (c is TilemapCollider2D t)
        {
            tileColliders.Add(t);
        }

        Build(c);
    }

    internal void Unregister(Collider2D c)
    {
        if (!c.IsRegistered || c.world != this)
        {
            return;
        }

        // Runs while rigidbodyLink is still set, since a shared body's mass is restored through
        // that link.
        RemoveFixtures(c);
        int i = c.listIndex;
        int last = colliders.Count - 1;
        // Removal without shifting: with five shapes and i = 1, the shape in slot 4 moves to slot
        // 1 and takes index 1. When i is the last slot the shape overwrites itself, so its own
        // index may become -1 only afterwards.
        colliders[i] = colliders[last];
        colliders[i].listIndex = i;
        colliders.RemoveAt(last);
        c.listIndex = -1;
        c.rigidbodyLink = null;
        if (c is TilemapCollider2D t)
        {
            tileColliders.Remove(t);
        }
    }

    internal void RegisterBody(Rigidbody2D rb)
    {
        rb.world = this;
        rb.listIndex = bodies.Count;
        bodies.Add(rb);
        var t = rb.transform;
        var p = t.position;
        rb.lastAngle = t.eulerAngles.Z * (MathF.PI / 180f);
        rb.body = World.CreateBody(new AVector2(p.X, p.Y), rb.lastAngle, ToAether(rb.bodyType));
        rb.body.Tag = rb;
        // World gravity is zero here; Step applies gravity as a force so that each body can have
        // its own gravityScale.
        rb.body.IgnoreGravity = true;
        // Set before ApplySettings, which would otherwise see a type change and handle it for a
        // body just created with the right type.
        rb.builtType = rb.bodyType;
        rb.transformVersion = t.Version;
        ApplySettings(rb);
        rb.body.LinearVelocity = new AVector2(rb.pendingVelocity.X, rb.pendingVelocity.Y);
        rb.body.AngularVelocity = rb.pendingAngularVelocity * (MathF.PI / 180f);
        // Comes last because FindBody accepts a rigidbody only once it is registered and has a
        // library body.
        RehomeShapes(rb.gameObject);
    }

    internal void UnregisterBody(Rigidbody2D rb)
    {
        if (!rb.IsRegistered || rb.world != this)
        {
            return;
        }

        var body = rb.body!;
        // Read before the body is destroyed, so registering again starts with the same linear
        // velocity.
        rb.pendingVelocity = ToNumerics(body.LinearVelocity);
        int i = rb.listIndex;
        int last = bodies.Count - 1;
        bodies[i] = bodies[last];
        bodies[i].listIndex = i;
        bodies.RemoveAt(last);
        rb.listIndex = -1;

        // Its shapes become static shapes of their own.
        for (int k = 0; k < colliders.Count; k++)
        {
            if (colliders[k].rigidbodyLink == rb)
            {
                // The body takes its fixtures with it; their proxies must go too, or every shape a
                // scene ever had stays reachable from here.
                var gone = colliders[k].fixtures;
                for (int f = 0; f < gone.Count; f++)
                {
                    proxyOf.Remove(gone[f]);
                }

                // A null body marks the shape for the second loop and keeps the rebuild from
                // touching the removed body. builtLayer stays set, so that rebuild still takes the
                // shape out of its old layer list.
                colliders[k].body = null;
                colliders[k].fixtures.Clear();
                colliders[k].rigidbodyLink = null;
            }
        }

        World.Remove(body);
        // Must precede the rebuilds, so that FindBody passes over this rigidbody; a shape may then
        // attach to another one higher in its chain.
        rb.body = null;
        for (int k = 0; k < colliders.Count; k++)
        {
            if (colliders[k].body == null)
            {
                Build(colliders[k]);
            }
        }
    }

    private void RehomeShapes(GameObject root)
    {
        for (int k = 0; k < colliders.Count; k++)
        {
            var c = colliders[k];
            if (c.gameObject == root || c.transform.IsChildOf(root.transform))
            {
                Build(c);
            }
        }
    }

    private void Build(Collider2D c)
    {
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
            var rt = rb.transform;
            float rel = (t.eulerAngles.Z - rt.eulerAngles.Z) * (MathF.PI / 180f);
            // A library body has a position and an angle but no scale, so the rigidbody's scale is
            // multiplied back into the local point.
            var local = rt.InverseTransformPoint(t.position) * rt.lossyScale;
            // Row vectors apply the factors left to right. With scale 2, rel 90 degrees and local
            // (3, 0), the point (1, 0) becomes (2, 0), then (0, 2), then (3, 2).
            toBody = Matrix3x2.CreateScale(scale.X, scale.Y) * Matrix3x2.CreateRotation(rel) * Matrix3x2.CreateTranslation(local.X, local.Y);
        }
        else
        {
            var p = t.position;
            target = World.CreateBody(new AVector2(p.X, p.Y), t.eulerAngles.Z * (MathF.PI / 180f), BodyType.Static);
            target.Tag = c;
            c.ownsBody = true;
            // The shape's own body carries position and angle, leaving only scale for the
            // fixtures.
            toBody = Matrix3x2.CreateScale(scale.X, scale.Y);
        }

        c.body = target;
        c.rigidbodyLink = rb;
        c.CreateFixtures(target, toBody, scale);
        c.RememberShape();
        c.builtScale = scale;
        c.builtTrigger = c.isTrigger;
        c.transformVersion = t.Version;
        // The layer is both an array index and a bit position, so it is forced into range; -1 is
        // built as layer 0.
        int layer = Math.Clamp(c.gameObject.layer, 0, Layers.Count - 1);
        if (c is not TilemapCollider2D)
        {
            layerCounts[layer]++;
            layerShapes[layer].Add(c);
            c.boundRadius = BoundRadius(c);
            if (layerCounts[layer] == 1)
            {
                shapeLayers |= 1 << layer;
            }
        }

        // ApplyFilter reads builtLayer, so it has to be set first.
        c.builtLayer = layer;
        ApplyFilter(c);
        if (rb != null)
        {
            ApplyMass(rb);
        }
    }

    /// <summary>
    /// Can be called repeatedly: the first call leaves no layer, body or fixtures, so a second
    /// changes nothing.
    /// </summary>
    private void RemoveFixtures(Collider2D c)
    {
        if (c.builtLayer >= 0 && c is not TilemapCollider2D)
        {
            layerShapes[c.builtLayer].Remove(c);
            if (--layerCounts[c.builtLayer] == 0)
            {
                shapeLayers &= ~(1 << c.builtLayer);
            }
        }

        // Without this reset, another call would lower the layer count twice.
        c.builtLayer = -1;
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

                World.Remove(body);
            }
            else
            {
                for (int i = 0; i < c.fixtures.Count; i++)
                {
                    body.Remove(c.fixtures[i]);
                }

                // The remaining fixtures give a different computed mass, so it is scaled to
                // rb.mass again.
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
    /// Greatest distance from the body's origin to a corner of any fixture box, which holds at
    /// every rotation of the body. A box from (-1, -2) to (3, 1) gives x = 3, y = 2 and a radius of
    /// about 3.61. No fixtures gives 0.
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
    /// The search starts at the shape's own object, so the nearest usable rigidbody wins.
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
        var cat = (Category)(1 << layer);
        var with = (Category)collisionMatrix[layer];
        for (int i = 0; i < c.fixtures.Count; i++)
        {
            var f = c.fixtures[i];
            // Changing the layer matrix runs this again on existing fixtures, which keep the proxy
            // they have.
            if (!proxyOf.ContainsKey(f))
            {
                proxyOf.Add(f, new DistanceProxy(f.Shape, 0));
            }

            f.Tag = c;
            f.IsSensor = c.isTrigger;
            f.Friction = 0.4f;
            f.Restitution = 0f;
            f.CollisionCategories = cat;
            f.CollidesWith = with;
        }
    }

    /// <summary>
    /// The library derives mass from the fixtures, then mass and inertia are scaled by one ratio: a
    /// computed mass of 4 with rb.mass 10 gives k = 2.5. Other body types and bodies without
    /// fixtures are left alone.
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
        // Checked last, so it catches a new rb.mass as well as a mass altered by the settings
        // above. The tolerance ignores rounding differences.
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
