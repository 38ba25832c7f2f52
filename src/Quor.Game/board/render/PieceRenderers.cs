using System.Collections;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;

/// <summary>
/// Base of everything a cell creates to draw itself (its background and its feature).
/// Lifecycle: instantiated by the cell under itself at its local origin, then <see cref="InitComponent"/> once;
/// lives and dies with the cell's object.
/// </summary>
public abstract class PieceRenderer : Component
{
    public abstract void InitComponent();
}

/// <summary>A cell renderer drawn with one sprite: the sprite renderer on its own object unless one is set.</summary>
public class PieceSpriteRenderer : PieceRenderer
{
    public SpriteRenderer? spriteRenderer;

    public override void InitComponent()
    {
        if (spriteRenderer == null) Reset();
    }

    /// <summary>Takes the sprite renderer on the renderer's own object.</summary>
    public void Reset() => spriteRenderer = Get<SpriteRenderer>();
}

/// <summary>
/// A cell renderer that draws from its eight neighbours. It draws first once the board is shown (at once for a
/// cell made while the board is shown), and again on every board-shape change and every later showing, while it
/// is enabled. Until its first drawing it shows nothing (<see cref="HideUntilDrawn"/>), so the board never
/// appears in any shape but its own.
/// </summary>
public class BoardPieceRenderer : PieceRenderer
{
    /// <summary>The neighbour numbering of renderers that draw from their neighbours (not the cells' own link order).</summary>
    public enum LinkSense { LEFT = 0, TOP = 1, RIGHT = 2, BOTTOM = 3, TOP_LEFT = 4, TOP_RIGHT = 5, BOTTOM_RIGHT = 6, BOTTOM_LEFT = 7, COUNT = 8 }

    private static readonly BoardCoord[] senseDirs =
    {
        new(0, -1), new(-1, 0), new(0, 1), new(1, 0), new(-1, -1), new(-1, 1), new(1, 1), new(1, -1),
    };

    public Match3BoardPiece? boardPiece;
    public Match3BoardPiece?[] nearPieces = new Match3BoardPiece?[8];
    public Color rendererColor = Color.White;
    public bool boardIsShowing;

    public event Action? OnBoardPieceRendererUpdated;

    private readonly Action bordersHandler;
    private readonly Action<float, float> showHandler;

    public BoardPieceRenderer()
    {
        bordersHandler = UpdateRenderer;
        showHandler = (_, _) =>
        {
            boardIsShowing = true;
            UpdateRenderer();
        };
    }

    public Match3BoardPiece? BoardPiece => boardPiece;
    public Match3BoardPiece?[] NearPieces => nearPieces;

    public override void InitComponent()
    {
        boardPiece = GetInParent<Match3BoardPiece>(true);
        boardIsShowing = Match3Logic.IsBoardShown;
        HideUntilDrawn();
        StartRoutine(WaitThenDraw());
    }

    /// <summary>What the renderer shows before its first drawing; nothing by default.</summary>
    protected virtual void HideUntilDrawn() { }

    private IEnumerator WaitThenDraw()
    {
        while (boardPiece == null || boardPiece.BoardPosition == new BoardCoord(-1, -1) || !boardIsShowing)
            yield return Wait.NextFrame;
        UpdateRenderer();
    }

    protected override void OnEnable()
    {
        Match3BoardRenderer.OnBordersNeedRecalculation += bordersHandler;
        Match3Logic.OnShowBoard += showHandler;
    }

    protected override void OnDisable()
    {
        Match3BoardRenderer.OnBordersNeedRecalculation -= bordersHandler;
        Match3Logic.OnShowBoard -= showHandler;
    }

    public virtual void SetColor(Color _rendererColor) => rendererColor = _rendererColor;

    public virtual void UpdateRenderer()
    {
        for (var s = 0; s < 8; s++) nearPieces[s] = FindNearPiece((LinkSense)s);
        OnBoardPieceRendererUpdated?.Invoke();
    }

    public virtual AbstractBoardPiece? GetNearPiece(LinkSense link) =>
        (int)link is >= 0 and < 8 ? nearPieces[(int)link] : null;

    /// <summary>The cell at the sense's offset in the active board's grid; none outside it or for a slot that is no <see cref="Match3BoardPiece"/>.</summary>
    public Match3BoardPiece? FindNearPiece(LinkSense sense)
    {
        if (boardPiece == null) return null;
        var pos = boardPiece.BoardPosition + GetSenseDir(sense);
        var grid = BoardEngineLinks.Manager?.boardData ?? boardPiece.Board;
        if (grid == null || !grid.IsValidPos(pos.row, pos.col)) return null;
        return grid[pos.row, pos.col] as Match3BoardPiece;
    }

    /// <summary>The unit (row, column) offset of a sense, rows growing downwards; (0, 0) outside 0 to 7.</summary>
    public static BoardCoord GetSenseDir(LinkSense sense) =>
        (int)sense is >= 0 and < 8 ? senseDirs[(int)sense] : new BoardCoord(0, 0);
}
