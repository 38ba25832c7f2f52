using System.Collections;
using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Tweens;
using TamblinGames.Core.Utils;

/// <summary>
/// Decides, for every matched group the engine destroys, whether it makes a special tile: the creation rules are
/// asked in their asset's order and the first answer is kept as a pending creation at the anchor tile. When the
/// anchor has been destroyed, the special tile of the answered type is created in its cell, in its colour.
/// </summary>
public class TriggerTilesSpawner : Component
{
    public AssetPossibleCombinations assetPossibleCombinations = AssetPossibleCombinations.CreateShipped();
    public List<AbstractActionForCombinations> possibleCombinationsSpawners = new();
    public List<SpawnAction> spawnActions = new();
    /// <summary>Whether boards whose renderer lacks the special tiles get the game's when a level loads.</summary>
    public bool addShippedSpecialTiles = true;

    public static event Action<AbstractTile>? OnTriggerTileCreation;

    /// <summary>The creation rules that can be named in the asset.</summary>
    private static readonly Dictionary<string, Func<AbstractActionForCombinations>> rules = new()
    {
        [nameof(SpawnColorBomb)] = static () => new SpawnColorBomb(),
        [nameof(SpawnBomb)] = static () => new SpawnBomb(),
        [nameof(SpawnCrystalBomb)] = static () => new SpawnCrystalBomb(),
        [nameof(SpawnDirectionalDestroy)] = static () => new SpawnDirectionalDestroy(),
    };

    private bool subscribed;
    // TileDestroyed as a delegate, made once; a copied spawner makes its own.
    private Action<AbstractTile>? tileDestroyed;

    public virtual void InitComponent()
    {
        spawnActions.Clear();
        possibleCombinationsSpawners.Clear();
        // Made with the spawner rather than at the first tile destroyed.
        tileDestroyed = TileDestroyedCall;
        if (!subscribed)
        {
            Match3Logic.OnDestroyMatch += HandleOnDestroyMatch;
            Match3TurnDirector.OnAnyTileDestroyed += HandleOnAnyTileDestroyed;
            Match3Logic.OnLevelPreLoaded += HandleOnLevelPreLoaded;
            subscribed = true;
        }
        var rows = assetPossibleCombinations.simpleActions;
        for (var i = 0; i < rows.Count; i++)
            if (rows[i] != null && rules.TryGetValue(rows[i].action, out var make)) possibleCombinationsSpawners.Add(make());
        ReserveFor(reservedCells);
    }

    // The most cells of a board reserved for so far; rules made later get room for as many.
    private int reservedCells;

    /// <summary>
    /// Makes room, as a board of <paramref name="cells"/> cells loads, for what its matches are decided with: each rule's
    /// candidates for a match covering the board, and an answer pending for every three cells.
    /// </summary>
    public virtual void ReserveFor(int cells)
    {
        if (cells <= 0) return;
        reservedCells = Math.Max(reservedCells, cells);
        for (var i = 0; i < possibleCombinationsSpawners.Count; i++) possibleCombinationsSpawners[i].ReserveTiles(reservedCells);
        var pending = reservedCells / 3;
        spawnActions.EnsureCapacity(pending);
        SpawnAction.Reserve(pending);
        // Each crystal bomb made looks up the scene's target search: the world indexes a class the first time it is
        // searched for, which is done here rather than by the first crystal bomb of play.
        _ = AISearchController.Find();
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        Match3Logic.OnDestroyMatch -= HandleOnDestroyMatch;
        Match3TurnDirector.OnAnyTileDestroyed -= HandleOnAnyTileDestroyed;
        Match3Logic.OnLevelPreLoaded -= HandleOnLevelPreLoaded;
        subscribed = false;
    }

    /// <summary>
    /// The level's boards are built: each board renderer without templates for the special tiles gets the game's
    /// (level documents list only the tiles a board starts with; the special tiles belong to every board).
    /// </summary>
    private void HandleOnLevelPreLoaded()
    {
        if (!addShippedSpecialTiles) return;
        var boards = BoardEngineLinks.Logic?.multiLevels;
        if (boards != null)
            for (var i = 0; i < boards.Count; i++)
                if (boards[i].IsAlive()) EffectTemplates.EnsureSpecialTiles(boards[i].GetInChildren<Match3BoardRenderer>(true));
        EffectTemplates.EnsureSpecialTiles(BoardEngineLinks.ActiveRenderer);
    }

    public void HandleOnDestroyMatch(List<AbstractTile> match)
    {
        var moved = false;
        for (var i = 0; i < match.Count; i++)
        {
            var t = match[i];
            if (t == null) continue;
            if (!t.canSpawnTriggers) return;
            moved |= t.movedByInput;
        }
        var action = CheckForSpawnPatterns(match);
        if (action != null) action.isCreatedByUser = moved;
        for (var i = 0; i < spawnActions.Count; i++)
            if (spawnActions[i].tile != null) PrepareTilesForTriggerCreation(spawnActions[i].tile!.matchedWithTiles);
        if (action != null) SpawnFakeTilesAndAnimate(action);
    }

    public SpawnAction? CheckForSpawnPatterns(List<AbstractTile> match)
    {
        for (var i = 0; i < possibleCombinationsSpawners.Count; i++)
        {
            var action = possibleCombinationsSpawners[i].CheckCombination(match);
            if (action == null) continue;
            spawnActions.Add(action);
            if (action.tile != null)
            {
                action.tile.willSpawnTrigger = true;
                if (action.tile.tileType == TileTypeAsset.BOMB && action.tile is BombTile bomb) bomb.spawnTimeBomb = false;
            }
            return action;
        }
        return null;
    }

    public void HandleOnAnyTileDestroyed(AbstractTile tile) =>
        BoardEngineLinks.TurnDirector?.LockDestroyTurn(this, Match3TurnDirector.TurnStates.Basic, 0, TileDestroyedCall, tile);

    private Action<AbstractTile> TileDestroyedCall =>
        tileDestroyed is { } d && ReferenceEquals(d.Target, this) ? d : tileDestroyed = TileDestroyed;

    public void TileDestroyed(AbstractTile tile)
    {
        for (var i = 0; i < spawnActions.Count; i++)
        {
            var action = spawnActions[i];
            if (!ReferenceEquals(action.tile, tile) || tile is BlockerTile) continue;
            SpawnTile(action);
            spawnActions.RemoveAt(i);
            action.Release();
            return;
        }
    }

    public virtual void PrepareTilesForTriggerCreation(List<AbstractTile> tiles) { }

    public virtual void SpawnFakeTilesAndAnimate(SpawnAction action) { }

    /// <summary>Creates the special tile of the action in the anchor's cell, in the anchor's colour; null when it cannot.</summary>
    public virtual AbstractTile? SpawnTile(SpawnAction action)
    {
        var anchor = action.tile;
        var renderer = BoardEngineLinks.ActiveRenderer;
        var cell = anchor?.BoardPiece;
        if (anchor == null || renderer == null || cell == null) return null;
        var found = false;
        var templates = renderer.tilesPrefabs;
        if (templates != null)
            for (var i = 0; i < templates.Length; i++)
                if (templates[i] != null && templates[i]!.tileType == action.type) { found = true; break; }
        if (!found) return null;
        var tile = renderer.SpawnSpecificTileAt(cell.BoardPosition, action.type, anchor.tileColor, false);
        tile.MakeTemporallyImmune();
        tile.isCreatedByPlayer = action.isCreatedByUser;
        OnTriggerTileCreation?.Invoke(tile);
        return tile;
    }
}

/// <summary>
/// The game's special-tile creation with the merge animation: copies of the matched tiles fly into the anchor's
/// cell; the new special tile stays still and unswappable, and the group's cells stay closed to falling tiles,
/// until every copy has arrived (0.3 s by default). The board stays unstable meanwhile. Without
/// <see cref="mergeAnimation"/> the special tile is created at once, as by the plain spawner.
/// </summary>
public class QuorTriggerTilesSpawner : TriggerTilesSpawner
{
    public bool mergeAnimation = true;
    public float tileAnimDuration = 0.3f;
    public float tileAnimScaleMultiplier = 1f;
    public Ease tileAnimEaseCurve = Ease.Linear;
    public int fakeTilesCounter;
    public List<Match3BoardPiece> affectedPieces = new();

    public override void PrepareTilesForTriggerCreation(List<AbstractTile> tiles)
    {
        base.PrepareTilesForTriggerCreation(tiles);
        if (!mergeAnimation) return;
        for (var i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i];
            if (!t.IsAlive()) continue;
            t.tileGraphicController?.NullifyDestroyRendererPrefab();
            if (t.BoardPiece is Match3BoardPiece cell)
            {
                if (!affectedPieces.Contains(cell)) affectedPieces.Add(cell);
                cell.AllowTileFalling = false;
            }
        }
    }

    public override void SpawnFakeTilesAndAnimate(SpawnAction action)
    {
        base.SpawnFakeTilesAndAnimate(action);
        var anchor = action.tile;
        if (anchor == null || !mergeAnimation) return;
        var target = anchor.Transform.Position;
        var tiles = anchor.matchedWithTiles;
        for (var i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i];
            if (!t.IsAlive() || t.tileModelTransform == null) continue;
            var look = t.tileModelTransform.Owner;
            var pool = BoardEngineLinks.Manager?.fxPool;
            var copy = IsPlainLook(look) ? World.Current.InstantiateRecycled(look, pool, FakeTilesMadeAhead) : World.Current.Instantiate(look, pool);
            copy.Transform.Position = t.tileModelTransform.Position;
            fakeTilesCounter++;
            SetOrderByProximity(copy, anchor);
            if (tileAnimScaleMultiplier != 1f)
                copy.Transform.ScaleTo(copy.Transform.LocalScale * tileAnimScaleMultiplier, tileAnimDuration).WithEase(tileAnimEaseCurve);
            copy.Transform.MoveTo(target, tileAnimDuration).WithEase(tileAnimEaseCurve).OnComplete(FakeTileArrivedCall, copy);
        }
    }

    /// <summary>
    /// Whether a tile's look holds no tile of its own (as a cage's holds the tile inside): only such a look's copies are
    /// kept for later copies to be written into, as a copied tile lives as a tile of the board.
    /// </summary>
    private static bool IsPlainLook(SceneObject look) => look.GetInChildren<AbstractTile>(true) == null;

    /// <summary>
    /// Copies of a tile's look made ahead, with one that had to be built, for the copies of later groups to be written
    /// into: a cascade can make several special tiles within the few seconds before a copy can be written again.
    /// </summary>
    public const int FakeTilesMadeAhead = 24;

    // FakeTileArrived as a delegate, made once; a copied spawner makes its own.
    private Action<object>? fakeTileArrived;

    private Action<object> FakeTileArrivedCall =>
        fakeTileArrived is { } d && ReferenceEquals(d.Target, this) ? d : fakeTileArrived = FakeTileArrived;

    /// <summary>A copy has reached the anchor's cell: it goes, and one copy fewer is on its way.</summary>
    private void FakeTileArrived(object copy)
    {
        if (copy is SceneObject o && o.IsAlive()) o.Destroy();
        fakeTilesCounter = Math.Max(0, fakeTilesCounter - 1);
    }

    /// <summary>Copies nearer the anchor draw above farther ones: sorting order lowered by the rounded distance, raised by 5.</summary>
    public void SetOrderByProximity(SceneObject copy, AbstractTile anchor)
    {
        var d = (int)MathF.Round(Vector3.Distance(copy.Transform.Position, anchor.Transform.Position), MidpointRounding.ToEven);
        var sprites = copySprites;
        copy.GetAllInChildren(sprites, true);
        var own = copy.Get<SpriteRenderer>();
        if (own != null && !sprites.Contains(own)) sprites.Add(own);
        for (var i = 0; i < sprites.Count; i++)
        {
            sprites[i].SortingLayerName = "TileFront";
            sprites[i].SortingOrder = sprites[i].SortingOrder - d + 5;
        }
        sprites.Clear();
    }

    // The sprites of the copy being ordered, in a list kept from copy to copy.
    private readonly List<SpriteRenderer> copySprites = new();

    /// <summary>Room for the sprites of a tile's look (a gem, its glow and its glow's overlay, and more).</summary>
    private const int LookSpritesRoom = 8;

    public override AbstractTile? SpawnTile(SpawnAction action)
    {
        if (!mergeAnimation) return base.SpawnTile(action);
        var logic = BoardEngineLinks.Logic;
        if (logic != null) logic.UnstableLock += 1;
        var tile = base.SpawnTile(action);
        if (tile == null)
        {
            if (logic != null) logic.UnstableLock -= 1;
            return null;
        }
        if (tile.gravity != null) tile.gravity.AffectsGravity = false;
        tile.IsUserMoveable = false;
        RunRoutine(WaitForAnimationToStartMovingSpawnedTile(tile));
        return tile;
    }

    /// <summary>Waits, from the frame it starts, until every copy has arrived, then frees the special tile and the group's cells.</summary>
    public IEnumerator WaitForAnimationToStartMovingSpawnedTile(AbstractTile tile) =>
        WaitThen.For(this, tile, copiesArrived, release);

    // Made with the spawner rather than at the first special tile made, which is in play.
    private readonly Func<QuorTriggerTilesSpawner, AbstractTile, bool> copiesArrived = static (s, _) => s.fakeTilesCounter == 0;
    private readonly Action<QuorTriggerTilesSpawner, AbstractTile> release = static (s, t) => s.ReleaseSpawnedTile(t);

    /// <summary>Special tiles that can wait for their copies at once without making a wait in play.</summary>
    public const int SpawnedTileWaitsReserved = 4;

    public override void InitComponent()
    {
        base.InitComponent();
        WaitThen<QuorTriggerTilesSpawner, AbstractTile>.Reserve(SpawnedTileWaitsReserved);
        // Made with the spawner rather than with the first special tile: the arrival call and room for a look's sprites.
        _ = FakeTileArrivedCall;
        copySprites.EnsureCapacity(LookSpritesRoom);
        if (!reservesOnAppear)
        {
            AbstractTileRenderer.OnAppearEffectsFinished += ReserveFakeTilesCall;
            reservesOnAppear = true;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!reservesOnAppear) return;
        AbstractTileRenderer.OnAppearEffectsFinished -= ReserveFakeTilesCall;
        reservesOnAppear = false;
    }

    /// <summary>
    /// As a board loads, room for a group's cells closed to falling tiles in every cell of the board, and copies of the
    /// looks its tiles show before they appear made ahead.
    /// </summary>
    public override void ReserveFor(int cells)
    {
        base.ReserveFor(cells);
        if (cells > 0) affectedPieces.EnsureCapacity(cells);
        ReserveFakeTiles();
    }

    private bool reservesOnAppear;
    // ReserveFakeTiles as a delegate, made once; a copied spawner makes its own.
    private Action? reserveFakeTiles;

    private Action ReserveFakeTilesCall =>
        reserveFakeTiles is { } d && ReferenceEquals(d.Target, this) ? d : reserveFakeTiles = ReserveFakeTiles;

    /// <summary>
    /// Copies of each look the board's tiles show now are made ahead (<see cref="FakeTilesMadeAhead"/> of each), so
    /// that the first special tiles of play fly copies written into them: run as the board loads (the looks without
    /// the sparkle of their appearing) and once its tiles have appeared (the looks with it).
    /// </summary>
    public void ReserveFakeTiles()
    {
        if (!mergeAnimation) return;
        var pool = BoardEngineLinks.Manager?.fxPool;
        var tiles = AbstractTile.allInstantiatedTiles;
        for (var i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i];
            if (t.IsAlive() && t.tileModelTransform != null && IsPlainLook(t.tileModelTransform.Owner))
                World.Current.ReserveRecycledCopies(t.tileModelTransform.Owner, FakeTilesMadeAhead, pool);
        }
    }

    private void ReleaseSpawnedTile(AbstractTile tile)
    {
        if (tile.IsAlive())
        {
            if (tile.gravity != null) tile.gravity.AffectsGravity = true;
            tile.IsUserMoveable = true;
        }
        ResetAllowTileFallingToAffectedTiles();
        var logic = BoardEngineLinks.Logic;
        if (logic != null) logic.UnstableLock -= 1;
    }

    public void ResetAllowTileFallingToAffectedTiles()
    {
        for (var i = 0; i < affectedPieces.Count; i++)
            if (affectedPieces[i].IsAlive()) affectedPieces[i].AllowTileFalling = true;
        affectedPieces.Clear();
    }
}
