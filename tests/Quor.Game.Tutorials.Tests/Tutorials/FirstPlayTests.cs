/*
 * Checks the first-play tweaks at three depths: the rules that decide whether a tweak applies, the
 * routing of scenes to the two runners, and the result in running levels and in the whole app. The
 * rule tests call static functions with plain values and need no scene. The routing tests load
 * empty scenes and read what the controller passed on. The level tests open a board with the
 * controller initialised beforehand, and the app tests start from a fresh save and wait frame by
 * frame until scenes, windows and the map's flow have come to rest before they act.
 */
using Core.Json;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using Quor.Engine.Scenes;
using Quor.Game.Tests.App;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.FTUESystem;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using SaveGame;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Tutorials;

/// <summary>The validation rules of the two tweak runners, and the controller's routing of scenes.</summary>
public sealed class FirstPlayRuleTests : IDisposable
{
    private readonly HeadlessHost host;

    /// <summary>
    /// Clearing static state before the host starts keeps singletons of an earlier test out of this
    /// one.
    /// </summary>
    public FirstPlayRuleTests()
    {
        StaticStateRegistry.ResetAll();
        host = new HeadlessHost();
    }

    public void Dispose()
    {
        host.Dispose();
        StaticStateRegistry.ResetAll();
    }

    /// <summary>
    /// All flags are off unless a case names them, so a row shows just what it tests. The level has
    /// three readings: the exact level for only-one, the last level for until, and the upper end
    /// for ranged, where from is the lower end.
    /// </summary>
    private static ValidationData V(string chapter, int level, bool only = false, bool until = false, bool ranged = false, int from = 0,
        bool afterLast = false, bool afterWinLast = false)
    {
        return new ValidationData
        {
            chapterName = chapter, levelNumber = level, isOnlyOne = only, isUntil = until, isRanged = ranged, fromLevel = from,
            onlyAfterLastLevel = afterLast, onlyAfterWinLastLevel = afterWinLast,
        };
    }

    private const string L0 = "Orvessa Level 0";

    /// <summary>
    /// Each row holds a label, the rule, the current map, the level and the expected answer.
    /// Chapter names must match in full: "Orvessa" begins the level 0 chapter's name, yet neither
    /// applies to the other. Both ends of a range are included, and flags add up instead of
    /// narrowing each other: with until 5 and ranged 3..5, level 2 passes through until, while 6
    /// fails both.
    /// </summary>
    public static IEnumerable<object[]> GameCases() => new[]
    {
        new object[] { "another chapter never applies", V("Orvessa", 1, only: true), L0, 1, false },
        new object[] { "only-one at its level", V(L0, 2, only: true), L0, 2, true },
        new object[] { "only-one at another level", V(L0, 2, only: true), L0, 3, false },
        new object[] { "until at its level", V(L0, 5, until: true), L0, 5, true },
        new object[] { "until below its level", V(L0, 5, until: true), L0, 1, true },
        new object[] { "until past its level", V(L0, 5, until: true), L0, 6, false },
        new object[] { "ranged 3..5 below", V(L0, 5, ranged: true, from: 3), L0, 2, false },
        new object[] { "ranged 3..5 at 3", V(L0, 5, ranged: true, from: 3), L0, 3, true },
        new object[] { "ranged 3..5 at 5", V(L0, 5, ranged: true, from: 3), L0, 5, true },
        new object[] { "ranged 3..5 past", V(L0, 5, ranged: true, from: 3), L0, 6, false },
        new object[] { "no flags: every level of the chapter", V(L0, 1), L0, 17, true },
        new object[] { "no flags: not another chapter", V(L0, 1), "Orvessa", 1, false },
        new object[] { "until with ranged: level 2 passes through until", V(L0, 5, until: true, ranged: true, from: 3), L0, 2, true },
        new object[] { "until with ranged: past both", V(L0, 5, until: true, ranged: true, from: 3), L0, 6, false },
    };

    /// <summary>
    /// The comparison sits inside Assert.True so that a failing row reports its label.
    /// </summary>
    [Theory]
    [MemberData(nameof(GameCases))]
    public void The_in_game_rule(string because, ValidationData data, string currentMap, int level, bool applies) =>
        Assert.True(applies == GameFTUE.Applies(data, currentMap, level), because);

    // finished levels N, chapter nodes C, last level played L, won W
    public static IEnumerable<object[]> ProgressionCases() => new[]
    {
        new object[] { "nothing finished: until 0 applies", V(L0, 0, until: true), 0, 5, 0, false, true },
        new object[] { "nothing finished: only-one 1 does not", V(L0, 1, only: true), 0, 5, 0, false, false },
        new object[] { "one finished: only-one 1 applies", V(L0, 1, only: true), 1, 5, 1, true, true },
        new object[] { "one finished: until 0 does not", V(L0, 0, until: true), 1, 5, 1, true, false },
        new object[] { "ranged 2..4 at 3", V("Orvessa", 4, ranged: true, from: 2), 3, 20, 3, true, true },
        new object[] { "ranged 2..4 at 5", V("Orvessa", 4, ranged: true, from: 2), 5, 20, 5, true, false },
        new object[] { "no flags applies", V("Orvessa", 9), 3, 20, 0, false, true },
        new object[] { "after the win of the last level: just won", V("Orvessa", 0, afterWinLast: true), 20, 20, 20, true, true },
        new object[] { "after the win of the last level: lost it", V("Orvessa", 0, afterWinLast: true), 20, 20, 20, false, false },
        new object[] { "after the win of the last level: not complete", V("Orvessa", 0, afterWinLast: true), 19, 20, 19, true, false },
        new object[] { "after the last level: complete, other level", V("Orvessa", 0, afterLast: true), 20, 20, 7, true, true },
        new object[] { "after the last level: right after its win", V("Orvessa", 0, afterLast: true), 20, 20, 20, true, false },
        new object[] { "after the last level: lost the last", V("Orvessa", 0, afterLast: true), 20, 20, 20, false, true },
        new object[] { "after the last level: not complete", V("Orvessa", 0, afterLast: true), 12, 20, 3, false, false },
    };

    /// <summary>
    /// Here the level is compared with the number of finished levels, so until 0 means nothing
    /// finished yet. The two last-level flags need a complete chapter, finished equal to nodes.
    /// With 20 of 20, a win of level 20 just now satisfies the after-win flag and not the other;
    /// losing level 20, or coming from level 7, satisfies the after-last flag.
    /// </summary>
    [Theory]
    [MemberData(nameof(ProgressionCases))]
    public void The_progression_rule(string because, ValidationData data, int finished, int nodes, int last, bool won, bool applies) =>
        Assert.True(applies == ProgressionFTUE.Applies(data, finished, nodes, last, won), because);

    // scene → heard by the progression runner, the in-game runner listening afterwards
    [Theory]
    [InlineData("3_Game", false, true)]
    [InlineData("9_Empty", false, false)]
    [InlineData("4_Event", false, false)]
    [InlineData("2_MekkanBay", true, false)]
    [InlineData("Permissions", true, false)]
    public void Each_scene_load_reaches_the_runner_of_its_scene(string scene, bool progression, bool game)
    {
        var controller = Controller();
        // The scene has no content; the test needs nothing but the load event it causes.
        host.World.Scenes.Register(scene, _ => { });
        host.World.Scenes.Load(scene);
        host.Step();
        // An empty name means the progression runner was never told of a scene. The event and
        // empty scenes must reach neither runner.
        Assert.Equal(progression ? scene : "", controller.progressionFTUE!.sceneLoaded);
        Assert.Equal(game, controller.gameFTUE!.IsListening);
    }

    [Fact]
    public void An_additive_scene_reaches_the_progression_runner_and_any_unload_stops_every_waiting_tweak()
    {
        // The tweak has no flags set, so its rule would not hold it back; what keeps it waiting is
        // the missing window.
        var controller = Controller(new FTUEProgressionTweak { progressionCondition = FTUEProgressionCondition.HideAlbumButton, validationData = V(L0, 0) });
        host.World.Scenes.Register("2_MekkanBay", _ => { });
        host.World.Scenes.Register("Game UI", _ => { });
        host.World.Scenes.Register("9_Empty", _ => { });
        // A baseline, because the host may already run routines that have nothing to do with the
        // tweak.
        var before = host.World.Routines.RunningCount;
        host.World.Scenes.Load("2_MekkanBay");
        host.Step();
        // The album tweak waits for a hub window that never comes.
        controller.progressionFTUE!.ExecuteTweak(controller.progressionFTUE.progressionTweak[0]);
        host.Step();
        // Exactly one routine more than before: the tweak is waiting and has not given up.
        Assert.Equal(before + 1, host.World.Routines.RunningCount);
        // An additive load leaves the hub in place, so the runner hears a new scene without an
        // unload taking place.
        host.World.Scenes.Load("Game UI", LoadMode.Additive);
        host.Step();
        Assert.Equal("Game UI", controller.progressionFTUE!.sceneLoaded);
        // A plain load replaces the open scenes. This scene is routed to neither runner, so it is
        // the unload that ends the waiting routine and brings the count back to the baseline.
        host.World.Scenes.Load("9_Empty");
        host.Step();
        Assert.Equal(before, host.World.Routines.RunningCount);
    }

    /// <summary>
    /// The object is marked persistent because the tests load scenes over it, and a plain load
    /// would otherwise destroy the controller. Given tweaks replace the progression runner after
    /// InitComponent, so that they are the ones in force; without them the controller keeps its
    /// own.
    /// </summary>
    private FTUEController Controller(params FTUEProgressionTweak[] tweaks)
    {
        var o = new SceneObject("First play");
        host.World.MarkPersistent(o);
        var controller = o.Add<FTUEController>();
        controller.InitComponent();
        if (tweaks.Length > 0) controller.progressionFTUE = new ProgressionFTUE(controller, tweaks);
        return controller;
    }
}

/// <summary>The shipped tweaks on level 1 of the first-play chapter.</summary>
public sealed class FirstPlayLevelTests : BoardSceneTest
{
    // a power-up record held (quantity 0) → the power-up bar stays
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Level_1_has_no_pause_button_ends_with_three_stars_without_a_free_fall_and_hides_the_power_ups_of_a_player_without_any(bool holdsPowerUp)
    {
        var card = manager.memoryCard!;
        // The chapter is chosen before the controllers are initialised and the level is opened,
        // since the tweaks apply by chapter name.
        card.user.SetCurrentMap(QuorManager.ORVESSALEVEL0_MAP);
        if (holdsPowerUp) card.items.powerUps.AddPowerUp("Blaster");
        // Confirms the starting point: the record itself is what counts for the bar, even with
        // nothing in stock.
        Assert.Equal(holdsPowerUp ? 1 : 0, card.items.powerUps.GetAllPowerUps().Count);
        manager.sceneManager!.InitComponent();
        manager.FTUEController!.InitComponent();
        Open(QuorManager.ORVESSALEVEL0_MAP, 1, DifficultEnum.Normal);
        var ending = QuorGame.Instance!.Logic!.endingGameState;
        // The stars are fixed in the ending state as the level opens, before a single move, so the
        // score plays no part in them.
        Assert.True(ending.overrideStars);
        Assert.Equal(3, ending.newStars);
        Assert.True(ending.disableFreeFall);
        Assert.Equal(1, Match3Manager.Instance!.scoreSystem!.MaxMultiplier);
        var hud = QuorGame.Instance.UI!;
        // The bar is merely switched off and its object stays, whereas the pause button's
        // container below is gone altogether and reads as null. Code that uses the latter has to
        // allow for that.
        Assert.Equal(holdsPowerUp, hud.bottomContainer!.ActiveSelf);
        Assert.Null(hud.pausebuttonContainer);
    }

    /// <summary>
    /// The counterpart to the test above: the level number is again 1 and the controller is
    /// initialised too, so the chapter's name is what makes the difference.
    /// </summary>
    [Fact]
    public void Another_chapters_level_keeps_its_bar_and_pause_button()
    {
        var card = manager.memoryCard!;
        card.user.SetCurrentMap("Orvessa");
        manager.FTUEController!.InitComponent();
        Open("Orvessa", 1, DifficultEnum.Normal);
        var hud = QuorGame.Instance!.UI!;
        Assert.True(hud.bottomContainer!.ActiveSelf);
        Assert.NotNull(hud.pausebuttonContainer);
        Assert.False(QuorGame.Instance.Logic!.endingGameState.overrideStars);
    }
}

/// <summary>A brand-new player's way in, from the splash to the first-play hub.</summary>
public sealed class FirstPlayStartTests : AppTest
{
    [Fact]
    public void A_fresh_save_goes_from_the_splash_to_the_first_play_hub_on_the_level_0_chapter_in_its_minimal_layout()
    {
        // This flag and the setting below must be in place before the app starts, because
        // StartAndReach runs the whole way from the splash.
        firstPlay = true;
        Quor.Engine.Platform.EngineServices.Settings.SetInt(QuorCasual.Menu.AndroidPermissions.NOTIFICATION_DIALOG_KEY, 1);
        Assert.True(StartAndReach(QuorManager.MEKKANBAY_SCENE_FTUE, 3000), "the first-play hub was not reached: " + Active);
        Assert.Equal(QuorManager.ORVESSALEVEL0_MAP, QuorMemoryCard.CurrentMap);
        var windows = WindowManager.Instance!;
        // Reaching the scene is not enough, as its window opens some frames later. The type test
        // also fails on a missing window, so the wait covers both.
        Assert.True(host.RunUntil(() => windows.CurrentWindow?.WindowViewConfigurator is MekkanBayWindow, 900));
        host.Step(5);
        var hub = (MekkanBayWindow)windows.CurrentWindow!.WindowViewConfigurator!;
        Assert.True(hub.isMinimalist);
    }
}

/// <summary>A new player's first arrival on the Orvessa map, right after winning level 1 of the first-play chapter.</summary>
public sealed class FirstPlayArrivalTests : AppTest
{
    /// <summary>
    /// Looks the instance up at each use, so a test never holds on to a window manager from before
    /// a scene change.
    /// </summary>
    private static WindowManager Windows => WindowManager.Instance!;

    /// <summary>
    /// Filled during the arrival, before the reward is sent, so it is meaningless until
    /// ArriveAfterTheFirstLevel has run.
    /// </summary>
    private int softCoinsBefore;

    /// <summary>From a fresh save through the first-play hub, then back from a won level 1 of the first-play chapter with its three stars and its 35 coins.</summary>
    private QuorCasual.Maps.MapController ArriveAfterTheFirstLevel()
    {
        firstPlay = true;
        Quor.Engine.Platform.EngineServices.Settings.SetInt(QuorCasual.Menu.AndroidPermissions.NOTIFICATION_DIALOG_KEY, 1);
        Assert.True(StartAndReach(QuorManager.MEKKANBAY_SCENE_FTUE, 3000), "the first-play hub was not reached: " + Active);
        // Progress counts levels from 0, so level 1 is stored as index 0, here with three stars.
        // The blackboard below counts from 1 for the same level.
        QuorMemoryCard.Current!.planetProgression.AddOrUpdateProgression(QuorManager.ORVESSALEVEL0_MAP, QuorManager.CORE_MEMORY_KEY, 0, 3, 1500);
        // The win files its coins under the chapter played, as the end of a won level does.
        softCoinsBefore = QuorManager.Instance!.currencyController!.SoftCoins;
        // The coins go to the inbox and not to the balance, which leaves it to the map to collect
        // them on opening.
        QuorCasual.Game.Match3Engine.GameFlow.LevelSaveGame.SendRewardToInbox(new QuorCasual.RewardsSystem.Reward(QuorManager.SOFT_COIN_KEY, 35, "Currency") { chapterName = QuorManager.ORVESSALEVEL0_MAP }, QuorManager.ORVESSALEVEL0_MAP);
        // Describes the level just left. It has to be complete before the return is started,
        // because the way back runs on without the test from there.
        var context = BlackBoard.Instance!;
        (context.chapterName, context.LevelNumber, context.isWin, context.isFarthestLevel, context.Difficulty) = (QuorManager.ORVESSALEVEL0_MAP, 1, true, true, DifficultEnum.Normal);
        QuorCasual.Utils.HalvaneUtils.Instance!.GoToMekkanBayFromGameOrEvent();
        Assert.True(host.RunUntil(() => QuorCasual.Maps.MapController.IsInstanceValid && QuorCasual.Maps.MapController.Instance!.Initialized, 2400));
        var map = QuorCasual.Maps.MapController.Instance!;
        // The pattern is also false while the flow manager is null, so the wait covers its
        // creation as well as its run. Windows and input are awaited too, since a test that taps
        // or goes back earlier could be ignored. The message is built after the wait and so shows
        // the state at the end of it.
        Assert.True(host.RunUntil(() => map.flowManager is { IsRunning: false } && Windows.IsReady && !map.IsInputLock, 2400), "the map's flow did not end: popup " + Windows.CurrentPopup?.WindowId + " locks " + map.inputDisableLock + " flow lock " + map.MapFlowInputLock
            + " running " + map.flowManager?.IsRunning + " steps " + string.Join(",", map.flowManager!.actionsBatch.Select(a => a.GetType().Name)));
        return map;
    }

    [Fact]
    public void The_first_levels_coins_reach_the_maps_counter_as_the_map_opens()
    {
        ArriveAfterTheFirstLevel();
        Assert.Equal(softCoinsBefore + 35, QuorManager.Instance!.currencyController!.SoftCoins);
        // A missing list and an empty one both mean that the coins were collected; together with
        // the balance above this shows they were moved, neither lost nor paid twice.
        Assert.Empty(QuorMemoryCard.Current!.inbox.GetRewardsFromLocation(QuorManager.ORVESSALEVEL0_MAP) ?? new List<QuorCasual.RewardsSystem.Reward>());
        var counter = Windows.CurrentWindow!.SceneObject!.Get<MapMainViewConfigurator>()!.memoryShardUiController!.softCoinsCounter!;
        // The label may follow the balance with a delay, so it gets 300 frames. The search is for
        // the number within the text, which leaves room for other characters around it.
        Assert.True(host.RunUntil(() => counter.Text.Contains((softCoinsBefore + 35).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal), 300),
            "the map's counter shows " + counter.Text);
    }

    [Fact]
    public void Back_from_the_map_the_hub_shows_its_buttons_and_answers_though_the_first_play_hub_was_minimal()
    {
        ArriveAfterTheFirstLevel();
        var hub = QuorCasual.MekkanBay.MekkanBayFSM.Instance!;
        // A pop-up still open could take the back action in place of the map.
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 600), "a pop-up stays over the map: " + Windows.CurrentPopup?.WindowId);
        Windows.Back(false, NavigationActionPriority.ExecuteIfReady);
        // The state, the window and readiness are asked for together, because a hub that is still
        // opening may meet one of them before the others.
        Assert.True(host.RunUntil(() => hub.IsFsmInMekkanBayState() && Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady, 600), "the hub did not come back");
        var view = (MekkanBayWindow)Windows.CurrentWindow!.WindowViewConfigurator!;
        // The first hub of this run was minimal, so this shows that the layout is decided anew and
        // not carried over.
        Assert.False(view.isMinimalist);
        // Visibility is awaited, as the button may appear some frames after the window is ready;
        // the checks that follow rely on that wait.
        Assert.True(host.RunUntil(() => view.goButton!.SceneObject.ActiveInHierarchy, 120), "no go button");
        Assert.True(view.goButton!.Interactable);
        Assert.True(view.optionsButton!.SceneObject.ActiveInHierarchy && view.optionsButton.Interactable);
        Assert.All(view.selectorArrows, a => Assert.True(a!.ActiveInHierarchy));
        Assert.True(view.memoryNameTransform!.ActiveInHierarchy);
        // The hub opened on the way to the map (back from the level) shows its planet hologram now.
        var hologram = hub.planetAnimator!;
        Assert.True(hologram.SceneObject.ActiveInHierarchy && hologram.GetBool(QuorCasual.MekkanBay.HubHologram.IN), "the planet hologram is not shown");
        // The flag for showing is set first and the visible amount climbs towards 1 afterwards, so
        // this part needs frames; 0.99 avoids waiting for an exact floating-point value.
        Assert.True(host.RunUntil(() => hologram.shown >= 0.99f, 120), "the planet hologram did not appear");
        // The go button answers: the chapter's map loads again.
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        // A reaction alone is not enough: the hub must reach its planet state and the map window
        // must be the current one.
        Assert.True(host.RunUntil(() => hub.IsFsmInPlanetState() && Windows.CurrentWindow?.WindowId == WindowId.MapMain, 600), "go did not open the map");
    }

    [Fact]
    public void Node_1_of_Orvessa_is_unplayed_on_screen_and_opens_its_pop_up_on_the_first_tap()
    {
        var map = ArriveAfterTheFirstLevel();
        // The win was recorded under the level 0 chapter, yet the player now stands on the next
        // one.
        Assert.Equal(QuorManager.ORVESSA_MAP, QuorMemoryCard.CurrentMap);
        // -1 means no level finished, as index 0 would already be level 1. The win stored under
        // the other chapter must not count here.
        Assert.Equal(-1, QuorMemoryCard.Current!.planetProgression.FarthestLevelFinished(QuorManager.ORVESSA_MAP, QuorManager.CORE_MEMORY_KEY));
        // The buttons are held from 0, so this is node 1.
        var node = map.pathDrawer!.levelsButtons[0];
        host.Step(90); // because: a star that a flow step gives shows once its animation has played
        var look = node.abtractLevelButtonRenderer!.SceneObject;
        // A star that is not found counts as not shown, so the three values are false unless a
        // full star is really active.
        Assert.Equal(new[] { false, false, false }, new[] { 1, 2, 3 }.Select(i => look.FindChild("Stars/Star" + i + "/Full")?.ActiveInHierarchy ?? false));
        var camera = map.ViewCamera!;
        // The tap below needs screen coordinates, so the node's place is projected through the
        // map's own camera.
        var at = camera.WorldToScreenPoint(node.Transform.Position);
        var screen = Quor.Engine.Platform.EngineServices.Screen;
        // The node must lie inside the width and in the middle 80 per cent of the height: on a
        // screen 1000 high, between 100 and 900. A tap close to the upper or lower edge could land
        // on the window's controls.
        Assert.True(at.X > 0 && at.X < screen.Width && at.Y > screen.Height * 0.1f && at.Y < screen.Height * 0.9f, "node 1 is off screen at " + at);
        // The tap goes in as input at the node's screen point, so the camera, hit test and input
        // locks are tested along with the button. It is sent once, because the first tap has to be
        // enough.
        Quor.Engine.Input.VirtualInputSource.Install(host.World).Tap(host, new System.Numerics.Vector2(at.X, at.Y));
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.LevelInfoPopup, 120), "the first tap on node 1 opened nothing");
    }
}
