using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Rendering;
using QuorCasual.AppManager;
using QuorCasual.Art;
using QuorCasual.Maps.Bases;
using QuorCasual.Maps.Bases.Abstract;
using QuorCasual.Maps.Cameras;
using QuorCasual.Maps.Cinematics;
using QuorCasual.Maps.Effects;
using QuorCasual.Maps.Flow;
using QuorCasual.MekkanBay;

namespace QuorCasual.Maps;

/// <summary>
/// The hub's world and the chapters' map scenes: painted scenery drawn by world cameras. The hub sits below the
/// maps' world, so the hub camera's blend into a map is a flight up to the map's entry pose.
/// </summary>
public static class MapScenes
{
    public static readonly string[] Maps = { QuorManager.ORVESSA_MAP, QuorManager.VELMORAN_MAP };

    /// <summary>Tweens made ahead with a map: more than its opening ever plays at once.</summary>
    public const int OpeningTweens = 16;

    /// <summary>Where the hub's table stands in the world.</summary>
    public static readonly Vector3 HubCentre = new(0f, -60f, 0f);

    private static readonly Dictionary<string, string> looks = new() { [QuorManager.ORVESSA_MAP] = "Chapter1", [QuorManager.VELMORAN_MAP] = "Chapter2", ["Scrapstorm"] = "Chapter4" };

    /// <summary>The chapters with a look of their own, and the background picture each is painted with.</summary>
    public static IReadOnlyDictionary<string, string> ChapterLooks => looks;

    /// <summary>The hub: its world root, camera, the end camera of map loads, one planet per chapter, and the state machine.</summary>
    public static MekkanBayFSM BuildHub(bool firstPlay)
    {
        var world = new SceneObject("World");
        world.Transform.Position = HubCentre;
        var cameraObject = new SceneObject("Main Camera", world.Transform) { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -12f);
        var camera = cameraObject.Add<Camera>();
        camera.Orthographic = false;
        camera.FieldOfView = 60f;
        camera.Depth = -10f;
        Scenery(world.Transform, "Home", new Vector3(0f, 0f, 14f), 30f);
        var end = new SceneObject("End Camera", world.Transform);
        var endCamera = end.Add<Camera>();
        endCamera.Orthographic = false;
        endCamera.Enabled = false;
        var hub = new SceneObject("MekkanBay").Add<MekkanBayFSM>();
        hub.mainCamera = camera;
        hub.worldTransform = world.Transform;
        hub.endCamera = endCamera;
        hub.isFTUE = firstPlay;
        var dummy = new SceneObject("Planet Dummy", world.Transform);
        dummy.Transform.LocalPosition = new Vector3(0f, 1.75f, 2f);
        hub.planetDummy = dummy;
        var planetHologram = dummy.Add<HubHologram>();
        planetHologram.onIdle = hub.OnEnterIdlePlanet;
        hub.planetAnimator = planetHologram;
        var ring = Sprite(dummy.Transform, "Hologram Ring", "Sprites/UI/FrameRound", new Vector3(0f, 0f, -0.2f), 3.9f, new Color(0.45f, 0.9f, 1f, 0.8f));
        var rotation = ring.Add<PlanetRotation>();
        rotation.zAsis = true;
        rotation.rotationSpeedZ = 12f;
        var light = Sprite(world.Transform, "Hologram Light", "Sprites/UI/FrameRound", new Vector3(0f, 1.75f, 2.6f), 4.6f, new Color(0.4f, 0.9f, 1f, 0.3f));
        hub.lightAnimator = light.Add<HubHologram>();
        hub.t5k9Animator = Companion(world.Transform, "T5K9", new Vector3(-2.7f, -5.6f, 1f), new Vector3(-8f, 0f, 0f), new Vector3(1.1f, 1.3f, -0.5f));
        hub.kj7Animator = Companion(world.Transform, "KJ7", new Vector3(2.7f, -5.6f, 1f), new Vector3(8f, 0f, 0f), new Vector3(-1.1f, 1.3f, -0.5f));
        AddProjectorBeams(dummy);
        foreach (var memory in hub.memories)
        {
            var own = new SceneObject("Memory " + memory.memoryName, world.Transform);
            memory.memoryObject = own;
            // The planet is shown under the hologram's dummy at scale one, so its picture is sized on a child.
            var planet = new SceneObject("Planet " + memory.memoryName, own.Transform);
            Scenery(planet.Transform, looks.GetValueOrDefault(memory.memoryName, "Chapter1"), Vector3.Zero, 3.6f, SceneArt.HologramPath);
            planet.SetActive(false);
            memory.memoryPlanet = planet;
            memory.memoryMekkan = (memory.mekkanName == MekkanBayFSM.T5K9 ? hub.t5k9Animator : hub.kj7Animator)?.Get<MekkanRobot>();
        }
        return hub;
    }

    /// <summary>
    /// A chapter's map: its camera on the camera path (the nodes' camera poses) with the sky behind it, the scene's
    /// touch input, the path camera mover, the path of nodes with its line, a flow manager with the map's flow rows,
    /// and its controller.
    /// </summary>
    public static void BuildMap(string chapter) => BuildMap(chapter, null, false);

    /// <summary>
    /// A map under <paramref name="parent"/> (at the scene's top without one). An event map's path has event nodes
    /// and lines from the events controller's templates, and no welcome cinematic.
    /// </summary>
    public static void BuildMap(string chapter, Transform? parent, bool eventMap)
    {
        MapNodeTemplates.EnsureRegistered();
        var root = new SceneObject("Map " + chapter, parent);
        var cameraObject = new SceneObject("Map Camera", root.Transform);
        var camera = cameraObject.Add<Camera>();
        camera.Orthographic = false;
        camera.FieldOfView = 60f;
        camera.Depth = -5f;
        var progression = QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.progression : null;
        var settings = progression?.ProgressionData?.mapNodesSettings?.Find(s => s.name == chapter);
        cameraObject.Transform.Position = progression?.GetNodePosition(chapter, 0, out _, out var rotation) ?? new Vector3(0f, 8f, -12f);
        var sky = Scenery(cameraObject.Transform, looks.GetValueOrDefault(chapter, "Chapter1"), new Vector3(0f, 0f, SKY_DISTANCE), SKY_DISTANCE * 1.3f);
        sky.Get<SpriteRenderer>()!.SortingOrder = -100;
        MapCameraLook.AddTo(cameraObject);
        cameraObject.Add<MapCameraController>();

        var input = new SceneObject("Map Input", root.Transform);
        var raycaster = input.Add<ScreenRaycaster>();
        raycaster.Cameras = new Camera?[] { camera };
        raycaster.IgnoreMask = 1 << Layers.NameToLayer(MapActors.IGNORE_RAYCAST_LAYER);
        // A press on a button of the map's screen (the missions button over a node, say) is never a touch on the map.
        input.Add<TamblinInputManager>().uiControlsHoldTouches = true;
        AddDragScenery(cameraObject.Transform, sky);

        var path = new SceneObject("Camera Path", root.Transform);
        var cameraPath = path.Add<CameraPath>();
        cameraPath.SetNodes(settings?.nodesPosition, settings?.maxPathLength ?? 0f);
        var animator = path.Add<CameraPathAnimator>();
        animator.cameraPath = cameraPath;
        animator.animatedObject = cameraObject.Transform;
        var mover = path.Add<MovePathCameraBehaviour>();
        mover.pathAnimator = animator;
        mover.mapCamera = cameraObject.Transform;
        mover.T_maxDistance = 0f;
        mover.speedBasedScrollDrag = true;

        var drawerObject = new SceneObject(chapter, root.Transform);
        _ = new SceneObject(AbstractPathDrawer.PROGRESSION, drawerObject.Transform);
        // An event map's line takes its looks from the events controller and runs as a curve through its nodes.
        AbstractLineRenderer line;
        if (eventMap)
        {
            var eventLine = drawerObject.Add<EventLineRenderer>();
            eventLine.smoothLine = true;
            line = eventLine;
        }
        else
        {
            var planetLine = drawerObject.Add<PlanetLineRenderer>();
            planetLine.lineOnTemplate = MapNodeTemplates.Template(MapNodeTemplates.LINE_ON);
            planetLine.lineOffTemplate = MapNodeTemplates.Template(MapNodeTemplates.LINE_OFF);
            line = planetLine;
        }
        line.linesOffsetPosition = new Vector3(0f, -0.05f, 0.1f);
        AbstractPathDrawer drawer;
        if (eventMap)
        {
            var eventDrawer = drawerObject.Add<PathDrawerEvent>();
            eventDrawer.mapChestPositionController = ChestAnchors(drawerObject, chapter, settings?.nodesPosition, eventDrawer.nodeNumberToStart);
            drawer = eventDrawer;
        }
        else
        {
            var planetDrawer = drawerObject.Add<PathDrawerPlanet>();
            planetDrawer.coreMemoryBase = MapNodeTemplates.Template(MapNodeTemplates.LEVEL_NODE);
            planetDrawer.coreMemoryOneTierBase = MapNodeTemplates.Template(MapNodeTemplates.ONE_TIER_NODE);
            planetDrawer.heroicMemoryBase = MapNodeTemplates.Template(MapNodeTemplates.GATE_NODE);
            drawer = planetDrawer;
        }

        var flow = new SceneObject("Flow Manager", root.Transform).Add<FlowManager>();
        flow.flowManagerData = FlowManagerData.Load(chapter);
        var controller = root.Add<MapController>();
        controller.cameraMap = camera;
        controller.flowManager = flow;
        controller.moveCameraBehaviour = mover;
        controller.pathDrawer = drawer;
        cameraObject.Add<CameraLookAt>().myCamera = camera;
        cameraObject.Add<CameraPathShake>();
        cameraObject.Add<CameraCinematicPath>().myCamera = camera;
        // The tweens the map's opening plays (its cinematic's camera, the path line, the pop-ups) are made with the map.
        Quor.Engine.Tweens.TweenSystem.Of(Quor.Engine.Loop.World.Current).Reserve(OpeningTweens);
        if (!eventMap)
        {
            controller.customActionListener = BuildCinematics(root, cameraObject.Transform, chapter);
            MapActors.AddTo(root, chapter, controller.customActionListener, cameraObject.Transform);
            // The narrator's scripted lines belong to KJ-7's memory.
            if (chapter == QuorManager.VELMORAN_MAP) root.Add<TutorialMapsManager>();
        }
    }

    /// <summary>
    /// The chest anchors of an event map: one over each checkpoint node, named with the node's shown number, where
    /// the node's chest stands.
    /// </summary>
    private static QuorCasual.RewardsSystem.MapChestPositionController ChestAnchors(SceneObject drawer, string chapter, List<Core.Json.MapNodePosition>? nodes, int nodeNumberToStart)
    {
        var holder = new SceneObject("Chest Positions", drawer.Transform);
        var anchors = holder.Add<QuorCasual.RewardsSystem.MapChestPositionController>();
        var levels = QuorManager.IsInstanceValid ? QuorManager.Instance?.gameLevels : null;
        if (levels == null || nodes == null) return anchors;
        for (var i = 0; i < nodes.Count; i++)
        {
            if (!Core.Json.Levels.LevelDataController.IsEventLevelCheckPoint(levels, chapter, i)) continue;
            var anchor = new SceneObject((i + 1 + nodeNumberToStart).ToString(System.Globalization.CultureInfo.InvariantCulture), holder.Transform);
            anchor.Transform.LocalPosition = new Vector3(nodes[i].xNodePos, nodes[i].yNodePos, nodes[i].zNodePos) + MapNodeTemplates.CHEST_OFFSET;
            anchors.chestTransformsList.Add(anchor.Transform);
        }
        return anchors;
    }

    /// <summary>
    /// The map's cinematic: until three of the chapter's levels are finished, the chapter's robot
    /// appears as a hologram beside the path when the map opens, the camera turns to it and shakes, and it fades out
    /// again; the map flow waits for it.
    /// </summary>
    private static CustomActionEnterMapListener BuildCinematics(SceneObject root, Transform camera, string chapter)
    {
        var key = chapter.ToLowerInvariant() + "_welcome";
        var robot = chapter == QuorManager.VELMORAN_MAP ? "KJ7" : MekkanBayFSM.T5K9;
        var actorObject = Sprite(root.Transform, "Hologram " + robot, GameArt.RobotPath(robot), Vector3.Zero, 2.4f, new Color(0.6f, 0.95f, 1f, 0f));
        actorObject.Get<SpriteRenderer>()!.SortingOrder = 50;
        var actor = actorObject.Add<T5K9EventCinematicActor>();
        var fx = actorObject.Add<HoloFxController>();
        fx.myRenderers = actorObject.GetAllInChildren<Renderer>(true);
        fx.playAppearParticle = false;
        actor.fxController = fx;
        actorObject.SetActive(false);

        var directorObject = new SceneObject("Director " + key, root.Transform);
        directorObject.Add<CinematicActorsLoader>();
        var director = directorObject.Add<SceneDirector>();
        director.AssignKey(key);
        director.sceneActions.AddRange(new[]
        {
            new SceneDirector.SceneAction { timeline = 0f, action = SceneDirector.ActionOptions.ActivateActor, actor = actor },
            new SceneDirector.SceneAction { timeline = 0.4f, action = SceneDirector.ActionOptions.CameraLookAt, config = new SceneDirector.CameraConfig { target = actorObject.Transform, zoom = 48f, zoomInTime = 0.8f, lookingTime = 2.2f, zoomOutTime = 0.8f } },
            new SceneDirector.SceneAction { timeline = 1.4f, action = SceneDirector.ActionOptions.SendMessage, actor = actor, data = "DoProject" },
            new SceneDirector.SceneAction { timeline = 1.6f, action = SceneDirector.ActionOptions.CameraShake, config = new SceneDirector.CameraConfig { shakeTime = 0.4f, shakeAmount = 0.25f, vibrato = 12 } },
            new SceneDirector.SceneAction { timeline = 3.2f, action = SceneDirector.ActionOptions.DeactivateActor, actor = actor },
            new SceneDirector.SceneAction { timeline = 4.3f, action = SceneDirector.ActionOptions.ActionCompleted },
            new SceneDirector.SceneAction { timeline = 4.4f, action = SceneDirector.ActionOptions.SetActive, gameObject = directorObject, data = "false" },
        });
        directorObject.SetActive(false);

        var listener = root.Add<CustomActionEnterMapListener>();
        var start = new SceneEvent();
        start.actions.Add(() =>
        {
            // The robot stands beside the path, ahead of the camera where the map opens.
            actorObject.Transform.Position = camera.Position + Vector3.Transform(new Vector3(2.2f, -0.8f, 9f), camera.Rotation);
            actorObject.Transform.Rotation = camera.Rotation;
            directorObject.SetActive(true);
        });
        listener.customActions.Add(new CustomActionEnterMapListener.CustomActionEnterMap(key,
            new MapEventData { flowAction = MapFlowContext.Planet, range = RangeType.Ranged, startLevelNumber = 0, endLevelNumber = 2, ocurrence = OccurrenceType.AnyTime, trigger = TriggerType.None, blockMapFlow = true },
            start));
        return listener;
    }

    /// <summary>
    /// The scenery behind the path answers the player's vertical drags: the sky tilts a little and comes nearer or
    /// farther, springing back into its borders on release, and a faint hologram ring in front of it turns. Added
    /// after the scene's input manager, which they listen to.
    /// </summary>
    private static void AddDragScenery(Transform camera, SceneObject sky)
    {
        var tilt = sky.Add<MoveCameraBehaviour>();
        tilt.cameraTransform = sky.Transform;
        tilt.isTranslation = false;
        tilt.isRotation = true;
        tilt.AxisRotation = MoveCameraBehaviour.AxisType.Z;
        tilt.R_sensibility = 20f;
        tilt.R_minDistance = -SKY_TILT_DEGREES;
        tilt.R_maxDistance = SKY_TILT_DEGREES;
        var depth = sky.Add<MoveCameraBehaviour_old>();
        depth.cameraTransform = sky.Transform;
        depth.minY = -SKY_DEPTH_RANGE;
        depth.maxY = SKY_DEPTH_RANGE;
        var ring = Sprite(camera, "Hologram Ring", "Sprites/UI/FrameRound", new Vector3(0f, 6f, RING_DISTANCE), RING_DISTANCE * 0.9f, new Color(0.45f, 0.9f, 1f, 0.12f));
        ring.Get<SpriteRenderer>()!.SortingOrder = -90;
        var turn = ring.Add<TurnMapBehaviour>();
        turn.mapTransform = ring.Transform;
        turn.sensibility = 90f;
        turn.minY = -RING_TURN_DEGREES;
        turn.maxY = RING_TURN_DEGREES;
    }

    public const float SKY_TILT_DEGREES = 4f;
    public const float SKY_DEPTH_RANGE = 8f;
    public const float RING_DISTANCE = 90f;
    public const float RING_TURN_DEGREES = 720f;

    /// <summary>How far behind the map camera its sky hangs.</summary>
    public const float SKY_DISTANCE = 120f;

    private static SceneObject Sprite(Transform parent, string name, string picture, Vector3 at, float height, Color color)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        var sprite = o.Add<SpriteRenderer>();
        sprite.Sprite = GameArt.Get(picture);
        sprite.Color = color;
        if (sprite.Sprite is { } s && s.WorldSize.Y > 0f) o.Transform.LocalScale = Vector3.One * (height / s.WorldSize.Y);
        return o;
    }

    /// <summary>
    /// Light beams from the companion robots' heads to the hologram planet: the planet carries two small colliders at
    /// its sides, and each robot's projector a box over the planet, so a robot standing in the hub fans a beam to the
    /// planet's edges; one slid out of the hub touches nothing and its beam goes.
    /// </summary>
    private static void AddProjectorBeams(SceneObject planet)
    {
        var edges = new SceneObject("Beam Catch", planet.Transform);
        foreach (var side in new[] { -1f, 1f })
        {
            var edge = edges.Add<SphereCollider>();
            edge.Center = new Vector3(side * BEAM_EDGE, 0f, 0f);
            edge.Radius = 0.25f;
        }
        var material = new Material("Projector Beam") { Blend = BlendMode.Additive };
        material.SetColor(HologramStyle.COLOR_PROPERTY, new Color(0.4f, 0.9f, 1f, 0.28f));
        foreach (var robot in planet.Transform.Parent!.Children.Select(c => c.Owner.Get<MekkanRobot>()).Where(r => r != null))
        {
            var point = robot!.projectorPoint!;
            var projector = new SceneObject("Projector Beams", point);
            // Sized in world units under the robot's picture scale.
            projector.Transform.LocalScale = Vector3.One / MathF.Max(1e-4f, robot.Transform.LocalScale.X);
            projector.Transform.Position = point.Position;
            var box = projector.Add<BoxCollider>();
            box.Center = planet.Transform.Position - point.Position;
            box.Size = new Vector3(BEAM_EDGE * 2f + 1f, 1.4f, 2f);
            var beams = projector.Add<HologramCollisionPoints>();
            beams.projector = point;
            beams.holoMaterial = material;
            beams.poolHologramSize = 1;
        }
    }

    /// <summary>How far from the hologram planet's centre the beams meet its sides.</summary>
    public const float BEAM_EDGE = 1.7f;

    /// <summary>A companion robot of the hub: slides in from the side when its chapter is chosen and steps up to the table while its map loads; its projector point sits on its head.</summary>
    private static HubHologram Companion(Transform parent, string robot, Vector3 at, Vector3 slide, Vector3 toTable)
    {
        var o = Sprite(parent, "Companion " + robot, GameArt.RobotPath(robot), at, 2.6f, Color.White);
        var hologram = o.Add<HubHologram>();
        hologram.slides = true;
        hologram.slideOffset = slide;
        hologram.tableOffset = toTable;
        var point = new SceneObject("Projector Point", o.Transform);
        point.Transform.Position = parent.Position + at + new Vector3(0f, 2.4f, 0f);
        var mekkan = o.Add<MekkanRobot>();
        mekkan.projectorPoint = point.Transform;
        mekkan.enterAudioEvent = "MekkanBay_" + robot + "_Mekkan_Enter";
        mekkan.exitAudioEvent = "MekkanBay_" + robot + "_Mekkan_Exit";
        for (var i = 1; i <= 3; i++) mekkan.mekkanBeepAudioEvents.Add("MekkanBay_" + robot + "_Mekkan_Beep_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return hologram;
    }

    private static SceneObject Scenery(Transform parent, string look, Vector3 at, float height, Func<string, string>? pathOf = null)
    {
        var o = new SceneObject("Scenery " + look, parent);
        o.Transform.LocalPosition = at;
        var sprite = o.Add<SpriteRenderer>();
        sprite.Sprite = GameArt.Get((pathOf ?? GameArt.BackgroundPath)(look));
        if (sprite.Sprite is { } s && s.WorldSize.Y > 0f) o.Transform.LocalScale = Vector3.One * (height / s.WorldSize.Y);
        return o;
    }
}
