namespace Lanternfield.Engine;

public enum UIDrawKind
{
    /// <summary>A sprite (or, without one, a block of colour) in <see cref="UIDrawItem.Rect"/>.</summary>
    Image = 0,

    /// <summary>A text in <see cref="UIDrawItem.Rect"/> with the pixel font.</summary>
    Text = 1,
}
