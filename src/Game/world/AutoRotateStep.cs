using System.Collections;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Turns <see cref="target"/> in steps of <see cref="angleStep"/> degrees, each turn taking
/// 1 ÷ <see cref="speedRotate"/> seconds and followed by a pause of <see cref="rate"/> seconds
/// (a ticking cog, a clock hand). Runs while its object is active.
/// </summary>
public class AutoRotateStep : Behaviour
{
    /// <summary>Seconds of game time before the first turn.</summary>
    public float delayOnStart;

    /// <summary>Seconds of game time between turns.</summary>
    public float rate = 1;

    /// <summary>Degrees per turn; positive is anticlockwise.</summary>
    public float angleStep = 45;

    /// <summary>The object turned.</summary>
    public Transform? target;

    /// <summary>Progress per second of one turn.</summary>
    public float speedRotate = 10;

    protected override void OnEnable()
    {
        if (target == null)
        {
            Log.Warning("AutoRotateStep on '" + name + "' has no target to rotate");
            return;
        }

        StartCoroutine(RotateCo(target));
    }

    private IEnumerator RotateCo(Transform turned)
    {
        if (delayOnStart > 0)
        {
            yield return WaitForSeconds.Of(delayOnStart);
        }

        while (true)
        {
            float from = turned.eulerAngles.Z;
            float to = from + angleStep;
            float percent = 0;
            while (percent < 1)
            {
                percent = Mathf.Clamp01(percent + (Time.deltaTime * speedRotate));
                turned.eulerAngles = new System.Numerics.Vector3(0, 0, from + ((to - from) * percent));
                yield return null;
            }

            yield return WaitForSeconds.Of(rate);
        }
    }
}
