using System.Collections;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The invisible zone in front of a boss arena. The first time the player walks in, the player is
/// frozen and the controls and HUD go away while the boss shows up (1 s, or 3 s when the boss was
/// hidden), then the fight music starts and the boss is told to play.
/// </summary>
public class BOSS_TRIGGER : Behaviour
{
    /// <summary>Keep the boss object switched off until the player arrives.</summary>
    public bool hideBossOnStart;

    /// <summary>The boss of this arena.</summary>
    public BossManager? bossObject;

    public AudioClip? soundDetectPlayer;

    /// <summary>Switch to <see cref="music"/> when the fight starts.</summary>
    public bool changeMusic = true;

    public AudioClip? music;

    /// <summary>Volume of the fight music, 0 to 1.</summary>
    public float musicVolume = 0.8f;

    [NonSerialized]
    private bool isWorked;

    /// <summary>True once the player has entered; the zone never fires again.</summary>
    public bool IsWorked => isWorked;

    protected override void Awake()
    {
        if (hideBossOnStart && bossObject != null)
        {
            bossObject.gameObject.SetActive(false);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (isWorked || other.GetComponentInParent<Player>() is not { } player)
        {
            return;
        }

        if (bossObject == null)
        {
            Log.Error("YOU NEED PLACE THIS: bossObject TO " + gameObject.name);
            return;
        }

        StartCoroutine(EnterCo(player));
    }

    private IEnumerator EnterCo(Player player)
    {
        isWorked = true;
        var sound = SoundManager.Instance;
        sound?.PlaySfx(soundDetectPlayer, 0.8f);
        player.velocity.X = 0;
        sound?.PauseMusic(true);
        player.StopMove();
        MenuManager.Instance?.TurnController(false);
        MenuManager.Instance?.TurnGUI(false);

        if (hideBossOnStart)
        {
            bossObject!.gameObject.SetActive(true);
            yield return WaitForSeconds.Of(2f);
        }

        yield return WaitForSeconds.Of(1f);

        bossObject!.Play();

        sound = SoundManager.Instance;
        sound?.PauseMusic(false);
        // No fight music set: the level's music goes on rather than stopping.
        if (changeMusic && music != null)
        {
            sound?.PlayMusic(music, musicVolume);
        }

        ControllerInput.Instance?.StopMove();
        MenuManager.Instance?.TurnController(true);
        MenuManager.Instance?.TurnGUI(true);
        gameObject.SetActive(false);
    }
}
