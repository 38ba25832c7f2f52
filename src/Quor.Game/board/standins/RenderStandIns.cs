// Thin stand-ins for the board renderers: the board renderer (cell and tile spawning, links), the tile
// graphics controller and the renderer bases. They draw nothing: the hit-by-special graphic is a real marker object
// under the tile's "Model", so "broken" means what it will mean once the graphics exist. Replaced, never duplicated,
// when the renderers are built.
using System.Globalization;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

/// <summary>Stand-in: base of the board renderers; owns the grid on its object.</summary>
public class AbstractBoardRenderer : Component
{
    public static event Action<AbstractBoardRenderer>? OnBoardFinishedSetup;

    static AbstractBoardRenderer() => StaticStateRegistry.Register(() => OnBoardFinishedSetup = null);

    private BoardData? cachedBoardData;

    public AbstractWinCondition? winConditions;
    public AbstractLoseCondition? loseCondition;

    public ObjectTemplate? BoardBackgroundOverrided { get; set; }

    /// <summary>The grid on the renderer's object, allocated the first time it is asked for.</summary>
    public BoardData? boardData
    {
        get
        {
            if (cachedBoardData.IsAlive()) return cachedBoardData;
            cachedBoardData = Get<BoardData>();
            cachedBoardData?.InitComponent();
            return cachedBoardData;
        }
    }

    protected void RaiseBoardFinishedSetup() => OnBoardFinishedSetup?.Invoke(this);
}

/// <summary>A code-built tile template with the tile type and colour its tile starts with.</summary>
public sealed class TilePrefab
{
    public TilePrefab(ObjectTemplate template, int tileType, int tileColor, bool canHaveColor)
    {
        this.template = template;
        this.tileType = tileType;
        this.tileColor = tileColor;
        this.canHaveColor = canHaveColor;
    }

    public readonly ObjectTemplate template;
    public readonly int tileType;
    public readonly int tileColor;
    public readonly bool canHaveColor;
}

/// <summary>Stand-in: the renderer of one board; spawns tiles and lays out cells without drawing.</summary>
public class Match3BoardRenderer : AbstractBoardRenderer
{
    public static event Action? OnBordersNeedRecalculation;
    public static event Action? OnDetermineBoardLinksAndNeighbors;

    static Match3BoardRenderer() => StaticStateRegistry.Register(() =>
    {
        OnBordersNeedRecalculation = null;
        OnDetermineBoardLinksAndNeighbors = null;
    });

    public int maximumNumBoardColors = 7;
    public float horizontalTileDistance = 1.008f;
    public float verticalTileDistance = 1.008f;
    public float horizontalTileOffset;
    public float verticalTileOffset;
    public TilePrefab?[] tilesPrefabs = Array.Empty<TilePrefab?>();
    public bool isInitialized;

    public virtual void InitComponent() => isInitialized = true;

    public static void LaunchEventBordersNeedRecalculation() => OnBordersNeedRecalculation?.Invoke();

    /// <summary>Neighbours for every cell and links where the cell computes its own, row-major.</summary>
    public void DetermineBoardLinksAndNeighbors()
    {
        var grid = boardData;
        if (grid == null) return;
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
            {
                if (grid[r, c] is not Match3BoardPiece piece) continue;
                piece.UpdateNeighbors();
                if (piece.autoDetermineLinks) piece.UpdateLinks();
            }
        OnDetermineBoardLinksAndNeighbors?.Invoke();
    }

    /// <summary>Links, then cells placed at their local positions and filled from their initial rules.</summary>
    public void SetupBoardRendering()
    {
        DetermineBoardLinksAndNeighbors();
        var grid = boardData!;
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
            {
                var piece = grid[r, c];
                if (piece == null)
                {
                    Debug.LogError("BoardPiece at board pos: " + r + ", " + c + " is NULL! ");
                    continue;
                }
                piece.LocalPosition = new Vector3(horizontalTileDistance * c + horizontalTileOffset, -verticalTileDistance * r + verticalTileOffset, 0f);
                if (!piece.IsEmpty && !piece.IsBorderPiece && piece is Match3BoardPiece m) m.ExecuteInitialSpawnRule();
            }
        RaiseBoardFinishedSetup();
    }

    /// <summary>Makes a cell of the given class at a grid slot, named "[row,col] kind", and stores it in the grid.</summary>
    public T SpawnBoardPiece<T>(int rowIdx, int colIdx, Action<T>? configure = null) where T : Match3BoardPiece, new()
    {
        T piece = null!;
        World.Current.RunBatched(() =>
        {
            var obj = new SceneObject(string.Format(CultureInfo.InvariantCulture, "[{0},{1}] {2}", rowIdx, colIdx, typeof(T).Name));
            piece = obj.Add<T>();
            configure?.Invoke(piece);
        });
        piece.InitComponent(this);
        boardData![rowIdx, colIdx] = piece;
        return piece;
    }

    /// <summary>A new tile of the type from the last template of that type; colour given when the template has none.</summary>
    public AbstractTile SpawnSpecificTile(int tileType, int color, bool isBoardSetup)
    {
        TilePrefab? prefab = null;
        for (var i = tilesPrefabs.Length - 1; i >= 0; i--)
            if (tilesPrefabs[i] is { } p && p.tileType == tileType) { prefab = p; break; }
        if (prefab == null) throw new InvalidOperationException("Match3BoardRenderer has no tile template of type " + tileType);

        var obj = World.Current.Instantiate(prefab.template, Transform);
        var tile = obj.Get<AbstractTile>() ?? throw new InvalidOperationException("Tile template " + prefab.template.Name + " has no tile");
        if (tile.tileColor == 0 && tile.canHaveColor) tile.tileColor = color;
        obj.Transform.LocalRotation = Quaternion.Identity;
        if (isBoardSetup) tile.tileGraphicController?.UpdateGraphics(tile.tileColor);
        else tile.InitComponent();
        return tile;
    }

    public AbstractTile SpawnSpecificTileAt(BoardCoord spawnPos, int tileType, int prefabDefaultColor, bool offBoardTile, bool isBoardSetup = false)
    {
        var tile = SpawnSpecificTile(tileType, prefabDefaultColor, isBoardSetup);
        tile.Name = string.Format(CultureInfo.InvariantCulture, "[{0},{1}] {2}", spawnPos.row, spawnPos.col, tile.Name);
        var piece = boardData![spawnPos] ?? throw new InvalidOperationException("No cell at " + spawnPos);
        if (isBoardSetup) piece.TileRef = tile;
        else piece.Tile = tile;
        piece.ResetTilePosition();
        if (!offBoardTile) tile.InitAfterAttachedToBoard();
        return tile;
    }

    public void AttachTileToBoardAt(AbstractBoardPiece targetBoardPiece, AbstractTile tile, bool offBoardTile, bool isBoardSetup, bool resetTilePosition)
    {
        if (isBoardSetup) targetBoardPiece.TileRef = tile;
        else targetBoardPiece.Tile = tile;
        if (resetTilePosition) targetBoardPiece.ResetTilePosition();
        if (!offBoardTile && !isBoardSetup) tile.InitAfterAttachedToBoard();
    }

    /// <summary>Initialises every tile parked on a cell during set-up and places it again with events.</summary>
    public void InitializeParkedTiles()
    {
        var grid = boardData!;
        var parked = GenericListPool<AbstractTile>.GetList();
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
            {
                var piece = grid[r, c];
                var t = piece?.TileRef;
                if (piece == null || t == null || t.wasInitialized) continue;
                t.InitComponent();
                piece.Tile = t;
                parked.Add(t);
            }
        for (var i = 0; i < parked.Count; i++) parked[i].InitAfterAttachedToBoard();
        GenericListPool<AbstractTile>.RecycleList(parked);
    }
}

/// <summary>Stand-in: the graphic of a cell (its own picture or background).</summary>
public class PieceRenderer : Component
{
    public virtual void InitComponent() { }
}

/// <summary>Stand-in: base of the tile renderers.</summary>
public class AbstractTileRenderer : Component
{
    public virtual void Init(object[] parameters) { }
}

/// <summary>Stand-in: the sprite renderer of a tile.</summary>
public class TileSpriteRenderer : AbstractTileRenderer
{
    public bool hasAppearEffect = true;
}

/// <summary>
/// Stand-in: a tile's graphics companion. No art yet; <see cref="SpawnHitByTriggerRenderer"/> makes a real marker
/// object under the tile's "Model", which is what makes a tile count as broken.
/// </summary>
public class TileGraphicController : Component
{
    public const string HIT_BY_TRIGGER_NAME = "HitByTriggerRenderer";

    public AbstractTile? tile;
    public SceneObject? tileRenderer;
    public SceneObject? tileHitByTriggerRenderer;
    public int destroyRenderersSpawned;
    private bool areGraphicsLoaded;

    public bool AreGraphicsLoaded => areGraphicsLoaded;

    public virtual void UpdateGraphics(int tileColorType) => areGraphicsLoaded = true;

    public TileSpriteRenderer? GetRendererComponent() => tileRenderer.IsAlive() ? tileRenderer.Get<TileSpriteRenderer>() : null;

    public void DestroyTileRenderer()
    {
        if (tileRenderer.IsAlive()) tileRenderer.Destroy();
        tileRenderer = null;
        areGraphicsLoaded = false;
    }

    public virtual void SpawnDestroyRenderer() => destroyRenderersSpawned++;

    public virtual void HideRenderer()
    {
        if (tileRenderer.IsAlive()) tileRenderer.SetActive(false);
    }

    public void TryDestroyCurrentRenderer(bool value) => DestroyTileRenderer();

    public void SpawnHitByTriggerRenderer()
    {
        if (tileHitByTriggerRenderer.IsAlive()) return;
        var parent = tile?.tileModelTransform ?? Transform;
        tileHitByTriggerRenderer = new SceneObject(HIT_BY_TRIGGER_NAME, parent);
    }

    public bool IsTileHitByTriggerRendererInstantiated() => tileHitByTriggerRenderer.IsAlive();
}

/// <summary>Stand-in: the blocker tile; blocks its cell and keeps layers.</summary>
public class BlockerTile : SpecialTile
{
    public int numLayers = 1;
    public bool hasColateralHits = true;

    public int NumLayers
    {
        get => numLayers;
        set => numLayers = value;
    }

    public override bool CheckCustomBlock() => true;
}

/// <summary>Stand-in: a box collider on a cell or tile (the engine's colliders replace it).</summary>
public class BoxColliderStandIn : Component
{
    public Vector3 size = Vector3.One;
}
