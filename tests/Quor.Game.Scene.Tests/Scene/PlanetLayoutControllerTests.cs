/*
 * Drives the planet scene controllers without a board, by calling their handlers, sending messages
 * by method name or raising the game's static events, and then reads what reached the animators.
 * Most tests build a small object tree, bring in actors through loaders that stay inactive until
 * Load wakes them one frame at a time, and step the host's clock. The animators come from
 * Recorder, where a fired trigger stays set until Clear, so Fired shows what has accumulated since
 * the last Clear. A test that needs to tell two actions apart therefore clears between them.
 */
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Game.Tests.Content;
using QuorCasual.AppManager;
using QuorCasual.Game.WorldRepresentation;
using QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;
using QuorCasual.Game.WorldRepresentation.Layout;
using QuorCasual.Game.WorldRepresentation.Layout.Korvath;
using QuorCasual.Game.WorldRepresentation.Layout.Orvessa;
using QuorCasual.Game.WorldRepresentation.Layout.Velmoran;

namespace Quor.Game.Tests.Scene;

/// <summary>
/// The planet scenes beside the board: the opening chapter's story machine (start, stages, worm actions), the
/// desert crossing, the goal-progress reactors, the ship's buttons, the patrons and the patrol, and the ship's chase.
/// Actors come through real loaders from a built-in template whose animator keeps every trigger it was given.
/// </summary>
public sealed class PlanetLayoutControllerTests : ContentTest
{
    private const string ACTOR = "test-planet-actor";
    /// <summary>
    /// Used both in the configuration's exclusion list and on every loader made here; the two have
    /// to stay equal for the loaders to find the test actor.
    /// </summary>
    private const string BUNDLE = "characters/testactor";

    /// <summary>
    /// Fired reports these names alone, in this order, and Recorder declares a parameter for each.
    /// A trigger that a new test expects must be added here, and its place decides where it appears
    /// in the expected strings.
    /// </summary>
    private static readonly string[] Triggers =
    {
        "Enter", "Exit", "Up", "ScareLeft", "ScareRight", "Attack", "Win", "Walk", "Hit", "DodgeLeft", "DodgeRight", "Patrol", "LightsOn", "Action",
        "Dawn1", "Dawn2", "Barrel Roll", "Very Happy", "Stage",
    };

    public PlanetLayoutControllerTests()
    {
        // Names the test bundle as excluded from the asset bundles, so the loaders can take the
        // actor from the template registered below.
        QuorManager.Instance!.configuration = new Core.Json.DataConf(Doc("{'assetBundles':{'charactersExcludedFromBundles':['" + BUNDLE + "']}}"));
        // Templates live in a static library that outlasts a single test, so registration is
        // skipped if the name is already there, and Dispose takes it out again.
        if (!ResourceLibrary.Exists(ACTOR))
            ResourceLibrary.RegisterTemplate(ACTOR, o =>
            {
                var animator = Recorder(o);
                o.Add<WinPercentageActorController>().myAnimator = animator;
            });
    }

    public override void Dispose()
    {
        ResourceLibrary.Unregister(ACTOR);
        base.Dispose();
    }

    /// <summary>An animator whose triggers stay set, so a test reads what was fired.</summary>
    private static Animator Recorder(SceneObject o)
    {
        // The trigger names are declared as Bool parameters: a real trigger would be consumed by a
        // transition, while a Bool keeps its value. The lone looping state has no transitions, so
        // nothing moves the animator on. Progress is the one Int, used by the arrival test.
        var controller = new AnimatorController("Recorder");
        foreach (var t in Triggers) controller.AddParameter(t, AnimatorParameterType.Bool);
        controller.AddParameter("Progress", AnimatorParameterType.Int);
        controller.AddState("Still", new AnimationClip("Still", 1f, loop: true));
        var animator = o.Add<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>
    /// Joins the set triggers in the order of the Triggers array, not in the order they were fired:
    /// "Up,ScareLeft" says that both were set, not which came first. A missing animator gives "-",
    /// which keeps it distinct from "", an animator on which nothing was fired.
    /// </summary>
    private static string Fired(Animator? a) => a == null ? "-" : string.Join(",", Triggers.Where(a.GetBool));

    /// <summary>
    /// Accepts null animators and skips them, so a test can pass actors that may not have loaded.
    /// </summary>
    private static void Clear(params Animator?[] animators)
    {
        foreach (var a in animators)
            foreach (var t in Triggers)
                a?.SetBool(t, false);
    }

    /// <summary>A loader of the test actor, inactive until <see cref="Load"/> so a test decides the order.</summary>
    private static ActorLoader Loader(SceneObject parent, string name, float x = 0f)
    {
        var spot = new SceneObject(name, parent.Transform);
        spot.Transform.LocalPosition = new Vector3(x, 0, 0);
        // Switched off before the loader is added, so the loader cannot begin by itself; Load
        // switches it on later.
        spot.SetActive(false);
        var loader = spot.Add<ActorLoader>();
        loader.actorTemplateName = ACTOR;
        loader.bundle = BUNDLE;
        return loader;
    }

    /// <summary>
    /// Wakes the loaders in the order given with one frame after each, so an actor gets its frame
    /// before the next loader starts. A null entry still costs a frame.
    /// </summary>
    private void Load(params ActorLoader?[] loaders)
    {
        foreach (var l in loaders)
        {
            l?.SceneObject.SetActive(true);
            host.Step();
        }
    }

    /// <summary>
    /// The tile belongs to no board; the handlers under test get it as an argument and look at its
    /// type or colour.
    /// </summary>
    private static AbstractTile Tile(int type, int color = 1)
    {
        var tile = new SceneObject("Tile").Add<QuorNormalTile>();
        tile.tileType = type;
        tile.tileColor = color;
        return tile;
    }

    private static Animator? Of(AbstractIdleActorController? actor) => actor?.myAnimator;

    // ---- The opening chapter's story ----

    private sealed class Story
    {
        public OrvessaLevel0FSM Machine = null!;
        public ActorLoader[] Loaders = null!;
        public Animator Dawn = null!;
        public Animator Kj7 => Machine.kj7ActorController!.myAnimator!;
        public Animator Worm1 => Machine.worm1Controller!.myAnimator!;
        public Animator Worm2 => Machine.worm2Controller!.myAnimator!;
        /// <summary>
        /// Gives -1 as long as the machine has not been created, which keeps "not started" apart
        /// from stage index 0.
        /// </summary>
        public int StageIndex => Machine.fsm?.GetCurrentStateIndex() ?? -1;
    }

    /// <summary>The machine with its four loaders in the order worm 1, worm 2, KJ7, Ulvo; <paramref name="without"/> leaves one unset.</summary>
    private Story MakeStory(int without = -1)
    {
        var story = new Story();
        // The machine is added to its object before its loaders and dawn animator are assigned, so
        // the whole setup is done as one batch.
        host.World.RunBatched(() =>
        {
            var root = new SceneObject("Story");
            story.Loaders = new[] { Loader(root, "Worm 1"), Loader(root, "Worm 2"), Loader(root, "KJ7"), Loader(root, "Ulvo") };
            story.Dawn = Recorder(new SceneObject("Dawn", root.Transform));
            story.Machine = root.Add<OrvessaLevel0FSM>();
            // Only the machine's reference is dropped. The loader object stays in story.Loaders,
            // so Load still brings that actor in, but the machine has no loader to learn of it
            // from.
            var set = story.Loaders.Select((l, i) => i == without ? null : l).ToArray();
            (story.Machine.worm1Loader, story.Machine.worm2Loader, story.Machine.kj7ActorLoader, story.Machine.ulvoActorLoader) = (set[0], set[1], set[2], set[3]);
            story.Machine.dawnAnimator = story.Dawn;
        });
        return story;
    }

    /// <summary>
    /// Starting fires KJ7's "Enter", which would show up in every later reading, so the triggers
    /// are cleared once all four actors are in. Ulvo's animator is left as it is.
    /// </summary>
    private Story StartedStory()
    {
        var story = MakeStory();
        Load(story.Loaders);
        Clear(story.Kj7, story.Worm1, story.Worm2, story.Dawn);
        return story;
    }

    /// <summary>
    /// The numbers index Loaders: 0 worm 1, 1 worm 2, 2 KJ7, 3 Ulvo. Between them the four orders
    /// let each actor be the last to arrive once.
    /// </summary>
    public static TheoryData<int[]> LoadOrders => new() { new[] { 0, 1, 2, 3 }, new[] { 3, 2, 1, 0 }, new[] { 2, 0, 3, 1 }, new[] { 1, 3, 0, 2 } };

    [Theory]
    [MemberData(nameof(LoadOrders))]
    public void The_story_starts_once_after_the_last_of_its_four_actors_whatever_their_order(int[] order)
    {
        var story = MakeStory();
        for (var i = 0; i < order.Length; i++)
        {
            Assert.Null(story.Machine.fsm);
            Load(story.Loaders[order[i]]);
        }
        // Counts the state machines on the object, so a second start would be noticed even if it
        // ended in the same stage.
        Assert.Single(story.Machine.SceneObject.GetAll<TamblinGames.StatesMachine.FSM>());
        Assert.Equal(OrvessaLevel0FSM.FSM_NAME, story.Machine.fsm!.fsmName);
        Assert.Same(story.Machine.ulvoKJ7State, story.Machine.CurrentStage);
        Assert.Same(story.Machine, story.Machine.ulvoKJ7State.myOwner);
        // Stage 1: KJ7 and Ulvo greet, the worms stay hidden.
        Assert.Equal("Enter", Fired(story.Kj7));
        Assert.Equal("Enter", Fired(Of(story.Machine.ulvoActorController)));
        Assert.False(story.Machine.worm1Controller!.SceneObject.ActiveSelf);
        Assert.False(story.Machine.worm2Controller!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_one_of_its_loaders_the_story_never_starts_and_its_handlers_do_nothing()
    {
        var story = MakeStory(without: 3);
        Load(story.Loaders);
        // Longer than the worms' 10 s pause, so the pause cannot be what keeps the directional
        // tile below without effect.
        host.RunSeconds(11f);
        story.Machine.HandleOnEndBoard();
        story.Machine.HandleOnWin();
        story.Machine.HandleOnDirectionalDestroyed(Tile(TileTypeAsset.DIRECTIONAL_HOR));
        Assert.Null(story.Machine.fsm);
        // Joining the strings checks three animators at once. A missing one would add "-" and
        // fail, so the three actors with a reference must have loaded even though the story did
        // not start.
        Assert.Equal("", Fired(story.Kj7) + Fired(story.Dawn) + Fired(story.Worm2));
    }

    public static TheoryData<int, bool, int, string, string> BoardSequence => new()
    {
        // board ends, then a win?, stage index, dawn triggers, KJ7 triggers
        { 0, false, 0, "", "" },
        { 1, false, 1, "Dawn1", "Exit" },
        { 2, false, 2, "Dawn1,Dawn2", "Exit" },
        { 3, false, 2, "Dawn1,Dawn2", "Exit" },
        { 0, true, 0, "", "" },
        { 1, true, 1, "Dawn1", "Exit" },
        { 3, true, 2, "Dawn1,Dawn2", "Exit,Win" },
    };

    /// <summary>
    /// The triggers are not cleared between boards, so the expected strings accumulate: two ends
    /// give "Dawn1,Dawn2". A third end leaves the stage index at 2 and fires nothing new, and a win
    /// adds "Win" for KJ7 at index 2 but not at 0 or 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoardSequence))]
    public void The_story_moves_on_one_stage_per_board_and_KJ7_celebrates_only_in_the_last(int ends, bool win, int stage, string dawn, string kj7)
    {
        var story = StartedStory();
        for (var i = 0; i < ends; i++) story.Machine.HandleOnEndBoard();
        if (win) story.Machine.HandleOnWin();
        Assert.Equal(stage, story.StageIndex);
        Assert.Equal(dawn, Fired(story.Dawn));
        Assert.Equal(kj7, Fired(story.Kj7));
    }

    public static TheoryData<string, string[], string, string, string> WormScripts => new()
    {
        // because, steps (stage changes, waits in seconds of level time, tiles), then worm 1, worm 2 and KJ7 triggers
        { "no worm acts in the first 10 s after the load", new[] { "stage2", "wait 9", "dir" }, "", "", "" },
        { "the first directional tile after 10 s: worm 2 rises and scares left", new[] { "stage2", "wait 10.5", "dir" }, "", "Up,ScareLeft", "ScareLeft" },
        { "a second one within 10 s does nothing", new[] { "stage2", "wait 10.5", "dir", "clear", "wait 9", "dir" }, "", "", "" },
        { "exactly 10 s after the last action is still too early", new[] { "stage2", "wait 10.5", "dir", "clear", "exactly 10", "dir" }, "", "", "" },
        { "the next one after the pause: worm 1 scares right", new[] { "stage2", "wait 10.5", "dir", "clear", "wait 10.5", "vdir" }, "Up,ScareRight", "", "ScareRight" },
        { "a bomb in stage 2 does nothing", new[] { "stage2", "wait 10.5", "bomb" }, "", "", "" },
        { "a directional tile in stage 3 does nothing", new[] { "stage3", "wait 10.5", "dir" }, "", "", "" },
        { "a bomb in stage 3: worm 2 and KJ7 attack", new[] { "stage3", "wait 10.5", "bomb" }, "", "Attack", "Attack" },
        { "nothing while a worm animation runs", new[] { "stage2", "wait 10.5", "worm busy", "dir" }, "", "", "" },
        { "nothing while a robot animation runs", new[] { "stage3", "wait 10.5", "robot busy", "bomb" }, "", "", "" },
        { "in stage 1 no tile counts", new[] { "wait 10.5", "dir", "bomb" }, "", "", "" },
    };

    /// <summary>
    /// Runs a script of small steps against a started story. For example "stage2", "wait 10.5",
    /// "dir", "clear", "wait 10.5", "vdir" lets worm 2 act, wipes the record, waits out the pause
    /// and leaves just worm 1's "Up,ScareRight" and KJ7's "ScareRight" to be read.
    /// </summary>
    [Theory]
    [MemberData(nameof(WormScripts))]
    public void Worms_act_on_special_tiles_by_stage_at_most_once_per_ten_seconds_and_never_while_busy(string because, string[] steps, string worm1, string worm2, string kj7)
    {
        var story = StartedStory();
        // Holds the time of the last worm action as it stood at the latest "clear"; it serves the
        // failure message and decides nothing.
        var last = 0f;
        foreach (var step in steps)
        {
            // The first word alone selects the action, so in "worm busy" and "robot busy" the
            // second word is for the reader.
            var parts = step.Split(' ');
            switch (parts[0])
            {
                // Entering the second stage fires KJ7's "Exit", which is wiped here. The worms are
                // not cleared, so a stage change that set them off would show in the result.
                case "stage2": story.Machine.HandleOnEndBoard(); Clear(story.Kj7); break;
                case "stage3": story.Machine.HandleOnEndBoard(); story.Machine.HandleOnEndBoard(); Clear(story.Kj7); break;
                case "wait": host.RunSeconds(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)); break;
                case "exactly":
                    // Waiting in frames could not hit the limit exactly, so the time of the last
                    // action is moved to 10 s before now. The 10 is fixed here and not read from
                    // the step's text.
                    story.Machine.lastTimeWorm = ActorClockNow() - 10f;
                    break;
                // The directional tile goes to both handlers, which also shows that the bomb
                // handler does not react to a tile of another type; "bomb" below does the same the
                // other way round.
                case "dir": story.Machine.HandleOnDirectionalDestroyed(Tile(TileTypeAsset.DIRECTIONAL_HOR)); story.Machine.HandleOnBombDestroyed(Tile(TileTypeAsset.DIRECTIONAL_HOR)); break;
                case "vdir": story.Machine.HandleOnDirectionalDestroyed(Tile(TileTypeAsset.DIRECTIONAL_VER)); break;
                case "bomb": story.Machine.HandleOnDirectionalDestroyed(Tile(TileTypeAsset.BOMB)); story.Machine.HandleOnBombDestroyed(Tile(TileTypeAsset.BOMB)); break;
                // Reports an animation start with no matching end, so the worm counts as busy for
                // the rest of the script; "robot" does this for KJ7's side.
                case "worm": story.Machine.OnWormAnimationStarted(); break;
                case "robot": story.Machine.OnMekkanAnimationStarted(); break;
                case "clear": Clear(story.Kj7, story.Worm1, story.Worm2); last = story.Machine.lastTimeWorm; break;
            }
        }
        // Compared as one tuple, so a failure prints the reason along with all three actual
        // results.
        Assert.True((worm1, worm2, kj7) == (Fired(story.Worm1), Fired(story.Worm2), Fired(story.Kj7)),
            because + ": got " + (Fired(story.Worm1), Fired(story.Worm2), Fired(story.Kj7)) + " (last action " + last + ")");
        // A worm that acts has come out of the ground.
        if (worm1 + worm2 != "") Assert.True(story.Machine.worm1Controller!.SceneObject.ActiveSelf && story.Machine.worm2Controller!.SceneObject.ActiveSelf);
    }

    private static float ActorClockNow() => Quor.Engine.Loop.World.Current.Clock.SinceSceneLoad;

    // ---- Crossing the desert ----

    private OrvessaCrossingDesertController Crossing(float endX)
    {
        // Builds a path from 0 to endX with Sovri at its start. The walk clip lasts 1 s and the
        // top speed is 1, so one walk cycle covers about one unit, and the distances in the tests
        // can be read as cycles. The loader is woken last, once the controller is fully wired.
        OrvessaCrossingDesertController crossing = null!;
        ActorLoader sovri = null!;
        host.World.RunBatched(() =>
        {
            var root = new SceneObject("Desert");
            sovri = Loader(root, "Sovri");
            crossing = root.Add<OrvessaCrossingDesertController>();
            crossing.sovriLoader = sovri;
            crossing.displacementOrigin = new SceneObject("Origin", root.Transform).Transform;
            var end = new SceneObject("End", root.Transform);
            end.Transform.LocalPosition = new Vector3(endX, 0, 0);
            crossing.displacementEnd = end.Transform;
            crossing.walkAnimation = new AnimationClip("Walk", 1f);
            crossing.maxSpeed = 1f;
        });
        Load(sovri);
        return crossing;
    }

    private static MetalBlockerTile Metal() => new SceneObject("Metal").Add<MetalBlockerTile>();

    [Fact]
    public void Three_metal_blockers_in_one_batch_walk_Sovri_three_cycles_without_stopping()
    {
        var crossing = Crossing(endX: 20f);
        var sovri = crossing.sovriLoader!.ActorInstance!.Transform;
        // The first blocker starts the walk and the other two are queued, hence 2 below. The
        // normal tile that follows must add nothing.
        foreach (var _ in Enumerable.Range(0, 3)) crossing.HandleOnAnyTileDestroyed(Metal());
        crossing.HandleOnAnyTileDestroyed(Tile(TileTypeAsset.NORMAL));
        Assert.True(crossing.isWalking);
        Assert.Equal(2, crossing.queuedSteps);
        // Three cycles of 1 s end at about 3 s: at 2.8 s she must still be walking, and at 3.3 s
        // she must have stopped.
        host.RunSeconds(2.8f);
        Assert.True(crossing.isWalking, "she stopped before her third cycle ended");
        Assert.True(crossing.sovriAnimator!.GetBool(OrvessaCrossingDesertController.WALK_BOOL));
        host.RunSeconds(0.5f);
        Assert.False(crossing.isWalking);
        Assert.False(crossing.sovriAnimator.GetBool(OrvessaCrossingDesertController.WALK_BOOL));
        // Three cycles at one unit a second along the line.
        Assert.InRange(sovri.Position.X, 2.7f, 3.1f);
    }

    [Fact]
    public void Close_to_the_end_she_stops_and_each_frame_uses_up_one_queued_step()
    {
        // She stands 0.8 from the end: 0.1 more and the closeness test holds.
        var crossing = Crossing(endX: 0.8f);
        // One blocker starts the walk and three wait in the queue.
        foreach (var _ in Enumerable.Range(0, 4)) crossing.HandleOnAnyTileDestroyed(Metal());
        Assert.Equal(3, crossing.queuedSteps);
        Assert.True(host.RunUntil(() => crossing.queuedSteps < 3, 60));
        // The wait above ends as soon as the queue drops below 3. At one step per frame the
        // remaining two need two frames, so three are enough to empty it.
        host.Step(3);
        Assert.Equal(0, crossing.queuedSteps);
        Assert.False(crossing.isWalking);
        // Measured at Sovri herself: the controller's own place never moved.
        Assert.True(crossing.IsCloseToEnd);
        Assert.Equal(Vector3.Zero, crossing.Transform.Position);
        // Near the end a further blocker must not set her walking again.
        crossing.HandleOnAnyTileDestroyed(Metal());
        Assert.False(crossing.isWalking);
    }

    [Fact]
    public void Blockers_regrowing_in_one_frame_bring_one_sand_storm()
    {
        var crossing = Crossing(endX: 5f);
        crossing.stormAudioEvent = "Storm";
        // Counts just the storm's own event, as the broadcaster is static and passes on other
        // sounds as well.
        var storms = 0;
        AudioEventsBroadcaster.EventSent += (name, _) => storms += name == "Storm" ? 1 : 0;
        var blocker = Metal();
        BlockerTile.LaunchOnHasRegeneratedEvent(blocker);
        BlockerTile.LaunchOnHasRegeneratedEvent(blocker);
        Assert.Equal(1, storms);
        Assert.True(crossing.sovriAnimator!.GetBool(OrvessaCrossingDesertController.HIT_TRIGGER));
        // The limit is per frame: after this step the same blocker may bring a second storm.
        host.Step();
        BlockerTile.LaunchOnHasRegeneratedEvent(blocker);
        Assert.Equal(2, storms);
    }

    // ---- Goal-progress reactors ----

    public static TheoryData<float[], float?[], string> Thresholds => new()
    {
        // thresholds, progress at successive checks, the thresholds fired at each check
        { new[] { 0f, 0.5f }, new float?[] { 0f, 0.2f }, "0|" },
        { new[] { 0.25f, 0.5f, 0.75f }, new float?[] { 0.1f, 0.6f, 0.6f, 0.8f }, "|0.25,0.5||0.75" },
        { new[] { 0.5f, 0.25f }, new float?[] { 0.5f }, "0.5,0.25" },
        { new[] { 1.01f }, new float?[] { 1f, 1f }, "|" },
        { new[] { 0f }, new float?[] { null, 0f }, "|0" },
    };

    /// <summary>
    /// In the expected string "|" separates the checks and "," the thresholds fired in one check.
    /// Progress 0.1, 0.6, 0.6, 0.8 against 0.25, 0.5, 0.75 gives "|0.25,0.5||0.75": nothing, two at
    /// once, nothing on the repeat, then the last. Thresholds fire in list order, not by size, and
    /// a null progress fires nothing and does not use up a threshold of 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Thresholds))]
    public void Each_reaction_fires_once_at_the_first_check_that_reaches_its_threshold(float[] thresholds, float?[] checks, string expected)
    {
        var reactor = new SceneObject("Reactor").Add<RecordingReactor>();
        foreach (var t in thresholds) reactor.reactions.Add(new WinPercentageReactor.ReactionToPercentage { normalizedPercentage = t });
        var passes = new List<string>();
        foreach (var progress in checks)
        {
            // Emptied before each check, so a pass lists just what that check fired and a repeated
            // reaction would be seen.
            reactor.Fired.Clear();
            reactor.Evaluate(progress);
            passes.Add(string.Join(",", reactor.Fired.Select(f => f.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        }
        Assert.Equal(expected, string.Join("|", passes));
    }

    /// <summary>
    /// Leaves the choice of reactions to the base class's Evaluate and replaces the effect, noting
    /// the threshold in place of touching an animator.
    /// </summary>
    private sealed class RecordingReactor : WinPercentageReactor
    {
        public readonly List<float> Fired = new();
        public override void CustomReaction(ReactionToPercentage reaction) => Fired.Add(reaction.normalizedPercentage);
    }

    [Fact]
    public void The_arrival_sets_integer_parameters_and_skips_a_value_that_is_not_a_whole_number()
    {
        var o = new SceneObject("Arrival");
        var reactor = o.Add<KorvathArrivingWinPercentageReactor>();
        reactor.myAnimator = Recorder(o);
        reactor.reactions.Add(new WinPercentageReactor.ReactionToPercentage { normalizedPercentage = 0.2f, parameterKey = "Progress", parameterValue = "3" });
        reactor.reactions.Add(new WinPercentageReactor.ReactionToPercentage { normalizedPercentage = 0.4f, parameterKey = "Progress", parameterValue = "4.5" });
        // 0.3 passes the threshold of 0.2 but not 0.4, so "3" is written. The check at 0.5 then
        // reaches "4.5", which is logged and skipped, leaving the 3 in place.
        reactor.Evaluate(0.3f);
        Assert.Equal(3, reactor.myAnimator.GetInteger("Progress"));
        reactor.Evaluate(0.5f);
        Assert.Equal(3, reactor.myAnimator.GetInteger("Progress"));
        Assert.True(Logged("\"4.5\" is not a whole number"));
        // Without a board there is no progress, so the running check fires nothing.
        reactor.reactions.Add(new WinPercentageReactor.ReactionToPercentage { normalizedPercentage = 0f, parameterKey = "Progress", parameterValue = "9" });
        // Starts the controller's own repeated check. The reaction added above has threshold 0, so
        // any progress at all, even 0, would write 9 within the 1.2 s.
        reactor.InitComponent();
        host.RunSeconds(1.2f);
        Assert.Equal(3, reactor.myAnimator.GetInteger("Progress"));
    }

    // ---- The ship's two buttons ----

    public static TheoryData<string, string[], string, int> ButtonScripts => new()
    {
        // because, steps, Sovri's triggers, cancel sounds
        { "the first button before it has loaded only sounds its cancel", new[] { "first" }, "", 1 },
        { "the lights come on once, and KJ7 acts when the first button loads", new[] { "load1", "first", "first" }, "LightsOn", 0 },
        { "the second button needs only its own button loaded, not the lights", new[] { "load2", "second" }, "Win", 0 },
        { "the second button too early cancels, then wins once", new[] { "second", "load2", "second", "second" }, "Win", 1 },
        { "another event does nothing", new[] { "load1", "load2", "other" }, "", 0 },
    };

    /// <summary>
    /// "load" steps arrive as messages by method name, the way a sender that knows just the object
    /// would deliver them, while clicks go through real button components. A click before its
    /// button has loaded sounds the cancel and does not use up the stage; a repeat after success
    /// does nothing, not even a cancel.
    /// </summary>
    [Theory]
    [MemberData(nameof(ButtonScripts))]
    public void The_ship_turns_on_in_two_steps_each_once(string because, string[] steps, string sovri, int cancels)
    {
        var o = new SceneObject("Ship");
        var controller = o.Add<TurnOnBrastavoController>();
        controller.sovriAnimator = Recorder(new SceneObject("Sovri"));
        controller.kj7Animator = Recorder(new SceneObject("KJ7"));
        var first = new SceneObject("First").Add<ButtonBrastavoBehaviour>();
        // The controller tells the buttons apart by this event name, so the third button, with a
        // name of its own, must have no effect.
        first.clickedEvent = TurnOnBrastavoController.FIRST_STAGE_EVENT;
        var second = new SceneObject("Second").Add<ButtonBrastavoBehaviour>();
        second.clickedEvent = TurnOnBrastavoController.SECOND_STAGE_EVENT;
        var other = new SceneObject("Other").Add<ButtonBrastavoBehaviour>();
        other.clickedEvent = "Elsewhere";
        var sounds = 0;
        AudioEventsBroadcaster.EventSent += (name, _) => sounds += name == TurnOnBrastavoController.CANCEL_AUDIO_EVENT ? 1 : 0;
        foreach (var step in steps)
        {
            switch (step)
            {
                case "load1": o.SendMessage(nameof(TurnOnBrastavoController.OnFirstButtonLoaded)); break;
                case "load2": o.SendMessage(nameof(TurnOnBrastavoController.OnSecondButtonLoaded)); break;
                case "first": first.OnPointerClick(new Quor.Engine.UI.PointerEventData()); break;
                case "second": second.OnPointerClick(new Quor.Engine.UI.PointerEventData()); break;
                case "other": other.OnPointerClick(new Quor.Engine.UI.PointerEventData()); break;
            }
        }
        Assert.True((sovri, cancels) == (Fired(controller.sovriAnimator), sounds), because + ": got " + (Fired(controller.sovriAnimator), sounds));
        // KJ7's "Action" depends on the first button loading and not on a click, so it is expected
        // in scripts that never press that button.
        Assert.Equal(steps.Contains("load1") ? "Action" : "", Fired(controller.kj7Animator));
        // The button logs its click whether or not the ship accepts it.
        Assert.True(Logged("Button First clicked") == steps.Contains("first"));
    }

    // ---- Patrons, patrol, the ship's chase and the layout's pieces ----

    [Fact]
    public void A_patron_walks_after_the_wait_and_the_robot_dodges_away_and_after_the_win_the_chain_stops()
    {
        VelmoranBarWalkingController bar = null!;
        ActorLoader[] loaders = null!;
        host.World.RunBatched(() =>
        {
            var root = new SceneObject("Bar");
            // The positions decide the dodges: Tavrik at 2 is on the right of the robot at 0, so
            // it dodges left, and Tobek at -2 makes it dodge right.
            loaders = new[] { Loader(root, "Tavrik", 2f), Loader(root, "Tobek", -2f), Loader(root, "Brennoc", 1f), Loader(root, "KJ7", 0f) };
            bar = root.Add<VelmoranBarWalkingController>();
            (bar.tavrikLoader, bar.tobekLoader, bar.brennocLoader, bar.kj7Loader) = (loaders[0], loaders[1], loaders[2], loaders[3]);
            // Equal bounds turn the random wait into exactly 1 s, which the timings below rely on.
            bar.randomWaitTimeRange = new Vector2(1f, 1f);
        });
        Load(loaders);
        host.RunSeconds(1.1f);
        Assert.Equal("Walk", Fired(Of(bar.tavrikController)));
        Assert.Equal("", Fired(Of(bar.kj7Controller)));
        // The dodge comes some time after the walk begins: absent at 1.1 s, present at 2.1 s.
        host.RunSeconds(1f);
        Assert.Equal("DodgeLeft", Fired(Of(bar.kj7Controller)));
        // Tobek stands on the robot's left: the robot dodges right.
        bar.SceneObject.SendMessage(nameof(VelmoranBarWalkingController.TavrikWalked));
        host.RunSeconds(2.1f);
        Assert.Equal("Walk", Fired(Of(bar.tobekController)));
        Assert.Equal("DodgeLeft,DodgeRight", Fired(Of(bar.kj7Controller)));
        // After the win a new walk is skipped, while one under way still ends with the robot's dodge.
        bar.SceneObject.SendMessage(nameof(VelmoranBarWalkingController.TobekWalked));
        // The win falls inside the wait before Brennoc's turn, so 3 s later he must still not have
        // walked.
        bar.HandleOnWin();
        host.RunSeconds(3f);
        Assert.Equal("", Fired(Of(bar.brennocController)));
    }

    [Fact]
    public void Patrolling_actors_take_turns_from_their_own_messages_until_the_win()
    {
        ActorsPatrolingController patrol = null!;
        ActorLoader[] loaders = null!;
        host.World.RunBatched(() =>
        {
            var root = new SceneObject("Patrol");
            loaders = new[] { Loader(root, "One"), Loader(root, "Two") };
            patrol = root.Add<ActorsPatrolingController>();
            (patrol.actor1Loader, patrol.actor2Loader) = (loaders[0], loaders[1]);
        });
        // The second actor is loaded first to show that the patrol waits for both; once the other
        // is in, actor 1 begins.
        Load(loaders[1]);
        Assert.Equal("", Fired(Of(patrol.actor2Controller)));
        Load(loaders[0]);
        var (one, two) = (Of(patrol.actor1Controller)!, Of(patrol.actor2Controller)!);
        Assert.Equal(("Patrol", ""), (Fired(one), Fired(two)));
        // The argument is the animator of the actor whose turn has ended, and the other one
        // starts.
        patrol.SceneObject.SendMessage(nameof(ActorsPatrolingController.StartOtherPatrol), one);
        Assert.Equal("Patrol", Fired(two));
        Clear(one, two);
        patrol.StartOtherPatrol(two);
        // A null sender must start nobody: actor 2 stays without "Patrol" while actor 1 has it
        // from the call before.
        patrol.StartOtherPatrol(null);
        Assert.Equal(("Patrol", ""), (Fired(one), Fired(two)));
        Clear(one);
        // Raised through the game's static event and not by calling a handler, so this also covers
        // the controller's subscription.
        Match3Logic.RaiseWinGame();
        patrol.StartOtherPatrol(two);
        Assert.Equal("", Fired(one));
    }

    [Fact]
    public void The_ships_chase_rolls_for_tiles_of_its_colour_and_an_end_with_no_entry_reports_nothing()
    {
        var o = new SceneObject("Brastavo");
        // The recorder goes on the same object before the behaviour, so the ship finds its
        // animator when it enters on the first frame.
        var animator = Recorder(o);
        var ship = o.Add<OrvessaBrastavoChaseBehaviour>();
        ship.tileColor = 4;
        host.Step();
        Assert.Equal("Enter", Fired(animator));
        Clear(animator);
        ship.HandleOnAnyTileDestroyed(Tile(TileTypeAsset.NORMAL, color: 2));
        Assert.Equal("", Fired(animator));
        ship.HandleOnAnyTileDestroyed(Tile(TileTypeAsset.NORMAL, color: 4));
        Match3Logic.RaiseWinGame();
        Assert.Equal("Barrel Roll,Very Happy", Fired(animator));
        Assert.False(ship.Entering);
        // An end without an entry under way must pass quietly and leave the ship able to enter and
        // finish normally afterwards.
        ship.EndDoEnter();
        Assert.False(ship.DoEnter());
        Assert.True(ship.Entering);
        ship.EndDoEnter();
        Assert.False(ship.Entering);
    }

    [Fact]
    public void A_layout_piece_is_announced_once_on_its_first_frame_and_a_later_listener_gets_nothing()
    {
        var early = new List<SceneObject>();
        var late = new List<SceneObject>();
        // Attached before the piece exists, since the announcement comes with the first frame; the
        // empty list below shows that adding the component does not send it yet.
        AssetToBePickedUpByController.OnSendAssetForController += early.Add;
        var piece = new SceneObject("Jaw").Add<AssetToBePickedUpByController>();
        Assert.Empty(early);
        host.Step();
        AssetToBePickedUpByController.OnSendAssetForController += late.Add;
        // Three further frames would reveal a repeated announcement, either as a second item in
        // the early list or as a first one in the late list.
        host.Step(3);
        Assert.Equal(new[] { piece.SceneObject }, early);
        Assert.Empty(late);
    }
}
