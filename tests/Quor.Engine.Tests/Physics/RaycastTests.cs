using System.Numerics;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using Quor.Engine.Physics;

namespace Quor.Engine.Tests.PhysicsTesting;

public class RaycastTests
{
    /// <summary>Three unit boxes on the z axis at 1, 3 and 5, on layers 0, 8 and 9, and a sphere trigger at 7 on layer 8.</summary>
    private static void Scene()
    {
        (string name, float z, int layer)[] boxes = { ("near", 1f, 0), ("middle", 3f, 8), ("far", 5f, 9) };
        foreach (var (name, z, layer) in boxes)
        {
            var o = new SceneObject(name) { Layer = layer };
            o.Transform.Position = new Vector3(0, 0, z);
            o.Add<BoxCollider>();
        }
        var s = new SceneObject("ghost") { Layer = 8 };
        s.Transform.Position = new Vector3(0, 0, 7);
        s.Add<SphereCollider>().IsTrigger = true;
    }

    [Theory]
    [InlineData(Physics.Physics.AllLayers, true, "near middle far ghost")]
    [InlineData(1 << 8, true, "middle ghost")]
    [InlineData(1 << 8, false, "middle")]
    [InlineData((1 << 9) | 1, true, "near far")]
    [InlineData(1 << 4, true, "")]
    public void Ray_cast_hits_nearest_first_on_the_layers_of_the_mask(int mask, bool triggers, string expected)
    {
        using var host = new HeadlessHost();
        Scene();
        var hits = new List<RaycastHit>();
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);
        Physics.Physics.RaycastAll(ray, hits, float.PositiveInfinity, mask, triggers);
        Assert.Equal(expected, string.Join(" ", hits.Select(h => h.SceneObject.Name)));
        var any = Physics.Physics.Raycast(ray, out var first, float.PositiveInfinity, mask, triggers);
        Assert.Equal(expected.Length > 0, any);
        if (any)
        {
            Assert.Equal(expected.Split(' ')[0], first.SceneObject.Name);
            Assert.Equal(first.Transform.Position.Z - 0.5f, first.Point.Z, 4);
            Assert.Equal(-Vector3.UnitZ, first.Normal);
        }
    }

    [Fact]
    public void Disabled_colliders_and_inactive_objects_are_not_hit_and_max_distance_holds()
    {
        using var host = new HeadlessHost();
        Scene();
        host.World.FindByName("near")!.Get<BoxCollider>()!.Enabled = false;
        host.World.FindByName("middle")!.SetActive(false);
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);
        Assert.True(Physics.Physics.Raycast(ray, out var hit));
        Assert.Equal("far", hit.SceneObject.Name);
        Assert.False(Physics.Physics.Raycast(ray, out _, maxDistance: 14f));
    }

    [Fact]
    public void A_ray_that_misses_sideways_hits_nothing()
    {
        using var host = new HeadlessHost();
        Scene();
        Assert.False(Physics.Physics.Raycast(new Ray(new Vector3(0.6f, 0, -10), Vector3.UnitZ), out _));
        Assert.True(Physics.Physics.Raycast(new Ray(new Vector3(0.45f, 0.45f, -10), Vector3.UnitZ), out _));
    }
}
