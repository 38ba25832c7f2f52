/*
 * Builds a scene of moving scenery effects in code and then keeps them running. BuildNow lays out
 * the main view, then BuildMask and BuildStrip add two more sets, placed around x = 200 and x =
 * 100 and each drawn by its own camera; layers keep them out of the main view. Most effects are
 * components configured here and left to run, while SceneVisualsDriver drives the ribbon, the mask
 * steps and two flying gems through routines and its per-frame update. The ribbon and the step
 * controller must exist before the driver's Setup receives them. StripRunner moves the strip's
 * runner, and the strip camera goes along as its child.
 */
using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Scenes;
using QuorCasual.Art;
using QuorCasual.Demo;
using QuorCasual.Game.WorldRepresentation.Visuals;

namespace DebugTools.Demo;

/// <summary>
/// The scenery effects at work: a background cross-fading through three numbered skies, a scrolling one, three
/// loaders taking successive numbers, a drifting planet, gems flying along a curve and a straight line, a ribbon
/// waving, a mask sequence stepping on, a robot seen through a drifting black-and-white mask, and (in the strip at
/// the bottom, seen from the side) the endless module strip leapfrogging under a runner.
/// </summary>
public static class SceneVisualsDemo
{
    public const string SCENE_NAME = "SceneVisuals";
    public const string MODULE_TEMPLATE = "SceneVisuals/Module";
    /// <summary>
    /// A layer index, not a mask: objects take it as it is, while cameras need it shifted, as in 1
    /// &lt;&lt; 30.
    /// </summary>
    public const int STRIP_LAYER = 30;
    public const int MASK_LAYER = 29;

    /// <summary>
    /// The build waits for the first frame because it uses components as soon as it has added them;
    /// the driver's Setup, for one, starts routines at once.
    /// </summary>
    [DemoScene(SCENE_NAME, Order = 47)]
    public static void Build(Scene scene) => BoardModelDemo.StartOnFirstFrame(BuildNow);

    public static void BuildNow()
    {
        // The art has to be built before the Sprite calls below look up gems and robots by path.
        GameArt.EnsureBuilt();
        BackgroundArt.Register();
        var cam = new SceneObject("Main Camera").Add<Camera>();
        cam.SceneObject.Tag = Camera.MainCameraTag;
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.OrthographicSize = 8f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.03f, 0.04f, 0.1f);
        // Draws all layers but the two special ones: the bits 30 and 29 are set, then the whole
        // mask is inverted. A new side view with its own layer needs its bit added here too.
        cam.CullingMask = ~(1 << STRIP_LAYER | 1 << MASK_LAYER);

        var blended = Quad("Blending", new Vector2(-2.3f, 5f), new Vector2(4f, 5f));
        var blending = blended.SceneObject.Add<BackgroundBlending>();
        blending.speed = 1.5f;
        blending.timeBetweenBlends = 1f;
        for (var i = 1; i <= 3; i++)
            blending.states.Add(new BlendingTextureState { name = "BG " + i, texture = ResourceLibrary.Load<Texture>(BackgroundLoader.ResourceName(i)) });

        var scrolled = Quad("Displacement", new Vector2(2.3f, 5f), new Vector2(4f, 5f));
        var scrollTexture = BackgroundArt.PaintBackground(5);
        // Scrolling moves the texture coordinates out of the 0 to 1 range, so the texture has to
        // repeat to keep the quad filled.
        scrollTexture.Wrap = TextureWrap.Repeat;
        scrolled.Material.MainTexture = scrollTexture;
        scrolled.SceneObject.Add<BackgroundDisplacement>().speed = new Vector2(0.1f, 0.05f);

        for (var i = 0; i < 3; i++)
        {
            var loaded = Quad("Loader " + i, new Vector2(-3f + i * 3f, 0.9f), new Vector2(2.6f, 3f));
            loaded.SceneObject.Add<BackgroundLoader>().maxBackgrounds = BackgroundArt.COUNT;
        }

        var origin = new SceneObject("Planet origin");
        origin.Transform.Position = new Vector3(-5.5f, -1.2f, 0);
        var planet = Sprite("Planet", GameArt.GemPath("Orange"), origin.Transform.Position, 0.5f);
        // Starting at x = -5.5, a distance of 11 along +x ends at x = 5.5, so the path is centred
        // on the main camera; at speed 2 that takes 5.5 s.
        var mover = planet.SceneObject.Add<BackgroundObjectsMover>();
        (mover.movingObject, mover.originPos, mover.direction, mover.speed, mover.maxDistance) = (planet.Transform, origin.Transform, Vector3.UnitX, 2f, 11f);

        var ribbonObject = new SceneObject("Ribbon");
        var ribbon = ribbonObject.Add<CustomLineRender2>();
        ribbon.Init(new Material("Ribbon") { Color = new Color(0.3f, 0.9f, 1f) }, 0.35f, 0.8f);

        var steps = new SceneObject("Mask steps").Add<MaskStepsController>();
        // Five steps, 1.6 apart from x = -3.2 to 3.2. StepMasks counts to the same literal 5, so
        // change both together.
        for (var i = 0; i < 5; i++)
        {
            var step = Sprite("Step " + i, GameArt.GemPath("Green"), new Vector3(-3.2f + i * 1.6f, -5.1f, 0), 0.35f);
            steps.steps.Add(step.SceneObject.Add<MaskStep>());
        }
        // Comes after the loop so that all five steps are already in the list when they are
        // stopped.
        steps.StopAllSteps();

        BuildMask();
        BuildStrip();
        new SceneObject("Visuals driver").Add<SceneVisualsDriver>().Setup(ribbon, steps);
    }

    /// <summary>
    /// Quads sit at z = 1, behind the main view's sprites at z = 0 as seen from the camera at z =
    /// -10.
    /// </summary>
    private static MeshRenderer Quad(string name, Vector2 at, Vector2 size)
    {
        var quad = new SceneObject(name).Add<MeshRenderer>();
        quad.Mesh = Mesh.Quad(size.X, size.Y);
        quad.Transform.Position = new Vector3(at, 1f);
        return quad;
    }

    private static SpriteRenderer Sprite(string name, string path, Vector3 at, float scale)
    {
        var sprite = new SceneObject(name).Add<SpriteRenderer>();
        sprite.Sprite = GameArt.Get(path);
        sprite.Transform.Position = at;
        sprite.Transform.LocalScale = new Vector3(scale);
        return sprite;
    }

    /// <summary>A robot seen through a black-and-white mask: a white spot drifting over black, drawn by the mask's own camera.</summary>
    private static void BuildMask()
    {
        var maskCamera = new SceneObject("Mask camera").Add<Camera>();
        // Far from the main view at x = 200. With a half height of 1 the camera sees y from -1 to
        // 1, and the spot drifts from x = 199 to 201, through the camera's centre.
        maskCamera.Transform.LocalPosition = new Vector3(200, 0, -10);
        maskCamera.OrthographicSize = 1f;
        maskCamera.CullingMask = 1 << MASK_LAYER;
        maskCamera.ClearFlags = CameraClearFlags.SolidColor;
        maskCamera.BackgroundColor = new Color(0, 0, 0, 1);
        var spotOrigin = new SceneObject("Mask spot origin");
        spotOrigin.Transform.Position = new Vector3(199f, 0, 0);
        var spot = Sprite("Mask spot", FxArt.GLOW_PATH, spotOrigin.Transform.Position, 1.2f);
        // Sprite leaves the layer alone, so it is set here; without it the mask camera, which
        // draws just this layer, would miss the spot.
        spot.SceneObject.Layer = MASK_LAYER;
        var drift = spot.SceneObject.Add<BackgroundObjectsMover>();
        (drift.movingObject, drift.originPos, drift.direction, drift.speed, drift.maxDistance) = (spot.Transform, spotOrigin.Transform, Vector3.UnitX, 0.8f, 2f);
        var robot = Sprite("Masked robot", GameArt.RobotPath("KJ7"), new Vector3(3f, -2.3f, 0), 0.9f);
        // The mask component gets its camera and renderer before it is added, so both are in place
        // when its creation callback runs.
        robot.SceneObject.Add(new BlackWhiteMask { cameraMask = maskCamera, rendererToApplyMask = robot });
    }

    /// <summary>A strip seen from the side by its own camera: scenery modules along z and a runner going through them.</summary>
    private static void BuildStrip()
    {
        // Registered first, so the template name handed to the generator below already exists.
        RegisterStripTemplates();
        var generator = new SceneObject("Module generator");
        generator.Transform.Position = new Vector3(100, 0, 0);
        generator.Layer = STRIP_LAYER;
        var modules = generator.Add<ModuleGenerator>();
        modules.moduleTemplate = MODULE_TEMPLATE;

        var runner = Sprite("Runner", GameArt.GemPath("Yellow"), new Vector3(100, -0.6f, 1), 0.6f);
        runner.SceneObject.Layer = STRIP_LAYER;
        // A quarter turn about y lays the sprite's width along world z, the direction of travel,
        // and turns its face towards +x.
        runner.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(-MathF.PI / 2, 0, 0);
        var body = runner.SceneObject.Add<BoxCollider>();
        body.Size = new Vector3(0.4f, 0.4f, 0.4f);
        runner.SceneObject.Add<StripRunner>().speed = 5f;

        var side = new SceneObject("Strip camera").Add<Camera>();
        side.CullingMask = 1 << STRIP_LAYER;
        side.OrthographicSize = 1.4f;
        side.Rect = new ViewportRect(0, 0, 1, 0.15f);
        side.ClearFlags = CameraClearFlags.SolidColor;
        side.BackgroundColor = new Color(0.08f, 0.06f, 0.14f);
        side.Depth = 1;
        // As a child the camera follows the runner and takes over its quarter turn, so it looks
        // along -x with +z to the right. The runner's scale of 0.6 shrinks the local offset too:
        // -20 becomes 12 units out on the +x side, and 0.6 up becomes 0.36.
        side.Transform.SetParent(runner.Transform, keepWorld: false);
        side.Transform.LocalPosition = new Vector3(0, 0.6f, -20f);
    }

    private static void RegisterStripTemplates()
    {
        // One check covers all three templates, since the rock and the tower are registered in the
        // same call; building the demo again then registers nothing twice.
        if (ResourceLibrary.Exists(MODULE_TEMPLATE)) return;
        const float DEPTH = 10f;
        ResourceLibrary.RegisterTemplate(MODULE_TEMPLATE, root =>
        {
            root.Layer = STRIP_LAYER;
            var ground = root.Add<MeshRenderer>();
            // An upright band in the plane x = 0, 0.3 high and DEPTH long, made to be seen from
            // the side.
            ground.Mesh = new Mesh("Module ground")
            {
                Vertices = new[] { new Vector3(0, -1.2f, 0), new Vector3(0, -0.9f, 0), new Vector3(0, -0.9f, DEPTH), new Vector3(0, -1.2f, DEPTH) },
                Uv = new[] { Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX },
                Triangles = new[] { 0, 1, 2, 0, 2, 3 },
            };
            ground.Color = new Color(0.35f, 0.3f, 0.5f);
            var trigger = root.Add<BoxCollider>();
            trigger.IsTrigger = true;
            // Centred at half the depth, the box spans z from 0 to 10, the same length as the
            // ground; its height of 4 takes in the runner's y of -0.6.
            trigger.Center = new Vector3(0, 0, DEPTH / 2);
            trigger.Size = new Vector3(4, 4, DEPTH);
            var module = root.Add<Module>();
            for (var i = 0; i < 3; i++)
            {
                var slot = new SceneObject("Slot " + i, root.Transform) { Layer = STRIP_LAYER };
                // The slots fall at z = 1.5, 4.8 and 8.1, inside the depth of 10.
                slot.Transform.LocalPosition = new Vector3(0, -0.4f, 1.5f + i * 3.3f);
                slot.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(-MathF.PI / 2, 0, 0);
                var item = slot.Add<ModuleItem>();
                item.templates.AddRange(new[] { "SceneVisuals/Rock", "SceneVisuals/Tower", null });
                module.slots.Add(item);
            }
        });
        // Each pass has its own gem and scale, so each stored lambda keeps the values of its own
        // template.
        foreach (var (name, gem, scale) in new[] { ("SceneVisuals/Rock", "Purple", 0.5f), ("SceneVisuals/Tower", "Blue", 0.9f) })
            ResourceLibrary.RegisterTemplate(name, root =>
            {
                root.Layer = STRIP_LAYER;
                var piece = root.Add<SpriteRenderer>();
                piece.Sprite = GameArt.Get(GameArt.GemPath(gem));
                root.Transform.LocalScale = new Vector3(scale);
            });
    }
}

/// <summary>Moves forward along z for ever.</summary>
public sealed class StripRunner : Component
{
    public float speed = 5f;

    /// <summary>
    /// Scaled by the frame time, so the pace doesn't depend on the frame rate: at 5 units a second
    /// a module 10 long is crossed in 2 s.
    /// </summary>
    protected override void OnUpdate() => Transform.Position += Vector3.UnitZ * speed * Quor.Engine.Loop.GameTime.Delta;
}

/// <summary>Keeps the demo moving: gems flying along a curve and a line, the ribbon waving, the mask steps stepping on.</summary>
public sealed class SceneVisualsDriver : Component
{
    private CustomLineRender2? ribbon;
    private MaskStepsController? steps;

    /// <summary>
    /// The fields are set before the routines start, because StepMasks ends at once if it finds no
    /// controller.
    /// </summary>
    public void Setup(CustomLineRender2 line, MaskStepsController maskSteps)
    {
        ribbon = line;
        steps = maskSteps;
        StartRoutine(Fly<BezierTrail>("Curve flier", "Red", new Vector3(-4, -2.6f, 0), new Vector3(4, -2.6f, 0), 0.8f, new object?[] { new Vector3(0, -0.6f, 0) }));
        StartRoutine(Fly<RectLineTrailFixedTime>("Line flier", "Blue", new Vector3(4, -3.4f, 0), new Vector3(-4, -3.4f, 0), 1.6f, Array.Empty<object?>()));
        StartRoutine(StepMasks());
    }

    /// <summary>
    /// Flies one gem back and forth without end: each pass waits for the trail's own routine,
    /// pauses 0.4 s and swaps the two ends. The parameters stay the same both ways, which suits the
    /// curve since its extra point at x = 0 lies midway between the ends.
    /// </summary>
    private IEnumerator Fly<T>(string name, string gem, Vector3 from, Vector3 to, float t, object?[] parameters) where T : AbstractTrail, new()
    {
        var flier = new SceneObject(name).Add<SpriteRenderer>();
        flier.Sprite = QuorCasual.Art.GameArt.Get(QuorCasual.Art.GameArt.GemPath(gem));
        flier.Transform.LocalScale = new Vector3(0.45f);
        var trail = flier.SceneObject.Add<T>();
        var target = new SceneObject(name + " target").Transform;
        while (true)
        {
            flier.Transform.Position = from;
            target.Position = to;
            yield return StartRoutine(trail.MoveTrail(flier.Transform, target, t, parameters));
            yield return Wait.Seconds(0.4f);
            (from, to) = (to, from);
        }
    }

    /// <summary>
    /// One round lasts about 2.65 s: five steps of 0.35 s, 0.6 s with the steps played, then 0.3 s
    /// after the stop.
    /// </summary>
    private IEnumerator StepMasks()
    {
        while (steps != null)
        {
            for (var i = 0; i < 5; i++)
            {
                steps.PlayStep(i);
                yield return Wait.Seconds(0.35f);
            }
            yield return Wait.Seconds(0.6f);
            steps.StopAllSteps();
            yield return Wait.Seconds(0.3f);
        }
    }

    protected override void OnUpdate()
    {
        if (ribbon == null) return;
        var time = Quor.Engine.Loop.GameTime.Now;
        // The ribbon is rebuilt each frame; without clearing, 24 more points would pile up every
        // time.
        ribbon.Clear();
        for (var i = 0; i < 24; i++)
        {
            // The points run from x = -4.2 to 4.08, and the phase step of 0.45 puts about 1.6
            // waves along them.
            var x = -4.2f + i * 0.36f;
            ribbon.AddPoint(new Vector3(x, -4.3f + 0.35f * MathF.Sin(time * 2.5f + i * 0.45f), 0), -Vector3.UnitZ);
        }
        ribbon.UpdateMesh();
        // Alpha swings between 0.15 and 0.95, so the ribbon never vanishes completely.
        ribbon.SetAlpha(0.55f + 0.4f * MathF.Sin(time * 1.7f));
    }
}
