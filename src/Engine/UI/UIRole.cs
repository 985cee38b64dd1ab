namespace Lanternfield.Engine;

/// <summary>What the UI layout looks for on each object it lays out.</summary>
internal enum UIRole : byte
{
    None,
    RectTransform,
    CanvasGroup,
    Selectable,
    Graphic,
}
