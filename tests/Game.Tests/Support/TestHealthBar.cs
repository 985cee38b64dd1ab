namespace Lanternfield.Game.Tests.Support;

/// <summary>The small "HealthBar" template the enemy and boss worlds copy: a bar with a body and a fill.</summary>
public static class TestHealthBar
{
    public static void Register(TemplateStore store) => store.Register("HealthBar", () =>
    {
        var bar = new GameObject("HealthBar");
        var body = new GameObject("Body");
        body.transform.SetParent(bar.transform, false);
        var fill = new GameObject("Fill");
        fill.transform.SetParent(body.transform, false);
        var hb = bar.AddComponent<EnemyHealthBar>();
        hb.body = body;
        hb.fill = fill.transform;
        return bar;
    });
}
