using System.Collections;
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
            logic.matchesFinder = new MatchesFinder();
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

    // ---- States of the later phases. Minimal for now: each announces itself; the pause, the win and lose
    //      resolution, the free fall and the board change add their work when those phases are built. ----

    /// <summary>Minimal for now: left with OnLoseConditionReachedSolved whatever the next state.</summary>
    public sealed class LoseConditionReached : OwnedState
    {
        public override void Exit(FSM.FSMState? nextState)
        {
            base.Exit(nextState);
            RaiseLoseConditionReachedSolved();
        }
    }

    /// <summary>Minimal for now: the game stops, OnPauseGame(true) on entry and (false) on exit.</summary>
    public sealed class PauseGameState : OwnedState
    {
        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            Logic.isMatch3EngineGameStarted = false;
            RaisePauseGame(true);
        }

        public override void Exit(FSM.FSMState? nextState)
        {
            base.Exit(nextState);
            Logic.isMatch3EngineGameStarted = true;
            RaisePauseGame(false);
        }
    }

    /// <summary>Minimal for now: raises OnTryToWinGame.</summary>
    public sealed class WinGameState : OwnedState
    {
        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            RaiseTryToWinGame();
        }
    }

    /// <summary>Minimal for now: raises OnFreeFall; <see cref="freeFalling"/> stays false.</summary>
    public sealed class FreeFallState : OwnedState
    {
        public bool freeFalling;

        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            RaiseFreeFall();
        }
    }

    /// <summary>Minimal for now: raises OnCurrentBoardCleaned with the active board's position.</summary>
    public sealed class CleanBoardState : OwnedState
    {
        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            RaiseCurrentBoardCleaned(Manager?.ActiveBoard?.levelPosition ?? 0);
        }
    }

    /// <summary>Minimal for now: raises OnNextBoardLoaded with the active board's position.</summary>
    public sealed class LoadNextBoardState : OwnedState
    {
        public override void Enter(Hashtable? parameters)
        {
            base.Enter(parameters);
            RaiseNextBoardLoaded(Manager?.ActiveBoard?.levelPosition ?? 0);
        }
    }

    // ---- Win and lose checks. Minimal for now: the resolution on a stable board comes with the win and lose phase. ----

    /// <summary>Minimal for now: the goals being met moves the engine to WinGame.</summary>
    public void OnWinChecked() => ChangeStateToWinGame(null);

    /// <summary>Minimal for now: the lose condition holding moves the engine to LoseConditionReached.</summary>
    public void OnLoseChecked() => ChangeStateToLoseConditionReached(null);

    /// <summary>Minimal for now: nothing to check before the win and lose phase exists.</summary>
    public void CheckLastMatchEffectLaunched() { }
}
