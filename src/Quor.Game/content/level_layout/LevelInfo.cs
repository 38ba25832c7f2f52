using System.Globalization;
using Quor.Engine.Assets;
using Quor.Engine.Json;
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

namespace LevelLayoutEditor.Data;

/// <summary>
/// A parsed board layout document: the level's boards cell by cell, their controllers and the templates they
/// need. The same records build the level's scene objects: a root with a <see cref="MultiBoardLevel"/> and one
/// instance of the board template per board. Parsed records live for one build.
/// </summary>
public class LevelInfo
{
    public List<BoardInfo>? boards;

    /// <summary>Parses a document; a parse error is logged and answers none.</summary>
    public static LevelInfo? CreateLevelFromString(string text)
    {
        try
        {
            return DocumentReader.Read<LevelInfo>(text);
        }
        catch (Exception e) when (e is DocumentException or ArgumentException or InvalidCastException or FormatException)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[LevelInfo] - CreateLevelFromString: {0}", e.Message));
            return null;
        }
    }

    /// <summary>Every template name the boards need, without repeats: cell templates, then tile templates (not the random and empty markers).</summary>
    public string[] GetRequiredPrefabs()
    {
        var names = new List<string>();
        foreach (var board in boards ?? new List<BoardInfo>())
        {
            foreach (var n in board.BoardPiecePrefabNames ?? new List<string>())
                if (!string.IsNullOrEmpty(n) && !names.Contains(n)) names.Add(n);
            foreach (var n in board.TilePrefabNames ?? new List<string>())
                if (!string.IsNullOrEmpty(n) && !TileInfo.IsMarker(n) && !names.Contains(n)) names.Add(n);
        }
        return names.ToArray();
    }

    /// <summary>Builds the level root named <paramref name="levelName"/> with its boards; none when a board fails.</summary>
    public SceneObject? ToGameObject(string levelName, IReadOnlyDictionary<string, ObjectTemplate> templates)
    {
        var root = new SceneObject(levelName);
        var level = root.Add<MultiBoardLevel>();
        var built = new List<Board>();
        if (boards == null)
        {
            Debug.LogError("[LevelInfo] - ToGameObject: the document has no boards for level " + levelName);
            root.Destroy();
            return null;
        }
        foreach (var info in boards)
        {
            var boardObject = info?.ToGameObject(built.Count, root, templates);
            var board = boardObject?.Get<Board>();
            if (board == null)
            {
                root.Destroy();
                return null;
            }
            built.Add(board);
            LevelTemplates.AddBoardContent(levelName, built.Count - 1, boardObject!);
        }
        level.boards = built;
        if (built.Count > 1) root.Layer = built[0].SceneObject.Layer;
        return root;
    }
}

/// <summary>One board of a layout document.</summary>
public class BoardInfo
{
    public const string BOARD_PREFAB_TOKEN = "BoardTemplate";
    /// <summary>The most cells a board may have on a side; boards taller than the window scroll, so it is generous.</summary>
    public const int MAX_SIDE = 64;
    /// <summary>
    /// The fewest tile colours a board may have, as the fewest of any shipped board: with two or fewer no board can be
    /// dealt without a ready-made match and the level never starts, and with three the refills can keep the board
    /// settling without end. The most is the size of the colour registry (<see cref="RuleEntry.genericColors"/>).
    /// </summary>
    public const int MIN_COLORS = 4;

    public int NumRows { get; set; }
    public int NumCols { get; set; }
    public int MaxBoardColors = 5;
    public int MaxFreeFallBoardColors = 5;
    public CellInfo[]? Cells;
    public List<ControllerInfo>? Controllers;
    public List<string>? BoardPiecePrefabNames;
    public List<string>? TilePrefabNames;
    public bool[]? GenericColors;
    public AspectRatiosConf?[]? Confs;

    public CellInfo CellAt(int row, int col) => Cells![row * NumCols + col];

    public void DelTilePrefabName(string name) => TilePrefabNames?.Remove(name);

    /// <summary>
    /// Runtime colours: slot s shows board colour runtimeColors[s − 1]. Fixed slots keep their own colour; the
    /// generic slots' colours are permuted among themselves (the shuffle moves every element, so with two or more
    /// generic slots none keeps its colour). A flag array shorter than the slot count treats missing flags as fixed.
    /// </summary>
    public static int[] ComputeRuntimeColors(int maxBoardColors, bool[]? genericColors)
    {
        var count = Math.Max(0, maxBoardColors);
        var runtime = new int[count];
        var generic = new List<int>();
        for (var i = 0; i < count; i++)
            if (genericColors != null && i < genericColors.Length && genericColors[i]) generic.Add(i);
        if (generic.Count == 0)
        {
            for (var i = 0; i < count; i++) runtime[i] = i + 1;
            return runtime;
        }
        var drawn = new List<int>(generic);
        drawn.Shuffle();
        for (var i = 0; i < count; i++)
        {
            if (generic.Contains(i))
            {
                runtime[i] = drawn[0] + 1;
                drawn.RemoveAt(0);
            }
            else runtime[i] = i + 1;
        }
        return runtime;
    }

    public SceneObject? ToGameObject(int boardIndex, SceneObject parent, IReadOnlyDictionary<string, ObjectTemplate> templates)
    {
        var boardObject = Utils.GetInstanceForPrefabByNameAsChildOf(BOARD_PREFAB_TOKEN,
            string.Format(CultureInfo.InvariantCulture, "Board_{0}", boardIndex + 1), parent);
        if (boardObject == null)
        {
            Debug.LogError("[BoardInfo] - ToGameObject: Unable to instanciate the Board Template");
            return null;
        }
        if (!Validate())
        {
            boardObject.Destroy();
            return null;
        }

        var boardName = parent.Name + " board " + (boardIndex + 1).ToString(CultureInfo.InvariantCulture);
        var colors = BoundedColors(boardName);
        var genericColors = GenericColors ?? new bool[colors];
        var runtimeColors = ComputeRuntimeColors(colors, genericColors);

        var data = boardObject.Get<BoardData>();
        if (data != null)
        {
            data.numRows = NumRows;
            data.numColumns = NumCols;
        }
        var renderer = boardObject.Get<Match3BoardRenderer>();
        if (renderer == null)
        {
            Debug.LogError("[BoardInfo] - ToGameObject: Unable to get the Match3BoardRenderer Component");
            return Fail(boardObject);
        }

        var pieceTemplates = new Dictionary<string, ObjectTemplate>(StringComparer.Ordinal);
        foreach (var name in BoardPiecePrefabNames!)
        {
            if (string.IsNullOrEmpty(name) || pieceTemplates.ContainsKey(name)) continue;
            if (!templates.TryGetValue(name, out var t))
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[BoardInfo] - ToGameObject: Unable to find the Board Piece prefab {0}", name));
                return Fail(boardObject);
            }
            pieceTemplates[name] = t;
        }
        var tileTemplates = new Dictionary<string, ObjectTemplate>(StringComparer.Ordinal);
        foreach (var name in TilePrefabNames!)
        {
            if (string.IsNullOrEmpty(name) || TileInfo.IsMarker(name) || tileTemplates.ContainsKey(name)) continue;
            if (!templates.TryGetValue(name, out var t))
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[BoardInfo] - ToGameObject: Unable to find the Tile prefab {0}", name));
                return Fail(boardObject);
            }
            tileTemplates[name] = t;
        }

        ReportUnknownSpawnTiles(boardName, tileTemplates);

        renderer.prefabsPieces = pieceTemplates.Values.ToArray();
        var tilePrefabs = new List<TilePrefab?>();
        foreach (var t in tileTemplates.Values)
        {
            var described = TileTemplates.Describe(t);
            if (described == null) Debug.LogError("[BoardInfo] - ToGameObject: " + t.Name + " is not a tile template");
            else tilePrefabs.Add(described);
        }
        renderer.tilesPrefabs = tilePrefabs.ToArray();
        renderer.maximumNumBoardColors = colors;
        renderer.maxNumFreeFallBoardColors = MaxFreeFallBoardColors;

        var grid = new SceneObject?[NumRows, NumCols];
        for (var r = 0; r < NumRows; r++)
            for (var c = 0; c < NumCols; c++)
            {
                var piece = CellAt(r, c).ToGameObject(r, c, boardObject, renderer, pieceTemplates, tileTemplates, runtimeColors);
                if (piece == null) return Fail(boardObject);
                grid[r, c] = piece;
            }

        var aspect = boardObject.Get<AspectRatioData>();
        if (aspect == null)
        {
            Debug.LogError("[BoardInfo] - ToGameObject: Unable to get the AspectRatioData Component");
            return Fail(boardObject);
        }
        // The classes the layout leaves without a setting are framed for the board's size.
        aspect.confs = BoardFraming.ForBoard(Confs, NumRows, NumCols);

        var controllersObject = boardObject.FindChild("Controllers");
        if (controllersObject != null)
            foreach (var controller in Controllers!)
                controller?.ToGameObject(controllersObject, NumRows, NumCols, grid, tileTemplates, runtimeColors);
        return boardObject;
    }

    // The faults of boards that were reported: a level's boards are built twice at its start (its goals are counted
    // on a first build), and each fault is said once.
    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    static BoardInfo() => StaticStateRegistry.Register(reported.Clear);

    /// <summary>
    /// The board's colour count within <see cref="MIN_COLORS"/> and the registry's size; a count outside is brought
    /// within (the board is reported once per run), so the level still plays.
    /// </summary>
    private int BoundedColors(string board)
    {
        var colors = Math.Clamp(MaxBoardColors, MIN_COLORS, RuleEntry.genericColors.Length);
        if (colors != MaxBoardColors && reported.Add(board + ": colours " + MaxBoardColors.ToString(CultureInfo.InvariantCulture)))
            Debug.LogError(string.Format(CultureInfo.InvariantCulture,
                "[BoardInfo] - ToGameObject: {0} has MaxBoardColors {1}; a board has {2} to {3} tile colours, so it plays with {4}",
                board, MaxBoardColors, MIN_COLORS, RuleEntry.genericColors.Length, colors));
        return colors;
    }

    /// <summary>
    /// Spawn rules (of cells and controllers) that name a tile the board does not list get one error for the board
    /// (once per run), naming those tiles; such an entry spawns a random plain tile, so the board still fills and plays.
    /// </summary>
    private void ReportUnknownSpawnTiles(string board, IReadOnlyDictionary<string, ObjectTemplate> tileTemplates)
    {
        var unknown = new SortedSet<string>(StringComparer.Ordinal);
        void Scan(SpawnerRuleInfo? rule)
        {
            foreach (var entry in rule?.ruleEntries ?? new List<RuleInfo>())
                if (entry?.UnknownTile(tileTemplates) is { } name) unknown.Add(name);
        }
        foreach (var cell in Cells!)
        {
            Scan(cell?.Tile?.InitialTileSpawnRule);
            foreach (var rule in cell?.Spawner?.FirstTimeSpawnRules ?? new List<SpawnerRuleInfo>()) Scan(rule);
            foreach (var rule in cell?.Spawner?.TileSpawnRules ?? new List<SpawnerRuleInfo>()) Scan(rule);
        }
        foreach (var controller in Controllers!) Scan(controller?.SpawnRule);
        var names = string.Join(", ", unknown);
        if (unknown.Count > 0 && reported.Add(board + ": " + names))
            Debug.LogError("[BoardInfo] - ToGameObject: the spawn rules of " + board + " name tiles it does not have (" + names +
                           "); a random plain tile is spawned in their place");
    }

    /// <summary>The required keys and a cell array that fills the grid; documents always carry them, so a miss fails the board.</summary>
    private bool Validate()
    {
        string? missing = Cells == null ? "Cells" : Controllers == null ? "Controllers" : BoardPiecePrefabNames == null ? "BoardPiecePrefabNames"
            : TilePrefabNames == null ? "TilePrefabNames" : Confs == null ? "Confs" : null;
        if (missing != null)
        {
            Debug.LogError("[BoardInfo] - ToGameObject: the board has no " + missing);
            return false;
        }
        if (NumRows is < 1 or > MAX_SIDE || NumCols is < 1 or > MAX_SIDE)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture,
                "[BoardInfo] - ToGameObject: a board of {0} by {1} is refused; boards have 1 to {2} cells a side", NumRows, NumCols, MAX_SIDE));
            return false;
        }
        if (Cells!.Length < checked(NumRows * NumCols))
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture,
                "[BoardInfo] - ToGameObject: {0} cells do not fill a board of {1} by {2}", Cells!.Length, NumRows, NumCols));
            return false;
        }
        return true;
    }

    private static SceneObject? Fail(SceneObject boardObject)
    {
        boardObject.Destroy();
        return null;
    }
}

/// <summary>One cell of a board: its piece, its starting tile and its spawner.</summary>
public class CellInfo
{
    public BoardPieceInfo BoardPiece = new();
    public TileInfo Tile = new();
    public SpawnerInfo Spawner = new();

    public SceneObject? ToGameObject(int row, int col, SceneObject parent, Match3BoardRenderer renderer,
        IReadOnlyDictionary<string, ObjectTemplate> pieceTemplates, IReadOnlyDictionary<string, ObjectTemplate> tileTemplates, int[] runtimeColors)
    {
        var piece = BoardPiece ?? new BoardPieceInfo();
        var tile = Tile ?? new TileInfo();
        if (piece.Id == null || !pieceTemplates.ContainsKey(piece.Id))
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[CellInfo] - ToGameObject: Can´t find the BoardPiece {0} on the list of prefabs", piece.Id));
            return null;
        }
        if (tile.Id != TileInfo.EMPTY_ID_TOKEN && tile.Id != TileInfo.DEFAULT_ID_TOKEN && (tile.Id == null || !tileTemplates.ContainsKey(tile.Id)))
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[CellInfo] - ToGameObject: Can´t find the Tile {0} on the list of prefabs", tile.Id));
            return null;
        }
        return piece.ToGameObject(row, col, tile, Spawner ?? new SpawnerInfo(), parent, renderer, pieceTemplates, tileTemplates, runtimeColors);
    }
}

/// <summary>The board piece of a cell: its template and its property values.</summary>
public class BoardPieceInfo
{
    public const string DEFAULT_ID_TOKEN = "QuorNormalBoardPiece";

    public string Id = DEFAULT_ID_TOKEN;
    public PropertiesInfo? Properties;

    /// <summary>The piece's "gravityDirection" read as a gravity direction; Bottom (logged) when it has none.</summary>
    [NotAKey]
    public TileGravityDirection Gravity
    {
        get
        {
            var p = Properties?.GetByName(PropertyInfo.GRAVITY_TOKEN);
            if (p != null) return p.GravityValue;
            Debug.LogError("[BoardPieceInfo] - Gravity: Unable to find the Gravity property");
            return TileGravityDirection.Bottom;
        }
    }

    public static System.Numerics.Vector3 ComputeTransform(Match3BoardRenderer renderer, int row, int col) =>
        new(col * renderer.horizontalTileDistance + renderer.horizontalTileOffset, -row * renderer.verticalTileDistance + renderer.verticalTileOffset, 0f);

    public SceneObject? ToGameObject(int row, int col, TileInfo tile, SpawnerInfo spawner, SceneObject parent, Match3BoardRenderer renderer,
        IReadOnlyDictionary<string, ObjectTemplate> pieceTemplates, IReadOnlyDictionary<string, ObjectTemplate> tileTemplates, int[] runtimeColors)
    {
        var obj = Utils.GetInstanceForPrefabAsChildOf(pieceTemplates[Id], Utils.GetInstanceName(row, col, Id), parent);
        if (obj == null) return null;
        obj.Transform.LocalPosition = ComputeTransform(renderer, row, col);
        if (Properties != null) Utils.ApplyProperties<AbstractBoardPiece>(obj, Properties, tileTemplates, runtimeColors);

        var piece = obj.Get<Match3BoardPiece>();
        switch (tile.Id)
        {
            case TileInfo.EMPTY_ID_TOKEN:
                piece?.initialTileSpawnRule?.ruleEntries.Clear();
                break;
            case TileInfo.DEFAULT_ID_TOKEN:
                if (piece != null && tile.InitialTileSpawnRule != null)
                    piece.initialTileSpawnRule = tile.InitialTileSpawnRule.ToGameObject(tileTemplates, runtimeColors);
                break;
            default:
                var tileObject = tile.ToGameObject(row, col, obj, parent, tileTemplates, runtimeColors);
                if (tileObject?.Get<AbstractTile>() is { } t && piece != null)
                {
                    piece.TileRef = t;
                    t.BoardPieceRef = piece;
                }
                break;
        }

        if (!string.IsNullOrEmpty(spawner.Id))
        {
            var behaviour = obj.Add<TileSpawnerBehavior>();
            spawner.ToGameObject(behaviour, tileTemplates, runtimeColors);
            if (piece != null) piece.isTileSpawner = true;
        }
        return obj;
    }
}

/// <summary>The starting tile of a cell: a template of the board, a random draw, or none.</summary>
public class TileInfo
{
    public const string DEFAULT_ID_TOKEN = "QuorTile_Random";
    public const string EMPTY_ID_TOKEN = "QuorTile_Empty";

    public string Id = DEFAULT_ID_TOKEN;
    public PropertiesInfo? Properties;
    public SpawnerRuleInfo? InitialTileSpawnRule;

    /// <summary>A template name that merely contains a marker is never loaded as a template.</summary>
    public static bool IsMarker(string name) =>
        name.Contains(DEFAULT_ID_TOKEN, StringComparison.Ordinal) || name.Contains(EMPTY_ID_TOKEN, StringComparison.Ordinal);

    public SceneObject? ToGameObject(int row, int col, SceneObject piece, SceneObject parent,
        IReadOnlyDictionary<string, ObjectTemplate> tileTemplates, int[] runtimeColors)
    {
        var obj = Utils.GetInstanceForPrefabAsChildOf(tileTemplates[Id], Utils.GetInstanceName(row, col, Id), parent);
        if (obj == null) return null;
        if (Properties != null) Utils.ApplyProperties<AbstractTile>(obj, Properties, tileTemplates, runtimeColors);
        return obj;
    }
}

/// <summary>The spawner of a cell: when its id is not empty the cell drops new tiles from its rules.</summary>
public class SpawnerInfo
{
    public const string DEFAULT_ID_TOKEN = "";

    private bool enableTileSpawnRule;

    /// <summary>Editing switch: a change replaces the rule list (turning it off leaves one empty rule run 0 times).</summary>
    public bool EnableTileSpawnRule
    {
        get => enableTileSpawnRule;
        set
        {
            if (value == enableTileSpawnRule) return;
            enableTileSpawnRule = value;
            TileSpawnRules = new List<SpawnerRuleInfo>();
            if (!value) TileSpawnRules.Add(new SpawnerRuleInfo { ruleEntries = new List<RuleInfo>(), numberOfExecutions = 0 });
        }
    }

    public string? Id;
    public bool CanSpawnMissionTiles = true;
    public List<SpawnerRuleInfo>? FirstTimeSpawnRules;
    public List<SpawnerRuleInfo>? TileSpawnRules;

    public void ToGameObject(TileSpawnerBehavior behaviour, IReadOnlyDictionary<string, ObjectTemplate> tileTemplates, int[] runtimeColors)
    {
        behaviour.canSpawnMissionTiles = CanSpawnMissionTiles;
        Fill(behaviour.firstTimeSpawnRules, FirstTimeSpawnRules, tileTemplates, runtimeColors);
        Fill(behaviour.tileSpawnRules, TileSpawnRules, tileTemplates, runtimeColors);
    }

    private static void Fill(List<TileSpawnRule> into, List<SpawnerRuleInfo>? rules, IReadOnlyDictionary<string, ObjectTemplate> tileTemplates, int[] runtimeColors)
    {
        into.Clear();
        if (rules == null) return;
        foreach (var info in rules)
        {
            if (info == null) continue;
            var rule = info.ToGameObject(tileTemplates, runtimeColors);
            rule.ownerList = into;
            into.Add(rule);
        }
    }
}

/// <summary>A spawn rule: entries to draw from and how many times it may run (−1 without limit).</summary>
public class SpawnerRuleInfo
{
    public List<RuleInfo> ruleEntries = new();
    public int numberOfExecutions = -1;

    public TileSpawnRule ToGameObject(IReadOnlyDictionary<string, ObjectTemplate> tileTemplates, int[] runtimeColors)
    {
        var rule = new TileSpawnRule();
        rule.ruleEntries.Clear();
        foreach (var info in ruleEntries ?? new List<RuleInfo>())
            if (info?.ToGameObject(tileTemplates, runtimeColors) is { } entry) rule.ruleEntries.Add(entry);
        rule.numberOfExecutions = numberOfExecutions;
        return rule;
    }
}

/// <summary>
/// One entry of a spawn rule: a tile value naming a tile template of the board and its colour slot. An entry naming a
/// tile the board does not list spawns a random plain tile (the board reports such names once, when it is built).
/// </summary>
public class RuleInfo
{
    public const string RANDOM_PLAIN_TILE = ";-1;0";

    public string tileToSpawn = string.Empty;

    private bool IsRandomPlain => string.IsNullOrEmpty(tileToSpawn) || tileToSpawn == RANDOM_PLAIN_TILE;

    /// <summary>The tile name the entry gives when the board does not list it; none for a known tile or a random plain one.</summary>
    public string? UnknownTile(IReadOnlyDictionary<string, ObjectTemplate> tileTemplates)
    {
        if (IsRandomPlain) return null;
        var name = PropertyInfo.TileData.Parse(tileToSpawn).Name;
        return tileTemplates.ContainsKey(name) ? null : name;
    }

    public RuleEntry? ToGameObject(IReadOnlyDictionary<string, ObjectTemplate> tileTemplates, int[] runtimeColors)
    {
        if (IsRandomPlain) return new RuleEntry(TileTypeAsset.NORMAL) { randomColor = true };
        var data = PropertyInfo.TileData.Parse(tileToSpawn);
        if (!tileTemplates.TryGetValue(data.Name, out var template)) return new RuleEntry(TileTypeAsset.NORMAL) { randomColor = true };
        var index = Math.Max(0, data.Color - 1);
        int generic;
        if (index < runtimeColors.Length) generic = runtimeColors[index] - 1;
        else
        {
            Debug.LogError("[RuleEntry] - ToGameObject: Color if out of range");
            generic = index;
        }
        return new RuleEntry(TileTemplates.Describe(template)?.tileType ?? TileTypeAsset.NORMAL, ColorSelectionMethod.ColorBased, (GenericColorType)generic, false);
    }
}
