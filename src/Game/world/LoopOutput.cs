using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>The silent looping audio output the distance-checked sound emitters add to their object.</summary>
internal static class LoopOutput
{
    public static AudioSource Make(Behaviour owner, AudioClip? clip)
    {
        var src = owner.gameObject.AddComponent<AudioSource>();
        src.clip = clip;
        src.pitch = 1;
        src.loop = true;
        src.volume = 0;
        src.pauseWithGame = true; // a world sound: quiet under the pause panel

        // Starts now and again whenever the object is shown after being hidden.
        src.playOnAwake = true;
        if (clip != null && src.isActiveAndEnabled)
        {
            src.Play();
        }

        return src;
    }
}
