namespace Lanternfield.Engine;

/// <summary>
/// A label drawn with the pixel font. <see cref="fontSize"/> is the wanted line height in canvas
/// units; the host draws the font at the largest whole-number scale that does not exceed it on
/// screen (at least 1), so letters stay crisp. With <see cref="resizeTextForBestFit"/> the size is
/// the largest between <see cref="resizeTextMinSize"/> and <see cref="resizeTextMaxSize"/> whose
/// text fits the rectangle. Lines break at '\n' and, when <see cref="wrap"/> is on, at spaces.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";

    /// <summary>Key of the text in the string tables (<see cref="TextTable"/>); when set, the label shows that text in the player's language.</summary>
    public string key = "";

    internal int keyVersion;

    public int fontSize = 14;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    public bool wrap = true;

    public bool resizeTextForBestFit;

    public int resizeTextMinSize = 8;

    public int resizeTextMaxSize = 40;

    /// <summary>Extra space between lines as a multiple of the line height (1 = none).</summary>
    public float lineSpacing = 1f;

    public Text() => raycastTarget = false;
}
