using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Lanternfield.Engine;

/// <summary>
/// A uniform grid over broad-phase proxies (one child of a fixture each), filed by the proxy's box
/// in the library's tree, which the owner keeps up to date here. It only narrows a search: every proxy whose
/// filed box overlaps a query box comes out as a candidate (once per query), and the owner tests
/// the candidates itself. Proxies outside the grid, or over very many cells, are handed out on
/// every query; when too many are outside, the grid is laid out again over all of them.
/// </summary>
internal sealed class ContactGrid
{
    private const float Cell = 2f;
    private const float InvCell = 1f / Cell;

    // A proxy over more cells than this is simply handed out every time.
    private const int MaxCellsPerProxy = 4096;
    private const int MaxOutside = 24;
    private const int MaxGridCells = 1 << 22;

    private Fixture?[] fixtures = new Fixture?[64];
    private Collider2D?[] owners = new Collider2D?[64];
    private int[] children = new int[64];
    private int[] layerBits = new int[64];
    private AABB[] boxes = new AABB[64];
    private int[] c0 = new int[64];
    private int[] r0 = new int[64];
    private int[] c1 = new int[64];
    private int[] r1 = new int[64];
    private int[] outsideAt = new int[64];
    private int[] seen = new int[64];
    private readonly Stack<int> freeSlots = new();
    private int usedSlots;
    private int live;

    private readonly List<int> outside = new();

    // Cell lists: heads per cell, nodes linked through next.
    private int[] heads = Array.Empty<int>();
    private int[] nodeSlot = new int[256];
    private int[] nodeNext = new int[256];
    private int freeNode = -1;
    private int usedNodes;
    private float originX;
    private float originY;
    private int cols;
    private int rows;
    private bool relayout;

    // Proxies left outside by the last layout (too big or too far); only more than these call for a new one.
    private int outsideBase;

    private int stamp;
    private int[] candidates = new int[64];

    public int Count => live;

    public Fixture FixtureAt(int slot) => fixtures[slot]!;

    public int ChildAt(int slot) => children[slot];

    /// <summary>The box the proxy was last filed by.</summary>
    public ref AABB BoxAt(int slot) => ref boxes[slot];

    /// <summary>The shape the proxy belongs to.</summary>
    public Collider2D OwnerAt(int slot) => owners[slot]!;

    /// <summary>The bit of the layer the proxy's shape was built on.</summary>
    public int LayerBitAt(int slot) => layerBits[slot];

    /// <summary>Files a proxy by <paramref name="box"/>; returns its slot.</summary>
    public int Add(Collider2D owner, Fixture f, int child, int layerBit, in AABB box)
    {
        int slot;
        if (freeSlots.Count > 0)
        {
            slot = freeSlots.Pop();
        }
        else
        {
            if (usedSlots == fixtures.Length)
            {
                GrowSlots();
            }

            slot = usedSlots++;
        }

        fixtures[slot] = f;
        owners[slot] = owner;
        children[slot] = child;
        layerBits[slot] = layerBit;
        boxes[slot] = box;
        seen[slot] = 0;
        live++;
        File(slot);
        return slot;
    }

    public void Remove(int slot)
    {
        Unfile(slot);
        fixtures[slot] = null;
        owners[slot] = null;
        live--;
        freeSlots.Push(slot);
    }

    /// <summary>The proxy's box changed: filed again when it now covers other cells.</summary>
    public void Move(int slot, in AABB box)
    {
        ref var old = ref boxes[slot];
        if (old.LowerBound == box.LowerBound && old.UpperBound == box.UpperBound)
        {
            return;
        }

        old = box;
        if (outsideAt[slot] < 0 && CellRange(box, out int a, out int b, out int c, out int d) && a == c0[slot] && b == r0[slot] && c == c1[slot] && d == r1[slot])
        {
            return;
        }

        Unfile(slot);
        File(slot);
    }

    /// <summary>The slots of the proxies filed over the box, each once, in no particular order.</summary>
    public ReadOnlySpan<int> Query(in AABB box)
    {
        if (relayout)
        {
            Layout();
        }

        if (++stamp == int.MaxValue)
        {
            Array.Clear(seen);
            stamp = 1;
        }

        int n = 0;
        for (int i = 0; i < outside.Count; i++)
        {
            Push(ref n, outside[i]);
        }

        if (cols > 0)
        {
            float x0 = (box.LowerBound.X - originX) * InvCell;
            float y0 = (box.LowerBound.Y - originY) * InvCell;
            float x1 = (box.UpperBound.X - originX) * InvCell;
            float y1 = (box.UpperBound.Y - originY) * InvCell;
            if (float.IsNaN(x0 + y0 + x1 + y1))
            {
                // Not a number somewhere: hand out everything, as a test of every proxy would.
                return All();
            }

            if (x1 >= 0 && y1 >= 0 && x0 < cols && y0 < rows)
            {
                int ca = Math.Max(0, (int)MathF.Floor(x0));
                int ra = Math.Max(0, (int)MathF.Floor(y0));
                int cb = Math.Min(cols - 1, (int)MathF.Floor(x1));
                int rb = Math.Min(rows - 1, (int)MathF.Floor(y1));
                for (int r = ra; r <= rb; r++)
                {
                    for (int c = ca; c <= cb; c++)
                    {
                        for (int node = heads[(r * cols) + c]; node >= 0; node = nodeNext[node])
                        {
                            int slot = nodeSlot[node];
                            if (seen[slot] != stamp)
                            {
                                seen[slot] = stamp;
                                Push(ref n, slot);
                            }
                        }
                    }
                }
            }
        }

        return candidates.AsSpan(0, n);
    }

    private ReadOnlySpan<int> All()
    {
        int n = 0;
        for (int slot = 0; slot < usedSlots; slot++)
        {
            if (fixtures[slot] != null && seen[slot] != stamp)
            {
                seen[slot] = stamp;
                Push(ref n, slot);
            }
        }

        return candidates.AsSpan(0, n);
    }

    private void Push(ref int n, int slot)
    {
        if (n == candidates.Length)
        {
            Array.Resize(ref candidates, candidates.Length * 2);
        }

        candidates[n++] = slot;
    }

    // The cells a box covers; false when it is not all inside the grid or covers too many.
    private bool CellRange(in AABB box, out int a, out int b, out int c, out int d)
    {
        a = b = c = d = 0;
        if (cols == 0)
        {
            return false;
        }

        float x0 = (box.LowerBound.X - originX) * InvCell;
        float y0 = (box.LowerBound.Y - originY) * InvCell;
        float x1 = (box.UpperBound.X - originX) * InvCell;
        float y1 = (box.UpperBound.Y - originY) * InvCell;
        if (!(x0 >= 0 && y0 >= 0 && x1 < cols && y1 < rows && x0 <= x1 && y0 <= y1))
        {
            return false;
        }

        a = (int)MathF.Floor(x0);
        b = (int)MathF.Floor(y0);
        c = (int)MathF.Floor(x1);
        d = (int)MathF.Floor(y1);
        return (long)(c - a + 1) * (d - b + 1) <= MaxCellsPerProxy;
    }

    private void File(int slot)
    {
        if (!CellRange(boxes[slot], out int a, out int b, out int c, out int d))
        {
            outsideAt[slot] = outside.Count;
            outside.Add(slot);
            if (cols == 0 || outside.Count > outsideBase + MaxOutside)
            {
                relayout = true;
            }

            return;
        }

        outsideAt[slot] = -1;
        c0[slot] = a;
        r0[slot] = b;
        c1[slot] = c;
        r1[slot] = d;
        for (int r = b; r <= d; r++)
        {
            for (int col = a; col <= c; col++)
            {
                int node = NewNode();
                int cell = (r * cols) + col;
                nodeSlot[node] = slot;
                nodeNext[node] = heads[cell];
                heads[cell] = node;
            }
        }
    }

    private void Unfile(int slot)
    {
        int at = outsideAt[slot];
        if (at >= 0)
        {
            int last = outside[^1];
            outside[at] = last;
            outsideAt[last] = at;
            outside.RemoveAt(outside.Count - 1);
            outsideAt[slot] = -1;
            return;
        }

        for (int r = r0[slot]; r <= r1[slot]; r++)
        {
            for (int col = c0[slot]; col <= c1[slot]; col++)
            {
                int cell = (r * cols) + col;
                int prev = -1;
                for (int node = heads[cell]; node >= 0; prev = node, node = nodeNext[node])
                {
                    if (nodeSlot[node] == slot)
                    {
                        if (prev < 0)
                        {
                            heads[cell] = nodeNext[node];
                        }
                        else
                        {
                            nodeNext[prev] = nodeNext[node];
                        }

                        nodeNext[node] = freeNode;
                        freeNode = node;
                        break;
                    }
                }
            }
        }
    }

    private int NewNode()
    {
        if (freeNode >= 0)
        {
            int n = freeNode;
            freeNode = nodeNext[n];
            return n;
        }

        if (usedNodes == nodeSlot.Length)
        {
            Array.Resize(ref nodeSlot, nodeSlot.Length * 2);
            Array.Resize(ref nodeNext, nodeNext.Length * 2);
        }

        return usedNodes++;
    }

    // Lays the grid over every proxy's box (the very big ones aside) and files them all again.
    private void Layout()
    {
        relayout = false;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int slot = 0; slot < usedSlots; slot++)
        {
            if (fixtures[slot] == null)
            {
                continue;
            }

            ref var b = ref boxes[slot];
            float w = b.UpperBound.X - b.LowerBound.X;
            float h = b.UpperBound.Y - b.LowerBound.Y;
            if (!(w * h <= MaxCellsPerProxy * Cell * Cell) || !(MathF.Abs(b.LowerBound.X) < 1e6f && MathF.Abs(b.LowerBound.Y) < 1e6f && MathF.Abs(b.UpperBound.X) < 1e6f && MathF.Abs(b.UpperBound.Y) < 1e6f))
            {
                continue;
            }

            minX = MathF.Min(minX, b.LowerBound.X);
            minY = MathF.Min(minY, b.LowerBound.Y);
            maxX = MathF.Max(maxX, b.UpperBound.X);
            maxY = MathF.Max(maxY, b.UpperBound.Y);
        }

        if (minX <= maxX && !Fits(minX, minY, maxX, maxY))
        {
            // A few shapes far from the rest: the grid covers where most of them are.
            Trimmed(out minX, out minY, out maxX, out maxY);
        }

        // Room around what is there now, so shapes moving about stay inside.
        const float Room = 16f;
        cols = rows = 0;
        if (minX <= maxX && Fits(minX, minY, maxX, maxY))
        {
            originX = MathF.Floor((minX - Room) * InvCell) * Cell;
            originY = MathF.Floor((minY - Room) * InvCell) * Cell;
            cols = (int)MathF.Ceiling((maxX + Room - originX) * InvCell) + 1;
            rows = (int)MathF.Ceiling((maxY + Room - originY) * InvCell) + 1;
        }

        if (heads.Length < cols * rows)
        {
            heads = new int[cols * rows];
        }

        Array.Fill(heads, -1);
        freeNode = -1;
        usedNodes = 0;
        outside.Clear();
        for (int slot = 0; slot < usedSlots; slot++)
        {
            if (fixtures[slot] != null)
            {
                File(slot);
            }
        }

        // What is still outside now is outside for good (or very big): no new layout for it.
        relayout = false;
        outsideBase = outside.Count;
    }

    private static bool Fits(float minX, float minY, float maxX, float maxY) =>
        ((double)(maxX - minX) + 40) * ((double)(maxY - minY) + 40) * InvCell * InvCell < MaxGridCells;

    // The box from the 2nd to the 98th hundredth of the proxies' centres along each axis.
    private void Trimmed(out float minX, out float minY, out float maxX, out float maxY)
    {
        var xs = new float[live];
        var ys = new float[live];
        int n = 0;
        for (int slot = 0; slot < usedSlots && n < live; slot++)
        {
            if (fixtures[slot] != null)
            {
                ref var b = ref boxes[slot];
                xs[n] = (b.LowerBound.X + b.UpperBound.X) * 0.5f;
                ys[n] = (b.LowerBound.Y + b.UpperBound.Y) * 0.5f;
                n++;
            }
        }

        Array.Sort(xs, 0, n);
        Array.Sort(ys, 0, n);
        int lo = n / 50;
        int hi = Math.Max(lo, n - 1 - (n / 50));
        minX = xs[lo];
        maxX = xs[hi];
        minY = ys[lo];
        maxY = ys[hi];
    }

    private void GrowSlots()
    {
        int n = fixtures.Length * 2;
        Array.Resize(ref fixtures, n);
        Array.Resize(ref owners, n);
        Array.Resize(ref children, n);
        Array.Resize(ref layerBits, n);
        Array.Resize(ref boxes, n);
        Array.Resize(ref c0, n);
        Array.Resize(ref r0, n);
        Array.Resize(ref c1, n);
        Array.Resize(ref r1, n);
        Array.Resize(ref outsideAt, n);
        Array.Resize(ref seen, n);
    }
}
