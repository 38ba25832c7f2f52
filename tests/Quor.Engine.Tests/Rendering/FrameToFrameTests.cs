/*
 * Draws a frame, changes something in the scene, draws again and checks the draw list against the
 * earlier frame, an expected order or a freshly made copy. The first step is essential: it fills
 * what the compositor keeps, and without it a change would never meet stale data. Vertices are
 * copied out with ToArray before the next step, because the same list is filled again. Tests of
 * order read the names of the drawn textures, so each sprite there has a name of its own.
 */
using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

namespace Quor.Engine.Tests.Rendering;

/// <summary>What the compositor keeps between frames (draw order, projected corners, quad vertices) follows every change.</summary>
public class FrameToFrameTests
{
    /// <summary>
    /// Each name needs a case in the switch of the test below. A name without one would change
    /// nothing, and the NotEqual check would then fail.
    /// </summary>
    public static TheoryData<string> CameraChanges => new() { "moved", "zoomed", "viewport", "screen" };

    /// <summary>
    /// The sprite itself never changes, so a compositor that watched only the renderer would reuse
    /// corners projected for the old camera or screen.
    /// </summary>
    [Theory]
    [MemberData(nameof(CameraChanges))]
    public void A_still_sprite_is_projected_again_when_its_camera_changes(string change)
    {
        using var f = new RenderFixture();
        var cam = f.Camera();
        cam.OrthographicSize = 5f;
        RenderFixture.Sprite("a", new Vector3(1, 1, 0));
        f.Host.Step();
        var before = f.List.Vertices.ToArray().Select(v => v.Position).ToArray();
        switch (change)
        {
            case "moved": cam.Transform.Position += new Vector3(0.5f, 0, 0); break;
            case "zoomed": cam.OrthographicSize = 2.5f; break;
            case "viewport": cam.Rect = new ViewportRect(0.5f, 0f, 0.5f, 1f); break;
            // Doubles both sides, so the proportions stay the same and only the pixel scale
            // differs. Comparing the aspect ratio alone would miss this change.
            case "screen": f.Screen.Width = 400; f.Screen.Height = 200; break;
        }
        f.Host.Step();
        var after = f.List.Vertices.ToArray().Select(v => v.Position).ToArray();
        Assert.NotEqual(before, after);
        // The next frame, with nothing changed, draws from the kept corners and agrees.
        f.Host.Step();
        Assert.Equal(after, f.List.Vertices.ToArray().Select(v => v.Position).ToArray());
    }

    [Fact]
    public void The_draw_order_follows_order_changes_moves_and_new_renderers_between_frames()
    {
        using var f = new RenderFixture();
        f.Camera();
        var a = RenderFixture.Sprite("a", order: 0);
        var b = RenderFixture.Sprite("b", order: 1);
        var c = RenderFixture.Sprite("c", new Vector3(0, 0, 1), order: 2);
        f.Host.Step();
        Assert.Equal(["a", "b", "c"], f.DrawnTextures());
        // The orders are now b 1, c 2 and a 3, so "a" goes from first to last.
        a.SortingOrder = 3;
        f.Host.Step();
        Assert.Equal(["b", "c", "a"], f.DrawnTextures());
        c.SortingOrder = 3;
        c.Transform.Position = new Vector3(0, 0, 2); // farther than a: drawn first within order 3
        // A renderer added after the order was first built must be sorted in, not appended: -1
        // puts it ahead of the others.
        var d = RenderFixture.Sprite("d", order: -1);
        f.Host.Step();
        Assert.Equal(["d", "b", "c", "a"], f.DrawnTextures());
        b.Enabled = false;
        f.Host.Step();
        Assert.Equal(["d", "c", "a"], f.DrawnTextures());
    }

    /// <summary>
    /// Orders 0 to 299 become 0 to -299, so s299 has the lowest and is drawn first. This is the
    /// opposite extreme from the test above, where few renderers move: here the kept order is no
    /// help at all.
    /// </summary>
    [Fact]
    public void A_reversed_order_of_many_renderers_is_sorted_as_from_scratch()
    {
        using var f = new RenderFixture();
        f.Camera();
        var all = Enumerable.Range(0, 300).Select(i => RenderFixture.Sprite("s" + i, order: i)).ToList();
        f.Host.Step();
        for (var i = 0; i < all.Count; i++) all[i].SortingOrder = -i;
        f.Host.Step();
        Assert.Equal(Enumerable.Range(0, 300).Reverse().Select(i => "s" + i), f.DrawnTextures());
    }

    /// <summary>
    /// The cameras' masks share no layer, and Low draws before High, so the position of a name in
    /// the result also tells which camera drew it.
    /// </summary>
    [Fact]
    public void A_renderer_moved_to_another_layer_between_frames_is_drawn_by_the_cameras_of_its_new_layer()
    {
        using var f = new RenderFixture();
        var low = f.Camera("Low", depth: 0, mask: 1 << 3);
        f.Camera("High", depth: 1, mask: 1 << 4);
        low.ClearFlags = CameraClearFlags.Nothing;
        var a = RenderFixture.Sprite("a", objectLayer: 3);
        var b = RenderFixture.Sprite("b", objectLayer: 4);
        RenderFixture.Sprite("c", objectLayer: 3, order: 1);
        f.Host.Step();
        Assert.Equal(["a", "c", "b"], f.DrawnTextures());
        // "a" leaves Low's part of the frame and joins "b" in High's, which gives c, then a and b.
        a.SceneObject.Layer = 4;
        f.Host.Step();
        Assert.Equal(["c", "a", "b"], f.DrawnTextures());
        // Layer 5 is in neither mask, so "a" is still enabled but drawn by no camera.
        a.SceneObject.Layer = 5;
        f.Host.Step();
        Assert.Equal(["c", "b"], f.DrawnTextures());
        // Renderers that come and go between frames move others in the registry.
        b.SceneObject.Destroy();
        f.Host.Step(2);
        Assert.Equal(["c"], f.DrawnTextures());
        RenderFixture.Sprite("d", objectLayer: 4);
        RenderFixture.Sprite("e", objectLayer: 3, order: 2);
        f.Host.Step();
        Assert.Equal(["c", "e", "d"], f.DrawnTextures());
        // Comes back after other renderers were added and removed. Its lower sorting order puts it
        // ahead of "c" and "e" in Low's part, not at the end.
        a.SceneObject.Layer = 3;
        f.Host.Step();
        Assert.Equal(["a", "c", "e", "d"], f.DrawnTextures());
    }

    /// <summary>
    /// Covers the sprite's own state, its materials and its parent's transform, since the kept
    /// vertices depend on them all. Each name needs its case in the switch below.
    /// </summary>
    public static TheoryData<string> SpriteChanges => new()
    {
        "colour", "alpha out and back", "own material colour", "shared material colour", "sprite swapped", "flipped",
        "moved", "parent moved", "parent scaled", "disabled and enabled",
    };

    /// <summary>
    /// A sprite changed after a drawn frame is drawn in the next exactly like a copy made in its new state (a copy
    /// keeps nothing of the original's kept vertices), and again alike in the frame after.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpriteChanges))]
    public void A_sprite_changed_between_frames_is_drawn_like_a_fresh_copy_of_it(string change)
    {
        using var f = new RenderFixture();
        f.Camera();
        var parent = new SceneObject("parent");
        var shared = new Material();
        var s = RenderFixture.Sprite("s");
        // The parent lets two of the cases move or scale the sprite without touching its own
        // transform.
        s.SceneObject.SetParent(parent, keepWorld: false);
        s.Transform.LocalPosition = new Vector3(0.5f, 0.25f, 0);
        s.SharedMaterial = shared;
        s.Color = new Color(1f, 1f, 1f, 0.5f);
        f.Host.Step();
        var before = f.List.Vertices.ToArray();
        Assert.Equal(4, before.Length);
        switch (change)
        {
            case "colour": s.Color = new Color(1f, 0.5f, 0.25f, 0.75f); break;
            case "alpha out and back":
                s.Color = new Color(1f, 1f, 1f, 0f);
                // This extra frame makes the compositor see the transparent state, in which the
                // sprite adds no vertices. Without it the colour would be back before anything was
                // composed, and the case would test nothing.
                f.Host.Step();
                Assert.Equal(0, f.List.VertexCount);
                s.Color = new Color(1f, 1f, 1f, 0.5f);
                break;
            case "own material colour": s.Material.Color = new Color(0.5f, 0.5f, 1f); break;
            case "shared material colour": shared.Color = new Color(1f, 0.25f, 0.25f); break;
            case "sprite swapped": s.Sprite = Sprite.FromTexture(new Texture(10, 20, "s"), 10f); break;
            case "flipped": s.FlipY = true; break;
            case "moved": s.Transform.LocalPosition += new Vector3(1f, 0, 0); break;
            case "parent moved": parent.Transform.Position += new Vector3(0, 1f, 0); break;
            case "parent scaled": parent.Transform.LocalScale = new Vector3(2f, 2f, 1f); break;
            case "disabled and enabled":
                s.Enabled = false;
                // Composes a frame without the sprite, so that enabling it again has to bring it
                // back and not merely cancel a change nobody saw.
                f.Host.Step();
                Assert.Equal(0, f.List.VertexCount);
                s.Enabled = true;
                break;
        }
        f.Host.Step();
        var after = f.List.Vertices.ToArray();
        // These two cases end in the state they began in, so the vertices must match the first
        // frame exactly. The others must differ, which proves that the change reached the list.
        if (change is "alpha out and back" or "disabled and enabled") Assert.Equal(before, after);
        else Assert.NotEqual(before, after);
        // The copy is made under the same parent, so it lies exactly over the original. The first
        // four vertices are the original's, in a frame where it did not change, and the last four
        // are the copy's, worked out anew; all must agree.
        f.Host.World.Instantiate(s.SceneObject, parent.Transform);
        f.Host.Step();
        var both = f.List.Vertices.ToArray();
        Assert.Equal(8, both.Length);
        Assert.Equal(after, both[..4]);
        Assert.Equal(both[4..], both[..4]);
    }

    /// <summary>A renderer the camera left out for its depth is drawn once it moves between the near and far planes, and left out again.</summary>
    [Fact]
    public void A_renderer_coming_between_the_clip_planes_is_drawn_in_the_next_frame()
    {
        using var f = new RenderFixture();
        var cam = f.Camera();
        // The plane at 50 shuts out the sprite at z = 100 and lets in the one at z = 10. Only z
        // changes, so depth alone decides whether it is drawn.
        cam.FarClip = 50f;
        RenderFixture.Sprite("near");
        var far = RenderFixture.Sprite("far", new Vector3(0, 0, 100), order: 1);
        f.Host.Step();
        Assert.Equal(["near"], f.DrawnTextures());
        far.Transform.Position = new Vector3(0, 0, 10);
        f.Host.Step();
        Assert.Equal(["near", "far"], f.DrawnTextures());
        far.Transform.Position = new Vector3(0, 0, -20);
        f.Host.Step();
        Assert.Equal(["near"], f.DrawnTextures());
        // This time the camera changes and the sprite stays at z = -20, so the depth test must be
        // made again for a renderer that did not move. A negative near plane takes in what lies
        // behind the camera.
        cam.NearClip = -50f;
        f.Host.Step();
        Assert.Equal(["near", "far"], f.DrawnTextures());
    }
}
