/*
 * Builds collider objects for physics tests, logs the contacts they report, and names the layers
 * they use. A test typically makes bodies with Box, Circle or Tiles, adds a ContactLog to one of
 * them, and compares its Lines after stepping. The helpers take a plain layer number, so
 * TestLayers.Name is needed only where a layer is looked up by name.
 */
namespace Lanternfield.Engine.Tests.Support;

/// <summary>Small helpers for physics scenes built in code.</summary>
internal static class PhysicsFixture
{
    public static GameObject Box(string name, Vector2 pos, Vector2 size, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(pos, 0);
        var b = go.AddComponent<BoxCollider2D>();
        b.size = size;
        b.isTrigger = trigger;
        return go;
    }

    public static GameObject Circle(string name, Vector2 pos, float radius, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(pos, 0);
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = radius;
        c.isTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Asks solid for each cell, row by row from 0, 0, and stores 1 for a solid cell and 0 for an
    /// empty one. The object keeps its default position, so a caller who wants it elsewhere moves
    /// it afterwards.
    /// </summary>
    public static GameObject Tiles(string name, int w, int h, Func<int, int, bool> solid, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        var map = go.AddComponent<Tilemap>();
        var cells = new int[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Row-major order: in a map 6 wide, x = 2, y = 1 goes to index 8.
                cells[(y * w) + x] = solid(x, y) ? 1 : 0;
            }
        }

        // The cells are set before the collider is added, so the collider starts with a filled
        // map.
        map.SetSize(w, h, cells);
        go.AddComponent<TilemapCollider2D>();
        return go;
    }
}

/// <summary>Records every contact message it gets, as "Kind:other".</summary>
public sealed class ContactLog : Behaviour
{
    /// <summary>
    /// Grows in the order the messages arrive and is not cleared here; a test that checks one phase
    /// at a time clears it itself.
    /// </summary>
    public readonly List<string> Lines = new();

    protected override void OnTriggerEnter2D(Collider2D other) => Lines.Add("TriggerEnter:" + other.name);

    protected override void OnTriggerStay2D(Collider2D other) => Lines.Add("TriggerStay:" + other.name);

    protected override void OnTriggerExit2D(Collider2D other) => Lines.Add("TriggerExit:" + other.name);

    protected override void OnCollisionEnter2D(Collision2D c) => Lines.Add("CollisionEnter:" + c.collider!.name);

    protected override void OnCollisionStay2D(Collision2D c) => Lines.Add("CollisionStay:" + c.collider!.name);

    protected override void OnCollisionExit2D(Collision2D c) => Lines.Add("CollisionExit:" + c.collider!.name);

    /// <summary>
    /// Matches the whole line, so "TriggerStay:Box" does not count lines for an object called
    /// "Box2".
    /// </summary>
    public int Count(string line) => Lines.FindAll(l => l == line).Count;
}

/// <summary>Layer numbers the physics tests use; the engine names none of a game's layers.</summary>
internal static class TestLayers
{
    /// <summary>
    /// These numbers match the ones in TempContent.LayerSettings, and have to stay equal to them
    /// for both to be used in one run.
    /// </summary>
    public const int Player = 8;
    public const int Enemies = 9;
    public const int Platform = 10;

    /// <summary>Names the layers as a project's content would (the same names and numbers as the game's, so it clashes with nothing).</summary>
    public static void Name()
    {
        // Null is the result expected when a definition is accepted; any other result fails the
        // test here, before the layers are used.
        Assert.Null(Layers.Define(Player, "Player"));
        Assert.Null(Layers.Define(Enemies, "Enemies"));
        Assert.Null(Layers.Define(Platform, "Platform"));
        Assert.Null(Layers.Define(11, "IgnoreAll"));
    }
}
