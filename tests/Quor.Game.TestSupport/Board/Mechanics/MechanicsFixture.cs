namespace Quor.Game.Tests.Board.Mechanics;

/// <summary>The board fixture with the possible-move search at hand and text forms of its records.</summary>
public abstract class MechanicsFixture : BoardFixture
{
    protected PossibleMatchesController Search => demo.manager.matchesController!;
    protected Match3Logic Logic => demo.manager.logic!;
    protected BoardShuffleController Shuffle => demo.manager.boardShuffleController!;
    protected HintsController Hints => demo.manager.hintsController!;

    /// <summary>"r,c Dir: r,c r,c ..." (the tile to move, its direction, then the record's tiles).</summary>
    protected static string Text(PossibleMatch m) =>
        At(m.toMoveTile?.BoardPiece) + " " + m.directionToMove + ": " + string.Join(" ", m.matcheableTiles!.Select(t => At(t.BoardPiece)));

    protected static string Text(IEnumerable<PossibleMatch> records) => string.Join(" | ", records.Select(Text));

    /// <summary>The records one finder reports for one cell.</summary>
    protected static string Find(AbstractPossibleMatchFinder finder, AbstractBoardPiece piece)
    {
        var list = new List<PossibleMatch>();
        finder.FindPossibleMatches(piece, list);
        return Text(list);
    }

    /// <summary>A power tile (a bomb-class tile of the given type and colour) spawned in the cell.</summary>
    protected BombTile Power(int row, int col, int type = TileTypeAsset.BOMB, int color = 6) => Spawn<BombTile>(row, col, type, color);

    /// <summary>The level is being played: the engine's game has started and the board is stable.</summary>
    protected void StartPlaying()
    {
        Logic.isMatch3EngineGameStarted = true;
        Logic.IsBoardStable = true;
    }
}
