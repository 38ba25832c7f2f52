// Thin stand-ins for the services of special-tile effects, level mechanics and the scene around the board
// that the board model calls. Only the members it uses; each is replaced, never duplicated, when built.
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

// ---- Special-tile effects and combinations ----

// ---- Level mechanics ----

/// <summary>Stand-in: a rectangular cage panel with lives; every live panel is in <see cref="allCagePanels"/>.</summary>
public class CagePanel : BoardCoverer
{
    public static readonly List<CagePanel> allCagePanels = new();

    static CagePanel() => StaticStateRegistry.Register(allCagePanels.Clear);

    public int Lives { get; set; } = 1;

    public int GetLivesLeft() => Lives;

    protected override void OnCreate() => allCagePanels.Add(this);

    protected override void OnDestroy() => allCagePanels.Remove(this);

    public override void HitCover() => Lives = Math.Max(0, Lives - 1);

    public override AISearchController.AISearchTarget? GetAISearchTarget() => null;
}

/// <summary>Stand-in: an irregular cage panel with lives.</summary>
public class IrregularCagePanel : Component
{
    public int lives = 1;

    public int GetLivesLeft() => lives;
}

// ---- Scene around the board ----

/// <summary>Stand-in: the world layout of a level, with its first-plane camera.</summary>
public class BaseLayout : Component
{
    public Quor.Engine.Rendering.Camera? firstPlaneCamera;
}

// ---- HUD and tutorials ----

/// <summary>
/// Stand-in: the in-level HUD, with the camera that draws it; raises <see cref="OnGameUiLoaded"/> when created.
/// When the reshuffle gives up it opens the dialog pop-up in the no-possible-moves context, as the HUD does.
/// </summary>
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
        messageText.Text = Language.Get(key);
        messageText.SceneObject.SetActive(true);
    }

    public void HideMessage()
    {
        currentMessageKey = null;
        if (messageText != null) messageText.SceneObject.SetActive(false);
    }
}

/// <summary>Stand-in: the board tutorials' controller, with the camera that draws tutorials.</summary>
public sealed class TutorialBoardController : Singleton<TutorialBoardController>
{
    public Quor.Engine.Rendering.Camera? tutorialsCamera;
}

// ---- Board characters ----

/// <summary>Stand-in: a board character behaviour that frees caged tiles.</summary>
public class CageDestroyer : Component
{
    public bool idle = true;

    public bool IsIdle() => idle;
}

/// <summary>Stand-in: a board character behaviour that takes drop tiles.</summary>
public class DropperDestroyer : Component
{
    public bool idle = true;

    public bool IsIdle() => idle;
}

// ---- Scripted characters ----

/// <summary>
/// Stand-in: a description of tiles a scripted character looks for; -1 accepts any type or colour, an empty family
/// any family. Tiles on blocked and on empty cells are admitted unless switched off.
/// </summary>
[Serializable]
public sealed class TileSpawnInfo
{
    public int tileType = -1;
    public int tileColor = -1;
    public string tileFamily = string.Empty;
    public bool admitBlockedPieces = true;
    public bool admitEmptyPieces = true;
    public bool excludeReserved;

    public TileSpawnInfo() { }

    public TileSpawnInfo(int tileType, int tileColor)
    {
        this.tileType = tileType;
        this.tileColor = tileColor;
    }

    public bool IsSameTile(AbstractTile? tile)
    {
        if (tile == null || (tileType >= 0 && tile.tileType != tileType) || (tileColor >= 0 && tile.tileColor != tileColor)) return false;
        if (excludeReserved && tile.cantBeTarget) return false;
        if (tileFamily.Length > 0)
        {
            var types = BoardEngineLinks.Manager?.tileTypeAsset;
            if (types == null || tile.tileType < 0 || tile.tileType >= types.GetNames().Count || types.GetTileFamily(tile.tileType) != tileFamily) return false;
        }
        var piece = tile.BoardPiece;
        if (!admitBlockedPieces && piece is Match3BoardPiece { IsBlocked: true }) return false;
        if (!admitEmptyPieces && piece != null && piece.IsEmpty) return false;
        return true;
    }
}

