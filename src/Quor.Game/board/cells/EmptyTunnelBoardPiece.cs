using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using TamblinGames.Core.Utils;

/// <summary>
/// A cell of a tunnel: a vertical run of cells that tiles only pass through, hidden behind a mask. The run's top cell,
/// its leader, works the run as a set of gates: closed (blocked, not letting tiles fall) until the cells below the
/// run have room, then open for as many tiles as there are free cells below the run in its column; the front gate
/// closes once that many have passed, and every gate closes when the last tile that entered has left the run. A tile
/// inside the run cannot be picked by power tiles, effects or seekers.
/// Lifecycle: created closed; set up with the board; once the board is shown (once per cell) the leader finds its
/// run and the cell below it and starts its gate cycle.
/// </summary>
public class EmptyTunnelBoardPiece : Match3BoardPiece
{
    public const string DEFAULT_MASK_PATH = TileSpawnerBehavior.DEFAULT_MASK_PATH;

    /// <summary>Tunnels that claim one cell below them (a registry for a coordinator of overlapping tunnels).</summary>
    public sealed class Conflict
    {
        public List<EmptyTunnelBoardPiece> myOwners;
        public Match3BoardPiece piece;

        public Conflict(EmptyTunnelBoardPiece owner, Match3BoardPiece piece)
        {
            myOwners = new List<EmptyTunnelBoardPiece> { owner };
            this.piece = piece;
        }

        public void AddOwner(EmptyTunnelBoardPiece? owner)
        {
            if (owner != null) myOwners.Add(owner);
        }

        public void RemoveOwner(EmptyTunnelBoardPiece? owner)
        {
            if (owner != null) myOwners.Remove(owner);
        }
    }

    public bool spawnMask = true;
    public string prefabSpawnMaskPath = DEFAULT_MASK_PATH;
    public Vector3 maskOffset = new(0f, 0f, -1f);
    public Transform? maskTransform;
    public bool isTunnelLeader;
    public Match3BoardPiece? tailPiece;
    public List<EmptyTunnelBoardPiece> tunnelGroup = new();
    public bool isClosingGates;
    public int tilesPassedCount;
    public int maxTilesToAllowEntry;
    public List<AbstractTile> tilesInTunnel = new();
    public List<Match3BoardPiece> piecesToFallTo = new();
    public bool hasOpenGates;
    public Dictionary<int, bool> cachedCantBeTarget = new();

    public static List<Conflict> conflicts = new();

    static EmptyTunnelBoardPiece() => StaticStateRegistry.Register(() => conflicts = new List<Conflict>());

    private readonly Action<float, float> showHandler;
    private readonly BoardPieceSenderChangeTileDelegate tileChangedHandler;
    private readonly TileStartedLeavingBoardPiece leavingHandler;
    private readonly Action<AbstractTile> destroyedHandler;
    private bool secondaryInitDone;
    private bool leaderSubscribed;
    private Routine? waitForFall;

    public EmptyTunnelBoardPiece()
    {
        showHandler = HandleOnShowBoard;
        tileChangedHandler = HandleOnTileChanged;
        leavingHandler = HandleOnTileStartedLeavingBoardPiece;
        destroyedHandler = HandleOnAnyTileDestroyed;
    }

    /// <summary>The run's last cell: the cell above the tail (normally the bottom cell of the run).</summary>
    public Match3BoardPiece? LastPiece => tailPiece?.TopLink;

    // ---- Creation, set-up and links ----

    protected override void OnCreate()
    {
        base.OnCreate();
        tunnelGroup = new List<EmptyTunnelBoardPiece>();
        tilesInTunnel = new List<AbstractTile>();
        piecesToFallTo = new List<Match3BoardPiece>();
        cachedCantBeTarget = new Dictionary<int, bool>();
        tilesPassedCount = 0;
        maxTilesToAllowEntry = 0;
        isClosingGates = false;
        hasOpenGates = false;
        IsBlocked = true;
        Match3Logic.OnShowBoard += showHandler;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Match3Logic.OnShowBoard -= showHandler;
        AbstractBoardPiece.OnTileChanged -= tileChangedHandler;
        TileGravityController.OnTileStartedLeavingBoardPiece -= leavingHandler;
        Match3TurnDirector.OnAnyTileDestroyed -= destroyedHandler;
        leaderSubscribed = false;
        StopAllRoutines();
    }

    public override void InitComponent(AbstractBoardRenderer? boardRenderer)
    {
        base.InitComponent(boardRenderer);
        if (spawnMask) SpawnMask();
    }

    /// <summary>The tile reference changes without touching the gate: a tunnel cell is blocked exactly while its gate is shut.</summary>
    public override AbstractTile? Tile
    {
        get => base.Tile;
        set
        {
            base.Tile = value;
            isBlocked = !allowTileFalling;
        }
    }

    /// <summary>The mask that hides the tiles in the run, in front of the tiles.</summary>
    public void SpawnMask()
    {
        if (maskTransform != null) return;
        var template = ResourceLibrary.LoadTemplate(prefabSpawnMaskPath);
        if (template == null)
        {
            Debug.LogError("[EmptyTunnelBoardPiece] No mask template at " + prefabSpawnMaskPath);
            return;
        }
        var mask = World.Current.Instantiate(template, Transform);
        mask.Name = "SpawnMask_" + SceneObject.Name;
        mask.Transform.LocalPosition = maskOffset * Match3BoardRenderer.vertTileDistance;
        maskTransform = mask.Transform;
    }

    public override void UpdateLinks()
    {
        base.UpdateLinks();
        SetLinksProperly();
    }

    /// <summary>Links the run straight through; a frame later the last cell also links diagonally beside the cell below it.</summary>
    public void SetLinksProperly()
    {
        var top = Top;
        if (top != null)
        {
            TopLink = top;
            top.BottomLink = this;
        }
        var bottom = Bottom;
        if (bottom != null)
        {
            BottomLink = bottom;
            bottom.TopLink = this;
        }
        StartRoutine(AfterFrames(1, () =>
        {
            var below = BottomLink;
            if (below == null || below.isTunnelPiece) return;
            BottomLeftLink = below.Left;
            BottomRightLink = below.Right;
        }));
    }

    private static IEnumerator AfterFrames(int frames, Action then)
    {
        for (var i = 0; i < frames; i++) yield return null;
        then();
    }

    public void HandleOnShowBoard(float delayedTime, float durationTime) => SecondaryInitComponent();

    /// <summary>The set-up that needs the whole board; runs once per cell, however often the board is shown.</summary>
    public void SecondaryInitComponent()
    {
        if (secondaryInitDone) return;
        secondaryInitDone = true;
        CheckForLeader();
        if (!isTunnelLeader) return;
        SetTailOfTunnel();
        SetTunnelGroup();
        if (leaderSubscribed) return;
        TileGravityController.OnTileStartedLeavingBoardPiece += leavingHandler;
        Match3TurnDirector.OnAnyTileDestroyed += destroyedHandler;
        AbstractBoardPiece.OnTileChanged += tileChangedHandler;
        leaderSubscribed = true;
    }

    public void CheckForLeader()
    {
        if (TopLink is not EmptyTunnelBoardPiece) isTunnelLeader = true;
    }

    public void SetTailOfTunnel()
    {
        Match3BoardPiece? p = this;
        var guard = 0;
        while (p is EmptyTunnelBoardPiece && guard++ < 256) p = p.BottomLink;
        tailPiece = p is EmptyTunnelBoardPiece ? null : p;
    }

    public void SetTunnelGroup()
    {
        Match3BoardPiece? p = this;
        var guard = 0;
        while (p is EmptyTunnelBoardPiece cell && guard++ < 256)
        {
            if (!tunnelGroup.Contains(cell)) tunnelGroup.Add(cell);
            p = p.BottomLink;
        }
    }

    // ---- The area below and the allowance ----

    public void SetAreaOfEffectGroup() => piecesToFallTo = GetAreaOfEffectRecursively(LastPiece, new List<Match3BoardPiece>());

    /// <summary>
    /// The free cells of the leader's column below <paramref name="boardPiece"/>, walking bottom links until the top
    /// of the next run; cells holding a resting tile do not stop the walk, since their tiles fall into the free ones.
    /// </summary>
    public List<Match3BoardPiece> GetAreaOfEffectRecursively(Match3BoardPiece? boardPiece, List<Match3BoardPiece> toIgnoreList)
    {
        var area = new List<Match3BoardPiece>();
        var column = boardPosition.col;
        var p = boardPiece;
        var guard = 0;
        while (p != null && guard++ < 256)
        {
            var free = p.Tile == null || p.Tile.IsMatched;
            if (free && !p.isTunnelPiece && p.AllowTileFalling && !p.IsBlocked && !toIgnoreList.Contains(p) && p.BoardPosition.col == column && !area.Contains(p))
                area.Add(p);
            var next = p.BottomLink;
            if (next == null || next.isTunnelPiece) break;
            p = next;
        }
        return area;
    }

    public int GetAmmountOfSlotFromAreaOffEffect() => piecesToFallTo.Count;

    public int GetAmmountOfSlotsForTunnel() => piecesToFallTo.Count;

    // ---- The gate cycle (leader only) ----

    protected override void OnUpdate()
    {
        if (!isTunnelLeader) return;
        if (!AllowTileFalling && !isClosingGates && !hasOpenGates && tailPiece != null && (tailPiece.Tile == null || tailPiece.Tile.IsMoving))
            OpenGates();
        if (hasOpenGates)
        {
            SetAreaOfEffectGroup();
            maxTilesToAllowEntry = piecesToFallTo.Count;
        }
    }

    /// <summary>Asks for opening; a frame later the gates open for the free cells below, or stay shut when there are none.</summary>
    public void OpenGates()
    {
        if (!isTunnelLeader || hasOpenGates) return;
        hasOpenGates = true;
        StartRoutine(AfterFrames(1, () =>
        {
            if (!hasOpenGates) return;
            SetAreaOfEffectGroup();
            maxTilesToAllowEntry = piecesToFallTo.Count;
            if (maxTilesToAllowEntry == 0)
            {
                hasOpenGates = false;
                return;
            }
            foreach (var cell in tunnelGroup) SetGate(cell, true);
        }));
    }

    public void CloseFrontGate()
    {
        SetGate(this, false);
        isClosingGates = true;
    }

    public void CloseGates()
    {
        foreach (var cell in tunnelGroup) SetGate(cell, false);
        tilesInTunnel.Clear();
        maxTilesToAllowEntry = 0;
        hasOpenGates = false;
        isClosingGates = false;
    }

    private static void SetGate(Match3BoardPiece cell, bool open)
    {
        cell.AllowTileFalling = open;
        cell.IsBlocked = !open;
    }

    public void HandleOnTileStartedLeavingBoardPiece(Match3BoardPiece? piece, AbstractTile tile)
    {
        if (!isTunnelLeader || piece == null) return;
        var id = tile.SceneObject.InstanceId;
        if (ReferenceEquals(piece, TopLink))
        {
            if (!cachedCantBeTarget.ContainsKey(id))
            {
                cachedCantBeTarget[id] = tile.cantBeTarget;
                tile.cantBeTarget = true;
                tilesInTunnel.Add(tile);
            }
        }
        else if (piece is EmptyTunnelBoardPiece && (piece.BottomLink == null || !piece.BottomLink.isTunnelPiece) && cachedCantBeTarget.TryGetValue(id, out var own))
        {
            tile.cantBeTarget = own;
            cachedCantBeTarget.Remove(id);
        }
        if (ReferenceEquals(piece, this) && AllowTileFalling && !isClosingGates)
        {
            tilesPassedCount++;
            if (tilesPassedCount >= maxTilesToAllowEntry)
            {
                CloseFrontGate();
                tilesPassedCount = 0;
                maxTilesToAllowEntry = 0;
            }
        }
        // A run of one cell: the tile that leaves the leader also leaves the run.
        if (ReferenceEquals(piece, this) && ReferenceEquals(LastPiece, this) && cachedCantBeTarget.TryGetValue(id, out var back))
        {
            tile.cantBeTarget = back;
            cachedCantBeTarget.Remove(id);
        }
    }

    public void HandleOnTileChanged(AbstractBoardPiece sender, AbstractTile? tile, AbstractTile? oldTile)
    {
        if (!isTunnelLeader || tile != null || oldTile == null || !ReferenceEquals(sender, LastPiece)) return;
        if (tilesInTunnel.Count == 0 || !ReferenceEquals(tilesInTunnel[^1], oldTile) || !isClosingGates) return;
        CloseGates();
    }

    /// <summary>
    /// A tile destroyed on the tail lets a shut run open once the tail lets tiles fall; a tile destroyed inside the
    /// run leaves the run's list, so a closing run whose last tile is gone still shuts.
    /// </summary>
    public void HandleOnAnyTileDestroyed(AbstractTile tile)
    {
        if (!isTunnelLeader) return;
        if (cachedCantBeTarget.Remove(tile.SceneObject.InstanceId) && tilesInTunnel.Remove(tile) && isClosingGates && tilesInTunnel.Count == 0)
            CloseGates();
        if (tailPiece == null || !ReferenceEquals(tile.BoardPiece, tailPiece)) return;
        if (AllowTileFalling || isClosingGates || hasOpenGates) return;
        if (Tile != null && tilesInTunnel.Contains(Tile)) return;
        if (waitForFall != null) StopRoutine(waitForFall);
        waitForFall = StartRoutine(WaitForAllowFallToActivateToOpenGates(tailPiece));
    }

    public IEnumerator WaitForAllowFallToActivateToOpenGates(Match3BoardPiece piece)
    {
        while (!piece.AllowTileFalling) yield return null;
        OpenGates();
    }

    // ---- Shared cells ----

    public void UpdateConflicts()
    {
        foreach (var c in conflicts)
            if (piecesToFallTo.Contains(c.piece) && !c.myOwners.Contains(this)) c.AddOwner(this);
        foreach (var cell in piecesToFallTo)
            if (!conflicts.Exists(c => ReferenceEquals(c.piece, cell))) conflicts.Add(new Conflict(this, cell));
    }

    /// <summary>For every shared cell, the owner with the largest allowance (the first on a tie) gives one up and leaves.</summary>
    public static void SolveConflicts()
    {
        foreach (var c in conflicts)
        {
            if (c.myOwners.Count < 2) continue;
            var chosen = c.myOwners[0];
            for (var i = 1; i < c.myOwners.Count; i++)
                if (c.myOwners[i].maxTilesToAllowEntry > chosen.maxTilesToAllowEntry) chosen = c.myOwners[i];
            chosen.maxTilesToAllowEntry--;
            c.RemoveOwner(chosen);
        }
    }

    public void FinishConflicts()
    {
        var done = new List<Conflict>();
        foreach (var c in conflicts)
        {
            if (!piecesToFallTo.Contains(c.piece) || !c.myOwners.Contains(this)) continue;
            if (c.myOwners.Count > 1) c.RemoveOwner(this);
            else done.Add(c);
        }
        foreach (var c in done) conflicts.Remove(c);
    }
}
