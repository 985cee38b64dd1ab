/*
 * Cross-checks the English and Chinese string tables with each other, with the keys found in
 * content files and game source, with the dialogs of templates and scenes, and with the glyphs of
 * the font. Most checks scan files as plain text, while the dialog check installs the content in a
 * World and loads each scene of the build list. Problems are gathered into a list first, so one
 * failure names them together. The tests need the content root and the source tree beside it on
 * disk.
 */
using System.Text.RegularExpressions;

namespace Lanternfield.Game.Tests.ui;

/// <summary>The shipped string tables against the content and the pixel font.</summary>
public partial class StringTableTests
{
    private static readonly string Root = ContentPaths.FindContentRoot();

    /// <summary>
    /// Loads the tables afresh on each call and fails the calling test on any load error, so a
    /// broken file is not mistaken for missing keys.
    /// </summary>
    private static Dictionary<string, string> Table(string lang)
    {
        var t = new TextTable();
        var errors = new List<string>();
        t.Load(Root, errors);
        Assert.Empty(errors);
        return new Dictionary<string, string>(t.Table(lang)!);
    }

    /// <summary>
    /// Covers CJK radicals through the unified ideographs, the compatibility ideographs, and the
    /// full-width and half-width forms, so a lone full-width comma (U+FF0C) counts too.
    /// </summary>
    [GeneratedRegex(@"[\u2E80-\u9FFF\uF900-\uFAFF\uFF00-\uFFEF]")]
    private static partial Regex Cjk();

    /// <summary>
    /// Matches a JSON property named exactly "key" in raw text, with any spacing round the colon.
    /// An empty value does not match.
    /// </summary>
    [GeneratedRegex("\"key\"\\s*:\\s*\"([^\"]+)\"")]
    private static partial Regex KeyField();

    /// <summary>
    /// Except finds gaps in one direction only, so the two rows swap the tables to cover both.
    /// </summary>
    [Theory]
    [InlineData("en", "zh")]
    [InlineData("zh", "en")]
    public void Every_key_of_one_table_is_in_the_other(string lang, string other)
    {
        var missing = Table(lang).Keys.Except(Table(other).Keys).ToList();
        Assert.True(missing.Count == 0, $"{other}.json lacks: {string.Join(", ", missing)}");
    }

    [Fact]
    public void Every_key_the_content_and_the_code_use_is_in_the_tables()
    {
        // Checking English is enough here, because the test above holds both tables to the same
        // keys.
        var en = Table("en");
        var used = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in ContentFiles())
        {
            foreach (Match m in KeyField().Matches(File.ReadAllText(file)))
            {
                used.Add(m.Groups[1].Value);
            }
        }

        foreach (var file in Directory.GetFiles(Path.Combine(Root, "..", "src", "Game"), "*.cs", SearchOption.AllDirectories))
        {
            // Three forms count as a use: a literal passed to TextTable.T, a literal assigned to
            // key, and any quoted literal made of one of the five listed prefixes, a dot and
            // letters. A new key family used in another form needs its prefix added here.
            foreach (Match m in Regex.Matches(File.ReadAllText(file), "TextTable\\.T\\(\"([^\"]+)\"[,)]|key = \"([^\"]+)\"|\"(options|hud|shop|start|menu)\\.[A-Za-z]+\""))
            {
                // Groups 1 and 2 hold the key itself. In the third form group 3 holds only the
                // prefix, so the whole match is taken without its quotes: "hud.coins" in quotes
                // gives hud.coins.
                string k = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Success ? m.Groups[2].Value : m.Value.Trim('"');
                // A literal ending in a dot is only the start of a key joined at run time, as in
                // key = "action." + name, and has no text of its own.
                if (!k.EndsWith('.'))
                {
                    used.Add(k);
                }
            }
        }

        foreach (var e in RebindCatalog.Entries)
        {
            // Action keys are built by removing the spaces, so an action "Move Left" needs
            // action.MoveLeft.
            used.Add("action." + e.Action.Replace(" ", "", StringComparison.Ordinal));
        }

        var missing = used.Where(k => !en.ContainsKey(k)).ToList();
        Assert.True(missing.Count == 0, "keys without a text: " + string.Join(", ", missing));
    }

    [Fact]
    public void No_scene_template_or_level_carries_chinese_text_of_its_own()
    {
        var found = new List<string>();
        foreach (var file in ContentFiles())
        {
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                if (Cjk().IsMatch(lines[i]))
                {
                    found.Add($"{Path.GetRelativePath(Root, file)}:{i + 1}: {lines[i].Trim()}");
                }
            }
        }

        Assert.True(found.Count == 0, "text outside the string tables:\n" + string.Join("\n", found));
    }

    [Fact]
    public void Every_line_a_dialog_of_the_shipped_templates_and_levels_shows_is_a_key_of_both_tables()
    {
        var en = Table("en");
        var zh = Table("zh");
        using var world = new World();
        var run = world.Run;
        Assert.True(AssetSetup.Install(run.Runtime, Root), string.Join("\n", run.Errors()));
        Assert.True(ContentSetup.Install(run.Runtime, Root), string.Join("\n", run.Errors()));
        var bad = new List<string>();
        // Counts the lines seen, so the test cannot pass just because no dialog was found.
        int lines = 0;

        // Adds to the shared bad and lines for templates and scenes alike; a line must be a key in
        // both tables to pass.
        void Check(string where, IEnumerable<DialogTrigger> triggers)
        {
            foreach (var trigger in triggers)
            {
                foreach (var line in trigger.dialogs)
                {
                    lines++;
                    if (!en.ContainsKey(line.messages) || !zh.ContainsKey(line.messages))
                    {
                        bad.Add($"{where}: {trigger.gameObject.name}: \"{line.messages}\"");
                    }
                }
            }
        }

        foreach (var name in run.Runtime.Services.Get<ContentTemplateSource>()!.Names())
        {
            // Names that do not load as a template are passed over.
            if (Resources.Load(name) is { } template)
            {
                // Inactive children are included, since a dialog may sit on an object that is
                // switched off until needed. The scene search below does the same.
                Check("templates/" + name, template.GetComponentsInChildren<DialogTrigger>(true));
            }
        }

        var errors = new List<string>();
        foreach (var scene in ContentSetup.ReadBuildList(Root, errors)!)
        {
            Assert.True(run.LoadScene(scene), string.Join("\n", run.Errors()));
            var triggers = new List<DialogTrigger>();
            EngineObject.FindObjectsOfType(triggers, includeInactive: true);
            Check(scene, triggers);
        }

        Assert.True(lines > 0, "no dialog lines found");
        Assert.True(bad.Count == 0, "dialog lines that are not keys of both tables:\n" + string.Join("\n", bad));
    }

    [Fact]
    public void The_pixel_font_has_every_character_of_the_chinese_table()
    {
        var font = BitmapFont.Load(Root);
        var lacking = new SortedSet<char>();
        foreach (var text in Table("zh").Values)
        {
            foreach (char c in text)
            {
                // A line break is layout and needs no glyph.
                if (c != '\n' && !font.HasGlyph(c))
                {
                    lacking.Add(c);
                }
            }
        }

        Assert.True(lacking.Count == 0, $"the font lacks {lacking.Count}: {string.Concat(lacking)}");
    }

    /// <summary>
    /// Looks only at the top level of each folder. Levels are .tmj maps, while scenes and templates
    /// are .json.
    /// </summary>
    private static IEnumerable<string> ContentFiles() =>
        Directory.GetFiles(Path.Combine(Root, "scenes"), "*.json")
            .Concat(Directory.GetFiles(Path.Combine(Root, "templates"), "*.json"))
            .Concat(Directory.GetFiles(Path.Combine(Root, "levels"), "*.tmj"));
}
