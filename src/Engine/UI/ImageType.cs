namespace Lanternfield.Engine;

public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>Only the part given by fill amount, fill method and origin is drawn (bars, timers).</summary>
    Filled = 1,

    /// <summary>Nine-sliced: the sprite's border keeps its size and the middle stretches (buttons, panels).</summary>
    Sliced = 2,
}
