using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using QuorCasual.UI;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

/// <summary>A snapshot of one claimed cell, written back when the panel releases it.</summary>
public sealed class PanelCachedPieceProperties
{
    public Match3BoardPiece piece;
    public bool allowTileFalling;
    public bool isBlocked;

    public PanelCachedPieceProperties(Match3BoardPiece piece)
    {
        this.piece = piece;
        allowTileFalling = piece.AllowTileFalling;
        isBlocked = piece.IsBlocked;
    }
}

/// <summary>
/// A rectangular cage over a block of cells. While it lives the cells it claims hold their tiles still: nothing
/// falls into or out of them, and their tiles cannot be matched, moved, destroyed, targeted or reshuffled. Matches
/// and effects beside it take its lives; at none left it plays "Die", gives cells and tiles back and goes, raising
/// <see cref="OnDie"/>. Stacked panels: the lowest layer (created first) owns the shared cells, only the uppermost
/// panel over a cell can be hit there.
/// </summary>
public partial class CagePanel : BoardCoverer, ITriggerListener
{
    public const string BUNDLE_PREFIX = "tiles/{0}/{1}";

    public static readonly List<CagePanel> allCagePanels = new();
    public static readonly List<AbstractTile> alreadyBlockedTiles = new();
    public static readonly List<Match3BoardPiece> alreadyBlockedPieces = new();
    public static readonly ListenersCollection listenersCollection = new();
    public static readonly List<AbstractTile> tilesToCountOutOfMatch = new();

    /// <summary>Raised at the end of a panel's death, right after its object was handed over for destruction.</summary>
    public static event Action<CagePanel>? OnDie;

    static CagePanel() => StaticStateRegistry.Register(() =>
    {
        allCagePanels.Clear();
        alreadyBlockedTiles.Clear();
        alreadyBlockedPieces.Clear();
        listenersCollection.Clear();
        tilesToCountOutOfMatch.Clear();
    });

    public UICounterPanelData uiCounterPanelData = CageCounter.Data(null);
    public ObjectTemplate counterTemplate = CageCounter.Template;
    public SceneObject? uiCounterPanelInstance;
    public UICounterPanel? counter;
    public AbstractTile? auxiliarTile;
    public AbstractBoardPiece? auxiliarBoardPiece;
    public CagePanelRenderer? cagePanelRenderer;
    public BoxCollider? panelCollider;
    public List<PanelCachedPieceProperties> affectedPieces = new();
    public List<PanelCachedPieceProperties> panelPieces = new();
    public List<CachedTileProperties> trapedTiles = new();
    public List<NeighbourMatchesListener> listeners = new();
    public List<AbstractTile> matchedTiles = new();
    public List<DestroyEffect> effects = new();
    public List<AbstractTile> effectsTileOwners = new();
    public Dictionary<int, DestroyEffect?> collideEffects = new();
    public int lives;
    public int layer;
    public int sortingOrder;
    public bool pendingDestruction;
    public bool isInit;
    public bool isMagnetPriority;
    public bool isDead;
    public bool blocked;
    public bool unblockedAffectedTiles;
    public int horizontalSize;
    public int verticalSize;

    private NeighbourTileEvent? neighbourHandler;

    public UICounterPanel? Counter => counter;
    public int SortingOrder => sortingOrder;
    public int Layer => layer;
    public int Lives => lives;
    public bool IsDead => isDead;
    public bool IsInit => isInit;
    public int HorizontalSize => horizontalSize;
    public int VerticalSize => verticalSize;

    public int GetLivesLeft() => lives;

    public int GetPanelLayer() => layer;

    protected override void OnCreate()
    {
        neighbourHandler = HandleOnNeighborTileDestroy;
        if (Get<BoxCollider>() is not { } box)
        {
            // The one-cell box the set-up scales to the panel's rectangle, from the panel's top-left corner.
            box = Add<BoxCollider>();
            box.Size = new Vector3(2f * Match3BoardRenderer.halfHorizTileDistance, 2f * Match3BoardRenderer.halfVertTileDistance, 1f);
            box.Center = new Vector3(Match3BoardRenderer.halfHorizTileDistance, -Match3BoardRenderer.halfVertTileDistance, 0f);
        }
        panelCollider = box;
        panelCollider.IsTrigger = true;
        allCagePanels.Add(this);
    }

    /// <summary>Starts the set-up; called once by the creator.</summary>
    public void InitComponent(CagePanelConfiguration conf)
    {
        var grid = BoardEngineLinks.Manager?.boardData;
        if (grid?.grid == null || !Inside(grid, conf.originRow, conf.originColumn) || grid[conf.originRow, conf.originColumn] is not Match3BoardPiece)
        {
            Debug.Log("The cage panel can not be configured with this coords", this, Debug.Priority.Low);
            return;
        }
        LoadRenderer(CagePanelRenderer.RENDERER_NAME, conf.variant, () => CompleteSetUp(conf, grid));
    }

    private static bool Inside(BoardData grid, int row, int col) => row >= 0 && col >= 0 && row < grid.numRows && col < grid.numColumns;

    /// <summary>Makes the panel graphic of the variant and attaches it.</summary>
    public void LoadRenderer(string rendererName, int variant, Action callback)
    {
        UpdateRenderer(CagePanelRenderer.Build(rendererName, variant), callback);
    }

    public void UpdateRenderer(SceneObject? resource, Action callback)
    {
        if (resource == null) return;
        resource.Transform.SetParent(Transform, false);
        resource.Transform.LocalPosition = Vector3.Zero;
        cagePanelRenderer = resource.Get<CagePanelRenderer>();
        if (cagePanelRenderer == null) return;
        uiCounterPanelData.panelUiTransform = uiCounterPanelData.trasnformToFollow = cagePanelRenderer.GetSpriteCenter();
        callback();
    }

    private void CompleteSetUp(CagePanelConfiguration conf, BoardData grid)
    {
        var origin = grid[conf.originRow, conf.originColumn]!;
        var at = origin.Transform.Position;
        Transform.Position = new Vector3(at.X - Match3BoardRenderer.halfHorizTileDistance, at.Y + Match3BoardRenderer.halfVertTileDistance, at.Z);
        horizontalSize = conf.horizontalSize;
        verticalSize = conf.verticalSize;
        var box = panelCollider!;
        box.Size = new Vector3(box.Size.X * horizontalSize, box.Size.Y * verticalSize, box.Size.Z);
        box.Center = new Vector3(box.Center.X * horizontalSize, box.Center.Y * verticalSize, box.Center.Z);
        cagePanelRenderer!.SetDimensions(box, horizontalSize, verticalSize);
        lives = conf.lives;
        layer = conf.layer;
        SetSortingOrder(layer * 10 + 10);
        isMagnetPriority = conf.isMagnetPriority;
        SpawnAuxiliarTileAndPlaceIt();
        CollectAffectedBoardPieces(conf, grid);
        BlockAllAffectedTilesAndPieces();
        Match3Logic.OnStableBoard += HandleOnStableBoard;
        Match3TurnDirector.OnAnyTileDestroyed += HandleOnAnyTileDestroyed;
        isInit = true;
    }

    public void SetSortingOrder(int order)
    {
        sortingOrder = order;
        cagePanelRenderer?.SetSortingOrder(order);
    }

    /// <summary>Collects the rectangle's cells row by row and claims those no panel owns yet.</summary>
    public void CollectAffectedBoardPieces(CagePanelConfiguration conf, BoardData grid)
    {
        for (var r = conf.originRow; r < conf.originRow + verticalSize; r++)
            for (var c = conf.originColumn; c < conf.originColumn + horizontalSize; c++)
            {
                if (!Inside(grid, r, c) || grid[r, c] is not Match3BoardPiece cell)
                {
                    Debug.Log("This panel is out of bounds", this, Debug.Priority.Low);
                    affectedPieces.Clear();
                    return;
                }
                AddToCoverer(cell);
                panelPieces.Add(new PanelCachedPieceProperties(cell));
                if (alreadyBlockedPieces.Contains(cell)) continue;
                affectedPieces.Add(new PanelCachedPieceProperties(cell));
                alreadyBlockedPieces.Add(cell);
            }
        PlaceListeners();
    }

    public void BlockAllAffectedTilesAndPieces() => CageTraps.Block(affectedPieces, trapedTiles, alreadyBlockedTiles);

    public void UnblockAllAfectedTilesAndPieces()
    {
        CageTraps.ReleaseCells(affectedPieces, alreadyBlockedPieces, RemoveFromCoverer);
        CageTraps.ReleaseTiles(trapedTiles, alreadyBlockedTiles);
        BoardEngineLinks.Logic?.TryCheckStableBoard();
    }

    /// <summary>Creates (once) the lives counter and, once the HUD exists, sets it up with the lives left.</summary>
    public void ShowUICounter() => StartRoutine(InstantiateUICounter());

    private IEnumerator InstantiateUICounter()
    {
        if (uiCounterPanelInstance == null) uiCounterPanelInstance = CageCounter.Create(counterTemplate, out counter);
        yield return CageCounter.WaitForHud();
        CageCounter.SetUp(counter, uiCounterPanelData, lives);
    }

    /// <summary>Takes one life; every hit rule ends here.</summary>
    public void HitCagePanel()
    {
        if (!isInit)
        {
            Debug.LogWarning("[CagePanel] HIT CAGE CANCELED FOR LAYER " + layer);
            return;
        }
        if (pendingDestruction || lives < 1) return;
        lives--;
        if (counter == null) Debug.LogWarning("[CagePanel] Counter UI is null. layer: " + layer);
        else CageCounter.ShowLives(counter, lives);
        if (lives >= 1)
        {
            cagePanelRenderer?.SetTrigger("Hit");
            return;
        }
        isDead = true;
        if (auxiliarTile.IsAlive()) auxiliarTile!.cantBeTarget = true;
        var destroyer = HalvaneUtils.IsInstanceValid ? HalvaneUtils.Instance?.GetAvailableCageDestroyer() : null;
        if (destroyer == null) DestroyCagePanel(true);
        else
        {
            cagePanelRenderer?.SetTrigger("Hit");
            pendingDestruction = true;
            destroyer.DoDestroy(this);
        }
        CageCounter.Finish(counter);
    }

    /// <summary>Starts the panel's death; with true the cells and tiles are given back at once.</summary>
    public void DestroyCagePanel(bool unblockAffectedTiles)
    {
        if (!blocked)
        {
            blocked = true;
            BoardEngineLinks.ShuffleController?.BlockShuffle(this);
        }
        if (unblockAffectedTiles)
        {
            unblockedAffectedTiles = true;
            UnblockAllAfectedTilesAndPieces();
            Debug.LogWarning(" UNBLOCK ON NORMAL");
        }
        RemoveAllListeners();
        CageCounter.ShowLives(counter, 0);
        if (cagePanelRenderer == null)
        {
            OnDieAnimationOver();
            return;
        }
        cagePanelRenderer.SetTrigger("Die");
        cagePanelRenderer.UnlinkAndEmitParticles(Transform);
        SetSortingOrder(layer * 100 + 100);
    }

    /// <summary>Ends the death: the object goes at the end of the frame, and <see cref="OnDie"/> is raised.</summary>
    public void OnDieAnimationOver()
    {
        SceneObject.Destroy();
        OnDie?.Invoke(this);
    }

    protected override void OnDestroy()
    {
        if (blocked) BoardEngineLinks.ShuffleController?.UnblockShuffle(this);
        if (uiCounterPanelInstance.IsAlive()) uiCounterPanelInstance!.Destroy();
        if (!unblockedAffectedTiles)
        {
            unblockedAffectedTiles = true;
            UnblockAllAfectedTilesAndPieces();
            Debug.LogWarning(" UNBLOCK ON DESTROY!");
        }
        RemoveAllListeners();
        allCagePanels.Remove(this);
        Match3Logic.OnStableBoard -= HandleOnStableBoard;
        Match3TurnDirector.OnAnyTileDestroyed -= HandleOnAnyTileDestroyed;
        StopAllRoutines();
    }

    /// <summary>
    /// Whether the top panel's rectangle covers the bottom panel's, by their graphics' corners. A failure on the way
    /// (a panel without its graphic) is logged and answers "covered", so the saw leaves the lower panel alone.
    /// </summary>
    public static bool IsPanelCoveredByPanel(CagePanel bottomPanel, CagePanel topPanel)
    {
        try
        {
            var b = bottomPanel.cagePanelRenderer!;
            var t = topPanel.cagePanelRenderer!;
            var h = Match3BoardRenderer.halfHorizTileDistance;
            var v = Match3BoardRenderer.halfVertTileDistance;
            Vector3 bul = b.cornerUpLeft!.Position, tul = t.cornerUpLeft!.Position;
            Vector3 bur = b.cornerUpRight!.Position, tur = t.cornerUpRight!.Position;
            Vector3 bdl = b.cornerDownLeft!.Position, tdl = t.cornerDownLeft!.Position;
            if (!(Vector3.Distance(bul, tul) <= h || tul.X <= bul.X)) return false;
            if (!(Vector3.Distance(bur, tur) <= h || tur.X >= bur.X)) return false;
            if (!(Vector3.Distance(bul, tul) <= v || tul.Y >= bul.Y)) return false;
            if (!(Vector3.Distance(bdl, tdl) <= v || tdl.Y <= bdl.Y)) return false;
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError("Failed to check if IsPanelCoveredByPanel " + e);
            return true;
        }
    }
}
