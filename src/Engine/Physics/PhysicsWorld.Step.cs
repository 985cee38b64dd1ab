using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Lanternfield.Engine;

/// <summary>The step: transforms synced into the library, the simulation run, the results written back.</summary>
public sealed partial class PhysicsWorld
{
    // ---- transform sync ----

    /// <summary>
    /// Pushes transforms that gameplay moved, and body and shape fields that changed, to the
    /// simulation. Only what changed since the last sync is looked at, bodies first and then
    /// shapes, each in registration order (the order a walk over all of them would take).
    /// </summary>
    public void SyncTransforms()
    {
        fresh.Clear();
        for (int i = 0; i < moved.Count; i++)
        {
            var t = moved[i];
            t.physicsMoveQueued = false;
            var parts = t.physicsParts;
            for (int k = 0; k < t.physicsPartCount; k++)
            {
                switch (parts[k])
                {
                    case Rigidbody2D rb:
                        Touch(rb);
                        break;
                    case Collider2D c:
                        Touch(c);
                        break;
                }
            }
        }

        moved.Clear();
        for (int i = 0; i < outlines.Count; i++)
        {
            Touch(outlines[i]);
        }

        if (dirtyBodies.Count > 0)
        {
            SortByRegistration(CollectionsMarshal.AsSpan(dirtyBodies), static x => x.listIndex);
            for (int i = 0; i < dirtyBodies.Count; i++)
            {
                dirtyBodies[i].syncQueued = false;
                SyncBody(dirtyBodies[i]);
            }

            dirtyBodies.Clear();
        }

        if (dirtyShapes.Count > 0)
        {
            SortByRegistration(CollectionsMarshal.AsSpan(dirtyShapes), static x => x.listIndex);
            for (int i = 0; i < dirtyShapes.Count; i++)
            {
                dirtyShapes[i].syncQueued = false;
                SyncCollider(dirtyShapes[i]);
            }

            dirtyShapes.Clear();
        }
    }

    /// <summary>Has the next sync look at this body (a setting changed, or its transform moved).</summary>
    internal void Touch(Rigidbody2D rb)
    {
        if (!rb.syncQueued && rb.IsRegistered && rb.world == this)
        {
            rb.syncQueued = true;
            dirtyBodies.Add(rb);
        }
    }

    /// <summary>Has the next sync look at this shape (a field or its layer changed, or its transform moved).</summary>
    internal void Touch(Collider2D c)
    {
        if (!c.syncQueued && c.IsRegistered && c.world == this)
        {
            c.syncQueued = true;
            dirtyShapes.Add(c);
        }
    }

    // The dirty lists go in list order, sorted by their list indices as plain keys (one that left
    // the world since it was queued has -1, and its sync does nothing).
    private int[] syncKeys = new int[64];

    // Puts bodies or shapes in registration order by sorting plain integer keys beside them.
    private void SortByRegistration<T>(Span<T> items, Func<T, int> listIndex)
    {
        if (syncKeys.Length < items.Length)
        {
            syncKeys = new int[Math.Max(items.Length, syncKeys.Length * 2)];
        }

        var keys = syncKeys.AsSpan(0, items.Length);
        bool sorted = true;
        for (int i = 0; i < items.Length; i++)
        {
            keys[i] = listIndex(items[i]);
            sorted &= i == 0 || keys[i - 1] <= keys[i];
        }

        // Moves often come in registration order already (the only equal keys are the -1 of
        // those that left, whose sync does nothing).
        if (!sorted)
        {
            keys.Sort(items);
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
            BodiesMoved();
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
            float angle = t.eulerAngles.Z * (MathF.PI / 180f);
            var body = c.body!;
            if (body.BodyType == BodyType.Static && SamePose(body, p.X, p.Y, angle))
            {
                // Touched but not moved (an enemy standing still): placing the body again would
                // find the same boxes in the same tree nodes; only the pairing it ends with is left.
                var contacts = World.ContactManager;
                contacts.BroadPhase.UpdatePairs(contacts.OnBroadphaseCollision);
            }
            else
            {
                body.SetTransform(new AVector2(p.X, p.Y), angle);
            }

            c.transformVersion = t.Version;
            c.moved = true;
            BodiesMoved();
        }
    }

    // The body's pose is bit for bit the one given.
    private static bool SamePose(Body body, float x, float y, float angle)
    {
        var at = body.Position;
        return BitConverter.SingleToInt32Bits(at.X) == BitConverter.SingleToInt32Bits(x)
            && BitConverter.SingleToInt32Bits(at.Y) == BitConverter.SingleToInt32Bits(y)
            && BitConverter.SingleToInt32Bits(body.Rotation) == BitConverter.SingleToInt32Bits(angle);
    }

    // Whether a broad-phase pair could become a contact: only bodies of a Rigidbody2D can be
    // anything but static, and a contact needs a dynamic body (see PairingBroadPhase).
    private bool AnyDynamicBody()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].body is { BodyType: BodyType.Dynamic })
            {
                return true;
            }
        }

        return false;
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

        BodiesMoved();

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
}
