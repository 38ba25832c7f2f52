using System.Collections;
using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using LinkSense = BoardPieceRenderer.LinkSense;

/// <summary>
/// A tile drawn so that neighbouring tiles of its type merge into one shape with a continuous outline: four corner
/// quarters, each picking a rounded, straight-border, inner-corner or plain piece (drawn for the top-left quarter)
/// and mirroring or turning it by whether the two orthogonal neighbours on its side, and the diagonal between them,
/// hold a tile of the same type. It redraws when its cell's renderer updates its links and whenever a tile of its
/// type is created or destroyed on the board.
/// Lifecycle: created (follows tile creation and destruction), first frame (waits for the owner tile's cell, then
/// follows the cell's renderer), owner destroyed (stops following tiles), destroyed (drops every subscription).
/// </summary>
public abstract class QuorNeighbourRender : TileSpriteRenderer
{
    public enum PieceSlot { TOPLEFT = 0, TOPRIGHT = 1, BOTTOMLEFT = 2, BOTTOMRIGHT = 3 }

    /// <summary>Which piece a quarter shows.</summary>
    public enum PieceKind { Rounded, NormalBorder, Normal, Corner }

    /// <summary>A quarter's piece with its mirrors and its turn about z in degrees.</summary>
    public readonly record struct SlotLook(PieceKind Piece, bool MirrorX, bool MirrorY, float TurnZ);

    public BoardPieceRenderer? myBoardPieceRenderer;
    public int tileType = -1;

    private bool followsTiles;
    private Action? updatedHandler;
    private Action<AbstractTile>? createdHandler;
    private Action<AbstractTile>? destroyedHandler;

    public override void Init(object[] initParameters) { }

    protected override void OnCreate()
    {
        base.OnCreate();
        createdHandler ??= HandleOnTileCreated;
        destroyedHandler ??= HandleOnTileDestroyed;
        Match3TurnDirector.OnTileCreated += createdHandler;
        Match3TurnDirector.OnAnyTileDestroyed += destroyedHandler;
        followsTiles = true;
    }

    protected override void OnStart()
    {
        base.OnStart();
        StartRoutine(WaitForCell());
    }

    protected override void OnDestroy()
    {
        StopFollowingTiles();
        if (myBoardPieceRenderer != null && updatedHandler != null) myBoardPieceRenderer.OnBoardPieceRendererUpdated -= updatedHandler;
        myBoardPieceRenderer = null;
    }

    private void StopFollowingTiles()
    {
        if (!followsTiles) return;
        followsTiles = false;
        Match3TurnDirector.OnTileCreated -= createdHandler;
        Match3TurnDirector.OnAnyTileDestroyed -= destroyedHandler;
    }

    private IEnumerator WaitForCell()
    {
        while (ownerTile == null || ownerTile.BoardPiece is not Match3BoardPiece) yield return Wait.NextFrame;
        var cell = (Match3BoardPiece)ownerTile.BoardPiece!;
        myBoardPieceRenderer = cell.PieceBackgroundRenderer as BoardPieceRenderer;
        if (myBoardPieceRenderer != null)
        {
            updatedHandler ??= UpdateRenderer;
            myBoardPieceRenderer.OnBoardPieceRendererUpdated += updatedHandler;
        }
        tileType = cell.Tile?.tileType ?? ownerTile.tileType;
        UpdateRenderer();
    }

    private void HandleOnTileCreated(AbstractTile tile)
    {
        if (tile.tileType == tileType) UpdateRenderer();
    }

    private void HandleOnTileDestroyed(AbstractTile tile)
    {
        if (ReferenceEquals(tile, ownerTile))
        {
            StopFollowingTiles();
            return;
        }
        if (tile.tileType == tileType) UpdateRenderer();
    }

    /// <summary>Whether the neighbour cell in that sense holds a tile (the subclasses add: of this renderer's type).</summary>
    public virtual bool IsSameOwner(LinkSense sense)
    {
        var near = myBoardPieceRenderer?.NearPieces;
        if (near == null || (int)sense < 0 || (int)sense >= near.Length) return false;
        var cell = near[(int)sense];
        return cell != null && cell.Tile != null;
    }

    protected bool HoldsSameType(LinkSense sense)
    {
        var cell = myBoardPieceRenderer?.NearPieces[(int)sense];
        return cell?.Tile != null && cell.Tile.tileType == tileType;
    }

    public abstract void UpdateRenderer();

    /// <summary>The quarter table: H and V are the slot's horizontal and vertical neighbours, D the diagonal between them.</summary>
    public static SlotLook Choose(PieceSlot slot, bool h, bool v, bool d)
    {
        var right = slot is PieceSlot.TOPRIGHT or PieceSlot.BOTTOMRIGHT;
        var bottom = slot is PieceSlot.BOTTOMLEFT or PieceSlot.BOTTOMRIGHT;
        if (!h && !v) return new SlotLook(PieceKind.Rounded, right, bottom, 0f);
        if (v && !h) return new SlotLook(PieceKind.NormalBorder, right, false, 0f);
        if (h && !v) return new SlotLook(PieceKind.NormalBorder, false, false, bottom ? 90f : -90f);
        return d ? new SlotLook(PieceKind.Normal, false, false, 0f) : new SlotLook(PieceKind.Corner, right, bottom, 0f);
    }

    /// <summary>The slot's look from its neighbours; the diagonal is asked only when both orthogonal neighbours hold.</summary>
    public SlotLook LookOf(PieceSlot slot)
    {
        var (hs, vs, ds) = slot switch
        {
            PieceSlot.TOPLEFT => (LinkSense.LEFT, LinkSense.TOP, LinkSense.TOP_LEFT),
            PieceSlot.TOPRIGHT => (LinkSense.RIGHT, LinkSense.TOP, LinkSense.TOP_RIGHT),
            PieceSlot.BOTTOMLEFT => (LinkSense.LEFT, LinkSense.BOTTOM, LinkSense.BOTTOM_LEFT),
            _ => (LinkSense.RIGHT, LinkSense.BOTTOM, LinkSense.BOTTOM_RIGHT),
        };
        var h = IsSameOwner(hs);
        var v = IsSameOwner(vs);
        var d = h && v && IsSameOwner(ds);
        return Choose(slot, h, v, d);
    }
}

/// <summary>The neighbour-joined look with four sprite renderers, the children of "BackgroundTile".</summary>
public class QuorTileNeighbourRenderer : QuorNeighbourRender
{
    public static readonly string[] SLOT_NAMES = { "TopLeft", "TopRight", "BottomLeft", "BottomRight" };

    public Sprite? rounded, normalBorder, normal, corner;
    public SpriteRenderer?[] slotsRenderer = new SpriteRenderer?[4];

    protected override void OnStart()
    {
        var background = SceneObject.FindChild("BackgroundTile");
        for (var i = 0; i < 4; i++) slotsRenderer[i] = background?.FindChild(SLOT_NAMES[i])?.Get<SpriteRenderer>();
        base.OnStart();
    }

    public override bool IsSameOwner(LinkSense sense) => base.IsSameOwner(sense) && HoldsSameType(sense);

    public override void UpdateRenderer()
    {
        if (myBoardPieceRenderer == null) return;
        for (var s = PieceSlot.TOPLEFT; s <= PieceSlot.BOTTOMRIGHT; s++) SetSlotSprite(s);
    }

    public virtual void SetSlotSprite(PieceSlot slot)
    {
        var renderer = slotsRenderer[(int)slot];
        if (renderer == null) return;
        var look = LookOf(slot);
        renderer.Sprite = look.Piece switch
        {
            PieceKind.Rounded => rounded,
            PieceKind.NormalBorder => normalBorder,
            PieceKind.Normal => normal,
            _ => corner,
        };
        renderer.FlipX = look.MirrorX;
        renderer.FlipY = look.MirrorY;
        var t = renderer.Transform;
        var euler = Rotations.ToEuler(t.LocalRotation);
        t.LocalRotation = look.TurnZ == 0f ? Quaternion.Identity : Rotations.FromEuler(new Vector3(euler.X, euler.Y, look.TurnZ));
    }
}

/// <summary>The neighbour-joined look with four pairs of meshes, foreground and background, mirrored by the sign of their scale.</summary>
public class QuorMeshNeighbourRenderer : QuorNeighbourRender
{
    public Mesh? rounded, normalBorder, normal, corner;
    public MeshRenderer?[] slotsRenderer = new MeshRenderer?[4];
    public MeshRenderer?[] slotsRendererbg = new MeshRenderer?[4];
    public Quaternion[] initialLocalRot = new Quaternion[4];

    protected override void OnStart()
    {
        for (var i = 0; i < 4; i++) initialLocalRot[i] = slotsRenderer[i]?.Transform.LocalRotation ?? Quaternion.Identity;
        base.OnStart();
        UpdateRenderer();
    }

    public override bool IsSameOwner(LinkSense sense) => base.IsSameOwner(sense) && HoldsSameType(sense);

    public static Vector3 FlipX(Vector3 scale, bool flip) => new(flip ? -1f : 1f, scale.Y, scale.Z);

    public static Vector3 FlipY(Vector3 scale, bool flip) => new(scale.X, flip ? -1f : 1f, scale.Z);

    public override void UpdateRenderer()
    {
        if (myBoardPieceRenderer == null) return;
        for (var s = PieceSlot.TOPLEFT; s <= PieceSlot.BOTTOMRIGHT; s++)
        {
            SetSlotSprite(s, slotsRenderer);
            SetSlotSprite(s, slotsRendererbg);
        }
    }

    public virtual void SetSlotSprite(PieceSlot slot, MeshRenderer?[] filters)
    {
        var filter = filters[(int)slot];
        if (filter == null) return;
        var look = LookOf(slot);
        filter.Mesh = look.Piece switch
        {
            PieceKind.Rounded => rounded,
            PieceKind.NormalBorder => normalBorder,
            PieceKind.Normal => normal,
            _ => corner,
        };
        var t = filter.Transform;
        t.LocalScale = FlipY(FlipX(t.LocalScale, look.MirrorX), look.MirrorY);
        var initial = initialLocalRot[(int)slot];
        if (look.TurnZ == 0f)
        {
            t.LocalRotation = initial;
            return;
        }
        var e = Rotations.ToEuler(initial);
        var top = slot is PieceSlot.TOPLEFT or PieceSlot.TOPRIGHT;
        t.LocalRotation = Rotations.FromEuler(top ? new Vector3(e.X, e.Y, e.Z - 90f) : new Vector3(e.X + 180f, e.Y + 180f, e.Z - 90f));
    }
}
