/*
 * Exercises the small visual components of a scene on a headless host: trails, line meshes,
 * background blending and loading, module chains, render textures, masks and transform helpers.
 * Most tests follow one path: build scene objects, set fields, step the host so that component
 * code runs, then read back transforms, materials, meshes or log lines. Timing checks count on
 * about 60 frames a second and leave room for a frame or two. Helpers such as Trail, Line,
 * Blending and Mask build the starting scene for a group of tests. Static state is reset before
 * and after each test, because registries, screen and pipeline are shared.
 */
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Hosting;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using QuorCasual.Game.WorldRepresentation.Visuals;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Scene;

public sealed class SceneVisualsTests : IDisposable
{
    private readonly HeadlessHost host;

    public SceneVisualsTests()
    {
        StaticStateRegistry.ResetAll();
        host = new HeadlessHost();
        global::Debug.DevelopmentLogs = true;
    }

    public void Dispose()
    {
        host.Dispose();
        global::Debug.DevelopmentLogs = false;
        // Statics are reset last, so anything that disposing of the host still writes to them is
        // cleared too.
        StaticStateRegistry.ResetAll();
    }

    /// <summary>
    /// Searches all lines logged since the host was made, so a message from an earlier step of the
    /// same test also counts as a match.
    /// </summary>
    private bool Logged(string text) => host.Log.Lines.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// The trail component sits on the origin object, and that object is the one that moves; the
    /// destination waits 10 units along X.
    /// </summary>
    private (Transform Origin, Transform Destination, AbstractTrail Trail) Trail<T>() where T : AbstractTrail, new()
    {
        var origin = new SceneObject("Origin");
        var trail = origin.Add<T>();
        var destination = new SceneObject("Destination").Transform;
        destination.Position = new Vector3(10, 0, 0);
        return (origin.Transform, destination, trail);
    }

    [Fact]
    public void A_curve_trail_at_speed_2_lands_exactly_on_its_destination_after_half_a_second()
    {
        var (origin, destination, trail) = Trail<BezierTrail>();
        // Speed is the share of the path covered per second, so speed 2 needs 1 / 2 = 0.5 seconds,
        // or 30 frames. The extra argument is the point that bends the curve.
        var routine = trail.StartRoutine(trail.MoveTrail(origin, destination, 2f, new object?[] { new Vector3(5, 5, 0) }));
        var frames = 0;
        // The cap of 200 keeps a routine that never ends from hanging the run; the range check
        // below then fails on 200.
        while (!routine.IsDone && frames < 200) { host.Step(); frames++; }
        Assert.InRange(frames, 30, 32);
        Assert.Equal(destination.Position, origin.Position);
    }

    [Fact]
    public void A_timed_curve_between_two_cameras_ends_after_its_duration_at_the_destination()
    {
        var (origin, destination, trail) = Trail<BezierTrailFixedTime>();
        var cam = new SceneObject("Camera").Add<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.OrthographicSize = 20;
        // Here the third argument is a duration, not a speed: 1 second gives 60 frames. The extra
        // arguments are the bending point followed by two cameras, for which the same camera is
        // used twice.
        var routine = trail.StartRoutine(trail.MoveTrail(origin, destination, 1f, new object?[] { new Vector3(5, 5, 0), cam, cam }));
        var frames = 0;
        while (!routine.IsDone && frames < 200) { host.Step(); frames++; }
        Assert.InRange(frames, 60, 62);
        Assert.InRange(origin.Position.X, 9.9f, 10.4f);
    }

    [Fact]
    public void A_straight_trail_follows_a_moving_destination_from_a_fixed_start()
    {
        var (origin, destination, trail) = Trail<RectLineTrailFixedTime>();
        var routine = trail.StartRoutine(trail.MoveTrail(origin, destination, 1f, Array.Empty<object?>()));
        host.RunSeconds(0.5f);
        // Halfway through, the target jumps from (10, 0, 0) to (0, 20, 0). The trail interpolates
        // from its fixed start, so half of the new path is about (0, 10, 0). Had it carried on
        // from the point it had reached, X would still be well above 0.
        destination.Position = new Vector3(0, 20, 0);
        host.Step();
        Assert.InRange(origin.Position.Y, 9f, 11f);
        Assert.InRange(origin.Position.X, 0f, 0.01f);
        Assert.True(host.RunUntil(() => routine.IsDone, 100));
        // The trail may stop slightly short. One frame covers 20 / 60, about 0.33 units, so 19.4
        // allows for nearly two frames.
        Assert.InRange(origin.Position.Y, 19.4f, 20f);
    }

    /// <summary>
    /// Places the points on the parabola y = x * x, so that neighbouring segments have different
    /// slopes and the tangent rules can be told apart. UpdateMesh comes after the last AddPoint, so
    /// the mesh holds them all.
    /// </summary>
    private static CustomLineRender2 Line(params float[] xs)
    {
        var line = new SceneObject("Line").Add<CustomLineRender2>();
        line.Init(new Material(), 2f, 1f);
        foreach (var x in xs) line.AddPoint(new Vector3(x, x * x, 0), -Vector3.UnitZ);
        line.UpdateMesh();
        return line;
    }

    [Fact]
    public void A_one_point_line_has_the_point_twice_the_two_bound_vertices_and_no_triangles()
    {
        var mesh = Line(0).mesh!;
        // A point gives two vertices, and two more follow at the end as bounds. With one point
        // there is no direction to spread across, so the first two coincide.
        Assert.Equal(4, mesh.Vertices.Length);
        Assert.Empty(mesh.Triangles);
        Assert.Equal(mesh.Vertices[0], mesh.Vertices[1]);
        Assert.Equal(new Vector3(10, 10, 10), mesh.Vertices[3]);
    }

    /// <summary>
    /// With three points, point 1 takes the backward difference (1, 1) although another point
    /// follows it; the mean would be (1, 2). With four points, point 2 takes the mean of (1, 3) and
    /// (1, 5), which is (1, 4), and point 3, the last, goes back to (1, 5).
    /// </summary>
    [Theory]
    [InlineData(3, 1, "backward")]
    [InlineData(4, 2, "mean")]
    [InlineData(4, 3, "backward")]
    public void Each_point_lies_across_its_tangent(int count, int point, string rule)
    {
        var xs = Enumerable.Range(0, count).Select(i => (float)i).ToArray();
        var line = Line(xs);
        var p = line.vertices;
        var tangent = rule == "mean" ? ((p[point] - p[point - 1]) + (p[point + 1] - p[point])) / 2 : p[point] - p[point - 1];
        // For a tangent (x, y, 0) this cross product is (-y, x, 0), to the left of the direction
        // of travel. For (1, 4) it points along (-4, 1), scaled to length 1.
        var side = Vector3.Normalize(Vector3.Cross(tangent, -Vector3.UnitZ));
        // Point n owns vertices 2n and 2n + 1, and the odd one lies on this side. A segment
        // between two points takes two triangles, so four points give 6 * 3 = 18 indices.
        Assert.Equal(p[point] + side, line.mesh!.Vertices[2 * point + 1]);
        Assert.Equal(6 * (count - 1), line.mesh.Triangles.Length);
    }

    [Fact]
    public void Alpha_changes_every_vertex_colour_and_points_convert_to_local_space()
    {
        var line = Line(0, 1, 2);
        line.SetAlpha(0.5f);
        // Three points give the first six vertices, and the other two of the eight are the bounds.
        // An alpha of 0.5 becomes 127.5 in a byte, rounded to 128.
        Assert.All(line.mesh!.Colors.Take(6), c => Assert.Equal((byte)128, c.A));
        Assert.Equal(8, line.mesh.Colors.Length);
        line.Transform.Position = new Vector3(5, 0, 0);
        // Points go in and come out in world space but are stored relative to the line. With the
        // line at X = 5, world (6, 0, 0) is stored as (1, 0, 0), and GetVertex adds the 5 back.
        line.ChangePoint(new Vector3(6, 0, 0), -Vector3.UnitZ, 0);
        Assert.Equal(new Vector3(1, 0, 0), line.vertices[0]);
        Assert.Equal(new Vector3(6, 0, 0), line.GetVertex(0));
        // Index 9 is outside a line of three points; the call must neither throw nor add a point.
        line.ChangePoint(Vector3.Zero, Vector3.UnitZ, 9);
        Assert.Equal(3, line.GetNVertices());
    }

    private BackgroundBlending Blending(int states, float speed = 2f)
    {
        var quad = new SceneObject("Background").Add<MeshRenderer>();
        quad.Mesh = Mesh.Quad(1, 1);
        var blending = quad.SceneObject.Add<BackgroundBlending>();
        blending.speed = speed;
        for (var i = 0; i < states; i++) blending.states.Add(new BlendingTextureState { name = "S" + i, texture = new Texture(1, 1, "T" + i) });
        // The first frame runs after the states are in the list, so the component starts with all
        // of them present.
        host.Step();
        return blending;
    }

    [Fact]
    public void The_automatic_cycle_runs_through_the_states_with_a_pause_after_each_blend()
    {
        var blending = Blending(3);
        var seen = new List<int>();
        for (var frame = 0; frame < 60 * 9; frame++)
        {
            host.Step();
            // Notes the index when it changes, so nine seconds of frames shrink to the order of
            // the states. The exact list also limits the pace: the cycle must be back at 0 by the
            // end, but not yet at 1 again.
            if (seen.Count == 0 || seen[^1] != blending.currentStateIndex) seen.Add(blending.currentStateIndex);
        }
        Assert.Equal([0, 1, 2, 0], seen);
        Assert.Equal(blending.currentBlend, blending.myMaterial!.GetFloat("_flBlendFactor"));
    }

    [Fact]
    public void A_state_asked_for_while_half_blended_logs_and_goes_on_from_the_current_factor()
    {
        var blending = Blending(3, speed: 1f);
        blending.autoBlend = false;
        host.RunSeconds(1.2f);
        blending.SetState(1);
        host.RunSeconds(0.4f);
        // Makes sure the next request arrives in the middle of a blend, with the factor strictly
        // between -1 and 0.
        Assert.True(blending.currentBlend is > -1f and < 0f);
        blending.SetState(2);
        Assert.True(Logged(BackgroundBlending.STATE_CHANGE_ERROR));
        // The expected side is worked out from the factor at this moment: at -0.5 or below
        // blendToSecond has to be true, above it false. The test therefore does not depend on the
        // exact frame reached.
        Assert.Equal(blending.currentBlend <= -0.5f, blending.blendToSecond);
    }

    [Fact]
    public void Scrolling_wraps_each_offset_coordinate()
    {
        var quad = new SceneObject("Background").Add<MeshRenderer>();
        var scroll = quad.SceneObject.Add<BackgroundDisplacement>();
        scroll.speed = new Vector2(0.5f, 0);
        host.Step();
        // At 0.5 a second, 2.1 seconds scroll about 1.05, which wraps to about 0.05. Without the
        // wrap X would be above 1 and outside the range.
        host.RunSeconds(2.1f);
        Assert.InRange(scroll.currentOffset.X, 0f, 0.1f);
        Assert.Equal(scroll.currentOffset, quad.Material.MainTextureOffset);
    }

    [Fact]
    public void Successive_loaders_take_successive_backgrounds_wrapping_after_the_maximum()
    {
        BackgroundArt.Register();
        var shown = new List<string?>();
        // The place in the sequence outlives a single loader: five fresh loaders with a maximum of
        // 3 show backgrounds 1, 2, 3, 1 and 2.
        for (var i = 0; i < 5; i++)
        {
            var quad = new SceneObject("Loader").Add<MeshRenderer>();
            quad.SceneObject.Add<BackgroundLoader>().maxBackgrounds = 3;
            host.Step();
            shown.Add(quad.Material.MainTexture?.Name);
        }
        Assert.Equal(["Game/BG_001", "Game/BG_002", "Game/BG_003", "Game/BG_001", "Game/BG_002"], shown);
        // Numbers are padded to three digits, so 12 becomes 012.
        Assert.Equal("Game/BG_012", BackgroundLoader.ResourceName(12));
    }

    /// <summary>
    /// Two templates get 500 each. A draw on the border belongs to the upper share: 499.9 still
    /// gives index 0, while 500 gives index 1.
    /// </summary>
    [Theory]
    [InlineData(499.9f, 0)]
    [InlineData(500f, 1)]
    [InlineData(999.9f, 1)]
    [InlineData(0f, 0)]
    public void A_slot_gives_each_piece_an_equal_share(float draw, int index)
    {
        var item = new SceneObject("Slot").Add<ModuleItem>();
        item.templates.AddRange(new[] { "a", "b" });
        // The shares are worked out from the template list, so this has to follow the filling of
        // the list and precede any FindInterval.
        item.DefineIntervals();
        Assert.Equal(index, item.FindInterval(draw));
    }

    [Fact]
    public void Modules_leapfrog_forward_only_when_the_touched_one_is_not_linked()
    {
        ResourceLibrary.RegisterTemplate("Test/Module", root =>
        {
            // The triangle reaches from Z = 0 to Z = 8, which makes a module 8 long; the positions
            // below are multiples of that length.
            root.Add<MeshRenderer>().Mesh = new Mesh { Vertices = new[] { Vector3.Zero, new Vector3(0, 1, 8), new Vector3(0, 0, 8) }, Triangles = new[] { 0, 1, 2 } };
            root.Add<Module>();
        });
        try
        {
            var generator = new SceneObject("Generator").Add<ModuleGenerator>();
            generator.moduleTemplate = "Test/Module";
            host.Step();
            var (m0, m1) = (generator.modules[0], generator.modules[1]);
            Assert.Equal(8f, m1.Transform.Position.Z);
            Assert.Same(m1, m0.ModuleBehind);
            Assert.StartsWith("Module0 -", m0.SceneObject.Name);

            // m0 already has m1 behind it, so touching m0 moves nothing.
            generator.MoveModuleBehind(m0, Vector3.UnitZ);
            Assert.Equal(8f, m1.Transform.Position.Z);
            // m1 has nothing behind it yet, so m0 jumps past it to 8 + 8 = 16 and gives up its own
            // link to m1.
            generator.MoveModuleBehind(m1, Vector3.UnitZ);
            Assert.Equal(16f, m0.Transform.Position.Z);
            Assert.Null(m0.ModuleBehind);
            // With the direction reversed, m0 is placed on the other side of m1, at 8 - 8 = 0.
            generator.MoveModuleBehind(m1, -Vector3.UnitZ);
            Assert.Equal(0f, m0.Transform.Position.Z);
        }
        finally
        {
            // The template registry is shared, so the entry is taken out even when an assertion
            // above fails.
            ResourceLibrary.Unregister("Test/Module");
        }
    }

    [Fact]
    public void The_texture_builder_follows_the_screen_and_hands_cameras_back_when_it_goes()
    {
        EngineServices.Screen = new FixedScreen(1080, 1920);
        var cam = new SceneObject("Layout camera").Add<Camera>();
        var quad = new SceneObject("Quad").Add<MeshRenderer>();
        quad.Transform.LocalScale = new Vector3(1, 2, 1);
        var builder = quad.SceneObject.Add<RenderTextureBuilder>();
        builder.AddCamera(cam);
        Assert.Equal((1080, 1920), (builder.renderTexture!.Width, builder.renderTexture.Height));
        // The quad takes the width that fits the screen: its height of 2 times 1080 / 1920 =
        // 0.5625 gives 1.125.
        Assert.Equal(2 * 0.5625f, quad.Transform.LocalScale.X, 4);
        Assert.Same(builder.renderTexture, cam.TargetTexture);
        Assert.Same(builder.renderTexture, quad.Material.MainTexture);

        // The text is thrown away; the point is that Instance is read, and is not null, before the
        // screen changes.
        OrientationListener.Instance!.ToString();
        host.Step(2);
        EngineServices.Screen = new FixedScreen(1920, 1080);
        host.Step(2);
        // The builder has to notice the turned screen without being told. The camera is checked
        // against the property read afresh, since it must draw into the texture now in use.
        Assert.Equal((1920, 1080), (builder.renderTexture!.Width, builder.renderTexture.Height));
        Assert.Same(builder.renderTexture, cam.TargetTexture);

        host.World.Destroy(builder.SceneObject);
        host.Step();
        // Destroying the builder takes effect over the next step. The camera is then released from
        // the texture and switched off, so it does not go on drawing straight to the screen.
        Assert.Null(cam.TargetTexture);
        Assert.False(cam.Enabled);
    }

    [Fact]
    public void The_layout_hands_its_cameras_to_the_builder_and_reports_missing_ones()
    {
        var layout = new SceneObject("Layout").Add<QuorCasual.Game.WorldRepresentation.Layout.BaseLayout>();
        // No builder exists in the scene at this point, so the call logs that and returns without
        // throwing.
        layout.AddCameras();
        Assert.True(Logged("NO RENDER TEXTURE BUILDER FOUND"));
        var builder = new SceneObject("Builder").Add<RenderTextureBuilder>();
        layout.foregroundCamera = new SceneObject("Fg").Add<Camera>();
        layout.otherCameras = new Camera?[] { null, new SceneObject("Extra").Add<Camera>() };
        layout.AddCameras();
        // The foreground camera and the extra one make two. The null entry is logged and skipped,
        // and does not stop the cameras after it from being added.
        Assert.Equal(2, builder.sourceCameras.Count);
        Assert.True(Logged("[BaseLayout] NullCamera"));
    }

    private BlackWhiteMask Mask(Vector3 scale, RenderTextureGenerationMode mode)
    {
        var target = new SceneObject("Masked").Add<MeshRenderer>();
        target.Transform.LocalScale = scale;
        target.SharedMaterial = new Material("Original");
        // The fields are filled in the initialiser, so they are already in place when Add attaches
        // the mask to its object.
        var mask = new SceneObject("Mask").Add(new BlackWhiteMask
        {
            cameraMask = new SceneObject("Mask camera").Add<Camera>(),
            rendererToApplyMask = target,
            renderTextureGenerationMode = mode,
            playOnEnable = false,
        });
        return mask;
    }

    /// <summary>
    /// The longer side is held to 256 and the ratio is kept exact in whole pixels. For 3 to 1, 256
    /// / 3 is cut to 85, and 85 * 3 gives 255 rather than 256.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 255, 85)]
    [InlineData(2f, 1f, 256, 128)]
    [InlineData(1f, 1f, 256, 256)]
    public void A_mask_texture_takes_the_renderers_aspect(float x, float y, int width, int height)
    {
        var mask = Mask(new Vector3(x, y, 1), RenderTextureGenerationMode.FROM_RENDERER);
        mask.PlayEffect();
        Assert.Equal((width, height), (mask.appliedRenderTexture!.Width, mask.appliedRenderTexture.Height));
        Assert.Same(mask.appliedRenderTexture, mask.cameraMask!.TargetTexture);
        // The texture the camera draws into is the very one the material reads as its alpha, so
        // the two cannot drift apart.
        Assert.Same(mask.appliedRenderTexture, mask.rendererToApplyMask!.SharedMaterial!.GetTexture(BlackWhiteMask.MATERIAL_PARAM_ALPHA_TEXTURE));
    }

    [Fact]
    public void Playing_twice_draws_with_the_new_copy_and_disabling_gives_back_the_material_from_before_the_mask()
    {
        var mask = Mask(Vector3.One, RenderTextureGenerationMode.FIXED_SIZE);
        var original = mask.rendererToApplyMask!.SharedMaterial;
        mask.PlayEffect();
        var first = mask.generatedMaterial;
        // At the second call the renderer already shows the first generated copy. The mask must
        // not take that copy for the original, or disabling it would give back the wrong material.
        mask.PlayEffect();
        Assert.NotSame(first, mask.generatedMaterial);
        Assert.Same(mask.generatedMaterial, mask.rendererToApplyMask.SharedMaterial);
        mask.Enabled = false;
        Assert.Same(original, mask.rendererToApplyMask.SharedMaterial);
    }

    /// <summary>
    /// The alphas multiply as fractions of 255: 255 * 128 / 255 = 128, whichever of the two is the
    /// dim one. The right half is under black, so it is 0 in all four rows.
    /// </summary>
    [Theory]
    [InlineData(255, 255, 255, 0)]
    [InlineData(255, 128, 128, 0)]
    [InlineData(128, 255, 128, 0)]
    [InlineData(255, 0, 0, 0)]
    public void Baking_multiplies_the_pictures_alpha_by_the_masks_brightness_over_it(byte pictureAlpha, byte maskLeft, byte expectedLeft, byte expectedRight)
    {
        // A 4 by 2 picture under a 2 by 1 mask whose right half is black: each mask pixel covers two columns.
        var picture = new Texture(6, 2);
        picture.Fill(new Color32(200, 10, 10, pictureAlpha));
        var mask = new Texture(2, 1);
        mask.SetPixel(0, 0, new Color32(maskLeft, maskLeft, maskLeft));
        mask.SetPixel(1, 0, new Color32(0, 0, 0));
        var into = new Texture(4, 2);
        // The rectangle is x, y, width and height: four columns starting at column 1 of a texture
        // six wide. The result is addressed from 0, not from the column it came from.
        BlackWhiteMask.BakeMask(picture, (1, 0, 4, 2), mask, into);
        // Columns 0 and 1 lie under the left mask pixel, columns 2 and 3 under the right one. The
        // red, green and blue values must come through unchanged even where the alpha falls to 0.
        Assert.All(new[] { (0, 0), (1, 1) }, p => Assert.Equal(new Color32(200, 10, 10, expectedLeft), into.GetPixel(p.Item1, p.Item2)));
        Assert.All(new[] { (2, 0), (3, 1) }, p => Assert.Equal(expectedRight, into.GetPixel(p.Item1, p.Item2).A));
    }

    [Fact]
    public void A_mesh_draws_its_picture_masked_by_the_mask_cameras_image_and_follows_it()
    {
        RenderPipeline.Install(host.World, new RecordingRenderBackend());
        var mask = Mask(Vector3.One, RenderTextureGenerationMode.FIXED_SIZE);
        var picture = new Texture(8, 8, "Picture");
        picture.Fill(new Color32(10, 200, 10));
        mask.rendererToApplyMask!.SharedMaterial!.MainTexture = picture;
        // The camera clears to one flat colour, so the whole mask image has a single brightness:
        // black hides the picture entirely, white leaves it as it was.
        mask.cameraMask!.ClearFlags = CameraClearFlags.SolidColor;
        mask.cameraMask.BackgroundColor = new Color(0, 0, 0, 1);
        // PlayEffect is not called here; the frames alone are expected to apply the mask and bake
        // the picture.
        host.Step(3);
        var drawn = mask.rendererToApplyMask.SharedMaterial.MainTexture!;
        Assert.Same(mask.maskedTexture, drawn);
        // The baked texture takes the size of the picture, not that of the mask camera's image.
        Assert.Equal((8, 8), (drawn.Width, drawn.Height));
        Assert.All(drawn.Pixels, p => Assert.Equal(0, p.A));
        mask.cameraMask.BackgroundColor = new Color(1, 1, 1, 1);
        // Nothing but the camera's colour has changed, so the new pixels show that the mask is
        // baked again while it runs.
        host.Step(3);
        Assert.All(mask.maskedTexture!.Pixels, p => Assert.Equal(new Color32(10, 200, 10), p));
        mask.Enabled = false;
        Assert.Same(picture, mask.rendererToApplyMask.SharedMaterial!.MainTexture);
    }

    [Fact]
    public void A_sprite_draws_a_masked_copy_of_its_sprite_and_gets_its_own_back_when_the_mask_is_disabled()
    {
        RenderPipeline.Install(host.World, new RecordingRenderBackend());
        var picture = new Texture(8, 4, "Atlas");
        picture.Fill(new Color32(255, 255, 255));
        // The sprite covers the right half of an 8 by 4 atlas, so a copy that took the whole
        // texture would fail the size check below.
        var sprite = new Sprite(picture, (4, 0, 4, 4), new Vector2(0.5f, 0f), 50f, "Piece");
        var target = new SceneObject("Masked sprite").Add<SpriteRenderer>();
        target.Sprite = sprite;
        var camera = new SceneObject("Mask camera").Add<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(1, 1, 1, 1);
        var mask = new SceneObject("Mask").Add(new BlackWhiteMask { cameraMask = camera, rendererToApplyMask = target, renderTextureGenerationMode = RenderTextureGenerationMode.FIXED_SIZE });
        host.Step(3);
        var drawn = target.Sprite!;
        Assert.NotSame(sprite, drawn);
        // Pivot and pixels per unit must carry over, or the masked copy would appear shifted or at
        // another size in the scene.
        Assert.Equal((4, 4, sprite.Pivot, sprite.PixelsPerUnit), (drawn.Rect.W, drawn.Rect.H, drawn.Pivot, drawn.PixelsPerUnit));
        Assert.All(drawn.Texture.Pixels, p => Assert.Equal(255, p.A));
        mask.Enabled = false;
        Assert.Same(sprite, target.Sprite);
    }

    [Fact]
    public void A_mask_without_what_its_mode_needs_logs_and_applies_nothing()
    {
        var mask = Mask(Vector3.One, RenderTextureGenerationMode.PRECONFIGURED);
        mask.PlayEffect();
        Assert.True(Logged("[BlackWhiteMask] Wrong configuration. preconfiguredRenderTexture is null"));
        // The renderer still holds the material by its first name, so no generated copy was put on
        // it.
        Assert.Equal("Original", mask.rendererToApplyMask!.SharedMaterial!.Name);
    }

    [Fact]
    public void Mask_steps_show_up_to_a_number_and_an_empty_entry_ends_the_walk()
    {
        var controller = new SceneObject("Steps").Add<MaskStepsController>();
        for (var i = 0; i < 5; i++) controller.steps.Add(new SceneObject("Step " + i).Add<MaskStep>());
        controller.StopAllSteps();
        // The number is an index and is included: 2 switches on steps 0, 1 and 2.
        controller.PlayStep(2);
        Assert.Equal([true, true, true, false, false], controller.steps.Select(s => s!.SceneObject.ActiveSelf));
        controller.StopAllSteps();
        controller.steps[1] = null;
        controller.PlayStep(2);
        // The empty entry is filtered out, so the four values belong to steps 0, 2, 3 and 4. Step
        // 2 stays off because the walk ended at the gap.
        Assert.Equal([true, false, false, false], controller.steps.Where(s => s != null).Select(s => s!.SceneObject.ActiveSelf));
        Assert.True(Logged("Empty step 1"));
    }

    [Fact]
    public void The_light_runs_through_its_gradient_once_a_second()
    {
        var robot = new SceneObject("Robot").Add<MeshRenderer>();
        var light = robot.SceneObject.Add<T5K9LightController>();
        light.t5k9Renderer = robot;
        light.colorGradient = Gradient.TwoColors(new Color(1, 0, 0), new Color(0, 0, 1));
        host.Step();
        host.RunSeconds(0.5f);
        // Halfway between red and blue the blue part is about 0.5; the range leaves room for the
        // first frame.
        Assert.InRange(robot.Material.Color.B, 0.45f, 0.6f);
        host.RunSeconds(0.52f);
        // A little over one second has now passed, so the time has wrapped back to just above 0
        // instead of staying at the end.
        Assert.InRange(light.gradientTime, 0f, 0.05f);
    }
    /// <summary>
    /// These texts have to match the case labels below. "render queue" has no label and runs the
    /// default branch, and so would a misspelt name.
    /// </summary>
    public static TheoryData<string> Helpers => new() { "follow parent", "look along the way moved", "turn toward a target", "face the camera", "turn with a fill", "floats by context", "render queue" };

    [Theory]
    [MemberData(nameof(Helpers))]
    public void Each_small_helper_does_its_one_thing(string helper)
    {
        var o = new SceneObject("Helper");
        var child = new SceneObject("Child", o.Transform).Add<SpriteRenderer>();
        var inactive = new SceneObject("Inactive", o.Transform).Add<SpriteRenderer>();
        // The inactive child is there for the last two cases, which check that settings are passed
        // down to active descendants and not to this one.
        inactive.SceneObject.SetActive(false);
        switch (helper)
        {
            case "follow parent":
                var parent = new SceneObject("Parent").Transform;
                var follower = o.Add<AbsoluteParentPosition>();
                follower.offset = new Vector3(0, 1, 0);
                o.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
                host.Step();
                // Without a parent the offset is not applied either, so the object stays at the
                // origin.
                Assert.Equal(Vector3.Zero, o.Transform.Position);
                follower.SetParent(parent);
                parent.Position = new Vector3(3, 2, 0);
                host.Step();
                // Parent (3, 2, 0) plus offset (0, 1, 0) gives (3, 3, 0). The position is followed
                // while the object keeps its own rotation of 30 degrees.
                Assert.Equal(new Vector3(3, 3, 0), o.Transform.Position);
                Assert.Equal(30f, o.Transform.LocalEulerAngles.Z, 3);
                break;
            case "look along the way moved":
                var mover = o.Add<LookAtTraslationDirection>();
                host.Step();
                o.Transform.Position = new Vector3(0, 0, 5);
                host.Step();
                Assert.Equal(Vector3.UnitZ, mover.direction);
                // Forward along the way moved: the object looks where it went, measured from where it started.
                Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, o.Transform.Rotation), Vector3.UnitZ) < 1e-4f);
                o.Transform.Position = new Vector3(5, 0, 5);
                host.Step();
                // From the start at the origin to (5, 0, 5) the way is the diagonal (1, 0, 1).
                // Measured from the previous position it would have been (1, 0, 0).
                Assert.True(Vector3.Distance(mover.direction, Vector3.Normalize(new Vector3(1, 0, 1))) < 1e-4f);
                break;
            case "turn toward a target":
                var looker = o.Add<LookAtTransform>();
                var target = new SceneObject("Target").Transform;
                target.Position = new Vector3(10, 0, 0);
                host.Step();
                Assert.Equal(Quaternion.Identity, o.Transform.Rotation);
                looker.InitComponent(target);
                // Read after InitComponent, so a turn made inside that call would not count as
                // progress over the second that follows.
                var before = Vector3.Transform(Vector3.UnitZ, o.Transform.Rotation).X;
                host.RunSeconds(1f);
                var after = Vector3.Transform(Vector3.UnitZ, o.Transform.Rotation).X;
                // Little by little: well on its way after a second, not yet there.
                Assert.True(after > before + 0.1f && after < 0.9f, before + " -> " + after);
                host.RunSeconds(30f);
                Assert.True(Vector3.Transform(Vector3.UnitZ, o.Transform.Rotation).X > 0.99f);
                break;
            case "face the camera":
                var camera = new SceneObject("Camera").Add<Camera>();
                camera.Transform.Position = new Vector3(0, 0, -10);
                var billboard = o.Add<BillBoard>();
                billboard.cameraTransform = camera.Transform;
                o.Transform.LocalEulerAngles = new Vector3(20, 40, 0);
                host.Step();
                // The camera lies at Z = -10, so forward must point along -Z, whatever tilt the
                // object had before the step.
                Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, o.Transform.Rotation), -Vector3.UnitZ) < 1e-4f);
                break;
            case "turn with a fill":
                var ui = new SceneObject("Fill");
                ui.Add<Quor.Engine.UI.RectTransform>();
                var image = ui.Add<Quor.Engine.UI.Image>();
                var turner = o.Add<RotateFollowingFill>();
                turner.fillImage = image;
                image.FillAmount = 0.25f;
                host.Step();
                // A full fill is one whole turn in the negative direction: 0.25 * -360 = -90.
                Assert.Equal(-90f, turner.newRotation.Z, 3);
                break;
            case "floats by context":
                var configurator = o.Add<MaterialConfigurator>();
                configurator.materialProperties = new[]
                {
                    new MaterialProperty { context = "Night", property = "_Glow", value = 0.8f },
                    new MaterialProperty { context = "Day", property = "_Glow", value = 0.1f },
                };
                configurator.autoConfigure = true;
                configurator.autoConfigureContext = "Night";
                host.Step();
                Assert.Equal(0.8f, child.Material.GetFloat("_Glow"));
                configurator.Configure("Day");
                Assert.Equal(0.1f, child.Material.GetFloat("_Glow"));
                configurator.Configure("Dusk");
                // No entry has the context "Dusk", so the value set for "Day" stays instead of
                // being cleared.
                Assert.Equal(0.1f, child.Material.GetFloat("_Glow"));
                Assert.False(inactive.Material.HasProperty("_Glow"), "an inactive descendant is left alone");
                break;
            default:
                o.Add<InvisibilityMaskAssistant>().customRenderQueue = 2600;
                host.Step();
                // The queue number is handed to the material as a float property, so it is
                // compared as 2600f.
                Assert.Equal(2600f, child.Material.GetFloat(InvisibilityMaskAssistant.RENDER_QUEUE_PROPERTY));
                Assert.False(inactive.Material.HasProperty(InvisibilityMaskAssistant.RENDER_QUEUE_PROPERTY));
                break;
        }
    }
}
