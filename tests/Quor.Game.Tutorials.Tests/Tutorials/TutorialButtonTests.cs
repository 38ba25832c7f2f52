/*
 * Checks the two tools that lessons use to point at HUD buttons. TutorialButton moves a button
 * onto a pop-up layer with ApplyChange and puts it back with Reset or a press, and the tests
 * compare parent, sibling index, position, listeners and the row's layout group before and after.
 * TutorialGameUIController keeps its own list of which power-ups are active beside the HUD's real
 * button states. Its tests make the two disagree on purpose, to show when a call trusts the list
 * and when the force argument overrides it.
 */
using System.Numerics;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using QuorCasual.UI;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Tutorials;

/// <summary>A button lifted onto a pop-up layer and put back: its place, its container's layout, its clicks.</summary>
public sealed class TutorialButtonTests : IDisposable
{
    private readonly HeadlessHost host;
    /// <summary>
    /// Filled by the buttons' own listeners and by the tutorial callbacks, so its order shows which
    /// ran first.
    /// </summary>
    private readonly List<string> clicks = new();

    public TutorialButtonTests()
    {
        // Static state is reset before the host exists and again after it is disposed, so a test
        // neither inherits nor leaves behind registered state.
        StaticStateRegistry.ResetAll();
        host = new HeadlessHost();
    }

    public void Dispose()
    {
        host.Dispose();
        StaticStateRegistry.ResetAll();
    }

    /// <summary>A row of three buttons in a horizontal layout group, and a pop-up layer elsewhere on the canvas.</summary>
    private (HorizontalLayoutGroup Row, List<TutorialButton> Buttons, RectTransform Layer) Scene(string id = "PowerUp_Saw")
    {
        var canvas = Canvas.Create("Hud");
        var row = RectTransform.Create("Row", canvas.Transform);
        row.SizeDelta = new Vector2(600, 100);
        var group = row.Add<HorizontalLayoutGroup>();
        var buttons = new List<TutorialButton>();
        for (var i = 0; i < 3; i++)
        {
            var rt = RectTransform.Create("Button " + i, row.Transform);
            rt.Add<LayoutElement>().PreferredWidth = 100;
            rt.Add<Image>();
            var button = rt.Add<Button>();
            // A fresh local for each pass: a listener that captured i itself would read 3 for all
            // the buttons once the loop had ended.
            var name = "own " + i;
            button.OnClick.AddListener(() => clicks.Add(name));
            var tutorial = rt.Add<TutorialButton>();
            // Set before the frames below run, because a button with an empty id does not announce
            // itself.
            tutorial.buttonId = id;
            buttons.Add(tutorial);
        }
        var layer = RectTransform.Create("Pop-Up Layer", canvas.Transform);
        // Placed away from the row, so that a lift which kept the local position would visibly
        // move the button.
        layer.AnchoredPosition = new Vector2(-200, 150);
        // Lets the layout group place the buttons, so the positions read by the tests are settled
        // ones.
        host.Step(2);
        return (group, buttons, layer);
    }

    [Fact]
    public void A_button_of_a_camera_drawn_canvas_lifted_onto_an_overlay_is_drawn_at_the_same_place_and_size_and_goes_back_as_it_was()
    {
        var camera = new SceneObject("UI Camera").Add<Quor.Engine.Rendering.Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        camera.OrthographicSize = 8f;
        var hud = Canvas.Create("Camera Hud", CanvasRenderMode.ScreenSpaceCamera);
        hud.WorldCamera = camera;
        hud.PlaneDistance = 5f;
        var rt = RectTransform.Create("Blaster", hud.Transform);
        rt.SizeDelta = new Vector2(120, 120);
        rt.AnchoredPosition = new Vector2(-150, -200);
        rt.Add<Image>();
        rt.Add<Button>();
        var button = rt.Add<TutorialButton>();
        var overlay = Canvas.Create("Windows");
        var layer = RectTransform.Create("Pop-Up Layer", overlay.Transform);
        layer.AnchoredPosition = new Vector2(40, 60);
        host.Step(2);
        // The var pattern matches any value and serves to name the projected point, so both
        // coordinates come from one projection.
        Vector2 Screen(Vector3 p) => camera.WorldToScreenPoint(p) is var s ? new Vector2(s.X, s.Y) : default;
        var screen = Screen(rt.Transform.Position);
        // The distance between the projections of two points one world unit apart gives pixels per
        // unit; times the button's scale, that is its size on screen. For example, 50 pixels per
        // unit at a scale of 0.02 gives 1. On the overlay a unit is a pixel, so the lifted
        // button's scale must equal this number.
        var pixels = Vector2.Distance(Screen(rt.Transform.Position + Vector3.UnitX), screen) * rt.Transform.LossyScale.X;
        var (local, scale) = (rt.Transform.LocalPosition, rt.Transform.LocalScale);

        Assert.True(button.ApplyChange(layer.Transform, null));
        var drawn = rt.Transform.Position;
        Assert.InRange(drawn.X, screen.X - 0.01f, screen.X + 0.01f);
        Assert.InRange(drawn.Y, screen.Y - 0.01f, screen.Y + 0.01f);
        Assert.InRange(rt.Transform.LossyScale.X, pixels - 0.001f, pixels + 0.001f);

        button.Reset();
        Assert.Same(hud.Transform, rt.Transform.Parent);
        // Compared exactly, without the tolerance used above, so Reset has to restore the stored
        // values and cannot convert back from the overlay.
        Assert.Equal((local, scale), (rt.Transform.LocalPosition, rt.Transform.LocalScale));
    }

    [Fact]
    public void A_lifted_button_keeps_its_place_on_screen_and_its_press_runs_its_own_action_the_tutorials_and_then_comes_back()
    {
        var (row, buttons, layer) = Scene();
        var middle = buttons[1];
        var at = middle.Transform.Position;
        // Scene sets no tag, so it comes from the TutorialButton itself.
        Assert.Equal(QuorCasual.AppManager.QuorManager.TAG_TUTORIAL_BUTTON, middle.SceneObject.Tag);

        Assert.True(middle.ApplyChange(layer.Transform, () => clicks.Add("tutorial")));
        Assert.Same(layer.Transform, middle.Transform.Parent);
        Assert.Equal(at, middle.Transform.Position);
        // The group is switched off during the lift; left on, it would lay out the two remaining
        // buttons anew.
        Assert.False(row.Enabled);
        host.Step(2);
        // The row does not close the gap while the button is away.
        Assert.Equal(2, row.Transform.ChildCount);
        // Read while the middle button is away and compared after its return, so the neighbour
        // must stand still through both.
        var third = buttons[2].Transform.Position;

        // One press runs the button's own listener, then the tutorial's callback, and then undoes
        // the lift, with no Reset call from the test.
        middle.button!.Press();
        Assert.Equal(new[] { "own 1", "tutorial" }, clicks);
        Assert.Same(row.Transform, middle.Transform.Parent);
        // Back at index 1, not at the end of the row, where a plain change of parent would put it.
        Assert.Equal(1, middle.SceneObject.GetSiblingIndex());
        Assert.True(row.Enabled);
        Assert.Equal(third, buttons[2].Transform.Position);

        // Its extra listeners are gone: the next press runs only its own action.
        clicks.Clear();
        middle.button.Press();
        Assert.Equal(new[] { "own 1" }, clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_refuses_and_stays()
    {
        var (row, buttons, layer) = Scene();
        buttons[0].button!.Interactable = false;
        // The refusal comes before anything is changed: the parent and the group stay as they
        // were, and the button's own listener is still the sole one.
        Assert.False(buttons[0].ApplyChange(layer.Transform, () => clicks.Add("tutorial")));
        Assert.Same(row.Transform, buttons[0].Transform.Parent);
        Assert.True(row.Enabled);
        Assert.Equal(1, buttons[0].button!.OnClick.ListenerCount);
    }

    [Fact]
    public void Reset_without_a_lift_or_twice_changes_nothing_and_a_second_lift_keeps_the_first_home()
    {
        var (row, buttons, layer) = Scene();
        buttons[2].Reset();
        Assert.Equal(2, buttons[2].SceneObject.GetSiblingIndex());
        Assert.Equal(1, buttons[2].button!.OnClick.ListenerCount);

        var other = RectTransform.Create("Second Layer", layer.Transform);
        Assert.True(buttons[0].ApplyChange(layer.Transform, null));
        // The button now sits on the first layer, but its home must stay the row; taking the
        // current parent as home would strand it on the layer after Reset.
        Assert.True(buttons[0].ApplyChange(other.Transform, null));
        buttons[0].Reset();
        buttons[0].Reset();
        Assert.Same(row.Transform, buttons[0].Transform.Parent);
        Assert.Equal(0, buttons[0].SceneObject.GetSiblingIndex());
        // Two lifts and two resets leave just the button's own listener, so the second lift has
        // not left an extra one behind.
        Assert.Equal(1, buttons[0].button!.OnClick.ListenerCount);
    }

    [Fact]
    public void A_layout_group_that_was_off_before_the_lift_stays_off_after_it()
    {
        var (row, buttons, layer) = Scene();
        // Reset has to bring back the remembered state of the group; simply enabling it would turn
        // on a layout that was off.
        row.Enabled = false;
        Assert.True(buttons[1].ApplyChange(layer.Transform, null));
        buttons[1].Reset();
        Assert.False(row.Enabled);
    }

    // button ids → announcements heard
    [Theory]
    [InlineData("PowerUp_Saw", 3)]
    [InlineData("", 0)]
    public void Every_button_with_an_id_announces_itself_when_it_starts(string id, int announced)
    {
        var heard = new List<TutorialButton>();
        // Subscribed before the scene is built, since the announcements come while its first
        // frames run.
        TutorialButton.OnShowTutorialButton += heard.Add;
        var (_, buttons, _) = Scene(id);
        Assert.Equal(announced, heard.Count);
        // The three buttons share one id and are still all announced, in the order of the row.
        if (announced > 0) Assert.Equal(buttons, heard);
    }
}

/// <summary>The power-up switchboard on the level's HUD: its remembered states, forcing, locked buttons.</summary>
public sealed class TutorialGameUIControllerTests : BoardSceneTest
{
    /// <summary>
    /// Looked up anew at each use, and valid once a level is open, because the game instance
    /// belongs to it.
    /// </summary>
    private GameUiController Hud => QuorGame.Instance!.UI!;

    private TutorialGameUIController OpenLevel()
    {
        Open("Orvessa", 1, DifficultEnum.Normal);
        // The HUD gets its power-up buttons some frames after the level opens, and the loop below
        // needs their count.
        Assert.True(host.RunUntil(() => Hud.GetPowerUpObjectCount() > 0, 600));
        // Switches the buttons off through the HUD, behind the controller's back: its list still
        // says active while the buttons are off, and the tests start from that difference.
        for (var i = 0; i < Hud.GetPowerUpObjectCount(); i++) Hud.ApplyPowerUpActivation(i, false);
        return TutorialGameUIController.Instance!;
    }

    /// <summary>
    /// Reads the real button states from the HUD, not the controller's remembered list.
    /// </summary>
    private bool[] Interactable() => Enumerable.Range(0, Hud.GetPowerUpObjectCount()).Select(Hud.GetPowerUpActivation).ToArray();

    [Fact]
    public void The_remembered_states_start_all_active_so_an_unforced_activation_changes_nothing_and_a_forced_one_enables_and_glows()
    {
        var controller = OpenLevel();
        // Unforced, and the list already says active, so the call is skipped and the button stays
        // off.
        controller.ActivatePowerUp(0, true, false);
        Assert.False(Hud.GetPowerUpActivation(0));
        Assert.Empty(Hud.powerUpGlowing);
        Assert.Equal(Enumerable.Repeat(true, Hud.GetPowerUpObjectCount()), controller.powerUpsActivation!);

        // The force argument passes over the remembered state, so this time the HUD is changed.
        controller.ActivatePowerUp(0, true, true);
        Assert.True(Hud.GetPowerUpActivation(0));
        Assert.Equal(new[] { 0 }, Hud.powerUpGlowing);
    }

    [Fact]
    public void Deactivating_all_then_activating_all_switches_every_button_but_a_locked_one_keeps_its_state()
    {
        var controller = OpenLevel();
        for (var i = 0; i < Hud.GetPowerUpObjectCount(); i++) Hud.ApplyPowerUpActivation(i, true);
        Hud.GetPowerUpObject(2)!.Get<ButtonGraphicSwaper>()!.currentStatus = SwaperStatus.LOCKED;
        // Collected by asking the HUD, since the level may have locked other buttons besides
        // number 2.
        var locked = Enumerable.Range(0, Hud.GetPowerUpObjectCount()).Where(i => GameUiController.IsLockedPowerUp(Hud.GetPowerUpObject(i)!)).ToList();
        Assert.Contains(2, locked);
        var lockedStates = locked.Select(Hud.GetPowerUpActivation).ToList();

        controller.DeactivateAllPowerUps(false);
        Assert.All(Interactable().Where((_, i) => !locked.Contains(i)), Assert.False);
        Assert.Equal(lockedStates, locked.Select(Hud.GetPowerUpActivation));
        // The list turns false for locked buttons too, although their real state was left alone.
        Assert.All(controller.powerUpsActivation!, Assert.False);

        controller.ActivateAllPowerUps();
        Assert.All(Interactable().Where((_, i) => !locked.Contains(i)), Assert.True);
        Assert.Equal(lockedStates, locked.Select(Hud.GetPowerUpActivation));
    }

    [Fact]
    public void The_list_is_never_rebuilt_and_does_not_follow_changes_the_HUD_makes_on_its_own()
    {
        var controller = OpenLevel();
        controller.DeactivatePowerUp(1, false);
        var list = controller.powerUpsActivation;
        // The HUD now shows button 1 as active while the list still holds false.
        Hud.ApplyPowerUpActivation(1, true);
        // A call for another button gives the controller an occasion to rebuild its list; the same
        // instance and the old value for button 1 must survive it.
        controller.ActivatePowerUp(0, false, false);
        Assert.Same(list, controller.powerUpsActivation);
        Assert.False(controller.IsActivePowerUpButton(1));
        // An unforced deactivation of a button it already counts as inactive is skipped.
        controller.DeactivatePowerUp(1, false);
        Assert.True(Hud.GetPowerUpActivation(1));
        controller.DeactivatePowerUp(1, true);
        Assert.False(Hud.GetPowerUpActivation(1));
    }

    // index → remembered state (no throw for indexes outside the HUD's buttons)
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(99, false)]
    public void Indexes_outside_the_buttons_are_refused_without_failing(int index, bool active)
    {
        var controller = OpenLevel();
        controller.ActivatePowerUp(index, false, true);
        controller.DeactivatePowerUp(index, false);
        controller.SetActivePowerUpButton(index, true);
        // For index 0 the calls run on, off, on, so the remembered state ends true. For -1 and 99
        // nothing is stored and the answer is false, and the list keeps its length instead of
        // growing to fit.
        Assert.Equal(active, controller.IsActivePowerUpButton(index));
        Assert.Equal(Hud.GetPowerUpObjectCount(), controller.powerUpsActivation!.Count);
    }
}
