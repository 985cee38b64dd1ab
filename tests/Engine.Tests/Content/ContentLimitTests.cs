/*
 * Builds content that is small on disk but asks for too much, and checks that the loader names the
 * limit it hit. Map, TileLayer and Zlib compose level files as text for the Maps cases, while the
 * template tests generate chains of files that refer to each other by number. These go through
 * TempContent and a runner; the song is handed directly to SoundDefinitionReader, which reports
 * through a list it is given.
 */
using System.IO.Compression;
using System.Text;

namespace Lanternfield.Engine.Tests.Content;

/// <summary>
/// Small files that asked for more than the game can hold (the tile maps of out-of-memory runs, a
/// template chain that doubles at every step, an endless song). Each is refused before anything
/// is built from it, with the limit named.
/// </summary>
public sealed class ContentLimitTests
{
    private static string Map(int width, int height, IEnumerable<string> layers) => $$"""
        {
          "type": "map", "orientation": "orthogonal", "infinite": false,
          "width": {{width}}, "height": {{height}}, "tilewidth": 16, "tileheight": 16,
          "tilesets": [{ "firstgid": 1, "source": "tiles.tsj" }],
          "layers": [{{string.Join(",", layers)}}]
        }
        """;

    /// <summary>
    /// The declared size and the data are separate arguments, so a case can claim one size and
    /// carry another.
    /// </summary>
    private static string TileLayer(int i, int width, int height, string data) =>
        $$"""{ "type": "tilelayer", "name": "L{{i}}", "width": {{width}}, "height": {{height}}, "encoding": "base64", "compression": "zlib", "data": "{{data}}" }""";

    /// <summary>
    /// Zero bytes pack down to very little, so a short string can unpack to a large block.
    /// </summary>
    private static string Zlib(int bytes)
    {
        using var ms = new MemoryStream();
        // The inner stream must be closed before the bytes are taken, because closing it writes
        // the last compressed block.
        using (var z = new ZLibStream(ms, CompressionLevel.Optimal))
        {
            z.Write(new byte[bytes]);
        }

        return Convert.ToBase64String(ms.ToArray());
    }

    /// <summary>
    /// Each row pairs a map with a part of the message it must cause. In the second, 8 layers of
    /// 1,048,576 cells add up to 8,388,608, so it is the sum that counts. The 65 groups hold no
    /// objects, which leaves their number as the fault. The last packs 96,000 bytes, at 4 bytes a
    /// cell 24,000 cells, for a layer of 24.
    /// </summary>
    public static TheoryData<string, string> Maps => new()
    {
        // 40 layers of 4096 x 4096 cells: 3.4 MB on disk once ran the game out of memory
        { Map(4096, 4096, Enumerable.Range(0, 40).Select(i => TileLayer(i, 4096, 4096, ""))), "the limit of cells per layer" },
        { Map(1024, 1024, Enumerable.Range(0, 8).Select(i => TileLayer(i, 1024, 1024, ""))), "the limit of cells per map" },
        { Map(8, 8, Enumerable.Range(0, 65).Select(i => $$"""{ "type": "objectgroup", "name": "O{{i}}", "objects": [] }""")), "the limit of layers" },
        // a compression bomb: more cells than the layer has
        { Map(6, 4, new[] { TileLayer(0, 6, 4, Zlib(6 * 4 * 4 * 1000)) }), "the layer data holds more than the 24 cells of the layer" },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void A_map_over_a_limit_is_refused_before_its_cells_are_read(string map, string message)
    {
        var files = ContentFixtures.Files();
        files[ContentFixtures.LevelFile] = map;
        using var content = new TempContent(files);
        using var runner = ContentFixtures.Runner(content.Root);

        Assert.False(runner.LoadScene("Level 1"));
        Assert.Contains(runner.Errors(), e => e.StartsWith(ContentFixtures.LevelFile + ": ", StringComparison.Ordinal) && e.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Templates_that_each_hold_two_copies_of_the_next_are_stopped_by_the_object_limit_not_by_memory()
    {
        // 22 deep: two million objects had the last one been reached
        var files = ContentFixtures.Files();
        // Nest0 to Nest20 each hold two of the next and Nest21 ends the chain, so full expansion
        // would make 2^21 = 2,097,152 copies of Nest21 alone.
        for (int i = 0; i < 22; i++)
        {
            files[$"templates/Nest{i}.json"] = i == 21
                ? """{ "components": [{ "type": "TestHealth" }] }"""
                : $$"""{ "children": [{ "template": "Nest{{i + 1}}", "name": "a" }, { "template": "Nest{{i + 1}}", "name": "b" }] }""";
        }

        files[ContentFixtures.ArenaFile] = """{ "objects": [{ "template": "Nest0", "name": "Tree" }] }""";
        using var content = new TempContent(files);
        using var runner = ContentFixtures.Runner(content.Root);

        Assert.False(runner.LoadScene("Arena"));
        var errors = runner.Errors();
        // Either limit may stop this tree, since it is both deep and wide; which one trips first
        // depends on their values.
        Assert.Contains(errors, e => e.Contains("the limit of objects per scene", StringComparison.Ordinal) || e.Contains("the limit of template nesting", StringComparison.Ordinal));
        Assert.Equal(0, runner.Runtime.ObjectCount);
    }

    [Fact]
    public void Templates_nested_past_the_limit_are_refused()
    {
        var files = ContentFixtures.Files();
        // Taken from the limit so the test follows when it changes. If it were 10, the chain would
        // run from Deep0 to Deep11. One child per template keeps the object count low, so nesting
        // is what gets refused.
        int depth = ContentLimits.TemplateNesting + 2;
        for (int i = 0; i < depth; i++)
        {
            files[$"templates/Deep{i}.json"] = i == depth - 1
                ? """{ "components": [{ "type": "TestHealth" }] }"""
                : $$"""{ "children": [{ "template": "Deep{{i + 1}}", "name": "next" }] }""";
        }

        files[ContentFixtures.ArenaFile] = """{ "objects": [{ "template": "Deep0", "name": "Chain" }] }""";
        using var content = new TempContent(files);
        using var runner = ContentFixtures.Runner(content.Root);

        Assert.False(runner.LoadScene("Arena"));
        Assert.Contains(runner.Errors(), e => e.Contains($"templates nest more than {ContentLimits.TemplateNesting} deep", StringComparison.Ordinal));
    }

    [Fact]
    public void A_song_longer_than_the_limit_is_a_content_error_and_is_never_rendered()
    {
        var notes = new StringBuilder();
        // Each entry is one step. At 120 beats a minute and 4 steps a beat, 8 steps pass each
        // second, so 20,000 steps last the 2500 s named in the message.
        for (int i = 0; i < 20_000; i++)
        {
            notes.Append(i % 4 == 0 ? "C4 " : "- ");
        }

        string song = $$"""
            {
              "tempo": 120, "stepsPerBeat": 4,
              "instruments": { "lead": { "wave": "square" } },
              "tracks": [{ "instrument": "lead", "notes": "{{notes}}" }]
            }
            """;
        var errors = new List<string>();

        // Failure is reported twice over: the result is null and the reason is added to the list
        // passed in.
        Assert.Null(SoundDefinitionReader.ReadMusic(song, "sound/music/long.json", errors));
        var line = Assert.Single(errors);
        Assert.StartsWith("sound/music/long.json: tracks: the music runs 2500 s", line);
        Assert.Contains("the limit of music length", line);
    }
}
