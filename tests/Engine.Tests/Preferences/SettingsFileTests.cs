/*
 * Checks that settings saved to a directory come back when the file is opened again, that damaged
 * files are set aside, and that wrong or missing values fall back to defaults. xUnit builds a new
 * instance for each test, so the constructor gives it its own directory name and adds a log sink
 * for the thread, and Dispose undoes both. A restart is played by calling Open again on the same
 * directory.
 */
namespace Lanternfield.Engine.Tests.Preferences;

public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// The fixed clock handed to SettingsFile makes the set-aside name predictable: this moment
    /// gives the suffix 20240506-070809.
    /// </summary>
    private static readonly DateTime Stamp = new(2024, 5, 6, 7, 8, 9);
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lanternfield-settings-" + Guid.NewGuid().ToString("N"));
    private readonly CaptureLogSink log = new();

    public SettingsFileTests() => Log.AddThreadSink(log);

    private string File1 => Path.Combine(dir, SettingsFile.FileName);

    public void Dispose()
    {
        Log.RemoveThreadSink(log);
        // Directory.Delete throws on a missing directory, and a test that stays in memory never
        // creates one.
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private SettingsFile Open() => new(dir, () => Stamp);

    [Fact]
    public void Every_kind_of_value_survives_a_restart_and_no_temporary_file_is_left()
    {
        var s = Open();
        s.SetString("lang", "zh");
        s.SetFloat("musicVolume", 0.3f);
        s.SetBool("fullscreen", true);
        s.SetInt("windowScale", 5);
        s.SetGroup("bindings", new Dictionary<string, string> { ["PlayerControl/Jump:<Keyboard>/space"] = "<Keyboard>/w" });

        // Read back as set, in this run: each kind keeps its value before any reload.
        Assert.Equal(5, s.GetInt("windowScale", 0));
        Assert.Equal(0.3f, s.GetFloat("musicVolume", 1), 4);
        // A whole number set as an int can also be read as a float, here 5 as 5f.
        Assert.Equal(5f, s.GetFloat("windowScale", 0));

        var again = Open();
        Assert.Equal("zh", again.GetString("lang", "en"));
        Assert.Equal(0.3f, again.GetFloat("musicVolume", 1), 4);
        Assert.True(again.GetBool("fullscreen", false));
        Assert.Equal(5, again.GetInt("windowScale", 0));
        Assert.Equal("<Keyboard>/w", again.GetGroup("bindings")["PlayerControl/Jump:<Keyboard>/space"]);
        // Listing the whole directory, not just looking for the settings file, is what would
        // reveal a leftover temporary file.
        Assert.Equal(new[] { SettingsFile.FileName }, Directory.GetFiles(dir).Select(Path.GetFileName).ToArray());
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The cases are an empty file, an object cut off before its brace, and two texts that are
    /// valid JSON but not an object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"lang\": \"zh\"")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    public void A_damaged_file_is_set_aside_reported_once_and_the_options_start_from_defaults(string damaged)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(File1, damaged);
        var s = Open();
        Assert.Equal("en", s.GetString("lang", "en"));
        var aside = File1 + ".corrupt-20240506-070809";
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(aside, StringComparison.Ordinal));

        // The next change writes a whole new file beside the one set aside.
        s.SetString("lang", "zh");
        Assert.Equal("zh", Open().GetString("lang", "en"));
        Assert.True(File.Exists(aside));
    }

    [Fact]
    public void A_value_of_the_wrong_kind_reads_as_the_default()
    {
        Directory.CreateDirectory(dir);
        // The 1e12 is a number but beyond the int limit of 2,147,483,647, so GetInt must give the
        // default and not a wrapped value.
        File.WriteAllText(File1, "{\"lang\": 3, \"musicVolume\": \"loud\", \"fullscreen\": 1, \"windowScale\": 1e12, \"bindings\": [\"x\"]}");
        var s = Open();
        Assert.Equal("en", s.GetString("lang", "en"));
        Assert.Equal(1f, s.GetFloat("musicVolume", 1f));
        Assert.False(s.GetBool("fullscreen", false));
        Assert.Equal(0, s.GetInt("windowScale", 0));
        Assert.Empty(s.GetGroup("bindings"));
        // Unlike a damaged file, a value of the wrong kind is passed over without a log line.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Settings_in_memory_never_touch_the_disk()
    {
        var s = SettingsFile.InMemory();
        s.SetString("lang", "zh");
        Assert.Equal("zh", s.GetString("lang", "en"));
        Assert.True(s.IsInMemory);
        Assert.False(Directory.Exists(dir));
    }
}
