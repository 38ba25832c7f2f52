using Quor.Engine.Assets;
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

/// <summary>
/// Chooses the target of each strike of the seeking special tile (the crystal bomb): first what helps one of the
/// level's goals, in goal order; then what serves a level feature, by ascending priority; as a last resort a plain
/// normal tile. Each search returns its candidates shuffled; the first one (a tile before any cell) is reserved
/// (<c>cantBeTarget</c>) before it is returned, so successive strikes and several bombs spread over the board.
/// One controller lives in the board scene. Its lists are filled once, when the first board finishes its set-up.
/// Nothing is cached between requests: every request recomputes its candidates from the board. Only the containers
/// are kept: each search owns its result and lists, emptied at the start of each request, and the controller answers in
/// its own target object, so a request allocates nothing once the lists have grown to the board.
/// </summary>
public class AISearchController : Component
{
    /// <summary>A target: a tile or a cell, never both.</summary>
    public sealed class AISearchTarget
    {
        public AbstractTile? tile;
        public AbstractBoardPiece? piece;

        public AISearchTarget() { }
        public AISearchTarget(AbstractTile? tile) => this.tile = tile;
        public AISearchTarget(AbstractBoardPiece? piece) => this.piece = piece;

        public AbstractTile? Tile => tile;
        public AbstractBoardPiece? Piece => piece;
        public bool IsNull => tile == null && piece == null;
    }

    /// <summary>The candidates of one search: tiles and cells, either list possibly missing.</summary>
    public sealed class AISearchResult
    {
        private List<AbstractTile>? tiles;
        private List<AbstractBoardPiece>? pieces;

        public AISearchResult()
        {
            tiles = new List<AbstractTile>();
            pieces = new List<AbstractBoardPiece>();
        }

        public AISearchResult(List<AbstractTile>? tiles) => this.tiles = tiles;
        public AISearchResult(List<AbstractBoardPiece>? pieces) => this.pieces = pieces;

        public AISearchResult(List<AISearchTarget>? targets)
        {
            if (targets == null) return;
            foreach (var t in targets)
            {
                if (t == null) continue;
                if (t.tile != null) (tiles ??= new List<AbstractTile>()).Add(t.tile);
                if (t.piece != null) (pieces ??= new List<AbstractBoardPiece>()).Add(t.piece);
            }
        }

        public AISearchResult(AISearchResult other)
        {
            if (other.tiles != null) tiles = new List<AbstractTile>(other.tiles);
            if (other.pieces != null) pieces = new List<AbstractBoardPiece>(other.pieces);
        }

        public List<AbstractTile>? Tiles => tiles;
        public List<AbstractBoardPiece>? Pieces => pieces;
        public int Count => (tiles?.Count ?? 0) + (pieces?.Count ?? 0);

        public void Add(AbstractTile tile) => (tiles ??= new List<AbstractTile>()).Add(tile);
        public void Add(AbstractBoardPiece piece) => (pieces ??= new List<AbstractBoardPiece>()).Add(piece);

        public void Add(List<AbstractTile>? list)
        {
            if (list is { Count: > 0 }) (tiles ??= new List<AbstractTile>()).AddRange(list);
        }

        public void Add(List<AbstractBoardPiece>? list)
        {
            if (list is { Count: > 0 }) (pieces ??= new List<AbstractBoardPiece>()).AddRange(list);
        }

        public void Add(AISearchResult? other)
        {
            if (other == null) return;
            Add(other.tiles);
            Add(other.pieces);
        }

        /// <summary>Empties both lists, keeping them (and keeping a missing one missing).</summary>
        public void Clear()
        {
            tiles?.Clear();
            pieces?.Clear();
        }
    }

    /// <summary>A feature search with its priority (lower searched first).</summary>
    public sealed class AISearchPriority
    {
        public int priority;
        public AbstractAISearch? aiSearch;
        public string debugName = string.Empty;

        public AISearchPriority(int priority, AbstractAISearch search)
        {
            this.priority = priority;
            aiSearch = search;
            debugName = search.GetType().Name;
        }
    }

    public List<AISearchPriority> priorityAISearch = new();
    public List<AbstractWinConditionAISearch> winConditionsAISearch = new();
    public List<string> debugWinCondAISearchs = new();
    private bool setUpDone;

    public AbstractTile? OwnerTile { get; set; }

    protected override void OnCreate() => AbstractBoardRenderer.OnBoardFinishedSetup += HandleBoardFinishedSetup;

    protected override void OnDestroy()
    {
        AbstractBoardRenderer.OnBoardFinishedSetup -= HandleBoardFinishedSetup;
        foreach (var s in winConditionsAISearch) s.Release();
    }

    /// <summary>The scene's controller, or none.</summary>
    public static AISearchController? Find() => Quor.Engine.Loop.World.Current.FindFirst<AISearchController>();

    private void HandleBoardFinishedSetup(AbstractBoardRenderer renderer)
    {
        AbstractBoardRenderer.OnBoardFinishedSetup -= HandleBoardFinishedSetup;
        SetUp();
    }

    /// <summary>The one-time set-up: one goal search per goal, one feature search per tile type or family the boards use.</summary>
    public void SetUp()
    {
        if (setUpDone) return;
        setUpDone = true;
        var manager = BoardEngineLinks.Manager;
        var goals = (manager?.WinConditions as MultipleWinConditions)?.winConditionsList;
        if (goals != null)
            foreach (var goal in goals)
            {
                var search = GetWinConditionAISearch(goal);
                search.Init(goal, this);
                winConditionsAISearch.Add(search);
                debugWinCondAISearchs.Add(search.GetTypeName());
            }
        var types = TileTypes();
        foreach (var renderer in Quor.Engine.Loop.World.Current.FindAll<Match3BoardRenderer>())
        {
            if (renderer.tilesPrefabs == null) continue;
            foreach (var prefab in renderer.tilesPrefabs)
            {
                if (prefab?.template == null || types == null || prefab.tileType < 0 || prefab.tileType >= types.GetNames().Count) continue;
                if (TryAppend(types.GetNameByIndex(prefab.tileType))) continue;
                TryAppend(types.GetTileFamily(prefab.tileType));
            }
        }
        if (priorityAISearch.Count == 0) return;
        SortPriorityList();
        foreach (var p in priorityAISearch) p.aiSearch?.Init(this);
    }

    private bool TryAppend(string name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        var p = GetDefaultAISearch(name);
        if (p?.aiSearch == null || ExistAISearchInPriority(p.aiSearch)) return false;
        priorityAISearch.Add(p);
        return true;
    }

    internal static TileTypeAsset? TileTypes() =>
        BoardEngineLinks.Manager?.tileTypeAsset ?? ResourceLibrary.Load<TileTypeAsset>(TileTypeAsset.RESOURCE_PATH);

    // ---- Registration ----

    public void AddLevelAISearch(string aiSearchName)
    {
        var p = GetDefaultAISearch(aiSearchName);
        if (p?.aiSearch == null || ExistAISearchInPriority(p.aiSearch)) return;
        p.aiSearch.Init(this);
        priorityAISearch.Add(p);
        SortPriorityList();
    }

    /// <summary>A new, uninitialised search of the class registered under that exact name, or none.</summary>
    public static AISearchPriority? GetDefaultAISearch(string name) => name switch
    {
        "Collect" => new AISearchPriority(0, new CollectRecipeAISearch()),
        "Dropper" => new AISearchPriority(1, new DropTileAISearch()),
        "Coins" => new AISearchPriority(2, new CoinTileAISearch()),
        "Character" => new AISearchPriority(3, new CharacterAISearch()),
        "Auxiliar Panel" => new AISearchPriority(4, new AuxiliarPanelAISearch()),
        "Hidden" => new AISearchPriority(5, new HiddenTileAISearch()),
        "Illuminable" => new AISearchPriority(6, new IlluminableAISearch()),
        "QuickSand" => new AISearchPriority(7, new QuickSandAISearch()),
        "Blocker" => new AISearchPriority(8, new BlockerTileAISearch()),
        "Mission" => new AISearchPriority(QuorCasual.Missions.MissionTileAISearch.PRIORITY, new QuorCasual.Missions.MissionTileAISearch()),
        "Trigger" => new AISearchPriority(9, new TriggerTileAISearch()),
        "Basic" or "Normal" => new AISearchPriority(10, new NormalTileAISearch()),
        _ => null,
    };

    /// <summary>The goal search for a goal (subclasses included); every other goal, and none, is served by the score search.</summary>
    public static AbstractWinConditionAISearch GetWinConditionAISearch(AbstractWinCondition? winCondition) => winCondition switch
    {
        QuorBattleModeWinCondition => new BattleModeWinConditionAISearch(),
        DropWinCondition => new DropperWinConidtionAISearch(),
        QuorWinScore => new ScoreWinConditionAISearch(),
        WinDestroyTiles => new DestroyTilesWinConditionAISearch(),
        WinCollectTiles => new CollectTilesWinConditionAISearch(),
        WinIlluminablesOn => new IlluminableWinConditionAISearch(),
        WinFindSymbols => new HiddenTilesWinConditionAISearch(),
        _ => new ScoreWinConditionAISearch(),
    };

    public List<AbstractAISearch> GetLevelAISearchs()
    {
        var list = new List<AbstractAISearch>(priorityAISearch.Count);
        foreach (var p in priorityAISearch)
            if (p.aiSearch != null) list.Add(p.aiSearch);
        return list;
    }

    public bool ExistAISearchInPriority(AbstractAISearch? search)
    {
        if (search == null) return false;
        foreach (var p in priorityAISearch)
            if (p.aiSearch != null && p.aiSearch.GetType() == search.GetType()) return true;
        return false;
    }

    /// <summary>Stable sort by ascending priority.</summary>
    public void SortPriorityList()
    {
        var sorted = new List<AISearchPriority>(priorityAISearch.Count);
        foreach (var p in priorityAISearch)
        {
            var i = sorted.Count;
            while (i > 0 && sorted[i - 1].priority > p.priority) i--;
            sorted.Insert(i, p);
        }
        priorityAISearch = sorted;
    }

    public void Log(string text) { }

    // ---- Choosing ----

    /// <summary>The next target, already reserved, or none: goal searches, then feature searches, then any normal tile.</summary>
    public virtual AISearchTarget? GetTarget()
    {
        foreach (var search in winConditionsAISearch)
        {
            var result = search.GetCandidates();
            if (result != null && result.Count > 0) return GetTargetFromResult(result);
        }
        // The level's searches are walked in place, and the last resort is kept: a strike makes no list of searches.
        for (var i = 0; i < priorityAISearch.Count; i++)
        {
            if (priorityAISearch[i].aiSearch is not { } search) continue;
            var result = search.GetCandidates();
            if (result == null || result.Count < 1) continue;
            return GetTargetFromResult(result);
        }
        var last = lastResort.GetCandidates();
        return last.Count >= 1 ? GetTargetFromResult(last) : null;
    }

    private readonly NormalTileAISearch lastResort = new();
    private readonly AISearchTarget answer = new();

    /// <summary>
    /// Reserves the first tile, or else the first cell, of a result and answers it. The answer is the controller's own
    /// target object, which the next request fills anew: a caller reads it at once.
    /// </summary>
    public AISearchTarget? GetTargetFromResult(AISearchResult? result)
    {
        if (result == null) return null;
        if (result.Tiles is { Count: > 0 } tiles)
        {
            tiles[0].cantBeTarget = true;
            return Answer(tiles[0], null);
        }
        if (result.Pieces is { Count: > 0 } pieces)
        {
            if (pieces[0] is Match3BoardPiece m) m.cantBeTarget = true;
            return Answer(null, pieces[0]);
        }
        return null;
    }

    private AISearchTarget Answer(AbstractTile? tile, AbstractBoardPiece? piece)
    {
        answer.tile = tile;
        answer.piece = piece;
        return answer;
    }

    /// <summary>The family of a tile type of the registry, or none for a type outside it.</summary>
    internal static string? FamilyOf(int tileType) =>
        TileTypes() is { } types && tileType >= 0 && tileType < (types.tileNames?.Count ?? 0) ? types.GetTileFamily(tileType) : null;
}

/// <summary>Base of every search: finds candidate tiles or cells on the active board.</summary>
public abstract class AbstractAISearch
{
    public AISearchController? controller;

    public virtual void Init(AISearchController? controller) => this.controller = controller;

    public abstract AISearchController.AISearchResult GetCandidates();

    public virtual string GetTypeName() => GetType().Name;

    /// <summary>
    /// The base test: the cell exists and is not reserved; its tile exists, is not reserved, not being destroyed,
    /// destructible, not moving, and not among the last found matches (which are about to be destroyed).
    /// </summary>
    public virtual bool IsValidTarget(AbstractBoardPiece? piece)
    {
        if (piece == null) return false;
        if (piece is Match3BoardPiece { cantBeTarget: true }) return false;
        var tile = piece.Tile;
        if (tile == null || tile.cantBeTarget || tile.isDestroying || !tile.isDestructible || tile.IsMoving) return false;
        var finder = BoardEngineLinks.Logic?.matchesFinder;
        return finder == null || !finder.lastFoundMatches.Contains(tile);
    }

    /// <summary>The cells of the active board in row-major order, walked by a value (nothing is allocated).</summary>
    protected static BoardCells Pieces() => new(BoardEngineLinks.Manager?.boardData);

    /// <summary>
    /// Empties a list of candidates and makes room in it for one entry per cell of the active board, so that filling
    /// it during a request does not grow it.
    /// </summary>
    protected static List<T> Reset<T>(List<T> list)
    {
        list.Clear();
        if (BoardEngineLinks.Manager?.boardData is { grid: not null } grid) list.EnsureCapacity(grid.numRows * grid.numColumns);
        return list;
    }

    /// <summary>The cells of a board, row by row, re-reading its size at each step.</summary>
    protected readonly struct BoardCells
    {
        private readonly BoardData? board;

        public BoardCells(BoardData? board) => this.board = board?.grid == null ? null : board;

        public Enumerator GetEnumerator() => new(board);

        public struct Enumerator
        {
            private readonly BoardData? board;
            private int row;
            private int column;

            public Enumerator(BoardData? board)
            {
                this.board = board;
                row = 0;
                column = -1;
                Current = null!;
            }

            public AbstractBoardPiece Current { get; private set; }

            public bool MoveNext()
            {
                if (board == null) return false;
                while (row < board.numRows)
                {
                    if (++column >= board.numColumns)
                    {
                        column = -1;
                        row++;
                        continue;
                    }
                    if (board[row, column] is not { } cell) continue;
                    Current = cell;
                    return true;
                }
                return false;
            }
        }
    }
}

/// <summary>Base of the searches that serve one goal of the level.</summary>
public abstract class AbstractWinConditionAISearch : AbstractAISearch
{
    public AbstractWinCondition? winCondition;

    public virtual void Init(AbstractWinCondition? winCondition, AISearchController? controller)
    {
        this.winCondition = winCondition;
        Init(controller);
    }

    public abstract AISearchController.AISearchResult GetWinConditionCandidates();

    public override AISearchController.AISearchResult GetCandidates() => GetWinConditionCandidates();

    /// <summary>Drops what the search subscribed to; the controller calls it when it is destroyed.</summary>
    public virtual void Release() { }
}

/// <summary>Plain normal tiles (type 0) on cells that are neither blocked nor empty; the last resort of every request.</summary>
public class NormalTileAISearch : AbstractAISearch
{
    public TileSpawnInfo? tileInfo;
    private TileSpawnInfo? defaultInfo;

    /// <summary>The board's tiles fitting the description, emptied again once sorted out.</summary>
    private readonly List<AbstractTile> onBoard = new();

    /// <summary>The candidate tiles of the latest request, which <see cref="TileResult"/> holds.</summary>
    private readonly List<AbstractTile> kept = new();

    public NormalTileAISearch() => TileResult = new AISearchController.AISearchResult(kept);

    /// <summary>The search's result of tiles: the candidates of the latest request.</summary>
    protected AISearchController.AISearchResult TileResult { get; }

    public virtual void Init(TileSpawnInfo? tileInfo, AISearchController? controller)
    {
        this.tileInfo = tileInfo;
        this.controller = controller;
    }

    public virtual TileSpawnInfo GetDefaultTileInfo() =>
        new(TileTypeAsset.NORMAL, false, 0, excludeBlocked: true, excludeEmpty: true, findTriggersIfColor: true, excludeTileTargets: true);

    /// <summary>The description given, or else the class's default one, made at the first request and only read after.</summary>
    public TileSpawnInfo GetTileInfo() => tileInfo ?? (defaultInfo ??= GetDefaultTileInfo());

    /// <summary>The normal test: the cell holds a tile that is not moving nor being destroyed; neither is reserved.</summary>
    public override bool IsValidTarget(AbstractBoardPiece? piece)
    {
        if (piece?.Tile is not { } tile) return false;
        if (tile.IsMoving || tile.isDestroying || tile.cantBeTarget) return false;
        return piece is not Match3BoardPiece { cantBeTarget: true };
    }

    public override AISearchController.AISearchResult GetCandidates()
    {
        TileCandidates();
        return TileResult;
    }

    /// <summary>
    /// The matching tiles of the active board, row-major, kept when their cell passes the test; shuffled. The list is
    /// the search's own, filled anew at each request.
    /// </summary>
    protected List<AbstractTile> TileCandidates()
    {
        var info = GetTileInfo();
        Reset(kept);
        var utils = QuorCasual.Utils.HalvaneUtils.Instance;
        if (utils == null) return kept;
        utils.AddTilesOnBoard(info, null, Reset(onBoard));
        foreach (var tile in onBoard)
            if (IsValidTarget(tile.BoardPiece)) kept.Add(tile);
        onBoard.Clear();
        if (kept.Count > 0) kept.Shuffle();
        return kept;
    }
}

/// <summary>Special tiles (family "Trigger").</summary>
public class TriggerTileAISearch : NormalTileAISearch
{
    public override TileSpawnInfo GetDefaultTileInfo() => tileInfo ?? new TileSpawnInfo(TileTypeAsset.FAMILY_TRIGGER, excludeBlocked: false, excludeEmpty: false, excludeTileTargets: true);
}

/// <summary>Blockers (family "Blocker").</summary>
public class BlockerTileAISearch : NormalTileAISearch
{
    public override TileSpawnInfo GetDefaultTileInfo() => new("Blocker", excludeBlocked: false, excludeEmpty: false, excludeTileTargets: false);
}

/// <summary>Quicksand tiles (the type named "QuickSand").</summary>
public class QuickSandAISearch : NormalTileAISearch
{
    public override TileSpawnInfo GetDefaultTileInfo() => new(AISearchController.TileTypes()?.GetTileByName("QuickSand") ?? -1, false, 0, false, false, true, false);

    /// <summary>No candidates at all when the registry has no quicksand type (the description would match every type).</summary>
    public override AISearchController.AISearchResult GetCandidates()
    {
        if (GetTileInfo().tileType >= 0) return base.GetCandidates();
        TileResult.Clear();
        return TileResult;
    }
}

/// <summary>Nothing: hidden tiles are reached through their goal.</summary>
public class HiddenTileAISearch : AbstractAISearch
{
    private readonly AISearchController.AISearchResult none = new();

    public override AISearchController.AISearchResult GetCandidates() => none;
}

/// <summary>Layered cells with layers left.</summary>
public class IlluminableAISearch : AbstractAISearch
{
    private readonly List<AbstractBoardPiece> cells = new();
    private readonly AISearchController.AISearchResult result;

    public IlluminableAISearch() => result = new AISearchController.AISearchResult(cells);

    public override AISearchController.AISearchResult GetCandidates()
    {
        Reset(cells);
        foreach (var p in Pieces())
            if (p is LayeredBoardPiece { NumLayers: > 0, cantBeTarget: false } l && IsValidTarget(l)) cells.Add(l);
        if (cells.Count > 0) cells.Shuffle();
        return result;
    }
}

/// <summary>
/// The characters beside the board that take hits from the matches around them, each standing on the board as an
/// invisible cell with an auxiliary tile: those that can still take hits, shuffled. The characters are the ones in the
/// scene when the search was initialised.
/// </summary>
public class CharacterAISearch : AbstractAISearch
{
    public List<MatchesListenerAction> characterListeners = new();
    private readonly List<AbstractBoardPiece> cells = new();
    private readonly AISearchController.AISearchResult result;

    public CharacterAISearch() => result = new AISearchController.AISearchResult(cells);

    public override void Init(AISearchController? controller)
    {
        base.Init(controller);
        characterListeners = Quor.Engine.Loop.World.Current.FindAll<MatchesListenerAction>().ToList();
    }

    public override AISearchController.AISearchResult GetCandidates()
    {
        cells.Clear();
        foreach (var listener in characterListeners)
        {
            if (!listener.IsAlive() || !listener.CanReceiveHits) continue;
            var piece = listener.EmptyBoardPiece;
            if (piece != null && IsValidTarget(piece)) cells.Add(piece);
        }
        if (cells.Count > 0) cells.Shuffle();
        return result;
    }

    /// <summary>A cell holding a tile that is not already someone's target.</summary>
    public override bool IsValidTarget(AbstractBoardPiece? piece) => piece?.Tile is { } tile && !tile.cantBeTarget;
}

/// <summary>The auxiliary cells of the cage panels of the board played.</summary>
public class AuxiliarPanelAISearch : AbstractAISearch
{
    private readonly List<AbstractBoardPiece> cells = new();
    private readonly AISearchController.AISearchResult result;

    public AuxiliarPanelAISearch() => result = new AISearchController.AISearchResult(cells);

    public override AISearchController.AISearchResult GetCandidates()
    {
        cells.Clear();
        var board = BoardEngineLinks.ActiveRenderer?.Transform;
        foreach (var aux in AuxiliarTile.allAuxiliarTiles)
        {
            // The list holds the panels of every board of the level, those of a board left behind too (hidden):
            // only the board played is searched.
            if (!aux.IsAlive() || !aux.SceneObject.ActiveInHierarchy || (board != null && !aux.Transform.IsChildOf(board))) continue;
            var piece = aux.BoardPiece;
            if (aux.SceneObject.Parent?.Get<CagePanel>() != null && IsValidTarget(piece)) cells.Add(piece!);
        }
        if (cells.Count > 0) cells.Shuffle();
        return result;
    }
}

/// <summary>For each drop tile, the first fitting cell below it (or its cover's target).</summary>
public class DropTileAISearch : NormalTileAISearch
{
    public int dropTileType = -1;

    /// <summary>The target found below each dropper of the latest request: a tile or a cell.</summary>
    private readonly List<(AbstractTile? tile, AbstractBoardPiece? piece)> targets = new();
    private readonly AISearchController.AISearchResult result = new();

    public override void Init(AISearchController? controller)
    {
        base.Init(controller);
        dropTileType = -1;
    }

    public override void Init(TileSpawnInfo? tileInfo, AISearchController? controller)
    {
        base.Init(tileInfo, controller);
        dropTileType = AISearchController.TileTypes()?.GetTileByName("Drop") ?? -1;
    }

    public override TileSpawnInfo GetDefaultTileInfo() => new("Dropper", excludeBlocked: false, excludeEmpty: false, excludeTileTargets: false);

    /// <summary>The dropper test: the cell holds a tile that is neither moving nor being destroyed.</summary>
    public override bool IsValidTarget(AbstractBoardPiece? piece) => piece?.Tile is { } t && !t.IsMoving && !t.isDestroying;

    public override AISearchController.AISearchResult GetCandidates()
    {
        var droppers = TileCandidates();
        if (droppers.Count > 0) droppers.Shuffle();
        Reset(targets);
        foreach (var dropper in droppers)
        {
            if (dropper.BoardPiece is not Match3BoardPiece cell || cell.Bottom == null) continue;
            if (TargetBelow(cell) is { } target) targets.Add(target);
        }
        if (targets.Count > 0) targets.Shuffle();
        result.Clear();
        foreach (var (tile, piece) in targets)
        {
            if (tile != null) result.Add(tile);
            if (piece != null) result.Add(piece);
        }
        return result;
    }

    private (AbstractTile? tile, AbstractBoardPiece? piece)? TargetBelow(Match3BoardPiece dropperCell)
    {
        var d = dropperCell;
        for (var guard = 0; guard < 64; guard++)
        {
            var b = d.Bottom;
            if (b == null) return null;
            if (!BottomTest(b))
            {
                d = b;
                continue;
            }
            if (b.coveredBy != null)
            {
                var covered = b.coveredBy.GetAISearchTarget();
                return covered is { IsNull: false } ? (covered.tile, covered.piece) : null;
            }
            return (null, b);
        }
        return null;
    }

    private bool BottomTest(Match3BoardPiece b)
    {
        if (b.coveredBy != null && b.coveredBy.GetAISearchTarget() is { IsNull: false }) return true;
        var tile = b.Tile;
        if (tile == null || tile.cantBeTarget || !tile.isDestructible) return false;
        return tile.tileType != dropTileType;
    }
}

/// <summary>The cell below a coin that lies between coins.</summary>
public class CoinTileAISearch : NormalTileAISearch
{
    private readonly List<AbstractBoardPiece> cells = new();
    private readonly AISearchController.AISearchResult result;

    public CoinTileAISearch() => result = new AISearchController.AISearchResult(cells);

    public override TileSpawnInfo GetDefaultTileInfo() => new("Coins", excludeBlocked: false, excludeEmpty: false, excludeTileTargets: true);

    private static bool IsCoin(AbstractTile? t) => t != null && AISearchController.FamilyOf(t.tileType) == "Coins";

    public override AISearchController.AISearchResult GetCandidates()
    {
        var coins = TileCandidates();
        if (coins.Count > 0) coins.Shuffle();
        Reset(cells);
        foreach (var coin in coins)
        {
            if (coin.BoardPiece is not Match3BoardPiece c) continue;
            var b = c.Bottom;
            if (b?.Tile == null || IsCoin(b.Tile) || !IsValidTarget(b)) continue;
            if (IsCoin(b.Bottom?.Tile) || IsCoin(b.Left?.Tile) || IsCoin(b.Right?.Tile)) cells.Add(b);
        }
        if (cells.Count > 0) cells.Shuffle();
        return result;
    }
}

/// <summary>Entries of tile goals: the tiles of the first unmet entry that has targetable tiles.</summary>
public class DestroyTilePairAISearch : AbstractAISearch
{
    public List<DestroyTilesPair> destroyTilePairs = new();

    /// <summary>The description of the entry being searched, filled anew for each entry.</summary>
    private readonly TileSpawnInfo entryInfo = new();
    private readonly List<AbstractTile> onBoard = new();
    private readonly List<AbstractTile> kept = new();
    private readonly AISearchController.AISearchResult result;

    public DestroyTilePairAISearch() => result = new AISearchController.AISearchResult(kept);

    public void Add(DestroyTilesPair? entry)
    {
        if (entry != null) destroyTilePairs.Add(entry);
    }

    public void Add(IEnumerable<DestroyTilesPair?>? entries)
    {
        if (entries == null) return;
        foreach (var e in entries) Add(e);
    }

    public void Clear() => destroyTilePairs.Clear();

    public override AISearchController.AISearchResult GetCandidates()
    {
        var utils = QuorCasual.Utils.HalvaneUtils.Instance;
        Reset(kept);
        foreach (var entry in destroyTilePairs)
        {
            if (entry.number - entry.current <= 0 || utils == null) continue;
            Describe(entry);
            utils.AddTilesOnBoard(entryInfo, null, Reset(onBoard));
            foreach (var tile in onBoard)
                if (tile.BoardPiece != null && IsValidTarget(tile.BoardPiece)) kept.Add(tile);
            onBoard.Clear();
            if (kept.Count == 0) continue;
            kept.Shuffle();
            return result;
        }
        return result;
    }

    /// <summary>An entry's tiles by type, or by colour within that type; on blocked and empty cells too; reserved tiles left out.</summary>
    private void Describe(DestroyTilesPair entry)
    {
        entryInfo.tileType = entry.tileType;
        entryInfo.isByColor = entry.isByColor;
        entryInfo.tileColor = entry.tileColor;
        entryInfo.excludeBlocked = false;
        entryInfo.excludeEmpty = false;
        entryInfo.findTriggersIfColor = false;
        entryInfo.excludeTileTargets = true;
        entryInfo.isByFamily = false;
        entryInfo.familyType = "";
    }
}

/// <summary>
/// Tiles wanted by the collect goals of characters: the entries of every collect-tiles action trigger, then those of
/// every scripted collect step in the scene, gathered each time the search is initialised.
/// </summary>
public class CollectRecipeAISearch : AbstractAISearch
{
    public DestroyTilePairAISearch destroyTileSearch = new();

    public override void Init(AISearchController? controller)
    {
        base.Init(controller);
        foreach (var trigger in QuorCasual.Game.Match3Engine.LevelControllers.CollectTilesActionController.allCollectTilesActionController)
            if (trigger.IsAlive()) destroyTileSearch.Add(trigger.tilePair);
        foreach (var step in Quor.Engine.Loop.World.Current.FindAll<CollectTileAction>()) destroyTileSearch.Add(step.Goal);
        destroyTileSearch.Init(controller);
    }

    public override AISearchController.AISearchResult GetCandidates() => destroyTileSearch.GetCandidates();
}

/// <summary>A score goal, and every goal without a search of its own: normal tiles.</summary>
public class ScoreWinConditionAISearch : AbstractWinConditionAISearch
{
    public NormalTileAISearch normalAI = new();

    public override AISearchController.AISearchResult GetWinConditionCandidates() => normalAI.GetCandidates();
}

/// <summary>The older drop goal: as the dropper search, the first fitting cell below each drop tile.</summary>
public class DropperWinConidtionAISearch : AbstractWinConditionAISearch
{
    public DropTileAISearch dropperAI = new();

    public override AISearchController.AISearchResult GetWinConditionCandidates() => dropperAI.GetCandidates();
}

/// <summary>A tile-count goal: the tiles of its first unmet entry that has targetable tiles.</summary>
public class DestroyTilesWinConditionAISearch : AbstractWinConditionAISearch
{
    public DestroyTilePairAISearch destroyTileSearch = new();

    public override void Init(AbstractWinCondition? winCondition, AISearchController? controller)
    {
        base.Init(winCondition, controller);
        if (winCondition is WinDestroyTiles goal) destroyTileSearch.Add(goal.destroyTiles);
        destroyTileSearch.Init(controller);
    }

    public override string GetTypeName()
    {
        var text = base.GetTypeName();
        foreach (var e in destroyTileSearch.destroyTilePairs) text += " [" + e.tileType + "," + (e.isByColor ? e.tileColor : -1) + "]";
        return text;
    }

    public override AISearchController.AISearchResult GetWinConditionCandidates() => destroyTileSearch.GetCandidates();
}

/// <summary>A layered-cell goal: layered cells with layers left.</summary>
public class IlluminableWinConditionAISearch : AbstractWinConditionAISearch
{
    public IlluminableAISearch illuminableAISearch = new();

    public override AISearchController.AISearchResult GetWinConditionCandidates() => illuminableAISearch.GetCandidates();
}

/// <summary>
/// The versus goal: the rival's cells on the player's turn and the player's cells on the rival's turn; when the side
/// has none, the unowned cells.
/// </summary>
public class BattleModeWinConditionAISearch : AbstractWinConditionAISearch
{
    private readonly List<AbstractBoardPiece> none = new();
    private readonly List<AbstractBoardPiece> player = new();
    private readonly List<AbstractBoardPiece> enemy = new();
    private readonly AISearchController.AISearchResult result = new();

    public override AISearchController.AISearchResult GetWinConditionCandidates()
    {
        Reset(none);
        Reset(player);
        Reset(enemy);
        foreach (var p in Pieces())
        {
            if (p is not BattleBoardPiece cell || !IsValidTarget(cell)) continue;
            (cell.ownedBy switch { BattleBoardPiece.PieceOwnedBy.player => player, BattleBoardPiece.PieceOwnedBy.enemy => enemy, _ => none }).Add(cell);
        }
        var chosen = BattleController.IsEnemyTurnNow() ? player : enemy;
        if (chosen.Count == 0) chosen = none;
        if (chosen.Count > 0) chosen.Shuffle();
        result.Clear();
        result.Add(chosen);
        return result;
    }
}

/// <summary>
/// A collect goal: for each entry still pending at set-up, the feature search of its family (a tile search only),
/// narrowed to the entry's type, colour or family (an entry by colour also takes the special tiles of its colour);
/// tiles of all pairs come before any cell.
/// </summary>
public class CollectTilesWinConditionAISearch : AbstractWinConditionAISearch
{
    public sealed class CollectTilesPair
    {
        public NormalTileAISearch aiSearch;
        public DestroyTilesPair destroyPair;

        public CollectTilesPair(NormalTileAISearch aiSearch, DestroyTilesPair destroyPair)
        {
            this.aiSearch = aiSearch;
            this.destroyPair = destroyPair;
        }
    }

    public List<CollectTilesPair> collectPairs = new();

    public override void Init(AbstractWinCondition? winCondition, AISearchController? controller)
    {
        base.Init(winCondition, controller);
        if (winCondition is not WinCollectTiles goal) return;
        foreach (var entry in goal.destroyTiles)
        {
            if (entry == null)
            {
                Debug.LogWarning("[CollectTilesWinConditionAISearch] Win Condition is null");
                continue;
            }
            if (entry.Pending <= 0) continue;
            var family = entry.isByFamily ? entry.familyType : AISearchController.FamilyOf(entry.tileType) ?? string.Empty;
            if (AISearchController.GetDefaultAISearch(family)?.aiSearch is not NormalTileAISearch search) continue;
            var info = search.GetTileInfo();
            info = new TileSpawnInfo(info)
            {
                isByFamily = entry.isByFamily,
                familyType = entry.isByFamily ? entry.familyType : "",
                tileType = entry.tileType,
                isByColor = entry.isByColor,
                tileColor = entry.tileColor,
                findTriggersIfColor = true,
            };
            search.Init(info, controller);
            collectPairs.Add(new CollectTilesPair(search, entry));
        }
    }

    private readonly AISearchController.AISearchResult result = new();

    public override AISearchController.AISearchResult GetWinConditionCandidates()
    {
        result.Clear();
        foreach (var pair in collectPairs)
            if (pair.destroyPair.Pending >= 1) result.Add(pair.aiSearch.GetCandidates());
        return result;
    }
}
