/*
 * Blends each pixel of the wind streak's frames over a level's background colour and counts those
 * whose brightness differs clearly from it. Backdrops supplies one case for each map that names a
 * colour, plus two fixed extremes, so a new level with a background colour is tested without an
 * edit here.
 */
using System.Text.Json;

namespace Lanternfield.Game.Tests.kit.level;

/// <summary>The wind zone's streaks stand out from the backdrop of every shipped level, light or dark.</summary>
public class WindStreakArtTests
{
    /// <summary>
    /// The weights add up to 1, so channels from 0 to 1 give a result from 0 to 1, and the 0.25
    /// asked for below is a quarter of the full range.
    /// </summary>
    private static float Luma(float r, float g, float b) => (0.299f * r) + (0.587f * g) + (0.114f * b);

    public static TheoryData<string, string> Backdrops()
    {
        var data = new TheoryData<string, string>();
        var levels = Path.Combine(ContentPaths.FindContentRoot(), "levels");
        // Directory.GetFiles promises no order; sorting by ordinal keeps the cases in the same
        // order on every machine.
        foreach (var map in Directory.GetFiles(levels, "*.tmj").Order(StringComparer.Ordinal))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(map));
            // A map without a background colour adds no case.
            if (doc.RootElement.TryGetProperty("backgroundcolor", out var bg))
            {
                data.Add(Path.GetFileNameWithoutExtension(map), bg.GetString()!);
            }
        }

        // What the underground and sky worlds will bring: a cave's near-black and a bright sky's white.
        data.Add("cave", "#1a1424");
        data.Add("white sky", "#f7f4ea");
        return data;
    }

    [Theory]
    [MemberData(nameof(Backdrops))]
    public void Every_frame_of_the_streak_shows_clearly_on_the_backdrop(string backdrop, string colour)
    {
        var art = ArtLibrary.Load(ContentPaths.FindContentRoot());
        string hex = colour.TrimStart('#');
        if (hex.Length == 8)
        {
            // The alpha pair is dropped and the backdrop taken as opaque: ff1a1424 becomes 1a1424.
            hex = hex[2..]; // Tiled writes #AARRGGBB
        }

        float br = Convert.ToInt32(hex[..2], 16) / 255f, bgc = Convert.ToInt32(hex[2..4], 16) / 255f, bb = Convert.ToInt32(hex[4..6], 16) / 255f;
        float backLuma = Luma(br, bgc, bb);
        foreach (var frame in art.GetAnimation("world/wind"))
        {
            int clear = 0;
            for (int y = 0; y < frame.Rect.Height; y++)
            {
                for (int x = 0; x < frame.Rect.Width; x++)
                {
                    // The frame is a region of its texture, so the local x and y are offset by the
                    // region's corner.
                    var p = frame.Texture.GetPixel(frame.Rect.X + x, frame.Rect.Y + y);
                    float a = p.A / 255f;
                    // A fully transparent pixel comes out as the backdrop itself and never counts;
                    // white at half alpha over black gives about 0.5 and does.
                    float l = Luma((p.R / 255f * a) + (br * (1 - a)), (p.G / 255f * a) + (bgc * (1 - a)), (p.B / 255f * a) + (bb * (1 - a)));
                    if (MathF.Abs(l - backLuma) >= 0.25f)
                    {
                        clear++;
                    }
                }
            }

            // Counted afresh for each frame, so one faint frame fails even when the others are
            // clear.
            Assert.True(clear >= 10, $"{backdrop} ({colour}): {frame.Name} has only {clear} pixels that stand out");
        }
    }
}
