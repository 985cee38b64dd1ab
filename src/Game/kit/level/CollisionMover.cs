using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The collision mover: moves its object once per frame by a displacement, stopping the object's
/// 2D box at the first solid obstacle on each axis, and reports which sides touched. Used by the
/// player, the walking enemies, bosses and some shots. It casts rays from the box's edges, a skin
/// width inside the box, so a move never tunnels however long it is.
///
/// Rules levels rely on: a shape tagged "Through" is a one-way platform (blocks only a downward
/// move, dropped through with a command of y = −1, which sets <see cref="fallingThrough"/> for
/// 0.1 s); a shape tagged "HiddenBox" blocks only an upward move until the block is shown (its
/// object is then re-tagged, for example "Untagged"); hits at distance 0, on triggers and on the
/// mover's own object are ignored. Standing on a shape that moves carries the body along with it.
/// </summary>
public sealed class CollisionMover : Behaviour
{
    private const float FallThroughTime = 0.1f;

    // How far down the slope probe looks, world units.
    private const float SlopeProbeLength = 1000f;
    private const int HitBufferSize = 8;

    // Side probes up to this many are first asked about together.
    private const int MaxBatchedRays = 16;

    /// <summary>What is solid for this mover; the owner may change it at any time.</summary>
    public LayerMask solidMask = (1 << GameLayers.Default) | (1 << GameLayers.Platform);

    /// <summary>When false the mover translates without any collision test and reports no contacts.</summary>
    public bool collisionHandling = true;

    /// <summary>Length of the ground-ahead probe, world units.</summary>
    public float groundAheadLength = 0.5f;

    /// <summary>How far inside the box the rays start, world units.</summary>
    public float skinWidth = 0.015f;

    public int horizontalRayCount = 4;
    public int verticalRayCount = 4;

    /// <summary>Steepest slope walked up, degrees.</summary>
    public float maxClimbAngle = 60f;

    /// <summary>Steepest slope walked down without leaving it, degrees.</summary>
    public float maxDescendAngle = 60f;

    [NonSerialized] private readonly RaycastHit2D[] buffer = new RaycastHit2D[HitBufferSize];
    [NonSerialized] private BoxCollider2D? box;
    [NonSerialized] private float fallThroughUntil = -1f;
    [NonSerialized] private Transform? ground;
    [NonSerialized] private Vector3 groundLastPosition;

    // The box inside its skin for the move under way.
    [NonSerialized] private Vector2 innerMin;
    [NonSerialized] private Vector2 innerMax;

    // A box of the move under way that no shape but the tile maps reaches into (when freeOfShapes).
    [NonSerialized] private bool freeOfShapes;
    [NonSerialized] private Vector2 freeMin;
    [NonSerialized] private Vector2 freeMax;

    // What the corners were worked out from: the transform's version and the box's size and offset.
    [NonSerialized] private int cornersVersion = -1;
    [NonSerialized] private BoxCollider2D? cornersBox;
    [NonSerialized] private Vector2 cornersSize;
    [NonSerialized] private Vector2 cornersOffset;

    /// <summary>The body touched something above during the last move.</summary>
    public bool above { get; private set; }

    public bool below { get; private set; }

    public bool left { get; private set; }

    public bool right { get; private set; }

    public bool climbingSlope { get; private set; }

    public bool descendingSlope { get; private set; }

    /// <summary>Angle of the ground or wall slope met in the last move, degrees.</summary>
    public float slopeAngle { get; private set; }

    /// <summary>The most recent ray hit; a move without hits leaves it as it was.</summary>
    public RaycastHit2D lastHit { get; private set; }

    /// <summary>−1 or 1: the sign of the last non-zero horizontal displacement.</summary>
    public int facingSign { get; private set; } = 1;

    /// <summary>Set while the body drops through a one-way platform; clears 0.1 s of game time after it was set.</summary>
    public bool fallingThrough { get; private set; }

    /// <summary>The command passed with the last move.</summary>
    public Vector2 command { get; private set; }

    /// <summary>The body's box collider.</summary>
    public BoxCollider2D? boxCollider => box ??= GetComponent<BoxCollider2D>();

    public Vector2 topLeft { get; private set; }

    public Vector2 topRight { get; private set; }

    public Vector2 bottomLeft { get; private set; }

    public Vector2 bottomRight { get; private set; }

    protected override void Awake()
    {
        box = GetComponent<BoxCollider2D>();
        UpdateCorners();
    }

    /// <summary>Moves with the command (0, 0); the form enemies, bosses and shots use.</summary>
    public void Move(Vector3 displacement, bool standingOnPlatform) => Move(displacement, Vector2.Zero, standingOnPlatform);

    /// <summary>Moves by this frame's displacement (world units), remembering the command (x −1..1, y −1 to drop through a platform).</summary>
    public void Move(Vector3 displacement, Vector2 input, bool standingOnPlatform = false)
    {
        above = below = left = right = false;
        climbingSlope = descendingSlope = false;
        slopeAngle = 0;
        command = input;
        if (fallingThrough && Time.time >= fallThroughUntil)
        {
            fallingThrough = false;
        }

        if (displacement.X != 0)
        {
            facingSign = displacement.X > 0 ? 1 : -1;
        }

        if (!collisionHandling || boxCollider == null)
        {
            ground = null;
            transform.Translate(displacement);
            UpdateCorners();
            return;
        }

        CarryWithGround();

        // The box stays where it is until the translation below: worked out once for every probe.
        Inner(out innerMin, out innerMax);
        var d = new Vector2(displacement.X, displacement.Y);
        freeOfShapes = false;
        if (d.Y < 0)
        {
            // What is cast in this move (the slope probe, the side probes, then the ground
            // probes) stays in the column of the box and down under it: when no shape but the
            // tile maps comes near, they are cast against the tile maps alone. Nothing moves
            // until the translation below.
            float side = MathF.Max(MathF.Abs(d.X), skinWidth) + skinWidth;
            freeMin = new Vector2(innerMin.X - side, innerMin.Y - SlopeProbeLength);
            freeMax = new Vector2(innerMax.X + side, innerMax.Y);
            freeOfShapes = !Physics2D.ShapesMayReach(freeMin, freeMax, solidMask);
            DescendSlope(ref d);
        }

        Horizontal(ref d);
        if (d.Y != 0)
        {
            Vertical(ref d);
        }

        transform.Translate(new Vector3(d, displacement.Z));
        if (standingOnPlatform)
        {
            below = true;
        }

        UpdateCorners();
        RememberGround();
    }

    /// <summary>True when a ray straight down from the bottom corner on the facing side, <see cref="groundAheadLength"/> long, hits a solid shape of another object.</summary>
    public bool IsGroundAhead(bool facingRight)
    {
        UpdateCorners();
        // From a skin width inside the box: a body resting on the ground has its bottom exactly on
        // the surface, where a ray would start on the shape and miss it.
        var origin = (facingRight ? bottomRight : bottomLeft) + new Vector2(0, skinWidth);
        int n = Physics2D.RaycastNonAlloc(origin, new Vector2(0, -1), buffer, groundAheadLength + skinWidth, solidMask);
        for (int i = 0; i < n; i++)
        {
            var c = buffer[i].collider!;
            if (!c.isTrigger && !IsOwn(c))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Called 0.1 s after the body started to drop through a platform.</summary>
    private void ResetFallingThrough() => fallingThrough = false;

    private void Horizontal(ref Vector2 d)
    {
        int dirX = d.X != 0 ? (d.X > 0 ? 1 : -1) : facingSign;
        float rayLength = MathF.Abs(d.X) + skinWidth;
        if (MathF.Abs(d.X) < skinWidth)
        {
            rayLength = 2 * skinWidth;
        }

        var min = innerMin;
        var max = innerMax;
        int count = Math.Max(2, horizontalRayCount);
        float spacing = (max.Y - min.Y) / (count - 1);
        var dir = new Vector2(dirX, 0);
        float edge = dirX < 0 ? min.X : max.X;
        float lastY = min.Y + (spacing * (count - 1));
        bool tilesOnly = freeOfShapes
            && edge - rayLength >= freeMin.X && edge + rayLength <= freeMax.X
            && MathF.Min(min.Y, lastY) >= freeMin.Y && MathF.Max(min.Y, lastY) <= freeMax.Y;
        if (count <= MaxBatchedRays)
        {
            // Nothing at all near the side moved towards (the usual case): no probe could hit.
            Span<float> heights = stackalloc float[count];
            for (int i = 0; i < count; i++)
            {
                heights[i] = min.Y + (spacing * i);
            }

            bool mayHit = tilesOnly
                ? Physics2D.RowRaysMayHitTiles(edge, dirX, rayLength, heights, solidMask)
                : Physics2D.RowRaysMayHit(edge, dirX, rayLength, heights, solidMask);
            if (!mayHit)
            {
                return;
            }
        }

        for (int i = 0; i < count; i++)
        {
            var origin = new Vector2(dirX < 0 ? min.X : max.X, min.Y + (spacing * i));
            if (!Cast(origin, dir, rayLength, vertical: false, up: false, out var hit, tilesOnly))
            {
                continue;
            }

            float angle = Angle(hit.normal);
            if (i == 0 && angle <= maxClimbAngle)
            {
                if (descendingSlope)
                {
                    descendingSlope = false;
                }

                float toSlope = 0;
                if (MathF.Abs(angle - slopeAngle) > 0.01f)
                {
                    toSlope = hit.distance - skinWidth;
                    d.X -= toSlope * dirX;
                }

                ClimbSlope(ref d, angle);
                d.X += toSlope * dirX;
            }

            if (!climbingSlope || angle > maxClimbAngle)
            {
                d.X = MathF.Max(0, hit.distance - skinWidth) * dirX;
                rayLength = hit.distance;
                if (climbingSlope)
                {
                    d.Y = MathF.Tan(slopeAngle * (MathF.PI / 180f)) * MathF.Abs(d.X);
                }

                left = dirX < 0;
                right = dirX > 0;
            }
        }
    }

    private void Vertical(ref Vector2 d)
    {
        int dirY = d.Y > 0 ? 1 : -1;
        float rayLength = MathF.Abs(d.Y) + skinWidth;
        var min = innerMin;
        var max = innerMax;
        int count = Math.Max(2, verticalRayCount);
        float spacing = (max.X - min.X) / (count - 1);
        var dir = new Vector2(0, dirY);

        // The probes only get shorter: when no shape but the tile maps comes near the box they
        // sweep (a body walking on the ground), they are cast against the tile maps alone.
        float firstX = min.X + d.X;
        float lastX = min.X + (spacing * (count - 1)) + d.X;
        float fromY = dirY < 0 ? min.Y : max.Y;
        float toY = fromY + (dirY * rayLength);
        var sweepMin = new Vector2(MathF.Min(firstX, lastX), MathF.Min(fromY, toY));
        var sweepMax = new Vector2(MathF.Max(firstX, lastX), MathF.Max(fromY, toY));
        bool tilesOnly = freeOfShapes && sweepMin.X >= freeMin.X && sweepMin.Y >= freeMin.Y && sweepMax.X <= freeMax.X && sweepMax.Y <= freeMax.Y
            ? true
            : !Physics2D.ShapesMayReach(sweepMin, sweepMax, solidMask);
        for (int i = 0; i < count; i++)
        {
            var origin = new Vector2(min.X + (spacing * i) + d.X, dirY < 0 ? min.Y : max.Y);
            if (!Cast(origin, dir, rayLength, vertical: true, up: dirY > 0, out var hit, tilesOnly))
            {
                continue;
            }

            d.Y = MathF.Max(0, hit.distance - skinWidth) * dirY;
            rayLength = hit.distance;
            if (climbingSlope)
            {
                d.X = d.Y / MathF.Tan(slopeAngle * (MathF.PI / 180f)) * MathF.Sign(d.X);
            }

            below = dirY < 0;
            above = dirY > 0;
        }

        if (climbingSlope)
        {
            // A change of slope just ahead: meet it at the right height.
            int dirX = MathF.Sign(d.X);
            float len = MathF.Abs(d.X) + skinWidth;
            var origin = new Vector2(dirX < 0 ? min.X : max.X, min.Y + d.Y);
            if (Cast(origin, new Vector2(dirX, 0), len, vertical: false, up: false, out var hit))
            {
                float angle = Angle(hit.normal);
                if (MathF.Abs(angle - slopeAngle) > 0.01f)
                {
                    d.X = (hit.distance - skinWidth) * dirX;
                    slopeAngle = angle;
                }
            }
        }
    }

    private void ClimbSlope(ref Vector2 d, float angle)
    {
        float dist = MathF.Abs(d.X);
        float rad = angle * (MathF.PI / 180f);
        float climbY = MathF.Sin(rad) * dist;
        if (d.Y <= climbY)
        {
            d.Y = climbY;
            d.X = MathF.Cos(rad) * dist * MathF.Sign(d.X);
            below = true;
            climbingSlope = true;
            slopeAngle = angle;
        }
    }

    private void DescendSlope(ref Vector2 d)
    {
        if (d.X == 0)
        {
            return;
        }

        int dirX = d.X > 0 ? 1 : -1;
        var min = innerMin;
        var max = innerMax;
        var origin = new Vector2(dirX < 0 ? max.X : min.X, min.Y);
        if (!Cast(origin, new Vector2(0, -1), SlopeProbeLength, vertical: true, up: false, out var hit, freeOfShapes))
        {
            return;
        }

        float angle = Angle(hit.normal);
        if (angle == 0 || angle > maxDescendAngle || MathF.Sign(hit.normal.X) != dirX)
        {
            return;
        }

        float rad = angle * (MathF.PI / 180f);
        if (hit.distance - skinWidth <= MathF.Tan(rad) * MathF.Abs(d.X))
        {
            float dist = MathF.Abs(d.X);
            float descendY = MathF.Sin(rad) * dist;
            d.X = MathF.Cos(rad) * dist * dirX;
            d.Y -= descendY;
            slopeAngle = angle;
            descendingSlope = true;
            below = true;
        }
    }

    /// <summary>The nearest hit the mover's rules let block this ray.</summary>
    private bool Cast(Vector2 origin, Vector2 dir, float length, bool vertical, bool up, out RaycastHit2D hit, bool tilesOnly = false)
    {
        int n = tilesOnly
            ? Physics2D.RaycastTilesNonAlloc(origin, dir, buffer, length, solidMask)
            : Physics2D.RaycastNonAlloc(origin, dir, buffer, length, solidMask);
        for (int i = 0; i < n; i++)
        {
            var h = buffer[i];
            var c = h.collider!;
            if (h.distance == 0 || c.isTrigger || IsOwn(c))
            {
                continue;
            }

            if (c.CompareTag("Through"))
            {
                if (!vertical || up || fallingThrough)
                {
                    continue;
                }

                if (command.Y == -1)
                {
                    fallingThrough = true;
                    fallThroughUntil = Time.time + FallThroughTime;
                    CancelInvoke("ResetFallingThrough");
                    Invoke("ResetFallingThrough", FallThroughTime);
                    continue;
                }
            }
            else if (c.CompareTag("HiddenBox") && !(vertical && up))
            {
                continue;
            }

            hit = h;
            lastHit = h;
            return true;
        }

        hit = default;
        return false;
    }

    private bool IsOwn(Collider2D c)
    {
        var t = c.transform;
        var own = transform;
        return t == own || t.IsChildOf(own);
    }

    private static float Angle(Vector2 normal)
    {
        float cos = Math.Clamp(Vector2.Dot(normal, Vector2.UnitY), -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    private void CarryWithGround()
    {
        if (ground == null)
        {
            return;
        }

        if (!ground || !ground.gameObject.activeInHierarchy)
        {
            ground = null;
            return;
        }

        var delta = ground.position - groundLastPosition;
        if (delta != Vector3.Zero)
        {
            transform.Translate(new Vector3(delta.X, delta.Y, 0));
        }
    }

    private void RememberGround()
    {
        ground = null;
        if (below && lastHit.collider is { } c && c is not TilemapCollider2D && !IsOwn(c))
        {
            ground = c.transform;
            groundLastPosition = ground.position;
        }
    }

    private void BoxInWorld(out Vector2 min, out Vector2 max)
    {
        var b = boxCollider!;
        var t = transform;
        var s = t.lossyScale;
        var c = t.TransformPoint(new Vector3(b.offset, 0));
        var half = new Vector2(MathF.Abs(b.size.X * s.X), MathF.Abs(b.size.Y * s.Y)) * 0.5f;
        min = new Vector2(c.X, c.Y) - half;
        max = new Vector2(c.X, c.Y) + half;
    }

    private void Inner(out Vector2 min, out Vector2 max)
    {
        BoxInWorld(out min, out max);
        var skin = new Vector2(skinWidth, skinWidth);
        min += skin;
        max -= skin;
    }

    private void UpdateCorners()
    {
        var b = boxCollider;
        if (b == null)
        {
            var p = transform.position;
            topLeft = topRight = bottomLeft = bottomRight = new Vector2(p.X, p.Y);
            cornersBox = null;
            cornersVersion = -1;
            return;
        }

        int version = transform.Version;
        if (version == cornersVersion && b == cornersBox && b.size == cornersSize && b.offset == cornersOffset)
        {
            return; // nothing moved or changed since they were worked out
        }

        cornersVersion = version;
        cornersBox = b;
        cornersSize = b.size;
        cornersOffset = b.offset;
        BoxInWorld(out var min, out var max);
        topLeft = new Vector2(min.X, max.Y);
        topRight = max;
        bottomLeft = min;
        bottomRight = new Vector2(max.X, min.Y);
    }
}
