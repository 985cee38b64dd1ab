namespace Lanternfield.Engine;

/// <summary>
/// The renderers and cameras of one runtime that are live and active; kept up to date by their
/// activation. Renderers are also filed by place in a grid of <see cref="CellSize"/> units, kept
/// current from the transforms that moved, so the render list gathers only the cells near the
/// camera; renderers that draw far from their position (tile maps, lines, huge sprites) are kept
/// apart and gathered always.
/// </summary>
public sealed class RenderRegistry
{
    /// <summary>Side of a grid cell, world units.</summary>
    public const float CellSize = 8f;

    /// <summary>A sprite reaching further than this from its position is gathered always, world units.</summary>
    public const float MaxCellReach = 6f;

    private readonly List<Renderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Renderer> always = new();
    private readonly Dictionary<long, List<Renderer>> cells = new();

    // Lists of cells that emptied, for the next cell to fill: something falling for ever (a shot
    // off the map) visits new cells every few frames, and the grid neither grows nor allocates.
    private readonly Stack<List<Renderer>> spareCells = new();
    private readonly List<Renderer> refile = new();
    internal readonly List<Transform> moved = new();

    // Whether a render list gathers from the grid: until one does (headless runs never do),
    // nothing is queued, so moves cost nothing and keep nothing alive.
    internal bool gathering;
    private int nextSequence;

    // The number of renderers the grid has room for (see Reserve).
    private int reserved;

    // Renderers a spare cell list holds before it grows.
    private const int CellRoom = 8;

    public IReadOnlyList<Renderer> Renderers => renderers;

    public IReadOnlyList<Camera> Cameras => cameras;

    public static RenderRegistry Of(Runtime runtime)
    {
        var r = runtime.Services.Get<RenderRegistry>();
        if (r == null)
        {
            r = new RenderRegistry();
            runtime.Services.Add(r);
        }

        return r;
    }

    internal void Add(Renderer r)
    {
        if (r.registry == this)
        {
            return;
        }

        r.registry?.Remove(r);
        if (r.sequence == 0)
        {
            r.sequence = ++nextSequence;
        }

        r.registry = this;
        r.registryIndex = renderers.Count;
        renderers.Add(r);
        var t = r.transform;
        (t.renderers ??= new List<Renderer>(1)).Add(r);
        t.renderWatch = this;
        File(r);
    }

    internal void Remove(Renderer r)
    {
        if (r.registry != this)
        {
            return;
        }

        // Swap-remove: the draw order comes from the sort keys, not from this list.
        int i = r.registryIndex;
        int last = renderers.Count - 1;
        if (i != last)
        {
            renderers[i] = renderers[last];
            renderers[i].registryIndex = i;
        }

        renderers.RemoveAt(last);
        r.registry = null;
        r.registryIndex = -1;
        Unfile(r);
        var tr = r.transform;
        if (tr.renderers != null)
        {
            tr.renderers.Remove(r);
            if (tr.renderers.Count == 0)
            {
                tr.renderWatch = null;
            }
        }
    }

    /// <summary>Files a renderer again at its next gathering (its sprite changed).</summary>
    internal void Refile(Renderer r)
    {
        if (gathering)
        {
            refile.Add(r);
        }
    }

    /// <summary>
    /// Brings the grid up to date with what moved, then lists the renderers that may be seen in
    /// the world rectangle (left, bottom, right, top) into <paramref name="into"/>: the always
    /// gathered first, then the cells row by row. Returns how many.
    /// </summary>
    internal int Gather(System.Numerics.Vector4 view, ref Renderer[] into)
    {
        if (!gathering)
        {
            // The first gathering: everything may have moved since it was filed.
            gathering = true;
            for (int i = 0; i < renderers.Count; i++)
            {
                File(renderers[i]);
            }
        }

        for (int i = 0; i < moved.Count; i++)
        {
            var t = moved[i];
            t.renderMoveQueued = false;
            var list = t.renderers;
            if (list == null || t.renderWatch != this)
            {
                continue;
            }

            // The renderers on one object share its position: worked out once.
            var p = t.position;
            for (int k = 0; k < list.Count; k++)
            {
                File(list[k], p);
            }
        }

        moved.Clear();
        Reserve();
        for (int i = 0; i < refile.Count; i++)
        {
            if (refile[i].registry == this)
            {
                File(refile[i]);
            }
        }

        refile.Clear();
        int n = 0;
        for (int i = 0; i < always.Count; i++)
        {
            Put(ref into, ref n, always[i]);
        }

        float m = MaxCellReach;
        int x0 = Cell(view.X - m), x1 = Cell(view.Z + m);
        int y0 = Cell(view.Y - m), y1 = Cell(view.W + m);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > cells.Count * 4L)
        {
            // A view wider than the filled part of the grid: walking the cells is cheaper.
            foreach (var cell in cells.Values)
            {
                for (int k = 0; k < cell.Count; k++)
                {
                    Put(ref into, ref n, cell[k]);
                }
            }

            return n;
        }

        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                if (cells.TryGetValue(Key(x, y), out var cell))
                {
                    for (int k = 0; k < cell.Count; k++)
                    {
                        Put(ref into, ref n, cell[k]);
                    }
                }
            }
        }

        return n;
    }

    /// <summary>
    /// Makes room for every live renderer when gathering starts and whenever there are more than
    /// ever: a cell per renderer at most (a dictionary entry and a list each), and as many queued
    /// moves and refilings. Things moving into cells no one stood in before then take a spare list
    /// instead of growing the grid while the level plays.
    /// </summary>
    private void Reserve()
    {
        int want = renderers.Count;
        if (want <= reserved)
        {
            return;
        }

        reserved = want;
        cells.EnsureCapacity(want);
        moved.EnsureCapacity(want);
        refile.EnsureCapacity(want);
        for (int lists = cells.Count + spareCells.Count; lists < want; lists++)
        {
            spareCells.Push(new List<Renderer>(CellRoom));
        }
    }

    private static void Put(ref Renderer[] into, ref int n, Renderer r)
    {
        if (n == into.Length)
        {
            Array.Resize(ref into, into.Length * 2);
        }

        into[n++] = r;
    }

    // Times the inverse of the side, a power of two, so the same as dividing by it.
    private static int Cell(float world) => (int)MathF.Floor(Math.Clamp(world, -1e7f, 1e7f) * (1f / CellSize));

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    private void File(Renderer r) => File(r, r.transform.position);

    private void File(Renderer r, System.Numerics.Vector3 p)
    {
        float reach = r.CullReach;
        if (reach < 0 || reach > MaxCellReach)
        {
            if (!r.inAlways)
            {
                Unfile(r);
                r.inAlways = true;
                r.gridIndex = always.Count;
                always.Add(r);
            }

            return;
        }

        long key = Key(Cell(p.X), Cell(p.Y));
        if (r.gridIndex >= 0 && !r.inAlways && r.gridCell == key)
        {
            return;
        }

        Unfile(r);
        if (!cells.TryGetValue(key, out var cell))
        {
            cell = spareCells.Count > 0 ? spareCells.Pop() : new List<Renderer>();
            cells.Add(key, cell);
        }

        r.gridCell = key;
        r.gridIndex = cell.Count;
        cell.Add(r);
    }

    private void Unfile(Renderer r)
    {
        if (r.gridIndex < 0)
        {
            return;
        }

        var list = r.inAlways ? always : cells[r.gridCell];
        int i = r.gridIndex;
        int last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            list[i].gridIndex = i;
        }

        list.RemoveAt(last);
        if (last == 0 && !r.inAlways)
        {
            cells.Remove(r.gridCell);
            spareCells.Push(list);
        }

        r.gridIndex = -1;
        r.inAlways = false;
    }

    internal void Add(Camera c)
    {
        if (!cameras.Contains(c))
        {
            cameras.Add(c);
        }
    }

    internal void Remove(Camera c) => cameras.Remove(c);
}
