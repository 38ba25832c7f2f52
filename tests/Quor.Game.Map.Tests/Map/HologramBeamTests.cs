/*
 * Drives HologramCollisionPoints, which lends a HologramStyle beam to each object in contact, by
 * calling its contact methods directly rather than waiting for physics. Projector builds one in
 * the host's world, and the tests read its two lists back: holoHashCode holds the id at each slot
 * and holoArray the beam at the same slot. Further tests check where the beam's mesh puts its
 * vertices and that repeated contacts allocate nothing. The statics are reset before the host is
 * built and after it is disposed, since the world is reached through World.Current.
 */
using System.Numerics;
using Quor.Engine.Hosting;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Maps.Effects;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Map;

/// <summary>The projector's beams: the pool, beams beyond it, the fan through the contact points, and the shown and hidden colours.</summary>
public sealed class HologramBeamTests : IDisposable
{
    /// <summary>
    /// The alpha must stay above zero, because the tests tell a shown beam from a hidden one by
    /// that alone.
    /// </summary>
    private static readonly Color Shown = new(0.4f, 0.9f, 1f, 0.3f);
    private readonly HeadlessHost host;

    public HologramBeamTests()
    {
        StaticStateRegistry.ResetAll();
        host = new HeadlessHost();
    }

    public void Dispose()
    {
        host.Dispose();
        StaticStateRegistry.ResetAll();
    }

    private static HologramCollisionPoints Projector(int contacts = 16)
    {
        HologramCollisionPoints beams = null!;
        Quor.Engine.Loop.World.Current.RunBatched(() =>
        {
            var o = new SceneObject("Projector");
            // Off the origin on purpose: mesh vertices are relative to the projector, and at zero
            // a missing subtraction would go unnoticed.
            o.Transform.Position = new Vector3(1, 2, 0);
            var material = new Material("Beam");
            material.SetColor(HologramStyle.COLOR_PROPERTY, Shown);
            beams = o.Add<HologramCollisionPoints>();
            beams.projector = o.Transform;
            beams.holoMaterial = material;
            beams.contacts = contacts;
        });
        return beams;
    }

    private static Color ColorOf(HologramStyle beam) => beam.Get<MeshRenderer>()!.Color;

    /// <summary>
    /// A slot with id -1 is free. The "taken again first" row runs [1,-1,-1], [1,2,-1], [-1,2,-1],
    /// [9,2,-1], which leaves two beams shown.
    /// </summary>
    public static TheoryData<string, string[], int[], int> Contacts => new()
    {
        // because, steps (touch or release an object), the ids in the lists afterwards, how many beams are shown
        { "the pool exists from creation, all free", Array.Empty<string>(), new[] { -1, -1, -1 }, 0 },
        { "a touch takes the first free beam", new[] { "touch 7" }, new[] { 7, -1, -1 }, 1 },
        { "the same object keeps its beam", new[] { "touch 7", "touch 7" }, new[] { 7, -1, -1 }, 1 },
        { "a fourth object gets a new beam at the end", new[] { "touch 1", "touch 2", "touch 3", "touch 4" }, new[] { 1, 2, 3, 4 }, 4 },
        { "a beam beyond the pool goes with its contact", new[] { "touch 1", "touch 2", "touch 3", "touch 4", "release 4" }, new[] { 1, 2, 3 }, 3 },
        { "a pooled beam is freed and hidden", new[] { "touch 1", "touch 2", "release 1" }, new[] { -1, 2, -1 }, 1 },
        { "a freed beam is taken again first", new[] { "touch 1", "touch 2", "release 1", "touch 9" }, new[] { 9, 2, -1 }, 2 },
        { "an unknown contact's end is ignored", new[] { "touch 1", "release 5" }, new[] { 1, -1, -1 }, 1 },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void Beams_come_from_the_pool_and_beyond_it_only_while_their_contact_lasts(string because, string[] steps, int[] ids, int shown)
    {
        var beams = Projector();
        foreach (var step in steps)
        {
            var id = int.Parse(step.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
            if (step.StartsWith("touch", StringComparison.Ordinal)) beams.Touch(id, new[] { new Vector3(2, 5, 0), new Vector3(3, 5, 0) });
            else beams.Release(id);
        }
        host.Step();
        Assert.True(ids.SequenceEqual(beams.holoHashCode), because + ": " + string.Join(",", beams.holoHashCode));
        Assert.Equal(ids.Length, beams.holoArray.Count);
        // Counting in the world as well as in the list proves that a beam beyond the pool is
        // really removed, not just dropped from the list.
        Assert.Equal(ids.Length, host.World.FindAll<HologramStyle>().Count);
        Assert.Equal(shown, beams.holoArray.Count(b => ColorOf(b).A > 0f));
        Assert.All(beams.holoArray.Where(b => ColorOf(b).A > 0f), b => Assert.Equal(Shown, ColorOf(b)));
        Assert.Equal("Holo Projector - 0", beams.holoArray[0].Name);
    }

    /// <summary>
    /// Up to the last whole triangle, vertex v shows contact v / 2 in whole numbers. With 7
    /// contacts, vertices 1 to 5 show 0, 1, 1, 2, 2, while 6 and 7 stay folded.
    /// </summary>
    public static TheoryData<int, int, int[]> Fans => new()
    {
        // mesh contacts, contact points given, the contact each vertex shows (-1: folded onto the projector)
        { 16, 2, new[] { -1, 0, 1, 1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1 } },
        { 4, 3, new[] { -1, 0, 1, 1, -1 } },
        { 4, 9, new[] { -1, 0, 1, 1, -1 } },
        { 7, 9, new[] { -1, 0, 1, 1, 2, 2, -1, -1 } },
    };

    [Theory]
    [MemberData(nameof(Fans))]
    public void A_beam_fans_from_the_projector_through_as_many_contact_points_as_its_mesh_holds(int contacts, int given, int[] shows)
    {
        var beams = Projector(contacts);
        var points = Enumerable.Range(0, given).Select(i => new Vector3(10 + i, 2, 0)).ToArray();
        beams.Touch(42, points);
        var mesh = beams.holoArray[0].mesh!;
        Assert.Equal(contacts + 1, mesh.Vertices.Length);
        // Whole-number division keeps full triangles only: 16 contacts give 15 indices, 7 give 6
        // and 4 give 3.
        Assert.Equal((contacts - 1) / 3 * 3, mesh.Triangles.Length);
        Assert.Equal(new[] { 0, 1, 2 }, mesh.Triangles.Take(3));
        var at = beams.projector!.Position;
        // Point 0 at (10, 2, 0) less the projector at (1, 2, 0) gives vertex (9, 0, 0); a folded
        // vertex is zero, the projector's own place.
        Assert.Equal(shows.Select(i => i < 0 ? Vector3.Zero : points[i] - at), mesh.Vertices);
        // A touch again (every physics step of the contact) refans the same beam in place and makes no garbage.
        var moved = points.Select(p => p + new Vector3(0, 3, 0)).ToArray();
        var version = mesh.Version;
        // Read after the moved points are built, so that only the second Touch is measured.
        var before = GC.GetAllocatedBytesForCurrentThread();
        beams.Touch(42, moved);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(mesh.Version > version, "drawing hears of the change");
        Assert.Equal(shows.Select(i => i < 0 ? Vector3.Zero : moved[i] - at), mesh.Vertices);
    }

    [Fact]
    public void Objects_that_come_into_contact_one_after_another_reuse_the_contact_lists_of_those_that_left()
    {
        var beams = Projector();
        var self = beams.SceneObject.Add<Quor.Engine.Physics.BoxCollider>();
        // The colliders and collisions are made up front to keep their own allocations out of the
        // count.
        var visitors = new List<Quor.Engine.Physics.Collision>();
        for (var i = 0; i < 6; i++)
            visitors.Add(new Quor.Engine.Physics.Collision(self, new SceneObject("Visitor " + i).Add<Quor.Engine.Physics.BoxCollider>(), new Vector3(i, 5, 0)));
        long Visit(int first)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // Up to the pool's size at once, each for a few physics steps, then gone.
            for (var v = first; v < first + 3; v++) beams.OnCollisionEnter(visitors[v]);
            for (var step = 0; step < 3; step++)
                for (var v = first; v < first + 3; v++) beams.OnCollisionStay(visitors[v]);
            for (var v = first; v < first + 3; v++) beams.OnCollisionExit(visitors[v]);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The first three visitors may allocate, so their figure is dropped. The next three are
        // objects not met before, and cost nothing only if the lists are handed on.
        Visit(0);
        Assert.Equal(0L, Visit(3));
        Assert.Equal(new[] { -1, -1, -1 }, beams.holoHashCode);
    }
}
