using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.Maps;
using QuorCasual.Maps.Cameras;
using QuorCasual.Maps.Cinematics;
using QuorCasual.Maps.Flow;
using QuorCasual.MekkanBay;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using static QuorCasual.Maps.Cinematics.CustomActionEnterMapListener;

namespace Quor.Game.Tests.Map;

/// <summary>The rules that decide whether a map's custom action plays when the map opens.</summary>
public sealed class CustomActionRulesTests
{
    private static CustomActionEnterMap Action(RangeType range, OccurrenceType occurrence, TriggerType trigger, int start, int end = 0) =>
        new("key", new MapEventData { range = range, ocurrence = occurrence, trigger = trigger, startLevelNumber = start, endLevelNumber = end }, new SceneEvent());

    // farthest finished, level played, won, came from a level, was the farthest, nodes, live came-from-game, button unlocked, stars of the start level
    private static Context Ctx(int farthest, int level = 0, bool won = false, bool fromGame = false, bool wasFarthest = false, int nodes = 10, bool live = false, bool unlocked = false, int stars = 0) =>
        new(farthest, level, won, fromGame, wasFarthest, nodes, live, _ => unlocked, _ => stars);

    public static IEnumerable<object[]> Cases()
    {
        // range None with AnyTime plays on every opening
        yield return new object[] { Action(RangeType.None, OccurrenceType.AnyTime, TriggerType.None, 0), Ctx(-1), true };
        yield return new object[] { Action(RangeType.None, OccurrenceType.AnyTime, TriggerType.None, 0), Ctx(7), true };
        // OnlyOne + AfterWin: the first win of level 1 (farthest becomes 0, level 1 was played) passes, a loss fails
        yield return new object[] { Action(RangeType.OnlyOne, OccurrenceType.AnyTime, TriggerType.AfterWin, 2), Ctx(0, level: 1, won: true, fromGame: true), false };
        yield return new object[] { Action(RangeType.OnlyOne, OccurrenceType.AnyTime, TriggerType.AfterWin, 1), Ctx(-1, level: 0, won: true, fromGame: true), false };
        yield return new object[] { Action(RangeType.OnlyOne, OccurrenceType.AnyTime, TriggerType.AfterWin, 2), Ctx(1, level: 2, won: true, fromGame: true), true };
        yield return new object[] { Action(RangeType.OnlyOne, OccurrenceType.AnyTime, TriggerType.AfterWin, 3), Ctx(1, level: 2, won: true, fromGame: true), false };
        yield return new object[] { Action(RangeType.OnlyOne, OccurrenceType.AnyTime, TriggerType.AfterWin, 2), Ctx(1, level: 2, won: false, fromGame: true), false };
        // OnlyOne with IsUnlocked away from the start level asks the level button
        yield return new object[] { Action(RangeType.OnlyOne, OccurrenceType.AnyTime, TriggerType.IsUnlocked, 2), Ctx(4, unlocked: true), true };
        yield return new object[] { Action(RangeType.OnlyOne, OccurrenceType.AnyTime, TriggerType.IsUnlocked, 2), Ctx(4, unlocked: false), false };
        // Ranged: next level inside the range with the trigger holding
        yield return new object[] { Action(RangeType.Ranged, OccurrenceType.AnyTime, TriggerType.None, 1, 3), Ctx(1), true };
        yield return new object[] { Action(RangeType.Ranged, OccurrenceType.AnyTime, TriggerType.None, 1, 3), Ctx(3), false };
        yield return new object[] { Action(RangeType.Ranged, OccurrenceType.AnyTime, TriggerType.None, 0, 2), Ctx(-1), true };
        yield return new object[] { Action(RangeType.Ranged, OccurrenceType.AnyTime, TriggerType.AfterLose, 1, 3), Ctx(1, won: false, fromGame: true), true };
        yield return new object[] { Action(RangeType.Ranged, OccurrenceType.AnyTime, TriggerType.AfterLose, 1, 3), Ctx(1, won: true, fromGame: true), false };
        // Once: fails when the start level's record has 2 stars or more, passes with 1 or none
        yield return new object[] { Action(RangeType.None, OccurrenceType.Once, TriggerType.None, 1), Ctx(3, stars: 2), false };
        yield return new object[] { Action(RangeType.None, OccurrenceType.Once, TriggerType.None, 1), Ctx(3, stars: 1), true };
        yield return new object[] { Action(RangeType.None, OccurrenceType.Once, TriggerType.None, 1), Ctx(3, stars: 0), true };
        // CompletedWorld: from the hub on a completed chapter passes; right after the completing win fails
        yield return new object[] { Action(RangeType.None, OccurrenceType.CompletedWorld, TriggerType.None, 0), Ctx(9, live: false), true };
        yield return new object[] { Action(RangeType.None, OccurrenceType.CompletedWorld, TriggerType.None, 0), Ctx(9, level: 10, won: true, fromGame: true, wasFarthest: true, live: true), false };
        yield return new object[] { Action(RangeType.None, OccurrenceType.CompletedWorld, TriggerType.None, 0), Ctx(8), false };
        // AfterWinLastLevel: only the first win of the last node
        yield return new object[] { Action(RangeType.None, OccurrenceType.AfterWinLastLevel, TriggerType.None, 0), Ctx(9, level: 10, won: true, fromGame: true, wasFarthest: true), true };
        yield return new object[] { Action(RangeType.None, OccurrenceType.AfterWinLastLevel, TriggerType.None, 0), Ctx(9, level: 10, won: true, fromGame: true, wasFarthest: false), false };
        // occurrence None is logged and still evaluated by its range
        yield return new object[] { Action(RangeType.None, OccurrenceType.None, TriggerType.None, 0), Ctx(2), true };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_action_passes_exactly_by_its_rules(CustomActionEnterMap action, Context context, bool passes) =>
        Assert.Equal(passes, Evaluate(action, context));
}

/// <summary>The download progress of a chapter's bundles on the hub screen.</summary>
public sealed class DownloadProgressTests
{
    [Theory]
    [InlineData(0, 3, 0f, "0%", true)]
    [InlineData(1, 3, 1f / 3f, "33%", true)]
    [InlineData(2, 3, 2f / 3f, "66%", true)]
    // The last bundle is waited for too, so the bar reaches its end.
    [InlineData(3, 3, 1f, "100%", false)]
    [InlineData(4, 3, 1f, "100%", false)]
    [InlineData(0, 0, 1f, "100%", false)]
    public void The_bar_follows_the_bundles_and_polling_ends_with_the_last(int loaded, int needed, float fill, string text, bool polling)
    {
        Assert.Equal(fill, MekkanBayFSM.ProgressFill(loaded, needed), 4);
        Assert.Equal(text, MekkanBayFSM.ProgressText(MekkanBayFSM.ProgressFill(loaded, needed)));
        Assert.Equal(polling, MekkanBayFSM.KeepPolling(loaded, needed));
    }
}

/// <summary>The hub's chapter selection and the map's cinematic, flow steps and cameras in the running game.</summary>
public sealed class MapCinematicsGameTests : AppTest
{
    private WindowManager Windows => WindowManager.Instance!;

    private MekkanBayFSM Hub()
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.HomeMain && Windows.IsReady, 600));
        Windows.CurrentWindow!.SceneObject!.Get<HomeMainWindow>()!.PlayButton();
        Assert.True(host.RunUntil(() => Active == QuorManager.MEKKANBAY_SCENE && Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady, 900));
        return MekkanBayFSM.Instance!;
    }

    /// <summary>
    /// On top of the hub the hub camera draws the map: the map's look (its colour grade and far fog) is drawn through
    /// that camera and blends to its end values in a second, on every visit, and goes with the map, so the hub is
    /// drawn without it.
    /// </summary>
    [Fact]
    public void The_maps_look_fades_in_through_the_hub_camera_that_draws_the_map_and_goes_with_it()
    {
        var hub = Hub();
        IReadOnlyList<Quor.Engine.Rendering.ImageEffectStep> Steps() => Quor.Engine.Rendering.RenderPipeline.Current.List.Effects;
        for (var visit = 1; visit <= 2; visit++)
        {
            Assert.Empty(Steps());
            Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
            Assert.True(host.RunUntil(() => hub.IsFsmInPlanetState() && MapController.IsInstanceValid, 600));
            var map = MapController.Instance!;
            Assert.False(map.cameraMap!.Enabled);
            host.Step(30);
            var amount = Assert.Single(Steps()).Material.GetFloat("_Amount");
            Assert.InRange(amount, 0.2f, 0.6f);
            host.Step(40);
            Assert.Equal(0.83f, Assert.Single(Steps()).Material.GetFloat("_Amount"), 3);
            Assert.True(host.RunUntil(() => map.flowManager is { IsRunning: false } && Windows.CurrentPopup == null && Windows.IsReady && !map.IsInputLock, 1500));
            Windows.Back(false, NavigationActionPriority.ExecuteIfReady);
            Assert.True(host.RunUntil(() => hub.IsFsmInMekkanBayState() && Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady, 600), "the hub did not come back");
            host.Step();
            Assert.Empty(hub.mainCamera!.SceneObject.GetAll<Quor.Engine.Rendering.ImageEffect>());
        }
        Assert.Empty(Steps());
    }

    /// <summary>
    /// The welcome robot is switched on and asked to appear in one frame: it fades in from hidden over its appear
    /// time (1 s) and, when the cinematic sends it away, fades out before it is switched off.
    /// </summary>
    [Fact]
    public void The_welcome_robot_fades_in_from_hidden_and_out_again()
    {
        var hub = Hub();
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        Assert.True(host.RunUntil(() => hub.IsFsmInPlanetState() && MapController.IsInstanceValid, 600));
        var actor = World.Current.Scenes.GetLoaded(QuorManager.ORVESSA_MAP)!.GetRootObjects().SelectMany(o => o.GetAllInChildren<T5K9EventCinematicActor>(true)).Single();
        var sprite = actor.SceneObject.Get<Quor.Engine.Rendering.SpriteRenderer>()!;
        Assert.True(host.RunUntil(() => actor.SceneObject.ActiveSelf, 900));
        var shown = new List<float> { sprite.Color.A };
        while (actor.SceneObject.ActiveSelf && shown.Count < 600)
        {
            host.Step();
            shown.Add(sprite.Color.A);
        }
        Assert.False(actor.SceneObject.ActiveSelf);
        var full = shown.FindIndex(a => a >= 1f);
        Assert.Equal(0f, shown[0]);
        Assert.InRange(full, 55, 65);
        for (var i = 1; i <= full; i++) Assert.True(shown[i] > shown[i - 1], "the fade in stepped back at frame " + i);
        Assert.InRange(shown[30], 0.4f, 0.6f);
        // Sent away, it fades out over its disappear time before it goes.
        var leaving = shown.FindLastIndex(a => a >= 1f);
        Assert.True(shown.Count - leaving > 50, "it went " + (shown.Count - leaving) + " frames after it began to fade");
        for (var i = leaving + 1; i < shown.Count; i++) Assert.True(shown[i] <= shown[i - 1]);
    }

    [Fact]
    public void The_arrows_wrap_move_the_dots_and_the_companion_follows_the_chapter()
    {
        var hub = Hub();
        Assert.True(host.RunUntil(() => hub.t5k9Animator!.shown >= 1f, 300));
        var dots = Windows.CurrentWindow!.SceneObject!.GetInChildren<PaginationController>(true)!;
        hub.SelectPreviousMemory();
        Assert.Equal(hub.memories.Count - 1, hub.CurrentMemoryIndex);
        Assert.True(dots.onDots[^1]!.ActiveSelf);
        Assert.False(dots.onDots[0]!.ActiveSelf);
        Assert.Equal(hub.CurrentMemoryData.memoryName, SaveGame.QuorMemoryCard.CurrentMap);
        Assert.True(host.RunUntil(() => hub.kj7Animator!.shown >= 1f && hub.t5k9Animator!.shown <= 0f, 300));
        hub.SelectNextMemory();
        Assert.Equal(0, hub.CurrentMemoryIndex);
        Assert.True(dots.onDots[0]!.ActiveSelf);
        // The planet hologram comes back quickly and then shows the chapter's planet.
        Assert.True(host.RunUntil(() => hub.memories[0].memoryPlanet!.ActiveInHierarchy, 180));
        Assert.False(hub.memories[1].memoryPlanet!.ActiveSelf);
    }

    [Fact]
    public void Opening_the_map_scans_the_hologram_and_plays_the_queued_cinematic_under_the_camera_lock()
    {
        var hub = Hub();
        var completed = new List<string>();
        void Record(string key) => completed.Add(key);
        OnActionCompleted += Record;
        try
        {
            Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
            Assert.True(host.RunUntil(() => hub.IsFsmInPlanetState(), 600));
            var map = MapController.Instance!;
            var mover = map.moveCameraBehaviour!;
            var hologram = map.flowManager!.SceneObject.Transform.Children.Select(c => c.Owner.Get<MapHologramEffect>()).FirstOrDefault(s => s != null)
                ?? World.Current.Scenes.GetLoaded(QuorManager.ORVESSA_MAP)!.GetRootObjects().SelectMany(o => o.GetAllInChildren<MapHologramEffect>(true)).FirstOrDefault();
            Assert.NotNull(hologram);
            Assert.True(host.RunUntil(() => hologram!.scanningWasFinished, 400));
            // The welcome cinematic of a new player was queued and is played by the map flow.
            Assert.True(host.RunUntil(() => mover.pathDisableLock > 0, 900));
            Assert.True(host.RunUntil(() => completed.Contains("orvessa_welcome"), 600));
            Assert.True(host.RunUntil(() => mover.pathDisableLock == 0 && mover.Enabled, 300));
            Assert.Empty(map.QueuedCustomActions);
            Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MapMain && Windows.IsReady, 600));
            Assert.False(map.MapFlowInputLock);
        }
        finally
        {
            OnActionCompleted -= Record;
        }
    }

    /// <summary>
    /// The welcome cinematic of a second visit, as the player's program runs it (the game's logs off): from the frame after
    /// the robot appears to the frame before it reports its end, through the camera's look and shake and the robot's fade.
    /// </summary>
    [Fact]
    public void The_welcome_cinematic_of_a_second_visit_allocates_nothing_until_it_reports_its_end()
    {
        var hub = Hub();
        var developmentBuild = Quor.Engine.Diagnostics.EngineLog.IsDevelopmentBuild;
        Quor.Engine.Diagnostics.EngineLog.IsDevelopmentBuild = false;
        var reported = false;
        void Record(string key) => reported |= key == "orvessa_welcome";
        OnActionCompleted += Record;
        try
        {
            for (var visit = 1; visit <= 2; visit++)
            {
                Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
                Assert.True(host.RunUntil(() => hub.IsFsmInPlanetState() && MapController.IsInstanceValid, 600));
                var director = World.Current.Scenes.GetLoaded(QuorManager.ORVESSA_MAP)!.GetRootObjects().SelectMany(o => o.GetAllInChildren<SceneDirector>(true)).Single();
                Assert.True(host.RunUntil(() => director.executing, 900), "the cinematic did not begin on visit " + visit);
                reported = false;
                long made = 0;
                var frames = 0;
                while (frames++ < 600)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    host.Step();
                    if (reported) break;
                    made += GC.GetAllocatedBytesForCurrentThread() - before;
                }
                Assert.True(reported, "the cinematic did not report its end on visit " + visit);
                Assert.True(frames > 200, "the cinematic took " + frames + " frames");
                // because: the first visit runs this code for the first time in the process
                if (visit == 2) Assert.Equal(0L, made);
                var map = MapController.Instance!;
                Assert.True(host.RunUntil(() => map.flowManager is { IsRunning: false } && Windows.CurrentPopup == null && Windows.IsReady && !map.IsInputLock, 900));
                Windows.Back(false, NavigationActionPriority.ExecuteIfReady);
                Assert.True(host.RunUntil(() => hub.IsFsmInMekkanBayState() && Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady, 600), "the hub did not come back");
            }
        }
        finally
        {
            OnActionCompleted -= Record;
            Quor.Engine.Diagnostics.EngineLog.IsDevelopmentBuild = developmentBuild;
        }
    }

    [Fact]
    public void The_hologram_scan_of_an_opened_map_allocates_in_none_but_a_few_of_its_frames()
    {
        var hub = Hub();
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        Assert.True(host.RunUntil(() => hub.IsFsmInPlanetState(), 600));
        var hologram = World.Current.Scenes.GetLoaded(QuorManager.ORVESSA_MAP)!.GetRootObjects().SelectMany(o => o.GetAllInChildren<MapHologramEffect>(true)).First();
        Assert.True(host.RunUntil(() => hologram.isScanning, 400));
        int frames = 0, allocating = 0;
        while (hologram.isScanning && frames < 600)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            if (GC.GetAllocatedBytesForCurrentThread() > before) allocating++;
            frames++;
        }
        Assert.True(hologram.scanningWasFinished);
        Assert.True(frames > 30, "the scan took " + frames + " frames");
        // The map's one-off steps (its flow, its camera's blend) allocate in a few of these frames; the scan in none.
        Assert.True(allocating * 10 < frames, allocating + " of the scan's " + frames + " frames allocated");
    }

    [Fact]
    public void The_first_planets_map_has_its_actors_and_its_first_gate_plays_the_ships_take_off_to_its_end()
    {
        var hub = Hub();
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        Assert.True(host.RunUntil(() => hub.IsFsmInPlanetState(), 600));
        var map = MapController.Instance!;
        Assert.True(host.RunUntil(() => map.moveCameraBehaviour!.pathDisableLock == 0 && map.QueuedCustomActions.Count == 0, 1500));
        var scene = World.Current.Scenes.GetLoaded(QuorManager.ORVESSA_MAP)!.GetRootObjects().Single(o => o.Get<MapController>() != null);
        foreach (var name in new[] { "Map Skrevvit", "Map Vorlagan", "Map Speeder", "Map Brastova" }) Assert.NotNull(scene.FindChild(name));
        var listener = map.customActionListener!;
        var gate = listener.customUnlockGateActions.Single(p => p.customAction.custom_action_key == QuorCasual.Maps.MapActors.TAKE_OFF_KEY);
        Assert.Equal(QuorCasual.Maps.MapActors.ORVESSA_GATE_LEVEL, gate.levelNumber);
        var ship = scene.FindChild("Map Brastova")!.Get<QuorCasual.Maps.Orvessa.BrastovaController>()!;
        var completed = new List<string>();
        void Record(string key) => completed.Add(key);
        OnActionCompleted += Record;
        try
        {
            // The engine is dark on the ground and glows, pulsing, from the take-off on.
            var glow = ship.glowLooper!._renderer!;
            Assert.False(glow.Enabled);
            var done = false;
            listener.StartRoutine(listener.PlayProgrammedEvents(new List<CustomActionEnterMapListener.CustomActionEnterMap> { gate.customAction }, () => done = true));
            Assert.True(host.RunUntil(() => ship.ship!.GetCurrentStateInfo().IsName("TakeOff"), 30));
            Assert.True(host.RunUntil(() => glow.Enabled, 30), "the engine did not start");
            var alpha = glow.Material.Color.A;
            host.Step(20);
            Assert.NotEqual(alpha, glow.Material.Color.A);
            // The ship holds the map's input while it takes off and gives it back at its end.
            Assert.True(map.IsInputLock);
            Assert.True(host.RunUntil(() => done, 600), "the take-off did not report its end");
            Assert.False(map.IsInputLock);
            Assert.Contains(QuorCasual.Maps.MapActors.TAKE_OFF_KEY, completed);
            Assert.True(host.RunUntil(() => ship.ship!.GetCurrentStateInfo().IsName("Gone"), 120));
            // Out of sight after its report, the ship is switched off.
            Assert.True(host.RunUntil(() => !ship.SceneObject.ActiveSelf, 120), "the ship was not disabled");
        }
        finally
        {
            OnActionCompleted -= Record;
        }
    }

    [Fact]
    public void The_camera_passing_the_first_planets_signal_towers_flares_each_once_with_its_own_sound()
    {
        var hub = Hub();
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        Assert.True(host.RunUntil(() => hub.IsFsmInPlanetState(), 600));
        var map = MapController.Instance!;
        Assert.True(host.RunUntil(() => map.moveCameraBehaviour!.pathDisableLock == 0 && map.QueuedCustomActions.Count == 0, 1500));
        var sounds = new List<string>();
        void Record(string name, QuorCasual.Audio.MasterSoundManager.EventOption _)
        {
            if (name.StartsWith(QuorCasual.Maps.Cameras.TriggerCamera.TRIGGER_CLIP_PREFIX, StringComparison.Ordinal)) sounds.Add(name);
        }
        AudioEventsBroadcaster.EventSent += Record;
        var camera = map.cameraMap!.SceneObject.Get<QuorCasual.Maps.Cameras.TriggerCamera>()!;
        Assert.Equal(MapActors.ORVESSA_TOWER_NODES.Length, camera.triggers.Length);
        var mover = map.moveCameraBehaviour!;
        var last = MapActors.ORVESSA_TOWER_NODES[^1] + 1;
        mover.SetMaxDistance(last + 1);
        mover.StartAutoMove(last, 4f, false);
        Assert.True(host.RunUntil(() => sounds.Count == camera.triggers.Length, 600), string.Join(", ", sounds));
        Assert.Equal(Enumerable.Range(0, camera.triggers.Length).Select(i => QuorCasual.Maps.Cameras.TriggerCamera.TRIGGER_CLIP_PREFIX + i), sounds);
        foreach (var name in sounds) Assert.True(QuorCasual.Audio.MasterSoundManager.Instance!.ExistAudioEvent(name), name + " is in no loaded bank");
        host.Step(5);
        Assert.True(camera.animators[^1]!.GetCurrentStateInfo().IsName("Flare"));
        // Back along the path: every tower has fired for this map load.
        mover.StartAutoMove(0, 2f, false);
        host.Step(240);
        Assert.Equal(camera.triggers.Length, sounds.Count);
        AudioEventsBroadcaster.EventSent -= Record;
    }

    [Fact]
    public void Shake_and_look_at_hold_the_path_camera_lock_until_the_camera_is_back()
    {
        var hub = Hub();
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        Assert.True(host.RunUntil(() => hub.IsFsmInPlanetState(), 600));
        var map = MapController.Instance!;
        Assert.True(host.RunUntil(() => map.moveCameraBehaviour!.pathDisableLock == 0 && map.QueuedCustomActions.Count == 0, 1500));
        var mover = map.moveCameraBehaviour!;
        var camera = map.cameraMap!.SceneObject;
        var before = camera.Transform.LocalEulerAngles;
        var target = new SceneObject("Target", camera.Transform.Parent);
        target.Transform.Position = camera.Transform.Position + new System.Numerics.Vector3(6f, 2f, 10f);
        camera.Get<CameraLookAt>()!.LookAt(target.Transform, 40f, 0.5f, 1f, 0.5f);
        camera.Get<CameraPathShake>()!.Shake(0.3f, 0.2f, 10);
        Assert.Equal(2, mover.pathDisableLock);
        Assert.False(mover.Enabled);
        host.Step(30);
        Assert.Equal(1, mover.pathDisableLock);
        Assert.True(host.RunUntil(() => mover.pathDisableLock == 0, 120));
        Assert.True(mover.Enabled);
        Assert.True(System.Numerics.Vector3.Distance(before, camera.Transform.LocalEulerAngles) < 0.5f);
    }
}

/// <summary>The second planet's ship brings the level it stands by: its arrival plays right after the win that makes that level the next one.</summary>
public sealed class VelmoranShipArrivalTests : Quor.Game.Tests.Foundation.FoundationTest
{
    private static CustomActionEnterMap Arrival(out SceneObject root)
    {
        root = new SceneObject("Map Velmoran");
        var listener = root.Add<CustomActionEnterMapListener>();
        QuorCasual.Maps.MapActors.AddTo(root, QuorManager.VELMORAN_MAP, listener, new SceneObject("Camera").Transform);
        return listener.customActions.Single(a => a.custom_action_key == QuorCasual.Maps.MapActors.ARRIVAL_KEY);
    }

    // farthest finished (0-based), level played (1-based), won, was the farthest → plays
    [Theory]
    [InlineData(3, 4, true, true, true)]    // level 4 won for the first time: level 5 is the next one
    [InlineData(3, 4, false, true, false)]  // level 4 lost
    [InlineData(2, 3, true, true, false)]   // an earlier level won
    [InlineData(6, 4, true, false, false)]  // level 4 played again later
    public void The_arrival_plays_only_after_the_win_that_makes_the_ships_level_the_next_one(int farthest, int level, bool won, bool wasFarthest, bool plays)
    {
        var arrival = Arrival(out _);
        Assert.True(arrival.progresionValidation.blockMapFlow);
        Assert.Equal(plays, Evaluate(arrival, new Context(farthest, level, won, true, wasFarthest, 20, true, _ => true, _ => 1)));
    }

    [Fact]
    public void The_arrival_lands_the_ship_then_the_ship_opens_its_level_and_the_action_reports_its_end()
    {
        var arrival = Arrival(out var root);
        var ship = root.FindChild("Map Brastova")!.Get<QuorCasual.Maps.Velmoran.BrastovaController>()!;
        var completed = new List<string>();
        OnActionCompleted += completed.Add;
        int Opened() => host.Log.Lines.Count(l => l.Text.Contains("No level button at index 4", StringComparison.Ordinal));
        host.Step();
        // Hovering, the ship's engine glows and pulses.
        var glow = ship.glowLooper!._renderer!;
        Assert.True(glow.Enabled);
        var alpha = glow.Material.Color.A;
        host.Step(20);
        Assert.NotEqual(alpha, glow.Material.Color.A);
        arrival.prendelEvent.Invoke();
        Assert.True(host.RunUntil(() => ship.ship!.GetCurrentStateInfo().IsName("Land"), 30));
        host.RunSeconds(QuorCasual.Maps.MapActors.ARRIVAL_OPENS_AT - 0.3f);
        Assert.Equal(0, Opened());
        Assert.Empty(completed);
        // Without a map here, the level's button is missing: the ship asked for level index 4.
        Assert.True(host.RunUntil(() => Opened() == 1, 60), "the ship never opened its level");
        Assert.True(host.RunUntil(() => completed.Contains(QuorCasual.Maps.MapActors.ARRIVAL_KEY), 30));
        OnActionCompleted -= completed.Add;
    }
}
