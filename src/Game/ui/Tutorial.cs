using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A plain picture window: <see cref="Open"/> stops the player's run, shows any picture and
/// freezes the level until <see cref="Close"/>. One per scene, in <see cref="Instance"/> once it has started.
/// </summary>
public class Tutorial : Behaviour
{
    // One per runtime, so worlds side by side (tests) never share it.
    private static Tutorial? instance
    {
        get => RuntimeLocal<Tutorial>.Value;
        set => RuntimeLocal<Tutorial>.Value = value;
    }

    public Image? ImageTut;

    public GameObject? Panel;

    public AudioClip? sound;

    public static Tutorial? Instance => instance ? instance : null;

    public void Open(Sprite? image)
    {
        if (GameManager.Instance?.Player is { } player)
        {
            player.velocity.X = 0;
        }

        SoundManager.Instance?.PlaySfx(sound);
        if (ImageTut != null)
        {
            ImageTut.sprite = image;
        }

        Show(true);
        Time.timeScale = 0;
    }

    public void Close()
    {
        Show(false);
        Time.timeScale = 1;
    }

    protected override void Start()
    {
        instance = this;
        Show(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private void Show(bool show)
    {
        if (Panel != null)
        {
            Panel.SetActive(show);
        }
    }
}
