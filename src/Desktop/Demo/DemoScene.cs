/*
 * Builds a playable demo scene entirely from code, with no level file. Register stores a builder
 * under the scene name, and running that builder calls Build, which creates the camera, tile map,
 * walker, coin and line and then hands over to BuildUI for the canvas. The art library is captured
 * at registration and supplies the sprites and tile numbers by name, so a missing tile sprite
 * shows up when the scene is built, not when it is registered. Movement, animation and click
 * counting live in the behaviours attached here.
 */
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Desktop;

/// <summary>
/// A scene built in code that shows every kind of render data: a tile map, an animated sprite
/// walked by the arrow keys, a spinning coin and a line. The view spans world (0, 0) to
/// (20, 11.25). It stays until levels come from content.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>Where the walker starts, world units (it stands on the ground at y = 3).</summary>
    public static readonly Vector3 WalkerStart = new(4, 3, 0);

    public static void Register(Runtime runtime, ArtLibrary art)
    {
        // The lambda only captures the art; nothing is created until the scene is built.
        runtime.Scenes.Code.Register(Name, _ => Build(art));
        // A name already in the build list keeps its place, so the list gains no second entry.
        if (runtime.Scenes.IndexOf(Name) < 0)
        {
            runtime.Scenes.AddToBuildList(Name);
        }
    }

    private static void Build(ArtLibrary art)
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        // Half of the 20 by 11.25 view, which puts world (0, 0) at its lower left corner.
        cam.transform.position = new Vector3(10, 5.625f, -10);
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.36f, 0.62f, 0.86f);

        // Ground three tiles deep across the view, a floating platform and a wall.
        var ground = new GameObject("Ground");
        var map = ground.AddComponent<Tilemap>();
        map.tileset = "tiles";
        const int w = 20, h = 8;
        // Row by row from the bottom: column x of row y is at y * w + x, so the platform's left
        // end (13, 5) is cell 113 of 160. Cells left at 0 match no tile, since Tile counts from 1.
        var cells = new int[w * h];
        for (int x = 0; x < w; x++)
        {
            cells[x] = Tile(art, "tiles/ground_bottom");
            cells[w + x] = Tile(art, "tiles/ground_mid");
            cells[(2 * w) + x] = Tile(art, "tiles/ground_top");
        }

        cells[(5 * w) + 13] = Tile(art, "tiles/platform_left");
        cells[(5 * w) + 14] = Tile(art, "tiles/platform_mid");
        cells[(5 * w) + 15] = Tile(art, "tiles/platform_right");
        // Rows 3 to 6 stand on the three ground rows; the cap goes in row 7, the last one of the
        // map.
        for (int y = 3; y < 7; y++)
        {
            cells[(y * w) + 19] = Tile(art, "tiles/wall");
        }

        cells[(7 * w) + 19] = Tile(art, "tiles/wall_top");
        map.SetSize(w, h, cells);
        ground.AddComponent<TilemapRenderer>();

        var player = new GameObject("Walker");
        player.transform.position = WalkerStart;
        var ps = player.AddComponent<SpriteRenderer>();
        var run = art.GetAnimation("player/run");
        // Shows a frame before the flipbook's first update; an empty animation would throw here.
        ps.sprite = run[0];
        ps.sortingOrder = 10;
        player.AddComponent<DemoFlipbook>().frames = run;
        player.AddComponent<DemoWalker>();

        var coin = new GameObject("Coin");
        coin.transform.position = new Vector3(14, 7, 0);
        var cs = coin.AddComponent<SpriteRenderer>();
        var spin = art.GetAnimation("items/coin");
        cs.sprite = spin[0];
        var flip = coin.AddComponent<DemoFlipbook>();
        flip.frames = spin;
        flip.rate = 6;

        var lineObject = new GameObject("Line");
        var line = lineObject.AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(2, 9, 0), new Vector3(7, 10, 0), new Vector3(11, 9, 0) });
        line.width = 0.25f;
        line.numCornerVertices = 4;
        line.color = new Color(1f, 0.85f, 0.2f);
        line.sortingLayerName = "Foreground";

        BuildUI(art);
    }

    /// <summary>The button's rectangle in reference pixels (1280 x 720, origin top-left): what click scripts aim at.</summary>
    public static readonly (float X, float Y, float Width, float Height) ButtonRect = (1040, 40, 200, 64);

    private static void BuildUI(ArtLibrary art)
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();

        var title = Child(canvasObject, "Title", new Vector2(0, 1), new Vector2(40, -40), new Vector2(600, 48), new Vector2(0, 1));
        var text = title.AddComponent<Text>();
        text.text = "LANTERNFIELD DEMO";
        text.fontSize = 32;
        text.color = Color.white;

        var (x, y, w, h) = ButtonRect;
        // ButtonRect measures y downward, while the anchored position grows upward from the
        // top-left anchor, so 40 becomes -40.
        var button = Child(canvasObject, "Button", new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h), new Vector2(0, 1));
        var image = button.AddComponent<Image>();
        image.sprite = art.Get("ui/button");
        image.type = ImageType.Sliced;
        button.AddComponent<Button>();
        var caption = Child(button, "Caption", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        var captionRect = caption.GetComponent<RectTransform>()!;
        // Child sets both anchors to one point. Moving the upper one to (1, 1) with a zero size
        // stretches the caption over the whole button.
        captionRect.anchorMax = Vector2.One;
        var label = caption.AddComponent<Text>();
        label.text = "CLICKS 0";
        label.fontSize = 16;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = new Color(0.15f, 0.1f, 0.1f);
        // Added after the Button because the counter looks for one on its own object in Awake and,
        // finding none, would count nothing without any error.
        button.AddComponent<DemoClickCounter>().label = label;
    }

    private static GameObject Child(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        rt.pivot = pivot;
        return go;
    }

    /// <summary>
    /// Gives a tile's 1-based place among the frames whose names carry the tile prefix, in library
    /// order. With frames "ui/button", "tiles/wall", "tiles/wall_top", the last gets 2, as the
    /// first is skipped uncounted. The numbers therefore shift when tile art is added or reordered,
    /// so look them up by name. An unknown name throws.
    /// </summary>
    private static int Tile(ArtLibrary art, string name)
    {
        int id = 1;
        foreach (var f in art.Frames)
        {
            if (!f.Name.StartsWith(TilesetBaker.TilePrefix, StringComparison.Ordinal))
            {
                continue;
            }

            if (f.Name == name)
            {
                return id;
            }

            id++;
        }

        throw new ContentException($"demo scene: no tile sprite '{name}'");
    }
}
