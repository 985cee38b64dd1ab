/*
 * Checks how the player loses, regains and displays hearts, in a PlayerWorld where the default
 * maximum is three. Damage is dealt by calling TakeDamage directly, and the trigger test walks the
 * player into a zone instead. A hit starts a blink during which further hits cost nothing, so
 * tests that need two hits must let it run out first. Results are read from the player, the
 * manager's state, the health event and the heart icons.
 */
namespace Lanternfield.Game.Tests.player;

public class HealthTests
{
    /// <summary>
    /// Has no collider or layer; it only gives TakeDamage a position from which to work out the
    /// direction of the push.
    /// </summary>
    private static GameObject Hazard(float x) => new GameObject("Hazard") { transform = { position = new Vector3(x, 0.7f, 0) } };

    [Fact]
    public void Two_hits_in_one_frame_cost_one_heart_and_a_survived_hit_gives_no_knockback()
    {
        using var w = new PlayerWorld().Load().Play();
        var seen = new List<int>();
        Lanternfield.Game.Player.healthChangeEvent += seen.Add;
        var hazard = Hazard(1);
        // Health goes from 3 to 2 although the damage is 50: a hit costs one heart whatever its
        // size. The second hit falls within the blink, so the event reports just once.
        w.Player.TakeDamage(50, new Vector2(30, 0), hazard, Vector3.Zero);
        w.Player.TakeDamage(1, Vector2.Zero, hazard, Vector3.Zero);
        Assert.Equal(2, w.Player.Health);
        Assert.Equal([2], seen);
        Assert.True(w.Player.isBlinking);
        Assert.Equal(0f, w.Player.velocity.X);
    }

    [Theory]
    [InlineData(1f, -10f, 0f)] // hazard on the right: pushed left, no hop
    [InlineData(-1f, 10f, 0f)]
    [InlineData(float.NaN, 0f, 7f)] // no instigator: the small hop
    public void The_killing_hit_pushes_away_from_its_instigator(float hazardX, float vx, float vy)
    {
        using var w = new PlayerWorld { Tune = p => p.maxHealth = 1 }.Load().Play();
        // NaN in the data marks the case without an instigator. The other hazards are placed
        // relative to the player, so the sign of hazardX decides the side.
        var hazard = float.IsNaN(hazardX) ? null : Hazard(w.X + hazardX);
        w.Player.TakeDamage(1, Vector2.Zero, hazard!, Vector3.Zero);
        Assert.Equal(GameManager.GameState.Dead, w.Manager.State);
        Assert.True(w.Player.isDead);
        Assert.Equal(0, w.Player.Health);
        Assert.Equal((vx, vy), (w.Player.velocity.X, w.Player.velocity.Y));
    }

    [Fact]
    public void Blink_after_a_hit_lasts_0_4_s_and_a_respawn_blink_1_4_s()
    {
        using var w = new PlayerWorld().Load().Play();
        w.Player.TakeDamage(1, Vector2.Zero, Hazard(3), Vector3.Zero);
        Assert.Equal(0.4f, BlinkSeconds(w), 1);

        w.Manager.GameOver(true);
        w.Manager.Continue();
        Assert.Equal(w.Player.maxHealth, w.Player.Health);
        // Lands inside the respawn blink and must cost nothing. No frame has passed since
        // Continue, so the count below covers the whole 1.4 s, about 84 frames.
        w.Player.TakeDamage(1, Vector2.Zero, Hazard(3), Vector3.Zero);
        Assert.Equal(w.Player.maxHealth, w.Player.Health);
        Assert.Equal(1.4f, BlinkSeconds(w), 1);
    }

    private static float BlinkSeconds(PlayerWorld w)
    {
        int frames = 0;
        // The cap of 300 frames turns a blink that never ends into a wrong result of 5 s instead
        // of a hang.
        while (w.Player.isBlinking && frames < 300)
        {
            w.Step();
            frames++;
        }

        return frames / 60f;
    }

    [Fact]
    public void Heart_pickup_never_overfills_and_always_notifies()
    {
        using var w = new PlayerWorld().Load().Play();
        int notified = -1;
        Lanternfield.Game.Player.healthChangeEvent += h => notified = h;
        // Health is already 3, so the two extra hearts are cut off, yet the event still fires. The
        // starting value of −1 would reveal a missing call.
        w.Player.GiveHealth(2, null);
        Assert.Equal((3, 3), (w.Player.Health, notified));
    }

    [Fact]
    public void Kill_only_acts_on_a_playing_player()
    {
        using var w = new PlayerWorld().Load().Play();
        // Finishing takes the player out of play, so the Kill that follows has no effect.
        w.Player.GameFinish();
        w.Player.Kill();
        Assert.False(w.Player.isDead);
        Assert.Equal(3, w.Player.Health);
    }

    [Theory]
    [InlineData("DeadZone", false, GameManager.GameState.Dead)]
    [InlineData("DeadZone", true, GameManager.GameState.Playing)] // ignored in god mode
    [InlineData("Checkpoint", false, GameManager.GameState.Playing)]
    public void Trigger_contacts(string tag, bool god, GameManager.GameState expected)
    {
        using var w = new PlayerWorld
        {
            Extra = () => PlayerWorld.Box("Zone", new Vector2(3, 2), new Vector2(1, 3), Layers.Default, trigger: true).tag = tag,
        }.Load().Play();
        if (god)
        {
            w.Player.InitGodmode();
        }

        w.Player.MoveRight();
        w.Step(90);
        Assert.Equal(expected, w.Manager.State);
        if (tag == "Checkpoint")
        {
            // A floating checkpoint saves the ground below it.
            Assert.True(Vector2.Distance(new Vector2(3, 0), w.Manager.currentCheckpoint) < 1e-3f, $"saved {w.Manager.currentCheckpoint}");
        }
    }

    [Fact]
    public void Health_bar_shows_a_heart_per_max_health_and_blacks_out_lost_ones()
    {
        HealthBar? bar = null;
        using var w = new PlayerWorld
        {
            Tune = p => p.maxHealth = 5,
            Extra = () =>
            {
                var hud = new GameObject("HealthBar");
                var heart = new GameObject("Heart", typeof(Image));
                heart.transform.SetParent(hud.transform, false);
                bar = hud.AddComponent<HealthBar>();
                // Has to be set before the bar builds its row of icons, which copies this heart up
                // to the player's maximum of 5.
                bar.healthIcon = heart;
            },
        }.Load().Play();
        Assert.Equal(5, bar!.hearthIcons.Count);
        w.Player.TakeDamage(1, Vector2.Zero, Hazard(5), Vector3.Zero);
        // Waits out the 0.4 s blink; without this the second hit would be ignored and four hearts
        // would stay white.
        w.StepSeconds(0.5f);
        w.Player.TakeDamage(1, Vector2.Zero, Hazard(5), Vector3.Zero);
        var colours = bar.hearthIcons.Select(i => i.color).ToArray();
        // Two hits leave 5 − 2 = 3 hearts, and the icons go black from the end of the row.
        Assert.Equal([Color.white, Color.white, Color.white, Color.black, Color.black], colours);
    }
}
