/*
 * Tests Engine.Preferences on real files in a temporary folder of its own for each case. Most
 * tests set values, restart through Open, which disposes the earlier instances first, and then
 * check the values, the files in the folder and the captured log lines. Disposing matters because
 * it writes what is pending and gives up the folder, which a second live instance would find in
 * use. A fixed clock makes the names of files set aside predictable.
 */
using System.Runtime.InteropServices;

namespace Lanternfield.Engine.Tests.Preferences;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// Appears in the names of files set aside as 20240506-070809.
    /// </summary>
    private static readonly DateTime Stamp = new(2024, 5, 6, 7, 8, 9);
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lanternfield-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly CaptureLogSink log = new();
    /// <summary>
    /// Instances still to be disposed. Some tests dispose one themselves and it is disposed again
    /// from here, so Preferences.Dispose has to accept a second call.
    /// </summary>
    private readonly List<Engine.Preferences> opened = new();

    public PreferencesTests() => Log.AddThreadSink(log);

    private string PrefsFile => Path.Combine(dir, "prefs.json");

    /// <summary>
    /// The instances go first, since disposing one can still write to the folder, and only then is
    /// the folder deleted. It may not exist, as in the test of default directories, which opens
    /// nothing.
    /// </summary>
    public void Dispose()
    {
        foreach (var p in opened)
        {
            p.Dispose();
        }

        Log.RemoveThreadSink(log);
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private string LockFile => Path.Combine(dir, "prefs.lock");

    /// <summary>Opens the folder as the game would, after closing what this test opened before (a restart).</summary>
    private Engine.Preferences Open(TimeSpan? writeDelay = null)
    {
        CloseAll();
        return Keep(new Engine.Preferences(dir, () => Stamp, writeDelay ?? Engine.Preferences.DefaultWriteDelay));
    }

    /// <summary>
    /// Registers an instance for clean-up without closing the others. The test with two live
    /// instances needs this, because Open would close the first.
    /// </summary>
    private Engine.Preferences Keep(Engine.Preferences p)
    {
        opened.Add(p);
        return p;
    }

    private void CloseAll()
    {
        foreach (var p in opened)
        {
            p.Dispose();
        }

        opened.Clear();
    }

    [Fact]
    public void Values_survive_a_restart_and_each_write_lands_at_once_without_temp_files()
    {
        var prefs = Open();
        // Asking with a fallback returns it but does not store it, so the key is still missing
        // afterwards.
        Assert.Equal(200, prefs.GetInt("Coins", 200));
        Assert.False(prefs.HasKey("Coins"));

        prefs.SetInt("Coins", 150);
        prefs.SetInt("LevelHighest", 3);
        prefs.SetInt("Character2", int.MinValue);
        prefs.SetInt("Bullets", 1);
        prefs.DeleteKey("Bullets");

        // Reopening disposes the first instance, so the values read here come from the file and
        // not from memory.
        var restarted = Open();
        Assert.Equal(150, restarted.GetInt("Coins", 200));
        Assert.Equal(3, restarted.GetInt("LevelHighest", 1));
        Assert.Equal(int.MinValue, restarted.GetInt("Character2"));
        Assert.False(restarted.HasKey("Bullets"));
        // Only the save and its lock may remain. A temp file left by a write would show up as a
        // third entry.
        Assert.Equal(new[] { PrefsFile, LockFile }, Directory.GetFiles(dir).Order().ToArray());
        Assert.Empty(log.Lines);

        restarted.DeleteAll();
        Assert.False(Open().HasKey("Coins"));
    }

    [Fact]
    public void Missing_directory_is_created()
    {
        // Neither the folder nor its parents exist yet, so the whole path has to be made.
        var prefs = Keep(new Engine.Preferences(Path.Combine(dir, "nested", "deeper")));
        prefs.SetInt("Scroll", 2);
        CloseAll();
        Assert.Equal(2, Keep(new Engine.Preferences(Path.Combine(dir, "nested", "deeper"))).GetInt("Scroll"));
    }

    /// <summary>
    /// The cases go from broken text to a wrong root and then to single bad values. 4294967296 is 2
    /// to the power 32, one more than 32 bits can hold even unsigned. One bad value is enough to
    /// set the file aside.
    /// </summary>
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
        // The bad file is moved and not copied, which leaves the name free for the save that
        // follows.
        Assert.False(File.Exists(PrefsFile));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(reason, line.Message);
        Assert.Contains(aside, line.Message);

        prefs.SetInt("Coins", 7);
        Assert.Equal(7, Open().GetInt("Coins"));
    }

    /// <summary>
    /// The first string of a row picks the damage in the switch below and must be spelled the same
    /// there. "the file cut in half" has no case of its own and is handled by the default branch.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "a key byte that is not UTF-8", "is not valid UTF-8" },
        { "a value changed by hand", "do not match its checksum" },
        { "the file cut in half", "not valid JSON" },
        { "the checksum's own key with a letter flipped", "is not one the game writes" }, // else it would load as a new value
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_save_is_set_aside_and_the_game_starts_from_defaults(string damage, string reason)
    {
        var first = Open();
        first.SetInt("Coins", 150);
        first.SetInt("LevelHighest", 4);
        // Closing puts both values on disk before the bytes are read and damaged, and leaves no
        // open instance that could write over the damage.
        CloseAll();
        byte[] bytes = File.ReadAllBytes(PrefsFile);
        string text = System.Text.Encoding.UTF8.GetString(bytes);
        switch (damage)
        {
            case "a key byte that is not UTF-8":
                // An index into the text serves as an index into the bytes because what comes
                // before it is ASCII, one byte a character. 0xFF cannot occur in UTF-8, so the "o"
                // of the key becomes undecodable.
                bytes[text.IndexOf("Coins", StringComparison.Ordinal) + 1] = 0xFF;
                break;
            case "a value changed by hand":
                // The result is still valid JSON with a valid integer, so only the checksum can
                // give the change away.
                bytes = System.Text.Encoding.UTF8.GetBytes(text.Replace("150", "999", StringComparison.Ordinal));
                break;
            case "the checksum's own key with a letter flipped":
                // Flips one bit, 0x23 to 0x63, so the key reads "cchecksum" and the file no longer
                // has a checksum entry under its proper name.
                bytes[text.IndexOf("#checksum", StringComparison.Ordinal)] ^= 0x40; // '#' becomes 'c'
                break;
            default:
                bytes = bytes[..(bytes.Length / 2)];
                break;
        }

        File.WriteAllBytes(PrefsFile, bytes);
        var prefs = Open();

        Assert.Equal(200, prefs.GetInt("Coins", 200));
        Assert.Equal(1, prefs.GetInt("LevelHighest", 1));
        // The file set aside must hold the damaged bytes unchanged, so that nothing in it is lost.
        Assert.Equal(bytes, File.ReadAllBytes(PrefsFile + ".corrupt-20240506-070809"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(reason, line.Message);
        prefs.SetInt("Coins", 7);
        Assert.Equal(7, Open().GetInt("Coins"));
    }

    [Fact]
    public void A_file_written_before_checksums_still_loads_and_gains_one_on_the_next_save()
    {
        Directory.CreateDirectory(dir);
        // Without a checksum entry there is nothing to compare, and the file has to load without a
        // warning.
        File.WriteAllText(PrefsFile, "{\"Coins\": 5, \"LevelHighest\": 2}");

        var prefs = Open();
        Assert.Equal(5, prefs.GetInt("Coins"));
        prefs.SetInt("Coins", 6);
        prefs.Flush();

        Assert.Contains("\"#checksum\"", File.ReadAllText(PrefsFile));
        // The checksum shares the file with the values but must not appear as a key of its own.
        Assert.False(Open().HasKey("#checksum"));
        Assert.Equal(6, Open().GetInt("Coins"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Changes_reach_the_disk_off_the_frame_thread_and_flush_or_close_writes_them_at_once()
    {
        // With a delay of an hour the background write cannot come during the test, so what
        // reaches the disk here is due to Flush or Dispose alone.
        var lazy = Open(writeDelay: TimeSpan.FromHours(1));
        lazy.SetInt("Coins", 1);
        Assert.False(File.Exists(PrefsFile));
        lazy.Flush();
        Assert.Contains("\"Coins\": 1", File.ReadAllText(PrefsFile));
        lazy.SetInt("Coins", 2);
        lazy.Dispose();
        Assert.Contains("\"Coins\": 2", File.ReadAllText(PrefsFile));

        var prefs = Open(writeDelay: TimeSpan.FromMilliseconds(20));
        prefs.SetInt("Coins", 3);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The write comes from another thread at an unknown moment, so the file is polled for up
        // to ten seconds. The assertion after the loop decides, and it fails if the time ran out.
        while (!File.ReadAllText(PrefsFile).Contains("\"Coins\": 3", StringComparison.Ordinal) && waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(5);
        }

        Assert.Contains("\"Coins\": 3", File.ReadAllText(PrefsFile));
    }

    [Fact]
    public void A_second_instance_on_the_folder_reads_but_never_writes_or_deletes_the_first_ones_files()
    {
        var first = Open();
        first.SetInt("Coins", 40);
        first.Flush();
        // Stands for a write the first instance has under way. A lone instance clears such a file
        // when it opens, but the second one has to leave it.
        File.WriteAllText(PrefsFile + ".tmp", "{\"Coins\": 41");

        var second = Keep(new Engine.Preferences(dir, () => Stamp));
        Assert.True(second.InUseElsewhere);
        Assert.Equal(40, second.GetInt("Coins"));
        second.SetInt("Coins", 999);
        second.Dispose();

        Assert.True(File.Exists(PrefsFile + ".tmp"));
        Assert.False(first.InUseElsewhere);
        first.SetInt("Scroll", 1);
        first.Flush();
        // The value is 40: not the 999 set in the second instance, and not the 41 in the temp
        // file. The single log line is the second instance's warning.
        Assert.Equal(40, Open().GetInt("Coins"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("Another copy of the game", line.Message);
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_gets_its_own_name()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(PrefsFile, "{");
        Open();
        // The clock has not moved, so the name for this file is already taken by the first, and it
        // gets "-1" at the end.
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
        // The cut-off temp file must not be read: the value is 120 and not 9, and clearing the
        // file away is not worth a log line.
        Assert.Equal(120, prefs.GetInt("Coins"));
        Assert.Equal(new[] { PrefsFile, LockFile }, Directory.GetFiles(dir).Order().ToArray());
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
        // In the first case a file sits where the folder should be, so the folder cannot be made.
        // In the second a folder has the temp file's name, so the folder is there but the temp
        // file cannot be created.
        if (fault == "directory is a file")
        {
            File.WriteAllText(dataDir, "");
        }
        else
        {
            Directory.CreateDirectory(Path.Combine(dataDir, "prefs.json.tmp"));
        }

        var prefs = Keep(new Engine.Preferences(dataDir));
        prefs.SetInt("Coins", 10);
        prefs.SetInt("Coins", 11);
        prefs.SetInt("Bullets", 4);
        // Two flushes mean at least two failed attempts to write, yet just one error may be
        // logged.
        prefs.Flush();
        prefs.SetInt("Bullets", 5);
        prefs.Flush();

        Assert.Equal(11, prefs.GetInt("Coins"));
        Assert.Equal(5, prefs.GetInt("Bullets"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(dataDir, line.Message);
    }

    /// <summary>
    /// An override wins over the rest. A relative XDG_DATA_HOME is passed over as if it were not
    /// set, and the path under the home folder is used.
    /// </summary>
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

        // Variables are looked up through a delegate, so the cases run without touching the
        // environment of the test process. The platform name is upper-cased to the form OSPlatform
        // uses, "Linux" to "LINUX".
        string actual = Engine.Preferences.DefaultDataDirectory(k => env.GetValueOrDefault(k), OSPlatform.Create(platform.ToUpperInvariant()));
        // Paths are joined with the separator of the machine running the test, so backslashes are
        // turned round before comparing.
        Assert.Equal(expected, actual.Replace('\\', '/'));
    }
}
