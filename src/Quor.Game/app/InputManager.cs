using DebugTools;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.UI;
using TamblinGames.Core.Utils;

public enum InputManagerLockContext { WindowManagerAnimating = 0 }

// Minimal for now: the gate of button presses with its lock contexts; the application shell's input Part replaces it.
public sealed class InputManager : PersistentSingleton<InputManager>
{
    public readonly List<InputManagerLockContext> LockedContexts = new();
    private WindowManager? watched;

    public bool IsLocked => LockedContexts.Count > 0;

    protected override void OnCreate()
    {
        base.OnCreate();
        watched = WindowManager.Instance;
        if (watched != null) watched.OnStateChanged += OnWindowManagerStateChanged;
    }

    protected override void OnDestroy()
    {
        if (watched.IsAlive()) watched.OnStateChanged -= OnWindowManagerStateChanged;
        base.OnDestroy();
    }

    private void OnWindowManagerStateChanged(bool ready)
    {
        if (ready) LockedContexts.Remove(InputManagerLockContext.WindowManagerAnimating);
        else if (!LockedContexts.Contains(InputManagerLockContext.WindowManagerAnimating)) LockedContexts.Add(InputManagerLockContext.WindowManagerAnimating);
    }

    public void RegisterInput(GUIInput input)
    {
        if (IsLocked)
        {
            Debugger.LogInfo("Input locked");
            return;
        }
        Debugger.LogVerbose("Executing input action for: " + input.Name);
        input.Action();
    }
}

// Minimal for now: a button press routed through the input manager, and the device back key for back buttons of
// the top window; the application shell's input Part replaces it (with the pause and quit-dialog rules).
public abstract class GUIInput : Component
{
    public Button? button;
    public bool isBackButton;
    public bool isPauseButton;
    public bool checkBack;

    protected override void OnCreate()
    {
        button = Get<Button>();
        if (button == null) Debug.LogError("[GUIInput] " + Name + " has no button.");
        if (isBackButton) checkBack = true;
    }

    protected override void OnEnable() => button?.OnClick.AddListener(OnClick);
    protected override void OnDisable() => button?.OnClick.RemoveListener(OnClick);

    public void OnClick() => InputManager.Instance?.RegisterInput(this);

    public virtual void Action() { }

    /// <summary>The device back key presses a back button that lies in the top window while the window manager is ready.</summary>
    protected override void OnUpdate()
    {
        if (!(checkBack || isBackButton) || !Quor.Engine.Input.InputSystem.Current.BackPressed) return;
        if (!WindowManager.IsInstanceValid) return;
        var manager = WindowManager.Instance;
        if (manager == null || !manager.Initialized || !manager.IsReady) return;
        if (button != null && !button.IsInteractable()) return;
        var top = (Window?)manager.CurrentPopup ?? manager.CurrentWindow;
        var root = top?.SceneObject;
        if (root == null) return;
        for (var o = SceneObject; o != null; o = o.Parent)
        {
            if (o != root) continue;
            InputManager.Instance?.RegisterInput(this);
            return;
        }
    }
}
