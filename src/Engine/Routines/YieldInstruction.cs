namespace Lanternfield.Engine;

/// <summary>Base of the wait objects a routine can yield.</summary>
public abstract class YieldInstruction
{
}
