namespace Lanternfield.Engine;

/// <summary>
/// A pressable button. <see cref="onPress"/> runs when a pointer goes down on it and
/// <see cref="onRelease"/> when that pointer comes up (wherever it is), so on-screen controls can
/// hold while pressed; <see cref="onClick"/> runs when the pointer comes up over the same button, or
/// on submit while it has the focus. A button marked <see cref="isCancelButton"/> is its panel's
/// back or pause button: Escape or Start presses the top-most visible one.
/// </summary>
public sealed class Button : Selectable
{
    public UIEvent onClick = new();

    public UIEvent onPress = new();

    public UIEvent onRelease = new();

    public bool isCancelButton;

    [NonSerialized] private int acceptedPresses;

    /// <summary>Runs <see cref="onClick"/> when the button can be pressed now.</summary>
    public void Click()
    {
        if (isActiveAndEnabled && IsInteractable())
        {
            onClick.Invoke();
        }
    }

    internal override void PointerDown(PointerEventData data)
    {
        if (IsInteractable())
        {
            acceptedPresses++;
            onPress.Invoke();
        }
    }

    internal override void PointerUp(PointerEventData data, bool over)
    {
        // Every accepted press gets its release, even if the button was switched off meanwhile, so a held control never sticks.
        if (acceptedPresses > 0)
        {
            acceptedPresses--;
            onRelease.Invoke();
        }

        if (over && isActiveAndEnabled && IsInteractable())
        {
            onClick.Invoke();
        }
    }

    internal override void Submit() => Click();
}
