using System.Runtime.InteropServices;

namespace Lanternfield.Engine.Tests.Preferences;

public sealed class PreferencesTests : IDisposable
{
    private static readonly DateTime Stamp = new(2024, 5, 6, 7, 8, 9);
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lanternfield-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly CaptureLogSink log = new();

    public PreferencesTests() => Log.AddThreadSink(log);

    private string PrefsFile => Path.Combine(dir, "prefs.json");

    public void Dispose()
    {
        Log.RemoveThreadSink(log);
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private Engine.Preferences Open() => new(dir, () => Stamp);

    [Fact]
    public void Values_survive_a_restart_and_each_write_lands_at_once_without_temp_files()
    {
        var prefs = Open();
        Assert.Equal(200, prefs.GetInt("Coins", 200));
        Assert.False(prefs.HasKey("Coins"));

        prefs.SetInt("Coins", 150);
        prefs.SetInt("LevelHighest", 3);
        prefs.SetInt("Character2", int.MinValue);
        prefs.SetInt("Bullets", 1);
        prefs.DeleteKey("Bullets");

        var restarted = Open();
        Assert.Equal(150, restarted.GetInt("Coins", 200));
        Assert.Equal(3, restarted.GetInt("LevelHighest", 1));
        Assert.Equal(int.MinValue, restarted.GetInt("Character2"));
        Assert.False(restarted.HasKey("Bullets"));
        Assert.Equal(new[] { PrefsFile }, Directory.GetFiles(dir));
        Assert.Empty(log.Lines);

        restarted.DeleteAll();
        Assert.False(Open().HasKey("Coins"));
    }

    [Fact]
    public void Missing_directory_is_created()
    {
        var prefs = new Engine.Preferences(Path.Combine(dir, "nested", "deeper"));
        prefs.SetInt("Scroll", 2);
        Assert.Equal(2, new Engine.Preferences(Path.Combine(dir, "nested", "deeper")).GetInt("Scroll"));
    }

    [Theory]
    [InlineData("{\"Coins\": 50, \"Level", "not valid JSON")]
    [InlineData("", "the file is empty")]
    [InlineData("[1, 2]", "the root is Array")]
    [InlineData("{\"Coins\": \"50\"}", "\"Coins\" is not a 32-bit integer")]
    [InlineData("{\"Coins\": 1.5}", "\"Coins\" is not a 32-bit integer")]
    [InlineData("{\"Coins\": 4294967296}", "\"Coins\" is not a 32-bit integer")]
    public void Corrupt_file_is_set_aside_with_one_error_and_play_goes_on_from_defaults(string content, string reason)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(PrefsFile, content);

        var prefs = Open();
        string aside = PrefsFile + ".corrupt-20240506-070809";

        Assert.Equal(200, prefs.GetInt("Coins", 200));
        Assert.True(File.Exists(aside));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(PrefsFile));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(reason, line.Message);
        Assert.Contains(aside, line.Message);

        prefs.SetInt("Coins", 7);
        Assert.Equal(7, Open().GetInt("Coins"));
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_gets_its_own_name()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(PrefsFile, "{");
        Open();
        File.WriteAllText(PrefsFile, "{{");
        Open();

        Assert.Equal("{", File.ReadAllText(PrefsFile + ".corrupt-20240506-070809"));
        Assert.Equal("{{", File.ReadAllText(PrefsFile + ".corrupt-20240506-070809-1"));
    }

    [Fact]
    public void Leftover_temp_file_from_an_interrupted_write_is_dropped_and_the_last_whole_file_kept()
    {
        Open().SetInt("Coins", 120);
        File.WriteAllText(PrefsFile + ".tmp", "{\"Coins\": 9");

        var prefs = Open();
        Assert.Equal(120, prefs.GetInt("Coins"));
        Assert.Equal(new[] { PrefsFile }, Directory.GetFiles(dir));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("directory is a file")]
    [InlineData("temp file cannot be made")]
    public void Unwritable_place_logs_one_error_and_keeps_values_in_memory(string fault)
    {
        // Blocking paths with the wrong kind of entry fails even for root, unlike permissions.
        Directory.CreateDirectory(dir);
        string dataDir = Path.Combine(dir, "data");
        if (fault == "directory is a file")
        {
            File.WriteAllText(dataDir, "");
        }
        else
        {
            Directory.CreateDirectory(Path.Combine(dataDir, "prefs.json.tmp"));
        }

        var prefs = new Engine.Preferences(dataDir);
        prefs.SetInt("Coins", 10);
        prefs.SetInt("Coins", 11);
        prefs.SetInt("Bullets", 4);

        Assert.Equal(11, prefs.GetInt("Coins"));
        Assert.Equal(4, prefs.GetInt("Bullets"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(dataDir, line.Message);
    }

    [Theory]
    [InlineData("/custom/data", "/xdg", "Linux", "/custom/data")]
    [InlineData(null, "/xdg", "Linux", "/xdg/lanternfield")]
    [InlineData(null, "relative/xdg", "Linux", "/home/p/.local/share/lanternfield")]
    [InlineData(null, null, "Linux", "/home/p/.local/share/lanternfield")]
    [InlineData(null, null, "OSX", "/home/p/Library/Application Support/Lanternfield")]
    public void Default_data_directory_follows_the_override_then_the_platform(string? overridden, string? xdg, string platform, string expected)
    {
        var env = new Dictionary<string, string?>
        {
            ["LANTERNFIELD_DATA_DIR"] = overridden,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = "/home/p",
        };

        string actual = Engine.Preferences.DefaultDataDirectory(k => env.GetValueOrDefault(k), OSPlatform.Create(platform.ToUpperInvariant()));
        Assert.Equal(expected, actual.Replace('\\', '/'));
    }
}
