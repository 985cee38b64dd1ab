using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The look and sound of a checkpoint (an object tagged "Checkpoint"; the player saves the point
/// itself): the lantern lights up the first time the player touches it.
/// </summary>
public class CheckpointFlag : Behaviour
{
    public AudioClip? sound;

    public float soundVolume = 0.7f;

    public Animator? anim;

    [NonSerialized]
    public bool isOn;

    protected override void Awake() => anim ??= GetComponent<Animator>();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (isOn || other.gameObject.GetComponent<Player>() is not { isPlaying: true })
        {
            return;
        }

        isOn = true;
        if (anim != null)
        {
            anim.SetBool("on", true);
        }

        SoundManager.Instance?.PlaySfx(sound, soundVolume);
    }
}
