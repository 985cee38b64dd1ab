using System.Collections;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The level's countdown in whole seconds of game time. It starts with play, counts only while the
/// game state is Playing, sounds an alarm at <see cref="alarmTimeLess"/> seconds left and fails the
/// level when time runs out; a continue resumes from the value of the last checkpoint. One per
/// level scene, in <see cref="Instance"/>.
/// </summary>
public class LevelManager : Behaviour, IListener
{
    // One per runtime, so worlds side by side (tests) never share it.
    private static LevelManager? instance
    {
        get => RuntimeLocal<LevelManager>.Value;
        set => RuntimeLocal<LevelManager>.Value = value;
    }

    /// <summary>Seconds the level allows.</summary>
    public int timer = 120;

    /// <summary>Seconds left when the last checkpoint was touched.</summary>
    [NonSerialized]
    public int saveTimerCheckPoint;

    /// <summary>Seconds left at which the low-time alarm sounds.</summary>
    public int alarmTimeLess = 60;

    public AudioClip? soundTimeLess;

    public float soundTimeLessVolume = 0.5f;

    public AudioClip? soundTimeUp;

    public float soundTimeUpVolume = 0.5f;

    public static LevelManager? Instance => instance ? instance : null;

    /// <summary>Seconds left; read by the HUD.</summary>
    public int currentTimer { get; set; }

    /// <summary>Remembers the time left for the next continue.</summary>
    public void SetCheckpointTimer() => saveTimerCheckPoint = currentTimer;

    protected override void Awake()
    {
        instance = this;
        currentTimer = timer;
        saveTimerCheckPoint = timer;
    }

    // The templates the level's components copy from code are built now, with the level.
    protected override void Start() => CodeMadeTemplates.Build(Runtime.RequireCurrent());

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    // One wait for a second, kept: the countdown waits on it every second of play.
    [NonSerialized]
    private readonly WaitForSeconds second = new(1);

    // One step per second, in one routine for the whole run; restarted only by a continue.
    private IEnumerator CountDownCo()
    {
        while (true)
        {
            yield return second;
            while (GameManager.Instance is { } gm && gm.State != GameManager.GameState.Playing)
            {
                yield return null;
            }

            currentTimer--;
            if (currentTimer == alarmTimeLess)
            {
                SoundManager.Instance?.PlaySfx(soundTimeLess, soundTimeLessVolume);
            }
            else if (currentTimer <= 0)
            {
                SoundManager.Instance?.PlaySfx(soundTimeUp, soundTimeUpVolume);
                if (GameManager.Instance is { } manager)
                {
                    manager.GameOver(true);
                }
            }

            if (currentTimer <= 0)
            {
                yield break;
            }
        }
    }

    public void IPlay() => StartCoroutine(CountDownCo());

    public void IOnRespawn()
    {
        StopAllCoroutines();
        currentTimer = saveTimerCheckPoint;
        StartCoroutine(CountDownCo());
    }
}
