using Quor.Engine.Assets;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;

namespace Quor.Engine.Tests.Core;

/// <summary>
/// Spares of a template none of whose trees has lived yet: built ahead, met by nothing until handed out, their
/// creation calls finding what a tree shaped alike made ready, and then the same as a new instance.
/// </summary>
public class UnlivedSpareTests
{
    private static ObjectTemplate Kind(string name) => new(name, root =>
    {
        root.Add<CallCounter>().Built = 7;
        var child = new SceneObject("Look", root.Transform);
        child.Add<Adder>();
    });

    private static readonly ObjectTemplate Plain = Kind("Plain");

    [Fact]
    public void Spares_of_an_unlived_kind_get_no_call_until_one_is_handed_out_as_a_new_instance()
    {
        using var host = new HeadlessHost();
        var power = Kind("Power");
        host.World.InstantiateRecycled(Plain);
        host.Step();
        CallCounter.Clear();
        var shown = new List<string>();
        // Shown as built: what it names can be read then (once parked, its objects are taken apart).
        void See(SceneObject o) => shown.Add(o.Name + "/" + o.Transform.GetChild(0).Owner.Get<Adder>()?.GetType().Name);

        Assert.Equal(3, host.World.ReserveRecycledSpares(power, 3, null, Plain, See));
        Assert.Equal(["Power(Clone)/Adder"], shown);
        // Enough wait: none is built again.
        Assert.Equal(0, host.World.ReserveRecycledSpares(power, 3, null, Plain));
        host.Step(3);
        Assert.Equal(0, CallCounter.All);
        Assert.Single(host.World.FindAll<CallCounter>(includeInactive: true));

        var fresh = host.World.Instantiate(power);
        host.Step();
        CallCounter.Clear();
        var spare = host.World.InstantiateRecycled(power);
        Assert.Equal(2, host.World.SpareCount(power));
        Assert.Equal((1, 1), (CallCounter.Created, CallCounter.Enables));
        host.Step();
        foreach (var o in new[] { fresh, spare })
        {
            Assert.Equal("Power(Clone)", o.Name);
            Assert.Equal(7, o.Get<CallCounter>()!.BuiltAtCreation);
            var look = o.Transform.GetChild(0).Owner;
            Assert.Same(look.Get<Made>(), look.Get<Adder>()!.Extra);
        }
    }

    [Fact]
    public void The_first_spare_of_an_unlived_kind_shaped_like_a_living_one_is_handed_out_without_allocating()
    {
        using var host = new HeadlessHost();
        var power = Kind("Power shaped like the plain");
        // The paths warm with the plain kind; its tree is the shape the power kind's spares follow.
        host.World.InstantiateRecycled(Plain);
        host.World.ReserveRecycledSpares(Plain, 1, null);
        host.World.InstantiateRecycled(Plain);
        host.Step();
        host.World.ReserveRecycledSpares(power, 2, null, Plain);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var o = host.World.InstantiateRecycled(power);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.NotNull(o.Transform.GetChild(0).Owner.Get<Made>());
        Assert.Equal(0, bytes);
    }
}
