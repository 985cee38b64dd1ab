namespace Lanternfield.Engine;

/// <summary>The kind of fixed argument a stored UI call passes.</summary>
public enum UICallArgument
{
    /// <summary>No fixed argument: the event's own value, if any, is passed.</summary>
    None = 0,
    Bool = 1,
    Int = 2,
    Float = 3,
    String = 4,
}
