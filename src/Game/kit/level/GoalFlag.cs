using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The level's goal: when the player's object touches it during play the level is won at once.
/// The flag then raises its animator bool "finish" and plays its sound at half volume.
/// </summary>
public class GoalFlag : Behaviour
{
    public AudioClip? sound;

    public Animator? anim;

    /// <summary>Pooled effect shown over the flag when it is reached; may be empty.</summary>
    public GameObject? finishFX;

    [NonSerialized]
    public bool isFinished;

    protected override void Awake() => anim ??= GetComponent<Animator>();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.Player == null || other.gameObject != gm.Player.gameObject || gm.State == GameManager.GameState.Finish)
        {
            return;
        }

        isFinished = true;
        if (anim != null)
        {
            anim.SetBool("finish", true);
        }

        if (finishFX != null)
        {
            EffectPool.GetNextObject(finishFX, transform.position + new System.Numerics.Vector3(0, 1, 0));
        }

        SoundManager.Instance?.PlaySfx(sound, 0.5f);
        gm.GameFinish(0);
    }
}
