using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>A button holder on the level-complete panel, shown only on the last level. Its button does nothing.</summary>
public class WatchAdToFinishLevel : Behaviour
{
    /// <summary>Not used by the game.</summary>
    public GameObject? buttonVideo;

    public void WatchAd()
    {
    }

    protected override void OnEnable()
    {
        if (ProgressStore.levelPlaying != ProgressStore.totalLevels)
        {
            gameObject.SetActive(false);
        }
    }
}
