using System.Collections;
using System.Numerics;
using Core.Json.Levels.CharactersSerializer;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using QuorCasual.Game.Match3Engine.LevelControllers;
using TamblinGames.StatesMachine;

/// <summary>
/// The giant worm under the ground beside the board. At the first board show it digs in from beyond the screen's
/// edge; on each turn it dives, tunnels through the column richest in the tiles it seeks, keeping the tiles it has
/// passed from falling into its tunnel until it reaches the far end, destroys what it can on its way and comes up
/// at the idle point on the other side; the next turn tunnels the other way. Only the underground travel point that
/// carries the digging effects is moved here; the worm's body and its hide and show scenes belong to its animation
/// behaviour.
/// </summary>
public class TunnelThroughBoardBehaviour : AbstractBaseBehaviour
{
    public const string NO_CONFIGURATOR = "TunnelThroughConfiguratorController doesn't exist in controllers";
    public const float EFFECT_LIFETIME = 5f;

    public Transform? travelTransform;
    public ObjectTemplate? travelParticlesPrefab;
    public ObjectTemplate? entryParticlesPrefab;
    public ObjectTemplate? exitParticlesPrefab;
    public float travelTimeBetweenPieces = 0.5f;
    public float bumpScaleFactor = 1.2f;
    public float blockedPathPieceTime = 0.2f;
    public bool canSearchThroughEmptyPieces;
    public bool getPathsWithBlockers;
    public bool enterHorizontally = true;
    public float initAnimDelay = 3f;
    public List<SpecificSenderData> seekTargetsData = new();
    public SceneObject? vorlaganObj;

    public Transform? entryIdleTransform;
    public Transform? exitIdleTransform;
    public bool isFirstTime;
    public List<List<Match3BoardPiece>> dropClusters = new();
    public SceneObject? graphicEffect;
    public List<ParticleSystem> particles = new();
    public KJ7ScaresVorlaganWormAnimationBehaviour? animVorlaganBehaviour;
    public VorlaganAloneAnimationBehaviour? animVorlaganAloneBehaviour;

    /// <summary>Whether the board holds the tunnel's configurator; without it the worm never acts.</summary>
    public bool hasConfigurator;
    /// <summary>The cells this worm closed to falling that were open before it came: only these are opened again.</summary>
    private readonly HashSet<Match3BoardPiece> closedByWorm = new();
    private bool boardSubscribed;

    public Transform? toPopWormTransform { get; set; }
    public DirectionToMoveTile initialDirection { get; set; }
    public Vector3 currentEntryPiecePosition { get; set; }
    public Vector3 nextEntryPiecePosition { get; set; }

    public AbstractAnimationBehaviour? WormAnimation => animVorlaganBehaviour != null ? animVorlaganBehaviour : animVorlaganAloneBehaviour;

    public static DirectionToMoveTile Opposite(DirectionToMoveTile direction) => direction switch
    {
        DirectionToMoveTile.Up => DirectionToMoveTile.Down,
        DirectionToMoveTile.Down => DirectionToMoveTile.Up,
        DirectionToMoveTile.Right => DirectionToMoveTile.Left,
        DirectionToMoveTile.Left => DirectionToMoveTile.Right,
        _ => DirectionToMoveTile.None,
    };

    // ---- Set-up ----

    public override void InitComponent(AbstractCharacterSerializer jsonData, int boardNumber)
    {
        FindIdlePoints();
        toPopWormTransform = entryIdleTransform;
        base.InitComponent(jsonData, boardNumber);
        dropClusters = new List<List<Match3BoardPiece>>();
        isFirstTime = true;
        nextEntryPiecePosition = Vector3.Zero;
        animVorlaganBehaviour = Get<KJ7ScaresVorlaganWormAnimationBehaviour>();
        animVorlaganAloneBehaviour = animVorlaganBehaviour == null ? Get<VorlaganAloneAnimationBehaviour>() : null;
        if (animVorlaganBehaviour != null) vorlaganObj = animVorlaganBehaviour.vorlaganObject;
        else if (animVorlaganAloneBehaviour != null) vorlaganObj = animVorlaganAloneBehaviour.vorlaganObject;
        if (vorlaganObj != null && entryIdleTransform != null) vorlaganObj.Transform.Position = entryIdleTransform.Position;
        travelTransform ??= NewTravelPoint();
        if (!boardSubscribed)
        {
            Match3Logic.OnShowBoard += HandleOnShowBoard;
            Match3Logic.OnHideBoard += HandleOnHideBoard;
            boardSubscribed = true;
        }
    }

    /// <summary>The idle points marked in the slot the character stands in, its own included (the last of each kind wins).</summary>
    private void FindIdlePoints()
    {
        var root = characterBehaviour?.SceneObject ?? GetInParent<CharacterBehaviour>()?.SceneObject ?? SceneObject;
        var slot = root.Transform.Parent?.Owner ?? root;
        foreach (var node in slot.GetAllInChildren<AuxiliarNodeForCharacters>(true))
        {
            if (node.edge == AuxiliarNodeForCharacters.Edge.Exit) exitIdleTransform = node.Transform;
            else entryIdleTransform = node.Transform;
        }
        if (entryIdleTransform == null || exitIdleTransform == null)
            Debug.LogWarning("[TunnelThroughBoardBehaviour] InitComponent: the slot has no entry or exit idle point; the worm's own place stands in");
        entryIdleTransform ??= root.Transform;
        exitIdleTransform ??= root.Transform;
    }

    /// <summary>The travel point lives with the board's effects, seen by the board's camera.</summary>
    private static Transform NewTravelPoint()
    {
        var fx = BoardEngineLinks.Manager?.fxPool;
        var o = new SceneObject("Worm Travel Point", fx);
        if (fx != null) o.Layer = fx.Owner.Layer;
        return o.Transform;
    }

    public override void UpdateFromJson(AbstractCharacterSerializer jsonData, int boardNumber)
    {
        base.UpdateFromJson(jsonData, boardNumber);
        CreatureRecords.ReadCollect(this, jsonData);
        var boards = BoardEngineLinks.Logic?.multiLevels;
        var board = boards != null && boardNumber >= 0 && boardNumber < boards.Count ? boards[boardNumber] : null;
        hasConfigurator = board != null && board.GetInChildren<TunnelThroughConfiguratorController>(true) != null;
        // A board without the tunnel's configurator is a level data error: the worm says so and stays where it is.
        if (!hasConfigurator) Debug.LogError("[TunnelThroughBoardBehaviour] UpdateFromJson: " + NO_CONFIGURATOR + "; the worm stays inert");
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        UnsubscribeBoard();
        StopAllRoutines();
    }

    private void UnsubscribeBoard()
    {
        if (!boardSubscribed) return;
        Match3Logic.OnShowBoard -= HandleOnShowBoard;
        Match3Logic.OnHideBoard -= HandleOnHideBoard;
        boardSubscribed = false;
    }

    // ---- Turn ----

    public override void SeekTarget(List<List<AbstractTile>> candidates) { }

    /// <summary>
    /// Tunnels when idle. The animation behaviour has stopped the trigger before this, so only the state is asked;
    /// a worm without its configurator hands the turn back.
    /// </summary>
    public override void DoAction()
    {
        Debug.Log("[TunnelThroughBoardBehaviour] DoAction");
        if (hasConfigurator && IsIdle()) ChangeStateToAction();
        else if (fsm?.GetCurrentState() != actionState) characterBehaviour?.RaiseOnCharacterDone();
    }

    public override void InitActionState() { }

    public override void UpdateActionState() { }

    public override void EnterActionState(Hashtable? parameters)
    {
        CreatureRecords.StopHints(this, false);
        BoardEngineLinks.ShuffleController?.BlockShuffle(this);
        StartRoutine(LogicChain());
    }

    public override void ExitActionState(FSM.FSMState? nextState)
    {
        BoardEngineLinks.ShuffleController?.UnblockShuffle(this);
        characterBehaviour?.RaiseOnCharacterDone();
    }

    public override void Die()
    {
        base.Die();
        characterBehaviour?.Die();
        ChangeStateToDead();
    }

    // ---- Board shown ----

    public void HandleOnShowBoard(float delay, float duration)
    {
        StartRoutine(VorlaganEntryAnimation());
        var body = vorlaganObj?.Transform.Position ?? Transform.Position;
        var hud = QuorGame.IsInstanceValid ? QuorGame.Instance?.UI?.uiCamera : null;
        var screen = hud != null ? hud.WorldToScreenPoint(body) : ScreenOfLayoutPoint(body);
        var height = EngineServices.Screen.Height;
        initialDirection = screen.Y > height / 2f ? DirectionToMoveTile.Down : DirectionToMoveTile.Up;
    }

    public void HandleOnHideBoard(float delay, float duration) => UnsubscribeBoard();

    /// <summary>Where a point of the world layout is seen on the screen (the layout's middle-ground camera).</summary>
    private static Vector3 ScreenOfLayoutPoint(Vector3 at)
    {
        var world = QuorGame.IsInstanceValid ? QuorGame.Instance?.worldMiddleGroundCamera : null;
        if (world != null) return world.WorldToScreenPoint(at);
        var board = BoardEngineLinks.Manager?.gameCamera?.Get<Camera>();
        return board != null ? board.WorldToScreenPoint(at) : at;
    }

    private static Vector3 BoardPointOfScreen(Vector3 screen)
    {
        var board = BoardEngineLinks.Manager?.gameCamera?.Get<Camera>();
        return board != null ? board.ScreenToWorldPoint(screen) : screen;
    }

    /// <summary>The dig in from beyond the screen's edge to the worm's place, with the swap input held.</summary>
    public IEnumerator VorlaganEntryAnimation()
    {
        var input = BoardEngineLinks.Manager?.tileSwitchInput;
        input?.DisableInput(this);
        yield return Wait.Seconds(initAnimDelay);
        var body = vorlaganObj?.Transform.Position ?? Transform.Position;
        var screen = ScreenOfLayoutPoint(body);
        var width = EngineServices.Screen.Width;
        var startX = screen.X > width / 2f ? -width / 6f : width + width / 6f;
        var start = BoardPointOfScreen(new Vector3(startX, 0f, screen.Z));
        var worm = BoardPointOfScreen(screen);
        yield return StartRoutine(LaunchDigToAnimation(new Vector3(start.X, worm.Y, 0f), new Vector3(worm.X, worm.Y, 0f), true));
        DeactivateGraphicEffect();
        LaunchEntryExitEffect();
        input?.EnableInput(this);
    }

    // ---- Action ----

    public IEnumerator LogicChain()
    {
        if (isFirstTime) isFirstTime = false;
        else
        {
            InvertInitialDir();
            InvertIdleTransforms();
        }
        var path = GetPath();
        var z = travelTransform?.Position.Z ?? 0f;
        currentEntryPiecePosition = BoardPoint(entryIdleTransform) with { Z = z };
        nextEntryPiecePosition = BoardPoint(exitIdleTransform) with { Z = z };
        CalculateDropClusters(path);
        if (WormAnimation == null)
        {
            actionController?.Disable();
            uiCounterPanel?.BlockUIPanel();
        }
        if (path.Count > 0)
        {
            yield return StartRoutine(VorlaganTravelToEntryPieceAnimation(path));
            LaunchEntryEffect();
            for (var i = 0; i < path.Count; i++)
            {
                var cell = path[i];
                Close(cell);
                yield return StartRoutine(TunnelToNextPiece(path, i));
                var held = false;
                foreach (var cluster in dropClusters.ToArray())
                {
                    if (cluster.Count > 0 && ReferenceEquals(cluster[^1], cell)) StartRoutine(UnblockDropCluster(cluster));
                    if (cluster.Contains(cell)) held = true;
                }
                if (!held) StartRoutine(UnblockPieceDelayed(cell));
                if (cell.Tile is { } tile && tile.IsAlive() && tile.isDestructible && !tile.isTileSwitching) tile.Destroy(true, true, true, true);
                RestoreSurvivor();
            }
            yield return StartRoutine(VorlaganTravelToExitIdleTransformAnimation(path));
            nextEntryPiecePosition = path[^1].Transform.Position;
        }
        else Debug.LogWarning("[TunnelThroughBoardBehaviour] LogicChain: the board has no column to tunnel through");
        toPopWormTransform = exitIdleTransform;
        DeactivateGraphicEffect();
        LaunchExitEffect();
        // Nothing else gives a worm without an animation behaviour its trigger and panel back.
        if (WormAnimation == null)
        {
            actionController?.Enable();
            uiCounterPanel?.UnBlockUIPanel();
        }
        ChangeStateToIdle();
    }

    private static Vector3 BoardPoint(Transform? t) => t == null ? Vector3.Zero : CreatureRecords.LayoutToBoard(t.Position);

    public void InvertInitialDir() => initialDirection = Opposite(initialDirection);

    public void InvertIdleTransforms() => (entryIdleTransform, exitIdleTransform) = (exitIdleTransform, entryIdleTransform);

    private void Close(Match3BoardPiece cell)
    {
        if (cell.AllowTileFalling) closedByWorm.Add(cell);
        cell.AllowTileFalling = false;
    }

    private void Reopen(Match3BoardPiece cell)
    {
        if (closedByWorm.Remove(cell)) cell.AllowTileFalling = true;
    }

    // ---- Path ----

    /// <summary>Whether a cell of the grid is part of the board (holes and missing cells are not).</summary>
    private static bool Exists(AbstractBoardPiece? piece) => piece is Match3BoardPiece && !piece.IsEmpty;

    /// <summary>How many tiles of the column any filter wants (each tile counted once).</summary>
    public int CountTargets(List<Match3BoardPiece> column)
    {
        var count = 0;
        foreach (var cell in column)
        {
            var tile = cell.Tile;
            if (tile == null || !tile.IsAlive()) continue;
            foreach (var filter in seekTargetsData)
            {
                if (!filter.Matches(tile)) continue;
                count++;
                break;
            }
        }
        return count;
    }

    /// <summary>
    /// The column richest in targets, ties drawn uniformly; top to bottom, or bottom to top when tunnelling up.
    /// Only existing cells are in it.
    /// </summary>
    public List<Match3BoardPiece> GetPath()
    {
        var path = new List<Match3BoardPiece>();
        var grid = BoardEngineLinks.Manager?.boardData;
        if (grid == null) return path;
        var bestCount = 0;
        var bestColumn = -1;
        var tied = new List<int>();
        var columns = new List<List<Match3BoardPiece>>();
        for (var col = 0; col < grid.numColumns; col++)
        {
            var column = new List<Match3BoardPiece>();
            for (var row = 0; row < grid.numRows; row++)
                if (grid[row, col] is Match3BoardPiece cell && Exists(cell)) column.Add(cell);
            columns.Add(column);
            var count = CountTargets(column);
            if (count > bestCount)
            {
                bestCount = count;
                bestColumn = col;
                tied.Clear();
            }
            else if (count == bestCount)
            {
                if (bestColumn < 0) bestColumn = col;
                else tied.Add(col);
            }
        }
        if (bestColumn < 0) return path;
        tied.Add(bestColumn);
        var picked = tied[SharedRandom.Range(0, tied.Count)];
        path.AddRange(columns[picked]);
        if (initialDirection == DirectionToMoveTile.Up) path.Reverse();
        return path;
    }

    /// <summary>Groups every vertical stretch of the path, with the cell where it turned, into a cluster held against falling.</summary>
    public void CalculateDropClusters(List<Match3BoardPiece> path)
    {
        var vertical = initialDirection is DirectionToMoveTile.Up or DirectionToMoveTile.Down;
        var run = new List<Match3BoardPiece>();
        for (var i = 0; i < path.Count; i++)
        {
            var cell = path[i];
            var collected = false;
            if (i == 0)
            {
                if (vertical)
                {
                    run.Add(cell);
                    collected = true;
                }
            }
            else
            {
                var previous = path[i - 1];
                if (vertical && cell.BoardPosition.col != previous.BoardPosition.col)
                {
                    dropClusters.Add(new List<Match3BoardPiece>(run));
                    run.Clear();
                    vertical = false;
                }
                if (!vertical && cell.BoardPosition.row != previous.BoardPosition.row)
                {
                    run.Add(previous);
                    run.Add(cell);
                    vertical = true;
                    collected = true;
                }
                else if (vertical)
                {
                    run.Add(cell);
                    collected = true;
                }
            }
            if (collected && i == path.Count - 1)
            {
                dropClusters.Add(new List<Match3BoardPiece>(run));
                run.Clear();
            }
        }
    }

    public IEnumerator UnblockDropCluster(List<Match3BoardPiece> cluster)
    {
        yield return Wait.Seconds(blockedPathPieceTime);
        foreach (var cell in cluster)
            if (cell.IsAlive()) Reopen(cell);
        dropClusters.Remove(cluster);
    }

    public IEnumerator UnblockPieceDelayed(Match3BoardPiece cell)
    {
        yield return Wait.Seconds(blockedPathPieceTime);
        if (cell.IsAlive()) Reopen(cell);
    }

    // ---- Moves ----

    /// <summary>The travel point moves under cell i; the tile there swells and stops falling while the worm passes.</summary>
    public IEnumerator TunnelToNextPiece(List<Match3BoardPiece> path, int index)
    {
        var cell = path[index];
        var t = travelTimeBetweenPieces;
        var target = cell.Transform.Position;
        var time = t;
        if (index == 0) time = 1.5f * t;
        else if (index == path.Count - 1)
        {
            target += initialDirection switch
            {
                DirectionToMoveTile.Up => new Vector3(0f, Match3BoardRenderer.halfVertTileDistance, 0f),
                DirectionToMoveTile.Right => new Vector3(Match3BoardRenderer.halfHorizTileDistance, 0f, 0f),
                DirectionToMoveTile.Down => new Vector3(0f, -Match3BoardRenderer.halfVertTileDistance, 0f),
                DirectionToMoveTile.Left => new Vector3(-Match3BoardRenderer.halfHorizTileDistance, 0f, 0f),
                _ => Vector3.Zero,
            };
            time = 1.5f * t;
        }
        travelTransform?.MoveTo(target, time).WithEase(Ease.Linear);
        var tile = cell.Tile;
        if (tile != null && tile.IsAlive() && !tile.isDestroying && !tile.IsMoving && tile.isDestructible && tile is not BlockerTile)
        {
            if (tile.gravity != null) tile.gravity.AffectsGravity = false;
            var model = tile.Transform;
            var scale = model.LocalScale;
            bumped = (tile, scale, model.ScaleTo(scale * bumpScaleFactor, time).WithEase(InQuint));
        }
        yield return Wait.Seconds(time);
    }

    /// <summary>The tile last swollen over the worm, with its scale before.</summary>
    private (AbstractTile Tile, Vector3 Scale, TweenHandle Swell)? bumped;

    /// <summary>
    /// A swollen tile that the worm's pass did not take (in a swap, or only its cover broken) gets its size and its
    /// gravity back, so it is not left frozen and large in its cell.
    /// </summary>
    private void RestoreSurvivor()
    {
        if (bumped is not { } b) return;
        bumped = null;
        if (!b.Tile.IsAlive() || b.Tile.isDestroying) return;
        b.Swell.Kill();
        b.Tile.Transform.LocalScale = b.Scale;
        if (b.Tile.gravity != null) b.Tile.gravity.AffectsGravity = true;
    }

    /// <summary>t to the fifth: slow, then sharp.</summary>
    public static readonly Curve InQuint = new(new CurveKey(0f, 0f, 0f, 0f), new CurveKey(0.5f, 0.03125f, 0.3125f, 0.3125f), new CurveKey(0.8f, 0.32768f, 2.048f, 2.048f), new CurveKey(1f, 1f, 5f, 5f));

    /// <summary>A dig at one tile distance per <see cref="travelTimeBetweenPieces"/>; the body shows itself again when the dig ends.</summary>
    public IEnumerator LaunchDigToAnimation(Vector3 from, Vector3 to, bool isEffectActivation)
    {
        var distance = Match3BoardRenderer.horizTileDistance > 0f ? Match3BoardRenderer.horizTileDistance : 1f;
        var time = Vector3.Distance(from, to) / distance * travelTimeBetweenPieces;
        if (travelTransform != null) travelTransform.Position = from;
        if (isEffectActivation) ActivateGraphicEffect();
        var body = vorlaganObj;
        if (travelTransform != null)
            travelTransform.MoveTo(to, time).WithEase(Ease.Linear).OnComplete(() =>
            {
                if (body.IsAlive() && !body!.ActiveSelf) body.SetActive(true);
            });
        yield return Wait.Seconds(time);
    }

    public IEnumerator VorlaganTravelToEntryPieceAnimation(List<Match3BoardPiece> path)
    {
        var first = path[0].Transform.Position;
        var a = BoardPoint(vorlaganObj?.Transform ?? Transform) with { Z = first.Z };
        var b = new Vector3(first.X, a.Y, first.Z);
        yield return StartRoutine(LaunchDigToAnimation(a, b, true));
        var c = first;
        if (initialDirection == DirectionToMoveTile.Down) c.Y += Match3BoardRenderer.halfVertTileDistance;
        else if (initialDirection == DirectionToMoveTile.Up) c.Y -= Match3BoardRenderer.halfVertTileDistance;
        yield return StartRoutine(LaunchDigToAnimation(b, c, false));
        LaunchEntryExitEffect();
    }

    public IEnumerator VorlaganTravelToExitIdleTransformAnimation(List<Match3BoardPiece> path)
    {
        var a = travelTransform?.Position ?? Vector3.Zero;
        var e = BoardPoint(exitIdleTransform);
        var turn = new Vector3(a.X, e.Y, a.Z);
        yield return StartRoutine(LaunchDigToAnimation(a, turn, false));
        yield return StartRoutine(LaunchDigToAnimation(turn, new Vector3(e.X, e.Y, a.Z), false));
        LaunchEntryExitEffect();
    }

    // ---- Effects ----

    public void ActivateGraphicEffect()
    {
        if (graphicEffect.IsAlive()) World.Current.Destroy(graphicEffect!);
        graphicEffect = null;
        particles.Clear();
        if (travelParticlesPrefab == null || travelTransform == null) return;
        graphicEffect = World.Current.Instantiate(travelParticlesPrefab, travelTransform);
        graphicEffect.Transform.LocalPosition = Vector3.Zero;
        particles.AddRange(graphicEffect.GetAllInChildren<ParticleSystem>(true));
    }

    /// <summary>The travel effect stops emitting and goes once its last particles have faded.</summary>
    public void DeactivateGraphicEffect()
    {
        if (!graphicEffect.IsAlive()) return;
        var longest = 0f;
        foreach (var system in particles)
        {
            if (!system.IsAlive()) continue;
            system.EmissionRate = 0f;
            longest = MathF.Max(longest, system.StartLifetime.Max);
        }
        World.Current.Destroy(graphicEffect!, longest);
        graphicEffect = null;
    }

    public void LaunchEntryEffect()
    {
        if (entryParticlesPrefab == null || travelTransform == null) return;
        var o = World.Current.Instantiate(entryParticlesPrefab, BoardEngineLinks.Manager?.fxPool, travelTransform.Position);
        var angle = initialDirection switch { DirectionToMoveTile.Left => 270f, DirectionToMoveTile.Right => 90f, DirectionToMoveTile.Up => 180f, _ => 0f };
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        World.Current.Destroy(o, EFFECT_LIFETIME);
    }

    public void LaunchExitEffect()
    {
        var angle = initialDirection switch { DirectionToMoveTile.Left => 90f, DirectionToMoveTile.Down => 180f, DirectionToMoveTile.Right => 270f, _ => 0f };
        ExitEffect(angle);
    }

    public void LaunchEntryExitEffect() => ExitEffect(180f);

    private void ExitEffect(float angle)
    {
        if (exitParticlesPrefab == null || travelTransform == null) return;
        var o = World.Current.Instantiate(exitParticlesPrefab, travelTransform);
        o.Transform.Position = travelTransform.Position;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        World.Current.Destroy(o, EFFECT_LIFETIME);
    }

    // ---- Configured tunnels ----

    /// <summary>The neighbour index a tunnel leaves a cell by: the travel side for entry cells, the opposite one for exit cells.</summary>
    public static int GetNeighbourIndex(DirectionToMoveTile dir, bool isForEntryPieces) => (dir, isForEntryPieces) switch
    {
        (DirectionToMoveTile.Up, true) => 0,
        (DirectionToMoveTile.Right, true) => 2,
        (DirectionToMoveTile.Down, true) => 4,
        (DirectionToMoveTile.Left, true) => 6,
        (DirectionToMoveTile.Up, false) => 4,
        (DirectionToMoveTile.Right, false) => 6,
        (DirectionToMoveTile.Down, false) => 0,
        (DirectionToMoveTile.Left, false) => 2,
        _ => -1,
    };

    /// <summary>The neighbour index from the entry node towards the exit node, across the tunnel's direction.</summary>
    public int GetNeighbourIndexBetweenNodes(Match3BoardPiece entryNode, Match3BoardPiece exitNode)
    {
        var from = entryNode.BoardPosition;
        var to = exitNode.BoardPosition;
        if (from.row == to.row && initialDirection is DirectionToMoveTile.Up or DirectionToMoveTile.Down)
            return to.col > from.col ? 2 : to.col < from.col ? 6 : -1;
        if (from.col == to.col && initialDirection is DirectionToMoveTile.Left or DirectionToMoveTile.Right)
            return to.row > from.row ? 4 : to.row < from.row ? 0 : -1;
        return -1;
    }

    /// <summary>The cells from the entry cell through both nodes to the exit cell; the walk stops at a missing, empty or closed cell.</summary>
    public List<Match3BoardPiece> CalculateAndReturnPath(Match3BoardPiece entryPiece, Match3BoardPiece entryNodePiece, Match3BoardPiece exitNodePiece, Match3BoardPiece exitPiece, DirectionToMoveTile dir)
    {
        var path = new List<Match3BoardPiece>();
        var index = GetNeighbourIndex(dir, true);
        var cell = entryPiece;
        var guard = 0;
        while (cell != null && guard++ < 4096)
        {
            var empty = cell.Tile == null;
            if ((empty || !cell.AllowTileFalling) && !(canSearchThroughEmptyPieces && empty)) return path;
            path.Add(cell);
            if (index < 0 || index >= cell.neighbors.Length) return path;
            var next = cell.neighbors[index];
            if (next == null) return path;
            if (ReferenceEquals(next, exitPiece))
            {
                path.Add(next);
                return path;
            }
            if (ReferenceEquals(next, entryNodePiece)) index = GetNeighbourIndexBetweenNodes(entryNodePiece, exitNodePiece);
            else if (ReferenceEquals(next, exitNodePiece)) index = GetNeighbourIndex(dir, true);
            cell = next;
        }
        return path;
    }

    /// <summary>The direction a tunnel turns to by the offsets of its next stretch.</summary>
    public static DirectionToMoveTile SwitchDir(DirectionToMoveTile currentDir, float horizontalOffset, float verticalOffset) => currentDir switch
    {
        DirectionToMoveTile.Up or DirectionToMoveTile.Down => horizontalOffset < 0 ? DirectionToMoveTile.Right : horizontalOffset > 0 ? DirectionToMoveTile.Left : currentDir,
        DirectionToMoveTile.Right or DirectionToMoveTile.Left => verticalOffset < 0 ? DirectionToMoveTile.Down : verticalOffset > 0 ? DirectionToMoveTile.Up : currentDir,
        _ => currentDir,
    };
}
