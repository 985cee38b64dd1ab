/*
 * Runs the program with --schedule and compares its output with the first text block under the
 * README's "The frame" heading, so a change to either one alone fails the test.
 */
namespace Lanternfield.Desktop.Tests;

public sealed class ScheduleTests
{
    [Fact]
    public void The_readme_shows_the_frame_exactly_as_the_program_schedules_it()
    {
        var (code, output, err) = ProgramRunner.Run(false, "--schedule", "--data-dir", ProgramRunner.TempFile("schedule-data"));
        Assert.True(code == 0, $"exit {code}: {err}");
        string readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        int section = readme.IndexOf("## The frame", StringComparison.Ordinal);
        Assert.True(section >= 0, "README.md has no \"The frame\" section");
        // Searching from the heading skips earlier text blocks, and adding the fence's length
        // starts the slice at the block's first line.
        int start = readme.IndexOf("```text\n", section, StringComparison.Ordinal) + "```text\n".Length;
        int end = readme.IndexOf("```", start, StringComparison.Ordinal);
        // Line endings and outer whitespace are evened out; spacing inside the block still counts.
        Assert.Equal(readme[start..end].Trim().ReplaceLineEndings("\n"), output.Trim().ReplaceLineEndings("\n"));
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder to the one holding the solution file; Parent is
        // null above the drive root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Lanternfield.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("no Lanternfield.slnx above " + AppContext.BaseDirectory);
    }
}
