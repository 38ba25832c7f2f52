using System.Numerics;
using Quor.Engine.Input;
using Quor.Engine.Loop;
using Quor.Engine.Platform;
using Quor.Engine.UI;
using Quor.Game.Tests.App;
using QuorCasual;
using QuorCasual.AppManager;
using QuorCasual.MekkanBay;
using QuorCasual.UI;
using QuorCasual.UI.Windows;

namespace Quor.Game.Tests.Map;

/// <summary>
/// Back from a map to the hub while the event runs, the go button tapped with the finger at every moment of the
/// return (the camera blend back, the hologram coming in, the hub idle): a tap on the live button opens the map, one
/// while the button is off is let go, and the hub never stays loading.
/// </summary>
public sealed class HubReturnGoTests : AppTest
{
    private WindowManager Windows => WindowManager.Instance!;
    private readonly VirtualInputSource finger;

    public HubReturnGoTests()
    {
        EngineServices.Screen = new FixedScreen(540, 960);
        finger = VirtualInputSource.Install(host.World);
        EngineServices.Clock = new ManualTrustedClock(new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc));
        EngineServices.Settings.SetInt(QuorCasual.Menu.AndroidPermissions.NOTIFICATION_DIALOG_KEY, 1);
    }

    private void TapAt(Vector2 point)
    {
        finger.Press(point);
        host.Step();
        finger.Release();
        host.Step();
    }

    /// <summary>Closes the event's notice when it stands over the screen; true when it did.</summary>
    private bool CloseNotice()
    {
        if (Windows.CurrentPopup?.WindowId != WindowId.InterstitialPopup || !Windows.IsReady) return false;
        FingerTaps.Tap(host, finger, Windows.CurrentPopup!.SceneObject!.GetAllInChildren<Button>().Single(b => b.SceneObject.Name == "Next").SceneObject);
        return true;
    }

    private string State(MekkanBayFSM hub) =>
        $"loading {hub.IsFsmInLoadingState()}, unloading {hub.IsFsmInUnloadingState()}, hub {hub.IsFsmInMekkanBayState()}, map {World.Current.Scenes.GetLoaded(QuorManager.ORVESSA_MAP) != null}, window {Windows.CurrentWindow?.WindowId}, pop-up {Windows.CurrentPopup?.WindowId}";

    [Fact]
    public void Go_tapped_at_any_moment_of_the_return_from_a_map_opens_the_map_again()
    {
        GameBoot.Start(host.World, QuorManager.MEKKANBAY_SCENE);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.InterstitialPopup && Windows.IsReady, 900));
        CloseNotice();
        var hub = MekkanBayFSM.Instance!;
        var view = (MekkanBayWindow)Windows.CurrentWindow!.WindowViewConfigurator!;
        Assert.True(host.RunUntil(() => view.goButton!.SceneObject.ActiveInHierarchy && Windows.CurrentPopup == null && Windows.IsReady, 300));
        var go = FingerTaps.ScreenCentre(view.goButton!.SceneObject);
        TapAt(go);
        // From the back press to well after the hub is idle, a frame apart at first and then every few frames.
        for (var delay = 0; delay <= 300; delay += delay < 150 ? 1 : 7)
        {
            Assert.True(host.RunUntil(() => !CloseNotice() && Windows.CurrentWindow?.WindowId == WindowId.MapMain && Windows.IsReady && Windows.CurrentPopup == null, 900), "no map before the return " + delay + ": " + State(hub));
            Windows.Back(false, NavigationActionPriority.ExecuteIfReady);
            Assert.True(host.RunUntil(() => hub.IsFsmInUnloadingState(), 60));
            host.Step(delay);
            var live = view.goButton!.SceneObject.ActiveInHierarchy && view.goButton.IsInteractable();
            TapAt(go);
            // A live go button always acts: the tap itself starts the map.
            if (live) Assert.True(hub.IsFsmInLoadingState() || hub.IsFsmInPlanetState(), "a live go button let the tap go " + delay + " frames into the return: " + State(hub));
            // A tap let go while the hub was still coming back is tapped again once the hub answers.
            var opened = host.RunUntil(() =>
            {
                if (CloseNotice()) return false;
                if (hub.IsFsmInMekkanBayState() && Windows.IsReady && Windows.CurrentPopup == null && view.goButton!.SceneObject.ActiveInHierarchy && view.goButton.IsInteractable()) TapAt(go);
                return hub.IsFsmInPlanetState() && World.Current.Scenes.GetLoaded(QuorManager.ORVESSA_MAP) != null;
            }, 900);
            Assert.True(opened, "go tapped " + delay + " frames into the return: " + State(hub));
        }
    }
}
