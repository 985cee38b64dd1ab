namespace Lanternfield.Desktop;

/// <summary>Where scripted and live input events go: device presses and UI clicks.</summary>
internal interface IInputSink
{
    void Apply(in InputEvent e);
}
