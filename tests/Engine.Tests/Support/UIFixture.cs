namespace Lanternfield.Engine.Tests.Support;

/// <summary>Builds canvases and widgets in code, laid out in 1280 x 720 reference pixels.</summary>
internal sealed class UIFixture : IDisposable
{
    public UIFixture(int screenWidth = 1280, int screenHeight = 720)
    {
        Run = new HeadlessRunner();
        Events = UIEventSystem.For(Run.Runtime);
        Events.SetScreenSize(screenWidth, screenHeight);
        Canvas = MakeCanvas("Canvas");
    }

    public HeadlessRunner Run { get; }

    public UIEventSystem Events { get; }

    public Canvas Canvas { get; }

    public Canvas MakeCanvas(string name, int order = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        return canvas;
    }

    /// <summary>An object under <paramref name="parent"/> at a rectangle given from the parent's bottom-left, pivot bottom-left.</summary>
    public GameObject Box(string name, Component parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return go;
    }

    /// <summary>A full-size panel that catches pointers (so it covers what is under it).</summary>
    public GameObject Panel(string name, Component parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        go.AddComponent<Image>();
        return go;
    }

    public Button Button(string name, Component parent, float x, float y, float w = 100, float h = 50)
    {
        var go = Box(name, parent, x, y, w, h);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    /// <summary>Screen point (y down) of the centre of a widget.</summary>
    public Vector2 Centre(Component c) => c.GetComponent<RectTransform>()!.GetScreenRect().center;

    public void Dispose() => Run.Dispose();
}
