using DebugTools;
using Quor.Engine.Input;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.UI;
using TamblinGames.Core.Utils;

public enum InputManagerState { WaitingForInput = 0, InputLocked = 1 }

public enum InputManagerLockContext
{
    WindowManagerAnimating = 0,
    MekkanBayMainAnimatingTop = 1,
    CheckingInternet = 2,
    Purchasing = 3,
    MapFlowAction = 4,
}

/// <summary>
/// The gate through which every <see cref="GUIInput"/> button runs its action. Code that must keep the player from
/// pressing buttons holds a named lock context; while any is held, presses are dropped. Contexts are a set, not
/// counters: a context added twice is held once and one removal releases it. Every add and remove re-evaluates the
/// state and raises <see cref="OnStateChanged"/>, changed or not. The window manager's readiness holds
/// <see cref="InputManagerLockContext.WindowManagerAnimating"/> while it is busy.
/// </summary>
public sealed class InputManager : PersistentSingleton<InputManager>
{
    /// <summary>A check a button runs before its action; true lets the press through.</summary>
    public abstract class InputRestriction
    {
        public string lockedMessage = string.Empty;

        public virtual bool CheckRestriction() => true;
    }

    private InputManagerState currentState = InputManagerState.WaitingForInput;
    private WindowManager? watched;

    public List<InputManagerLockContext> LockedContexts { get; set; } = new();

    /// <summary>Whether any lock context is held.</summary>
    public bool IsLocked => LockedContexts.Count > 0;

    public event Action<InputManagerState>? OnStateChanged;

    public InputManagerState State
    {
        get => currentState;
        set
        {
            currentState = value;
            OnStateChanged?.Invoke(value);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // Room for every context at once, so the first lock in play grows nothing.
        LockedContexts = new List<InputManagerLockContext>(Enum.GetValues<InputManagerLockContext>().Length);
        watched = WindowManager.Instance;
        if (watched != null) watched.OnStateChanged += HandleOnWindowManagerStateChanged;
    }

    protected override void OnDestroy()
    {
        if (watched.IsAlive()) watched.OnStateChanged -= HandleOnWindowManagerStateChanged;
        base.OnDestroy();
    }

    private void HandleOnWindowManagerStateChanged(bool ready)
    {
        if (ready) RemoveLockContext(InputManagerLockContext.WindowManagerAnimating);
        else AddLockContext(InputManagerLockContext.WindowManagerAnimating);
    }

    public void AddLockContext(InputManagerLockContext context)
    {
        if (LockedContexts.Contains(context)) Debugger.LogDebug($"Lock context: {context} was already active.");
        else
        {
            Debugger.LogDebug($"Lock context added: {context}");
            LockedContexts.Add(context);
        }
        CheckContext();
    }

    public void RemoveLockContext(InputManagerLockContext context)
    {
        if (LockedContexts.Remove(context)) Debugger.LogDebug($"Lock context removed: {context}");
        else Debugger.LogInfo($"Lock context: {context} wasn't active.");
        CheckContext();
    }

    private void CheckContext()
    {
        if (LockedContexts.Count > 0)
        {
            State = InputManagerState.InputLocked;
            Debugger.LogDebug("Locked");
        }
        else
        {
            State = InputManagerState.WaitingForInput;
            Debugger.LogDebug("Waiting for input");
        }
    }

    /// <summary>A button was pressed (or its back key went down): run its action unless locked or restricted.</summary>
    public void RegisterInput(GUIInput input)
    {
        if (State == InputManagerState.InputLocked)
        {
            Debugger.LogInfo("Input locked");
            return;
        }
        Debugger.LogVerbose("Executing input action for: " + input.Name);
        var restrictions = input.restrictions;
        if (restrictions != null)
            for (var i = 0; i < restrictions.Count; i++)
            {
                if (restrictions[i].CheckRestriction()) continue;
                Debugger.LogWarning(restrictions[i].lockedMessage);
                return;
            }
        input.Action();
    }
}

/// <summary>
/// Base of the game's buttons: a click goes through the <see cref="InputManager"/>, and a back button also turns the
/// device back key (Escape) into a press, following <see cref="BackKeyRules"/>. Created with its button found, then
/// started (restrictions emptied), then listening to the button's click while enabled.
/// </summary>
public abstract class GUIInput : Component
{
    public Button? button;
    public List<InputManager.InputRestriction> restrictions = new();
    public bool isBackButton;
    public bool isPauseButton;
    public bool checkBack;

    protected override void OnCreate()
    {
        button = Get<Button>();
        if (button == null) Debug.LogError("[GUIInput] " + Name + " has no button.");
        if (isBackButton) checkBack = true;
        // Each button's own list, made with it (a copy starts with its template's): its first frame, in play for a
        // pop-up's buttons, only empties it.
        restrictions = new List<InputManager.InputRestriction>();
    }

    protected override void OnStart() => (restrictions ??= new List<InputManager.InputRestriction>()).Clear();

    // Made once: a button shown and hidden again (a pause button each level) makes no new listener.
    private Action? onClick;

    protected override void OnEnable() => button?.OnClick.AddListener(onClick ??= OnClick);

    protected override void OnDisable()
    {
        if (onClick != null) button?.OnClick.RemoveListener(onClick);
    }

    public void OnClick() => InputManager.Instance?.RegisterInput(this);

    /// <summary>What a press does.</summary>
    public abstract void Action();

    protected override void OnUpdate()
    {
        if (!checkBack || !InputSystem.Current.BackPressed) return;
        BackKey.Handle(this);
    }
}

/// <summary>The general button: runs an action list, then plays its click sound.</summary>
public class InputPrendelAction : GUIInput
{
    /// <summary>Passes while fewer than two fingers are down.</summary>
    public sealed class MultitouchRestriction : InputManager.InputRestriction
    {
        public override bool CheckRestriction() => InputSystem.Current.TouchCount < 2;
    }

    /// <summary>Passes while no pop-up is open.</summary>
    public sealed class PopUpOpenRestriction : InputManager.InputRestriction
    {
        public override bool CheckRestriction() => WindowManager.Instance?.CurrentPopup == null;
    }

    public UiEvent action = new();
    public string clickAudioEvent = string.Empty;
    public bool multiTouchRestriction = true;
    public bool popUpOpenRestriction;

    protected override void OnStart()
    {
        base.OnStart();
        if (multiTouchRestriction) restrictions.Add(new MultitouchRestriction());
        if (popUpOpenRestriction) restrictions.Add(new PopUpOpenRestriction());
    }

    public override void Action()
    {
        action.Invoke();
        AudioEventsBroadcaster.SendAudioEvent(clickAudioEvent, EventOption.PLAY, null);
    }
}

/// <summary>Lets an animation hold a lock context between two of its events.</summary>
public class InputLockByAnimatorEvents : Component
{
    public InputManagerLockContext lockContext;

    static InputLockByAnimatorEvents()
    {
        MethodRegistry.Register<InputLockByAnimatorEvents>(nameof(LockInputManager), static c => c.LockInputManager());
        MethodRegistry.Register<InputLockByAnimatorEvents>(nameof(UnlockInputManager), static c => c.UnlockInputManager());
    }

    public void LockInputManager() => InputManager.Instance?.AddLockContext(lockContext);

    public void UnlockInputManager() => InputManager.Instance?.RemoveLockContext(lockContext);
}
