using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A cover over a room, drawn as a sprite, a tile map or both, that fades away in 0.5 s when the
/// player comes in and back when the player leaves (<see cref="Type.ToTransparent"/>), or the
/// reverse (<see cref="Type.ToFill"/>). The object carries the room's 2D trigger shape.
/// </summary>
public class DarkRoomTrigger : Behaviour
{
    /// <summary>Direction of the fade on entry.</summary>
    public enum Type
    {
        /// <summary>Opaque at first; clears while the player is inside.</summary>
        ToTransparent = 0,

        /// <summary>Clear at first; fills while the player is inside.</summary>
        ToFill = 1,
    }

    private const float FadeTime = 0.5f;

    public Type type = Type.ToTransparent;

    /// <summary>Draw the cover over the player, on the sorting layer "Top".</summary>
    public bool overPlayer;

    [NonSerialized]
    private SpriteRenderer? sprite;

    [NonSerialized]
    private TilemapRenderer? tileMap;

    [NonSerialized]
    private Color oriColor;

    protected override void Awake()
    {
        sprite = GetComponent<SpriteRenderer>();
        tileMap = GetComponent<TilemapRenderer>();
        oriColor = new Color(1, 1, 1, type == Type.ToTransparent ? 1 : 0);
        if (sprite != null)
        {
            sprite.color = oriColor;
            if (overPlayer)
            {
                sprite.sortingLayerName = "Top";
            }

            sprite.sortingOrder = -10;
        }

        if (tileMap != null)
        {
            tileMap.color = oriColor;
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (IsVisitor(other))
        {
            FadeTo(type == Type.ToTransparent ? 0 : 1);
        }
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (IsVisitor(other))
        {
            FadeTo(type == Type.ToTransparent ? 1 : 0);
        }
    }

    private static bool IsVisitor(Collider2D other)
    {
        int layer = other.gameObject.layer;
        return layer == GameLayers.Player || layer == GameLayers.IgnoreAll;
    }

    private void FadeTo(float alpha)
    {
        oriColor = oriColor with { a = alpha };
        if (sprite != null)
        {
            StopAllCoroutines();
            StartCoroutine(SpriteFader.FadeTo(sprite, oriColor, FadeTime));
        }

        if (tileMap != null)
        {
            // Stopping again would cancel the sprite's fade just started: stop only when it was not.
            if (sprite == null)
            {
                StopAllCoroutines();
            }

            StartCoroutine(SpriteFader.FadeTo(tileMap, oriColor, FadeTime));
        }
    }
}
