/*
 * Compares scenes loaded from files that ContentReadAhead read earlier with scenes loaded
 * directly. The direct load comes first as the baseline, then the scene is read ahead, then it is
 * loaded again from the same folder. Loaded turns a successful scene into text by walking its
 * objects with Describe and Show, and Failed returns the errors of a load that must fail, so both
 * outcomes can be compared as plain strings.
 */
namespace Lanternfield.Engine.Tests.Content;

/// <summary>
/// A scene read ahead on workers must load exactly as one read on the spot: the same objects and
/// values, a file edited since read afresh, and a broken file reported by the load as always.
/// </summary>
public sealed class ContentReadAheadTests
{
    [Theory]
    [InlineData("Arena")]
    [InlineData("Level 1")]
    public async Task A_scene_read_ahead_builds_what_a_scene_read_on_the_spot_builds(string scene)
    {
        using var content = new TempContent(ContentFixtures.Files());
        // This has to run before the reading ahead, because a load uses up what is held and the
        // baseline would then not be a direct one.
        string onTheSpot = Loaded(content.Root, scene);

        await ContentReadAhead.Scene(content.Root, scene);
        string file = ContentSceneSource.FileIn(content.Root, scene)!;
        Assert.True(ContentReadAhead.Holds(content.Root, file));
        // The template is held as well, so reading ahead follows the scene to the files it refers
        // to.
        Assert.True(ContentReadAhead.Holds(content.Root, "templates/Slime.json"));
        string readAhead = Loaded(content.Root, scene);

        Assert.Equal(onTheSpot, readAhead);
        Assert.False(ContentReadAhead.Holds(content.Root, file)); // handed to the load, once
        Assert.False(ContentReadAhead.Holds(content.Root, "templates/Slime.json"));
    }

    [Fact]
    public async Task Files_edited_after_reading_ahead_are_read_again()
    {
        var files = ContentFixtures.Files();
        using var content = new TempContent(files);
        await ContentReadAhead.Scene(content.Root, "Arena");

        content.Write(ContentFixtures.ArenaFile, files[ContentFixtures.ArenaFile].Replace("\"label\": \"hero\"", "\"label\": \"knight\"", StringComparison.Ordinal));
        content.Write("templates/Slime.json", files["templates/Slime.json"].Replace("\"Calm\"", "\"Angry\"", StringComparison.Ordinal));
        // A time one minute ahead differs from that of the first write even where the file system
        // keeps coarse times and both writes fall in the same tick.
        File.SetLastWriteTimeUtc(Path.Combine(content.Root, ContentFixtures.ArenaFile), DateTime.UtcNow.AddMinutes(1));
        File.SetLastWriteTimeUtc(Path.Combine(content.Root, "templates/Slime.json"), DateTime.UtcNow.AddMinutes(1));

        using var runner = ContentFixtures.Runner(content.Root);
        Assert.True(runner.LoadScene("Arena"), string.Join("\n", runner.Errors()));
        // Each value comes from a different edited file, so a stale copy of either the scene or
        // the template is caught. They also prove that both replacements found their text.
        Assert.Equal("knight", GameObject.Find("Hero")!.GetComponent<TestMover>()!.label);
        Assert.Equal(TestMood.Angry, GameObject.Find("Slime")!.GetComponent<TestMover>()!.mood);
    }

    [Fact]
    public async Task A_broken_template_read_ahead_fails_the_load_with_the_same_errors()
    {
        var files = ContentFixtures.Files();
        // Two strings in a row without a comma are invalid JSON, so the template fails at parsing.
        files["templates/Slime.json"] = files["templates/Slime.json"].Replace("\"layer\": \"Enemies\",", "\"layer\": \"Enemies\" \"oops\",", StringComparison.Ordinal);
        using var content = new TempContent(files);
        var onTheSpot = Failed(content.Root, "Arena");

        await ContentReadAhead.Scene(content.Root, "Arena");
        var readAhead = Failed(content.Root, "Arena");

        // Two equal lists could both be about something else; this ties them to the broken
        // template.
        Assert.Contains(onTheSpot, l => l.StartsWith("templates/Slime.json: ", StringComparison.Ordinal));
        Assert.Equal(onTheSpot, readAhead);
    }

    /// <summary>
    /// Loads in a runner of its own, so nothing carries over between the two loads except what was
    /// read ahead.
    /// </summary>
    private static List<string> Failed(string root, string scene)
    {
        using var runner = ContentFixtures.Runner(root);
        Assert.False(runner.LoadScene(scene));
        Assert.Equal(0, runner.Runtime.ObjectCount);
        return runner.Errors();
    }

    // Every object of the scene with its place and its components' content fields, one line each.
    private static string Loaded(string root, string scene)
    {
        using var runner = ContentFixtures.Runner(root);
        Assert.True(runner.LoadScene(scene), string.Join("\n", runner.Errors()));
        var lines = new List<string>();
        foreach (var go in runner.Runtime.Scenes.ActiveScene!.GetRootGameObjects())
        {
            Describe(go.transform, "", lines);
        }

        return string.Join("\n", lines);
    }

    /// <summary>
    /// Writes the object's line before those of its children, so the result depends on the order of
    /// siblings as well as on their values.
    /// </summary>
    private static void Describe(Transform t, string parent, List<string> lines)
    {
        string path = parent + "/" + t.gameObject.name;
        var parts = new List<string> { path, t.gameObject.tag, t.gameObject.layer.ToString(System.Globalization.CultureInfo.InvariantCulture), t.position.ToString(), t.gameObject.activeSelf.ToString() };
        foreach (var c in t.gameObject.GetComponents<Component>())
        {
            parts.Add(c.GetType().Name);
            // Sorted by name so that the text does not hang on the order in which the members are
            // listed.
            foreach (var name in BindableMember.Of(c.GetType()).Keys.Order(StringComparer.Ordinal))
            {
                var type = c.GetType();
                // A bindable name is looked up as a public field first and as a property when
                // there is no such field.
                object? value = type.GetField(name) is { } f ? f.GetValue(c) : type.GetProperty(name)!.GetValue(c);
                parts.Add(name + "=" + Show(value));
            }
        }

        lines.Add(string.Join(" ", parts));
        for (int i = 0; i < t.childCount; i++)
        {
            Describe(t.GetChild(i), path, lines);
        }
    }

    /// <summary>
    /// Two loads create different instances, so engine objects are written by name and not by
    /// identity. Collections recurse, which gives a list such as [go:Walker,null], and strings are
    /// kept out of that arm or they would be split into characters.
    /// </summary>
    private static string Show(object? v) => v switch
    {
        null => "null",
        GameObject g => "go:" + g.name,
        Component c => "c:" + c.gameObject.name + "." + c.GetType().Name,
        System.Collections.IEnumerable e and not string => "[" + string.Join(",", e.Cast<object?>().Select(Show)) + "]",
        _ => v.ToString() ?? "",
    };
}
