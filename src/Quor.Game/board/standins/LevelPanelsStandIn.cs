// Thin stand-ins for the soft-lose and pause pop-ups over a level and the game screen under them, until their
// windows are built. Each shows the window's placeholder look and does only what the level's flow needs of it: it
// closes on a tap of its button (or the back key), and each close continues the flow as the real pop-up will. Each
// is replaced, never duplicated, when its window is built.
using System.Collections;
using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.Text;
using Quor.Engine.UI;
using QuorCasual.blackBoard;
using QuorCasual.Game.Match3Engine.GameFlow;
using QuorCasual.Menu.Loading;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI;

/// <summary>Plugs the stand-in content of the level's windows into the window catalogue.</summary>
[StandIn(StandInOwner.WINDOWS)]
public static class LevelPanelsStandIn
{
    public const string CONTINUE_KEY = "level_panel_continue";

    public static void Install()
    {
        WindowCatalogue.SetContent(WindowId.GameMain, BuildGameMain);
        WindowCatalogue.SetContent(WindowId.SoftLosePopupConsumable, root => Build<SoftLoseConsumableWindowLogic>(root, "More moves?", true));
        WindowCatalogue.SetContent(WindowId.PausePopup, root => Build<PausePanelWindowLogic>(root, "Paused", true));
    }

    /// <summary>The game screen lets the board and the HUD show through.</summary>
    private static void BuildGameMain(SceneObject root) => root.FindChild("Backdrop")?.SetActive(false);

    private static void Build<TLogic>(SceneObject root, string title, bool withButton) where TLogic : LevelPanelPlaceholder, new()
    {
        var panel = root.FindChild(WindowClips.PanelPath)!;
        WindowCatalogue.Text("Soon", panel, "window_coming_soon", 44).RectTransform.AnchoredPosition = new Vector2(0, 220);
        var label = WindowCatalogue.Element<Label>("Title", panel);
        label.RichText = false;
        label.FontSize = 72;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RectTransform.SizeDelta = new Vector2(860, 120);
        label.RectTransform.AnchoredPosition = new Vector2(0, 60);
        label.Text = title;
        root.Add<TLogic>();
        if (!withButton) return;
        var button = ButtonAt(panel, "Continue", null, new Vector2(0, -200), new Vector2(560, 140));
        WindowCatalogue.Text("Label", button, CONTINUE_KEY, 52).RaycastTarget = false;
        button.Add<PlaceholderCloseInput>();
    }

    private static SceneObject ButtonAt(SceneObject parent, string name, string? text, Vector2 position, Vector2 size)
    {
        var image = WindowCatalogue.Element<Image>(name, parent);
        image.Color = new Color(0.25f, 0.55f, 0.85f);
        image.RectTransform.SizeDelta = size;
        image.RectTransform.AnchoredPosition = position;
        image.Add<Button>().TargetGraphic = image;
        if (text != null)
        {
            var label = WindowCatalogue.Element<Label>("Label", image.SceneObject);
            label.RichText = false;
            label.FontSize = 60;
            label.Alignment = TextAnchor.MiddleCenter;
            label.RectTransform.SizeDelta = size;
            label.Text = text;
            label.RaycastTarget = false;
        }
        return image.SceneObject;
    }
}

/// <summary>The continue button of a placeholder pop-up; the back key presses it while its pop-up is on top.</summary>
[StandIn(StandInOwner.WINDOWS)]
public sealed class PlaceholderCloseInput : GUIInput
{
    protected override void OnCreate()
    {
        isBackButton = true;
        base.OnCreate();
    }

    public override void Action() => GetInParent<LevelPanelPlaceholder>()?.Continue();
}

/// <summary>Base of the placeholder pop-ups: closes itself on <see cref="Continue"/>, or <see cref="autoCloseSeconds"/> after its entry.</summary>
[StandIn(StandInOwner.WINDOWS)]
public abstract class LevelPanelPlaceholder : WindowLogic
{
    public float autoCloseSeconds = -1f;
    protected bool closing;

    public abstract WindowId Id { get; }

    public override void WindowPreShow(Window window, bool forward)
    {
        base.WindowPreShow(window, forward);
        closing = false;
    }

    public override void WindowAnimationEnded(Window window, GUIAnimationContext guiAnimationContext)
    {
        base.WindowAnimationEnded(window, guiAnimationContext);
        if (guiAnimationContext == GUIAnimationContext.Entry && autoCloseSeconds >= 0f) StartRoutine(CloseLater());
    }

    private IEnumerator CloseLater()
    {
        yield return Wait.Seconds(autoCloseSeconds);
        Continue();
    }

    /// <summary>Closes the pop-up once; <see cref="OnContinue"/> says what the flow does next.</summary>
    public void Continue()
    {
        if (closing) return;
        closing = true;
        OnContinue();
        WindowManager.Instance?.ClosePopup(Id, NavigationActionPriority.ExecuteWhenReady);
    }

    protected virtual void OnContinue() { }
}

/// <summary>Stand-in: the soft-lose pop-up paid with an extra-moves consumable; declining opens the lose pop-up (through the HUD).</summary>
[StandIn(StandInOwner.WINDOWS)]
public sealed class SoftLoseConsumableWindowLogic : LevelPanelPlaceholder
{
    public override WindowId Id => WindowId.SoftLosePopupConsumable;

    /// <summary>Declined: once this pop-up has gone and the windows are idle, the HUD opens the retry step.</summary>
    protected override void OnContinue()
    {
        var hud = QuorGame.IsInstanceValid ? QuorGame.Instance?.UI : null;
        hud?.StartRoutine(RetryWhenReady(hud));
    }

    private static IEnumerator RetryWhenReady(GameUiController hud)
    {
        yield return Wait.NextFrame;
        yield return Wait.Until(static () => WindowManager.Instance is { IsReady: true, CurrentPopup: null });
        hud.ShowRetryPanel();
    }
}

/// <summary>Stand-in: the soft-lose pop-up of the coin store; declares the more-moves event the flow listens to.</summary>
[StandIn(StandInOwner.WINDOWS)]
public static class SoftLosePanelWindowLogic
{
    /// <summary>Declared for the flow; nothing raises it.</summary>
    public static event Action? OnMoreMoves;

    static SoftLosePanelWindowLogic() => StaticStateRegistry.Register(() => OnMoreMoves = null);

    public static bool HasMoreMovesSubscribers => OnMoreMoves != null;
}

/// <summary>
/// Stand-in: the pause pop-up; the board is paused while it is open and resumes when it is continued. Only a board
/// in play is paused: pausing the free fall or a board change would restart them on resuming.
/// </summary>
[StandIn(StandInOwner.WINDOWS)]
public sealed class PausePanelWindowLogic : LevelPanelPlaceholder
{
    public override WindowId Id => WindowId.PausePopup;

    public override void WindowShown(Window window)
    {
        base.WindowShown(window);
        var logic = BoardEngineLinks.Logic;
        if (logic != null && ReferenceEquals(logic.CurrentState, logic.playingGameState)) logic.ChangeStateToGamePausedMatch3(null);
    }

    /// <summary>The board resumes first, so the pop-up's exit plays on running time.</summary>
    protected override void OnContinue() => Resume();

    /// <summary>Closed another way (the HUD's pause toggle): the board resumes as well.</summary>
    public override void WindowPreHide(Window window, bool forward)
    {
        base.WindowPreHide(window, forward);
        Resume();
    }

    private static void Resume()
    {
        var logic = BoardEngineLinks.Logic;
        if (logic?.fsm is { } fsm && ReferenceEquals(fsm.CurrentState, logic.pauseGameState)) fsm.RevertToPreviousState();
    }
}
