using System.Collections;
using System.Numerics;
using Quor.Engine.Objects;
using QuorCasual.blackBoard;
using QuorCasual.UI;
using TamblinGames.Core.Utils;
using TamblinGames.StatesMachine;

namespace QuorCasual.Game.Match3Engine.GameFlow;

/// <summary>The six fixed moments at which other components hold the flow of a level.</summary>
public enum ActionMoments
{
    None = 0,
    BeforeObjectivePanel = 1,
    AfterTheTilesAreOnTheBoard = 2,
    AfterStartGame = 3,
    LoseConditionReached = 4,
    AfterEndBoard = 5,
    BeforeFreeFall = 6,
}

/// <summary>
/// The flow of one level, from the moment the level, the HUD and the loading screen are ready until the level is
/// won or lost: a machine of three states (<see cref="InitGameState"/>, <see cref="InGameState"/>,
/// <see cref="EndingGameState"/>) that steers the engine's own machine. Other components hold the flow at six
/// moments through action lists with pending entries (<see cref="ActionMoments"/>). It also plays the level music
/// and switches to the win or game-over music, records whether the first move took a life, centres the
/// perspective camera on the board and keeps two first-play options that hide the objective panel and the HUD on
/// the first boards of a level.
/// Lifecycle: <see cref="InitComponent"/> once per level from the board scene's owner, before the engine starts;
/// the owner then enters the first state; the last state is never left within the level.
/// </summary>
public class GameFlowLogic : Component
{
    public const string DEFAULT_GAME_OVER_MUSIC = "UI_Gameover_Music";
    public const string DEFAULT_WIN_MUSIC = "UI_Win_Music";

    /// <summary>A registered action: true when it is finished at once, false when it reports later.</summary>
    public delegate bool GameFlowAction();

    public CharactersDirector? levelDirector;
    public InitGameState initGameState = new();
    public InGameState inGameState = new();
    public EndingGameState endingGameState = new();
    public FSM? fsm;
    public bool lifeConsumed;
    public string selectedMusicKey = "";
    public string musicKey = "";
    public string gameOverMusicKey = DEFAULT_GAME_OVER_MUSIC;
    public string winMusicKey = DEFAULT_WIN_MUSIC;
    public int objectivePanelUntilBoardIndex = -1;
    public bool hideFirstObjectives;
    public int gameUiUntilBoardIndex = -1;
    public bool hideGameUiInFirstBoards;
    public bool musicWinOrLosePlayed;
    private bool subscribed;

    public bool LifeConsumed { get => lifeConsumed; set => lifeConsumed = value; }

    public string MusicKey
    {
        get => musicKey;
        set { if (!string.IsNullOrEmpty(value)) musicKey = value; }
    }

    public string GameOverMusicKey
    {
        get => gameOverMusicKey;
        set { if (!string.IsNullOrEmpty(value)) gameOverMusicKey = value; }
    }

    public string WinMusicKey
    {
        get => winMusicKey;
        set { if (!string.IsNullOrEmpty(value)) winMusicKey = value; }
    }

    public bool HideFirstObjectives => hideFirstObjectives;

    /// <summary>The state the flow is in; none before the first state is entered.</summary>
    public FSM.FSMState? CurrentState => fsm?.CurrentState;

    /// <summary>Builds the machine "GameFlow FSM" with its three states and subscribes the music handlers. Enters no state.</summary>
    public virtual void InitComponent()
    {
        if (fsm != null) return;
        fsm = FSM.CreateFSM(this);
        fsm.fsmName = "GameFlow FSM";
        fsm.AddFSMState(new FSM.FSMState[] { initGameState, inGameState, endingGameState });
        Match3Logic.OnLoseConditionReached += HandleOnLoseConditionReached;
        Match3Logic.OnLoseConditionReachedSolved += HandleOnLoseConditionReachedSolved;
        Match3Logic.OnWinGame += HandleOnWinGame;
        SoftLosePanelWindowLogic.OnMoreMoves += SoftLosePanelWindowLogic_OnMoreMoves;
        subscribed = true;
    }

    /// <summary>
    /// A restart keeps the level music playing into the next load; leaving otherwise stops it, unless the win or
    /// game-over music has taken over.
    /// </summary>
    protected override void OnDestroy()
    {
        if (BlackBoard.IsInstanceValid && BlackBoard.Instance is { isRestart: false } && !musicWinOrLosePlayed) StopLevelMusicClip();
        // The machine only cleans up its current state; the playing state listens from the machine's building on.
        initGameState.Release();
        inGameState.Release();
        endingGameState.Release();
        if (!subscribed) return;
        Match3Logic.OnLoseConditionReached -= HandleOnLoseConditionReached;
        Match3Logic.OnLoseConditionReachedSolved -= HandleOnLoseConditionReachedSolved;
        Match3Logic.OnWinGame -= HandleOnWinGame;
        SoftLosePanelWindowLogic.OnMoreMoves -= SoftLosePanelWindowLogic_OnMoreMoves;
        subscribed = false;
    }

    // ---- State changes ----

    private void Change(FSM.FSMState state, Hashtable? parameters)
    {
        if (fsm == null) throw new InvalidOperationException("GameFlowLogic state change before InitComponent built the flow's machine");
        fsm.ChangeState(state, parameters);
    }

    public void ChangeStateToInitGame(Hashtable? parameters = null) => Change(initGameState, parameters);
    public void ChangeStateToInGame(Hashtable? parameters = null) => Change(inGameState, parameters);
    public void ChangeStateEndingGame(Hashtable? parameters = null) => Change(endingGameState, parameters);

    // ---- Action moments ----

    public void AddActionBeforeObjectivePanel(GameFlowAction action) => initGameState.AddActionBeforeObjectivePanel(action);
    public void FinishOneActionBeforeObjectivePanel() => initGameState.FinishOneActionBeforeObjectivePanel();
    public void AddActionAfterTheTilesAreOnTheBoard(GameFlowAction action) => initGameState.AddActionAfterTheTilesAreOnTheBoard(action);
    public void FinishOneActionAfterTheTilesAreOnTheBoard() => initGameState.FinishOneActionAfterTheTilesAreOnTheBoard();
    public void AddActionAfterStartGame(int boardNumber, GameFlowAction action) => inGameState.AddActionAfterStartGame(boardNumber, action);
    public void FinishOneActionAfterStartGame(int boardNumber) => inGameState.FinishOneActionAfterStartGame(boardNumber);
    public void AddActionLoseConditionReached(GameFlowAction action) => inGameState.AddActionLoseConditionReached(action);
    public void FinishOneActionLoseConditionReached(bool response) => inGameState.FinishOneActionLoseConditionReached(response);
    public void AddActionAfterEndBoard(int boardNumber, GameFlowAction action) => inGameState.AddActionAfterEndBoard(boardNumber, action);
    public void FinishOneActionAfterEndBoard(int boardNumber) => inGameState.FinishOneActionAfterEndBoard(boardNumber);
    public void AddActionBeforeFreeFall(GameFlowAction action) => endingGameState.AddActionBeforeFreeFall(action);
    public void FinishOneActionBeforeFreeFall() => endingGameState.FinishOneActionBeforeFreeFall();

    /// <summary>Registers by moment; the board number counts only for the keyed moments. None and unknown values do nothing.</summary>
    public void AddActionSpecified(ActionMoments moment, GameFlowAction action, int boardNumber)
    {
        switch (moment)
        {
            case ActionMoments.BeforeObjectivePanel: AddActionBeforeObjectivePanel(action); break;
            case ActionMoments.AfterTheTilesAreOnTheBoard: AddActionAfterTheTilesAreOnTheBoard(action); break;
            case ActionMoments.AfterStartGame: AddActionAfterStartGame(boardNumber, action); break;
            case ActionMoments.LoseConditionReached: AddActionLoseConditionReached(action); break;
            case ActionMoments.AfterEndBoard: AddActionAfterEndBoard(boardNumber, action); break;
            case ActionMoments.BeforeFreeFall: AddActionBeforeFreeFall(action); break;
        }
    }

    /// <summary>Reports one finished by moment; the response counts only for the lose moment.</summary>
    public void FinishActionSpecified(ActionMoments moment, int boardNumber, bool response)
    {
        switch (moment)
        {
            case ActionMoments.BeforeObjectivePanel: FinishOneActionBeforeObjectivePanel(); break;
            case ActionMoments.AfterTheTilesAreOnTheBoard: FinishOneActionAfterTheTilesAreOnTheBoard(); break;
            case ActionMoments.AfterStartGame: FinishOneActionAfterStartGame(boardNumber); break;
            case ActionMoments.LoseConditionReached: FinishOneActionLoseConditionReached(response); break;
            case ActionMoments.AfterEndBoard: FinishOneActionAfterEndBoard(boardNumber); break;
            case ActionMoments.BeforeFreeFall: FinishOneActionBeforeFreeFall(); break;
        }
    }

    // ---- First-play options ----

    public void HideObjectivePanelUntilBoard(int indexBoard)
    {
        hideFirstObjectives = true;
        objectivePanelUntilBoardIndex = indexBoard;
    }

    public bool ShouldShowObjectivePanel(int currentBoard) => !hideFirstObjectives || currentBoard >= objectivePanelUntilBoardIndex;

    public void HideGameUiUntilBoard(int indexBoard)
    {
        hideGameUiInFirstBoards = true;
        gameUiUntilBoardIndex = indexBoard;
    }

    public bool ShouldShowGameUINow(int currentBoard) => !hideGameUiInFirstBoards || currentBoard >= gameUiUntilBoardIndex;

    // ---- Music ----

    public void ReproduceLevelMusicClip()
    {
        selectedMusicKey = musicKey;
        if (!AudioEventsBroadcaster.IsPlaying(selectedMusicKey)) AudioEventsBroadcaster.SendMusicEvent(selectedMusicKey, EventOption.SWITCH, null);
    }

    public void ReproduceWinMusicClip() => ReproduceEndMusic(winMusicKey);

    public void ReproduceGameOverMusicClip() => ReproduceEndMusic(gameOverMusicKey);

    private void ReproduceEndMusic(string key)
    {
        if (AudioEventsBroadcaster.IsPlaying(key)) return;
        musicWinOrLosePlayed = true;
        AudioEventsBroadcaster.SendMusicEvent(key, EventOption.SWITCH, null);
    }

    public void StopLevelMusicClip()
    {
        if (!musicWinOrLosePlayed) AudioEventsBroadcaster.SendMusicEvent(selectedMusicKey, EventOption.STOP, null);
    }

    public void HandleOnLoseConditionReached() => ReproduceGameOverMusicClip();

    public void HandleOnLoseConditionReachedSolved() => ReproduceLevelMusicClip();

    public void SoftLosePanelWindowLogic_OnMoreMoves()
    {
        if (this.IsAlive()) ReproduceLevelMusicClip();
    }

    public void HandleOnWinGame() => ReproduceWinMusicClip();

    // ---- Camera ----

    /// <summary>Places the perspective camera over the middle of the active board's grid, keeping its depth.</summary>
    public void CenterPerspectiveCamera()
    {
        var camera = QuorGame.IsInstanceValid ? QuorGame.Instance?.perspectiveCamera : null;
        var grid = BoardEngineLinks.Manager?.boardData;
        if (camera == null || grid?.grid == null || grid.numRows < 1 || grid.numColumns < 1) return;
        var topLeft = grid[0, 0];
        var topRight = grid[0, grid.numColumns - 1];
        var bottomLeft = grid[grid.numRows - 1, 0];
        if (topLeft == null || topRight == null || bottomLeft == null) return;
        var position = camera.Transform.Position;
        camera.Transform.Position = new Vector3(
            (topLeft.Transform.Position.X + topRight.Transform.Position.X) * 0.5f,
            (topLeft.Transform.Position.Y + bottomLeft.Transform.Position.Y) * 0.5f,
            position.Z);
    }

    /// <summary>Hook for the flow's diagnostic lines (silent in the shipped game).</summary>
    public void ShowLog(string text)
    {
        if (Debug.enableDebug) Debug.Log("[GameFlowLogic] " + text);
    }
}

/// <summary>
/// The actions of one moment (of one board, for the keyed moments) and their pending entries. Registration adds
/// both; finishing removes one pending entry; the actions stay registered for the level, so a recurring moment
/// runs them again.
/// </summary>
public sealed class FlowMomentActions
{
    public readonly List<GameFlowLogic.GameFlowAction> actions = new();
    public readonly List<bool> finished = new();
    // The copy a launch walks, kept from launch to launch.
    private GameFlowLogic.GameFlowAction[] launching = [];

    public bool HasActions => actions.Count > 0;

    public int Pending => finished.Count;

    public void Add(GameFlowLogic.GameFlowAction action)
    {
        actions.Add(action);
        finished.Add(false);
        // The copy a launch walks has room for every action registered, made as they are (with the level).
        if (launching.Length < actions.Count) launching = new GameFlowLogic.GameFlowAction[actions.Capacity];
    }

    /// <summary>Removes one pending entry; true when it was the last one. Nothing pending: false, no effect.</summary>
    public bool FinishOne()
    {
        if (finished.Count == 0) return false;
        finished.RemoveAt(finished.Count - 1);
        return finished.Count == 0;
    }

    /// <summary>
    /// Invokes every action in registration order (a copy: an action may register again while it runs); an action
    /// that returns true is reported finished at once through <paramref name="finishOne"/>.
    /// </summary>
    public void Launch(Action finishOne)
    {
        var count = actions.Count;
        // A launch from inside an action of this moment walks a copy of its own.
        var snapshot = launching.Length >= count ? launching : new GameFlowLogic.GameFlowAction[count];
        launching = [];
        actions.CopyTo(snapshot);
        try { Walk(snapshot, count, finishOne); }
        finally
        {
            Array.Clear(snapshot, 0, count);
            launching = snapshot;
        }
    }

    private static void Walk(GameFlowLogic.GameFlowAction[] snapshot, int count, Action finishOne)
    {
        for (var i = 0; i < count; i++)
        {
            bool done;
            try { done = snapshot[i](); }
            catch (Exception e)
            {
                // A failing action must not hold the level forever: it counts as finished.
                Debug.LogError("[GameFlowLogic] A flow action failed: " + e.Message);
                done = true;
            }
            if (done) finishOne();
        }
    }

    /// <summary>
    /// The moment has come: the actions are invoked; when no entry was pending nothing holds the moment and
    /// <paramref name="continuation"/> runs at once, otherwise it runs when the last pending entry is finished
    /// (through <paramref name="finishOne"/>, which is the moment's finish operation).
    /// </summary>
    public void LaunchOrContinue(Action finishOne, Action continuation)
    {
        var held = Pending > 0;
        Launch(finishOne);
        if (!held) continuation();
    }

    /// <summary>Drops, for good, every action whose target method repeats that of an earlier one (the first of each stays).</summary>
    public void DropRepeatedActions()
    {
        for (var i = actions.Count - 1; i > 0; i--)
            for (var j = 0; j < i; j++)
                if (actions[j].Method == actions[i].Method && Equals(actions[j].Target, actions[i].Target))
                {
                    actions.RemoveAt(i);
                    break;
                }
    }
}

/// <summary>Base of the flow's three states: the owning flow, bound when the state is added to its machine.</summary>
public abstract class GameFlowState : FSM.FSMState
{
    public GameFlowLogic? myOwner;

    public override void Init()
    {
        base.Init();
        myOwner = owner as GameFlowLogic;
    }

    protected bool IsCurrent => fsm != null && ReferenceEquals(fsm.CurrentState, this);

    protected static Match3Logic? Engine => BoardEngineLinks.Logic;

    protected static int ActiveBoardPosition => BoardEngineLinks.Manager?.ActiveBoard?.levelPosition ?? 0;

    /// <summary>Starts a routine on the owning flow (its state's cleanup stops them all).</summary>
    protected void Run(IEnumerator routine)
    {
        if (myOwner.IsAlive()) myOwner!.StartRoutine(routine);
    }

    /// <summary>Makes <paramref name="call"/> at the end of this frame, in steps reused from moment to moment, as a routine of the owning flow.</summary>
    protected void RunAtEndOfFrame(Action call)
    {
        if (myOwner.IsAlive()) myOwner!.RunRoutine(WaitThen.Call<GameFlowLogic, Action>(myOwner!, call, static (_, c) => c()).AtEndOfFrame());
    }

    public override void Exit(FSM.FSMState? nextState)
    {
        base.Exit(nextState);
        Cleanup();
    }

    public override void OnDestroy() => Cleanup();

    /// <summary>The flow goes: the state lets go of its subscriptions whether or not it is current.</summary>
    public void Release() => Cleanup();

    /// <summary>Unsubscribes the state's handlers and stops every routine running on the owner.</summary>
    protected virtual void Cleanup()
    {
        if (myOwner.IsAlive()) myOwner!.StopAllRoutines();
    }
}
