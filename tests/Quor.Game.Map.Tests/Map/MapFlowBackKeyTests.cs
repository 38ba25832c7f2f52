/*
 * Walks from home through the hub to the map, once per row of OnTop, and presses Escape at two
 * moments. The first press comes while the flow manager is running and must leave the window, and
 * the pop-up if there is one, as they were. The second comes after MapPlayer.RunFlow has ended the
 * flow and must lead back to the hub. Each stage waits until the window manager is ready before
 * the next one acts.
 */
using Quor.Engine.Input;
using QuorCasual.AppManager;
using QuorCasual.Maps;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using SaveGame;

namespace Quor.Game.Tests.Map;

/// <summary>The back key on the Orvessa map: held off while the map's flow runs, answered again once it has ended.</summary>
public sealed class MapFlowBackKeyTests : MapFingerTest
{
    private void PressEscape()
    {
        finger.TapKey(Key.Escape);
        host.Step();
    }

    /// <summary>What is on top when the back key is pressed during the flow: the map's own screen, or a pop-up over it.</summary>
    public static TheoryData<WindowId> OnTop => new() { WindowId.MapMain, WindowId.BlasterAchievePopup };

    [Theory]
    [MemberData(nameof(OnTop))]
    public void The_back_key_does_nothing_while_the_maps_flow_runs_and_leaves_the_map_once_it_has_ended(WindowId onTop)
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        QuorMemoryCard.Current!.user.SetCurrentMap(Chapter);
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.HomeMain && Windows.IsReady, 600));
        Tap(Windows.CurrentWindow!.SceneObject!, "Play");
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady, 900));
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        // Waiting for a ready window manager as well as a running flow keeps a window change in
        // progress from being the reason the first press is ignored.
        Assert.True(host.RunUntil(() => MapController.IsInstanceValid && MapController.Instance!.flowManager is { IsRunning: true }
            && Windows.CurrentWindow?.WindowId == WindowId.MapMain && Windows.IsReady, 900), "the map's opening flow does not run");
        if (onTop != WindowId.MapMain)
        {
            Windows.NavigateTo(onTop, new WindowViewConfiguration(new List<object?>()), NavigationActionPriority.ExecuteWhenReady);
            Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == onTop && Windows.IsReady, 300), "no pop-up " + onTop);
        }
        Assert.True(MapController.Instance!.flowManager!.IsRunning);

        PressEscape();
        // A wrongly accepted press gets sixty more steps to change the window before the checks
        // look.
        host.Step(60);
        Assert.Equal(WindowId.MapMain, Windows.CurrentWindow?.WindowId);
        if (onTop != WindowId.MapMain)
        {
            Assert.Equal(onTop, Windows.CurrentPopup?.WindowId);
            Windows.ClosePopup(onTop, NavigationActionPriority.ExecuteWhenReady);
        }

        Assert.True(MapPlayer.RunFlow(host));
        // The end of the flow is not enough for the second press: a pop-up left open or a map lock
        // still held could swallow it too.
        Assert.True(host.RunUntil(() => Windows.IsReady && Windows.CurrentPopup == null && !MapController.Instance!.IsInputLock, 600), "the map stays busy");
        PressEscape();
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady, 900), "Escape on the map after its flow did not go back to the hub");
    }
}
