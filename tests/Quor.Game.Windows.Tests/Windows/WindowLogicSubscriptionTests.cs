/*
 * Checks how Init ties a window logic to its window's events and how Terminate unties it. EndEntry
 * ends a window's entry by hand, with no window manager involved, and CountingLogic counts the
 * shown calls that reach it, so its count reveals how many subscriptions are live. Copies made
 * with Instantiate are tested for keeping their subscription apart from the original's.
 */
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using QuorCasual.UI;
using static QuorCasual.UI.WindowId;

namespace Quor.Game.Tests.Windows;

public sealed class CountingLogic : WindowLogic
{
    public int shown;
    public override void WindowShown(Window window) => shown++;
}

/// <summary>How a window's logic follows its window's events from a show to the end of the following hide.</summary>
public sealed class WindowLogicSubscriptionTests : WindowTest
{
    private static NavigationWindow Nav(WindowId id) => new(Screen(id, 0, Array.Empty<WindowId>()));

    // An entry that ends shows the window: its logic hears it once per subscription.
    private static void EndEntry(Window window) => window.EndPointAnimation(GUIAnimationContext.Entry);

    [Fact]
    public void A_repeated_show_subscribes_once_and_a_terminated_logic_hears_nothing_and_subscribing_once_warm_allocates_nothing()
    {
        var logic = new SceneObject("Logic").Add<CountingLogic>();
        var window = Nav(HomeMain);
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            logic.Init(window);
            // A repeated Init must not add a second handler, or the single unsubscribe that
            // follows could leave one behind and push the count past round + 1.
            logic.Init(window);
            logic.UnsubscribeToWindowsEvents(window);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Round 0 is a warm-up and may allocate.
            if (round > 0) Assert.Equal(0, bytes);
            logic.Init(window);
            EndEntry(window);
            Assert.Equal(round + 1, logic.shown);
            logic.Terminate(window);
            EndEntry(window);
            Assert.Equal(round + 1, logic.shown);
        }
    }

    [Fact]
    public void A_copy_of_a_subscribed_logic_hears_its_own_window_and_the_original_keeps_hearing_its_own()
    {
        var original = new SceneObject("Logic").Add<CountingLogic>();
        var first = Nav(HomeMain);
        var second = Nav(MapMain);
        original.Init(first);
        // Copied while the original is subscribed, so a subscription carried over would show in
        // the counts.
        var copy = World.Current.Instantiate(original.SceneObject).Get<CountingLogic>()!;
        copy.Init(second);
        EndEntry(second);
        Assert.Equal((0, 1), (original.shown, copy.shown));
        EndEntry(first);
        Assert.Equal((1, 1), (original.shown, copy.shown));
        copy.Terminate(second);
        EndEntry(second);
        EndEntry(first);
        Assert.Equal((2, 1), (original.shown, copy.shown));
    }
}
