using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Art;
using QuorCasual.Game.WorldRepresentation.Visuals;
using TamblinGames.Core.Utils;

/// <summary>The template parts of the board creatures that tag, drag and tunnel: their behaviours and the graphics they send.</summary>
public static class BoardCreatureTemplates
{
    /// <summary>The value incrementer: three tiles raised by two per turn, the charges leaving from its chest one after another.</summary>
    public static TileValueIncrementerBehaviour Incrementer(SceneObject root)
    {
        var behaviour = root.Add<TileValueIncrementerBehaviour>();
        behaviour.numberOfAffectedtiles = 3;
        behaviour.ammountToIncrementValue = 2;
        behaviour.isSteppedTrailLaunch = true;
        behaviour.onIncrementAnimationDelay = 1f;
        behaviour.trailsAnimCurve = Curve.EaseInOut();
        var origin = new SceneObject("Charge Origin", root.Transform) { Layer = GameLayers.FIRST_LAYER };
        origin.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        behaviour.travelOriginPoint = origin.Transform;
        behaviour.travelGraphicPrefab = Charge;
        behaviour.incrementedTagPrefab = TileIncremented.Template();
        return behaviour;
    }

    private static ObjectTemplate? charge;

    /// <summary>A glowing ball with a trail of sparks.</summary>
    public static ObjectTemplate Charge => charge ??= new ObjectTemplate("Value Charge", root =>
    {
        GameArt.EnsureBuilt();
        var glow = root.Add<SpriteRenderer>();
        glow.Sprite = GameArt.Get(FxArt.GLOW_PATH);
        glow.Color = new Color(1f, 0.86f, 0.3f, 1f);
        glow.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
        glow.Material.Blend = BlendMode.Additive;
        root.Transform.LocalScale = new Vector3(0.6f);
        var trail = new SceneObject("Trail", root.Transform).Add<ParticleSystem>();
        trail.EmissionRate = 40;
        trail.StartSpeed = new ParticleRange(0.1f, 0.4f);
        trail.StartLifetime = new ParticleRange(0.2f, 0.4f);
        trail.StartSize = new ParticleRange(0.08f, 0.18f);
        trail.StartColor = new Color(1f, 0.9f, 0.5f, 1f);
        trail.SizeOverLifetime = Curve.Linear(0, 1, 1, 0.1f);
        trail.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
        trail.Material.Blend = BlendMode.Additive;
    });

    /// <summary>The tentacle creature of either kind: it takes what the level's goal needs; its splash and hit effects.</summary>
    public static TentacleCreatureBehaviour TentacleCreature(SceneObject root, bool withHead)
    {
        TentacleCreatureBehaviour behaviour;
        var splash = CharacterTemplates.Sparkle("Tentacle Splash", new Color(0.45f, 0.8f, 1f, 1f));
        if (withHead)
        {
            var head = root.Add<OssulakAlternativeBehavior>();
            head.wavesParticlesPrefab = splash;
            head.splashParticlesPrefab = splash;
            head.spawnOffSet = new Vector3(0f, 0f, -0.5f);
            behaviour = head;
        }
        else
        {
            var plain = root.Add<OssulakBehavior>();
            plain.splashParticlesBoardPrefab = splash;
            plain.splashParticlesEnviromentPrefab = splash;
            behaviour = plain;
        }
        behaviour.winConditionAction = CharacterTemplates.StealerTable();
        behaviour.tentaclePrefab = Tentacle;
        behaviour.breakGreenTileParticlesPrefab = CharacterTemplates.Sparkle("Tentacle Hit", new Color(0.6f, 1f, 0.5f, 1f));
        return behaviour;
    }

    private static ObjectTemplate? tentacle;

    /// <summary>A violet arm rising out of the cell, its grip at the tile's centre.</summary>
    public static ObjectTemplate Tentacle => tentacle ??= new ObjectTemplate("Tentacle", root =>
    {
        GameArt.EnsureBuilt();
        var arm = new SceneObject("Arm", root.Transform);
        arm.Transform.LocalPosition = new Vector3(0f, -0.35f, 0f);
        arm.Transform.LocalScale = new Vector3(0.7f, 1.6f, 1f);
        var sprite = arm.Add<SpriteRenderer>();
        sprite.Sprite = GameArt.Get(FxArt.GLOW_DIRECTIONAL_PATH);
        sprite.Color = new Color(0.62f, 0.32f, 0.9f, 1f);
        sprite.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
        root.Add<OssulakTentacleBehaviour>().myRenderer = sprite;
    });

    /// <summary>What the tunnelling worm seeks: one-layer blockers and the tiles of the third colour slot.</summary>
    public static List<SpecificSenderData> WormTargets() => new()
    {
        new SpecificSenderData(false, TileTemplates.BLOCKER_TYPE, 0),
        new SpecificSenderData(true, 0, 3),
    };

    /// <summary>
    /// The tunnelling worm: its behaviour with its sand effects, and its animation scene (alone, or with the small
    /// robot that runs up and scares it under) owning <paramref name="body"/>, the part of the figure that moves to
    /// where the worm comes up.
    /// </summary>
    public static TunnelThroughBoardBehaviour Worm(SceneObject root, SceneObject body, bool withRobot)
    {
        // The worm alone stands in the left slot and comes up in the right one; the robot's worm the other way round.
        IdlePoint(root, AuxiliarNodeForCharacters.Edge.Entry, 0f);
        IdlePoint(root, AuxiliarNodeForCharacters.Edge.Exit, withRobot ? -WORM_CROSSING : WORM_CROSSING);
        var worm = root.Add<TunnelThroughBoardBehaviour>();
        worm.seekTargetsData = WormTargets();
        worm.travelParticlesPrefab = SandTrail;
        worm.entryParticlesPrefab = CharacterTemplates.Sparkle("Worm Dig In", Sand);
        worm.exitParticlesPrefab = CharacterTemplates.Sparkle("Worm Dig Out", Sand);
        worm.travelTimeBetweenPieces = 0.25f;
        worm.initAnimDelay = 1f;
        AbstractWormAnimationBehaviour scene;
        if (withRobot)
        {
            var scared = root.Add<KJ7ScaresVorlaganWormAnimationBehaviour>();
            scared.kj7Object = Robot(root);
            // Between the two places the worm comes up at, so the robot never stands on the worm.
            scared.KJ7StopDistanceFromWorm = 1f;
            scene = scared;
        }
        else scene = root.Add<VorlaganAloneAnimationBehaviour>();
        scene.vorlaganObject = body;
        scene.sandPopOutParticlesPrefab = CharacterTemplates.Sparkle("Worm Sand", Sand);
        return worm;
    }

    /// <summary>How far across the board, in layout units, the worm comes up from where it went under: two slots.</summary>
    public const float WORM_CROSSING = 3.4f;

    private static void IdlePoint(SceneObject root, AuxiliarNodeForCharacters.Edge edge, float x)
    {
        var node = new SceneObject(edge + " Idle Point", root.Transform) { Layer = GameLayers.FIRST_LAYER };
        node.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        node.Add<AuxiliarNodeForCharacters>().edge = edge;
    }

    private static readonly Color Sand = new(0.9f, 0.72f, 0.42f, 1f);

    private static ObjectTemplate? sandTrail;

    /// <summary>Sand thrown up behind the worm as it digs.</summary>
    public static ObjectTemplate SandTrail => sandTrail ??= new ObjectTemplate("Worm Sand Trail", root =>
    {
        var trail = root.Add<ParticleSystem>();
        trail.EmissionRate = 35;
        trail.Shape = ParticleShape.Circle;
        trail.StartSpeed = new ParticleRange(0.3f, 1.2f);
        trail.StartLifetime = new ParticleRange(0.3f, 0.6f);
        trail.StartSize = new ParticleRange(0.1f, 0.25f);
        trail.Drag = 2f;
        trail.StartColor = Sand;
        trail.SizeOverLifetime = Curve.Linear(0, 1, 1, 0.1f);
        trail.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
    });

    /// <summary>The small robot beside the worm: it idles, and runs in from either side (turning round first on the "TurnAndRun…" triggers).</summary>
    private static SceneObject Robot(SceneObject root)
    {
        var robot = new SceneObject("Scaring Robot", root.Transform) { Layer = GameLayers.FIRST_LAYER };
        robot.Transform.LocalPosition = new Vector3(2.2f, 0f, 0f);
        var body = new SceneObject("Body", robot.Transform) { Layer = GameLayers.FIRST_LAYER };
        var picture = body.Add<SpriteRenderer>();
        picture.Sprite = GameArt.Get(GameArt.RobotPath("KJ7"));
        picture.SortingOrder = 3;
        body.Transform.LocalScale = new Vector3(RobotScale);
        body.Add<FlatFacing>();
        robot.Add<Animator>().Controller = RobotController();
        return robot;
    }

    private const float RobotScale = 0.5f;

    private static TransformTrack RobotTrack(TransformChannel channel) => new(channel) { Path = "Body" };

    private static AnimatorController RobotController()
    {
        var s = new Vector3(RobotScale);
        var controller = new AnimatorController("Scaring Robot");
        var idle = controller.AddState("Idle", new AnimationClip("Idle", 1.6f, loop: true)
            .Add(RobotTrack(TransformChannel.LocalPosition).Key(0f, Vector3.Zero).Key(0.8f, new Vector3(0, 0.05f, 0)).Key(1.6f, Vector3.Zero)));
        // Leaving its rest, the robot is put beside the place the worm went under; its run brings it there from the side.
        idle.AddBehaviour(() => new DirectorAction { onEvent = DirectorAction.OnEvent.OnExitState, action = DirectorAction.DirectorActionType.SendMessageToParent, actionName = nameof(KJ7ScaresVorlaganWormAnimationBehaviour.OnExitKJ7AnimatorState) });
        foreach (var (trigger, side, turn) in new[]
                 {
                     (KJ7ScaresVorlaganWormAnimationBehaviour.RUN_LEFT, -1f, false), (KJ7ScaresVorlaganWormAnimationBehaviour.TURN_AND_RUN_LEFT, -1f, true),
                     (KJ7ScaresVorlaganWormAnimationBehaviour.RUN_RIGHT, 1f, false), (KJ7ScaresVorlaganWormAnimationBehaviour.TURN_AND_RUN_RIGHT, 1f, true),
                 })
        {
            var start = turn ? 0.3f : 0f;
            var position = RobotTrack(TransformChannel.LocalPosition).Key(0f, new Vector3(side * 3f, 0, 0));
            if (turn) position.Key(start, new Vector3(side * 3f, 0.3f, 0));
            for (var i = 1; i <= 6; i++) position.Key(start + i * 0.15f, new Vector3(side * 3f * (1f - i / 6f), i % 2 == 1 ? 0.12f : 0f, 0));
            position.Key(start + 1.05f, new Vector3(0, 0.5f, 0)).Key(start + 1.3f, Vector3.Zero);
            var scale = RobotTrack(TransformChannel.LocalScale).Key(0f, s);
            if (turn) scale.Key(0.15f, new Vector3(0.001f, RobotScale, 1)).Key(start, s);
            scale.Key(start + 1.05f, new Vector3(RobotScale * 1.15f, RobotScale * 0.9f, 1)).Key(start + 1.3f, s);
            var clip = new AnimationClip(trigger, start + 1.3f).Add(position).Add(scale);
            controller.AddParameter(trigger, AnimatorParameterType.Trigger);
            var state = controller.AddState(trigger, clip);
            idle.AddTransition(state).When(trigger).WithDuration(0.05f);
            state.AddTransition(idle).AtExitTime(1f).WithDuration(0.1f);
            state.AddBehaviour(() => new DirectorAction { onEvent = DirectorAction.OnEvent.OnExitState, action = DirectorAction.DirectorActionType.SendMessageToParent, actionName = nameof(KJ7ScaresVorlaganWormAnimationBehaviour.StopKJ7RunLoop) });
        }
        return controller;
    }
}

/// <summary>Keeps a flat picture facing the camera whatever its parent's turn about the vertical axis, so a turned figure is not drawn squeezed.</summary>
public sealed class FlatFacing : Component
{
    protected override void OnLateUpdate() => Transform.Rotation = System.Numerics.Quaternion.Identity;
}
