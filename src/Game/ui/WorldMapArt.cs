using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Draws the world map's pages: behind the buttons of page n (a child of the map's strip, in
/// order) the land of world n ("map/land_1", "map/land_2", …; pages past the last land reuse it),
/// and a dotted path from each active level button of the page to the next, bright where the
/// player has already gone on. The buttons stay as the scene lays them out; only art is added
/// behind them, and the path follows wherever they are. Built when the map first opens and redrawn
/// each time it opens, since levels unlock between openings.
/// </summary>
public class WorldMapArt : Behaviour
{
    /// <summary>The strip whose children are the world pages; the map controller's when not set.</summary>
    public RectTransform? strip;

    /// <summary>Art name of the lands, numbered from 1.</summary>
    public string landPrefix = "map/land_";

    /// <summary>Canvas units between two dots of the path.</summary>
    public float dotSpacing = 30f;

    /// <summary>Size of one dot in canvas units (the art's 4 pixels, 4 times over).</summary>
    public float dotSize = 16f;

    /// <summary>Colour the lands are drawn in (white draws them as they are).</summary>
    public Color landTint = new(0.8f, 0.8f, 0.8f, 1f);

    private readonly List<GameObject> paths = new();
    private bool built;

    protected override void OnEnable()
    {
        strip ??= GetComponent<MapControllerUI>()?.BlockLevel;
        if (strip == null)
        {
            return;
        }

        if (!built)
        {
            built = true;
            BuildLands(strip);
        }

        DrawPaths();
    }

    private void BuildLands(RectTransform pages)
    {
        var art = Runtime.Current?.Services.Get<ArtLibrary>();
        Sprite? last = null;
        for (int p = 0; p < pages.transform.childCount; p++)
        {
            var page = pages.transform.GetChild(p);
            var before = new List<Transform>();
            for (int i = 0; i < page.childCount; i++)
            {
                before.Add(page.GetChild(i));
            }

            if (art != null && art.TryGet(landPrefix + (p + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), out var land))
            {
                last = land;
            }

            if (last != null)
            {
                var landGo = Child(page.gameObject, "Land", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
                var image = landGo.AddComponent<Image>();
                image.sprite = last;
                image.raycastTarget = false;

                // A little dimmed, so the buttons and the page's caption stand out on it.
                image.color = landTint;
            }

            var path = Child(page.gameObject, "Path", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            paths.Add(path);

            // The art goes under what the page already holds: those come after it again, in their order.
            foreach (var t in before)
            {
                t.SetAsLastSibling();
            }
        }
    }

    private void DrawPaths()
    {
        var art = Runtime.Current?.Services.Get<ArtLibrary>();
        if (art == null || !art.TryGet("map/dot", out var dot))
        {
            return;
        }

        var done = art.TryGet("map/dot_done", out var d) ? d : dot;
        int highest = ProgressStore.LevelHighest;
        foreach (var path in paths)
        {
            var page = path.transform.parent!;
            for (int i = path.transform.childCount - 1; i >= 0; i--)
            {
                Destroy(path.transform.GetChild(i).gameObject);
            }

            LevelButton? previous = null;
            for (int i = 0; i < page.childCount; i++)
            {
                var button = page.GetChild(i).gameObject.GetComponent<LevelButton>();
                if (button == null || !button.gameObject.activeSelf)
                {
                    continue;
                }

                if (previous != null)
                {
                    Link(path, previous, button, button.level <= highest ? done : dot);
                }

                previous = button;
            }
        }
    }

    private void Link(GameObject path, LevelButton from, LevelButton to, Sprite sprite)
    {
        var ra = from.GetComponent<RectTransform>()!;
        var rb = to.GetComponent<RectTransform>()!;
        var a = ra.anchoredPosition;
        var b = rb.anchoredPosition;
        float length = Vector2.Distance(a, b);
        int count = Math.Max(1, (int)(length / dotSpacing));
        for (int k = 1; k < count; k++)
        {
            var at = Vector2.Lerp(a, b, k / (float)count);

            // Only between the buttons: a locked button is see-through.
            if (Inside(at, a, ra.sizeDelta) || Inside(at, b, rb.sizeDelta))
            {
                continue;
            }

            var go = Child(path, "Dot", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), at, new Vector2(dotSize, dotSize));
            var image = go.AddComponent<Image>();
            image.sprite = sprite;
            image.raycastTarget = false;
        }
    }

    private bool Inside(Vector2 point, Vector2 centre, Vector2 size) =>
        MathF.Abs(point.X - centre.X) < (size.X / 2) + (dotSize / 2) && MathF.Abs(point.Y - centre.Y) < (size.Y / 2) + (dotSize / 2);

    private static GameObject Child(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size) =>
        UIObjects.Child(parent, name, anchorMin, anchorMax, position, size);
}
