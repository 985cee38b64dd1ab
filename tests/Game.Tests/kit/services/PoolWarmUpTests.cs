namespace Lanternfield.Game.Tests.kit.services;

/// <summary>What the level start finds to copy ahead for the effect pool.</summary>
public class PoolWarmUpTests
{
    // The copies are made in the order the templates are found, so the order is part of what a
    // level does: first met first, each once, following templates into the templates they point
    // at (children included), skipping live objects, missing entries and templates never pooled.
    [Fact]
    public void Pooled_templates_are_found_once_each_in_the_order_first_met_through_objects_and_templates()
    {
        using var run = new HeadlessRunner();
        var templates = run.Runtime.Templates;
        GameObject Fx(string name) => templates.Register(name, () => new GameObject(name, typeof(AutoDeactivate)));
        var a = Fx("FxA");
        var b = Fx("FxB");
        var c = Fx("FxC");
        var d = Fx("FxD");
        var gun = templates.Register("Gun", () =>
        {
            var root = new GameObject("Gun");
            var barrel = new GameObject("Barrel");
            barrel.transform.SetParent(root.transform);
            var p = barrel.AddComponent<Points>();
            p.one = d;
            p.many = new() { a, null };
            return root;
        });
        run.AddScene("S", _ =>
        {
            var live = new GameObject("Live");
            var first = new GameObject("First").AddComponent<Points>();
            first.one = a;
            first.many = new() { gun, live, b };
            var second = new GameObject("Second").AddComponent<Points>();
            second.one = a;
            second.many = new() { c, b };
        });
        run.LoadScene("S");
        run.Step();

        Assert.Equal(new[] { "FxA", "FxB", "FxC", "FxD" }, PoolWarmUp.TemplatesIn(run.Runtime).Select(t => t.name));
    }

    private sealed class Points : Behaviour
    {
        public GameObject? one;
        public List<GameObject?> many = new();
    }
}
