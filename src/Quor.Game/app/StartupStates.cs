using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.UI;
using TamblinGames.Core.Utils;
using TamblinGames.StatesMachine;

namespace QuorCasual.Menu;

/// <summary>
/// The first scene of every launch: asks the device whether the game's permissions are granted (an alert that
/// quits the application when not), asks once whether notifications are wanted, then opens the splash scene.
/// </summary>
public sealed class AndroidPermissions : Component
{
    public const string NOTIFICATION_DIALOG_KEY = "NotificationDialog";
    public const int SPLASH_BUILD_INDEX = 1;

    /// <summary>Whether local notifications may be scheduled in this process.</summary>
    public static bool notificationsGranted;

    /// <summary>The texts of the alert and of the notification question.</summary>
    public FastLocalize? requestedPermissionsFailedTranslation;
    public FastLocalize? notificationsRequestTranslation;

    static AndroidPermissions() => StaticStateRegistry.Register(static () => notificationsGranted = false);

    protected override void OnStart()
    {
        if (!EngineServices.Permissions.HasAllPermissionsGranted())
        {
            EngineServices.Dialogs.ShowAlertDialog(Translate(requestedPermissionsFailedTranslation), OnDismissAlertDialog);
            return;
        }
        var stored = EngineServices.Settings.GetInt(NOTIFICATION_DIALOG_KEY);
        if (stored != 0)
        {
            notificationsGranted = stored == 1;
            LoadSplash();
            return;
        }
        EngineServices.Dialogs.ShowNotificationDialog(Translate(notificationsRequestTranslation), OnDismissNotificationDialog);
    }

    private static string Translate(FastLocalize? text) => text.IsAlive() ? text.CurrentText() : "";

    public void OnDismissAlertDialog(string message) => World.Current.RequestQuit();

    public void OnDismissNotificationDialog(string message)
    {
        var yes = message == "1";
        EngineServices.Settings.SetInt(NOTIFICATION_DIALOG_KEY, yes ? 1 : -1);
        EngineServices.Settings.Save();
        if (yes) notificationsGranted = true;
        LoadSplash();
    }

    private static void LoadSplash() => World.Current.Scenes.Load(SPLASH_BUILD_INDEX);
}

/// <summary>Shows the legal form until the player accepts the terms.</summary>
public sealed class AcceptTerms : Component
{
    public const string ACCEPTED_TERMS_KEY = "AcceptedTerms";
    public SceneObject? legalForm;

    protected override void OnStart() => legalForm?.SetActive(EngineServices.Settings.GetInt(ACCEPTED_TERMS_KEY) != 1);

    public void OnToggleValueChanged(bool newValue)
    {
        EngineServices.Settings.SetInt(ACCEPTED_TERMS_KEY, newValue ? 1 : 0);
        EngineServices.Settings.Save();
        if (newValue) legalForm?.SetActive(false);
    }
}

/// <summary>The one state of the age-gate and home state machines; it adds nothing to the base state.</summary>
public sealed class MenuState : FSM.FSMState
{
}

/// <summary>
/// A menu scene's state machine: once the application manager is ready it makes its one state and opens the
/// scene's first window.
/// </summary>
public abstract class MenuSceneFSM<T> : Singleton<T> where T : MenuSceneFSM<T>, new()
{
    public MenuState menuState = new();
    public FSM? fsm;
    public bool isQuorManagerRegistered;

    protected abstract string FsmName { get; }

    protected abstract WindowId FirstWindow { get; }

    protected override void OnStart()
    {
        if (QuorManager.IsInstanceValid && QuorManager.isReady)
        {
            Init();
            return;
        }
        QuorManager.OnQuorManagerReady += Init;
        isQuorManagerRegistered = true;
        QuorManager.Instance?.InitQuorManager();
    }

    private void Init()
    {
        fsm = FSM.CreateFSM(this);
        fsm.fsmName = FsmName;
        fsm.AddFSMState(menuState);
        BlackBoard.Instance?.SceneObject.SetActive(true);
        BeforeFirstWindow();
        var windows = WindowManager.Instance;
        if (windows == null) return;
        // Queued while the manager is busy (the splash giving way, a tap that skipped ahead): dropping it would
        // leave the player on an empty screen.
        if (windows.Initialized) windows.NavigateTo(FirstWindow, null, NavigationActionPriority.ExecuteWhenReady);
        else windows.Init(FirstWindow);
    }

    /// <summary>The state machine and the play context are ready; the scene's first window is not asked for yet.</summary>
    protected virtual void BeforeFirstWindow()
    {
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (isQuorManagerRegistered) QuorManager.OnQuorManagerReady -= Init;
    }
}

/// <summary>The age-gate scene's state machine: opens the age window once the application manager is ready.</summary>
public sealed class AgeGateFSM : MenuSceneFSM<AgeGateFSM>
{
    protected override string FsmName => "Age Gate FSM";

    protected override WindowId FirstWindow => WindowId.AgeConfirmMain;
}

/// <summary>
/// The home scene's state machine: once the application manager is ready it queues the configuration's automatic
/// bundle downloads, then opens the home window.
/// </summary>
public sealed class MainFSM : MenuSceneFSM<MainFSM>
{
    protected override string FsmName => "Main FSM";

    protected override WindowId FirstWindow => WindowId.HomeMain;

    protected override void BeforeFirstWindow() =>
        (QuorManager.IsInstanceValid ? QuorManager.Instance : null)?.configuration?.assetBundles?.AutoLoadBundles();
}

/// <summary>
/// Shows the device's dialogs in the game while it lives: the notification question as a yes/no panel and the
/// alert with one button. It claims the requests of the desktop's waiting dialogs and answers them.
/// </summary>
public sealed class DeviceDialogPresenter : Component
{
    public FastLocalize? yesText;
    public FastLocalize? noText;
    public FastLocalize? okText;
    private PendingDeviceDialogs? dialogs;
    private SceneObject? panel;
    private DeviceDialogRequest? shown;

    protected override void OnEnable()
    {
        dialogs = EngineServices.Dialogs as PendingDeviceDialogs;
        if (dialogs != null) dialogs.Presenter = Present;
    }

    protected override void OnDisable()
    {
        if (dialogs != null && dialogs.Presenter == Present) dialogs.Presenter = null;
        dialogs = null;
    }

    private static string T(FastLocalize? text) => text.IsAlive() ? text.CurrentText() : "";

    private void Present(DeviceDialogRequest request)
    {
        if (panel.IsAlive()) World.Current.Destroy(panel);
        var canvas = Canvas.Create("Device dialog");
        canvas.SortingOrder = 200;
        CanvasScalerController.KeepReferenceWhole(canvas.SceneObject);
        canvas.SceneObject.Transform.SetParent(SceneObject.Transform, false);
        panel = canvas.SceneObject;
        var dim = WindowCatalogue.Element<Image>("Dim", panel);
        dim.RectTransform.StretchToParent();
        dim.Color = WindowCatalogue.DimColor;
        var box = WindowCatalogue.Element<Image>("Box", panel);
        box.Sprite = Art.GameArt.GetByName("panel");
        box.Type = ImageType.Sliced;
        box.RectTransform.SizeDelta = new Vector2(900, 640);
        var text = WindowCatalogue.Element<Label>("Message", box.SceneObject);
        text.Text = request.Message;
        text.FontSize = 50;
        text.Alignment = Quor.Engine.Text.TextAnchor.MiddleCenter;
        text.RectTransform.SizeDelta = new Vector2(800, 340);
        text.RectTransform.AnchoredPosition = new Vector2(0, 110);
        shown = request;
        void Answer(string a) => this.Answer(a);
        if (request.Kind == DeviceDialogKind.Notification)
        {
            QuorCasual.UI.Windows.WindowViews.Button(box.SceneObject, "Yes", T(yesText), new Vector2(-200, -200), new Vector2(340, 150), "Green", () => Answer("1"), translate: false);
            QuorCasual.UI.Windows.WindowViews.Button(box.SceneObject, "No", T(noText), new Vector2(200, -200), new Vector2(340, 150), "Red", () => Answer("0"), translate: false);
        }
        else QuorCasual.UI.Windows.WindowViews.Button(box.SceneObject, "OK", T(okText), new Vector2(0, -200), new Vector2(360, 150), "Green", () => Answer(""), translate: false);
    }

    /// <summary>The keyboard answers too: Y or Enter is yes (or OK), N or Escape is no.</summary>
    protected override void OnUpdate()
    {
        if (shown == null) return;
        var input = Quor.Engine.Input.InputSystem.Current;
        var yes = input.GetKeyDown(Quor.Engine.Input.Key.Y) || input.GetKeyDown(Quor.Engine.Input.Key.Enter);
        var no = input.GetKeyDown(Quor.Engine.Input.Key.N) || input.GetKeyDown(Quor.Engine.Input.Key.Escape);
        if (shown.Kind != DeviceDialogKind.Notification) { if (yes || no) Answer(""); }
        else if (yes) Answer("1");
        else if (no) Answer("0");
    }

    private void Answer(string answer)
    {
        var request = shown;
        shown = null;
        if (panel.IsAlive()) World.Current.Destroy(panel);
        request?.Respond(answer);
    }
}
