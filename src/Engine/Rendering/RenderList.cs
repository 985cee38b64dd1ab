using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>
/// Gathers what the main camera sees into quads in draw order: sorting layer, then sorting order,
/// then atlas page (so equal keys batch together), then creation order. Buffers are reused, so a
/// steady frame allocates nothing. Built once per drawn frame by the host, or by tests.
/// </summary>
public sealed class RenderList
{
    private RenderQuad[] quads = new RenderQuad[256];
    private Renderer[] order = new Renderer[64];
    private Renderer[] gathered = new Renderer[64];
    private long[] keys = new long[64];
    private Renderer[] lastInput = new Renderer[64];
    private long[] lastKeys = new long[64];
    private Renderer[] lastSorted = new Renderer[64];
    private long[] lastSortedKeys = new long[64];
    private int lastCount = -1;
    private readonly Dictionary<PixelImage, int> pageIds = new(ReferenceEqualityComparer.Instance);
    private int quadCount;
    private float ppu;
    private Vector2 centre;
    private int currentLayer;

    /// <summary>The quads of the last <see cref="Build"/>, in draw order.</summary>
    public ReadOnlySpan<RenderQuad> Quads => quads.AsSpan(0, quadCount);

    public int Count => quadCount;

    /// <summary>What the world picture is cleared to: the main camera's background, black without a camera.</summary>
    public Color Background { get; private set; } = Color.black;

    public int TargetWidth { get; private set; } = ScreenView.DefaultTargetWidth;

    public int TargetHeight { get; private set; } = ScreenView.DefaultTargetHeight;

    /// <summary>Whether a main camera existed at the last build.</summary>
    public bool HasCamera { get; private set; }

    /// <summary>Target pixels per world unit of the last build.</summary>
    public float PixelsPerUnit => ppu;

    /// <summary>Rebuilds the list from the runtime's live renderers and its main camera.</summary>
    public void Build(Runtime runtime)
    {
        quadCount = 0;
        var screen = ScreenView.Of(runtime);
        TargetWidth = screen.TargetWidth;
        TargetHeight = screen.TargetHeight;
        var cam = Camera.MainOf(runtime);
        HasCamera = cam != null;
        if (cam == null)
        {
            Background = Color.black;
            return;
        }

        Background = cam.backgroundColor;
        ppu = cam.pixelsPerUnit;
        centre = cam.SnappedCentrePixels;

        var view = ViewBounds;
        var registry = RenderRegistry.Of(runtime);
        int live = registry.Renderers.Count;
        if (gathered.Length < live)
        {
            // Room for every renderer there is, so a view that takes in more than before grows nothing.
            gathered = new Renderer[live * 2];
        }

        int candidates = registry.Gather(view, ref gathered);
        if (order.Length < Math.Max(candidates, live))
        {
            int size = Math.Max(Math.Max(candidates, live), order.Length * 2);
            order = new Renderer[size];
            keys = new long[size];
            lastInput = new Renderer[size];
            lastKeys = new long[size];
            lastSorted = new Renderer[size];
            lastSortedKeys = new long[size];
            lastCount = -1;
        }

        int n = 0;
        // Gather the renderers near the view from the registry's grid; when nothing changed since
        // the last frame (the usual case) the last frame's sorted order is reused instead of
        // sorting again.
        bool same = true;
        for (int i = 0; i < candidates; i++)
        {
            var r = gathered[i];
            gathered[i] = null!;
            if (!r.enabled || r.IsDestroyed)
            {
                continue;
            }

            // The key first, even for one skipped below: atlas pages are numbered in the order
            // they are first met, and that order must not depend on what is in view.
            long key = SortKey(r);
            if (r.inAlways && !r.MayReach(view))
            {
                continue;
            }

            if (same && (n >= lastCount || lastInput[n] != r || lastKeys[n] != key))
            {
                same = false;
            }

            order[n] = r;
            keys[n] = key;
            n++;
        }

        if (!same || n != lastCount)
        {
            Array.Copy(order, lastInput, n);
            Array.Copy(keys, lastKeys, n);
            Array.Sort(keys, order, 0, n);
            Array.Copy(order, lastSorted, n);
            Array.Copy(keys, lastSortedKeys, n);
            Array.Clear(lastSorted, n, lastSorted.Length - n);
            Array.Clear(lastInput, n, lastInput.Length - n);
            lastCount = n;
        }

        for (int i = 0; i < n; i++)
        {
            var r = lastSorted[i];
            currentLayer = (int)((ulong)lastSortedKeys[i] >> 56);
            r.Emit(this);
            order[i] = null!;
        }
    }

    /// <summary>
    /// How many batches a drawer that flushes on every change of texture or layer needs for the
    /// current list: the lower bound of draw calls for the world picture.
    /// </summary>
    public int CountBatches()
    {
        int batches = 0;
        PixelImage? tex = null;
        int layer = -1;
        bool first = true;
        for (int i = 0; i < quadCount; i++)
        {
            ref readonly var q = ref quads[i];
            if (first || q.Texture != tex || q.Layer != layer)
            {
                batches++;
                tex = q.Texture;
                layer = q.Layer;
                first = false;
            }
        }

        return batches;
    }

    private long SortKey(Renderer r)
    {
        long layer = r.LayerIndex & 0xFF;
        long orderInLayer = Math.Clamp(r.sortingOrder, short.MinValue, short.MaxValue) + 32768L;
        var texture = r.BatchTexture;
        if (!ReferenceEquals(texture, r.pageSeen) || r.pageList != this)
        {
            r.pageSeen = texture;
            r.pageList = this;
            r.pageId = PageId(texture);
        }

        long page = r.pageId & 0xFF;
        return (layer << 56) | (orderInLayer << 40) | (page << 32) | (uint)r.sequence;
    }

    private int PageId(PixelImage? page)
    {
        if (page == null)
        {
            return 0;
        }

        if (!pageIds.TryGetValue(page, out int id))
        {
            id = pageIds.Count + 1;
            pageIds.Add(page, id);
        }

        return id;
    }

    /// <summary>World point to target pixels with the camera of this build.</summary>
    internal Vector2 ToTarget(Vector3 world) => new(
        (world.X * ppu) - centre.X + (TargetWidth / 2f),
        (TargetHeight / 2f) - ((world.Y * ppu) - centre.Y));

    internal float Ppu => ppu;

    /// <summary>The world rectangle in view: (left, bottom, right, top) in world units.</summary>
    internal Vector4 ViewBounds => new(
        (centre.X - (TargetWidth / 2f)) / ppu,
        (centre.Y - (TargetHeight / 2f)) / ppu,
        (centre.X + (TargetWidth / 2f)) / ppu,
        (centre.Y + (TargetHeight / 2f)) / ppu);

    /// <summary>Adds a quad on the layer of the renderer being emitted, dropping it when it is surely off the picture.</summary>
    internal void Add(ref RenderQuad q)
    {
        float reach = (MathF.Abs(q.Source.Width * q.Scale.X) + MathF.Abs(q.Source.Height * q.Scale.Y)) * 1.5f;
        if (q.Position.X + reach < 0 || q.Position.Y + reach < 0 || q.Position.X - reach > TargetWidth || q.Position.Y - reach > TargetHeight)
        {
            return;
        }

        if (quadCount == quads.Length)
        {
            Array.Resize(ref quads, quads.Length * 2);
        }

        q.Layer = currentLayer;
        quads[quadCount++] = q;
    }
}
