using Quor.Engine.Objects;
using Quor.Engine.UI;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI;

/// <summary>
/// Base of the panels over a running level: the HUD hides while the panel is up, and a retry or exit asked for by
/// a button runs only once the panel has finished hiding (an exit wins over a retry).
/// </summary>
public class GamePanelWindowLogic : HalvaneWindowLogic
{
    public bool hideGameUIWhenShown = true;
    public bool pendingRetry;
    public bool pendingExit;
    public Action? exitAction;
    public Action? retryAction;

    /// <summary>The level's HUD, when a level scene is loaded.</summary>
    protected static GameUiController? Hud => QuorGame.IsInstanceValid ? QuorGame.Instance?.UI : null;

    /// <summary>
    /// The panel object stays loaded from one level to the next, so every showing starts with no request pending:
    /// a request belongs to the showing whose button asked for it.
    /// </summary>
    public override void WindowPreShow(Window window, bool forward)
    {
        pendingExit = false;
        pendingRetry = false;
        exitAction = null;
        retryAction = null;
        base.WindowPreShow(window, forward);
        if (hideGameUIWhenShown && QuorGame.IsInstanceValid) Hud?.DoHideGameUI();
    }

    public override void WindowPreHide(Window window, bool forward)
    {
        base.WindowPreHide(window, forward);
        if (hideGameUIWhenShown && QuorGame.IsInstanceValid) Hud?.DoShowGameUI(true);
    }

    /// <summary>The pending request runs once: hidden again without a new request, the panel does nothing.</summary>
    public override void WindowHidden(Window window)
    {
        base.WindowHidden(window);
        var exit = pendingExit;
        var retry = pendingRetry;
        pendingExit = false;
        pendingRetry = false;
        if (exit) DoExit();
        else if (retry) DoRetry();
    }

    public virtual void Retry()
    {
        DisableButtons();
        pendingRetry = true;
    }

    public virtual void Exit()
    {
        DisableButtons();
        pendingExit = true;
    }

    public virtual void DoRetry() => retryAction?.Invoke();

    public virtual void DoExit() => exitAction?.Invoke();
}
