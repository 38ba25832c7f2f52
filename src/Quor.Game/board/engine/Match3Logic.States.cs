using System.Collections;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using TamblinGames.Core.Utils;
using TamblinGames.StatesMachine;

// The engine's states. Each is entered at once by a change request (the machine exits the current state and enters
// the new one within the call). Play itself runs outside the machine while it rests in Playing.
public sealed partial class Match3Logic
{
    /// <summary>Base of the states that keep their logic component.</summary>
    public abstract class OwnedState : FSM.FSMState
    {
        public Match3Logic? myOwner;

        public override void Init() => myOwner = owner as Match3Logic;

        protected Match3Logic Logic => myOwner ?? throw new InvalidOperationException(GetType().Name + " was entered before it was added to the engine state machine");
    }

    /// <summary>Entered once, from the manager: builds the level, initialises its boards, then raises OnLevelLoaded with input off.</summary>
    public sealed class LoadLevelState : OwnedState
    {
        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            Logic.StartRoutine(LoadLevel());
        }

        public IEnumerator LoadLevel()
        {
            var logic = Logic;
            var manager = Manager ?? throw new InvalidOperationException("LoadLevel needs the engine manager");
            var loader = manager.gameLoader ?? throw new InvalidOperationException("LoadLevel needs the level loader (Match3Manager.gameLoader)");
            yield return loader.StartRoutine(loader.LoadLevelFromBlackboard());
            RaiseLevelPreLoaded();
            loader.InitializeAllAvailableBoards();
            InitComponent();
            logic.isMatch3EngineInitialized = true;
            manager.boardShuffleController?.LoadBoard();
            manager.tileSwitchInput?.DisableInput(this);
            RaiseLevelLoaded();
        }

        /// <summary>
        /// Gives a possible-move search on the logic's object its disable and enable notifications, makes a new finder
        /// and subscribes to the board's win and lose checks. The search component itself is switched off and on, not
        /// the whole object: deactivating the engine's object would stop every routine on it (this level load, the
        /// turn director's loop, running stable-board checks).
        /// </summary>
        public void InitComponent()
        {
            var logic = Logic;
            var possibleMoves = logic.Get<PossibleMatchesController>();
            if (possibleMoves != null && possibleMoves.Enabled)
            {
                possibleMoves.Enabled = false;
                possibleMoves.Enabled = true;
            }
            logic.matchesFinder = NewBoardFinder();
            logic.SubscribeToConditions();
        }
    }

    public sealed class ShowBoardState : FSM.FSMState
    {
        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            RaiseShowBoard(ReadFloat(parameters, "delayedTime"), ReadFloat(parameters, "durationTime"));
        }
    }

    public sealed class HideBoardState : FSM.FSMState
    {
        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            RaiseHideBoard(ReadFloat(parameters, "delayedTime"), ReadFloat(parameters, "durationTime"));
        }
    }

    private static float ReadFloat(Hashtable? parameters, string key) =>
        parameters?[key] is float value ? value : throw new ArgumentException("the state change needs the float parameter \"" + key + "\"");

    public sealed class ShowObjectiveState : FSM.FSMState
    {
        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            RaiseShowObjectivePanel();
        }
    }

    /// <summary>Announces the start, starts a stable-board check, enables input and hands over to Playing before its entry returns.</summary>
    public sealed class StartGameState : OwnedState
    {
        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            var logic = Logic;
            RaiseStartGame(Manager?.ActiveBoard?.levelPosition ?? 0);
            logic.TryCheckStableBoard();
            Manager?.tileSwitchInput?.EnableInput(this);
            logic.isMatch3EngineGameStarted = true;
            logic.ChangeStateToPlaying(null);
        }
    }

    /// <summary>The machine rests here while the board is played.</summary>
    public sealed class PlayingGameState : FSM.FSMState
    {
        public override void Init() { }

        public override void Enter(Hashtable? parameters) => base.Enter(null);
    }

    public sealed class LoseGameState : OwnedState
    {
        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            Logic.isMatch3EngineGameStarted = false;
            Manager?.tileSwitchInput?.DisableInput(this);
            RaiseLoseGame();
        }
    }

    // ---- The end states of a board: the lose resolution and the win. The free fall, the board change and the
    //      pause have their own files. ----

    /// <summary>
    /// Moves used up: waits for a settled board that is not being reshuffled, then for tiles with pending actions
    /// (re-judging after two further settlings each time), gives the goals a last chance (the win prevails) and only
    /// then disables input and announces the loss.
    /// </summary>
    public sealed class LoseConditionReached : OwnedState
    {
        // Counts the waits started and called off: a wait whose number is no longer current ends at its next step.
        private int waitRun;
        private bool subscribedTryWin;
        private bool subscribedCheckStable;
        // Made with the state, so joining the settling of the board makes no delegate.
        private readonly Action tryWin, checkStableToWin;

        public LoseConditionReached()
        {
            tryWin = TryWinByPendingAction;
            checkStableToWin = TryCheckStableBoardToWin;
        }

        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            Logic.RunRoutine(WaitStableBoardAndTryWin());
        }

        /// <summary>
        /// The board proves itself stable again; from the next frame the wait goes on until the board is stable and
        /// not being reshuffled, then tries the win (a wait whose number is no longer current ends without trying).
        /// </summary>
        public IEnumerator WaitStableBoardAndTryWin() =>
            WaitThen.For(this, ++waitRun, settledOrCalledOff, tryWinIfCurrent).First(unsettle).AfterFrames(1);

        private readonly Action<LoseConditionReached, int> unsettle = static (state, _) =>
        {
            state.Logic.IsBoardStable = false;
            state.Logic.TryCheckStableBoard();
        };

        private readonly Func<LoseConditionReached, int, bool> settledOrCalledOff = static (state, run) =>
            run != state.waitRun || (Manager?.boardShuffleController is not { IsBoardReshuffling: true } && state.Logic.IsBoardStable);

        private readonly Action<LoseConditionReached, int> tryWinIfCurrent = static (state, run) =>
        {
            if (run == state.waitRun) state.TryWinByPendingAction();
        };

        /// <summary>Makes the steps of the wait for the verdict ahead, with the board.</summary>
        public static void ReserveWait() => WaitThen<LoseConditionReached, int>.Reserve(1);

        public void TryWinByPendingAction()
        {
            if (subscribedTryWin) OnStableBoard -= tryWin;
            subscribedTryWin = false;
            var logic = Logic;
            if (CheckAnyTilePendingAction())
            {
                logic.IsBoardStable = false;
                logic.TryCheckStableBoard();
                if (!subscribedCheckStable) OnStableBoard += checkStableToWin;
                subscribedCheckStable = true;
                return;
            }
            if (Manager?.WinConditions is { } win && win.Check())
            {
                logic.ChangeStateToWinGame(null);
                return;
            }
            Manager?.tileSwitchInput?.DisableInput(this);
            RaiseLoseConditionReached();
        }

        public void TryCheckStableBoardToWin()
        {
            if (subscribedCheckStable) OnStableBoard -= checkStableToWin;
            subscribedCheckStable = false;
            var logic = Logic;
            logic.IsBoardStable = false;
            logic.TryCheckStableBoard();
            if (!subscribedTryWin) OnStableBoard += tryWin;
            subscribedTryWin = true;
        }

        /// <summary>Whether some cell of the active board holds a tile with a pending action.</summary>
        public bool CheckAnyTilePendingAction()
        {
            var grid = Manager?.boardData;
            if (grid?.grid == null) return false;
            for (var r = 0; r < grid.numRows; r++)
                for (var c = 0; c < grid.numColumns; c++)
                {
                    var tile = grid[r, c]?.Tile;
                    if (tile != null && tile.IsAlive() && tile.GetPendingAction()) return true;
                }
            return false;
        }

        public override void Exit(FSM.FSMState? nextState)
        {
            base.Exit(nextState);
            Unsubscribe();
            Manager?.tileSwitchInput?.EnableInput(this);
            if (nextState is PlayingGameState) Manager?.ActiveBoard?.LaunchBoardAudios();
            RaiseLoseConditionReachedSolved();
        }

        public void Unsubscribe()
        {
            waitRun++;
            if (subscribedTryWin) OnStableBoard -= tryWin;
            if (subscribedCheckStable) OnStableBoard -= checkStableToWin;
            subscribedTryWin = subscribedCheckStable = false;
        }
    }

    /// <summary>
    /// The last board's goals are met: the win is declared, with OnWinGame, at the first settling of the board after
    /// entering. A second request while here changes nothing (the machine does not re-enter the current state).
    /// </summary>
    public sealed class WinGameState : OwnedState
    {
        private bool subscribedTry;
        private bool subscribedRegister;
        // Made with the state, so joining the settling of the board makes no delegate.
        private readonly Action tryWin, registerWin;

        public WinGameState()
        {
            tryWin = TryWinGame;
            registerWin = RegisterWinOnTileActionEnd;
        }

        public override void Enter(Hashtable? parameters)
        {
            TryWinGame();
            base.Enter(parameters);
        }

        public void TryWinGame()
        {
            if (subscribedTry) OnStableBoard -= tryWin;
            subscribedTry = false;
            var logic = Logic;
            logic.IsBoardStable = false;
            logic.TryCheckStableBoard();
            if (!subscribedRegister) OnStableBoard += registerWin;
            subscribedRegister = true;
            RaiseTryToWinGame();
        }

        public void RegisterWinOnTileActionEnd()
        {
            if (subscribedRegister) OnStableBoard -= registerWin;
            subscribedRegister = false;
            StableBoardWin();
        }

        public void StableBoardWin()
        {
            Manager?.LoseCondition?.WasWon();
            RaiseWinGame();
        }

        public override void Exit(FSM.FSMState? nextState)
        {
            base.Exit(nextState);
            Unsubscribe();
        }

        public void Unsubscribe()
        {
            if (subscribedRegister) OnStableBoard -= registerWin;
            if (subscribedTry) OnStableBoard -= tryWin;
            subscribedRegister = subscribedTry = false;
        }
    }

    // ---- Win and lose checks ----

    /// <summary>
    /// The active board's goals are met: input off; the last board is won, an earlier one ends once the board is stable.
    /// Met while the game is paused, the verdict waits for the pause to end, so the board never leaves its pause under
    /// the open pause pop-up.
    /// </summary>
    public void OnWinChecked()
    {
        if (ReferenceEquals(CurrentState, pauseGameState))
        {
            StartRoutine(WinCheckedAfterPause());
            return;
        }
        var manager = Manager;
        manager?.tileSwitchInput?.DisableInput(this);
        var board = manager?.ActiveBoard;
        if (board == null || multiLevels.Count <= board.levelPosition + 1)
        {
            ChangeStateToWinGame(null);
            return;
        }
        StartRoutine(EndBoardWhenStable());
    }

    private IEnumerator WinCheckedAfterPause()
    {
        while (ReferenceEquals(CurrentState, pauseGameState)) yield return null;
        OnWinChecked();
    }

    private IEnumerator EndBoardWhenStable()
    {
        var timer = 0f;
        while (!IsBoardStable)
        {
            yield return null;
            timer += Quor.Engine.Loop.GameTime.Delta;
            if (timer < 1f) continue;
            timer = 0f;
            TryCheckStableBoard();
        }
        isMatch3EngineGameStarted = false;
        RaiseEndBoard();
    }

    /// <summary>The moves are used up on a settled board and the level has not been won.</summary>
    public void OnLoseChecked() => ChangeStateToLoseConditionReached(null);

    /// <summary>Waits for the end of the frame; without a launched last-match celebration, the level is won.</summary>
    public void CheckLastMatchEffectLaunched() => StartRoutine(CheckLastMatchEffect());

    private IEnumerator CheckLastMatchEffect()
    {
        yield return Quor.Engine.Routines.Wait.EndOfFrame;
        var effect = Quor.Engine.Loop.World.Current.FindFirst<QuorCasual.Game.Feedback.LastMatchEffectController>();
        if (effect == null || !effect.Launched) ChangeStateToWinGame(null);
    }
}
