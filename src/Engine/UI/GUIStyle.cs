namespace Lanternfield.Engine;

/// <summary>How a GUI label looks: font size in screen pixels (drawn at the whole-number font scale that fits), colour and alignment.</summary>
public sealed class GUIStyle
{
    public int fontSize = 16;

    public Color textColor = Color.white;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    public bool wordWrap;
}
