using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>
/// Draws the <see cref="Tilemap"/> on its object with the sprites of a named tileset, tinted by
/// <see cref="Renderer.color"/>. Only the cells in the camera's view are drawn. Tile maps are
/// drawn unrotated; their object's position and scale apply.
/// </summary>
public sealed class TilemapRenderer : Renderer
{
    [NonSerialized] private Tilemap? map;

    /// <summary>Tileset name; empty uses the tile map's own <see cref="Tilemap.tileset"/>.</summary>
    public string tileset = "";

    internal override PixelImage? BatchTexture => ResolveTileset()?.FirstPage;

    private Tilemap? Map => map != null && !map.IsDestroyed ? map : map = GetComponent<Tilemap>();

    private Tileset? ResolveTileset()
    {
        var tm = Map;
        var rt = Owner?.runtime;
        if (tm == null || rt == null)
        {
            return null;
        }

        string name = tileset.Length > 0 ? tileset : tm.tileset;
        return TilesetLibrary.Of(rt).TryGet(name, out var set) ? set : null;
    }

    internal override void Emit(RenderList list)
    {
        var tm = Map;
        var set = ResolveTileset();
        if (tm == null || set == null || tm.width == 0 || tm.height == 0)
        {
            return;
        }

        var view = list.ViewBounds;
        var (x0, y0) = tm.WorldToCell(new Vector2(view.X, view.Y));
        var (x1, y1) = tm.WorldToCell(new Vector2(view.Z, view.W));
        if (x0 > x1)
        {
            (x0, x1) = (x1, x0);
        }

        if (y0 > y1)
        {
            (y0, y1) = (y1, y0);
        }

        x0 = Math.Max(0, x0);
        y0 = Math.Max(0, y0);
        x1 = Math.Min(tm.width - 1, x1);
        y1 = Math.Min(tm.height - 1, y1);
        var t = transform;
        var scl = t.lossyScale;
        float cellX = tm.cellSize * MathF.Abs(scl.X);
        float cellY = tm.cellSize * MathF.Abs(scl.Y);
        var cells = tm.Cells;
        var q = default(RenderQuad);
        q.Color = color;
        q.Origin = Vector2.Zero;

        // Unturned (the usual case), a cell's corner is the object's position plus its local
        // corner times the scale: the same sum the transform makes, without the rotation.
        bool straight = t.rotation.IsIdentity;
        var at = t.position;
        Sprite? last = null;
        for (int y = y0; y <= y1 && x0 <= x1; y++)
        {
            float localY = tm.origin.Y + ((y + 1) * tm.cellSize);

            // Most cells of a row are empty (0): the scan jumps over runs of them.
            var row = cells.Slice((y * tm.width) + x0, x1 - x0 + 1);
            for (int x = x0; ; x++, row = row[1..])
            {
                int skip = row.IndexOfAnyExcept(0);
                if (skip < 0)
                {
                    break;
                }

                x += skip;
                row = row[skip..];
                var s = set.Get(row[0]);
                if (s == null)
                {
                    continue;
                }

                if (!ReferenceEquals(s, last))
                {
                    last = s;
                    q.Texture = s.Texture;
                    q.Source = s.Rect;
                    q.Scale = new Vector2(cellX * list.Ppu / s.Rect.Width, cellY * list.Ppu / s.Rect.Height);
                }

                // Cells are anchored at their top-left corner: whole pixels when the camera is snapped.
                Vector2 topLeft = straight
                    ? new Vector2(at.X + ((tm.origin.X + (x * tm.cellSize)) * scl.X), at.Y + (localY * scl.Y))
                    : tm.CellToWorld(x, y + 1);
                q.Position = list.ToTarget(new Vector3(topLeft, 0));
                list.Add(ref q);
            }
        }
    }
}
