/*
 * Starts the whole game on a hand-set clock, walks it to the home window, the event hub or a
 * planet map, and checks when an event's promotions appear, step aside and return. ReachHome and
 * OpenHub build on each other, and OpenMap uses both before it leaves for the planet. Nearly all
 * waits are bounded runs of the host that end on a window being current and ready, since windows
 * and buttons arrive over several frames. Throttling depends on a shown-record in the saved game,
 * compared with the clock the constructor installs.
 */
using Core.Json.Levels;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.Events;
using QuorCasual.Maps;
using QuorCasual.Promotions;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using SaveGame;

namespace Quor.Game.Tests.Events;

/// <summary>The events' promotions in the running game: the hub interstitial and banner, their throttling, the map's floating button.</summary>
public sealed class PromotionsTests : AppTest
{
    /// <summary>
    /// The time stands still while frames run: the hub test compares a stored time with UtcNow for
    /// equality after hundreds of frames.
    /// </summary>
    private readonly ManualTrustedClock clock = new(new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc));

    private WindowManager Windows => WindowManager.Instance!;

    /// <summary>
    /// Installed before a test starts the game, so the event dates and shown-records are judged
    /// against this fixed time from the first frame.
    /// </summary>
    public PromotionsTests() => EngineServices.Clock = clock;

    /// <summary>
    /// Starts the game, so it comes before anything that reads the memory card or the windows. The
    /// scene is reached first; the home window must then be both current and ready, because a press
    /// during a transition could be lost.
    /// </summary>
    private void ReachHome()
    {
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.HomeMain && Windows.IsReady, 600));
    }

    /// <summary>
    /// Needs the home window to be current. It waits for the hub's scene and window but not for
    /// IsReady, as an interstitial may open on top straight away; callers wait for the state they
    /// need.
    /// </summary>
    private void OpenHub()
    {
        Windows.CurrentWindow!.SceneObject!.Get<HomeMainWindow>()!.PlayButton();
        Assert.True(host.RunUntil(() => Active == QuorManager.MEKKANBAY_SCENE && Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain, 900));
    }

    public static TheoryData<string, double?, bool, bool> Throttles => new()
    {
        // case, hours since the event's interstitial was shown (none: never), teaser flag, may show again
        { "never shown", null, false, true },
        { "shown 23 h ago of 24", 23, false, false },
        { "shown 25 h ago of 24", 25, false, true },
        { "the event's record does not hold back its teaser", 1, true, true },
    };

    [Theory]
    [MemberData(nameof(Throttles))]
    public void A_hub_interstitial_shows_again_only_after_the_events_hours(string _, double? hoursAgo, bool teaser, bool shows)
    {
        ReachHome();
        var chapter = new EventChapter { name = "Scrapstorm", hoursToNextShowInfo = 24 };
        // With no hours given the store keeps no record, which is the never-shown case. Otherwise
        // a record is made first and its time then moved back, so 23 hours falls inside the
        // chapter's 24 and 25 falls outside.
        if (hoursAgo is { } h)
        {
            QuorMemoryCard.Current!.store.SavePromotionAsShown("scrapstorm");
            QuorMemoryCard.Current.store.GetPromotionShownInfo("scrapstorm")!.lastTimeShowed = clock.UtcNow.AddHours(-h);
        }
        // The chapter is named with a capital and the record is kept in lower case; the held-back
        // case at 23 hours passes only if the two are matched. The teaser case has a record one
        // hour old and must still be allowed.
        Assert.Equal(shows, EventsController.HasTimeToShowPassed(chapter, teaser));
    }

    [Fact]
    public void The_hub_shows_the_events_interstitial_once_records_it_and_puts_its_banner_at_the_bottom()
    {
        ReachHome();
        OpenHub();
        // Nothing asks for the pop-up here: entering the hub is enough to bring it up.
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.InterstitialPopup && Windows.IsReady, 600));
        var view = Windows.CurrentPopup!.SceneObject!.Get<InterstitialPopupConfigurator>()!;
        Assert.Equal("ScrapstormInterstitial", view.currentGo!.Name);
        // Showing the interstitial must itself write the record, stamped with the current time.
        // The second half of the test relies on it to hold the interstitial back.
        Assert.Equal(clock.UtcNow, QuorMemoryCard.Current!.store.GetPromotionShownInfo("scrapstorm")!.lastTimeShowed);
        var closed = 0;
        InterstitialPopupConfigurator.OnClosedInterstitials += () => closed++;
        // With a single interstitial queued, asking for the next one closes the pop-up and raises
        // the closed event once.
        view.currentGo.Get<InterstitialPopupLogicWrapper>()!.NextInterstitial();
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300));
        Assert.Equal(1, closed);
        var hub = Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindow>()!;
        // The banner is awaited only after the pop-up has gone, and its container must then hold
        // exactly one child.
        Assert.True(host.RunUntil(() => hub.bannerTransform!.Transform.ChildCount == 1, 120));
        Assert.NotNull(hub.bannerTransform!.Transform.GetChild(0).Owner.Get<PromotionConfigurator>());

        // Within the event's hours a new hub entry shows the banner only.
        QuorManager.Instance!.promotionsController!.RequestMekkanBayPromotions();
        // The clock has not moved, so no hours have passed since the record. The request has these
        // frames to open a pop-up if it wrongly would, and the two queues then show that the
        // banner is not throttled along with the interstitial.
        host.Step(30);
        Assert.Null(Windows.CurrentPopup);
        Assert.Empty(QuorManager.Instance.promotionsController.mekkanBayInterstitial);
        Assert.Single(QuorManager.Instance.promotionsController.mekkanBayBottomBanner);
    }

    [Fact]
    public void The_hubs_banner_goes_while_a_map_is_shown_and_comes_back_once_with_the_hub()
    {
        ReachHome();
        OpenHub();
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.InterstitialPopup && Windows.IsReady, 600));
        Windows.CurrentPopup!.SceneObject!.Get<InterstitialPopupWindowLogic>()!.ClosePopup();
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300));
        var hub = Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindow>()!;
        // The same container is read before, during and after the visit to the map, so the three
        // counts compare like with like.
        var banners = hub.bannerTransform!.Transform;
        Assert.True(host.RunUntil(() => banners.ChildCount == 1, 120));

        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        // Two frames are far fewer than the map needs to appear, so the banner has to go as the
        // hub is left, not when the map's window is ready.
        host.Step(2);
        Assert.Equal(0, banners.ChildCount);
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MapMain && Windows.IsReady, 900));
        Windows.Back(false, NavigationActionPriority.ExecuteIfReady);
        // The hub's own state machine is awaited rather than a window, so the banner is looked for
        // only once the hub is really in its hub state.
        Assert.True(host.RunUntil(() => QuorCasual.MekkanBay.MekkanBayFSM.Instance!.IsFsmInMekkanBayState(), 600));
        Assert.True(host.RunUntil(() => banners.ChildCount == 1, 300), "the banner is back");
        // The wait above ends at the first banner; one more second would let a duplicate turn up
        // before the count is taken again.
        host.RunSeconds(1f);
        Assert.Equal(1, banners.ChildCount);
    }

    [Theory]
    [InlineData(4, 1)] // because: level 5 of Orvessa is finished, the event's button shows
    [InlineData(2, 0)] // because: the button waits for level 5
    public void The_planet_map_shows_the_events_floating_button_once_its_level_is_finished(int farthest, int buttons)
    {
        var map = OpenMap(farthest);
        Assert.Equal(buttons, map.promotionButtonTransform!.Transform.ChildCount);
    }

    [Fact]
    public void The_map_s_floating_button_steps_aside_while_character_pop_ups_are_up_and_comes_back_when_the_last_hides()
    {
        var map = OpenMap(4);
        var button = Assert.Single(map.promotionsButtonGo!.Values);
        // Reads the captured variable, not the button it held at first: once button is reassigned
        // further down, the same function measures the new one.
        float scale() => button.Transform.LocalScale.X;
        host.RunSeconds(1f);
        Assert.True(scale() > 0.9f, "the button is shown");
        Windows.NavigateTo(WindowId.CharacterDialoguePopup, new WindowViewConfiguration(new List<object?> { QuorCasual.Demo.AlbumDemo.DialogueSample() }), NavigationActionPriority.ExecuteIfReady);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.CharacterDialoguePopup && Windows.IsReady, 600));
        // The counter holds the number of character pop-ups now up. It goes 1, 2, 1, 0 through
        // this test, and the button may return only at 0.
        Assert.Equal(1, map.showFloatingButtonCounter);
        host.RunSeconds(0.5f);
        Assert.True(scale() < 0.05f, "the button has stepped aside");
        // A second character pop-up over the first: the button stays out until both have hidden.
        Windows.NavigateTo(WindowId.CharacterTutorialPopup, null, NavigationActionPriority.ExecuteIfReady);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.CharacterTutorialPopup && Windows.IsReady, 600));
        Assert.Equal(2, map.showFloatingButtonCounter);
        Windows.ClosePopup(WindowId.CharacterTutorialPopup, NavigationActionPriority.ExecuteIfReady);
        // Closing the upper pop-up makes the lower one current again. The counter drops from 2 to
        // 1, so half a second later the button must still be out.
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.CharacterDialoguePopup && Windows.IsReady, 600));
        host.RunSeconds(0.5f);
        Assert.Equal(1, map.showFloatingButtonCounter);
        Assert.True(scale() < 0.05f, "the button has stepped aside");
        Windows.ClosePopup(WindowId.CharacterDialoguePopup, NavigationActionPriority.ExecuteIfReady);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 600));
        host.RunSeconds(0.5f);
        Assert.Equal(0, map.showFloatingButtonCounter);
        Assert.True(scale() > 0.9f, "the button is shown");
        // A button that comes while a character pop-up is up steps aside at once and comes with the others.
        var (data, template) = QuorManager.Instance!.promotionsController!.mapButtons.Single();
        // The button's data and template were taken from the controller beforehand, so the same
        // promotion can be added again by hand while this pop-up is up.
        Windows.NavigateTo(WindowId.CharacterDialoguePopup, new WindowViewConfiguration(new List<object?> { QuorCasual.Demo.AlbumDemo.DialogueSample() }), NavigationActionPriority.ExecuteIfReady);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.CharacterDialoguePopup && Windows.IsReady, 600));
        map.RemoveAllPromotionsButton();
        // A frame lets the removal finish before the new button is added; Single then proves that
        // only the new one is registered.
        host.Step();
        map.AddPromotionButton(data, template);
        button = Assert.Single(map.promotionsButtonGo.Values);
        host.RunSeconds(0.5f);
        Assert.True(scale() < 0.05f, "a button added under a character pop-up stays aside");
        Windows.ClosePopup(WindowId.CharacterDialoguePopup, NavigationActionPriority.ExecuteIfReady);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 600));
        host.RunSeconds(0.5f);
        Assert.True(scale() > 0.9f, "the button is shown");
        // Other pop-ups leave it where it is.
        Windows.NavigateTo(WindowId.OptionsPopup, null, NavigationActionPriority.ExecuteIfReady);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.OptionsPopup && Windows.IsReady, 600));
        // The options pop-up is not a character pop-up, so it must leave the counter at 0 and the
        // scale untouched.
        Assert.Equal(0, map.showFloatingButtonCounter);
        Assert.True(scale() > 0.9f, "the button is shown");
    }

    [Fact]
    public void The_events_button_does_not_come_in_over_Velmorans_first_dialogue_and_comes_once_it_has_gone()
    {
        ReachHome();
        // The planet is unlocked and made current before the hub opens, so GoToPlanet leads to it
        // and its first greeting is still to come.
        QuorCasual.DevTools.CheatController.UnlockPlanet(QuorManager.VELMORAN_MAP);
        QuorMemoryCard.Current!.user.SetCurrentMap(QuorManager.VELMORAN_MAP);
        OpenHub();
        var quiet = 0;
        Assert.True(host.RunUntil(() =>
        {
            if (Windows.CurrentPopup != null && Windows.IsReady) Windows.Back(true, NavigationActionPriority.ExecuteIfReady);
            // Counts checks in a row without a pop-up and starts again at 0 when one appears. The
            // hub counts as quiet at 61, so a pop-up that follows another after a short gap is
            // closed too.
            quiet = Windows.CurrentPopup == null && Windows.IsReady ? quiet + 1 : 0;
            return quiet > 60;
        }, 1200));
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        // The narrator greets the player on the new planet's map, under the event's notice, which is closed.
        Assert.True(host.RunUntil(() =>
        {
            // Only the interstitial is closed here. Backing out of whatever is up, as in the hub,
            // would also act on the greeting this loop waits for.
            if (Windows.CurrentPopup?.WindowId == WindowId.InterstitialPopup && Windows.IsReady) Windows.CurrentPopup.SceneObject!.Get<InterstitialPopupWindowLogic>()!.ClosePopup();
            return Windows.CurrentWindow?.WindowId == WindowId.MapMain && Windows.CurrentPopup?.WindowId == WindowId.MapTutorialPopup && Windows.IsReady;
        }, 3000), "no greeting on Velmoran's first map");
        var map = Windows.CurrentWindow!.SceneObject!.Get<MapMainViewConfigurator>()!;
        // The event's button arrives while the greeting is read, and stays aside for as long as it is up.
        for (var frame = 0; frame < 600; frame++)
        {
            host.Step();
            // The dictionary may still be null before the first button is added, which counts as
            // no buttons. Each frame is checked, so even a brief flash over the greeting fails.
            foreach (var shown in map.promotionsButtonGo?.Values ?? Enumerable.Empty<InfoConfigurator>())
                Assert.True(shown.Transform.LocalScale.X < 0.05f, "the event's button shows over the greeting at frame " + frame);
        }
        // Without this the loop above would also pass if no button had ever arrived.
        var button = Assert.Single(map.promotionsButtonGo!.Values);
        Windows.CurrentPopup!.SceneObject!.Get<MapTutorialPanelWindowLogic>()!.Continue();
        // Asks whether the greeting is still active at all, not whether it is the current pop-up,
        // since another pop-up could take that place.
        Assert.True(host.RunUntil(() => !Windows.IsWindowActive(WindowId.MapTutorialPopup), 600));
        host.RunSeconds(0.6f);
        Assert.True(button.Transform.LocalScale.X > 0.9f, "the button comes in once the greeting has gone");
    }

    /// <summary>The planet map of Orvessa with its levels up to <paramref name="farthest"/> (0-based) finished, its flow ended.</summary>
    private MapMainViewConfigurator OpenMap(int farthest)
    {
        ReachHome();
        // The bound is inclusive: farthest 4 writes indexes 0 to 4, which finishes five levels,
        // while 2 finishes three. Written before the hub opens, so the map is built with this
        // progress.
        for (var i = 0; i <= farthest; i++) QuorMemoryCard.Current!.planetProgression.AddOrUpdateProgression(QuorManager.ORVESSA_MAP, QuorManager.CORE_MEMORY_KEY, i, 1, 100);
        OpenHub();
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady, 900));
        // The interstitial may or may not be up by now, so it is closed only if present; the next
        // wait covers both cases.
        if (Windows.CurrentPopup?.WindowId == WindowId.InterstitialPopup) Windows.CurrentPopup.SceneObject!.Get<InterstitialPopupWindowLogic>()!.ClosePopup();
        Assert.True(host.RunUntil(() => Windows.CurrentPopup == null && Windows.IsReady, 300));
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        // The map's flow announces the chapter's missions first; their pop-ups are closed as they come.
        Assert.True(host.RunUntil(() =>
        {
            if (Windows.CurrentPopup != null && Windows.IsReady) Windows.Back(true, NavigationActionPriority.ExecuteIfReady);
            // A missing controller or flow manager gives null, which is not equal to false, so the
            // wait goes on until a flow exists and has ended.
            return Windows.CurrentWindow?.WindowId == WindowId.MapMain && Windows.IsReady && MapController.Instance?.flowManager?.IsRunning == false;
        }, 3000));
        // Leaves time for what follows the flow, so that callers count the buttons of a settled
        // map, above all when they expect none.
        host.Step(30);
        return Windows.CurrentWindow!.SceneObject!.Get<MapMainViewConfigurator>()!;
    }

    [Fact]
    public void A_countdown_past_its_end_clears_the_promotions_a_second_later_once()
    {
        ReachHome();
        var cleared = 0;
        PromotionsController.OnClearAllPromotions += () => cleared++;
        var action = new SceneObject("Countdown").Add<UpdateTimeAction>();
        // The interval ended a day before the clock's time, so the countdown is past its end from
        // its first update.
        action.InitComponent(new InfoPromotionData("scrapstorm", new DateTimeInterval(clock.UtcNow.AddDays(-2), clock.UtcNow.AddDays(-1))));
        host.Step(30);
        Assert.True(action.isZeroReached);
        // Reaching zero and clearing are separate steps: after 30 frames the end is noted but
        // nothing has been cleared yet.
        Assert.Equal(0, cleared);
        host.Step(60);
        // The first 60 frames bring the clearing; the second 60 would show it being raised again.
        host.Step(60);
        Assert.Equal(1, cleared);
    }
}
