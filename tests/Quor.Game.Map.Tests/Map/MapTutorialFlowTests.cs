/*
 * Brings the player to a chapter's map with a chosen result on the black board and watches what
 * the tutorials do there. ReturnToMap is the way in for all tests; PlayOnMap goes on from it, lets
 * the map's flow end and has the tutorial manager play one step by name. The first test follows
 * the shipped tutorial frame by frame through events, the middle ones check single steps for
 * camera distance and locks, and the last counts the narrator's lines for each kind of visit. The
 * settings store and the black board have to be filled before the map opens.
 */
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Maps;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using SaveGame;

namespace Quor.Game.Tests.Map;

/// <summary>The map tutorials as a player meets them: the shipped tutorial after the first Orvessa win, and the narrator's lines on KJ-7's memory.</summary>
public sealed class MapTutorialFlowTests : AppTest
{
    private static WindowManager Windows => WindowManager.Instance!;

    /// <summary>Goes from the home screen to a chapter's map as if the player came back from a level with that result.</summary>
    private void ReturnToMap(string chapter, int level, bool won, DifficultEnum difficulty, bool cameFromGame, int finished)
    {
        // The narrator test starts the app itself to reach the settings store first, so a running
        // app is used as it is.
        if (!QuorManager.IsInstanceValid || !QuorManager.isReady) Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        for (var i = 0; i < finished; i++) QuorMemoryCard.Current!.planetProgression.AddOrUpdateProgression(chapter, QuorManager.CORE_MEMORY_KEY, i, 1, 100);
        QuorMemoryCard.Current!.user.SetCurrentMap(chapter);
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.HomeMain && Windows.IsReady, 600));
        // The result is written after home is ready and before Play is pressed, so it is in place
        // when the map opens. A win is also entered as the farthest level, a loss never.
        var context = BlackBoard.Instance!;
        (context.chapterName, context.LevelNumber, context.isWin, context.Difficulty, context.cameFromGame, context.isFarthestLevel) = (chapter, level, won, difficulty, cameFromGame, won);
        Windows.CurrentWindow!.SceneObject!.Get<HomeMainWindow>()!.PlayButton();
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady, 900));
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
    }

    [Fact]
    public void After_the_first_Orvessa_win_the_tutorial_glides_to_node_2_points_at_it_grants_shards_and_shows_the_mission_banner()
    {
        ReturnToMap(QuorManager.ORVESSA_MAP, 1, true, DifficultEnum.Normal, true, 1);
        var steps = new List<string>();
        // Frames of -1 mean not seen yet, which keeps them apart from a real frame number.
        int frame = 0, startedAt = -1, glideEndedAt = -1, pointedAt = -1, coinsAtStart = 0, coinsAtEnd = 0;
        float distanceAtGlideEnd = -1f;
        string? banner = null;
        TutorialsManager.OnPlayTutorialItem += _ => (startedAt, coinsAtStart) = (frame, QuorManager.Instance!.currencyController!.SoftCoins);
        // The balance at the stop doubles as the sign that the tutorial has ended: it is 0 until
        // then, and the wait below ends once it is above 0.
        TutorialsManager.OnStopTutorialItem += _ => coinsAtEnd = QuorManager.Instance!.currencyController!.SoftCoins;
        // Keeps the first banner only, and joins its id with the text on screen so that one
        // comparison checks both.
        MapMainViewConfigurator.OnMotivatorEnded += id => banner ??= id + ": " + Windows.CurrentWindow!.SceneObject!.Get<MapMainViewConfigurator>()!.motivatorText[0].Text;
        // Only the first showing is noted; later panels of the same pop-up leave the frame
        // unchanged.
        Windows.OnWindowShown += w => pointedAt = w.WindowId == WindowId.BoxUpTutorialPopup && pointedAt < 0 ? frame : pointedAt;
        Assert.True(host.RunUntil(() =>
        {
            frame++;
            // Plays the reader: the panel is continued as soon as the window manager is ready, so
            // the tutorial does not stand still on its text.
            if (Windows.CurrentPopup?.WindowId == WindowId.BoxUpTutorialPopup && Windows.IsReady)
                Windows.CurrentPopup.SceneObject!.Get<TutorialPanelWindowLogic>()!.Continue();
            if (MapController.IsInstanceValid && MapController.Instance?.flowManager is { } flow)
            {
                // The running batch is read each frame, and a name equal to the last one is
                // skipped, so a step that lasts many frames is listed once.
                foreach (var step in flow.actionsBatch)
                    if (steps.LastOrDefault() != step.GetType().Name) steps.Add(step.GetType().Name);
                // The going flag is also false before the glide has begun, so the first two frames
                // after the start are left out. With a start at frame 100, frame 103 is the first
                // that can count as the end.
                if (glideEndedAt < 0 && TutorialMapController.Current is { } controller && startedAt >= 0 && !controller.isGoingToNode && frame > startedAt + 2)
                    (glideEndedAt, distanceAtGlideEnd) = (frame, MapController.Instance!.moveCameraBehaviour!.T_CurrentDistance);
            }
            return startedAt >= 0 && coinsAtEnd > 0;
        }, 2400));
        Assert.True(MapPlayer.RunFlow(host));

        // The tutorial runs after the path line and goes on with the next level's pop-up; the camera step between is skipped.
        Assert.Equal(new[] { "AnimatePathDrawer", "ShowTutorial", "ShowNextLevelInfo" }, steps.SkipWhile(s => s != "AnimatePathDrawer").Take(3));
        Assert.DoesNotContain("MoveMap", steps);
        // At about 60 frames to the second this is a glide of roughly one second, with room for
        // its first and last frames.
        Assert.InRange(glideEndedAt - startedAt, 55, 75);
        // Distances are looked up by index from 0, so node 2 is index 1; the camera must stand
        // there to three decimals.
        Assert.Equal(QuorManager.Instance!.configuration!.progression!.GetNodeDistance(QuorManager.ORVESSA_MAP, 1), distanceAtGlideEnd, 3);
        Assert.True(pointedAt > glideEndedAt, "the node is pointed at once the camera is there");
        Assert.Equal(25, coinsAtEnd - coinsAtStart);
        Assert.Equal("MotivatorTutorial: New mission!", banner);
        Assert.True(QuorMemoryCard.Current!.tutorials.IsExecutedTutorialGroup("orvessa_first_win"));
        // The next level's pop-up stays over the map, which stays locked until the pop-up has gone.
        var windows = WindowManager.Instance!;
        Assert.Equal(WindowId.LevelInfoPopup, windows.CurrentPopup?.WindowId);
        Assert.True(MapController.Instance!.IsInputLock);
        windows.ClosePopup(WindowId.LevelInfoPopup, NavigationActionPriority.ExecuteWhenReady);
        Assert.True(host.RunUntil(() => windows.CurrentPopup == null && windows.IsReady, 300));
        // The lock need not go in the same frame as the pop-up, so two more steps pass before it
        // is checked.
        host.Step(2);
        Assert.False(MapController.Instance!.IsInputLock);
    }

    /// <summary>The Orvessa map opened from the hub with its flow done, and a map step of that name played by the tutorial manager.</summary>
    private (MapController Map, T Step) PlayOnMap<T>(string name, Action<T>? configure = null) where T : AbstractTutorialItem, new()
    {
        // Level 0 and no game played stand for a plain visit from the hub; nine finished levels
        // put the nodes the steps glide to within reach.
        ReturnToMap(QuorManager.ORVESSA_MAP, 0, false, DifficultEnum.Normal, false, 9);
        Assert.True(host.RunUntil(() => MapController.IsInstanceValid && MapController.Instance!.Initialized, 900));
        Assert.True(MapPlayer.RunFlow(host));
        T? step = null;
        // The step is added and configured in one batch, so no host frame falls between the two
        // and the step cannot run on its default values. The batch runs before the call returns,
        // which is why the step can be used right after it.
        Quor.Engine.Loop.World.Current.RunBatched(() =>
        {
            step = new SceneObject(name).Add<T>();
            configure?.Invoke(step);
        });
        // The object's name is the id the manager is asked for, so the two have to be the same.
        QuorManager.Instance!.tutorialsManager!.PlayTutorialItemId(name);
        return (MapController.Instance!, step!);
    }

    [Fact]
    public void Going_to_node_5_in_2_seconds_reaches_it_and_frees_the_map()
    {
        var (map, step) = PlayOnMap<GoToNodeMapTutorialItem>("To node 5", s => (s.nodeNum, s.time) = (5, 2f));
        var frames = 0;
        Assert.True(host.RunUntil(() => { frames++; return step.tutorialFinished; }, 400));
        // Two seconds at about 60 frames each come to 120; the range allows for the frames in
        // which the step starts and ends.
        Assert.InRange(frames, 118, 130);
        // Node 5 is index 4 in the progression.
        Assert.Equal(QuorManager.Instance!.configuration!.progression!.GetNodeDistance(QuorManager.ORVESSA_MAP, 4), map.moveCameraBehaviour!.T_CurrentDistance, 3);
        host.Step(3);
        Assert.False(map.IsInputLock);
        // Level buttons must be tappable again after the glide. Buttons without a renderer or a
        // collider do not match the pattern and are passed over.
        Assert.DoesNotContain(map.pathDrawer!.levelsButtons, b => b.abtractLevelButtonRenderer?.buttonCollider is { Enabled: false });
    }

    // locks another holder takes on the map before the glide → map input locked once the step has gone
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void A_glide_to_a_node_gives_back_only_the_map_lock_the_tutorial_took(int others, bool lockedAfter)
    {
        var (map, step) = PlayOnMap<GoToNodeMapTutorialItem>("To node 3", s => (s.nodeNum, s.time) = (3, 0.5f));
        var holder = new object();
        // Taken after the step was told to play and before the host steps on, so these locks are
        // held all through the glide.
        for (var i = 0; i < others; i++) map.DisableInput(holder);
        Assert.True(host.RunUntil(() => step.tutorialFinished, 400));
        host.Step(3);
        // With two other locks the count must come back to exactly 2: at 1 the tutorial would have
        // released a lock that is not its own, at 3 it would have kept one.
        Assert.Equal(others, map.inputDisableLock);
        Assert.Equal(lockedAfter, map.IsInputLock);
        for (var i = 0; i < others; i++) map.EnableInput(holder);
        Assert.False(map.IsInputLock);
    }

    [Fact]
    public void Going_to_node_0_moves_nothing_and_ends()
    {
        // Nodes count from 1, so 0 names no node and the step has to end without a glide.
        var (map, step) = PlayOnMap<GoToNodeMapTutorialItem>("To node 0", s => (s.nodeNum, s.time) = (0, 1f));
        // Read before the next host step, so any movement the step makes would show in the
        // comparison below.
        var distance = map.moveCameraBehaviour!.T_CurrentDistance;
        host.Step(3);
        Assert.True(step.tutorialFinished);
        Assert.Equal(distance, map.moveCameraBehaviour.T_CurrentDistance);
        host.Step(3);
        Assert.False(map.IsInputLock);
    }

    [Fact]
    public void Locking_after_the_path_was_built_locks_in_the_first_frame()
    {
        var (map, step) = PlayOnMap<LockMapTutorialItem>("Lock");
        // The path is already built by now, so the step has nothing to wait for and a single frame
        // has to do.
        host.Step(1);
        Assert.True(step.locked);
        Assert.True(map.IsInputLock);
        Assert.True(TutorialMapController.Current!.eventSystemLocked);
        host.Step(3);
        // Played on its own, the map is freed again once the step has finished.
        Assert.False(map.IsInputLock);
    }

    [Theory]
    [InlineData(false, "Sovri_Progress_1")] // because: a completion of one of the map's active missions waits to be shown
    [InlineData(true, "")]
    public void Refreshing_the_missions_clears_the_pending_completion_only_when_asked(bool updateMissionsProcess, string pendingAfter)
    {
        // The pending mission is set in the configure call, which runs after the map's flow has
        // ended, so the flow cannot use it up before the step sees it.
        var (_, step) = PlayOnMap<UpdateMapMissionsStatusTutorialItem>("Missions", s =>
        {
            s.updateMissionsProcess = updateMissionsProcess;
            QuorManager.Instance!.missionsManager!.newCompletedMissionIdToShow = "Sovri_Progress_1";
        });
        host.Step(3);
        // The step removes itself in both cases, whether or not it touched the pending mission.
        Assert.False(step.IsAlive());
        Assert.Equal(pendingAfter, QuorManager.Instance!.missionsManager!.newCompletedMissionIdToShow);
    }

    /// <summary>
    /// ShownBefore lists the settings keys set to 1 before the visit, which is how an earlier
    /// showing is remembered.
    /// </summary>
    public sealed record Visit(string Name, int Level, bool Won, DifficultEnum Difficulty, bool CameFromGame, string[] ShownBefore);

    /// <summary>
    /// These constants are only the beginnings of the lines, as the test compares with StartsWith.
    /// </summary>
    private const string FirstKey = "A memory shard.";
    private const string Replay1 = "Oh no!";
    private const string Replay2 = "Replay Level 9";
    /// <summary>
    /// The apostrophe is the typographic one; the comparison is ordinal, so a plain one would not
    /// match.
    /// </summary>
    private const string Heroic = "Now that\u2019s just wonderful!";
    private const string Welcome = "So, this is what KJ-7's memory looks like.";

    // the visit → the lines shown (the second replay line in the pop-up's second text), "CurrentTutorial" after it
    public static TheoryData<Visit, string[], int> Visits() => new()
    {
        { new("a first win of level 1, first visit", 1, true, DifficultEnum.Normal, true, Array.Empty<string>()), new[] { FirstKey }, 0 },
        { new("a later win of level 1", 1, true, DifficultEnum.Normal, true, new[] { "FirstKeyTutorial" }), Array.Empty<string>(), -1 },
        { new("a normal win of level 9", 9, true, DifficultEnum.Normal, true, Array.Empty<string>()), new[] { Replay1, "|" + Replay2 }, 2 },
        { new("an expert win of level 9", 9, true, DifficultEnum.Expert, true, Array.Empty<string>()), new[] { Heroic }, 0 },
        { new("a master win of level 9", 9, true, DifficultEnum.Master, true, Array.Empty<string>()), Array.Empty<string>(), -1 },
        { new("a lost level 9", 9, false, DifficultEnum.Normal, true, Array.Empty<string>()), Array.Empty<string>(), -1 },
        { new("the map opened from the hub", 0, false, DifficultEnum.Normal, false, Array.Empty<string>()), new[] { Welcome }, 4 },
        { new("the map opened from the hub once more", 0, false, DifficultEnum.Normal, false, new[] { "WELCOME_TUTORIAL" }), Array.Empty<string>(), -1 },
    };

    [Theory]
    [MemberData(nameof(Visits))]
    public void KJ7s_memory_shows_at_most_one_narrator_line_per_visit(Visit visit, string[] shown, int currentTutorial)
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        var store = EngineServices.Settings;
        foreach (var key in visit.ShownBefore) store.SetInt(key, 1);
        // Starts from -1 so that a visit that shows nothing can be told from one that sets 0, the
        // value two of the rows expect.
        store.SetInt(TutorialMapsManager.PLAYER_PREF_CURRENT_TUTORIAL, -1);
        var lines = new List<string>();
        Windows.OnWindowShown += window =>
        {
            // The event comes for other windows too, so only the narrator's pop-up is let through.
            if (window.WindowId != WindowId.MapTutorialPopup || window.SceneObject?.Get<MapTutorialViewConfigurator>() is not { } view) return;
            var first = view.tutorialText is { Enabled: true } label ? label.Text : "";
            // The bar marks text from the second label. The second replay line has its first label
            // off, so it is recorded as an empty string, the bar and then the text, which is what
            // its row expects.
            var second = view.secondaryTutorialTextContainer is { ActiveSelf: true } ? "|" + view.secondaryTutorialText!.Text : "";
            lines.Add(first + second);
        };
        // At least one level is finished: a visit from the hub has level 0 and still gets one, a
        // visit from level 9 gets nine.
        ReturnToMap(QuorManager.VELMORAN_MAP, visit.Level, visit.Won, visit.Difficulty, visit.CameFromGame, Math.Max(visit.Level, 1));
        // Runs all 900 frames with no early way out, so a line too many is found as surely as a
        // missing one.
        for (var f = 0; f < 900; f++)
        {
            if (Windows.CurrentPopup?.WindowId == WindowId.MapTutorialPopup && Windows.IsReady)
                Windows.CurrentPopup.SceneObject!.Get<MapTutorialPanelWindowLogic>()!.Continue();
            host.Step();
        }
        // The count comes first: it catches extra lines, which the loop over the expected ones
        // would pass over, and keeps that loop inside the list.
        Assert.Equal(shown.Length, lines.Count);
        for (var i = 0; i < shown.Length; i++) Assert.StartsWith(shown[i], lines[i], StringComparison.Ordinal);
        Assert.Equal(currentTutorial, store.GetInt(TutorialMapsManager.PLAYER_PREF_CURRENT_TUTORIAL));
        // Both visits that win level 1 must leave the welcome key at 0, whether or not a line was
        // shown.
        if (visit.Level == 1 && visit.Won) Assert.Equal(0, store.GetInt(TutorialMapsManager.PLAYER_PREF_WELCOME_TUTORIAL));
    }
}
