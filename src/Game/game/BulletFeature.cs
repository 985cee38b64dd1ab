namespace Lanternfield.Game;

/// <summary>The kind of shot that dealt a hit.</summary>
public enum BulletFeature
{
    Normal = 0,
    Explosion = 1,
    Shocking = 2,
}
