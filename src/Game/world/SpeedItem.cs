using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>The speed power-up: taken by touch, it multiplies the player's running speed for a time.</summary>
public class SpeedItem : Behaviour
{
    public float mulSpeed = 1.5f;

    /// <summary>Seconds of game time the boost lasts.</summary>
    public float time = 10;

    public GameObject? Effect;

    public AudioClip? sound;

    public bool allowShadowEffect = true;

    public float soundVolume = 0.5f;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var player = other.gameObject.GetComponent<Player>();
        if (player == null)
        {
            return;
        }

        SoundManager.Instance?.PlaySfx(sound, soundVolume);
        player.SpeedBoost(mulSpeed, time, allowShadowEffect);
        if (Effect != null)
        {
            Instantiate(Effect, transform.position, transform.rotation);
        }

        Destroy(gameObject);
    }
}
