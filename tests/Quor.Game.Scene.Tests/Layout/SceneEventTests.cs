/*
 * Checks that SceneEvent finishes a pass over its listeners even when one of them clears the list,
 * and that repeated passes allocate no memory. Receiver records what it hears.
 */
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using QuorCasual.Game.WorldRepresentation.Layout;

namespace Quor.Game.Tests.Layout;

public sealed class SceneEventTests : IDisposable
{
    private sealed class Receiver : Component
    {
        public readonly List<object?> heard = new();
        public SceneEvent? unbindOnCall;

        /// <summary>
        /// Listeners are bound by method name, so "Hear" must be registered before an event calls
        /// it; the static constructor does this before the first Receiver exists.
        /// </summary>
        static Receiver() => MethodRegistry.Register<Receiver>("Hear", (r, a) =>
        {
            r.heard.Add(a);
            r.unbindOnCall?.calls.Clear();
        });
    }

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Every_bound_call_hears_the_pass_even_when_one_unbinds_the_rest()
    {
        var first = new SceneObject("first").Add<Receiver>();
        var second = new SceneObject("second").Add<Receiver>();
        var e = new SceneEvent();
        e.AddListener(first.SceneObject, "Hear");
        e.AddListener(second.SceneObject, "Hear");
        first.unbindOnCall = e;

        // The first listener clears the calls during this pass; the second still hears it, and
        // "again" reaches nobody.
        e.Invoke("tile");
        e.Invoke("again");

        Assert.Equal(new object?[] { "tile" }, first.heard);
        Assert.Equal(new object?[] { "tile" }, second.heard);
    }

    [Fact]
    public void Passing_an_event_again_makes_nothing()
    {
        var receiver = new SceneObject("receiver").Add<Receiver>();
        var e = new SceneEvent();
        for (var i = 0; i < 3; i++) e.AddListener(receiver.SceneObject, "Hear");
        // Room for 64 entries and one unmeasured pass keep list growth and first-call setup out of
        // the measurement. Three bindings times eleven passes give 33.
        receiver.heard.Capacity = 64;
        e.Invoke();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) e.Invoke();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(33, receiver.heard.Count);
    }
}
