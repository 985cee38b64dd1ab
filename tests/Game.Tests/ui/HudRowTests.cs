/*
 * Plays the real "Level 1" and compares two views of the same HUD: the heart icons in the scene
 * and the JSON written by the trace. The level writes its trace into a memory stream, and LastHud
 * reads the newest line back after a step. State must therefore be changed first, then stepped,
 * then read.
 */
using System.Text.Json;

namespace Lanternfield.Game.Tests.ui;

/// <summary>The shipped HUD's heart row and the "hud" trace key, in "Level 1" with the real content.</summary>
public class HudRowTests
{
    /// <summary>
    /// The trace holds one JSON object per line. The trailing newline is trimmed first, or the last
    /// piece of the split would be empty; Clone makes the result independent of its parsed
    /// document.
    /// </summary>
    private static JsonElement LastHud(MemoryStream output)
    {
        var text = System.Text.Encoding.UTF8.GetString(output.ToArray());
        var last = text.TrimEnd().Split('\n')[^1];
        return JsonDocument.Parse(last).RootElement.GetProperty("hud").Clone();
    }

    [Theory]
    [InlineData("Player", 3)]
    [InlineData("Scout", 4)]
    public void One_heart_per_point_of_health_stands_in_a_row_and_empties_from_the_right(string character, int hearts)
    {
        var output = new MemoryStream();
        using var trace = new TraceWriter(output);
        using var level = new LevelPlay(trace: trace);
        // "Player" is what the level uses without a pick. Another character must be picked before
        // the scene is loaded again, since the player is spawned on loading.
        if (character != "Player")
        {
            // What the shop's equip does before a level opens.
            CharacterHolder.Instance!.SetPickedCharacter(Resources.Load(character)!);
            Assert.True(level.Run.LoadScene("Level 1"), string.Join("\n", level.Run.Errors()));
            level.Step();
        }

        // The menu flow starts play and shows the HUD.
        Assert.True(level.StepUntil(() => GameManager.Instance!.State == GameManager.GameState.Playing, 200));
        level.Step();
        var bar = EngineObject.FindObjectOfType<HealthBar>()!;
        Assert.Equal(hearts, bar.hearthIcons.Count);
        // Positions go into a set, so hearts sharing an x collapse into one entry and the count
        // falls short.
        var xs = new HashSet<float>();
        foreach (var heart in bar.hearthIcons)
        {
            xs.Add(heart.GetComponent<RectTransform>()!.GetScreenRect().x);
        }

        Assert.Equal(hearts, xs.Count); // side by side, not stacked

        level.Player.TakeDamage(1, Vector2.Zero, null, new Vector3(1, 1, 0));
        level.Step();
        var hud = LastHud(output);
        var row = new List<string>();
        foreach (var h in hud.GetProperty("hearts").EnumerateArray())
        {
            row.Add(h.GetString()!);
        }

        // One point of damage empties the last heart: with 4 hearts the row reads full, full,
        // full, empty.
        var expected = Enumerable.Repeat("full", hearts - 1).Append("empty").ToList();
        Assert.Equal(expected, row);
        Assert.False(hud.GetProperty("touchControls").GetBoolean());
        Assert.Equal(3, hud.GetProperty("scrolls").GetArrayLength());
        Assert.False(hud.GetProperty("key").GetBoolean());

        GameManager.Instance!.isHasKey = true;
        // Scroll ids start at 1 and the trace array at 0, so scroll 2 turns the middle entry true.
        EngineObject.FindObjectOfType<Menu_GUI>()!.ScrollCollectAnim(2, true);
        level.Step();
        hud = LastHud(output);
        Assert.True(hud.GetProperty("key").GetBoolean());
        Assert.Equal("[false,true,false]", hud.GetProperty("scrolls").GetRawText());
    }
}
