using System.Collections;
using Quor.Engine.Routines;
using QuorCasual.UI;
using TamblinGames.StatesMachine;

namespace QuorCasual.Game.Match3Engine.GameFlow;

/// <summary>
/// The first state of a level's flow: from "everything is loaded" to "the tiles are on the board". The engine shows
/// the board; the actions before the objective panel run; the objective panel shows (or is skipped on the first
/// boards by a first-play option); the swap input is held while the tiles appear; the actions after the tiles are
/// on the board run; then the flow changes to <see cref="InGameState"/>.
/// Input at the start of a level: the engine's load state and <see cref="ObjectivePanelGotOut"/> disable the swap
/// input once each; the engine's start-game state and <see cref="InGameState"/> enable it once each.
/// </summary>
public sealed class InitGameState : GameFlowState
{
    public const float SHOW_BOARD_DELAY = 2f;
    public const float SHOW_BOARD_DURATION = 2f;

    private readonly FlowMomentActions beforeObjectivePanel = new();
    private readonly FlowMomentActions afterTheTilesAreOnTheBoard = new();
    private bool subscribed;
    // The calls of the moments, made with the state so that the level's start makes no delegate.
    private readonly Action gameIsReady, objectivePanelGotOut, theTilesAreOnTheBoard;
    private readonly Action finishBeforeObjectivePanel, showObjectivePanelOrSkip, finishAfterTheTiles, goInGame;
    // The handlers subscribed while the state is current, made with it so that leaving it (play starting) makes none.
    private readonly Action<float, float> onShowBoard;
    private readonly Action onMessagePanelExit, onAppearEffectsFinished;

    public InitGameState()
    {
        gameIsReady = GameIsReady;
        objectivePanelGotOut = ObjectivePanelGotOut;
        theTilesAreOnTheBoard = TheTilesAreOnTheBoard;
        finishBeforeObjectivePanel = FinishOneActionBeforeObjectivePanel;
        showObjectivePanelOrSkip = ShowObjectivePanelOrSkip;
        finishAfterTheTiles = FinishOneActionAfterTheTilesAreOnTheBoard;
        goInGame = GoInGame;
        onShowBoard = HandleOnShowBoard;
        onMessagePanelExit = HandleOnMessagePanelExit;
        onAppearEffectsFinished = HandleOnAppearEffectsFinished;
    }

    public List<GameFlowLogic.GameFlowAction> ActionsBeforeObjectivePanel => beforeObjectivePanel.actions;
    public List<bool> ActionsBeforeObjectivePanelsFinished => beforeObjectivePanel.finished;
    public List<GameFlowLogic.GameFlowAction> ActionsAfterTheTilesAreOnTheBoard => afterTheTilesAreOnTheBoard.actions;
    public List<bool> ActionsAfterTheTilesAreOnTheBoardFinished => afterTheTilesAreOnTheBoard.finished;

    public override void Enter(Hashtable? parameters)
    {
        base.Enter(parameters);
        if (!subscribed)
        {
            Match3Logic.OnShowBoard += onShowBoard;
            ObjectivePanelWindowLogic.OnObjectivePanelClosed += onMessagePanelExit;
            AbstractTileRenderer.OnAppearEffectsFinished += onAppearEffectsFinished;
            subscribed = true;
        }
        if (BoardEngineLinks.ActiveRenderer is { } renderer) renderer.HasToWaitToDoAppearEffect = true;
        myOwner?.CenterPerspectiveCamera();
        var engine = Engine;
        if (engine == null)
        {
            Debug.LogError("[InitGameState] There is no board engine: the level cannot be shown");
            return;
        }
        engine.ChangeStateToShowBoard(SHOW_BOARD_DELAY, SHOW_BOARD_DURATION);
    }

    protected override void Cleanup()
    {
        if (subscribed)
        {
            Match3Logic.OnShowBoard -= onShowBoard;
            ObjectivePanelWindowLogic.OnObjectivePanelClosed -= onMessagePanelExit;
            AbstractTileRenderer.OnAppearEffectsFinished -= onAppearEffectsFinished;
            subscribed = false;
        }
        base.Cleanup();
    }

    // ---- Moments ----

    public void AddActionBeforeObjectivePanel(GameFlowLogic.GameFlowAction action) => beforeObjectivePanel.Add(action);

    public void FinishOneActionBeforeObjectivePanel()
    {
        if (beforeObjectivePanel.FinishOne()) ShowObjectivePanelOrSkip();
    }

    public void AddActionAfterTheTilesAreOnTheBoard(GameFlowLogic.GameFlowAction action) => afterTheTilesAreOnTheBoard.Add(action);

    public void FinishOneActionAfterTheTilesAreOnTheBoard()
    {
        if (afterTheTilesAreOnTheBoard.FinishOne()) GoInGame();
    }

    public void LaunchActionsBeforeObjectivePanel() => beforeObjectivePanel.Launch(finishBeforeObjectivePanel);

    public void LaunchActionsAfterTheTilesAreOnTheBoard() => afterTheTilesAreOnTheBoard.Launch(finishAfterTheTiles);

    // ---- Handlers ----

    public void HandleOnShowBoard(float delayedTime, float durationTime) => RunAtEndOfFrame(gameIsReady);

    public void HandleOnMessagePanelExit() => RunAtEndOfFrame(objectivePanelGotOut);

    public void HandleOnAppearEffectsFinished() => RunAtEndOfFrame(theTilesAreOnTheBoard);

    // ---- Steps, each at the end of the frame of its event ----

    private void GameIsReady()
    {
        myOwner?.ShowLog("ACTIONS BEFORE SHOW OBJECTIVE");
        beforeObjectivePanel.LaunchOrContinue(finishBeforeObjectivePanel, showObjectivePanelOrSkip);
    }

    /// <summary>The engine shows the objective panel, unless a first-play option hides it for this board.</summary>
    private void ShowObjectivePanelOrSkip()
    {
        if (!IsCurrent) return;
        if (myOwner == null || myOwner.ShouldShowObjectivePanel(ActiveBoardPosition)) Engine?.ChangeStateToShowObjective(null);
        else HandleOnMessagePanelExit();
    }

    private void ObjectivePanelGotOut()
    {
        BoardEngineLinks.Manager?.tileSwitchInput?.DisableInput(this);
        BoardEngineLinks.Manager?.boardAudioLibrary?.ReproduceAppearClip();
        if (BoardEngineLinks.ActiveRenderer is { HasToWaitToDoAppearEffect: true } renderer) renderer.HasToWaitToDoAppearEffect = false;
    }

    private void GoInGame()
    {
        if (IsCurrent) myOwner?.ChangeStateToInGame();
    }

    private void TheTilesAreOnTheBoard()
    {
        myOwner?.ShowLog("ACTIONS AFTER TILES ARE ON THE BOARD");
        afterTheTilesAreOnTheBoard.LaunchOrContinue(finishAfterTheTiles, goInGame);
    }
}
