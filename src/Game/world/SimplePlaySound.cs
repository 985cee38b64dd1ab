using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>Plays its sound once through the sound service when the object is created.</summary>
public class SimplePlaySound : Behaviour
{
    public AudioClip? sound;

    protected override void Awake() => SoundManager.Instance?.PlaySfx(sound);
}
