using System.Text;
using Quor.Engine.Platform;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using QuorCasual.DevTools;

namespace Quor.Game.Tests.Board.Gravity;

/// <summary>
/// Shipped levels played by the automatic player with seeds that once froze the board: a tile falling into a cell
/// that a thrown, grown or handed-over tile took on its way. Every one must settle and end.
/// </summary>
public sealed class SettlingReplayTests : BoardSceneTest
{
    private const int MAX_FRAMES = 30_000;

    private QuorAutoMatcherTester PlayByItself(string chapter, int number, int seed)
    {
        Quor.Engine.Maths.SharedRandom.Seed(seed);
        EngineServices.Options = new Dictionary<string, string> { [AutoplayDriver.AUTOPLAY_OPTION] = "0" };
        QuorBoardScene.FillPlayContext(chapter, number, DifficultEnum.Normal);
        host.World.Scenes.Load(QuorBoardScene.GAME_SCENE);
        host.Step();
        host.World.FindFirst<AutoplayDriver>()!.quitWhenDone = false;
        return host.World.FindFirst<QuorAutoMatcherTester>()!;
    }

    /// <summary>What still moves on the board, for a failure message.</summary>
    private static string Moving()
    {
        var text = new StringBuilder();
        foreach (var g in TileGravityController.allTileGravityControllers)
        {
            if (!g.hasActiveGravity && g.abstractTile is not { IsMoving: true }) continue;
            text.Append(g.abstractTile).Append(" in ").Append(g.abstractTile?.BoardPiece?.BoardPosition.ToString() ?? "no cell")
                .Append(" to ").Append(g.destinationPiece?.BoardPosition.ToString() ?? "none")
                .Append(" holding ").Append(g.destinationPiece?.Tile?.ToString() ?? "nothing").Append('\n');
        }
        return text.ToString();
    }

    [Theory]
    [InlineData("Orvessa", 34, 1)]
    public void A_level_that_froze_settles_and_ends(string chapter, int number, int seed)
    {
        PlayByItself(chapter, number, seed);
        var ended = host.RunUntil(() => AutoplayDriver.Outcome != AutoplayOutcome.None, MAX_FRAMES);
        Assert.True(ended, $"{chapter} {number} did not end: stable {Engine.logic!.IsBoardStable} state {Engine.logic!.CurrentState}\n" + Moving()
            + string.Join("\n", host.Log.Lines.TakeLast(20).Select(l => l.Text)));
        Assert.True(Engine.logic!.IsBoardStable);
    }
}
