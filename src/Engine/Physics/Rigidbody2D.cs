using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Lanternfield.Engine;

/// <summary>
/// A simulated body. The shapes on its object (and children) move with it. Gameplay code may move
/// the transform at any time: the body follows at the next sync; after each physics step the
/// simulated pose is written back to the transform. Velocities in world units per second,
/// angles in degrees, mass in kilograms.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D bodyTypeValue = RigidbodyType2D.Dynamic;
    private float massValue = 1f;
    private float dragValue;
    private float angularDragValue = 0.05f;
    private bool freezeRotationValue;
    private RigidbodyConstraints2D constraintsValue;

    public RigidbodyType2D bodyType
    {
        get => bodyTypeValue;
        set => Set(ref bodyTypeValue, value);
    }

    /// <summary>Multiplies the world's gravity for this body (0 = floats); read at every step.</summary>
    public float gravityScale { get; set; } = 1f;

    public float mass
    {
        get => massValue;
        set => Set(ref massValue, value);
    }

    /// <summary>Linear damping per second.</summary>
    public float drag
    {
        get => dragValue;
        set => Set(ref dragValue, value);
    }

    public float angularDrag
    {
        get => angularDragValue;
        set => Set(ref angularDragValue, value);
    }

    public bool freezeRotation
    {
        get => freezeRotationValue;
        set => Set(ref freezeRotationValue, value);
    }

    public RigidbodyConstraints2D constraints
    {
        get => constraintsValue;
        set => Set(ref constraintsValue, value);
    }

    [NonSerialized] internal PhysicsWorld? world;
    [NonSerialized] internal Body? body;
    [NonSerialized] internal Body? parkedBody;
    [NonSerialized] internal int transformVersion = -1;
    [NonSerialized] internal int listIndex = -1;
    [NonSerialized] internal float lastAngle;
    [NonSerialized] internal Vector2 pendingVelocity;
    [NonSerialized] internal float pendingAngularVelocity;
    [NonSerialized] internal bool hasMoveTarget;
    [NonSerialized] internal Vector2 moveTarget;
    [NonSerialized] internal RigidbodyType2D builtType;
    [NonSerialized] internal bool syncQueued;

    // A setting changed: the world applies it at its next sync.
    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            if (world != null && IsRegistered)
            {
                world.Touch(this);
            }
        }
    }

    public bool isKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set
        {
            bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
            world?.SyncBody(this);
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector2 velocity
    {
        get => body != null ? PhysicsWorld.ToNumerics(body.LinearVelocity) : pendingVelocity;
        set
        {
            pendingVelocity = value;
            if (body != null)
            {
                body.LinearVelocity = new AVector2(value.X, value.Y);
                if (value != Vector2.Zero)
                {
                    body.Awake = true;
                }
            }
        }
    }

    /// <summary>Angular velocity in degrees per second (counter-clockwise positive).</summary>
    public float angularVelocity
    {
        get => body != null ? body.AngularVelocity * (180f / MathF.PI) : pendingAngularVelocity;
        set
        {
            pendingAngularVelocity = value;
            if (body != null)
            {
                body.AngularVelocity = value * (MathF.PI / 180f);
                body.Awake = true;
            }
        }
    }

    /// <summary>The body's position in world units (its transform's x and y).</summary>
    public Vector2 position
    {
        get
        {
            var p = transform.position;
            return new Vector2(p.X, p.Y);
        }

        set
        {
            var p = transform.position;
            transform.position = new Vector3(value, p.Z);
            world?.SyncBody(this);
        }
    }

    /// <summary>The body's turn about z in degrees.</summary>
    public float rotation => body != null ? body.Rotation * (180f / MathF.PI) : transform.eulerAngles.Z;

    public Vector2 worldCenterOfMass => body != null ? PhysicsWorld.ToNumerics(body.WorldCenter) : position;

    public bool IsAwake() => body?.Awake ?? false;

    public void WakeUp()
    {
        if (body != null)
        {
            body.Awake = true;
        }
    }

    public void Sleep()
    {
        if (body != null)
        {
            body.Awake = false;
        }
    }

    /// <summary>Pushes the body at its centre of mass; ignored unless it is dynamic.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body == null || bodyType != RigidbodyType2D.Dynamic)
        {
            return;
        }

        var f = new AVector2(force.X, force.Y);
        if (mode == ForceMode2D.Impulse)
        {
            body.ApplyLinearImpulse(f);
        }
        else
        {
            body.ApplyForce(f);
        }
    }

    /// <summary>Pushes the body at a world point, which also turns it unless its rotation is frozen.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body == null || bodyType != RigidbodyType2D.Dynamic)
        {
            return;
        }

        var f = new AVector2(force.X, force.Y);
        var p = new AVector2(worldPoint.X, worldPoint.Y);
        if (mode == ForceMode2D.Impulse)
        {
            body.ApplyLinearImpulse(f, p);
        }
        else
        {
            body.ApplyForce(f, p);
        }
    }

    /// <summary>Turning force in newton-metres (counter-clockwise positive).</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body == null || bodyType != RigidbodyType2D.Dynamic)
        {
            return;
        }

        if (mode == ForceMode2D.Impulse)
        {
            body.ApplyAngularImpulse(torque);
        }
        else
        {
            body.ApplyTorque(torque);
        }
    }

    /// <summary>Moves the body to a world position during the next physics step, sweeping through (and pushing) what lies between.</summary>
    public void MovePosition(Vector2 target)
    {
        hasMoveTarget = true;
        moveTarget = target;
    }

    internal bool IsRegistered => listIndex >= 0;

    internal override void OnActiveChanged(bool active)
    {
        var go = Owner;
        var w = go?.runtime?.Services.Get<PhysicsWorld>();
        if (w == null)
        {
            return;
        }

        if (active && !IsRegistered && !IsDestroyed)
        {
            w.RegisterBody(this);
        }
        else if (!active && IsRegistered)
        {
            w.UnregisterBody(this);
        }
    }

    internal override void OnRemoved()
    {
        world?.UnregisterBody(this);
        parkedBody = null;
    }

    internal override void OnCopied(Component source)
    {
        listIndex = -1;
        parkedBody = null;
        world = null;
    }
}
