/*
 * Checks a set of unrelated helpers: list and pair comparison, paths and files, object bounds,
 * component copies, tile copies and placing on a parent. The tests share no data, only a headless
 * host that must exist before scene objects are made. Most build a few objects or values, call one
 * helper and compare the result with numbers worked out by hand.
 */
using System.Numerics;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Rendering;
using QuorCasual.Game.Effects;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Foundation;

public sealed class SmallUtilitiesTests : IDisposable
{
    /// <summary>
    /// xUnit creates the test class anew for each test case, so each case gets its own host, and
    /// Dispose ends it afterwards.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Order, length and letter case all count, and two empty lists are the same.
    /// </summary>
    [Theory]
    [InlineData(new string[0], new string[0], true)]
    [InlineData(new[] { "a", "b" }, new[] { "a", "b" }, true)]
    [InlineData(new[] { "a", "b" }, new[] { "b", "a" }, false)]
    [InlineData(new[] { "a" }, new[] { "a", "a" }, false)]
    [InlineData(new[] { "a" }, new[] { "A" }, false)]
    public void Lists_are_the_same_only_element_by_element(string[] a, string[] b, bool same) => Assert.Equal(same, a.ContainsTheSame(b));

    [Fact]
    public void A_goal_pair_equals_another_pair_of_the_same_goal_but_never_itself()
    {
        var comparer = new PairEqualityComparer();
        var p = new PairWinConditionAction { winCondition = "WinCollect" };
        var q = new PairWinConditionAction { winCondition = "WinCollect", action = "other" };
        // One and the same object answers false, while two separate pairs are matched by
        // winCondition, so q equals p despite its different action.
        Assert.False(comparer.Equals(p, p));
        Assert.True(comparer.Equals(p, q));
        Assert.False(comparer.Equals(p, new PairWinConditionAction { winCondition = "WinScore" }));
        // Pairs that compare equal need equal hash codes, or hashed collections would not bring
        // them together.
        Assert.Equal(comparer.GetHashCode(p), comparer.GetHashCode(q));
    }

    /// <summary>
    /// "a/b/c.txt" is cut at its second slash and leaves "a/b". Text without a slash comes back
    /// whole, and empty text gives null.
    /// </summary>
    [Theory]
    [InlineData("a/b/c.txt", "a/b")]
    [InlineData("a/", "a")]
    [InlineData("plain", "plain")]
    [InlineData("", null)]
    public void The_url_path_drops_the_last_slash_and_what_follows(string path, string? expected) => Assert.Equal(expected, PathUtils.GetUrlPath(path));

    /// <summary>
    /// The value 9 is no member of the enumeration; it leaves the address without a prefix rather
    /// than throwing.
    /// </summary>
    [Theory]
    [InlineData(ProtocolType.FTP, "ftp://x")]
    [InlineData(ProtocolType.HTTP, "http://x")]
    [InlineData(ProtocolType.HTTPS, "http://x")]
    [InlineData(ProtocolType.FILE, "file://x")]
    [InlineData((ProtocolType)9, "x")]
    public void Protocol_prefixes(ProtocolType protocol, string expected) => Assert.Equal(expected, PathUtils.AddProtocolPrefix(protocol, "x"));

    [Fact]
    public void Files_are_written_with_their_folder_and_read_as_ascii()
    {
        // The random folder name means neither folder level exists yet, so WriteFile has to create
        // both.
        var file = Path.Combine(host.Paths.TemporaryPath, Guid.NewGuid().ToString("N"), "deep", "f.txt");
        Assert.False(IOUtils.WriteFile("", "x"));
        Assert.True(IOUtils.WriteFile(file, "año"));
        Assert.True(IOUtils.ReadTextFile(file, out var text));
        // The letter ñ is written as two UTF-8 bytes, and ASCII reading turns each into a question
        // mark, so three characters come back as four.
        Assert.Equal("a??o", text);
        Assert.False(IOUtils.ReadTextFile(file + ".missing", out text));
        // A failed read sets the text to empty, replacing what the earlier read left there.
        Assert.Equal("", text);
        Assert.Null(IOUtils.ReadBinaryFile(""));
        IOUtils.DeleteFile(file);
        Assert.False(IOUtils.ExistFile(file));
    }

    [Fact]
    public void Bounds_merge_mesh_renderers_only_and_fall_back_to_the_collider_without_renderers()
    {
        var root = new SceneObject("Root");
        Assert.Equal(default, root.GetBounds());
        var box = root.Add<BoxCollider>();
        box.Size = new Vector3(2, 4, 0);
        // Extents are half the size: 2 by 4 gives 1 by 2.
        Assert.Equal(new Vector3(1, 2, 0), root.GetBounds().Extents);

        var sprites = new SceneObject("Sprites");
        sprites.Add<SpriteRenderer>();
        // A sprite renderer is not counted, and there is no collider to fall back on, so the
        // bounds stay at their default.
        Assert.Equal(default, sprites.GetBounds());

        var a = new SceneObject("A", root.Transform);
        a.Add<MeshRenderer>().Mesh = Mesh.Quad(2, 2);
        var b = new SceneObject("B", root.Transform);
        b.Transform.LocalPosition = new Vector3(10, 0, 0);
        b.Add<MeshRenderer>().Mesh = Mesh.Quad(2, 2);
        var bounds = root.GetBounds();
        // A spans -1 to 1 on x and B, moved by 10, spans 9 to 11, so together they reach from -1
        // to 11. The collider would reach -2 on y; the -1 here shows that it no longer counts once
        // there are mesh renderers.
        Assert.Equal(new Vector3(-1, -1, 0), bounds.Min);
        Assert.Equal(new Vector3(11, 1, 0), bounds.Max);

        var parent = new SceneObject("Parent");
        parent.Transform.LocalScale = new Vector3(3, 3, 1);
        root.SetParent(parent);
        root.Transform.Position = new Vector3(5, 5, 0);
        var local = root.GetLocalBounds();
        // Neither the parent's scale of 3 nor the position 5, 5 shows in the local bounds, and the
        // checks below need parent and position to be as before the call.
        Assert.Equal(new Vector3(11, 1, 0), local.Max);
        Assert.Same(parent, root.Parent);
        Assert.Equal(new Vector3(5, 5, 0), root.Transform.Position);
    }

    private sealed class Settings : Component
    {
        public int speed;
        public string label = "";
        public string Named { get; set; } = "";
    }

    private sealed class Other : Component;

    [Fact]
    public void A_component_copy_takes_its_own_fields_and_properties_and_refuses_another_type()
    {
        var source = new SceneObject("S").Add(new Settings { speed = 3, label = "fast", Named = "n" });
        var clone = new SceneObject("T").CloneComponent(source)!;
        Assert.Equal((3, "fast", "n"), (clone.speed, clone.label, clone.Named));
        // With Component as the type argument both objects are accepted by the compiler, so the
        // mismatch is found only at run time and answered with null.
        Assert.Null(ComponentExtension.GetCopyOf<Component>(new SceneObject("U").Add<Other>(), source));
    }

    [Fact]
    public void A_tile_copy_shows_the_picture_with_the_tiles_scale_rotation_and_layer()
    {
        var tile = new SceneObject("Tile");
        tile.Layer = 8;
        tile.Transform.LocalScale = new Vector3(2, 2, 1);
        var renderer = tile.Add<SpriteRenderer>();
        renderer.Sprite = new Sprite(new Texture(4, 4), (0, 0, 4, 4), new Vector2(0.5f, 0.5f), name: "Gem");
        tile.Transform.Position = new Vector3(1, 2, 0);

        var copy = SpriteUtils.Instance.CopyTile(renderer, tile.Transform);

        // The name is built from the sprite's name, "Gem", not from the object's name, "Tile".
        Assert.Equal("Copy of Gem", copy.SceneObject.Name);
        Assert.Same(renderer.Sprite, copy.Sprite);
        Assert.Equal(new Vector3(1, 2, 0), copy.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 1), copy.Transform.LocalScale);
        // Layer 8 comes from the tile; the sorting layer and order were not set on it here, so
        // CopyTile supplies them.
        Assert.Equal((8, "Tiles", 100), (copy.SceneObject.Layer, copy.SortingLayerName, copy.SortingOrder));
    }

    [Fact]
    public void Placing_on_a_parent_resets_the_local_transform_and_takes_its_layer()
    {
        var parent = new SceneObject("Parent") { Layer = 5 };
        var child = new SceneObject("Child");
        new SceneObject("Grandchild", child.Transform);
        // Moved away from zero first, so that the reset is visible.
        child.Transform.Position = new Vector3(4, 4, 4);
        child.PositionOnParent(parent);
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);
        // The grandchild must take layer 5 as well, so the change has to reach below the object
        // being placed.
        Assert.All(new[] { child, child.Transform.GetChild(0).Owner }, o => Assert.Equal(5, o.Layer));
    }
}
