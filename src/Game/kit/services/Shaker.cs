using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Shakes one object, once or until stopped. The shake is an offset added to the object's
/// position and taken back each frame, so it rides on whatever else moves the object.
/// </summary>
public class Shaker : Behaviour
{
    /// <summary>The shaken object; the shaker's own when empty.</summary>
    public Transform? target;

    /// <summary>Largest displacement, world units.</summary>
    public float size = 0.06f;

    /// <summary>Swings per second.</summary>
    public float speed = 30f;

    /// <summary>Length of a single shake, seconds.</summary>
    public float time = 0.3f;

    [NonSerialized]
    private Vector3 applied;

    [NonSerialized]
    private bool looping;

    [NonSerialized]
    private float timeLeft;

    [NonSerialized]
    private float phase;

    public bool isShaking => looping || timeLeft > 0;

    /// <summary>Starts a shake: until <see cref="StopShake"/> when <paramref name="loop"/>, else for <see cref="time"/> seconds.</summary>
    public void DoShake(bool loop)
    {
        looping = loop;
        timeLeft = loop ? 0 : time;
    }

    public void StopShake()
    {
        looping = false;
        timeLeft = 0;
        TakeBack();
    }

    protected override void OnDisable() => TakeBack();

    protected override void LateUpdate()
    {
        TakeBack();
        if (!isShaking)
        {
            return;
        }

        if (!looping)
        {
            timeLeft -= Time.deltaTime;
        }

        phase += Time.deltaTime * speed * MathF.Tau;
        applied = new Vector3(MathF.Sin(phase) * size, MathF.Cos(phase * 1.3f) * size * 0.5f, 0);
        Shaken.position += applied;
    }

    private Transform Shaken => target ?? transform;

    private void TakeBack()
    {
        if (applied != Vector3.Zero)
        {
            Shaken.position -= applied;
            applied = Vector3.Zero;
        }
    }
}
