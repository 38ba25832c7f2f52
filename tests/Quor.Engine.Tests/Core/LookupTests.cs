using System.Numerics;
using System.Runtime.CompilerServices;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;

namespace Quor.Engine.Tests.Core;

public class LookupTests
{
    /// <summary>
    /// root(a)
    ///   c1(b)
    ///     g1(c)
    ///   c2 [inactive] (d)
    ///   c3(e)
    /// </summary>
    private static (SceneObject root, SceneObject c2) Tree()
    {
        var root = new SceneObject("root");
        root.Add(new Recorder { Label = "a" });
        var c1 = new SceneObject("c1", root.Transform);
        c1.Add(new Recorder { Label = "b" });
        new SceneObject("g1", c1.Transform).Add(new Recorder { Label = "c" });
        var c2 = new SceneObject("c2", root.Transform);
        c2.Add(new Recorder { Label = "d" });
        c2.SetActive(false);
        new SceneObject("c3", root.Transform).Add(new Recorder { Label = "e" });
        return (root, c2);
    }

    [Theory]
    [InlineData(false, "a,b,c,e")]
    [InlineData(true, "a,b,c,d,e")]
    public void ChildrenAreSearchedDepthFirstOwnComponentsFirst(bool includeInactive, string expected)
    {
        using var host = new HeadlessHost();
        var (root, _) = Tree();
        var labels = root.GetAllInChildren<Recorder>(includeInactive).Select(r => r.Label);
        Assert.Equal(expected, string.Join(",", labels));
    }

    [Fact]
    public void ParentsAndSceneWideSearches()
    {
        using var host = new HeadlessHost();
        var (root, c2) = Tree();
        var g1 = root.FindChild("c1/g1")!;
        Assert.Equal("c", g1.GetInParent<Recorder>()!.Label);
        Assert.Null(c2.GetInChildren<Recorder>());
        Assert.Equal("d", c2.GetInChildren<Recorder>(includeInactive: true)!.Label);
        Assert.Equal(4, host.World.Count<Recorder>());
        Assert.Equal(5, host.World.Count<Recorder>(includeInactive: true));
        Assert.Equal(4, host.World.FindAll<Component>().Count);
        Assert.Null(host.World.FindByName("c2"));
        Assert.Same(g1, host.World.FindByName("g1"));
        g1.Tag = "Gem";
        Assert.Same(g1, host.World.FindByTag("Gem"));
    }

    private interface IPart { }
    private class Part : Component, IPart { public string Label = ""; }
    private sealed class Wheel : Part { }
    private sealed class Spring : Part { }
    private sealed class Loose : Component, IPart { }

    [Fact]
    public void Scene_wide_searches_see_types_met_after_an_earlier_search_in_order_of_first_use()
    {
        using var host = new HeadlessHost();
        new SceneObject("w").Add(new Wheel { Label = "w1" });
        Assert.Null(host.World.FindFirst<Spring>());
        Assert.Equal(1, host.World.Count<Part>());
        Assert.Single(host.World.FindAll<IPart>());

        new SceneObject("s").Add(new Spring { Label = "s1" });
        new SceneObject("l").Add<Loose>();
        new SceneObject("w").Add(new Wheel { Label = "w2" });
        Assert.Equal("s1", host.World.FindFirst<Spring>()!.Label);
        Assert.Equal(new[] { "w1", "w2", "s1" }, host.World.FindAll<Part>().Select(p => p.Label));
        Assert.Equal(4, host.World.Count<IPart>());
        Assert.IsType<Loose>(host.World.FindAll<IPart>()[3]);
        Assert.Null(host.World.FindFirst<Recorder>());
    }

    [Fact]
    public void SiblingIndexOrdersChildren()
    {
        using var host = new HeadlessHost();
        var (root, _) = Tree();
        var c3 = root.FindChild("c3")!;
        c3.SetSiblingIndex(0);
        Assert.Equal(new[] { "c3", "c1", "c2" }, root.Transform.Children.Select(t => t.Owner.Name));
        Assert.Equal(0, c3.GetSiblingIndex());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsWorldOrLocalPlacement(bool keepWorld)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = new SceneObject("child");
        child.Transform.Position = new Vector3(1, 2, 3);
        child.SetParent(parent, keepWorld);
        if (keepWorld)
        {
            AssertNear(new Vector3(1, 2, 3), child.Transform.Position);
            AssertNear(new Vector3(1, 1, 1), child.Transform.LossyScale);
        }
        else
        {
            AssertNear(new Vector3(1, 2, 3), child.Transform.LocalPosition);
            // Rotated 90° about z, scaled by 2, moved by 10 on x.
            AssertNear(new Vector3(10 - 4, 2, 6), child.Transform.Position);
        }
    }

    [Theory]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(10, 20, 30)]
    [InlineData(80, 200, 300)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Rotations.FromEuler(x, y, z);
        var back = Rotations.FromEuler(Rotations.ToEuler(q));
        Assert.True(Rotations.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void EulerOrderIsZThenXThenY()
    {
        var q = Rotations.FromEuler(90, 90, 0);
        // z first (none), then x: +z forward turns to -y... then y turns it.
        var expected = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(90, 0, 0)), Rotations.FromEuler(0, 90, 0));
        AssertNear(expected, Vector3.Transform(Vector3.UnitZ, q));
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("eye");
        o.Transform.Position = new Vector3(1, 1, 1);
        o.Transform.LookAt(new Vector3(4, 5, 1));
        AssertNear(Vector3.Normalize(new Vector3(3, 4, 0)), o.Transform.Forward);
    }

    private sealed class Special : Recorder;

    // Which of the objects 0..n-1 go; whether the object goes or only its recorder; how many objects come after;
    // whether the recorders were made in the opposite order to the one they were added in.
    public static TheoryData<string, bool, int, bool> DestroyPatterns => new()
    {
        { "none", true, 4, false },
        { "odd", true, 4, false },
        { "odd", false, 4, false },
        { "odd", true, 4, true },
        { "first", true, 0, false },
        { "last", false, 2, false },
        { "most", true, 6, false },
        { "most", false, 40, false },
        { "most", true, 40, true },
        { "all", true, 5, false },
        { "all", false, 0, true },
        { "gaps", true, 4, false },
        { "gaps", false, 0, false },
    };

    /// <summary>
    /// Scene-wide searches answer in creation order, classes in the order they first appeared, however many of
    /// the components were destroyed in between and however many came after; the destroyed ones are let go.
    /// </summary>
    [Theory]
    [MemberData(nameof(DestroyPatterns))]
    public void SceneWideSearchesKeepCreationOrderThroughDestroys(string pattern, bool wholeObject, int madeAfter, bool madeBackwards)
    {
        using var host = new HeadlessHost();
        var (alive, gone) = MakeAndDestroy(host, 30, pattern, wholeObject, madeBackwards);
        for (var i = 0; i < madeAfter; i++) alive.Add(Make(30 + i));

        var expected = alive.Where(r => r is Special).Concat(alive.Where(r => r is not Special)).Select(r => r.Label).ToList();
        Assert.Equal(expected, host.World.FindAll<Recorder>().Select(r => r.Label));
        Assert.Equal(expected.FirstOrDefault(), host.World.FindFirst<Recorder>()?.Label);
        Assert.Equal(expected.Count, host.World.Count<Recorder>());
        var special = alive.OfType<Special>().Select(r => r.Label).ToList();
        Assert.Equal(special, host.World.FindAll<Special>().Select(r => r.Label));
        Assert.Equal(special.FirstOrDefault(), host.World.FindFirst<Special>()?.Label);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Equal(0, gone.Count(r => r.IsAlive));
    }

    /// <summary>An object with a recorder labelled with its number; every third is of the subclass, the first among them.</summary>
    private static Recorder Make(int i) => Add(i, i % 3 == 0 ? new Special() : new Recorder());

    private static Recorder Add(int i, Recorder r)
    {
        new SceneObject("o" + i).Add(r);
        r.Label = i.ToString();
        return r;
    }

    // Not inlined, so that no local of the caller keeps the destroyed recorders.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (List<Recorder> Alive, List<WeakReference> Gone) MakeAndDestroy(HeadlessHost host, int n, string pattern, bool wholeObject, bool madeBackwards)
    {
        List<Recorder> made;
        if (madeBackwards)
        {
            var fresh = Enumerable.Range(0, n).Reverse().Select(i => i % 3 == 0 ? new Special() : new Recorder()).Reverse().ToList();
            made = fresh.Select((r, i) => Add(i, r)).ToList();
        }
        else made = Enumerable.Range(0, n).Select(Make).ToList();
        bool Goes(int i) => pattern switch
        {
            "odd" => i % 2 == 1,
            "first" => i == 0,
            "last" => i == n - 1,
            "most" => i < n - 4 || i == n - 2,
            "all" => true,
            // Four in five, so that the holes are closed with survivors right after the first hole.
            "gaps" => i % 5 != 2,
            _ => false,
        };
        var gone = new List<WeakReference>();
        for (var i = 0; i < n; i++)
        {
            if (!Goes(i)) continue;
            if (wholeObject) made[i].SceneObject.Destroy();
            else host.World.DestroyImmediate(made[i]);
            gone.Add(new WeakReference(made[i]));
        }
        host.Step();
        return (made.Where((_, i) => !Goes(i)).ToList(), gone);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
