/*
 * Moves a body into the arena zone of a BossWorld and watches what the trigger does to the player,
 * the menu and the boss. For the player, the zone takes the controls away at once, waits, then
 * starts the boss and gives the controls back. For another body it must stay unused.
 */
namespace Lanternfield.Game.Tests.bosses;

/// <summary>Entering a boss arena: the freeze, the controls and HUD going away and coming back, the boss showing up.</summary>
public class BossTriggerTests
{
    /// <summary>
    /// The wait depends on the boss: one second if it is already visible, three if the zone has to
    /// reveal it first.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 3f)]
    public void The_player_entering_freezes_then_the_fight_starts_with_the_controls_back(bool hideBoss, float wait)
    {
        using var w = new BossWorld(hideBoss: hideBoss);
        Assert.Equal(!hideBoss, w.Chicken.gameObject.activeSelf);
        w.Menu.TurnController(true);
        w.Menu.TurnGUI(true);

        // A nonzero speed beforehand makes the zero below proof that entering stopped the player.
        w.Player.velocity.X = 4;
        w.EnterArena();
        Assert.True(w.Trigger.IsWorked);
        Assert.True(w.ControlsHidden);
        Assert.Equal(0f, w.Player.velocity.X);
        Assert.True(w.Chicken.gameObject.activeSelf);
        Assert.Equal(1, w.Sounds.Count("detect"));

        // The two steps bracket the start: 0.9 s and 1.1 s for a wait of 1, 2.9 s and 3.1 s for a
        // wait of 3.
        w.StepSeconds(wait - 0.1f);
        Assert.False(w.Chicken.isPlaying);
        Assert.True(w.ControlsHidden);

        w.StepSeconds(0.2f);
        Assert.True(w.Chicken.isPlaying);
        Assert.True(w.ControlsShown);
        Assert.False(w.Trigger.gameObject.activeSelf);
        Assert.Equal("fight", SoundManager.Instance!.musicAudio!.clip!.Name);
        Assert.Equal(1, w.Sounds.Count("attack"));
    }

    [Fact]
    public void Something_else_entering_leaves_the_zone_armed_for_the_player()
    {
        using var w = new BossWorld();
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(-12, 1, 0);
        crate.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        crate.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.5f);
        w.Step();
        crate.transform.position = new Vector3(BossWorld.TriggerX, 1, 0);
        // Longer than the one second wait, so a fight set off by the crate would already be
        // running.
        w.StepSeconds(1.5f);
        Assert.False(w.Trigger.IsWorked);
        Assert.False(w.Chicken.isPlaying);

        w.Fighting();
        Assert.True(w.Trigger.IsWorked);
    }
}
