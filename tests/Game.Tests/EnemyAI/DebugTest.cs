/*
 * Prints a walker's position, contacts, ground check and velocity before each of ten steps, for
 * reading by eye; it asserts nothing.
 */
namespace Lanternfield.Game.Tests.EnemyWalkers;
public class DebugTest
{
    [Fact]
    public void Dbg()
    {
        EnemyAI? e = null;
        using var w = WalkerWorld.Start(() => e = WalkerWorld.Walker(-20));
        for (int i = 0; i < 10; i++)
        {
            var c = e!.controller!;
            Console.WriteLine($"x {e.transform.position} dir {e._direction} below {c.below} left {c.left} right {c.right} ahead {c.IsGroundAhead(e._direction.X > 0)} vel {e.velocity} playing {e.isPlaying} bl {c.bottomLeft}");
            w.Step();
        }
    }
}
