namespace Lanternfield.Engine;

/// <summary>Scene loading for gameplay code, on the current runtime.</summary>
public static class SceneManager
{
    public static void LoadScene(string name) => Runtime.RequireCurrent().Scenes.Load(name);

    public static void LoadScene(int buildIndex) => Runtime.RequireCurrent().Scenes.Load(buildIndex);

    public static AsyncOperation LoadSceneAsync(string name) => Runtime.RequireCurrent().Scenes.LoadAsync(name);

    public static AsyncOperation LoadSceneAsync(int buildIndex) => Runtime.RequireCurrent().Scenes.LoadAsync(buildIndex);

    /// <summary>The active scene; before any load, an empty scene named "" with index -1.</summary>
    public static Scene GetActiveScene() => Runtime.RequireCurrent().Scenes.ActiveScene ?? Runtime.RequireCurrent().EmptyScene;

    public static int sceneCountInBuildSettings => Runtime.RequireCurrent().Scenes.BuildList.Count;

    public static string GetSceneNameByBuildIndex(int index)
    {
        var list = Runtime.RequireCurrent().Scenes.BuildList;
        return index >= 0 && index < list.Count ? list[index] : "";
    }
}
