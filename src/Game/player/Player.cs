using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The player character: one behaviour on the character object. Its topics live in partial
/// files: movement (Player.Movement), health, death and respawn (Player.Health), attack commands
/// (Player.Attacks) and power-ups and travel (Player.PowerUps); animator, sound and tint calls go
/// through Player.Feedback.
/// Per frame: Update runs the animator, smoothing, gravity, landing and head bump; LateUpdate
/// checks walls and limits, applies the parachute, moves the body with the collision mover and
/// moves the camera.
/// </summary>
public partial class Player : Behaviour, IListener, ICanTakeDamage, ICanFreeze
{
    protected override void Awake()
    {
        AwakeMovement();
        AwakeFeedback();

        // A new level's subscribers (the health bar) come after this.
        ClearHealthChangeSubscribers();
    }

    protected override void Start()
    {
        StartMovement();
        StartHealth();
        StartAttacks();
        StartPowerUps();
    }

    protected override void Update()
    {
        KeepAssistGodMode();
        UpdateMovement();
    }

    protected override void LateUpdate() => LateUpdateMovement();

    // ---- game events ----

    public void IPlay() => isPlaying = true;

    public void IGameOver() => Kill();
}
