using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// On the player's enemy-stomp box, which the player switches on only while standing on an
/// enemy: the moment the box meets an enemy that can be hurt, the enemy takes <see cref="damage"/>
/// and the player hops off it. Both happen on first contact, before the enemy's own contact damage
/// (which hurts while a body stays in it) can reach the feet.
/// </summary>
public sealed class StompAttack : Behaviour
{
    /// <summary>Damage dealt to the stomped enemy.</summary>
    public int damage = 60;

    /// <summary>Upward speed of the hop off the enemy, world units per second.</summary>
    public float bounceSpeed = 9f;

    /// <summary>Played on each stomp; may be empty.</summary>
    public AudioClip? stompSound;

    public float stompSoundVolume = 0.6f;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var player = GameManager.Instance?.Player;
        var enemy = other.gameObject;
        if (player == null || !player.isPlaying || enemy.layer != GameLayers.Enemies)
        {
            return;
        }

        var receiver = enemy.GetComponent<ICanTakeDamage>();
        if (receiver == null)
        {
            return;
        }

        receiver.TakeDamage(damage, Vector2.Zero, player.gameObject, new Vector3(player.transform.position.X, player.transform.position.Y, 0));
        if (player.velocity.Y < bounceSpeed)
        {
            player.velocity.Y = bounceSpeed;
        }

        SoundManager.Instance?.PlaySfx(stompSound, stompSoundVolume);
    }
}
