using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The app settings object, kept across scene changes from the first scene that has one. Its
/// presence tells a level that it was entered through the game's menus (scrolls taken in an
/// earlier run then leave the level when play starts). A second copy met in a later scene removes
/// itself, so there is always at most one.
/// </summary>
public class GameMode : Behaviour
{
    private static GameMode? instance;

    public static GameMode? Instance => instance ? instance : null;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(gameObject);
            return;
        }

        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
