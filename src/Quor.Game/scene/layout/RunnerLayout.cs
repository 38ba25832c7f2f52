/*
 * Builds a runner level's scenery, its rover and the wiring between them, with art painted in
 * code. AddTo is the entry point: it registers the rover template, paints the sprites, assembles
 * an inactive terrain object and appends the level settings that switch it on. The sprites sit in
 * static fields that Paint fills once, so AddTo and BuildRover both call it before using them. The
 * actor loader asks for the rover by template name, and a handler set in AddTo then gives the new
 * actor the terrain's corner markers. Destroyed blockers thin the rocks and launch the pothole;
 * the rover's Win state sends the message that starts the finish.
 */
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Rendering.Painting;
using QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;
using QuorCasual.Game.WorldRepresentation.Layout.Orvessa;
using QuorCasual.Game.WorldRepresentation.Visuals;
using TamblinGames.Core.Utils;
using static QuorCasual.Art.ArtKit;

namespace QuorCasual.Game.WorldRepresentation.Layout;

/// <summary>
/// The runner terrain of the first planet's layout, switched on for its runner levels by the layout's level
/// settings: a scrolling track, rock groups that thin out with the board's blockers, a big rock the rover swerves
/// around, a pothole it bounces over, the finish line brought in on the win, and the rover itself, running
/// between its lane markers. Board events reach the terrain through an event board listener bound to its handlers.
/// </summary>
public static class RunnerLayout
{
    public const string TERRAIN_OBJECT = "Runner Terrain";
    public const string ROVER_TEMPLATE = "kj7-rover";
    public const string ROVER_BUNDLE = "characters/kj7";
    public const string POTHOLE_GROUP = "Pothole";
    public const string FINISH_GROUP = "FinishLine";
    /// <summary>
    /// Names both the movement state and the finish controller's transition key. The lookup
    /// compares ordinally, so a difference in case alone would make the state change be refused.
    /// </summary>
    public const string FINISH_STATE = "Finish";
    public const string RUNNING_STATE = "Running";
    public const string HAPPY_TRIGGER = "Happy";
    public const string WORRIED_TRIGGER = "Worried";
    public const float TRACK_Y = WorldLayouts.GROUND_TOP - 0.85f;
    public const float TRACK_HEIGHT = 1.5f;
    /// <summary>
    /// Half the length of a pass: groups slide from +6.5 to -6.5 and then park at +6.5, so a full
    /// pass covers 13 units.
    /// </summary>
    public const float PASS_AMPLITUDE = 6.5f;
    public const int TRACK_ORDER = 3;

    /// <summary>The runner levels of the chapter, by their index in it (level N of the chapter is index N - 1).</summary>
    public static readonly int[] OrvessaRunnerLevels = { 2, 4 };

    /// <summary>
    /// Null until Paint has run, then shared by the terrains and rovers built afterwards.
    /// </summary>
    private static Sprite? track, verge, rock, bigRock, pothole, finish, rover;

    public static void RegisterResources()
    {
        // The check lets RegisterResources be called again, as AddTo does for each layout, without
        // registering the name twice.
        if (!ResourceLibrary.Exists(ROVER_TEMPLATE)) ResourceLibrary.RegisterTemplate(ROVER_TEMPLATE, BuildRover);
    }

    private static void Paint()
    {
        // The rover sprite is assigned last, so finding it set means the other sprites are ready
        // too. Keep it last: a sprite added after it would stay null if its painting failed, since
        // later calls return here.
        if (rover != null) return;
        track = Painted("Runner/Track", 512, 96, PaintTrack, repeat: true);
        verge = Painted("Runner/Verge", 512, 40, PaintVerge, repeat: true);
        rock = Painted("Runner/Rock", 64, 48, (p, w, h) => PaintRock(p, w, h, 3));
        bigRock = Painted("Runner/BigRock", 120, 90, (p, w, h) => PaintRock(p, w, h, 7));
        pothole = Painted("Runner/Pothole", 110, 40, PaintPothole);
        finish = Painted("Runner/FinishLine", 160, 150, PaintFinish);
        rover = Painted("Runner/Rover", 150, 100, PaintRover);
    }

    private static Sprite Painted(string name, int w, int h, Action<Painter, float, float> paint, bool repeat = false)
    {
        var texture = new Texture(w, h, name);
        // The two strips show their texture twice across and scroll its offset, so they sample
        // beyond its edges and need it to repeat.
        if (repeat) texture.Wrap = TextureWrap.Repeat;
        paint(new Painter(texture), w, h);
        texture.Apply();
        return Sprite.FromTexture(texture, 100f, name);
    }

    // ---- Art ----

    /// <summary>A packed dirt track whose marks repeat across its width, so it scrolls without a seam.</summary>
    private static void PaintTrack(Painter p, float w, float h)
    {
        p.Fill(Shape.Rect(0, 0, w, h), Quor.Engine.Rendering.Painting.Paint.Linear(V(0, 0), V(0, h), Hex("#3F7A66"), Hex("#173A36")));
        // Marks stand 512 / 8 = 64 pixels apart. The last one starts at 448 and its spot ends at
        // 448 + 48 + 9 = 505, so nothing is cut at the right edge. An even number of marks also
        // keeps the high and low spots alternating across the seam.
        for (var i = 0; i < 8; i++)
        {
            var x = w * i / 8f;
            p.Fill(Shape.Rect(x + 10, h * 0.48f, 34, 5, 2), White(0.22f));
            p.Fill(Shape.Ellipse(V(x + 48, h * (i % 2 == 0 ? 0.25f : 0.78f)), V(9, 3)), Black(0.25f));
        }
        p.Fill(Shape.Rect(0, 0, w, 4), Hex("#8AF0C0"), 0.6f);
        p.Fill(Shape.Rect(0, h - 4, w, 4), Black(0.35f));
    }

    private static void PaintVerge(Painter p, float w, float h)
    {
        p.Fill(Shape.Rect(0, 0, w, h), Hex("#10302C"));
        // Pebbles stand 32 pixels apart with radii of 5, 7 and 9 in turn. The first begins at 12 -
        // 5 = 7 and the last ends at 492 + 5 = 497, so the pattern repeats without a cut pebble.
        for (var i = 0; i < 16; i++)
            p.Fill(Shape.RegularPolygon(V(w * i / 16f + 12, h * 0.5f), 5 + i % 3 * 2, 5, i), Hex("#2E6A5A"), 0.9f);
    }

    private static void PaintRock(Painter p, float w, float h, int seed)
    {
        // The seed picks the outline, and the same seed gives the same rock: 3 makes 6 sides
        // turned by 2.1, and 7 makes 7 sides turned by 4.9.
        var shape = Shape.RegularPolygon(V(w * 0.5f, h * 0.56f), h * 0.42f, 6 + seed % 3, seed * 0.7f);
        p.Shadow(shape, V(0, 3), 4, Black(0.4f));
        GlossyBody(p, shape, Hex("#6E7F8C"), h, 0.15f, false);
    }

    private static void PaintPothole(Painter p, float w, float h)
    {
        p.Fill(Shape.Ellipse(V(w * 0.5f, h * 0.5f), V(w * 0.46f, h * 0.4f)), Hex("#061412"));
        p.Stroke(Shape.Ellipse(V(w * 0.5f, h * 0.5f), V(w * 0.46f, h * 0.4f)), 3, Hex("#8AF0C0"), 0.35f);
    }

    private static void PaintFinish(Painter p, float w, float h)
    {
        p.Fill(Shape.Rect(8, 10, 8, h - 10, 3), Hex("#C8D2DA"));
        p.Fill(Shape.Rect(w - 16, 10, 8, h - 10, 3), Hex("#C8D2DA"));
        const int cols = 8, rows = 3;
        // The banner fills the gap between the posts: (160 - 32) / 8 = 16 pixels a column, from x
        // = 16 to 144. The same size serves as row height, which keeps the checks square.
        var cw = (w - 32) / cols;
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
                p.Fill(Shape.Rect(16 + c * cw, 12 + r * cw, cw, cw), (r + c) % 2 == 0 ? Hex("#F4F4F4") : Hex("#1A1A22"));
    }

    private static void PaintRover(Painter p, float w, float h)
    {
        var body = Shape.Rect(w * 0.08f, h * 0.3f, w * 0.84f, h * 0.38f, 10);
        GlossyBody(p, body, Hex("#F0A030"), h);
        var dome = Shape.Ellipse(V(w * 0.42f, h * 0.3f), V(w * 0.2f, h * 0.2f));
        // Cutting the ellipse at 0.31 of the height leaves its upper half, with a sliver reaching
        // below the body's top edge at 0.3 so that no gap shows between them.
        GlossyBody(p, Shape.Intersect(dome, Shape.Rect(0, 0, w, h * 0.31f)), Hex("#60E8FF"), h * 0.5f, 0.2f, false);
        p.Fill(Shape.Line(V(w * 0.75f, h * 0.3f), V(w * 0.8f, h * 0.06f), 3), Hex("#C8D2DA"));
        p.Fill(Shape.Circle(V(w * 0.8f, h * 0.06f), 5), Hex("#FF5050"));
        p.Fill(Shape.Circle(V(w * 0.88f, h * 0.45f), 6), Hex("#FFF6B0"));
        foreach (var x in new[] { 0.22f, 0.5f, 0.78f })
        {
            p.Fill(Shape.Circle(V(w * x, h * 0.78f), h * 0.17f), Hex("#20262E"));
            p.Fill(Shape.Circle(V(w * x, h * 0.78f), h * 0.07f), Hex("#9AA6B0"));
        }
    }

    // ---- The rover ----

    private static TransformTrack Track(TransformChannel channel) => new(channel) { Path = "Body" };

    /// <summary>The rover: its body sits above the actor's origin (its wheels on the ground), which the runner places.</summary>
    private static void BuildRover(SceneObject root)
    {
        // The template can be built without AddTo having painted anything, since RegisterResources
        // is public; the body's sprite would then be null.
        Paint();
        // The animation tracks find this child by the path "Body", so the two names must stay the
        // same.
        var body = new SceneObject("Body", root.Transform).Add<SpriteRenderer>();
        body.Sprite = rover;
        body.SortingOrder = TRACK_ORDER + 2;
        // Must equal Up, the rest position that the position clips start from and return to;
        // otherwise the body would jump when a clip takes over.
        body.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var animator = root.Add<Animator>();
        animator.Controller = RoverController();
        // The runner's four corners are not set here because they belong to a terrain; AddTo's
        // loader handler fills them in once the actor is loaded.
        var runner = root.Add<ActorRunnerController>();
        runner.myAnimator = animator;
        runner.happyAnimEvent = HAPPY_TRIGGER;
        runner.worriedAnimEvent = WORRIED_TRIGGER;
        runner.bounceFrequency = new Vector2(2.5f, 5f);
        runner.animOutState = new ActorRunnerController.RunningState { position = -0.4f, depth = 0f };
        runner.animIdleState = new ActorRunnerController.RunningState { position = 0.55f, depth = 0f };
        runner.animHardTimeState = new ActorRunnerController.RunningState { position = 0.1f, depth = 0.4f, tilt = new Vector2(0.3f, 0f) };
        runner.animWinState = new ActorRunnerController.RunningState { position = 0.9f, depth = 0f };
        runner.zigZagDepth = new Vector2(0.6f, 1f);
    }

    private static readonly Vector3 Up = new(0, 0.5f, 0);

    /// <summary>"Run" rattles along; "Bounce", "Happy" and "Worried" play once from it; "Win" hops for good and brings the finish line in.</summary>
    private static AnimatorController RoverController()
    {
        // The first and last keys are equal, so the loop closes without a jump.
        var run = new AnimationClip("Run", 0.4f, loop: true)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Up).Key(0.2f, Up + new Vector3(0, 0.04f, 0)).Key(0.4f, Up));
        var bounce = new AnimationClip("Bounce", 0.6f)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Up).Key(0.25f, Up + new Vector3(0, 0.6f, 0)).Key(0.5f, Up).Key(0.6f, Up))
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.2f, new Vector3(0, 0, 10)).Key(0.5f, Vector3.Zero));
        var happy = new AnimationClip("Happy", 0.8f)
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.2f, new Vector3(0, 0, 18)).Key(0.6f, new Vector3(0, 0, 18)).Key(0.8f, Vector3.Zero))
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Up).Key(0.3f, Up + new Vector3(0, 0.3f, 0)).Key(0.8f, Up));
        var worried = new AnimationClip("Worried", 0.6f)
            .Add(Track(TransformChannel.LocalEulerAngles).Key(0f, Vector3.Zero).Key(0.1f, new Vector3(0, 0, -6)).Key(0.2f, new Vector3(0, 0, 6))
                .Key(0.3f, new Vector3(0, 0, -6)).Key(0.4f, new Vector3(0, 0, 6)).Key(0.6f, Vector3.Zero));
        var win = new AnimationClip("Win", 0.7f, loop: true)
            .Add(Track(TransformChannel.LocalPosition).Key(0f, Up).Key(0.3f, Up + new Vector3(0, 0.8f, 0)).Key(0.6f, Up).Key(0.7f, Up));
        var controller = new AnimatorController("Rover");
        // Triggers are matched by name. "Bounce" is also the default of
        // PotholeLauncher.actorBounceTrigger, and the happy and worried names are those BuildRover
        // gives the runner.
        foreach (var trigger in new[] { "Bounce", HAPPY_TRIGGER, WORRIED_TRIGGER, "Win" }) controller.AddParameter(trigger, AnimatorParameterType.Trigger);
        foreach (var value in new[] { "Bounce Variation", ActorRunnerController.MATCH_VARIATION, "xTilt", "zTilt" }) controller.AddParameter(value, AnimatorParameterType.Float);
        var runState = controller.AddState("Run", run);
        var bounceState = controller.AddState("Bounce", bounce);
        var happyState = controller.AddState("Happy", happy);
        var worriedState = controller.AddState("Worried", worried);
        var winState = controller.AddState("Win", win);
        // The one-shot moves are entered from Run alone, so one of them does not cut another
        // short.
        runState.AddTransition(bounceState).When("Bounce").WithDuration(0.05f);
        runState.AddTransition(happyState).When(HAPPY_TRIGGER).WithDuration(0.05f);
        runState.AddTransition(worriedState).When(WORRIED_TRIGGER).WithDuration(0.05f);
        // Exit time 1 lets the clip play to its end before the return to Run, for example 0.8 s
        // for Happy.
        foreach (var once in new[] { bounceState, happyState, worriedState }) once.AddTransition(runState).AtExitTime(1f).WithDuration(0.05f);
        // Win can interrupt any other state, and no transition leads out of it, so the rover keeps
        // hopping.
        controller.BaseLayer.AddAnyStateTransition(winState).When("Win").WithDuration(0.1f);
        // A bounce asked for during another move is not kept for later.
        bounceState.AddBehaviour(() => new DirectorAction { onEvent = DirectorAction.OnEvent.OnExitState, action = DirectorAction.DirectorActionType.ResetTrigger, actionName = "Bounce" });
        // The message is sent by name to the rover's parents, where the terrain carries the finish
        // line controller. EnterFinishLine then asks for the Finish speed and triggers the finish
        // line's group.
        winState.AddBehaviour(() => new DirectorAction { onEvent = DirectorAction.OnEvent.OnEnterState, action = DirectorAction.DirectorActionType.SendMessageToParent, actionName = nameof(FinishLineRunnerLevelsController.EnterFinishLine) });
        return controller;
    }

    // ---- The terrain ----

    private static SpriteRenderer Piece(string name, Transform parent, Sprite? sprite, Vector3 at, int order)
    {
        var r = new SceneObject(name, parent) { Layer = GameLayers.FOREGROUND }.Add<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        r.Transform.LocalPosition = at;
        return r;
    }

    /// <summary>
    /// Uses a mesh with its own material instead of a sprite because the terrain mover scrolls a
    /// layer by changing its material's texture offset.
    /// </summary>
    private static MeshRenderer Strip(string name, Transform parent, Sprite? sprite, float y, float height, int order)
    {
        var r = new SceneObject(name, parent) { Layer = GameLayers.FOREGROUND }.Add<MeshRenderer>();
        r.Mesh = Mesh.Quad(WorldLayouts.WORLD_WIDTH, height);
        r.Material.MainTexture = sprite?.Texture;
        // Two copies of the texture span the strip, so an offset of 1 moves the picture by half
        // the world width. At an offset speed of 0.18 that is 0.09 of the width per second.
        r.Material.MainTextureScale = new Vector2(2f, 1f);
        r.SortingOrder = order;
        r.Transform.LocalPosition = new Vector3(0, y, 0);
        return r;
    }

    /// <summary>
    /// Looping follows autoStart: a self-starting group passes again and again, while a triggered
    /// one makes a single pass per trigger and parks at +amplitude. The keyName is what
    /// TriggerMovingGroup looks up, and the first match wins.
    /// </summary>
    private static TerrainMoverController.MovingGroup Group(SceneObject o, string key, float initial, float speed, float wait, bool autoStart) => new()
    {
        group = o.Transform,
        keyName = key,
        initialPos = initial,
        amplitude = PASS_AMPLITUDE,
        speed = speed,
        waitTime = wait,
        autoStart = autoStart,
        loop = autoStart,
    };

    private static SceneObject Holder(string name, Transform parent, float x)
    {
        var o = new SceneObject(name, parent) { Layer = GameLayers.FOREGROUND };
        o.Transform.LocalPosition = new Vector3(x, 0, 0);
        return o;
    }

    /// <summary>Adds the runner terrain, switched off, to a layout and the level settings that switch it on.</summary>
    public static void AddTo(SceneObject layoutRoot, BaseLayout layout, string chapter, IReadOnlyList<int> levels)
    {
        RegisterResources();
        Paint();
        var terrain = new SceneObject(TERRAIN_OBJECT, layoutRoot.Transform) { Layer = GameLayers.FOREGROUND };
        terrain.Transform.LocalPosition = new Vector3(0, TRACK_Y, 0);
        // Switched off before any component is added, because their start-up methods read fields
        // filled further down; PotholeLauncher.OnCreate, for one, logs an error if its actorLoader
        // is null.
        terrain.SetActive(false);
        var mover = terrain.Add<OrvessaRunningKJ7Controller>();
        // Layers pair with offsetSpeeds by index, and a layer without a speed does not scroll. The
        // verge is centred at -0.75 - 0.18 = -0.93 and is 0.4 high, so its top at -0.73 overlaps
        // the track's bottom edge at -0.75.
        mover.layersRenderers = new Renderer?[]
        {
            Strip("Track", terrain.Transform, track, 0f, TRACK_HEIGHT, TRACK_ORDER),
            Strip("Verge", terrain.Transform, verge, -TRACK_HEIGHT * 0.5f - 0.18f, 0.4f, TRACK_ORDER),
        };
        mover.offsetSpeeds = new[] { 0.18f, 0.3f };

        var groups = new List<TerrainMoverController.MovingGroup?>();
        for (var i = 0; i < 3; i++)
        {
            var rocks = Holder("Rocks " + (i + 1), terrain.Transform, 0);
            // RockDisabler looks for this marker on the object that the group moves, so it must
            // sit on the holder and not on a rock piece.
            rocks.Add<RockGroup>();
            Piece("Rock A", rocks.Transform, rock, new Vector3(0, 0.45f - i * 0.3f, 0), TRACK_ORDER + 1);
            Piece("Rock B", rocks.Transform, rock, new Vector3(0.7f, 0.2f - i * 0.15f, 0), TRACK_ORDER + 1).Transform.LocalScale = new Vector3(0.7f);
            // The three groups start at x = -2, 1 and 4 and wait 0.8, 1.9 and 3 s before a pass. A
            // full pass takes 13 / 1.6, about 8.1 s at environment speed 1, so the unequal waits
            // keep shifting the gaps between them.
            groups.Add(Group(rocks, "Rocks" + (i + 1), -2f + i * 3f, 1.6f, 0.8f + i * 1.1f, autoStart: true));
        }
        var big = Holder("Big Rock", terrain.Transform, PASS_AMPLITUDE);
        Piece("Big Rock", big.Transform, bigRock, new Vector3(0, 0.45f, 0), TRACK_ORDER + 1);
        // One pass takes 0.3 + 13 / 2 = 6.8 s at environment speed 1. A slower pass would overlap
        // more triggers than the two passes the terrain mover reserves.
        groups.Add(Group(big, ActorRunnerController.BIG_ROCK_GROUP, PASS_AMPLITUDE, 2f, 0.3f, autoStart: false));
        var hole = Holder("Pothole", terrain.Transform, PASS_AMPLITUDE);
        var holePiece = Piece("Hole", hole.Transform, pothole, Vector3.Zero, TRACK_ORDER + 1);
        // Sits on the piece, not on the holder: Place changes the piece's height, while a pass
        // changes the holder's x.
        var potholeController = holePiece.SceneObject.Add<PotholeController>();
        groups.Add(Group(hole, POTHOLE_GROUP, PASS_AMPLITUDE, 3f, 0f, autoStart: false));
        var line = Holder("Finish Line", terrain.Transform, PASS_AMPLITUDE);
        // Sorting order TRACK_ORDER + 3 is one above the rover's body, so the rover passes behind
        // the banner.
        Piece("Banner", line.Transform, finish, new Vector3(0, 0.45f, 0), TRACK_ORDER + 3);
        groups.Add(Group(line, FINISH_GROUP, PASS_AMPLITUDE, 1.2f, 0.2f, autoStart: false));
        mover.movingGroups = groups;

        var left = Holder("Left Corner", terrain.Transform, -2.6f);
        var right = Holder("Right Corner", terrain.Transform, 2.6f);
        var front = Holder("Front Corner", terrain.Transform, 0);
        var back = Holder("Back Corner", terrain.Transform, 0);
        back.Transform.LocalPosition = new Vector3(0, 0, 1f);
        var spot = Holder("Runner", terrain.Transform, 0);
        spot.Transform.LocalPosition = new Vector3(0, -0.35f, 0);
        var loader = spot.Add<ActorLoader>();
        loader.actorTemplateName = ROVER_TEMPLATE;
        loader.bundle = ROVER_BUNDLE;
        loader.overwriteLayer = true;
        // The markers exist only in this terrain, so the handler passes them to whatever actor the
        // loader brings, and skips one without a runner on its root.
        loader.OnLoadedActor += actor =>
        {
            if (actor.Get<ActorRunnerController>() is not { } runner) return;
            (runner.leftCorner, runner.rightCorner, runner.frontCorner, runner.backCorner) = (left.Transform, right.Transform, front.Transform, back.Transform);
        };

        var speed = terrain.Add<SpeedChangerRunnerLevelsController>();
        speed.actorLoader = loader;
        speed.environmentController = mover;
        // Loading the actor records the initial state without applying its speed; 1 matches the
        // mover's default, so the two agree from the start. Finish eases the speed from 1 to 0.35
        // over 1.5 s, which slows rocks, ground and finish line together: the last then slides at
        // 1.2 * 0.35 = 0.42 units per second.
        speed.movementStates = new[]
        {
            new SpeedChangerRunnerLevelsController.MovementState { name = RUNNING_STATE, environmentSpeed = 1f, initialState = true },
            new SpeedChangerRunnerLevelsController.MovementState { name = FINISH_STATE, environmentSpeed = 0.35f, transitionTimeToState = 1.5f, curveToState = Curve.EaseInOut() },
        };
        var finishLine = terrain.Add<FinishLineRunnerLevelsController>();
        // Reset fills the empty references from components on the same object, so the mover and
        // the speed controller must already have been added.
        finishLine.Reset();
        finishLine.finishLineMovingGroupName = FINISH_GROUP;
        finishLine.transitionKey = FINISH_STATE;
        // Keeps the first ceil(groups * blockers left / total) rock groups: with 4 of 10 blockers
        // left, ceil(3 * 0.4) = 2 stay and Rocks3 goes. A group already switched off is skipped,
        // so it does not come back this way.
        var rockDisabler = terrain.Add<RockDisabler>();
        rockDisabler.Reset();
        var launcher = terrain.Add<PotholeLauncher>();
        launcher.Reset();
        launcher.actorLoader = loader;
        launcher.pothole = potholeController;
        // Must be the key of the pothole's group: the launcher waits until that group is parked,
        // then triggers it by this name.
        launcher.movingGroupName = POTHOLE_GROUP;

        var listener = terrain.Add<EventBoardListener>();
        // Handlers are bound by name and reached through the registrations in their classes'
        // static constructors. A destroyed tile goes to both the rocks and the launcher, which
        // ignore tiles that are not blockers.
        listener.OnLevelLoaded.AddListener(terrain, nameof(RockDisabler.HandleOnLevelLoaded));
        listener.OnShowBoard.AddListener(terrain, nameof(RockDisabler.HandleOnShowBoard));
        listener.OnAnyTileDestroyed.AddListener(terrain, nameof(RockDisabler.HandleOnTileDestroyed));
        listener.OnAnyTileDestroyed.AddListener(terrain, nameof(PotholeLauncher.HandleOnAnyTileDestroyed));

        // Works on a copy of the list so that the layout's existing settings are kept. With no
        // levels given nothing is added, and the terrain stays off.
        var settings = layout.customLevelSettings.ToList();
        foreach (var level in levels)
            settings.Add(new BaseLayout.CustomLevelSetting
            {
                chapter = chapter,
                levelNumber = level,
                action = BaseLayout.CustomLevelSetting.CustomAction.SetActiveObject,
                layoutObjects = new SceneObject?[] { terrain },
            });
        layout.customLevelSettings = settings.ToArray();
    }
}
