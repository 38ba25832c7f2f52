// Stand-ins for the in-level HUD, the board tutorials and the board characters, with the members the board model
// calls.
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

// ---- HUD and tutorials ----

/// <summary>
/// Stand-in: the in-level HUD, with the camera that draws it; raises <see cref="OnGameUiLoaded"/> when created.
/// When the reshuffle gives up it opens the dialog pop-up in the no-possible-moves context, as the HUD does.
/// </summary>
[StandIn(StandInOwner.HUD)]
public class GameUiController : Component
{
    public Quor.Engine.Rendering.Camera? uiCamera;
    public bool isInitialized;

    /// <summary>The HUD's scene has loaded and its controller exists.</summary>
    public static event Action? OnGameUiLoaded;

    protected override void OnCreate() => OnGameUiLoaded?.Invoke();

    /// <summary>Shows the HUD of the level; the stand-in only records it.</summary>
    public virtual void InitComponent() => isInitialized = true;

    protected override void OnEnable() => BoardShuffleController.OnBoardShuffleFailed += OpenNoMovesDialog;

    protected override void OnDisable() => BoardShuffleController.OnBoardShuffleFailed -= OpenNoMovesDialog;

    /// <summary>The context of the last dialog asked for (what the window framework was asked to open).</summary>
    public static QuorCasual.UI.WindowContext? lastDialogContext;

    static GameUiController() => StaticStateRegistry.Register(() =>
    {
        lastDialogContext = null;
        OnGameUiLoaded = null;
    });

    public static void OpenNoMovesDialog()
    {
        lastDialogContext = QuorCasual.UI.WindowContext.Dialog_NoPossibleMatchedFound;
        if (QuorCasual.UI.WindowManager.IsInstanceValid && QuorCasual.UI.WindowManager.Instance is { Initialized: true } windows)
            windows.NavigateTo(QuorCasual.UI.WindowId.DialogPopup,
                new QuorCasual.UI.WindowViewConfiguration(QuorCasual.UI.WindowContext.Dialog_NoPossibleMatchedFound, null),
                QuorCasual.UI.NavigationActionPriority.ExecuteWhenReady);
    }
}

/// <summary>
/// Stand-in: the HUD's in-board messages. Registers the reshuffle notice as an action before reshuffle: it shows the
/// message with the key "game_message_reshuffle" (on a world text when one is set), returns false and lets the tiles
/// move 1 s later.
/// </summary>
[StandIn(StandInOwner.HUD)]
public class InBoardMessageController : Component
{
    public Quor.Engine.Rendering.TextRenderer? messageText;
    public string? currentMessageKey;
    public float messageDuration = 1f;

    public void InitComponent(BoardShuffleController shuffle) => shuffle.AddActionBeforeReshuffle(() =>
    {
        ShowMessage("game_message_reshuffle");
        StartRoutine(FinishLater(shuffle));
        return false;
    });

    private System.Collections.IEnumerator FinishLater(BoardShuffleController shuffle)
    {
        yield return Quor.Engine.Routines.Wait.Seconds(messageDuration);
        HideMessage();
        shuffle.FinishOneActionBeforeReshuffle();
    }

    public void ShowMessage(string key)
    {
        currentMessageKey = key;
        if (messageText == null) return;
        messageText.Text = QuorCasual.UI.LocalizedTexts.Translate(key);
        messageText.SceneObject.SetActive(true);
    }

    public void HideMessage()
    {
        currentMessageKey = null;
        if (messageText != null) messageText.SceneObject.SetActive(false);
    }
}

/// <summary>Stand-in: the board tutorials' controller, with the camera that draws tutorials.</summary>
[StandIn(StandInOwner.TUTORIALS)]
public sealed class TutorialBoardController : Singleton<TutorialBoardController>
{
    public Quor.Engine.Rendering.Camera? tutorialsCamera;
}

// ---- Board characters ----

/// <summary>Stand-in: a board character behaviour that frees caged tiles.</summary>
[StandIn(StandInOwner.BOARD_CHARACTERS)]
public class CageDestroyer : Component
{
    public bool idle = true;

    public bool IsIdle() => idle;
}

/// <summary>Stand-in: a board character behaviour that takes drop tiles.</summary>
[StandIn(StandInOwner.BOARD_CHARACTERS)]
public class DropperDestroyer : Component
{
    public bool idle = true;

    public bool IsIdle() => idle;
}

