namespace Lanternfield.Game;

/// <summary>
/// Marks level objects the player never slides on even when they sit on a wall layer:
/// bumpable blocks, collapsing bridges and gravity objects.
/// </summary>
public interface INotWall
{
}
