namespace Lanternfield.Engine;

/// <summary>
/// Base of everything drawn in the world. A renderer on an active object is listed with its
/// runtime's <see cref="RenderRegistry"/> while it is live; the host draws what the
/// <see cref="RenderList"/> gathers from there each frame.
/// </summary>
public abstract class Renderer : Component
{
    [NonSerialized] internal int registryIndex = -1;
    [NonSerialized] internal int sequence;
    [NonSerialized] internal RenderRegistry? registry;
    [NonSerialized] private string? layerNameSeen;
    [NonSerialized] private int layerIndex = 1;
    [NonSerialized] internal PixelImage? pageSeen;
    [NonSerialized] internal int pageId;
    [NonSerialized] internal RenderList? pageList;

    // Where the registry's grid holds it: a cell key, or in the list of the always drawn.
    [NonSerialized] internal long gridCell;
    [NonSerialized] internal int gridIndex = -1;
    [NonSerialized] internal bool inAlways;

    /// <summary>
    /// How far, in world units, what it draws may reach from its object's position; a negative
    /// value (tile maps, lines) means it is never culled by position and is gathered every frame.
    /// </summary>
    internal virtual float CullReach => -1f;

    /// <summary>A disabled renderer draws nothing; its object goes on.</summary>
    public bool enabled = true;

    /// <summary>Name of the sorting layer (see <see cref="SortingLayers"/>).</summary>
    public string sortingLayerName = SortingLayers.Default;

    /// <summary>Order inside the layer; higher draws later (in front). Clamped to a 16-bit range.</summary>
    public int sortingOrder;

    /// <summary>Tint multiplied into the art, straight alpha.</summary>
    public Color color = Color.white;

    /// <summary>Whether it will be drawn this frame: live, active and enabled.</summary>
    public bool isVisible => enabled && registry != null && !IsDestroyed;

    /// <summary>Draw position of the sorting layer, looked up again only when the name changes.</summary>
    internal int LayerIndex
    {
        get
        {
            if (!ReferenceEquals(layerNameSeen, sortingLayerName))
            {
                layerNameSeen = sortingLayerName;
                layerIndex = SortingLayers.IndexOf(sortingLayerName);
            }

            return layerIndex;
        }
    }

    /// <summary>
    /// For renderers gathered every frame (negative <see cref="CullReach"/>): false when nothing
    /// it would emit could reach the world rectangle (left, bottom, right, top), so the list can
    /// skip it. It must only say false where every quad would be dropped anyway.
    /// </summary>
    internal virtual bool MayReach(System.Numerics.Vector4 view) => true;

    /// <summary>Atlas page this renderer mostly draws from; equal keys group by it so batches stay long.</summary>
    internal abstract PixelImage? BatchTexture { get; }

    /// <summary>Appends this renderer's quads to the list, projected with the list's current view.</summary>
    internal abstract void Emit(RenderList list);

    internal override void OnActiveChanged(bool active)
    {
        var rt = Owner?.runtime;
        if (rt == null)
        {
            return;
        }

        if (active)
        {
            RenderRegistry.Of(rt).Add(this);
        }
        else
        {
            registry?.Remove(this);
        }
    }

    internal override void OnRemoved() => registry?.Remove(this);
}
