using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>
/// One object of a scene description: what a scene file, a template file or a Tiled map says an
/// object is. Either a plain object (components and children) or an instance of a template, which
/// may add components and children and change fields with <see cref="Sets"/>.
/// </summary>
public sealed class ObjectDescription
{
    public string Name { get; set; } = "GameObject";

    /// <summary>Null keeps the default ("Untagged", or the template's tag).</summary>
    public string? Tag { get; set; }

    /// <summary>A one-way tile layer: without a tag of its own it gets the project's one-way tag.</summary>
    public bool OneWay { get; set; }

    /// <summary>Physics layer by name; null keeps the default.</summary>
    public string? Layer { get; set; }

    public bool? Active { get; set; }

    /// <summary>Local position in world units.</summary>
    public Vector3? Position { get; set; }

    /// <summary>Local rotation as Euler angles in degrees (z turns in the 2D plane).</summary>
    public Vector3? Rotation { get; set; }

    public Vector3? Scale { get; set; }

    /// <summary>Name of the template this object is a copy of, or null.</summary>
    public string? Template { get; set; }

    public List<ComponentDescription> Components { get; } = new();

    public List<ObjectDescription> Children { get; } = new();

    /// <summary>Field changes by key: "field", "Component.field", or "child/path:Component.field".</summary>
    public List<FieldSet> Sets { get; } = new();

    /// <summary>The grid of a tile layer, or null.</summary>
    public TileLayerGrid? Tiles { get; set; }

    /// <summary>Tiled object id, so object-typed properties can point at it; 0 when none.</summary>
    public int TiledId { get; set; }

    /// <summary>Where the object was written, for error messages.</summary>
    public ContentValue? At { get; set; }
}
