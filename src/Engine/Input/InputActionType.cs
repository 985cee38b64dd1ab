namespace Lanternfield.Engine;

/// <summary>How an action turns control changes into phases.</summary>
public enum InputActionType
{
    /// <summary>Pressed: started then performed. Released (last held binding let go): canceled.</summary>
    Button = 0,

    /// <summary>Every change of a bound control is performed; all bound controls back at rest is canceled.</summary>
    PassThrough = 1,
}
