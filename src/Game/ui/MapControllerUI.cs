using System.Collections;
using System.Globalization;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The world map of the home screen. Each time it is shown it numbers the level buttons under it
/// (active ones, in hierarchy order), tells the game how many levels exist, and opens on the world
/// of the highest unlocked level. Pages turn one world at a time behind a short black fade.
/// </summary>
public class MapControllerUI : Behaviour
{
    /// <summary>Yellow of the current page dot (the HUD's text yellow).</summary>
    public static readonly Color DotYellow = new(1f, 235f / 255f, 4f / 255f, 1f);

    /// <summary>The value the settings screen's unlock-all stores: the map stays where it is.</summary>
    public const int UnlockedAllMarker = 999;

    /// <summary>The strip holding all world pages side by side (editor).</summary>
    public RectTransform? BlockLevel;

    /// <summary>Number of world pages.</summary>
    public int howManyBlocks = 3;

    /// <summary>Width of one page in UI units; page p (0-based) puts the strip at x = −step × p.</summary>
    public float step = 720;

    /// <summary>Levels per world page.</summary>
    public int levelPerBlock = 6;

    /// <summary>One page dot per page (editor).</summary>
    public Image?[] Dots = Array.Empty<Image?>();

    /// <summary>Target x of the strip, in UI units.</summary>
    public float newPosX;

    /// <summary>Current page, 0-based.</summary>
    public int currentPos;

    /// <summary>Map music, looped while the map is open (editor).</summary>
    public AudioClip? music;

    public Button? btnNext;
    public Button? btnPre;

    /// <summary>A window <see cref="HideWindow"/> closes (may be empty).</summary>
    public GameObject? PassLast;

    /// <summary>Kept for the scene layout; the map does not use it.</summary>
    public GameObject? Enter;

    /// <summary>False while a page turn runs.</summary>
    public bool allowPressButton = true;

    /// <summary>Page turn time under the black, seconds of game time.</summary>
    private const float TurnTime = 0.1f;

    [NonSerialized]
    private readonly List<LevelButton> buttons = new();

    /// <summary>The x of the last page.</summary>
    private float LastPageX => -step * (howManyBlocks - 1);

    public void Next()
    {
        if (allowPressButton)
        {
            StartCoroutine(TurnCo(1));
        }
    }

    public void Pre()
    {
        if (allowPressButton)
        {
            StartCoroutine(TurnCo(-1));
        }
    }

    public void HideWindow()
    {
        if (PassLast != null)
        {
            PassLast.SetActive(false);
        }
    }

    /// <summary>The close button: back to the home screen's menu.</summary>
    public void Close()
    {
        SoundManager.Instance?.Click();
        gameObject.SetActive(false);
    }

    /// <summary>Unlocks every level and reopens the home screen.</summary>
    public void UnlockAllLevels()
    {
        ProgressStore.LevelHighest += 1000;
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
        SoundManager.Instance?.Click();
    }

    /// <summary>Jumps, without a fade, to world <paramref name="world"/> (1-based).</summary>
    public void SetCurrentWorld(int world)
    {
        // A world outside the map (a stray world button, a hand-edited save) lands on the nearest page.
        int page = Math.Clamp(world - 1, 0, Math.Max(0, howManyBlocks - 1));
        currentPos = page;
        newPosX = ClampX(-step * page);
        SetMapPosition();
        SetDots();
    }

    /// <summary>Puts the strip at <see cref="newPosX"/>; its y stays.</summary>
    public void SetMapPosition()
    {
        if (BlockLevel != null)
        {
            BlockLevel.anchoredPosition = new Vector2(newPosX, BlockLevel.anchoredPosition.Y);
        }
    }

    /// <summary>Marks the current page's dot and lets the arrows be pressed only where there is a page to go to.</summary>
    public void SetDots()
    {
        for (int i = 0; i < Dots.Length; i++)
        {
            if (Dots[i] is not { } dot)
            {
                continue;
            }

            bool current = i == currentPos;
            dot.color = current ? DotYellow : new Color(1, 1, 1, 0.5f);
            if (dot.rectTransform is { } rt)
            {
                float size = current ? 38 : 28;
                rt.sizeDelta = new Vector2(size, size);
            }
        }

        if (btnNext != null)
        {
            btnNext.interactable = currentPos < howManyBlocks - 1;
        }

        if (btnPre != null)
        {
            btnPre.interactable = currentPos > 0;
        }
    }

    /// <summary>Numbers the active level buttons 1, 2, … in hierarchy order and sets the level count.</summary>
    public void UpdateLevelInfor()
    {
        // While the map is being switched on, the engine wakes it before its children are marked
        // active, so a button counts when every object between it and the map is switched on.
        buttons.Clear();
        gameObject.GetComponentsInChildren(buttons, includeInactive: true);
        buttons.RemoveAll(IsSwitchedOff);
        for (int i = 0; i < buttons.Count; i++)
        {
            int number = i + 1;
            buttons[i].name = MenuManager.LevelScenePrefix + number.ToString(CultureInfo.InvariantCulture);
            buttons[i].SetLevel(number);
        }

        ProgressStore.totalLevels = buttons.Count;
        Log.Info("Total level = " + buttons.Count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The world (1-based) that holds <paramref name="level"/>, at most the last world.</summary>
    public int WorldOf(int level)
    {
        int perBlock = Math.Max(1, levelPerBlock);
        int world = (level / perBlock) + (level % perBlock != 0 ? 1 : 0);
        return Math.Clamp(world, 1, Math.Max(1, howManyBlocks));
    }

    protected override void OnEnable()
    {
        // A turn cut short by closing the map must not leave the arrows dead.
        allowPressButton = true;

        // Without a map tune of its own the home screen's music goes on.
        if (SoundManager.Instance is { } sound && music != null)
        {
            sound.PlayMusic(music, loop: true);
        }

        Log.Info("ON ENALBE"); // a trace line, not a problem: the console shows it only with --log info
        UpdateLevelInfor();
        int highest = ProgressStore.LevelHighest;
        if (highest == UnlockedAllMarker)
        {
            return;
        }

        SetCurrentWorld(WorldOf(highest));
    }

    protected override void Start() => SetDots();

    private bool IsSwitchedOff(LevelButton button)
    {
        for (var t = button.transform; t != null && t != transform; t = t.parent)
        {
            if (!t.gameObject.activeSelf)
            {
                return true;
            }
        }

        return false;
    }

    private float ClampX(float x) => Math.Clamp(x, Math.Min(0, LastPageX), 0);

    private IEnumerator TurnCo(int direction)
    {
        allowPressButton = false;
        SoundManager.Instance?.Click();
        float limit = direction > 0 ? LastPageX : 0;
        if (MathF.Abs(newPosX - limit) < 0.001f || (direction > 0 ? newPosX < limit : newPosX > limit))
        {
            allowPressButton = true;
            yield break;
        }

        currentPos += direction;
        newPosX = ClampX(newPosX - (direction * step));
        BlackScreenFader.Instance?.Show(TurnTime);
        yield return WaitForSeconds.Of(TurnTime);
        SetMapPosition();
        BlackScreenFader.Instance?.Hide(TurnTime);
        SetDots();
        allowPressButton = true;
    }
}
