namespace Lanternfield.Engine;

/// <summary>The current runtime's saved preferences (32-bit ints by key), for gameplay code.</summary>
public static class Prefs
{
    private static Preferences Store => Runtime.RequireCurrent().Services.Get<Preferences>()
        ?? throw new InvalidOperationException("The runtime has no preferences; EngineSetup.Install adds them.");

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    /// <summary>Writes at once (atomically) to the save file.</summary>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    public static void Save() => Store.Save();
}
