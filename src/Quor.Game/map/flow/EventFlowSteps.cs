/*
 * Decides what an event map shows or resets on entry, from the pass, the saved progress and the
 * result of the last level. Each step reads the running chapter in Init, tests it in Condition and
 * ends its Action with ActionCompleted or through a window it opens. The steps affect one another
 * through stored state: one may buy a pass, reset progress or set EventCompleted, and the
 * conditions of others read the result. Steps that listen to window or camera events drop their
 * handlers both when finished and when destroyed.
 */
using System.Collections;
using Core.Json.Levels;
using Quor.Engine.Platform;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using QuorCasual.AppManager;
using QuorCasual.Audio;
using QuorCasual.Events;
using QuorCasual.Maps.Bases;
using QuorCasual.Maps.Cameras;
using QuorCasual.UI;
using SaveGame;

namespace QuorCasual.Maps.Flow;

/// <summary>What the event map's steps share: the running event, its saved slot, the pass rules at the trusted now.</summary>
public abstract class EventFlowAction : AnnouncementFlowAction
{
    /// <summary>
    /// An empty chapter until Init replaces it, so the field is not null.
    /// </summary>
    public EventChapter eventChapter = new();

    protected static DateTime Now => EngineServices.Clock.UtcNow;

    protected static string EventName => EventsController.CurrentEventChapterName;

    protected static bool FromLevel => Map is { cameFromGameBlackBoardCached: true };

    /// <summary>
    /// Looked up on each read. It is null without a current memory card, and the patterns that test
    /// it then fail.
    /// </summary>
    protected static SaveGame.Slots.EventProgressionSlot? Slot =>
        QuorMemoryCard.Current?.eventProgression.GetProgression(EventName, QuorManager.CORE_MEMORY_KEY);

    protected bool HasPass => eventChapter.eventPass;

    /// <summary>
    /// Evaluated against the clock on each read, so a pass can run out between two steps, or
    /// between Condition and Action.
    /// </summary>
    protected bool PassValid => eventChapter.IsPassValid(EventName, Now);

    /// <summary>
    /// Overriding steps call this first, because their own conditions work on the chapter it sets.
    /// </summary>
    public override void Init() => eventChapter = EventsController.CurrentEventChapter ?? new EventChapter();

    /// <summary>
    /// The waitHidden flag picks which inherited helper opens the window. Both queue the navigation
    /// until it can run.
    /// </summary>
    protected void Open(WindowId window, bool waitHidden, WindowViewConfiguration? configuration = null)
    {
        if (waitHidden) OpenAndWaitHidden(window, configuration, NavigationActionPriority.ExecuteWhenReady);
        else OpenAndWait(window, configuration, NavigationActionPriority.ExecuteWhenReady);
    }
}

/// <summary>The first pass of an event is free: granted on entry while the event was never completed.</summary>
public sealed class AutoPurchaseEventPass : EventFlowAction
{
    /// <summary>
    /// Skipped when returning from a level, so a pass that ran out during play is not renewed here.
    /// </summary>
    protected override bool Condition() => HasPass && !eventChapter.HasToPurchasePass(EventName) && !PassValid && !FromLevel;

    public override void Action()
    {
        eventChapter.PurchaseEventPass(EventName, Now);
        ActionCompleted();
    }
}

/// <summary>
/// Opens on a fresh entry when the event needs a pass and none is valid.
/// </summary>
public sealed class ShowEventLocked : EventFlowAction
{
    public WindowId eventLockedPopup = WindowId.EventLockedPopup;

    protected override bool Condition() => !FromLevel && HasPass && !PassValid;

    public override void Action() => Open(eventLockedPopup, false);
}

/// <summary>
/// Needs a saved slot whose farthestLevelFinished is exactly -1, so a missing slot skips it. Unlike
/// the locked pop-up, it can also open on return from a level.
/// </summary>
public sealed class ShowEventPassTimeUp : EventFlowAction
{
    public WindowId eventPassTimeUpPopup = WindowId.EventPassTimeUpPopup;

    protected override bool Condition() => HasPass && !PassValid && Slot is { farthestLevelFinished: -1 };

    public override void Action() => Open(eventPassTimeUpPopup, true);
}

/// <summary>
/// The counterpart of the locked pop-up: the same fresh entry, but with a valid pass.
/// </summary>
public sealed class ShowEventTimeRemaining : EventFlowAction
{
    public WindowId windowToShow = WindowId.EventTimeRemainingPopup;

    protected override bool Condition() => !FromLevel && HasPass && PassValid;

    public override void Action() => Open(windowToShow, true);
}

/// <summary>
/// Does not ask where the player came from, so a valid pass is enough on entry and on return alike.
/// </summary>
public sealed class ShowEventKeepPlaying : EventFlowAction
{
    protected override bool Condition() => HasPass && PassValid;

    public override void Action() => Open(WindowId.EventKeepPlayingPopup, true);
}

/// <summary>
/// Opens on a fresh entry while the next level is the first one, index 0. The index is read once in
/// Init.
/// </summary>
public sealed class ShowEventRules : EventFlowAction
{
    public int nextLevelIndex;

    public override void Init()
    {
        base.Init();
        nextLevelIndex = NextLevelIndex;
    }

    protected override bool Condition() => !FromLevel && nextLevelIndex == 0;

    public override void Action() => Open(WindowId.EventRulesPopup, true);
}

/// <summary>
/// Needs a return from a level that was not won. The pass plays no part, and without a map the
/// pattern fails.
/// </summary>
public sealed class ShowEventTryAgain : EventFlowAction
{
    protected override bool Condition() => Map is { cameFromGameBlackBoardCached: true, isWinBlackboardCached: false };

    public override void Action() => Open(WindowId.EventTryAgainPopup, true);
}

/// <summary>The event's missions, shown only (their data is refreshed when the step starts).</summary>
public sealed class ShowEventMissions : EventFlowAction
{
    private readonly MissionsProcessWait process = new();

    private static QuorCasual.Missions.MissionsManager? Missions => QuorManager.IsInstanceValid ? QuorManager.Instance?.missionsManager : null;

    /// <summary>
    /// The refresh happens in Init, so mission data is updated even when Condition then skips the
    /// step.
    /// </summary>
    public override void Init()
    {
        base.Init();
        Missions?.UpdateMapMissionsData();
    }

    /// <summary>
    /// An event without a pass shows its missions on each entry, one with a pass only after a won
    /// level.
    /// </summary>
    protected override bool Condition() => !HasPass || LevelWon;

    public override void Action()
    {
        // With no live manager there is nothing to wait for, so the step completes at once and
        // does not hold up the flow.
        if (Missions is not { IsDestroyed: false } missions)
        {
            ActionCompleted();
            return;
        }
        process.Start(missions, false, false, ActionCompleted);
    }

    protected override void OnDestroy()
    {
        process.Stop();
        base.OnDestroy();
    }
}

/// <summary>A new checkpoint won (not the last node): its chest opens, then the rewards pop-up over the background pop-up.</summary>
public sealed class ShowCheckpointRewards : EventFlowAction
{
    public EventLevel? eventLevel;
    public QuorCasual.Maps.Bases.Abstract.AbstractLevelButton? levelButton;
    /// <summary>
    /// The manager the handler was added to, kept so that removal targets the same instance even if
    /// the current one changes.
    /// </summary>
    private WindowManager? listened;

    public override void Init()
    {
        base.Init();
        // Null when the last level played is not an event level, which makes Condition false.
        eventLevel = Board?.Level as EventLevel;
    }

    /// <summary>
    /// The index counts from 0 and NodeCount from 1: with 20 nodes, index 19 is the last node and
    /// is left out. The count test protects the later read of the first reward.
    /// </summary>
    protected override bool Condition() =>
        NewLevelWon && eventLevel is { isCheckpoint: true, rewards.Count: > 0 } && eventLevel.index + 1 != NodeCount;

    public override void Action() => WhenWindowManagerFree(() => StartRoutine(Rewards()));

    private IEnumerator Rewards()
    {
        // Runs alongside this routine: the chest opens after 0.5 seconds and the pop-ups are
        // requested after 1 second.
        StartRoutine(Chest());
        yield return Wait.Seconds(1f);
        listened = WindowManager.Instance;
        if (listened == null)
        {
            ActionCompleted();
            yield break;
        }
        // Listening starts before navigation, so the hiding of the rewards pop-up cannot be
        // missed.
        listened.OnWindowHidden += HandleOnWindowHidden;
        listened.NavigateTo(WindowId.BackgroundPopup, null, NavigationActionPriority.ExecuteWhenReady);
        listened.NavigateTo(WindowId.RewardsPopup, new WindowViewConfiguration(new List<object?> { "checkpoint_reward", eventLevel!.rewards[0] }), NavigationActionPriority.ExecuteWhenReady);
    }

    private IEnumerator Chest()
    {
        yield return Wait.Seconds(0.5f);
        levelButton = Map?.pathDrawer?.GetAbstractLevelButtonFromLevelIndex(eventLevel?.index ?? -1);
        if (levelButton is EventCheckpointLevelButton checkpoint) checkpoint.OpenChest();
    }

    /// <summary>
    /// Other windows being hidden are ignored, including the background pop-up, which this step has
    /// to close itself.
    /// </summary>
    private void HandleOnWindowHidden(Window window)
    {
        if (window.WindowId != WindowId.RewardsPopup) return;
        StopListening();
        WindowManager.Instance?.ClosePopup(WindowId.BackgroundPopup, NavigationActionPriority.ExecuteWhenReady);
        ActionCompleted();
    }

    private void StopListening()
    {
        if (listened != null) listened.OnWindowHidden -= HandleOnWindowHidden;
        listened = null;
    }

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }
}

/// <summary>A new level won that finished the open dates' last level (not the event's last): the coming-soon pop-up.</summary>
public sealed class ShowEventComingSoon : EventFlowAction
{
    public string currentChapter = "";
    public SaveGame.Slots.EventProgressionSlot? eventProgressionSlot;

    public override void Init()
    {
        base.Init();
        currentChapter = EventName;
        eventProgressionSlot = Slot;
    }

    /// <summary>
    /// A missing slot skips the step. The event-end test comes first, so finishing the whole event
    /// does not announce more levels.
    /// </summary>
    protected override bool Condition() =>
        NewLevelWon && eventProgressionSlot is { } slot && !eventChapter.HasReachedEventEnd(slot.farthestLevelFinished, currentChapter)
        && eventChapter.HasReachedIntervalEnd(slot.farthestLevelFinished, currentChapter);

    public override void Action() => WhenWindowManagerFree(() => Open(WindowId.EventComingSoonPopup, false));
}

/// <summary>Outside every date window without a valid pass: the coming-soon pop-up that leaves the event, or the time-up pop-up.</summary>
public sealed class ShowComingSoonOutsideDateTimeInterval : EventFlowAction
{
    public WindowId windowToShow = WindowId.EventComingSoonPopup;

    public override void Init()
    {
        base.Init();
        // Condition already requires being outside the active windows. Inside the whole range that
        // means a gap between windows, so coming soon is chosen, otherwise time-up.
        windowToShow = eventChapter.IsInWholeEventDateRange(Now) ? WindowId.EventComingSoonPopup : WindowId.EventTimeUpPopup;
    }

    /// <summary>
    /// A valid pass suppresses the step even when no window is active.
    /// </summary>
    protected override bool Condition() => (!HasPass || !PassValid) && !eventChapter.IsInAnyActiveEventDateRange(Now);

    public override void Action()
    {
        if (windowToShow == WindowId.EventComingSoonPopup) Open(windowToShow, false, new WindowViewConfiguration(new List<object?> { true }));
        else Open(windowToShow, false);
    }
}

/// <summary>Winning the last node with every mission of the event finished completes the event.</summary>
public sealed class CheckEventComplete : EventFlowAction
{
    /// <summary>
    /// The flag is set in Init so that this step's Condition and later steps can read it. It is
    /// only ever set to true here, never cleared.
    /// </summary>
    public override void Init()
    {
        base.Init();
        var missions = QuorManager.IsInstanceValid ? QuorManager.Instance?.missionsManager : null;
        // The level number counts from 1, so equality with NodeCount means the last node. A
        // missing or destroyed missions manager leaves the flag as it was.
        if (LevelWon && Board?.LevelNumber == NodeCount && missions is { IsDestroyed: false } m && m.IsChapterMissionsFinished(EventName) && EventsController.Instance is { } events)
            events.EventCompleted = true;
    }

    protected override bool Condition() => EventsController.Instance is { EventCompleted: true };

    public override void Action() => ActionCompleted();
}

/// <summary>
/// Clears the progress of an expired pass on a fresh entry. The reset comes before the path update
/// so that the path is refreshed after the saved data has changed.
/// </summary>
public sealed class CheckEventPassTimeUpProgression : EventFlowAction
{
    protected override bool Condition() => HasPass && !PassValid && !FromLevel;

    public override void Action()
    {
        QuorMemoryCard.Current?.eventProgression.ResetProgressionByPassExpired(EventName, QuorManager.CORE_MEMORY_KEY);
        Map?.pathDrawer?.UpdatePathStatus(false);
        ActionCompleted();
    }
}

/// <summary>Event data of a newer variation than the player's progress: the progress starts again and the path is rebuilt.</summary>
public sealed class CheckEventVariation : EventFlowAction
{
    /// <summary>
    /// Saved variation 1 against chapter variation 2 starts a reset, while equal values do not.
    /// Without a memory card the comparison is with null and gives false.
    /// </summary>
    protected override bool Condition() =>
        EventsController.InEvent && !FromLevel && QuorMemoryCard.Current?.eventProgression.GetVariation(EventName, QuorManager.CORE_MEMORY_KEY) < eventChapter.variation;

    public override void Action()
    {
        QuorMemoryCard.Current?.eventProgression.ResetEventProgressionToNewVariation(EventName, QuorManager.CORE_MEMORY_KEY);
        Map?.pathDrawer?.UpdatePathStatus(true);
        ActionCompleted();
    }
}

/// <summary>A won level's voice-over line, once per map and level.</summary>
public sealed class CheckVOEventAudio : EventFlowAction
{
    public VOAudioController? voController;

    public override void Init()
    {
        base.Init();
        voController = Quor.Engine.Loop.World.Current.FindFirst<VOAudioController>();
    }

    protected override bool Condition() => LevelWon;

    public override void Action()
    {
        // With no controller in the world the line is skipped and the step still completes.
        voController?.CheckVOAudio(Map?.levelNumberBlackBoardCached ?? 0, null);
        ActionCompleted();
    }
}

/// <summary>A completed event, or a pass run out: back to the first level with the camera at node 0.</summary>
public sealed class ResetEvent : EventFlowAction
{
    public int movingSpeed = 6;
    public VOAudioController? voController;
    /// <summary>
    /// True while the static camera event holds this step's handler.
    /// </summary>
    private bool listening;

    public override void Init()
    {
        base.Init();
        voController = Quor.Engine.Loop.World.Current.FindFirst<VOAudioController>();
    }

    /// <summary>
    /// Reads the flag that CheckEventComplete sets, so that step's Init has to run earlier for a
    /// completion to count on the same entry. An expired pass qualifies even on return from a
    /// level.
    /// </summary>
    protected override bool Condition() => EventsController.Instance is { EventCompleted: true } || (HasPass && !PassValid);

    public override void Action() => WhenWindowManagerFree(Reset);

    private void Reset()
    {
        voController?.ResetVOAudios();
        EventsController.Instance?.ResetEventProgressionToEventComplete();
        // Without a camera mover no end event would arrive, so the step finishes directly.
        if (Map?.moveCameraBehaviour is not { } mover)
        {
            Done();
            return;
        }
        // The handler is added before the move starts, so a move that ends at once is still
        // noticed.
        MovePathCameraBehaviour.OnAutoMovingEnded += HandleOnAutoMovingEnded;
        listening = true;
        mover.StartAutoMoveTween(0, movingSpeed, true, Ease.InOutQuad);
    }

    /// <summary>
    /// A forced end counts like a normal one, so an interrupted camera move does not leave the flow
    /// waiting.
    /// </summary>
    private void HandleOnAutoMovingEnded(bool forced)
    {
        StopListening();
        Done();
    }

    /// <summary>
    /// Shows the path again, which ShowEventCompleteAnimation leaves hidden, before the flow goes
    /// on.
    /// </summary>
    private void Done()
    {
        Map?.pathDrawer?.SetPathDrawerActive(true);
        ActionCompleted();
    }

    private void StopListening()
    {
        if (listening) MovePathCameraBehaviour.OnAutoMovingEnded -= HandleOnAutoMovingEnded;
        listening = false;
    }

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }
}
