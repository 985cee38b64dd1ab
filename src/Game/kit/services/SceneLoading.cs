using System.Collections;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The loading routine behind every loading screen: loads a scene in the background and shows its
/// progress each frame until the new scene replaces the old one.
/// </summary>
public static class SceneLoading
{
    /// <summary>
    /// Load progress as the loading screen shows it: the engine's progress reaches 0.9 when the
    /// scene is ready to activate, which reads as full.
    /// </summary>
    public static float Shown(float loadProgress) => Mathf.Clamp01(loadProgress / 0.9f);

    /// <summary>The progress as a whole percentage followed by "%"; 0.45 of the load reads "50%".</summary>
    public static string Percent(float shown)
    {
        // The small nudge keeps float error (0.45 / 0.9 = 0.49999997) from losing a whole percent.
        int whole = (int)((shown * 100f) + 0.001f);
        return Texts[Math.Clamp(whole, 0, 100)];
    }

    /// <summary>
    /// Runs the load of <paramref name="sceneName"/> and shows its progress on <paramref name="slider"/>
    /// and <paramref name="progressText"/> (either may be missing). A load that cannot start or fails
    /// is logged and <paramref name="failed"/> runs, so a loading screen never waits forever.
    /// </summary>
    public static IEnumerator LoadCo(string sceneName, Slider? slider, Text? progressText, Action? failed = null)
    {
        var op = SceneManager.LoadSceneAsync(sceneName);
        while (!op.isDone)
        {
            float shown = Shown(op.progress);
            if (slider != null)
            {
                slider.value = shown;
            }

            if (progressText != null)
            {
                progressText.text = Percent(shown);
            }

            yield return null;
        }

        if (op.failed)
        {
            Log.Error($"Scene '{sceneName}' could not be loaded: {string.Join("; ", op.Errors)}");
            failed?.Invoke();
        }
    }

    private static readonly string[] Texts = MakeTexts();

    private static string[] MakeTexts()
    {
        var t = new string[101];
        for (int i = 0; i <= 100; i++)
        {
            t[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        }

        return t;
    }
}
