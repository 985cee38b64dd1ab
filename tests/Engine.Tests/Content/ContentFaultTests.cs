/*
 * Damages one thing in an otherwise good content folder and checks how the damage is reported.
 * Most tests take the fixture files as a dictionary, change one entry, write them out through
 * TempContent and load a scene with a runner or pass the folder to ContentChecker. The assertions
 * pin exact message text and line counts, so a change of wording in the loader shows up here. The
 * last test skips the scenes and feeds a palette and an art file straight to ArtLibrary.
 */
using System.Text;

namespace Lanternfield.Engine.Tests.Content;

/// <summary>
/// Content that once crashed the loader or buried its one real problem under hundreds of lines:
/// each case must give one clear line naming the file and where, and load nothing.
/// </summary>
public sealed class ContentFaultTests
{
    public static TheoryData<string, string, string> BadBytes => new()
    {
        // file whose byte goes bad, the text the byte sits in, the scene that reads the file
        { ContentFixtures.ArenaFile, "\"Hero\"", "Arena" },
        { "templates/Slime.json", "\"Calm\"", "Arena" },
        { "levels/tiles.tsj", "\"tiles\"", "Level 1" },
        { ContentFixtures.LevelFile, "\"Ground\"", "Level 1" },
    };

    [Theory]
    [MemberData(nameof(BadBytes))]
    public void A_byte_that_is_not_UTF8_is_one_error_with_the_file_and_its_position(string file, string find, string scene)
    {
        var files = ContentFixtures.Files();
        using var content = new TempContent(files);
        byte[] bytes = Encoding.UTF8.GetBytes(files[file]);
        // The + 1 steps over the opening quote, so the bad byte lands on the first letter inside
        // the string. The search text has to occur in the file: a miss would give -1 + 1 = 0 and
        // damage the first byte instead. The character index serves as a byte index too, which
        // holds while the text before it is ASCII.
        int at = files[file].IndexOf(find, StringComparison.Ordinal) + 1;
        bytes[at] = 0xC3; // a lead byte followed by plain ASCII
        File.WriteAllBytes(Path.Combine(content.Root, file), bytes);
        string before = files[file][..at];
        int line = before.Count(c => c == '\n') + 1;
        // LastIndexOf gives the newline before the byte, or -1 on the first line, so both cases
        // count columns from 1. With the newline at 7 and the byte at 10, the column is 10 - 8 + 1
        // = 3.
        int col = at - (before.LastIndexOf('\n') + 1) + 1;
        string expected = $"{file}: file: byte {at} is not valid UTF-8 (line {line}, col {col})";

        using var runner = ContentFixtures.Runner(content.Root);
        Assert.False(runner.LoadScene(scene));
        Assert.Equal(0, runner.Runtime.ObjectCount);
        var errors = runner.Errors();
        Assert.Contains(errors, e => e.StartsWith(expected, StringComparison.Ordinal));
        // An unreadable tileset must not set off follow-on errors about the cells that use its
        // tiles.
        Assert.DoesNotContain(errors, e => e.Contains("belongs to no tileset", StringComparison.Ordinal));

        var check = ContentChecker.Check(content.Root, out _, ContentFixtures.AddAssets);
        Assert.Single(check, l => l.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_template_is_blamed_on_itself_and_named_once_where_it_is_used()
    {
        var files = ContentFixtures.Files();
        // The file stays valid JSON with an unknown field name, so the fault is found when fields
        // are bound and not when the text is parsed.
        files["templates/Slime.json"] = files["templates/Slime.json"].Replace("\"mood\"", "\"mod\"", StringComparison.Ordinal);
        using var content = new TempContent(files);

        var lines = ContentChecker.Check(content.Root, out _, ContentFixtures.AddAssets);

        Assert.Contains(lines, l => l.StartsWith("templates/Slime.json: ", StringComparison.Ordinal) && l.Contains("no field 'mod'", StringComparison.Ordinal));
        var uses = lines.Where(l => l.StartsWith(ContentFixtures.LevelFile, StringComparison.Ordinal) && l.Contains("'Slime'", StringComparison.Ordinal)).ToList();
        var use = Assert.Single(uses);
        // The level uses the template twice; the second use is folded into the count at the end of
        // the first one's line.
        Assert.EndsWith("template 'Slime' has errors and cannot be used (and at 1 more place)", use);
        Assert.DoesNotContain(lines, l => l.Contains("did you mean Slime", StringComparison.Ordinal) || l.Contains("unknown template 'Slime'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_with_many_errors_shows_twenty_then_counts_the_rest()
    {
        var files = ContentFixtures.Files();
        // Each type name is different, so the 30 errors cannot be merged as repeats of one
        // message.
        var objects = string.Join(",", Enumerable.Range(0, 30).Select(i => $$"""{ "name": "o{{i}}", "components": [{ "type": "Nope{{i}}" }] }"""));
        files[ContentFixtures.ArenaFile] = $$"""{ "objects": [{{objects}}] }""";
        using var content = new TempContent(files);
        using var runner = ContentFixtures.Runner(content.Root);

        Assert.False(runner.LoadScene("Arena"));

        var lines = runner.Errors().Where(e => e.StartsWith(ContentFixtures.ArenaFile, StringComparison.Ordinal)).ToList();
        // Twenty errors are shown and one closing line counts the other 30 - 20 = 10, which makes
        // 21.
        Assert.Equal(21, lines.Count);
        Assert.Equal($"{ContentFixtures.ArenaFile}: and 10 more", lines[^1]);
    }

    [Fact]
    public void A_tileset_link_that_leads_out_of_the_content_folder_is_refused()
    {
        var files = ContentFixtures.Files();
        using var content = new TempContent(files);
        // The target sits beside the content folder, not in it, and holds a valid tileset, so its
        // location is the one reason left to refuse it.
        string outside = Path.Combine(Path.GetTempPath(), "lf-outside-" + Guid.NewGuid().ToString("N") + ".tsj");
        File.WriteAllText(outside, files["levels/tiles.tsj"]);
        try
        {
            string link = Path.Combine(content.Root, "levels", "tiles.tsj");
            // A link cannot be created over an existing file, so the real tileset has to go first.
            File.Delete(link);
            File.CreateSymbolicLink(link, outside);
            using var runner = ContentFixtures.Runner(content.Root);

            Assert.False(runner.LoadScene("Level 1"));
            Assert.Contains(runner.Errors(), e => e.StartsWith(ContentFixtures.LevelFile, StringComparison.Ordinal) && e.Contains("the tileset file is outside the content folder", StringComparison.Ordinal));
        }
        finally
        {
            // Disposing the content folder removes the link but not the file it points to.
            File.Delete(outside);
        }
    }

    [Theory]
    [InlineData("K ##1d1a2f", "K", "art/palette.pal:1: bad colour '##1d1a2f' for 'K' (use #rrggbb or #rrggbbaa)")] // a slip in the shared palette
    [InlineData("K #1d1a2f", "Q", "art/hero.art:3: unknown palette character 'Q' at column 1 of frame 'idle' (64 pixels of this file use it)")]
    public void One_art_slip_is_one_line_however_many_pixels_it_touches(string paletteLine, string pixel, string expected)
    {
        using var content = new TempContent(new()
        {
            ["art/palette.pal"] = paletteLine + "\n",
            ["art/hero.art"] = "# hero\nframe idle\n" + string.Concat(Enumerable.Repeat(new string(pixel[0], 8) + "\n", 8)),
        });

        var e = Assert.Throws<ContentException>(() => ArtLibrary.Load(content.Root));
        Assert.Equal(expected, Assert.Single(e.Errors));
    }
}
