using Quor.Engine.Objects;

/// <summary>
/// The crystal bomb (type 5), the seeking power tile: when it fires, its effect asks it for a target anywhere on the
/// board and strikes it. Targets come first from the level's manual markers, then from the target search, which
/// serves the level's goals first. Every chosen tile or cell is claimed at once and stays claimed.
/// </summary>
public class CrystalBombTile : TriggerTile
{
    public List<AbstractTile> manualTargetsForCryB = new();
    public AISearchController? aiSearchController;

    /// <summary>The goal actions kept with the bomb's template; its targets come from the target search alone.</summary>
    public QuorCasual.Game.Effects.AssetActionForCrystalBomb winConditionAction = new();

    public static event Action<CrystalBombTile>? OnCrystalBombTileCreated;
    public static event Action<CrystalBombTile>? OnCrystalBombTileDestroyed;
    /// <summary>Raised at the start of every manual-target search; each marker adds its tile.</summary>
    public static event Action<CrystalBombTile>? OnCrystalBombSeeksManualTargets;
    public static event Action<CrystalBombTile, AbstractTile>? OnCrystalBombChooseManualTarget;
    public static event Action<List<AbstractBoardPiece>, AbstractTile>? OnTargettingPiecesAndNotTiles;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        CancelAllScheduled();
    }

    public override void InitComponent()
    {
        base.InitComponent();
        aiSearchController = AISearchController.Find();
        if (aiSearchController != null) aiSearchController.OwnerTile = this;
        // Nothing else holds the list: it is emptied, not replaced.
        manualTargetsForCryB.Clear();
        OnCrystalBombTileCreated?.Invoke(this);
    }

    public override void RaiseEventTileSwitchAnimBegan(AbstractTile? neighborTile)
    {
        base.RaiseEventTileSwitchAnimBegan(neighborTile);
        destroyColor = theOtherTileSwitched != null ? theOtherTileSwitched.tileColor : tileColor;
    }

    public override void TileDestroy(bool useEffect, bool usePoints, bool useSound, bool useBulkFxSound)
    {
        if (useDestroyEffect && useEffect)
        {
            isDestroying = true;
            if (gravity != null) gravity.AffectsGravity = false;
            TriggerTileAbility();
            OnCrystalBombTileDestroyed?.Invoke(this);
            return;
        }
        base.TileDestroy(false, usePoints, useSound, useBulkFxSound);
    }

    public override void TriggerTileAbility()
    {
        base.TriggerTileAbility();
        SelectAndStartDestroySequence();
    }

    public void SelectAndStartDestroySequence()
    {
        if (destroyColor == 0) destroyColor = ChooseDestroyColor();
        if (!isTriggerCombined) SpawnEffect();
    }

    public int ChooseDestroyColor() => ColorBombTile.ChooseColorFor(board ?? BoardEngineLinks.Manager?.boardData);

    /// <summary>Launches the crystal bomb's effect; without an effect template the bomb simply completes its destruction.</summary>
    public void SpawnEffect()
    {
        if (triggerEffect == null)
        {
            Debug.LogWarning("[CrystalBombTile] " + Name + " has no trigger effect: it is destroyed without one");
            useDestroyEffect = false;
            FinishDestruction();
            return;
        }
        LaunchTriggerEffect(Array.Empty<object>());
    }

    /// <summary>
    /// The next target of this crystal bomb, already claimed, or none. A target from the search is the search's own
    /// object, filled anew by the next request: the caller reads it at once.
    /// </summary>
    public AISearchController.AISearchTarget? GetBestTarget()
    {
        var target = CheckManualTargets();
        if (target == null)
        {
            aiSearchController ??= AISearchController.Find();
            target = aiSearchController?.GetTarget();
            if (target == null) return null;
        }
        if (target.Tile != null) target.Tile.cantBeTarget = true;
        else if (target.Piece is Match3BoardPiece cell) cell.cantBeTarget = true;
        return target;
    }

    private readonly List<AISearchController.AISearchTarget> bestTargets = new();
    private readonly List<AISearchController.AISearchTarget> bestTargetCopies = new();

    /// <summary>
    /// Up to <paramref name="quantity"/> targets, asked one after the other, those answered in order. The list and
    /// the targets in it are the bomb's own, filled anew by the next call.
    /// </summary>
    public List<AISearchController.AISearchTarget> GetBestTargets(int quantity)
    {
        bestTargets.Clear();
        for (var i = 0; i < quantity; i++)
        {
            if (GetBestTarget() is not { } t) continue;
            if (bestTargetCopies.Count == bestTargets.Count) bestTargetCopies.Add(new AISearchController.AISearchTarget());
            var copy = bestTargetCopies[bestTargets.Count];
            copy.tile = t.tile;
            copy.piece = t.piece;
            bestTargets.Add(copy);
        }
        return bestTargets;
    }

    /// <summary>The first tile the level's markers offer, or none.</summary>
    public AISearchController.AISearchTarget? CheckManualTargets()
    {
        manualTargetsForCryB.Clear();
        OnCrystalBombSeeksManualTargets?.Invoke(this);
        if (manualTargetsForCryB.Count == 0) return null;
        manualTarget.tile = manualTargetsForCryB[0];
        manualTarget.piece = null;
        return manualTarget;
    }

    // The answer of the markers, the bomb's own, filled anew at each call (its callers read it at once).
    private readonly AISearchController.AISearchTarget manualTarget = new();

    public static void TriggerOnTargettingPiecesAndNotTiles(List<AbstractBoardPiece> layeredPieces, AbstractTile ownerTile) =>
        OnTargettingPiecesAndNotTiles?.Invoke(layeredPieces, ownerTile);

    internal static void RaiseChooseManualTarget(CrystalBombTile bomb, AbstractTile tile) => OnCrystalBombChooseManualTarget?.Invoke(bomb, tile);
}

/// <summary>
/// A level designer's marker on a tile or a cell: crystal bombs on the same board strike its tile before anything the
/// target search would choose, one strike each (a claimed tile is skipped).
/// </summary>
public class ManualTargetForMagnet : Component
{
    private bool useTileLayer;

    /// <summary>The marked tile is a layered blocker: it stays a target while it has more than one layer.</summary>
    public bool UseTileLayer { get => useTileLayer; set => useTileLayer = value; }

    private AbstractTile? owner;
    private int ownerLife;

    /// <summary>
    /// The tile this marker points at, found lazily. A tile object brought back for a later spawn is a new tile: once the
    /// one pointed at has gone, this reads none, however its object lives again.
    /// </summary>
    public AbstractTile? ownerTile
    {
        get => owner.IsAlive() && owner.InstanceId == ownerLife ? owner : null;
        set
        {
            owner = value;
            ownerLife = value?.InstanceId ?? 0;
        }
    }

    protected override void OnCreate()
    {
        Match3Logic.OnShowBoard += HandleShowBoard;
        CrystalBombTile.OnCrystalBombSeeksManualTargets += HandleSeeksManualTargets;
        CrystalBombTile.OnCrystalBombChooseManualTarget += HandleChooseManualTarget;
    }

    protected override void OnDestroy()
    {
        Match3Logic.OnShowBoard -= HandleShowBoard;
        CrystalBombTile.OnCrystalBombSeeksManualTargets -= HandleSeeksManualTargets;
        CrystalBombTile.OnCrystalBombChooseManualTarget -= HandleChooseManualTarget;
    }

    public void LoadOwnerTile()
    {
        if (ownerTile != null) return;
        ownerTile = Get<AbstractTile>() ?? Get<AbstractBoardPiece>()?.Tile;
    }

    private void HandleShowBoard(float delay, float duration) => LoadOwnerTile();

    private void HandleSeeksManualTargets(CrystalBombTile bomb)
    {
        LoadOwnerTile();
        var tile = ownerTile;
        if (tile == null) return;
        var auxType = AISearchController.TileTypes()?.GetTileByName("AuxiliarPanelTile") ?? -1;
        if (tile.tileType != auxType && !ReferenceEquals(bomb.BoardPiece?.Board, tile.BoardPiece?.Board)) return;
        if (!tile.cantBeTarget) bomb.manualTargetsForCryB.Add(tile);
    }

    private void HandleChooseManualTarget(CrystalBombTile bomb, AbstractTile tile)
    {
        if (!ReferenceEquals(tile, ownerTile)) return;
        if (UseTileLayer ? tile is BlockerTile { NumLayers: > 1 } : tile is AuxiliarTile { panel.Lives: > 1 }) return;
        ownerTile = null;
    }
}
