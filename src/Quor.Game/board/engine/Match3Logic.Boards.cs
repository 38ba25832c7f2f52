using System.Collections;
using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;
using TamblinGames.StatesMachine;

// The change from one board of a level to the next, and the pause. Between two boards the level's game flow leads
// the machine through HideBoard, CleanBoard, LoadNextBoard, ShowBoard and StartGame; the remaining moves carry over.
public sealed partial class Match3Logic
{
    /// <summary>Boards are parked side by side, this many units apart, to the right of the playing position.</summary>
    public const float PARKED_BOARD_SPACING = 15f;

    /// <summary>Moves the finished board aside, lets go of its camera, events and spawners, and announces it cleaned.</summary>
    public sealed class CleanBoardState : OwnedState
    {
        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            CleanCurrentBoard();
        }

        public void CleanCurrentBoard()
        {
            var logic = Logic;
            var board = Manager?.ActiveBoard;
            if (board == null)
            {
                Debug.LogError("[Match3Logic] CleanBoard: there is no active board to clean");
                return;
            }
            board.Transform.LocalPosition = new Vector3(PARKED_BOARD_SPACING * board.levelPosition + PARKED_BOARD_SPACING, 0f, 0f);
            board.ReleaseBoardCamera();
            UnsubscribeEvents();
            logic.tileSpawners.Clear();
            board.tileSpawners.Clear();
            RaiseCurrentBoardCleaned(board.levelPosition);
        }

        public void UnsubscribeEvents()
        {
            var logic = Logic;
            AbstractTile.OnTileMovingChanged -= logic.OnTileMovingChanged;
            logic.UnsubscribeFromConditions();
        }
    }

    /// <summary>Makes the next board active and sets it up; the finished board's remaining moves carry over.</summary>
    public sealed class LoadNextBoardState : OwnedState
    {
        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            DoLoadNextBoard();
        }

        public void DoLoadNextBoard()
        {
            var logic = Logic;
            var manager = Manager;
            var loader = manager?.gameLoader;
            if (manager == null || loader == null)
            {
                Debug.LogError("[Match3Logic] LoadNextBoard needs the engine manager and its level loader");
                return;
            }
            var finishedMoves = manager.LoseCondition as LoseMoves;
            var next = loader.GetNextLevel();
            if (next == null)
            {
                Debug.LogError("[Match3Logic] LoadNextBoard: the level has no next board");
                return;
            }
            loader.SetCurrentBoard(next, false);

            next.tileSpawners.Clear();
            var grid = manager.boardData;
            if (grid?.grid != null)
                for (var r = 0; r < grid.numRows; r++)
                    for (var c = 0; c < grid.numColumns; c++)
                    {
                        if (grid[r, c] is not Match3BoardPiece piece) continue;
                        piece.IsTileSpawner = piece.Get<TileSpawnerBehavior>() != null;
                        if (piece.IsTileSpawner && !next.tileSpawners.Contains(piece)) next.tileSpawners.Add(piece);
                    }
            logic.tileSpawners = next.tileSpawners;
            logic.StopCheckStableBoard();

            next.Initialize();
            next.LockBoardCamera();
            next.LaunchBoardAudios();
            CarryMovesOver(finishedMoves, next.loseCondition as LoseMoves);
            Match3BoardRenderer.LaunchEventBordersNeedRecalculation();
            SubscribeEvents();
            logic.matchesFinder = NewBoardFinder();
            manager.boardShuffleController?.ResetShuffle();
            RaiseNextBoardLoaded(next.levelPosition);
        }

        /// <summary>
        /// The next board takes the finished board's remaining moves and start moves. A board finished on its last
        /// move carries nothing over: the next board then keeps the moves it was loaded with, so it does not start
        /// lost. The finished board's counter gives back the input it held at 0, or the next board's input would
        /// stay off.
        /// </summary>
        public static void CarryMovesOver(LoseMoves? finished, LoseMoves? next)
        {
            if (finished == null || next == null || ReferenceEquals(finished, next)) return;
            finished.ReleaseInputBlock();
            if (finished.RemainingMoves <= 0) return;
            next.RemainingMoves = finished.RemainingMoves;
            next.StartMoves = finished.StartMoves;
        }

        public void SubscribeEvents()
        {
            var logic = Logic;
            AbstractTile.OnTileMovingChanged -= logic.OnTileMovingChanged;
            AbstractTile.OnTileMovingChanged += logic.OnTileMovingChanged;
            if (Singleton<Match3Manager>.IsInstanceValid) logic.SubscribeToConditions();
        }
    }

    /// <summary>Freezes the board while the pause window is open: time, tiles, spawners, hints and input.</summary>
    public sealed class PauseGameState : OwnedState
    {
        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            var logic = Logic;
            SetBoardEnabledState(false);
            logic.currentTimeScale = GameTime.TimeScale;
            GameTime.TimeScale = 0f;
            Manager?.hintsController?.StopHintTiles(this, false);
            Manager?.tileSwitchInput?.DisableInput(this);
            logic.isMatch3EngineGameStarted = false;
            RaisePauseGame(true);
        }

        public override void Exit(FSM.FSMState? nextState)
        {
            base.Exit(nextState);
            var logic = Logic;
            GameTime.TimeScale = logic.currentTimeScale;
            SetBoardEnabledState(true);
            logic.isMatch3EngineGameStarted = true;
            Manager?.hintsController?.ShowHint(this, false);
            Manager?.tileSwitchInput?.EnableInput(this);
            RaisePauseGame(false);
        }

        /// <summary>The engine goes while paused: the time scale comes back.</summary>
        public override void OnDestroy()
        {
            if (myOwner != null) GameTime.TimeScale = myOwner.currentTimeScale;
        }

        /// <summary>Switches the per-frame updates of every tile and tile spawner of the active board.</summary>
        public static void SetBoardEnabledState(bool isEnabled)
        {
            var grid = Manager?.boardData;
            if (grid?.grid == null) return;
            for (var r = 0; r < grid.numRows; r++)
                for (var c = 0; c < grid.numColumns; c++)
                {
                    var piece = grid[r, c];
                    if (piece == null) continue;
                    var tile = piece.Tile;
                    if (tile.IsAlive()) tile!.Enabled = isEnabled;
                    var spawner = piece.Get<TileSpawnerBehavior>();
                    if (spawner != null) spawner.Enabled = isEnabled;
                }
        }
    }
}
