namespace Lanternfield.Engine;

/// <summary>A named input of a controller and its starting value (bools and triggers as 0 or 1).</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float Default);
