/*
 * Takes a valid set of content files, damages it in one or more places, and checks that the scene
 * load fails with a helpful message and leaves the runtime empty. The files are held as text by
 * name, edited in memory, and written to a temporary folder before a runner opens it. The same
 * folders go to the content checker, whose exit code and output must agree with what the loader
 * found. Later tests cover several errors at once, odd scene names, valid content and the scene
 * list.
 */
namespace Lanternfield.Engine.Tests.Content;

public sealed class BrokenContentTests
{
    public static TheoryData<string, string, string, string, string, string> Cases() => new()
    {
        // scene, file to change, text to find, replacement, file the error names, message part
        { "Arena", ContentFixtures.ArenaFile, "\"objects\"", "\"objects\"", ContentFixtures.ArenaFile, "not valid JSON" }, // truncated below
        { "Arena", ContentFixtures.ArenaFile, "\"type\": \"TestHealth\"", "\"type\": \"TestHelth\"", ContentFixtures.ArenaFile, "unknown component 'TestHelth'; did you mean TestHealth" },
        { "Arena", ContentFixtures.ArenaFile, "\"hits\"", "\"hitz\"", ContentFixtures.ArenaFile, "Hero TestMover.hitz (line 9, col 35): TestMover has no field 'hitz'; did you mean hits" },
        { "Arena", ContentFixtures.ArenaFile, "\"speed\": 2.5", "\"speed\": \"fast\"", ContentFixtures.ArenaFile, "Hero TestMover.speed (line 9, col 22): expected a number, got \"fast\"" },
        { "Arena", ContentFixtures.ArenaFile, "\"mood\": \"Angry\"", "\"mood\": \"Angri\"", ContentFixtures.ArenaFile, "'Angri' is not a TestMood; it is one of Calm, Angry; did you mean Angry" },
        { "Arena", ContentFixtures.ArenaFile, "\"target\": \"Enemies/Slime\"", "\"target\": \"Enemies/Slim\"", ContentFixtures.ArenaFile, "no object at 'Enemies/Slim'; did you mean Enemies/Slime" },
        { "Arena", ContentFixtures.ArenaFile, "\"template\": \"Slime\"", "\"template\": \"Slimey\"", ContentFixtures.ArenaFile, "unknown template 'Slimey'; did you mean Slime" },
        { "Arena", ContentFixtures.ArenaFile, "\"tag\": \"Player\"", "\"tag\": \"Playr\"", ContentFixtures.ArenaFile, "unknown tag 'Playr'; did you mean Player" },
        { "Arena", ContentFixtures.ArenaFile, "\"layer\": \"Player\"", "\"layer\": \"Plyer\"", ContentFixtures.ArenaFile, "unknown layer 'Plyer'" },
        { "Arena", ContentFixtures.ArenaFile, "\"Platform\", \"Default\"", "\"Platfrom\"", ContentFixtures.ArenaFile, "unknown layer 'Platfrom'; did you mean Platform" },
        { "Arena", ContentFixtures.ArenaFile, "\"hp\": 10", "\"hp\": 10.5", ContentFixtures.ArenaFile, "expected a whole number" },
        { "Arena", ContentFixtures.ArenaFile, "\"TestHealth.hp\": 7", "\"TestHealth.hq\": 7", ContentFixtures.ArenaFile, "TestHealth has no field 'hq'; did you mean hp" },
        { "Arena", ContentFixtures.ArenaFile, "\"sprite\": \"hero-idle\"", "\"sprite\": \"hero-idel\"", ContentFixtures.ArenaFile, "unknown TestSprite 'hero-idel'; did you mean hero-idle" },
        { "Arena", "templates/Slime.json", "\"mood\": \"Calm\"", "\"mod\": \"Calm\"", "templates/Slime.json", "TestMover has no field 'mod'" },
        { "Level 1", ContentFixtures.LevelFile, "1,1,1,1,1,1", "1,1,99,1,1,1", ContentFixtures.LevelFile, "tile id 99 is outside tileset 'tiles' (ids 1 to 8)" },
        { "Level 1", ContentFixtures.LevelFile, "\"source\": \"tiles.tsj\"", "\"source\": \"tile.tsj\"", ContentFixtures.LevelFile, "tileset file 'tile.tsj' not found" },
        { "Level 1", ContentFixtures.LevelFile, "\"width\": 6, \"height\": 4, \"tilewidth\"", "\"width\": 100000, \"height\": 4, \"tilewidth\"", ContentFixtures.LevelFile, "map size 100000 x 4 is out of range" },
        { "Level 1", ContentFixtures.LevelFile, "\"width\": 6, \"height\": 4, \"tilewidth\"", "\"width\": 6, \"height\": -4, \"tilewidth\"", ContentFixtures.LevelFile, "map size 6 x -4 is out of range" },
        { "Level 1", ContentFixtures.LevelFile, "\"value\": 1 }", "\"value\": 77 }", ContentFixtures.LevelFile, "there is no object with id 77 in this map" },
        { "Level 1", ContentFixtures.LevelFile, "{\"type\": \"object\", \"value\": 4}", "{\"type\": \"object\", \"value\": \"Start\"}", ContentFixtures.LevelFile, "an object property holds an object id" },
        { "Level 1", ContentFixtures.LevelFile, "{\"type\": \"object\", \"value\": 4}", "{\"type\": \"object\", \"value\": 40}", ContentFixtures.LevelFile, "there is no object with id 40 in this map" },
        { "Level 1", ContentFixtures.LevelFile, "\"value\": \"Managers\"", "\"value\": \"Manager\"", ContentFixtures.LevelFile, "unknown template 'Manager'; did you mean Managers" },
        { "Level 1", ContentFixtures.LevelFile, "\"infinite\": false", "\"infinite\": true", ContentFixtures.LevelFile, "infinite maps are not supported" },
        { "Level 1", ContentFixtures.LevelFile, "\"value\": \"StartPoint\"", "\"value\": \"Startpoint\"", ContentFixtures.LevelFile, "unknown tag 'Startpoint'; did you mean StartPoint" },
        { "Level 1", "levels/tiles.tsj", "\"tilecount\": 8,", "", ContentFixtures.LevelFile, "the tileset needs a tilecount" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void BrokenContentIsReportedWholeAndNothingLoads(string scene, string file, string find, string replace, string errorFile, string message)
    {
        var files = ContentFixtures.Files();
        var text = files[file];
        // If the fixture changes and the text is no longer there, Replace would do nothing and the
        // case would test valid content; this stops it with a clear failure.
        Assert.Contains(find, text);
        // The expected message picks the kind of damage: the JSON case ignores the replacement and
        // keeps only the first half of the file. The others replace every occurrence of the text,
        // not just the first.
        files[file] = message == "not valid JSON" ? text[..(text.Length / 2)] : text.Replace(find, replace, StringComparison.Ordinal);
        using var content = new TempContent(files);
        // Declared after the content, so it is disposed first and the runner is gone before its
        // folder is cleaned up.
        using var runner = ContentFixtures.Runner(content.Root);

        Assert.False(runner.LoadScene(scene));

        // Objects read before the error was met must not remain, and the active scene name must
        // stay empty as it was before the load.
        Assert.Equal(0, runner.Runtime.ObjectCount);
        Assert.Equal("", SceneManager.GetActiveScene().name);
        var errors = runner.Errors();
        // Both conditions must hold for one and the same error: it opens with the file name and
        // has the message somewhere after it.
        Assert.Contains(errors, e => e.StartsWith(errorFile + ": ", StringComparison.Ordinal) && e.Contains(message, StringComparison.Ordinal));

        // The checker finds the same problem and fails.
        var output = new StringWriter();
        // Run returns 1 when it finds errors and 0 for valid content, and writes its report to the
        // given writer.
        Assert.Equal(1, ContentChecker.Run(content.Root, output, ContentFixtures.AddAssets));
        Assert.Contains(message, output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void EveryErrorOfAFileIsReportedTogether()
    {
        var files = ContentFixtures.Files();
        // Three unrelated mistakes in one file: a field name, a tag and a component type. Reading
        // must go on after each one to find the rest.
        files[ContentFixtures.ArenaFile] = files[ContentFixtures.ArenaFile]
            .Replace("\"hits\"", "\"hitz\"", StringComparison.Ordinal)
            .Replace("\"tag\": \"Player\"", "\"tag\": \"Nobody\"", StringComparison.Ordinal)
            .Replace("\"type\": \"TestHealth\"", "\"type\": \"Nope\"", StringComparison.Ordinal);
        using var content = new TempContent(files);
        using var runner = ContentFixtures.Runner(content.Root);

        var op = SceneManager.LoadSceneAsync("Arena");
        // The asynchronous load needs the runner to step; the limit of 50 keeps a load that never
        // finishes from hanging the test.
        Assert.True(runner.StepUntil(() => op.isDone, 50));

        Assert.True(op.failed);
        Assert.Equal(0, runner.Runtime.ObjectCount);
        // Exactly three, so an unknown component must not bring further errors about the fields
        // written under it.
        Assert.Equal(3, op.Errors.Count);
        Assert.Contains(op.Errors, e => e.Contains("'hitz'", StringComparison.Ordinal));
        Assert.Contains(op.Errors, e => e.Contains("'Nobody'", StringComparison.Ordinal));
        Assert.Contains(op.Errors, e => e.Contains("'Nope'", StringComparison.Ordinal));
    }

    /// <summary>
    /// "scenes/../Arena" would shorten to "Arena", which is a real scene here, so the name has to
    /// be refused as written and not tidied up first. The empty name must be refused too.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("scenes/../Arena")]
    [InlineData("")]
    public void SceneNamesCannotReachOutsideTheContentFolder(string name)
    {
        using var content = new TempContent(ContentFixtures.Files());
        using var runner = ContentFixtures.Runner(content.Root);
        Assert.False(runner.Runtime.Services.Get<ContentSceneSource>()!.Contains(name));
        // Templates are looked up by name as well, so the same names must be unknown there. Both
        // lookups answer false rather than throw.
        Assert.False(runner.Runtime.Templates.Contains(name));
    }

    [Fact]
    public void CheckerPassesValidContent()
    {
        using var content = new TempContent(ContentFixtures.Files());
        var output = new StringWriter();
        Assert.Equal(0, ContentChecker.Run(content.Root, output, ContentFixtures.AddAssets));
        Assert.StartsWith("Content is valid", output.ToString(), StringComparison.Ordinal);

        // The repository's own content names the game's components, so the game's tests check it.
    }

    [Fact]
    public void CheckerListsBuildListEntriesWithoutAFile()
    {
        var files = ContentFixtures.Files();
        // The repeated entry is index 2, counting from 0, while line and column count from 1:
        // column 34 is the opening quote of the second "Arena".
        files["scenes.json"] = """{ "scenes": ["Arena", "Level 2", "Arena"] }""";
        using var content = new TempContent(files);
        var lines = ContentChecker.Check(content.Root, out _, ContentFixtures.AddAssets);
        Assert.Contains("scenes.json: scenes[2] (line 1, col 34): 'Arena' is listed twice", lines);
    }
}
