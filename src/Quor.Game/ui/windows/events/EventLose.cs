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
        base.Exit();
        if (BlackBoard.Instance is { } context) context.cameFromGame = true;
        LevelWindows.Flow?.FinishOneActionLoseConditionReached(false);
        EventsController.Instance?.ResetEventProgressionByLose();
        exitAction = static () => HalvaneUtils.Instance?.GoToMekkanBayFromGameOrEvent();
        ForceBack();
    }

    public override void Retry()
    {
        base.Retry();
        var logic = BoardEngineLinks.Logic;
        if (logic?.fsm is { } fsm && ReferenceEquals(fsm.CurrentState, logic.pauseGameState))
        {
            ForceBack();
            fsm.RevertToPreviousState();
            if (TamblinInputManager.IsInstanceValid) TamblinInputManager.Instance?.EnableTouches(true);
            return;
        }
        WindowManager.Instance?.ClosePopup(WindowId.EventLosePopup, NavigationActionPriority.ExecuteWhenReady);
        if ((QuorManager.IsInstanceValid ? QuorManager.Instance?.itemController?.GetConsumibleQuantiy("ExtraMoves") ?? 0 : 0) >= 1)
            WindowManager.Instance?.NavigateTo(WindowId.SoftLosePopupConsumable, new WindowViewConfiguration(new List<object?>()), NavigationActionPriority.ExecuteWhenReady);
    }
}

public sealed class EventLosePopupWindowConfigurator : WindowViewConfigurator
{
    public Transform? nodesParent;
    public Label? description;
    public EventNodeUIController? nodeToAnimate;

    public override void StaticConfigure()
    {
        var l = BlackBoard.IsInstanceValid ? BlackBoard.Instance?.LevelNumber ?? 1 : 1;
        var segment = EventWindows.Segment(l - 1);
        if (segment != null) nodeToAnimate = EventWindows.BuildStrip(nodesParent, EventWindows.Strip(segment[0], segment[1], l - 1));
        var chapter = EventsController.CurrentEventChapter;
        var expired = chapter is { eventPass: true } && !chapter.IsPassValid(EventsController.CurrentEventChapterName, EventWindows.Now);
        if (description != null) description.Text = LevelWindows.Table.Get(EventWindows.LoseDescriptionKey(expired, segment?[0] ?? 0));
    }
}

// ---- Notices ----
