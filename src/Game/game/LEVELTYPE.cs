namespace Lanternfield.Game;

/// <summary>Kind of level; set per level on its game manager.</summary>
public enum LEVELTYPE
{
    /// <summary>An ordinary level with collectible scrolls.</summary>
    Normal = 0,

    /// <summary>A boss level.</summary>
    BossFight = 1,
}
