using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The HUD's key icon. Animator parameters: "got" (bool, the key is held), "get" (bool, just
/// picked up), "use" (trigger, the key was spent).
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

    public static KeyUI? Instance => instance ? instance : null;

    /// <summary>The key was picked up.</summary>
    public void Get()
    {
        if (anim != null)
        {
            anim.SetBool("get", true);
        }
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
    }

    protected override void Awake()
    {
        instance = this;
        anim ??= GetComponent<Animator>();
    }

    protected override void OnEnable()
    {
        if (GameManager.Instance is { } gm && anim != null)
        {
            anim.SetBool("got", gm.isHasKey);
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
