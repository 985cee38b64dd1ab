using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The HUD's key icon. Animator parameters: "got" (bool, the key is held), "get" (bool, just
/// picked up), "use" (trigger, the key was spent). Without an animator the icon's image shows the
/// same thing by itself: faint while no key is held, full once one is.
/// </summary>
public class KeyUI : Behaviour
{
    // One per runtime, so worlds side by side (tests) never share it.
    private static KeyUI? instance
    {
        get => RuntimeLocal<KeyUI>.Value;
        set => RuntimeLocal<KeyUI>.Value = value;
    }

    public Animator? anim;

    /// <summary>How opaque the image stays while no key is held (only without an animator).</summary>
    public float emptyAlpha = 0.3f;

    private Image? image;

    public static KeyUI? Instance => instance ? instance : null;

    /// <summary>The key was picked up.</summary>
    public void Get()
    {
        if (anim != null)
        {
            anim.SetBool("get", true);
        }

        Show(true);
    }

    /// <summary>The key was spent (also told when it was not held).</summary>
    public void Used()
    {
        if (anim != null)
        {
            anim.SetTrigger("use");
            anim.SetBool("get", false);
            anim.SetBool("got", false);
        }

        Show(false);
    }

    protected override void Awake()
    {
        instance = this;
        anim ??= GetComponent<Animator>();
        image = anim == null ? GetComponent<Image>() : null;
    }

    protected override void OnEnable()
    {
        bool held = GameManager.Instance is { isHasKey: true };
        if (anim != null)
        {
            anim.SetBool("got", held);
        }

        Show(held);
    }

    private void Show(bool held)
    {
        if (image != null)
        {
            var c = image.color;
            image.color = new Color(c.r, c.g, c.b, held ? 1f : emptyAlpha);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
