namespace Lanternfield.Engine;

/// <summary>
/// The immediate-mode GUI for overlays, called from OnGUI. Labels are collected for this frame and
/// drawn over every canvas; rectangles are in screen pixels (origin top-left, y down).
/// </summary>
public static class GUI
{
    private static readonly GUIStyle DefaultStyle = new();

    /// <summary>Tint multiplied into every label (for fading an overlay).</summary>
    public static Color color
    {
        get => Events.GuiColor;
        set => Events.GuiColor = value;
    }

    public static void Label(Rect position, string text) => Label(position, text, DefaultStyle);

    public static void Label(Rect position, string text, GUIStyle style) => Events.DrawList.AddLabel(position, text, style, Events);

    private static UIEventSystem Events => UIEventSystem.For(Runtime.RequireCurrent());
}
