using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A walker-family enemy that shows its hits and its death through its animator: the trigger
/// "hit" on every hit, the bool "isDead" at death, and the float "speed" (absolute horizontal
/// speed, world units per second) each frame.
/// </summary>
public class SimpleMonster : EnemyAI
{
    /// <summary>Found on the object when empty.</summary>
    public Animator? anim;

    protected override void Start()
    {
        base.Start();
        anim ??= GetComponent<Animator>();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        anim?.SetFloat("speed", MathF.Abs(velocity.X));
    }

    protected override void HitEvent()
    {
        base.HitEvent();
        anim?.SetTrigger("hit");
    }

    protected override void Dead()
    {
        anim?.SetBool("isDead", true);
        base.Dead();
    }
}
