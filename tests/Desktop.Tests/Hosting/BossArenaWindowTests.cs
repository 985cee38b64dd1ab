namespace Lanternfield.Desktop.Tests.Hosting;

/// <summary>
/// The real program plays a boss fight in a window: a small arena (the fixture
/// <c>Fixtures/BossArena.tmj</c>, walls at both ends) with the shipped boomerang boss and a
/// BossTrigger, added to a scratch copy of the shipped content.
/// </summary>
public sealed class BossArenaWindowTests
{
    [WindowFact]
    public void The_player_walks_into_the_arena_strikes_the_boss_down_and_its_death_finishes_the_level()
    {
        string content = ProgramRunner.ContentCopy("lanternfield-arena-");
        string repo = Path.GetDirectoryName(Lanternfield.Engine.ContentPaths.FindContentRoot(startDirectory: AppContext.BaseDirectory))!;
        File.Copy(Path.Combine(repo, "tests", "Desktop.Tests", "Fixtures", "BossArena.tmj"), Path.Combine(content, "levels", "BossArena.tmj"));
        File.WriteAllText(Path.Combine(content, "scenes.json"), "{\"scenes\": [\"MainMenu\", \"Level 1\", \"BossArena\"]}");

        // Into the trigger (the player stands frozen while the boss shows up), then on at the
        // boss, striking as it comes.
        var input = new System.Text.StringBuilder("150 press <Keyboard>/rightArrow\n310 release <Keyboard>/rightArrow\n380 press <Keyboard>/rightArrow\n");
        for (int f = 390; f < 700; f += 20)
        {
            input.Append(f).Append(" press <Keyboard>/j\n").Append(f + 3).Append(" release <Keyboard>/j\n");
        }

        input.Append("700 release <Keyboard>/rightArrow\n");
        string script = ProgramRunner.TempFile("arena.input");
        File.WriteAllText(script, input.ToString());
        string trace = ProgramRunner.TempFile("arena.jsonl");
        string shot = ProgramRunner.TempFile("arena.png");
        string data = Path.Combine(Path.GetTempPath(), "lanternfield-arena-" + Guid.NewGuid().ToString("N"));
        var (code, _, err) = ProgramRunner.Run(true, "--content", content, "--scene", "BossArena", "--frames", "760", "--fixed-step", "--seed", "1", "--mute",
            "--data-dir", data, "--input", script, "--trace", trace, "--screenshot", shot);
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.True(new FileInfo(shot).Length > 0);

        var lines = ProgramRunner.ReadTrace(trace);
        var boss = lines[0].GetProperty("boss");
        Assert.Equal("BossBoomerang", boss.GetProperty("name").GetString());
        Assert.Equal(10, boss.GetProperty("maxHealth").GetInt32());

        // The trigger hides the controls and the HUD for the boss's 1 s entrance.
        int frozen = lines.FindIndex(l => l.GetProperty("state").GetString() == "Playing" && l.GetProperty("panels").ValueKind == System.Text.Json.JsonValueKind.Null);
        Assert.True(frozen > 150, "the trigger fires");
        int back = lines.FindIndex(frozen, l => l.GetProperty("panels").ValueKind != System.Text.Json.JsonValueKind.Null);
        Assert.InRange(back - frozen, 55, 65);

        int killed = lines.FindIndex(l => l.GetProperty("boss").GetProperty("isDead").GetBoolean());
        Assert.True(killed > back, "the strikes kill the boss");
        Assert.True(lines[killed].GetProperty("boss").GetProperty("health").GetInt32() <= 0);
        int finished = lines.FindIndex(l => l.GetProperty("state").GetString() == "Finish");
        Assert.InRange(finished - killed, 268, 274);
        Assert.Equal("Playing", lines[finished - 1].GetProperty("state").GetString());
        Assert.True(lines[finished].GetProperty("player").GetProperty("health").GetInt32() > 0);
    }
}
