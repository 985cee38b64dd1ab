using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A switch that starts and stops a moving platform each time it is hit (a strike or a shot).
/// The platform starts stopped and only this switch moves it; the animator bool "open" shows it running.
/// </summary>
public class PlatformControllerSwitcher : Behaviour, ICanTakeDamage
{
    /// <summary>Played on every toggle.</summary>
    public AudioClip? sound;

    /// <summary>The platform switched.</summary>
    public PlatformController? targetControl;

    [NonSerialized]
    private bool isStop = true;

    /// <summary>Shows the switch state.</summary>
    public Animator? anim;

    /// <summary>The platform is stopped.</summary>
    public bool IsStop => isStop;

    protected override void Awake()
    {
        if (targetControl == null)
        {
            Log.Warning("PlatformControllerSwitcher " + gameObject.name + " has no targetControl");
            return;
        }

        targetControl.isManualControl = true;
        targetControl.isStop = isStop;
    }

    public void TakeDamage(int damage, Vector2 force, GameObject? instigator, Vector3 hitPoint)
    {
        isStop = !isStop;
        targetControl?.SetStop(isStop);
        anim?.SetBool("open", !isStop);
        SoundManager.Instance?.PlaySfx(sound);
    }
}
