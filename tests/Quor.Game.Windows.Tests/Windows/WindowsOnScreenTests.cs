/*
 * Walks the player's route with simulated taps at several window sizes and, after each window has
 * opened and settled, has ShownWindows check that it lies inside the screen. The first class goes
 * from home to the hub and through the map's pop-ups; the second opens a level on the board and
 * brings up pause, win and lose. In both, the screen size is set before the game or level starts,
 * and each step waits for the window manager to be ready before measuring or tapping again.
 */
using Quor.Engine.Loop;
using Quor.Engine.Platform;
using Quor.Engine.UI;
using Quor.Game.Tests.Map;
using QuorCasual.AppManager;
using QuorCasual.UI;
using QuorCasual.UI.Windows;

namespace Quor.Game.Tests.Windows;

/// <summary>
/// At window sizes other than the phone's (square, wide and narrow), every window the player opens with the finger
/// from home to the map stays inside the game's window: its title, corner buttons and way out can be seen and tapped.
/// </summary>
public sealed class WindowsOnScreenTests : MapFingerTest
{
    /// <summary>A day of the shipped event: the hub opens with the event's notice.</summary>
    private static readonly DateTime EventDay = new(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Returns false when the frames run out, so the caller's assertion can say which tap failed.
    /// Waiting for IsReady as well as for the id keeps a pop-up from being measured while the
    /// manager is still busy opening it.
    /// </summary>
    private bool Shows(WindowId id, int frames = 600) =>
        host.RunUntil(() => Windows.CurrentPopup?.WindowId == id && Windows.IsReady, frames);

    /// <summary>Taps the pop-up's own way out (its close or back button) and waits until it has gone.</summary>
    private void TapOut(WindowId id)
    {
        // Taps whatever pop-up is current, so call it once Shows has confirmed that id is on top;
        // id itself serves for the wait and the messages.
        var popup = Windows.CurrentPopup!.SceneObject!;
        // The names are tried in order and lazily: a pop-up with both objects is left through
        // Close, and Back is looked up when Close is not found.
        var way = new[] { "Close", "Back" }.Select(n => Find(popup.Transform, n)).FirstOrDefault(o => o != null);
        Assert.True(way != null, id + " has no way out to tap");
        Tap(way!);
        // Both conditions matter: the window must be gone, and the manager idle, before the next
        // tap or measurement.
        Assert.True(host.RunUntil(() => !Windows.IsWindowActive(id) && Windows.IsReady, 600), "the tap did not close " + id);
    }

    [Theory]
    [MemberData(nameof(ShownWindows.OtherSizes), MemberType = typeof(ShownWindows))]
    public void Home_its_options_the_hub_and_the_hubs_event_notice_stay_inside_the_window(int width, int height)
    {
        // Screen and clock are replaced before the start, so the game lays itself out and picks
        // its events from these values from the first frame.
        EngineServices.Screen = new FixedScreen(width, height);
        EngineServices.Clock = new ManualTrustedClock(EventDay);
        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        // Reaching the scene is not enough: its home window must be current and settled before it
        // is measured and searched for buttons.
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.HomeMain && Windows.IsReady, 600));
        var home = Windows.CurrentWindow!.SceneObject!;
        ShownWindows.AssertInside(Windows, "home");
        Tap(home, "Options");
        Assert.True(Shows(WindowId.OptionsPopup), "Options opened nothing");
        ShownWindows.AssertInside(Windows, "the options");
        TapOut(WindowId.OptionsPopup);
        // Uses the home object fetched earlier, which is still the current screen now that the
        // options pop-up has closed.
        Tap(home, "Play");
        // Play leads on to the hub before the notice appears, so the limit is 1500 frames instead
        // of the default 600.
        Assert.True(Shows(WindowId.InterstitialPopup, 1500), "no event notice over the hub");
        ShownWindows.AssertInside(Windows, "the hub's event notice");
        TapOut(WindowId.InterstitialPopup);
        // The hub is measured on its own, so the notice must have left and no other pop-up may
        // have taken its place.
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.CurrentPopup == null && Windows.IsReady, 600));
        ShownWindows.AssertInside(Windows, "the hub");
    }

    [Theory]
    [MemberData(nameof(ShownWindows.OtherSizes), MemberType = typeof(ShownWindows))]
    public void The_map_its_missions_album_banner_and_level_pop_up_stay_inside_the_window(int width, int height)
    {
        EngineServices.Screen = new FixedScreen(width, height);
        // With three levels won, node 4 is the next one to play, which is the node tapped at the
        // end.
        var map = OpenMapWithLevelsWon(3);
        var view = Windows.CurrentWindow!.SceneObject!.Get<MapMainViewConfigurator>()!;
        // Checked first so that a hidden button is reported as such and not as a tap that opened
        // nothing.
        Assert.True(view.missionsButton!.ActiveInHierarchy, "the map offers no missions");
        ShownWindows.AssertInside(Windows, "the map");

        Tap(view.missionsButton);
        Assert.True(Shows(WindowId.MissionsPopup), "Missions opened nothing");
        ShownWindows.AssertInside(Windows, "the missions list");
        TapOut(WindowId.MissionsPopup);

        Tap(view.albumButton!.SceneObject);
        Assert.True(Shows(WindowId.AlbumPopup), "the album button opened nothing");
        ShownWindows.AssertInside(Windows, "the album");
        TapOut(WindowId.AlbumPopup);

        // The banner at rest in the middle of its run across the screen.
        Assert.True(view.ShowMotivator(WindowViews.Translate(QuorManager.NEW_MISSION_KEY), WindowMotivatorsEnum.LeftToRight_LevelUp, "test"));
        // Measures 60 frames into the run, while the banner is on the screen.
        host.Step(60);
        ShownWindows.AssertInside(Windows, "the new-mission banner");
        // The banner has to finish its run before the test turns to the nodes.
        Assert.True(host.RunUntil(() => !view.isMotivatorWorking, 300));

        // The map can hold an input lock after the earlier steps, and a tap on a node made during
        // it would not count.
        Assert.True(host.RunUntil(() => !map.IsInputLock, 300));
        TapNode(map, 4);
        Assert.True(Shows(WindowId.LevelInfoPopup), "node 4 opened nothing");
        ShownWindows.AssertInside(Windows, "the level pop-up");
        TapOut(WindowId.LevelInfoPopup);
    }
}

/// <summary>At window sizes other than the phone's, the level's pop-ups (pause, win, lose) stay inside the game's window.</summary>
public sealed class LevelWindowsOnScreenTests : Board.Flow.BoardSceneTest
{
    private WindowManager Windows => WindowManager.Instance!;

    /// <summary>
    /// The default limit is long because the win and lose pop-ups come after the board has played
    /// out its ending; the pause pop-up passes 300.
    /// </summary>
    private bool Shows(WindowId id, int frames = 2400) =>
        host.RunUntil(() => Windows.CurrentPopup?.WindowId == id && Windows.IsReady, frames);

    /// <summary>
    /// The hub and empty scenes are registered as bare objects, so a change to either finds a scene
    /// without building the real one. Size and scenes are set before Open starts the level.
    /// </summary>
    private void OpenAt(int width, int height, int level)
    {
        EngineServices.Screen = new FixedScreen(width, height);
        host.World.Scenes.Register(QuorManager.MEKKANBAY_SCENE, _ => new Quor.Engine.Objects.SceneObject("hub"));
        host.World.Scenes.Register(QuorManager.GAME_EMPTY, _ => new Quor.Engine.Objects.SceneObject("empty"));
        Open("Orvessa", level, QuorCasual.blackBoard.DifficultEnum.Normal);
    }

    [Theory]
    [MemberData(nameof(ShownWindows.OtherSizes), MemberType = typeof(ShownWindows))]
    public void The_pause_and_win_pop_ups_stay_inside_the_window(int width, int height)
    {
        // Put on the manager before the level opens, so it is there when the win is handled.
        manager.rewardController = manager.SceneObject.Add<QuorCasual.RewardsSystem.RewardController>();
        OpenAt(width, height, 1);
        Assert.True(host.RunUntil(() => Windows.IsReady && Windows.CurrentPopup == null, 600));
        var finger = Quor.Engine.Input.VirtualInputSource.Install(host.World);
        // Searches the whole world by name, since this button belongs to the level's screen and
        // not to a pop-up.
        App.FingerTaps.Tap(host, finger, World.Current.FindByName("Pause")!);
        Assert.True(Shows(WindowId.PausePopup, 300), "the pause button opened nothing");
        ShownWindows.AssertInside(Windows, "the pause pop-up");
        // Filters by Button first, so another object named Continue, such as a label, is not the
        // one tapped.
        App.FingerTaps.Tap(host, finger, Windows.CurrentPopup!.SceneObject!.GetAllInChildren<Button>().First(b => b.SceneObject.Name == "Continue").SceneObject);
        Assert.True(host.RunUntil(() => Windows.IsReady && Windows.CurrentPopup == null, 600), "Continue did not close the pause pop-up");
        // Marks every goal as met without playing; the win is then noticed on the next move. The
        // cast requires level 1 to use a MultipleWinConditions.
        foreach (var goal in ((global::MultipleWinConditions)Engine.WinConditions!).winConditionsList) goal.isConditionAchieved = true;
        // A move without pieces, enough to make the turn director go through a turn and check the
        // conditions.
        Engine.match3TurnDirector!.NewMove(null, null);
        Assert.True(Shows(WindowId.WinPopup), "no win pop-up");
        ShownWindows.AssertInside(Windows, "the win pop-up");
    }

    [Theory]
    [MemberData(nameof(ShownWindows.OtherSizes), MemberType = typeof(ShownWindows))]
    public void The_lose_pop_up_stays_inside_the_window(int width, int height)
    {
        OpenAt(width, height, 4);
        ((global::LoseMoves)Engine.LoseCondition!).RemainingMoves = 1;
        // Spends the one move left while the goals are still unmet, which ends the level as lost.
        Engine.match3TurnDirector!.NewMove(null, null);
        Assert.True(Shows(WindowId.LosePopup), "no lose pop-up");
        ShownWindows.AssertInside(Windows, "the lose pop-up");
    }
}
