/*
 * Drives a scene-hosted window manager through opening and closing one pop-up, and checks button
 * state, sounds, event order and deferred panel actions. Each test calls Open, which stores a
 * setup callback in a static field, registers templates and the catalogue, starts on the home
 * screen and navigates to the pop-up; the panel runs the callback from OnCreate. Open returns
 * while the pop-up is still coming in, so a test steps the host to look at the entry or calls
 * RunUntilReady to reach the shown state. Handlers attached in the constructor fill two lists that
 * the tests compare afterwards.
 */
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.UI;

namespace Quor.Game.Tests.Windows;

/// <summary>A game panel with two buttons whose actions and hooks a test reads.</summary>
public sealed class ProbePanel : GamePanelWindowLogic
{
    /// <summary>
    /// Static because the template creates the panel, leaving a test no instance to configure
    /// beforehand. It must be set before navigation; null means no setup.
    /// </summary>
    public static Action<ProbePanel>? Setup;
    public Button? first;
    public Button? second;

    protected override void OnCreate() => Setup?.Invoke(this);
}

/// <summary>The game's base window logic and the level panels' base over a small catalogue: buttons, sounds, events, deferred actions.</summary>
public sealed class GameWindowLogicTests : WindowTest
{
    private readonly List<string> sounds = new();
    /// <summary>
    /// One list takes all four kinds of event, so their relative order can be asserted as well as
    /// their presence.
    /// </summary>
    private readonly List<(string Event, WindowId Id)> events = new();

    public GameWindowLogicTests()
    {
        AudioEventsBroadcaster.EventSent += (name, _) => sounds.Add(name);
        HalvaneWindowLogic.OnEnter += id => events.Add(("enter", id));
        HalvaneWindowLogic.OnExit += id => events.Add(("exit", id));
        HalvaneWindowLogic.OnEntryAnimationEnded += id => events.Add(("animation", id));
        HalvaneWindowLogic.OnExitAnimationEnded += id => events.Add(("exit animation", id));
    }

    public override void Dispose()
    {
        // The field outlives the test instance, so a leftover callback would otherwise configure a
        // panel opened by a later test.
        ProbePanel.Setup = null;
        base.Dispose();
    }

    private static Button AddButton(SceneObject root, string name)
    {
        var image = RectTransform.Create(name, root.Transform).SceneObject.Add<Image>();
        return image.Add<Button>();
    }

    /// <summary>A home screen and one probed pop-up (entry, loop and exit clips unless told otherwise).</summary>
    private ProbePanel Open(Action<ProbePanel>? setup = null, bool animated = true)
    {
        ProbePanel.Setup = setup;
        var records = new[]
        {
            Screen(WindowId.HomeMain, 0, Array.Empty<WindowId>()),
            Popup(WindowId.OptionsPopup, animated ? Animated(WindowId.OptionsPopup) : new List<GUIAnimation>()),
        };
        var database = new WindowManagerDatabase { canvas = new Quor.Engine.Assets.ObjectTemplate("Canvas", o => { o.Add<RectTransform>(); o.Add<Canvas>(); }) };
        foreach (var record in records)
        {
            database.WindowsData.Add(record);
            var r = record;
            RegisterTemplate(r.templatePath, root =>
            {
                root.Add<RectTransform>();
                root.Add<CanvasGroup>();
                WindowClips.AddAnimator(root, r.windowId, r.animations);
                // Only the pop-up gets buttons and a panel; the home screen stops here with its
                // transform, canvas group and animator.
                if (r.windowId != WindowId.OptionsPopup) return;
                var first = AddButton(root, "First");
                var second = AddButton(root, "Second");
                var logic = root.Add<ProbePanel>();
                logic.first = first;
                logic.second = second;
            });
        }
        RegisterResource(WindowManagerSettingsManager.SettingsAssetName, settings);
        RegisterResource(WindowManagerDatabase.AssetName, database);
        Init(WindowId.HomeMain);
        RunUntilReady();
        // Requested only after RunUntilReady, since this priority depends on the manager being
        // ready. No step follows, which leaves the entry for the caller to observe.
        manager.NavigateTo(WindowId.OptionsPopup, null, NavigationActionPriority.ExecuteIfReady);
        return W(WindowId.OptionsPopup).SceneObject!.Get<ProbePanel>()!;
    }

    /// <summary>
    /// In the second row protection holds the first button off during entry and releases it once
    /// shown, while the second stays off because setup put it in noInteractableButtons. In the
    /// third row, without protection, the first is already on during entry.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, bool> Protection => new()
    {
        // protection, second kept off: first during entry, first shown, second shown
        { true, false, false, true, true },
        { true, true, false, true, false },
        { false, false, true, true, true },
    };

    [Theory]
    [MemberData(nameof(Protection))]
    public void Buttons_are_off_while_the_window_comes_in_and_always_once_it_starts_to_hide(bool protection, bool keepSecondOff, bool firstDuringEntry, bool firstShown, bool secondShown)
    {
        var panel = Open(p =>
        {
            p.enableButtonProtection = protection;
            if (keepSecondOff) p.noInteractableButtons.Add(p.second!);
        });
        host.Step();
        Assert.Equal(firstDuringEntry, panel.first!.Interactable);
        RunUntilReady();
        Assert.Equal(firstShown, panel.first.Interactable);
        Assert.Equal(secondShown, panel.second!.Interactable);
        manager.ClosePopup(WindowId.OptionsPopup, NavigationActionPriority.ExecuteIfReady);
        // No host step separates this from ClosePopup, so the buttons must go off within that
        // call.
        Assert.False(panel.first.Interactable, "pre-hide turns every button off, protected or not");
        Assert.False(panel.second.Interactable);
    }

    [Theory]
    [InlineData(false, true, "the appear sound comes with the entry animation")]
    [InlineData(true, true, "a window without an entry animation plays it once it is shown")]
    [InlineData(true, false, "a window without any animation plays it once it is shown")]
    public void The_appear_sound_plays_once_and_closing_plays_the_disappear_sound(bool noEntryAnimation, bool animated, string because)
    {
        Open(p => p.noEntryAnimation = noEntryAnimation, animated);
        RunUntilReady();
        // Extra frames after readiness give a late or repeated sound the chance to show up in the
        // count.
        host.Step(3);
        Assert.True(sounds.Count(s => s == "UI_Appear") == 1, because);
        Assert.DoesNotContain("UI_Disappear", sounds);
        manager.ClosePopup(WindowId.OptionsPopup, NavigationActionPriority.ExecuteIfReady);
        RunUntilReady();
        host.Step(3);
        Assert.Single(sounds, s => s == "UI_Disappear");
    }

    [Fact]
    public void The_entry_animation_event_is_raised_at_the_start_of_the_entry_the_loop_and_the_exit()
    {
        Open();
        RunUntilReady();
        host.Step(2);
        manager.ClosePopup(WindowId.OptionsPopup, NavigationActionPriority.ExecuteIfReady);
        RunUntilReady();
        var id = WindowId.OptionsPopup;
        // The whole list is compared, so an event from the home screen or a repeated one would
        // fail too. The three "animation" entries belong to the entry, loop and exit clips in
        // turn.
        Assert.Equal(new[] { ("enter", id), ("animation", id), ("animation", id), ("exit", id), ("animation", id), ("exit animation", id) }, events.ToArray());
    }

    /// <summary>
    /// Columns are exit requested, retry requested and the action expected to run. In the last row
    /// Retry is called before Exit, and only "exit" may run.
    /// </summary>
    public static TheoryData<bool, bool, string> Deferred => new()
    {
        { true, false, "exit" },
        { false, true, "retry" },
        { true, true, "exit" },
    };

    [Theory]
    [MemberData(nameof(Deferred))]
    public void A_panels_retry_or_exit_runs_only_once_it_has_hidden_and_an_exit_wins(bool exit, bool retry, string expected)
    {
        var panel = Open();
        RunUntilReady();
        var ran = new List<string>();
        panel.exitAction = () => ran.Add("exit");
        panel.retryAction = () => ran.Add("retry");
        if (retry) panel.Retry();
        if (exit) panel.Exit();
        Assert.False(panel.first!.Interactable);
        manager.ClosePopup(WindowId.OptionsPopup, NavigationActionPriority.ExecuteIfReady);
        // One frame into the close the pop-up is still hiding, so neither action may have run yet.
        host.Step();
        Assert.Empty(ran);
        RunUntilReady();
        Assert.Equal(new[] { expected }, ran);
    }

    [Fact]
    public void A_game_panel_shown_outside_a_level_leaves_the_missing_HUD_alone()
    {
        Open();
        RunUntilReady();
        Assert.Equal(WindowId.OptionsPopup, manager.CurrentPopup?.WindowId);
        // Confirms the premise: the panel was shown with no game instance present, and opening it
        // did not bring one into being.
        Assert.False(QuorGame.IsInstanceValid);
    }
}
