using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>The level's key: the player takes it by touching it and carries it until a gate spends it.</summary>
public class KeyItem : Behaviour
{
    public AudioClip? sound;

    /// <summary>Shown where the key was taken; may be empty.</summary>
    public GameObject? effect;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.Player == null || other.gameObject != gm.Player.gameObject)
        {
            return;
        }

        if (effect != null)
        {
            Instantiate(effect, transform.position, System.Numerics.Quaternion.Identity);
        }

        SoundManager.Instance?.PlaySfx(sound);
        gm.isHasKey = true;
        Destroy(gameObject);
    }
}
