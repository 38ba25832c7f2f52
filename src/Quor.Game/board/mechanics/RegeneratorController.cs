using System.Collections;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Routines;

/// <summary>One regrowth group with its count of moves; nothing in a level marks it as hit, so its count only grows.</summary>
public class RegenerationGroup
{
    public int typeToRegenerate;
    public int layersToRegenerateWith = 1;
    public int turnsBeforeRegenerating = 1;
    public int groupIndex;
    public int turnsWithOutImpacts;
    public bool wasHit;

    public void HitGroup()
    {
        wasHit = true;
        turnsWithOutImpacts = 0;
    }

    public void TurnWithoutImpact()
    {
        if (wasHit) wasHit = false;
        else turnsWithOutImpacts++;
    }

    public bool EvaluateRegeneration() => turnsWithOutImpacts >= turnsBeforeRegenerating;

    public void ResetWasHit() => wasHit = false;
}

/// <summary>
/// Grower regrowth: once a group has counted its moves, one layered grower ("GrowerRegenerable") regains a layer at
/// the end of every move in which no grower was hit, preferring growers beside a two-layer grower. A move that
/// starts while a grower hit is still unsettled is not counted. A plain component created under the board from the
/// layout's controller entry.
/// </summary>
public class RegeneratorController : Component
{
    public List<RegenerationGroup> regenerationGroups = new();
    public bool isWaitingToResolve;
    public bool hadResetOnMove;
    public bool hitFlag;

    protected override void OnCreate()
    {
        isWaitingToResolve = false;
        hadResetOnMove = false;
        Match3Logic.OnStableBoard += OnStableBoard;
        Match3TurnDirector.OnNewMove += HandleOnNewMove;
        Match3TurnDirector.OnAnyTileDestroyed += HandleOnAnyTileDestroyed;
        BlockerTile.OnWasBlockerHit += HandleOnWasBlockerHit;
    }

    protected override void OnDestroy()
    {
        Match3Logic.OnStableBoard -= OnStableBoard;
        Match3TurnDirector.OnNewMove -= HandleOnNewMove;
        Match3TurnDirector.OnAnyTileDestroyed -= HandleOnAnyTileDestroyed;
        BlockerTile.OnWasBlockerHit -= HandleOnWasBlockerHit;
        StopAllRoutines();
    }

    private static int GrowerType => BoardEngineLinks.Manager?.tileTypeAsset?.GetTileByName(QuorReplicatorLayeredController.GROWER_TYPE_NAME) ?? -1;

    private void HandleOnAnyTileDestroyed(AbstractTile tile) { }

    public void HandleOnWasBlockerHit(BlockerTile tile)
    {
        if (tile.tileType == GrowerType) hitFlag = true;
        StartRoutine(ClearHitFlagWhenStable());
    }

    private IEnumerator ClearHitFlagWhenStable()
    {
        while (BoardEngineLinks.Logic is { IsBoardStable: false }) yield return Wait.NextFrame;
        hitFlag = false;
    }

    public bool CanRegenerate() => !hitFlag;

    public void HandleOnNewMove(AbstractTile? a, AbstractTile? b)
    {
        if (hitFlag) return;
        BoardEngineLinks.TurnDirector?.LockMoveTurn(this, Match3TurnDirector.TurnStates.PreBasic, 0, OnNewMove);
    }

    public void OnNewMove()
    {
        if (isWaitingToResolve)
        {
            if (!hitFlag) TryRegenerateOne();
            isWaitingToResolve = false;
            hadResetOnMove = true;
            foreach (var g in regenerationGroups) g.ResetWasHit();
        }
        foreach (var g in regenerationGroups)
        {
            g.TurnWithoutImpact();
            if (g.EvaluateRegeneration()) isWaitingToResolve = true;
        }
        BoardEngineLinks.TurnDirector?.UnlockMoveTurn(this, Match3TurnDirector.TurnStates.PreBasic);
    }

    public void OnStableBoard()
    {
        if (isWaitingToResolve)
        {
            if (!hitFlag) TryRegenerateOne();
            isWaitingToResolve = false;
        }
        if (hadResetOnMove) hadResetOnMove = false;
        else foreach (var g in regenerationGroups) g.ResetWasHit();
    }

    public void CheckGroupsForReplication()
    {
        if (!hitFlag) TryRegenerateOne();
        isWaitingToResolve = false;
    }

    /// <summary>One grower below its ceiling and not regrowing by itself regains a layer; those beside a two-layer grower first.</summary>
    public void TryRegenerateOne()
    {
        var board = BoardEngineLinks.ActiveRenderer?.boardData;
        if (board == null) return;
        var growerType = GrowerType;
        var preferred = new List<MetalBlockerTile>();
        var others = new List<MetalBlockerTile>();
        foreach (var tile in board.GetAllTilesInBoard())
        {
            if (tile is not MetalBlockerTile grower || grower.tileType != growerType) continue;
            if (grower.NumLayers >= grower.maxRegenLayers || grower.hasAutoRegen) continue;
            (BesideTwoLayerGrower(grower) ? preferred : others).Add(grower);
        }
        var pool = preferred.Count > 0 ? preferred : others;
        if (pool.Count == 0) return;
        pool[SharedRandom.Range(0, pool.Count)].RegenTile();
    }

    private static bool BesideTwoLayerGrower(MetalBlockerTile grower)
    {
        if (grower.BoardPiece is not Match3BoardPiece cell) return false;
        var any = false;
        var preferred = false;
        foreach (var slot in ReplicatorController.SideSlots)
        {
            var n = cell.neighbors[slot];
            var tile = n?.Tile;
            if (tile == null || n!.IsTileSpawner || BlockerTile.FamilyOf(tile) != BlockerTile.BLOCKER_FAMILY) continue;
            any = true;
            if (tile is MetalBlockerTile { NumLayers: 2 }) preferred = true;
        }
        if (!any) Debug.LogError("NO NEIGHBORS!!!!!!");
        return preferred;
    }
}
