using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A looping sound heard at <see cref="volume"/> while the player is within
/// <see cref="playDistancePlayer"/> and the kind's own condition holds, silent otherwise. Checked
/// every <see cref="CheckEvery"/> seconds of game time.
/// </summary>
public abstract class NearPlayerLoop : Behaviour
{
    public const float CheckEvery = 0.1f;

    /// <summary>0..1 while heard.</summary>
    public float volume = 0.6f;

    public AudioClip? movingSound;

    /// <summary>World units.</summary>
    public float playDistancePlayer = 6;

    [NonSerialized]
    public AudioSource? soundScr;

    protected override void Awake() => soundScr = LoopOutput.Make(this, movingSound);

    protected override void OnEnable()
    {
        InvokeRepeating(nameof(Check), 0, CheckEvery);
    }

    protected override void OnDisable() => CancelInvoke(nameof(Check));

    /// <summary>Whether the loop is heard at this check; called every check, the player near or not.</summary>
    protected abstract bool Heard(Player? player);

    private void Check()
    {
        var player = GameManager.Instance?.Player;
        bool heard = Heard(player ? player : null);
        if (soundScr != null)
        {
            soundScr.volume = heard ? volume : 0;
        }
    }
}
