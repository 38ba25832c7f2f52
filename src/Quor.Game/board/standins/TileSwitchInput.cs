using Quor.Engine.Objects;

/// <summary>
/// Stand-in: the swap input with its counting disable lock (never below 0; any sender undoes any other's disable).
/// Minimal for now: no swaps are read; set-up and the lock are recorded.
/// </summary>
public abstract class AbstractTileSwitchInput : Component
{
    /// <summary>A tile is being dragged by the player: the tile and the drag vector (screen directions, y up).</summary>
    public static event Action<AbstractTile?, System.Numerics.Vector2>? OnTileDragged;

    static AbstractTileSwitchInput() => TamblinGames.Core.Utils.StaticStateRegistry.Register(() => OnTileDragged = null);

    public static void RaiseTileDragged(AbstractTile? tile, System.Numerics.Vector2 drag) => OnTileDragged?.Invoke(tile, drag);

    public int disableCount;

    public bool IsInputEnabled => disableCount == 0;

    public virtual void InitComponent() => StandInCalls.Record(GetType().Name + ".InitComponent");

    public void DisableInput(object? sender)
    {
        disableCount++;
        StandInCalls.Record("TileSwitchInput.DisableInput");
    }

    public void EnableInput(object? sender)
    {
        disableCount = Math.Max(0, disableCount - 1);
        StandInCalls.Record("TileSwitchInput.EnableInput");
    }
}

/// <summary>Stand-in: the game's swap input.</summary>
public class TileSwitchInput : AbstractTileSwitchInput
{
}
