using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A looping sound that is heard only while the player is within <see cref="playDistancePlayer"/>
/// (checked every 0.1 s of game time), e.g. a waterfall or a machine.
/// </summary>
public class PlaySoundWhenPlayerInRange : Behaviour
{
    public const float CheckEvery = 0.1f;

    /// <summary>0..1 while the player is near.</summary>
    public float volume = 0.6f;

    public AudioClip? movingSound;

    /// <summary>World units.</summary>
    public float playDistancePlayer = 6;

    [NonSerialized]
    public AudioSource? soundScr;

    protected override void Awake() => soundScr = LoopOutput.Make(this, movingSound);

    protected override void OnEnable()
    {
        InvokeRepeating(nameof(CheckingPlayer), 0, CheckEvery);
    }

    protected override void OnDisable() => CancelInvoke(nameof(CheckingPlayer));

    private void CheckingPlayer()
    {
        if (soundScr == null)
        {
            return;
        }

        bool near = GameManager.Instance?.Player is { } p && p
            && Vector3.Distance(p.transform.position, transform.position) < playDistancePlayer;
        soundScr.volume = near ? volume : 0;
    }
}
