/*
 * Pins the layout that JsonFormatter gives a text, the errors it raises for text that is not JSON,
 * and the exit codes and messages of FormatRun, which applies it to folders. The formatter cases
 * pass strings straight to Format and compare or search the result. The shipped files are read but
 * not written; the run that writes works in a fresh temporary folder. That last test is a
 * sequence: check, write, check again, each step relying on the files the one before left.
 */
using Lanternfield.FormatJson;

namespace Lanternfield.Desktop.Tests.Tools;

/// <summary>The content JSON formatter: the house layout, comments where they were, and nothing that loads changed.</summary>
public sealed class JsonFormatterTests
{
    /// <summary>
    /// The result is compared whole, so spacing and line ends count. Each expected text ends in one
    /// newline, though only the second input has one.
    /// </summary>
    [Theory]
    [InlineData( // vectors on one line, 2-space indent, trailing commas dropped, number text kept
        "{\n \"position\": [\n  1.50,\n  -2e1,\n ],\n \"name\": \"a // not a comment\",\n}",
        "{ \"position\": [1.50, -2e1], \"name\": \"a // not a comment\" }\n")]
    [InlineData( // comments before, after and at the end keep their lines, so their object cannot be one line
        "// header\n{\n  // the hero\n  \"hp\": 3, // hearts\n  \"speed\": 5.5\n  // more to come\n}\n",
        "// header\n{\n  // the hero\n  \"hp\": 3, // hearts\n  \"speed\": 5.5\n  // more to come\n}\n")]
    [InlineData( // a comment between a value and its comma goes with what follows
        "[1\n// two\n, 2]",
        "[\n  1,\n  // two\n  2\n]\n")]
    [InlineData("{\"a\":{},\"b\":[ ]}", "{ \"a\": {}, \"b\": [] }\n")]
    public void Json_is_laid_out_in_the_house_style(string input, string expected)
    {
        Assert.Equal(expected, JsonFormatter.Format(input));
    }

    [Fact]
    public void What_does_not_fit_in_a_line_goes_one_member_a_line_but_a_vector_stays_whole()
    {
        string names = string.Join(", ", Enumerable.Range(0, 12).Select(i => $"\"Component{i}\""));
        // This vector is 64 characters long and sits four objects deep, so with its indent and key
        // it makes a long line that still must not be broken. The twelve names above come to 168
        // characters when joined, and that list has to break.
        string wide = "[1.000000000001, 2.000000000002, 3.000000000003, 4.000000000004]";
        string formatted = JsonFormatter.Format($"{{\"list\": [{names}], \"deep\": {{\"deeper\": {{\"deepest\": {{\"v\": {wide}, \"w\": {wide}}}}}}}}}");
        Assert.Contains("\"list\": [\n    \"Component0\",\n", formatted);
        Assert.Contains($"\"v\": {wide},\n", formatted);
        // A line may pass Width only when it holds the unbroken vector. The last argument makes a
        // failure print the offending line.
        Assert.All(formatted.Split('\n'), l => Assert.True(l.Length <= JsonFormatter.Width || l.Contains(wide), l));
    }

    [Theory]
    [InlineData("{\"a\": 1", "the text ends where")]
    [InlineData("{\"a\" 1}", "line 1: expected ':' after \"a\"")]
    [InlineData("{\"a\": 1}\n{}", "line 2: '{' after the end of the document")]
    [InlineData("[1, /* open", "a /* comment is never closed")]
    public void Text_that_is_not_json_is_not_formatted(string input, string message)
    {
        var e = Assert.Throws<FormatException>(() => JsonFormatter.Format(input));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Every_shipped_json_file_formats_to_what_loads_the_same_and_a_second_pass_changes_nothing()
    {
        // Format checks itself: it throws when the result would load differently.
        string root = Lanternfield.Engine.ContentPaths.FindContentRoot(startDirectory: AppContext.BaseDirectory);
        var files = FormatRun.Files([root]).ToList();
        // Without this, a search that finds no files would let the loop below pass having checked
        // nothing.
        Assert.NotEmpty(files);
        foreach (var f in files)
        {
            string once = JsonFormatter.Format(File.ReadAllText(f));
            Assert.True(once == JsonFormatter.Format(once), $"{f}: a second pass changes it");
        }
    }

    [Fact]
    public void Check_mode_names_unformatted_copies_and_writing_them_makes_the_check_pass()
    {
        string folder = Directory.CreateTempSubdirectory("lanternfield-format-").FullName;
        const string unformatted = "{\n \"position\": [\n  1,\n  2\n ]\n}";
        File.WriteAllText(Path.Combine(folder, "a.json"), unformatted);
        File.WriteAllText(Path.Combine(folder, "b.json"), "{ \"fine\": true }\n");
        File.WriteAllText(Path.Combine(folder, "c.json"), "{ broken");
        var output = new StringWriter();
        var error = new StringWriter();
        // One run meets three kinds of file: a.json needs formatting, b.json is already fine, and
        // c.json cannot be parsed. Names of unformatted files go to output and failures to error,
        // hence two writers.
        Assert.Equal(1, FormatRun.Run([folder], check: true, output, error));
        Assert.Contains("a.json: not formatted", output.ToString());
        Assert.DoesNotContain("b.json", output.ToString());
        Assert.Contains("c.json: cannot be formatted", error.ToString());
        Assert.Equal(unformatted, File.ReadAllText(Path.Combine(folder, "a.json"))); // --check writes nothing

        // With the broken file gone, what is left can be formatted, which the two zero exit codes
        // below rest on.
        File.Delete(Path.Combine(folder, "c.json"));
        Assert.Equal(0, FormatRun.Run([folder], check: false, output, error));
        Assert.Equal("{ \"position\": [1, 2] }\n", File.ReadAllText(Path.Combine(folder, "a.json")));
        Assert.Equal(0, FormatRun.Run([folder], check: true, new StringWriter(), error));
    }
}
