using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>A button that leaves for another scene (not a level) behind the home screen's loading screen.</summary>
public class OpenScene : Behaviour
{
    public string sceneName = "scene name";

    /// <summary>Bound to a button's click.</summary>
    public void Open()
    {
        ProgressStore.levelPlaying = -1;
        if (HomeScreen.Instance is not { } home)
        {
            Log.Warning("OpenScene '" + name + "' needs a HomeScreen in the scene to load '" + sceneName + "'");
            return;
        }

        home.LoadScene(sceneName);
    }
}
