// Stand-ins for the HUD's in-board messages, the board tutorials and the board characters, with the members the board model
// calls.
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

// ---- HUD and tutorials ----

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

