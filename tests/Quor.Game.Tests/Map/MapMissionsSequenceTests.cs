/*
 * Drives the app from its main scene through the home and bay windows to the map, using the
 * windows' own button methods. Each step waits for the window it needs, with a frame limit,
 * because the next object does not exist until that window is current. On the map the test then
 * follows the flow manager to its end.
 */
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.Maps;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using SaveGame;

namespace Quor.Game.Tests.Map;

/// <summary>The missions sequence the map plays when it opens: a new mission's banner, its dialogue, then the missions list on it.</summary>
public sealed class MapMissionsSequenceTests : AppTest
{
    private static WindowManager Windows => WindowManager.Instance!;

    [Fact]
    public void A_new_mission_is_announced_its_dialogue_shown_and_the_list_opens_on_it_before_the_flow_ends()
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        // Progress for core memories 0, 1 and 2 is stored before the map is opened, because the
        // map's sequence starts by itself on arrival.
        for (var i = 0; i < 3; i++) QuorMemoryCard.Current!.planetProgression.AddOrUpdateProgression(QuorManager.ORVESSA_MAP, QuorManager.CORE_MEMORY_KEY, i, 1, 100);
        QuorMemoryCard.Current!.user.SetCurrentMap(QuorManager.ORVESSA_MAP);
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.HomeMain && Windows.IsReady, 600));
        Windows.CurrentWindow!.SceneObject!.Get<HomeMainWindow>()!.PlayButton();
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady, 900));
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MapMain, 900));
        var view = (MapMainViewConfigurator)Windows.CurrentWindow!.WindowViewConfigurator!;
        Assert.True(host.RunUntil(() => view.isMotivatorWorking, 900));
        Assert.Equal(WindowViews.Translate("new_mission"), view.motivatorText[0].Text);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.CharacterDialoguePopup && Windows.IsReady, 600));
        Assert.True(MapController.Instance!.flowManager!.IsRunning); // because: the flow waits for the player to read the dialogue
        // The flow stays paused until the dialogue closes, so without this call the missions list
        // would not open and the wait below would run out.
        Windows.ClosePopup(WindowId.CharacterDialoguePopup, NavigationActionPriority.ExecuteWhenReady);
        Assert.True(host.RunUntil(() => Windows.GetActiveWindow(WindowId.MissionsPopup) != null, 600));
        Assert.True(host.RunUntil(() => !MapController.Instance.flowManager.IsRunning, 600));
    }
}
