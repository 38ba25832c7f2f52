// The map services the tutorial steps use while they play on a chapter map.
using QuorCasual.blackBoard;
using QuorCasual.Maps;
using TamblinGames.Core.Utils;

/// <summary>
/// The map's tutorial switchboard as the steps need it: locking the whole map (level nodes, map input, UI events),
/// freeing it again, one node at a time, and the camera's drag. Each lock is taken at most once.
/// </summary>
[StandIn(StandInOwner.TUTORIALS)]
public sealed class TutorialMapController : Singleton<TutorialMapController>
{
    private bool inputMapLocked;
    private bool inputUILocked;

    /// <summary>The controller of the map on screen; none away from a chapter map (nothing is made there).</summary>
    public static TutorialMapController? Current => IsInstanceValid ? Instance : MapController.IsInstanceValid ? Instance : null;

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
        if (inputMapLocked || !MapController.IsInstanceValid || MapController.Instance is not { } map) return;
        inputMapLocked = true;
        map.DisableInput(this);
    }

    public void UnlockInputMap()
    {
        if (!inputMapLocked || !MapController.IsInstanceValid || MapController.Instance is not { } map) return;
        inputMapLocked = false;
        map.EnableInput(this);
    }

    public void LockInputUI()
    {
        if (inputUILocked || !BlackBoard.IsInstanceValid || BlackBoard.Instance is not { } board) return;
        inputUILocked = true;
        board.LockEventSystem();
    }

    public void UnlockInputUI()
    {
        if (!inputUILocked || !BlackBoard.IsInstanceValid || BlackBoard.Instance is not { } board) return;
        inputUILocked = false;
        board.UnlockEventSystem();
    }

    public void LockNode(int levelIndex) => ApplyNodeActivation(levelIndex, false);

    public void UnlockNode(int levelIndex) => ApplyNodeActivation(levelIndex, true);

    public void ApplyAllNodesActivation(bool activation)
    {
        if (!MapController.IsInstanceValid || MapController.Instance?.pathDrawer is not { } drawer) return;
        for (var i = 0; i < drawer.LevelCount; i++) ApplyNodeActivation(i, activation);
    }

    public void ApplyNodeActivation(int levelNodeIndex, bool activation)
    {
        if (!MapController.IsInstanceValid || MapController.Instance?.pathDrawer?.GetAbstractLevelButtonFromLevelIndex(levelNodeIndex) is not { } button) return;
        if (activation) button.Enable();
        else button.Disable();
    }

    public void LockCamera(bool mantainCameraLocked)
    {
        if (MapController.IsInstanceValid && MapController.Instance?.moveCameraBehaviour is { } camera) camera.isEnable = false;
    }

    public void UnlockCamera()
    {
        if (MapController.IsInstanceValid && MapController.Instance?.moveCameraBehaviour is { } camera) camera.isEnable = true;
    }

    protected override void OnDestroy()
    {
        UnlockInputUI();
        base.OnDestroy();
    }
}
