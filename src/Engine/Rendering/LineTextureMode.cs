namespace Lanternfield.Engine;

/// <summary>How a line's art runs along it.</summary>
public enum LineTextureMode
{
    /// <summary>Each segment shows the whole art, stretched to its length.</summary>
    Stretch = 0,

    /// <summary>The art repeats every <see cref="LineRenderer.tileLength"/> world units along the line.</summary>
    Tile = 1,
}
