using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;

namespace Quor.Game.Tests.Board.Special;

/// <summary>The board scene the program builds, opened on a shipped level and settled, with the tiles destroyed from then on.</summary>
public abstract class ShippedBoardTest : BoardSceneTest
{
    protected readonly List<AbstractTile> destroyed = new();

    protected static Match3BoardRenderer Renderer => (Match3BoardRenderer)Engine.BoardRenderer!;

    protected static Match3TurnDirector Director => Engine.match3TurnDirector!;

    /// <summary>Opens the level, waits for a still board and listens to every tile destroyed from then on.</summary>
    protected void OpenSettled(string chapter, int number)
    {
        Open(chapter, number, DifficultEnum.Normal);
        Assert.True(host.RunUntil(() => Engine.logic!.IsBoardStable, 1200), "the board settles");
        Match3TurnDirector.OnAnyTileDestroyed += destroyed.Add;
    }

    /// <summary>Puts a tile of the type and colour in place of a cell's tile.</summary>
    protected static AbstractTile Put(Match3BoardPiece cell, int type, int color)
    {
        var old = cell.Tile;
        if (old != null)
        {
            cell.Tile = null;
            old.DestroyGameObject();
        }
        return Renderer.SpawnSpecificTileAt(cell.BoardPosition, type, color, false);
    }
}
