using System.Globalization;
using Extensions.Match3Engine.Match3Code.Spawn;
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

namespace DebugTools.Demo;

/// <summary>
/// Builds a small board of real cells and tiles from text rows and starts the board engine over it, until the board
/// scene exists: the engine manager runs its start-up and enters LoadLevel, whose level loader builds this board;
/// the engine then rests in LoadLevel with the board initialised and input off. Nothing is drawn. Tokens, separated by spaces:
/// a digit 1-7 a normal tile of that colour; "." a playable cell without a tile; "o" an empty pass-through cell;
/// "#" a hole that stops tiles; "X" a border cell; "-" no cell at all. A trailing "^", "&lt;" or "&gt;" gives the cell
/// Top, Left or Right gravity (Bottom otherwise); a trailing "S" makes it a spawner (with a tile spawner on the cell);
/// each trailing "L" gives the cell one floor layer (a layered cell); a trailing "G" makes it a drop goal cell and
/// "E" a hole a dormant expandable cell; a trailing "b", "p" or "q" makes it a battle cell owned by nobody, the
/// player or the enemy. "t" is a tunnel cell; "V" an exit portal and "A" an entry portal, the n-th exit portal in
/// board order paired with the n-th entry portal.
/// </summary>
public sealed class BoardModelDemo
{
    public static readonly string[] DefaultRows =
    {
        "1 2 3 4 5",
        "2 3 o 5 1",
        "3 4 # 1 2",
        "4 5 1 2 3",
    };

    public Match3Manager manager = null!;
    public Board board = null!;
    public Match3BoardRenderer renderer = null!;
    public BoardData grid = null!;
    /// <summary>Whether the board's renderer also carries the special tiles (types 1 to 6) with their effects.</summary>
    public bool withSpecialTiles;
    /// <summary>The board's effect container, when one is made (with the special tiles).</summary>
    public Transform? fxPool;

    public const string SCENE_NAME = "BoardModelDemo";

    /// <summary>Registers a scene holding the default demo board, for a person to look at or a script to drive.</summary>
    public static void RegisterScene(Quor.Engine.Loop.World world)
    {
        if (!world.Scenes.IsRegistered(SCENE_NAME)) world.Scenes.Register(SCENE_NAME, _ => StartOnFirstFrame(() => Build(DefaultRows)));
    }

    /// <summary>
    /// A scene's builder creates its objects with their creation calls held back until it returns, so the engine,
    /// which looks its parts up as it starts, is built from the first frame's start call instead.
    /// </summary>
    public static void StartOnFirstFrame(Action start) => new SceneObject("Demo starter").Add<DemoStarter>().start = start;

    public sealed class DemoStarter : Component
    {
        public Action? start;

        protected override void OnStart() => start?.Invoke();
    }

    public static BoardModelDemo Build(params string[] rows) => BuildWith(null, rows);

    /// <summary>As <see cref="Build"/>, with a step that sees the engine's parts before the manager starts them.</summary>
    public static BoardModelDemo BuildWith(Action<BoardModelDemo>? beforeStart, params string[] rows)
    {
        if (rows.Length == 0) rows = DefaultRows;
        var demo = new BoardModelDemo();
        demo.BuildEngine(rows);
        beforeStart?.Invoke(demo);
        demo.manager.InitComponent();
        return demo;
    }

    /// <summary>The engine object of the board engine template, with the demo's level loader.</summary>
    private void BuildEngine(string[] rows)
    {
        BoardRegistries.RegisterResources();
        TamblinGames.Core.Utils.GameLayers.EnsureNamed(); // tiles go on the named board-tile layer, also after a reset of the layer names
        manager = BoardEngineTemplate.Build<DemoLevelLoader>(containers: false, gameSounds: false);
        ((DemoLevelLoader)manager.gameLoader!).build = () => BuildBoard(rows);
        // The demo board's tiles are its own (special tiles only when asked for), made without the merge animation.
        var spawner = (QuorTriggerTilesSpawner)manager.triggerTilesSpawner!;
        spawner.addShippedSpecialTiles = false;
        spawner.mergeAnimation = false;
    }

    /// <summary>The demo's level loader: "loading the level" builds the board from the demo's rows.</summary>
    public sealed class DemoLevelLoader : AbstractMatch3Loader
    {
        public Action? build;

        public override System.Collections.IEnumerator LoadLevel()
        {
            yield break;
        }

        public override System.Collections.IEnumerator LoadLevelFromBlackboard()
        {
            build?.Invoke();
            if (ActiveBoard != null) BoardEngineLinks.Logic?.multiLevels.Add(ActiveBoard.SceneObject);
            yield break;
        }
    }

    private void BuildBoard(string[] rows)
    {
        var cells = new string[rows.Length][];
        for (var r = 0; r < rows.Length; r++) cells[r] = rows[r].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var columns = 0;
        foreach (var row in cells) columns = Math.Max(columns, row.Length);

        var boardObject = new SceneObject("Board");
        grid = boardObject.Add<BoardData>();
        grid.numRows = rows.Length;
        grid.numColumns = columns;
        renderer = boardObject.Add<Match3BoardRenderer>();
        renderer.tilesPrefabs = new TilePrefab?[] { TileTemplates.Normal() };
        if (withSpecialTiles)
        {
            renderer.tilesPrefabs = renderer.tilesPrefabs.Concat(EffectTemplates.SpecialTiles()).ToArray();
            fxPool = new SceneObject("Effects", boardObject.Transform).Transform;
            manager.fxPool = fxPool;
        }
        // A goal container held locked: the demo board is played without being won.
        var goals = boardObject.Add<MultipleWinConditions>();
        goals.Lock(this);
        renderer.winConditions = goals;
        board = boardObject.Add<Board>();
        manager.gameLoader!.SetActiveBoard(board, false);
        _ = renderer.boardData; // allocates the grid

        // Cells are placed under the board with the layout's naming; the renderer's set-up, run by the board's
        // initialisation, loads them into the grid and fills them from their initial rules.
        var exits = new List<(int, int)>();
        var entries = new List<(int, int)>();
        for (var r = 0; r < cells.Length; r++)
            for (var c = 0; c < cells[r].Length; c++)
            {
                if (cells[r][c] == "V") exits.Add((r, c));
                else if (cells[r][c] == "A") entries.Add((r, c));
            }
        for (var r = 0; r < cells.Length; r++)
            for (var c = 0; c < cells[r].Length; c++)
            {
                var exit = exits.IndexOf((r, c));
                var entry = entries.IndexOf((r, c));
                if (exit >= 0) PlacePortal(boardObject, r, c, true, exit < entries.Count ? entries[exit] : (-1, -1));
                else if (entry >= 0) PlacePortal(boardObject, r, c, false, entry < exits.Count ? exits[entry] : (-1, -1));
                else SpawnCell(boardObject, r, c, cells[r][c]);
            }
    }

    private static void PlacePortal(SceneObject boardObject, int r, int c, bool exit, (int Row, int Col) partner) =>
        Place<PortalBoardPiece>(boardObject, r, c, p =>
        {
            p.isEmpty = true;
            p.allowTileFalling = false;
            p.initialTileSpawnRule = null;
            p.isExitFromBoard = exit;
            (p.connectedRow, p.connectedCol) = partner;
        }, false);

    private static void SpawnCell(SceneObject boardObject, int r, int c, string token)
    {
        if (token == "-") return;
        var kind = token[0];
        var gravity = TileGravityDirection.Bottom;
        var spawner = false;
        var layers = 0;
        bool dropGoal = false, expandable = false;
        BattleBoardPiece.PieceOwnedBy? battle = null;
        foreach (var ch in token.AsSpan(1))
        {
            switch (ch)
            {
                case '^': gravity = TileGravityDirection.Top; break;
                case '<': gravity = TileGravityDirection.Left; break;
                case '>': gravity = TileGravityDirection.Right; break;
                case 'S': spawner = true; break;
                case 'L': layers++; break;
                case 'G': dropGoal = true; break;
                case 'E': expandable = true; break;
                case 'b': battle = BattleBoardPiece.PieceOwnedBy.none; break;
                case 'p': battle = BattleBoardPiece.PieceOwnedBy.player; break;
                case 'q': battle = BattleBoardPiece.PieceOwnedBy.enemy; break;
                default: throw new FormatException(string.Format(CultureInfo.InvariantCulture, "Unknown cell mark '{0}' in '{1}'", ch, token));
            }
        }

        var color = kind - '0';
        void Configure(Match3BoardPiece p)
        {
            p.gravityDirection = gravity;
            p.isTileSpawner = spawner;
            p.initialTileSpawnRule = new TileSpawnRule();
            if (color is >= 1 and <= 9)
                p.initialTileSpawnRule.ruleEntries.Add(new RuleEntry(TileTypeAsset.NORMAL, ColorSelectionMethod.ColorBased, (GenericColorType)(color - 1), false));
            switch (kind)
            {
                case 'o': p.isEmpty = true; p.allowTileFalling = true; break;
                case '#': p.isEmpty = true; p.allowTileFalling = false; break;
                case 'X': p.isBorderPiece = true; break;
            }
        }

        if (expandable) Place<ExpandableBoardPiece>(boardObject, r, c, p => { Configure(p); p.isEmpty = true; }, false);
        else if (kind is 'o' or '#') Place<EmptyBoardPiece>(boardObject, r, c, Configure, false);
        else if (kind == 't') Place<EmptyTunnelBoardPiece>(boardObject, r, c, p =>
        {
            Configure(p);
            p.isTunnelPiece = true;
            p.allowTileFalling = false;
            p.ignoredByDiagonalFall = true;
            p.initialTileSpawnRule = null;
            p.spawnMask = false;
        }, false);
        else if (battle.HasValue) Place<BattleBoardPiece>(boardObject, r, c, p => { Configure(p); p.ownedBy = battle.Value; }, spawner);
        else if (layers > 0) Place<LayeredBoardPiece>(boardObject, r, c, p => { Configure(p); p.NumLayers = layers; }, spawner);
        else if (dropGoal) Place<DropGoalBoardPiece>(boardObject, r, c, Configure, spawner);
        else Place<Match3BoardPiece>(boardObject, r, c, Configure, spawner);
    }

    private static void Place<T>(SceneObject boardObject, int r, int c, Action<T> configure, bool spawner) where T : Match3BoardPiece, new()
    {
        Quor.Engine.Loop.World.Current.RunBatched(() =>
        {
            var obj = new SceneObject(string.Format(CultureInfo.InvariantCulture, "[{0},{1}] {2}", r, c, typeof(T).Name), boardObject.Transform);
            configure(obj.Add<T>());
            if (spawner) obj.Add<TileSpawnerBehavior>();
        });
    }

    /// <summary>Puts the light cell picture under every playable cell, for the demos that show the board.</summary>
    public void DrawCells()
    {
        var cellSprite = Quor.Engine.Assets.ResourceLibrary.Load<Quor.Engine.Rendering.Sprite>("Sprites/Board/CellLight");
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
            {
                var piece = grid[r, c];
                if (piece == null || piece.IsEmpty) continue;
                var sr = new SceneObject("Cell art", piece.Transform).Add<Quor.Engine.Rendering.SpriteRenderer>();
                sr.Sprite = cellSprite;
                sr.SortingLayerName = "Board";
                sr.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0f, 5f);
            }
    }

    /// <summary>The board as text rows: per cell the tile colour, "." for no tile, "o" pass-through, "#" hole, "X" border, "-" no cell.</summary>
    public string Picture() => Picture(grid);

    public static string Picture(BoardData grid)
    {
        var sb = new System.Text.StringBuilder();
        for (var r = 0; r < grid.numRows; r++)
        {
            for (var c = 0; c < grid.numColumns; c++)
            {
                if (c > 0) sb.Append(' ');
                var piece = grid[r, c];
                if (piece == null) sb.Append('-');
                else if (piece.Tile != null) sb.Append(piece.Tile.tileColor.ToString(CultureInfo.InvariantCulture));
                else if (piece.IsBorderPiece) sb.Append('X');
                else if (piece.IsEmpty) sb.Append(piece is Match3BoardPiece { allowTileFalling: true } ? 'o' : '#');
                else sb.Append('.');
            }
            if (r < grid.numRows - 1) sb.Append('\n');
        }
        return sb.ToString();
    }
}
