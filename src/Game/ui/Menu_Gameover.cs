using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>The game-over panel.</summary>
public class Menu_Gameover : Behaviour
{
    /// <summary>Not used by the game.</summary>
    public GameObject? btnNext;

    /// <summary>The try-again button: restarts the level through the game manager.</summary>
    public void TryAgain()
    {
        if (GameManager.Instance is { } gm)
        {
            gm.ResetLevel();
        }
    }
}
