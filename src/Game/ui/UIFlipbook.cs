using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Plays a row of sprites on a UI image, looping, on the wall clock: the home screen's idling
/// character. Sprites are named by their animation ("player/idle" gives player/idle_0, _1, …).
/// </summary>
public class UIFlipbook : Behaviour
{
    /// <summary>Animation base name in the art.</summary>
    public string animation = "player/idle";

    /// <summary>Frames a second.</summary>
    public float fps = 4f;

    private Image? image;
    private Sprite[] frames = Array.Empty<Sprite>();
    private float clock;
    private int shown = -1;

    protected override void Start()
    {
        image = GetComponent<Image>();
        if (Runtime.Current?.Services.Get<ArtLibrary>() is { } art)
        {
            frames = art.GetAnimation(animation);
        }

        if (frames.Length == 0)
        {
            Log.Warning("UIFlipbook on '" + name + "' finds no frames of '" + animation + "'");
        }
    }

    protected override void Update()
    {
        if (image == null || frames.Length == 0)
        {
            return;
        }

        clock += Time.unscaledDeltaTime;
        int i = (int)(clock * fps) % frames.Length;
        if (i != shown)
        {
            shown = i;
            image.sprite = frames[i];
        }
    }
}
