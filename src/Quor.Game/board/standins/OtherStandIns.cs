// Stand-ins for the in-level HUD, the board tutorials and the board characters, with the members the board model
// calls.
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

// ---- HUD and tutorials ----

/// <summary>
/// Stand-in: the in-level HUD, with the camera that draws it; raises <see cref="OnGameUiLoaded"/> when created.
/// Besides the readout it opens the level's pop-ups through the window framework: the game screen when the level
/// starts, the objective panel when the engine shows it, the free-fall pop-up before the free fall (an action that
/// is finished at once), the soft-lose step when the moves run out (an action that reports later: the extra-moves
/// pop-up when an "ExtraMoves" consumable is held, else the lose pop-up) and the win pop-up after the free fall.
/// When the reshuffle gives up it opens the dialog pop-up in the no-possible-moves context.
/// </summary>
[StandIn(StandInOwner.HUD)]
public class GameUiController : Component
{
    public const string EXTRA_MOVES_ITEM = "ExtraMoves";

    public Quor.Engine.Rendering.Camera? uiCamera;
    public bool isInitialized;
    public float timeToShowSoftLose = 2f;
    public int gameUiShown;
    private bool subscribed;

    /// <summary>The HUD's scene has loaded and its controller exists.</summary>
    public static event Action? OnGameUiLoaded;

    /// <summary>The "ExtraMoves" consumables the player holds, from the item controller.</summary>
    public static Func<int> ExtraMovesHeld = HeldExtraMoves;

    private static int HeldExtraMoves() =>
        QuorCasual.AppManager.QuorManager.IsInstanceValid ? QuorCasual.AppManager.QuorManager.Instance?.itemController?.GetConsumibleQuantiy(EXTRA_MOVES_ITEM) ?? 0 : 0;

    /// <summary>The board scene's owner keeps this HUD before it hears that the HUD has loaded.</summary>
    protected override void OnCreate()
    {
        if (QuorGame.IsInstanceValid && QuorGame.Instance is { } game) game.UI = this;
        OnGameUiLoaded?.Invoke();
    }

    /// <summary>Shows the HUD of the level and registers its flow actions.</summary>
    public virtual void InitComponent()
    {
        if (isInitialized) return;
        isInitialized = true;
        var flow = Flow;
        if (flow != null)
        {
            flow.AddActionBeforeFreeFall(OpenFreeFallPopup);
            flow.AddActionLoseConditionReached(DelayedSoftLose);
        }
        Match3Logic.OnShowObjectivePanel += OpenObjectivePopup;
        Match3Logic.OnFreeFallFinished += HandleOnFreeFallFinished;
        subscribed = true;
        DoShowGameUI(true);
    }

    private static QuorCasual.Game.Match3Engine.GameFlow.GameFlowLogic? Flow => QuorGame.IsInstanceValid ? QuorGame.Instance?.Logic : null;

    private static QuorCasual.UI.WindowManager? Windows =>
        QuorCasual.UI.WindowManager.IsInstanceValid && QuorCasual.UI.WindowManager.Instance is { Initialized: true } w ? w : null;

    protected override void OnEnable() => BoardShuffleController.OnBoardShuffleFailed += OpenNoMovesDialog;

    protected override void OnDisable() => BoardShuffleController.OnBoardShuffleFailed -= OpenNoMovesDialog;

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        Match3Logic.OnShowObjectivePanel -= OpenObjectivePopup;
        Match3Logic.OnFreeFallFinished -= HandleOnFreeFallFinished;
        subscribed = false;
    }

    /// <summary>
    /// Puts the game screen up, over which the level's pop-ups open; a board scene opened directly starts the window
    /// framework on it. The stand-in counts the calls.
    /// </summary>
    public virtual void DoShowGameUI(bool quickEntry)
    {
        gameUiShown++;
        var windows = QuorCasual.UI.WindowManager.Instance;
        if (windows == null) return;
        if (!windows.Initialized)
        {
            windows.Init(QuorCasual.UI.WindowId.GameMain);
            return;
        }
        if (windows.CurrentWindow?.WindowId != QuorCasual.UI.WindowId.GameMain)
            windows.NavigateTo(QuorCasual.UI.WindowId.GameMain, null, QuorCasual.UI.NavigationActionPriority.ExecuteWhenReady);
    }

    public void HandleOnWinGame() { }

    /// <summary>The free fall is over: the win pop-up.</summary>
    public void HandleOnFreeFallFinished() => Open(QuorCasual.UI.WindowId.WinPopup, null, QuorCasual.UI.NavigationActionPriority.ExecuteWhenReady);

    private static void OpenObjectivePopup()
    {
        if (!Open(QuorCasual.UI.WindowId.ObjectivePopup, null, QuorCasual.UI.NavigationActionPriority.ExecuteWhenReady))
            QuorCasual.UI.ObjectivePanelWindowLogic.RaiseClosed();
    }

    private static bool OpenFreeFallPopup()
    {
        Open(QuorCasual.UI.WindowId.FreeFallPopup, new QuorCasual.UI.WindowViewConfiguration(QuorCasual.UI.WindowContext.None, new List<object?> { null }),
            QuorCasual.UI.NavigationActionPriority.ExecuteWhenReady);
        return true;
    }

    /// <summary>The moves have run out: after a moment, the extra-moves offer or the lose pop-up; the flow waits.</summary>
    private bool DelayedSoftLose()
    {
        StartRoutine(SoftLoseLater());
        return false;
    }

    private System.Collections.IEnumerator SoftLoseLater()
    {
        yield return Quor.Engine.Routines.Wait.Seconds(timeToShowSoftLose);
        if (ExtraMovesHeld() > 0 && Open(QuorCasual.UI.WindowId.SoftLosePopupConsumable, new QuorCasual.UI.WindowViewConfiguration(QuorCasual.UI.WindowContext.None, new List<object?>()),
                QuorCasual.UI.NavigationActionPriority.ExecuteIfReady))
            yield break;
        OpenLosePopup();
    }

    /// <summary>The lose pop-up for a level out of moves; without windows the level is lost at once.</summary>
    public static void OpenLosePopup()
    {
        var level = QuorCasual.blackBoard.BlackBoard.IsInstanceValid ? QuorCasual.blackBoard.BlackBoard.Instance?.Level : null;
        if (!Open(QuorCasual.UI.WindowId.LosePopup, new QuorCasual.UI.WindowViewConfiguration(QuorCasual.UI.WindowContext.Lose_OutOfMoves, new List<object?> { level }),
                QuorCasual.UI.NavigationActionPriority.ExecuteWhenReady))
            Flow?.FinishOneActionLoseConditionReached(false);
    }

    /// <summary>Opens a window when the window framework runs; false when it does not.</summary>
    private static bool Open(QuorCasual.UI.WindowId id, QuorCasual.UI.WindowViewConfiguration? configuration, QuorCasual.UI.NavigationActionPriority priority)
    {
        lastOpened = id;
        var windows = Windows;
        return windows != null && windows.NavigateTo(id, configuration, priority);
    }

    /// <summary>The last level window asked for.</summary>
    public static QuorCasual.UI.WindowId lastOpened;

    /// <summary>The context of the last dialog asked for (what the window framework was asked to open).</summary>
    public static QuorCasual.UI.WindowContext? lastDialogContext;

    static GameUiController() => StaticStateRegistry.Register(() =>
    {
        lastDialogContext = null;
        lastOpened = QuorCasual.UI.WindowId.None;
        OnGameUiLoaded = null;
        ExtraMovesHeld = HeldExtraMoves;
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

/// <summary>Stand-in: the director of the level's board characters; the flow only holds the reference.</summary>
[StandIn(StandInOwner.BOARD_CHARACTERS)]
public class CharactersDirector : Component
{
}

/// <summary>Stand-in: a board character behaviour that frees caged tiles.</summary>
[StandIn(StandInOwner.BOARD_CHARACTERS)]
public class CageDestroyer : Component
{
    public bool idle = true;

    public bool IsIdle() => idle;

    /// <summary>Finishes the panel at once, as the wreckage would.</summary>
    public void DoDestroy(CagePanel panel) => panel.DestroyCagePanel(true);
}

/// <summary>Stand-in: a board character behaviour that takes drop tiles.</summary>
[StandIn(StandInOwner.BOARD_CHARACTERS)]
public class DropperDestroyer : Component
{
    public bool idle = true;

    public bool IsIdle() => idle;
}

