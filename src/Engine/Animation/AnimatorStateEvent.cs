namespace Lanternfield.Engine;

/// <summary>A message sent to the animated object's behaviours when a state shows a frame (an attack's release frame).</summary>
public sealed record AnimatorStateEvent(int Frame, string Message);
