using System.Numerics;
using Quor.Engine.Objects;

/// <summary>
/// Owns one board of a level (a level may hold several, played one after another) and starts the parts under it in
/// a fixed order. Created with the level; the board in play is initialised once, when it becomes the active board.
/// </summary>
public class Board : Component
{
    public AspectRatioData? aspectRatioData;
    public BoardAudioLibrary? boardAudioLibrary;
    public int levelPosition;
    public List<AbstractBoardController> abstractBoardControllers = new();
    public Match3BoardRenderer? cachedBoardRenderer;
    public MatchesFinder? levelMatchFinder;

    /// <summary>The board's spawner cells; filled when the board becomes the next board, cleared when it is cleaned.</summary>
    public List<Match3BoardPiece> tileSpawners { get; set; } = new();

    /// <summary>Companions not set in the template are taken from the same object.</summary>
    protected override void OnCreate()
    {
        aspectRatioData ??= Get<AspectRatioData>();
        boardAudioLibrary ??= Get<BoardAudioLibrary>();
        tileSpawners = new List<Match3BoardPiece>();
    }

    public Match3BoardRenderer? GetBoardRenderer()
    {
        if (cachedBoardRenderer == null || !cachedBoardRenderer.IsAlive()) cachedBoardRenderer = Get<Match3BoardRenderer>();
        return cachedBoardRenderer;
    }

    public Match3BoardRenderer? boardRenderer => GetBoardRenderer();

    public AbstractWinCondition? winCondition => GetBoardRenderer()?.winConditions;

    public AbstractLoseCondition? loseCondition => GetBoardRenderer()?.loseCondition;

    /// <summary>
    /// Starts the board's parts: controllers' pre-level set-up, the renderer (this board made active first),
    /// the controllers, a new match finder handed to the engine, the win condition, then the spawners.
    /// Expects a renderer on the board object and a win condition on the renderer.
    /// </summary>
    public void Initialize()
    {
        InitBoardControllersPreLevel();
        InitLevelRenderer();
        InitBoardControllers();
        InitLevelMatchFinder();
        UpdateMatchFinder();
        InitWinConditions();
        InitSpawners();
        ReservePlayRecords();
    }

    /// <summary>
    /// Grows the pools and lists the board's play draws on to what a board of this size can have going at once: a
    /// bounce, an unmask wait, an appear wait, a match group and a blocker's move count for each cell, a few
    /// stable-board checks (and routine records for them) for each cell, a few spawn waits for each spawner, a lose-verdict wait for each move the level allows, two tweens for
    /// each cell, the routine scheduler's lists and host table for two routines a cell, and a possible-move record for
    /// each cell with a tile list as long as a row and a column, a sorting mover for each tile and spare, the free fall's lists of cells, and spare plain
    /// tiles. It runs in the frame that
    /// builds the board, which allocates anyway; the pools are kept from board to board, so a later board of the same
    /// size makes nothing. A rare large cascade then finds its records ready instead of growing a pool in play. Only
    /// plain records are made here: nothing that is drawn, seeded or called back (a spare tile is only built, never
    /// created).
    /// </summary>
    public void ReservePlayRecords()
    {
        var grid = GetBoardRenderer()?.boardData;
        if (grid == null) return;
        var cells = grid.numRows * grid.numColumns;
        var spawners = GetAllInChildren<TileSpawnerBehavior>().Count;
        TileBounceEffect.ReserveBounces(cells);
        TileGravityController.ReserveUnmaskWaits(cells);
        levelMatchFinder?.ReserveGroups(cells);
        Match3Logic.ReserveStableBoardChecks(StableBoardChecksPerCell * cells);
        TileSpriteRenderer.ReserveAppearWaits(cells);
        BlockerTile.ReserveRegenChecks(cells);
        AbstractTile.ReserveImmunityEnds(cells);
        AbstractLoseCondition.ReserveVerdictWaits(VerdictWaitsFor(loseCondition));
        Match3Logic.LoseConditionReached.ReserveWait();
        TileSpawnerBehavior.ReserveSpawnWaits(SpawnWaitsPerSpawner * spawners);
        Quor.Engine.Tweens.TweenSystem.Of(Quor.Engine.Loop.World.Current).Reserve(TweensPerCell * cells);
        var routines = Quor.Engine.Loop.World.Current.Routines;
        routines.Reserve((RoutinesPerCell + StableBoardChecksPerCell) * cells, RoutinesPerCell * cells);
        // The two hosts that run many at once: the stable-board checks and the moves' lose verdicts.
        if (BoardEngineLinks.Logic is { } logic)
        {
            routines.ReserveHost(logic, StableBoardChecksPerCell * cells);
            logic.freeFallState.ReserveFor(cells);
        }
        if (loseCondition is { } lose) routines.ReserveHost(lose, VerdictWaitsFor(lose));
        // A possible move's tiles lie on the row and the column of one cell.
        PossibleMatch.Reserve(cells, grid.numRows + grid.numColumns);
        // A swapped tile keeps its mover while it may come back: one for each tile in use and each spare.
        BoardEngineLinks.Manager?.boardAnimations?.ReserveMovers((SpareTilesPerTileInUse + 1) * cells, RenderersPerTileKind);
        // Each tile of the board may be in one switch at a time.
        BoardAnimations.ReserveSwitches(cells);
        Quor.Engine.Loop.World.Current.ReserveRecycledSpares(SpareTilesPerTileInUse);
    }

    /// <summary>
    /// Spare plain tiles (and their looks) built with the board for each one on it: a cascade destroys tiles faster than
    /// destroyed ones come back, and a tile an effect struck does not come back at all.
    /// </summary>
    public const int SpareTilesPerTileInUse = 3;

    /// <summary>Renderers of one kind (sprites, meshes, particles) a tile's mover has room for when made ahead.</summary>
    public const int RenderersPerTileKind = 8;

    /// <summary>Lose-verdict waits a board can have going at once at the least: the last move's and the move after it.</summary>
    public const int VerdictWaitsPerBoard = 2;

    /// <summary>
    /// Lose-verdict waits a board can have going at once: each move starts one that waits for the board to be seen
    /// stable, so moves played one after another before any frame sees the board stable keep one each. A move counter
    /// allows as many as its moves, and one more for a move after the last.
    /// </summary>
    public static int VerdictWaitsFor(AbstractLoseCondition? lose) =>
        Math.Max(VerdictWaitsPerBoard, lose is LoseMoves moves ? Math.Max(moves.StartMoves, moves.RemainingMoves) + 1 : 0);

    /// <summary>Spawn waits one spawner can have going at once: one from its update and one from each kind of event that asks for a spawn.</summary>
    public const int SpawnWaitsPerSpawner = 4;

    /// <summary>Tweens one cell's tile can have going at once (the two halves of its bounce).</summary>
    public const int TweensPerCell = 2;

    /// <summary>Routines one cell can have going at once (its tile's and its cell's).</summary>
    public const int RoutinesPerCell = 2;

    /// <summary>
    /// Stable-board checks a board can have going at once for each of its cells. A check goes on to its end when a
    /// newer one starts, and a new one starts whenever a tile lands after the board was unsettled again, so a long
    /// unsettled stretch (the bonus that plays out the moves left after a win) keeps one for every landing in it: a
    /// board of 63 cells was seen with 113 going at once.
    /// </summary>
    public const int StableBoardChecksPerCell = 4;

    public void InitBoardControllersPreLevel()
    {
        var controllers = GetAllInChildren<AbstractBoardController>();
        for (var i = 0; i < controllers.Count; i++) controllers[i].InitComponentPreLevel();
    }

    public void InitLevelRenderer()
    {
        // The loader shows this board's object and hides the level's other boards, announcing nothing.
        BoardEngineLinks.Manager?.gameLoader?.SetCurrentBoard(this, false);
        var active = BoardEngineLinks.Manager?.ActiveBoard ?? this;
        var renderer = active.GetBoardRenderer() ?? throw new InvalidOperationException("Board '" + Name + "' has no Match3BoardRenderer");
        renderer.InitComponent();
    }

    public void InitBoardControllers()
    {
        abstractBoardControllers = GetAllInChildren<AbstractBoardController>();
        for (var i = 0; i < abstractBoardControllers.Count; i++) abstractBoardControllers[i].InitComponent();
    }

    public void InitLevelMatchFinder() => levelMatchFinder = new MatchesFinder();

    public void UpdateMatchFinder()
    {
        var logic = BoardEngineLinks.Logic;
        if (logic != null) logic.matchesFinder = levelMatchFinder;
    }

    public void InitWinConditions()
    {
        var win = winCondition ?? throw new InvalidOperationException("Board '" + Name + "' has no win condition on its renderer");
        win.InitComponent();
    }

    public void InitSpawners()
    {
        var spawners = GetAllInChildren<TileSpawnerBehavior>();
        for (var i = 0; i < spawners.Count; i++) spawners[i].InitComponent();
    }

    public void OverrideBoardPieceBackgrounds(Quor.Engine.Assets.ObjectTemplate? background)
    {
        var renderer = GetBoardRenderer();
        if (renderer != null) renderer.BoardBackgroundOverrided = background;
    }

    public void LockBoardCamera()
    {
        Transform.LocalPosition = Vector3.Zero;
        aspectRatioData?.Init();
    }

    public void ReleaseBoardCamera() => aspectRatioData?.Finish();

    public void LaunchBoardAudios()
    {
        if (boardAudioLibrary == null) return;
        AudioEventsBroadcaster.SendAudioEvent(boardAudioLibrary.levelMusic, EventOption.PLAY, null);
    }
}
