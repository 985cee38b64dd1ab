using System.Collections;
using Lanternfield.Engine;
using static Lanternfield.Game.Panel;

namespace Lanternfield.Game;

/// <summary>
/// A story scene's comic: after <see cref="delay"/> seconds the panels of <see cref="sceneDatas"/>
/// follow one another, each typing its caption and showing for its own time; then the screen fades
/// to black for 2 s and <see cref="nextSceneName"/> loads behind the loading screen. The skip
/// button goes straight to the load. All waits are game time. One per story scene.
/// </summary>
public class StoryComic : Behaviour
{
    private static readonly WaitForSeconds FadeTime = new(2);

    /// <summary>Gets the trigger <see cref="animNextScene"/> once per panel.</summary>
    public Animator? anim;

    /// <summary>Types the captions.</summary>
    public TextTyper? textTyper;

    /// <summary>The caption box, shown once the first panel is due.</summary>
    public GameObject? textObj;

    /// <summary>Animator trigger fired for each panel.</summary>
    public string animNextScene = "next";

    /// <summary>Seconds before the first panel.</summary>
    public float delay = 1;

    /// <summary>Scene loaded when the comic ends or is skipped.</summary>
    public string nextSceneName = "MainMenu";

    /// <summary>The loading screen.</summary>
    public GameObject? LoadingObj;

    public AudioClip? backgroundMusic;

    /// <summary>The panels, in order.</summary>
    public SceneData[] sceneDatas = Array.Empty<SceneData>();

    /// <summary>Load progress bar (may be empty).</summary>
    public Slider? slider;

    /// <summary>Load progress text (may be empty).</summary>
    public Text? progressText;

    /// <summary>The skip button: stops the panels (and a load already running) and loads the next scene now.</summary>
    public void Skip()
    {
        StopAllCoroutines();
        StartLoading();
    }

    protected override void Start() => StartCoroutine(ComicCo());

    private IEnumerator ComicCo()
    {
        SoundManager.Instance?.PlayMusic(backgroundMusic, 0.8f);
        Show(textObj, false);
        Show(LoadingObj, false);
        yield return WaitForSeconds.Of(delay);
        Show(textObj, true);

        var panels = sceneDatas ?? Array.Empty<SceneData>();
        for (int i = 0; i < panels.Length; i++)
        {
            var panel = panels[i];
            if (panel == null)
            {
                continue;
            }

            if (textTyper != null)
            {
                textTyper.Reset(TextTable.TextOf(panel.message));
            }

            if (anim != null)
            {
                anim.SetTrigger(animNextScene);
            }

            var sound = SoundManager.Instance;
            sound?.PlaySfx(panel.sound);
            if (panel.stopBackgroundMusic)
            {
                sound?.PauseMusic(true);
            }

            Show(panel.activeObj, true);
            yield return WaitForSeconds.Of(panel.sceneLengthTime);
        }

        if (BlackScreenFader.Instance is { } fader)
        {
            fader.Show(2, Color.black);
            yield return FadeTime;
        }

        StartLoading();
    }

    private void StartLoading()
    {
        Show(LoadingObj, true);
        StartCoroutine(SceneLoading.LoadCo(nextSceneName, slider, progressText, LoadFailed));
    }

    // The comic stays on screen with its skip button, which tries the load again.
    private void LoadFailed() => Show(LoadingObj, false);
}
