/// <summary>Which lines a line tile clears.</summary>
public enum Direction { Horizontal = 0, Vertical = 1, Cross = 2 }

public delegate void DirectionalTileDestroyed(DirectionalDestroyTile tile);

/// <summary>
/// The line tiles (types 3 and 4). Fired, a tile launches its line effect along its row (Horizontal), its column
/// (Vertical) or both (Cross), and marks the other line tiles of the same direction in that line so that the sweep
/// completes them without firing them again.
/// </summary>
public class DirectionalDestroyTile : TriggerTile
{
    public bool dontLaunchEffect;
    public Direction direction;
    public AbstractTile? lastNeighborTile;

    public static event DirectionalTileDestroyed? OnAnyDirectionalTileDestroyed;

    protected override void OnCreate()
    {
        base.OnCreate();
        dontLaunchEffect = false;
    }

    protected override void OnStart()
    {
        base.OnStart();
        destroyColor = tileColor;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopAllRoutines();
    }

    public override void RaiseEventTileSwitchAnimEnded(AbstractTile? neighborTile)
    {
        base.RaiseEventTileSwitchAnimEnded(neighborTile);
        lastNeighborTile = neighborTile;
    }

    public override void TileDestroy(bool useEffect, bool usePoints, bool useSound, bool useBulkFxSound)
    {
        if (useDestroyEffect && useEffect)
        {
            isDestroying = true;
            TriggerTileAbility();
            return;
        }
        if (wasTappedFirst && theOtherTileSwitched?.tileType != TileTypeAsset.BOMB)
            CatchTypes(tileType, theOtherTileSwitched != null ? theOtherTileSwitched.tileType : -1);
        BaseTileDestroy(useEffect, usePoints, useSound, useBulkFxSound);
    }

    public override void TriggerTileAbility()
    {
        base.TriggerTileAbility();
        StartDirectionalDestroy();
    }

    public void StartDirectionalDestroy()
    {
        var launched = false;
        var grid = board ?? BoardEngineLinks.Manager?.boardData;
        var pos = BoardPiece?.BoardPosition ?? new BoardCoord(-1, -1);
        if (direction is Direction.Horizontal or Direction.Cross)
        {
            launched |= SpawnEffect(0f);
            MarkLine(grid, pos, TileTypeAsset.DIRECTIONAL_HOR, true);
        }
        if (direction is Direction.Vertical or Direction.Cross)
        {
            launched |= SpawnEffect(90f);
            MarkLine(grid, pos, TileTypeAsset.DIRECTIONAL_VER, false);
        }
        OnAnyDirectionalTileDestroyed?.Invoke(this);
        // Without an effect template nothing would ever complete the destruction: complete it here.
        if (!launched) FinishDestruction();
    }

    private void MarkLine(BoardData? grid, BoardCoord pos, int type, bool row)
    {
        if (grid?.grid == null || !grid.IsValidPos(pos.row, pos.col)) return;
        var count = row ? grid.numColumns : grid.numRows;
        for (var i = 0; i < count; i++)
        {
            var t = (row ? grid[pos.row, i] : grid[i, pos.col])?.Tile;
            if (t is DirectionalDestroyTile other && t.tileType == type && !ReferenceEquals(t, this)) other.dontLaunchEffect = true;
        }
    }

    // The sweep's angle as its effect reads it; the two a line tile uses are made once (the effect only reads them).
    private static readonly object[] AlongRow = { 0f };
    private static readonly object[] AlongColumn = { 90f };

    public bool SpawnEffect(float angle)
    {
        if (triggerEffect == null) return false;
        var effect = LaunchTriggerEffect(angle switch { 0f => AlongRow, 90f => AlongColumn, _ => new object[] { angle } });
        useDestroyEffect = false;
        return effect != null;
    }
}

/// <summary>The row-clearing line tile (type 3).</summary>
public class RowDestroyTile : DirectionalDestroyTile
{
    protected override void OnCreate()
    {
        base.OnCreate();
        direction = Direction.Horizontal;
    }
}

/// <summary>The column-clearing line tile (type 4).</summary>
public class ColumnDestroyTile : DirectionalDestroyTile
{
    protected override void OnCreate()
    {
        base.OnCreate();
        direction = Direction.Vertical;
    }
}
