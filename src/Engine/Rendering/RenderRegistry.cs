namespace Lanternfield.Engine;

/// <summary>The renderers and cameras of one runtime that are live and active; kept up to date by their activation.</summary>
public sealed class RenderRegistry
{
    private readonly List<Renderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private int nextSequence;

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
