using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Lanternfield.Engine;

/// <summary>
/// A 2D collision shape on an object. It takes the object's layer (what it touches and which
/// queries see it) and tag. With a <see cref="Rigidbody2D"/> on the object or a parent it moves with
/// that body; without one it is static and follows its transform (moving such a shape by its
/// transform still sets off triggers). Shape fields (offset, size, trigger switch) may be changed
/// at any time; the physics world rebuilds the shape at its next sync.
/// </summary>
public abstract class Collider2D : Component
{
    private bool triggerValue;
    private Vector2 offsetValue;

    /// <summary>A trigger reports overlaps (trigger messages) and never blocks bodies.</summary>
    public bool isTrigger
    {
        get => triggerValue;
        set
        {
            if (triggerValue != value)
            {
                triggerValue = value;
                Touch();
            }
        }
    }

    /// <summary>Centre of the shape relative to the object, in local units (scaled by the object's scale).</summary>
    public Vector2 offset
    {
        get => offsetValue;
        set
        {
            if (offsetValue != value)
            {
                offsetValue = value;
                Touch();
            }
        }
    }

    private bool enabledValue = true;

    [NonSerialized] internal PhysicsWorld? world;
    [NonSerialized] internal int id;
    [NonSerialized] internal Body? body;
    [NonSerialized] internal bool ownsBody;
    [NonSerialized] internal Rigidbody2D? rigidbodyLink;
    [NonSerialized] internal readonly List<Fixture> fixtures = new();
    [NonSerialized] internal int transformVersion = -1;
    [NonSerialized] internal int builtLayer = -1;

    /// <summary>World units from the body's origin that hold every fixture of this shape (any body angle).</summary>
    [NonSerialized] internal float boundRadius;
    [NonSerialized] internal bool builtTrigger;
    [NonSerialized] internal Vector3 builtScale;
    [NonSerialized] internal Matrix3x2 builtToBody;

    // Fixtures (and the own body) kept while the shape is switched off, to be put back as they are.
    [NonSerialized] internal readonly List<Fixture> parked = new();
    [NonSerialized] internal Body? parkedBody;
    [NonSerialized] private bool movedValue;

    // The world whose list of shapes that may move holds this one (see PhysicsWorld.NoteMover).
    [NonSerialized] internal PhysicsWorld? moverList;

    // The first of this shape's broad-phase proxies in the world's contact grids (-1: none); the
    // grid links the rest (see PhysicsWorld.AddGridEntries).
    [NonSerialized] internal int gridSlot = -1;
    [NonSerialized] internal bool slotsInTriggerGrid;

    // Which contact messages this shape's object, and its body's object, have takers for (see PhysicsWorld.MayReceive).
    [NonSerialized] internal Receivers ownReceivers;
    [NonSerialized] internal Receivers bodyReceivers;

    internal struct Receivers
    {
        public GameObject? Of;
        public int Version;
        public MomentSet Moments;
    }

    /// <summary>Set once gameplay has moved this static shape by its transform; from then on it looks for triggers.</summary>
    internal bool moved
    {
        get => movedValue;
        set
        {
            movedValue = value;
            if (value && world != null && moverList != world)
            {
                world.NoteMover(this);
            }
        }
    }

    [NonSerialized] internal int listIndex = -1;
    [NonSerialized] internal bool syncQueued;

    /// <summary>A disabled shape takes no part in contacts or queries; disabling it sends exit messages at the next step.</summary>
    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value)
            {
                return;
            }

            enabledValue = value;
            Refresh();
        }
    }

    /// <summary>The body this shape moves with, or null for a static shape.</summary>
    public Rigidbody2D? attachedRigidbody => rigidbodyLink;

    /// <summary>World-space box around the shape as the physics world last placed it.</summary>
    public Bounds bounds
    {
        get
        {
            if (world != null && fixtures.Count > 0)
            {
                world.SyncCollider(this);
                var b = PhysicsWorld.FixtureBounds(this);
                return new Bounds(new Vector3(b.Center.X, b.Center.Y, 0), new Vector3(b.Width, b.Height, 0));
            }

            return LocalBoundsFallback();
        }
    }

    /// <summary>True when the world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (world == null)
        {
            return false;
        }

        world.SyncCollider(this);
        return world.ColliderContainsPoint(this, point);
    }

    /// <summary>True when this shape and another overlap now.</summary>
    public bool IsTouching(Collider2D other) => world != null && other.world == world && world.Overlaps(this, other);

    internal bool IsRegistered => listIndex >= 0;

    /// <summary>A shape field changed: the world looks at this shape at its next sync.</summary>
    protected void Touch()
    {
        if (world != null && IsRegistered)
        {
            world.Touch(this);
        }
    }

    /// <summary>True for a shape that moves: on a non-static body, or a static shape that gameplay has moved.</summary>
    internal bool IsMoving => moved || (rigidbodyLink != null && rigidbodyLink.bodyType != RigidbodyType2D.Static);

    /// <summary>Adds this shape's fixtures to a body; <paramref name="toBody"/> maps object-local points to body-local ones.</summary>
    internal abstract void CreateFixtures(Body target, Matrix3x2 toBody, Vector3 scale);

    /// <summary>
    /// Moves this shape's existing fixtures to a new scale or shape fields in place, as
    /// <see cref="CreateFixtures"/> would make them; false when this kind of shape cannot (it is
    /// then built anew).
    /// </summary>
    internal virtual bool Reshape(Matrix3x2 toBody, Vector3 scale) => false;

    /// <summary>True when a shape field changed since the fixtures were made.</summary>
    internal abstract bool ShapeChanged();

    /// <summary>Remembers the shape fields the fixtures were made from.</summary>
    internal abstract void RememberShape();

    private Bounds LocalBoundsFallback()
    {
        var p = transform.TransformPoint(new Vector3(offset, 0));
        return new Bounds(p, Vector3.Zero);
    }

    internal override void OnActiveChanged(bool active) => Refresh();

    internal override void OnRemoved()
    {
        world?.Unregister(this);
        world?.Forget(this);
    }

    internal override void OnCopied(Component source)
    {
        listIndex = -1;
        world = null;
    }

    private void Refresh()
    {
        var go = Owner;
        if (go == null || go.runtime == null)
        {
            return;
        }

        var w = go.runtime.Services.Get<PhysicsWorld>();
        if (w == null)
        {
            return;
        }

        bool want = enabledValue && !IsDestroyed && go.activeInHierarchy;
        if (want && !IsRegistered)
        {
            w.Register(this);
        }
        else if (!want && IsRegistered)
        {
            w.Unregister(this);
        }
    }

    internal static Fixture AddFixture(Body target, nkast.Aether.Physics2D.Collision.Shapes.Shape shape)
    {
        var f = target.CreateFixture(shape);
        return f;
    }

    internal static AVector2 ToBody(Matrix3x2 toBody, Vector2 local)
    {
        var v = Vector2.Transform(local, toBody);
        return new AVector2(v.X, v.Y);
    }

    internal static AABB Empty => new(new AVector2(0, 0), new AVector2(0, 0));
}
