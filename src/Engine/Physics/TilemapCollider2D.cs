using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Lanternfield.Engine;

/// <summary>
/// Static shapes for the solid (non-zero) cells of the <see cref="Tilemap"/> on the same object,
/// merged into as few rectangles as a greedy pass finds. Rebuilt when the tile map changes. The
/// object's layer and tag (such as "Through") apply to every rectangle. Casts test the tile grid
/// directly rather than the rectangles, which keeps them cheap on big levels.
/// </summary>
public sealed class TilemapCollider2D : Collider2D
{
    [NonSerialized] internal Tilemap? map;
    [NonSerialized] private int builtMapVersion = -1;
    [NonSerialized] private Tilemap? builtMap;

    // The map's solid cells as bits, for rays (see TileGrid); the map and version they were made from.
    [NonSerialized] internal ulong[] solidBits = Array.Empty<ulong>();
    [NonSerialized] internal Tilemap? solidBitsMap;
    [NonSerialized] internal int solidBitsVersion = -1;

    // The map's frame for the grid queries (world = pos + cell × unit) and what it was worked out from.
    [NonSerialized] internal Vector2 framePos;
    [NonSerialized] internal Vector2 frameUnit;
    [NonSerialized] internal Vector2 frameInverse;
    [NonSerialized] internal int frameVersion = -1;
    [NonSerialized] internal Tilemap? frameMap;
    [NonSerialized] internal float frameCell;
    [NonSerialized] internal Vector2 frameOrigin;

    /// <summary>The merged rectangles, in cells: x, y, width, height (for tools and tests).</summary>
    [NonSerialized] internal readonly List<(int X, int Y, int W, int H)> rectangles = new();

    /// <summary>Number of merged rectangles the last build made.</summary>
    public int shapeCount => rectangles.Count;

    internal override void CreateFixtures(Body target, Matrix3x2 toBody, Vector3 scale)
    {
        map = GetComponent<Tilemap>();
        rectangles.Clear();
        if (map == null)
        {
            return;
        }

        Merge(map, rectangles);
        float cs = map.cellSize;

        // A static body has no mass, and a shape with density makes the library sum every shape of
        // the body again as each one is added: quadratic in the rectangles of a big map.
        float density = target.BodyType == BodyType.Static ? 0f : 1f;
        foreach (var (x, y, w, h) in rectangles)
        {
            var min = new Vector2(map.origin.X + (x * cs), map.origin.Y + (y * cs));
            var max = min + new Vector2(w * cs, h * cs);
            var verts = new Vertices(4)
            {
                ToBody(toBody, min),
                ToBody(toBody, new Vector2(max.X, min.Y)),
                ToBody(toBody, max),
                ToBody(toBody, new Vector2(min.X, max.Y)),
            };
            if (verts.GetSignedArea() < 0)
            {
                verts.Reverse();
            }

            fixtures.Add(AddFixture(target, new PolygonShape(verts, density)));
        }
    }

    internal override bool ShapeChanged()
    {
        var m = GetComponent<Tilemap>();
        return m != builtMap || (m != null && m.Version != builtMapVersion);
    }

    internal override void RememberShape()
    {
        builtMap = GetComponent<Tilemap>();
        builtMapVersion = builtMap?.Version ?? -1;
    }

    /// <summary>Greedy merge: grow each unused solid cell right as far as it goes, then up while whole rows match.</summary>
    internal static void Merge(Tilemap map, List<(int X, int Y, int W, int H)> into)
    {
        int w = map.width, h = map.height;
        var cells = map.Cells;
        var used = new bool[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w) + x;
                if (used[i] || cells[i] == 0)
                {
                    continue;
                }

                int rw = 1;
                while (x + rw < w && !used[i + rw] && cells[i + rw] != 0)
                {
                    rw++;
                }

                int rh = 1;
                while (y + rh < h)
                {
                    int row = ((y + rh) * w) + x;
                    bool full = true;
                    for (int k = 0; k < rw; k++)
                    {
                        if (used[row + k] || cells[row + k] == 0)
                        {
                            full = false;
                            break;
                        }
                    }

                    if (!full)
                    {
                        break;
                    }

                    rh++;
                }

                for (int yy = 0; yy < rh; yy++)
                {
                    for (int k = 0; k < rw; k++)
                    {
                        used[((y + yy) * w) + x + k] = true;
                    }
                }

                into.Add((x, y, rw, rh));
            }
        }
    }
}
