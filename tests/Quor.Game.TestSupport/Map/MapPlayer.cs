using Quor.Engine.Hosting;
using QuorCasual.Maps;
using QuorCasual.UI;
using QuorCasual.UI.Windows;

namespace Quor.Game.Tests.Map;

/// <summary>
/// The player's answers while a map's flow asks for them: a character's dialogue is read and closed, a tutorial box
/// is read and its Continue pressed, and the missions list that the missions sequence leaves open is closed once the
/// flow has ended.
/// </summary>
internal static class MapPlayer
{
    /// <summary>From the home screen, started, through the hub's go to the map, whose flow is run to its end.</summary>
    public static MapController FromHomeToMap(HeadlessHost host)
    {
        var windows = WindowManager.Instance!;
        Assert.True(host.RunUntil(() => windows.CurrentWindow?.WindowId == WindowId.HomeMain && windows.IsReady, 600));
        windows.CurrentWindow!.SceneObject!.Get<HomeMainWindow>()!.PlayButton();
        Assert.True(host.RunUntil(() => windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && windows.IsReady, 900));
        windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        Assert.True(host.RunUntil(() => windows.CurrentWindow?.WindowId == WindowId.MapMain && windows.IsReady, 900));
        var map = MapController.Instance!;
        Assert.True(RunFlow(host));
        return map;
    }

    /// <summary>Steps until the current map's flow has ended (and its missions list is closed); false when it has not within the frames.</summary>
    public static bool RunFlow(HeadlessHost host, int maxFrames = 1800)
    {
        var windows = WindowManager.Instance!;
        for (var f = 0; f < maxFrames; f++)
        {
            if (MapController.IsInstanceValid && MapController.Instance?.flowManager is { IsRunning: false }) return CloseMissionsList(host, windows, maxFrames - f);
            if (windows.CurrentPopup?.WindowId == WindowId.CharacterDialoguePopup && windows.IsReady)
                windows.ClosePopup(WindowId.CharacterDialoguePopup, NavigationActionPriority.ExecuteWhenReady);
            else ContinueTutorialBox(windows);
            host.Step();
        }
        return false;
    }

    /// <summary>Presses the Continue of the tutorial box on top, once it is ready; false when none is up.</summary>
    public static bool ContinueTutorialBox(WindowManager windows)
    {
        if (windows.CurrentPopup is not { SceneObject: { } box } top || !windows.IsReady || !TutorialPopupTemplates.Boxes.Any(b => b.Id == top.WindowId)) return false;
        var button = box.GetAllInChildren<Quor.Engine.UI.Button>().FirstOrDefault(b => b.SceneObject.Name == "Continue" && b.SceneObject.ActiveInHierarchy);
        button?.OnClick.Invoke();
        return button != null;
    }

    private static bool CloseMissionsList(HeadlessHost host, WindowManager windows, int frames)
    {
        if (windows.GetActiveWindow(WindowId.MissionsPopup) == null) return true;
        windows.ClosePopup(WindowId.MissionsPopup, NavigationActionPriority.ExecuteWhenReady);
        return host.RunUntil(() => windows.GetActiveWindow(WindowId.MissionsPopup) == null && windows.IsReady, Math.Max(60, frames));
    }
}
