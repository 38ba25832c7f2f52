using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using QuorCasual.Game.Effects;

/// <summary>
/// What takes a life from the panel: a match or a colour-bomb victim beside its border, a bomb or line effect that
/// touches it (counted when the effect ends), and a cover hit. A match group or an effect counts once per panel.
/// </summary>
public partial class CagePanel
{
    /// <summary>One listener on each border cell: on its tile when it holds one, else on the cell.</summary>
    private void PlaceListeners() => CageTraps.PlaceListeners(panelPieces, listeners, listenersCollection, layer, neighbourHandler!);

    public void HandleOnNeighborTileDestroy(NeighbourMatchesListener listener, Match3BoardPiece? piece, AbstractTile? tile)
    {
        if (CageTraps.CountsAsHit(tile, listener, listenersCollection, layer, matchedTiles, tilesToCountOutOfMatch)) HitCagePanel();
    }

    public void HandleOnStableBoard()
    {
        CageTraps.StableBoard(matchedTiles, tilesToCountOutOfMatch, listeners, listenersCollection, layer, auxiliarTile);
    }

    // ---- The auxiliary tile: the proxy that seeking special tiles and power-ups aim at ----

    private static ObjectTemplate? auxiliarTileTemplate;

    /// <summary>The auxiliary tile's template: the "AuxiliarPanelTile" type, no colour, no look, no collider reach.</summary>
    public static ObjectTemplate AuxiliarTileTemplate => auxiliarTileTemplate ??= TileTemplates.Make<AuxiliarTile>("QuorAuxiliarPanelTile", t =>
    {
        t.tileType = AUXILIAR_TILE_TYPE;
        t.canHaveColor = false;
        t.canBeTileMatched = false;
        t.isTileUserMoveable = false;
        t.canBeShuffled = false;
        t.numPoints = 100;
    });

    /// <summary>Index of "AuxiliarPanelTile" in the shipped tile-type registry.</summary>
    public const int AUXILIAR_TILE_TYPE = 10;

    /// <summary>A new auxiliary tile at the graphic's centre, in the auxiliary cell (made the first time, outside the grid).</summary>
    public void SpawnAuxiliarTileAndPlaceIt()
    {
        var centre = cagePanelRenderer?.GetSpriteCenter();
        var at = centre?.Position ?? Transform.Position;
        var obj = Quor.Engine.Loop.World.Current.Instantiate(AuxiliarTileTemplate, Transform, at);
        var tile = obj.Get<AuxiliarTile>()!;
        tile.tileType = BoardEngineLinks.Manager?.tileTypeAsset?.GetTileByName("AuxiliarPanelTile") is >= 0 and var t ? t : AUXILIAR_TILE_TYPE;
        tile.cantBeTarget = false;
        tile.panel = this;
        tile.DeactivateCollider();
        auxiliarTile = tile;
        ManualTargetForMagnet? marker = null;
        if (isMagnetPriority) marker = obj.Add<ManualTargetForMagnet>();
        var first = auxiliarBoardPiece == null;
        if (first)
        {
            var cell = new SceneObject("AuxiliarBoardPiece", Transform);
            cell.Transform.Position = at;
            auxiliarBoardPiece = cell.Add<Match3BoardPiece>();
            auxiliarBoardPiece.IsEmpty = true;
        }
        tile.BoardPieceRef = auxiliarBoardPiece;
        auxiliarBoardPiece!.TileRef = tile;
        if (!first) marker?.LoadOwnerTile();
    }

    public void HandleOnAnyTileDestroyed(AbstractTile tile)
    {
        if (!ReferenceEquals(tile, auxiliarTile)) return;
        BoardEngineLinks.TurnDirector?.LockDestroyTurn(this, Match3TurnDirector.TurnStates.Basic, 0, OnAnyTileDestroyed);
    }

    /// <summary>The destroy-turn action of a destroyed auxiliary tile: one life, and a new tile while lives are left.</summary>
    public void OnAnyTileDestroyed()
    {
        HitCagePanel();
        if (lives > 0 && this.IsAlive()) SpawnAuxiliarTileAndPlaceIt();
    }

    public void RemoveAllListeners() => CageTraps.RemoveListeners(listeners, listenersCollection, neighbourHandler);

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

    /// <summary>
    /// Subscribes to a bomb or line effect of a special tile that reaches the panel through a hittable cell, of the
    /// game's effect family (those whose template lets them hit panels) or of the generic one.
    /// </summary>
    public void EvaluateAndSubscribeToEffect(DestroyEffect? effect, bool isStay)
    {
        if (effect == null || effects.Contains(effect) || IsEffectRedundant(effect)) return;
        Func<Match3BoardPiece, bool> passes;
        switch (effect)
        {
            case QuorDestroyEffect { canHitPanels: false }:
                return;
            case QuorDestroyEffect_Directional line:
                if (line.ownerTile is not DirectionalDestroyTile { BoardPiece: { } lineCell }) return;
                passes = LinePasses(lineCell.BoardPosition, line.dir, isStay);
                break;
            case QuorDestroyEffect_Bomb bomb:
                if (bomb.ownerTile?.BoardPiece is not { } bombCell) return;
                passes = BlastPasses(bombCell.BoardPosition, bomb.numNeighborLayersToExplode, isStay);
                break;
            case DirectionalDestroyEffect genericLine:
                if (genericLine.ownerTile?.BoardPiece is not { } genericLineCell) return;
                passes = LinePasses(genericLineCell.BoardPosition, genericLine.LineDirection, isStay);
                break;
            case BombDestroyEffect genericBomb:
                if (genericBomb.ownerTile?.BoardPiece is not { } genericBombCell) return;
                passes = BlastPasses(genericBombCell.BoardPosition, genericBomb.BlastRadius, isStay);
                break;
            default:
                return;
        }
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

    /// <summary>A line reaches the cells of its row or column; a cross only while its collider stays in the panel.</summary>
    private static Func<Match3BoardPiece, bool> LinePasses(BoardCoord at, Direction dir, bool isStay) =>
        cell => (dir == Direction.Horizontal && cell.BoardPosition.row == at.row) || (dir == Direction.Vertical && cell.BoardPosition.col == at.col) || isStay;

    /// <summary>A blast reaches the cells within its radius of its owner's cell (any cell while it stays in the panel).</summary>
    private static Func<Match3BoardPiece, bool> BlastPasses(BoardCoord at, int radius, bool isStay) =>
        cell => (Math.Abs(cell.BoardPosition.row - at.row) <= radius && Math.Abs(cell.BoardPosition.col - at.col) <= radius) || isStay;

    private void Subscribe(DestroyEffect effect)
    {
        effect.OnEffectFinished += HandleOnCollidedEffectFinished;
        effects.Add(effect);
        if (effect.ownerTile != null) effectsTileOwners.Add(effect.ownerTile);
    }

    /// <summary>
    /// An effect whose owner tile, or the tile that owner was last swapped with, already has an effect pending on this
    /// panel. One that is missing or has no owner is not, and leaves a line in the log's trail.
    /// </summary>
    public bool IsEffectRedundant(DestroyEffect? effect)
    {
        if (effect == null || effect.ownerTile == null)
        {
            Debug.Log(effect == null ? "IsEffectRedundant effect == null" : "IsEffectRedundant effect.ownertile == null", this, Debug.Priority.Low);
            return false;
        }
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

    private readonly AISearchController.AISearchTarget aiSearchTarget = new();

    /// <summary>The auxiliary tile while it may be a target, in the panel's own target object (filled anew at each call).</summary>
    public override AISearchController.AISearchTarget? GetAISearchTarget()
    {
        if (!auxiliarTile.IsAlive() || auxiliarTile!.cantBeTarget) return null;
        aiSearchTarget.tile = auxiliarTile;
        aiSearchTarget.piece = null;
        return aiSearchTarget;
    }
}
