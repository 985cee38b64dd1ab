using Xunit.Abstractions;

namespace Lanternfield.Desktop.Tests.Tools;

/// <summary>--content-report: what each level uses, and what nothing reachable from "MainMenu" uses.</summary>
public sealed class ContentReportTests(ITestOutputHelper output)
{
    /// <summary>On: anything unused outside the allow-list fails.</summary>
    private static readonly bool FailOnUnused = true;

    [Fact]
    public void The_shipped_content_is_reported_level_by_level_and_its_allow_list_is_sound()
    {
        var report = ContentReport.Make(Lanternfield.Engine.ContentPaths.FindContentRoot(startDirectory: AppContext.BaseDirectory));
        var text = new StringWriter();
        report.Write(text);
        output.WriteLine(text.ToString());

        Assert.Empty(report.Problems); // every allow-list entry has a reason and is still unused
        Assert.Contains("Level 1", report.Reachable);
        Assert.Contains("story end game", report.Reachable); // named only by the game manager's default
        Assert.True(report.Scenes["Level 1"].Placed["Coin"] > 10);
        Assert.Contains("ScrollItem", report.Scenes["Level 1"].Components); // through the Scroll template

        output.WriteLine($"{report.Unexcused.Count()} unused name(s) outside the allow-list");
        if (FailOnUnused)
        {
            Assert.Empty(report.Unexcused);
        }
    }

    [Fact]
    public void Templates_named_in_fields_count_as_used_and_unreachable_scenes_do_not()
    {
        string root = Directory.CreateTempSubdirectory("lanternfield-report-").FullName;
        void Write(string file, string json)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, file))!);
            File.WriteAllText(Path.Combine(root, file), json);
        }

        Write("scenes.json", """{"scenes": ["MainMenu", "Hidden"]}""");
        Write("scenes/MainMenu.scene.json", """{"objects": [{"template": "Thrower"}, {"components": [{"type": "EnemyWaveGroup"}, {"type": "Menu_GUI"}, {"type": "EnemyGrounded"}]}]}""");
        Write("scenes/Hidden.scene.json", """{"objects": [{"template": "Lost"}]}""");
        Write("templates/Thrower.json", """{"components": [{"type": "RangeAttack", "fields": {"bullet": {"template": "Shot"}}}]}""");
        Write("templates/Shot.json", """{"components": [{"type": "SimpleProjectile"}]}""");
        Write("templates/Lost.json", """{"components": [{"type": "Spring"}]}""");
        Write("templates/Spare.json", """{}""");
        Write("templates/WarningBanner.json", """{"components": [{"type": "WarningBanner"}]}""");
        Write("unused.json", """{"Spare": "kept for the next world", "Thrower": "stale", "Lost": " "}""");

        var report = ContentReport.Make(root);
        Assert.Equal(["MainMenu"], report.Reachable);
        Assert.Equal(["Lost", "Spare"], report.UnusedTemplates);
        Assert.Contains("Spring", report.UnusedComponents); // only the unreachable scene has one
        Assert.DoesNotContain("SimpleProjectile", report.UnusedComponents);

        // What placed components make from code counts, and so does the base of a placed kind.
        Assert.DoesNotContain("WarningBanner", report.UnusedTemplates); // the wave group copies it
        Assert.DoesNotContain("AssistBadge", report.UnusedComponents); // the HUD adds it
        Assert.DoesNotContain("Enemy", report.UnusedComponents); // a walker is one
        Assert.Contains("EnemyAI", report.UnusedComponents);
        Assert.Equal(["Lost"], report.Unexcused.Where(n => report.UnusedTemplates.Contains(n)));
        Assert.Equal(
            ["unused.json: Lost (line 1, col 66): needs a reason: \"Name\": \"why nothing uses it yet\"", "unused.json: Thrower: is used now (or does not exist); take it off the list"],
            report.Problems);
    }
}
