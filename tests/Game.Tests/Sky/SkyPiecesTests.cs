namespace Lanternfield.Game.Tests;

/// <summary>The small pieces of the sky levels, played in the shipped levels with the shipped templates.</summary>
public class SkyPiecesTests
{
    internal static (HeadlessRunner Run, Player Player) Play(string scene, int seed = 7)
    {
        var run = new HeadlessRunner(new RunnerOptions { Seed = seed });
        var root = ContentPaths.FindContentRoot();
        Assert.True(AssetSetup.Install(run.Runtime, root), string.Join("\n", run.Errors()));
        Assert.True(ContentSetup.Install(run.Runtime, root), string.Join("\n", run.Errors()));
        Assert.True(run.LoadScene(scene), string.Join("\n", run.Errors()));
        run.Step();
        GameManager.Instance!.StartGame();
        run.Step(5);
        return (run, GameManager.Instance.Player!);
    }

    [Fact]
    public void A_shake_moves_the_level_camera_off_its_follow_and_back()
    {
        var (run, _) = Play("Level 13");
        using var _r = run;
        run.Step(60);
        var cam = CameraFollow.Instance!.transform;
        Assert.NotNull(ScreenShake.Instance); // the level's camera carries it, so bosses and strikes shake the view
        var rest = cam.position;

        ScreenShake.Shake(0.5f, 15, 2);
        float furthest = 0;
        for (int i = 0; i < 20; i++)
        {
            run.Step();
            furthest = MathF.Max(furthest, Vector3.Distance(cam.position, rest));
        }

        run.Step(20);
        Assert.InRange(furthest, 0.05f, 0.3f); // size 2: up to 0.2 units on each axis
        Assert.Equal(rest, cam.position);
    }
}
