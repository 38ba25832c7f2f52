using System.Collections;
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using QuorCasual.Game.Match3Engine.LevelControllers;

/// <summary>
/// Wakes a board's dormant cells once enough collected tiles have reached its counter: the counter's sender flies
/// copies of the tiles of its kind to it, each arrival adds the tile's value, and when the target is reached the
/// reshuffle is blocked, the scene is told, and after <see cref="delayToExpand"/> every dormant cell opens at once.
/// The board grows once; later arrivals only count.
/// </summary>
public class BoardExtenderController : AbstractBoardController
{
    public DestroyTilesPair? tilePair;
    public float delayToExpand;
    public List<ExpandableBoardPiece> expandablePieces = new();
    public ExtenderCounterPanel? uiCounterPanel;
    public SendSpecificTileToUI? sendSpecificTileToUI;

    private bool expanding;
    private bool subscribed;

    /// <summary>Raised when the target is reached, before the delay.</summary>
    public static event Action<List<ExpandableBoardPiece>>? OnPreAwakeAllExpandableBoardPieces;

    /// <summary>Raised after every dormant cell has been woken.</summary>
    public static event Action<List<ExpandableBoardPiece>>? OnAwakeAllExpandableBoardPieces;

    public static void RaisePreAwake(List<ExpandableBoardPiece> pieces) => OnPreAwakeAllExpandableBoardPieces?.Invoke(pieces);

    public override void InitComponent()
    {
        GetAllExpandablePieces();
        if (tilePair != null) tilePair.current = 0;
        HandleOnUICounterPanelCreated(SceneObject, ExtenderCounterPanel.Create(this));
        if (subscribed) return;
        SendSpecificTileToUI.OnSpecificTileReachedUI += HandleOnSpecificTileReachedUI;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) SendSpecificTileToUI.OnSpecificTileReachedUI -= HandleOnSpecificTileReachedUI;
        subscribed = false;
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

    public void HandleOnUICounterPanelCreated(SceneObject owner, ExtenderCounterPanel? panel)
    {
        if (!ReferenceEquals(owner, SceneObject) || panel == null) return;
        uiCounterPanel = panel;
        sendSpecificTileToUI = panel.GetSendSpecificTileToUI();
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
        tilePair.current += tile.TileValue;
        uiCounterPanel?.SetCurrentDestroyTiles(tilePair.current);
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

/// <summary>
/// The board extender's counter panel: a count of the tiles still wanted drawn over the dormant cells,
/// with the sender that flies collected tiles of its kind to it.
/// </summary>
[StandIn(StandInOwner.HUD)]
public class ExtenderCounterPanel : Component
{
    private Quor.Engine.Rendering.TextRenderer? label;
    private SendSpecificTileToUI? sender;
    private int target;

    public bool IsFinished { get; private set; }

    public int Current { get; private set; }

    public static ExtenderCounterPanel? Create(BoardExtenderController extender)
    {
        var pair = extender.tilePair;
        if (pair == null) return null;
        var obj = new SceneObject("ExtenderCounterPanel", extender.Transform);
        obj.Transform.Position = Centre(extender.expandablePieces) ?? extender.Transform.Position;
        var panel = obj.Add<ExtenderCounterPanel>();
        panel.target = pair.number;
        panel.sender = obj.Add<SendSpecificTileToUI>();
        panel.sender.specificSenderData = new SpecificSenderData
        {
            isByColor = pair.isByColor, specificColor = pair.tileColor, tileType = pair.tileType, isByFamily = pair.isByFamily, familyType = pair.familyType,
        };
        panel.sender.specificTargetToFlyTo = obj.Transform;
        panel.sender.Enable();
        panel.SetCurrentDestroyTiles(pair.current);
        return panel;
    }

    private static Vector3? Centre(List<ExpandableBoardPiece> cells)
    {
        if (cells.Count == 0) return null;
        var sum = Vector3.Zero;
        foreach (var cell in cells) sum += cell.Transform.Position;
        var c = sum / cells.Count;
        return new Vector3(c.X, c.Y, c.Z - 1f);
    }

    protected override void OnCreate()
    {
        label = Add<Quor.Engine.Rendering.TextRenderer>();
        label.FontSize = 48;
        label.CharacterSize = 0.014f;
        label.Color = new Quor.Engine.Maths.Color(0.75f, 0.95f, 1f);
        label.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
        label.SortingOrder = 50;
    }

    public SendSpecificTileToUI? GetSendSpecificTileToUI() => sender;

    public void SetCurrentDestroyTiles(int current)
    {
        Current = current;
        if (label != null && !IsFinished) label.Text = Math.Max(0, target - current).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Finishes once: the sender stops and the count goes.</summary>
    public void FinishPanelUI()
    {
        if (IsFinished) return;
        IsFinished = true;
        sender?.Disable();
        if (label != null) label.Text = "";
    }
}
