/*
 * Runs the enemy templates in a WalkerWorld and judges them by what they do to the player or how
 * far they move. Each is placed inside the setup callback of WalkerWorld.Start, with content
 * switched on so that Resources.Load finds the templates.
 */
namespace Lanternfield.Game.Tests.kit.enemies;

/// <summary>The shipped enemy and shot templates, in a small level with the real player.</summary>
public class EnemyTemplateTests
{
    private static GameObject Place(string template, float x, float y) =>
        EngineObject.Instantiate(Resources.Load(template)!, new Vector3(x, y, 0), Quaternion.Identity);

    [Fact]
    public void The_shooting_pacer_shoots_the_player_it_sees_and_its_orb_takes_a_heart()
    {
        GameObject? shooter = null;
        using var w = WalkerWorld.Start(() => shooter = Place("PacerShooter", -33, 0), content: true);
        int health = w.Player.Health;
        w.StepSeconds(1.2f);
        // Health must be untouched after 1.2 s, so the loss in the next 120 frames comes from a
        // shot that took time to arrive, not from the spawn itself.
        Assert.Equal(health, w.Player.Health);
        Assert.True(w.Run.StepUntil(() => w.Player.Health < health, 120), "an orb reaches the player");
        Assert.NotNull(shooter!.GetComponent<SimpleMonster>()!.PointSpawn);
    }

    [Fact]
    public void The_pacer_and_the_bird_move_and_a_strike_kills_the_pacer()
    {
        GameObject? pacer = null, bird = null;
        using var w = WalkerWorld.Start(
            () =>
            {
                pacer = Place("Pacer", -20, 0);
                bird = Place("Bird", -25, 4);
            },
            content: true);
        float px = pacer!.transform.position.X, bx = bird!.transform.position.X;
        w.StepSeconds(1f);
        Assert.True(pacer.transform.position.X < px - 0.8f);
        Assert.True(bird.transform.position.X < bx - 0.8f);
        Assert.Equal(4f, bird.transform.position.Y, 2);

        pacer.GetComponent<ICanTakeDamage>()!.TakeDamage(30, Vector2.Zero, w.Player.gameObject, Vector3.Zero);
        w.StepSeconds(1.5f);
        // The variable still holds a reference; the object itself converts to false once it has
        // been destroyed.
        Assert.False(pacer);
        Assert.Empty(w.Run.Errors());
    }
}
