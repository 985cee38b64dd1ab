namespace Lanternfield.Engine;

/// <summary>A named set of devices and the binding group its bindings carry.</summary>
public sealed record InputControlScheme(string name, string bindingGroup, IReadOnlyList<string> devices);
