/*
 * Checks how HalvaneWindowLogic turns the buttons under its window off and on, using small windows
 * built by hand. In each of them the first button is on the kept-off list and the last one is
 * hidden. The tests call DisableButtons and EnableButtons directly and compare the Interactable
 * flags, which shows which buttons the logic touches and which it remembers having turned off.
 * They also measure the bytes allocated and check that a copied window and its original leave each
 * other's buttons alone.
 */
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.UI;

namespace Quor.Game.Tests.Windows;

/// <summary>A window's buttons turned off and on by its logic: without allocating, and each copy of the logic its own.</summary>
public sealed class WindowButtonProtectionTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A window with buttons under it (the count given, one of them hidden) and its logic.</summary>
    private static (HalvaneWindowLogic Logic, List<Button> Buttons) Window(int count)
    {
        // With a count of 3, button 0 is kept off, button 1 is plain and button 2 is hidden. A
        // smaller count would leave no plain button.
        var root = new SceneObject("Window");
        var buttons = new List<Button>();
        for (var i = 0; i < count; i++)
        {
            var o = new SceneObject("Button " + i);
            o.Transform.SetParent(root.Transform);
            buttons.Add(o.Add<Button>());
        }
        buttons[^1].SceneObject.SetActive(false);
        var logic = root.Add<HalvaneWindowLogic>();
        logic.noInteractableButtons.Add(buttons[0]);
        return (logic, buttons);
    }

    /// <summary>
    /// Reads from the list in the order of creation, so the hidden button is included and the
    /// expected arrays can go by position.
    /// </summary>
    private static bool[] Interactable(List<Button> buttons) => buttons.Select(b => b.Interactable).ToArray();

    /// <summary>
    /// The second count is five more than BUTTONS_AHEAD, so a window with more buttons than that
    /// constant is measured too.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(HalvaneWindowLogic.BUTTONS_AHEAD + 5)]
    public void Turning_the_buttons_off_and_on_allocates_nothing_and_leaves_hidden_and_kept_off_ones(int count)
    {
        var (logic, buttons) = Window(count);
        host.Step(1);
        var hidden = buttons[^1];
        hidden.Interactable = true;
        // Warmed once: the first look-up of a kept-off button ever made in the program makes its comparer.
        logic.DisableButtons();
        logic.EnableButtons();
        var before = GC.GetAllocatedBytesForCurrentThread();
        logic.DisableButtons();
        // Taken before the assertion, because the assertion's own arrays would be counted
        // otherwise. The sum with the second reading is checked further down.
        var offBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(Enumerable.Repeat(false, count - 1).Append(true), Interactable(buttons));
        before = GC.GetAllocatedBytesForCurrentThread();
        logic.EnableButtons();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before + offBytes);
        // For a count of 3 this expects false, true, true: kept off, turned back on, and hidden
        // with its flag untouched.
        Assert.Equal(new[] { false }.Concat(Enumerable.Repeat(true, count - 2)).Append(true), Interactable(buttons));
    }

    [Fact]
    public void A_button_turned_off_and_hidden_before_the_buttons_come_back_answers_once_shown_again()
    {
        var (logic, buttons) = Window(4);
        host.Step(1);
        var hiddenLater = buttons[1];
        var offByItsWindow = buttons[2];
        // Already off before DisableButtons runs, yet expected on afterwards: EnableButtons does
        // not bring back the earlier state of a shown button.
        offByItsWindow.Interactable = false;
        logic.DisableButtons();
        hiddenLater.SceneObject.SetActive(false);
        logic.EnableButtons();
        hiddenLater.SceneObject.SetActive(true);
        Assert.True(hiddenLater.Interactable, "the button the window turned off while it came in");
        Assert.True(offByItsWindow.Interactable);
        Assert.False(buttons[0].Interactable, "a button kept off stays off");
        hiddenLater.SceneObject.SetActive(false);
        // This time the flag is cleared by hand, with no DisableButtons before it, so
        // EnableButtons has no reason to turn the hidden button on.
        hiddenLater.Interactable = false;
        logic.EnableButtons();
        Assert.False(hiddenLater.Interactable, "a hidden button the window did not turn off is left as it is");
    }

    [Fact]
    public void A_copy_of_a_live_window_turns_only_its_own_buttons()
    {
        var (logic, buttons) = Window(3);
        host.Step(1);
        // The logic has been used before it is copied, so anything it holds about its own buttons
        // would show up if the copy acted on it.
        logic.EnableButtons();
        var copy = host.World.Instantiate(logic.SceneObject).Get<HalvaneWindowLogic>()!;
        host.Step(1);
        copy.DisableButtons();
        Assert.Equal(new[] { false, true, true }, Interactable(buttons));
        Assert.All(copy.GetAllInChildren<Button>(), b => Assert.False(b.Interactable));
        logic.DisableButtons();
        logic.EnableButtons();
        Assert.All(copy.GetAllInChildren<Button>(), b => Assert.False(b.Interactable));
    }
}
