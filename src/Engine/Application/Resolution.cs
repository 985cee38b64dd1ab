namespace Lanternfield.Engine;

/// <summary>A screen size in pixels.</summary>
public readonly record struct Resolution(int width, int height);
