/*
 * Checks that the point a released symbol flies to appears on screen where its goal frame is
 * drawn. The frame belongs to the HUD camera and the symbol to the board camera, so their world
 * positions cannot be compared directly; each is projected to the screen by its own camera first.
 */
using Quor.Engine.Rendering;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using QuorCasual.UI;

namespace Quor.Game.Tests.Board.Cells;

/// <summary>On the shipped buried-symbol level, a released symbol flies to the symbols' goal frame in the HUD.</summary>
public sealed class BuriedSymbolFlightTests : BoardSceneTest
{
    [Fact]
    public void The_flight_ends_under_the_symbols_goal_frame_as_the_hud_shows_it()
    {
        Open("Orvessa", 20, DifficultEnum.Normal);
        Assert.True(host.RunUntil(() => host.World.FindAll<BurriedSymbol>().Count > 0, 600), "the symbols are laid out");
        var frame = QuorGame.Instance!.UI!.goalFrames.Select(f => f.Get<GoalFrame>()).First(f => f?.winCondition is WinFindSymbols)!;
        var hud = QuorGame.Instance.UI.uiCamera!;
        var board = Engine.gameCamera!.Get<Camera>()!;

        var symbol = host.World.FindAll<BurriedSymbol>()[0];
        var released = new List<BurriedSymbol>();
        BurriedSymbol.OnBurriedMekkanReleased += released.Add;
        symbol.Release();
        // The release event marks the end of the flight, so the finish position is read only after
        // it.
        Assert.True(host.RunUntil(() => released.Count == 1, 600), "the show ends");

        var wanted = hud.WorldToScreenPoint(frame.Transform.Position);
        var seen = board.WorldToScreenPoint(symbol.mekkanFinishPosition);
        Assert.Equal(wanted.X, seen.X, 1);
        Assert.Equal(wanted.Y, seen.Y, 1);
    }
}
