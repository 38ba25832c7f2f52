using System.Text.Json;
using Quor.Engine.Objects;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Maps;
using QuorCasual.Maps.Cameras;
using QuorCasual.Maps.Flow;
using QuorCasual.MekkanBay;
using TamblinGames.Core.Utils;
using static TutorialTemplateFields;

/// <summary>
/// The map's side of the tutorials. At the map flow's pre-checks it asks every map launcher whether its tutorial is
/// due; the first due launcher of a run has one tutorial step inserted into the flow after its start step, jumping to
/// its end step; when the flow reaches that step the registered launchers are thrown. It also gives map tutorial steps
/// their services: the map's input lock, the level nodes, the camera and the UI input, and a camera move to a node.
/// A scene singleton, created and initialised by the tutorial manager whenever a planet map starts loading.
/// </summary>
public sealed class TutorialMapController : Singleton<TutorialMapController>
{
    public readonly List<AbstractMapTutorialLauncher> mapLaunchers = new();
    public bool isGoingToNode;
    public bool mapInputLocked;
    public bool eventSystemLocked;

    /// <summary>Raised when a move started by <see cref="GoToNode"/> ends, before this controller's map input lock is released.</summary>
    public event Action? OnCameraMovementEnded;

    /// <summary>Raised at the map flow's pre-checks; every map launcher answers it once.</summary>
    public static event Action? OnActivateMapTutorial;

    private bool subscribed;

    private static MapController? Map => MapController.IsInstanceValid ? MapController.Instance : null;

    private static BlackBoard? PlayContext => BlackBoard.IsInstanceValid ? BlackBoard.Instance : null;

    /// <summary>The controller when one exists; none is made by asking.</summary>
    public static TutorialMapController? Current => IsInstanceValid ? Instance : null;

    /// <summary>The flow step class a flow action type stands for; none for <see cref="FlowActionType.NONE"/> and unknown values.</summary>
    public static Type? GetActionType(FlowActionType type) => type switch
    {
        FlowActionType.LASTPLAYEDLEVELBUTTON => typeof(UpdateLastPlayedLevelButton),
        FlowActionType.SHOW_REWARDS => typeof(ShowRewards),
        FlowActionType.SHOW_RATE => typeof(ShowRate),
        FlowActionType.UNLOCKNEXTLEVELBUTTON => typeof(UnlockNextLevelButton),
        FlowActionType.ANIMATEPATHDRAWER => typeof(AnimatePathDrawer),
        FlowActionType.MOVEMAP => typeof(MoveMap),
        FlowActionType.MAPANIMATION => typeof(MapAnimation),
        FlowActionType.SHOWMISSIONS => typeof(ShowMissions),
        FlowActionType.SHOWCOMINGSOON => typeof(ShowComingSoon),
        FlowActionType.SHOWNEXTPLANET => typeof(ShowNextPlanet),
        FlowActionType.SHOWNEXTLEVEINFO => typeof(ShowNextLevelInfo),
        FlowActionType.ENDPOINT => typeof(EndPoint),
        _ => null,
    };

    /// <summary>Listens to the map camera's automatic moves and to the tutorial items' start and end; repeated calls change nothing.</summary>
    public void InitComponent()
    {
        if (subscribed) return;
        subscribed = true;
        MovePathCameraBehaviour.OnAutoMovingEnded += HandleOnAutoMovingEnded;
        TutorialsManager.OnBeforePlayTutorialItem += HandleOnBeforePlayTutorialItem;
        TutorialsManager.OnStopTutorialItem += HandleOnStopTutorialItem;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (subscribed)
        {
            MovePathCameraBehaviour.OnAutoMovingEnded -= HandleOnAutoMovingEnded;
            TutorialsManager.OnBeforePlayTutorialItem -= HandleOnBeforePlayTutorialItem;
            TutorialsManager.OnStopTutorialItem -= HandleOnStopTutorialItem;
            subscribed = false;
        }
        UnlockInputUI();
    }

    public bool HasMapLaunchersToThrow => mapLaunchers.Count > 0;

    // ---- Locks ----

    public void LockMap()
    {
        LockInputMap();
        ApplyAllNodesActivation(false);
        LockInputUI();
    }

    public void UnlockMap(bool unlockInputMap)
    {
        ApplyAllNodesActivation(true);
        if (unlockInputMap) UnlockInputMap();
        UnlockInputUI();
    }

    public void LockInputMap()
    {
        if (mapInputLocked || Map is not { } map) return;
        map.DisableInput(this);
        mapInputLocked = true;
    }

    public void UnlockInputMap()
    {
        if (!mapInputLocked || Map is not { } map) return;
        map.EnableInput(this);
        mapInputLocked = false;
    }

    public void LockInputUI()
    {
        if (eventSystemLocked || PlayContext is not { } context) return;
        context.LockEventSystem();
        eventSystemLocked = true;
    }

    public void UnlockInputUI()
    {
        if (!eventSystemLocked || PlayContext is not { } context) return;
        context.UnlockEventSystem();
        eventSystemLocked = false;
    }

    public void LockNode(int levelIndex) => ApplyNodeActivation(levelIndex, false);

    public void UnlockNode(int levelIndex) => ApplyNodeActivation(levelIndex, true);

    public void ApplyAllNodesActivation(bool enable)
    {
        if (Map?.pathDrawer is not { } path) return;
        for (var i = 0; i < path.LevelCount; i++) ApplyNodeActivation(i, enable);
    }

    public void ApplyNodeActivation(int levelNodeIndex, bool enable)
    {
        if (Map?.pathDrawer?.GetAbstractLevelButtonFromLevelIndex(levelNodeIndex) is not { } button) return;
        if (enable) button.Enable();
        else button.Disable();
    }

    /// <summary>Switches the map camera's finger drag off; the argument is not used.</summary>
    public void LockCamera(bool mantainCameraLocked)
    {
        if (Map?.moveCameraBehaviour is { } camera) camera.isEnable = false;
    }

    public void UnlockCamera()
    {
        if (Map?.moveCameraBehaviour is { } camera) camera.isEnable = true;
    }

    // ---- Camera move ----

    /// <summary>Glides the map camera to a node (0-based) of the path's chapter over <paramref name="time"/> seconds.</summary>
    public void GoToNode(int nodeLevelIndex, float time)
    {
        if (nodeLevelIndex < 0 || !MekkanBayFSM.IsInstanceValid || Map is not { moveCameraBehaviour: { } camera } map) return;
        var chapter = map.pathDrawer?.ChapterName ?? "";
        var progression = QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.progression : null;
        if (progression == null) return;
        isGoingToNode = true;
        camera.StartAutoMove(progression.GetNodeDistance(chapter, nodeLevelIndex), time);
    }

    private void HandleOnAutoMovingEnded(bool isForced)
    {
        if (!isGoingToNode) return;
        OnCameraMovementEnded?.Invoke();
        isGoingToNode = false;
        // The map input given back is the lock this controller holds, when its handlers have not given it back
        // already: a second release would take away a lock another part of the map holds.
        UnlockInputMap();
    }

    // ---- The map flow ----

    /// <summary>The flow's pre-checks: a new run, every map launcher is asked once more.</summary>
    public void HandleOnMapFlowPreChecks()
    {
        mapLaunchers.Clear();
        OnActivateMapTutorial?.Invoke();
    }

    /// <summary>
    /// Adds a due launcher to the run. The first one of a run inserts the tutorial step after the first flow step of
    /// <paramref name="init"/>'s class, jumping to the first step of <paramref name="end"/>'s class.
    /// </summary>
    public void RegisterMapLauncher(AbstractMapTutorialLauncher launcher, FlowActionType init, FlowActionType end)
    {
        if (mapLaunchers.Count == 0) InsertTutorialStep(init, end);
        if (!mapLaunchers.Contains(launcher)) mapLaunchers.Add(launcher);
    }

    private static void InsertTutorialStep(FlowActionType init, FlowActionType end)
    {
        if (Map is not { flowManager: { } flow } map) return;
        var reference = GetActionType(init);
        if (reference == null)
        {
            Debug.LogWarning("There is no: " + init + " in flow. Skipping insert action.");
            return;
        }
        flow.InsertAction(map.tutorialActionPrefab, reference, new FlowActionConfiguration(GetActionType(end), null, ""), true, true);
    }

    public void UnregisterMapLauncher(AbstractMapTutorialLauncher launcher) => mapLaunchers.Remove(launcher);

    /// <summary>Throws every registered launcher that still exists, in registration order, and empties the list.</summary>
    public void ExecuteMapTutorials()
    {
        if (mapLaunchers.Count == 0) return;
        foreach (var launcher in mapLaunchers.ToArray())
            if (launcher.IsAlive()) launcher.ThrowLauncher();
        mapLaunchers.Clear();
    }

    // ---- Locking around tutorial items ----

    private void HandleOnBeforePlayTutorialItem(AbstractTutorialItem item) => LockMap();

    private void HandleOnStopTutorialItem(AbstractTutorialItem item) => UnlockMap(true);
}

/// <summary>
/// A launcher that takes part in the map flow: from its creation it waits for the flow's pre-checks, answers them
/// once and, when its tutorial is due, registers with the map tutorial controller, naming the flow step after which
/// the tutorial runs and the step the flow goes on with.
/// </summary>
public abstract class AbstractMapTutorialLauncher : AbstractTutorialLauncher
{
    public FlowActionType initFlowAction = FlowActionType.LASTPLAYEDLEVELBUTTON;
    public FlowActionType endFlowAction = FlowActionType.ENDPOINT;

    protected override void OnCreate()
    {
        Listen(() => TutorialMapController.OnActivateMapTutorial += HandleOnActivateMapTutorial, () => TutorialMapController.OnActivateMapTutorial -= HandleOnActivateMapTutorial);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        TutorialMapController.Current?.UnregisterMapLauncher(this);
    }

    private void HandleOnActivateMapTutorial()
    {
        StopListening();
        if (CheckThrowing()) TutorialMapController.Current?.RegisterMapLauncher(this, initFlowAction, endFlowAction);
    }

    public virtual void ThrowLauncher() => PlayTutorialItems();

    public virtual bool CheckThrowing() => true;

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(initFlowAction): initFlowAction = Enum<FlowActionType>(value); return true;
            case nameof(endFlowAction): endFlowAction = Enum<FlowActionType>(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>Due in every map flow run it witnesses.</summary>
public sealed class OnStartMapTutorialLauncher : AbstractMapTutorialLauncher
{
}

/// <summary>Due in the run that follows a win of its level of its chapter, at its difficulty (-1: any).</summary>
public sealed class OnLevelWonTutorialLauncher : AbstractMapTutorialLauncher
{
    public int levelNumber;
    public string chapter = "";
    public int difficulty;

    public override bool CheckThrowing() =>
        BlackBoard.IsInstanceValid && BlackBoard.Instance is { isWin: true } context && context.LevelNumber == levelNumber
        && context.chapterName == chapter && (difficulty == -1 || (int)context.Difficulty == difficulty);

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(levelNumber): levelNumber = Whole(value); return true;
            case nameof(chapter): chapter = Text(value); return true;
            case nameof(difficulty): difficulty = Whole(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}
