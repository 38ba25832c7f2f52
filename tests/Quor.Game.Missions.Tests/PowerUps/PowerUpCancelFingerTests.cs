/*
 * Boots real levels and plays the power-up bar through the HUD with simulated finger taps.
 * OpenLevel6With starts the level, stocks the power-up and refreshes the bar; Pick then opens the
 * drawer and selects the button, so it has to come second. The test on the ship's level boots its
 * own level and does both steps itself. TileAt and ScreenBox turn world and UI geometry into
 * screen coordinates, so that a test can tell what lies under a tap or what overlaps the bar.
 */
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.UI;
using Quor.Game.Tests.App;
using QuorCasual;
using QuorCasual.AppManager;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;

namespace Quor.Game.Tests.PowerUps;

/// <summary>The power-up bar of a level whose board reaches under the bar's pop-up, played with the finger.</summary>
public sealed class PowerUpCancelFingerTests : FirstPlayFingerTest
{
    /// <summary>
    /// Counts launches through the handler that OpenLevel6With attaches, so it stays 0 in a test
    /// that does not call that method.
    /// </summary>
    private int launched;

    private GameUiController Hud => QuorGame.Instance!.UI!;

    private void OpenLevel6With(string powerUp)
    {
        EngineServices.Options = new Dictionary<string, string> { [QuorBoardScene.LEVEL_OPTION] = "Orvessa:6" };
        AbstractPowerUp.OnLaunchedPowerUp += _ => launched++;
        GameBoot.Start(host.World);
        // The IsInstanceValid checks stand first so that the && stops before an Instance that does
        // not exist yet is read. An open pop-up also holds the wait, since the taps that follow
        // need a clear screen.
        Assert.True(host.RunUntil(() => Match3Manager.IsInstanceValid && Match3Manager.Instance!.logic!.CurrentState is Match3Logic.PlayingGameState
            && Match3Manager.Instance.logic.IsBoardStable && QuorCasual.UI.WindowManager.IsInstanceValid && Windows.IsReady && Windows.CurrentPopup == null, 3000),
            "level 6 did not start: " + Active);
        // Stocked only once the level runs, because the item controller belongs to the started
        // game; CheckPowerUpStatus then brings the bar in line with the new count.
        QuorManager.Instance!.itemController!.SetPowerUp(powerUp, 3);
        Hud.CheckPowerUpStatus();
        host.Step(30);
    }

    /// <summary>Opens the drawer and picks the power-up with the finger.</summary>
    private CommonPowerUp Pick(string powerUp)
    {
        var drawer = Hud.bottomContainer!.GetInChildren<PowerUpsUiButton>()!;
        Tap(drawer.SceneObject);
        // The drawer reports that it is showing right after the tap; the 30 frames that follow
        // pass before its button is tapped.
        Assert.True(drawer.isShowing, "the drawer did not open");
        host.Step(30);
        var button = Hud.GetPowerUpObject(Hud.GetPowerUpIndexFromKey(powerUp))!.Get<CommonPowerUp>()!;
        Tap(button.SceneObject);
        Assert.True(button.isSelected, powerUp + " was not picked");
        host.Step(5);
        return button;
    }

    /// <summary>The tile whose cell holds the screen point: within half a cell of the tile's centre on both axes.</summary>
    private static AbstractTile? TileAt(Vector2 screen)
    {
        var grid = Match3Manager.Instance!.boardData!;
        var camera = Match3Manager.Instance.gameCamera!.Get<Quor.Engine.Rendering.Camera>()!;
        // Projects a world length of 0.504 and the origin and keeps the distance between them,
        // which is half a cell in screen units. The same value serves for both axes, so cells are
        // taken as square. If it comes to 40, a tile centred at x = 200 holds points between 160
        // and 240.
        var half = camera.WorldToScreenPoint(new Vector3(0.504f, 0f, 0f)).X - camera.WorldToScreenPoint(Vector3.Zero).X;
        // Empty cells and dead tiles are passed over. The comparisons are strict, so a point
        // exactly on a cell's border matches nothing there and the result can be null.
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
                if (grid[r, c]?.Tile is { } t && t.IsAlive() && MathF.Abs(ScreenOf(t).X - screen.X) < half && MathF.Abs(ScreenOf(t).Y - screen.Y) < half) return t;
        return null;
    }

    /// <summary>The rectangle a UI element covers on the screen (origin bottom-left), on an overlay canvas or one drawn by a camera.</summary>
    private static (Vector2 Min, Vector2 Max) ScreenBox(SceneObject element)
    {
        var rt = element.Get<RectTransform>()!;
        var corners = rt.GetWorldCorners();
        // Null stands for an overlay canvas, whose corners are already screen coordinates, or for
        // a canvas without a camera; otherwise the corners are projected through the root canvas's
        // camera.
        var camera = rt.GetInParentCanvas()?.RootCanvas is { RenderMode: not CanvasRenderMode.ScreenSpaceOverlay, WorldCamera: { } c } ? c : null;
        var points = corners.Select(p => camera == null ? new Vector2(p.X, p.Y) : new Vector2(camera.WorldToScreenPoint(p).X, camera.WorldToScreenPoint(p).Y)).ToArray();
        // Taking the extremes of the corners gives an upright box even for a rotated element.
        return (new Vector2(points.Min(p => p.X), points.Min(p => p.Y)), new Vector2(points.Max(p => p.X), points.Max(p => p.Y)));
    }

    [Theory]
    [InlineData("Motivator")]
    [InlineData("Saw")]
    public void On_the_ship_s_level_its_buttons_stand_clear_of_the_drawer_and_under_it_and_a_tap_on_a_power_up_picks_it(string powerUp)
    {
        EngineServices.Options = new Dictionary<string, string> { [QuorBoardScene.LEVEL_OPTION] = "Orvessa:" + QuorCasual.Game.WorldRepresentation.Layout.PlanetScenes.IGNITION_LEVEL };
        GameBoot.Start(host.World);
        Assert.True(host.RunUntil(() => Match3Manager.IsInstanceValid && Match3Manager.Instance!.logic!.CurrentState is Match3Logic.PlayingGameState
            && Match3Manager.Instance.logic.IsBoardStable && QuorCasual.UI.WindowManager.IsInstanceValid && Windows.IsReady && Windows.CurrentPopup == null, 3000),
            "the ship's level did not start: " + Active);
        var ignition = host.World.FindFirst<QuorCasual.Game.WorldRepresentation.Layout.TurnOnBrastavoController>()!;
        // The time limit is the buttons' own delay counted at 60 frames a second, plus 120 frames
        // of slack: a delay of 2 seconds would allow 240 frames.
        Assert.True(host.RunUntil(() => ignition.secondButtonLoaded, (int)(QuorCasual.Game.WorldRepresentation.Layout.PlanetScenes.SECOND_BUTTON_SECONDS * 60) + 120), "the ship's buttons did not come up");
        QuorManager.Instance!.itemController!.SetPowerUp(powerUp, 3);
        Hud.CheckPowerUpStatus();
        host.Step(30);
        var drawer = Hud.bottomContainer!.GetInChildren<PowerUpsUiButton>()!;
        Tap(drawer.SceneObject);
        Assert.True(drawer.isShowing, "the drawer did not open");
        host.Step(30);
        var ship = host.World.FindAll<QuorCasual.Game.WorldRepresentation.Layout.ButtonBrastavoBehaviour>().ToArray();
        Assert.Equal(2, ship.Length);
        // Missing and inactive slots are left out so that a hidden button cannot raise the bar's
        // top edge. The check for an empty list comes before Max, which throws on one.
        var bar = Enumerable.Range(0, 5).Select(i => Hud.GetPowerUpObject(i)).Where(o => o != null && o.ActiveInHierarchy).Select(o => ScreenBox(o!)).ToArray();
        Assert.NotEmpty(bar);
        var barTop = bar.Max(b => b.Max.Y);
        // Y grows upwards, so a ship button is clear when its lower edge is at or above the
        // highest top edge in the bar.
        foreach (var button in ship)
            Assert.True(ScreenBox(button.SceneObject).Min.Y >= barTop, button.Name + " stands in the drawer's row");
        // Whatever stands where, the drawer and every window draw over the scenery's buttons.
        var hud = Hud.bottomContainer.Get<RectTransform>()!.GetInParentCanvas()!.RootCanvas;
        var shipCanvas = ship[0].SceneObject.Get<RectTransform>()!.GetInParentCanvas()!.RootCanvas;
        // A camera with a lower depth draws earlier, so the HUD's camera must have the higher one
        // to cover the ship's buttons.
        Assert.True(shipCanvas.WorldCamera != null && hud.WorldCamera != null && shipCanvas.WorldCamera.Depth < hud.WorldCamera.Depth, "the ship's buttons draw over the HUD");
        var picked = Hud.GetPowerUpObject(Hud.GetPowerUpIndexFromKey(powerUp))!;
        // Read before the tap, because a power-up that acts at once shows only as a gain over this
        // number.
        var moves = ((LoseMoves)Match3Manager.Instance!.LoseCondition!).RemainingMoves;
        Tap(picked);
        host.Step(30);
        // The saw waits for its tile; the motivator's extra moves come at once.
        Assert.True(picked.Get<CommonPowerUp>() is { isSelected: true } || ((LoseMoves)Match3Manager.Instance!.LoseCondition!).RemainingMoves > moves, powerUp + " did not answer the tap");
        Assert.False(ignition.lightsOn || ignition.win, "the tap reached the ship's buttons");
    }

    [Theory]
    [InlineData("Blaster")]
    [InlineData("Ray")]
    public void The_cancel_button_over_a_tile_takes_the_power_up_back_and_the_tile_beneath_is_left_alone(string powerUp)
    {
        OpenLevel6With(powerUp);
        var button = Pick(powerUp);
        var cancel = Hud.powerUpsCancelButton!.SceneObject;
        Assert.True(cancel.ActiveSelf);
        // The point and the tile are noted before the tap, since cancelling hides the button.
        // Without a tile beneath it the test would prove nothing, hence the null check.
        var at = ScreenCentre(cancel);
        var beneath = TileAt(at);
        Assert.NotNull(beneath);

        Tap(cancel);
        // Leaves 60 frames for a late launch or a change on the board to show before the checks.
        host.Step(60);
        Assert.Equal(0, launched);
        Assert.False(button.isSelected);
        Assert.Null(AbstractPowerUp.usingPUP);
        Assert.False(cancel.ActiveSelf);
        Assert.Same(beneath, TileAt(at));
        Assert.Equal(3, QuorManager.Instance!.itemController!.GetPowerUpUsesLeft(powerUp));
    }

    [Fact]
    public void With_the_power_up_picked_a_tap_on_a_tile_away_from_the_bars_controls_still_uses_it()
    {
        OpenLevel6With("Blaster");
        Pick("Blaster");
        var grid = Match3Manager.Instance!.boardData!;
        // Takes the first live tile of the middle row; integer division makes that row 4 of 9.
        // First throws if the row has none.
        var tile = Enumerable.Range(0, grid.numColumns).Select(c => grid[grid.numRows / 2, c]?.Tile).First(t => t.IsAlive())!;
        finger.Press(ScreenOf(tile));
        // The frame between press and release lets the game see the finger down before it goes up.
        host.Step();
        finger.Release();
        Assert.True(host.RunUntil(() => launched == 1, 300), "a tap on a tile did not use the blaster");
    }
}
