using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>Every animator parameter, sound and sprite tint the player sets goes through here.</summary>
public partial class Player
{
    [NonSerialized]
    public Animator? anim;

    /// <summary>The character's sprite, tinted while blinking and faded by the teleport.</summary>
    public SpriteRenderer? imageCharacterSprite;

    /// <summary>Looping output of the wall-slide sound.</summary>
    [NonSerialized]
    public AudioSource? soundFx;

    /// <summary>The tint when there is no sprite to hold it (a bare test body).</summary>
    [NonSerialized]
    private Color bareTint = Color.white;

    private void AwakeFeedback() => anim = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();

    private void CreateWallSlideOutput()
    {
        soundFx = gameObject.AddComponent<AudioSource>();
        soundFx.loop = true;
        soundFx.pauseWithGame = true;
        soundFx.playOnAwake = false;
        soundFx.clip = wallSlideSound;
        soundFx.volume = wallSlideSoundVolume;
    }

    private void SetAnimBool(string name, bool value) => anim?.SetBool(name, value);

    private void SetAnimFloat(string name, float value) => anim?.SetFloat(name, value);

    private void SetAnimTrigger(string name) => anim?.SetTrigger(name);

    private void SetAnimEnabled(bool on)
    {
        if (anim != null)
        {
            anim.enabled = on;
        }
    }

    private static void PlaySound(AudioClip? clip, float volume) => SoundManager.Instance?.PlaySfx(clip, volume);

    private static void PlayRandomSound(AudioClip[] clips, float volume)
    {
        if (clips.Length > 0)
        {
            SoundManager.Instance?.PlaySfx(clips, volume);
        }
    }

    private void StartWallSlideSound()
    {
        if (soundFx != null && soundFx.clip != null && !soundFx.isPlaying)
        {
            soundFx.Play();
        }
    }

    private void StopWallSlideSound()
    {
        if (soundFx != null && soundFx.isPlaying)
        {
            soundFx.Stop();
        }
    }

    private void SetGodSoundVolume(float volume)
    {
        if (godAudioSource != null)
        {
            godAudioSource.volume = volume;
        }
    }

    /// <summary>The sprite's current tint.</summary>
    public Color GetSpriteColor() => imageCharacterSprite != null ? imageCharacterSprite.color : bareTint;

    private void SetSpriteColor(Color c)
    {
        bareTint = c;
        if (imageCharacterSprite != null)
        {
            imageCharacterSprite.color = c;
        }
    }
}
