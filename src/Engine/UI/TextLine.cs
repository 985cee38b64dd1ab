namespace Lanternfield.Engine;

/// <summary>One laid-out line of a text: the characters [Start, Start + Length) drawn with their top-left at (X, Y) screen pixels.</summary>
public readonly record struct TextLine(int Start, int Length, int X, int Y, int Width);
