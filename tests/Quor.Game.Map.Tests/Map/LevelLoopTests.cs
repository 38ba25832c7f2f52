using System.Numerics;
using Quor.Engine.Input;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.DevTools;
using QuorCasual.Game.Match3Engine.GameFlow;
using QuorCasual.Maps;
using QuorCasual.Maps.Bases.Abstract;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using SaveGame;

namespace Quor.Game.Tests.Map;

/// <summary>The whole road of one level from a fresh save: the map, its node, the level, the win and back on the map.</summary>
public sealed class LevelLoopTests : AppTest
{
    private const string Chapter = QuorManager.ORVESSA_MAP;

    private static WindowManager Windows => WindowManager.Instance!;

    private MapController OpenMap()
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        return MapPlayer.FromHomeToMap(host);
    }

    /// <summary>Play on the level pop-up; the level plays by itself to its win, whose collect button leaves it.</summary>
    private void PlayAndWin()
    {
        EngineServices.Options = new Dictionary<string, string> { [AutoplayDriver.AUTOPLAY_OPTION] = "0" };
        Windows.CurrentPopup!.SceneObject!.Get<LevelInfoViewBase>()!.PlayLevel();
        Assert.True(host.RunUntil(() => World.Current.FindFirst<AutoplayDriver>() != null, 1200));
        World.Current.FindFirst<AutoplayDriver>()!.quitWhenDone = false;
        Assert.True(host.RunUntil(() => AutoplayDriver.Outcome != AutoplayOutcome.None, 20000), "the level did not end");
        Assert.Equal(AutoplayOutcome.Won, AutoplayDriver.Outcome);
        EngineServices.Options = new Dictionary<string, string>();
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.WinPopup && Windows.IsReady, 1200));
        Windows.CurrentPopup!.SceneObject!.Get<WinPanelWindowLogic>()!.Exit();
    }

    /// <summary>The player taps node 1 of the map, whose pop-up opens.</summary>
    private void TapNodeOne(MapController map)
    {
        var at = Camera.Main!.WorldToScreenPoint(map.pathDrawer!.levelsButtons[0].Transform.Position);
        VirtualInputSource.Install(host.World).Tap(host, new Vector2(at.X, at.Y));
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.LevelInfoPopup && Windows.IsReady, 300));
    }

    /// <summary>The level of the open pop-up is played and won, and the map it was opened from is set up again.</summary>
    private MapController WinAndComeBack()
    {
        PlayAndWin();
        Assert.True(host.RunUntil(() => MapController.IsInstanceValid && MapController.Instance!.Initialized, 2400));
        return MapController.Instance!;
    }

    [Fact]
    public void A_won_first_level_pays_out_stars_node_1_unlocks_node_2_and_opens_its_pop_up()
    {
        SharedRandom.Seed(1);
        var map = OpenMap();
        TapNodeOne(map);
        var coins = QuorManager.Instance!.currencyController!.SoftCoins;
        PlayAndWin();
        var stars = new List<int>();
        AbstractLevelButton.OnNewAnimatedStars += stars.Add;

        int begun = -1, frame = 0, completedAt = -1;
        RewardController.OnRewardsBegin += n => begun = n;
        RewardController.OnRewardsCompleted += () => completedAt = frame;

        Assert.True(host.RunUntil(() => { frame++; return MapController.IsInstanceValid && MapController.Instance!.Initialized; }, 2400));
        map = MapController.Instance!;
        // because: the pointer at the next node waits for its Continue before that node's pop-up opens
        Assert.True(host.RunUntil(() => { frame++; MapPlayer.ContinueTutorialBox(Windows); return Windows.CurrentPopup?.WindowId == WindowId.LevelInfoPopup && Windows.IsReady; }, 1200));
        Assert.True(begun > 0);
        Assert.True(completedAt > 0);
        Assert.True(QuorManager.Instance.currencyController.SoftCoins > coins);
        Assert.Empty(QuorMemoryCard.Current!.inbox.GetRewardsFromLocation(Chapter)!);
        Assert.Equal(new[] { 1 }, stars);
        var look = map.pathDrawer!.levelsButtons[0].abtractLevelButtonRenderer!.SceneObject;
        host.Step(60); // because: the star of a first win shows once its animation has played
        Assert.Equal(new[] { true, false, false }, new[] { 1, 2, 3 }.Select(i => look.FindChild("Stars/Star" + i + "/Full")!.ActiveSelf));
        var second = map.pathDrawer!.GetAbstractLevelButtonFromLevelIndex(1)!;
        Assert.True(second.IsUnlocked && second.IsActive);
        Assert.Equal(QuorManager.Instance.configuration!.progression!.GetNodeDistance(Chapter, 1), map.moveCameraBehaviour!.T_CurrentDistance, 3);
        Assert.Equal(2, BlackBoard.Instance!.LevelNumber);
        Assert.True(MapPlayer.RunFlow(host));
    }

    /// <summary>A tap with the finger on the middle of a named element of a window.</summary>
    private void TapOn(Quor.Engine.Objects.SceneObject window, string path)
    {
        Quor.Engine.UI.UiSystem.Current.UpdateLayout(EngineServices.Screen.Width, EngineServices.Screen.Height);
        var element = Find(window.Transform, path);
        Assert.True(element != null, "no " + path + " in " + window.Name);
        var corners = element!.Get<Quor.Engine.UI.RectTransform>()!.GetWorldCorners();
        var centre = (corners[0] + corners[2]) / 2f;
        VirtualInputSource.Install(host.World).Tap(host, new Vector2(centre.X, centre.Y));
    }

    private static Quor.Engine.Objects.SceneObject? Find(Quor.Engine.Objects.Transform at, string name)
    {
        if (at.Owner.Name == name && at.Owner.ActiveInHierarchy) return at.Owner;
        foreach (var child in at.Children)
            if (Find(child, name) is { } found) return found;
        return null;
    }

    /// <summary>
    /// The player waits until the map answers and closes what the flow shows (the next level's pop-up, dialogues, the
    /// missions list) with its close or continue button, until the flow has ended with nothing over the map.
    /// </summary>
    private List<WindowId> AnswerPopups(MapController map)
    {
        var answered = new List<WindowId>();
        for (var i = 0; i < 12; i++)
        {
            Assert.True(host.RunUntil(() => Windows.IsReady && Quor.Engine.UI.EventSystem.Current != null
                && (Windows.CurrentPopup != null || map.flowManager is not { IsRunning: true }), 2400), "the map never answered");
            host.Step(30);
            if (!Windows.IsReady || Quor.Engine.UI.EventSystem.Current == null) continue;
            if (Windows.CurrentPopup is not { } popup) return answered;
            answered.Add(popup.WindowId);
            TapOn(popup.SceneObject!, new[] { "Close", "Continue", "Tap Zone" }.First(n => Find(popup.SceneObject!.Transform, n) != null));
            Assert.True(host.RunUntil(() => Windows.GetActiveWindow(popup.WindowId) == null || Windows.CurrentPopup != popup, 300), "the tap did not close " + popup.WindowId);
        }
        Assert.Fail("the flow kept showing pop-ups: " + string.Join(", ", answered));
        return answered;
    }

    private Quor.Engine.Objects.SceneObject MapScreen => Windows.CurrentWindow!.SceneObject!;

    /// <summary>Back on the map with nothing over it: each of the top buttons opens its window, and the window closes again.</summary>
    private void MapButtonsAnswer(MapController map)
    {
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady && !map.IsInputLock, 600),
            "the map stays locked: " + map.inputDisableLock + " locks, popup " + Windows.CurrentPopup?.WindowId);
        host.Step(2);
        Assert.Equal(0, map.inputDisableLock);
        var view = MapScreen.Get<MapMainViewConfigurator>()!;
        Assert.True(view.backButton!.Interactable && view.optionsButton!.Interactable && view.albumButton!.Interactable);
        foreach (var (button, opens) in new[] { ("Options", WindowId.OptionsPopup), ("Album", WindowId.AlbumPopup) })
        {
            TapOn(MapScreen, button);
            Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == opens && Windows.IsReady, 300), button + " opened nothing");
            Windows.Back(false, NavigationActionPriority.ExecuteWhenReady);
            Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady && !map.IsInputLock, 300), "closing " + opens + " left the map locked");
        }
    }

    [Fact]
    public void After_the_first_win_the_player_closes_the_next_levels_pop_up_and_the_maps_buttons_answer()
    {
        SharedRandom.Seed(1);
        var map = OpenMap();
        MapButtonsAnswer(map);
        TapNodeOne(map);
        map = WinAndComeBack();
        var answered = AnswerPopups(map);
        Assert.Contains(WindowId.LevelInfoPopup, answered);
        MapButtonsAnswer(map);
        Assert.False(Logged("is inactive or destroyed"), "a routine was asked of a hidden object");
    }

    private long BytesOver(int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Back_from_a_won_level_the_map_and_then_the_hub_left_alone_allocate_nothing_per_frame()
    {
        SharedRandom.Seed(1);
        var map = OpenMap();
        TapNodeOne(map);
        map = WinAndComeBack();
        AnswerPopups(map);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady && !map.IsInputLock, 600));
        Assert.Equal(0L, BytesOver(300));
        // Back to the hub: its robots, banners and beams go on as the player looks at it.
        Windows.Back(false, NavigationActionPriority.ExecuteIfReady);
        var hub = QuorCasual.MekkanBay.MekkanBayFSM.Instance!;
        Assert.True(host.RunUntil(() => hub.IsFsmInMekkanBayState() && Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady, 600), "the hub did not come back");
        host.Step(2);
        Assert.Equal(0L, BytesOver(300));
    }
}
