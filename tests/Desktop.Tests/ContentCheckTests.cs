/*
 * Runs the program with --check-content, once on its default content and once on a small broken
 * folder, and reads the verdict from the exit code and the report on standard output.
 */
namespace Lanternfield.Desktop.Tests;

public sealed class ContentCheckTests
{
    [Fact]
    public void The_games_own_content_checks_clean()
    {
        var (code, output, err) = ProgramRunner.Run(false, "--check-content");
        Assert.True(code == 0, $"exit {code}\n{output}\n{err}");
    }

    [Fact]
    public void Broken_content_lists_each_error_as_file_place_message_and_exits_1()
    {
        string dir = Directory.CreateTempSubdirectory("lanternfield-content-").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        // Two scenes are listed but only Broken gets a file, so one error belongs to the list and
        // the other to the component type inside the scene.
        File.WriteAllText(Path.Combine(dir, "scenes.json"), """{ "scenes": ["Broken", "Missing"] }""");
        File.WriteAllText(Path.Combine(dir, "scenes", "Broken.scene.json"), """
            { "objects": [ { "name": "a", "components": [ { "type": "NoSuchComponent" } ] } ] }
            """);
        var (code, output, _) = ProgramRunner.Run(false, "--check-content", "--content", dir);
        Assert.Equal(1, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Places are given relative to the content folder with forward slashes, so the scratch
        // folder's own path must not appear in front.
        Assert.Contains(lines, l => l.StartsWith("scenes/Broken.scene.json: ", StringComparison.Ordinal) && l.Contains("NoSuchComponent"));
        Assert.Contains(lines, l => l.StartsWith("scenes.json: ", StringComparison.Ordinal) && l.Contains("Missing"));
        Assert.DoesNotContain("   at ", output); // no stack trace for a content mistake
    }
}
