using System.Collections;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Maps.Cameras;
using QuorCasual.UI.Windows;
using SaveGame;

namespace QuorCasual.Maps.Cinematics;

/// <summary>Which flow step plays a queued custom action.</summary>
public enum MapFlowContext { None = 0, Planet = 1, Event = 2, EventComplete = 3 }

public enum RangeType { None = 0, OnlyOne = 1, Ranged = 2 }

public enum OccurrenceType { None = 0, Once = 1, AnyTime = 2, AfterWinLastLevel = 3, CompletedWorld = 4 }

public enum TriggerType { None = 0, AfterWin = 1, AfterUnlock = 2, IsUnlocked = 3, AfterLose = 4 }

/// <summary>When a map's custom action plays: its flow context, level range, occurrence, trigger and whether the map flow plays it.</summary>
public sealed record MapEventData
{
    public MapFlowContext flowAction { get; init; } = MapFlowContext.Planet;
    public RangeType range { get; init; } = RangeType.None;
    public int startLevelNumber { get; init; }
    public int endLevelNumber { get; init; }
    public OccurrenceType ocurrence { get; init; } = OccurrenceType.None;
    public TriggerType trigger { get; init; } = TriggerType.AfterWin;
    public bool blockMapFlow { get; init; }
}

/// <summary>One call bound in the scene: a named method of a component, reached through the method registry.</summary>
public sealed record SceneCall(Component? Target, string Method, object? Argument = null)
{
    public void Invoke()
    {
        if (!Target.IsAlive()) return;
        if (MethodRegistry.TryGet(Target.GetType(), Method, out var call)) call(Target, Argument);
        else Debug.LogWarning("[SceneCall] " + Target.GetType().Name + " has no call named " + Method);
    }
}

/// <summary>A list of scene-bound calls invoked without arguments of their own.</summary>
public sealed class SceneEvent
{
    public readonly List<SceneCall> calls = new();
    public readonly List<Action> actions = new();

    public SceneEvent() { }

    public SceneEvent(params SceneCall[] bound) => calls.AddRange(bound);

    public void Invoke()
    {
        for (var i = 0; i < calls.Count; i++) calls[i].Invoke();
        for (var i = 0; i < actions.Count; i++) actions[i]();
    }
}

/// <summary>
/// The map scene's custom actions: when the map opens each is evaluated against the chapter's progress and the
/// last level's result, then played at once or queued for the map flow; actions tied to a gate wait until a gate
/// of their level opens and the camera stops.
/// </summary>
public sealed class CustomActionEnterMapListener : Component
{
    /// <summary>A custom action: its key, its validation record and the event that starts it. Copies compare equal by their three fields.</summary>
    public sealed record CustomActionEnterMap(string custom_action_key, MapEventData progresionValidation, SceneEvent prendelEvent);

    public sealed record ParActionLevelNumber(CustomActionEnterMap customAction, int levelNumber);

    private static Action<string>? onActionCompleted;

    /// <summary>Raised with the key of a custom action whose cinematic has ended.</summary>
    public static event Action<string>? OnActionCompleted
    {
        add => onActionCompleted += value;
        remove => onActionCompleted -= value;
    }

    public static void CallOnActionCompleted(string key) => onActionCompleted?.Invoke(key);

    /// <summary>Seconds after which a cinematic that never reports its key is given up, so the map is not held for ever.</summary>
    public const float ACTION_TIMEOUT = 30f;

    public List<CustomActionEnterMap> customActions = new();
    public readonly List<ParActionLevelNumber> customUnlockGateActions = new();
    public readonly List<string> listenedCustomActions = new();
    private List<CustomActionEnterMap>? programmedUnlockGateActions;
    public int gateOpened;
    public string currentActionKey = "";
    public bool currenActionCompleted;
    /// <summary>How long a programmed action may take before the sequence gives up on its key.</summary>
    public float actionTimeout = ACTION_TIMEOUT;
    private bool gateSubscribed, cameraSubscribed, completionSubscribed;
    private Routine? programmed;

    public List<CustomActionEnterMap> ProgrammedUnlockGateActions => programmedUnlockGateActions ??= new List<CustomActionEnterMap>();

    protected override void OnCreate()
    {
        HeroicMemoryInfoPopUpWindowView.OnGateOpened += HandleOnGateOpened;
        gateSubscribed = true;
    }

    protected override void OnDestroy()
    {
        if (gateSubscribed) HeroicMemoryInfoPopUpWindowView.OnGateOpened -= HandleOnGateOpened;
        if (cameraSubscribed) MovePathCameraBehaviour.OnAutoMovingEnded -= HandleOnAutoMovingEnded;
        if (completionSubscribed) OnActionCompleted -= HandleOnActionCompleted;
        gateSubscribed = cameraSubscribed = completionSubscribed = false;
    }

    /// <summary>Evaluates every custom action not yet handled in this scene, in list order.</summary>
    public void ValidateCustomActions()
    {
        foreach (var entry in customActions.ToArray())
        {
            var key = entry.custom_action_key.ToLowerInvariant();
            if (listenedCustomActions.Contains(key)) continue;
            if (entry.progresionValidation.trigger == TriggerType.AfterUnlock)
            {
                listenedCustomActions.Add(key);
                customUnlockGateActions.Add(new ParActionLevelNumber(entry, entry.progresionValidation.startLevelNumber));
                continue;
            }
            if (!ValidateEvent(entry)) continue;
            listenedCustomActions.Add(key);
            if (entry.progresionValidation.blockMapFlow)
            {
                if (MapController.IsInstanceValid) MapController.Instance?.AddCustomAction(entry);
            }
            else entry.prendelEvent.Invoke();
        }
    }

    /// <summary>What the evaluation of one action reads: progress, the last level's result and the map.</summary>
    public readonly record struct Context(int FarthestFinished, int LevelNumber, bool Won, bool CameFromGame, bool WasFarthest, int Nodes, bool LiveCameFromGame, Func<int, bool> ButtonUnlocked, Func<int, int> StarsOfLevel);

    /// <summary>Whether an action passes; fails with a log line without the application manager, save game or progression.</summary>
    public bool ValidateEvent(CustomActionEnterMap action)
    {
        if (!QuorManager.IsInstanceValid)
        {
            Debug.LogError("[ProgressionFTUE] - CheckTweak: QuorManager instance is NULL");
            return false;
        }
        if (QuorMemoryCard.Current is not { } card)
        {
            Debug.LogError("[ProgressionFTUE] - CheckTweak: memoryCard is NULL");
            return false;
        }
        if (card.GetProgression is not { } progression)
        {
            Debug.LogError("[ProgressionFTUE] - CheckTweak: progression is NULL");
            return false;
        }
        var map = MapController.IsInstanceValid ? MapController.Instance : null;
        var chapter = card.user.GetCurrentMap();
        var board = BlackBoard.IsInstanceValid ? BlackBoard.Instance : null;
        var played = board?.chapterName ?? chapter;
        var context = new Context(
            progression.FarthestLevelFinished(chapter, QuorManager.CORE_MEMORY_KEY),
            map?.levelNumberBlackBoardCached ?? 0,
            map?.isWinBlackboardCached ?? false,
            map?.cameFromGameBlackBoardCached ?? false,
            map?.isFarthestLevelBlackBoardCached ?? false,
            QuorManager.Instance?.configuration?.progression?.GetNodeCount(chapter) ?? 0,
            board?.cameFromGame ?? false,
            index => map?.pathDrawer?.GetAbstractLevelButtonFromLevelIndex(index) is { IsUnlocked: true },
            index => progression.GetLevelInfo(played, QuorManager.CORE_MEMORY_KEY, index)?.stars ?? 0);
        return Evaluate(action, context);
    }

    /// <summary>The rules of one action against a context.</summary>
    public static bool Evaluate(CustomActionEnterMap action, Context c)
    {
        var data = action.progresionValidation;
        var haveWon = c.Won && c.CameFromGame;
        var haveLost = !c.Won && c.CameFromGame;
        var justPlayedFarthest = c.LevelNumber - 1 == c.FarthestFinished;
        var triggerHolds = data.trigger switch
        {
            TriggerType.AfterLose => haveLost,
            TriggerType.AfterWin => haveWon,
            _ => true,
        };
        switch (data.ocurrence)
        {
            case OccurrenceType.None:
                Debug.Log(action.custom_action_key + " NOT PROPERLY CONFIGURED. OCURRENCE: " + data.ocurrence);
                break;
            case OccurrenceType.Once:
                if (WasPlayedOnce(data, c))
                {
                    Debug.Log(action.custom_action_key + " was played once. cancelling. ");
                    return false;
                }
                break;
            case OccurrenceType.AnyTime:
                break;
            case OccurrenceType.AfterWinLastLevel:
                return c.FarthestFinished == c.Nodes - 1 && justPlayedFarthest && c.Won && c.WasFarthest;
            case OccurrenceType.CompletedWorld:
                if (c.FarthestFinished != c.Nodes - 1) return false;
                if (!c.LiveCameFromGame) return true;
                return !(justPlayedFarthest && c.WasFarthest);
        }
        var s = data.startLevelNumber;
        var e = data.endLevelNumber;
        var next = c.FarthestFinished + 1;
        switch (data.range)
        {
            case RangeType.None:
                return true;
            case RangeType.OnlyOne:
                if (next == s) return justPlayedFarthest && triggerHolds;
                return data.trigger == TriggerType.IsUnlocked && c.ButtonUnlocked(s - 1);
            case RangeType.Ranged:
                if (data.trigger == TriggerType.IsUnlocked && s - 1 <= next && next <= e) return c.ButtonUnlocked(s - 1);
                if (s <= next && next <= e) return triggerHolds;
                return false;
            default:
                return false;
        }
    }

    /// <summary>The action's start level has been won with more than one star (its record holds 2 or more).</summary>
    public static bool WasPlayedOnce(MapEventData data, Context c) => c.StarsOfLevel(data.startLevelNumber - 1) > 1;

    // ---- Actions played after a gate opens ----

    private void HandleOnGateOpened(string chapter, string area, int levelIndex)
    {
        ProgrammedUnlockGateActions.Clear();
        foreach (var pair in customUnlockGateActions)
            if (pair.levelNumber == levelIndex + 1) ProgrammedUnlockGateActions.Add(pair.customAction);
        gateOpened = levelIndex;
        Debug.Log("PROGRAMMED EVENTS " + ProgrammedUnlockGateActions.Count + "for level index " + levelIndex);
        if (!cameraSubscribed) MovePathCameraBehaviour.OnAutoMovingEnded += HandleOnAutoMovingEnded;
        cameraSubscribed = true;
    }

    private void HandleOnAutoMovingEnded(bool interrupted)
    {
        MovePathCameraBehaviour.OnAutoMovingEnded -= HandleOnAutoMovingEnded;
        cameraSubscribed = false;
        programmed?.Stop();
        programmed = StartRoutine(PlayProgrammedEvents(ProgrammedUnlockGateActions.ToList(), () =>
        {
            ProgrammedUnlockGateActions.Clear();
            var map = MapController.IsInstanceValid ? MapController.Instance : null;
            map?.pathDrawer?.GetAbstractLevelButtonFromLevelIndex(gateOpened)?.OpenButtonLevelInfo();
        }));
    }

    /// <summary>Plays the actions one after the other, each waiting for its key, then runs the last step.</summary>
    public IEnumerator PlayProgrammedEvents(List<CustomActionEnterMap> actions, Action? lastAction)
    {
        if (!completionSubscribed) OnActionCompleted += HandleOnActionCompleted;
        completionSubscribed = true;
        foreach (var action in actions)
        {
            currentActionKey = action.custom_action_key;
            currenActionCompleted = false;
            action.prendelEvent.Invoke();
            var waited = 0f;
            while (!currenActionCompleted)
            {
                if (waited >= actionTimeout)
                {
                    Debug.LogWarning("[CustomActionEnterMapListener] " + currentActionKey + " did not report its end; going on");
                    break;
                }
                yield return Wait.NextFrame;
                waited += GameTime.Delta;
            }
        }
        OnActionCompleted -= HandleOnActionCompleted;
        completionSubscribed = false;
        lastAction?.Invoke();
    }

    private void HandleOnActionCompleted(string key)
    {
        if (key == currentActionKey) currenActionCompleted = true;
    }
}
