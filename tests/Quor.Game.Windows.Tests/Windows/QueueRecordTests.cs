/*
 * Checks the small records behind window navigation: how configurations and queue entries compare
 * and print, which numbers the window ids have, and how an animation record forms its state name.
 * No window manager is started; the pop-ups P and Q serve only as values to put into entries.
 */
using QuorCasual.UI;

namespace Quor.Game.Tests.Windows;

public sealed class QueueRecordTests
{
    /// <summary>
    /// P and Q are built from the same arguments except for the window id, and are shared by the
    /// tests, which only read them.
    /// </summary>
    private static readonly PopupWindow P = new(new WindowData(WindowType.Popup, "", WindowId.WinPopup, new(), new(), 0, false, false, false, new(), 0, true, new(), new(), NavigationQueueAction.Enqueue, null));
    private static readonly PopupWindow Q = new(new WindowData(WindowType.Popup, "", WindowId.LosePopup, new(), new(), 0, false, false, false, new(), 0, true, new(), new(), NavigationQueueAction.Enqueue, null));

    /// <summary>
    /// The first row shows that leaving out the context means None. Parameters count by order and
    /// number, so (1, "a") differs from ("a", 1) and (1) from (1, 2). Null parameters equal an
    /// empty list, yet a configuration holding nothing still differs from a null configuration.
    /// </summary>
    public static TheoryData<WindowViewConfiguration?, WindowViewConfiguration?, bool> Configurations => new()
    {
        { new(new List<object?> { 1, "a" }), new(WindowContext.None, new List<object?> { 1, "a" }), true },
        { new(WindowContext.Dialog_QuitApp, new List<object?> { 1, "a" }), new(WindowContext.Dialog_QuitApp, new List<object?> { "a", 1 }), false },
        { new(WindowContext.Dialog_QuitApp, new List<object?> { 1 }), new(WindowContext.Dialog_QuitApp, new List<object?> { 1, 2 }), false },
        { new(WindowContext.Dialog_QuitApp, new List<object?> { 1 }), new(WindowContext.Dialog_ExitApp, new List<object?> { 1 }), false },
        { new(WindowContext.VideoRewardPopup_watchVideo, null), new(WindowContext.VideoRewardPopup_watchVideo, null), true },
        { new(WindowContext.None, null), new(WindowContext.None, new List<object?>()), true },
        { null, null, true },
        { new(WindowContext.None, null), null, false },
    };

    [Theory]
    [MemberData(nameof(Configurations))]
    public void Configurations_compare_by_context_and_parameters_in_order(WindowViewConfiguration? a, WindowViewConfiguration? b, bool equal)
    {
        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
        // Swapping the sides makes the row with one null also test a null on the left.
        Assert.Equal(equal, b == a);
    }

    [Fact]
    public void Queue_entries_compare_by_action_window_identity_and_configuration()
    {
        var config = new WindowViewConfiguration(new List<object?> { 3 });
        Assert.Equal(new WindowAndNavigationAction(NavigationAction.Back, null), new WindowAndNavigationAction(NavigationAction.Back, null));
        // The second configuration is a new object with its own list, so the entries can be equal
        // only if the parameters are compared by value. Each of the three checks below changes one
        // part alone: configuration, window, then action.
        Assert.True(new WindowAndNavigationAction(NavigationAction.NavigateTo, new(P, config)) == new WindowAndNavigationAction(NavigationAction.NavigateTo, new(P, new WindowViewConfiguration(new List<object?> { 3 }))));
        Assert.False(new WindowAndNavigationAction(NavigationAction.NavigateTo, new(P, config)) == new WindowAndNavigationAction(NavigationAction.NavigateTo, new(P, null)));
        Assert.False(new WindowAndNavigationAction(NavigationAction.NavigateTo, new(P, null)) == new WindowAndNavigationAction(NavigationAction.NavigateTo, new(Q, null)));
        Assert.False(new WindowAndNavigationAction(NavigationAction.NavigateTo, new(P, null)) == new WindowAndNavigationAction(NavigationAction.ClosePopup, new(P, null)));
    }

    /// <summary>
    /// Back prints the same text with or without a window, while NavigateTo needs one to name and
    /// otherwise falls back to the question marks.
    /// </summary>
    [Theory]
    [InlineData(NavigationAction.NavigateTo, true, "NavigationAction : NavigateTo : WinPopup")]
    [InlineData(NavigationAction.ClosePopup, true, "NavigationAction : ClosePopup : WinPopup")]
    [InlineData(NavigationAction.NavigateTo, false, "Navigation Action ???")]
    [InlineData(NavigationAction.Back, false, "NavigationAction: Back")]
    [InlineData(NavigationAction.Back, true, "NavigationAction: Back")]
    public void Queue_entries_read_as_text(NavigationAction action, bool withWindow, string text) =>
        Assert.Equal(text, new WindowAndNavigationAction(action, withWindow ? new WindowAndConfiguration(P, null) : null).ToString());

    [Fact]
    public void The_id_after_75_is_77()
    {
        // The gap at 76 has to stay: numbering straight on would put EventLevelInfoPopup at 76 and
        // move the later ids down by one, so a number cast to WindowId would give another window.
        Assert.False(Enum.IsDefined(typeof(WindowId), 76));
        Assert.Equal(WindowId.EventLevelInfoPopup, (WindowId)77);
        Assert.Equal(99, Enum.GetValues<WindowId>().Length);
        Assert.Equal(WindowId.MorrowProductsWindow, (WindowId)98);
        Assert.Equal(WindowId.EventMain, (WindowId)99);
    }

    /// <summary>
    /// The name is the context, an underscore and the reference window; the null and the two zeros
    /// passed here leave no mark on it.
    /// </summary>
    [Fact]
    public void A_record_is_played_by_the_state_named_after_its_context_and_reference_window() =>
        Assert.Equal("EntryReturning_MapMain", new GUIAnimation(GUIAnimationContext.EntryReturning, null, 0f, 0f, WindowId.MapMain).GetGUIAnimationName());
}
