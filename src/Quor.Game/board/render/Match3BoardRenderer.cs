using System.Globalization;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using QuorCasual.Audio;
using QuorCasual.Game.Feedback;
using TamblinGames.Core.Utils;

/// <summary>
/// The game's board renderer: collects the cells placed under the board into the grid, lays them out, links
/// neighbours, fills cells from their initial rules, initialises the tiles, chooses the generic colour slots, and
/// is the one factory of tiles during play. It also times the end of the tiles' appear effects.
/// </summary>
public class Match3BoardRenderer : AbstractBoardRenderer
{
    public const string BaseLevelPathName = "Game/Levels/Level";

    /// <summary>Always 0: nothing writes it; the lose-moves and win-score tuning keys read it as the level number.</summary>
    public static int levelIdx;
    public static float horizTileDistance = 1.008f;
    public static float horizTileOffset;
    public static float vertTileDistance = 1.008f;
    public static float vertTileOffset;
    public static float sqrVertTileDistance = 1.008f * 1.008f;
    public static float maxBoardRowSize;
    public static float maxBoardColSize;
    public static float halfHorizTileDistance = 0.504f;
    public static float halfVertTileDistance = 0.504f;
    public static int boardYDirectionSign = -1;

    public static event Action? OnDetermineBoardLinksAndNeighbors;
    public static event Action? OnRandomGenericColorInitialized;
    public static event Action? OnBordersNeedRecalculation;

    static Match3BoardRenderer() => StaticStateRegistry.Register(() =>
    {
        levelIdx = 0;
        horizTileDistance = vertTileDistance = 1.008f;
        horizTileOffset = vertTileOffset = 0f;
        sqrVertTileDistance = 1.008f * 1.008f;
        maxBoardRowSize = maxBoardColSize = 0f;
        halfHorizTileDistance = halfVertTileDistance = 0.504f;
        boardYDirectionSign = -1;
        powerLookTables.Clear();
    });

    public bool isRandomColor;
    public Dictionary<Type, ObjectTemplate>? piecesDictionary;
    public Dictionary<int, int>? numSpawnedTiles;
    public int maximumNumBoardColors = 7;
    public int maxNumFreeFallBoardColors;
    public float maxTimeDelayedForTilesToAppear = 1f;
    public float horizontalTileDistance = 1.008f;
    public float horizontalTileOffset;
    public float verticalTileDistance = 1.008f;
    public float verticalTileOffset;
    public bool useEditorMode;
    private bool hasToWaitToDoAppearEffect = true;

    public static int RealLevelIdx(int index) => levelIdx;

    /// <summary>The tile template list loses its empty entries, the others keep their order.</summary>
    protected override void OnCreate()
    {
        var count = 0;
        for (var i = 0; i < tilesPrefabs.Length; i++) if (tilesPrefabs[i] != null) count++;
        if (count == tilesPrefabs.Length) return;
        var compact = new TilePrefab?[count];
        var k = 0;
        for (var i = 0; i < tilesPrefabs.Length; i++) if (tilesPrefabs[i] != null) compact[k++] = tilesPrefabs[i];
        tilesPrefabs = compact;
    }

    // ---- Set-up ----

    public override void InitComponent()
    {
        loseCondition ??= GetInChildren<AbstractLoseCondition>(true);
        winConditions ??= GetInChildren<MultipleWinConditions>(true);
        if (maxNumFreeFallBoardColors < 1) maxNumFreeFallBoardColors = maximumNumBoardColors;
        InitializeRandomGenericColors();
        base.InitComponent();
        if (boardData is { } grid)
        {
            TileGraphicController.PrepareHitGraphics(AbstractTile.allInstantiatedTiles, SceneObject, grid.numRows * grid.numColumns);
            TileGraphicController.PrepareEffects(AbstractTile.allInstantiatedTiles, grid.numRows * grid.numColumns);
            QuorNormal_EffectsController.ReserveSubscriptions(grid.numRows * grid.numColumns);
            QuorDestroyEffect_Directional.PrepareGraphics(tilesPrefabs);
            AbstractQuorDestroyEffect_ColorBomb.ReserveFor(grid.numRows * grid.numColumns);
            QuorDestroyEffect_Directional.ReserveSteps(grid.numRows * grid.numColumns);
            QuorDestroyEffect_Bomb.ReserveSteps(grid.numRows * grid.numColumns);
            AbstractQuorDestroyEffect_CrystalBomb.ReserveSteps(grid.numRows * grid.numColumns);
            QuorDestroyEffect.ReserveClaims(grid.numRows * grid.numColumns);
            ReservePowerTiles();
            AbstractTile.ReserveOwnMatchGroups(grid.numRows * grid.numColumns);
            BoardEngineLinks.Manager?.triggerTilesSpawner?.ReserveFor(grid.numRows * grid.numColumns);
        }
        WaitThen<Match3BoardRenderer, object?>.Reserve(1);
        if (!hasToWaitToDoAppearEffect) CountDownToAppeared(GetLongestAppearEffect());
    }

    /// <summary>
    /// Fills <see cref="RuleEntry.genericColors"/>: the collect goals' colours first (last named first), then the
    /// other colours ascending; with <see cref="isRandomColor"/> each segment is shuffled within itself.
    /// </summary>
    public void InitializeRandomGenericColors()
    {
        var goalColors = new List<int>();
        if (winConditions is MultipleWinConditions multiple)
            foreach (var condition in multiple.winConditionsList)
                if (condition is WinCollectTiles collect)
                    foreach (var pair in collect.destroyTiles)
                        if (pair.tileColor != 0) goalColors.Add(pair.tileColor);

        var registryCount = (BoardEngineLinks.Manager?.colorsAsset ?? ResourceLibrary.Load<ColorsAsset>(ColorsAsset.RESOURCE_PATH))?.GetNames().Count ?? 8;
        var candidates = new List<int>(registryCount);
        for (var i = 1; i < registryCount; i++)
        {
            if (goalColors.Contains(i)) candidates.Insert(0, i);
            else candidates.Add(i);
        }

        var g = goalColors.Count;
        if (isRandomColor)
            for (var p = 0; p < candidates.Count; p++)
            {
                var q = p < g ? SharedRandom.Range(0, Math.Min(g, candidates.Count)) : SharedRandom.Range(Math.Min(g, candidates.Count), candidates.Count);
                (candidates[p], candidates[q]) = (candidates[q], candidates[p]);
            }

        // A registry with fewer than seven colours leaves the remaining slots as they were.
        for (var s = 0; s < 7 && s < candidates.Count; s++) RuleEntry.genericColors[s] = candidates[s];
        OnRandomGenericColorInitialized?.Invoke();
    }

    /// <summary>Started set-up: the event, the cell template table by class, then every cell placed under the board loaded into the grid.</summary>
    public override void RaiseBoardStartedSetupEvent()
    {
        base.RaiseBoardStartedSetupEvent();
        piecesDictionary = new Dictionary<Type, ObjectTemplate>();
        foreach (var template in prefabsPieces)
        {
            if (template == null) continue;
            var type = BoardTemplates.PieceClassOf(template);
            if (type == null) continue;
            if (!piecesDictionary.TryAdd(type, template))
                Debug.LogError(string.Format(CultureInfo.InvariantCulture,
                    "[Match3BoardRenderer] - RaiseBoardStartedSetupEvent: Item {0} can´t be added to the Dict as type {1} is already there!", template.Name, type.Name));
        }

        var grid = boardData;
        if (grid == null) return;
        var pieces = GetAllInChildren<Match3BoardPiece>(true);
        foreach (var piece in pieces)
        {
            piece.initialTileSpawnRule ??= new TileSpawnRule();
            piece.SceneObject.SetActive(true);
            piece.InitComponent(this);
            var tile = piece.TileRef;
            if (tile != null)
            {
                if (piece.initialTileSpawnRule.ruleEntries.Count > 0)
                {
                    piece.TileRef = null;
                    World.Current.DestroyImmediate(tile.SceneObject);
                }
                else tile.SceneObject.SetActive(true);
            }
            var coord = BoardCoord.ParseCoordFromString(piece.Name);
            if (grid.IsValidPos(coord.row, coord.col)) grid[coord] = piece;
        }
    }

    /// <summary>Resets the per-type counters of every tile template.</summary>
    public override void SetupBoardTiles()
    {
        numSpawnedTiles ??= new Dictionary<int, int>();
        foreach (var prefab in tilesPrefabs)
            if (prefab != null) numSpawnedTiles[prefab.tileType] = 0;
    }

    /// <summary>Links, then layout and initial fill, then the tiles on the board initialised and placed with events.</summary>
    public override void SetupBoardRendering()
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
                piece.LocalPosition = CellLocalPosition(r, c);
                if (piece.IsEmpty || piece.IsBorderPiece || piece is not Match3BoardPiece m) continue;
                if (m.initialTileSpawnRule is { } rule && !rule.isTileIgnoredByAntiMatchSystems)
                    rule.isTileIgnoredByAntiMatchSystems = rule.ShouldSpawnedTileIgnoreAntiMatchSystems();
                m.ExecuteInitialSpawnRule();
            }
        InitializeTilesOnBoard();
        if (BoardEngineLinks.ShuffleController is { } shuffle) shuffle.checkDirtyBoardOnStart = true;
    }

    public Vector3 CellLocalPosition(int row, int col) =>
        new(horizontalTileDistance * col + horizontalTileOffset, -verticalTileDistance * row + verticalTileOffset, 0f);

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

    /// <summary>Initialises every tile parked on a cell during set-up and places it again with events.</summary>
    public void InitializeTilesOnBoard()
    {
        SetupBoardTiles();
        var grid = boardData!;
        var parked = GenericListPool<AbstractTile>.GetList();
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
            {
                var piece = grid[r, c];
                var t = piece?.TileRef;
                if (piece == null || t == null || t.wasInitialized) continue;
                piece.TileRef = null;
                t.InitComponent();
                IncrementTileCounter(t.tileType);
                piece.Tile = t;
                parked.Add(t);
            }
        for (var i = 0; i < parked.Count; i++) parked[i].InitAfterAttachedToBoard();
        GenericListPool<AbstractTile>.RecycleList(parked);
    }

    /// <summary>Publishes this board's distances to the statics every cell-to-position conversion reads.</summary>
    public void InitializeBoardRenderer()
    {
        horizTileOffset = horizontalTileOffset;
        horizTileDistance = horizontalTileDistance;
        vertTileOffset = verticalTileOffset;
        vertTileDistance = verticalTileDistance;
        halfHorizTileDistance = horizTileDistance * 0.5f;
        halfVertTileDistance = vertTileDistance * 0.5f;
        var up = Vector3.Transform(Vector3.UnitY, Transform.Rotation);
        boardYDirectionSign = up.Y < 0f ? 1 : -1;
        var grid = boardData;
        maxBoardColSize = horizontalTileDistance * (grid?.numColumns ?? 0);
        maxBoardRowSize = verticalTileDistance * (grid?.numRows ?? 0);
        sqrVertTileDistance = vertTileDistance * vertTileDistance;
    }

    // ---- Tiles ----

    /// <summary>
    /// Whether tiles of the type (and their looks) are made through the recycler: the plain coloured tiles, which come
    /// and go with every match and refill, the power tiles that matches make, and the blockers that play puts on the
    /// board (thrown by characters, spread by spreading blockers).
    /// </summary>
    public static bool IsRecycledTileType(int tileType) => Array.IndexOf(RecycledTileTypes, tileType) >= 0;

    /// <summary>The kinds <see cref="IsRecycledTileType"/> answers for: the plain tile, the power tiles, then the blockers play makes.</summary>
    private static readonly int[] RecycledTileTypes =
    {
        TileTypeAsset.NORMAL, TileTypeAsset.BOMB, TileTypeAsset.COLORBOMB, TileTypeAsset.DIRECTIONAL_HOR, TileTypeAsset.DIRECTIONAL_VER,
        TileTypeAsset.CRYSTALBOMB, TileTypeAsset.TIMEBOMB,
        TileTemplates.BLOCKER_TYPE, BlockerTemplates.BLOCKER_GROWER_TYPE,
    };

    /// <summary>Power tiles of each kind the board lists made ahead as it loads, and their looks for each colour on the board: a match makes one of these now and then.</summary>
    public const int SPARE_POWER_TILES = 12;

    /// <summary>Tiles of a cell that may be alive at once beyond those of the load: one resting, one falling in, one being destroyed.</summary>
    public const int TILES_AT_ONCE_PER_CELL = 3;

    /// <summary>Looks of each colour made ahead for the power tiles that wear one.</summary>
    public const int SPARE_POWER_LOOKS = 6;

    /// <summary>Whether the board lists a template of the type, so that <see cref="SpawnSpecificTile"/> can make one.</summary>
    public bool ListsTileType(int tileType) => PrefabOf(tileType) != null;

    /// <summary>The last template of the type, the one <see cref="SpawnSpecificTile"/> makes; none when the board lists none.</summary>
    private TilePrefab? PrefabOf(int tileType)
    {
        for (var i = tilesPrefabs.Length - 1; i >= 0; i--)
            if (tilesPrefabs[i] is { } p && p.tileType == tileType) return p;
        return null;
    }

    /// <summary>
    /// The power tiles the level can make, built ahead as the board loads (<see cref="SPARE_POWER_TILES"/> of each kind
    /// the board lists, with <see cref="SPARE_POWER_LOOKS"/> looks for each colour of the board's tiles), and as many of
    /// each recycled blocker kind the board lists with a look each (thrown by characters, spread by spreading blockers),
    /// so that the first ones of play are handed out instead of built. Nothing of them is created until a match makes one; their
    /// creation calls make what a plain tile's make. The names of these tiles and of plain tiles in every cell are made
    /// too, and the plain looks of the board's colours are topped up (<see cref="PLAIN_LOOKS_WAITING_PER_CELL"/>); the
    /// lists tiles join as they are made keep room for <see cref="TILES_AT_ONCE_PER_CELL"/> more a cell.
    /// Answers how many trees were built.
    /// </summary>
    public int ReservePowerTiles()
    {
        var world = World.Current;
        var parent = (BoardEngineLinks.ActiveRenderer ?? this).Transform;
        var colours = BoardColours();
        var looks = new List<ObjectTemplate>();
        var plainLooks = new List<ObjectTemplate>();
        ObjectTemplate? seeing = null;
        void SeeLooks(SceneObject root)
        {
            if (root.Get<RendererController>() is not { } table)
            {
                // A look of one colour (a blocker's) is needed as often as its tile.
                if (root.Get<TileGraphicController>()?.tileRendererPrefab is { } own && !plainLooks.Contains(own)) plainLooks.Add(own);
                return;
            }
            if (seeing != null) powerLookTables[seeing] = table.tileRenderers;
            foreach (var colour in colours)
                if (colour - 1 < table.tileRenderers.Length && table.tileRenderers[colour - 1] is { } look && !looks.Contains(look)) looks.Add(look);
        }
        var plain = PrefabOf(TileTypeAsset.NORMAL)?.template;
        var built = 0;
        foreach (var type in RecycledTileTypes)
        {
            if (PrefabOf(type) is not { } prefab) continue;
            // A tile of these kinds may be made in any cell: its names there (after its instance's) are made now.
            var instanceName = prefab.template.Name + "(Clone)";
            if (boardData is { } grid)
                for (var r = 0; r < grid.numRows; r++)
                    for (var c = 0; c < grid.numColumns; c++)
                        TileName(r, c, instanceName);
            seeing = prefab.template;
            if (type != TileTypeAsset.NORMAL) built += world.ReserveRecycledSpares(prefab.template, SPARE_POWER_TILES, parent, plain, SeeLooks);
        }
        foreach (var look in looks) built += world.ReserveRecycledSpares(look, SPARE_POWER_LOOKS, parent);
        foreach (var look in plainLooks) built += world.ReserveRecycledSpares(look, SPARE_POWER_TILES, parent);
        // The lists of all tiles that a tile's creation joins: room for the most play has at once.
        if (boardData is { } cells)
        {
            var room = cells.numRows * cells.numColumns * TILES_AT_ONCE_PER_CELL;
            AbstractTile.allInstantiatedTiles.EnsureCapacity(AbstractTile.allInstantiatedTiles.Count + room);
            TileGravityController.allTileGravityControllers.EnsureCapacity(TileGravityController.allTileGravityControllers.Count + room);
        }
        return built + ReservePlainLooks(colours);
    }

    /// <summary>The colours of the board's tiles, each once.</summary>
    private static List<int> BoardColours()
    {
        var colours = new List<int>();
        foreach (var tile in AbstractTile.allInstantiatedTiles)
            if (tile.IsAlive() && tile.tileColor > 0 && !colours.Contains(tile.tileColor)) colours.Add(tile.tileColor);
        return colours;
    }

    /// <summary>The colour table of each power tile template's looks, seen as its first spare was built (a later board may build none).</summary>
    private static readonly Dictionary<ObjectTemplate, ObjectTemplate?[]> powerLookTables = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Tops up, as the free fall of a won level begins, what its <paramref name="moves"/> line tiles need, since
    /// nothing that goes while an effect is at work comes back: for every move a spare of each kind of
    /// <paramref name="lineTypes"/> and its look in each colour of the board (the moves may all make one kind of one
    /// colour), and spare plain tiles for a line across the board per move and a whole board more (the power tiles
    /// fired first and the cascades); the plain looks are topped up again as at load. Made in the frame the level is
    /// won, which allocates anyway, so that the free fall builds nothing. Answers how many trees were built.
    /// </summary>
    public int ReserveFreeFallTiles(int moves, IReadOnlyList<int> lineTypes)
    {
        if (moves <= 0 || boardData is not { } grid) return 0;
        var world = World.Current;
        var parent = (BoardEngineLinks.ActiveRenderer ?? this).Transform;
        var colours = BoardColours();
        var plain = PrefabOf(TileTypeAsset.NORMAL)?.template;
        var built = 0;
        for (var i = 0; i < lineTypes.Count; i++)
        {
            if (PrefabOf(lineTypes[i]) is not { } prefab) continue;
            built += world.ReserveRecycledSpares(prefab.template, moves, parent, plain);
            if (!powerLookTables.TryGetValue(prefab.template, out var table)) continue;
            foreach (var colour in colours)
                if (colour - 1 < table.Length && table[colour - 1] is { } look) built += world.ReserveRecycledSpares(look, moves, parent);
        }
        if (plain != null) built += world.ReserveRecycledSpares(plain, moves * Math.Max(grid.numRows, grid.numColumns) + grid.numRows * grid.numColumns, parent);
        return built + ReservePlainLooks(colours);
    }

    /// <summary>
    /// Plain looks of one colour that wait to come back (or are spares), at the least, for each cell of the board: a
    /// cascade can bring one colour over the whole board, and the power tiles of the free fall at the level's end destroy
    /// the board's tiles for good, looks and all.
    /// </summary>
    public const float PLAIN_LOOKS_WAITING_PER_CELL = 1.5f;

    /// <summary>Spares of the plain look of each of <paramref name="colours"/> until <see cref="PLAIN_LOOKS_WAITING_PER_CELL"/> a cell wait; answers how many were built.</summary>
    private int ReservePlainLooks(List<int> colours)
    {
        if (boardData is not { } grid) return 0;
        AbstractTile? plain = null;
        foreach (var tile in AbstractTile.allInstantiatedTiles)
            if (tile.IsAlive() && tile.tileType == TileTypeAsset.NORMAL && tile.tileGraphicController?.rendererController != null && tile.tileModelTransform != null)
            {
                plain = tile;
                break;
            }
        if (plain == null) return 0;
        var world = World.Current;
        var table = plain.tileGraphicController!.rendererController!.tileRenderers;
        var waiting = (int)(grid.numRows * grid.numColumns * PLAIN_LOOKS_WAITING_PER_CELL);
        var built = 0;
        foreach (var colour in colours)
            if (colour - 1 < table.Length && table[colour - 1] is { } look)
                built += world.ReserveRecycledSpares(look, waiting - world.ParkedCount(look), plain.tileModelTransform);
        return built;
    }

    /// <summary>A new tile from the last template of that type; the colour is given only to a colourless template that can have one.</summary>
    public AbstractTile SpawnSpecificTile(int tileType, int prefabDefaultColor, bool isBoardSetup)
    {
        // Every part that spawns asks only for types the board lists; a request for another type is a programming error.
        var prefab = PrefabOf(tileType) ?? throw new InvalidOperationException("Match3BoardRenderer has no tile template of type " + tileType);

        var active = BoardEngineLinks.ActiveRenderer ?? this;
        // A destroyed tile of a recycled type is brought back as built.
        var obj = IsRecycledTileType(tileType)
            ? World.Current.InstantiateRecycled(prefab.template, active.Transform)
            : World.Current.Instantiate(prefab.template, active.Transform);
        var tile = obj.Get<AbstractTile>() ?? throw new InvalidOperationException("Tile template " + prefab.template.Name + " has no tile");
        if (tile.tileColor == 0 && tile.canHaveColor) tile.tileColor = prefabDefaultColor;
        obj.Transform.LocalRotation = Quaternion.Identity;
        if (isBoardSetup) tile.tileGraphicController?.UpdateGraphics(tile.tileColor);
        else tile.InitComponent();
        IncrementTileCounter(tileType);
        return tile;
    }

    public AbstractTile SpawnSpecificTileAt(int rowIdx, int columnIdx, int tileType, int prefabDefaultColor, bool offBoardTile, bool isBoardSetup)
    {
        var tile = SpawnSpecificTile(tileType, prefabDefaultColor, isBoardSetup);
        tile.Name = TileName(rowIdx, columnIdx, tile.Name);
        AttachTileToBoardAt(rowIdx, columnIdx, tile, offBoardTile, isBoardSetup, true);
        return tile;
    }

    /// <summary>"[row,col] name": made once per cell and name, as tiles keep spawning in the same cells.</summary>
    private string TileName(int row, int col, string name)
    {
        var key = (row, col, name);
        if (!tileNames.TryGetValue(key, out var full))
            tileNames[key] = full = string.Format(CultureInfo.InvariantCulture, "[{0},{1}] {2}", row, col, name);
        return full;
    }

    private readonly Dictionary<(int, int, string), string> tileNames = new();

    public AbstractTile SpawnSpecificTileAt(BoardCoord spawnPos, int tileType, int prefabDefaultColor, bool offBoardTile, bool isBoardSetup) =>
        SpawnSpecificTileAt(spawnPos.row, spawnPos.col, tileType, prefabDefaultColor, offBoardTile, isBoardSetup);

    public AbstractTile SpawnSpecificTileAt(BoardCoord spawnPos, int tileType, int prefabDefaultColor, bool offBoardTile) =>
        SpawnSpecificTileAt(spawnPos.row, spawnPos.col, tileType, prefabDefaultColor, offBoardTile, false);

    public Match3BoardPiece? AttachTileToBoardAt(int rowIdx, int columnIdx, AbstractTile tile, bool offBoardTile, bool isBoardSetup, bool resetTilePosition)
    {
        if (boardData![rowIdx, columnIdx] is not Match3BoardPiece piece) throw new InvalidOperationException("No cell at " + rowIdx + "," + columnIdx);
        AttachTileToBoardAt(piece, tile, offBoardTile, isBoardSetup, resetTilePosition);
        return piece;
    }

    public void AttachTileToBoardAt(AbstractBoardPiece targetBoardPiece, AbstractTile tile, bool offBoardTile, bool isBoardSetup, bool resetTilePosition)
    {
        if (isBoardSetup) targetBoardPiece.TileRef = tile;
        else targetBoardPiece.Tile = tile;
        if (resetTilePosition) targetBoardPiece.ResetTilePosition();
        if (!offBoardTile && !isBoardSetup) tile.InitAfterAttachedToBoard();
    }

    // ---- Cells ----

    /// <summary>A new cell of the class at a grid slot from its template, initialised and stored; none when the class has no template.</summary>
    public Match3BoardPiece? SpawnBoardPiece(int rowIdx, int colIdx, Type pieceType, bool autoDestroyOldRef)
    {
        if (piecesDictionary == null || !piecesDictionary.TryGetValue(pieceType, out var template))
        {
            Debug.LogError("The given key '" + pieceType.Name + "' was not present in the dictionary.");
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Row {0} col {1}", rowIdx, colIdx));
            return null;
        }
        var obj = World.Current.Instantiate(template, null, Vector3.Zero);
        obj.Name = string.Format(CultureInfo.InvariantCulture, "[{0},{1}] {2}", rowIdx, colIdx, template.Name);
        var piece = obj.Get<Match3BoardPiece>()!;
        return StoreNewPiece(rowIdx, colIdx, piece, autoDestroyOldRef);
    }

    /// <summary>A cell of class T made in code (tests and debug boards); <paramref name="configure"/> runs before its set-up.</summary>
    public T SpawnBoardPiece<T>(int rowIdx, int colIdx, Action<T>? configure = null) where T : Match3BoardPiece, new()
    {
        T piece = null!;
        World.Current.RunBatched(() =>
        {
            var obj = new SceneObject(string.Format(CultureInfo.InvariantCulture, "[{0},{1}] {2}", rowIdx, colIdx, typeof(T).Name));
            piece = obj.Add<T>();
            configure?.Invoke(piece);
        });
        StoreNewPiece(rowIdx, colIdx, piece, false);
        return piece;
    }

    private Match3BoardPiece StoreNewPiece(int rowIdx, int colIdx, Match3BoardPiece piece, bool autoDestroyOldRef)
    {
        piece.InitComponent(this);
        if (autoDestroyOldRef && boardData![rowIdx, colIdx] is Match3BoardPiece old && old.IsAlive()) old.SceneObject.Destroy();
        boardData![rowIdx, colIdx] = piece;
        return piece;
    }

    public void SetupUpdateNewBoardPiece(Match3BoardPiece piece, bool doRecursivity)
    {
        piece.UpdateNeighbors();
        piece.UpdateLinks();
        if (!doRecursivity) return;
        foreach (var n in piece.neighbors)
        {
            if (n == null) continue;
            n.UpdateNeighbors();
            n.UpdateLinks();
        }
    }

    // ---- Counters ----

    public void IncrementTileCounter(int tileType)
    {
        numSpawnedTiles ??= new Dictionary<int, int>();
        numSpawnedTiles[tileType] = numSpawnedTiles.GetValueOrDefault(tileType) + 1;
    }

    public void DecrementTileCounter(int tileType)
    {
        if (numSpawnedTiles == null)
        {
            Debug.LogError("¿Que haces destruyendo un tile antes de tenerlo todo inicializado?");
            return;
        }
        numSpawnedTiles[tileType] = numSpawnedTiles.GetValueOrDefault(tileType) - 1;
    }

    public int GetSpawnedCount(int tileType) => numSpawnedTiles?.GetValueOrDefault(tileType) ?? 0;

    // ---- Appear timing ----

    /// <summary>The longest appear time of the tiles on the board, 0 when none has one.</summary>
    public float GetLongestAppearEffect()
    {
        var longest = 0f;
        var grid = boardData;
        if (grid == null) return 0f;
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
            {
                var renderer = grid[r, c]?.Tile?.tileGraphicController?.GetRendererComponent();
                if (renderer != null && renderer.appearTime > longest) longest = renderer.appearTime;
            }
        return longest;
    }

    /// <summary>The appear hold: releasing it (true to false) starts one countdown to <see cref="AbstractTileRenderer.OnAppearEffectsFinished"/>.</summary>
    public bool HasToWaitToDoAppearEffect
    {
        get => hasToWaitToDoAppearEffect;
        set
        {
            if (hasToWaitToDoAppearEffect && !value)
                CountDownToAppeared(maxTimeDelayedForTilesToAppear + AbstractTileRenderer.maxAppearTime);
            hasToWaitToDoAppearEffect = value;
        }
    }

    /// <summary>Tells the end of the appear effects once the countdown of <paramref name="delay"/> seconds (scaled) is over, in reused steps.</summary>
    private void CountDownToAppeared(float delay) => RunRoutine(WaitThen.Call(this, tellAppeared).AfterSeconds(delay));

    private static readonly Action<Match3BoardRenderer> tellAppeared = static _ => AbstractTileRenderer.TriggerOnAppearEffectsFinished();

    // ---- Board shape ----

    /// <summary>The board's shape changed: cell renderers redraw their borders, drop tiles their exit graphics.</summary>
    public static void LaunchEventBordersNeedRecalculation()
    {
        OnBordersNeedRecalculation?.Invoke();
        DropTile.RaiseOnDropExitGraphicsNeedRecalculation();
    }
}
