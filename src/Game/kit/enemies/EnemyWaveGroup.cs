using System.Collections;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// An ambush: a trigger zone holding back a group of enemies. When the player first enters it,
/// the warning banner shows for <see cref="warningTime"/> seconds while the player is held still
/// (<see cref="Player.PausePlayer"/>), then the banner goes, the player moves again and the
/// enemies appear. When the last of them is dead the group grants the level's key (the game
/// manager's <c>isHasKey</c>), once. The enemies are hidden from the level's start.
/// <para>Order: Awake hides the enemies; the first player contact runs the wave routine; Update
/// watches for the last death once the enemies are out.</para>
/// </summary>
[Creates(WarningBanner.TemplateName)]
public class EnemyWaveGroup : Behaviour
{
    /// <summary>The enemies of the wave, in the level (editor).</summary>
    public List<GameObject?> enemies = new();

    /// <summary>Seconds of game time the banner shows and the player stands.</summary>
    public float warningTime = 2f;

    /// <summary>Whether the last death grants the key.</summary>
    public bool giveKey = true;

    /// <summary>Played when the enemies appear (may be empty).</summary>
    public AudioClip? appearSound;

    /// <summary>Played when the key is granted (may be empty).</summary>
    public AudioClip? keySound;

    /// <summary>Effect shown at each enemy as it appears (may be empty).</summary>
    public GameObject? appearFX;

    [NonSerialized]
    public bool isWorked;

    /// <summary>True from the moment the enemies are out until the key is granted.</summary>
    [NonSerialized]
    public bool isFighting;

    /// <summary>True once the last enemy died.</summary>
    [NonSerialized]
    public bool isCleared;

    protected override void Awake()
    {
        foreach (var e in enemies)
        {
            e?.SetActive(false);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var gm = GameManager.Instance;
        if (isWorked || gm == null || gm.Player == null || other.gameObject != gm.Player.gameObject)
        {
            return;
        }

        isWorked = true;
        StartCoroutine(WaveCo(gm.Player));
    }

    private IEnumerator WaveCo(Player player)
    {
        player.PausePlayer(true);
        WarningBanner.Turn(true);
        yield return WaitForSeconds.Of(warningTime);
        WarningBanner.Turn(false);
        player.PausePlayer(false);

        SoundManager.Instance?.PlaySfx(appearSound);
        foreach (var e in enemies)
        {
            if (e == null)
            {
                continue;
            }

            e.SetActive(true);
            if (appearFX != null)
            {
                Instantiate(appearFX, e.transform.position, Quaternion.Identity);
            }
        }

        isFighting = true;
    }

    protected override void Update()
    {
        if (!isFighting || !AllDead())
        {
            return;
        }

        isFighting = false;
        isCleared = true;
        if (giveKey && GameManager.Instance is { } gm)
        {
            gm.isHasKey = true;
            SoundManager.Instance?.PlaySfx(keySound);
        }
    }

    private bool AllDead()
    {
        foreach (var e in enemies)
        {
            if (e == null || !e)
            {
                continue;
            }

            if (e.GetComponent<Enemy>() is { } a && !a.isDead && e.activeInHierarchy)
            {
                return false;
            }

            if (e.GetComponent<EnemyAI>() is { } b && !b.isDead && e.activeInHierarchy)
            {
                return false;
            }
        }

        return true;
    }
}
