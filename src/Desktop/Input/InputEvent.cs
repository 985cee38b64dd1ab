namespace Lanternfield.Desktop;

/// <summary>One line of an input script: a press or release of a control path, or a UI click, at a frame (counted from 0).</summary>
internal readonly record struct InputEvent(int Frame, InputEventKind Kind, string Path, float X, float Y);

internal enum InputEventKind
{
    Press,
    Release,
    Click,
}
