namespace Lanternfield.Engine;

public enum InputActionPhase
{
    /// <summary>The action is not enabled and reports nothing.</summary>
    Disabled = 0,

    /// <summary>Enabled, no bound control held.</summary>
    Waiting = 1,

    Started = 2,

    /// <summary>A button is held, or a pass-through control is actuated.</summary>
    Performed = 3,

    Canceled = 4,
}
