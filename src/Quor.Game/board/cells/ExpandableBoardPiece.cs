/// <summary>
/// A cell of a board area that starts dormant and is opened during the level: while dormant, the tile on it is
/// hidden and frozen (not matchable, destructible, movable, targetable, shuffled, nor moved by gravity), and every
/// tile that arrives on it is frozen too. <see cref="AwakeBoardPiece"/> shows the tile, gives it its own properties
/// back, lets tiles fall through the cell and hides the dormant graphic. There is no way back to dormant.
/// </summary>
public class ExpandableBoardPiece : Match3BoardPiece
{
    public bool isAwaken;
    public CachedTileProperties? cachedTileData;

    private bool listening;

    public override void InitComponent(AbstractBoardRenderer? boardRenderer)
    {
        isAwaken = false;
        if (!AllowTileFalling) IsBlocked = true;
        if (Tile != null)
        {
            if (!Tile.SceneObject.ActiveSelf) Tile.SceneObject.SetActive(true);
            LockTileUnder();
        }
        if (!listening)
        {
            OnTileChanged += HandleOnTileChanged;
            AbstractBoardRenderer.OnBoardFinishedSetup += HandleOnBoardFinishedSetup;
            listening = true;
        }
        base.InitComponent(boardRenderer);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopListening();
    }

    private void StopListening()
    {
        if (!listening) return;
        OnTileChanged -= HandleOnTileChanged;
        AbstractBoardRenderer.OnBoardFinishedSetup -= HandleOnBoardFinishedSetup;
        listening = false;
    }

    /// <summary>The starting tile is put in without a change notice while the board is laid out; it is frozen once the board is complete.</summary>
    private void HandleOnBoardFinishedSetup(AbstractBoardRenderer renderer)
    {
        if (!isAwaken) LockTileUnder();
    }

    public void HandleOnTileChanged(AbstractBoardPiece sender, AbstractTile? tile, AbstractTile? oldTile)
    {
        if (ReferenceEquals(sender, this) && tile != null && ReferenceEquals(tile, Tile)) LockTileUnder();
    }

    /// <summary>Freezes and hides the cell's tile; a tile already frozen keeps the properties saved the first time.</summary>
    public void LockTileUnder()
    {
        var tile = Tile;
        if (tile == null || CachedTileProperties.allCachedTiles.Contains(tile)) return;
        cachedTileData = new CachedTileProperties(tile);
        CageTraps.Freeze(tile);
        tile.tileModelTransform?.Owner.SetActive(false);
    }

    public void UnlockTileUnder() => cachedTileData?.ResetTile();

    /// <summary>Opens the cell; the caller clears <see cref="AbstractBoardPiece.IsEmpty"/> when the cell becomes playable.</summary>
    public void AwakeBoardPiece()
    {
        var tile = Tile;
        if (tile != null)
        {
            tile.tileModelTransform?.Owner.SetActive(true);
            if (tile is MetalGemBlockerTile) tile.tileGraphicController?.tileRenderer?.SetActive(true);
            if (tile is not BlockerTile) IsBlocked = false;
        }
        else IsBlocked = false;
        StopListening();
        AllowTileFalling = true;
        pieceRenderer?.SceneObject.SetActive(false);
        if (cachedTileData != null)
        {
            cachedTileData.ResetTile();
            cachedTileData = null;
        }
        isAwaken = true;
    }
}

/// <summary>The dormant cell's shutter, shown until the cell wakes.</summary>
public class DormantPieceRenderer : PieceRenderer
{
    public override void InitComponent() { }
}

/// <summary>The expandable cell's template: a dormant cell that tiles do not fall through, under a shutter.</summary>
public static class ExpandableTemplates
{
    public const string EXPANDABLE_PIECE = "QuorExpandableBoardPiece";
    public const string DORMANT_PATH = "Sprites/Board/Dormant";

    private static Quor.Engine.Assets.ObjectTemplate? shutter;

    public static void RegisterPieces() => BoardTemplates.RegisterPiece<ExpandableBoardPiece>(EXPANDABLE_PIECE, p =>
    {
        p.allowTileFalling = false;
        p.pieceBackgroundRendererPrefab = BoardTemplates.Background;
        p.pieceRendererPrefab = Shutter;
    });

    public static Quor.Engine.Assets.ObjectTemplate Shutter => shutter ??= new Quor.Engine.Assets.ObjectTemplate("QuorDormantShutter", root =>
    {
        var sprite = root.Add<Quor.Engine.Rendering.SpriteRenderer>();
        sprite.Sprite = QuorCasual.Art.GameArt.Get(DORMANT_PATH);
        sprite.SortingLayerName = BoardTemplates.TILES_LAYER;
        sprite.SortingOrder = 20;
        root.Add<DormantPieceRenderer>();
    });
}
