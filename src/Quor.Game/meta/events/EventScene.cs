using System.Collections;
using Core.Json.Levels;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Maps;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using QuorCasual.Utils;
using SaveGame;
using TamblinGames.Core.Utils;

namespace QuorCasual.Events;

/// <summary>
/// The bundles of events and their promotions. A bundle the configuration keeps out of bundles is built in: it counts
/// as downloaded and its assets are the built-in resources under "Events/" followed by the bundle's name.
/// </summary>
public static class EventBundles
{
    public const string BUILT_IN_FOLDER = "Events/";

    private static QuorManager? Manager => QuorManager.IsInstanceValid ? QuorManager.Instance : null;

    public static bool IsBuiltIn(string bundle) => Manager?.configuration?.assetBundles?.IsPrefabsExcluded(bundle) == true;

    public static bool IsDownloaded(string bundle) =>
        IsBuiltIn(bundle) || Manager?.externalDataController?.bundlesController is { IsDestroyed: false } bundles && bundles.IsBundleDownloaded(bundle);

    /// <summary>Asks the bundle queue for the bundles that are not built in.</summary>
    public static void Request(List<string> bundles)
    {
        var wanted = bundles.Where(b => !IsBuiltIn(b)).ToList();
        if (wanted.Count > 0 && Manager?.externalDataController?.bundlesController is { IsDestroyed: false } controller) controller.LoadBundles(wanted);
    }

    public static string BuiltInPath(string bundle, string asset) => BUILT_IN_FOLDER + bundle.ToLowerInvariant() + "/" + asset;

    /// <summary>Loads an asset of a bundle and waits for it; none when the bundle or the asset is missing.</summary>
    public static IEnumerator Load<T>(string bundle, string asset, Action<T?> callback) where T : class
    {
        if (IsBuiltIn(bundle))
        {
            EventContent.EnsureRegistered();
            callback(ResourceLibrary.Load<T>(BuiltInPath(bundle, asset)));
            yield break;
        }
        if (HalvaneUtils.Instance is not { } utils)
        {
            callback(null);
            yield break;
        }
        yield return utils.StartRoutine(utils.WaitGetAssetFromBundleAsync(bundle, asset, callback));
    }
}

/// <summary>
/// The event scene's entry: opens the map window and loads the current event's assets from its bundle into the
/// events controller, one after another, the event's map object last.
/// </summary>
public sealed class EventSceneManager : Component
{
    public const string BUNDLE_PREFIX = "events/";
    public const string EVENT_NODE_MAP = "Event_NodeMap";
    public const string EVENT_NODE_MAP_CHECKPOINT = "Event_NodeMap_Checkpoint";
    public const string EVENT_NODE_UI = "Event_NodeUI";
    public const string EVENT_RULES_CONTENT = "EventRules_Content";
    public const string EVENT_TRYAGAIN_CONTENT = "EventTryAgain_Content";
    public const string EVENT_LINE_RENDERER_ON = "Line_Renderer_Path_On";
    public const string EVENT_LINE_RENDERER_OFF = "Line_Renderer_Path_Off";
    public const string EVENT_COMINGSOON_IMAGE = "EventComingSoon";
    public const string EVENT_UNLOCKED_IMAGE = "EventUnlocked";
    public const string MAP_REWARD_SUFFIX = "_Map";
    public const string EVENT_MAIN_PREFAB = "event_main";

    /// <summary>The map object made from "event_main", once loaded.</summary>
    public SceneObject? eventMap;

    protected override void OnCreate()
    {
        var windows = WindowManager.Instance;
        if (windows is { Initialized: true }) windows.NavigateTo(WindowId.MapMain, null, NavigationActionPriority.ExecuteIfReady);
        else windows?.Init(WindowId.MapMain);
        StartRoutine(BundleManagement());
    }

    public static string Bundle => BUNDLE_PREFIX + EventsController.CurrentEventChapterName.ToLowerInvariant();

    private IEnumerator BundleManagement()
    {
        var events = EventsController.Instance;
        var bundle = Bundle;
        yield return StartRoutine(LoadTemplate(bundle, EVENT_NODE_MAP, t => { if (events != null) events.nodeMap = t; }));
        yield return StartRoutine(LoadTemplate(bundle, EVENT_NODE_MAP_CHECKPOINT, t => { if (events != null) events.nodeMapCheckpoint = t; }));
        yield return StartRoutine(LoadTemplate(bundle, EVENT_NODE_UI, t => { if (events != null) events.nodeUI = t; }));
        yield return StartRoutine(LoadTemplate(bundle, EVENT_RULES_CONTENT, t => { if (events != null) events.eventRulesContent = t; }));
        yield return StartRoutine(LoadTemplate(bundle, EVENT_TRYAGAIN_CONTENT, t => { if (events != null) events.eventTryAgainContent = t; }));
        yield return StartRoutine(LoadTemplate(bundle, EVENT_LINE_RENDERER_ON, t => { if (events != null) events.lineRendererOn = t; }));
        yield return StartRoutine(LoadTemplate(bundle, EVENT_LINE_RENDERER_OFF, t => { if (events != null) events.lineRendererOff = t; }));
        yield return StartRoutine(LoadPicture(bundle, EVENT_COMINGSOON_IMAGE, s => { if (events != null) events.comingSoonImage = s; }));
        yield return StartRoutine(LoadPicture(bundle, EVENT_UNLOCKED_IMAGE, s => { if (events != null) events.unlockedImage = s; }));
        yield return StartRoutine(LoadMapRewards());
        ObjectTemplate? main = null;
        yield return StartRoutine(EventBundles.Load<ObjectTemplate>(bundle, EVENT_MAIN_PREFAB, t => main = t));
        if (main == null) Debug.LogError(EVENT_MAIN_PREFAB + " is null");
        else eventMap = World.Current.Instantiate(main);
    }

    private static IEnumerator LoadTemplate(string bundle, string name, Action<ObjectTemplate> store)
    {
        ObjectTemplate? loaded = null;
        yield return EventBundles.Load<ObjectTemplate>(bundle, name, t => loaded = t);
        if (loaded == null) Debug.LogError(name + " is null");
        else store(loaded);
    }

    /// <summary>A picture: a built-in sprite as it is, a bundle's texture as a sprite over the whole texture.</summary>
    private static IEnumerator LoadPicture(string bundle, string name, Action<Sprite> store)
    {
        Sprite? sprite = null;
        if (EventBundles.IsBuiltIn(bundle)) yield return EventBundles.Load<Sprite>(bundle, name, s => sprite = s);
        else
        {
            Texture? texture = null;
            yield return EventBundles.Load<Texture>(bundle, name, t => texture = t);
            if (texture != null) sprite = new Sprite(texture, (0, 0, texture.Width, texture.Height), new System.Numerics.Vector2(0.5f, 0.5f));
        }
        if (sprite == null) Debug.LogError(name + " is null");
        else store(sprite);
    }

    /// <summary>The chest models of the checkpoints: the first reward of each checkpoint's first reward list, each loaded once.</summary>
    private static IEnumerator LoadMapRewards()
    {
        var events = EventsController.Instance;
        events?.rewards.Clear();
        var manager = QuorManager.IsInstanceValid ? QuorManager.Instance : null;
        var chapter = EventsController.CurrentEventChapterName;
        var names = CheckpointRewardNames(manager?.gameLevels, chapter, manager?.configuration?.progression?.GetNodeCount(chapter) ?? 0);
        foreach (var name in names)
        {
            if (manager?.itemController?.GetBox(name) is not { } box)
            {
                Debug.LogError(name + " is no chest");
                continue;
            }
            ObjectTemplate? model = null;
            yield return EventBundles.Load<ObjectTemplate>((box.assetBundle ?? "").ToLowerInvariant(), box.prefabName + MAP_REWARD_SUFFIX, t => model = t);
            if (model == null) Debug.LogError(box.prefabName + MAP_REWARD_SUFFIX + " is null");
            else if (events != null && !events.rewards.ContainsKey(name)) events.rewards[name] = model;
        }
    }

    /// <summary>For every checkpoint level with reward lists, the name of the first reward of its first list, in level order.</summary>
    public static List<string> CheckpointRewardNames(OrderedDictionary<string, object?>? levels, string chapter, int nodeCount)
    {
        var names = new List<string>();
        if (levels == null) return names;
        for (var i = 0; i < nodeCount; i++)
        {
            if (!LevelDataController.IsEventLevelCheckPoint(levels, chapter, i)) continue;
            if (LevelDataController.GetEventLevelRewards(levels, chapter, i) is { Count: > 0 } tiers && tiers[0].Count > 0) names.Add(tiers[0][0].name ?? "");
        }
        return names;
    }
}

public enum EventNodeState { Done = 0, Unlocked = 1, Failed = 2, Locked = 3 }

/// <summary>One level of an event pop-up's node strip: its number in one of four looks, the level to play wider.</summary>
public sealed class EventNodeUIController : Component
{
    public List<SceneObject> states = new();
    public List<Label> texts = new();
    public LayoutElement? layoutElement;
    public Animator? animator;
    public float biggerMinWidth = 110f;

    public EventNodeState State { get; private set; } = EventNodeState.Locked;

    public void SetState(int levelNumber, EventNodeState state, bool isBigger)
    {
        State = state;
        var text = levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (var i = 0; i < states.Count; i++)
        {
            if (i < texts.Count) texts[i].Text = text;
            if (i != (int)state) continue;
            states[i].SetActive(true);
            if (isBigger && layoutElement != null) layoutElement.MinWidth = biggerMinWidth;
        }
    }

    public void AnimateNode(EventNodeState state) => animator?.SetTrigger(state.ToString());
}

/// <summary>Lets the rules content of an event bundle close its pop-up, which then opens the next level's pop-up.</summary>
public sealed class EventRulesFacade : Component
{
    public QuorCasual.UI.Windows.EventRulesPopupWindowLogic? windowLogic;

    protected override void OnCreate() => windowLogic = WindowManager.Instance?.GetActiveWindow(WindowId.EventRulesPopup)?.SceneObject?.Get<QuorCasual.UI.Windows.EventRulesPopupWindowLogic>();

    public void ClosePopup() => windowLogic?.ClosePopup();

    public void PlayButton() => windowLogic?.ClosePopup();
}

/// <summary>Lets the try-again content of an event bundle close its pop-up, which then opens the next level's pop-up.</summary>
public sealed class EventTryAgainFacade : Component
{
    public QuorCasual.UI.Windows.EventTryAgainPopupWindowLogic? windowLogic;

    protected override void OnCreate() => windowLogic = WindowManager.Instance?.GetActiveWindow(WindowId.EventTryAgainPopup)?.SceneObject?.Get<QuorCasual.UI.Windows.EventTryAgainPopupWindowLogic>();

    public void ClosePopup() => windowLogic?.ClosePopup();

    public void PlayButton() => windowLogic?.ClosePopup();
}

/// <summary>
/// The event map's countdown: the pass's time left (or the open dates' for an event without a pass), once a second
/// for as long as the map window is shown. Hiding the window stops its routines, so every showing starts the count
/// again.
/// </summary>
public sealed class TimerEventUIController : Component
{
    public SceneObject? panel;
    public Label? counter;
    private Routine? updateCounterEnumerator;
    // The counter's tick, kept: the wait is read when yielded, so one serves every second.
    private readonly SecondsWait tick = new(1f, scaled: false);

    protected override void OnEnable()
    {
        StopCounting();
        updateCounterEnumerator = StartRoutine(Run());
    }

    protected override void OnDisable() => StopCounting();

    protected override void OnDestroy() => StopCounting();

    private void StopCounting()
    {
        if (updateCounterEnumerator != null) StopRoutine(updateCounterEnumerator);
        updateCounterEnumerator = null;
    }

    private IEnumerator Run()
    {
        while (true)
        {
            UpdateCounterText();
            yield return tick;
        }
    }

    public void SetActive(bool active) => panel?.SetActive(active);

    public void UpdateCounterText()
    {
        if (!EventsController.InEvent || EventsController.CurrentEventChapter is not { } chapter) return;
        var left = TimeLeft(chapter, EventsController.CurrentEventChapterName, EngineServices.Clock.UtcNow);
        if (left is not { } time)
        {
            panel?.SetActive(false);
            return;
        }
        if (counter != null)
        {
            // Written from the utilities' kept buffer: a tick makes no string.
            if (HalvaneUtils.Instance is { } utils) counter.SetText(utils.PromotionCountdown((int)time.TotalSeconds));
            else counter.Text = ((int)time.TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (panel is { ActiveSelf: false }) panel.SetActive(true);
    }

    /// <summary>With a pass, the pass's time left; otherwise the time until the current date window closes.</summary>
    public static TimeSpan? TimeLeft(EventChapter chapter, string name, DateTime now) =>
        chapter.eventPass ? chapter.GetTimeUntilPassExpires(name, now) : chapter.GetTimeUntilCurrentIntervalDeactivation(now);
}

/// <summary>A go-to-event button: back in the window manager, then into the event.</summary>
public sealed class UIGoToEventButton : Component
{
    public void GoToEvent()
    {
        WindowManager.Instance?.Back(false, NavigationActionPriority.ExecuteWhenReady);
        EventsController.GoToEventScene();
    }
}

/// <summary>Shows its target exactly while an event is chosen (the go-to-event button of the hub).</summary>
public sealed class ShownWhileEventChosen : Component
{
    public SceneObject? target;

    protected override void OnLateUpdate()
    {
        var shown = EventsController.Instance?.currentEventChapter != null;
        if (target != null && target.ActiveSelf != shown) target.SetActive(shown);
    }
}

/// <summary>A promotion's go-to-event action: only its first press enters the event.</summary>
public sealed class GoToEventAction : QuorCasual.Promotions.AbstractPromotionAction
{
    public bool wasPressed;

    public override void InitComponent(InfoPromotionData? data) { }

    public void Activate()
    {
        if (wasPressed) return;
        wasPressed = true;
        EventsController.GoToEventScene();
    }
}

/// <summary>Fixes the current map of a scene when it starts (not saved).</summary>
public sealed class SetEventChapterAtInitialization : Component
{
    public string chapterName = "";

    protected override void OnCreate()
    {
        if (!string.IsNullOrEmpty(chapterName)) QuorMemoryCard.Current?.user.SetCurrentMap(chapterName);
    }
}
