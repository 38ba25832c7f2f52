using System.Collections;
using Quor.Engine.Routines;
using QuorCasual.AppManager;
using QuorCasual.Maps.Bases;
using QuorCasual.Maps.Bases.Abstract;
using QuorCasual.Maps.Cameras;
using SaveGame;

namespace QuorCasual.Maps.Flow;

/// <summary>
/// What the map's path steps share: the map controller and its cached play context, the chapter (the path
/// drawer's name), the next level index, the node count and the map flow input lock.
/// </summary>
public abstract class PathFlowAction : FlowAction
{
    protected static MapController? Map => MapController.IsInstanceValid ? MapController.Instance : null;

    protected static string Chapter => Map?.pathDrawer?.SceneObject.Name ?? QuorMemoryCard.CurrentMap;

    protected static int NextLevelIndex => QuorMemoryCard.Current?.GetProgression.GetNextLevelFromChapter(Chapter) ?? 0;

    protected static int NodeCount => QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.progression?.GetNodeCount(Chapter) ?? 0 : 0;

    /// <summary>The level played was won, came back to this map and was the first unfinished one.</summary>
    protected static bool NewLevelWon => Map is { cameFromGameBlackBoardCached: true, isWinBlackboardCached: true, isFarthestLevelBlackBoardCached: true };

    protected static bool NextLevelIsHeroic(string chapter) =>
        !QuorCasual.Events.EventsController.InEvent && QuorMemoryCard.Current?.planetProgression.IsNextLevelHeroic(chapter) == true;

    protected static void LockInput() => InputManager.Instance?.AddLockContext(InputManagerLockContext.MapFlowAction);

    protected static void UnlockInput() => InputManager.Instance?.RemoveLockContext(InputManagerLockContext.MapFlowAction);

    public override void Init() { }

    public override IEnumerator? CheckCondition(Action<bool> hasToRun)
    {
        hasToRun(Condition());
        return null;
    }

    protected virtual bool Condition() => true;
}

/// <summary>After <see cref="delay"/> seconds every node starts to scale with the camera; completes at once unless <see cref="waitForDelay"/>.</summary>
public sealed class InitNodes : PathFlowAction
{
    public float delay;
    public bool waitForDelay;

    public override void Action()
    {
        StartRoutine(Run());
        if (!waitForDelay) ActionCompleted();
    }

    private IEnumerator Run()
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        Map?.pathDrawer?.InitNodes();
        if (waitForDelay) ActionCompleted();
    }
}

/// <summary>
/// Places the camera without animation: at the hub's locked node (numbered from 1, where the hub's own camera
/// ended), else at the level just played, else at the next level.
/// </summary>
public sealed class SetCameraInNode : PathFlowAction
{
    private int nextLevelIndex;

    public override void Init() => nextLevelIndex = NextLevelIndex;

    public override void Action()
    {
        var mover = Map?.moveCameraBehaviour;
        if (QuorCasual.MekkanBay.MekkanBayFSM.IsInstanceValid && QuorCasual.MekkanBay.MekkanBayFSM.Instance is { islockNode: true } hub)
        {
            mover?.SetCameraAtLevel(hub.lockNode - 1);
            hub.islockNode = false;
        }
        else if (Map is { cameFromGameBlackBoardCached: true } map) mover?.SetCameraAtLevel(map.levelNumberBlackBoardCached - 1);
        else mover?.SetCameraAtLevel(nextLevelIndex);
        mover?.Seek();
        ActionCompleted();
    }
}

/// <summary>The camera's reachable limit: the next gate, or the last node once the gates are passed.</summary>
public sealed class SetCameraMaxDistance : PathFlowAction
{
    public override void Action()
    {
        ApplyLimit();
        ActionCompleted();
    }

    /// <summary>Sets the camera's limit from the path as it is now (also outside the flow, after levels were unlocked).</summary>
    public void ApplyLimit()
    {
        var limit = 0;
        switch (Map?.pathDrawer)
        {
            case PathDrawerPlanet planet when planet.LevelCount > 0:
                limit = planet.NextHeroicLevel < planet.MaxUnlockedLevel ? planet.LastLevel : planet.NextHeroicLevel;
                break;
            case { LevelCount: > 0 } drawer:
                limit = drawer.LastLevel;
                break;
        }
        Map?.moveCameraBehaviour?.SetMaxDistance(limit);
    }
}

/// <summary>After a new level was won, the next node (not a gate) is unlocked quietly and made active.</summary>
public sealed class UnlockNextLevelButton : PathFlowAction
{
    private int nextLevelIndex;
    private bool nextLevelIsHeroic;

    public override void Init()
    {
        nextLevelIndex = NextLevelIndex;
        nextLevelIsHeroic = NextLevelIsHeroic(Chapter);
    }

    protected override bool Condition() => NewLevelWon && !nextLevelIsHeroic && nextLevelIndex < NodeCount;

    public override void Action()
    {
        if (Map?.pathDrawer?.GetAbstractLevelButtonFromLevelIndex(nextLevelIndex) is { } button)
        {
            button.SetUnlockedWithoutAnimation();
            button.IsActive = true;
        }
        if (QuorCasual.Events.EventsController.InEvent) StartRoutine(CompleteAfter(0.75f));
        else ActionCompleted();
    }

    private IEnumerator CompleteAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        ActionCompleted();
    }
}

/// <summary>The stars of the level just won, from the save game; animated on a first win.</summary>
public sealed class UpdateLastPlayedLevelButton : PathFlowAction
{
    protected override bool Condition() => Map is { cameFromGameBlackBoardCached: true, isWinBlackboardCached: true };

    public override void Action()
    {
        var map = Map!;
        var index = map.levelNumberBlackBoardCached - 1;
        var chapter = QuorCasual.blackBoard.BlackBoard.IsInstanceValid ? QuorCasual.blackBoard.BlackBoard.Instance?.chapterName ?? Chapter : Chapter;
        var slot = QuorMemoryCard.Current?.GetProgression.GetLevelInfo(chapter, QuorManager.CORE_MEMORY_KEY, index);
        if (map.pathDrawer?.GetAbstractLevelButtonFromLevelIndex(index) is { } button && slot != null)
            button.SetNumberOfStars(slot.stars, !map.wasAlreadyCompletedBlackBoardCached);
        ActionCompleted();
    }
}

/// <summary>After a new level was won (not the chapter's last, next not a gate), the newest path segment fades in.</summary>
public sealed class AnimatePathDrawer : PathFlowAction
{
    private int maxLevel, lastPlayedLevel;
    private bool nextLevelIsHeroic;
    private readonly Action lineAnimationEnded;

    public AnimatePathDrawer() => lineAnimationEnded = HandleOnLineAnimationEnded;

    public override void Init()
    {
        nextLevelIsHeroic = NextLevelIsHeroic(Chapter);
        maxLevel = NodeCount;
        lastPlayedLevel = Map?.levelNumberBlackBoardCached ?? 0;
    }

    protected override bool Condition() => NewLevelWon && !nextLevelIsHeroic && lastPlayedLevel != maxLevel;

    public override void Action()
    {
        AbstractPathDrawer.OnLineAnimationEnded += lineAnimationEnded;
        LockInput();
        if (Map?.pathDrawer is { } drawer) drawer.StartPathLineAnimation();
        else HandleOnLineAnimationEnded();
    }

    private void HandleOnLineAnimationEnded()
    {
        AbstractPathDrawer.OnLineAnimationEnded -= lineAnimationEnded;
        UnlockInput();
        ActionCompleted();
    }

    protected override void OnDestroy() => AbstractPathDrawer.OnLineAnimationEnded -= lineAnimationEnded;
}

/// <summary>After a new level was won (not the chapter's last), the camera glides to the next node in 1 s and may go that far.</summary>
public sealed class MoveMap : PathFlowAction
{
    private int nextLevelIndex, maxLevel, lastPlayedLevel;
    private readonly Action<bool> autoMovingEnded;

    public MoveMap() => autoMovingEnded = HandleOnAutoMovingEnded;

    public override void Init()
    {
        nextLevelIndex = NextLevelIndex;
        maxLevel = NodeCount;
        lastPlayedLevel = Map?.levelNumberBlackBoardCached ?? 0;
    }

    protected override bool Condition() => NewLevelWon && lastPlayedLevel != maxLevel;

    public override void Action()
    {
        if (Map?.moveCameraBehaviour is not { } mover)
        {
            ActionCompleted();
            return;
        }
        MovePathCameraBehaviour.OnAutoMovingEnded += autoMovingEnded;
        LockInput();
        var distance = QuorManager.Instance?.configuration?.progression?.GetNodeDistance(Chapter, nextLevelIndex) ?? 0f;
        mover.StartAutoMove(distance, 1.0f);
        mover.SetMaxDistance(nextLevelIndex + 1);
    }

    private void HandleOnAutoMovingEnded(bool interrupted)
    {
        MovePathCameraBehaviour.OnAutoMovingEnded -= autoMovingEnded;
        UnlockInput();
        ActionCompleted();
    }

    protected override void OnDestroy() => MovePathCameraBehaviour.OnAutoMovingEnded -= autoMovingEnded;
}
