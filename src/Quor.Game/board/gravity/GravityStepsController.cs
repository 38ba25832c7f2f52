using Quor.Engine.Objects;

/// <summary>
/// The scheduler of all falling on the board. Once per frame it walks the grid in one fixed order (rows from the
/// bottom row up, and within a row columns from the right), then the tiles that stand in no cell (just spawned ones,
/// then displaced ones): first the tiles at rest decide whether they start, then the falling ones move, then the
/// arrived ones are handed to their new cells and decide whether they go on. The order settles contested cells:
/// lower rows first, then the right-hand tile.
/// Lifecycle: lives with the board scene; the turn director calls <see cref="InitComponent"/> when a board is shown
/// and <see cref="GravitySteps"/> from its late update while the board is shown.
/// </summary>
public class GravityStepsController : Component
{
    public List<TileGravityController> auxiliarGravities = new();
    public List<TileGravityController> justSpawnedGravities = new();
    public List<TileGravityController> noPieceGravities = new();
    public BoardData? board;
    public int numRows;
    public int numColumns;
    public bool isSubscribed;
    public bool isPaused;

    public void InitComponent()
    {
        board = BoardEngineLinks.Manager?.boardData;
        numRows = board?.numRows ?? 0;
        numColumns = board?.numColumns ?? 0;
        // Room for a tile of every cell in each side list, so that a board refilled whole does not grow them in play.
        var cells = numRows * numColumns;
        auxiliarGravities = new List<TileGravityController>(2 * cells);
        justSpawnedGravities = new List<TileGravityController>(cells);
        noPieceGravities = new List<TileGravityController>(cells);
        if (isSubscribed) return;
        TileSpawnerBehavior.OnSpawnedTile += HandleOnSpawnedTile;
        AbstractBoardPiece.OnTileChanged += HandleOnTileChanged;
        Match3Logic.OnPauseGame += HandleOnPauseGame;
        isSubscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!isSubscribed) return;
        TileSpawnerBehavior.OnSpawnedTile -= HandleOnSpawnedTile;
        AbstractBoardPiece.OnTileChanged -= HandleOnTileChanged;
        Match3Logic.OnPauseGame -= HandleOnPauseGame;
        isSubscribed = false;
    }

    public void HandleOnSpawnedTile(AbstractTile tile)
    {
        if (tile.gravity != null) justSpawnedGravities.Add(tile.gravity);
    }

    /// <summary>A tile displaced from the cell it still belongs to keeps falling from the side list.</summary>
    public void HandleOnTileChanged(AbstractBoardPiece sender, AbstractTile? tile, AbstractTile? oldTile)
    {
        if (oldTile == null || oldTile.gravity == null) return;
        var cell = oldTile.BoardPiece;
        if (cell != null && !ReferenceEquals(cell.Tile, oldTile)) noPieceGravities.Add(oldTile.gravity);
    }

    public void HandleOnPauseGame(bool paused) => isPaused = paused;

    /// <summary>One step: nothing while paused; otherwise side lists, passive pass, active pass.</summary>
    public void GravitySteps()
    {
        if (isPaused) return;
        UpdateAuxiliarGravitiesList();
        PassiveGravity();
        ActiveGravity();
    }

    public void UpdateAuxiliarGravitiesList()
    {
        RemoveDead(justSpawnedGravities);
        RemoveDead(noPieceGravities);
        auxiliarGravities.Clear();
        for (var i = justSpawnedGravities.Count - 1; i >= 0; i--)
            if (!justSpawnedGravities[i].justSpawned) justSpawnedGravities.RemoveAt(i);
        for (var i = noPieceGravities.Count - 1; i >= 0; i--)
        {
            var tile = noPieceGravities[i].abstractTile;
            if (tile.IsAlive() && tile.BoardPiece != null && ReferenceEquals(tile.BoardPiece.Tile, tile)) noPieceGravities.RemoveAt(i);
        }
        auxiliarGravities.AddRange(justSpawnedGravities);
        auxiliarGravities.AddRange(noPieceGravities);
    }

    private static void RemoveDead(List<TileGravityController> list)
    {
        for (var i = list.Count - 1; i >= 0; i--)
            if (!list[i].IsAlive()) list.RemoveAt(i);
    }

    private TileGravityController? At(int row, int col)
    {
        var tile = board!.grid![row, col]?.Tile;
        return tile != null ? tile.gravity : null;
    }

    private TileGravityController? Aux(int i)
    {
        var g = auxiliarGravities[i];
        return g.IsAlive() && g.abstractTile.IsAlive() ? g : null;
    }

    public void PassiveGravity()
    {
        TileGravityController.BeginPassMemo();
        try
        {
            PassiveGravityPass();
        }
        finally
        {
            TileGravityController.EndPassMemo();
        }
    }

    private void PassiveGravityPass()
    {
        if (board?.grid != null)
            for (var r = numRows - 1; r >= 0; r--)
                for (var c = numColumns - 1; c >= 0; c--)
                {
                    var g = At(r, c);
                    if (g != null && !g.hasActiveGravity) g.PassiveGravityStartMoving();
                }
        var count = auxiliarGravities.Count;
        for (var i = 0; i < count; i++)
        {
            var g = Aux(i);
            if (g != null && !g.hasActiveGravity) g.PassiveGravityStartMoving();
        }
    }

    public void ActiveGravity()
    {
        var hasGrid = board?.grid != null;
        if (hasGrid)
            for (var r = numRows - 1; r >= 0; r--)
                for (var c = numColumns - 1; c >= 0; c--)
                    Motion(At(r, c));
        var count = auxiliarGravities.Count;
        for (var i = 0; i < count; i++) Motion(Aux(i));

        if (hasGrid)
            for (var r = numRows - 1; r >= 0; r--)
                for (var c = numColumns - 1; c >= 0; c--)
                    Arrival(At(r, c));
        for (var i = 0; i < count; i++) Arrival(Aux(i));
    }

    private static void Motion(TileGravityController? g)
    {
        if (g == null || !g.hasActiveGravity) return;
        if (!g.isInMotion) g.ActiveGravityInit();
        if (g.isInMotion) g.ActiveGravityMove();
    }

    private static void Arrival(TileGravityController? g)
    {
        if (g == null || !g.hasActiveGravity || !g.isInMotion) return;
        g.ActiveGravityBoardPieceUpdater();
        // A fall that ended on arrival (stopped there, or cancelled by a push the arrival set off) looks for no next
        // cell: it would reserve one that nothing then comes to.
        if (g.hasActiveGravity && g.isInMotion) g.ActiveGravityCheckStop();
    }
}
