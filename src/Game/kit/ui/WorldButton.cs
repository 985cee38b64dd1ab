using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A button that jumps the world map to one world. Worlds above the saved "WorldReached" are
/// locked: the lock shows and the button cannot be pressed.
/// </summary>
public class WorldButton : Behaviour
{
    /// <summary>The world this button opens, 1-based (editor).</summary>
    public int world = 1;

    /// <summary>The map it turns; the first one on the scene when not set.</summary>
    public MapControllerUI? map;

    /// <summary>The lock picture (may be empty).</summary>
    public GameObject? lockIcon;

    /// <summary>The button pressed; the one on this object when not set.</summary>
    public Button? button;

    public bool IsLocked => world > ProgressStore.WorldReached;

    /// <summary>Shows the lock from the progress store.</summary>
    public void Refresh()
    {
        bool locked = IsLocked;
        if (button != null)
        {
            button.interactable = !locked;
        }

        if (lockIcon != null)
        {
            lockIcon.SetActive(locked);
        }
    }

    /// <summary>The button's press.</summary>
    public void Open()
    {
        if (IsLocked)
        {
            return;
        }

        map ??= FindObjectOfType<MapControllerUI>();
        if (map == null)
        {
            Log.Error("There is no MapControllerUI on the scene for the world button " + name);
            return;
        }

        SoundManager.Instance?.Click();
        map.SetCurrentWorld(world);
    }

    protected override void Awake() => button ??= GetComponent<Button>();

    protected override void OnEnable() => Refresh();
}
