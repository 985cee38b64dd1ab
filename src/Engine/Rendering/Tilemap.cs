using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>
/// A grid of tiles on an object: what a tile layer of a level holds. Cell (0, 0) is the bottom-left
/// cell; x grows right and y grows up, in world units of <see cref="cellSize"/> from
/// <see cref="origin"/> (local to the object). A cell holds 0 when empty, else a tile id of the
/// tileset (1-based). The tile-map renderer draws it; a tile-map collider makes its solid shapes.
/// </summary>
public sealed class Tilemap : Component
{
    private int[] cells = Array.Empty<int>();

    /// <summary>Name of the tileset whose tiles the ids refer to.</summary>
    public string tileset = "";

    /// <summary>Local position of the bottom-left corner of cell (0, 0), in world units.</summary>
    public Vector2 origin;

    /// <summary>Edge length of one cell in world units (1 = one tile of 16 pixels).</summary>
    public float cellSize = 1f;

    public int width { get; private set; }

    public int height { get; private set; }

    /// <summary>Bumped on every change, so renderers and colliders rebuild only when needed.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces the whole grid; <paramref name="tiles"/> is row-major from the bottom row up.</summary>
    public void SetSize(int w, int h, int[]? tiles = null)
    {
        if (w < 0 || h < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(w), "A tile map cannot have a negative size.");
        }

        if (tiles != null && tiles.Length != w * h)
        {
            throw new ArgumentException($"Expected {w * h} tiles for {w} x {h}, got {tiles.Length}.", nameof(tiles));
        }

        width = w;
        height = h;
        cells = tiles != null ? (int[])tiles.Clone() : new int[w * h];
        Version++;
    }

    public int GetTile(int x, int y) => x >= 0 && y >= 0 && x < width && y < height ? cells[(y * width) + x] : 0;

    public void SetTile(int x, int y, int id)
    {
        if (x < 0 || y < 0 || x >= width || y >= height)
        {
            return;
        }

        cells[(y * width) + x] = id;
        Version++;
    }

    /// <summary>The raw cells, row-major from the bottom row; do not change them without <see cref="SetTile"/>.</summary>
    public ReadOnlySpan<int> Cells => cells;

    /// <summary>World position of the bottom-left corner of a cell.</summary>
    public Vector2 CellToWorld(int x, int y)
    {
        var p = transform.TransformPoint(new Vector3(origin.X + (x * cellSize), origin.Y + (y * cellSize), 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The cell containing a world point (may be outside the grid).</summary>
    public (int X, int Y) WorldToCell(Vector2 world)
    {
        var p = transform.InverseTransformPoint(new Vector3(world, 0));
        return ((int)MathF.Floor((p.X - origin.X) / cellSize), (int)MathF.Floor((p.Y - origin.Y) / cellSize));
    }

    internal override void OnCopied(Component source)
    {
        var s = (Tilemap)source;
        width = s.width;
        height = s.height;
        cells = (int[])s.cells.Clone();
    }
}
