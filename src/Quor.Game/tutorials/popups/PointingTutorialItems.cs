/*
 * Tutorial steps that aim a hand at a map node, HUD element or window button, and two steps that
 * only open a power-up pop-up. ReadTemplateField fills a step's fields from JSON, passing names it
 * does not know to its base. PlayTutorial then either goes through the base at once or starts a
 * routine that waits for the target and calls ExecuteLogicChain. The pointing steps answer
 * GetTargetViewportPosition, often through TutorialTargets, with Vector3.Zero when the target
 * cannot be found. Subscriptions to shared events are made in OnCreate or PlayTutorial and must be
 * undone, or the event would keep calling a step that is gone.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using QuorCasual.Game;
using QuorCasual.Maps;
using QuorCasual.Missions;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using QuorCasual.UI.PopUps;
using QuorCasual.UI.Windows;
using static TutorialTemplateFields;

/// <summary>How a power-up pointing step changes the power-up's uses.</summary>
public enum TutorialPowerUpUseMode { NONE = 0, INFINITE = 1, SET_QUANTITY = 2 }

/// <summary>Where the pointing steps find their targets and how they turn them into viewport points.</summary>
public static class TutorialTargets
{
    /// <summary>
    /// Evaluated anew on each access, so a routine that polls it notices when the HUD goes away.
    /// IsInstanceValid is asked first, and callers take null to mean that there is no HUD.
    /// </summary>
    public static GameUiController? Hud => QuorGame.IsInstanceValid ? QuorGame.Instance?.UI : null;

    public static MapController? Map => MapController.IsInstanceValid ? MapController.Instance : null;

    /// <summary>A world point as seen by a camera; the lower-left corner (0, 0, 0) without a camera.</summary>
    public static Vector3 Project(Camera? camera, Vector3 world) => camera != null ? camera.WorldToViewportPoint(world) : Vector3.Zero;

    /// <summary>A point of the HUD (its camera draws it) with a world offset.</summary>
    public static Vector3 OnHud(Transform? target, Vector2 offset)
    {
        if (target == null || Hud is not { } hud) return Vector3.Zero;
        var p = target.Position;
        // The offset is added in world units before projection, so its size on screen depends on
        // the camera: a target at (2, 3, 5) with offset (0.5, -1) projects the point (2.5, 2, 5).
        return Project(hud.uiCamera, new Vector3(p.X + offset.X, p.Y + offset.Y, p.Z));
    }

    /// <summary>A point of a window (the windows' canvas), moved by a viewport offset and put at a depth.</summary>
    public static Vector3 OnWindow(Transform? target, Vector2 viewportOffset, float z)
    {
        if (target == null) return Vector3.Zero;
        var v = WindowCanvasCamera.WorldToViewport(target.Position);
        // Here the offset is added after the conversion, in viewport units, and z replaces the
        // converted depth: a target seen at (0.4, 0.6) with offset (0.1, 0) and z 5 gives (0.5,
        // 0.6, 5).
        return new Vector3(v.X + viewportOffset.X, v.Y + viewportOffset.Y, z);
    }
}

/// <summary>
/// Points at a level node of the chapter map. While its pop-up is shown only that node answers taps and the map
/// takes taps but not drags.
/// </summary>
public sealed class UINodeTutorialItem : UIHandTutorialItem
{
    /// <summary>
    /// Counts from 1, while nodeLevelIndex counts from 0: node 9 is level index 8. Templates set
    /// only this one.
    /// </summary>
    public int nodeNum;
    public float offsetY = 0.5f;
    public int nodeLevelIndex;

    /// <summary>
    /// The manager that holds the handler, kept so that it is removed from the same instance it was
    /// added to; null while nothing is subscribed.
    /// </summary>
    private WindowManager? shownSource;

    protected override void OnCreate()
    {
        base.OnCreate();
        nodeLevelIndex = nodeNum - 1;
    }

    public override void PlayTutorial()
    {
        // Worked out again because ReadTemplateField changes nodeNum without touching the index.
        // It has to precede the base call, which may already need the target position.
        nodeLevelIndex = nodeNum - 1;
        base.PlayTutorial();
        // If the base call left the step finished, or there is no window manager, there is no
        // pop-up to wait for and so no listener is added.
        if (tutorialFinished || Windows is not { } windows) return;
        shownSource = windows;
        windows.OnWindowShown += HandleOnWindowShown;
    }

    public override Vector3 GetTargetViewportPosition()
    {
        var map = TutorialTargets.Map;
        // A missing map, path drawer or button ends here with the zero point. Otherwise the aim is
        // offsetY world units above the node: with the default 0.5, a node at height 3 is pointed
        // at 3.5.
        if (map?.pathDrawer?.GetAbstractLevelButtonFromLevelIndex(nodeLevelIndex) is not { } button) return Vector3.Zero;
        var p = button.Transform.Position;
        return TutorialTargets.Project(map.ViewCamera, new Vector3(p.X, p.Y + offsetY, p.Z));
    }

    private void HandleOnWindowShown(Window window)
    {
        if (window.WindowId != tutorialPopUpId) return;
        // Unsubscribes before doing the work, so the locking below runs once per play even if the
        // same pop-up is shown again. This happens even when there is no map controller.
        DropShown();
        if (TutorialMapController.Current is not { } controller) return;
        // Every other node stays locked: the player can tap only the node the hand points at.
        if (TutorialTargets.Map?.pathDrawer is { } drawer)
            for (var i = 0; i < drawer.LevelCount; i++)
                if (i != nodeLevelIndex) controller.LockNode(i);
        // The loop only skips the target, which may have been locked earlier, so it is unlocked
        // explicitly. With 10 levels and nodeNum 9, indexes 0 to 7 and 9 are locked and 8 is
        // opened.
        controller.UnlockNode(nodeLevelIndex);
        controller.UnlockInputMap();
        controller.LockCamera(true);
    }

    private void DropShown()
    {
        // Touches the old manager only while a valid one exists, but clears the field either way.
        // That makes a second call harmless, which matters because both the shown handler and
        // OnDestroy call it.
        if (shownSource != null && WindowManager.IsInstanceValid) shownSource.OnWindowShown -= HandleOnWindowShown;
        shownSource = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        DropShown();
    }

    /// <summary>
    /// Returns true when the name was consumed. The cases use nameof, so renaming a field also
    /// renames the template key it is read from.
    /// </summary>
    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(nodeNum): nodeNum = Whole(value); return true;
            case nameof(offsetY): offsetY = Number(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>Points at the level's first goal frame in the HUD, once the HUD is up.</summary>
public sealed class UIGoalTutorialItem : UIHandTutorialItem
{
    /// <summary>
    /// World units, added to the goal frame's position before the HUD camera projects it.
    /// </summary>
    public Vector2 handOffset;
    /// <summary>
    /// Set by the panel event or by PlayTutorial and not cleared in this class, so a later play
    /// passes the wait at once.
    /// </summary>
    public bool showingGameUIPanel;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Subscribed at creation rather than at play, so a panel that comes up between the two is
        // still noticed. The event is static and would keep this step referenced, hence the
        // removal in OnDestroy.
        GameUiController.OnGameUIPanelShowed += HandleOnGameUIPanelShowed;
    }

    /// <summary>
    /// Does not call the base version: it resets the finished mark itself and leaves
    /// ExecuteLogicChain to WaitForHud, so the pop-up is not asked for while the HUD is still
    /// coming in.
    /// </summary>
    public override void PlayTutorial()
    {
        // The HUD may have come up before this step existed.
        if (TutorialTargets.Hud is { IsShown: true }) showingGameUIPanel = true;
        tutorialFinished = false;
        StartRoutine(WaitForHud());
    }

    private IEnumerator WaitForHud()
    {
        while (!showingGameUIPanel)
        {
            // Checked on each frame of the wait: without a HUD the panel event cannot be expected,
            // so the step gives up instead of waiting on. When the flag is already set, the loop
            // and this check are skipped.
            if (TutorialTargets.Hud == null)
            {
                GiveUp("there is no level HUD to point at");
                yield break;
            }
            yield return null;
        }
        ExecuteLogicChain();
    }

    private void HandleOnGameUIPanelShowed() => showingGameUIPanel = true;

    public override Vector3 GetTargetViewportPosition()
    {
        if (TutorialTargets.Hud is not { } hud || hud.GetAppliedGoalFrameParent() is not { } parent) return Vector3.Zero;
        var frame = parent.GetInChildren<GoalFrame>();
        // With a goal parent but no GoalFrame below it, the world origin stands in for the frame,
        // so the result is the projected offset and not the zero point returned above.
        var p = frame != null ? frame.Transform.Position : Vector3.Zero;
        return TutorialTargets.Project(hud.uiCamera, new Vector3(p.X + handOffset.X, p.Y + handOffset.Y, p.Z));
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        GameUiController.OnGameUIPanelShowed -= HandleOnGameUIPanelShowed;
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        if (name != nameof(handOffset)) return base.ReadTemplateField(name, value);
        handOffset = PopupTemplateFields.Vector(value, Vector2.Zero);
        return true;
    }
}

/// <summary>Points at the HUD's mission-tile counter.</summary>
public sealed class UIHighlightMissionTileIndicatorTutorialItem : UIHandTutorialItem
{
    public Vector2 handOffset;

    public override Vector3 GetTargetViewportPosition()
    {
        var missions = QuorCasual.AppManager.QuorManager.IsInstanceValid ? QuorCasual.AppManager.QuorManager.Instance?.missionsManager : null;
        // Any missing link, from the manager to the indicator, arrives as a null transform, which
        // OnHud turns into the zero point.
        return TutorialTargets.OnHud(missions?.GetMissionTileIndicator()?.Transform, handOffset);
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        if (name != nameof(handOffset)) return base.ReadTemplateField(name, value);
        handOffset = PopupTemplateFields.Vector(value, Vector2.Zero);
        return true;
    }
}

/// <summary>
/// A map pointing step that frees map taps (not drags) once its pop-up shows; the subclasses close their pop-up on
/// the player's answer.
/// </summary>
public abstract class UIMapPointingTutorialItem : UIHandTutorialItem
{
    /// <summary>
    /// Non-null only between subscribing in PlayTutorial and the first showing of this step's
    /// pop-up, or the step's destruction.
    /// </summary>
    private WindowManager? shownSource;

    /// <summary>
    /// Subclasses call this first and then check tutorialFinished before adding their own
    /// listeners, so a step that ended in the base call does not start listening for an answer.
    /// </summary>
    public override void PlayTutorial()
    {
        base.PlayTutorial();
        if (tutorialFinished || Windows is not { } windows) return;
        shownSource = windows;
        windows.OnWindowShown += HandleOnWindowShown;
    }

    private void HandleOnWindowShown(Window window)
    {
        if (window.WindowId != tutorialPopUpId) return;
        // One showing is enough: dropping the handler first keeps a later showing from changing
        // the map's locks again.
        DropShown();
        if (TutorialMapController.Current is not { } controller) return;
        controller.UnlockInputMap();
        controller.LockCamera(true);
    }

    private void DropShown()
    {
        if (shownSource != null && WindowManager.IsInstanceValid) shownSource.OnWindowShown -= HandleOnWindowShown;
        shownSource = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        DropShown();
    }
}

/// <summary>Points at the map screen's missions button, with a character in its pop-up; the pop-up closes when the missions pop-up starts opening.</summary>
public sealed class UIMissionButtonPushTutorialItem : UIMapPointingTutorialItem
{
    public string characterBundle = "";
    public string characterPrefabName = "";
    public Vector2 handOffsetPosition;

    public override void PlayTutorial()
    {
        base.PlayTutorial();
        if (tutorialFinished) return;
        // Listen receives the subscribing and the unsubscribing action as a pair, so StopListening
        // can undo exactly what was added. Both lambdas must name the same event and handler.
        Listen(() => MapMainWindowLogic.OnOpenMissionsPanel += HandleOnOpenMissionsPanel, () => MapMainWindowLogic.OnOpenMissionsPanel -= HandleOnOpenMissionsPanel);
    }

    /// <summary>
    /// Wraps the base configuration in one that also carries the character. In the initializer the
    /// left-hand names are members of the new configuration and the right-hand ones are this step's
    /// fields.
    /// </summary>
    public override UITutorialViewConfiguration GeneratePopupInfo() => new CharacterTutorialViewConfiguration(base.GeneratePopupInfo())
    {
        characterBundle = characterBundle,
        characterPrefabName = characterPrefabName,
    };

    public override Vector3 GetTargetViewportPosition()
    {
        // The button can be found only while the map's main screen is the current window and its
        // configurator has a missions button; anything else gives the zero point.
        if (Windows?.CurrentWindow?.SceneObject?.Get<WindowViewConfigurator>() is not MapMainViewConfigurator { missionsButton: { } button }) return Vector3.Zero;
        var p = button.Transform.Position;
        // The offset is in world units here, added before the conversion, unlike the field of the
        // same name in UIMissionItemTutorialItem, which is in viewport units. The depth comes from
        // this step's own transform.
        return WindowCanvasCamera.WorldToViewport(new Vector3(p.X + handOffsetPosition.X, p.Y + handOffsetPosition.Y, Transform.Position.Z));
    }

    private void HandleOnOpenMissionsPanel()
    {
        // Listening ends before the pop-up is closed, so another opening event cannot ask for a
        // second close.
        StopListening();
        StopPopup();
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(characterBundle): characterBundle = Text(value); return true;
            case nameof(characterPrefabName): characterPrefabName = Text(value); return true;
            case nameof(handOffsetPosition): handOffsetPosition = PopupTemplateFields.Vector(value, Vector2.Zero); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>Points at one mission of the missions pop-up; a tap on any mission button closes the pop-up.</summary>
public sealed class UIMissionItemTutorialItem : UIMapPointingTutorialItem
{
    /// <summary>
    /// Counts from 0 into missionItems: with three missions, 0 to 2 are valid and other values give
    /// the zero point.
    /// </summary>
    public int missionItemIndex;
    public Vector2 handOffsetPosition;
    /// <summary>
    /// Null until the missions pop-up reports its items. The reported list itself is kept, not a
    /// copy, and the next report replaces it.
    /// </summary>
    public List<SceneObject>? missionItems;

    /// <summary>
    /// True only while the static button event holds this step's handler; DropPush relies on it so
    /// that it can be called repeatedly.
    /// </summary>
    private bool pushListening;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Subscribed at creation because the missions pop-up may configure its items before this
        // step is played, and the hand would then have no list to look in.
        MissionsPopupConfigurator.OnConfiguredMissionItems += HandleOnConfiguredMissionItems;
    }

    public override void PlayTutorial()
    {
        base.PlayTutorial();
        if (tutorialFinished) return;
        MissionButtonController.OnButtonPushed += HandleOnButtonPushed;
        pushListening = true;
    }

    private void HandleOnConfiguredMissionItems(List<SceneObject> items) => missionItems = items;

    private void HandleOnButtonPushed(string missionId)
    {
        DropPush();
        StopPopup();
    }

    public override Vector3 GetTargetViewportPosition()
    {
        // The order matters: null and range are ruled out before the list is indexed, and the item
        // must still be alive before its transform is read.
        if (missionItems == null || missionItemIndex < 0 || missionItemIndex >= missionItems.Count || !missionItems[missionItemIndex].IsAlive()) return Vector3.Zero;
        return TutorialTargets.OnWindow(missionItems[missionItemIndex].Transform, handOffsetPosition, Transform.Position.Z);
    }

    private void DropPush()
    {
        if (pushListening) MissionButtonController.OnButtonPushed -= HandleOnButtonPushed;
        pushListening = false;
    }

    protected override void OnDestroy()
    {
        // Two subscriptions with different lifetimes end here: the button one may already be gone
        // after a tap, while the item list one lasts from creation to destruction.
        base.OnDestroy();
        DropPush();
        MissionsPopupConfigurator.OnConfiguredMissionItems -= HandleOnConfiguredMissionItems;
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(missionItemIndex): missionItemIndex = Whole(value); return true;
            case nameof(handOffsetPosition): handOffsetPosition = PopupTemplateFields.Vector(value, Vector2.Zero); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>
/// Points at a HUD power-up button after enabling it and giving it uses; its pop-up has no continue button, so the
/// lifted power-up button or a later step closes it.
/// </summary>
public sealed class UIPowerUpTutorialItem : UIHandTutorialItem
{
    /// <summary>
    /// Counts from 1; powerUpIndex is one less and is what the HUD calls take, so power-up 3 is
    /// index 2.
    /// </summary>
    public int powerUp;
    public bool activateAllPowerUps = true;
    public TutorialPowerUpUseMode useMode = TutorialPowerUpUseMode.INFINITE;
    /// <summary>
    /// Used only in SET_QUANTITY mode; the default mode is INFINITE, so a template that gives only
    /// a quantity does not apply it.
    /// </summary>
    public int powerUpQuantity = 1;
    public int powerUpIndex;
    public bool showingBottomPanel;

    protected override void OnCreate()
    {
        base.OnCreate();
        allowUserToClose = false;
        powerUpIndex = powerUp - 1;
        GameUiController.OnGameUIPanelShowed += HandleOnGameUIPanelShowed;
    }

    public override void PlayTutorial()
    {
        // Set again, along with the index, because template values may have been read since
        // OnCreate; the step must not start with a user-closable pop-up or an index from an old
        // powerUp.
        allowUserToClose = false;
        powerUpIndex = powerUp - 1;
        tutorialFinished = false;
        var ui = TutorialGameUIController.Instance;
        if (activateAllPowerUps) ui?.ActivateAllPowerUps();
        else ui?.ActivatePowerUp(powerUpIndex, true, false);
        var hud = TutorialTargets.Hud;
        // Needs the HUD, the button object and its CommonPowerUp. If one is missing the uses stay
        // as they are and the step still goes on to the wait. Mode NONE also leaves them alone and
        // plays no glow.
        if (hud?.GetPowerUpObject(powerUpIndex)?.Get<CommonPowerUp>() is { } common)
        {
            if (useMode == TutorialPowerUpUseMode.SET_QUANTITY)
            {
                common.SetQuantity(powerUpQuantity);
                hud.PlayPowerUpGlowAnimation(powerUpIndex, powerUpQuantity);
            }
            else if (useMode == TutorialPowerUpUseMode.INFINITE)
            {
                common.ActivateInfiniteMode();
                // Infinite uses have no count to show, so -1 is passed where the other mode passes
                // its quantity.
                hud.PlayPowerUpGlowAnimation(powerUpIndex, -1);
            }
        }
        if (hud is { IsShown: true }) showingBottomPanel = true;
        // The result is remembered because the slide starts here but is waited for only later; a
        // drawer that was already open costs no delay.
        var drawerOpening = OpenPowerUpDrawer(hud);
        StartRoutine(WaitForHud(drawerOpening));
    }

    /// <summary>
    /// Opens the HUD's power-up drawer when it is closed: its buttons can be neither seen nor pressed (nor lifted
    /// onto the pop-up) while it is. True when it was opened.
    /// </summary>
    private static bool OpenPowerUpDrawer(GameUiController? hud)
    {
        // The call below toggles, so it must run only on a closed drawer; on an open one it would
        // hide the buttons. No HUD, container or drawer also returns false.
        if (hud?.bottomContainer?.GetInChildren<PowerUpsUiButton>() is not { isShowing: false } drawer) return false;
        drawer.TogglePowerUpsButtons();
        return true;
    }

    private IEnumerator WaitForHud(bool drawerOpening)
    {
        while (!showingBottomPanel)
        {
            if (TutorialTargets.Hud == null)
            {
                GiveUp("there is no level HUD to point at");
                yield break;
            }
            yield return null;
        }
        // The hand is placed where the button stands when the pop-up is asked for: let the drawer finish sliding.
        if (drawerOpening) yield return Wait.Seconds(PowerUpTemplates.DRAWER_SLIDE);
        ExecuteLogicChain();
    }

    private void HandleOnGameUIPanelShowed() => showingBottomPanel = true;

    public override Vector3 GetTargetViewportPosition()
    {
        if (TutorialTargets.Hud is not { } hud || hud.GetPowerUpObject(powerUpIndex) is not { } button) return Vector3.Zero;
        // No offset field takes part here: the hand aims at the button's own position, which is
        // why the drawer must have stopped moving before this is read.
        return TutorialTargets.Project(hud.uiCamera, button.Transform.Position);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        GameUiController.OnGameUIPanelShowed -= HandleOnGameUIPanelShowed;
    }

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(powerUp): powerUp = Whole(value); return true;
            case nameof(activateAllPowerUps): activateAllPowerUps = Flag(value); return true;
            case nameof(useMode): useMode = Enum<TutorialPowerUpUseMode>(value); return true;
            case nameof(powerUpQuantity): powerUpQuantity = Whole(value); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>
/// Waits for the screen button carrying its button id to announce itself, then (after a delay) opens its pop-up,
/// which lifts that button; the hand points at it.
/// </summary>
public sealed class UITutorialButtonTutorialItem : UIHandTutorialItem
{
    public float timeToActivateTutorialButton;
    public Vector2 handOffsetPosition;
    /// <summary>
    /// Ends the wait in WaitForButton. It is set together with tutorialButton, after that field, so
    /// the routine finds a button once it sees true.
    /// </summary>
    public bool showTutorialButton;
    public TutorialButton? tutorialButton;

    protected override void OnCreate()
    {
        base.OnCreate();
        Listen(() => TutorialButton.OnShowTutorialButton += HandleOnShowTutorialButton, () => TutorialButton.OnShowTutorialButton -= HandleOnShowTutorialButton);
    }

    private void HandleOnShowTutorialButton(TutorialButton? button)
    {
        // A null, dead or differently named button is ignored and listening goes on. The first
        // match stops it, so a later button with the same id does not replace the one found.
        if (button == null || !button.IsAlive() || button.buttonId != tutorialButtonId) return;
        StopListening();
        tutorialButton = button;
        showTutorialButton = true;
    }

    public override void PlayTutorial()
    {
        tutorialFinished = false;
        // A button found by search goes through the event handler too, so both routes set the same
        // fields and end the listening.
        if (!showTutorialButton && FindAnnounced() is { } present) HandleOnShowTutorialButton(present);
        StartRoutine(WaitForButton());
    }

    /// <summary>A button with the id that announced itself before this step existed.</summary>
    private TutorialButton? FindAnnounced()
    {
        // An empty id would otherwise match a button whose own id is empty.
        if (tutorialButtonId.Length == 0) return null;
        // Only buttons active in the hierarchy count, and the first with the right id wins, so ids
        // should be unique among the buttons on show.
        foreach (var o in Quor.Engine.Loop.World.Current.FindAllByTag(QuorCasual.AppManager.QuorManager.TAG_TUTORIAL_BUTTON))
            if (o.ActiveInHierarchy && o.Get<TutorialButton>() is { } b && b.buttonId == tutorialButtonId) return b;
        return null;
    }

    private IEnumerator WaitForButton()
    {
        // Locked before the first yield, so the wait for the button and the delay after it both
        // pass with the map locked.
        TutorialMapController.Current?.LockMap();
        if (tutorialButtonId.Length == 0)
        {
            GiveUp("it names no tutorial button");
            yield break;
        }
        while (!showTutorialButton) yield return null;
        // The delay counts from when the button was noticed, not from the start of play; zero or
        // less goes straight on without yielding.
        if (timeToActivateTutorialButton > 0f) yield return Wait.Seconds(timeToActivateTutorialButton);
        ExecuteLogicChain();
    }

    public override Vector3 GetTargetViewportPosition() =>
        tutorialButton.IsAlive() ? TutorialTargets.OnWindow(tutorialButton!.Transform, handOffsetPosition, Transform.Position.Z) : Vector3.Zero;

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        switch (name)
        {
            case nameof(timeToActivateTutorialButton): timeToActivateTutorialButton = Number(value); return true;
            case nameof(handOffsetPosition): handOffsetPosition = PopupTemplateFields.Vector(value, Vector2.Zero); return true;
            default: return base.ReadTemplateField(name, value);
        }
    }
}

/// <summary>Opens the power-up achieved pop-up with its record and ends at once.</summary>
public sealed class UIAchievePowerUpTutorialItem : AbstractTutorialItem
{
    public PowerUpAchieveInfo popUpInfo = new();

    /// <summary>
    /// The record is the only entry in the configuration's list. ExecuteWhenReady lets the request
    /// wait for busy windows; without a window manager nothing is opened.
    /// </summary>
    public override void PlayTutorial() =>
        (WindowManager.IsInstanceValid ? WindowManager.Instance : null)?.NavigateTo(WindowId.PowerUpAchievePopup,
            new WindowViewConfiguration(new List<object?> { popUpInfo }), NavigationActionPriority.ExecuteWhenReady);

    /// <summary>
    /// Constant, even while the pop-up is on screen, because this step keeps no track of its
    /// closing.
    /// </summary>
    public override bool IsPlayingTutorial() => false;

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        if (name != nameof(popUpInfo)) return base.ReadTemplateField(name, value);
        // A value that is not an object is still reported as consumed, with the record unchanged.
        // Properties are read one by one, so {"earnedAmount": 3} changes the amount and keeps both
        // texts.
        if (value.ValueKind != JsonValueKind.Object) return true;
        if (value.TryGetProperty("powerUp", out var p)) popUpInfo.powerUp = Text(p);
        if (value.TryGetProperty("earnedAmount", out var e)) popUpInfo.earnedAmount = Whole(e);
        if (value.TryGetProperty("customDescriptionText", out var d)) popUpInfo.customDescriptionText = Text(d);
        return true;
    }
}

/// <summary>Opens the power-up unlocked pop-up with its record and ends at once.</summary>
public sealed class UIUnlockPowerUpTutorialItem : AbstractTutorialItem
{
    public PowerUpUnlockedInfo popUpInfo = new();

    /// <summary>
    /// Like the achieved step, it sends its record as the sole list entry, but to the unlocked
    /// pop-up, whose record has a different type; the two are not interchangeable.
    /// </summary>
    public override void PlayTutorial() =>
        (WindowManager.IsInstanceValid ? WindowManager.Instance : null)?.NavigateTo(WindowId.PowerUpUnlockedPopup,
            new WindowViewConfiguration(new List<object?> { popUpInfo }), NavigationActionPriority.ExecuteWhenReady);

    public override bool IsPlayingTutorial() => false;

    public override bool ReadTemplateField(string name, JsonElement value)
    {
        if (name != nameof(popUpInfo)) return base.ReadTemplateField(name, value);
        // Returning true here keeps a malformed record from being passed on to the base as an
        // unknown field; the defaults then stay in use.
        if (value.ValueKind != JsonValueKind.Object) return true;
        if (value.TryGetProperty("powerUp", out var p)) popUpInfo.powerUp = Text(p);
        if (value.TryGetProperty("customUnlockedText", out var u)) popUpInfo.customUnlockedText = Text(u);
        if (value.TryGetProperty("customDescriptionText", out var d)) popUpInfo.customDescriptionText = Text(d);
        return true;
    }
}

/// <summary>A mark on tutorial templates of unlocked power-ups; it does nothing.</summary>
public sealed class UIUnlockedPowerUpTutorialItem : Component
{
}
