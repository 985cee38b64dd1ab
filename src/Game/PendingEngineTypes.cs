// Temporary stand-ins for engine types that are still being built on other branches; removed when they merge.
#pragma warning disable
namespace Lanternfield.Engine;

public class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1;
    public float pitch = 1;
    public bool loop;
    public bool mute;
    public bool playOnAwake;
    public bool isPlaying { get; private set; }
    public List<(AudioClip Clip, float Volume)> OneShots { get; } = new();
    public void Play() => isPlaying = clip != null;
    public void Stop() => isPlaying = false;
    public void PlayOneShot(AudioClip clip, float volumeScale = 1) => OneShots.Add((clip, volumeScale * volume));
}
