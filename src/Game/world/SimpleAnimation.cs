using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A flip-book without an animator: shows <see cref="spriters"/> in turn, one every
/// <see cref="ratePerSprite"/> seconds, on a sprite renderer and/or a UI image. Copies start at a
/// random moment within the first 0.1 s so a row of them does not flicker in step.
/// </summary>
public class SimpleAnimation : Behaviour
{
    public SpriteRenderer? ownerSpriteRenderer;

    public Image? ownerImageUI;

    /// <summary>Seconds of game time per image.</summary>
    public float ratePerSprite = 0.1f;

    public List<Sprite> spriters = new();

    [NonSerialized]
    public int currentPos;

    protected override void OnEnable()
    {
        if (spriters.Count == 0)
        {
            Log.Warning("SimpleAnimation on '" + name + "' has no images");
            return;
        }

        InvokeRepeating(nameof(ChangeSprite), Rand.Range(0f, 0.1f), ratePerSprite);
    }

    protected override void OnDisable() => CancelInvoke(nameof(ChangeSprite));

    private void ChangeSprite()
    {
        if (spriters.Count == 0)
        {
            return;
        }

        if (ownerSpriteRenderer != null)
        {
            ownerSpriteRenderer.sprite = spriters[Next()];
        }

        if (ownerImageUI != null)
        {
            ownerImageUI.sprite = spriters[Next()];
        }
    }

    private int Next()
    {
        if (currentPos >= spriters.Count || currentPos < 0)
        {
            currentPos = 0;
        }

        int shown = currentPos;
        currentPos = (currentPos + 1) % spriters.Count;
        return shown;
    }
}
