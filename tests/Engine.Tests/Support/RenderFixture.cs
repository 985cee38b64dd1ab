/*
 * Sets up a headless runner, a screen size, a camera and two sprites so that a test can place
 * renderers and look at the quads they produce. The constructor prepares the scene, AddSprite puts
 * objects in it, and Build collects the quads for its present state. Disposing the fixture
 * disposes the runner, so it should outlive the objects made with it.
 */
namespace Lanternfield.Engine.Tests.Support;

/// <summary>A runner with a main camera at the origin and a two-page atlas of small sprites.</summary>
internal sealed class RenderFixture : IDisposable
{
    public RenderFixture(int screenWidth = 1280, int screenHeight = 720)
    {
        Runner = new HeadlessRunner();
        ScreenView.Of(Runner.Runtime).Resize(screenWidth, screenHeight);
        Atlas = new SpriteAtlas();
        // Both pages are added before the sprites, which refer to them by index.
        Atlas.AddPage(new PixelImage(64, 64));
        Atlas.AddPage(new PixelImage(64, 64));
        // Box is on page 0 and Other on page 1, so using both in one scene gives quads from
        // different pages.
        Box = new Sprite("box", Atlas, 0, new PixelRect(0, 0, 16, 16), new Vector2(8, 16), default);
        Other = new Sprite("other", Atlas, 1, new PixelRect(0, 0, 8, 8), new Vector2(4, 4), default);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        Camera = cam.AddComponent<Camera>();
        List = new RenderList();
    }

    public HeadlessRunner Runner { get; }

    public SpriteAtlas Atlas { get; }

    public Sprite Box { get; }

    public Sprite Other { get; }

    public Camera Camera { get; }

    public RenderList List { get; }

    /// <summary>
    /// A null sprite means Box, so tests that care only about position or sorting can leave it out.
    /// </summary>
    public SpriteRenderer AddSprite(string name, Vector3 position, Sprite? sprite = null, string layer = "Default", int order = 0)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite ?? Box;
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    public RenderQuad[] Build()
    {
        List.Build(Runner.Runtime);
        // The list is reused by each Build, while the array is a copy, so an earlier result can
        // still be compared after the scene changes and is built again.
        return List.Quads.ToArray();
    }

    public void Dispose() => Runner.Dispose();
}
