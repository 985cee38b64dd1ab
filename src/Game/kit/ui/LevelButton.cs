using System.Globalization;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// One level on the world map. The map gives it its number (<see cref="SetLevel"/>); it then shows
/// itself locked (lock picture, not pressable, no stars) above "LevelHighest", as the current level
/// (open picture, turning highlight) at it, and as passed below it. Its three stars are the scrolls
/// collected in its level. Pressing it plays that level behind the home screen's loading screen.
/// </summary>
public class LevelButton : Behaviour
{
    /// <summary>Level number; assigned by the map.</summary>
    public int level = 1;

    /// <summary>A boss level shows <see cref="bossIcon"/> in place of its number (editor).</summary>
    public bool isBossLevel;

    /// <summary>The picture that shows the state; the one on this object when not set.</summary>
    public Image? image;

    public Sprite? lockSprite;
    public Sprite? openSprite;
    public Sprite? passSprite;

    /// <summary>The level number label (may be empty).</summary>
    public Text? numberText;

    /// <summary>Shown on a boss level in place of the number (may be empty).</summary>
    public GameObject? bossIcon;

    /// <summary>The lock picture over the button (may be empty).</summary>
    public GameObject? lockIcon;

    /// <summary>Holds the stars; hidden while locked (may be empty).</summary>
    public GameObject? starGroup;

    /// <summary>The three scroll stars; index 0 is scroll 1.</summary>
    public Image?[] stars = new Image?[3];

    public Sprite? starOnSprite;
    public Sprite? starOffSprite;

    /// <summary>Shown and turned while this is the current level (may be empty).</summary>
    public GameObject? highlight;

    /// <summary>Highlight turn in degrees per real second.</summary>
    public float highlightSpeed = 90;

    /// <summary>The button pressed; the one on this object when not set.</summary>
    public Button? button;

    [NonSerialized]
    private float turned;

    /// <summary>Locked: above the highest unlocked level.</summary>
    public bool IsLocked => level > ProgressStore.LevelHighest;

    /// <summary>The highest unlocked level itself.</summary>
    public bool IsCurrent => level == ProgressStore.LevelHighest;

    /// <summary>Below the highest unlocked level: won before.</summary>
    public bool IsPassed => level < ProgressStore.LevelHighest;

    /// <summary>The scroll stars collected in this level, 0 to 3.</summary>
    public int StarsCollected
    {
        get
        {
            int n = 0;
            for (int i = 1; i <= 3; i++)
            {
                if (ProgressStore.IsScrollLevelAte(level, i))
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Takes the number the map gives and shows the state it reads from the progress store.</summary>
    public void SetLevel(int number)
    {
        level = number;
        Refresh();
    }

    /// <summary>Shows the state from the progress store.</summary>
    public void Refresh()
    {
        // The map may number this button before the button has woken.
        image ??= GetComponent<Image>();
        button ??= GetComponent<Button>();
        bool locked = IsLocked;
        if (image != null)
        {
            image.sprite = locked ? lockSprite : IsCurrent ? openSprite : passSprite;
        }

        if (button != null)
        {
            button.interactable = !locked;
        }

        if (lockIcon != null)
        {
            lockIcon.SetActive(locked);
        }

        if (numberText != null)
        {
            numberText.text = level.ToString(CultureInfo.InvariantCulture);
            numberText.enabled = !isBossLevel;
        }

        if (bossIcon != null)
        {
            bossIcon.SetActive(isBossLevel);
        }

        if (starGroup != null)
        {
            starGroup.SetActive(!locked);
        }

        for (int i = 0; i < stars.Length; i++)
        {
            if (stars[i] is { } star)
            {
                star.sprite = ProgressStore.IsScrollLevelAte(level, i + 1) ? starOnSprite : starOffSprite;
                star.enabled = !locked;
            }
        }

        if (highlight != null)
        {
            highlight.SetActive(!locked && IsCurrent);
        }
    }

    /// <summary>The button's press: plays this level unless it is locked.</summary>
    public void Play()
    {
        if (IsLocked)
        {
            return;
        }

        if (HomeScreen.Instance is not { } home)
        {
            Log.Error("There is no HomeScreen on the scene to load level " + level.ToString(CultureInfo.InvariantCulture));
            return;
        }

        if (home.IsLoading)
        {
            return;
        }

        ProgressStore.levelPlaying = level;
        home.LoadScene(MenuManager.LevelScenePrefix + level.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Awake()
    {
        image ??= GetComponent<Image>();
        button ??= GetComponent<Button>();
    }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (highlight == null || !highlight.activeSelf)
        {
            return;
        }

        // The UI draws rectangles upright, so the turn reads as a slow breathing of the glow too.
        turned = (turned + (highlightSpeed * Time.unscaledDeltaTime)) % 360f;
        highlight.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turned * MathF.PI / 180f);
        float pulse = 1f + (0.08f * MathF.Sin(turned * MathF.PI / 90f));
        highlight.transform.localScale = new Vector3(pulse, pulse, 1);
    }
}
