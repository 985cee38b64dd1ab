namespace Lanternfield.Engine.Tests.Physics;

/// <summary>
/// A moving body switched off with its shapes (a pooled shot or bomb put away) keeps its library
/// body for the next switch-on. Back on, it must move exactly as a copy made new at that moment:
/// no force, spin or sleep left over, and the settings and layers it has now.
/// </summary>
public sealed class SwitchedBodyTests
{
    [Theory]
    [InlineData("as it was")]
    [InlineData("rotation frozen")]
    [InlineData("part on a layer that passes the floor")]
    [InlineData("made kinematic")]
    public void ABodySwitchedOffAndOnMovesAsANewOne(string change)
    {
        var reused = Fly(change, reuse: true);
        var fresh = Fly(change, reuse: false);
        Assert.Equal(fresh, reused);
    }

    // The path of a body launched at frame 150 from (0, 3): either one that already flew, came to
    // rest on the floor (asleep) and was switched off with a push and a spin pending, or a new one.
    private static List<string> Fly(string change, bool reuse)
    {
        using var runner = new HeadlessRunner(new RunnerOptions { Seed = 1 });
        Physics2D.IgnoreLayerCollision(0, 3);
        PhysicsFixture.Box("floor", new Vector2(0, -2), new Vector2(40, 1));
        GameObject? shot = null;
        if (reuse)
        {
            shot = MakeShot(new Vector2(-3, 1));
            var rb = shot.GetComponent<Rigidbody2D>()!;
            rb.angularVelocity = 200;
            runner.Step(140);
            rb.AddForce(new Vector2(50, 80));
            rb.AddTorque(30);
            shot.SetActive(false);
            runner.Step(10);
            shot.transform.position = new Vector3(0, 3, 0);
            shot.transform.eulerAngles = new Vector3(0, 0, 30);
            Change(shot, change);
            rb.velocity = new Vector2(1, 0);
            rb.angularVelocity = 0;
            shot.SetActive(true);
        }
        else
        {
            runner.Step(150);
            shot = MakeShot(new Vector2(0, 3));
            shot.transform.eulerAngles = new Vector3(0, 0, 30);
            Change(shot, change);
            shot.GetComponent<Rigidbody2D>()!.velocity = new Vector2(1, 0);
        }

        var path = new List<string>();
        var body = shot.GetComponent<Rigidbody2D>()!;
        for (int i = 0; i < 90; i++)
        {
            runner.Step();
            path.Add($"{body.position.X:R} {body.position.Y:R} {body.rotation:R} {body.velocity.X:R} {body.velocity.Y:R} {body.IsAwake()}");
        }

        return path;
    }

    private static GameObject MakeShot(Vector2 at)
    {
        var go = new GameObject("shot");
        go.transform.position = new Vector3(at, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.mass = 2;
        go.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.5f);
        var part = new GameObject("part");
        part.transform.SetParent(go.transform);
        part.transform.localPosition = new Vector3(0.4f, 0, 0);
        part.AddComponent<CircleCollider2D>().radius = 0.3f;
        return go;
    }

    private static void Change(GameObject shot, string change)
    {
        switch (change)
        {
            case "rotation frozen":
                shot.GetComponent<Rigidbody2D>()!.freezeRotation = true;
                break;
            case "part on a layer that passes the floor":
                shot.layer = 3;
                shot.transform.GetChild(0).gameObject.layer = 3;
                break;
            case "made kinematic":
                shot.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Kinematic;
                break;
        }
    }
}
