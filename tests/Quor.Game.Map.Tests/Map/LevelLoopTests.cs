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
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.HomeMain && Windows.IsReady, 600));
        Windows.CurrentWindow!.SceneObject!.Get<HomeMainWindow>()!.PlayButton();
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady, 900));
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MapMain && Windows.IsReady, 900));
        var map = MapController.Instance!;
        Assert.True(MapPlayer.RunFlow(host));
        return map;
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

    [Fact]
    public void A_won_first_level_pays_out_stars_node_1_unlocks_node_2_and_opens_its_pop_up()
    {
        SharedRandom.Seed(1);
        var map = OpenMap();
        var node = map.pathDrawer!.levelsButtons[0];
        var at = Camera.Main!.WorldToScreenPoint(node.Transform.Position);
        VirtualInputSource.Install(host.World).Tap(host, new Vector2(at.X, at.Y));
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.LevelInfoPopup && Windows.IsReady, 300));
        var coins = QuorManager.Instance!.currencyController!.SoftCoins;
        PlayAndWin();
        var stars = new List<int>();
        AbstractLevelButton.OnNewAnimatedStars += stars.Add;

        int begun = -1, frame = 0, completedAt = -1;
        RewardController.OnRewardsBegin += n => begun = n;
        RewardController.OnRewardsCompleted += () => completedAt = frame;

        Assert.True(host.RunUntil(() => { frame++; return MapController.IsInstanceValid && MapController.Instance!.Initialized; }, 2400));
        map = MapController.Instance!;
        Assert.True(host.RunUntil(() => { frame++; return Windows.CurrentPopup?.WindowId == WindowId.LevelInfoPopup && Windows.IsReady; }, 1200));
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
}
