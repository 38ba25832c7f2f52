using System.Collections;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using QuorCasual.Game.Match3Engine.LevelControllers;
using QuorCasual.UI;

/// <summary>
/// Wakes a board's dormant cells once enough collected tiles have reached its counter: the counter's sender flies
/// copies of the tiles of its kind to it, each arrival adds the tile's value, and when the target is reached the
/// reshuffle is blocked, the scene is told, and after <see cref="delayToExpand"/> every dormant cell opens at once.
/// The board grows once; later arrivals only count. The counter is the HUD's counter panel that the configurator on
/// the same object has the HUD create.
/// </summary>
public class BoardExtenderController : AbstractBoardController
{
    public DestroyTilesPair? tilePair;
    public float delayToExpand;
    public List<ExpandableBoardPiece> expandablePieces = new();
    public UICounterPanelConfigurator? uICounterPanelConfigurator;
    public UICounterPanel? uiCounterPanel;
    public SendSpecificTileToUI? sendSpecificTileToUI;

    private bool expanding;
    private bool subscribed;
    private bool panelSubscribed;

    /// <summary>Raised when the target is reached, before the delay.</summary>
    public static event Action<List<ExpandableBoardPiece>>? OnPreAwakeAllExpandableBoardPieces;

    /// <summary>Raised after every dormant cell has been woken.</summary>
    public static event Action<List<ExpandableBoardPiece>>? OnAwakeAllExpandableBoardPieces;

    public static void RaisePreAwake(List<ExpandableBoardPiece> pieces) => OnPreAwakeAllExpandableBoardPieces?.Invoke(pieces);

    protected override void OnCreate()
    {
        uICounterPanelConfigurator = Get<UICounterPanelConfigurator>();
        UICounterPanelConfigurator.OnUICounterPanelCreated += HandleOnUICounterPanelCreated;
        panelSubscribed = true;
    }

    public override void InitComponent()
    {
        GetAllExpandablePieces();
        if (tilePair != null) tilePair.current = 0;
        uICounterPanelConfigurator?.InitComponent();
        if (subscribed) return;
        SendSpecificTileToUI.OnSpecificTileReachedUI += HandleOnSpecificTileReachedUI;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) SendSpecificTileToUI.OnSpecificTileReachedUI -= HandleOnSpecificTileReachedUI;
        if (panelSubscribed) UICounterPanelConfigurator.OnUICounterPanelCreated -= HandleOnUICounterPanelCreated;
        subscribed = panelSubscribed = false;
        StopAllRoutines();
    }

    /// <summary>The active board's expandable cells in board order, each marked empty.</summary>
    public void GetAllExpandablePieces()
    {
        expandablePieces.Clear();
        var board = BoardEngineLinks.Manager?.boardData;
        if (board?.grid == null) return;
        for (var r = 0; r < board.numRows; r++)
            for (var c = 0; c < board.numColumns; c++)
                if (board[r, c] is ExpandableBoardPiece piece)
                {
                    piece.IsEmpty = true;
                    expandablePieces.Add(piece);
                }
    }

    /// <summary>Keeps the panel made for this object and its sender, then stops listening.</summary>
    public void HandleOnUICounterPanelCreated(SceneObject owner, UICounterPanel panel)
    {
        if (!ReferenceEquals(owner, SceneObject)) return;
        uiCounterPanel = panel;
        sendSpecificTileToUI = panel.GetSendSpecificTileToUI();
        if (!panelSubscribed) return;
        UICounterPanelConfigurator.OnUICounterPanelCreated -= HandleOnUICounterPanelCreated;
        panelSubscribed = false;
    }

    public void SetCurrentDestroyTiles(int tileNumber)
    {
        if (tilePair == null || uiCounterPanel == null || tileNumber > tilePair.number) return;
        tilePair.current = tileNumber;
        uiCounterPanel.SetCurrentDestroyTiles(tileNumber);
        if (tilePair.current >= tilePair.number) Extend();
    }

    public void HandleOnSpecificTileReachedUI(SendSpecificTileToUI sender, AbstractTile tile)
    {
        if (tilePair == null || sendSpecificTileToUI == null || !ReferenceEquals(sender, sendSpecificTileToUI)) return;
        // The panel counts the copies reaching it itself.
        tilePair.current += tile.TileValue;
        if (tilePair.current >= tilePair.number) Extend();
    }

    private void Extend()
    {
        uiCounterPanel?.FinishPanelUI();
        if (expanding) return;
        expanding = true;
        StartRoutine(AwakeAllExpandablePieces());
    }

    /// <summary>Blocks the reshuffle, tells the scene, waits, opens every dormant cell, redraws the borders and checks the board.</summary>
    public IEnumerator AwakeAllExpandablePieces()
    {
        var shuffle = BoardEngineLinks.ShuffleController;
        shuffle?.BlockShuffle(this);
        OnPreAwakeAllExpandableBoardPieces?.Invoke(expandablePieces);
        if (delayToExpand > 0f) yield return Wait.Seconds(delayToExpand);
        foreach (var piece in expandablePieces)
        {
            if (!piece.IsAlive()) continue;
            piece.AwakeBoardPiece();
            piece.IsEmpty = false;
        }
        OnAwakeAllExpandableBoardPieces?.Invoke(expandablePieces);
        Match3BoardRenderer.LaunchEventBordersNeedRecalculation();
        shuffle?.UnblockShuffle(this);
        BoardEngineLinks.Logic?.TryCheckStableBoard();
    }
}
