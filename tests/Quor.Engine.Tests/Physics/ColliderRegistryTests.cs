using System.Numerics;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using Quor.Engine.Physics;

namespace Quor.Engine.Tests.PhysicsTesting;

/// <summary>Colliders that come and go, as refilled tiles and effects do, while fewer live at once than the registry holds.</summary>
public class ColliderRegistryTests
{
    private sealed class Listener : Component, ITriggerListener
    {
        public readonly List<string> Log = new();
        public void OnTriggerEnter(Collider other) => Log.Add("enter " + other.Name);
        public void OnTriggerStay(Collider other) => Log.Add("stay " + other.Name);
        public void OnTriggerExit(Collider other) => Log.Add("exit " + other.Name);
    }

    private static BoxCollider Box(string name, float x)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, 0, 0);
        return o.Add<BoxCollider>();
    }

    [Theory]
    // Colliders alive at once (two more stay: a trigger and the box under it), how many come (and go) one after
    // another, and the registry's room after them as a multiple of its room before: a registry less than three
    // quarters full keeps its room, a fuller one grows once, to keep room for a peak, and keeps that.
    [InlineData(3, 200, 1)]
    [InlineData(40, 500, 1)]
    [InlineData(80, 1000, 1)]
    [InlineData(100, 1000, 2)]
    public void The_registry_keeps_its_room_and_a_pair_across_the_churn_hears_only_stays(int alive, int churn, int grown)
    {
        using var host = new HeadlessHost(frameDelta: 0.02f);
        var physics = PhysicsWorld.Of(host.World);
        // A trigger over one solid box, far from the boxes that come and go.
        var trigger = Box("T", 100f);
        trigger.IsTrigger = true;
        var listener = trigger.SceneObject.Add<Listener>();
        Box("kept", 100f);
        var live = new Queue<BoxCollider>();
        for (var i = 0; i < alive; i++) live.Enqueue(Box("c" + i, 3f * i));
        host.Step();
        Assert.Equal(new[] { "enter kept" }, listener.Log);
        var room = physics.RegistryRoom;

        for (var i = 0; i < churn; i++)
        {
            host.World.DestroyImmediate(live.Dequeue().SceneObject);
            live.Enqueue(Box("n" + i, 3f * (i % alive)));
            if (i % 10 == 0) host.Step();
        }
        host.Step();

        Assert.Equal(room * grown, physics.RegistryRoom);
        Assert.Equal(alive + 2, physics.ColliderCount);
        Assert.All(listener.Log.Skip(1), e => Assert.Equal("stay kept", e));
        // What came last is found by the pass and by rays, what went is not.
        var newest = live.Last();
        newest.Transform.Position = new Vector3(100f, 0, 0);
        listener.Log.Clear();
        host.Step();
        Assert.Equal(new[] { "enter " + newest.Name, "stay kept" }, listener.Log);
        Assert.True(physics.Raycast(new Ray(new Vector3(3f * ((churn - 2) % alive), 0, -10), Vector3.UnitZ), out var hit));
        Assert.Equal("n" + (churn - 2), hit.Collider.Name);
    }
}
