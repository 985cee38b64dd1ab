using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>The magnet power-up: taken by touch, it makes the level's <see cref="Magnet"/> pull coins for <see cref="timeUse"/> seconds.</summary>
public class MagnetItem : Behaviour
{
    /// <summary>Seconds of game time the magnet works.</summary>
    public float timeUse = 10;

    public GameObject? Effect;

    public AudioClip? sound;

    public float soundVolume = 0.5f;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.GetComponent<Player>() == null)
        {
            return;
        }

        SoundManager.Instance?.PlaySfx(sound, soundVolume);
        if (Effect != null)
        {
            Instantiate(Effect, transform.position, transform.rotation);
        }

        if (Magnet.Instance is { } magnet)
        {
            magnet.ActiveMagnet(timeUse);
        }
        else
        {
            Log.Warning("MagnetItem: there is no Magnet in the level; the pickup does nothing.");
        }

        Destroy(gameObject);
    }
}
