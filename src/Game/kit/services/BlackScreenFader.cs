using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The black-screen fader, screen variant: a full-screen UI image that fades in to a colour over a
/// time and out again over a time. Counts real seconds, so it also fades while the game is paused.
/// Starts invisible. One per scene, in <see cref="Instance"/>.
/// </summary>
public class BlackScreenFader : Behaviour
{
    // One per runtime, so worlds side by side (tests) never share it.
    private static BlackScreenFader? instance
    {
        get => RuntimeLocal<BlackScreenFader>.Value;
        set => RuntimeLocal<BlackScreenFader>.Value = value;
    }
    private float from;
    private float to;
    private float duration;
    private float elapsed;
    private bool fading;

    /// <summary>The full-screen image; the one on this object when not set.</summary>
    public Image? image;

    public static BlackScreenFader? Instance => instance ? instance : null;

    /// <summary>Opacity now, 0 (clear) to 1 (the colour covers the screen).</summary>
    public float Alpha => image != null ? image.color.a : 0;

    /// <summary>Fades in to <paramref name="color"/> over <paramref name="time"/> real seconds (0: at once).</summary>
    public void Show(float time, Color color)
    {
        if (image == null)
        {
            return;
        }

        image.color = color with { a = Alpha };
        Begin(1, time);
    }

    /// <summary>Fades in to black.</summary>
    public void Show(float time) => Show(time, Color.black);

    /// <summary>Fades out over <paramref name="time"/> real seconds (0: at once).</summary>
    public void Hide(float time) => Begin(0, time);

    protected override void Awake()
    {
        instance = this;
        image ??= GetComponent<Image>();
        if (image != null)
        {
            image.color = image.color with { a = 0 };
            image.raycastTarget = false;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Update()
    {
        if (!fading || image == null)
        {
            return;
        }

        elapsed += Time.unscaledDeltaTime;
        float t = duration <= 0 ? 1 : Mathf.Clamp01(elapsed / duration);
        SetAlpha(from + ((to - from) * t));
        if (t >= 1)
        {
            fading = false;
        }
    }

    private void Begin(float target, float time)
    {
        from = Alpha;
        to = target;
        duration = Math.Max(0, time);
        elapsed = 0;
        fading = true;
        if (duration <= 0)
        {
            SetAlpha(target);
            fading = false;
        }
    }

    private void SetAlpha(float a)
    {
        if (image != null)
        {
            image.color = image.color with { a = a };
            // Covering the screen also keeps clicks from the buttons beneath.
            image.raycastTarget = a > 0.01f;
        }
    }
}
