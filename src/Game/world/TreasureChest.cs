using System.Collections;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A hittable chest: the first hit of any kind opens it for good and, half a second of game time
/// later, the level's reward window pays <see cref="rewardedCoin"/> coins and
/// <see cref="rewardedLive"/> lives. Chest <see cref="chestID"/> of a level stays open in later
/// runs of that level (saved as "ID" + level + chest) and pays nothing again.
/// </summary>
public class TreasureChest : Behaviour, ICanTakeDamage
{
    private static readonly WaitForSeconds RewardDelay = new(0.5f);

    /// <summary>The chest's number within its level.</summary>
    public int chestID = 1;

    public int rewardedCoin = 30;

    public int rewardedLive = 3;

    /// <summary>The open-chest picture.</summary>
    public Sprite? changeSprite;

    /// <summary>Opening sound.</summary>
    public AudioClip? sound;

    /// <summary>Opened, in this run or an earlier one.</summary>
    [NonSerialized]
    public bool isWorked;

    /// <summary>Any damage opens the chest; the values are ignored.</summary>
    public void TakeDamage(int damage, System.Numerics.Vector2 force, GameObject? instigator, System.Numerics.Vector3 hitPoint)
    {
        if (isWorked)
        {
            return;
        }

        isWorked = true;
        ShowOpen();
        SoundManager.Instance?.PlaySfx(sound);
        StartCoroutine(RewardCo());
    }

    protected override void Start()
    {
        int level = ProgressStore.levelPlaying;
        if (level != -1 && ProgressStore.IsChestOpened(level, chestID))
        {
            isWorked = true;
            ShowOpen();
        }
    }

    private IEnumerator RewardCo()
    {
        yield return RewardDelay;
        if (TreasureUI.Instance is not { } window)
        {
            // Left closed in the saved progress, so the reward is not lost for good.
            Log.Warning("Need place TreasureUI to the level: chest " + chestID + " cannot pay its reward.");
            yield break;
        }

        window.ShowRewarded(rewardedCoin, rewardedLive);
        ProgressStore.SetChestOpened(ProgressStore.levelPlaying, chestID);
    }

    private void ShowOpen()
    {
        if (GetComponent<Collider2D>() is { } shape)
        {
            shape.enabled = false;
        }

        if (changeSprite != null && GetComponent<SpriteRenderer>() is { } picture)
        {
            picture.sprite = changeSprite;
        }
    }
}
