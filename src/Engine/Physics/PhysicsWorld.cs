using System.Numerics;
using nkast.Aether.Physics2D.Collision;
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

    // What a sync looks at: transforms that moved (each queued once by the transform itself), the
    // bodies and shapes whose fields changed, and the outlines, which may change point by point.
    internal readonly List<Transform> moved = new();
    private readonly List<Rigidbody2D> dirtyBodies = new();
    private readonly List<Collider2D> dirtyShapes = new();
    private readonly List<Collider2D> outlines = new();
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
        World = new World(new PairingBroadPhase(AnyDynamicBody)) { Gravity = new AVector2(0, 0) };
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
