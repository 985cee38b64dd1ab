namespace Lanternfield.Engine;

/// <summary>
/// Nine-slice borders in pixels: the edges that keep their size while the middle stretches. All zero
/// for an ordinary sprite.
/// </summary>
public readonly record struct SpriteBorder(int Left, int Top, int Right, int Bottom)
{
    public bool IsEmpty => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}
