using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Keeps an object's sprites (its own and its children's) on the player's sorting layer, so a
/// thing the player carries or wears is drawn with the player when it changes layer.
/// </summary>
public class SetLayerFollowPlayer : Behaviour
{
    [NonSerialized]
    private readonly List<SpriteRenderer> sprites = new();

    // The engine has no particle renderers; line renderers stand in for trails.
    [NonSerialized]
    private readonly List<LineRenderer> particles = new();

    [NonSerialized]
    private SpriteRenderer? playerSprite;

    protected override void Awake()
    {
        gameObject.GetComponentsInChildren(sprites);
        gameObject.GetComponentsInChildren(particles);
    }

    protected override void Update()
    {
        if (GameManager.Instance?.Player is not { } player)
        {
            return;
        }

        if (playerSprite == null || !playerSprite)
        {
            playerSprite = player.GetComponent<SpriteRenderer>();
            if (playerSprite == null)
            {
                return;
            }
        }

        string layer = playerSprite.sortingLayerName;
        for (int i = 0; i < sprites.Count; i++)
        {
            sprites[i].sortingLayerName = layer;
        }

        for (int i = 0; i < particles.Count; i++)
        {
            particles[i].sortingLayerName = layer;
        }
    }
}
