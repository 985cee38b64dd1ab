/*
 * Loads each hazard template by name and steps a walker world frame by frame to see what the
 * hazard does. One test drops a walking enemy onto the hazard and polls its effect, while the
 * other delays the hazard and compares the player's health before and after it lights. The world
 * must be started before the captured objects are read, because its setup callback creates them.
 */
namespace Lanternfield.Game.Tests.world;

/// <summary>
/// The sky world's element hazards (the burner, the storm rod and the frost vent) with the shipped templates: a lit
/// hazard puts the enemies in it under its effect and costs the player a heart; an unlit one does
/// neither.
/// </summary>
public class SkyHazardTests
{
    private static GameObject Place(string template, float x, float y) =>
        EngineObject.Instantiate(Resources.Load(template)!, new Vector3(x, y, 0), Quaternion.Identity);

    [Theory]
    [InlineData("Burner", ENEMYEFFECT.BURNING, 90, true)]
    [InlineData("StormRod", ENEMYEFFECT.SHOKING, 150, true)]
    [InlineData("FrostVent", ENEMYEFFECT.FREEZE, 60, false)]
    public void A_walker_in_a_lit_hazard_takes_its_effect_and_burns_and_shocks_kill_it(string hazard, ENEMYEFFECT effect, int budget, bool kills)
    {
        GameObject? walker = null;
        using var w = WalkerWorld.Start(
            () =>
            {
                Place(hazard, 30, 0);
                walker = Place("WalkingEnemy", 30, 0);
            },
            content: true);
        var enemy = walker!.GetComponent<Enemy>()!;

        bool took = false;
        // The effect is sampled before each step and accumulated, since it may end before the
        // frame budget does. The loop also stops once the walker is destroyed, as a destroyed
        // object converts to false.
        for (int i = 0; i < budget && walker; i++)
        {
            took |= enemy.enemyEffect == effect;
            w.Step();
        }

        Assert.True(took, $"the walker never took {effect}: effect {enemy.enemyEffect}, health {enemy.currentHealth}");
        // A kill counts whether the enemy is marked dead or already removed. For the frost vent,
        // kills is false, so the walker must be neither after 60 frames.
        Assert.True(kills == (enemy.isDead || !walker), $"{budget} frames in the {hazard}: dead {enemy.isDead}, health {enemy.currentHealth}");
        Assert.Empty(w.Run.Errors());
    }

    [Theory]
    [InlineData("Burner")]
    [InlineData("StormRod")]
    [InlineData("FrostVent")]
    public void The_hazard_spares_the_player_while_out_and_costs_a_heart_once_lit(string hazard)
    {
        ElementHazard? h = null;
        using var w = WalkerWorld.Start(
            () =>
            {
                h = Place(hazard, -40, 0).GetComponent<ElementHazard>()!;
                // With a one-second delay, the first check at 0.8 s finds the hazard out and the
                // second at 1.3 s finds it lit.
                h.delayOnStart = 1;
            },
            content: true);
        int hearts = w.Player.Health;

        w.StepSeconds(0.8f);
        Assert.False(h!.isOn);
        Assert.Equal(hearts, w.Player.Health);

        w.StepSeconds(0.5f);
        Assert.True(h.isOn);
        Assert.Equal(hearts - 1, w.Player.Health);
    }
}
