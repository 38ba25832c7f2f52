using System.Collections;
using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Routines;
using TamblinGames.Core.Utils;

namespace QuorCasual.DevTools;

/// <summary>
/// Plays a level by itself: in groups it launches moves found by the possible-move search and, with a set chance,
/// random swaps that usually fail, pauses for the board to settle, and optionally probes the colliders of the tiles.
/// While the test runs it holds the level's win and lose checks locked, so the level cannot end by itself; when the
/// test ends (a limit reached at a stable board, or no move left to make) it gives those locks back. With
/// <see cref="playOnAfterTest"/> it then goes on making one group of found moves per stable board until the level ends.
/// Lifecycle: placed on the board scene; idle until the board is shown; stops at the level's end or when destroyed
/// (which restores the time scale it found).
/// </summary>
public sealed class QuorAutoMatcherTester : Component
{
    public const string NO_POSSIBLE_MATCHES = "There are no possible matches right now";

    // ---- Settings ----
    public int switchesBeforeStoppingForStableBoard = 2;
    public int switchesBeforeTheGameCanBeEnded = 30;
    public float secondsBeforeTestCanFinish = 180f;
    public bool canWinOnTestEnd = true;
    public bool canLoseOnTestEnd = true;
    public int maxSwitchesAtTheSameTime = 2;
    public float chanceToDoFailSwitch = 10f;
    public float chanceToIncludeTriggers = 50f;
    public float timeBetweenSwitchesGroup = 0.1f;
    public bool testColliderOfTileToSwap;
    public bool testCollidersOfAllTilesOnStableBoard;
    public bool disableSpawnersMasks;
    public float forcedTimeScale = 1f;

    /// <summary>After the test has ended, keep playing found moves until the level ends.</summary>
    public bool playOnAfterTest;

    // ---- Run state ----
    public List<PossibleMatch> chosenPossibleMatches = new();
    public int currentSwitchesSinceStableBoard;
    public int currentTotalSwitches;
    public float initialTimeOnStart;
    public float currentTotalSeconds;
    public bool isDoingSwitches;
    public float originalTimeScale = 1f;

    private AbstractWinCondition? lockedWin;
    private AbstractLoseCondition? lockedLose;
    private bool subscribedToStable;
    private bool testEnded;
    private bool levelEnded;
    private bool decisionPending;
    private float quietSince;
    private const float QUIET_SECONDS = 1f;
    private readonly List<AbstractTile> tilesBuffer = new();
    private readonly List<AbstractTile> candidatesBuffer = new();
    private readonly List<PossibleMatch?> specialsBuffer = new();
    private readonly List<PossibleMatch?> othersBuffer = new();
    // The moves found for one swap of a group: one group of moves runs at a time (a decision waits for the last to end).
    private readonly List<PossibleMatch> foundBuffer = new();

    /// <summary>Room kept per cell of a shown board in the lists of found and chosen moves: a tile's four swaps.</summary>
    public const int MovesPerCell = 4;

    /// <summary>Raised once when the test ends and the tester has given its locks back.</summary>
    public event Action<QuorAutoMatcherTester>? OnTestEnded;

    /// <summary>Raised once when the level has ended while the tester was on it: true for a win, false for a loss.</summary>
    public event Action<QuorAutoMatcherTester, bool>? OnLevelEnded;

    public bool TestEnded => testEnded;
    public bool LevelEnded => levelEnded;

    /// <summary>The tester holds the level's win and lose checks.</summary>
    public bool HoldsLocks => lockedWin != null || lockedLose != null;

    private static Match3Manager? Manager => Singleton<Match3Manager>.IsInstanceValid ? Match3Manager.Instance : null;

    protected override void OnCreate()
    {
        chosenPossibleMatches = new List<PossibleMatch>();
        currentSwitchesSinceStableBoard = currentTotalSwitches = 0;
        initialTimeOnStart = currentTotalSeconds = 0f;
        isDoingSwitches = false;
        Match3Logic.OnShowBoard += HandleOnShowBoard;
        Match3Logic.OnWinGame += HandleOnWinGame;
        Match3Logic.OnLoseConditionReached += HandleOnLoseReached;
        Match3Logic.OnLoseGame += HandleOnLoseReached;
    }

    protected override void OnDestroy()
    {
        GameTime.TimeScale = originalTimeScale;
        Match3Logic.OnShowBoard -= HandleOnShowBoard;
        Match3Logic.OnWinGame -= HandleOnWinGame;
        Match3Logic.OnLoseConditionReached -= HandleOnLoseReached;
        Match3Logic.OnLoseGame -= HandleOnLoseReached;
        UnsubscribeStable();
        ReleaseLocks();
    }

    /// <summary>Up → Top, Right → Right, Down → Bottom, Left → Left; anything else Top.</summary>
    public static TileMoveDirection ConvertDirectionToMoveTileToTileMoveDirection(DirectionToMoveTile dir) => dir switch
    {
        DirectionToMoveTile.Up => TileMoveDirection.Top,
        DirectionToMoveTile.Right => TileMoveDirection.Right,
        DirectionToMoveTile.Down => TileMoveDirection.Bottom,
        DirectionToMoveTile.Left => TileMoveDirection.Left,
        _ => TileMoveDirection.Top,
    };

    // ---- Board events ----

    private void HandleOnShowBoard(float delay, float duration)
    {
        var manager = Manager;
        if (manager != null && !testEnded)
        {
            // One count of each lock at a time, even when a later board is shown.
            ReleaseLocks();
            lockedWin = manager.WinConditions;
            lockedLose = manager.LoseCondition;
            lockedWin?.Lock(this);
            lockedLose?.Lock(this);
        }
        initialTimeOnStart = GameTime.RealSinceStart;
        originalTimeScale = GameTime.TimeScale;
        GameTime.TimeScale = forcedTimeScale;
        SubscribeStable();
        ReserveFor(manager?.boardData);
    }

    /// <summary>
    /// Makes, while the board is shown, what the decisions and the groups of moves on it use: their steps and the room
    /// of its lists of tiles and of found and chosen moves for a board of its size, so that choosing and launching a move makes nothing.
    /// </summary>
    private void ReserveFor(BoardData? grid)
    {
        DecisionSteps.Reserve(1);
        MoveSteps.Reserve(1);
        if (grid == null) return;
        var cells = grid.numRows * grid.numColumns;
        tilesBuffer.EnsureCapacity(cells);
        candidatesBuffer.EnsureCapacity(cells);
        var moves = MovesPerCell * cells;
        foundBuffer.EnsureCapacity(moves);
        specialsBuffer.EnsureCapacity(moves);
        othersBuffer.EnsureCapacity(moves);
        chosenPossibleMatches.EnsureCapacity(moves);
    }

    private void HandleOnStableBoard()
    {
        StartDecision();
        if (!testCollidersOfAllTilesOnStableBoard) return;
        var grid = Manager?.boardData;
        if (grid == null)
        {
            Debug.LogError("Failed test of all tiles colliders");
            return;
        }
        tilesBuffer.Clear();
        grid.GetAllTilesInBoard(tilesBuffer);
        foreach (var tile in tilesBuffer) TestTileCollider(tile);
    }

    private void HandleOnWinGame() => EndLevel(true);

    private void HandleOnLoseReached() => EndLevel(false);

    private void EndLevel(bool won)
    {
        if (levelEnded) return;
        levelEnded = true;
        isDoingSwitches = false;
        UnsubscribeStable();
        ReleaseLocks();
        OnLevelEnded?.Invoke(this, won);
    }

    // ---- Routines ----

    /// <summary>One decision waits at a time; further stable boards meanwhile are answered by it.</summary>
    private void StartDecision()
    {
        if (decisionPending) return;
        decisionPending = true;
        RunRoutine(DecisionSteps.For(this));
    }

    /// <summary>
    /// A group of swaps that all failed leaves the board stable without a new stable-board report; after a second of
    /// such quiet the tester decides again, so it never stalls on a playable board.
    /// </summary>
    protected override void OnUpdate()
    {
        if (!subscribedToStable || levelEnded || decisionPending || isDoingSwitches || (testEnded && !playOnAfterTest)) return;
        if (Manager?.logic is not { IsBoardStable: true } || !InputEnabled())
        {
            quietSince = GameTime.Unscaled;
            return;
        }
        if (GameTime.Unscaled - quietSince >= QUIET_SECONDS) StartDecision();
    }

    // Hand-written steps: the automatic player's decision after each move, on the per-move path the allocation figures of a played level measure.
    /// <summary>
    /// Waits until the board takes a move (or is out of moves), then ends the test when its limits are reached and
    /// starts the next group of moves. The steps are reused from decision to decision.
    /// </summary>
    private sealed class DecisionSteps : PooledSteps<DecisionSteps, QuorAutoMatcherTester>
    {
        // The owner is let go before the steps are cleared, so the run keeps its own hold on it.
        private QuorAutoMatcherTester? tester;
        private bool settled;

        protected override bool Step()
        {
            var t = tester = Owner;
            if (!WaitForBoard(t)) return true;
            if (!t.levelEnded) t.Decide();
            Settle(t);
            return false;
        }

        /// <summary>Whether the waiting is over; while it is not, the next frame is waited for.</summary>
        private static bool WaitForBoard(QuorAutoMatcherTester tester)
        {
            if (!(tester.isDoingSwitches || !InputEnabled())) return true;
            if (tester.levelEnded) return true;
            // A board out of moves takes no further move: the test can only end here.
            if (!tester.isDoingSwitches && OutOfMoves()) return true;
            return false;
        }

        /// <summary>The decision is over (ended, or stopped with its host): a later stable board may start the next one.</summary>
        private void Settle(QuorAutoMatcherTester tester)
        {
            if (settled) return;
            settled = true;
            tester.decisionPending = false;
            tester.quietSince = GameTime.Unscaled;
        }

        protected override void Clear()
        {
            if (tester != null) Settle(tester);
            tester = null;
            settled = false;
        }
    }

    private void Decide()
    {
        currentSwitchesSinceStableBoard = 0;
        currentTotalSeconds = GameTime.RealSinceStart - initialTimeOnStart;
        var limitsReached = currentTotalSwitches >= switchesBeforeTheGameCanBeEnded || currentTotalSeconds >= secondsBeforeTestCanFinish;
        if (!testEnded && (limitsReached || OutOfMoves())) EndTest();
        if (!testEnded) RunRoutine(MoveSteps.For(this));
        else if (playOnAfterTest && !OutOfMoves() && InputEnabled()) RunRoutine(MoveSteps.For(this));
    }

    // Hand-written steps: the automatic player's groups of moves, on the per-move path the allocation figures of a played level measure.
    /// <summary>
    /// Launches groups of moves, pausing between groups, until the board is asked to settle, the level ends or the
    /// test's limits are both reached. The steps and their pause are reused from run to run, the list of found moves is the tester's.
    /// </summary>
    private sealed class MoveSteps : PooledSteps<MoveSteps, QuorAutoMatcherTester>
    {
        private readonly SecondsWait pause = new(0f, scaled: true);
        // The owner is let go before the steps are cleared, so the run keeps its own hold on it.
        private QuorAutoMatcherTester? owner;
        private List<PossibleMatch>? list;
        private int groupSize;

        protected override bool Step()
        {
            var tester = owner = Owner;
            if (StepIndex == 0)
            {
                list = tester.foundBuffer;
                tester.isDoingSwitches = true;
                groupSize = SharedRandom.Range(1, Math.Max(1, tester.maxSwitchesAtTheSameTime) + 1);
            }
            else
            {
                tester.currentTotalSeconds = GameTime.RealSinceStart - tester.initialTimeOnStart;
                if (tester.currentTotalSwitches >= tester.switchesBeforeTheGameCanBeEnded && tester.currentTotalSeconds >= tester.secondsBeforeTestCanFinish) return Finish(tester);
            }
            if (tester.levelEnded || tester.currentSwitchesSinceStableBoard >= tester.switchesBeforeStoppingForStableBoard) return Finish(tester);
            for (var i = 0; i < groupSize; i++)
            {
                // A player cannot swap while the swap input is locked (a versus level's enemy turn, a move resolving).
                if (!InputEnabled()) break;
                if (SharedRandom.Range(0f, 100f) > 100f - tester.chanceToDoFailSwitch) tester.LaunchRandomSwitch();
                else tester.LaunchFoundMove(list!);
            }
            tester.ClearChosen();
            Current = pause.For(tester.timeBetweenSwitchesGroup);
            return true;
        }

        private bool Finish(QuorAutoMatcherTester tester)
        {
            GiveBackList(tester);
            return false;
        }

        /// <summary>The run is over (ended, or stopped with its host): the tester may switch again and the list goes back.</summary>
        private void GiveBackList(QuorAutoMatcherTester tester)
        {
            if (list == null) return;
            tester.isDoingSwitches = false;
            RecycleMatches(list);
            list = null;
        }

        protected override void Clear()
        {
            if (owner != null) GiveBackList(owner);
            owner = null;
        }
    }

    private void LaunchFoundMove(List<PossibleMatch> list)
    {
        var manager = Manager;
        if (manager == null) return;
        RecycleMatches(list);
        manager.matchesController?.FindPossibleMatches(list, true);
        while (true)
        {
            var move = PossibleMatchChooser(list);
            if (move == null) return;
            RemoveSame(list, move);
            if (LaunchMatchSwitch(move)) return;
        }
    }

    // ---- Choosing ----

    /// <summary>A random move of the list that shares no tile with the moves already chosen in this group; null when none is left.</summary>
    public PossibleMatch? PossibleMatchChooser(List<PossibleMatch> list)
    {
        var specials = specialsBuffer;
        var others = othersBuffer;
        specials.Clear();
        others.Clear();
        foreach (var m in list)
        {
            if (m.matcheableTiles != null && HasTriggerTile(m.matcheableTiles)) specials.Add(m);
            else others.Add(m);
        }
        // A move shares its tiles with itself: the chosen ones go too.
        foreach (var chosen in chosenPossibleMatches)
        {
            RemoveSharing(specials, chosen);
            RemoveSharing(others, chosen);
        }
        while (true)
        {
            List<PossibleMatch?> from;
            if (SharedRandom.Range(0f, 100f) > 100f - chanceToIncludeTriggers && specials.Count > 0) from = specials;
            else if (others.Count > 0) from = others;
            else if (specials.Count > 0) from = specials;
            else
            {
                Debug.Log(NO_POSSIBLE_MATCHES);
                specials.Clear();
                others.Clear();
                return null;
            }
            var index = SharedRandom.Range(0, from.Count);
            var move = from[index];
            if (!CheckIfPossibleMatchIsStillValid(move))
            {
                from.RemoveAt(index);
                continue;
            }
            chosenPossibleMatches.Add(move!);
            specials.Clear();
            others.Clear();
            return move;
        }
    }

    private static bool HasTriggerTile(List<AbstractTile> tiles)
    {
        for (var i = 0; i < tiles.Count; i++)
            if (tiles[i] is TriggerTile) return true;
        return false;
    }

    /// <summary>Drops the record itself, as List.Remove would, without the list's first look-up of an equality comparer.</summary>
    private static void RemoveSame(List<PossibleMatch> list, PossibleMatch move)
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], move))
            {
                list.RemoveAt(i);
                return;
            }
    }

    private static void RemoveSharing(List<PossibleMatch?> list, PossibleMatch chosen)
    {
        for (var i = list.Count - 1; i >= 0; i--)
            if (list[i] == null || PossibleMatchesShareTiles(list[i]!, chosen)) list.RemoveAt(i);
    }

    public static bool CheckIfPossibleMatchIsStillValid(PossibleMatch? move)
    {
        if (move?.matcheableTiles == null) return false;
        foreach (var t in move.matcheableTiles)
            if (t == null || !t.IsAlive() || t.isDestroying) return false;
        return true;
    }

    /// <summary>Each move's tiles are its matchable tiles plus its destination tile; two missing tiles count as the same.</summary>
    public static bool PossibleMatchesShareTiles(PossibleMatch a, PossibleMatch b)
    {
        var destinationOfB = GetDestinationTile(b);
        if (a.matcheableTiles != null)
            foreach (var x in a.matcheableTiles)
                if (HasTile(b, destinationOfB, x)) return true;
        return HasTile(b, destinationOfB, GetDestinationTile(a));
    }

    private static bool HasTile(PossibleMatch m, AbstractTile? destination, AbstractTile? tile)
    {
        if (m.matcheableTiles != null)
            foreach (var y in m.matcheableTiles)
                if (ReferenceEquals(tile, y)) return true;
        return ReferenceEquals(tile, destination);
    }

    /// <summary>The tile in the moved tile's neighbour cell in the move's direction, relative to the cell's gravity.</summary>
    public static AbstractTile? GetDestinationTile(PossibleMatch m)
    {
        if (m.toMoveTile?.BoardPiece is not Match3BoardPiece piece) return null;
        var target = m.directionToMove switch
        {
            DirectionToMoveTile.Up => piece.Top,
            DirectionToMoveTile.Right => piece.Right,
            DirectionToMoveTile.Down => piece.Bottom,
            DirectionToMoveTile.Left => piece.Left,
            _ => null,
        };
        return target?.Tile;
    }

    // ---- Launching ----

    public bool LaunchMatchSwitch(PossibleMatch move)
    {
        if (testColliderOfTileToSwap && move.toMoveTile != null) TestTileCollider(move.toMoveTile);
        var animations = Manager?.boardAnimations;
        if (animations == null || !animations.TryToMoveTile(move.toMoveTile, ConvertDirectionToMoveTileToTileMoveDirection(move.directionToMove))) return false;
        currentSwitchesSinceStableBoard++;
        currentTotalSwitches++;
        return true;
    }

    public void LaunchRandomSwitch()
    {
        var manager = Manager;
        if (manager?.boardData == null || manager.boardAnimations == null)
        {
            Debug.LogError("Can't launch random switches");
            return;
        }
        candidatesBuffer.Clear();
        manager.boardData.GetAllTilesInBoard(candidatesBuffer);
        var kept = 0;
        for (var i = 0; i < candidatesBuffer.Count; i++)
            if (IsSwapCandidate(candidatesBuffer[i])) candidatesBuffer[kept++] = candidatesBuffer[i];
        candidatesBuffer.RemoveRange(kept, candidatesBuffer.Count - kept);
        AbstractTile? previous = null;
        while (candidatesBuffer.Count > 0)
        {
            if (previous != null) candidatesBuffer.Remove(previous);
            if (candidatesBuffer.Count == 0) break;
            var source = candidatesBuffer[SharedRandom.Range(0, candidatesBuffer.Count)];
            previous = source;
            var partner = GetValidNeighbour(source);
            if (partner == null || !manager.boardAnimations.TryToMoveTile(source, partner)) continue;
            if (testColliderOfTileToSwap)
            {
                TestTileCollider(source);
                TestTileCollider(partner);
            }
            break;
        }
        currentSwitchesSinceStableBoard++;
        currentTotalSwitches++;
    }

    private static bool IsSwapCandidate(AbstractTile? t) =>
        t != null && t.CanBeMatched && t.IsUserMoveable && t.canHaveColor && t.BoardPiece != null;

    /// <summary>One of the source cell's side neighbours' tiles that could be swapped, at random; null when none.</summary>
    public static AbstractTile? GetValidNeighbour(AbstractTile source)
    {
        if (source.BoardPiece is not Match3BoardPiece piece) return null;
        var count = 0;
        for (var side = 0; side < 4; side++)
            if (SwappableOnSide(piece, side) != null) count++;
        if (count == 0) return null;
        var pick = SharedRandom.Range(0, count);
        for (var side = 0; side < 4; side++)
            if (SwappableOnSide(piece, side) is { } t && pick-- == 0) return t;
        return null;
    }

    /// <summary>The tile of the neighbour cell on a side (top, right, bottom, left) when it could be swapped.</summary>
    private static AbstractTile? SwappableOnSide(Match3BoardPiece piece, int side)
    {
        var n = side switch
        {
            0 => piece.Top,
            1 => piece.Right,
            2 => piece.Bottom,
            _ => piece.Left,
        };
        return n?.Tile is { } t && IsSwapCandidate(t) ? t : null;
    }

    /// <summary>Casts a ray along the depth axis through the tile and logs a tile that another tile hides.</summary>
    public static void TestTileCollider(AbstractTile tile)
    {
        var origin = tile.Transform.Position - new Vector3(0, 0, 10f);
        if (!Physics.Raycast(new Ray(origin, Vector3.UnitZ), out var hit, 500f))
        {
            Debug.LogError("RayCast is not hitting tiles");
            return;
        }
        var other = hit.SceneObject.GetInParent<AbstractTile>();
        if (other == null || ReferenceEquals(other, tile)) return;
        if (tile is TriggerTile { isDestroying: false, isTriggerCombined: false } && other is TriggerTile { isDestroying: false, isTriggerCombined: false })
            Debug.LogError("ERROR DE COLLIDER. El collider del trigger es inaccesible y deberia serlo. Tile objetivo: " + tile + ", tile encontrado: " + other);
        else if (tile is not TriggerTile)
            Debug.LogError("ERROR DE COLLIDER. El collider del tile es inaccesible y deberia serlo. Tile objetivo: " + tile + ", tile encontrado: " + other);
    }

    // ---- Ending ----

    /// <summary>The test's end: gives back the win and lose locks taken at board show and stops the test's own play.</summary>
    public void WinLoseUnlockerControl()
    {
        ReleaseLocks();
    }

    private void EndTest()
    {
        testEnded = true;
        WinLoseUnlockerControl();
        if (!playOnAfterTest) UnsubscribeStable();
        OnTestEnded?.Invoke(this);
    }

    private void ReleaseLocks()
    {
        if (lockedWin != null && lockedWin.IsAlive()) lockedWin.Unlock(this);
        if (lockedLose != null && lockedLose.IsAlive()) lockedLose.Unlock(this);
        lockedWin = null;
        lockedLose = null;
    }

    private static bool InputEnabled() => Manager?.tileSwitchInput?.IsInputEnabled() ?? false;

    /// <summary>No moves left and the swap input shut: a move granted at 0 moves (a versus extra move) opens the input and is still played.</summary>
    private static bool OutOfMoves() => Manager?.LoseCondition is { } lose && lose.Check() && !InputEnabled();

    private void SubscribeStable()
    {
        if (subscribedToStable) return;
        Match3Logic.OnStableBoard += HandleOnStableBoard;
        subscribedToStable = true;
    }

    private void UnsubscribeStable()
    {
        if (!subscribedToStable) return;
        Match3Logic.OnStableBoard -= HandleOnStableBoard;
        subscribedToStable = false;
    }

    private void ClearChosen() => RecycleMatches(chosenPossibleMatches);

    private static void RecycleMatches(List<PossibleMatch> list)
    {
        PossibleMatch.DisposePossibleMatchList(list);
        list.Clear();
    }
}
