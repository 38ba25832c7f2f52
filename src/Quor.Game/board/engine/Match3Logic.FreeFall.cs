using System.Collections;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using TamblinGames.Core.Utils;
using TamblinGames.StatesMachine;

// The end-of-level free fall: the celebration and bonus of a won level.
public sealed partial class Match3Logic
{
    /// <summary>
    /// Fires every power tile left on the board, one at a time; then turns each remaining move into a line tile worth
    /// bonus points, the pieces coming ever closer (0.5 s, 0.47 s, 0.44 s … never under the reduction step); fires
    /// those too, and reports the end at the next settling of the board. Entered once per level, after the win.
    /// </summary>
    public sealed class FreeFallState : OwnedState
    {
        public const float FIRST_POWER_TILE_PAUSE = 0.25f;
        public const float POWER_TILES_GAP = 0.7f;
        public const float AFTER_LAST_PIECE_PAUSE = 0.25f;

        /// <summary>Cleared before the first wait of the free fall; the first power tile then waits its short pause.</summary>
        public bool callFreeFallEvent = true;
        public bool freeFalling;
        private bool subscribedFinished;
        // Made with the state, so waiting for the settled board makes no delegate.
        private readonly Action finished;

        public FreeFallState() => finished = FreeFallFinished;

        // The pauses are kept and yielded again (a wait is read when yielded), and the lists are filled anew each round.
        private static readonly SecondsWait firstPowerTilePause = Wait.Seconds(FIRST_POWER_TILE_PAUSE);
        private static readonly SecondsWait powerTilesGap = Wait.Seconds(POWER_TILES_GAP);
        private static readonly SecondsWait afterLastPiecePause = Wait.Seconds(AFTER_LAST_PIECE_PAUSE);
        private readonly SecondsWait pieceWait = Wait.Seconds(0f);
        private readonly List<Match3BoardPiece> candidates = new();
        private readonly List<AbstractTile> triggers = new();
        // The record the power-tile rounds run in, taken again by the next round once the last has ended.
        private Routine? roundRoutine;

        public bool IsFreeFall => freeFalling;

        /// <summary>Room in the lists each round fills for every cell of a board of <paramref name="cells"/>, made as the board loads.</summary>
        public void ReserveFor(int cells)
        {
            candidates.EnsureCapacity(cells);
            triggers.EnsureCapacity(cells);
        }

        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            var logic = Logic;
            Manager?.tileSwitchInput?.DisableInput(this);
            Manager?.hintsController?.StopHintTiles(this, true);
            if (Manager is { LoseCondition: LoseMoves { RemainingMoves: > 0 } moves, BoardRenderer: Match3BoardRenderer renderer } manager)
                renderer.ReserveFreeFallTiles(moves.RemainingMoves, manager.configuration?.TileTypesToSpawnInFreeFall is { Count: > 0 } types ? types : DefaultFreeFallTypes);
            logic.StartRoutine(FreeFall());
            RaiseFreeFall();
        }

        public IEnumerator FreeFall()
        {
            var logic = Logic;
            freeFalling = true;
            yield return roundRoutine = logic.StartRoutine(DestroyAllTriggerTiles(true), roundRoutine);
            if (Manager?.LoseCondition is LoseMoves moves && moves.RemainingMoves > 0)
            {
                var config = Manager?.configuration;
                var initial = config?.initialTimeBetweenSpawnPieces ?? 0.5f;
                var reduction = config?.reductionTimeForEachSpawn ?? 0.03f;
                var waitTime = initial;
                while (moves.RemainingMoves >= 1)
                {
                    callFreeFallEvent = false;
                    yield return pieceWait.For(waitTime);
                    waitTime = Math.Clamp(waitTime - reduction, reduction, initial);
                    CollectCandidates(candidates);
                    moves.RemainingMoves--;
                    if (candidates.Count == 0) continue;
                    SpawnPiece(candidates[SharedRandom.Range(0, candidates.Count)]);
                    if (moves.RemainingMoves == 0) break;
                    logic.TryCheckStableBoard();
                }
                yield return afterLastPiecePause;
                yield return roundRoutine = logic.StartRoutine(DestroyAllTriggerTiles(true), roundRoutine);
            }
            if (!subscribedFinished) OnStableBoard += finished;
            subscribedFinished = true;
            logic.IsBoardStable = false;
            logic.TryCheckStableBoard();
        }

        /// <summary>Playable cells whose plain tile stands still, may be destroyed and is not being destroyed.</summary>
        private static void CollectCandidates(List<Match3BoardPiece> candidates)
        {
            candidates.Clear();
            var grid = Manager?.boardData;
            if (grid?.grid == null) return;
            for (var r = 0; r < grid.numRows; r++)
                for (var c = 0; c < grid.numColumns; c++)
                {
                    if (grid[r, c] is not Match3BoardPiece piece) continue;
                    var tile = piece.Tile;
                    if (tile.IsAlive() && !tile!.IsMoving && tile.isDestructible && !tile.isDestroying && tile.tileType == TileTypeAsset.NORMAL)
                        candidates.Add(piece);
                }
        }

        /// <summary>The kind of line tile the free fall makes when the configuration names none.</summary>
        private static readonly int[] DefaultFreeFallTypes = { TileTypeAsset.DIRECTIONAL_HOR };

        /// <summary>A line tile of the replaced tile's colour takes the cell; the plain tile goes at once, without effects or points.</summary>
        private static void SpawnPiece(Match3BoardPiece piece)
        {
            var manager = Manager;
            var renderer = manager?.BoardRenderer as Match3BoardRenderer;
            var old = piece.Tile;
            if (renderer == null || old == null) return;
            var types = manager!.configuration?.TileTypesToSpawnInFreeFall;
            var type = types is { Count: > 0 } ? types[SharedRandom.Range(0, types.Count)] : DefaultFreeFallTypes[0];
            var color = old.tileColor;
            piece.Tile = null;
            old.DestroyGameObject();
            renderer.SpawnSpecificTileAt(piece.BoardPosition, type, color, false, false);
            manager.boardAudioLibrary?.ReproduceSFreeFallTileCreatedClip();
            LaunchOnFreeFallPieceCreated(manager.configuration?.FreeFallPieceCreatedScore ?? 0);
        }

        /// <summary>
        /// Fires the board's power tiles one by one, 0.7 s apart, until none is left and the board is stable. Power
        /// tiles made by the effects and cascades are picked up in later rounds. The steps are reused from round to round.
        /// </summary>
        public IEnumerator DestroyAllTriggerTiles(bool isFreeFall) => TriggerRound.For(this);

        // Hand-written steps: the free fall's power-tile rounds, whose second round starts in play and which an allocation test checks.
        /// <summary>The steps of <see cref="DestroyAllTriggerTiles"/>: the free fall runs two rounds, the second made in play.</summary>
        private sealed class TriggerRound : PooledSteps<TriggerRound, FreeFallState>
        {
            // What the next step does: look for power tiles, look again after a frame of none, or fire after the first pause.
            private enum Next { Look, LookAfterNone, Fire }

            private Next next;

            protected override bool Step()
            {
                var state = Owner;
                if (StepIndex == 0) next = Next.Look;
                if (next == Next.LookAfterNone)
                {
                    if (state.Logic.IsBoardStable) return false;
                    next = Next.Look;
                }
                if (next == Next.Look)
                {
                    CollectTriggerTiles(state.triggers);
                    if (state.triggers.Count == 0)
                    {
                        next = Next.LookAfterNone;
                        Current = null;
                        return true;
                    }
                    if (state.callFreeFallEvent)
                    {
                        state.callFreeFallEvent = false;
                        next = Next.Fire;
                        Current = firstPowerTilePause;
                        return true;
                    }
                }
                state.FireOne();
                next = Next.Look;
                Current = powerTilesGap;
                return true;
            }
        }

        /// <summary>Fires one of the power tiles found at random (once it has landed when it is falling) and takes it off the list.</summary>
        private void FireOne()
        {
            var logic = Logic;
            var pick = SharedRandom.Range(0, triggers.Count);
            var tile = triggers[pick];
            triggers.RemoveAt(pick);
            if (tile.IsAlive())
            {
                if (tile.IsMoving) logic.RunRoutine(WaitThen.For(tile, landed, fire));
                else tile.Destroy(true, true, true, true);
            }
            logic.IsBoardStable = false;
            logic.TryCheckStableBoard();
        }

        // Made with the state rather than at the free fall's first falling power tile, which is in play.
        private readonly Func<AbstractTile, bool> landed = static t => !t.IsAlive() || !t.IsMoving;
        private readonly Action<AbstractTile> fire = static t =>
        {
            if (t.IsAlive()) t.Destroy(true, true, true, true);
        };

        private static void CollectTriggerTiles(List<AbstractTile> triggers)
        {
            triggers.Clear();
            var grid = Manager?.boardData;
            if (grid?.grid == null) return;
            for (var r = 0; r < grid.numRows; r++)
                for (var c = 0; c < grid.numColumns; c++)
                {
                    var tile = grid[r, c]?.Tile;
                    if (tile is TriggerTile && tile.IsAlive() && tile.isDestructible && !tile.isDestroying) triggers.Add(tile);
                }
        }

        /// <summary>Power-tile rounds going at once: the free fall's, and one a caller may start beside it.</summary>
        public const int ROUNDS_AT_ONCE = 2;

        /// <summary>Power tiles falling when their turn comes that the free fall waits for at once, with their steps made as the level loads.</summary>
        public const int LANDINGS_AHEAD = 4;

        public override void Init()
        {
            base.Init();
            WaitThen<AbstractTile, object?>.Reserve(LANDINGS_AHEAD);
            TriggerRound.Reserve(ROUNDS_AT_ONCE);
        }

        public void FreeFallFinished()
        {
            var logic = Logic;
            logic.isMatch3EngineGameStarted = false;
            Unsubscribe();
            freeFalling = false;
            RaiseFreeFallFinished();
        }

        public override void Exit(FSM.FSMState? nextState)
        {
            base.Exit(nextState);
            Unsubscribe();
        }

        public override void OnDestroy() => Unsubscribe();

        public void Unsubscribe()
        {
            if (subscribedFinished) OnStableBoard -= finished;
            subscribedFinished = false;
        }
    }
}
