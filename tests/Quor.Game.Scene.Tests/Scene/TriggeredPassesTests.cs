using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using QuorCasual.Game.WorldRepresentation.Layout;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Scene;

/// <summary>The passes of a terrain group that starts only when triggered, made when the terrain starts.</summary>
public sealed class TriggeredPassesTests : IDisposable
{
    private readonly HeadlessHost host;

    public TriggeredPassesTests()
    {
        StaticStateRegistry.ResetAll();
        host = new HeadlessHost();
    }

    public void Dispose()
    {
        host.Dispose();
        StaticStateRegistry.ResetAll();
    }

    private static (TerrainMoverController Mover, TerrainMoverController.MovingGroup Group) Terrain(string name)
    {
        var o = new SceneObject(name);
        var mover = o.Add<TerrainMoverController>();
        var group = new TerrainMoverController.MovingGroup
        {
            group = new SceneObject("Rocks", o.Transform).Transform,
            keyName = "Rocks",
            initialPos = 3f,
            amplitude = 10f,
            speed = 10f,
            waitTime = 0.5f,
            loop = false,
            autoStart = false,
        };
        mover.movingGroups = new List<TerrainMoverController.MovingGroup?> { group };
        return (mover, group);
    }

    [Fact]
    public void The_first_triggered_passes_even_two_at_once_allocate_nothing_and_each_moves_the_group()
    {
        var (mover, group) = Terrain("Terrain");
        var (other, _) = Terrain("Another terrain");
        host.Step(); // the terrain starts
        host.World.Routines.Reserve(4, 4); // as a board's build does
        // Another terrain's pass has run to its end before, as other routines of the level have.
        other.TriggerMovingGroup("Rocks");
        host.RunSeconds(2f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var pass = 0; pass < TerrainMoverController.TriggeredPassesAhead; pass++) mover.TriggerMovingGroup("Rocks");
        host.RunSeconds(0.6f);
        var x = group.group!.LocalPosition.X;
        host.RunSeconds(0.2f);
        var moved = x - group.group.LocalPosition.X;
        host.RunSeconds(3f); // both ended
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two passes at once: each moves the group, so together they slide it twice as fast.
        Assert.InRange(moved, 3.6f, 4.4f);
        Assert.Equal(10f, group.group.LocalPosition.X, 3);
        Assert.True(group.InInitialPos);
    }
}
