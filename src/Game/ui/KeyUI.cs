using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The HUD's key icon. This file holds only what the game manager calls; the HUD work fills in
/// the icon's animation.
/// </summary>
public class KeyUI : Behaviour
{
    private static KeyUI? instance;

    public static KeyUI? Instance => instance ? instance : null;

    /// <summary>The key was picked up.</summary>
    public void Get()
    {
    }

    /// <summary>The key was spent (also told when it was not held).</summary>
    public void Used()
    {
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
