/*
 * Finds the moves open to the tile of one board cell and appends a pooled PossibleMatch for each
 * to the caller's list, which is not cleared here. The line, cross and square searches share one
 * path: take each of the four neighbouring cells as a target, count tiles of the moved colour
 * around it, and accept or reject on those counts. The other two searches ignore lines and look
 * only at what lies beside a colour bomb or a power tile. PossibleMatchesController runs them cell
 * by cell.
 */
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;
/// <summary>Moving the tile one cell completes a straight line of three or more of its colour in one direction only.</summary>
public sealed class PossibleLinearMatchesFinder : AbstractPossibleMatchFinder
{
    /// <summary>
    /// When true, PossibleMatchesController leaves this search out for cells where MayMakeAShape is
    /// false, so it may be true only while FindPossibleMatches demands a tile of the same colour
    /// beside the target.
    /// </summary>
    public override bool NeedsAColourNeighbour => true;

    private static readonly FromToDirection[] order =
        { FromToDirection.LeftToRight, FromToDirection.RightToLeft, FromToDirection.TopToBot, FromToDirection.BotToTop };

    public override void FindPossibleMatches(AbstractBoardPiece piece, List<PossibleMatch> possibleMatches)
    {
        var moved = piece.Tile;
        if (!IsValidTile(moved) || moved!.tileColor == 0) return;
        for (var d = 0; d < order.Length; d++)
        {
            var target = GetNeighbourPieceInDirection(piece, order[d]);
            // The null test has to come first, as the later checks use the target. Of the three
            // shape searches, this one alone also turns away targets for which IsCagePanelPiece
            // holds.
            if (target == null || !AnyColourNeighbour(target, moved.tileColor, moved) || !IsValidTarget(target) || IsCagePanelPiece(target)) continue;
            CountLines(target!, moved.tileColor, moved, out var t, out var r, out var b, out var l);
            List<AbstractTile> tiles;
            // Exactly one axis may reach two tiles. With t=1, b=1, r=1, l=0 the column is taken
            // and the single tile on the right is left out; with two or more on both axes neither
            // branch runs, as those counts belong to PossibleHalfCrossMatchesFinder.
            if (t + b >= 2 && r + l <= 1)
            {
                tiles = NewTiles(moved);
                CollectTilesInDirection(target!, LinkType.Top, t, tiles);
                CollectTilesInDirection(target!, LinkType.Bottom, b, tiles);
            }
            else if (t + b <= 1 && r + l >= 2)
            {
                tiles = NewTiles(moved);
                CollectTilesInDirection(target!, LinkType.Right, r, tiles);
                CollectTilesInDirection(target!, LinkType.Left, l, tiles);
            }
            else continue;
            possibleMatches.Add(PossibleMatch.CreatePooled(tiles, moved, order[d].ToMoveDirection()));
        }
    }
}

/// <summary>Moving the tile one cell completes lines of its colour both ways at once (L, T and cross shapes).</summary>
public sealed class PossibleHalfCrossMatchesFinder : AbstractPossibleMatchFinder
{
    public override bool NeedsAColourNeighbour => true;

    private static readonly FromToDirection[] order =
        { FromToDirection.LeftToRight, FromToDirection.TopToBot, FromToDirection.RightToLeft, FromToDirection.BotToTop };

    public override void FindPossibleMatches(AbstractBoardPiece piece, List<PossibleMatch> possibleMatches)
    {
        var moved = piece.Tile;
        if (!IsValidTile(moved) || moved!.tileColor == 0) return;
        for (var d = 0; d < order.Length; d++)
        {
            var target = GetNeighbourPieceInDirection(piece, order[d]);
            if (target == null || !AnyColourNeighbour(target, moved.tileColor, moved) || !IsValidTarget(target)) continue;
            CountLines(target!, moved.tileColor, moved, out var t, out var r, out var b, out var l);
            // Both axes need two tiles besides the moved one: t=2, b=0, r=0, l=2 is an L, and t=1,
            // b=1, r=2, l=0 a T. The same counts fail both branches of
            // PossibleLinearMatchesFinder, so one move is not recorded by both.
            if (t + b < 2 || r + l < 2) continue;
            var tiles = NewTiles(moved);
            CollectTilesInDirection(target!, LinkType.Top, t, tiles);
            CollectTilesInDirection(target!, LinkType.Right, r, tiles);
            CollectTilesInDirection(target!, LinkType.Bottom, b, tiles);
            CollectTilesInDirection(target!, LinkType.Left, l, tiles);
            possibleMatches.Add(PossibleMatch.CreatePooled(tiles, moved, order[d].ToMoveDirection()));
        }
    }
}

/// <summary>Moving the tile one cell completes a 2×2 square of its colour.</summary>
public sealed class PossibleSquareMatchesFinder : AbstractPossibleMatchFinder
{
    public override bool NeedsAColourNeighbour => true;

    private static readonly FromToDirection[] order =
        { FromToDirection.LeftToRight, FromToDirection.RightToLeft, FromToDirection.BotToTop, FromToDirection.TopToBot };

    public override void FindPossibleMatches(AbstractBoardPiece piece, List<PossibleMatch> possibleMatches)
    {
        var moved = piece.Tile;
        if (!IsValidTile(moved) || moved!.tileColor == 0) return;
        var color = moved.tileColor;
        for (var d = 0; d < order.Length; d++)
        {
            var target = GetNeighbourPieceInDirection(piece, order[d]);
            if (target == null || !AnyColourNeighbour(target, color, moved) || !IsValidTarget(target)) continue;
            var at = target!;
            CountLines(at, color, moved, out var t, out var r, out var b, out var l);
            var tr = CountOnceTileValidForMatchInDirection(at, LinkType.TopRight, color, moved);
            var br = CountOnceTileValidForMatchInDirection(at, LinkType.BottomRight, color, moved);
            var bl = CountOnceTileValidForMatchInDirection(at, LinkType.BottomLeft, color, moved);
            var tl = CountOnceTileValidForMatchInDirection(at, LinkType.TopLeft, color, moved);
            int shape;
            // A square needs two straight neighbours and the diagonal between them: 1 is
            // bottom-left, 2 bottom-right, 3 top-right, 4 top-left. The first fit wins: with l, b,
            // r, bl and br all 1, shape is 1 and the bottom-right tile stays out of the record.
            if (l >= 1 && b >= 1 && bl == 1) shape = 1;
            else if (r >= 1 && br == 1 && b >= 1) shape = 2;
            else if (t >= 1 && tr == 1 && r >= 1) shape = 3;
            else if (t >= 1 && tl == 1 && l >= 1) shape = 4;
            else continue;

            var tiles = NewTiles(moved);
            // Straight tiles are collected at their full count, not just those in the square. With
            // l=2, b=1, bl=1 this adds four tiles where the line search adds two for the same
            // move, so RemoveRedundantMatches keeps this record and drops the line.
            CollectTilesInDirection(at, LinkType.Top, t, tiles);
            if (shape == 3) CollectTilesInDirection(at, LinkType.TopRight, 1, tiles);
            CollectTilesInDirection(at, LinkType.Right, r, tiles);
            if (shape == 2) CollectTilesInDirection(at, LinkType.BottomRight, 1, tiles);
            CollectTilesInDirection(at, LinkType.Bottom, b, tiles);
            if (shape == 1) CollectTilesInDirection(at, LinkType.BottomLeft, 1, tiles);
            CollectTilesInDirection(at, LinkType.Left, l, tiles);
            if (shape == 4) CollectTilesInDirection(at, LinkType.TopLeft, 1, tiles);
            possibleMatches.Add(PossibleMatch.CreatePooled(tiles, moved, order[d].ToMoveDirection()));
        }
    }
}

/// <summary>A colour bomb can be swapped with a neighbouring basic or power tile; it goes towards the commonest colour.</summary>
public sealed class PossibleColorBombWithNormalMatchesFinder : AbstractPossibleMatchFinder
{
    public static bool IsColorBomb(AbstractTile tile) => tile.tileType == TileTypeAsset.COLORBOMB;

    public override void FindPossibleMatches(AbstractBoardPiece piece, List<PossibleMatch> possibleMatches)
    {
        var bomb = piece.Tile;
        if (bomb == null || !Moveable(bomb) || !bomb.canBeTileMatched || !IsColorBomb(bomb)) return;
        if (piece is not Match3BoardPiece cell) return;
        var types = BoardEngineLinks.Manager?.tileTypeAsset;
        AbstractTile? best = null;
        var bestSlot = LinkType.Top;
        var bestScore = -1;
        for (var i = 0; i < SideSlots.Length; i++)
        {
            var other = cell.neighbors[(int)SideSlots[i]]?.Tile;
            if (other == null || !Moveable(other) || !other.CanBeMatched) continue;
            // The type must be a valid index into tileNames before its family is asked for.
            // Without a type asset basic is false, and only tiles with isTrigger set remain
            // eligible.
            var basic = types?.tileNames != null && other.tileType >= 0 && other.tileType < types.tileNames.Count &&
                        types.GetTileFamily(other.tileType) == TileTypeAsset.FAMILY_BASIC;
            if (!basic && !other.isTrigger) continue;
            var score = CountColor(other.tileColor);
            // Starting from -1 lets a score of 0 win, and <= keeps the earlier slot on a tie:
            // scores 5, 9, 9 pick the second neighbour.
            if (score <= bestScore) continue;
            best = other;
            bestSlot = SideSlots[i];
            bestScore = score;
        }
        if (best == null) return;
        var tiles = NewTiles(bomb);
        tiles.Add(best);
        possibleMatches.Add(PossibleMatch.CreatePooled(tiles, bomb, GetDirectionDependingOfNeighbor(bestSlot)));
    }

    /// <summary>
    /// Walks the whole grid and counts tiles of the colour whatever their type; the result is 0
    /// when there is no grid.
    /// </summary>
    private static int CountColor(int color)
    {
        var grid = Grid;
        if (grid?.grid == null) return 0;
        var n = 0;
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
                if (grid[r, c] is { } p && HasTile(p) && p.Tile!.tileColor == color) n++;
        return n;
    }
}

/// <summary>A power tile can be swapped with a neighbouring power tile (a combination); a pair gives one record from each side.</summary>
public sealed class PossibleTriggerWithTriggerMatchesFinder : AbstractPossibleMatchFinder
{
    public override void FindPossibleMatches(AbstractBoardPiece piece, List<PossibleMatch> possibleMatches)
    {
        var tile = piece.Tile;
        if (tile == null || !tile.isTrigger || !tile.CanBeMatched || !Moveable(tile)) return;
        if (piece is not Match3BoardPiece cell) return;
        for (var i = 0; i < SideSlots.Length; i++)
        {
            var other = cell.neighbors[(int)SideSlots[i]]?.Tile;
            // Each eligible side gets its own record, unlike the colour bomb search, which adds at
            // most one.
            if (other == null || !other.CanBeMatched || !Moveable(other) || !other.isTrigger) continue;
            var tiles = NewTiles(tile);
            tiles.Add(other);
            possibleMatches.Add(PossibleMatch.CreatePooled(tiles, tile, GetDirectionDependingOfNeighbor(SideSlots[i])));
        }
    }
}
