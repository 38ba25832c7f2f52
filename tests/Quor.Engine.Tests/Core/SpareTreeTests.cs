using Quor.Engine.Assets;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;

namespace Quor.Engine.Tests.Core;

/// <summary>Counts every call its class gets, in statics, so that calls to instances no test holds are seen too.</summary>
public sealed class CallCounter : Component
{
    public static int Created, Enables, Started, Disabled, Destroyed;
    public int Built;
    /// <summary>What <see cref="Built"/> was when the creation call came.</summary>
    public int BuiltAtCreation = -1;

    public static int All => Created + Enables + Started + Disabled + Destroyed;

    public static void Clear() => Created = Enables = Started = Disabled = Destroyed = 0;

    protected internal override void OnCreate()
    {
        Created++;
        BuiltAtCreation = Built;
    }

    protected internal override void OnEnable() => Enables++;
    protected internal override void OnStart() => Started++;
    protected internal override void OnDisable() => Disabled++;
    protected internal override void OnDestroy() => Destroyed++;
}

/// <summary>Puts a recycled look under its object's first child when created, as a tile's graphics put its art in its model.</summary>
public sealed class LookPlacer : Component
{
    public static readonly ObjectTemplate Look = new("Look", root => root.Add<Marker>());

    protected internal override void OnCreate() => Quor.Engine.Loop.World.Current.InstantiateRecycled(Look, Transform.GetChild(0));
}

/// <summary>Spare trees built ahead: never called, met by nothing but a recycled instantiate, and then a new instance.</summary>
public class SpareTreeTests
{
    private static readonly ObjectTemplate Tile = new("Tile", root =>
    {
        root.Add<CallCounter>().Built = 4;
        var child = new SceneObject("Look", root.Transform);
        child.Transform.LocalPosition = new System.Numerics.Vector3(0, 1, 0);
        child.Add<Adder>();
    });

    /// <summary>Two instances in use, then spares for them; the call counts start from there.</summary>
    private static List<SceneObject> TwoInUseAndSpares(HeadlessHost host, int perTreeInUse, out int built)
    {
        var inUse = new List<SceneObject> { host.World.InstantiateRecycled(Tile), host.World.InstantiateRecycled(Tile) };
        host.Step();
        CallCounter.Clear();
        built = host.World.ReserveRecycledSpares(perTreeInUse);
        return inUse;
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 6)]
    public void Spares_get_no_call_and_are_in_no_scene_and_no_class_list(int perTreeInUse, int spares)
    {
        using var host = new HeadlessHost();
        var inUse = TwoInUseAndSpares(host, perTreeInUse, out var built);
        var roots = host.World.Scenes.ActiveScene.RootCount;

        Assert.Equal(spares, built);
        Assert.Equal(spares, host.World.SpareCount(Tile));
        Assert.Equal(0, host.World.ParkedCount(Tile));
        host.Step(3);
        Assert.Equal(0, CallCounter.All);
        Assert.Equal(roots, host.World.Scenes.ActiveScene.RootCount);
        Assert.Equal(inUse.Select(o => o.Get<CallCounter>()), host.World.FindAll<CallCounter>(includeInactive: true));
        Assert.Equal(2, host.World.FindAll<Adder>(includeInactive: true).Count);
        // Reserving again finds the spares there and builds none.
        Assert.Equal(0, host.World.ReserveRecycledSpares(perTreeInUse));
    }

    [Fact]
    public void A_spare_is_handed_out_at_once_and_comes_back_as_a_new_instance()
    {
        using var host = new HeadlessHost();
        TwoInUseAndSpares(host, 1, out _);
        var fresh = host.World.Instantiate(Tile);
        host.Step();
        CallCounter.Clear();

        // No delay holds a spare back: nothing ever held it.
        host.World.RecycleDelay = 100;
        var spare = host.World.InstantiateRecycled(Tile);
        Assert.Equal(1, host.World.SpareCount(Tile));
        Assert.True(spare.IsAlive());
        Assert.Equal((1, 1), (CallCounter.Created, CallCounter.Enables));
        host.Step();
        Assert.Equal(1, CallCounter.Started);

        foreach (var o in new[] { fresh, spare })
        {
            var counter = o.Get<CallCounter>()!;
            Assert.Equal(4, counter.Built);
            Assert.Equal(4, counter.BuiltAtCreation);
            var look = o.Transform.GetChild(0);
            Assert.Equal(new System.Numerics.Vector3(0, 1, 0), look.LocalPosition);
            // The component the creation calls add is there, created once, as on a new instance.
            var made = look.Owner.Get<Adder>()!.Extra!;
            Assert.Same(made, look.Owner.Get<Made>());
            Assert.Equal(1, made.Created);
            Assert.True(made.Flag);
        }
        Assert.Contains(spare.Get<CallCounter>()!, host.World.FindAll<CallCounter>());

        // Once destroyed, a spare is an instance like any other: parked, and back only after the delay.
        spare.Destroy();
        host.Step();
        Assert.Equal(1, host.World.ParkedCount(Tile));
        Assert.NotSame(spare, host.World.InstantiateRecycled(Tile));
        Assert.Equal(0, host.World.SpareCount(Tile));
    }

    [Fact]
    public void Handing_out_a_spare_allocates_nothing()
    {
        using var host = new HeadlessHost();
        TwoInUseAndSpares(host, 2, out _);
        // The first spare warms the paths up; the next one is measured.
        host.World.InstantiateRecycled(Tile);
        host.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var o = host.World.InstantiateRecycled(Tile);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(o.IsAlive());
        Assert.Equal(2, host.World.SpareCount(Tile));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Handing_out_many_more_spares_than_trees_ever_lived_grows_no_class_list()
    {
        using var host = new HeadlessHost();
        TwoInUseAndSpares(host, 40, out var built);
        Assert.Equal(80, built);
        // Handed out under one parent with room for all, a frame apart, as a board takes its refills.
        var board = new SceneObject("Board");
        board.Transform.EnsureChildCapacity(built);
        // The first spare warms the paths up; the rest, forty times the trees that lived, join the same class lists.
        host.World.InstantiateRecycled(Tile, board.Transform);
        host.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i < built; i++)
        {
            host.World.InstantiateRecycled(Tile, board.Transform);
            host.Step();
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, host.World.SpareCount(Tile));
        Assert.Equal(0, bytes);
        // They are all found as instances, the components their creation calls add among them.
        Assert.Equal(82, host.World.FindAll<CallCounter>().Count);
        Assert.Equal(82, host.World.FindAll<Made>().Count);
    }

    [Fact]
    public void A_spare_whose_creation_puts_a_tree_under_its_model_is_handed_out_without_allocating()
    {
        using var host = new HeadlessHost();
        var tile = new ObjectTemplate("Tile with a look", root =>
        {
            _ = new SceneObject("Model", root.Transform);
            root.Add<LookPlacer>();
        });
        host.World.InstantiateRecycled(tile);
        host.Step();
        // Spares of the tile and of its look.
        Assert.Equal(4, host.World.ReserveRecycledSpares(2));
        // The first spare warms the paths up; the second is measured.
        host.World.InstantiateRecycled(tile);
        host.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var o = host.World.InstantiateRecycled(tile);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var model = o.Transform.GetChild(0);
        Assert.Equal(1, model.ChildCount);
        Assert.NotNull(model.GetChild(0).Owner.Get<Marker>());
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Spares_go_with_their_scene()
    {
        using var host = new HeadlessHost();
        host.World.Scenes.Register("Level", _ => { });
        host.World.Scenes.Load("Level");
        host.Step();
        TwoInUseAndSpares(host, 1, out var built);
        Assert.Equal(2, built);
        host.World.Scenes.Load("Level");
        host.Step();
        Assert.Equal(0, host.World.SpareCount(Tile));
        // Only the two in use got a destroy call.
        Assert.Equal(2, CallCounter.Destroyed);
        // With the trees of the scene gone, there is nothing to make spares of.
        Assert.Equal(0, host.World.ReserveRecycledSpares(1));
    }
}
