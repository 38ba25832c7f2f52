/*
 * Tests how the map tutorial controller puts a ShowTutorial step into the map's flow, plays the
 * launchers' items from it and locks the map. Map builds a small map with one item and launcher
 * per entry, initialises the controller and starts the flow, which stops at HoldStep so that the
 * changed step list can be read. Setting HoldStep.Released lets the flow run on, and the tests
 * follow it through the events list and the steps' completion callbacks. Play context, save
 * records and templates must be in place before Map is called, because launchers are judged while
 * it runs.
 */
using System.Collections;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using QuorCasual.blackBoard;
using QuorCasual.Maps;
using QuorCasual.Maps.Flow;

namespace Quor.Game.Tests.Tutorials;

/// <summary>A flow step that holds the flow until released, so the tests see the flow as the pre-checks left it.</summary>
public sealed class HoldStep : FlowAction
{
    /// <summary>
    /// Static because the flow makes its steps from their names and the tests hold no instance. The
    /// test constructor puts it back to false, so a release does not leak into the next test.
    /// </summary>
    public static bool Released;

    public override void Init() { }

    /// <summary>
    /// Answers yes at once and ends without yielding, so the step is never skipped.
    /// </summary>
    public override IEnumerator CheckCondition(Action<bool> hasToRun)
    {
        hasToRun(true);
        yield break;
    }

    public override void Action() => StartRoutine(WaitForRelease());

    /// <summary>
    /// Looks at the flag once per frame; if it is already true, the step completes without waiting.
    /// </summary>
    private IEnumerator WaitForRelease()
    {
        while (!Released) yield return null;
        ActionCompleted();
    }
}

/// <summary>The map tutorial controller and its launchers on a small map: the insertion into the flow, the throwing and the locks.</summary>
public sealed class MapTutorialTests : TutorialTest
{
    /// <summary>
    /// Leaves out steps such as ShowRate and ShowComingSoon on purpose for the cases here:
    /// launchers that name them test a start or end step the flow lacks.
    /// </summary>
    private static readonly string[] Flow =
    {
        nameof(HoldStep), nameof(UpdateLastPlayedLevelButton), nameof(UnlockNextLevelButton), nameof(MoveMap), nameof(ShowNextLevelInfo), nameof(EndPoint),
    };

    public MapTutorialTests()
    {
        // The flow data names its steps as strings, so this test's own step has to be registered
        // before a flow can use it.
        FlowAction.Register<HoldStep>();
        HoldStep.Released = false;
    }

    /// <summary>
    /// A map on a hub (which starts the map's flow itself) with the flow above, run and held at its first step, and
    /// the given map launchers, each on its own item.
    /// </summary>
    private MapController Map(bool checkTutorials, params (string Name, Action<SceneObject> AddLauncher)[] items) => Map(checkTutorials, Flow, items);

    private MapController Map(bool checkTutorials, string[] steps, params (string Name, Action<SceneObject> AddLauncher)[] items)
    {
        MapController? map = null;
        World.Current.RunBatched(() =>
        {
            var hub = new SceneObject("Hub");
            // The hub is switched off before its component is added; the flow is started by hand
            // further down instead.
            hub.SetActive(false);
            hub.Add<QuorCasual.MekkanBay.MekkanBayFSM>();
            foreach (var (name, add) in items)
            {
                // The item's step sits on the root and its launcher on a child, so each launcher
                // belongs to the item above it.
                var root = new SceneObject(name);
                root.Add<TestStep>();
                add(new SceneObject("Launcher", root.Transform));
            }
            var mapRoot = new SceneObject("Map");
            var flow = new SceneObject("Flow", mapRoot.Transform).Add<FlowManager>();
            // Steps are numbered from 1 and point to their successor both when completed and when
            // their condition is not met. Of six steps, the first is 1 and leads to 2, and the
            // last is 6 with a next number of 7 that no step carries, which ends the flow.
            flow.flowManagerData = new FlowManagerData
            {
                ActionData = steps.Select((type, i) => new ActionData(i + 1, type, type, "", i + 1 < steps.Length ? steps[i + 1] : "", i + 2, i + 1 < steps.Length ? steps[i + 1] : "", i + 2)).ToList(),
            };
            map = mapRoot.Add<MapController>();
            map.flowManager = flow;
            map.checkTutorials = checkTutorials;
        });
        // The controller must be ready before the flow starts, since it collects launchers and
        // inserts its step in the flow's pre-checks. After the last step here the flow is waiting
        // in HoldStep.
        TutorialMapController.Instance!.InitComponent();
        host.Step(1);
        map!.flowManager!.Init(null);
        map.flowManager.ExecuteFlow();
        host.Step(1);
        return map;
    }

    /// <summary>
    /// Returns a function instead of a launcher, so that Map can apply it to the child object it
    /// makes for each item.
    /// </summary>
    private static Action<SceneObject> OnStart(FlowActionType init = FlowActionType.LASTPLAYEDLEVELBUTTON, FlowActionType end = FlowActionType.ENDPOINT) =>
        o =>
        {
            var l = o.Add<OnStartMapTutorialLauncher>();
            l.initFlowAction = init;
            l.endFlowAction = end;
        };

    /// <summary>The flow's steps in order, the inserted one marked, each with the class its completion jumps to.</summary>
    private static string Layout(MapController map) =>
        string.Join(" ", map.flowManager!.actionsToProcess.Select(a => (a.IsInserted ? "*" : "") + a.GetType().Name + ">" + (a.ActionWhenCompleted?.Name ?? "-")));

    /// <summary>
    /// Init names the step the tutorial goes behind and End the step it jumps to. Steps between the
    /// two stay in the list with their links unchanged but are passed over: with the defaults the
    /// flow runs from UpdateLastPlayedLevelButton to ShowTutorial to EndPoint, and
    /// UnlockNextLevelButton, MoveMap and ShowNextLevelInfo are left standing unused.
    /// </summary>
    public static TheoryData<string, (FlowActionType Init, FlowActionType End)[], string> Insertions() => new()
    {
        {
            "one launcher with the defaults: after the last played button, on to the end point",
            new[] { (FlowActionType.LASTPLAYEDLEVELBUTTON, FlowActionType.ENDPOINT) },
            "HoldStep>UpdateLastPlayedLevelButton UpdateLastPlayedLevelButton>ShowTutorial *ShowTutorial>EndPoint UnlockNextLevelButton>MoveMap MoveMap>ShowNextLevelInfo ShowNextLevelInfo>EndPoint EndPoint>-"
        },
        {
            "two launchers: the first one's steps decide",
            new[] { (FlowActionType.MOVEMAP, FlowActionType.SHOWNEXTLEVEINFO), (FlowActionType.LASTPLAYEDLEVELBUTTON, FlowActionType.ENDPOINT) },
            "HoldStep>UpdateLastPlayedLevelButton UpdateLastPlayedLevelButton>UnlockNextLevelButton UnlockNextLevelButton>MoveMap MoveMap>ShowTutorial *ShowTutorial>ShowNextLevelInfo ShowNextLevelInfo>EndPoint EndPoint>-"
        },
        {
            "an end step the flow lacks: the flow ends after the tutorial",
            new[] { (FlowActionType.UNLOCKNEXTLEVELBUTTON, FlowActionType.SHOWCOMINGSOON) },
            "HoldStep>UpdateLastPlayedLevelButton UpdateLastPlayedLevelButton>UnlockNextLevelButton UnlockNextLevelButton>ShowTutorial *ShowTutorial>- MoveMap>ShowNextLevelInfo ShowNextLevelInfo>EndPoint EndPoint>-"
        },
        {
            "a start step the flow lacks: nothing is inserted",
            new[] { (FlowActionType.SHOW_RATE, FlowActionType.ENDPOINT) },
            "HoldStep>UpdateLastPlayedLevelButton UpdateLastPlayedLevelButton>UnlockNextLevelButton UnlockNextLevelButton>MoveMap MoveMap>ShowNextLevelInfo ShowNextLevelInfo>EndPoint EndPoint>-"
        },
    };

    [Theory]
    [MemberData(nameof(Insertions))]
    public void The_first_due_launcher_decides_where_the_tutorial_step_goes(string because, (FlowActionType Init, FlowActionType End)[] launchers, string layout)
    {
        var map = Map(true, launchers.Select((l, i) => ("Tutorial " + i, OnStart(l.Init, l.End))).ToArray());
        Assert.True(layout == Layout(map), because + ": " + Layout(map));
        // Launchers are registered even when their start step is missing from the flow, so the
        // count holds in the case without an insertion too.
        Assert.Equal(launchers.Length, TutorialMapController.Current!.mapLaunchers.Count);
        var inserted = map.flowManager!.actionsToProcess.Find(a => a.IsInserted);
        // Without an inserted step there is no reference step to look at, and the layout has
        // already been compared.
        if (inserted == null) return;
        // The reference step goes to the tutorial step whether it runs or not.
        var reference = map.flowManager.actionsToProcess[map.flowManager.actionsToProcess.IndexOf(inserted) - 1];
        Assert.Equal((typeof(ShowTutorial), inserted.ActionID), (reference.ActionWhenConditionNotMet, reference.ActionWhenConditionNotMetID));
        Assert.Equal(inserted.ActionID, reference.ActionWhenCompletedID);
    }

    [Fact]
    public void A_start_step_the_flow_lacks_is_reported()
    {
        // Debug output is switched on before the map runs, because the report is looked for in the
        // host's log. It names the step class, ShowRate, not the enum value.
        global::Debug.enableDebug = true;
        Map(true, ("Tutorial", OnStart(FlowActionType.SHOW_RATE)));
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("There is no: ShowRate in flow. Skipping insert action.", StringComparison.Ordinal));
    }

    [Fact]
    public void With_tutorials_unchecked_no_launcher_is_asked_and_the_flow_stays_as_it_is()
    {
        var map = Map(false, ("Tutorial", OnStart()));
        Assert.DoesNotContain(map.flowManager!.actionsToProcess, a => a.IsInserted);
        // A missing controller counts as having nothing to throw, so the check holds either way.
        Assert.False(TutorialMapController.Current?.HasMapLaunchersToThrow ?? false);
        Assert.False(manager.HasMapTutorialsToShow);
    }

    [Fact]
    public void The_tutorial_step_plays_the_launchers_items_and_the_flow_goes_on_to_the_end_step_when_they_finish()
    {
        // The second launcher asks for another start step, but the first one decides the place;
        // both items are still played from the one inserted step.
        var map = Map(true, ("First", OnStart()), ("Second", OnStart(FlowActionType.MOVEMAP)));
        var first = World.Current.FindAll<TestStep>().Single(s => s.ItemId == "First");
        var second = World.Current.FindAll<TestStep>().Single(s => s.ItemId == "Second");
        Assert.True(manager.HasMapTutorialsToShow);
        var ran = new List<string>();
        // The flow is still held, so the handlers are in place before any step has completed,
        // HoldStep included.
        foreach (var step in map.flowManager!.actionsToProcess) step.OnActionCompleted += (a, _, _) => ran.Add(a.GetType().Name);
        HoldStep.Released = true;
        Assert.True(host.RunUntil(() => first.played == 1, 120));
        // Clearing playing ends the item by hand. The second item may start only after that, which
        // the order of events confirms below.
        first.playing = false;
        Assert.True(host.RunUntil(() => second.played == 1, 120));
        // While the second item plays, the tutorial step must still be in the running batch: it
        // completes after the last item, not after the first.
        Assert.Contains(nameof(ShowTutorial), map.flowManager.actionsBatch.Select(a => a.GetType().Name));
        second.playing = false;
        Assert.True(host.RunUntil(() => !map.flowManager.IsRunning, 120));
        Assert.Equal(new[] { "play First", "stop First", "play Second", "stop Second" }, events.Where(e => e.StartsWith("play") || e.StartsWith("stop")));
        // UpdateLastPlayedLevelButton is filtered out because it leads to the tutorial whether it
        // runs or is skipped, so its completion does not matter here. The three steps between the
        // tutorial and the end point must not appear.
        Assert.Equal(new[] { nameof(HoldStep), nameof(ShowTutorial), nameof(EndPoint) }, ran.Where(n => n != nameof(UpdateLastPlayedLevelButton)));
        // Launchers are used up once thrown, so they do not play again on the same map.
        Assert.Empty(TutorialMapController.Current!.mapLaunchers);
    }

    [Fact]
    public void A_tutorial_step_whose_launchers_queue_nothing_moves_the_flow_on()
    {
        // The item is recorded as played before the map exists. Its launcher is still due, so the
        // step is inserted, but nothing gets queued, and the flow must not wait for an item that
        // will never finish.
        card.tutorials.SetExecutedTutorialItem("Done");
        var map = Map(true, ("Done", OnStart()));
        Assert.True(manager.HasMapTutorialsToShow);
        HoldStep.Released = true;
        Assert.True(host.RunUntil(() => !map.flowManager!.IsRunning, 120));
        Assert.Contains("finish", events);
    }

    // level won, chapter, difficulty played, won → registered, for a launcher of level 3 of "Orvessa" at any difficulty
    [Theory]
    [InlineData(3, "Orvessa", DifficultEnum.Normal, true, true)]
    [InlineData(3, "Orvessa", DifficultEnum.Master, true, true)]
    [InlineData(3, "Orvessa", DifficultEnum.Normal, false, false)]
    [InlineData(4, "Orvessa", DifficultEnum.Normal, true, false)]
    [InlineData(3, "Velmoran", DifficultEnum.Normal, true, false)]
    public void A_level_won_launcher_of_any_difficulty_is_due_only_after_a_win_of_its_level(int level, string chapter, DifficultEnum difficulty, bool won, bool due)
    {
        // The play context is filled before Map, whose pre-checks ask the launcher whether it is
        // due. Level, chapter and win must all agree: 4 for 3, or Velmoran for Orvessa, is enough
        // to leave it out.
        var context = BlackBoard.Instance!;
        (context.LevelNumber, context.chapterName, context.Difficulty, context.isWin) = (level, chapter, difficulty, won);
        Map(true, ("Won", o =>
        {
            // A difficulty of -1 matches any, which is why both the Normal and the Master win are
            // due.
            var l = o.Add<OnLevelWonTutorialLauncher>();
            (l.levelNumber, l.chapter, l.difficulty) = (3, "Orvessa", -1);
        }
        ));
        Assert.Equal(due, manager.HasMapTutorialsToShow);
    }

    [Theory]
    [InlineData(DifficultEnum.Expert, true)]
    [InlineData(DifficultEnum.Normal, false)]
    public void A_level_won_launcher_with_a_difficulty_wants_that_difficulty(DifficultEnum played, bool due)
    {
        // Level, chapter and win agree with the launcher in both cases, so the difficulty alone
        // decides.
        var context = BlackBoard.Instance!;
        (context.LevelNumber, context.chapterName, context.Difficulty, context.isWin) = (1, "Orvessa", played, true);
        Map(true, ("Won", o =>
        {
            var l = o.Add<OnLevelWonTutorialLauncher>();
            (l.levelNumber, l.chapter, l.difficulty) = (1, "Orvessa", (int)DifficultEnum.Expert);
        }
        ));
        Assert.Equal(due, manager.HasMapTutorialsToShow);
    }

    [Fact]
    public void A_launcher_made_after_the_pre_checks_waits_for_the_next_run()
    {
        // The pre-checks have already run inside this call, with no launcher to find.
        Map(true);
        var root = new SceneObject("Late");
        root.Add<TestStep>();
        OnStart()(new SceneObject("Launcher", root.Transform));
        Assert.False(manager.HasMapTutorialsToShow);
        // Runs the pre-checks again by hand, as the next run of the flow would; only then is the
        // late launcher collected.
        TutorialMapController.Current!.HandleOnMapFlowPreChecks();
        Assert.True(manager.HasMapTutorialsToShow);
    }

    [Fact]
    public void Locking_twice_and_unlocking_once_leaves_the_map_usable()
    {
        var map = Map(true);
        var controller = TutorialMapController.Current!;
        controller.LockMap();
        // A second lock does not add to the first. If it did, the count would go 1, 2 and a single
        // unlock would leave it at 1 with the map still shut, instead of the 0 asserted below.
        controller.LockMap();
        Assert.True(map.IsInputLock);
        controller.UnlockMap(true);
        Assert.False(map.IsInputLock);
        Assert.Equal(0, map.inputDisableLock);
        Assert.False(controller.eventSystemLocked);
    }

    [Fact]
    public void A_tutorial_item_locks_the_map_while_it_plays()
    {
        var map = Map(true);
        var step = Step("Lesson");
        manager.PlayTutorialItemId("Lesson");
        // The lock follows the item's start and end through the running game, so it is read after
        // a couple of steps and not right after the call.
        host.Step(2);
        Assert.True(map.IsInputLock);
        step.playing = false;
        host.Step(2);
        Assert.False(map.IsInputLock);
    }

    [Fact]
    public void A_node_index_below_zero_moves_nothing_and_announces_nothing()
    {
        Map(true);
        var controller = TutorialMapController.Current!;
        var ended = 0;
        controller.OnCameraMovementEnded += () => ended++;
        controller.GoToNode(-1, 1f);
        // Gives a camera move, had one been started, time to finish and raise the event, so that
        // the zero count means something.
        host.Step(90);
        Assert.False(controller.isGoingToNode);
        Assert.Equal(0, ended);
    }

    // type → step class, from the flow action types
    [Theory]
    [InlineData(FlowActionType.NONE, null)]
    [InlineData(FlowActionType.LASTPLAYEDLEVELBUTTON, typeof(UpdateLastPlayedLevelButton))]
    [InlineData(FlowActionType.SHOW_REWARDS, typeof(ShowRewards))]
    [InlineData(FlowActionType.SHOW_RATE, typeof(ShowRate))]
    [InlineData(FlowActionType.UNLOCKNEXTLEVELBUTTON, typeof(UnlockNextLevelButton))]
    [InlineData(FlowActionType.ANIMATEPATHDRAWER, typeof(AnimatePathDrawer))]
    [InlineData(FlowActionType.MOVEMAP, typeof(MoveMap))]
    [InlineData(FlowActionType.MAPANIMATION, typeof(MapAnimation))]
    [InlineData(FlowActionType.SHOWMISSIONS, typeof(ShowMissions))]
    [InlineData(FlowActionType.SHOWCOMINGSOON, typeof(ShowComingSoon))]
    [InlineData(FlowActionType.SHOWNEXTPLANET, typeof(ShowNextPlanet))]
    [InlineData(FlowActionType.SHOWNEXTLEVEINFO, typeof(ShowNextLevelInfo))]
    [InlineData(FlowActionType.ENDPOINT, typeof(EndPoint))]
    [InlineData((FlowActionType)13, null)]
    public void Each_flow_action_type_names_its_step(FlowActionType type, Type? step) => Assert.Equal(step, TutorialMapController.GetActionType(type));

    /// <summary>
    /// Unlike the short flow, this one has AnimatePathDrawer and ShowNextPlanet, the steps the
    /// MapTutorialToOrvessa template goes between. Without the first of them its tutorial would not
    /// be inserted at all.
    /// </summary>
    private static readonly string[] FirstPlayFlow =
    {
        nameof(HoldStep), nameof(UpdateLastPlayedLevelButton), nameof(UnlockNextLevelButton), nameof(AnimatePathDrawer), nameof(MoveMap),
        nameof(ShowNextPlanet), nameof(ShowNextLevelInfo), nameof(EndPoint),
    };

    // shipped template, level last played, won → where the flow goes around it (empty: not due)
    [Theory]
    [InlineData("MapTutorialFirstLevel", 0, false, "UpdateLastPlayedLevelButton>ShowTutorial *ShowTutorial>EndPoint")]
    [InlineData("MapTutorialToOrvessa", 5, true, "AnimatePathDrawer>ShowTutorial *ShowTutorial>ShowNextPlanet")]
    [InlineData("MapTutorialToOrvessa", 5, false, "")]
    [InlineData("MapTutorialToOrvessa", 4, true, "")]
    public void The_first_play_chapters_map_tutorials_run_where_their_level_records_put_them(string name, int level, bool won, string around)
    {
        // Set before Map, since the launchers read it in the pre-checks. For MapTutorialToOrvessa
        // level 5 must have been won: a lost level 5 or a won level 4 leaves it out.
        var context = BlackBoard.Instance!;
        (context.LevelNumber, context.chapterName, context.Difficulty, context.isWin) = (level, QuorCasual.AppManager.QuorManager.ORVESSALEVEL0_MAP, DifficultEnum.Normal, won);
        // Reads the template from the content folder beside the test binaries, in the bundle that
        // the chapter's name maps to.
        var file = Path.Combine(AppContext.BaseDirectory, "data", "content", TutorialsItemsGenerator.GetBundle(QuorCasual.AppManager.QuorManager.ORVESSALEVEL0_MAP), name + ".json");
        var template = TutorialTemplate.Parse(name, File.ReadAllText(file))!;
        Assert.True(template.HasItem);
        // The template's objects must exist before Map runs, or its launcher would miss the
        // pre-checks and wait for another run.
        template.Instantiate();
        var map = Map(true, FirstPlayFlow);
        // An empty expectation means that the tutorial is not due; the flow must then be left
        // without an inserted step and there is nothing to play.
        Assert.Equal(around.Length > 0, manager.HasMapTutorialsToShow);
        if (around.Length == 0)
        {
            Assert.DoesNotContain(map.flowManager!.actionsToProcess, a => a.IsInserted);
            return;
        }
        // Compares just the part of the layout around the insertion. In the Orvessa case the
        // tutorial jumps to ShowNextPlanet, so MoveMap is passed over.
        Assert.Contains(around, Layout(map), StringComparison.Ordinal);
        HoldStep.Released = true;
        // The item plays under its template's name with "(Clone)" added, as the instantiated copy
        // is named; on a timeout the message lists the events seen so far.
        Assert.True(host.RunUntil(() => events.Contains("play " + name + "(Clone)"), 300), string.Join(", ", events));
        // Its first step locks the map once the map's path is ready; this small map has none, so the tutorial holds the flow.
        Assert.True(World.Current.FindFirst<LockMapTutorialItem>() is { locked: false });
        // Recorded once it plays, so it is not put on the map again.
        Assert.True(card.tutorials.IsExecutedTutorialGroup(template.GroupId));
    }
}
