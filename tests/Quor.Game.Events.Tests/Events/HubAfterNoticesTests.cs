using System.Numerics;
using Quor.Engine.Input;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.UI;
using Quor.Game.Tests.App;
using QuorCasual;
using QuorCasual.AppManager;
using QuorCasual.Events;
using QuorCasual.MekkanBay;
using QuorCasual.Promotions;
using QuorCasual.UI;
using QuorCasual.UI.Windows;

namespace Quor.Game.Tests.Events;

/// <summary>
/// The hub opened for a player who has not played the first-play level (a start straight in the hub or in the
/// event), while the event runs: once its notices close it shows its buttons and its go button answers.
/// </summary>
public sealed class HubAfterNoticesTests : AppTest
{
    private WindowManager Windows => WindowManager.Instance!;

    private readonly VirtualInputSource finger;

    public HubAfterNoticesTests()
    {
        EngineServices.Screen = new FixedScreen(540, 960);
        finger = VirtualInputSource.Install(host.World);
        EngineServices.Clock = new ManualTrustedClock(new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc));
        EngineServices.Settings.SetInt(QuorCasual.Menu.AndroidPermissions.NOTIFICATION_DIALOG_KEY, 1);
    }

    private bool PopupShows(WindowId id) => host.RunUntil(() => Windows.CurrentPopup?.WindowId == id && Windows.IsReady, 900);

    /// <summary>Taps the middle of a UI element with the finger.</summary>
    private void Tap(SceneObject element) => FingerTaps.Tap(host, finger, element);

    /// <summary>
    /// The event's notice over the hub, its OK tapped as soon as the notice stands still; then the hub's buttons, and
    /// its go button loads the map.
    /// </summary>
    private void CloseTheNoticeAndUseTheHub()
    {
        Assert.True(PopupShows(WindowId.InterstitialPopup), "no event notice over the hub: " + Active + " " + Windows.CurrentPopup?.WindowId);
        var ok = Windows.CurrentPopup!.SceneObject!.GetAllInChildren<Button>().Single(b => b.SceneObject.Name == "Next");
        Tap(ok.SceneObject);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady && Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain, 300), "the notice did not close");
        var hub = MekkanBayFSM.Instance!;
        var view = (MekkanBayWindow)Windows.CurrentWindow!.WindowViewConfigurator!;
        Assert.True(host.RunUntil(() => view.goButton!.SceneObject.ActiveInHierarchy, 120), "no go button; minimal layout: " + view.isMinimalist);
        Assert.True(view.goButton!.Interactable);
        Assert.True(view.optionsButton!.SceneObject.ActiveInHierarchy && view.optionsButton.Interactable);
        Assert.All(view.selectorArrows, a => Assert.True(a!.ActiveInHierarchy));
        Windows.CurrentWindow.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        Assert.True(host.RunUntil(() => hub.IsFsmInPlanetState() && Windows.CurrentWindow?.WindowId == WindowId.MapMain, 600), "go did not open the map");
    }

    [Fact]
    public void Started_in_the_hub_it_shows_its_buttons_once_the_event_notice_is_closed()
    {
        GameBoot.Start(host.World, QuorManager.MEKKANBAY_SCENE);
        CloseTheNoticeAndUseTheHub();
    }

    [Fact]
    public void Started_in_the_event_and_leaving_it_the_hub_shows_its_buttons_once_the_event_notice_is_closed()
    {
        GameBoot.Start(host.World, QuorManager.EVENT_SCENE);
        Assert.True(PopupShows(WindowId.EventTimeRemainingPopup), "no pass notice in the event: " + Active);
        Windows.CurrentPopup!.SceneObject!.Get<EventTimeRemainingPopupWindowLogic>()!.ClosePopup();
        Assert.True(PopupShows(WindowId.EventRulesPopup));
        Windows.CurrentPopup!.SceneObject!.GetAllInChildren<EventRulesFacade>().Single().PlayButton();
        Assert.True(PopupShows(WindowId.EventLevelInfoPopup));
        Windows.CurrentPopup!.SceneObject!.Get<EventLevelInfoPopupWindowConfigurator>()!.BackButton();
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300));
        EventsController.ExitEvent();
        Assert.True(host.RunUntil(() => Active == QuorManager.MEKKANBAY_SCENE, 1500), "the event was not left for the hub");
        CloseTheNoticeAndUseTheHub();
    }
}
