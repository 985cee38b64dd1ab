using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>
/// The game's physics vocabulary, working on the current runtime's <see cref="PhysicsWorld"/>.
/// Distances in world units, angles in degrees; directions need not be unit length. Casts report
/// nearest first and one hit per shape; a cast does not report a shape it starts inside, except a
/// zero-distance circle or box cast, which reports what overlaps the shape at the origin (distance 0).
/// The forms taking an array or list fill it and allocate nothing; the "All" forms returning an
/// array allocate that array.
/// </summary>
public static class Physics2D
{
    /// <summary>All layers but "Ignore Raycast", the default of every query.</summary>
    public const int DefaultRaycastLayers = LayerMask.Everything & ~(1 << Layers.IgnoreRaycast);

    public const int AllLayers = LayerMask.Everything;

    [ThreadStatic] private static Runtime? cachedRuntime;
    [ThreadStatic] private static PhysicsWorld? cachedWorld;

    private static PhysicsWorld World
    {
        get
        {
            var rt = Runtime.Current;
            if (rt != cachedRuntime || cachedWorld == null)
            {
                rt ??= Runtime.RequireCurrent();
                cachedWorld = rt.Services.Get<PhysicsWorld>() ?? throw new InvalidOperationException("This runtime has no physics world; EngineSetup.Install attaches one.");
                cachedRuntime = rt;
            }

            return cachedWorld;
        }
    }

    /// <summary>Gravity in world units per second squared.</summary>
    public static Vector2 gravity
    {
        get => World.gravity;
        set => World.gravity = value;
    }

    public static bool queriesHitTriggers
    {
        get => World.queriesHitTriggers;
        set => World.queriesHitTriggers = value;
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    public static int GetLayerCollisionMask(int layer) => World.GetLayerCollisionMask(layer);

    /// <summary>Pushes transforms moved by gameplay to the simulation now (done anyway before each step, after Update and after routines).</summary>
    public static void SyncTransforms() => World.SyncTransforms();

    // ---- rays ----

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        World.Raycast(origin, direction, distance, layerMask, out var hit);
        return hit;
    }

    public static int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.RaycastAll(origin, direction, distance, layerMask, results);

    /// <summary>
    /// False only when no shape but the tile maps on the mask's layers reaches into the box from
    /// <paramref name="min"/> to <paramref name="max"/>: rays inside it meet tile maps alone, and
    /// <see cref="RaycastTilesNonAlloc"/> gives them the same hits for less. A body's probes
    /// against the ground test their box once this way.
    /// </summary>
    public static bool ShapesMayReach(Vector2 min, Vector2 max, int layerMask = DefaultRaycastLayers) =>
        World.ShapesMayReach(min, max, layerMask);

    /// <summary><see cref="RaycastNonAlloc"/> meeting the tile maps alone: for rays inside a box <see cref="ShapesMayReach"/> found free.</summary>
    public static int RaycastTilesNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance, int layerMask = DefaultRaycastLayers) =>
        World.RaycastTiles(origin, direction, distance, layerMask, results);

    /// <summary>Every hit into a list (cleared first); returns the count.</summary>
    public static int Raycast(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        World.RaycastAll(origin, direction, distance, layerMask, results);
        return results.Count;
    }

    /// <summary>
    /// False only when none of the parallel rays along x from <paramref name="x"/> (one at each
    /// height in <paramref name="ys"/>, <paramref name="distance"/> long towards the sign of
    /// <paramref name="directionX"/>) can hit anything on the mask: casting them would report nothing.
    /// </summary>
    public static bool RowRaysMayHit(float x, float directionX, float distance, ReadOnlySpan<float> ys, int layerMask = DefaultRaycastLayers) =>
        World.RowRaysMayHit(x, directionX, distance, ys, layerMask);

    /// <summary><see cref="RowRaysMayHit"/> asking the tile maps alone: for rays inside a box <see cref="ShapesMayReach"/> found free.</summary>
    public static bool RowRaysMayHitTiles(float x, float directionX, float distance, ReadOnlySpan<float> ys, int layerMask = DefaultRaycastLayers) =>
        World.RowRaysMayHitTiles(x, directionX, distance, ys, layerMask);

    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var w = World;
        w.RaycastAll(origin, direction, distance, layerMask, Span<RaycastHit2D>.Empty);
        return w.LastHits.ToArray();
    }

    /// <summary>Nearest hit on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers)
    {
        var d = end - start;
        World.Raycast(start, d, d.Length(), layerMask, out var hit);
        return hit;
    }

    public static int LinecastNonAlloc(Vector2 start, Vector2 end, RaycastHit2D[] results, int layerMask = DefaultRaycastLayers)
    {
        var d = end - start;
        return World.RaycastAll(start, d, d.Length(), layerMask, results);
    }

    public static RaycastHit2D[] LinecastAll(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers)
    {
        var d = end - start;
        return RaycastAll(start, d, d.Length(), layerMask);
    }

    // ---- shape casts ----

    public static RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var w = World;
        return w.ShapeCast(origin, Vector2.Zero, MathF.Max(radius, 1e-4f), 0, direction, distance, layerMask, Span<RaycastHit2D>.Empty, nearestOnly: true) > 0 ? w.LastHits[0] : default;
    }

    public static int CircleCastNonAlloc(Vector2 origin, float radius, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.ShapeCast(origin, Vector2.Zero, MathF.Max(radius, 1e-4f), 0, direction, distance, layerMask, results, nearestOnly: false);

    public static RaycastHit2D[] CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var w = World;
        w.ShapeCast(origin, Vector2.Zero, MathF.Max(radius, 1e-4f), 0, direction, distance, layerMask, Span<RaycastHit2D>.Empty, nearestOnly: false);
        return w.LastHits.ToArray();
    }

    /// <summary>Sweeps a box of full <paramref name="size"/> turned by <paramref name="angle"/> degrees.</summary>
    public static RaycastHit2D BoxCast(Vector2 origin, Vector2 size, float angle, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var w = World;
        return w.ShapeCast(origin, size, 0, angle, direction, distance, layerMask, Span<RaycastHit2D>.Empty, nearestOnly: true) > 0 ? w.LastHits[0] : default;
    }

    public static int BoxCastNonAlloc(Vector2 origin, Vector2 size, float angle, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.ShapeCast(origin, size, 0, angle, direction, distance, layerMask, results, nearestOnly: false);

    public static RaycastHit2D[] BoxCastAll(Vector2 origin, Vector2 size, float angle, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var w = World;
        w.ShapeCast(origin, size, 0, angle, direction, distance, layerMask, Span<RaycastHit2D>.Empty, nearestOnly: false);
        return w.LastHits.ToArray();
    }

    // ---- overlaps ----

    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        World.Overlap(point, Vector2.Zero, MathF.Max(radius, 1e-4f), 0, false, layerMask, Span<Collider2D?>.Empty, out var first);
        return first;
    }

    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D?[] results, int layerMask = DefaultRaycastLayers) =>
        World.Overlap(point, Vector2.Zero, MathF.Max(radius, 1e-4f), 0, false, layerMask, results, out _);

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<Collider2D>();
        World.Overlap(point, Vector2.Zero, MathF.Max(radius, 1e-4f), 0, false, layerMask, list);
        return list.ToArray();
    }

    /// <summary>First shape overlapping a box of full <paramref name="size"/> turned by <paramref name="angle"/> degrees.</summary>
    public static Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers)
    {
        World.Overlap(point, size, 0, angle, false, layerMask, Span<Collider2D?>.Empty, out var first);
        return first;
    }

    public static int OverlapBoxNonAlloc(Vector2 point, Vector2 size, float angle, Collider2D?[] results, int layerMask = DefaultRaycastLayers) =>
        World.Overlap(point, size, 0, angle, false, layerMask, results, out _);

    public static Collider2D[] OverlapBoxAll(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<Collider2D>();
        World.Overlap(point, size, 0, angle, false, layerMask, list);
        return list.ToArray();
    }

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        World.Overlap(point, Vector2.Zero, 0, 0, true, layerMask, Span<Collider2D?>.Empty, out var first);
        return first;
    }

    public static int OverlapPointNonAlloc(Vector2 point, Collider2D?[] results, int layerMask = DefaultRaycastLayers) =>
        World.Overlap(point, Vector2.Zero, 0, 0, true, layerMask, results, out _);

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<Collider2D>();
        World.Overlap(point, Vector2.Zero, 0, 0, true, layerMask, list);
        return list.ToArray();
    }
}
