namespace Lanternfield.Engine;

/// <summary>
/// A coarse grid per layer over its shapes' bounding circles, so a ray on a layer visits the
/// shapes near it instead of all of them. The grid only narrows which shapes are looked at: they
/// are still visited in the layer's order and with the same tests, so the hits are those of a
/// plain scan. A layer's grid is rebuilt on its next ray after a shape was added, removed or
/// refitted. After bodies moved (a step, a teleport, a synced transform) it is only checked: a
/// shape that moved within its cells stays in them, one that left them is tested by every ray
/// until the next rebuild, which comes once a quarter of the layer is loose like that.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Layers with at most this many shapes are simply scanned.
    private const int MinGridShapes = 8;
    private const int MinGridCells = 4096;
    private const int GridCellsPerShape = 64;
    private const float GridCell = 4f; // a power of two: dividing by it and multiplying by its inverse agree exactly

    // Added to every shape's bound and to every ray's box, well over the rounding of the near test.
    private const float GridMargin = 0.05f;

    private readonly LayerGrid[] layerGrids = NewLayerGrids();

    /// <summary>Off: every ray scans its layers' shapes one by one (for checking the grid against the plain scan).</summary>
    internal bool useRayGrid = true;

    private static LayerGrid[] NewLayerGrids()
    {
        var grids = new LayerGrid[Layers.Count];
        for (int i = 0; i < grids.Length; i++)
        {
            grids[i] = new LayerGrid();
        }

        return grids;
    }

    // Bumped whenever a body may have moved; a grid built at another count is stale.
    private int motionEpoch;

    private void BodiesMoved() => motionEpoch++;

    // A layer halfway to the grid's threshold gets the room for its grid while it fills (at load, mostly).
    private void ReserveGrid(int layer, int count)
    {
        if (count == MinGridShapes / 2 && layer >= 0 && layer < layerGrids.Length)
        {
            layerGrids[layer].Reserve(MinGridShapes * 4);
        }
    }

    private void GridDirty(int layer)
    {
        if (layer >= 0 && layer < layerGrids.Length)
        {
            layerGrids[layer].dirty = true;
        }
    }

    /// <summary>
    /// The positions in the layer's shape list worth testing against the segment origin + t·(dx, dy),
    /// t in [0, maxT], in list order; <paramref name="all"/> when every shape should be tested.
    /// </summary>
    private ReadOnlySpan<int> GridCandidates(int layer, float ox, float oy, float dx, float dy, float maxT, out bool all)
    {
        var list = layerShapes[layer];
        all = false;
        if (list.Count <= MinGridShapes || !useRayGrid)
        {
            all = true;
            return default;
        }

        var g = layerGrids[layer];
        if (g.dirty)
        {
            g.epoch = motionEpoch;
            g.Rebuild(list);
        }
        else if (g.epoch != motionEpoch)
        {
            g.epoch = motionEpoch;
            if (!g.Recheck(list))
            {
                // Many shapes left their cells: loose ones would cost every ray more than placing them again.
                g.Rebuild(list);
            }
        }

        if (g.cols == 0)
        {
            // Nothing in the grid: only the loose shapes (all of them, in order).
            return g.loose.AsSpan(0, g.looseCount);
        }

        float ex = ox + (dx * maxT);
        float ey = oy + (dy * maxT);
        float minX = MathF.Min(ox, ex) - GridMargin;
        float maxX = MathF.Max(ox, ex) + GridMargin;
        float minY = MathF.Min(oy, ey) - GridMargin;
        float maxY = MathF.Max(oy, ey) + GridMargin;
        if (!(minX <= maxX && minY <= maxY))
        {
            all = true; // not a number somewhere
            return default;
        }

        int c0 = g.Col(minX);
        int c1 = g.Col(maxX);
        int r0 = g.Row(minY);
        int r1 = g.Row(maxY);
        if ((long)(c1 - c0 + 1) * (r1 - r0 + 1) > g.cols * (long)g.rows / 2)
        {
            all = true; // a long ray: the scan is as cheap
            return default;
        }

        int stamp = ++g.stamp;
        if (stamp == int.MaxValue)
        {
            Array.Clear(g.seen);
            stamp = g.stamp = 1;
        }

        int n = 0;
        var cand = g.candidates;
        for (int i = 0; i < g.looseCount; i++)
        {
            int k = g.loose[i];
            g.seen[k] = stamp;
            cand[n++] = k;
        }

        for (int r = r0; r <= r1; r++)
        {
            for (int c = c0; c <= c1; c++)
            {
                int cell = (r * g.cols) + c;
                for (int j = g.cellStart[cell]; j < g.cellStart[cell + 1]; j++)
                {
                    int k = g.items[j];
                    if (g.seen[k] != stamp)
                    {
                        g.seen[k] = stamp;
                        cand[n++] = k;
                    }
                }
            }
        }

        var span = cand.AsSpan(0, n);
        if (n <= 16)
        {
            // A ray meets a handful: sorted in place, without the general sort's setup.
            for (int i = 1; i < n; i++)
            {
                int k = span[i];
                int j = i - 1;
                while (j >= 0 && span[j] > k)
                {
                    span[j + 1] = span[j];
                    j--;
                }

                span[j + 1] = k;
            }
        }
        else
        {
            span.Sort();
        }

        return span;
    }

    private sealed class LayerGrid
    {
        public bool dirty = true;
        public int epoch;
        public int[] loose = Array.Empty<int>();
        public int looseCount;
        public float originX;
        public float originY;
        public int cols;
        public int rows;
        public int[] cellStart = new int[1];
        public int[] items = Array.Empty<int>();
        public int[] seen = Array.Empty<int>();
        public int[] candidates = Array.Empty<int>();
        public int stamp;

        // Each fixed shape's cell range, kept between the two passes of a rebuild.
        private int[] ranges = Array.Empty<int>();

        // How many list positions each cell has been given so far in a rebuild.
        private int[] fill = Array.Empty<int>();

        // Per list position: where the shape was placed (x, y, radius) and how it is held.
        private float[] placed = Array.Empty<float>();
        private byte[] held = Array.Empty<byte>();

        private const byte InCells = 0;
        private const byte Loose = 1;
        private const byte Empty = 2;

        // Clamped to the grid, so a shape or a ray reaching past its edge lands in the edge cells.
        public int Col(float x) => Math.Clamp((int)MathF.Floor((x - originX) * (1f / GridCell)), 0, cols - 1);

        public int Row(float y) => Math.Clamp((int)MathF.Floor((y - originY) * (1f / GridCell)), 0, rows - 1);

        /// <summary>
        /// After bodies moved: a shape still in the cells it was placed in keeps them; one that
        /// left them (or got fixtures) turns loose. False (and stopped) once more are loose than pays.
        /// </summary>
        public bool Recheck(List<Collider2D> list)
        {
            int count = list.Count;
            int most = Math.Max(MinGridShapes, count / 4);
            if (looseCount > most)
            {
                return false;
            }

            for (int i = 0; i < count; i++)
            {
                byte h = held[i];
                if (h == Loose)
                {
                    continue;
                }

                var c = list[i];
                if (h == Empty)
                {
                    if (c.fixtures.Count != 0 && !Loosen(i, most))
                    {
                        return false;
                    }

                    continue;
                }

                if (c.fixtures.Count == 0)
                {
                    continue; // skipped by the scan anyway; its cells only add a visit
                }

                var p = c.fixtures[0].Body.Position;
                float r = c.boundRadius + GridMargin;
                int k = i * 3;
                if (p.X == placed[k] && p.Y == placed[k + 1] && r == placed[k + 2])
                {
                    continue;
                }

                // The cells depend only on the range the circle covers: a move inside it changes nothing.
                int q = i * 4;
                if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(r)
                    && Col(p.X - r) == ranges[q] && Col(p.X + r) == ranges[q + 1] && Row(p.Y - r) == ranges[q + 2] && Row(p.Y + r) == ranges[q + 3])
                {
                    placed[k] = p.X;
                    placed[k + 1] = p.Y;
                    placed[k + 2] = r;
                    continue;
                }

                if (!Loosen(i, most))
                {
                    return false;
                }
            }

            return true;
        }

        private bool Loosen(int i, int most)
        {
            held[i] = Loose;
            loose[looseCount++] = i;
            return looseCount <= most;
        }

        /// <summary>
        /// Makes, before it is first built, the arrays a grid of up to <paramref name="count"/>
        /// shapes needs, so that a layer first growing past the grid's threshold in play (a shot
        /// or an enemy coming on) builds its grid without allocating.
        /// </summary>
        public void Reserve(int count)
        {
            if (seen.Length != 0 || cellStart.Length != 1)
            {
                return;
            }

            MakeShapeArrays(count);
            cellStart = new int[MinGridCells + 1];
            fill = new int[MinGridCells];
            items = new int[count * 8];
        }

        // The per-shape arrays, with room for twice as many shapes.
        private void MakeShapeArrays(int count)
        {
            seen = new int[count * 2];
            candidates = new int[count * 2];
            loose = new int[count * 2];
            ranges = new int[count * 8];
            placed = new float[count * 6];
            held = new byte[count * 2];
            stamp = 0;
        }

        public void Rebuild(List<Collider2D> list)
        {
            dirty = false;
            int count = list.Count;
            if (seen.Length < count)
            {
                MakeShapeArrays(count);
            }

            looseCount = 0;
            float minX = float.PositiveInfinity, minY = float.PositiveInfinity;
            float maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
            int fixedCount = 0;
            for (int i = 0; i < count; i++)
            {
                var c = list[i];
                if (c.fixtures.Count == 0)
                {
                    held[i] = Empty;
                    continue; // skipped by the scan anyway
                }

                if (!Place(c, out float x, out float y, out float r))
                {
                    held[i] = Loose;
                    loose[looseCount++] = i;
                    continue;
                }

                held[i] = InCells;
                placed[i * 3] = x;
                placed[(i * 3) + 1] = y;
                placed[(i * 3) + 2] = r;
                fixedCount++;
                minX = MathF.Min(minX, x - r);
                minY = MathF.Min(minY, y - r);
                maxX = MathF.Max(maxX, x + r);
                maxY = MathF.Max(maxY, y + r);
            }

            if (fixedCount == 0 || !float.IsFinite(maxX - minX) || !float.IsFinite(maxY - minY))
            {
                // Nothing to place (or a shape far out of reason): every shape is visited.
                looseCount = 0;
                for (int i = 0; i < count; i++)
                {
                    held[i] = Loose;
                    loose[looseCount++] = i;
                }

                cols = rows = 0;
                return;
            }

            // A shape far from the rest (an enemy that fell into a pit and is still falling) would
            // stretch the grid over empty space, and every rebuild would clear and count its
            // cells: past a budget of cells the farthest shapes are visited loose instead.
            int budget = Math.Max(MinGridCells, GridCellsPerShape * count);
            int mostLoose = Math.Max(MinGridShapes, count / 4);
            while (CellsOver(minX, minY, maxX, maxY) > budget && looseCount < mostLoose && fixedCount > 1)
            {
                LoosenFarthest(count, ref fixedCount);
                minX = minY = float.PositiveInfinity;
                maxX = maxY = float.NegativeInfinity;
                for (int i = 0; i < count; i++)
                {
                    if (held[i] == InCells)
                    {
                        float x = placed[i * 3], y = placed[(i * 3) + 1], r = placed[(i * 3) + 2];
                        minX = MathF.Min(minX, x - r);
                        minY = MathF.Min(minY, y - r);
                        maxX = MathF.Max(maxX, x + r);
                        maxY = MathF.Max(maxY, y + r);
                    }
                }
            }

            originX = minX;
            originY = minY;
            cols = (int)Math.Clamp(((maxX - minX) / GridCell) + 1, 1, 1024);
            rows = (int)Math.Clamp(((maxY - minY) / GridCell) + 1, 1, 1024);

            // The cell arrays are made for the whole budget at once: a grid whose extent creeps
            // (shapes drifting a little farther out between rebuilds) would otherwise make new ones
            // a little larger at each rebuild.
            int cells = cols * rows;
            int room = Math.Max(cells, Math.Min(budget, 1024 * 1024));
            if (cellStart.Length < cells + 1)
            {
                cellStart = new int[room + 1];
            }
            else
            {
                Array.Clear(cellStart, 0, cells + 1);
            }

            // Counting pass, then placing pass (cells hold list positions in list order).
            int total = 0;
            for (int i = 0; i < count; i++)
            {
                if (held[i] != InCells)
                {
                    ranges[i * 4] = -1;
                    continue;
                }

                float x = placed[i * 3], y = placed[(i * 3) + 1], r = placed[(i * 3) + 2];
                int c0 = Col(x - r), c1 = Col(x + r), r0 = Row(y - r), r1 = Row(y + r);
                ranges[i * 4] = c0;
                ranges[(i * 4) + 1] = c1;
                ranges[(i * 4) + 2] = r0;
                ranges[(i * 4) + 3] = r1;
                for (int row = r0; row <= r1; row++)
                {
                    for (int col = c0; col <= c1; col++)
                    {
                        cellStart[(row * cols) + col + 1]++;
                        total++;
                    }
                }
            }

            for (int k = 0; k < cells; k++)
            {
                cellStart[k + 1] += cellStart[k];
            }

            if (items.Length < total)
            {
                items = new int[total * 2];
            }

            if (fill.Length < cells)
            {
                fill = new int[room];
            }

            Array.Clear(fill, 0, cells);
            for (int i = 0; i < count; i++)
            {
                int c0 = ranges[i * 4];
                if (c0 < 0)
                {
                    continue;
                }

                int c1 = ranges[(i * 4) + 1], r0 = ranges[(i * 4) + 2], r1 = ranges[(i * 4) + 3];
                for (int row = r0; row <= r1; row++)
                {
                    for (int col = c0; col <= c1; col++)
                    {
                        int cell = (row * cols) + col;
                        items[cellStart[cell] + fill[cell]++] = i;
                    }
                }
            }
        }

        private static double CellsOver(float minX, float minY, float maxX, float maxY) =>
            (Math.Min(((double)maxX - minX) / GridCell, 1024) + 1) * (Math.Min(((double)maxY - minY) / GridCell, 1024) + 1);

        // The placed shape farthest from the placed shapes' mean turns loose (the first of equals).
        private void LoosenFarthest(int count, ref int fixedCount)
        {
            double mx = 0, my = 0;
            for (int i = 0; i < count; i++)
            {
                if (held[i] == InCells)
                {
                    mx += placed[i * 3];
                    my += placed[(i * 3) + 1];
                }
            }

            mx /= fixedCount;
            my /= fixedCount;
            int far = -1;
            double farthest = -1;
            for (int i = 0; i < count; i++)
            {
                if (held[i] == InCells)
                {
                    double dx = placed[i * 3] - mx, dy = placed[(i * 3) + 1] - my;
                    double d = (dx * dx) + (dy * dy);
                    if (d > farthest)
                    {
                        farthest = d;
                        far = i;
                    }
                }
            }

            held[far] = Loose;
            loose[looseCount++] = far;
            fixedCount--;
        }

        // Where the scan's near test looks: the first fixture's body origin and the bounding radius.
        private static bool Place(Collider2D c, out float x, out float y, out float r)
        {
            var p = c.fixtures[0].Body.Position;
            x = p.X;
            y = p.Y;
            r = c.boundRadius + GridMargin;
            return float.IsFinite(x) && float.IsFinite(y) && float.IsFinite(r);
        }
    }
}
