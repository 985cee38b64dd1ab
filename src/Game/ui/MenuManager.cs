using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The level's menu flow: panels, pause, continue, level complete and scene changes. This file
/// holds only what the game manager calls; the in-level menu work fills in the panels and the
/// bodies of these operations.
/// </summary>
public class MenuManager : Behaviour
{
    private static MenuManager? instance;

    /// <summary>The HUD object, shown again by the game manager after a continue.</summary>
    public GameObject? GUI;

    public static MenuManager? Instance => instance ? instance : null;

    /// <summary>Level won: hide the HUD and show the level-complete panel later.</summary>
    public void Gamefinish()
    {
    }

    /// <summary>Player failed: hide the HUD and offer a continue later.</summary>
    public void GameOver()
    {
    }

    /// <summary>Show (after a wait) or hide (at once) the continue panel.</summary>
    public void OpenSaveMe(bool open)
    {
    }

    /// <summary>Reload the active level.</summary>
    public void RestartGame()
    {
    }

    protected override void Awake() => instance = this;

    /// <summary>The level opens on the start panel; play begins two seconds of game time later.</summary>
    protected override void Start() => StartCoroutine(Opening(2f));

    private static System.Collections.IEnumerator Opening(float time)
    {
        yield return new WaitForSeconds(time);
        GameManager.Instance?.StartGame();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
