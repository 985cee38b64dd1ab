namespace Lanternfield.Engine;

/// <summary>The current runtime's template store, for gameplay code.</summary>
public static class Resources
{
    /// <summary>The template of that name (never live; copy it with Instantiate), or null with an error line.</summary>
    public static GameObject? Load(string name) => Runtime.RequireCurrent().Templates.Load(name);

    public static T? Load<T>(string name)
        where T : class
    {
        var go = Load(name);
        if (go == null)
        {
            return null;
        }

        if (go is T asT)
        {
            return asT;
        }

        return go.GetComponent<T>();
    }
}
