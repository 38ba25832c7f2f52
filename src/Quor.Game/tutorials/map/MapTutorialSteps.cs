// The tutorial steps that act on the chapter map: lock it, glide its camera to a node, refresh its missions.
using System.Collections;
using System.Text.Json;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using QuorCasual.AppManager;
using QuorCasual.Maps;
using QuorCasual.Maps.Bases.Abstract;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using static TutorialTemplateFields;

/// <summary>
/// Waits for the path's level buttons from its creation on. A step made after they were built asks the map's path
/// whether it has them, so it never waits for an announcement that already went by.
/// </summary>
public abstract class PathReadyTutorialItem : AbstractTutorialItem
{
    public bool pathDrawerReady;

    protected override void OnCreate()
    {
        base.OnCreate();
        Listen(() => AbstractPathDrawer.OnLevelButtonsReady += HandleOnLevelButtonsReady, () => AbstractPathDrawer.OnLevelButtonsReady -= HandleOnLevelButtonsReady);
    }

    private void HandleOnLevelButtonsReady()
    {
        StopListening();
        pathDrawerReady = true;
    }

    /// <summary>Whether the buttons were announced, or the map's path holds them already.</summary>
    protected bool IsPathReady() =>
        pathDrawerReady || (MapController.IsInstanceValid && MapController.Instance?.pathDrawer is { LevelCount: > 0 });

    /// <summary>Tests once per frame until the path is ready, then acts.</summary>
    protected IEnumerator WhenPathReady(Action act)
    {
        while (!IsPathReady()) yield return Wait.NextFrame;
        act();
    }

    protected static TutorialMapController? MapTutorials => TutorialMapController.Instance;
}

/// <summary>Locks the map (nodes, map input, UI input) once the path's level buttons exist, then ends.</summary>
public sealed class LockMapTutorialItem : PathReadyTutorialItem
{
    public bool locked;

    public override void PlayTutorial() => StartRoutine(WhenPathReady(() =>
    {
        MapTutorials?.LockMap();
        locked = true;
    }));

    public override bool IsPlayingTutorial() => !locked;
}

/// <summary>
/// Glides the map camera to a node (1-based <see cref="nodeNum"/>) over <see cref="time"/> seconds once the path's
/// level buttons exist, and ends when the move ends, with the map freed. When no move starts (a node number below 1,
/// no hub, no map camera) the step frees the map and ends at once.
/// </summary>
public sealed class GoToNodeMapTutorialItem : PathReadyTutorialItem
{
    public int nodeNum;
    public float time;
    public int nodeLevelIndex;
    public bool tutorialFinished;
    private TutorialMapController? cameraEvents;

    protected override void OnCreate()
    {
        base.OnCreate();
        nodeLevelIndex = nodeNum - 1;
    }

    public override void PlayTutorial() => StartRoutine(WhenPathReady(StartMove));

    private void StartMove()
    {
        var controller = MapTutorials;
        if (controller == null)
        {
            tutorialFinished = true;
            return;
        }
        controller.LockMap();
        cameraEvents = controller;
        controller.OnCameraMovementEnded += cameraMovementEnded ??= HandleOnCameraMovementEnded;
        controller.GoToNode(nodeLevelIndex, time);
        // No move started (no node, no hub, no map camera): nothing will announce an end.
        if (!controller.isGoingToNode && !tutorialFinished) HandleOnCameraMovementEnded();
    }

    // Kept from the subscription, so that letting go of the camera's end makes no delegate.
    private Action? cameraMovementEnded;

    private void HandleOnCameraMovementEnded()
    {
        StopCameraListening();
        MapTutorials?.UnlockMap(true);
        tutorialFinished = true;
    }

    /// <summary>The camera's end is the controller's own event, apart from the path's announcement the base waits on.</summary>
    private void StopCameraListening()
    {
        if (cameraEvents.IsAlive()) cameraEvents.OnCameraMovementEnded -= cameraMovementEnded;
        cameraEvents = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopCameraListening();
    }

    public override bool IsPlayingTutorial() => !tutorialFinished;

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(nodeNum): nodeNum = Whole(value); return true;
            case nameof(time): time = Number(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>Refreshes the map's mission data (optionally recording the shown activations and completions) and the map screen's top panel; ends at once.</summary>
public sealed class UpdateMapMissionsStatusTutorialItem : AbstractTutorialItem
{
    public bool updateMissionsProcess;

    public override void PlayTutorial()
    {
        var missions = QuorManager.IsInstanceValid ? QuorManager.Instance?.missionsManager : null;
        if (missions.IsAlive())
        {
            missions.UpdateMapMissionsData();
            if (updateMissionsProcess) missions.UpdateMapMissionsProcess();
        }
        MapScreen()?.UpdateUI();
    }

    public override bool IsPlayingTutorial() => false;

    /// <summary>The map screen's view when it is the current navigation window.</summary>
    public static MapMainViewConfigurator? MapScreen() =>
        WindowManager.IsInstanceValid ? WindowManager.Instance?.CurrentWindow?.SceneObject?.Get<WindowViewConfigurator>() as MapMainViewConfigurator : null;

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(updateMissionsProcess): updateMissionsProcess = Flag(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}
