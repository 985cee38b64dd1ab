using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Lanternfield.Engine;

/// <summary>Registration: shapes and bodies joining and leaving the world, and shapes parked while switched off.</summary>
public sealed partial class PhysicsWorld
{
    internal void Register(Collider2D c)
    {
        c.world = this;
        c.id = nextId++;
        c.listIndex = colliders.Count;
        c.moved = false;
        colliders.Add(c);
        fresh.Add(c);

        // A contact record per shape made as the shapes come (at load, mostly), and room for as
        // many pairs in the step's lists, so that more pairs touching at once than ever before
        // take a spare record and grow nothing in play.
        if (recordPool.Count + activePairs.Count < colliders.Count)
        {
            recordPool.Push(new PairRecord());
        }

        if (colliders.Count > pairRoom)
        {
            ReservePairs(Math.Max(colliders.Count, pairRoom * 2));
        }

        c.transform.WatchPhysics(this, c);
        if (c is PolygonCollider2D or EdgeCollider2D)
        {
            outlines.Add(c);
        }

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
        if (c is PolygonCollider2D or EdgeCollider2D)
        {
            outlines.Remove(c);
        }

        if (c is TilemapCollider2D t)
        {
            tileColliders.Remove(t);
        }
    }

    private readonly List<Collider2D> switchedOff = new();

    internal void RegisterBody(Rigidbody2D rb)
    {
        rb.world = this;
        rb.listIndex = bodies.Count;
        bodies.Add(rb);
        var t = rb.transform;
        t.WatchPhysics(this, rb);
        var p = t.position;
        rb.lastAngle = t.eulerAngles.Z * (MathF.PI / 180f);
        rb.body = ReuseBody(rb, new AVector2(p.X, p.Y)) ?? World.CreateBody(new AVector2(p.X, p.Y), rb.lastAngle, ToAether(rb.bodyType));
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

        // Its shapes switched off with it are put away on it, so that neither needs building when
        // they come back (a pooled shot or bomb).
        if (!rb.IsDestroyed)
        {
            for (int k = colliders.Count - 1; k >= 0; k--)
            {
                var c = colliders[k];
                if (c.rigidbodyLink == rb && !c.IsDestroyed && !c.gameObject.activeInHierarchy)
                {
                    switchedOff.Add(c);
                }
            }

            for (int k = switchedOff.Count - 1; k >= 0; k--)
            {
                Unregister(switchedOff[k]);
            }

            switchedOff.Clear();
        }

        // Its other shapes become static shapes of their own.
        for (int k = 0; k < colliders.Count; k++)
        {
            if (colliders[k].rigidbodyLink == rb)
            {
                // The body takes its fixtures with it; their proxies must go too, or every shape a
                // scene ever had stays reachable from here.
                RemoveGridEntries(colliders[k]);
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
        if (!rb.IsDestroyed && body.FixtureList.Count == 0)
        {
            // Switched off with all its shapes: the body waits for the next switch-on.
            rb.parkedBody = body;
        }
        for (int k = 0; k < colliders.Count; k++)
        {
            if (colliders[k].body == null)
            {
                Build(colliders[k]);
            }
        }
    }

    // A body kept from the last switch-off, put back in the state a new one starts in: placed,
    // at rest, awake with no sleep time, turning freely until its settings say otherwise. Null
    // when there is none of the right kind.
    private Body? ReuseBody(Rigidbody2D rb, AVector2 position)
    {
        var body = rb.parkedBody;
        rb.parkedBody = null;
        if (body == null || body.BodyType != ToAether(rb.bodyType) || body.FixtureList.Count != 0)
        {
            return null;
        }

        body.Position = position;
        body.Rotation = rb.lastAngle;
        body.ResetDynamics();
        if (body.FixedRotation)
        {
            body.FixedRotation = false;
        }

        World.Add(body);
        body.Awake = false;
        body.Awake = true;
        return body;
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
        RemoveGridEntries(c);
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
            BodiesMoved();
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
}
