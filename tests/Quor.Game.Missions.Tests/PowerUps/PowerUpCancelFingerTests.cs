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
    private int launched;

    private GameUiController Hud => QuorGame.Instance!.UI!;

    private void OpenLevel6With(string powerUp)
    {
        EngineServices.Options = new Dictionary<string, string> { [QuorBoardScene.LEVEL_OPTION] = "Orvessa:6" };
        AbstractPowerUp.OnLaunchedPowerUp += _ => launched++;
        GameBoot.Start(host.World);
        Assert.True(host.RunUntil(() => Match3Manager.IsInstanceValid && Match3Manager.Instance!.logic!.CurrentState is Match3Logic.PlayingGameState
            && Match3Manager.Instance.logic.IsBoardStable && QuorCasual.UI.WindowManager.IsInstanceValid && Windows.IsReady && Windows.CurrentPopup == null, 3000),
            "level 6 did not start: " + Active);
        QuorManager.Instance!.itemController!.SetPowerUp(powerUp, 3);
        Hud.CheckPowerUpStatus();
        host.Step(30);
    }

    /// <summary>Opens the drawer and picks the power-up with the finger.</summary>
    private CommonPowerUp Pick(string powerUp)
    {
        var drawer = Hud.bottomContainer!.GetInChildren<PowerUpsUiButton>()!;
        Tap(drawer.SceneObject);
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
        var half = camera.WorldToScreenPoint(new Vector3(0.504f, 0f, 0f)).X - camera.WorldToScreenPoint(Vector3.Zero).X;
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
                if (grid[r, c]?.Tile is { } t && t.IsAlive() && MathF.Abs(ScreenOf(t).X - screen.X) < half && MathF.Abs(ScreenOf(t).Y - screen.Y) < half) return t;
        return null;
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
        var at = ScreenCentre(cancel);
        var beneath = TileAt(at);
        Assert.NotNull(beneath);

        Tap(cancel);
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
        var tile = Enumerable.Range(0, grid.numColumns).Select(c => grid[grid.numRows / 2, c]?.Tile).First(t => t.IsAlive())!;
        finger.Press(ScreenOf(tile));
        host.Step();
        finger.Release();
        Assert.True(host.RunUntil(() => launched == 1, 300), "a tap on a tile did not use the blaster");
    }
}
