using Quor.Engine.Objects;
using Quor.Engine.Physics;

/// <summary>
/// What takes a life from the panel: a match or a colour-bomb victim beside its border, a bomb or line effect that
/// touches it (counted when the effect ends), and a cover hit. A match group or an effect counts once per panel.
/// </summary>
public partial class CagePanel
{
    private static readonly int[] sideSlots = { 0, 2, 4, 6 };

    /// <summary>One listener on each border cell: on its tile when it holds one, else on the cell.</summary>
    private void PlaceListeners()
    {
        var mine = new HashSet<Match3BoardPiece>();
        foreach (var cached in panelPieces) mine.Add(cached.piece);
        foreach (var cached in panelPieces)
        {
            var cell = cached.piece;
            var border = false;
            foreach (var slot in sideSlots)
            {
                var n = cell.neighbors[slot];
                if (n != null && mine.Contains(n)) continue;
                border = true;
                break;
            }
            if (!border) continue;
            var host = cell.Tile != null ? cell.Tile.SceneObject : cell.SceneObject;
            var listener = host.Add<NeighbourMatchesListener>();
            listeners.Add(listener);
            listenersCollection.Add(listener, layer);
        }
        foreach (var listener in listeners) listener.OnNeighborTileDestroy += neighbourHandler;
    }

    public void HandleOnNeighborTileDestroy(NeighbourMatchesListener listener, Match3BoardPiece? piece, AbstractTile? tile)
    {
        if (tile == null || matchedTiles.Contains(tile) || !listenersCollection.EvaluateIsValidListener(listener, layer)) return;
        if (tile.IsMatched && tile.matchedWithTiles.Count > 2)
        {
            matchedTiles.AddRange(tile.matchedWithTiles);
            HitCagePanel();
            return;
        }
        if (!tilesToCountOutOfMatch.Contains(tile)) return;
        matchedTiles.AddRange(tile.matchedWithTiles);
        if (!matchedTiles.Contains(tile)) matchedTiles.Add(tile);
        HitCagePanel();
        tilesToCountOutOfMatch.Remove(tile);
    }

    public void HandleOnStableBoard()
    {
        matchedTiles.Clear();
        if (tilesToCountOutOfMatch.Count > 0) tilesToCountOutOfMatch.Clear();
    }

    public void RemoveAllListeners()
    {
        foreach (var listener in listeners)
        {
            if (!listener.IsAlive()) continue;
            listener.OnNeighborTileDestroy -= neighbourHandler;
            listenersCollection.Remove(listener);
            Quor.Engine.Loop.World.Current.Destroy(listener);
        }
        listeners.Clear();
    }

    public void OnTriggerEnter(Collider other) => EvaluateCollider(other, false);

    public void OnTriggerStay(Collider other) => EvaluateCollider(other, true);

    public void OnTriggerExit(Collider other) { }

    private void EvaluateCollider(Collider other, bool isStay)
    {
        if (!Enabled || !isInit) return;
        if (!collideEffects.TryGetValue(other.InstanceId, out var effect))
        {
            effect = other.SceneObject.Get<DestroyEffect>() ?? other.GetInParent<DestroyEffect>(true);
            collideEffects[other.InstanceId] = effect;
        }
        else if (isStay && (effect == null || effects.Contains(effect))) return;
        EvaluateAndSubscribeToEffect(effect, isStay);
    }

    /// <summary>Subscribes to a bomb or line effect of a special tile that reaches the panel through a hittable cell.</summary>
    public void EvaluateAndSubscribeToEffect(DestroyEffect? effect, bool isStay)
    {
        if (effect is not QuorDestroyEffect { canHitPanels: true } quor || effects.Contains(effect) || IsEffectRedundant(effect)) return;
        Func<Match3BoardPiece, bool> passes;
        if (quor is QuorDestroyEffect_Directional line)
        {
            if (line.ownerTile is not DirectionalDestroyTile { BoardPiece: { } ownerCell }) return;
            var at = ownerCell.BoardPosition;
            passes = cell => (line.dir == Direction.Horizontal && cell.BoardPosition.row == at.row)
                || (line.dir == Direction.Vertical && cell.BoardPosition.col == at.col) || isStay;
        }
        else if (quor is QuorDestroyEffect_Bomb bomb)
        {
            if (bomb.ownerTile?.BoardPiece is not { } ownerCell) return;
            var at = ownerCell.BoardPosition;
            var r = bomb.numNeighborLayersToExplode;
            passes = cell => (Math.Abs(cell.BoardPosition.row - at.row) <= r && Math.Abs(cell.BoardPosition.col - at.col) <= r) || isStay;
        }
        else return;
        foreach (var listener in listeners)
        {
            if (!listener.IsAlive())
            {
                Debug.Log("CagePanel : listener is null", this, Debug.Priority.Low);
                continue;
            }
            var cell = listener.tile != null ? listener.tile.BoardPiece as Match3BoardPiece : listener.boardPiece;
            if (cell == null || !passes(cell) || !CanEffectHitPanel(cell)) continue;
            Subscribe(effect);
            return;
        }
    }

    private void Subscribe(DestroyEffect effect)
    {
        effect.OnEffectFinished += HandleOnCollidedEffectFinished;
        effects.Add(effect);
        if (effect.ownerTile != null) effectsTileOwners.Add(effect.ownerTile);
    }

    public bool IsEffectRedundant(DestroyEffect? effect)
    {
        if (effect == null || effect.ownerTile == null) return false;
        var owner = effect.ownerTile;
        return effectsTileOwners.Contains(owner) || (owner.theOtherTileSwitched != null && effectsTileOwners.Contains(owner.theOtherTileSwitched));
    }

    /// <summary>A panel is hit through a cell only when no higher panel covers that cell.</summary>
    public bool CanEffectHitPanel(Match3BoardPiece cell)
    {
        var top = -1;
        foreach (var panel in allCagePanels)
            if (panel.IsAlive() && panel.coveredPieces.Contains(cell)) top = Math.Max(top, panel.layer);
        return layer >= top;
    }

    public void HandleOnCollidedEffectFinished(DestroyEffect effect)
    {
        HitCagePanel();
        effect.OnEffectFinished -= HandleOnCollidedEffectFinished;
        effects.Remove(effect);
        if (effect.ownerTile != null) effectsTileOwners.Remove(effect.ownerTile);
    }

    public override void HitCover() => HitCagePanel();

    public override AISearchController.AISearchTarget? GetAISearchTarget() => null;
}
