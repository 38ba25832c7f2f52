using System.Collections;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using QuorCasual.AppManager;
using SaveGame;

/// <summary>
/// The one registry and player of tutorial items. Items register under their item id when they are created;
/// launchers ask for an id; the manager queues every item of it and plays one item at a time, waits until it reports
/// that it no longer plays, destroys it and records it (or its group) as executed in the save game in memory (outside
/// a level already when it starts, inside a level only when it has finished). Every
/// step is announced through static events. A component on the application manager's object, inert until
/// <see cref="InitComponent"/>.
/// </summary>
public sealed class TutorialsManager : Component
{
    /// <summary>When set, items played inside a level are recorded as executed too.</summary>
    public bool exectueOnceTutorialsItemsInLevels;
    public AbstractTutorialItem? currentItem;
    public bool isInit;
    public readonly Dictionary<string, List<AbstractTutorialItem>> tutorialItemByItemIdDict = new(StringComparer.Ordinal);
    public readonly Dictionary<string, List<AbstractTutorialItem>> tutorialItemByGroupIdDict = new(StringComparer.Ordinal);
    public readonly Dictionary<string, float> tutorialItemTimers = new(StringComparer.Ordinal);
    public readonly Queue<AbstractTutorialItem> pendingItemsQueue = new();
    public readonly HashSet<string> itemsIds = new(StringComparer.Ordinal);
    public readonly HashSet<string> itemGameObjectNames = new(StringComparer.Ordinal);
    public TutorialsItemsGenerator? tutorialItemsGenerator;
    public string? currentGroupId;
    public bool runningAnyTutorial;

    public static event Action<List<AbstractTutorialItem>>? OnAddedTutorialItems;
    public static event Action<List<AbstractTutorialItem>?>? OnRemovedTutorialItems;
    public static event Action<AbstractTutorialItem>? OnBeforePlayTutorialItem;
    public static event Action<AbstractTutorialItem>? OnPlayTutorialItem;
    public static event Action<AbstractTutorialItem>? OnPreStopedTutorialItem;
    public static event Action<AbstractTutorialItem>? OnStopTutorialItem;
    public static event Action<string?>? OnGroupIdChanged;
    public static event Action? OnStartRunningTutorials;
    public static event Action? OnFinishRunningTutorials;

    /// <summary>The manager of the application manager, or none when there is no application manager.</summary>
    public static TutorialsManager? Current =>
        QuorManager.IsInstanceValid && QuorManager.Instance?.tutorialsManager is { } manager && manager.IsAlive() ? manager : null;

    protected override void OnCreate()
    {
        tutorialItemsGenerator = Get<TutorialsItemsGenerator>();
        QuorCasual.MekkanBay.MekkanBayFSM.OnStartLoadingPlanet += HandleOnStartLoadingPlanet;
    }

    protected override void OnDestroy() => QuorCasual.MekkanBay.MekkanBayFSM.OnStartLoadingPlanet -= HandleOnStartLoadingPlanet;

    /// <summary>A planet map starts loading: its map tutorial controller (made when there is none) gets ready.</summary>
    private static void HandleOnStartLoadingPlanet(string planet) => TutorialMapController.Instance?.InitComponent();

    public void InitComponent()
    {
        isInit = true;
        // The generator is put on the application manager's object after the manager, so it is taken here too.
        tutorialItemsGenerator ??= Get<TutorialsItemsGenerator>();
        StartupRecord.Add("tutorialsManager.InitComponent");
    }

    // ---- Registration ----

    public void AddTutorialItem(AbstractTutorialItem? item)
    {
        if (!item.IsAlive() || item.IsChild() || string.IsNullOrEmpty(item.ItemId)) return;
        if (!tutorialItemByItemIdDict.TryGetValue(item.ItemId, out var list)) tutorialItemByItemIdDict[item.ItemId] = list = new List<AbstractTutorialItem>();
        list.Add(item);
        if (!string.IsNullOrEmpty(item.groupId))
        {
            if (!tutorialItemByGroupIdDict.TryGetValue(item.groupId, out var group)) tutorialItemByGroupIdDict[item.groupId] = group = new List<AbstractTutorialItem>();
            group.Add(item);
        }
        itemGameObjectNames.Add(item.ObjectName);
        itemsIds.Add(item.ItemId);
        foreach (var registered in list)
        {
            if (!registered.IsAlive()) continue;
            var launcher = registered.SceneObject.GetInChildren<AbstractTutorialLauncher>();
            if (launcher != null && launcher.timeToLaunch > 0f && !tutorialItemTimers.ContainsKey(item.ItemId))
                tutorialItemTimers[item.ItemId] = launcher.timeToLaunch;
        }
        OnAddedTutorialItems?.Invoke(list);
    }

    public void DropTutorialItem(AbstractTutorialItem? item)
    {
        if (item is null || string.IsNullOrEmpty(item.ItemId)) return;
        if (item.IsPlayingTutorial()) item.StopTutorial();
        tutorialItemByItemIdDict.TryGetValue(item.ItemId, out var list);
        list?.Remove(item);
        if (!string.IsNullOrEmpty(item.groupId) && tutorialItemByGroupIdDict.TryGetValue(item.groupId, out var group))
        {
            group.Remove(item);
            if (group.Count == 0) SetGroupId(null);
        }
        itemGameObjectNames.Remove(item.ObjectName);
        itemsIds.Remove(item.ItemId);
        // The delay of an id whose last item goes stays for the next item registered under it.
        if (list is { Count: > 0 }) tutorialItemTimers.Remove(item.ItemId);
        OnRemovedTutorialItems?.Invoke(list);
    }

    // ---- Playing ----

    public void PlayTutorialItemId(string? itemId)
    {
        if (string.IsNullOrEmpty(itemId) || HasBeenExecutedTutorialItem(itemId)) return;
        if (!tutorialItemByItemIdDict.TryGetValue(itemId, out var list)) return;
        foreach (var item in list)
        {
            if (!string.IsNullOrEmpty(currentGroupId) && !string.IsNullOrEmpty(item.groupId) && item.groupId != currentGroupId
                && HasBeenExecutedTutorialGroup(item.groupId)) continue;
            pendingItemsQueue.Enqueue(item);
        }
    }

    public void StopTutorialItem(string? itemId)
    {
        if (string.IsNullOrEmpty(itemId) || !tutorialItemByItemIdDict.TryGetValue(itemId, out var list)) return;
        foreach (var item in list.ToArray())
        {
            if (!item.IsAlive() || !item.IsPlayingTutorial()) continue;
            item.StopTutorial();
            OnPreStopedTutorialItem?.Invoke(item);
        }
    }

    public void StopCurrentTutorials()
    {
        var all = new List<AbstractTutorialItem>();
        foreach (var list in tutorialItemByItemIdDict.Values) all.AddRange(list);
        foreach (var item in all)
        {
            if (!item.IsAlive()) continue;
            item.StopTutorial();
            World.Current.DestroyImmediate(item.SceneObject);
        }
        tutorialItemByItemIdDict.Clear();
        pendingItemsQueue.Clear();
        itemGameObjectNames.Clear();
        itemsIds.Clear();
        currentItem = null;
    }

    public bool HasRegisters() => tutorialItemByItemIdDict.Count > 0;

    /// <summary>Whether a template (by its object name and item id) already has a registered counterpart.</summary>
    public bool HasItemGameObject(string? objectName, string? itemId)
    {
        if (string.IsNullOrEmpty(objectName)) return false;
        if (itemGameObjectNames.Contains(objectName)) return true;
        return (!string.IsNullOrEmpty(itemId) && itemsIds.Contains(itemId)) || itemsIds.Contains(objectName);
    }

    public bool HasItemGameObject(SceneObject? o)
    {
        if (!o.IsAlive()) return false;
        return HasItemGameObject(o.Name, o.Get<AbstractTutorialItem>()?.ItemId);
    }

    public bool IsPlayingTutorial() => pendingItemsQueue.Count > 0 || currentItem.IsAlive();

    public bool HasBeenExecutedTutorialItem(string? itemId) =>
        !string.IsNullOrEmpty(itemId) && QuorMemoryCard.Current?.tutorials.IsExecutedTutorialItem(itemId) == true;

    public bool HasBeenExecutedTutorialGroup(string? groupId) =>
        !string.IsNullOrEmpty(groupId) && QuorMemoryCard.Current?.tutorials.IsExecutedTutorialGroup(groupId) == true;

    public void ActivateGenerator() => SwitchGenerator(true);

    public void DeactivateGenerator() => SwitchGenerator(false);

    private void SwitchGenerator(bool active)
    {
        tutorialItemsGenerator ??= Get<TutorialsItemsGenerator>();
        if (tutorialItemsGenerator.IsAlive()) tutorialItemsGenerator.active = active;
    }

    /// <summary>Whether a map tutorial controller exists and has launchers registered for the current map flow run.</summary>
    public bool HasMapTutorialsToShow => TutorialMapController.Current is { HasMapLaunchersToThrow: true };

    /// <summary>
    /// Throws the map launchers of the run. When that queues nothing and nothing else plays, the run is over at
    /// once, so a map flow step waiting for <see cref="OnFinishRunningTutorials"/> goes on.
    /// </summary>
    public void ExecuteMapTutorials()
    {
        TutorialMapController.Current?.ExecuteMapTutorials();
        if (!runningAnyTutorial && !IsPlayingTutorial()) OnFinishRunningTutorials?.Invoke();
    }

    // ---- The frame step ----

    protected override void OnUpdate()
    {
        if (isInit) Step();
    }

    /// <summary>One frame of the player: finish the current item when it is done, then start the next queued one.</summary>
    public void Step()
    {
        if (currentItem is not null && !currentItem.IsAlive())
        {
            // Destroyed from outside (a scene change): nothing to record or announce, but the manager is idle again.
            currentItem = null;
            FinishCheck();
        }
        if (currentItem is { } current)
        {
            if (current.IsPlayingTutorial() || DelayOf(current.ItemId) > 0f) return;
            if (!current.isTesting) Record(current);
            World.Current.DestroyImmediate(current.SceneObject);
            OnStopTutorialItem?.Invoke(current);
            currentItem = null;
            FinishCheck();
        }
        if (pendingItemsQueue.Count == 0) return;
        var next = pendingItemsQueue.Dequeue();
        currentItem = next;
        if (!next.IsAlive())
        {
            currentItem = null;
            return;
        }
        OnBeforePlayTutorialItem?.Invoke(next);
        var delay = DelayOf(next.ItemId);
        if (delay > 0f) StartRoutine(PlayDelayed(next, delay));
        else next.PlayTutorial();
        if (next.groupId != currentGroupId) SetGroupId(next.groupId);
        // Outside a level an item is recorded as it starts, so a map tutorial left half-way is not offered again;
        // inside one only once it has finished, so a lesson cut short (the game closed after a save made during it)
        // is played again.
        if (!next.isTesting && !Match3Manager.IsInstanceValid) Record(next);
        OnPlayTutorialItem?.Invoke(next);
        StartCheck();
    }

    private float DelayOf(string? itemId) => itemId != null && tutorialItemTimers.TryGetValue(itemId, out var d) ? d : 0f;

    private IEnumerator PlayDelayed(AbstractTutorialItem item, float delay)
    {
        yield return Wait.Seconds(delay);
        if (item.IsAlive()) item.PlayTutorial();
        tutorialItemTimers.Remove(item.ItemId);
    }

    private void SetGroupId(string? groupId)
    {
        currentGroupId = groupId;
        OnGroupIdChanged?.Invoke(groupId);
    }

    /// <summary>Adds the item's group (or, without one, its id) to the save game's executed records when it is due.</summary>
    private void Record(AbstractTutorialItem item)
    {
        var due = item.overrideDefaultSaving ? item.executeOnlyOnce : exectueOnceTutorialsItemsInLevels || !Match3Manager.IsInstanceValid;
        if (!due || QuorMemoryCard.Current?.tutorials is not { } saved) return;
        if (!string.IsNullOrEmpty(item.groupId)) saved.SetExecutedTutorialGroup(item.groupId);
        else if (!string.IsNullOrEmpty(item.ItemId)) saved.SetExecutedTutorialItem(item.ItemId);
    }

    private void StartCheck()
    {
        if (runningAnyTutorial) return;
        runningAnyTutorial = IsPlayingTutorial();
        if (runningAnyTutorial) OnStartRunningTutorials?.Invoke();
    }

    private void FinishCheck()
    {
        if (!runningAnyTutorial) return;
        runningAnyTutorial = IsPlayingTutorial();
        if (!runningAnyTutorial) OnFinishRunningTutorials?.Invoke();
    }
}
