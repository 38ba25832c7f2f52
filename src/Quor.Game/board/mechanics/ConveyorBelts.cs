using System.Collections;
using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using QuorCasual.Audio;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

/// <summary>The belts of one board as the layout document gives them: each belt a closed loop of cells.</summary>
[Serializable]
public class ConveyorBeltConfiguration
{
    /// <summary>One belt cell: where its tile goes, where its tile comes from, the sense it leaves in, and whether it jumps.</summary>
    [Serializable]
    public class ConveyorBeltCellConfiguration
    {
        public int Row, Col, NextRow, NextCol, PrevRow, PrevCol;
        public ConveyorBeltController.ConveyorBeltSense Sense;
        public bool IsTeleport;
    }

    public List<ConveyorBeltCellConfiguration> cells = new();
}

/// <summary>
/// Drives a board's conveyor belts. It builds the belts once the board renderer has finished its set-up, counts the
/// player's moves, and at each stable board with counted moves runs one belt move: it waits for the board to be still
/// and free of reshuffles, marks it unstable, locks the input, moves every belt one cell per counted move (all cells
/// of all belts at once, one sound per belt move), then hands the board back to the stable-board check so the matches
/// the belts made run as cascades. Moves counted while a belt move runs stay counted for the next one.
/// Lifecycle: made with the board's controllers by the layout builder; it listens from its creation until destroyed.
/// </summary>
public class ConveyorBeltController : Component
{
    public enum ConveyorBeltSense { None = 0, Left = 1, Top = 2, Right = 3, Bottom = 4 }

    public const string STEP_SOUND = "ConveyorBeltStep";

    /// <summary>One belt: its cell components in the belt's order.</summary>
    public sealed class ConveyorLine
    {
        public readonly List<ConveyorBeltBehavior> behaviors;

        public ConveyorLine() => behaviors = new List<ConveyorBeltBehavior>();

        public ConveyorLine(List<ConveyorBeltBehavior>? list) => behaviors = list == null ? new List<ConveyorBeltBehavior>() : new List<ConveyorBeltBehavior>(list);
    }

    public List<ConveyorBeltConfiguration> conveyorBeltsData = new();
    public Quor.Engine.Assets.ObjectTemplate? rendererTemplate;
    public List<ConveyorLine> connectedPieces = new();
    public int moveCount;
    public bool isPendingToMove;

    /// <summary>Belt moves started so far (each with its one sound).</summary>
    public int beltMovesStarted { get; private set; }

    private bool subscribed;
    private bool built;
    private readonly HashSet<ConveyorBeltBehavior> pendingCells = new();
    private readonly Action<ConveyorBeltBehavior> cellFinished;

    public ConveyorBeltController() => cellFinished = c => pendingCells.Remove(c);

    protected override void OnCreate()
    {
        rendererTemplate ??= ConveyorBeltTemplates.Renderer;
        // The steps of a belt move, made with the belts rather than at their first move.
        BeltMove.Reserve(1);
        if (subscribed) return;
        subscribed = true;
        AbstractBoardRenderer.OnBoardFinishedSetup += AbstractBoardRenderer_OnBoardFinishedSetup;
        Match3TurnDirector.OnNewMove += Match3TurnDirector_OnNewMove;
        Match3Logic.OnStableBoard += Match3Logic_OnStableBoard;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        subscribed = false;
        AbstractBoardRenderer.OnBoardFinishedSetup -= AbstractBoardRenderer_OnBoardFinishedSetup;
        Match3TurnDirector.OnNewMove -= Match3TurnDirector_OnNewMove;
        Match3Logic.OnStableBoard -= Match3Logic_OnStableBoard;
    }

    /// <summary>
    /// Builds the belts once, on the set-up report of this controller's own board (a level of several boards reports
    /// each board; a controller under none takes the first report).
    /// </summary>
    public void AbstractBoardRenderer_OnBoardFinishedSetup(AbstractBoardRenderer renderer)
    {
        var ownBoard = GetInParent<Board>(true);
        if (ownBoard != null && renderer.GetInParent<Board>(true) is { } reported && !ReferenceEquals(reported, ownBoard)) return;
        AbstractBoardRenderer.OnBoardFinishedSetup -= AbstractBoardRenderer_OnBoardFinishedSetup;
        if (built) return;
        built = true;
        BuildBelts(renderer.boardData);
    }

    /// <summary>Adds a belt component to every listed cell that exists, then links and draws each belt.</summary>
    public void BuildBelts(BoardData? board)
    {
        if (conveyorBeltsData == null || conveyorBeltsData.Count == 0 || board == null) return;
        foreach (var belt in conveyorBeltsData)
        {
            var list = new List<ConveyorBeltBehavior>();
            foreach (var record in belt?.cells ?? new List<ConveyorBeltConfiguration.ConveyorBeltCellConfiguration>())
            {
                if (record == null || !board.IsValidPos(record.Row, record.Col)) continue;
                if (board[record.Row, record.Col] is not Match3BoardPiece piece) continue;
                var behavior = piece.SceneObject.Get<ConveyorBeltBehavior>() ?? piece.SceneObject.Add<ConveyorBeltBehavior>();
                behavior.InitComponent(record, board);
                list.Add(behavior);
            }
            foreach (var behavior in list) behavior.InitRenderer(rendererTemplate);
            SettleParticipation(list);
            connectedPieces.Add(new ConveyorLine(list));
        }
    }

    /// <summary>
    /// Only a closed chain moves: a cell without a next or a previous belt cell stays still, and so does every cell
    /// whose next or previous cell stays still. A belt broken anywhere would otherwise carry a tile into a cell that
    /// keeps its own, or leave a cell pointing at a tile that has moved on.
    /// </summary>
    public static void SettleParticipation(List<ConveyorBeltBehavior> cells)
    {
        foreach (var cell in cells) cell.takesPart = cell.next != null && cell.prev != null;
        for (var changed = true; changed;)
        {
            changed = false;
            foreach (var cell in cells)
            {
                if (!cell.takesPart || (cell.next!.takesPart && cell.prev!.takesPart)) continue;
                cell.takesPart = false;
                changed = true;
            }
        }
    }

    public void Match3TurnDirector_OnNewMove(AbstractTile? a, AbstractTile? b) => moveCount++;

    public void Match3Logic_OnStableBoard()
    {
        if (isPendingToMove || moveCount <= 0 || connectedPieces.Count == 0) return;
        AudioEventsBroadcaster.SendAudioEvent(STEP_SOUND, MasterSoundManager.EventOption.PLAY, null);
        isPendingToMove = true;
        beltMovesStarted++;
        RunRoutine(BeltMove.For(this).Of(moveCount));
    }

    /// <summary>The counted moves a belt move has made are taken off the count, and the next belt move may start.</summary>
    private void BeltMoveDone(int steps)
    {
        isPendingToMove = false;
        moveCount -= steps;
    }

    // Hand-written steps: a belt move, on the per-move path of play that must not allocate.
    /// <summary>One belt move of a number of steps, reused from move to move; see the class summary.</summary>
    private sealed class BeltMove : PooledSteps<BeltMove, ConveyorBeltController>
    {
        private int steps, done;
        private bool started, stepping, holdsInput;

        public BeltMove Of(int count)
        {
            steps = count;
            return this;
        }

        protected override bool Step()
        {
            var belts = Owner;
            var logic = BoardEngineLinks.Logic;
            if (!started)
            {
                // Once the board is still and free of reshuffles: the board is marked unstable and the input locked.
                var shuffle = BoardEngineLinks.ShuffleController;
                if ((logic != null && !logic.IsBoardStable) || (shuffle != null && shuffle.IsBoardReshuffling)) return true;
                if (logic != null) logic.IsBoardStable = false;
                HalvaneUtils.Instance?.LockInput(false);
                holdsInput = started = true;
            }
            while (true)
            {
                if (stepping)
                {
                    if (!belts.StepArrived()) return true;
                    belts.EndStep();
                    stepping = false;
                    done++;
                }
                if (done >= steps) break;
                belts.BeginStep();
                stepping = true;
            }
            GiveInputBack();
            logic?.TryCheckStableBoard();
            belts.BeltMoveDone(steps);
            return false;
        }

        /// <summary>
        /// The input lock lives on the persistent utility object: a belt move stopped in the middle (the level won,
        /// lost or left while the belts turn) gives it back too, or the next board's locks would not take effect.
        /// </summary>
        private void GiveInputBack()
        {
            if (!holdsInput) return;
            holdsInput = false;
            HalvaneUtils.Instance?.UnlockInput(false);
        }

        protected override void Clear()
        {
            GiveInputBack();
            (steps, done, started, stepping) = (0, 0, false, false);
        }
    }

    /// <summary>One step of every belt: every cell takes its tile first, all animate together, then all are relinked.</summary>
    public IEnumerator MoveTiles() => WaitThen.For(this, stepArrived, endStep).First(beginStep);

    // Made with the controller: a belt step runs at every move.
    private readonly Action<ConveyorBeltController> beginStep = static c => c.BeginStep();
    private readonly Func<ConveyorBeltController, bool> stepArrived = static c => c.StepArrived();
    private readonly Action<ConveyorBeltController> endStep = static c => c.EndStep();
    private readonly Predicate<ConveyorBeltBehavior> cellDone = static c => !c.IsAlive() || (c.cachedTile != null && !c.cachedTile.IsAlive());

    private void BeginStep()
    {
        pendingCells.Clear();
        foreach (var line in connectedPieces)
            foreach (var cell in line.behaviors)
                if (cell.IsAlive()) pendingCells.Add(cell);
        foreach (var line in connectedPieces)
        {
            foreach (var cell in line.behaviors) if (cell.IsAlive()) cell.MoveTileStart();
            foreach (var cell in line.behaviors) if (cell.IsAlive()) cell.MoveTileDoMove(cellFinished);
        }
    }

    /// <summary>Whether every cell's slide is over; a cell whose tile was destroyed in the middle of its slide never hears its tween end: it is done too.</summary>
    private bool StepArrived()
    {
        if (pendingCells.Count > 0) pendingCells.RemoveWhere(cellDone);
        return pendingCells.Count == 0;
    }

    private void EndStep()
    {
        foreach (var line in connectedPieces)
        {
            foreach (var cell in line.behaviors) if (cell.IsAlive()) cell.MoveTileUpdateRef();
            foreach (var cell in line.behaviors) if (cell.IsAlive()) cell.MoveTileEnd();
        }
    }
}

/// <summary>
/// The belt part of one cell, added to the cell's object when the belts are built: its record, its neighbours on the
/// belt, the teleport positions when it jumps, its graphic, and the four phases of its share of a belt step.
/// </summary>
public class ConveyorBeltBehavior : Component
{
    public float timeToMove = 0.4f;
    public ConveyorBeltConfiguration.ConveyorBeltCellConfiguration? config;
    public AbstractBoardPiece? ownerPiece;
    public ConveyorBeltBehavior? next;
    public ConveyorBeltBehavior? prev;
    public bool isTeleport;
    public Vector3 teleportSourPos;
    public Vector3 teleportDestPos;
    public AbstractTile? cachedTile;
    public TileSpawnerBehavior? spawner;
    public ConveyorBeltBoardPieceRenderer? renderer;

    /// <summary>Whether the cell moves with its belt (see <see cref="ConveyorBeltController.SettleParticipation"/>).</summary>
    public bool takesPart = true;

    private BoardData? board;

    public ConveyorBeltBehavior? Prev => prev;
    public ConveyorBeltBehavior? Next => next;
    public Match3BoardPiece? BoardPiece => ownerPiece as Match3BoardPiece;
    public ConveyorBeltController.ConveyorBeltSense Sense => config?.Sense ?? ConveyorBeltController.ConveyorBeltSense.None;
    public ConveyorBeltController.ConveyorBeltSense PrevSense => prev != null ? prev.Sense : ConveyorBeltController.ConveyorBeltSense.None;
    public Vector3 TeleportSourcePos => teleportSourPos;
    public Vector3 TeleportDestinPos => teleportDestPos;
    public bool IsSpawner => spawner != null;
    public bool IsTeleporter => isTeleport;
    public bool ExistTile => cachedTile != null;

    // ---- Direction tables ----

    public static LinkType GetLinkBySense(ConveyorBeltController.ConveyorBeltSense sense) => sense switch
    {
        ConveyorBeltController.ConveyorBeltSense.Left => LinkType.Left,
        ConveyorBeltController.ConveyorBeltSense.Top => LinkType.Top,
        ConveyorBeltController.ConveyorBeltSense.Right => LinkType.Right,
        ConveyorBeltController.ConveyorBeltSense.Bottom => LinkType.Bottom,
        _ => LinkType.Count,
    };

    public static ConveyorBeltController.ConveyorBeltSense GetOppositeSense(ConveyorBeltController.ConveyorBeltSense sense) => sense switch
    {
        ConveyorBeltController.ConveyorBeltSense.Left => ConveyorBeltController.ConveyorBeltSense.Right,
        ConveyorBeltController.ConveyorBeltSense.Top => ConveyorBeltController.ConveyorBeltSense.Bottom,
        ConveyorBeltController.ConveyorBeltSense.Right => ConveyorBeltController.ConveyorBeltSense.Left,
        ConveyorBeltController.ConveyorBeltSense.Bottom => ConveyorBeltController.ConveyorBeltSense.Top,
        _ => ConveyorBeltController.ConveyorBeltSense.None,
    };

    public static LinkType GetOppositeLinkBySense(ConveyorBeltController.ConveyorBeltSense sense) => GetLinkBySense(GetOppositeSense(sense));

    public static Vector3 GetOffsetBySense(ConveyorBeltController.ConveyorBeltSense sense) => sense switch
    {
        ConveyorBeltController.ConveyorBeltSense.Left => new Vector3(-1, 0, 0),
        ConveyorBeltController.ConveyorBeltSense.Top => new Vector3(0, 1, 0),
        ConveyorBeltController.ConveyorBeltSense.Right => new Vector3(1, 0, 0),
        ConveyorBeltController.ConveyorBeltSense.Bottom => new Vector3(0, -1, 0),
        _ => Vector3.Zero,
    };

    // ---- Set-up ----

    public void InitComponent(ConveyorBeltConfiguration.ConveyorBeltCellConfiguration record, BoardData? grid = null)
    {
        config = record;
        board = grid ?? BoardEngineLinks.Manager?.boardData;
        ownerPiece = board != null && board.IsValidPos(record.Row, record.Col) ? board[record.Row, record.Col] : Get<AbstractBoardPiece>();
        isTeleport = record.IsTeleport;
        spawner = Get<TileSpawnerBehavior>();
    }

    private ConveyorBeltBehavior? BehaviorAt(int row, int col) =>
        board != null && board.IsValidPos(row, col) ? board[row, col]?.SceneObject.Get<ConveyorBeltBehavior>() : null;

    public void InitRenderer(Quor.Engine.Assets.ObjectTemplate? template)
    {
        if (config != null)
        {
            next = BehaviorAt(config.NextRow, config.NextCol);
            prev = BehaviorAt(config.PrevRow, config.PrevCol);
        }
        UpdateTeleportPositions();
        CreateRenderer(template);
    }

    /// <summary>
    /// The two ends of the jump, from the cells' world positions now (the board is placed and framed after its set-up,
    /// so a move recomputes them before it uses them).
    /// </summary>
    public void UpdateTeleportPositions()
    {
        if (!isTeleport || next == null || BoardPiece is not { } piece || next.BoardPiece is not { } nextPiece) return;
        var exit = piece.GetLink(GetLinkBySense(Sense)) == null ? Sense : GetOppositeSense(next.Sense);
        teleportSourPos = Transform.Position + GetOffsetBySense(exit);
        var entry = nextPiece.GetLink(GetOppositeLinkBySense(Sense)) == null ? GetOppositeSense(Sense) : GetOppositeSense(next.Sense);
        teleportDestPos = next.Transform.Position + GetOffsetBySense(entry);
    }

    public virtual void CreateRenderer(Quor.Engine.Assets.ObjectTemplate? template)
    {
        if (renderer == null && template != null)
        {
            var obj = World.Current.Instantiate(template, Transform);
            renderer = obj.Get<ConveyorBeltBoardPieceRenderer>();
            obj.Layer = SceneObject.Layer;
            obj.Transform.LocalPosition = Vector3.Zero;
        }
        UpdateGraphics();
    }

    public virtual void UpdateGraphics()
    {
        if (renderer == null) return;
        renderer.InitComponent();
        renderer.UpdateRenderer(this);
    }

    public void SetPrevPiece(AbstractBoardPiece? piece)
    {
        if (piece == null) return;
        prev = piece.SceneObject.Get<ConveyorBeltBehavior>();
        UpdateGraphics();
    }

    // ---- One belt step ----

    public void MoveTileStart()
    {
        if (next == null || !takesPart) return;
        cachedTile = ownerPiece?.Tile;
        if (cachedTile != null)
        {
            cachedTile.IsMoving = true;
            if (cachedTile.gravity != null) cachedTile.gravity.AffectsGravity = false;
        }
        next.BoardPiece?.ReservePiece(this, cachedTile);
    }

    public void MoveTileDoMove(Action<ConveyorBeltBehavior> onFinish)
    {
        if (next == null || !takesPart || cachedTile == null || !cachedTile.IsAlive())
        {
            onFinish(this);
            return;
        }
        var tile = cachedTile;
        if (!isTeleport)
        {
            var to = next.ownerPiece != null ? next.ownerPiece.Transform.LocalPosition : next.Transform.LocalPosition;
            slid = onFinish;
            tile.Transform.MoveLocalTo(to, timeToMove).OnComplete(slideOver, this);
            return;
        }
        UpdateTeleportPositions();
        teleportCopy = null;
        if (tile.tileModelTransform != null)
        {
            // The picture leaving by the exit is a copy of the tile's model; it comes back for a later jump.
            teleportCopy = World.Current.InstantiateRecycled(tile.tileModelTransform.Owner, tile.Transform.Parent, TELEPORT_COPIES_AHEAD);
            teleportCopy.Layer = tile.SceneObject.Layer;
            teleportCopy.Transform.Position = Transform.Position;
            teleportCopy.Transform.MoveTo(teleportSourPos, timeToMove);
        }
        tile.Transform.Position = teleportDestPos;
        slid = onFinish;
        tile.Transform.MoveTo(next.Transform.Position, timeToMove).OnComplete(jumpOver, this);
    }

    /// <summary>Copies of a jumping tile's model made ahead with the first one: the board's jumps of a few steps.</summary>
    public const int TELEPORT_COPIES_AHEAD = 4;

    // The copy leaving by the exit while the tile comes in at the entry; gone as the jump ends.
    private SceneObject? teleportCopy;
    private readonly Action<object> jumpOver = static c =>
    {
        var cell = (ConveyorBeltBehavior)c;
        var copy = cell.teleportCopy;
        cell.teleportCopy = null;
        copy?.Destroy();
        cell.slid?.Invoke(cell);
    };

    // The slide's end, told to the belt that started it; made with the cell, which slides at every belt step.
    private Action<ConveyorBeltBehavior>? slid;
    private readonly Action<object> slideOver = static c => ((ConveyorBeltBehavior)c).slid?.Invoke((ConveyorBeltBehavior)c);

    public void MoveTileUpdateRef()
    {
        if (next == null || !takesPart || next.ownerPiece == null) return;
        if (cachedTile != null && cachedTile.IsAlive()) cachedTile.BoardPiece = next.ownerPiece;
        next.ownerPiece.TileRef = cachedTile.IsAlive() ? cachedTile : null;
    }

    public void MoveTileEnd()
    {
        if (next == null || !takesPart) return;
        if (cachedTile != null && cachedTile.IsAlive())
        {
            cachedTile.IsMoving = false;
            if (cachedTile.gravity != null) cachedTile.gravity.AffectsGravity = true;
        }
        cachedTile = null;
        next.BoardPiece?.UnreservePiece(this);
    }
}
