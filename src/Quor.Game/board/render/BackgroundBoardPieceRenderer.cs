using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

/// <summary>
/// A cell's piece of the board's background: a coloured square, the grid lines it shares with its right and
/// bottom neighbours, and the outer border where it touches a cell that is not part of the board. Borders and
/// corners come from the eight neighbours alone, so any board shape gets a closed outline.
/// </summary>
public class BackgroundBoardPieceRenderer : BoardPieceRenderer
{
    public const float SHORT_LINE_SCALE = 0.7f;

    public Material? defaultColoredMaterial;
    public bool emptyL, emptyT, emptyR, emptyB, emptyTL, emptyTR, emptyBL, emptyBR;
    private SceneObject? background;
    private SceneObject? lines;
    public Transform? linesTrans;
    private Transform? lineRT, lineRB, lineBR, lineBL;
    public Vector3 lineRT_initialScale, lineRB_initialScale, lineBR_initialScale, lineBL_initialScale;
    private EdgeBackgroundBoardPieceRenderer?[]? edges;

    public SceneObject? Background => background ??= SceneObject.FindChild("Background");
    public SceneObject? Lines => lines ??= SceneObject.FindChild("Lines");
    public Transform? LinesTrans => Lines?.Transform;
    public Transform? LineRT => lineRT ??= Lines?.Transform.Find("LineRightTop");
    public Transform? LineRB => lineRB ??= Lines?.Transform.Find("LineRightBottom");
    public Transform? LineBR => lineBR ??= Lines?.Transform.Find("LineBottomRight");
    public Transform? LineBL => lineBL ??= Lines?.Transform.Find("LineBottomLeft");

    /// <summary>The four sides in <see cref="BoardPieceRenderer.LinkSense"/> order: Left, Top, Right, Bottom.</summary>
    private EdgeBackgroundBoardPieceRenderer?[] Edges => edges ??= new[]
    {
        FindEdge("Left"), FindEdge("Top"), FindEdge("Right"), FindEdge("Bottom"),
    };

    private EdgeBackgroundBoardPieceRenderer? FindEdge(string side) =>
        SceneObject.FindChild("Edges/" + side)?.Get<EdgeBackgroundBoardPieceRenderer>();

    public override void InitComponent()
    {
        base.InitComponent();
        lineRT_initialScale = LineRT?.LocalScale ?? Vector3.One;
        lineRB_initialScale = LineRB?.LocalScale ?? Vector3.One;
        lineBR_initialScale = LineBR?.LocalScale ?? Vector3.One;
        lineBL_initialScale = LineBL?.LocalScale ?? Vector3.One;
    }

    /// <summary>No square, grid lines or border until the neighbours are known: the template holds every part.</summary>
    protected override void HideUntilDrawn()
    {
        Background?.SetActive(false);
        Lines?.SetActive(false);
        foreach (var side in Edges) side?.ShowEdge(false, false, false, false, false);
    }

    /// <summary>Stores the colour and writes it into the shared material's "_Color" (every cell of the template shows it).</summary>
    public override void SetColor(Color _rendererColor)
    {
        base.SetColor(_rendererColor);
        if (defaultColoredMaterial != null) ApplyColor(defaultColoredMaterial, _rendererColor);
    }

    /// <summary>The colour as the material's "_Color"; the engine tints by the main colour, so that is set too.</summary>
    public static void ApplyColor(Material material, Color color)
    {
        material.SetColor("_Color", color);
        material.Color = color;
    }

    public override void UpdateRenderer()
    {
        base.UpdateRenderer();
        var isEmpty = IsEmpty(boardPiece);
        if (isEmpty)
        {
            Background?.SetActive(false);
            Lines?.SetActive(false);
        }
        else
        {
            Background?.SetActive(true);
            Lines?.SetActive(true);
            LineRT?.Owner.SetActive(true);
            LineRB?.Owner.SetActive(true);
            LineBR?.Owner.SetActive(true);
            LineBL?.Owner.SetActive(true);
            UpdateLines();
        }
        UpdateEdges(isEmpty);
    }

    /// <summary>The eight empty flags, then the right and bottom grid lines, each half shortened where it meets the outline.</summary>
    public virtual void UpdateLines()
    {
        ComputeEmptyFlags();
        if (LineRT != null) LineRT.LocalScale = lineRT_initialScale;
        if (LineRB != null) LineRB.LocalScale = lineRB_initialScale;
        if (LineBR != null) LineBR.LocalScale = lineBR_initialScale;
        if (LineBL != null) LineBL.LocalScale = lineBL_initialScale;

        var lineState = ChooseLines(emptyL, emptyT, emptyR, emptyB, emptyTL, emptyTR, emptyBL, emptyBR);
        ApplyHalf(LineRT, lineRT_initialScale, lineState.RightTop);
        ApplyHalf(LineRB, lineRB_initialScale, lineState.RightBottom);
        ApplyHalf(LineBR, lineBR_initialScale, lineState.BottomRight);
        ApplyHalf(LineBL, lineBL_initialScale, lineState.BottomLeft);
    }

    private static void ApplyHalf(Transform? half, Vector3 initial, float scale)
    {
        if (half == null) return;
        if (scale <= 0f)
        {
            half.Owner.SetActive(false);
            return;
        }
        half.LocalScale = new Vector3(initial.X, initial.Y * scale, initial.Z);
    }

    private void ComputeEmptyFlags()
    {
        emptyL = IsEmpty(LinkSense.LEFT);
        emptyT = IsEmpty(LinkSense.TOP);
        emptyR = IsEmpty(LinkSense.RIGHT);
        emptyB = IsEmpty(LinkSense.BOTTOM);
        emptyTL = IsEmpty(LinkSense.TOP_LEFT);
        emptyTR = IsEmpty(LinkSense.TOP_RIGHT);
        emptyBL = IsEmpty(LinkSense.BOTTOM_LEFT);
        emptyBR = IsEmpty(LinkSense.BOTTOM_RIGHT);
    }

    public virtual void UpdateEdges(bool isEmpty)
    {
        if (!isEmpty) ComputeEmptyFlags();
        Span<EdgeParts> choice = stackalloc EdgeParts[4];
        ChooseEdges(choice, isEmpty, emptyL, emptyT, emptyR, emptyB, emptyTL, emptyTR, emptyBL, emptyBR);
        var sides = Edges;
        for (var s = 0; s < 4; s++)
        {
            var e = choice[s];
            sides[s]?.ShowEdge(e.Corner1, e.Line, e.Corner2, e.Corner1Inv, e.Corner2Inv);
        }
    }

    public virtual bool IsEmpty(LinkSense linkSense) => IsEmpty(GetNearPiece(linkSense) as Match3BoardPiece);

    /// <summary>No cell and tunnel cells are empty; board cells and cells tiles fall through are not; a void cell is empty unless it holds a character's auxiliary tile.</summary>
    public virtual bool IsEmpty(Match3BoardPiece? piece)
    {
        if (piece == null || piece.isTunnelPiece) return true;
        if (!piece.IsEmpty || piece.AllowTileFalling) return false;
        return piece.Tile is not CharacterAuxiliarTile;
    }

    // ---- The choice, as pure functions of the neighbour flags ----

    /// <summary>The five parts of one side.</summary>
    public readonly record struct EdgeParts(bool Corner1, bool Line, bool Corner2, bool Corner1Inv, bool Corner2Inv)
    {
        public static readonly EdgeParts None = default;
    }

    /// <summary>Scale of each grid half line: 1 full, 0.7 shortened, 0 hidden.</summary>
    public readonly record struct LineParts(float RightTop, float RightBottom, float BottomRight, float BottomLeft);

    /// <summary>
    /// The sides Left, Top, Right, Bottom of a cell. A side shows when its neighbour is empty; at each end an outer
    /// corner when the neighbour round that end and the diagonal between are empty, an inner corner when the
    /// diagonal is not empty, nothing when the border runs straight on. Written into <paramref name="result"/> (four
    /// sides), so a redraw of every cell's border makes nothing.
    /// </summary>
    public static void ChooseEdges(Span<EdgeParts> result, bool selfEmpty, bool l, bool t, bool r, bool b, bool tl, bool tr, bool bl, bool br)
    {
        result[..4].Clear();
        if (selfEmpty) return;
        if (l) result[0] = new EdgeParts(b && bl, true, t && tl, !bl, !tl);
        if (t) result[1] = new EdgeParts(l && tl, true, r && tr, !tl, !tr);
        if (r) result[2] = new EdgeParts(t && tr, true, b && br, !tr, !br);
        if (b) result[3] = new EdgeParts(r && br, true, l && bl, !br, !bl);
    }

    /// <summary>
    /// The right and bottom grid lines: hidden when that neighbour is empty, each half shortened where the outline
    /// passes its outer end.
    /// </summary>
    public static LineParts ChooseLines(bool l, bool t, bool r, bool b, bool tl, bool tr, bool bl, bool br)
    {
        float rt = 0f, rb = 0f, brh = 0f, blh = 0f;
        if (!r)
        {
            rt = t || tr ? SHORT_LINE_SCALE : 1f;
            rb = b || br ? SHORT_LINE_SCALE : 1f;
        }
        if (!b)
        {
            blh = l || bl ? SHORT_LINE_SCALE : 1f;
            brh = r || br ? SHORT_LINE_SCALE : 1f;
        }
        return new LineParts(rt, rb, brh, blh);
    }
}

/// <summary>One side of a cell's border: a line with an outer and an inner corner at each end.</summary>
public class EdgeBackgroundBoardPieceRenderer : Component
{
    public SpriteRenderer? corner1, corner2, corner1Inv, corner2Inv, line;

    protected override void OnCreate()
    {
        corner1 = Child("Corner1");
        line = Child("Line");
        corner2 = Child("Corner2");
        corner1Inv = Child("Corner1Inv");
        corner2Inv = Child("Corner2Inv");
    }

    private SpriteRenderer? Child(string name) => SceneObject.FindChild(name)?.Get<SpriteRenderer>();

    public void ShowEdge(bool showCorner1, bool showLine, bool showCorner2, bool showInverted1, bool showInverted2)
    {
        Set(corner1, showCorner1);
        Set(line, showLine);
        Set(corner2, showCorner2);
        Set(corner1Inv, showInverted1);
        Set(corner2Inv, showInverted2);
    }

    private static void Set(SpriteRenderer? part, bool show) => part?.SceneObject.SetActive(show);
}
