/*
 * Tests the map side of the cheat controller inside the whole application, from the main scene
 * onwards. Both tests first call ReachOrvessaMap, which goes through the real windows, then use a
 * cheat and read the player's progression. CloseWhatOpens does the waiting, as pop-ups opened on
 * the way would otherwise stay on top. Levels are recorded by an index from 0.
 */
using Quor.Engine.Platform;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.DevTools;
using QuorCasual.Maps;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using SaveGame;

namespace Quor.Game.Tests.DevTools;

/// <summary>The cheat panel's map area: unlocking every level and the simulated win of the next level.</summary>
public sealed class CheatMapTests : AppTest
{
    private WindowManager Windows => WindowManager.Instance!;

    private CheatController Cheats => QuorManager.Instance!.cheatController!;

    /// <summary>
    /// Goes from the home window to the bay window and on to the map, waiting at each stop until
    /// the next window is current and ready, since its logic is fetched from CurrentWindow.
    /// </summary>
    private void ReachOrvessaMap()
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.HomeMain && Windows.IsReady, 600));
        Windows.CurrentWindow!.SceneObject!.Get<HomeMainWindow>()!.PlayButton();
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady, 900));
        CloseWhatOpens(() => Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.CurrentPopup == null, 300);
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        // Comparing with false also keeps waiting while there is no map controller or flow manager
        // yet, because null is not equal to false.
        CloseWhatOpens(() => Windows.CurrentWindow?.WindowId == WindowId.MapMain && Windows.IsReady && MapController.Instance?.flowManager?.IsRunning == false, 3000);
    }

    /// <summary>Runs until the condition holds, closing the pop-ups the flows open on the way.</summary>
    private void CloseWhatOpens(Func<bool> done, int frames) =>
        Assert.True(host.RunUntil(() =>
        {
            // Goes back only when the windows are ready; until then the pop-up is left for a later
            // check.
            if (Windows.CurrentPopup != null && Windows.IsReady) Windows.Back(true, NavigationActionPriority.ExecuteIfReady);
            return done() && Windows.IsReady;
        }, frames));

    [Fact]
    public void The_simulated_win_records_the_next_level_and_comes_back_to_the_map_as_from_a_won_level()
    {
        ReachOrvessaMap();
        var progression = QuorMemoryCard.Current!.GetProgression;
        // Read before the cheat, which moves it on: if it is 0, level 0 gets recorded and the next
        // becomes 1.
        var next = progression.GetNextLevelFromChapter("Orvessa");
        Cheats.mapFlowCompleted = true;

        Cheats.SimulateWin();

        Assert.False(Cheats.mapFlowCompleted);
        Assert.True(BlackBoard.Instance!.isWin);
        Assert.True(BlackBoard.Instance.cameFromGame);
        Assert.NotNull(progression.GetLevelInfo("Orvessa", "coreMemories", next));
        Assert.Equal(next + 1, progression.GetNextLevelFromChapter("Orvessa"));
        Assert.True(host.RunUntil(() => Active == QuorManager.MEKKANBAY_SCENE, 900));
        CloseWhatOpens(() => Windows.CurrentWindow?.WindowId == WindowId.MapMain && MapController.Instance?.flowManager?.IsRunning == false, 3000);
        // Checked again on the map, so that the return can't record the win a second time.
        Assert.Equal(next + 1, progression.GetNextLevelFromChapter("Orvessa"));
    }

    [Fact]
    public void Unlock_all_records_every_level_of_the_map_but_the_last()
    {
        ReachOrvessaMap();
        Cheats.tierToUnlock = DifficultEnum.Expert;
        Cheats.showMissionsProcess = false;

        Cheats.UnlockAll(MapController.Instance!);

        var progression = QuorMemoryCard.Current!.GetProgression;
        var count = MapController.Instance!.pathDrawer!.LevelCount;
        // With 10 levels the indices run from 0 to 9: the farthest finished is 8, and 9 is the
        // next to play.
        Assert.Equal(count - 2, progression.FarthestLevelFinished("Orvessa", "coreMemories"));
        Assert.Equal(2, progression.GetLevelInfo("Orvessa", "coreMemories", 0)!.stars);
        Assert.Equal(count - 1, progression.GetNextLevelFromChapter("Orvessa"));
    }
}
