/// <summary>
/// Fires the combination of two power tiles without a swap: makes a power tile of the requested type on a cell that
/// already holds a power tile and hands the pair to the combination controller exactly as a swap would. The new tile
/// is virtual: it never moves or swaps, it exists only to be combined.
/// </summary>
public class VirtualTilesCombiner
{
    public static bool CombineWithVirtualTile(AbstractBoardPiece? boardPiece, int tileType, int tileColor) =>
        CombineWithVirtualTile(boardPiece, tileType, new object[] { tileColor });

    /// <summary>True when the combination was started; <paramref name="parameters"/>[0], when given, is the colour.</summary>
    public static bool CombineWithVirtualTile(AbstractBoardPiece? boardPiece, int tileType, object[]? parameters)
    {
        if (boardPiece?.Tile is not TriggerTile cellTile) return false;
        if (tileType < TileTypeAsset.BOMB || tileType > TileTypeAsset.CRYSTALBOMB) return false;
        var renderer = BoardEngineLinks.ActiveRenderer;
        if (renderer == null) return false;

        int color;
        if (parameters is { Length: > 0 } && parameters[0] is int given) color = given;
        else color = BoardEngineLinks.Manager?.probabilisticSpawnController?.GetRandomTileColor() ?? TileSpawnRule.GetRandomTileColor();

        var virtualTile = renderer.SpawnSpecificTileAt(boardPiece.BoardPosition, tileType, color, false);
        switch (tileType)
        {
            case TileTypeAsset.BOMB:
                if (virtualTile is BombTile virtualBomb) virtualBomb.spawnTimeBomb = false;
                if (cellTile.tileType == TileTypeAsset.BOMB) renderer.SpawnSpecificTileAt(boardPiece.BoardPosition, TileTypeAsset.TIMEBOMB, color, false);
                break;
            case TileTypeAsset.COLORBOMB:
                if (virtualTile is TriggerTile vc) vc.isTriggerCombined = true;
                break;
            case TileTypeAsset.CRYSTALBOMB:
                virtualTile.useDestroyEffect = false;
                break;
        }

        cellTile.isTileSwitching = false;
        cellTile.wasTappedFirst = true;
        if (cellTile.gravity != null) cellTile.gravity.AffectsGravity = false;
        cellTile.theOtherTileSwitched = virtualTile;
        if (cellTile is BombTile cellBomb) cellBomb.spawnTimeBomb = false;
        if (cellTile is CrystalBombTile) cellTile.useDestroyEffect = false;
        if (cellTile is ColorBombTile)
        {
            cellTile.isTriggerCombined = true;
            cellTile.Destroy(true, true, true, true);
        }

        virtualTile.isTileSwitching = false;
        if (virtualTile.gravity != null) virtualTile.gravity.AffectsGravity = false;
        virtualTile.theOtherTileSwitched = cellTile;

        AbstractTile main = cellTile, combined = virtualTile;
        var virtualRank = Rank(virtualTile);
        var cellRank = Rank(cellTile);
        if (virtualRank > cellRank || virtualTile is ColorBombTile)
        {
            main = virtualTile;
            combined = cellTile;
        }
        if (virtualTile is ColorBombTile) virtualTile.Destroy(true, true, true, true);

        var combinations = BoardEngineLinks.Manager?.triggersCombinedController;
        combinations?.PrepareCombinedTriggerTiles(main, combined);
        combinations?.StartDestroyForTriggerTiles(main, combined);
        return true;
    }

    /// <summary>Combination rank: colour bomb, crystal bomb, line tile, bomb (a time bomb counts as a bomb); others lowest.</summary>
    public static int Rank(AbstractTile tile) => tile switch
    {
        ColorBombTile => 4,
        CrystalBombTile => 3,
        RowDestroyTile or ColumnDestroyTile => 2,
        BombTile => 1,
        _ => tile.tileType switch
        {
            TileTypeAsset.COLORBOMB => 4,
            TileTypeAsset.CRYSTALBOMB => 3,
            TileTypeAsset.DIRECTIONAL_HOR or TileTypeAsset.DIRECTIONAL_VER => 2,
            TileTypeAsset.BOMB or TileTypeAsset.TIMEBOMB => 1,
            _ => 0,
        },
    };
}
