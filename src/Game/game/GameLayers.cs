namespace Lanternfield.Game;

/// <summary>
/// The game's physics layers by number, as content/layers.json names them ("physics"); a test
/// keeps the two in step.
/// </summary>
public static class GameLayers
{
    public const int Default = Engine.Layers.Default;
    public const int Player = 8;
    public const int Enemies = 9;
    public const int Platform = 10;
    public const int IgnoreAll = 11;
    public const int Wind = 12;
}
