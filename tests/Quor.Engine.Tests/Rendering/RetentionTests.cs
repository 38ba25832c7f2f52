using System.Numerics;
using System.Runtime.CompilerServices;
using Quor.Engine.Diagnostics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

namespace Quor.Engine.Tests.Rendering;

/// <summary>Drawn objects that are destroyed are let go: nothing in the world or its compositor keeps them.</summary>
public class RetentionTests
{
    // Way of destroying, and how many sprites: 300 outgrow the compositor's first lists, and going at once after one
    // frame they leave the two visible lists of different lengths.
    public static TheoryData<string, int> Ways => new()
    {
        { "objects", 20 },
        { "half the objects", 20 },
        { "parent", 20 },
        { "renderers", 20 },
        { "most of many at once", 300 },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Destroyed_drawn_sprites_can_be_collected(string way, int count)
    {
        using var f = new RenderFixture();
        f.Camera();
        var gone = MakeDrawAndDestroy(f, count, way);
        for (var i = 0; i < 3; i++) f.Host.Step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Equal(0, gone.Count(r => r.IsAlive));
        Assert.Equal(0, f.Host.Log.Count(LogLevel.Error));
    }

    // Not inlined, so that no local of the caller keeps the sprites.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> MakeDrawAndDestroy(RenderFixture f, int count, string way)
    {
        var parent = new SceneObject("parent");
        var sprites = Enumerable.Range(0, count).Select(i => RenderFixture.Sprite("s" + i, new Vector3(i * 0.01f, 0, 0))).ToList();
        if (way == "parent")
            foreach (var s in sprites) s.Transform.SetParent(parent.Transform);
        var steps = way == "most of many at once" ? 1 : 3;
        for (var i = 0; i < steps; i++) f.Host.Step();
        var gone = way switch
        {
            "half the objects" => sprites.Where((_, i) => i % 2 == 0).ToList(),
            "most of many at once" => sprites.Skip(50).ToList(),
            _ => sprites,
        };
        switch (way)
        {
            case "parent": parent.Destroy(); break;
            case "renderers": foreach (var s in gone) World.Current.Destroy(s); break;
            case "most of many at once": foreach (var s in gone) World.Current.DestroyImmediate(s.SceneObject); break;
            default: foreach (var s in gone) s.SceneObject.Destroy(); break;
        }
        var refs = gone.Select(s => new WeakReference(s)).ToList();
        if (way != "renderers") refs.AddRange(gone.Select(s => new WeakReference(s.SceneObject)));
        return refs;
    }
}
