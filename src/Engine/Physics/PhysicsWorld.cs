using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Lanternfield.Engine;

/// <summary>
/// The 2D physics of one runtime: an Aether.Physics2D world plus what the game needs on top of it
/// (gravity scale, transform sync, trigger overlaps for shapes Box2D ignores, contact messages,
/// casts). Installed by <see cref="EngineSetup"/>; gameplay code reaches it through <see cref="Physics2D"/>.
///
/// Per physics step: transforms moved by gameplay are pushed to the bodies, the world steps, the
/// simulated poses are written back to the transforms, then contact messages go out. Transforms are
/// also pushed after Update and after the routines, so casts made in LateUpdate see this frame's
/// moving platforms; call <see cref="SyncTransforms"/> to push them at any other moment.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly Runtime runtime;
    private readonly List<Collider2D> colliders = new();
    private readonly List<TilemapCollider2D> tileColliders = new();
    private readonly List<Rigidbody2D> bodies = new();

    // Shapes registered since the last sync: fields set right after AddComponent are picked up by the next query.
    private readonly List<Collider2D> fresh = new();
    private readonly Dictionary<Fixture, DistanceProxy> proxyOf = new(ReferenceEqualityComparer.Instance);
    private readonly int[] layerCounts = new int[Layers.Count];

    // Non-tile shapes per built layer, in build order; lets a cast on a few layers skip the whole tree.
    private readonly List<Collider2D>[] layerShapes = NewLayerLists();
    private readonly int[] collisionMatrix = new int[Layers.Count];
    private int nextId = 1;
    private int shapeLayers;

    public PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        World = new World(new AVector2(0, 0));
        for (int i = 0; i < Layers.Count; i++)
        {
            collisionMatrix[i] = LayerMask.Everything;
        }

        // Trigger overlaps are found by this world itself (see FindContacts); the library's own
        // contacts for a trigger would never reach a message or the solver, yet each one is
        // tested every step, so it makes none.
        World.ContactManager.ContactFilter = static (a, b) => !a.IsSensor && !b.IsSensor;

        rayClosest = RayClosestCallback;
        rayAll = RayAllCallback;
        queryOverlap = OverlapCallback;
        queryTrigger = TriggerCallback;
        queryCandidates = CandidateCallback;
    }

    /// <summary>The library's world; for benchmarks and tools. Gameplay goes through the facade.</summary>
    public World World { get; }

    /// <summary>World gravity in units per second squared.</summary>
    public Vector2 gravity { get; set; } = new(0, -9.81f);

    /// <summary>Whether casts and overlap queries report trigger shapes (they do by default).</summary>
    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>Number of registered shapes (live, active and enabled).</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Hooks the world into a runtime's frame: the fixed step and the transform syncs.</summary>
    public static PhysicsWorld Install(Runtime runtime)
    {
        var world = new PhysicsWorld(runtime);
        runtime.Services.Add(world);
        runtime.AddFixedSystem("physics.step", world.Step);
        runtime.AddSystem(FrameStage.Update, "physics.sync", world.SyncTransforms);
        runtime.AddSystem(FrameStage.Routines, "physics.sync", world.SyncTransforms);
        return world;
    }

    // ---- layer collision matrix ----

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 >= Layers.Count || (uint)layer2 >= Layers.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer1), "Physics layers are 0 to 30.");
        }

        SetBit(layer1, layer2, !ignore);
        SetBit(layer2, layer1, !ignore);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.builtLayer == layer1 || c.builtLayer == layer2)
            {
                ApplyFilter(c);
            }
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 < Layers.Count && (uint)layer2 < Layers.Count && (collisionMatrix[layer1] & (1 << layer2)) == 0;

    /// <summary>The layers a shape on <paramref name="layer"/> touches.</summary>
    public int GetLayerCollisionMask(int layer) => (uint)layer < Layers.Count ? collisionMatrix[layer] : 0;

    private void SetBit(int a, int b, bool on)
    {
        if (on)
        {
            collisionMatrix[a] |= 1 << b;
        }
        else
        {
            collisionMatrix[a] &= ~(1 << b);
        }
    }

    private bool LayersTouch(int a, int b) => (collisionMatrix[a] & (1 << b)) != 0;

    // ---- registration ----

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

        if (!Restore(c))
        {
            Build(c);
        }
    }

    internal void Unregister(Collider2D c)
    {
        if (!c.IsRegistered || c.world != this)
        {
            return;
        }

        if (c.IsDestroyed || c is TilemapCollider2D)
        {
            RemoveFixtures(c);
        }
        else
        {
            Park(c);
        }

        int i = c.listIndex;
        int last = colliders.Count - 1;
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
        rb.body.IgnoreGravity = true;
        rb.builtType = rb.bodyType;
        rb.transformVersion = t.Version;
        ApplySettings(rb);
        rb.body.LinearVelocity = new AVector2(rb.pendingVelocity.X, rb.pendingVelocity.Y);
        rb.body.AngularVelocity = rb.pendingAngularVelocity * (MathF.PI / 180f);
        RehomeShapes(rb.gameObject);
    }

    internal void UnregisterBody(Rigidbody2D rb)
    {
        if (!rb.IsRegistered || rb.world != this)
        {
            return;
        }

        var body = rb.body!;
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

                colliders[k].body = null;
                colliders[k].fixtures.Clear();
                colliders[k].rigidbodyLink = null;
            }
        }

        World.Remove(body);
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

    /// <summary>Lets go of what a shape kept while switched off; it is going for good.</summary>
    internal void Forget(Collider2D c)
    {
        for (int i = 0; i < c.parked.Count; i++)
        {
            proxyOf.Remove(c.parked[i]);
        }

        c.parked.Clear();
        c.parkedBody = null;
    }

    // A shape switched off (its object deactivated, a pooled effect put away, a hazard between
    // bursts) keeps its fixtures, and its own body when it has one, out of the world, so switching
    // it on again builds nothing. Taking them out and putting them back runs the same steps as
    // removing and building them, in the same order, so the simulation cannot tell the difference.
    private void Park(Collider2D c)
    {
        var body = c.body;
        if (body == null)
        {
            RemoveFixtures(c);
            return;
        }

        DropFromLayer(c);
        for (int i = 0; i < c.fixtures.Count; i++)
        {
            body.Remove(c.fixtures[i]);
        }

        if (c.ownsBody)
        {
            World.Remove(body);
            c.parkedBody = body;
        }
        else if (c.rigidbodyLink != null && c.rigidbodyLink.body == body)
        {
            ApplyMass(c.rigidbodyLink);
        }

        c.parked.AddRange(c.fixtures);
        c.fixtures.Clear();
        c.body = null;
        c.ownsBody = false;
    }

    // Puts a parked shape back, fitted to its object as it is now; false when it has to be built.
    private bool Restore(Collider2D c)
    {
        if (c.parked.Count == 0)
        {
            return false;
        }

        var t = c.transform;
        var scale = t.lossyScale;
        var rb = FindBody(c);
        var toBody = rb != null ? ToBodyMatrix(t, rb.transform, scale) : Matrix3x2.CreateScale(scale.X, scale.Y);
        c.fixtures.AddRange(c.parked);
        c.parked.Clear();
        bool same = !c.ShapeChanged() && scale == c.builtScale && toBody == c.builtToBody;
        if (!same && !c.Reshape(toBody, scale))
        {
            for (int i = 0; i < c.fixtures.Count; i++)
            {
                proxyOf.Remove(c.fixtures[i]);
            }

            c.fixtures.Clear();
            c.parkedBody = null;
            return false;
        }

        if (!same)
        {
            RefitProxies(c);
        }

        Body target;
        if (rb != null)
        {
            target = rb.body!;
            c.ownsBody = false;
        }
        else
        {
            // A shape that moved with a body before has no body of its own parked: it gets one.
            target = c.parkedBody ?? new Body { Tag = c };
            var p = t.position;
            target.Position = new AVector2(p.X, p.Y);
            target.Rotation = t.eulerAngles.Z * (MathF.PI / 180f);
            target.Awake = true;
            World.Add(target);
            c.ownsBody = true;
        }

        c.parkedBody = null;
        c.body = target;
        c.rigidbodyLink = rb;
        for (int i = 0; i < c.fixtures.Count; i++)
        {
            target.Add(c.fixtures[i]);
        }

        Settle(c, rb, scale, toBody);
        return true;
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
            toBody = ToBodyMatrix(t, rb.transform, scale);
        }
        else
        {
            var p = t.position;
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

        c.builtLayer = layer;
        ApplyFilter(c);
        if (rb != null)
        {
            ApplyMass(rb);
        }
    }

    // Object-local points to the body's local frame, for a shape on a child of the body's object (or on it).
    private static Matrix3x2 ToBodyMatrix(Transform t, Transform bodyTransform, Vector3 scale)
    {
        float rel = (t.eulerAngles.Z - bodyTransform.eulerAngles.Z) * (MathF.PI / 180f);
        var local = bodyTransform.InverseTransformPoint(t.position) * bodyTransform.lossyScale;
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
        if (FindBody(c) != rb || (rb == null) != c.ownsBody)
        {
            return false;
        }

        var toBody = rb != null ? ToBodyMatrix(t, rb.transform, scale) : Matrix3x2.CreateScale(scale.X, scale.Y);
        if (!c.Reshape(toBody, scale))
        {
            return false;
        }

        RefitProxies(c);
        c.RememberShape();
        c.builtScale = scale;
        c.builtToBody = toBody;
        c.boundRadius = BoundRadius(c);
        if (rb != null)
        {
            ApplyMass(rb);
            var p = body.Position;
            body.SetTransformIgnoreContacts(ref p, body.Rotation);
        }
        else
        {
            c.moved |= c.transformVersion != t.Version;
            var p = new AVector2(t.position.X, t.position.Y);
            body.SetTransformIgnoreContacts(ref p, t.eulerAngles.Z * (MathF.PI / 180f));
        }

        c.transformVersion = t.Version;
        body.Awake = true;
        return true;
    }

    private void RefitProxies(Collider2D c)
    {
        for (int i = 0; i < c.fixtures.Count; i++)
        {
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
            default:
                proxy = new DistanceProxy(shape, 0);
                return;
        }

        ProxyRadius(ref proxy) = shape.Radius;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Vertices")]
    private static extern ref AVector2[] ProxyVertices(ref DistanceProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Radius")]
    private static extern ref float ProxyRadius(ref DistanceProxy proxy);

    private void DropFromLayer(Collider2D c)
    {
        if (c.builtLayer >= 0 && c is not TilemapCollider2D)
        {
            layerShapes[c.builtLayer].Remove(c);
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

    // ---- transform sync ----

    /// <summary>Pushes transforms that gameplay moved, and shape fields that changed, to the simulation.</summary>
    public void SyncTransforms()
    {
        fresh.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            SyncBody(bodies[i]);
        }

        for (int i = 0; i < colliders.Count; i++)
        {
            SyncCollider(colliders[i]);
        }
    }

    /// <summary>Syncs the shapes added since the last sync; every query calls it, and it costs nothing when there are none.</summary>
    internal void SyncFresh()
    {
        if (fresh.Count == 0)
        {
            return;
        }

        for (int i = 0; i < fresh.Count; i++)
        {
            SyncCollider(fresh[i]);
        }

        fresh.Clear();
    }

    internal void SyncBody(Rigidbody2D rb)
    {
        if (rb.body == null)
        {
            return;
        }

        ApplySettings(rb);
        var t = rb.transform;
        if (t.Version != rb.transformVersion)
        {
            var p = t.position;
            rb.lastAngle = t.eulerAngles.Z * (MathF.PI / 180f);
            rb.body.SetTransform(new AVector2(p.X, p.Y), rb.lastAngle);
            rb.body.Awake = true;
            rb.transformVersion = t.Version;
        }
    }

    internal void SyncCollider(Collider2D c)
    {
        if (!c.IsRegistered)
        {
            return;
        }

        var t = c.transform;
        bool resized = c.ShapeChanged() || (c.transformVersion != t.Version && t.lossyScale != c.builtScale);
        if (resized || c.isTrigger != c.builtTrigger || c.gameObject.layer != c.builtLayer)
        {
            if (resized && c.isTrigger == c.builtTrigger && c.gameObject.layer == c.builtLayer && Reshape(c))
            {
                return;
            }

            c.moved |= c.transformVersion != t.Version;
            Build(c);
            return;
        }

        if (c.ownsBody && c.transformVersion != t.Version)
        {
            var p = t.position;
            c.body!.SetTransform(new AVector2(p.X, p.Y), t.eulerAngles.Z * (MathF.PI / 180f));
            c.transformVersion = t.Version;
            c.moved = true;
        }
    }

    // ---- the step ----

    /// <summary>One physics step of <paramref name="dt"/> seconds of game time.</summary>
    public void Step(float dt)
    {
        if (dt <= 0)
        {
            return;
        }

        SyncTransforms();
        var g = gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.body!;
            if (rb.bodyType == RigidbodyType2D.Dynamic && rb.gravityScale != 0 && body.Awake && body.Mass > 0)
            {
                body.ApplyForce(new AVector2(g.X * rb.gravityScale * body.Mass, g.Y * rb.gravityScale * body.Mass));
            }

            if (rb.hasMoveTarget && rb.bodyType != RigidbodyType2D.Static)
            {
                var pos = body.Position;
                rb.pendingVelocity = ToNumerics(body.LinearVelocity);
                body.LinearVelocity = new AVector2((rb.moveTarget.X - pos.X) / dt, (rb.moveTarget.Y - pos.Y) / dt);
                body.Awake = true;
            }
        }

        World.Step(dt);

        for (int i = 0; i < bodies.Count; i++)
        {
            WriteBack(bodies[i]);
        }

        FindContacts();
        DeliverContacts();
    }

    private static void WriteBack(Rigidbody2D rb)
    {
        var body = rb.body!;
        var t = rb.transform;
        if (rb.hasMoveTarget)
        {
            rb.hasMoveTarget = false;
            body.SetTransform(new AVector2(rb.moveTarget.X, rb.moveTarget.Y), body.Rotation);
            body.LinearVelocity = new AVector2(rb.pendingVelocity.X, rb.pendingVelocity.Y);
        }

        if (rb.bodyType == RigidbodyType2D.Static)
        {
            return;
        }

        var p = body.Position;
        var old = t.position;
        var c = rb.constraints;
        if ((c & RigidbodyConstraints2D.FreezePosition) != 0)
        {
            var v = body.LinearVelocity;
            if ((c & RigidbodyConstraints2D.FreezePositionX) != 0)
            {
                p.X = old.X;
                v.X = 0;
            }

            if ((c & RigidbodyConstraints2D.FreezePositionY) != 0)
            {
                p.Y = old.Y;
                v.Y = 0;
            }

            body.LinearVelocity = v;
            body.SetTransform(p, body.Rotation);
        }

        if (p.X != old.X || p.Y != old.Y)
        {
            t.position = new Vector3(p.X, p.Y, old.Z);
        }

        float a = body.Rotation;
        if (MathF.Abs(a - rb.lastAngle) > 1e-6f)
        {
            var e = t.eulerAngles;
            t.eulerAngles = new Vector3(e.X, e.Y, a * (180f / MathF.PI));
            rb.lastAngle = a;
        }

        rb.transformVersion = t.Version;
    }

    // ---- helpers ----

    internal static Vector2 ToNumerics(AVector2 v) => new(v.X, v.Y);

    internal static AVector2 ToAether(Vector2 v) => new(v.X, v.Y);

    internal static AABB FixtureBounds(Collider2D c)
    {
        AABB total = default;
        bool first = true;
        c.body!.GetTransform(out ATransform xf);
        for (int i = 0; i < c.fixtures.Count; i++)
        {
            var f = c.fixtures[i];
            f.Shape.ComputeAABB(out AABB b, ref xf, 0);
            if (first)
            {
                total = b;
                first = false;
            }
            else
            {
                total.Combine(ref b);
            }
        }

        return total;
    }

    internal bool ColliderContainsPoint(Collider2D c, Vector2 point)
    {
        if (c is TilemapCollider2D tc)
        {
            return TileGrid.SolidAt(tc, point);
        }

        var p = ToAether(point);
        for (int i = 0; i < c.fixtures.Count; i++)
        {
            if (c.fixtures[i].TestPoint(ref p))
            {
                return true;
            }
        }

        return false;
    }

    internal bool Overlaps(Collider2D a, Collider2D b)
    {
        if (!a.IsRegistered || !b.IsRegistered)
        {
            return false;
        }

        SyncCollider(a);
        SyncCollider(b);
        a.body!.GetTransform(out ATransform xa);
        b.body!.GetTransform(out ATransform xb);
        for (int i = 0; i < a.fixtures.Count; i++)
        {
            for (int j = 0; j < b.fixtures.Count; j++)
            {
                if (ShapesOverlap(proxyOf[a.fixtures[i]], ref xa, proxyOf[b.fixtures[j]], ref xb))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Exact overlap of two shapes; like the library's TestOverlap but with cached proxies, so nothing is allocated.</summary>
    internal static bool ShapesOverlap(in DistanceProxy a, ref ATransform xa, in DistanceProxy b, ref ATransform xb)
    {
        var input = new DistanceInput { ProxyA = a, ProxyB = b, TransformA = xa, TransformB = xb, UseRadii = true };
        Distance.ComputeDistance(out DistanceOutput output, out SimplexCache _, input);
        return output.Distance < 10f * nkast.Aether.Physics2D.Settings.Epsilon;
    }

    internal DistanceProxy ProxyOf(Fixture f) => proxyOf[f];

    public void Dispose()
    {
        World.Clear();
    }
}
