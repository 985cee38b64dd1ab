namespace Lanternfield.Engine;

/// <summary>
/// The UI to draw this frame, rebuilt at the Draw step: every visible widget of every enabled
/// canvas (lower sorting order first, then in hierarchy order), then the GUI pass's labels. The
/// host reads <see cref="Items"/> after the frame; the list is reused, so copy what must outlive it.
/// </summary>
public sealed class UIDrawList
{
    private readonly List<UIDrawItem> items = new();

    public IReadOnlyList<UIDrawItem> Items => items;

    public int Count => items.Count;

    internal void Clear() => items.Clear();

    internal void Add(in UIDrawItem item) => items.Add(item);

    internal void AddLabel(Rect rect, string text, GUIStyle style, UIEventSystem events)
    {
        var c = style.textColor;
        var tint = events.GuiColor;
        items.Add(new UIDrawItem
        {
            Kind = UIDrawKind.Text,
            Rect = rect,
            Color = new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a),
            SpriteFraction = new Rect(0, 0, 1, 1),
            RadialFill = 1f,
            PixelScale = events.TextScale(style.fontSize),
            Text = text,
            Alignment = style.alignment,
            Wrap = style.wordWrap,
            LineSpacing = 1f,
        });
    }
}
