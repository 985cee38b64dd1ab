namespace Lanternfield.Engine;

/// <summary>
/// A sprite drawn in the rectangle, tinted by <see cref="Graphic.color"/>. Without a sprite it is a
/// plain block of its colour. A filled image draws <see cref="fillAmount"/> (0..1) of itself.
/// <see cref="preserveAspect"/> shrinks the drawn picture to the sprite's shape, centred.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;

    public ImageType type;

    public FillMethod fillMethod;

    /// <summary>0 fills from the left or bottom, 1 from the right or top.</summary>
    public int fillOrigin;

    public bool fillClockwise = true;

    /// <summary>Share drawn when filled, 0..1 (values outside are clamped when drawn).</summary>
    public float fillAmount = 1f;

    public bool preserveAspect;
}
