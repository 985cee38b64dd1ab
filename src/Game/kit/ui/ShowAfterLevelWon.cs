using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Shows <see cref="target"/> only once <see cref="level"/> has been won (the world map's saved
/// progress has moved past it), and hides it before: a reward on the home screen, such as the
/// button that plays the story of the end again, waits for the win it rewards.
/// </summary>
public class ShowAfterLevelWon : Behaviour
{
    /// <summary>The level to win, by number.</summary>
    public int level = 18;

    public GameObject? target;

    protected override void OnEnable() => Refresh();

    protected override void Start() => Refresh();

    public void Refresh() => target?.SetActive(ProgressStore.LevelHighest > level);
}
