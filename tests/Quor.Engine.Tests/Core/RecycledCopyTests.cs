using System.Numerics;
using Quor.Engine.Hosting;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Objects.Recycling;
using Quor.Engine.Rendering;

namespace Quor.Engine.Tests.Core;

/// <summary>A component of a copied tree: plain state, a list shared as a field-by-field copy shares it, a kept cache and a pointer into its tree.</summary>
public sealed class CopiedPart : Component
{
    public int Value;
    public readonly List<int> Shared = new();
    [KeptOnReuse] public List<int>? Cache;
    public CopiedPart? Partner;
    public int Creations;
    public bool WasReusedCopy;

    protected internal override void OnCreate()
    {
        Creations++;
        WasReusedCopy = IsReusedCopy;
        if (!KeepsLastLife) Cache = new List<int>();
    }

    protected internal override void RemapAfterCopy(Func<EngineObject?, EngineObject?> map) => Partner = map(Partner) as CopiedPart;
}

public class RecycledCopyTests
{
    /// <summary>A live tree: a root part pointing at its child's part, the child moved, and an owned sprite material.</summary>
    private static SceneObject Original(int value, string childName = "Child")
    {
        var root = new SceneObject("Tile");
        var part = root.Add<CopiedPart>();
        part.Value = value;
        part.Shared.Add(value);
        var child = new SceneObject(childName, root.Transform);
        child.Transform.LocalPosition = new Vector3(value, 1, 0);
        part.Partner = child.Add<CopiedPart>();
        var sprite = child.Add<SpriteRenderer>();
        sprite.Material.Color = new Color(value / 10f, 0f, 0f, 1f);
        return root;
    }

    private static void DestroyAndWait(HeadlessHost host, SceneObject o)
    {
        o.Destroy();
        host.Step();
        host.World.RecycleDelay = 0;
        host.Step();
    }

    [Fact]
    public void A_kept_copy_comes_back_as_a_new_copy_of_the_next_original()
    {
        using var host = new HeadlessHost();
        var first = host.World.InstantiateRecycled(Original(1));
        var firstCache = first.Get<CopiedPart>()!.Cache;
        var firstId = first.InstanceId;
        var firstMaterial = first.Transform.GetChild(0).Owner.Get<SpriteRenderer>()!.Material;
        DestroyAndWait(host, first);
        Assert.Equal(1, host.World.ParkedCopyCount);

        var original = Original(2, "Other name");
        var copy = host.World.InstantiateRecycled(original);

        Assert.Same(first, copy);
        Assert.Equal(0, host.World.ParkedCopyCount);
        Assert.NotEqual(firstId, copy.InstanceId);
        Assert.Equal("Tile(Clone)", copy.Name);
        var part = copy.Get<CopiedPart>()!;
        var child = copy.Transform.GetChild(0).Owner;
        Assert.Equal("Other name", child.Name);
        Assert.Equal(new Vector3(2, 1, 0), child.Transform.LocalPosition);
        Assert.Equal(2, part.Value);
        // As a field-by-field copy: the original's list and count, a pointer turned to the copy's own child, then its creation call.
        Assert.Same(original.Get<CopiedPart>()!.Shared, part.Shared);
        Assert.Same(child.Get<CopiedPart>(), part.Partner);
        Assert.Equal(original.Get<CopiedPart>()!.Creations + 1, part.Creations);
        Assert.True(part.WasReusedCopy);
        Assert.Same(firstCache, part.Cache);
        // The copy's material is its own, written with the original's values.
        var material = child.Get<SpriteRenderer>()!.Material;
        Assert.Same(firstMaterial, material);
        Assert.NotSame(original.Transform.GetChild(0).Owner.Get<SpriteRenderer>()!.Material, material);
        Assert.Equal(0.2f, material.Color.R, 4);
    }

    public static TheoryData<string, Action<SceneObject>> OtherShapes => new()
    {
        { "a component more", o => o.Add<Marker>() },
        { "a child more", o => _ = new SceneObject("Extra", o.Transform) },
        { "a component fewer", o => Quor.Engine.Loop.World.Current.Destroy(o.Transform.GetChild(0).Owner.Get<SpriteRenderer>()) },
    };

    [Theory]
    [MemberData(nameof(OtherShapes))]
    public void A_tree_of_another_shape_gets_a_copy_of_its_own(string change, Action<SceneObject> reshape)
    {
        using var host = new HeadlessHost();
        var first = host.World.InstantiateRecycled(Original(1));
        DestroyAndWait(host, first);

        var other = Original(2);
        reshape(other);
        host.Step();
        var copy = host.World.InstantiateRecycled(other);

        Assert.True(!ReferenceEquals(first, copy), change);
        Assert.Equal(1, host.World.ParkedCopyCount);
    }

    [Fact]
    public void A_kept_copy_waits_out_the_delay_before_it_is_reused()
    {
        using var host = new HeadlessHost();
        host.World.RecycleDelay = 60;
        var first = host.World.InstantiateRecycled(Original(1));
        first.Destroy();
        host.Step();

        Assert.NotSame(first, host.World.InstantiateRecycled(Original(2)));
    }

    [Fact]
    public void Reusing_a_kept_copy_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var original = Original(3);
        // A first copy, then a first reuse, after which the class lists the copies join have their room.
        for (var i = 0; i < 2; i++) DestroyAndWait(host, host.World.InstantiateRecycled(original));

        var before = GC.GetAllocatedBytesForCurrentThread();
        var copy = host.World.InstantiateRecycled(original);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(3, copy.Get<CopiedPart>()!.Value);
    }

    [Fact]
    public void A_plain_copy_is_never_kept()
    {
        using var host = new HeadlessHost();
        DestroyAndWait(host, host.World.Instantiate(Original(1)));

        Assert.Equal(0, host.World.ParkedCopyCount);
        Assert.False(host.World.InstantiateRecycled(Original(2)).Get<CopiedPart>()!.WasReusedCopy);
    }
}
