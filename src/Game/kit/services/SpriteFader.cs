using System.Collections;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Fades a sprite or a tile map to a colour over a time, as a routine the caller runs on itself
/// (<c>StartCoroutine(SpriteFader.FadeTo(sprite, c, 0.5f))</c>), so stopping the caller's routines
/// cancels the fade where it stands.
/// </summary>
public static class SpriteFader
{
    /// <summary>Fades <paramref name="renderer"/> (a sprite renderer or tile-map renderer) from its colour now to <paramref name="target"/> over <paramref name="duration"/> seconds of game time.</summary>
    public static IEnumerator FadeTo(Renderer renderer, Color target, float duration)
    {
        var from = renderer.color;
        if (duration <= 0)
        {
            renderer.color = target;
            yield break;
        }

        float t = 0;
        while (t < duration)
        {
            t += Time.deltaTime;
            float k = Mathf.Clamp01(t / duration);
            if (renderer)
            {
                renderer.color = new Color(
                    Mathf.LerpUnclamped(from.r, target.r, k),
                    Mathf.LerpUnclamped(from.g, target.g, k),
                    Mathf.LerpUnclamped(from.b, target.b, k),
                    Mathf.LerpUnclamped(from.a, target.a, k));
            }

            yield return null;
        }
    }
}
