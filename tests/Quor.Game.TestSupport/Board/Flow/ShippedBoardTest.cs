using Quor.Engine.Objects;
using QuorCasual.blackBoard;

namespace Quor.Game.Tests.Board.Flow;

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

    /// <summary>Puts a crystal bomb in place of the plain tile nearest the board's middle and fires it as a match does.</summary>
    protected CrystalBombTile FireCrystalBomb()
    {
        var bomb = PutCrystalBomb();
        host.Step();
        bomb.Destroy(true, true, true, true);
        return bomb;
    }

    /// <summary>Puts a crystal bomb of the first colour in place of the plain tile nearest the board's middle.</summary>
    protected static CrystalBombTile PutCrystalBomb()
    {
        var grid = Renderer.boardData!;
        var cell = Enumerable.Range(0, grid.numRows * grid.numColumns)
            .Select(i => grid[i / grid.numColumns, i % grid.numColumns])
            .OfType<Match3BoardPiece>()
            .Where(p => p.Tile is { tileType: TileTypeAsset.NORMAL })
            .OrderBy(p => Math.Abs(p.BoardPosition.row - grid.numRows / 2) + Math.Abs(p.BoardPosition.col - grid.numColumns / 2))
            .First();
        return (CrystalBombTile)Put(cell, TileTypeAsset.CRYSTALBOMB, 1);
    }
}
