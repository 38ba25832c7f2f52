using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using QuorCasual.Art;
using TamblinGames.Core.Utils;

/// <summary>
/// The look and the input shield of a board lesson: a darkening background over the board, one touch blocker per
/// cell in front of its tile, tiles lifted above the darkness (highlighted) or left under it (darkened), and the
/// tiles' user-moveable flags taken while the board is locked and given back per unlocked cell. Lock and unlock run as
/// step-wise routines that wait for each other; lighting acts at once. Only the board tutorial controller calls it.
/// </summary>
public sealed class TutorialBoardTilesLayerController : Component
{
    public const string TILE_LAYERS_CONTENT_NAME = "TutorialTileLayer";
    public const string SORTING_LAYER_TILES = "Tiles";
    public const string SORTING_LAYER_TILEFRONT = "TileFront";
    public const string LAYER_BOARDTILE = "BoardTile";
    public const string LAYER_TUTORIALS = "Tutorials";
    public const int SPRITE_ORDER_PUSH = 5;
    public const int MESH_ORDER_PUSH = 20;
    public const int PARTICLE_ORDER_PUSH = 20;

    public ObjectTemplate? tileLayerTemplate;
    public ObjectTemplate? backgroundTemplate;
    public float distanceFromCamera = 10f;
    public readonly List<TutorialTileLayer> tileLayerControllers = new();
    public TutorialTileLayer?[,]? tileLayersMatrix;
    public Board? activeBoard;
    public BoardData? activeBoardData;
    public SceneObject? tutorialTileLayersContent;
    public TutorialEmptyLayer? backgroundLayer;
    public readonly List<AbstractTile> lockedMoveableBoardTiles = new();
    public bool lockProcessing;
    public bool lockingMovement;
    public readonly List<TileGraphicsLayerMover> layerMovers = new();
    public readonly List<TileGraphicsSortingMover> graphicsMovers = new();
    // Sorting snapshots already undone, kept for the next tile lit or darkened: a lesson step that darkens the board
    // again records into them instead of making new ones.
    private readonly Stack<TileGraphicsSortingMover> spareGraphicsMovers = new();
    // Render-layer snapshots already undone, kept the same way.
    private readonly Stack<TileGraphicsLayerMover> spareLayerMovers = new();

    /// <summary>
    /// Sorting snapshots a lesson takes per cell of its board at most at once: a later step darkens the board when it
    /// locks it and again when it frees its cells, and lights some.
    /// </summary>
    public const int SnapshotsPerCell = 3;

    /// <summary>Room per kind of renderer in a snapshot made ahead: more than a tile of this game draws with.</summary>
    public const int RenderersPerTile = 8;

    private static Match3Manager? Engine => Match3Manager.IsInstanceValid ? Match3Manager.Instance : null;

    // ---- Routine starters ----

    public void LockAll(bool applyDarkness, bool force) => Queue(LayerSteps.Lock(this, applyDarkness, force));

    public void UnlockAll() => Queue(LayerSteps.For(this, LayerSteps.Kind.UnlockAll));

    public void UnlockTiles(List<TutorialTileLayerInfo?>? unlockTiles, List<TutorialTileLayerInfo?>? highlightTiles) =>
        Queue(LayerSteps.Unlock(this, unlockTiles, highlightTiles));

    public void UnlockAllTiles() => Queue(LayerSteps.For(this, LayerSteps.Kind.UnlockAllTiles));

    /// <summary>
    /// True while a lock or unlock asked for has not run to its end. The routines take their turns one after another,
    /// so between two of them (a lock of every tile, then the unlock of a lesson's cells) the board can read as fully
    /// locked for a frame although the lesson's cells are about to be freed.
    /// </summary>
    public bool IsSettling => pendingRoutines > 0;

    private int pendingRoutines;

    private void Queue(LayerSteps steps)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            steps.Dispose();
            return;
        }
        pendingRoutines++;
        steps.countedBy = this;
        RunRoutine(steps);
    }

    // ---- Lighting ----

    public void HighlightTiles(List<TutorialTileLayerInfo?> cells)
    {
        foreach (var c in cells)
            if (c != null) HighlightBoardTile(c.row, c.col);
        LockBackground(true);
    }

    public void DarkenTiles(List<TutorialTileLayerInfo?> cells)
    {
        foreach (var c in cells)
            if (c != null) DarkenBoardTile(c.row, c.col);
        LockBackground(true);
    }

    public void HighlightBoardTile(int row, int col) => ApplyInBoardTile(row, col, LAYER_TUTORIALS, SORTING_LAYER_TILEFRONT);

    public void DarkenBoardTile(int row, int col) => ApplyInBoardTile(row, col, LAYER_BOARDTILE, SORTING_LAYER_TILES);

    /// <summary>Snapshots the tile's look, moves its renderers to the render and sorting layers and pushes their orders.</summary>
    private void ApplyInBoardTile(int row, int col, string layer, string sortingLayer)
    {
        if (GetBoardTile(row, col) is not { } tile) return;
        var layers = spareLayerMovers.TryPop(out var spareLayers) ? spareLayers.Record(tile) : new TileGraphicsLayerMover(tile);
        layers.ChangeLayers(layer);
        layerMovers.Add(layers);
        var sorting = spareGraphicsMovers.TryPop(out var spare) ? spare.Record(tile) : new TileGraphicsSortingMover(tile);
        sorting.ChangeSortingLayerOnSprites(sortingLayer);
        sorting.ChangeSortingLayerOnMeshes(sortingLayer);
        sorting.ChangeSortingLayerOnParticles(sortingLayer);
        sorting.PushSortingOrdersOnSprites(SPRITE_ORDER_PUSH);
        sorting.PushSortingOrdersOnMeshes(MESH_ORDER_PUSH);
        sorting.PushSortingOrdersOnParticles(PARTICLE_ORDER_PUSH);
        graphicsMovers.Add(sorting);
    }

    public void LockBackground(bool affectPowerUps) => backgroundLayer?.Lock(affectPowerUps);

    public void UnlockBackground(bool affectPowerUps) => backgroundLayer?.Unlock(affectPowerUps);

    // ---- Cells ----

    public AbstractTile? GetBoardTile(int row, int col)
    {
        var data = activeBoardData ?? Engine?.ActiveBoard?.boardRenderer?.boardData;
        if (data == null || row < 0 || col < 0 || row >= data.numRows || col >= data.numColumns) return null;
        var tile = data[row, col]?.Tile;
        return tile.IsAlive() ? tile : null;
    }

    public TutorialTileLayer? GetTileLayer(int row, int col)
    {
        if (row < 0 || col < 0 || tileLayersMatrix == null) return null;
        if (row >= tileLayersMatrix.GetLength(0) || col >= tileLayersMatrix.GetLength(1)) return null;
        return tileLayersMatrix[row, col];
    }

    public void LockTile(int row, int col)
    {
        GetTileLayer(row, col)?.Lock();
        if (!TutorialBoardController.IsHighlightedCell(row, col)) DarkenBoardTile(row, col);
    }

    public void UnlockTile(int row, int col)
    {
        GetTileLayer(row, col)?.Unlock();
        ResetBoardTile(row, col);
        UnlockBoardTileMovement(row, col);
    }

    /// <summary>
    /// Restores the cell's tile to the look it had before its first highlight or darken: every snapshot of the tile is
    /// undone, the latest first, and dropped.
    /// </summary>
    public void ResetBoardTile(int row, int col)
    {
        if (GetBoardTile(row, col) is not { } tile) return;
        for (var i = layerMovers.Count - 1; i >= 0; i--)
            if (layerMovers[i].tile == tile)
            {
                layerMovers[i].ResetLayers();
                KeepForLater(layerMovers[i]);
                layerMovers.RemoveAt(i);
            }
        for (var i = graphicsMovers.Count - 1; i >= 0; i--)
            if (graphicsMovers[i].tile == tile)
            {
                graphicsMovers[i].ResetGraphicsSortings();
                KeepForLater(graphicsMovers[i]);
                graphicsMovers.RemoveAt(i);
            }
    }

    public void LockBoardTileMovement(int row, int col)
    {
        if (GetBoardTile(row, col) is not { } tile || !tile.isTileUserMoveable) return;
        tile.isTileUserMoveable = false;
        lockedMoveableBoardTiles.Add(tile);
    }

    public void UnlockBoardTileMovement(int row, int col)
    {
        if (GetBoardTile(row, col) is not { } tile || tile.isTileUserMoveable || !lockedMoveableBoardTiles.Remove(tile)) return;
        tile.isTileUserMoveable = true;
    }

    public void UnLockAllBoardTilesMovement()
    {
        if (activeBoardData is { } data)
            for (var col = 0; col < data.numColumns; col++)
                for (var row = 0; row < data.numRows; row++) UnlockBoardTileMovement(row, col);
        // Tiles that left the board meanwhile are moveable again too.
        foreach (var tile in lockedMoveableBoardTiles)
            if (tile.IsAlive()) tile.isTileUserMoveable = true;
        lockedMoveableBoardTiles.Clear();
    }

    /// <summary>Undoes every remaining render-layer snapshot, the latest first, so each tile ends as it was before.</summary>
    public void ResetAllLayers()
    {
        for (var i = layerMovers.Count - 1; i >= 0; i--)
        {
            layerMovers[i].ResetLayers();
            KeepForLater(layerMovers[i]);
        }
        layerMovers.Clear();
    }

    /// <summary>Undoes every remaining sorting snapshot, the latest first.</summary>
    public void ResetAllSortingLayers()
    {
        for (var i = graphicsMovers.Count - 1; i >= 0; i--)
        {
            graphicsMovers[i].ResetGraphicsSortings();
            KeepForLater(graphicsMovers[i]);
        }
        graphicsMovers.Clear();
    }

    /// <summary>An undone sorting snapshot lets go of its tile and renderers and waits for the next tile.</summary>
    private void KeepForLater(TileGraphicsSortingMover sorting)
    {
        sorting.Forget();
        spareGraphicsMovers.Push(sorting);
    }

    /// <summary>An undone render-layer snapshot lets go of its tile and renderers and waits for the next tile.</summary>
    private void KeepForLater(TileGraphicsLayerMover layers)
    {
        layers.Forget();
        spareLayerMovers.Push(layers);
    }

    // ---- Building ----

    public void GenerateLayer(bool applyDarkness)
    {
        DestroyAll();
        if (activeBoard == null || activeBoardData is not { } data) return;
        tileLayersMatrix = new TutorialTileLayer?[data.numRows, data.numColumns];
        // Room, made with the layer, for the snapshots its lesson takes and for keeping them once they are undone.
        var snapshots = SnapshotsPerCell * data.numRows * data.numColumns;
        graphicsMovers.EnsureCapacity(snapshots);
        spareGraphicsMovers.EnsureCapacity(snapshots);
        layerMovers.EnsureCapacity(snapshots);
        spareLayerMovers.EnsureCapacity(snapshots);
        // The snapshots themselves are made here too, so the lesson's later darkening and lighting only reuses them.
        for (var made = graphicsMovers.Count + spareGraphicsMovers.Count; made < snapshots; made++)
            spareGraphicsMovers.Push(new TileGraphicsSortingMover(RenderersPerTile));
        for (var made = layerMovers.Count + spareLayerMovers.Count; made < snapshots; made++)
            spareLayerMovers.Push(new TileGraphicsLayerMover(RenderersPerTile));
        tutorialTileLayersContent = new SceneObject(TILE_LAYERS_CONTENT_NAME, activeBoard.Transform);
        // Every cell of the board gets a blocker, also one empty now, so a tile falling there later is blocked too.
        for (var row = 0; row < data.numRows; row++)
            for (var col = 0; col < data.numColumns; col++)
                if (data[row, col] is { } piece && !piece.isEmpty) GenerateTileLayer(row, col, piece);
        GenerateBackground();
        if (applyDarkness) LockBackground(true);
        else UnlockBackground(false);
    }

    private void GenerateTileLayer(int row, int col, AbstractBoardPiece piece)
    {
        if (tileLayerTemplate == null || tutorialTileLayersContent == null) return;
        var o = World.Current.Instantiate(tileLayerTemplate, tutorialTileLayersContent.Transform);
        if (o.Get<TutorialTileLayer>() is not { } layer)
        {
            o.Destroy();
            return;
        }
        var cameraZ = Engine?.gameCamera?.Transform.Position.Z ?? -10f;
        var p = piece.Transform.Position;
        o.Transform.Position = new Vector3(p.X, p.Y, cameraZ + distanceFromCamera);
        tileLayerControllers.Add(layer);
        tileLayersMatrix![row, col] = layer;
    }

    private void GenerateBackground()
    {
        if (backgroundTemplate == null || activeBoard == null) return;
        var parent = activeBoard.Transform.Parent?.Parent;
        var o = World.Current.Instantiate(backgroundTemplate, parent);
        var cam = Engine?.gameCamera?.Transform.Position ?? Vector3.Zero;
        o.Transform.Position = new Vector3(cam.X, cam.Y, activeBoard.Transform.Position.Z);
        backgroundLayer = o.Get<TutorialEmptyLayer>();
    }

    public void DestroyAll()
    {
        tileLayerControllers.Clear();
        tileLayersMatrix = null;
        if (tutorialTileLayersContent.IsAlive()) World.Current.DestroyImmediate(tutorialTileLayersContent);
        tutorialTileLayersContent = null;
        // The layer built anew brings its own darkening pane: the old one would stay over the board, shown, for good.
        if (backgroundLayer.IsAlive()) World.Current.DestroyImmediate(backgroundLayer!.SceneObject);
        backgroundLayer = null;
    }

    /// <summary>Relocks every blocker and darkens every tile but the highlighted cells.</summary>
    public void LockCurrentLayer(bool applyDarkness)
    {
        if (activeBoardData is not { } data || tileLayersMatrix == null) return;
        for (var row = 0; row < data.numRows; row++)
            for (var col = 0; col < data.numColumns; col++)
                if (data[row, col] != null) LockTile(row, col);
        if (applyDarkness) LockBackground(true);
        else UnlockBackground(false);
    }

    // ---- Routines ----

    // Hand-written steps: a lesson's queued locks and unlocks, which an allocation test checks.
    /// <summary>
    /// The lock and unlock routines as reusable steps: each waits for the lock before it to end, then acts. A lock
    /// also starts the lock of the tiles' movement, which waits for a stable board at the end of each frame, and ends
    /// with it. Steps of a queued routine count down <see cref="pendingRoutines"/> when they end or are stopped.
    /// </summary>
    private sealed class LayerSteps : PooledSteps<LayerSteps, TutorialBoardTilesLayerController>
    {
        public enum Kind { Lock, LockMovement, UnlockTiles, UnlockAll, UnlockAllTiles }

        private Kind kind;
        private bool applyDarkness, force, started;
        // The controller that counts this run as pending, told when it ends.
        public TutorialBoardTilesLayerController? countedBy;
        private List<TutorialTileLayerInfo?>? unlockTiles, highlightTiles;

        public static LayerSteps For(TutorialBoardTilesLayerController owner, Kind kind)
        {
            var s = For(owner);
            s.kind = kind;
            return s;
        }

        public static LayerSteps Lock(TutorialBoardTilesLayerController owner, bool applyDarkness, bool force)
        {
            var s = For(owner, Kind.Lock);
            s.applyDarkness = applyDarkness;
            s.force = force;
            return s;
        }

        public static LayerSteps Unlock(TutorialBoardTilesLayerController owner, List<TutorialTileLayerInfo?>? unlockTiles, List<TutorialTileLayerInfo?>? highlightTiles)
        {
            var s = For(owner, Kind.UnlockTiles);
            s.unlockTiles = unlockTiles;
            s.highlightTiles = highlightTiles;
            return s;
        }

        protected override bool Step()
        {
            var c = Owner;
            if (kind == Kind.LockMovement) return LockMovement(c);
            if (!started)
            {
                if (c.lockProcessing) return true;
                started = true;
                c.lockProcessing = true;
                if (kind != Kind.Lock)
                {
                    Act(c);
                    c.lockProcessing = false;
                    return false;
                }
                c.StartLock(applyDarkness, force);
            }
            if (c.lockingMovement) return true;
            c.lockProcessing = false;
            return false;
        }

        private void Act(TutorialBoardTilesLayerController c)
        {
            switch (kind)
            {
                case Kind.UnlockTiles:
                    c.UnlockTilesNow(unlockTiles, highlightTiles);
                    break;
                case Kind.UnlockAll:
                    // The tiles' own unlock takes its turn after this one.
                    c.UnlockAllTiles();
                    c.UnlockBackground(true);
                    c.UnLockAllBoardTilesMovement();
                    break;
                case Kind.UnlockAllTiles:
                    c.UnlockAllTilesNow();
                    break;
            }
        }

        private bool LockMovement(TutorialBoardTilesLayerController c)
        {
            if (StepIndex == 0) c.lockingMovement = true;
            else
            {
                var engine = Engine;
                var shuffle = engine?.boardShuffleController;
                if (engine == null || (engine.logic is { IsBoardStable: true } && shuffle is not { IsBoardReshuffling: true } && shuffle is not { IsBoardPostShuffleStabilizing: true }))
                {
                    c.LockAllBoardTilesMovementNow();
                    c.lockingMovement = false;
                    return false;
                }
            }
            Current = Wait.EndOfFrame;
            return true;
        }

        protected override void Clear()
        {
            countedBy?.CountEnded();
            countedBy = null;
            started = false;
            unlockTiles = highlightTiles = null;
        }
    }

    private void CountEnded() => pendingRoutines--;

    /// <summary>Relocks the layer built for the active board, or builds it anew, then locks the tiles' movement.</summary>
    private void StartLock(bool applyDarkness, bool force)
    {
        var active = Engine?.ActiveBoard;
        if (!force && activeBoard != null && activeBoard == active && tileLayerControllers.Count > 0) LockCurrentLayer(applyDarkness);
        else
        {
            activeBoard = active;
            activeBoardData = active?.boardRenderer?.boardData;
            GenerateLayer(applyDarkness);
        }
        RunRoutine(LayerSteps.For(this, LayerSteps.Kind.LockMovement));
    }

    private void LockAllBoardTilesMovementNow()
    {
        if (activeBoardData is { } data)
            for (var col = 0; col < data.numColumns; col++)
                for (var row = 0; row < data.numRows; row++) LockBoardTileMovement(row, col);
    }

    private void UnlockTilesNow(List<TutorialTileLayerInfo?>? unlockTiles, List<TutorialTileLayerInfo?>? highlightTiles)
    {
        if (unlockTiles == null) return;
        LockCurrentLayer(true);
        foreach (var c in unlockTiles)
            if (c != null) UnlockTile(c.row, c.col);
        if (highlightTiles != null)
            foreach (var c in highlightTiles)
                if (c != null) HighlightBoardTile(c.row, c.col);
    }

    private void UnlockAllTilesNow()
    {
        if (activeBoardData is not { } data || tileLayersMatrix == null) return;
        for (var row = 0; row < data.numRows; row++)
            for (var col = 0; col < data.numColumns; col++)
                if (data[row, col] != null) UnlockTile(row, col);
        ResetAllLayers();
        ResetAllSortingLayers();
    }

    // ---- The templates ----

    /// <summary>A touch blocker: a thin box in front of one cell, on a layer the swap input does not take.</summary>
    public static readonly ObjectTemplate TileLayerTemplate = new("TutorialTileLayerBlocker", o =>
    {
        var box = o.Add<BoxCollider>();
        box.Size = new Vector3(1f, 1f, 0.2f);
        o.Add<TutorialTileLayer>();
    });

    /// <summary>The darkening background: a dark pane under the lifted tiles and over the others, hidden until locked.</summary>
    public static readonly ObjectTemplate BackgroundTemplate = new("TutorialEmptyLayer", o =>
    {
        var pane = new SceneObject("Darkness", o.Transform);
        var sprite = pane.Add<SpriteRenderer>();
        sprite.Sprite = GameArt.Get("Sprites/Board/White");
        sprite.Color = new Color(0f, 0f, 0.03f, 0.68f);
        sprite.SortingLayerName = SORTING_LAYER_TILEFRONT;
        sprite.SortingOrder = -100;
        sprite.Enabled = false;
        pane.Transform.LocalScale = new Vector3(60f, 80f, 1f);
        pane.Transform.LocalPosition = new Vector3(0f, -40f, 0f);
        o.Add<TutorialEmptyLayer>();
    });
}

/// <summary>The darkening background: shown by enabling its sprite renderers, with no fade.</summary>
public sealed class TutorialEmptyLayer : Component
{
    public readonly List<SpriteRenderer> sprites = new();

    protected override void OnCreate() => sprites.AddRange(SceneObject.GetAllInChildren<SpriteRenderer>(true));

    public void Lock(bool affectPowerUps)
    {
        foreach (var s in sprites)
            if (s.IsAlive()) s.Enabled = true;
        TutorialsUtils.ChangeLayersRecursively(Transform, TutorialBoardTilesLayerController.LAYER_TUTORIALS);
        if (affectPowerUps) PowerUpButtons?.DeactivateAllPowerUps(false);
    }

    public void Unlock(bool affectPowerUps)
    {
        foreach (var s in sprites)
            if (s.IsAlive()) s.Enabled = false;
        if (affectPowerUps) PowerUpButtons?.ActivateAllPowerUps();
    }

    public bool IsShown => sprites.Exists(s => s.IsAlive() && s.Enabled);

    private static TutorialGameUIController? PowerUpButtons => TutorialGameUIController.IsInstanceValid ? TutorialGameUIController.Instance : null;
}

/// <summary>A touch blocker in front of one cell: its collider swallows touches while locked.</summary>
public sealed class TutorialTileLayer : Component
{
    public Collider? blocker;

    protected override void OnCreate() => blocker = Get<Collider>();

    public void Lock()
    {
        if (blocker != null) blocker.Enabled = true;
    }

    public void Unlock()
    {
        if (blocker != null) blocker.Enabled = false;
    }

    public bool IsLocked => blocker is { Enabled: true };
}

public static class TutorialsUtils
{
    /// <summary>Sets the named render layer on the object and every descendant, depth first; an unknown name changes nothing.</summary>
    public static void ChangeLayersRecursively(Transform transform, string layerName)
    {
        var layer = Layers.NameToLayer(layerName);
        if (layer < 0) return;
        Set(transform.Owner, layer);
    }

    private static void Set(SceneObject o, int layer)
    {
        o.Layer = layer;
        for (var i = 0; i < o.Transform.ChildCount; i++) Set(o.Transform.GetChild(i).Owner, layer);
    }
}
