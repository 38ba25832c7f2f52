using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Events;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI.Windows;

/// <summary>The lost event level: the strip with the lost level, what the loss resets, retry and exit.</summary>
public sealed class EventLosePopupWindowLogic : GamePanelWindowLogic
{
    public override void WindowShown(Window window)
    {
        base.WindowShown(window);
        Get<EventLosePopupWindowConfigurator>()?.nodeToAnimate?.AnimateNode(EventNodeState.Failed);
    }

    public override void WindowPreShow(Window window, bool forward)
    {
        // Opened another way than by the lose moment (a quit), the pop-up's exit is the report that ends the level.
        if (LevelWindows.Flow is { } flow && flow.inGameState.ActionsLoseConditionReachedFinished.Count == 0)
            flow.AddActionLoseConditionReached(static () => false);
        base.WindowPreShow(window, forward);
    }

    public override void Exit()
    {
        // Left from the pause, the board was kept paused under the pop-up; it leaves running, as the level is ended.
        DialogPanelWindowLogic.ResumeBoard();
        base.Exit();
        if (BlackBoard.Instance is { } context) context.cameFromGame = true;
        LevelWindows.Flow?.FinishOneActionLoseConditionReached(false);
        EventsController.Instance?.ResetEventProgressionByLose();
        exitAction = static () => HalvaneUtils.Instance?.GoToMekkanBayFromGameOrEvent();
        ForceBack();
    }

    /// <summary>
    /// Opened from a paused level, play goes on; with extra moves in stock, their offer opens. Otherwise the event
    /// level is played again from where the loss put the progress back (the first level of its checkpoint segment,
    /// or of the event once the pass has run out), as a planet level's retry loads it again; without a running
    /// event or a valid pass there is nothing to play, and the pop-up leaves for the event map as its exit does.
    /// </summary>
    public override void Retry()
    {
        var logic = BoardEngineLinks.Logic;
        if (logic?.fsm is { } fsm && ReferenceEquals(fsm.CurrentState, logic.pauseGameState))
        {
            base.Retry();
            ForceBack();
            fsm.RevertToPreviousState();
            if (TamblinInputManager.IsInstanceValid) TamblinInputManager.Instance?.EnableTouches(true);
            return;
        }
        if ((QuorManager.IsInstanceValid ? QuorManager.Instance?.itemController?.GetConsumibleQuantiy("ExtraMoves") ?? 0 : 0) >= 1)
        {
            base.Retry();
            WindowManager.Instance?.ClosePopup(WindowId.EventLosePopup, NavigationActionPriority.ExecuteWhenReady);
            WindowManager.Instance?.NavigateTo(WindowId.SoftLosePopupConsumable, new WindowViewConfiguration(new List<object?>()), NavigationActionPriority.ExecuteWhenReady);
            return;
        }
        if (!EventWindows.CanPlayEventLevel())
        {
            Exit();
            return;
        }
        base.Retry();
        EventsController.Instance?.ResetEventProgressionByLose();
        retryAction = static () => HalvaneUtils.Instance?.ExecuteIfHasLives(EventWindows.PlayNextEventLevel);
        ForceBack();
    }
}

public sealed class EventLosePopupWindowConfigurator : WindowViewConfigurator
{
    public Transform? nodesParent;
    public Label? description;
    public EventNodeUIController? nodeToAnimate;

    public override void StaticConfigure()
    {
        var index = EventWindows.PlayedLevelIndex;
        var segment = EventWindows.Segment(index);
        if (segment != null) nodeToAnimate = EventWindows.BuildStrip(nodesParent, EventWindows.Strip(segment[0], segment[1], index));
        if (description != null) description.Text = LevelWindows.Table.Get(EventWindows.LoseDescriptionKey());
    }
}

// ---- Notices ----
