using System.Numerics;
using Quor.Engine.Hosting;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Objects.Recycling;
using Quor.Engine.Rendering;

namespace Quor.Engine.Tests.Core;

/// <summary>A component of a copied tree: plain state, a list shared as a field-by-field copy shares it, a kept cache and a pointer into its tree.</summary>
public sealed class CopiedPiece : Component
{
    public int Value;
    public readonly List<int> Shared = new();
    [KeptOnReuse] public List<int>? Cache;
    public CopiedPiece? Partner;
    public int Creations;
    public bool WasReusedCopy;

    protected internal override void OnCreate()
    {
        Creations++;
        WasReusedCopy = IsReusedCopy;
        if (!KeepsLastLife) Cache = new List<int>();
    }

    protected internal override void RemapAfterCopy(Func<EngineObject?, EngineObject?> map) => Partner = map(Partner) as CopiedPiece;
}

public class RecycledCopyTests
{
    /// <summary>A live tree: a root piece pointing at its child's piece, the child moved, and an owned sprite material.</summary>
    private static SceneObject Original(int value, string childName = "Child")
    {
        var root = new SceneObject("Tile");
        var piece = root.Add<CopiedPiece>();
        piece.Value = value;
        piece.Shared.Add(value);
        var child = new SceneObject(childName, root.Transform);
        child.Transform.LocalPosition = new Vector3(value, 1, 0);
        piece.Partner = child.Add<CopiedPiece>();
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
        var firstCache = first.Get<CopiedPiece>()!.Cache;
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
        var piece = copy.Get<CopiedPiece>()!;
        var child = copy.Transform.GetChild(0).Owner;
        Assert.Equal("Other name", child.Name);
        Assert.Equal(new Vector3(2, 1, 0), child.Transform.LocalPosition);
        Assert.Equal(2, piece.Value);
        // As a field-by-field copy: the original's list and count, a pointer turned to the copy's own child, then its creation call.
        Assert.Same(original.Get<CopiedPiece>()!.Shared, piece.Shared);
        Assert.Same(child.Get<CopiedPiece>(), piece.Partner);
        Assert.Equal(original.Get<CopiedPiece>()!.Creations + 1, piece.Creations);
        Assert.True(piece.WasReusedCopy);
        Assert.Same(firstCache, piece.Cache);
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
        Assert.Equal(3, copy.Get<CopiedPiece>()!.Value);
    }

    [Fact]
    public void Copies_made_ahead_are_kept_at_once_and_serve_from_the_next_frame_without_the_delay()
    {
        using var host = new HeadlessHost();
        host.World.RecycleDelay = 60;
        var original = Original(4);
        var pool = new SceneObject("Pool");

        Assert.Equal(3, host.World.ReserveRecycledCopies(original, 3, pool.Transform));
        Assert.Equal(0, host.World.ReserveRecycledCopies(original, 3, pool.Transform));
        Assert.Equal(3, host.World.ParkedCopyCount);
        Assert.Equal(0, pool.Transform.ChildCount);
        // Gone at once: only the original's pieces are in the world.
        Assert.Equal(2, host.World.Count<CopiedPiece>(includeInactive: true));

        host.Step();
        var copy = host.World.InstantiateRecycled(original, pool.Transform);
        Assert.True(copy.Get<CopiedPiece>()!.WasReusedCopy);
        Assert.Equal(4, copy.Get<CopiedPiece>()!.Value);
        Assert.Equal(2, host.World.ParkedCopyCount);
        // Names aside, another original of the shape is served by them; one of another shape is not.
        Assert.Equal(0, host.World.ReserveRecycledCopies(Original(5, "Other name"), 2, pool.Transform));
        var other = Original(5);
        other.Add<Marker>();
        Assert.Equal(2, host.World.ReserveRecycledCopies(other, 2, pool.Transform));
    }

    [Theory]
    [InlineData(false, 3)] // built: copies made ahead until three of its shape wait
    [InlineData(true, 0)]  // written into a kept copy: none made
    public void A_built_copy_makes_its_copies_ahead(bool keptBefore, int madeAhead)
    {
        using var host = new HeadlessHost();
        var original = Original(6);
        if (keptBefore) DestroyAndWait(host, host.World.InstantiateRecycled(original));
        var kept = host.World.ParkedCopyCount;

        host.World.InstantiateRecycled(original, null, aheadWhenBuilt: 3);

        Assert.Equal(kept - (keptBefore ? 1 : 0) + madeAhead, host.World.ParkedCopyCount);
    }

    [Fact]
    public void A_plain_copy_is_never_kept()
    {
        using var host = new HeadlessHost();
        DestroyAndWait(host, host.World.Instantiate(Original(1)));

        Assert.Equal(0, host.World.ParkedCopyCount);
        Assert.False(host.World.InstantiateRecycled(Original(2)).Get<CopiedPiece>()!.WasReusedCopy);
    }
}
