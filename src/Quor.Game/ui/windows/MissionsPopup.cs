/*
 * Fills and runs the missions panel with two components on one object, which find each other
 * through Get. A configuration call brings in a mission list; the view destroys its old entries,
 * instantiates new ones under their type's container, then derives visibility, scrolling, height
 * and badge from the result. The entries in missionsInstances are the shared state: the logic
 * finds them by mission id to set flags or start animations, so its per-mission calls reach only
 * entries that exist at that moment. A level tap or a map movement asks the map screen to close
 * the panel.
 */
using System.Globalization;
using System.Numerics;
using Core.Json.Levels;
using Core.Json.Missions;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Tweens;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Art;
using QuorCasual.Events;
using QuorCasual.Maps;
using QuorCasual.Maps.Bases.Abstract;
using QuorCasual.Maps.Cameras;
using QuorCasual.Missions;
using QuorCasual.UI.Windows;
using SaveGame;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI.PopUps;

/// <summary>The list's container of one mission type.</summary>
public sealed class MissionsContentByType
{
    public MissionType missionType;
    public RectTransform? missionContent;

    public MissionsContentByType(MissionType missionType, RectTransform? missionContent)
    {
        this.missionType = missionType;
        this.missionContent = missionContent;
    }
}

/// <summary>
/// Builds the missions pop-up's list from its <see cref="MissionsPopupInfo"/>: the next-planet entry once the
/// chapter is finished, then one group per mission type; hides empty groups, scrolls from four entries on, sizes
/// the panel for fewer and shows the badge of completed missions. Raises <see cref="OnConfiguredMissionItems"/>
/// after every configuration.
/// </summary>
public sealed class MissionsPopupConfigurator : WindowViewConfigurator
{
    public const int MISSIONS_ITEMS_INFO_INDEX = 0;
    /// <summary>
    /// The smallest number of entries that scrolls: three are shown at full height with scrolling
    /// off, four turn it on.
    /// </summary>
    public const int BUTTONS_COUNT_TO_DISABLE_SCROLL = 4;

    public SceneObject? notificationContent;
    public Label? notificationCountText;
    public ScrollRect? scrollRect;
    public SceneObject? mask;
    public RectTransform? expandableBackground;
    public float oneMissionHeight = 865f;
    public float offsetForEachMission = 450f;
    public float missionsGroupHeight = 40f;
    public ObjectTemplate? defautlMissionPrefab;
    public ObjectTemplate? goToEventMissionPrefab;
    public ObjectTemplate? videoRewardMissionPrefab;
    public ObjectTemplate? nextPlanetPrefab;
    public List<MissionsContentByType> missionsContentsByType = new();

    /// <summary>
    /// Holds each generated entry, the next-planet one included; its count decides both scrolling
    /// and panel height.
    /// </summary>
    public List<SceneObject> missionsInstances = new();
    /// <summary>
    /// Zero means not yet remembered; it has to be taken before the first resize, because
    /// ConfigureSize overwrites the live value.
    /// </summary>
    public Vector2 originalExpandableBackgroundSizeDelta;
    /// <summary>
    /// Missions whose entries must not animate in by themselves; kept from the last
    /// DynamicConfigure, so it also applies to rebuilds made by UpdateContent.
    /// </summary>
    public List<string>? entryAnimDisabledMissionIds;
    public int groupNumbers;

    /// <summary>
    /// The two handled flags are not reset here, so one object reacts to one level tap and one map
    /// movement at most.
    /// </summary>
    private bool levelTapHandled, dragHandled, subscribed;

    public static event Action<List<SceneObject>>? OnConfiguredMissionItems;

    public List<SceneObject> MissionButtons => missionsInstances;

    /// <summary>The template's references are set right after creation; the size is remembered at the start.</summary>
    protected override void OnStart()
    {
        if (expandableBackground != null && originalExpandableBackgroundSizeDelta == Vector2.Zero)
            originalExpandableBackgroundSizeDelta = expandableBackground.SizeDelta;
        // Guards against a second subscription, which would make the handlers run twice per event.
        if (subscribed) return;
        subscribed = true;
        AbstractLevelButton.OnButtonClicked += HandleOnLevelButtonClicked;
        MovePathCameraBehaviour.OnMovingStarting += HandleOnMovingStarting;
    }

    protected override void OnDestroy()
    {
        // Both events are static and would otherwise keep this destroyed object referenced and
        // called. Removing a handler that has already removed itself does nothing.
        if (!subscribed) return;
        subscribed = false;
        AbstractLevelButton.OnButtonClicked -= HandleOnLevelButtonClicked;
        MovePathCameraBehaviour.OnMovingStarting -= HandleOnMovingStarting;
    }

    private void HandleOnLevelButtonClicked(int level)
    {
        AbstractLevelButton.OnButtonClicked -= HandleOnLevelButtonClicked;
        if (levelTapHandled) return;
        levelTapHandled = true;
        CloseFromMap();
    }

    private void HandleOnMovingStarting()
    {
        MovePathCameraBehaviour.OnMovingStarting -= HandleOnMovingStarting;
        if (dragHandled) return;
        dragHandled = true;
        CloseFromMap();
    }

    private static void CloseFromMap()
    {
        // Does nothing unless the map screen is the current window, since that screen keeps the
        // pop-up's state.
        if (WindowManager.Instance?.CurrentWindow?.WindowLogic is MapMainWindowLogic map) map.CloseMissionsPopup(false);
    }

    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        // Without a MissionsPopupInfo carrying missions as the first parameter, the list stays as
        // it was.
        if (configuration?.parameters is not { Count: > 0 } parameters) return;
        if (parameters[MISSIONS_ITEMS_INFO_INDEX] is not MissionsPopupInfo info || info.missionsData == null) return;
        entryAnimDisabledMissionIds = info.entryAnimDisabledMissionIds;
        ConfigurePopUpInfo(info.missionsData);
    }

    /// <summary>Rebuilds the list from the active missions of the current map.</summary>
    public void UpdateContent()
    {
        var missions = QuorManager.IsInstanceValid ? QuorManager.Instance?.missionsManager : null;
        // An empty or missing active list causes no rebuild; the present entries stay.
        if (missions is { IsDestroyed: false } && missions.GetCurrentActiveMissions() is { Count: > 0 } active) ConfigurePopUpInfo(active);
    }

    private void ConfigurePopUpInfo(List<AbstractMission> missions)
    {
        // Repeats the step in OnStart because configuration may come first; whichever runs earlier
        // takes the size.
        if (expandableBackground != null && originalExpandableBackgroundSizeDelta == Vector2.Zero)
            originalExpandableBackgroundSizeDelta = expandableBackground.SizeDelta;
        // Destruction must be immediate: ConfigureGroupsVisibility counts the containers' children
        // later in this same pass, and leftovers would make an empty group look filled.
        foreach (var o in missionsInstances)
            if (o.IsAlive()) World.Current.DestroyImmediate(o);
        missionsInstances.Clear();
        ConfigureNextPlanet();
        foreach (var group in missionsContentsByType)
            if (group.missionContent != null) ConfigureMissionsGroup(missions, group.missionType);
        // The order matters from here: visibility counts the groups that ConfigureSize needs, and
        // all entries must exist before any of these steps.
        ConfigureGroupsVisibility();
        ConfigureScroll();
        ConfigureSize();
        ConfigureNotification();
        // Subscribers get the live list, not a copy; the next rebuild clears it under anyone who
        // kept it.
        OnConfiguredMissionItems?.Invoke(missionsInstances);
    }

    private void ConfigureNextPlanet()
    {
        var map = QuorMemoryCard.CurrentMap;
        var farthest = QuorMemoryCard.Current?.planetProgression.FarthestLevelFinished(map, AbstractMission.PROGRESSION_KEY) ?? -1;
        var nodes = QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.progression?.GetNodeCount(map) ?? 0 : 0;
        // The entry appears only when no node is left: with 20 nodes, a farthest level of 18 gives
        // 19 < 20 and returns, while 19 gives 20 and goes on. Event chapters never get it.
        if (farthest + 1 < nodes || LevelDataController.GetAbstractChapter(map) is EventChapter) return;
        GenerateButton(nextPlanetPrefab, ContainerOf(MissionType.NEXT_PLANET));
    }

    /// <summary>
    /// Null when the type has no group in the list or its group has no container; callers then skip
    /// that type.
    /// </summary>
    private RectTransform? ContainerOf(MissionType type) => missionsContentsByType.Find(g => g.missionType == type)?.missionContent;

    /// <summary>
    /// Creates an entry and registers it in missionsInstances; answers null, leaving nothing
    /// behind, when the template or container is missing or the template has no
    /// MissionButtonController.
    /// </summary>
    public MissionButtonController? GenerateButton(ObjectTemplate? template, RectTransform? container)
    {
        if (template == null || container == null) return null;
        var instance = World.Current.Instantiate(template, container.Transform);
        instance.Transform.LocalScale = Vector3.One;
        if (instance.Get<MissionButtonController>() is not { } entry)
        {
            // Removed at once so that the unusable instance is not counted as a child of its
            // group.
            World.Current.DestroyImmediate(instance);
            return null;
        }
        // Entries animate in by default; GenerateMissionButton switches this off for the listed
        // missions.
        entry.entryAnimAuto = true;
        missionsInstances.Add(instance);
        return entry;
    }

    public void GenerateVideoButton(ObjectTemplate? template, RectTransform? container)
    {
        var entry = GenerateButton(template, container);
        // The cast yields null for a failed or different entry, which also clears the reference
        // the logic held before.
        if (Get<MissionsPopupWindowLogic>() is { } logic) logic.VideoRewardButtonController = entry as VideoRewardButtonController;
    }

    private void GenerateMissionButton(AbstractMission mission, ObjectTemplate template, RectTransform container)
    {
        var entry = GenerateButton(template, container);
        if (entry == null) return;
        if (entryAnimDisabledMissionIds != null && entryAnimDisabledMissionIds.Contains(mission.id)) entry.entryAnimAuto = false;
        entry.Configure(mission, this);
    }

    /// <summary>
    /// An event mission gets the "go to" entry only when an event chapter is known and the player
    /// is on another map; with no event chapter, or already on its map, it gets the default one.
    /// </summary>
    public ObjectTemplate? GetMissionsPrefabByType(MissionType type) => type switch
    {
        MissionType.NEXT_PLANET => nextPlanetPrefab,
        MissionType.VIDEO_REWARD => videoRewardMissionPrefab,
        MissionType.PROGRESS_EVENT => string.IsNullOrEmpty(EventsController.CurrentEventChapterName) || EventsController.CurrentEventChapterName == QuorMemoryCard.CurrentMap
            ? defautlMissionPrefab : goToEventMissionPrefab,
        _ => defautlMissionPrefab,
    };

    private void ConfigureMissionsGroup(List<AbstractMission> missions, MissionType type)
    {
        var container = ContainerOf(type);
        var template = GetMissionsPrefabByType(type);
        if (container == null || template == null) return;
        // Entries keep the order of the mission list within their group.
        foreach (var mission in missions)
            if (mission != null && mission.GetMissionType() == type) GenerateMissionButton(mission, template, container);
    }

    /// <summary>A group shows when it holds more than its own header; shown groups are counted.</summary>
    private void ConfigureGroupsVisibility()
    {
        groupNumbers = 0;
        foreach (var type in Enum.GetValues<MissionType>())
        {
            if (ContainerOf(type) is not { } container) continue;
            // One child is the header alone, so a group with a single mission has two children and
            // shows.
            var shown = container.Transform.ChildCount > 1;
            container.SceneObject.SetActive(shown);
            if (shown) groupNumbers++;
        }
    }

    private void ConfigureScroll()
    {
        var scrolling = missionsInstances.Count >= BUTTONS_COUNT_TO_DISABLE_SCROLL;
        if (scrollRect != null)
        {
            scrollRect.Enabled = scrolling;
            // A list scrolled earlier would stay shifted with no way to drag it back, so its
            // content returns to the origin.
            if (!scrolling && scrollRect.Content != null) scrollRect.Content.AnchoredPosition = Vector2.Zero;
        }
        if (mask != null && mask.Get<Mask>() is { } m) m.Enabled = scrolling;
    }

    private void ConfigureSize()
    {
        if (expandableBackground == null) return;
        var n = missionsInstances.Count;
        if (n >= BUTTONS_COUNT_TO_DISABLE_SCROLL)
        {
            // Restores the full height, which an earlier, shorter list may have reduced.
            expandableBackground.SizeDelta = originalExpandableBackgroundSizeDelta;
            return;
        }
        // Only the height changes; the width stays.
        expandableBackground.SizeDelta = new Vector2(expandableBackground.SizeDelta.X, PanelHeight(n, groupNumbers));
    }

    /// <summary>With fewer than four entries: one entry's height, an offset per further entry and a height per shown group.</summary>
    public float PanelHeight(int entries, int groups) =>
        oneMissionHeight + offsetForEachMission * (entries - 1) + missionsGroupHeight * groups;

    private void ConfigureNotification()
    {
        var missions = QuorManager.IsInstanceValid ? QuorManager.Instance?.missionsManager : null;
        // A missing or destroyed manager counts as zero completed missions, which hides the badge.
        var count = missions is { IsDestroyed: false } ? missions.GetCurrentCompletedMissionsCount() : 0;
        notificationContent?.SetActive(count > 0);
        // The text is left alone at zero, as the badge around it is hidden then.
        if (count > 0 && notificationCountText != null) notificationCountText.Text = count.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// The missions pop-up's logic: it reports its opening and closing (the ends of its entry and exit animations),
/// scrolls to a mission's entry, forwards the missions view's per-mission requests to the entries, and closes
/// through the map screen.
/// </summary>
public sealed class MissionsPopupWindowLogic : HalvaneWindowLogic
{
    public float focusOnMissionTime = 1f;
    /// <summary>
    /// True between the end of an entry animation and the end of the next exit animation, not from
    /// the moment the window is requested.
    /// </summary>
    public bool isOpen;
    private VideoRewardButtonController? videoRewardButtonController;

    public static event Action? OnOpenMissionsPanel;
    public static event Action? OnCloseMissionsPanel;
    public static event Action? OnFocusOnMission;

    public VideoRewardButtonController? VideoRewardButtonController
    {
        get => videoRewardButtonController;
        set => videoRewardButtonController = value;
    }

    private MissionsPopupConfigurator? Configurator => Get<MissionsPopupConfigurator>();

    public override void WindowAnimationEnded(Window window, GUIAnimationContext guiAnimationContext)
    {
        base.WindowAnimationEnded(window, guiAnimationContext);
        // The "or" joins the two patterns before && applies, so isOpen guards both contexts and
        // the event is raised once per opening; the exit branch works the same way.
        if (guiAnimationContext is GUIAnimationContext.Entry or GUIAnimationContext.EntryReturning && !isOpen)
        {
            isOpen = true;
            OnOpenMissionsPanel?.Invoke();
        }
        else if (guiAnimationContext is GUIAnimationContext.Exit or GUIAnimationContext.ExitReturning && isOpen)
        {
            isOpen = false;
            OnCloseMissionsPanel?.Invoke();
        }
    }

    public override void WindowOnForeground(Window window)
    {
        base.WindowOnForeground(window);
        // A rebuild of the list destroys the entries while this reference remains, hence the check
        // that it is alive.
        if (videoRewardButtonController.IsAlive()) videoRewardButtonController!.RefreshText();
    }

    /// <summary>The missions pop-up closes only through the map screen, which keeps its own state of it.</summary>
    public override void ExitButton()
    {
        if (WindowManager.Instance?.CurrentWindow?.WindowLogic is MapMainWindowLogic map) map.CloseMissionsPopup(false);
    }

    public void ShowInfo() => WindowManager.Instance?.NavigateTo(WindowId.MissionCyclePopup, null, NavigationActionPriority.ExecuteWhenReady);

    /// <summary>
    /// Searches the current entries in list order and answers the first match, or null for an empty
    /// id, a missing view or a mission without an entry; the per-mission methods below then do
    /// nothing.
    /// </summary>
    public MissionButtonController? FindEntry(string? missionId)
    {
        if (Configurator is not { } configurator || string.IsNullOrEmpty(missionId)) return null;
        foreach (var o in configurator.missionsInstances)
            if (o.IsAlive() && o.Get<MissionButtonController>() is { } entry && entry.MissionId == missionId) return entry;
        return null;
    }

    /// <summary>Scrolls the list until the entry is wholly in view, then raises <see cref="OnFocusOnMission"/>; at once when it cannot scroll.</summary>
    public void FocusOnMission(string missionId)
    {
        var entry = FindEntry(missionId);
        var scroll = Configurator?.scrollRect;
        if (entry == null || scroll == null || !scroll.Enabled || scroll.Content == null)
        {
            // The event is raised on this path too, so that a listener waiting for the focus to
            // finish is not left waiting.
            OnFocusOnMission?.Invoke();
            return;
        }
        // a and c are the centre and half height of the viewport, b and d those of the entry, all
        // in world space.
        var (a, c) = VerticalExtent(scroll.Get<RectTransform>()!);
        var (b, d) = VerticalExtent(entry.Get<RectTransform>()!);
        if (a - c <= b - d && a + c >= b + d)
        {
            OnFocusOnMission?.Invoke();
            return;
        }
        // The sign is positive when the entry lies below the viewport's centre and the content
        // must move up.
        var s = a - b >= 0 ? 1f : -1f;
        var content = scroll.Content.Transform;
        // Moves the entry just far enough to touch the nearer edge. With a = 0, c = 5, b = -8, d =
        // 2 the shift is 8 + (2 - 5) * 1 = 5, so the entry's centre lands at -3 and it spans -5 to
        // -1, flush with the bottom.
        var target = content.Position with { Y = content.Position.Y + (a - b) + (d - c) * s };
        // Ends any scrolling still under way, which would otherwise compete with the tween over
        // the content's position.
        scroll.StopMovement();
        content.MoveTo(target, focusOnMissionTime).OnComplete(() => OnFocusOnMission?.Invoke());
    }

    /// <summary>The world-space centre and half height of a rectangle, from its corners.</summary>
    private static (float Centre, float Half) VerticalExtent(RectTransform rect)
    {
        var corners = rect.GetWorldCorners();
        // Corners 0 and 1 are the two ends of one upright side; Min and Max make the result
        // independent of which is lower.
        var low = MathF.Min(corners[0].Y, corners[1].Y);
        var high = MathF.Max(corners[0].Y, corners[1].Y);
        return ((low + high) * 0.5f, (high - low) * 0.5f);
    }

    /// <summary>Where collected mission tiles fly to: the centre of the entry's goal icon; zero without the entry.</summary>
    public Vector3 GetMissionButtonCollectTileTargetPosition(string missionId)
    {
        var icon = FindEntry(missionId)?.progressGoalIconImage;
        if (icon == null) return Vector3.Zero;
        var corners = icon.RectTransform.GetWorldCorners();
        // Corners 0 and 2 are diagonally opposite, so their mean is the centre.
        return (corners[0] + corners[2]) * 0.5f;
    }

    public void DisableCollectRewardMission(string missionId)
    {
        // The flag is set on the entry object, so it is gone once a rebuild replaces that entry
        // and must then be set again.
        if (FindEntry(missionId) is { } entry) entry.disableCollectReward = true;
    }

    public void HideMission(string missionId)
    {
        // Like the flag above, this is held by the present entry only and does not survive a
        // rebuild.
        if (FindEntry(missionId) is { } entry) entry.hiddenAfterPopupOpened = true;
    }

    public void ExecuteEntryAnimationForMissions(List<string>? ids)
    {
        if (ids == null) return;
        foreach (var id in ids)
            if (!string.IsNullOrEmpty(id)) ExecuteEntryAnimationForMission(id);
    }

    public void ExecuteEntryAnimationForMission(string missionId) => FindEntry(missionId)?.ExecuteEntryAnimation();

    public void ShowMissionAvailable(string missionId) => FindEntry(missionId)?.ShowAvailable();

    public void ShowMissionTapComplete(string missionId) => FindEntry(missionId)?.ShowTapComplete();
}
