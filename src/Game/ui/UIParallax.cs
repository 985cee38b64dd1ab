using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A backdrop layer of the menus that drifts sideways on the wall clock (menus run while game time
/// may stand still): its rectangle moves left by <see cref="speed"/> canvas units a second and jumps
/// back by <see cref="tileWidth"/> each time it has gone that far, so a strip of two copies side by
/// side scrolls without a seam. Nearer layers get a larger speed.
/// </summary>
public class UIParallax : Behaviour
{
    /// <summary>Canvas units a second, leftwards.</summary>
    public float speed = 8f;

    /// <summary>Width of one copy of the strip in canvas units; 0 drifts without wrapping.</summary>
    public float tileWidth = 1280f;

    private RectTransform? rect;
    private float startX;
    private float offset;

    protected override void Start()
    {
        rect = GetComponent<RectTransform>();
        startX = rect?.anchoredPosition.X ?? 0;
    }

    protected override void Update()
    {
        if (rect == null)
        {
            return;
        }

        offset += speed * Time.unscaledDeltaTime;
        if (tileWidth > 0 && offset >= tileWidth)
        {
            offset %= tileWidth;
        }

        // Whole canvas pixels of the art's own scale, so the pixels stay square and crisp.
        var p = rect.anchoredPosition;
        rect.anchoredPosition = new Vector2(startX - (MathF.Floor(offset / 4f) * 4f), p.Y);
    }
}
