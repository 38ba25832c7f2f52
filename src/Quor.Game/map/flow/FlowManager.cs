using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization;
using DebugTools;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Routines;

namespace QuorCasual.Maps.Flow;

/// <summary>One row of a map's flow: the step's id, template, class, parallel group and its two jumps.</summary>
public sealed class ActionData
{
    public int actionID;
    public string prefabPath = "";
    public string type = "";
    public string group = "";
    public string ActionCompleted = "";
    public int ActionCompletedID;
    public string ConditionNotMet = "";
    public int ConditionNotMetID;

    public ActionData() { }

    public ActionData(int actionID, string prefabPath, string type, string group, string actionCompleted, int actionCompletedID, string conditionNotMet, int conditionNotMetID)
    {
        this.actionID = actionID;
        this.prefabPath = prefabPath;
        this.type = type;
        this.group = group;
        ActionCompleted = actionCompleted;
        ActionCompletedID = actionCompletedID;
        ConditionNotMet = conditionNotMet;
        ConditionNotMetID = conditionNotMetID;
    }
}

/// <summary>A map's flow rows, in flow order, read from the map flow document (one entry per map).</summary>
public sealed class FlowManagerData
{
    public List<ActionData> ActionData = new();

    public const string RESOURCES_FILE = "Json/MapFlow";

    private static readonly JsonSerializerOptions options = new() { IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip };

    /// <summary>The rows of <paramref name="map"/> in a document {"maps": {"name": [rows]}}; none when the map has no entry or the document is unreadable.</summary>
    public static FlowManagerData? Parse(string? json, string map)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            var document = JsonSerializer.Deserialize<Document>(json, options);
            if (document?.maps == null || !document.maps.TryGetValue(map, out var rows) || rows == null) return null;
            return new FlowManagerData { ActionData = rows.Where(r => r != null).ToList() };
        }
        catch (JsonException e)
        {
            Debug.LogError("The map flow document cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>The built-in flow of a map.</summary>
    public static FlowManagerData? Load(string map) => Parse(QuorCasual.RewardsSystem.BuiltInResources.LoadText(RESOURCES_FILE), map);

    private sealed class Document
    {
        [JsonInclude] public Dictionary<string, List<ActionData>?>? maps = null;
    }
}

/// <summary>The configuration of a step inserted at run time: its jump classes and group.</summary>
public sealed class FlowActionConfiguration
{
    public Type? ActionCompleted;
    public Type? ConditionNotMet;
    public string Group;

    public FlowActionConfiguration(Type? actionCompleted, Type? conditionNotMet, string group)
    {
        ActionCompleted = actionCompleted;
        ConditionNotMet = conditionNotMet;
        Group = group ?? "";
    }
}

/// <summary>The step classes the map tutorials name as insertion points.</summary>
public enum FlowActionType
{
    NONE = 0, LASTPLAYEDLEVELBUTTON = 1, SHOW_REWARDS = 2, SHOW_RATE = 3, UNLOCKNEXTLEVELBUTTON = 4, ANIMATEPATHDRAWER = 5,
    MOVEMAP = 6, MAPANIMATION = 7, SHOWMISSIONS = 8, SHOWCOMINGSOON = 9, SHOWNEXTPLANET = 10, SHOWNEXTLEVEINFO = 11, ENDPOINT = 12,
}

public delegate void FlowActionEnded(FlowAction action, Type? actionToJump, int actionIDToJump);

/// <summary>
/// A step of a map's flow: prepared (<see cref="Init"/>), asked whether it runs (<see cref="CheckCondition"/>,
/// which may wait), then run (<see cref="Action"/>), which reports its end through <see cref="ActionCompleted"/>.
/// </summary>
public abstract class FlowAction : Component
{
    private static readonly Dictionary<string, (Type Type, Func<SceneObject, FlowAction> Make)> classes = new(StringComparer.Ordinal);

    public int ActionID;
    public string Group = "";
    public Type? ActionWhenCompleted;
    public int ActionWhenCompletedID;
    public Type? ActionWhenConditionNotMet;
    public int ActionWhenConditionNotMetID;
    public bool IsInserted;
    public Action<string>? analyticsCallback;

    public event FlowActionEnded? OnActionCompleted;
    public event FlowActionEnded? OnConditionNotMet;

    static FlowAction()
    {
        Register<EndPoint>();
        Register<InitNodes>();
        Register<SetCameraInNode>();
        Register<SetCameraMaxDistance>();
        Register<UnlockNextLevelButton>();
        Register<UpdateLastPlayedLevelButton>();
        Register<AnimatePathDrawer>();
        Register<MoveMap>();
        Register<ShowComingSoon>();
        Register<ShowNextPlanet>();
        Register<MapAnimation>();
        Register<ShowEventCompleteAnimation>();
        Register<MapHologramEffect>();
        Register<ShowRewards>();
        Register<NotificateNextGateCanBeUnlocked>();
        Register<SetCameraInNodeWithAnimation>();
        Register<SetCameraInPathDistance>();
        Register<SetInputsEnable>();
        Register<EnablePathDrawer>();
        Register<DisablePathDrawer>();
        Register<EnableCounterButtonsInteractable>();
        Register<DisableCounterButtonsInteractable>();
        Register<DisableLoadingScreen>();
        Register<CheckLevelLose>();
        Register<ShowNextLevelInfo>();
        Register<ShowMissions>();
        Register<ShowMissionsButton>();
        Register<ShowMasterDifficultyPopup>();
        Register<ShowRate>();
        Register<ShowShareMekkanPowerUpsPopup>();
        Register<ShowTutorial>();
        Register<ShowMapPromotionButton>();
        Register<ShowMapPromotionInterstitial>();
        Register<AutoPurchaseEventPass>();
        Register<ShowEventLocked>();
        Register<ShowEventPassTimeUp>();
        Register<ShowEventTimeRemaining>();
        Register<ShowEventKeepPlaying>();
        Register<ShowEventRules>();
        Register<ShowEventTryAgain>();
        Register<ShowEventMissions>();
        Register<ShowCheckpointRewards>();
        Register<ShowEventComingSoon>();
        Register<ShowComingSoonOutsideDateTimeInterval>();
        Register<CheckEventComplete>();
        Register<CheckEventPassTimeUpProgression>();
        Register<CheckEventVariation>();
        Register<CheckVOEventAudio>();
        Register<ResetEvent>();
    }

    /// <summary>Makes a step class known to the flow by its class name.</summary>
    public static void Register<T>() where T : FlowAction, new() => classes[typeof(T).Name] = (typeof(T), static o => o.Add<T>());

    /// <summary>The step class of a name; none for an empty or unknown name.</summary>
    public static Type? ResolveClass(string? name) => !string.IsNullOrEmpty(name) && classes.TryGetValue(name, out var c) ? c.Type : null;

    /// <summary>A new object carrying a step of the named class; none for an unknown class.</summary>
    public static FlowAction? Create(string? name, string objectName)
    {
        if (string.IsNullOrEmpty(name) || !classes.TryGetValue(name, out var c)) return null;
        return c.Make(new SceneObject(string.IsNullOrEmpty(objectName) ? name : objectName));
    }

    public abstract void Init();

    /// <summary>
    /// Asks whether the step runs: the answer goes to <paramref name="hasToRun"/>, at once (the call gives no steps to
    /// wait through) or at the end of the steps it gives, which the step then runs as its routine.
    /// </summary>
    public abstract IEnumerator? CheckCondition(Action<bool> hasToRun);

    public abstract void Action();

    // The answer of the condition, made with the step so that asking it again in play makes no delegate.
    private readonly Action<bool> conditionAnswered;
    private Routine? checking;

    protected FlowAction() => conditionAnswered = ConditionAnswered;

    public void Configure(int actionID, string group, Type? actionWhenCompleted, int actionWhenCompletedID, Type? actionWhenConditionNotMet, int actionWhenConditionNotMetID, Action<string>? analyticsCallback)
    {
        ActionID = actionID;
        Group = group ?? "";
        ActionWhenCompleted = actionWhenCompleted;
        ActionWhenCompletedID = actionWhenCompletedID;
        ActionWhenConditionNotMet = actionWhenConditionNotMet;
        ActionWhenConditionNotMetID = actionWhenConditionNotMetID;
        this.analyticsCallback = analyticsCallback;
    }

    public void MarkAsInserted()
    {
        SceneObject.Name = "[I] " + GetType().Name;
        IsInserted = true;
    }

    public void Evaluate()
    {
        Report(LogLevel.Verbose, "Evaluating MapAction: ", "");
        Init();
        IEnumerator? wait;
        // A step that fails while it answers at once stops there, as one failing in its routine would.
        try
        {
            wait = CheckCondition(conditionAnswered);
        }
        catch (Exception e)
        {
            Debug.LogError("The map step " + GetType().Name + " failed: " + e);
            return;
        }
        if (wait != null) checking = StartRoutine(wait, checking);
    }

    private void ConditionAnswered(bool run)
    {
        if (!run)
        {
            ConditionNotMet();
            return;
        }
        Report(LogLevel.Debug, "MapAction: ", " condition TRUE. Executing action.");
        Action();
    }

    public void ActionCompleted()
    {
        Report(LogLevel.Debug, "MapAction: ", " Action completed.");
        OnActionCompleted?.Invoke(this, ActionWhenCompleted, ActionWhenCompletedID);
    }

    public void ConditionNotMet()
    {
        Report(LogLevel.Debug, "MapAction: ", " condition FALSE. Condition not met.");
        OnConditionNotMet?.Invoke(this, ActionWhenConditionNotMet, ActionWhenConditionNotMetID);
    }

    /// <summary>A line naming the step, to the log and the breadcrumbs; put together only when logging is on at its level.</summary>
    private void Report(LogLevel level, string before, string after)
    {
        if (!Debugger.Prints(level)) return;
        var text = before + GetType().Name + after;
        Debugger.Log(level, text);
        analyticsCallback?.Invoke(text);
    }
}

/// <summary>
/// A map's flow: builds its steps from the rows, runs them batch by batch (consecutive steps of one group run
/// together), follows each batch's jump (forwards or backwards), lets map tutorials insert steps, and
/// announces the flow's pre-checks, start and end.
/// </summary>
public sealed class FlowManager : Component
{
    public FlowManagerData? flowManagerData;
    public List<FlowAction> overrideActionsList = new();
    public List<FlowAction> mapFlowActionsReference = new();
    public List<FlowAction> actionsToProcess = new();
    public int currentActionIndex;
    public List<FlowAction> actionsBatch = new();
    public bool Initialized { get; private set; }
    public bool IsRunning { get; private set; }

    public event Action? OnFlowPreChecks;
    public event Action? OnFlowStarted;
    public event Action? OnFlowCompleted;

    /// <summary>Draws fresh ids of inserted steps; replaceable so tests can force collisions.</summary>
    public Func<int> idSource = static () => SharedRandom.Range(int.MinValue, int.MaxValue);

    // The steps of each batch being started, one list per batch started from within the end of another (a step that
    // ends at once starts the next batch inside its own start), so the steps are started from a copy that their
    // ends leave alone. Made with the flow, as is the handler of the steps' ends, so a run of the flow makes neither.
    private readonly List<List<FlowAction>> batchesStarting = new();
    private int batchesStartingDepth;
    private readonly FlowActionEnded actionLifeEnded;

    public FlowManager() => actionLifeEnded = OnActionLifeEnded;

    public void Init(Action<string>? analyticsCallback)
    {
        InitFromFlowManagerData(analyticsCallback);
        MakeBatchCopies();
        Initialized = true;
    }

    /// <summary>Room to start every batch of the flow from within the one before it, and the longest batch twice over.</summary>
    private void MakeBatchCopies()
    {
        var longest = 1;
        var run = 0;
        for (var i = 0; i < mapFlowActionsReference.Count; i++)
        {
            var group = mapFlowActionsReference[i].Group;
            run = i > 0 && !string.IsNullOrEmpty(group) && group == mapFlowActionsReference[i - 1].Group ? run + 1 : 1;
            longest = Math.Max(longest, run);
        }
        actionsBatch.EnsureCapacity(longest * 2);
        while (batchesStarting.Count <= mapFlowActionsReference.Count) batchesStarting.Add(new List<FlowAction>(longest * 2));
    }

    private void InitFromFlowManagerData(Action<string>? analyticsCallback)
    {
        if (flowManagerData == null)
        {
            Debug.LogError("There is no flow manager data configured. Aborting");
            return;
        }
        foreach (var row in flowManagerData.ActionData)
        {
            var rowClass = FlowAction.ResolveClass(row.type);
            FlowAction? step = null;
            foreach (var candidate in overrideActionsList)
            {
                if (candidate == null || rowClass == null || candidate.GetType() != rowClass) continue;
                Debug.LogWarning("Using override for action: " + rowClass.Name);
                step = candidate;
            }
            step ??= FlowAction.Create(row.type, row.prefabPath);
            if (step == null)
            {
                // A row naming no known step class has nothing to run; it is left out of the flow.
                Debug.LogError("There is no map step " + row.type + " for " + row.prefabPath + ". Skipping row.");
                continue;
            }
            step.Configure(row.actionID, row.group, FlowAction.ResolveClass(row.ActionCompleted), row.ActionCompletedID,
                FlowAction.ResolveClass(row.ConditionNotMet), row.ConditionNotMetID, analyticsCallback);
            step.Transform.SetParent(Transform, false);
            mapFlowActionsReference.Add(step);
        }
    }

    public void ExecuteFlow()
    {
        var inserted = actionsToProcess.Where(a => a.IsInserted && a.IsAlive()).ToList();
        for (var i = inserted.Count - 1; i >= 0; i--) inserted[i].SceneObject.Destroy();
        currentActionIndex = 0;
        actionsToProcess = new List<FlowAction>(mapFlowActionsReference);
        OnFlowPreChecks?.Invoke();
        OnFlowStarted?.Invoke();
        IsRunning = true;
        CheckNextActions();
    }

    private void CheckNextActions()
    {
        if (currentActionIndex >= actionsToProcess.Count)
        {
            Complete();
            return;
        }
        var first = actionsToProcess[currentActionIndex];
        actionsBatch.Clear();
        actionsBatch.Add(first);
        var next = currentActionIndex + 1;
        if (!string.IsNullOrEmpty(first.Group))
            while (next < actionsToProcess.Count && actionsToProcess[next].Group == first.Group) actionsBatch.Add(actionsToProcess[next++]);
        currentActionIndex = next;
        if (batchesStartingDepth == batchesStarting.Count) batchesStarting.Add(new List<FlowAction>(actionsBatch.Count));
        var starting = batchesStarting[batchesStartingDepth++];
        try
        {
            starting.Clear();
            for (var i = 0; i < actionsBatch.Count; i++) starting.Add(actionsBatch[i]);
            for (var i = 0; i < starting.Count; i++)
            {
                var step = starting[i];
                step.OnActionCompleted += actionLifeEnded;
                step.OnConditionNotMet += actionLifeEnded;
                step.Evaluate();
            }
        }
        finally
        {
            starting.Clear();
            batchesStartingDepth--;
        }
    }

    private void OnActionLifeEnded(FlowAction action, Type? actionToJump, int actionIDToJump)
    {
        action.OnActionCompleted -= actionLifeEnded;
        action.OnConditionNotMet -= actionLifeEnded;
        actionsBatch.Remove(action);
        if (actionsBatch.Count > 0) return;
        if (actionToJump == null)
        {
            Complete();
            return;
        }
        var index = -1;
        for (var i = 0; i < actionsToProcess.Count && index < 0; i++)
            if (actionsToProcess[i].GetType() == actionToJump && actionsToProcess[i].ActionID == actionIDToJump) index = i;
        if (index >= 0)
        {
            currentActionIndex = index;
            Debugger.LogInfo($"Going in flow to: {actionToJump.Name}");
        }
        else Debug.LogError("There is no: " + actionToJump.Name + " in flow. Skipping jump in flow.");
        CheckNextActions();
    }

    private void Complete()
    {
        IsRunning = false;
        OnFlowCompleted?.Invoke();
    }

    /// <summary>Inserts a step of class <paramref name="actionToInsert"/> right after the first step of class <paramref name="referenceAction"/>.</summary>
    public FlowAction? InsertAction(string actionToInsert, Type referenceAction, FlowActionConfiguration? configuration, bool insertAsCompleted, bool insertAsConditionNotMet)
    {
        var index = actionsToProcess.FindIndex(a => a.GetType() == referenceAction);
        if (index < 0)
        {
            Debug.LogWarning("There is no: " + referenceAction.Name + " in flow. Skipping insert action.");
            return null;
        }
        var reference = actionsToProcess[index];
        var step = FlowAction.Create(actionToInsert, actionToInsert);
        if (step == null)
        {
            Debug.LogWarning("There is no map step " + actionToInsert + ". Skipping insert action.");
            return null;
        }
        step.MarkAsInserted();
        ConfigureAction(step, configuration);
        step.Transform.SetParent(Transform, false);
        step.Transform.SetSiblingIndex(reference.Transform.GetSiblingIndex() + 1);
        actionsToProcess.Insert(index + 1, step);
        if (insertAsCompleted)
        {
            reference.ActionWhenCompleted = step.GetType();
            reference.ActionWhenCompletedID = step.ActionID;
        }
        if (insertAsConditionNotMet)
        {
            reference.ActionWhenConditionNotMet = step.GetType();
            reference.ActionWhenConditionNotMetID = step.ActionID;
        }
        Debugger.LogInfo($"Inserting action: {step.GetType().Name} after: {referenceAction.Name}{(insertAsCompleted ? ". After action is completed." : ". If condition not met.")}");
        return step;
    }

    private void ConfigureAction(FlowAction step, FlowActionConfiguration? configuration)
    {
        if (configuration == null) return;
        var completed = FirstOf(configuration.ActionCompleted);
        var notMet = FirstOf(configuration.ConditionNotMet);
        step.Configure(GenerateNewID(), configuration.Group, completed?.GetType(), completed?.ActionID ?? 0, notMet?.GetType(), notMet?.ActionID ?? 0, null);
    }

    private FlowAction? FirstOf(Type? type) => type == null ? null : actionsToProcess.Find(a => a.GetType() == type);

    public int GenerateNewID()
    {
        int id;
        do id = idSource();
        while (actionsToProcess.Exists(a => a.ActionID == id));
        return id;
    }
}

/// <summary>The step that closes a map's flow: it always runs and completes at once.</summary>
public sealed class EndPoint : FlowAction
{
    public override void Init() { }

    public override IEnumerator? CheckCondition(Action<bool> hasToRun)
    {
        hasToRun(true);
        return null;
    }

    public override void Action() => ActionCompleted();
}
