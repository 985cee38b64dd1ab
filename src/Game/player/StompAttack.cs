using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// On the player's enemy-stomp box, which the player switches on only while standing on an
/// enemy: the moment the box meets an enemy that can be hurt, the enemy takes <see cref="damage"/>
/// and the player hops off it. Both happen on first contact, before the enemy's own contact damage
/// (which hurts while a body stays in it) can reach the feet. A boss takes one stomp per jump from
/// the ground: landing on it again before the feet have touched other ground only hops off it
/// (a boss waits under a player in the air, so each hop would land on it again and stomp it to
/// death with no further input; and a boss is no place to stand).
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

    /// <summary>The boss stomped since the feet last stood on other ground; null when none.</summary>
    [NonSerialized]
    private GameObject? stompedBoss;

    [NonSerialized]
    private Collider2D? box;

    protected override void Awake() => box = GetComponent<Collider2D>();

    // The player switches the box off whenever it stands on anything but an enemy.
    protected override void Update()
    {
        if (stompedBoss != null && box != null && !box.enabled)
        {
            stompedBoss = null;
        }
    }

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

        bool again = receiver is BossBody && stompedBoss == enemy;
        if (receiver is BossBody)
        {
            stompedBoss = enemy;
        }

        if (!again)
        {
            receiver.TakeDamage(damage, Vector2.Zero, player.gameObject, new Vector3(player.transform.position.X, player.transform.position.Y, 0));
            SoundManager.Instance?.PlaySfx(stompSound, stompSoundVolume);
        }

        if (player.velocity.Y < bounceSpeed)
        {
            player.velocity.Y = bounceSpeed;
        }
    }
}
