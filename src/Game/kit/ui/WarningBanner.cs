using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The on-screen warning strip shown while something big is announced (a camera look point, an
/// enemy wave). One per scene, in <see cref="Instance"/>; a level without one gets a copy of the
/// "WarningBanner" template the first time a warning is shown.
/// </summary>
public class WarningBanner : Behaviour
{
    public const string TemplateName = "WarningBanner";

    // One per runtime, so worlds side by side (tests) never share it.
    private static WarningBanner? instance
    {
        get => RuntimeLocal<WarningBanner>.Value;
        set => RuntimeLocal<WarningBanner>.Value = value;
    }

    /// <summary>The element shown and hidden; the object itself when empty.</summary>
    public GameObject? banner;

    /// <summary>Played each time the banner shows (may be empty).</summary>
    public AudioClip? sound;

    public static WarningBanner? Instance => instance ? instance : null;

    /// <summary>True while the banner is on screen.</summary>
    public bool IsShown => Element.activeSelf && gameObject.activeInHierarchy;

    private GameObject Element => banner != null ? banner : gameObject;

    /// <summary>Shows or hides the scene's banner, making one from the template when there is none yet.</summary>
    public static void Turn(bool show)
    {
        var b = Instance;
        if (b == null && show && Runtime.Current is { } rt && rt.Templates.Contains(TemplateName))
        {
            var template = rt.Templates.Load(TemplateName);
            if (template != null)
            {
                b = Instantiate(template, template.transform.position, template.transform.rotation).GetComponent<WarningBanner>();
            }
        }

        b?.Show(show);
    }

    public void Show(bool show)
    {
        Element.SetActive(show);
        if (show)
        {
            SoundManager.Instance?.PlaySfx(sound);
        }
    }

    protected override void Awake()
    {
        instance = this;
        Element.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
