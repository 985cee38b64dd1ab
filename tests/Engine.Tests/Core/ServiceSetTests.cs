/*
 * Checks that a service set finds services by their own type, base type or interface, and that its
 * remembered answers stay true as services are added or disposed.
 */
namespace Lanternfield.Engine.Tests.Core;

public class ServiceSetTests
{
    private class Shape
    {
    }

    private sealed class Square : Shape, IDisposable
    {
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void Lookups_follow_every_change_of_the_set_even_after_remembering_an_answer()
    {
        var set = new ServiceSet();
        // Asked while the set is empty, so that a remembered "nothing" has to be dropped when the
        // service is added.
        Assert.Null(set.Get<Square>());
        Assert.Null(set.Get<Shape>());

        var first = new Square();
        set.Add(first);
        Assert.Same(first, set.Get<Square>());
        Assert.Same(first, set.Get<Shape>()); // found through its base type
        Assert.Same(first, set.Get<IDisposable>());

        // A second service of the same type takes the first one's place.
        var second = new Square();
        set.Add(second);
        Assert.Same(second, set.Get<Square>());
        Assert.Same(second, set.Get<Shape>());

        set.DisposeAll();
        Assert.True(second.Disposed);
        // Disposing also empties the set; otherwise it would go on handing out disposed services.
        Assert.Null(set.Get<Square>());
        Assert.Null(set.Get<IDisposable>());
    }

    [Fact]
    public void Two_sets_keep_their_own_answers()
    {
        var a = new ServiceSet();
        var b = new ServiceSet();
        var inA = new Square();
        a.Add(inA);
        Assert.Same(inA, a.Get<Square>());
        // Asked after "a" has found its answer, so answers remembered per type across sets would
        // show here.
        Assert.Null(b.Get<Square>());
        var inB = new Square();
        b.Add(inB);
        Assert.Same(inA, a.Get<Square>());
        Assert.Same(inB, b.Get<Square>());
    }
}
