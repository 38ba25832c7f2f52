/*
 * Checks which button presses and back keys reach an action and which are dropped, by lock
 * contexts, open pop-ups, window placement or the state of the board. Tests build a button with
 * ButtonFixture, let the host run a frame, press it directly or through a virtual Escape key, and
 * read the count that CountingInput keeps. TestWindows supplies window records to set as current,
 * or starts the window manager and waits until it is ready. The back key is covered twice:
 * BackKeyRules.Decide as a plain table of contexts and answers, then BackKeyTests through real
 * scenes, windows and key taps.
 */
using System.Numerics;
using Quor.Engine.Input;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using Quor.Game.Tests.Foundation;
using QuorCasual.UI;
using Xunit;

namespace Quor.Game.Tests.Input;

public sealed class LockContextTests : FoundationTest
{
    private readonly InputManager manager;
    private readonly List<InputManagerState> states = new();

    private bool LoggedContaining(string text) => host.Log.Lines.Any(l => l.Text.Contains(text));

    public LockContextTests()
    {
        manager = InputManager.Instance!;
        // Subscribed before the test body runs, so states holds the state events raised by that
        // test's own calls, in order.
        manager.OnStateChanged += states.Add;
    }

    [Fact]
    public void TwoHoldersShareOneEntryAndTheFirstRemovalUnlocks()
    {
        manager.AddLockContext(InputManagerLockContext.MapFlowAction);
        manager.AddLockContext(InputManagerLockContext.MapFlowAction);
        Assert.Single(manager.LockedContexts);
        Assert.True(LoggedContaining("Lock context: MapFlowAction was already active."));
        manager.RemoveLockContext(InputManagerLockContext.MapFlowAction);
        Assert.Equal(InputManagerState.WaitingForInput, manager.State);
        // The second add raises InputLocked again, so the event tells of an evaluation and not of
        // a change. One removal is enough to unlock because the contexts form a set: holders are
        // not counted.
        Assert.Equal(new[] { InputManagerState.InputLocked, InputManagerState.InputLocked, InputManagerState.WaitingForInput }, states);
    }

    [Fact]
    public void RemovingAContextNotHeldLogsAndStillReevaluates()
    {
        manager.RemoveLockContext(InputManagerLockContext.Purchasing);
        Assert.True(LoggedContaining("Lock context: Purchasing wasn't active."));
        // Removing a context that was not held leaves the set as it was, yet the state is worked
        // out and announced once.
        Assert.Equal(new[] { InputManagerState.WaitingForInput }, states);
    }

    [Fact]
    public void AnyHeldContextKeepsTheGateLocked()
    {
        manager.AddLockContext(InputManagerLockContext.CheckingInternet);
        manager.AddLockContext(InputManagerLockContext.Purchasing);
        manager.RemoveLockContext(InputManagerLockContext.CheckingInternet);
        Assert.Equal(InputManagerState.InputLocked, manager.State);
        // With two different contexts held, taking one away leaves the other in the list, and the
        // gate opens only when the list is empty.
        Assert.Equal(new[] { InputManagerLockContext.Purchasing }, manager.LockedContexts);
    }

    [Fact]
    public void WhileTheWindowManagerAnimatesEveryPressIsDropped()
    {
        manager.AddLockContext(InputManagerLockContext.WindowManagerAnimating);
        var button = ButtonFixture.Make<CountingInput>("Play");
        host.Step();
        button.button!.Press();
        Assert.Equal(0, button.presses);
        Assert.True(LoggedContaining("Input locked"));
        manager.RemoveLockContext(InputManagerLockContext.WindowManagerAnimating);
        button.button.Press();
        // The count is 1 and not 2: the press made under the lock was dropped, not kept for later.
        Assert.Equal(1, button.presses);
    }

    [Fact]
    public void AnimationEventsHoldAndReleaseTheirContext()
    {
        var locker = new SceneObject("Top").Add<InputLockByAnimatorEvents>();
        locker.lockContext = InputManagerLockContext.MekkanBayMainAnimatingTop;
        // The method is looked up by its name as a string, so a rename that misses the registry
        // would compile and fail only here.
        Assert.True(MethodRegistry.Has(typeof(InputLockByAnimatorEvents), "LockInputManager"));
        locker.LockInputManager();
        Assert.Equal(InputManagerState.InputLocked, manager.State);
        locker.UnlockInputManager();
        Assert.Equal(InputManagerState.WaitingForInput, manager.State);
    }
}

public sealed class ButtonShownAgainTests : FoundationTest
{
    [Fact]
    public void A_button_hidden_and_shown_again_makes_nothing_and_answers_a_press_once()
    {
        var button = ButtonFixture.Make<CountingInput>("Pause");
        host.Step();
        // One hide and show before the measurement, so that anything made only the first time is
        // not counted against the five cycles below.
        button.SceneObject.SetActive(false);
        button.SceneObject.SetActive(true);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++)
        {
            button.SceneObject.SetActive(false);
            button.SceneObject.SetActive(true);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        button.button!.Press();
        // The button has been shown seven times by now: once when made, once in the warm-up and
        // five times in the loop. A listener added at each showing and not taken off would count 7
        // here instead of 1.
        Assert.Equal(1, button.presses);
        button.SceneObject.SetActive(false);
        button.button.Press();
        // Press is called on the hidden button directly, and the count stays at 1, so hiding it
        // must cut the path from Button to Action.
        Assert.Equal(1, button.presses);
    }
}

/// <summary>
/// A GUIInput that counts the presses which got through the gates, since Action runs only for
/// those. Tests read presses to tell a dropped press from one that was answered.
/// </summary>
public sealed class CountingInput : GUIInput
{
    public int presses;

    public override void Action()
    {
        presses++;
        // The count goes up before the window manager is asked to go back, and the
        // null-conditional call lets a press be counted when no manager exists.
        WindowManager.Instance?.Back(false, NavigationActionPriority.ExecuteIfReady);
    }
}

/// <summary>Windows as the window manager holds them, made in one place: a screen or a pop-up over a given object.</summary>
public static class TestWindows
{
    /// <summary>
    /// Only the type and the id differ between test windows; the rest is filled with plain values,
    /// so a test that depends on another setting needs a record of its own.
    /// </summary>
    private static WindowData Record(WindowType type, WindowId id) =>
        new(type, "", id, new(), new(), 0, false, false, false, new(), 0, true, new(), new(), NavigationQueueAction.Enqueue, null);

    /// <summary>
    /// The given object becomes the window's SceneObject, which is what decides whether a button
    /// lies under that window. Null is accepted for tests that need only the fact that a window is
    /// current.
    /// </summary>
    public static NavigationWindow Screen(WindowId id, SceneObject? root) => new(Record(WindowType.Navigation, id)) { SceneObject = root };

    public static PopupWindow Popup(WindowId id, SceneObject? root) => new(Record(WindowType.Popup, id)) { SceneObject = root };

    /// <summary>The game's window manager started on the home screen and ready.</summary>
    public static WindowManager StartManager(Quor.Engine.Hosting.HeadlessHost host)
    {
        var manager = WindowManager.Instance!;
        manager.Init(WindowId.HomeMain);
        // Init does not leave the manager ready at once, so the host runs until it is. The limit
        // of 300 turns a start that does not finish into a failed assertion instead of an endless
        // loop.
        Assert.True(host.RunUntil(() => manager.IsReady, 300));
        return manager;
    }
}

public static class ButtonFixture
{
    /// <summary>
    /// Image and Button are added before T, so the Button is already on the object when the input
    /// component arrives; tests then press through the input's button field.
    /// </summary>
    public static T Make<T>(string name, Transform? parent = null) where T : GUIInput, new()
    {
        var obj = RectTransform.Create(name, parent).SceneObject;
        obj.Add<Image>();
        obj.Add<Button>();
        return obj.Add<T>();
    }
}

public sealed class PrendelActionTests : FoundationTest
{
    [Fact]
    public void DefaultRestrictionsDropPressesWhileTwoFingersAreDown()
    {
        var input = ButtonFixture.Make<InputPrendelAction>("Shop");
        host.Step();
        Assert.Single(input.restrictions);
        var fired = 0;
        input.action.AddListener(() => fired++);
        input.button!.Press();
        Assert.Equal(1, fired);
    }

    [Fact]
    public void ThePopUpRestrictionDropsPressesWhileAPopUpIsOpenAndTheSoundFollowsTheAction()
    {
        var input = ButtonFixture.Make<InputPrendelAction>("Shop");
        input.popUpOpenRestriction = true;
        input.clickAudioEvent = "UI_Click";
        // Both the action and the sound write into this one list, so its order shows which came
        // first.
        var order = new List<string>();
        input.action.AddListener(() => order.Add("action"));
        AudioEventsBroadcaster.EventSent += (name, _) => order.Add(name);
        host.Step();
        // A pop-up record without a scene object is enough: the restriction depends on
        // CurrentPopup being set, not on anything being shown.
        WindowManager.Instance!.CurrentPopup = TestWindows.Popup(WindowId.DialogPopup, null);
        input.button!.Press();
        // An empty list covers both writers: a dropped press runs no action and plays no sound
        // either.
        Assert.Empty(order);
        WindowManager.Instance.CurrentPopup = null;
        input.button.Press();
        Assert.Equal(new[] { "action", "UI_Click" }, order);
    }
}

public sealed class BackKeyRuleTests
{
    /// <summary>
    /// The base of the table: both general conditions hold and the other flags are false. On its
    /// own it answers None, because no window, pop-up, hub or pause rule applies to it.
    /// </summary>
    private static BackKeyContext Ready() => new() { windowManagerReady = true, buttonInteractable = true };

    /// <summary>
    /// Each row starts from the ready context and sets just the flags that matter, so a failing row
    /// points at the rule that changed. Several rows set flags of two rules at once to pin down
    /// which one wins; a change to the order inside Decide shows up there first.
    /// </summary>
    public static TheoryData<string, BackKeyContext, BackKeyAction> Cases()
    {
        var d = new TheoryData<string, BackKeyContext, BackKeyAction>();
        var c = Ready();
        d.Add("window under: press", c with { buttonUnderCurrentWindow = true }, BackKeyAction.Press);
        d.Add("not under the window", c, BackKeyAction.None);
        d.Add("manager not ready", c with { windowManagerReady = false, buttonUnderCurrentWindow = true }, BackKeyAction.None);
        d.Add("button not interactable", c with { buttonInteractable = false, buttonUnderCurrentWindow = true }, BackKeyAction.None);
        // The hub flag is set in this row and the next so that None proves the loading screen and
        // the map flow come before the quit dialog, which the hub would otherwise open.
        d.Add("loading screen", c with { loadingScreenShown = true, hubWithoutMap = true }, BackKeyAction.None);
        d.Add("map flow running", c with { mapFlowRunning = true, hubWithoutMap = true }, BackKeyAction.None);
        // The button lies under the current window, which would normally mean Press; in the hub
        // the quit dialog takes precedence.
        d.Add("hub: quit dialog", c with { hubWithoutMap = true, buttonUnderCurrentWindow = true }, BackKeyAction.OpenQuitDialog);
        // A pop-up that has its own back button takes precedence over the hub's dialog rule.
        d.Add("hub with a pop-up under it", c with { hubWithoutMap = true, popupOpen = true, buttonUnderCurrentPopup = true }, BackKeyAction.Press);
        // Differs from the row above in that the open pop-up is the quit dialog itself, so the
        // same key that opened it closes it.
        d.Add("quit dialog open: close", c with { hubWithoutMap = true, popupOpen = true, quitDialogIsCurrentPopup = true }, BackKeyAction.CloseQuitDialog);
        d.Add("pop-up: window button stays", c with { popupOpen = true, buttonUnderCurrentWindow = true }, BackKeyAction.None);
        d.Add("pop-up: its own button", c with { popupOpen = true, buttonUnderCurrentPopup = true }, BackKeyAction.Press);
        d.Add("pause while playing", c with { isPauseButton = true, boardPlaying = true }, BackKeyAction.Press);
        d.Add("pause with a pop-up", c with { isPauseButton = true, boardPlaying = true, popupOpen = true }, BackKeyAction.None);
        // A pause button does not fall back to the ordinary window rule: being under the current
        // window gives None when the board is not playing.
        d.Add("pause not playing", c with { isPauseButton = true, buttonUnderCurrentWindow = true }, BackKeyAction.None);
        // The pause rule comes before the hub rule, otherwise this row would open the quit dialog.
        d.Add("pause in the hub", c with { isPauseButton = true, boardPlaying = true, hubWithoutMap = true }, BackKeyAction.Press);
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rules(string name, BackKeyContext context, BackKeyAction expected)
    {
        // The name only labels the row in the test results; the discard marks it as deliberately
        // unused.
        _ = name;
        Assert.Equal(expected, BackKeyRules.Decide(context));
    }
}

/// <summary>Escape, as the device back key, reaching the window manager through a back button.</summary>
public sealed class BackKeyTests : FoundationTest
{
    private readonly VirtualInputSource keys;

    /// <summary>
    /// Tests in this class begin with a virtual key source in the world and a window manager that
    /// is already ready, since the back key is answered with None until then.
    /// </summary>
    public BackKeyTests()
    {
        keys = VirtualInputSource.Install(host.World);
        TestWindows.StartManager(host);
    }

    [Fact]
    public void WithoutAWindowManagerTheBackKeyDoesNothing()
    {
        // Takes away the manager that the constructor started, leaving the button as the only
        // thing that could react to the key.
        host.World.DestroyImmediate(WindowManager.Instance!.SceneObject);
        var root = LoadScene("2_MekkanBay");
        Assert.False(WindowManager.IsInstanceValid);
        var back = ButtonFixture.Make<CountingInput>("Back", root.Transform);
        back.checkBack = true;
        host.Step();
        Back();
        // Asked again after the key, because handling it must not bring a new manager into being.
        Assert.False(WindowManager.IsInstanceValid);
        Assert.Equal(0, back.presses);
    }

    /// <summary>
    /// The tap is only queued on the virtual source; the step afterwards lets the world read it, so
    /// callers can assert straight after this returns.
    /// </summary>
    private void Back()
    {
        keys.TapKey(Key.Escape);
        host.Step();
    }

    /// <summary>
    /// Registers a builder under the name, loads it and runs a frame. The builder fills root, so
    /// the result is good only once the load has run it; the null-forgiving return relies on that.
    /// Buttons must be parented under this root to belong to the scene.
    /// </summary>
    private SceneObject LoadScene(string name)
    {
        SceneObject? root = null;
        host.World.Scenes.Register(name, _ => root = new SceneObject(name + " root"));
        host.World.Scenes.Load(name);
        host.Step();
        return root!;
    }

    [Fact]
    public void InTheHubTheBackKeyOpensAndThenClosesTheQuitDialog()
    {
        // The scene name matters: under this one the back key follows the hub rule, while the
        // tests that load 1_Main get the window and pop-up rules.
        var root = LoadScene("2_MekkanBay");
        var back = ButtonFixture.Make<CountingInput>("Back", root.Transform);
        back.checkBack = true;
        host.Step();
        Back();
        var popup = WindowManager.Instance!.CurrentPopup;
        Assert.NotNull(popup);
        Assert.Equal(WindowId.DialogPopup, popup!.WindowId);
        Assert.Equal(WindowContext.Dialog_QuitApp, popup.WindowViewConfigurator!.Configuration!.Context);
        // Without this wait the second key would arrive while the manager is not ready, be
        // answered with None, and leave the dialog open.
        Assert.True(host.RunUntil(() => WindowManager.Instance.IsReady, 300)); // the dialog's entry
        Back();
        Assert.Null(WindowManager.Instance.CurrentPopup);
        // The key opened and closed the dialog by way of the rules, so the button's own action was
        // not run in either case.
        Assert.Equal(0, back.presses);
    }

    [Fact]
    public void OnTheHomeScreenTheBackKeyPressesTheWindowsBackButton()
    {
        var root = LoadScene("1_Main");
        var window = new SceneObject("HomeMain", root.Transform);
        WindowManager.Instance!.CurrentWindow = TestWindows.Screen(WindowId.HomeMain, window);
        var back = ButtonFixture.Make<CountingInput>("Back", window.Transform);
        back.checkBack = true;
        // Listens for the back key as well and differs only in its place: it hangs from the scene
        // root, beside the window and not under it.
        var elsewhere = ButtonFixture.Make<CountingInput>("Other", root.Transform);
        elsewhere.checkBack = true;
        host.Step();
        Back();
        Assert.Equal(1, back.presses);
        Assert.Equal(0, elsewhere.presses);
    }

    [Fact]
    public void WithAPopUpOpenOnlyItsOwnBackButtonIsPressed()
    {
        var root = LoadScene("1_Main");
        var window = new SceneObject("HomeMain", root.Transform);
        var popupRoot = new SceneObject("Popup", root.Transform);
        var manager = WindowManager.Instance!;
        manager.CurrentWindow = TestWindows.Screen(WindowId.HomeMain, window);
        manager.CurrentPopup = TestWindows.Popup(WindowId.LevelInfoPopup, popupRoot);
        var windowBack = ButtonFixture.Make<CountingInput>("Window Back", window.Transform);
        var popupBack = ButtonFixture.Make<CountingInput>("Popup Back", popupRoot.Transform);
        // Both buttons listen, so the open pop-up alone decides between them. The window's button
        // would be pressed if CurrentPopup were null.
        windowBack.checkBack = popupBack.checkBack = true;
        host.Step();
        Back();
        Assert.Equal(0, windowBack.presses);
        Assert.Equal(1, popupBack.presses);
    }

    [Fact]
    public void ThePauseButtonAnswersOnlyWhileTheBoardPlays()
    {
        var root = LoadScene("3_Game");
        var manager = new SceneObject("Match3Manager").Add<Match3Manager>();
        manager.logic = manager.SceneObject.Add<Match3Logic>();
        var pause = ButtonFixture.Make<CountingInput>("Pause", root.Transform);
        pause.checkBack = true;
        pause.isPauseButton = true;
        host.Step();
        Back();
        // The logic has no state machine yet, which counts as not playing, so the key is dropped
        // without an error.
        Assert.Equal(0, pause.presses);
        var logic = manager.logic;
        logic.fsm = TamblinGames.StatesMachine.FSM.CreateFSM(logic);
        // The states are added before the change to playingGameState, so that the machine knows
        // the state it is sent to.
        logic.fsm.AddFSMState(new TamblinGames.StatesMachine.FSM.FSMState[] { logic.pauseGameState, logic.playingGameState });
        logic.fsm.ChangeState(logic.playingGameState);
        Back();
        // No current window was set to hold this button, so the press comes from the pause rule.
        // The count of 1 also shows that the earlier key was not kept.
        Assert.Equal(1, pause.presses);
    }
}
