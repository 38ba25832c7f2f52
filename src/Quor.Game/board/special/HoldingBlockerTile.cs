using System.Numerics;
using Quor.Engine.Objects;

/// <summary>
/// Base of the blockers that hold another tile inside their model (the metal gem cage, the quicksand): the renderer
/// hears every hit before the blocker reacts and every regrown layer after it, and the held tile is caged in and
/// later handed over to the cell by the same steps.
/// </summary>
public abstract class HoldingBlockerTile : BlockerTile
{
    public override void HittingTile()
    {
        (tileGraphicController?.GetRendererComponent() as AbstractBlockerRenderer)?.HitBlocker();
        base.HittingTile();
    }

    public override void RegenTile()
    {
        base.RegenTile();
        if (!isRegenerating || tileGraphicController?.GetRendererComponent() is not AbstractBlockerRenderer renderer) return;
        renderer.RegenBlocker();
        isRegenerating = false;
    }

    /// <summary>Places the held tile at the blocker, inside its model, without a collider.</summary>
    protected Transform HoldInModel(AbstractTile tile)
    {
        var model = tileModelTransform ?? Transform;
        tile.Transform.SetParent(model, false);
        tile.Transform.LocalPosition = new Vector3(0f, 0f, 0.01f);
        tile.DeactivateCollider();
        return model;
    }

    /// <summary>
    /// Hands the held tile to the board: with a cell it takes the cell (unless <paramref name="intoCell"/> is false),
    /// it gets the blocker's match counters and its collider back and moves under the active board.
    /// </summary>
    protected void HandOver(AbstractTile tile, AbstractBoardPiece? cell, bool intoCell)
    {
        if (intoCell && cell != null)
        {
            tile.BoardPiece = cell;
            cell.Tile = tile;
        }
        for (var i = 0; i < matchCount.Length && i < tile.matchCount.Length; i++) tile.matchCount[i] = matchCount[i];
        tile.ActivateCollider();
        tile.Transform.SetParent(BoardEngineLinks.Manager?.ActiveBoard?.Transform, true);
        if (cell != null) tile.Transform.Position = cell.Transform.Position;
    }
}
