/*
 * Builds scenery as object trees in code; the caller supplies the board's controllers object and
 * either the worm controller or the wall config. Building only wires parts together: the position
 * comes later, when each BoardSceneryPlacer starts, measures the board's cells and moves its
 * piece, the central one also giving each WallFollower its rest x. From then on the animators
 * serve as the link between logic and picture. WallFollower and GarbageShaker read the "Move" and
 * "Shaking" parameters every frame and turn them into positions, while the crew's animators play a
 * jump clip on a "Move" trigger.
 */
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Art;
using QuorCasual.Game.Match3Engine.LevelControllers;

/// <summary>
/// The scenery of the shrinking-board levels, built in code: the worm below the board with its jaw, pivot and tooth
/// point, and the compactor's two walls with garbage heaps, steam and sparks. Each piece stands beside its board,
/// placed from the board's cells when it starts, and is drawn behind the board by the board camera.
/// </summary>
public static class ShrinkerTemplates
{
    /// <summary>
    /// The heap's animator parameter and GarbageShaker both use this name, so it must stay the one
    /// WallController uses.
    /// </summary>
    public const string SHAKING = WallController.SHAKING;
    /// <summary>
    /// Sorting order within the board layer. Pieces that overlap count up from it: head and walls
    /// at -20, jaw at -19, garbage at -18.
    /// </summary>
    public const int BEHIND_BOARD = -20;

    /// <summary>Adds the worm under the board's controllers: a worm controller set up by the caller sits on the same object.</summary>
    public static void AddWorm(SceneObject controllers, AsteroidWormDestroyerController worm)
    {
        var animations = worm.SceneObject.Add<AsteroidWormAnimationsController>();
        var root = new SceneObject("Worm", controllers.Transform);
        // The placer reads its side once, in OnStart, so the side is set as soon as the component
        // is added.
        root.Add<BoardSceneryPlacer>().side = BoardSceneryPlacer.Side.Below;
        var body = new SceneObject("Body", root.Transform);
        // The worm's own animation, switched on when the level is lost: it rears and shakes its head.
        var animator = body.Add<Animator>();
        animator.Controller = WormController();
        animator.Enabled = false;
        Picture(body, "Head", MechanicsArt.WORM_HEAD, new Vector3(0, -1.6f, 0), 1.5f, BEHIND_BOARD);
        // Jaw and tooth point both hang from this pivot, so turning the pivot swings them
        // together.
        var pivot = new SceneObject("JawPivot", body.Transform);
        var jaw = Picture(pivot, "Jaw", MechanicsArt.WORM_JAW, new Vector3(0, -0.4f, 0), 1.75f, BEHIND_BOARD + 1);
        var tooth = new SceneObject("ToothPoint", pivot.Transform);
        tooth.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        // The jaw announces itself on its first frame; the worm's animations take it as their lower jaw.
        jaw.Add<QuorCasual.Game.WorldRepresentation.Layout.AssetToBePickedUpByController>();
    }

    private static AnimatorController WormController()
    {
        // The first and last keys are equal in both tracks, so the loop closes without a jump: -5
        // degrees to 5 and back while the scale goes 1, 1.08, 1.
        var rear = new AnimationClip("Rear", 0.8f, loop: true)
            .Add(new TransformTrack(TransformChannel.LocalEulerAngles)
                .Key(0f, new Vector3(0, 0, -5)).Key(0.4f, new Vector3(0, 0, 5)).Key(0.8f, new Vector3(0, 0, -5)))
            .Add(new TransformTrack(TransformChannel.LocalScale)
                .Key(0f, Vector3.One).Key(0.4f, new Vector3(1.08f)).Key(0.8f, Vector3.One));
        var controller = new AnimatorController("Worm");
        controller.AddState("Rear", rear);
        return controller;
    }

    /// <summary>Adds the two walls, their garbage, steam and sparks under the board's controllers.</summary>
    public static void AddCompactor(SceneObject controllers, WallController.WallConfig config)
    {
        var root = new SceneObject("Compactor", controllers.Transform);
        root.Add<BoardSceneryPlacer>().side = BoardSceneryPlacer.Side.Centre;
        var steam = root.Add<SteamParticlesController>();
        var steamEmitters = new List<SceneObject?>();
        var trash = new List<SceneObject?>();
        var left = new List<SceneObject?>();
        var right = new List<SceneObject?>();
        // The sign is the side of the board: -1 left, 1 right. Its negative is therefore the
        // direction towards the middle, used below for movement and for offsets.
        foreach (var sign in new[] { -1f, 1f })
        {
            var wall = new SceneObject(sign < 0 ? "WallLeft" : "WallRight", root.Transform);
            var animator = wall.Add<Animator>();
            // This controller has no states or clips; its animator only holds the "Move" number
            // that WallFollower reads.
            animator.Controller = new AnimatorController("Wall").AddParameter(WallController.MOVE, AnimatorParameterType.Float);
            var controller = wall.Add<WallController>();
            controller.myAnimator = animator;
            // Both walls get the same config object, so a change to it reaches both.
            controller.wallConfigs.Add(config);
            // WallFollower looks up its Animator in OnCreate, so the Animator has to be on the
            // wall already.
            var follower = wall.Add<WallFollower>();
            follower.inwards = -sign;
            var slab = Picture(wall, "Slab", MechanicsArt.COMPACTOR_WALL, Vector3.Zero, 2.2f, BEHIND_BOARD);
            slab.Get<SpriteRenderer>()!.FlipX = sign > 0;
            var garbageAnimator = Garbage(root, sign);
            if (sign < 0) controller.leftGarbageAnimator = garbageAnimator;
            else controller.rightGarbageAnimator = garbageAnimator;
            // The left wall speaks for the compactor: the crew's reactions, its sounds and the crew's voices.
            if (sign < 0) AddCrewAndSounds(root, wall, controller);
            // Steam stands at heights -3 and 1, spark markers between and above at -1.5 and 1.5,
            // the markers 0.3 inwards of the wall's middle.
            for (var i = 0; i < 2; i++)
            {
                steamEmitters.Add(Steam(wall, new Vector3(0, -3f + 4f * i, 0), sign));
                var marker = new SceneObject("Sparks" + i, wall.Transform);
                marker.Transform.LocalPosition = new Vector3(0.3f * -sign, -1.5f + 3f * i, 0);
                (sign < 0 ? left : right).Add(marker);
            }
            trash.Add(Trash(wall, sign));
        }
        // The arrays are filled left wall first: steam is left low, left high, right low, right
        // high, and trash is left, right.
        steam.SteamParticleEmisors = steamEmitters.ToArray();
        steam.trashParticleEmisors = trash.ToArray();
        steam.leftSparksParticleEmisors = left.ToArray();
        steam.rightSparksParticleEmisors = right.ToArray();
        // Sparks are handed over as a template, unlike steam and trash, which already exist on the
        // walls; the markers only give places.
        steam.sparksParticleEmisor = Sparks;
    }

    /// <summary>The four crew members, in the order of the wall's character animators, each a robot of its own look.</summary>
    public static readonly string[] CREW = { "Hovrin", "Bolvi", "Tavrik", "Imbrel" };

    public const string SOUND_BANK = "Game_Common";

    /// <summary>The four crew members below the board, who jump at every wall move, and the wall's sounds and their voices.</summary>
    private static void AddCrewAndSounds(SceneObject root, SceneObject wall, WallController controller)
    {
        var crew = new SceneObject("Crew", root.Transform);
        crew.Add<BoardSceneryPlacer>().side = BoardSceneryPlacer.Side.Below;
        // Indexed like CREW and handed to the named fields by position below, so reordering CREW
        // would give a field another member's animator.
        var animators = new Animator[CREW.Length];
        for (var i = 0; i < CREW.Length; i++)
        {
            var member = new SceneObject(CREW[i], crew.Transform);
            // Centres the row on the board: x is -2.7, -0.9, 0.9 and 2.7.
            member.Transform.LocalPosition = new Vector3(-2.7f + 1.8f * i, -1.7f, 0f);
            // Starts at the second look and wraps round; with four looks the members get 1, 2, 3
            // and 0. With fewer than four, looks repeat.
            var look = RobotArt.Looks[(i + 1) % RobotArt.Looks.Count].Name;
            // In front of the scene's own characters, who stand just below the board.
            var picture = Picture(member, "Picture", GameArt.RobotPath(look), Vector3.Zero, 0.4f, 5).Get<SpriteRenderer>()!;
            picture.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
            animators[i] = member.Add<Animator>();
            animators[i].Controller = CrewController(CREW[i], i);
        }
        (controller.hovrinAnimator, controller.bolviAnimator, controller.tavrikAnimator, controller.imbrelAnimator) = (animators[0], animators[1], animators[2], animators[3]);
        controller.wallMoveClip = Clip("compactor_wall_move");
        controller.rowBreakClip = Clip("compactor_row_break");
        // A voice that has no clip is skipped, so an index in characterVoices need not match the
        // index in CREW.
        foreach (var name in CREW)
            if (Clip("compactor_voice_" + name.ToLowerInvariant()) is { } voice) controller.characterVoices.Add(voice);
        controller.wallSource = wall.Add<Quor.Engine.Audio.AudioSource>();
        controller.wallSource.OutputGroup = Group(QuorCasual.Audio.AudioMixerManager.ChannelType.BoardSfx);
        // Voices have a source and mixer group of their own, so they can be switched apart from
        // the wall's sounds.
        controller.voicesSource = crew.Add<Quor.Engine.Audio.AudioSource>();
        controller.voicesSource.OutputGroup = Group(QuorCasual.Audio.AudioMixerManager.ChannelType.VO);
    }

    private static Quor.Engine.Audio.AudioClip? Clip(string name) => QuorCasual.Audio.SoundBankLibrary.Clip(SOUND_BANK + "/" + name);

    /// <summary>The mixer group of a channel, so the options' switches reach these sounds; none without the sound manager.</summary>
    private static Quor.Engine.Audio.AudioMixerGroup? Group(QuorCasual.Audio.AudioMixerManager.ChannelType type) =>
        QuorCasual.Audio.MasterSoundManager.IsInstanceValid ? QuorCasual.Audio.MasterSoundManager.Instance?.audioMixerManager?.GetChannel(type).audioMixerGroup : null;

    /// <summary>A crew member idles, and on "Move" jumps and wobbles once (each a little later than the one before).</summary>
    private static AnimatorController CrewController(string name, int index)
    {
        // "Move" is a trigger here but a float on the walls: the same name, set in a different
        // way.
        var controller = new AnimatorController(name).AddParameter(WallController.MOVE, AnimatorParameterType.Trigger);
        var idle = controller.AddState("Idle");
        // Gives 0, 0.06, 0.12 and 0.18 seconds. The clip grows by the same amount, so the last
        // member leaves the ground at 0.18, peaks at 0.38, lands at 0.63 and ends at 0.78.
        var delay = 0.06f * index;
        var jump = new AnimationClip("Jump", 0.6f + delay)
            .Add(new TransformTrack(TransformChannel.LocalPosition)
                .Key(0f, Vector3.Zero).Key(delay, Vector3.Zero).Key(delay + 0.2f, new Vector3(0, 0.45f, 0)).Key(delay + 0.45f, Vector3.Zero).Key(0.6f + delay, Vector3.Zero))
            .Add(new TransformTrack(TransformChannel.LocalEulerAngles)
                .Key(0f, Vector3.Zero).Key(delay + 0.15f, new Vector3(0, 0, 12)).Key(delay + 0.35f, new Vector3(0, 0, -12)).Key(0.6f + delay, Vector3.Zero));
        var react = controller.AddState("Jump", jump);
        idle.AddTransition(react).When(WallController.MOVE);
        // Lets a wall move that comes during a jump start the jump again instead of waiting for
        // idle.
        react.AddTransition(react).When(WallController.MOVE);
        // Needs no trigger: once the clip has played to its end, the member goes back to idle.
        react.AddTransition(idle).AtExitTime(1f);
        return controller;
    }

    private static SceneObject Picture(SceneObject parent, string name, string sprite, Vector3 at, float scale, int order)
    {
        var obj = new SceneObject(name, parent.Transform);
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalScale = new Vector3(scale);
        var sr = obj.Add<SpriteRenderer>();
        sr.Sprite = GameArt.Get(sprite);
        // Sorting orders compare only within one layer, so the picture must share the board's
        // layer for a negative order to put it behind.
        sr.SortingLayerName = BoardTemplates.BOARD_LAYER;
        sr.SortingOrder = order;
        return obj;
    }

    private static Animator Garbage(SceneObject root, float sign)
    {
        // The heap hangs from the root, not from the wall, so it stays in place while the wall
        // moves inwards.
        var heap = Picture(root, sign < 0 ? "GarbageLeft" : "GarbageRight", MechanicsArt.COMPACTOR_GARBAGE, Vector3.Zero, 1.6f, BEHIND_BOARD + 2);
        heap.Add<BoardSceneryPlacer>().side = sign < 0 ? BoardSceneryPlacer.Side.BelowLeft : BoardSceneryPlacer.Side.BelowRight;
        var animator = heap.Add<Animator>();
        animator.Controller = new AnimatorController("Garbage").AddParameter(SHAKING, AnimatorParameterType.Bool);
        // Added after the Animator, which GarbageShaker looks up in OnCreate.
        heap.Add<GarbageShaker>();
        return animator;
    }

    private static SceneObject Steam(SceneObject wall, Vector3 at, float sign)
    {
        var obj = new SceneObject("Steam", wall.Transform);
        obj.Transform.LocalPosition = at;
        var ps = obj.Add<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.3f;
        // With no steady rate, the burst at time 0 is the whole emission: 14 particles for each
        // play.
        ps.EmissionRate = 0;
        ps.Bursts.Add((0f, 14));
        ps.Shape = ParticleShape.Circle;
        ps.StartSpeed = new ParticleRange(0.6f, 1.6f);
        ps.StartLifetime = new ParticleRange(0.6f, 1.1f);
        ps.StartSize = new ParticleRange(0.4f, 0.9f);
        ps.Drag = 1.5f;
        ps.StartColor = new Color(0.92f, 0.95f, 1f, 0.7f);
        // Each puff swells from half to 1.4 times its start size, so one of 0.9 ends at 1.26.
        ps.SizeOverLifetime = Curve.Linear(0, 0.5f, 1, 1.4f);
        ps.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
        return obj;
    }

    private static SceneObject Trash(SceneObject wall, float sign)
    {
        var obj = new SceneObject("Trash", wall.Transform);
        // Low on the wall and 0.2 towards the board: x is 0.2 on the left wall and -0.2 on the
        // right.
        obj.Transform.LocalPosition = new Vector3(0.2f * -sign, -4f, 0);
        var ps = obj.Add<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.2f;
        ps.EmissionRate = 0;
        ps.Bursts.Add((0f, 10));
        ps.Shape = ParticleShape.Circle;
        ps.StartSpeed = new ParticleRange(1.5f, 3f);
        ps.StartLifetime = new ParticleRange(0.4f, 0.8f);
        ps.StartSize = new ParticleRange(0.1f, 0.22f);
        ps.GravityModifier = 0.6f;
        ps.StartColor = new Color(0.55f, 0.47f, 0.38f, 1f);
        ps.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
        return obj;
    }

    /// <summary>
    /// Kept for the life of the program, so compactors built later share one template.
    /// </summary>
    private static ObjectTemplate? sparks;

    private static ObjectTemplate Sparks => sparks ??= new ObjectTemplate("CompactorSparks", root =>
    {
        var ps = root.Add<ParticleSystem>();
        // PlayOnAwake is not set here, unlike for steam and trash, so sparks keep the particle
        // system's default.
        ps.Looping = false;
        ps.Duration = 0.2f;
        ps.EmissionRate = 0;
        ps.Bursts.Add((0f, 12));
        ps.Shape = ParticleShape.Circle;
        ps.StartSpeed = new ParticleRange(2f, 4.5f);
        ps.StartLifetime = new ParticleRange(0.2f, 0.45f);
        ps.StartSize = new ParticleRange(0.06f, 0.14f);
        ps.GravityModifier = 0.4f;
        ps.StartColor = new Color(1f, 0.85f, 0.35f, 1f);
        // Additive blending makes overlapping sparks brighter instead of covering each other.
        ps.Material.Blend = BlendMode.Additive;
        ps.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
    });
}

/// <summary>Stands a piece of scenery beside its board once the board has its cells, and takes the board's drawing layer.</summary>
public sealed class BoardSceneryPlacer : Component
{
    public enum Side { Centre, Below, BelowLeft, BelowRight }

    /// <summary>
    /// Read once at start; changing it later does not move the piece.
    /// </summary>
    public Side side;

    protected override void OnStart()
    {
        var board = GetInParent<Board>(true);
        var grid = board?.boardRenderer?.boardData;
        // Without a board or grid the piece stays where it was built, and the walls' rest x stays
        // 0.
        if (board == null || grid?.grid == null) return;
        // Done before measuring, so the whole subtree gets the board's layer even when no cell is
        // found.
        SceneObject.SetLayerRecursively(board.SceneObject.Layer);
        // The limits start inside out, so the first cell sets all four; if they are still crossed
        // after the loop, there was no cell.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
            {
                // Gaps in the grid are skipped, so the limits follow the cells that exist, not the
                // full rows and columns.
                if (grid[r, c] is not { } cell) continue;
                var p = cell.Transform.Position;
                minX = MathF.Min(minX, p.X);
                maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y);
                maxY = MathF.Max(maxY, p.Y);
            }
        if (minX > maxX) return;
        // Cell positions are centres, so half a tile is added to reach the board's edge. The same
        // half serves both axes.
        var half = Match3BoardRenderer.halfVertTileDistance;
        var centre = new Vector3((minX + maxX) / 2f, (minY + maxY) / 2f, Transform.Position.Z);
        // Written in world space: a child placed before its parent would be carried along by the
        // parent's own move. With the lowest cell at y -4 and half 0.5, Below gives -4.5 and the
        // two corners -4.8.
        Transform.Position = side switch
        {
            Side.Below => new Vector3(centre.X, minY - half, centre.Z),
            Side.BelowLeft => new Vector3(minX - half, minY - half - 0.3f, centre.Z),
            Side.BelowRight => new Vector3(maxX + half, minY - half - 0.3f, centre.Z),
            _ => centre,
        };
        if (side != Side.Centre) return;
        // The walls start just outside the board's sides.
        foreach (var wall in GetAllInChildren<WallFollower>(true)) wall.restX = -wall.inwards * (maxX - minX + 2f * half + 1.1f) / 2f;
    }
}

/// <summary>Places a compactor wall by its animator's "Move": that many units inwards from its rest place.</summary>
public sealed class WallFollower : Component
{
    /// <summary>
    /// 1 moves the wall to the right, as the left wall needs, and -1 to the left.
    /// </summary>
    public float inwards = 1f;
    /// <summary>
    /// Local x at "Move" 0, written by the central placer. With cells from x -3 to 3 and half 0.5
    /// it is (6 + 1 + 1.1) / 2 = 4.05 from the middle, negative for the left wall.
    /// </summary>
    public float restX;
    private Animator? animator;

    protected override void OnCreate() => animator = Get<Animator>();

    protected override void OnLateUpdate()
    {
        if (animator == null) return;
        var p = Transform.LocalPosition;
        // Worked out from the rest place each frame, not added up, so "Move" 0 brings the wall
        // back exactly. At "Move" 1.5 a left wall resting at -4.05 stands at -2.55.
        Transform.LocalPosition = new Vector3(restX + inwards * animator.GetFloat(WallController.MOVE), p.Y, p.Z);
    }
}

/// <summary>Jiggles a garbage heap while its animator's "Shaking" is on.</summary>
public sealed class GarbageShaker : Component
{
    private Animator? animator;
    /// <summary>
    /// Valid only while shaking. It is taken when a shake begins, not at creation, because the
    /// placer moves the heap in between.
    /// </summary>
    private Vector3 rest;
    private bool resting = true;

    protected override void OnCreate() => animator = Get<Animator>();

    protected override void OnLateUpdate()
    {
        if (animator == null) return;
        if (!animator.GetBool(ShrinkerTemplates.SHAKING))
        {
            // Puts the heap back once, on the first quiet frame; after that its position is left
            // alone.
            if (!resting) Transform.LocalPosition = rest;
            resting = true;
            return;
        }
        // Only the first shaking frame records the rest place; later frames would record a jiggled
        // one and the heap would drift.
        if (resting) rest = Transform.LocalPosition;
        resting = false;
        // 40 radians a second, a little over six sideways swings; the vertical swing runs 1.3
        // times faster, so the two do not move in step.
        var t = GameTime.Now * 40f;
        Transform.LocalPosition = rest + new Vector3(MathF.Sin(t) * 0.05f, MathF.Cos(t * 1.3f) * 0.03f, 0);
    }
}
