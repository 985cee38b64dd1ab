using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// One of the three collectible scrolls of a level (slot <see cref="ID"/>). Taking it pays coins
/// and a life and, in a level with scene defaults, counts it and marks it collected for this level
/// in the saved progress; a scroll already marked disappears when play starts, so each one pays
/// out once over the whole life of the saved progress.
/// </summary>
public class ScrollItem : Behaviour, IListener
{
    /// <summary>The scroll's slot within its level, 1 to 3.</summary>
    public int ID = 1;

    public AudioClip? sound;

    /// <summary>Pooled effect shown where the scroll was taken; may be empty.</summary>
    public GameObject? effect;

    /// <summary>Saved lives given.</summary>
    public int giveLive = 1;

    /// <summary>Saved coins given.</summary>
    public int giveCoin = 100;

    [NonSerialized]
    public bool isCollected;

    /// <summary>Touched by the player while in play.</summary>
    public void Collect()
    {
        if (isCollected)
        {
            return;
        }

        isCollected = true;
        if (DefaultValue.Instance != null)
        {
            ProgressStore.Scroll += 1;
            ProgressStore.ScrollLevelAte(ProgressStore.levelPlaying, ID);
        }

        SoundManager.Instance?.PlaySfx(sound);
        if (effect != null)
        {
            var fx = EffectPool.GetNextObject(effect);
            fx.transform.position = transform.position;
        }

        Menu_GUI.Instance?.ScrollCollectAnim(ID, false);
        ProgressStore.SavedCoins += giveCoin;
        ProgressStore.SaveLives += giveLive;
        Destroy(gameObject);
    }

    /// <summary>When play starts: a scroll collected in an earlier run shows filled on the HUD and leaves the level.</summary>
    public void CheckCollected()
    {
        // Asked even without a game mode: the answer is then unused, but its key is made now rather than when the scroll is taken.
        bool taken = ProgressStore.IsScrollLevelAte(ProgressStore.levelPlaying, ID);
        if (GameMode.Instance != null && taken)
        {
            Menu_GUI.Instance?.ScrollCollectAnim(ID, true);
            Destroy(gameObject);
        }
    }

    public void IPlay() => CheckCollected();
}
