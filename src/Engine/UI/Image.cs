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

    private float fillAmountValue = 1f;

    public bool preserveAspect;

    public float fillAmount
    {
        get => fillAmountValue;
        set => fillAmountValue = Math.Clamp(value, 0f, 1f);
    }
}
