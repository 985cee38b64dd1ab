using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Lanternfield.Engine;

/// <summary>
/// Contact messages. After each step the world lists the touching pairs: collisions from the
/// library's contacts, trigger overlaps found here (the library makes none for kinematic or
/// transform-moved shapes against static ones). Pairs are compared with the previous step's and
/// the messages go out after the step, exits first, then enters, then stays, each in pair order
/// (older shapes first), to every behaviour of both objects that overrides the message, the
/// disabled ones included (so a message can enable one). A pair of shapes where neither moves
/// (no non-static body, never moved by its transform) makes no trigger messages.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<PairInfo> currentPairs = new();

    // The keys of currentPairs, position for position, and the positions in key order.
    private readonly List<long> currentPairKeys = new();
    private int[] pairOrder = new int[64];

    // Shapes that may move (on a body, or static and moved by their transform), at most once each.
    private readonly List<Collider2D> movers = new();
    private readonly HashSet<long> currentKeys = new();
    private readonly Dictionary<long, PairRecord> activePairs = new();
    private readonly Stack<PairRecord> recordPool = new();
    private readonly List<(PairRecord Record, int Kind)> events = new();
    private readonly List<PairRecord> exits = new();
    private readonly QueryReportFixtureDelegate queryTrigger;
    // Every shape's broad-phase proxies once more, in two grids: the triggers' and the solid
    // shapes'. A solid moving shape (mostly enemies) only looks for triggers, so it searches the
    // trigger grid alone; a moving trigger searches both. Each proxy is filed by the library's fat
    // box, and a candidate must still pass the library's box test on that box, so a shape finds
    // exactly the partners a search of the library's tree would give it, at a few cells' cost.
    private readonly ContactGrid triggerGrid = new();
    private readonly ContactGrid solidGrid = new();
    private AABB triggerBox;

    /// <summary>Off: moving shapes search the library's tree instead of the grids (for checking the grids against it).</summary>
    internal bool useContactGrid = true;

    private Collider2D? triggerSelf;
    private Fixture? triggerFixture;
    private ATransform triggerXf;
    private int stepStamp;

    // How many pairs at once the step's lists have room for (see ReservePairs).
    private int pairRoom;

    private void ReservePairs(int pairs)
    {
        pairRoom = pairs;
        currentPairs.EnsureCapacity(pairs);
        currentPairKeys.EnsureCapacity(pairs);
        currentKeys.EnsureCapacity(pairs);
        activePairs.EnsureCapacity(pairs);
        events.EnsureCapacity(pairs);
        exits.EnsureCapacity(pairs);
        movers.EnsureCapacity(pairs);
        if (pairOrder.Length < pairs)
        {
            pairOrder = new int[pairs];
        }
    }

    private const int Enter = 0;
    private const int Stay = 1;
    private const int Exit = 2;

    private struct PairInfo
    {
        public long Key;
        public Collider2D A;
        public Collider2D B;
        public bool Trigger;
        public Vector2 Normal;
        public Vector2 Point;
    }

    private sealed class PairRecord
    {
        public long Key;
        public Collider2D A = null!;
        public Collider2D B = null!;
        public bool Trigger;
        public int Stamp;
        public readonly Collision2D ForA = new();
        public readonly Collision2D ForB = new();
    }

    // Sorting a list with an IComparer makes a delegate on every call; sorting its span with a
    // cached Comparison does not, which keeps the per-step path allocation-free.
    private static class PairOrder
    {
        public static readonly Comparison<PairRecord> Records = static (x, y) => x.Key.CompareTo(y.Key);
    }

    private static long PairKey(Collider2D a, Collider2D b, bool trigger, out bool swap) => PairKey(a.id, b.id, trigger, out swap);

    private static long PairKey(int a, int b, bool trigger, out bool swap)
    {
        swap = a > b;
        long lo = swap ? b : a;
        long hi = swap ? a : b;
        return (lo << 33) | (hi << 1) | (trigger ? 1L : 0L);
    }

    private void FindContacts()
    {
        currentPairs.Clear();
        currentPairKeys.Clear();
        currentKeys.Clear();

        // Collisions the library found.
        var head = World.ContactList;
        for (var ct = head.Next; ct != head; ct = ct.Next)
        {
            if (!ct.IsTouching || !ct.Enabled)
            {
                continue;
            }

            var fa = ct.FixtureA;
            var fb = ct.FixtureB;
            if (fa.IsSensor || fb.IsSensor || fa.Tag is not Collider2D a || fb.Tag is not Collider2D b || !a.IsRegistered || !b.IsRegistered)
            {
                continue;
            }

            long key = PairKey(a, b, false, out bool swap);
            if (!currentKeys.Add(key))
            {
                continue;
            }

            ct.GetWorldManifold(out AVector2 n, out FixedArray2<AVector2> pts);
            var normal = ToNumerics(n);
            var info = new PairInfo { Key = key, A = swap ? b : a, B = swap ? a : b, Trigger = false, Normal = swap ? -normal : normal, Point = ToNumerics(pts[0]) };
            currentPairs.Add(info);
            currentPairKeys.Add(key);
        }

        // Trigger overlaps, found here for every kind of body. A pair where neither shape moves
        // makes no messages, so only moving shapes look around: the many still triggers of a
        // level (coins, zones, checkpoints) are found from the moving side and cost nothing, and
        // the walk covers only the shapes that may move, not every shape. The pairs are sorted
        // below, so the order in which they are found does not matter.
        int kept = 0;
        for (int i = 0; i < movers.Count; i++)
        {
            var c = movers[i];
            if (c.moverList != this)
            {
                continue; // it went over to another world
            }

            if (!c.IsRegistered || c.world != this || (!c.moved && c.rigidbodyLink == null))
            {
                c.moverList = null;
                continue;
            }

            movers[kept++] = c;

            // Only shapes on this list can have moved in the library's tree since the last step:
            // their grid boxes follow first.
            if (c.gridSlot >= 0)
            {
                RefitGridEntries(c);
            }
        }

        movers.RemoveRange(kept, movers.Count - kept);
        for (int i = 0; i < movers.Count; i++)
        {
            var c = movers[i];
            if (c.body == null || !c.IsMoving)
            {
                continue;
            }

            // A solid shape meets solid ones through the library's contacts, so it only needs the triggers.
            bool selfTrigger = c.isTrigger;
            triggerSelf = c;
            c.body.GetTransform(out triggerXf);
            for (int k = 0; k < c.fixtures.Count; k++)
            {
                triggerFixture = c.fixtures[k];
                triggerFixture.Shape.ComputeAABB(out triggerBox, ref triggerXf, 0);
                if (!useContactGrid)
                {
                    World.QueryAABB(queryTrigger, ref triggerBox);
                    continue;
                }

                SearchGrid(triggerGrid);
                if (selfTrigger)
                {
                    SearchGrid(solidGrid);
                }
            }
        }

        triggerSelf = null;
        triggerFixture = null;
        // The pairs go out in key order. Sorting the plain keys with the pairs' positions moves
        // no object references (no write barriers); keys are unique, so any sort gives the same order.
        int count = currentPairs.Count;
        if (pairOrder.Length < count)
        {
            pairOrder = new int[Math.Max(count, pairOrder.Length * 2)];
        }

        var keys = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(currentPairKeys);
        var order = pairOrder.AsSpan(0, count);
        bool sorted = true;
        for (int i = 0; i < count; i++)
        {
            order[i] = i;
            sorted &= i == 0 || keys[i - 1] < keys[i];
        }

        if (!sorted)
        {
            keys.Sort(order);
        }
    }

    /// <summary>
    /// Puts a shape on the list of shapes that may move: one on a body, or a static one moved by
    /// its transform. Only these look for trigger partners; the list drops the ones that no longer
    /// qualify as it is walked.
    /// </summary>
    internal void NoteMover(Collider2D c)
    {
        if (c.moverList != this)
        {
            c.moverList = this;
            movers.Add(c);
        }
    }

    private void SearchGrid(ContactGrid grid)
    {
        var found = grid.Query(triggerBox);
        var self = triggerSelf!;
        var selfBody = self.body;
        var selfLink = self.rigidbodyLink;
        bool selfTrigger = self.isTrigger;
        int touches = collisionMatrix[self.builtLayer];
        for (int i = 0; i < found.Length; i++)
        {
            int slot = found[i];
            ref readonly var o = ref grid.FactsAt(slot);

            // The checks TriggerCandidate makes, on what the grid keeps of the shape (a filed
            // shape is registered; its layer bit is the layer test), the layer first.
            if ((o.LayerBit & touches) == 0)
            {
                continue;
            }

            // The library's own box test on the library's own box (as it is after this step's
            // moves, see RefitGridEntries): the grid only narrows the search.
            if (!AABB.TestOverlap(ref grid.BoxAt(slot), ref triggerBox))
            {
                continue;
            }

            if (o.Owner == self || o.Body == selfBody || (!selfTrigger && !o.Trigger) || (selfLink != null && selfLink == o.Link))
            {
                continue;
            }

            long key = PairKey(self.id, o.Id, true, out bool swap);
            if (!currentKeys.Contains(key))
            {
                TriggerPair(grid.FixtureAt(slot), o.Owner, key, swap);
            }
        }
    }

    /// <summary>Files a shape's broad-phase proxies in its grid (its fixtures are in the library's tree now).</summary>
    private void AddGridEntries(Collider2D c)
    {
        var broadPhase = World.ContactManager.BroadPhase;
        var grid = c.builtTrigger ? triggerGrid : solidGrid;
        c.slotsInTriggerGrid = c.builtTrigger;
        for (int k = 0; k < c.fixtures.Count; k++)
        {
            var f = c.fixtures[k];
            for (int child = 0; child < f.ProxyCount; child++)
            {
                broadPhase.GetFatAABB(f.Proxies[child].ProxyId, out AABB fat);
                var facts = new ShapeFacts { Owner = c, Body = f.Body, Link = c.rigidbodyLink, Id = c.id, LayerBit = 1 << c.builtLayer, Trigger = c.builtTrigger };
                c.gridSlot = grid.Add(f, child, facts, fat, c.gridSlot);
            }
        }
    }

    /// <summary>Takes a shape's proxies out of its grid; call before its fixtures leave the library's tree.</summary>
    private void RemoveGridEntries(Collider2D c)
    {
        var grid = c.slotsInTriggerGrid ? triggerGrid : solidGrid;
        for (int slot = c.gridSlot; slot >= 0;)
        {
            int next = grid.NextOf(slot);
            grid.Remove(slot);
            slot = next;
        }

        c.gridSlot = -1;
    }

    // Keeps each entry's box on the library's fat box, which changes as the shape moves.
    private void RefitGridEntries(Collider2D c)
    {
        var broadPhase = World.ContactManager.BroadPhase;
        var grid = c.slotsInTriggerGrid ? triggerGrid : solidGrid;
        for (int slot = c.gridSlot; slot >= 0; slot = grid.NextOf(slot))
        {
            broadPhase.GetFatAABB(grid.FixtureAt(slot).Proxies[grid.ChildAt(slot)].ProxyId, out AABB fat);
            grid.Move(slot, fat);
        }
    }

    private bool TriggerCallback(Fixture f)
    {
        if (f.Tag is Collider2D o)
        {
            TriggerCandidate(f, o);
        }

        return true;
    }

    // A fixture of shape o whose broad-phase box overlaps the moving shape's box.
    private void TriggerCandidate(Fixture f, Collider2D o)
    {
        var self = triggerSelf!;
        if (o == self || !o.IsRegistered || f.Body == self.body)
        {
            return;
        }

        // Shapes that are both solid meet through the library's contacts instead.
        if (!self.isTrigger && !o.isTrigger)
        {
            return;
        }

        if (self.rigidbodyLink != null && self.rigidbodyLink == o.rigidbodyLink)
        {
            return;
        }

        if (!LayersTouch(self.builtLayer, o.builtLayer))
        {
            return;
        }

        long key = PairKey(self, o, true, out bool swap);
        if (!currentKeys.Contains(key))
        {
            TriggerPair(f, o, key, swap);
        }
    }

    // The moving shape's fixture and f may make a new trigger pair: it does when the shapes overlap.
    private void TriggerPair(Fixture f, Collider2D o, long key, bool swap)
    {
        var self = triggerSelf!;
        f.Body.GetTransform(out ATransform xo);
        int quick = QuickOverlap(triggerFixture!.Shape, ref triggerXf, f.Shape, ref xo);
        if (quick == 0 || (quick < 0 && !ShapesOverlap(proxyOf[triggerFixture], ref triggerXf, proxyOf[f], ref xo)))
        {
            return;
        }

        currentKeys.Add(key);
        currentPairs.Add(new PairInfo { Key = key, A = swap ? o : self, B = swap ? self : o, Trigger = true });
        currentPairKeys.Add(key);
    }

    /// <summary>
    /// The answer <see cref="ShapesOverlap"/> gives for the fixtures' shapes (1 overlapping, 0
    /// apart), found without the distance search when both are axis-aligned boxes or circles on
    /// unrotated bodies and are clearly apart or clearly overlapping: the margin is far wider than
    /// the search's rounding. -1 when it is close: the search decides. The shapes hold the same
    /// corners and radius as their cached distance proxies.
    /// </summary>
    internal static int QuickOverlap(Shape a, ref ATransform xa, Shape b, ref ATransform xb)
    {
        if (!CoreBox(a, ref xa, out var a0, out var a1) || !CoreBox(b, ref xb, out var b0, out var b1))
        {
            return -1;
        }

        float m = MathF.Max(MathF.Max(MathF.Abs(a0.X), MathF.Abs(a1.X)), MathF.Max(MathF.Abs(a0.Y), MathF.Abs(a1.Y)));
        m = MathF.Max(m, MathF.Max(MathF.Max(MathF.Abs(b0.X), MathF.Abs(b1.X)), MathF.Max(MathF.Abs(b0.Y), MathF.Abs(b1.Y))));
        if (!(m < FastOverlapReach))
        {
            return -1;
        }

        float tol = 0.002f + (m * 2e-6f);
        float r = a.Radius + b.Radius;

        // Gap between the cores along each axis (negative: they overlap that much).
        float gx = MathF.Max(b0.X - a1.X, a0.X - b1.X);
        float gy = MathF.Max(b0.Y - a1.Y, a0.Y - b1.Y);
        float dx = MathF.Max(gx, 0f);
        float dy = MathF.Max(gy, 0f);
        float d2 = (dx * dx) + (dy * dy);
        float far = r + tol;
        if (d2 > far * far)
        {
            return 0;
        }

        float near = r - tol;
        if ((near > 0f && d2 < near * near) || (gx < -tol && gy < -tol))
        {
            return 1;
        }

        return -1;
    }

    // Beyond this distance from the origin the rounding of world coordinates nears the margin.
    private const float FastOverlapReach = 4096f;

    // The core (the shape without its rounding radius) of a circle or an axis-aligned box as a
    // world box, when the body is not rotated; the distance search places each corner the same way.
    private static bool CoreBox(Shape shape, ref ATransform xf, out AVector2 min, out AVector2 max)
    {
        min = max = default;
        if (xf.q.R != 1f || xf.q.i != 0f)
        {
            return false;
        }

        var p = xf.p;
        if (shape is CircleShape circle)
        {
            var c = circle.Position;
            min = max = new AVector2(c.X + p.X, c.Y + p.Y);
            return true;
        }

        if (shape is not PolygonShape polygon || polygon.Vertices.Count != 4)
        {
            return false;
        }

        var v = polygon.Vertices;
        var v0 = v[0];
        var v1 = v[1];
        var v2 = v[2];
        var v3 = v[3];
        bool aligned = (v0.Y == v1.Y && v1.X == v2.X && v2.Y == v3.Y && v3.X == v0.X)
            || (v0.X == v1.X && v1.Y == v2.Y && v2.X == v3.X && v3.Y == v0.Y);
        if (!aligned)
        {
            return false;
        }

        float x0 = MathF.Min(MathF.Min(v0.X, v1.X), MathF.Min(v2.X, v3.X));
        float x1 = MathF.Max(MathF.Max(v0.X, v1.X), MathF.Max(v2.X, v3.X));
        float y0 = MathF.Min(MathF.Min(v0.Y, v1.Y), MathF.Min(v2.Y, v3.Y));
        float y1 = MathF.Max(MathF.Max(v0.Y, v1.Y), MathF.Max(v2.Y, v3.Y));
        min = new AVector2(x0 + p.X, y0 + p.Y);
        max = new AVector2(x1 + p.X, y1 + p.Y);
        return true;
    }

    private void DeliverContacts()
    {
        stepStamp++;
        events.Clear();
        exits.Clear();
        int activeBefore = activePairs.Count;
        int stays = 0;
        for (int i = 0; i < currentPairs.Count; i++)
        {
            ref readonly var p = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(currentPairs)[pairOrder[i]];
            if (activePairs.TryGetValue(p.Key, out var rec))
            {
                rec.Stamp = stepStamp;
                if (!p.Trigger)
                {
                    Fill(rec, p);
                }

                events.Add((rec, Stay));
                stays++;
            }
            else
            {
                rec = recordPool.Count > 0 ? recordPool.Pop() : new PairRecord();
                rec.Key = p.Key;
                rec.A = p.A;
                rec.B = p.B;
                rec.Trigger = p.Trigger;
                rec.Stamp = stepStamp;
                if (!p.Trigger)
                {
                    Fill(rec, p);
                }

                activePairs.Add(p.Key, rec);
                events.Add((rec, Enter));
            }
        }

        // Each pair of this step is there once, so every pair of the last step stayed unless
        // fewer stayed than there were: only then are the ones that ended looked for.
        if (stays < activeBefore)
        {
            foreach (var kv in activePairs)
            {
                if (kv.Value.Stamp != stepStamp)
                {
                    exits.Add(kv.Value);
                }
            }
        }

        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(exits).Sort(PairOrder.Records);
        for (int i = 0; i < exits.Count; i++)
        {
            activePairs.Remove(exits[i].Key);
        }

        try
        {
            for (int i = 0; i < exits.Count; i++)
            {
                Send(exits[i], Exit);
            }

            for (int pass = Enter; pass <= Stay; pass++)
            {
                for (int i = 0; i < events.Count; i++)
                {
                    if (events[i].Kind == pass)
                    {
                        Send(events[i].Record, pass);
                    }
                }
            }
        }
        finally
        {
            for (int i = 0; i < exits.Count; i++)
            {
                var r = exits[i];
                r.A = null!;
                r.B = null!;
                r.ForA.collider = r.ForA.otherCollider = null;
                r.ForB.collider = r.ForB.otherCollider = null;
                recordPool.Push(r);
            }

            exits.Clear();
            events.Clear();
        }
    }

    private static void Fill(PairRecord rec, in PairInfo p)
    {
        var va = rec.A.attachedRigidbody?.velocity ?? Vector2.Zero;
        var vb = rec.B.attachedRigidbody?.velocity ?? Vector2.Zero;
        rec.ForA.collider = rec.B;
        rec.ForA.otherCollider = rec.A;
        rec.ForA.normal = -p.Normal;
        rec.ForA.point = p.Point;
        rec.ForA.relativeVelocity = vb - va;
        rec.ForB.collider = rec.A;
        rec.ForB.otherCollider = rec.B;
        rec.ForB.normal = p.Normal;
        rec.ForB.point = p.Point;
        rec.ForB.relativeVelocity = va - vb;
    }

    private void Send(PairRecord rec, int kind)
    {
        var a = rec.A;
        var b = rec.B;
        if (rec.Trigger)
        {
            SendTriggerTo(a, b, kind);
            SendTriggerTo(b, a, kind);
        }
        else
        {
            SendCollisionTo(a, rec.ForA, kind);
            SendCollisionTo(b, rec.ForB, kind);
        }
    }

    // Indexed by Enter, Stay, Exit.
    private static readonly MomentSet[] TriggerFlags = { MomentSet.TriggerEnter, MomentSet.TriggerStay, MomentSet.TriggerExit };
    private static readonly MomentSet[] CollisionFlags = { MomentSet.CollisionEnter, MomentSet.CollisionStay, MomentSet.CollisionExit };
    private static readonly string[] TriggerNames = { "OnTriggerEnter2D", "OnTriggerStay2D", "OnTriggerExit2D" };
    private static readonly string[] CollisionNames = { "OnCollisionEnter2D", "OnCollisionStay2D", "OnCollisionExit2D" };

    private static readonly Action<Behaviour, Collider2D>[] TriggerMessages =
    {
        static (x, o) => x.RunOnTriggerEnter2D(o),
        static (x, o) => x.RunOnTriggerStay2D(o),
        static (x, o) => x.RunOnTriggerExit2D(o),
    };

    private static readonly Action<Behaviour, Collision2D>[] CollisionMessages =
    {
        static (x, c) => x.RunOnCollisionEnter2D(c),
        static (x, c) => x.RunOnCollisionStay2D(c),
        static (x, c) => x.RunOnCollisionExit2D(c),
    };

    private void SendTriggerTo(Collider2D self, Collider2D other, int kind) =>
        SendTo(self, other, TriggerFlags[kind], TriggerMessages[kind], TriggerNames[kind]);

    private void SendCollisionTo(Collider2D self, Collision2D info, int kind) =>
        SendTo(self, info, CollisionFlags[kind], CollisionMessages[kind], CollisionNames[kind]);

    /// <summary>Sends a contact message to the shape's object and, when the body sits on another object, to that one too.</summary>
    private void SendTo<T>(Collider2D self, T arg, MomentSet flag, Action<Behaviour, T> message, string name)
    {
        var go = self.Owner;
        if (go == null)
        {
            return;
        }

        if (MayReceive(ref self.ownReceivers, go, flag))
        {
            SendToObject(go, arg, flag, message, name);
        }

        var rbGo = self.attachedRigidbody?.Owner;
        if (rbGo != null && rbGo != go && MayReceive(ref self.bodyReceivers, rbGo, flag))
        {
            SendToObject(rbGo, arg, flag, message, name);
        }
    }

    // Whether any behaviour on the object overrides the message. Most pairs touch objects with no
    // taker for it (tile maps, many shapes' own objects), and their components need no walk. The
    // answer is kept until the object's component list changes.
    private static bool MayReceive(ref Collider2D.Receivers known, GameObject go, MomentSet flag)
    {
        var comps = go.components;
        int version = go.componentsVersion;
        if (known.Of != go || known.Version != version)
        {
            MomentSet all = 0;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b)
                {
                    all |= b.moments;
                }
            }

            known = new Collider2D.Receivers { Of = go, Version = version, Moments = all };
        }

        return (known.Moments & flag) != 0;
    }

    private void SendToObject<T>(GameObject go, T arg, MomentSet flag, Action<Behaviour, T> message, string name)
    {
        if (go.IsDestroyed || !go.activeInHierarchy)
        {
            return;
        }

        var comps = go.components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && (b.moments & flag) != 0 && !b.IsDestroyed)
            {
                runtime.Deliver(b, message, arg, name);
            }
        }
    }
}
