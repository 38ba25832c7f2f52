/*
 * Runs the game's world layouts on a headless host with the shipped configuration and levels, and
 * checks what surrounds the board. Tests get there in two ways: Open loads the whole board scene
 * and steps it until the level has started, while NewLayout makes a single layout whose characters
 * come from recording templates, and Load then runs its character routine. Smaller tests build
 * bare objects and call them directly. Events such as a selected power-up or a won game are raised
 * by hand, and the results are read back from layers, animator states, counters and the log. Much
 * of the state is static (BlackBoard, ResourceLibrary, the recorded calls, the time scale), so a
 * test must set it before the step that reads it.
 */
using Core.Json;
using Core.Json.Levels;
using Core.Json.Levels.CharactersSerializer;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Json;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Game.Tests.Content;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Game.WorldRepresentation;
using QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;
using QuorCasual.Game.WorldRepresentation.Layout;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Scene;

/// <summary>The world layout around the board: the chapters' layouts in the board scene, character slots, idle actors and the win celebration.</summary>
public sealed class WorldLayoutTests : ContentTest
{
    private readonly QuorManager manager;

    /// <summary>
    /// The base constructor has run by now, so the host and the manager instance exist. The manager
    /// is filled by hand with what a level needs, and the board scene is registered last, before a
    /// test can load it by name.
    /// </summary>
    public WorldLayoutTests()
    {
        manager = QuorManager.Instance!;
        manager.configuration = new DataConf(DataConf.Parse(File.ReadAllText(Path.Combine(host.Paths.ContentPath, "Json", "Configuration.json"))));
        manager.atlasLoader = AtlasLoader.AddPainted(manager.SceneObject);
        manager.colorTypes = ColorsAsset.CreateShipped();
        manager.externalDataController = manager.SceneObject.Add<ExternalDataController>();
        manager.externalDataController.externalDataReady = true;
        manager.SetGameLevels(JsonTree.ParseObject(File.ReadAllText(Path.Combine(host.Paths.ContentPath, "Json", "Levels.json")))!);
        BlackBoard.GoalsSource = _ => new();
        QuorBoardScene.Register(host.World);
    }

    /// <summary>
    /// Looked up at each use and not kept in a field, because the instance belongs to a loaded
    /// scene and a test may load more than one.
    /// </summary>
    private static Match3Manager Engine => Match3Manager.Instance!;

    /// <summary>
    /// Play context and restart flag are written before the load so that the scene finds them when
    /// it starts. It then steps up to 900 frames, 15 seconds at 60 a second, and stops at the frame
    /// in which the engine reports the start. The first check comes before any step, so the load
    /// itself must already provide the Match3Manager; its logic may still be null.
    /// </summary>
    private void Open(string chapter, int number, bool restart = false)
    {
        QuorBoardScene.FillPlayContext(chapter, number, DifficultEnum.Normal);
        BlackBoard.Instance!.isRestart = restart;
        host.World.Scenes.Load(QuorBoardScene.GAME_SCENE);
        for (var i = 0; i < 900 && !(Engine.logic?.isMatch3EngineGameStarted ?? false); i++) host.Step();
        Assert.True(Engine.logic!.isMatch3EngineGameStarted, "the level did not start");
    }

    /// <summary>
    /// Chapter name, then the beginning of its layout's name. "Orvessa Level 0" counts as a chapter
    /// of its own, and as "OrvessaLayout" is no beginning of "OrvessaLevel0Layout", the prefix
    /// check tells the two apart.
    /// </summary>
    public static TheoryData<string, string> Chapters => new()
    {
        { "Orvessa", "OrvessaLayout" },
        { "Velmoran", "VelmoranLayout" },
        { "Orvessa Level 0", "OrvessaLevel0Layout" },
    };

    [Theory]
    [MemberData(nameof(Chapters))]
    public void Each_chapter_plays_in_its_own_layout_with_its_cameras_around_the_board_camera(string chapter, string layoutName)
    {
        Open(chapter, 1);
        var game = QuorGame.Instance!;
        var layout = game.Layout!;
        Assert.StartsWith(layoutName, layout.SceneObject.Name, StringComparison.Ordinal);
        Assert.Same(game.worldRepresentation, layout.Transform.Parent);
        Assert.True(game.layoutLoaded);
        Assert.Same(layout.foregroundCamera, game.worldMiddleGroundCamera);
        Assert.Same(layout.foregroundCamera!.SceneObject, Engine.layoutCamera);
        // Depth: higher draws later. The world behind the board camera (depth 0), the planes over it.
        var depths = new[] { layout.backgroundCamera, layout.foregroundCamera, layout.middlegroundCamera, game.ortographicCamera, layout.firstPlaneCamera, layout.secondPlaneCamera }
            .Select(c => c!.Depth).ToArray();
        // The foreground camera at -70 draws before the middleground one at -65, so what stands on
        // the middleground covers the foreground. An actor moved to the foreground loses that
        // advantage and depends on its sorting instead.
        Assert.Equal(new float[] { -80, -70, -65, 0, 10, 11 }, depths);
        // The board camera draws none of the layout's layers; each layout camera draws only its own.
        Assert.Equal(0, game.ortographicCamera!.CullingMask & GameLayers.WORLD_MASK);
        // A culling mask has one bit per layer, so equality with a single shifted bit means this
        // layer and no other.
        Assert.Equal(1 << GameLayers.FOREGROUND, layout.foregroundCamera.CullingMask);
        Assert.Equal(1, host.World.FindAll<BaseLayout>().Count);
    }

    /// <summary>
    /// The goals are not played but written straight into the win conditions, first to half and
    /// then to achieved. The actors must notice the change by their own periodic check, which is
    /// why each stage waits a limited number of frames.
    /// </summary>
    [Theory]
    [InlineData("Orvessa", 4)]
    [InlineData("Velmoran", 5)]
    public void The_idle_robots_are_loaded_started_and_dance_on_the_win(string chapter, int loaded)
    {
        Open(chapter, 1);
        var loaders = host.World.FindAll<ActorLoader>();
        Assert.Equal(loaded, loaders.Count);
        Assert.All(loaders, l => Assert.True(l.Loaded));
        // An actor may carry its renderer on its root or only below it: the root's is used if
        // there is one, otherwise the one found in its children.
        Assert.All(loaders, l => Assert.Equal(GameLayers.MIDDLEGROUND, l.ActorInstance!.Get<SpriteRenderer>() is { } r ? r.SceneObject.Layer : l.ActorInstance.GetInChildren<SpriteRenderer>()!.SceneObject.Layer));
        var actors = host.World.FindAll<WinPercentageActorController>();
        Assert.All(actors, a => Assert.True(a.Started));
        Assert.All(actors, a => Assert.Equal(WorldLayouts.CheerAt, a.reactions.Select(r => r.normalizedPercentage)));
        // Half the goal collected: within the half-second check every robot cheers, for the quarter and the half.
        Assert.True(host.RunUntil(() => actors.All(a => a.myAnimator!.GetCurrentStateInfo().IsName("Idle")), 300));
        // The integer division rounds up, so a goal of 4 gets 2 and a goal of 5 gets 3. Plain
        // halving would leave the 5 at 2, which is 40 percent and short of the half threshold.
        foreach (var goal in ((MultipleWinConditions)Engine.WinConditions!).winConditionsList.OfType<WinCollectTiles>())
            foreach (var entry in goal.destroyTiles) entry.current = (entry.number + 1) / 2;
        // 40 frames leave some room beyond the 30 of a half-second check. The next state counts as
        // well, since the animator may still be blending into the cheer.
        Assert.True(host.RunUntil(() => actors.All(a => a.myAnimator!.GetCurrentStateInfo().IsName("Cheer") || a.myAnimator.GetNextStateInfo().IsName("Cheer")), 40));
        // One check passes two thresholds at once and consumes both; the third lies above the
        // progress reached and stays open.
        Assert.All(actors, a => Assert.Equal(new[] { true, true, false }, a.reactions.Select(r => r.IsConsumed)));
        foreach (var goal in ((MultipleWinConditions)Engine.WinConditions!).winConditionsList) goal.isConditionAchieved = true;
        Assert.True(host.RunUntil(() => Engine.logic!.IsFreeFall, 600));
        host.Step(10);
        Assert.All(actors, a => Assert.True(a.myAnimator!.GetCurrentStateInfo().IsName("Win") || a.myAnimator.GetNextStateInfo().IsName("Win")));
        // The win celebration came with the free-fall pop-up.
        Assert.NotNull(host.World.FindFirst<WinCelebrationController>());
    }

    /// <summary>The renderers of the layout's actors that a selected power-up moves (those below each actor's root).</summary>
    private List<SpriteRenderer> ActorRenderers() => host.World.FindAll<ActorLoader>()
        .SelectMany(l => l.ActorInstance!.GetAllInChildren<SpriteRenderer>(true).Where(r => !ReferenceEquals(r.SceneObject, l.ActorInstance))).ToList();

    [Theory]
    [MemberData(nameof(Chapters))]
    public void Actors_sent_to_the_foreground_by_a_selected_power_up_stay_in_front_of_the_ground(string chapter, string layoutName)
    {
        Open(chapter, 1);
        Assert.StartsWith(layoutName, QuorGame.Instance!.Layout!.SceneObject.Name, StringComparison.Ordinal);
        // Collected before the selection, so the same renderers are checked when moved and when
        // restored. Those on the actors' roots are left out because a power-up does not move them.
        var renderers = ActorRenderers();
        Assert.NotEmpty(renderers);
        var powerUp = new SceneObject("Power-up").Add<CommonPowerUp>();
        AbstractPowerUp.RaiseSelected(powerUp);
        Assert.All(renderers, r => Assert.Equal(GameLayers.FOREGROUND, r.SceneObject.Layer));
        // The foreground camera draws them with the layout's own ground, which must not cover them.
        var scenery = host.World.FindAll<SpriteRenderer>().Where(r => r.SceneObject.Name is "Ridge" or "Beacon" or "Ground").ToList();
        // Guards the loop below: if a piece of scenery were renamed, there would be less to
        // compare and the test could pass without checking it.
        Assert.Equal(3, scenery.Count);
        // The sorting layer decides first, and the order counts only within the same layer: an
        // actor at layer 2, order 0 passes against ground at layer 1, order 50. A tie fails, since
        // it does not put the actor in front.
        foreach (var ground in scenery)
            Assert.All(renderers, r => Assert.True(
                r.SortingLayerIndex > ground.SortingLayerIndex || (r.SortingLayerIndex == ground.SortingLayerIndex && r.SortingOrder > ground.SortingOrder),
                r.SceneObject.Name + " is drawn under the " + ground.SceneObject.Name));
        AbstractPowerUp.RaiseCancelled(powerUp);
        Assert.All(renderers, r => Assert.Equal(GameLayers.MIDDLEGROUND, r.SceneObject.Layer));
    }

    [Fact]
    public void A_level_shown_a_second_time_has_a_fresh_layout_whose_actors_cheer_and_follow_the_power_up_again()
    {
        Open("Orvessa", 1);
        var first = QuorGame.Instance!.Layout!;
        // Kept as the measure for both layouts: the count grows with each actor renderer recorded,
        // so a layout that listened to another showing's actors would end up with more.
        var recorded = first.RecordedRenderers;
        Assert.True(recorded > 0);
        host.World.Scenes.Load(QuorManager.GAME_EMPTY);
        host.Step(2);
        Open("Orvessa", 1);
        var layout = QuorGame.Instance!.Layout!;
        Assert.NotSame(first, layout);
        Assert.Single(host.World.FindAll<BaseLayout>());
        // The layout of the first showing is gone and records nothing of the second.
        Assert.Equal(recorded, layout.RecordedRenderers);
        Assert.Equal(recorded, first.RecordedRenderers);
        var actors = host.World.FindAll<WinPercentageActorController>();
        Assert.NotEmpty(actors);
        Assert.All(actors, a => Assert.All(a.reactions, r => Assert.False(r.IsConsumed)));
        var renderers = ActorRenderers();
        var powerUp = new SceneObject("Power-up").Add<CommonPowerUp>();
        AbstractPowerUp.RaiseSelected(powerUp);
        Assert.All(renderers, r => Assert.Equal(GameLayers.FOREGROUND, r.SceneObject.Layer));
        AbstractPowerUp.RaiseCancelled(powerUp);
        Assert.All(renderers, r => Assert.Equal(GameLayers.MIDDLEGROUND, r.SceneObject.Layer));
    }

    /// <summary>
    /// Starts the scene without Open, which would step past the entrance and return only once the
    /// level had started. Here the entrance has to be caught while it runs, to see that the engine
    /// is held back during it.
    /// </summary>
    [Fact]
    public void On_the_second_planet_T5K9_holds_the_objective_panel_until_it_has_come_in_and_the_air_battle_has_its_fighters()
    {
        QuorBoardScene.FillPlayContext("Velmoran", 1, DifficultEnum.Normal);
        BlackBoard.Instance!.isRestart = false;
        host.World.Scenes.Load(QuorBoardScene.GAME_SCENE);
        Assert.True(host.RunUntil(() => host.World.FindFirst<TrashCompactorT5K9Behaviour>() is { Entering: true }, 900));
        var compactor = host.World.FindFirst<TrashCompactorT5K9Behaviour>()!;
        Assert.False(Engine.logic!.isMatch3EngineGameStarted);
        // The flag may be set a few frames before the animator reaches its state, hence the short
        // wait.
        Assert.True(host.RunUntil(() => compactor.myAnimator!.GetCurrentStateInfo().IsName("Enter"), 10));
        Assert.False(Engine.logic.isMatch3EngineGameStarted);
        Assert.True(host.RunUntil(() => !compactor.Entering, 200));
        Assert.True(host.RunUntil(() => Engine.logic.isMatch3EngineGameStarted, 900));
        var battle = host.World.FindFirst<VelmoranAirBattleController>()!;
        Assert.NotNull(battle.player1Controller);
        Assert.IsType<ShipBattleActorController>(battle.foe1Controller);
        Assert.IsType<ShipBattleActorController>(battle.foe2Controller);
        Assert.True(battle.foe2Controller!.myAnimator!.GetBool("Anim alt"));
        // The player's attack fires pooled shots from its cannons toward the foes, and its volley hits the first foe.
        battle.draw = () => 1;
        // The draw fixed just above keeps the turn from varying between runs. The handler is
        // called directly, so the test need not wait for the battle to change turns by itself.
        battle.HandleOnTurnChanged(BattleController.TurnStates.playerTurn);
        Assert.True(host.RunUntil(() => battle.foe1Controller.myAnimator!.GetCurrentStateInfo().IsName("Hit"), 120));
        Assert.True(host.RunUntil(() => host.World.FindAll<ShotController>().Count > 0, 120));
        var shot = host.World.FindAll<ShotController>()[0];
        Assert.Equal(GameLayers.MIDDLEGROUND, shot.SceneObject.Layer);
        Assert.True(host.RunUntil(() => shot.Transform.Position.X > 0f, 120));
    }

    /// <summary>
    /// The position must equal the origin exactly, so the walk has not begun when the level starts.
    /// The goal lies to the left, at a smaller X.
    /// </summary>
    [Fact]
    public void On_the_first_planet_Zuffin_stands_at_its_origin_with_its_goal_to_walk_to()
    {
        Open("Orvessa", 1);
        var zuffin = host.World.FindFirst<ZuffinHeroicController>()!;
        Assert.True(zuffin.Started);
        Assert.NotNull(zuffin.displacementEnd);
        Assert.Equal(zuffin.displacementOrigin!.Position, zuffin.Transform.Position);
        Assert.True(zuffin.displacementEnd!.Position.X < zuffin.Transform.Position.X);
    }

    [Fact]
    public void A_level_whose_characters_are_not_built_in_leaves_their_slots_empty_and_says_so()
    {
        // Velmoran 7's character, its template put out of reach for this test (the name holds no template).
        ResourceLibrary.Register("brontel-character", "not a template");
        try
        {
            Open("Velmoran", 7);
        }
        finally
        {
            // The library is static, so the text registered under this name must go and the real
            // templates must come back even if the test fails. The global:: prefix is needed
            // because this class has a field called CharacterTemplates, which hides the type.
            ResourceLibrary.Unregister("brontel-character");
            global::CharacterTemplates.RegisterResources();
        }
        Assert.True(Logged("[BaseLayout] No character \"brontel-character\" to load: slot 2 stays empty"));
        Assert.All(QuorGame.Instance!.Layout!.characterTransforms, s => Assert.Empty(s!.Children));
    }

    /// <summary>
    /// The restart flag set by Open is still on when the empty scene replaces the level, and that
    /// flag is what keeps the layout from asking for its bundles to be unloaded.
    /// </summary>
    [Fact]
    public void Robots_of_a_restarted_level_load_again_and_nothing_is_released()
    {
        Open("Orvessa", 1, restart: true);
        Assert.All(host.World.FindAll<ActorLoader>(), l => Assert.True(l.Loaded));
        host.World.Scenes.Load(QuorManager.GAME_EMPTY);
        host.Step(2);
        Assert.False(Logged("[Bundle] Requesting unload"));
    }

    // ---- Character slots ----

    private sealed class RecordingBehaviour : AbstractBaseBehaviour
    {
        /// <summary>
        /// Static because the template creates the behaviours and a test has no reference to them.
        /// NewLayout empties the list, so calls from an earlier test are not counted.
        /// </summary>
        public static readonly List<(string Model, int Board)> Calls = new();

        public override void InitComponent(AbstractCharacterSerializer record, int boardIndex) => Calls.Add((record.prefab, boardIndex));

        public override void SeekTarget(List<List<AbstractTile>> candidates) { }

        public override void DoAction() { }

        public override void InitActionState() { }

        public override void UpdateActionState() { }

        public override void EnterActionState(System.Collections.Hashtable? parameters) { }

        public override void ExitActionState(TamblinGames.StatesMachine.FSM.FSMState? nextState) { }
    }

    private static AbstractCharacterSerializer Record(string model, int position) => new CharacterTurnSerializer { prefab = model, position = position };

    /// <summary>
    /// The names a layout looks up for the models "Sovri" and "KJ7": the model in lower case
    /// followed by "-character". NewLayout registers them and Dispose removes them.
    /// </summary>
    private static readonly string[] CharacterTemplates = { "sovri-character", "kj7-character" };

    /// <summary>
    /// Runs after each test, including those that registered nothing. Recording templates left in
    /// the static library would answer for these names in the next test.
    /// </summary>
    public override void Dispose()
    {
        foreach (var t in CharacterTemplates) ResourceLibrary.Unregister(t);
        base.Dispose();
    }

    /// <summary>
    /// The recording templates are registered before the layout is made, so its characters come
    /// from them. The one step at the end lets the layout start before a test uses it.
    /// </summary>
    private BaseLayout NewLayout()
    {
        WorldLayouts.RegisterResources();
        foreach (var template in CharacterTemplates)
            ResourceLibrary.RegisterTemplate(template, o =>
            {
                o.Add<CharacterBehaviour>();
                // Placed on a child, so a recorded call also shows that the character initialises
                // behaviours below its root.
                new SceneObject("Arm", o.Transform).Add<RecordingBehaviour>();
            });
        RecordingBehaviour.Calls.Clear();
        var layout = ResourceLibrary.Instantiate("OrvessaLayout")!.Get<BaseLayout>()!;
        host.Step();
        return layout;
    }

    /// <summary>
    /// Each list becomes one board, and its place in the arguments is the board index. An empty
    /// list still makes a board and so keeps the later indices right.
    /// </summary>
    private static AbstractLevel Level(params List<AbstractCharacterSerializer>[] boards)
    {
        var level = new PlanetLevel { puzzle = new List<Core.Json.Levels.BoardData>() };
        foreach (var characters in boards) level.puzzle.Add(new Core.Json.Levels.BoardData { characters = characters });
        return level;
    }

    /// <summary>
    /// Routines advance only as frames are stepped, so the load is driven to its end here; one
    /// still running after 120 frames fails the test.
    /// </summary>
    private void Load(BaseLayout layout, AbstractLevel level)
    {
        // Characters kept in bundles wait for the bundle manifest.
        Assert.True(QuorCasual.RewardsSystem.AssetBundleDownloadManager.SetSourceAssetBundleDirectory("/"));
        Assert.NotNull(QuorCasual.RewardsSystem.AssetBundleDownloadManager.Loader!.LoadManifest());
        var routine = layout.StartRoutine(layout.LoadNextCharacters(level, null));
        Assert.True(host.RunUntil(() => routine.IsDone, 120));
    }

    /// <summary>
    /// A model with a template fills its slot and records no bundle. "0_None" leaves its slot empty
    /// and records none either, but the match is case-sensitive: "0_none" is treated as a model and
    /// gets a bundle. "Zed" has no template, so its slots stay empty, and its two records share one
    /// bundle entry.
    /// </summary>
    public static TheoryData<string[], string?[], string[]> Slots => new()
    {
        // Records as "model@slot"; what each of the three slots holds; the bundles recorded.
        { new[] { "Sovri@0", "KJ7@2" }, new[] { "sovri-character", null, "kj7-character" }, Array.Empty<string>() },
        { new[] { "0_None@0", "KJ7@1" }, new[] { null, "kj7-character", null }, Array.Empty<string>() },
        { new[] { "0_none@0" }, new string?[] { null, null, null }, new[] { "characters/0_none" } },
        { new[] { "Zed@1", "Zed@2" }, new string?[] { null, null, null }, new[] { "characters/zed" } },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void Characters_stand_in_the_slots_their_records_name(string[] records, string?[] slots, string[] bundles)
    {
        var layout = NewLayout();
        var loaded = new List<CharacterBehaviour>();
        // Subscribed before the load, because the event is raised while the routine runs.
        BaseLayout.OnCharacterLoaded += loaded.Add;
        // "KJ7@2" becomes a record with model "KJ7" and position 2, all of them on a single board.
        Load(layout, Level(records.Select(r => Record(r.Split('@')[0], int.Parse(r.Split('@')[1], System.Globalization.CultureInfo.InvariantCulture))).ToList()));
        var held = layout.characterTransforms.Select(t => t!.Children.Count == 0 ? null : t.Children[0].Owner.Name).ToArray();
        Assert.Equal(slots, held);
        Assert.Equal(bundles, layout.charactersBundlesLoaded!);
        // Each filled slot must account for exactly one event and one initialised behaviour; an
        // empty slot gives neither.
        Assert.Equal(slots.Count(s => s != null), loaded.Count);
        Assert.Equal(slots.Count(s => s != null), RecordingBehaviour.Calls.Count);
        foreach (var slot in layout.characterTransforms.Where(t => t!.Children.Count > 0))
        {
            Assert.Equal(System.Numerics.Vector3.Zero, slot!.Children[0].LocalPosition);
            Assert.Equal(System.Numerics.Vector3.One, slot.Children[0].LocalScale);
        }
    }

    [Fact]
    public void Characters_of_every_board_load_board_by_board()
    {
        var layout = NewLayout();
        Load(layout, Level(new List<AbstractCharacterSerializer> { Record("KJ7", 0) }, new List<AbstractCharacterSerializer>(), new List<AbstractCharacterSerializer> { Record("Sovri", 1) }));
        // Sovri reports board 2 and not 1: the empty board between the two is passed over but
        // still counted.
        Assert.Equal(new[] { ("KJ7", 0), ("Sovri", 2) }, RecordingBehaviour.Calls);
    }

    /// <summary>
    /// Two records of the same model share a bundle, so one unload request is expected and not two.
    /// The restart flag is set after the load and before the destruction, which is when it matters.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_destroyed_layout_releases_its_character_bundles_once_unless_the_level_restarts(bool restart, int releases)
    {
        var layout = NewLayout();
        Load(layout, Level(new List<AbstractCharacterSerializer> { Record("Zed", 0), Record("Zed", 1) }));
        BlackBoard.Instance!.isRestart = restart;
        host.World.Destroy(layout.SceneObject);
        host.Step();
        Assert.Equal(releases, host.Log.Lines.Count(l => l.Text.Contains("[Bundle] Requesting unload characters/zed", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Covers the four cases in one tree: the root stays where it is, a plain child goes to the
    /// foreground, one marked to keep its layer stays, and one with a custom layer goes there.
    /// </summary>
    [Fact]
    public void A_selected_power_up_moves_the_actors_renderers_by_their_rules_and_cancelling_restores_them()
    {
        var layout = NewLayout();
        var actor = new SceneObject("Actor") { Layer = GameLayers.MIDDLEGROUND };
        actor.Add<SpriteRenderer>();
        var plain = new SceneObject("Plain", actor.Transform) { Layer = GameLayers.MIDDLEGROUND };
        plain.Add<SpriteRenderer>();
        var kept = new SceneObject("Kept", actor.Transform) { Layer = GameLayers.MIDDLEGROUND };
        kept.Add<SpriteRenderer>();
        kept.Add<RendererRules>().keepInCurrentLayer = true;
        var custom = new SceneObject("Custom", plain.Transform) { Layer = GameLayers.MIDDLEGROUND };
        custom.Add<SpriteRenderer>();
        custom.Add<RendererRules>().customLayer = GameLayers.FIRST_LAYER_NAME;
        custom.SetActive(false);
        var before = layout.RecordedRenderers;
        layout.SavePairRenderersLayers(actor);
        // Only Plain and Custom are recorded. Custom is inactive and a grandchild of the actor, so
        // the search must go through the whole tree and include inactive objects.
        Assert.Equal(before + 2, layout.RecordedRenderers);
        var powerUp = new SceneObject("Power-up").Add<CommonPowerUp>();
        AbstractPowerUp.RaiseSelected(powerUp);
        Assert.Equal(new[] { GameLayers.MIDDLEGROUND, GameLayers.FOREGROUND, GameLayers.MIDDLEGROUND, GameLayers.FIRST_LAYER },
            new[] { actor.Layer, plain.Layer, kept.Layer, custom.Layer });
        AbstractPowerUp.RaiseCancelled(powerUp);
        Assert.All(new[] { actor, plain, kept, custom }, o => Assert.Equal(GameLayers.MIDDLEGROUND, o.Layer));
    }

    /// <summary>
    /// The rows fit a node number made of LevelNumber plus LevelNumberToStart: 4 + 1 = 5 meets the
    /// setting's 5, while 5 + 1 = 6 does not. The chapter name must match in case too.
    /// </summary>
    [Theory]
    [InlineData("Orvessa", 5, "Orvessa", 4, 1, true)]
    [InlineData("Orvessa", 5, "orvessa", 4, 1, false)]
    [InlineData("Orvessa", 5, "Orvessa", 5, 1, false)]
    public void A_custom_setting_applies_to_its_chapter_and_node_number(string chapter, int level, string played, int number, int firstNode, bool applies)
    {
        var context = BlackBoard.Instance!;
        context.chapterName = played;
        context.LevelNumber = number;
        context.LevelNumberToStart = firstNode;
        Assert.Equal(applies, BaseLayout.EvaluateSetting(new BaseLayout.CustomLevelSetting { chapter = chapter, levelNumber = level, action = BaseLayout.CustomLevelSetting.CustomAction.SetActiveObject }));
    }

    [Fact]
    public void Camera_stops_report_the_boards_after_board_actions_up_to_the_last_step()
    {
        var layout = NewLayout();
        layout.boardSteps = 2;
        var reported = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            // Read before the call, so the list starts at 0. With two steps the value climbs to 2
            // and further calls leave it there.
            reported.Add(layout.currentAfterBoardAction);
            layout.CallAfterBoardAction();
        }
        Assert.Equal(new[] { 0, 1, 2, 2, 2 }, reported);
    }

    // ---- Idle actors ----

    private sealed class Recorder : WinPercentageActorController
    {
        public readonly List<string> Fired = new();

        /// <summary>
        /// Notes the trigger without calling the base, so the bare objects in these tests need no
        /// animator.
        /// </summary>
        public override void CustomReaction(ReactionToPercentage reaction) => Fired.Add(reaction.animationTrigger);
    }

    /// <summary>
    /// A threshold is met when progress reaches it, so 0 fires at 0 and 0.75 at exactly 0.75, but
    /// 0.5 does not at 0.49. In the first row 0.2 fires nothing, 0.6 fires both and 0.9 nothing
    /// more. The last row shows that the list order holds, not the size of the fractions.
    /// </summary>
    public static TheoryData<float[], float[], string[]> Thresholds => new()
    {
        // Reactions at these fractions; the progress of successive passes; the triggers fired, in order.
        { new[] { 0.25f, 0.5f }, new[] { 0.2f, 0.6f, 0.9f }, new[] { "at 0.25", "at 0.5" } },
        { new[] { 0f, 0.75f }, new[] { 0f, 0.5f, 0.75f, 1f }, new[] { "at 0", "at 0.75" } },
        { new[] { 0.5f }, new[] { 0.1f, 0.49f }, Array.Empty<string>() },
        { new[] { 0.75f, 0.25f }, new[] { 1f }, new[] { "at 0.75", "at 0.25" } },
    };

    [Theory]
    [MemberData(nameof(Thresholds))]
    public void An_actor_reacts_once_to_each_progress_threshold_in_list_order(float[] at, float[] passes, string[] fired)
    {
        var actor = new SceneObject("Robot").Add<Recorder>();
        // The invariant culture keeps the decimal point, so the name is "at 0.25" on a machine
        // that writes a comma as well.
        foreach (var a in at) actor.reactions.Add(new WinPercentageActorController.ReactionToPercentage(a, "at " + a.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        foreach (var progress in passes) actor.EvaluateReactions(progress);
        Assert.Equal(fired, actor.Fired);
        Assert.Equal(fired.Length, actor.reactions.Count(r => r.IsConsumed));
    }

    [Fact]
    public void An_actor_made_before_the_level_loads_waits_for_it_and_one_made_after_starts_at_once()
    {
        var early = new SceneObject("Early").Add<Recorder>();
        Assert.False(early.Started);
        // Raised by hand with no level open, so the event alone must start the waiting actor.
        Match3Logic.RaiseLevelLoaded();
        Assert.True(early.Started);
        Open("Orvessa", 1);
        var late = new SceneObject("Late").Add<Recorder>();
        // No frame is stepped in between: adding the component is enough to start it once a level
        // has loaded.
        Assert.True(late.Started);
    }

    [Fact]
    public void An_in_board_actor_whose_board_expands_no_longer_plays_the_win()
    {
        // The robot's template may not be registered yet, depending on what ran before; NewRobot
        // registers the layouts' resources and tries again.
        var robot = ResourceLibrary.Instantiate("kj7-idle") ?? NewRobot();
        // This controller plays the win as well, so it is switched off to leave the in-board actor
        // as the one under test.
        robot.Get<WinPercentageActorController>()!.Enabled = false;
        var actor = robot.Add<InBoardActorController>();
        actor.myAnimator = robot.Get<Animator>();
        actor.InitComponent();
        // Must come before the win is raised, as the expansion is what makes the actor ignore it.
        // An empty list of pieces is enough.
        BoardExtenderController.RaisePreAwake(new List<ExpandableBoardPiece>());
        Match3Logic.RaiseWinGame();
        host.Step(2);
        Assert.False(actor.myAnimator!.GetCurrentStateInfo().IsName("Win") || actor.myAnimator.GetNextStateInfo().IsName("Win"));
    }

    private static SceneObject NewRobot()
    {
        WorldLayouts.RegisterResources();
        return ResourceLibrary.Instantiate("kj7-idle")!;
    }

    // ---- Win celebration ----

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(2f)]
    public void The_win_celebration_goes_after_ten_seconds_of_real_time_whatever_the_time_scale(float timeScale)
    {
        var celebration = WorldLayouts.ShowCelebration("Orvessa")!;
        Assert.Equal(WorldLayouts.CelebrationPosition, celebration.Transform.Position);
        Assert.DoesNotContain("(Clone)", celebration.Name, StringComparison.Ordinal);
        GameTime.TimeScale = timeScale;
        // 540 frames are nine seconds and the 120 below make eleven, so the end is pinned to
        // within a second of ten on either side. The case with time scale 0 would not end at all
        // if the wait used game time.
        host.Step(9 * 60);
        Assert.True(celebration.IsAlive());
        // Also required at time scale 0, so the animation must not depend on game time either.
        Assert.True(celebration.Get<WinCelebrationController>()!.kj7Renderer!.Enabled, "the animation showed the robot");
        host.Step(2 * 60);
        Assert.False(celebration.IsAlive());
        GameTime.TimeScale = 1f;
    }

    /// <summary>
    /// The counterpart of the celebration: eleven seconds with time stopped must not use up the
    /// wait, and eleven more at normal speed must end it.
    /// </summary>
    [Fact]
    public void The_objective_panel_animation_waits_for_game_time()
    {
        var panel = new SceneObject("Objective Anim").Add<ObjectivePanelAnimController>();
        GameTime.TimeScale = 0f;
        host.Step(11 * 60);
        Assert.True(panel.IsAlive());
        GameTime.TimeScale = 1f;
        host.Step(11 * 60);
        Assert.False(panel.IsAlive());
    }

    /// <summary>
    /// The difficulty is set before the celebration is shown and the animator is read without a
    /// step, so the value has to be handed over during the call itself.
    /// </summary>
    [Theory]
    [InlineData(DifficultEnum.Normal, 0)]
    [InlineData(DifficultEnum.Expert, 1)]
    [InlineData(DifficultEnum.Master, 2)]
    public void The_celebration_tells_its_animation_the_difficulty(DifficultEnum tier, int winType)
    {
        BlackBoard.Instance!.Difficulty = tier;
        var celebration = WorldLayouts.ShowCelebration("Velmoran")!;
        Assert.Equal(winType, celebration.Get<Animator>()!.GetInteger("WinType"));
    }
}
