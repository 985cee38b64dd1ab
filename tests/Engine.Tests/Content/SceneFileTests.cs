/*
 * Loads whole scenes from JSON files and inspects the live objects that come out. The first test
 * checks field values, references and template copies in one scene; the second instantiates a
 * template from code; the third loads a large scene in the background and samples its progress
 * frame by frame. The expected values repeat what the ContentFixtures files say, so the two have
 * to be changed together.
 */
namespace Lanternfield.Engine.Tests.Content;

public sealed class SceneFileTests
{
    [Fact]
    public void SceneFileBuildsObjectsFieldsReferencesAndTemplateCopies()
    {
        using var content = new TempContent(ContentFixtures.Files());
        using var runner = ContentFixtures.Runner(content.Root);

        Assert.True(runner.LoadScene("Arena"), string.Join("\n", runner.Errors()));

        var hero = GameObject.Find("Hero")!;
        Assert.Equal("Player", hero.tag);
        Assert.Equal(8, hero.layer);
        Assert.Equal(new Vector3(2, 3, 0), hero.transform.position);
        var hand = hero.transform.Find("Hand")!;
        Assert.False(hand.gameObject.activeSelf);
        // This is the world position: the parent stands at x = 2, so the hand is half a unit to
        // its right.
        Assert.Equal(new Vector3(2.5f, 3, 0), hand.position);

        var m = hero.GetComponent<TestMover>()!;
        Assert.Equal(2.5f, m.speed);
        Assert.Equal(4, m.hits);
        Assert.True(m.flying);
        Assert.Equal("hero", m.label);
        Assert.Equal(TestMood.Angry, m.mood);
        Assert.Equal(new Vector2(1, -1), m.offset);
        Assert.Equal(new[] { Vector3.Zero, new Vector3(1, 2, 3) }, m.points);
        Assert.Equal(new[] { new Vector2(1, 2) }, m.path);
        // Colour channels are bytes divided by 255, so an alpha of 128 is about 0.502 and not
        // exactly 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), m.tint);
        // Bits 10 and 0 are set, which makes 1025: a mask holds one bit per layer, not a layer
        // number.
        Assert.Equal((1 << 10) | 1, m.groundMask);
        Assert.Equal(LayerMask.GetMask("Enemies"), (int)m.hitMask);
        // This member and the field speed differ in case alone and hold 7 and 2.5, so names must
        // be matched by exact case.
        Assert.Equal(7, m.Speed);
        Assert.False(m.enabled);
        Assert.Equal("coin", Assert.Single(m.drops).item);
        Assert.Equal("hero-idle", m.sprite!.Name);
        Assert.Same(hand, m.anchor);

        // References resolve into the built scene, before any Awake runs.
        var slime = GameObject.Find("Slime")!;
        Assert.Same(slime, m.target);
        Assert.Same(slime.GetComponent<TestHealth>(), m.health);
        // Joins the target's name and the 7 hit points checked below, so the references and the
        // overridden value were in place when the text was recorded.
        Assert.Equal("Slime|7", m.seenAtAwake);

        // A template reference is the template itself, never live.
        Assert.True(m.dropTemplate!.IsTemplate);
        Assert.Equal("HiddenBox", m.dropTemplate.tag);

        // The copy keeps the template's values and takes the overrides, children included.
        Assert.Equal("Enemies/Slime", Path(slime));
        Assert.Equal(9, slime.layer);
        Assert.Equal(7, slime.GetComponent<TestHealth>()!.hp);
        var slimeMover = slime.GetComponent<TestMover>()!;
        Assert.Equal(9f, slimeMover.speed);
        var eye = slime.transform.Find("Eye")!.gameObject;
        Assert.Equal("eye", eye.GetComponent<TestMover>()!.label);
        Assert.Same(eye, slimeMover.target); // the template's own reference points into the copy
        Assert.Equal(new Vector3(5, 1.5f, 0), eye.transform.position);
    }

    [Fact]
    public void TemplatesAreMadeFromCodeAtRunTime()
    {
        using var content = new TempContent(ContentFixtures.Files());
        using var runner = ContentFixtures.Runner(content.Root);
        Assert.True(runner.LoadScene("Arena"));

        var template = Resources.Load("Slime")!;
        var copy = EngineObject.Instantiate(template, new Vector3(1, 2, 0), Quaternion.Identity);
        runner.Step();

        Assert.True(copy.activeInHierarchy);
        Assert.Equal(new Vector3(1, 2, 0), copy.transform.position);
        // The reference inside the template must be turned to the new copy's own child, not left
        // on the template's.
        Assert.Same(copy.transform.Find("Eye")!.gameObject, copy.GetComponent<TestMover>()!.target);

        // A copy knows its template by name, even renamed or copied again; its parts and objects built in place do not.
        copy.name = "Boss";
        Assert.Equal("Slime", copy.templateName);
        Assert.Equal("Slime", EngineObject.Instantiate(copy, Vector3.Zero, Quaternion.Identity).templateName);
        Assert.Null(copy.transform.Find("Eye")!.gameObject.templateName);
        Assert.Null(GameObject.Find("Hero")!.templateName);
        // A missing template gives null and not an exception, and the name asked for appears among
        // the errors.
        Assert.Null(Resources.Load("NoSuchTemplate"));
        Assert.Contains(runner.Errors(), e => e.Contains("NoSuchTemplate", StringComparison.Ordinal));
    }

    [Fact]
    public void BackgroundLoadSpreadsOverFramesAndActivatesWhole()
    {
        var files = ContentFixtures.Files();
        var many = new System.Text.StringBuilder("""{ "objects": [""");
        for (int i = 0; i < 300; i++)
        {
            // The entries set no tag, so the one counted at the end has to come from the Crate
            // template.
            many.Append(i == 0 ? "" : ",").Append($$"""{ "template": "Crate", "name": "Crate {{i}}", "position": [{{i}}, 0] }""");
        }

        files["scenes/Crates.scene.json"] = many.Append("]}").ToString();
        // The scene list is replaced as a whole, so the new scene has to be named here beside the
        // two that exist.
        files["scenes.json"] = """{ "scenes": ["Arena", "Level 1", "Crates"] }""";
        using var content = new TempContent(files);
        using var runner = ContentFixtures.Runner(content.Root);
        Assert.True(runner.LoadScene("Arena"));

        var op = SceneManager.LoadSceneAsync("Crates");
        var seen = new List<float>();
        // The condition is tested as the frames go by, so it doubles as a probe that records the
        // progress and checks that the old and the finished scene do not overlap.
        Assert.True(runner.StepUntil(() =>
        {
            seen.Add(op.progress);
            Assert.False(op.isDone && GameObject.Find("Hero") != null, "the old scene must go when the new one activates");
            return op.isDone;
        }, 200), "the load should finish within 200 frames");

        Assert.False(op.failed, string.Join("\n", op.Errors));
        // A load done in one go would leave very few samples.
        Assert.True(seen.Count > 5, $"expected the load to spread over frames, it took {seen.Count}");
        for (int i = 1; i < seen.Count; i++)
        {
            Assert.True(seen[i] >= seen[i - 1], "progress never goes back");
        }

        // An exact match: progress has to rest on 0.9 for at least one sample and may not jump
        // past it to the end.
        Assert.Contains(0.9f, seen);
        // One object per entry and no more, so the template itself must not be found by its tag.
        Assert.Equal(300, GameObject.FindGameObjectsWithTag("HiddenBox").Length);
        Assert.Null(GameObject.Find("Hero"));
        Assert.Equal("Crates", SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// Climbs to the root and joins the names on the way back, as in Enemies/Slime. Within this
    /// class the name hides System.IO.Path.
    /// </summary>
    private static string Path(GameObject go) =>
        go.transform.parent == null ? go.name : Path(go.transform.parent.gameObject) + "/" + go.name;
}
