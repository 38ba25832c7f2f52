/// <summary>Which lines a line tile clears.</summary>
public enum Direction { Horizontal = 0, Vertical = 1, Cross = 2 }

/// <summary>Stand-in: the line tiles (types 3 and 4). Minimal for now: firing plays the activated sound only.</summary>
public class DirectionalDestroyTile : TriggerTile
{
    public bool dontLaunchEffect;
    public Direction direction;
    public AbstractTile? lastNeighborTile;
}

/// <summary>Stand-in: the row-clearing line tile (type 3).</summary>
public class RowDestroyTile : DirectionalDestroyTile
{
    protected override void OnCreate()
    {
        base.OnCreate();
        direction = Direction.Horizontal;
    }
}

/// <summary>Stand-in: the column-clearing line tile (type 4).</summary>
public class ColumnDestroyTile : DirectionalDestroyTile
{
    protected override void OnCreate()
    {
        base.OnCreate();
        direction = Direction.Vertical;
    }
}
