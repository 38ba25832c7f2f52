using System.Collections;
using System.Numerics;
using Quor.Engine.Rendering;

/// <summary>
/// Colours a battle cell with its owner's material and draws the outline of each owner's territory: each quarter of
/// the cell picks a rounded corner, a straight border, an inner corner or a plain fill from whether the cells on its
/// two sides and its diagonal have the same owner, so neighbouring cells of one owner merge into one rounded region.
/// The quarter sprites are drawn for the top-left quarter; the others flip or turn them.
/// Lifecycle: drawn at set-up, when the board is shown and on every board-shape change (as any neighbour-drawn
/// renderer), and one frame after any battle cell changes owner.
/// </summary>
public class BattleBoardPieceRenderer : BoardPieceRenderer
{
    public enum PieceSlot { TOPLEFT = 0, TOPRIGHT = 1, BOTTOMLEFT = 2, BOTTOMRIGHT = 3 }

    public static readonly string[] SlotNames = { "TopLeft", "TopRight", "BottomLeft", "BottomRight" };

    public Material? enemyMat;
    public Material? playerMat;
    public Material? emptyMat;
    public Sprite? rounded;
    public Sprite? normalBorder;
    public Sprite? normal;
    public Sprite? corner;
    public SpriteRenderer?[] slotsRenderer = new SpriteRenderer?[4];

    private readonly Action<BattleBoardPiece> ownerHandler;
    private bool listening;

    public BattleBoardPieceRenderer() => ownerHandler = _ => StartRoutine(RedrawNextFrame());

    protected override void OnCreate()
    {
        for (var i = 0; i < 4; i++)
            slotsRenderer[i] = SceneObject.FindChild(SlotNames[i])?.Get<SpriteRenderer>() ?? slotsRenderer[i];
    }

    public override void InitComponent()
    {
        base.InitComponent();
        UpdateRenderer();
        if (listening) return;
        BattleBoardPiece.OnBattelBoardPieceOwnerChanged += ownerHandler;
        listening = true;
    }

    protected override void OnDestroy()
    {
        BattleBoardPiece.OnBattelBoardPieceOwnerChanged -= ownerHandler;
        listening = false;
    }

    private IEnumerator RedrawNextFrame()
    {
        yield return null;
        CreateSlot();
    }

    public override void UpdateRenderer()
    {
        base.UpdateRenderer();
        CreateSlot();
    }

    public void CreateSlot()
    {
        for (var i = 0; i < 4; i++) SetSlotSprite((PieceSlot)i, slotsRenderer[i]);
    }

    public void AssignMaterial(Material? mat)
    {
        foreach (var sr in slotsRenderer)
        {
            if (sr != null) sr.SharedMaterial = mat;
        }
    }

    public void SetPlayerOwnedSprite() => AssignMaterial(playerMat);

    public void SetEnemyOwnedSprite() => AssignMaterial(enemyMat);

    public void SetEmptySprite() => AssignMaterial(emptyMat);

    /// <summary>The neighbour in that sense exists, is a battle cell and has this cell's owner.</summary>
    public bool IsSameOwner(LinkSense sense) =>
        boardPiece is BattleBoardPiece me && GetNearPiece(sense) is BattleBoardPiece other && other.ownedBy == me.ownedBy;

    /// <summary>The sprite of one quarter and how it is flipped or turned, from the same-owner answers of its sides and diagonal.</summary>
    public readonly record struct SlotLook(Sprite? Sprite, bool FlipX, bool FlipY, float ZAngle);

    /// <summary>The look of a quarter: rounded with neither side, a border with one, a plain fill or an inner corner with both.</summary>
    public SlotLook LookOf(PieceSlot slot, bool sA, bool sB, bool sD)
    {
        var right = slot is PieceSlot.TOPRIGHT or PieceSlot.BOTTOMRIGHT;
        var bottom = slot is PieceSlot.BOTTOMLEFT or PieceSlot.BOTTOMRIGHT;
        if (!sA && !sB) return new SlotLook(rounded, right, bottom, 0f);
        if (sB && !sA) return new SlotLook(normalBorder, right, false, 0f);
        if (sA && !sB) return new SlotLook(normalBorder, false, false, bottom ? 90f : -90f);
        return sD ? new SlotLook(normal, false, false, 0f) : new SlotLook(corner, right, bottom, 0f);
    }

    public static (LinkSense A, LinkSense B, LinkSense D) SensesOf(PieceSlot slot) => slot switch
    {
        PieceSlot.TOPLEFT => (LinkSense.LEFT, LinkSense.TOP, LinkSense.TOP_LEFT),
        PieceSlot.TOPRIGHT => (LinkSense.RIGHT, LinkSense.TOP, LinkSense.TOP_RIGHT),
        PieceSlot.BOTTOMLEFT => (LinkSense.LEFT, LinkSense.BOTTOM, LinkSense.BOTTOM_LEFT),
        _ => (LinkSense.RIGHT, LinkSense.BOTTOM, LinkSense.BOTTOM_RIGHT),
    };

    public void SetSlotSprite(PieceSlot slot, SpriteRenderer? renderer)
    {
        if (renderer == null) return;
        var (a, b, d) = SensesOf(slot);
        var look = LookOf(slot, IsSameOwner(a), IsSameOwner(b), IsSameOwner(d));
        renderer.Sprite = look.Sprite;
        renderer.FlipX = look.FlipX;
        renderer.FlipY = look.FlipY;
        var euler = renderer.Transform.EulerAngles;
        renderer.Transform.EulerAngles = look.ZAngle == 0f ? Vector3.Zero : new Vector3(euler.X, euler.Y, look.ZAngle);
    }
}
