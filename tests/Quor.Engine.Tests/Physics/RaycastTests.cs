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

    // "-3" destroys box 3, "+9" adds a box at z = 9; boxes 0 to 7 stand at z = 0 to 7 to begin with. Destroys pass half
    // of the list, so its holes close while later destroys still have to find their colliders.
    [Theory]
    [InlineData("-0 -1 -2 -3 -4", "5 6 7")]
    [InlineData("-7 -5 -3 -1 -6", "0 2 4")]
    [InlineData("-1 -2 -3 -4 -5 -6 -0", "7")]
    [InlineData("-2 -4 -6 -0 -5 +9 +10 -9 -7", "1 3 10")]
    [InlineData("-3 +8 -8 -0 -1 -2 -4 +9 -5", "6 7 9")]
    public void Destroyed_colliders_leave_the_world_and_the_others_stay_hit(string script, string expected)
    {
        using var host = new HeadlessHost();
        var boxes = new Dictionary<string, SceneObject>();
        void AddBox(int z)
        {
            var o = new SceneObject(z.ToString());
            o.Transform.Position = new Vector3(0, 0, z);
            o.Add<BoxCollider>();
            boxes[o.Name] = o;
        }
        for (var z = 0; z < 8; z++) AddBox(z);
        foreach (var token in script.Split(' '))
        {
            if (token[0] == '+') AddBox(int.Parse(token[1..]));
            else host.World.DestroyImmediate(boxes[token[1..]]);
        }
        var hits = new List<RaycastHit>();
        Physics.Physics.RaycastAll(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ), hits);
        Assert.Equal(expected, string.Join(" ", hits.Select(h => h.SceneObject.Name)));
        Assert.Equal(expected.Split(' ').Length, PhysicsWorld.Of(host.World).ColliderCount);
    }
}
