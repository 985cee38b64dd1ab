using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A looping sound for something that moves (a platform, a saw): heard only while the object has
/// moved since the last check and the player is within <see cref="playDistancePlayer"/>. Checks
/// every 0.1 s of game time, so a stopped object is silent within 0.1 s.
/// </summary>
public class PlaySoundWhenObjMovingHelper : Behaviour
{
    public const float CheckEvery = 0.1f;

    /// <summary>0..1 while moving near the player.</summary>
    public float volume = 0.6f;

    public AudioClip? movingSound;

    /// <summary>World units.</summary>
    public float playDistancePlayer = 6;

    [NonSerialized]
    public AudioSource? soundScr;

    [NonSerialized]
    public Vector3 lastPos;

    protected override void Awake()
    {
        soundScr = LoopOutput.Make(this, movingSound);
        lastPos = transform.position;
    }

    protected override void OnEnable()
    {
        InvokeRepeating(nameof(CheckingMoving), 0, CheckEvery);
    }

    protected override void OnDisable() => CancelInvoke(nameof(CheckingMoving));

    private void CheckingMoving()
    {
        var here = transform.position;
        if (soundScr != null)
        {
            bool moved = here != lastPos;
            bool near = GameManager.Instance?.Player is { } p && p
                && Vector2.Distance(new Vector2(p.transform.position.X, p.transform.position.Y), new Vector2(here.X, here.Y)) < playDistancePlayer;
            soundScr.volume = moved && near ? volume : 0;
        }

        lastPos = here;
    }
}
