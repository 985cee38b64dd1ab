namespace Lanternfield.Game.Tests.kit.level;

/// <summary>
/// The key gate and the enemy wave group, from the shipped templates, in "Level 4" with the real
/// player: the wave's banner holds the player, its last death grants the key once, and the gate
/// takes the key once.
/// </summary>
public class KeyGateWaveTests
{
    private static GameObject Place(string template, float x, float y) =>
        EngineObject.Instantiate(Resources.Load(template)!, new Vector3(x, y, 0), Quaternion.Identity);

    [Fact]
    public void The_wave_holds_the_player_under_the_banner_then_its_last_death_grants_the_key_once()
    {
        // Play starts the level's own way, from the start panel, so no second start comes later.
        using var level = new LevelPlay(scene: "Level 4");
        var gm = GameManager.Instance!;
        Assert.True(level.StepUntil(() => gm.State == GameManager.GameState.Playing, 60 * 3));
        level.Step(5);
        var start = level.Position;
        var first = Place("Pacer", start.X + 4, start.Y);
        var second = Place("Pacer", start.X + 6, start.Y);
        var zone = Place("EnemyWaveGroup", start.X, start.Y + 1);
        var wave = zone.GetComponent<EnemyWaveGroup>()!;
        wave.enemies = new List<GameObject?> { first, second };
        // Placed during play, the group hides its enemies as a level load would.
        first.SetActive(false);
        second.SetActive(false);

        Assert.True(level.StepUntil(() => wave.isWorked, 10), "the player standing in the zone did not start the wave");
        level.Step(2);
        Assert.True(WarningBanner.Instance is { IsShown: true }, "the banner is not up");
        Assert.False(level.Player.isPlaying, "the player moves under the banner");
        level.Run.Press(LevelPlay.Right);
        level.Step(30);
        Assert.Equal(start.X, level.Position.X, 2);
        Assert.False(first.activeSelf);

        Assert.True(level.StepUntil(() => level.Player.isPlaying, 60 * 3), "the player was never given back");
        Assert.False(WarningBanner.Instance!.IsShown, "the banner stays up after the player was given back");
        Assert.True(first.activeSelf && second.activeSelf, "the enemies did not appear");
        level.Run.Release(LevelPlay.Right);

        first.GetComponent<EnemyAI>()!.TakeDamage(1000, Vector2.Zero, level.Player.gameObject, first.transform.position);
        level.Step(5);
        Assert.False(gm.isHasKey, "the key came before the last enemy died");
        second.GetComponent<EnemyAI>()!.TakeDamage(1000, Vector2.Zero, level.Player.gameObject, second.transform.position);
        Assert.True(level.StepUntil(() => gm.isHasKey, 30), "the last death did not grant the key");
        Assert.True(wave.isCleared);

        gm.isHasKey = false;
        level.Step(60);
        Assert.False(gm.isHasKey, "the key was granted a second time");
    }

    [Fact]
    public void The_gate_blocks_without_the_key_opens_once_for_it_and_uses_it_up()
    {
        using var level = new LevelPlay(scene: "Level 4").Play();
        var gm = GameManager.Instance!;
        var start = level.Position;
        var gate = Place("KeyGate", start.X + 2.5f, start.Y).GetComponent<KeyGate>()!;

        level.Run.Press(LevelPlay.Right);
        level.Step(60);
        Assert.False(gate.isOpen);
        Assert.True(level.Position.X < gate.transform.position.X - 0.3f, $"the player passed the shut gate: {level.Position}");

        gm.isHasKey = true;
        Assert.True(level.StepUntil(() => gate.isOpen, 10), "the gate did not open for the key");
        Assert.False(gm.isHasKey, "the gate did not use the key up");
        Assert.True(level.StepUntil(() => level.Position.X > gate.transform.position.X + 1, 60), $"the open gate still blocks: {level.Position}");

        // A key found later is not taken by the open gate.
        level.Run.Release(LevelPlay.Right);
        gm.isHasKey = true;
        level.Run.Press(LevelPlay.Left);
        level.Step(30);
        Assert.True(gm.isHasKey, "the open gate took a second key");
    }
}
