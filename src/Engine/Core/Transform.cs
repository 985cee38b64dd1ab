using System.Numerics;
using System.Runtime.Intrinsics;

namespace Lanternfield.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the parent/child tree.
/// World values are cached and recomputed when this transform or an ancestor changed.
/// Positions are in world units; a 2D game uses x and y, z only orders nothing.
/// </summary>
public sealed class Transform : Component
{
    internal readonly List<Transform> children = new();
    private Transform? parentTransform;
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;

    private bool worldDirty = true;
    private Vector3 worldPos;
    private Quaternion worldRot = Quaternion.Identity;
    private Vector3 worldScl = Vector3.One;

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches (physics, rendering) see movement cheaply.</summary>
    public int Version { get; private set; }

    // The renderers on this object, and the registry that files them by place: a move queues
    // this transform there once, so the render grid follows what moved without a walk over all.
    [NonSerialized] internal List<Renderer>? renderers;
    [NonSerialized] internal RenderRegistry? renderWatch;
    [NonSerialized] internal bool renderMoveQueued;

    // The physics world, once a body or shape is on this object: a move queues this transform
    // there once, so a sync looks only at what moved.
    [NonSerialized] internal PhysicsWorld? physicsWatch;
    [NonSerialized] internal bool physicsMoveQueued;

    // The bodies and shapes on this object that ever joined that world (each once), so a sync
    // visits only them and not every component; the world skips those no longer registered.
    [NonSerialized] internal Component[] physicsParts = Array.Empty<Component>();
    [NonSerialized] internal int physicsPartCount;

    // The last rotation turned into Euler angles, and what it gave (bit for bit the same input).
    [NonSerialized] private Quaternion eulerOf = Quaternion.Identity;
    [NonSerialized] private Vector3 eulerCached;

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, worldPositionStays: true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform != null)
            {
                t = t.parentTransform;
            }

            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Vector3 localPosition
    {
        get => localPos;
        set
        {
            localPos = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set
        {
            localRot = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => localScl;
        set
        {
            localScl = value;
            MarkDirty();
        }
    }

    public Vector3 position
    {
        get
        {
            Refresh();
            return worldPos;
        }

        set
        {
            if (parentTransform == null)
            {
                localPos = value;
            }
            else
            {
                localPos = parentTransform.InverseTransformPoint(value);
            }

            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get
        {
            Refresh();
            return worldRot;
        }

        set
        {
            var q = Quaternion.Normalize(value);
            localRot = parentTransform == null ? q : Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * q);
            MarkDirty();
        }
    }

    /// <summary>World scale as the product of the scales up the tree (exact for unrotated parents).</summary>
    public Vector3 lossyScale
    {
        get
        {
            Refresh();
            return worldScl;
        }
    }

    /// <summary>Rotation as Euler angles in degrees (z is the 2D turn).</summary>
    public Vector3 eulerAngles
    {
        get
        {
            var q = rotation;
            if (q.AsVector128().AsInt32() != eulerOf.AsVector128().AsInt32())
            {
                eulerCached = EulerFromQuaternion(q);
                eulerOf = q;
            }

            return eulerCached;
        }

        set => rotation = QuaternionFromEuler(value);
    }

    /// <summary>Has the physics world watch this transform's moves for one of its bodies or shapes.</summary>
    internal void WatchPhysics(PhysicsWorld world, Component part)
    {
        physicsWatch = world;
        for (int i = 0; i < physicsPartCount; i++)
        {
            if (ReferenceEquals(physicsParts[i], part))
            {
                return;
            }
        }

        if (physicsPartCount == physicsParts.Length)
        {
            Array.Resize(ref physicsParts, Math.Max(2, physicsPartCount * 2));
        }

        physicsParts[physicsPartCount++] = part;
    }

    public Vector3 localEulerAngles
    {
        get => EulerFromQuaternion(localRot);
        set => localRotation = QuaternionFromEuler(value);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        position = p;
        rotation = r;
    }

    public void Translate(Vector3 delta) => position += delta;

    public void Translate(float x, float y, float z = 0) => position += new Vector3(x, y, z);

    /// <summary>Turns by Euler angles in degrees, in local space.</summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = localRot * QuaternionFromEuler(eulerDegrees);

    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return worldPos + Rotate(local * worldScl, worldRot);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var d = world - worldPos;
        var p = IsIdentity(worldRot) && IsFinite(d) ? d + Vector3.Zero : Vector3.Transform(d, Quaternion.Inverse(worldRot));
        return new Vector3(
            worldScl.X != 0 ? p.X / worldScl.X : 0,
            worldScl.Y != 0 ? p.Y / worldScl.Y : 0,
            worldScl.Z != 0 ? p.Z / worldScl.Z : 0);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform)
        {
            return;
        }

        for (var t = newParent; t != null; t = t.parentTransform)
        {
            if (t == this)
            {
                throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant '{newParent!.name}'.");
            }
        }

        Vector3 wp = position;
        Quaternion wr = rotation;
        Vector3 ws = lossyScale;

        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);

        if (worldPositionStays)
        {
            if (newParent == null)
            {
                localPos = wp;
                localRot = wr;
                localScl = ws;
            }
            else
            {
                localPos = newParent.InverseTransformPoint(wp);
                localRot = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                var ps = newParent.lossyScale;
                localScl = new Vector3(ps.X != 0 ? ws.X / ps.X : 0, ps.Y != 0 ? ws.Y / ps.Y : 0, ps.Z != 0 ? ws.Z / ps.Z : 0);
            }
        }

        MarkDirty();
        gameObject.runtime?.OnParentChanged(gameObject);
    }

    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (parentTransform != null)
        {
            parentTransform.children.Remove(this);
            parentTransform.children.Add(this);
        }
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentTransform)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Finds a descendant by name; a path "a/b" walks down level by level.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current.children)
            {
                if (c.name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>Parents without keeping the world pose or telling the runtime (used while copying a tree).</summary>
    internal void SetParentRaw(Transform newParent)
    {
        parentTransform = newParent;
        newParent.children.Add(this);
        MarkDirty();
    }

    internal void CopyLocalFrom(Transform source)
    {
        localPos = source.localPos;
        localRot = source.localRot;
        localScl = source.localScl;
        MarkDirty();
    }

    private void MarkDirty()
    {
        Version++;
        if (physicsWatch != null && !physicsMoveQueued)
        {
            physicsMoveQueued = true;
            physicsWatch.moved.Add(this);
        }

        if (renderWatch is { gathering: true } && !renderMoveQueued)
        {
            renderMoveQueued = true;
            renderWatch.moved.Add(this);
        }

        if (worldDirty)
        {
            // Descendants are already dirty, but their versions must still move on.
            for (int i = 0; i < children.Count; i++)
            {
                children[i].MarkDirty();
            }

            return;
        }

        worldDirty = true;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!worldDirty)
        {
            return;
        }

        if (parentTransform == null)
        {
            worldPos = localPos;
            worldRot = localRot;
            worldScl = localScl;
        }
        else
        {
            parentTransform.Refresh();
            worldRot = parentTransform.worldRot * localRot;
            worldScl = parentTransform.worldScl * localScl;
            worldPos = parentTransform.worldPos + Rotate(localPos * parentTransform.worldScl, parentTransform.worldRot);
        }

        worldDirty = false;
    }

    // Most objects are never turned. Turning a finite vector by the identity (or its inverse) only
    // turns a negative zero into a positive one, which adding zero does too, bit for bit; the
    // full turn runs for anything else (a non-finite component comes out as not a number).
    private static Vector3 Rotate(Vector3 v, Quaternion q) => IsIdentity(q) && IsFinite(v) ? v + Vector3.Zero : Vector3.Transform(v, q);

    private static bool IsIdentity(Quaternion q) => q.AsVector128().AsInt32() == Vector128.Create(0, 0, 0, 0x3F800000);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static Quaternion QuaternionFromEuler(Vector3 degrees)
    {
        const float d2r = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * d2r, degrees.X * d2r, degrees.Z * d2r);
    }

    internal static Vector3 EulerFromQuaternion(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (yaw about y, pitch about x, roll about z).
        const float r2d = 180f / MathF.PI;
        float sinPitch = 2f * ((q.W * q.X) - (q.Y * q.Z));
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinPitch) : MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * ((q.W * q.Y) + (q.X * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y))));
        float roll = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
        return new Vector3(Wrap(pitch * r2d), Wrap(yaw * r2d), Wrap(roll * r2d));
    }

    private static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg < 0)
        {
            deg += 360f;
        }

        // Snap float noise so 180° turns read back as 180 and not 179.99998.
        float rounded = MathF.Round(deg);
        return MathF.Abs(deg - rounded) < 1e-3f ? rounded % 360f : deg;
    }
}
