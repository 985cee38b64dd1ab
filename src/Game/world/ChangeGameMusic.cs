using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>A zone that switches the level's music, looping, the first time the player walks into it.</summary>
public class ChangeGameMusic : Behaviour
{
    public AudioClip? gameMusic;

    [NonSerialized]
    public bool isWorked;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (isWorked || other.gameObject.GetComponent<Player>() == null)
        {
            return;
        }

        SoundManager.Instance?.PlayMusic(gameMusic, loop: true);
        isWorked = true;
    }
}
