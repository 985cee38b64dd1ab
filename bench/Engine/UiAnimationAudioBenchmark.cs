/*
 * Times one engine step with a UI canvas, animated objects and playing audio all live in one
 * headless world. Setup loads animations and sprites from the content folder, builds the scene in
 * code and steps it ten times. Frame then moves the pointer and sets the animator parameters
 * before stepping, so the step works on that frame's values. The runner, UI system and animator
 * array are shared between the two, and Cleanup disposes the runner.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanternfield.Engine;

namespace Lanternfield.Bench;

/// <summary>
/// One frame of the UI, animation and audio layers: a HUD-sized canvas (panels, images, labels,
/// buttons under groups) laid out and hit-tested with a pointer moving over it, animators on the
/// player controller, and a full set of voices. Steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class UiAnimationAudioBenchmark
{
    private HeadlessRunner run = null!;
    private UIEventSystem ui = null!;
    private Animator[] animators = null!;
    private int frame;

    [Params(200)]
    public int Widgets { get; set; }

    [Params(500)]
    public int Animators { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        run = new HeadlessRunner(new RunnerOptions { RethrowBehaviourErrors = false });
        string content = ContentPaths.FindContentRoot(startDirectory: AppContext.BaseDirectory);
        var anims = AnimationSystem.For(run.Runtime);
        anims.LoadAll(content);
        anims.Sprites = ArtLibrary.Load(content);
        ui = UIEventSystem.For(run.Runtime);
        ui.SetScreenSize(1920, 1080);

        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<RectTransform>();
        var canvas = canvasGo.AddComponent<Canvas>();
        // Each pass adds four boxes (panel, icon, label, button), so 200 widgets make 50 panels.
        // They sit ten to a row: panel 49 is at x 1080, y 280.
        for (int i = 0; i < Widgets / 4; i++)
        {
            var panel = Box("panel" + i, canvas.transform, (i % 10) * 120, (i / 10) * 70, 110, 60);
            panel.AddComponent<CanvasGroup>().alpha = 0.9f;
            panel.AddComponent<Image>().color = Color.gray;
            Box("icon", panel.transform, 4, 4, 20, 20).AddComponent<Image>();
            Box("label", panel.transform, 28, 4, 60, 20).AddComponent<Text>().text = "x" + i;
            var b = Box("button", panel.transform, 90, 4, 16, 16);
            b.AddComponent<Image>();
            b.AddComponent<Button>();
        }

        var audio = new GameObject("speaker").AddComponent<AudioSource>();
        var clip = new AudioClip("loop", 22050, new float[22050], loop: true);
        audio.clip = clip;
        audio.loop = true;
        audio.Play();
        // Together with Play above, this requests one voice more than the default maximum, so the
        // mixer is asked to fill up. The clip is marked as looping so that voices need not run out
        // during the measurement.
        for (int i = 0; i < AudioMixer.DefaultMaxVoices; i++)
        {
            audio.PlayOneShot(clip);
        }

        animators = new Animator[Animators];
        for (int i = 0; i < Animators; i++)
        {
            var go = new GameObject("p" + i);
            go.AddComponent<SpriteRenderer>();
            animators[i] = go.AddComponent<Animator>();
            animators[i].controller = "player";
        }

        // Runs the first frames here so that start-up work is not measured.
        run.Step(10);
    }

    /// <summary>
    /// With both anchors and the pivot at zero, x and y are the offset from the parent's origin
    /// corner, and sizeDelta is the box's actual size rather than an addition to a stretched one.
    /// </summary>
    private static GameObject Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, worldPositionStays: false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return go;
    }

    [GlobalCleanup]
    public void Cleanup() => run.Dispose();

    [Benchmark]
    public void Frame()
    {
        frame++;
        ui.PointerMove(new Vector2(frame % 1920, (frame * 7) % 1080));
        for (int i = 0; i < animators.Length; i++)
        {
            // Speed switches between 3 and 0 after 45 frames. Adding i staggers the animators, so
            // about 11 of 500 change speed in a given frame instead of all at once.
            animators[i].SetFloat("speed", (frame + i) % 90 < 45 ? 3f : 0f);
            animators[i].SetBool("isGrounded", true);
        }

        run.Runtime.Step(1f / 60f);
    }
}
