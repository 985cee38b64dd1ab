/*
 * Builds UI windows as live object trees and hands back the component that drives each one. A
 * window method makes a canvas root, adds its component, then fills that component's fields with
 * named children made through Child. The dialog's two speech bubbles differ: they come from the
 * current runtime's template store, so a runtime must be current when they are built. Sounds and
 * pictures carry names so that tests can tell them apart.
 */
namespace Lanternfield.Game.Tests.Support;

/// <summary>The reward, tutorial and dialog windows built in code, each part a named child, for a <see cref="Level"/>'s scene build.</summary>
public static class Panels
{
    /// <summary>
    /// Shared by all pictures, which also have the same rectangle, so only the name distinguishes
    /// two of them.
    /// </summary>
    private static readonly SpriteAtlas Atlas = new();

    /// <summary>Short silent clips under the sound service's standard names, so a test can count them.</summary>
    public static void NamedSounds(SoundManager s)
    {
        // Only these three fields change; any other clip on the manager stays as it was.
        s.soundRewarded = Clip("chestReward");
        s.soundTutorial = Clip("tutorial");
        s.soundClick = Clip("click");
    }

    public static AudioClip Clip(string name) => new(name, 100, new float[10]);

    /// <summary>A named sprite that draws nothing, to tell pictures apart.</summary>
    public static Sprite Picture(string name) => new(name, Atlas, 0, new PixelRect(0, 0, 16, 16), Vector2.Zero, default);

    public static GameObject Child(GameObject parent, string name, bool active = true)
    {
        var go = new GameObject(name);
        // Passing false keeps the child's local values, so it sits at the parent's origin wherever
        // the parent is.
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>();
        // Sets the child's own flag only: under an inactive parent, an active child still stays
        // hidden.
        go.SetActive(active);
        return go;
    }

    public static TreasureUI Treasure()
    {
        var root = new GameObject("TreasureUI", typeof(Canvas));
        var ui = root.AddComponent<TreasureUI>();
        ui.container = Child(root, "Container");
        ui.amountTxt = Child(ui.container, "Amount").AddComponent<Text>();
        ui.liveTxt = Child(ui.container, "Lives").AddComponent<Text>();
        ui.closeTxt = Child(ui.container, "Close Hint");
        return ui;
    }

    public static ShowTutorialUI Tutorials()
    {
        var root = new GameObject("TutorialUI", typeof(Canvas));
        var ui = root.AddComponent<ShowTutorialUI>();
        ui.containHolder = Child(root, "Window");
        ui.meleeGUI = Child(ui.containHolder, "Melee");
        ui.rangeGUI = Child(ui.containHolder, "Range");
        ui.jumpGUI = Child(ui.containHolder, "Jump");
        ui.parachuteGUI = Child(ui.containHolder, "Parachute");
        ui.closeTxt = Child(ui.containHolder, "Close Hint");
        return ui;
    }

    public static DialogManager Dialogs()
    {
        var root = new GameObject("DialogUI", typeof(Canvas));
        var ui = root.AddComponent<DialogManager>();
        ui.Panel = Child(root, "Panel");
        ui.Container = Child(ui.Panel, "Container");
        ui.leftIconImage = Child(ui.Panel, "Left").AddComponent<Image>();
        ui.rightIconImage = Child(ui.Panel, "Right").AddComponent<Image>();
        ui.colorNoTalk = new Color(0.5f, 0.5f, 0.5f, 1);
        // The bubbles are templates held by the store, not children of this canvas, so searching
        // under the root does not find them.
        ui.LeftDialog = Bubble("Left Bubble");
        ui.RightDialog = Bubble("Right Bubble");
        return ui;
    }

    /// <summary>A comic with <paramref name="lengths"/> panels (one second each unless given) in a scene named "Story".</summary>
    public static StoryComic Comic(float[] lengths, bool withFader = true)
    {
        // Comic adds its own sound service, so a scene that already has one would end up with two.
        new GameObject("Sound", typeof(SoundManager));
        var canvas = new GameObject("Canvas", typeof(Canvas));
        var comic = canvas.AddComponent<StoryComic>();
        comic.textObj = Child(canvas, "Caption");
        comic.textObj.AddComponent<Text>();
        comic.textTyper = comic.textObj.AddComponent<TextTyper>();
        comic.LoadingObj = Child(canvas, "Loading");
        comic.progressText = Child(comic.LoadingObj, "Progress").AddComponent<Text>();
        comic.backgroundMusic = new AudioClip("story", 100, new float[100], loop: true);
        comic.sceneDatas = new SceneData[lengths.Length];
        for (int i = 0; i < lengths.Length; i++)
        {
            // Lengths of 2 and 0.5 give "Panel 1" lasting 2 and "Panel 2" lasting 0.5, each with
            // its own hidden child of the same name. An empty array gives no panels.
            comic.sceneDatas[i] = new SceneData { message = "Panel " + (i + 1), sceneLengthTime = lengths[i], activeObj = Child(canvas, "Panel " + (i + 1), active: false) };
        }

        if (withFader)
        {
            Child(canvas, "Fader").AddComponent<Image>().gameObject.AddComponent<BlackScreenFader>();
        }

        return comic;
    }

    // A speech bubble template: made once per world in its template store, as content templates are.
    private static TextTyper Bubble(string name)
    {
        var store = Runtime.RequireCurrent().Templates;
        // Looking the name up first lets a second dialog window in the same world reuse the
        // template instead of registering the name twice.
        var template = store.Contains(name) ? store.Load(name)! : store.Register(name, () =>
        {
            var go = new GameObject(name);
            go.AddComponent<RectTransform>();
            go.AddComponent<Text>();
            go.AddComponent<TextTyper>();
            return go;
        });
        return template.GetComponent<TextTyper>()!;
    }
}
