using Lanternfield.Engine;

namespace Lanternfield.Desktop;

/// <summary>Cycles its sprite renderer through frames at a fixed rate (game time).</summary>
public sealed class DemoFlipbook : Behaviour
{
    public Sprite[] frames = Array.Empty<Sprite>();

    /// <summary>Frames per second of game time.</summary>
    public float rate = 8f;

    private SpriteRenderer? sprite;

    protected override void Awake() => sprite = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        if (sprite != null && frames.Length > 0)
        {
            sprite.sprite = frames[(int)(Time.time * rate) % frames.Length];
        }
    }
}
