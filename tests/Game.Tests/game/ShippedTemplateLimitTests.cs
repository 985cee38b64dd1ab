namespace Lanternfield.Game.Tests.game;

/// <summary>Shipped templates set to ask for endless work: each is refused at load, naming the limit.</summary>
public sealed class ShippedTemplateLimitTests
{
    [Theory]
    // a spacing too fine for a float to step over: the streak loop never ended
    [InlineData("WindZone", "WindZone.spacing", "1e-8", "the limit of streaks per zone")]
    [InlineData("WindZone", "BoxCollider2D.size", "[4000, 4000]", "the limit of streaks per zone")]
    [InlineData("ReflectLaser", "LaserObstacle.numberReflect", "1000000", "the limit of effect copies")]
    [InlineData("SpreadBurst", "SpreadBullet.numberBullet", "100000", "the limit of effect copies")]
    public void A_shipped_template_asking_for_too_many_copies_does_not_load(string template, string field, string value, string limit)
    {
        using var probe = new ShippedProbe($$"""{ "objects": [{ "template": "{{template}}", "name": "It", "set": { "{{field}}": {{value}} } }] }""");

        var errors = probe.Load();

        Assert.Contains(errors, e => e.StartsWith("scenes/Probe.scene.json: It ", StringComparison.Ordinal) && e.Contains(limit, StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_templates_at_their_own_settings_load()
    {
        using var probe = new ShippedProbe("""{ "objects": [{ "template": "WindZone", "name": "W" }, { "template": "ReflectLaser", "name": "L" }, { "template": "SpreadBurst", "name": "S" }] }""");
        Assert.Empty(probe.Load());
    }
}
