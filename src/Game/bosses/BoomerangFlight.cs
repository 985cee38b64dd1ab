using System.Collections;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>The out-and-back flight of a thrown boomerang, shared by the bosses that throw one.</summary>
public static class BoomerangFlight
{
    /// <summary>
    /// Flies <paramref name="boomerang"/> from the hand (<paramref name="hand"/>'s position plus
    /// <paramref name="offset"/>, followed as it moves) out to <paramref name="target"/> and back:
    /// the phase grows by <paramref name="degreesPerSecond"/> and the boomerang stands at
    /// clamp01(sin(phase)) of the way, so it turns at 90 degrees and is home at 180. With <paramref name="holdWhileNotRunning"/> the flight stands
    /// still while the level is not being played.
    /// </summary>
    public static IEnumerator Fly(GameObject? boomerang, Transform hand, Vector3 offset, Vector3 target, float degreesPerSecond, bool holdWhileNotRunning = false)
    {
        float phase = 0f;
        while (phase < 180f)
        {
            if (!holdWhileNotRunning || BossBody.LevelRunning)
            {
                phase += degreesPerSecond * Time.deltaTime;
                var from = hand.position + offset;
                var pos = from + ((target - from) * Mathf.Clamp01(MathF.Sin(phase * (MathF.PI / 180f))));
                if (boomerang)
                {
                    boomerang!.transform.position = new Vector3(pos.X, pos.Y, 0);
                }
            }

            yield return null;
        }
    }
}
