namespace Lanternfield.Engine;

/// <summary>
/// Something a canvas draws in its object's rectangle. <see cref="raycastTarget"/> makes it catch
/// pointers (and so block what lies beneath it).
/// </summary>
public abstract class Graphic : Behaviour
{
    protected Graphic() => uiRole = UIRole.Graphic;

    public Color color = Color.white;

    public bool raycastTarget = true;

    [NonSerialized] internal Color tint;
    [NonSerialized] internal int tintStamp;

    public RectTransform? rectTransform => GetComponent<RectTransform>();
}
