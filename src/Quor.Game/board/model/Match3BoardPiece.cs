using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;

/// <summary>The eight directions clockwise from Top, named relative to a cell's gravity.</summary>
public enum LinkType { Top = 0, TopRight = 1, Right = 2, BottomRight = 3, Bottom = 4, BottomLeft = 5, Left = 6, TopLeft = 7, Count = 8 }

/// <summary>The direction in which tiles fall through a cell.</summary>
public enum TileGravityDirection { Left = 0, Top = 1, Right = 2, Bottom = 3 }

/// <summary>
/// The playable cell of every board. Each cell has its own gravity, so tiles may fall down, up, left or right in
/// different parts of one board. It keeps its eight surrounding cells (neighbours) and eight links (the cells a tile
/// moves to from here), stored by physical slot (clockwise from up) and read through gravity-relative names, where
/// Bottom is where tiles fall. It also holds the blocked state, the spawner flag, the rule that fills it at board
/// set-up and a reservation taken by a tile on its way in.
/// </summary>
public class Match3BoardPiece : AbstractBoardPiece
{
    /// <summary>Offsets of the physical slots, clockwise from up.</summary>
    public static readonly BoardCoord[] linkOffsets =
    {
        new(-1, 0), new(-1, 1), new(0, 1), new(1, 1), new(1, 0), new(1, -1), new(0, -1), new(-1, -1),
    };

    public TileGravityDirection gravityDirection = TileGravityDirection.Bottom;
    public bool canDrawGizmos = true;
    public TileSpawnRule? initialTileSpawnRule = new();
    public bool isBlocked;
    public bool allowTileFalling = true;
    public bool cantBeTarget;
    public bool ignoredByDiagonalFall;
    public bool isTunnelPiece;
    public int blockCount;
    public bool isTileSpawner;
    public Match3BoardPiece?[]? links;
    public Match3BoardPiece?[] neighbors = new Match3BoardPiece?[8];
    public bool autoDetermineLinks = true;
    public List<RuleEntry>? eligibleSpawnList;
    public int colorIslandIndex;
    public ObjectTemplate? pieceRendererPrefab;
    public ObjectTemplate? pieceBackgroundRendererPrefab;
    public ObjectTemplate? disableEffect;
    public PieceRenderer? pieceRenderer;
    public PieceRenderer? pieceBackgroundRenderer;
    public TileDespawnerBehaviour? tileDespawnerBehaviourRef;
    public bool willHaveSpecialTile;
    public string editorSceneLabel = string.Empty;
    public string editorModeIconName = "Match3BoardPiece";
    public string editorModeIconExtension = "psd";
    public int gravity_sign = 1;
    public ReservePieceData? reserveData;
    public bool disabledCachedIsEmpty;
    public bool disabledCachedAllowTileFalling;
    public InitialCachedData? initialCachedData;
    /// <summary>The gravity scheduler's per-pass answers for this cell (see <see cref="TileGravityController.BeginPassMemo"/>).</summary>
    internal int filledVerticallyStamp;
    internal bool filledVertically;
    internal int readyToFallStamp;
    internal bool readyToFall;
    /// <summary>The possible-move search's run lengths from this cell, per straight direction (see AbstractPossibleMatchFinder).</summary>
    internal FourInts finderRunStamp;
    internal FourInts finderRun;

    protected override void OnDestroy() => base.OnDestroy();

    // ---- Set-up ----

    public override void InitComponent(AbstractBoardRenderer? boardRenderer)
    {
        base.InitComponent(boardRenderer);
        reserveData = new ReservePieceData(this);
        if (links == null || links.Length < 8) links = new Match3BoardPiece?[8];
        SetBoardGravitySign();
        eligibleSpawnList ??= new List<RuleEntry>(2);

        if (boardRenderer?.BoardBackgroundOverrided != null) pieceBackgroundRendererPrefab = boardRenderer.BoardBackgroundOverrided;
        if (pieceBackgroundRendererPrefab != null) pieceBackgroundRenderer = MakePieceRenderer(pieceBackgroundRendererPrefab);
        UpdatePieceRenderer();

        if (Tile != null) initialTileSpawnRule?.ruleEntries.Clear();
        tileDespawnerBehaviourRef = Get<TileDespawnerBehaviour>();
        IsTileSpawner = isTileSpawner;
        initialCachedData = new InitialCachedData(IsEmpty, IsBlocked, allowTileFalling);
    }

    public void UpdatePieceRenderer()
    {
        if (pieceRendererPrefab == null) return;
        pieceRenderer = MakePieceRenderer(pieceRendererPrefab);
    }

    private PieceRenderer? MakePieceRenderer(ObjectTemplate template)
    {
        var instance = World.Current.Instantiate(template, Transform);
        instance.Name = template.Name;
        instance.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        var renderer = instance.Get<PieceRenderer>();
        renderer?.InitComponent();
        return renderer;
    }

    /// <summary>Fills the cell at board set-up from its initial rule, taking a fitting rule from the engine's immediate spawn list.</summary>
    public void ExecuteInitialSpawnRule()
    {
        if (initialTileSpawnRule == null) return;
        var immediate = BoardEngineLinks.Logic?.immediateSpawnList;
        if (immediate != null)
        {
            for (var i = 0; i < immediate.Count; i++)
            {
                var rule = immediate[i];
                if (eligibleSpawnList is { Count: > 0 })
                {
                    var shared = rule.CompareRuleEntries(eligibleSpawnList);
                    if (shared == null) continue;
                    immediate.RemoveAt(i);
                    initialTileSpawnRule.ruleEntries = shared;
                    break;
                }
                if (rule.ruleEntries != null)
                {
                    initialTileSpawnRule.ruleEntries = new List<RuleEntry>(rule.ruleEntries);
                    break;
                }
            }
        }

        if (initialTileSpawnRule.ruleEntries.Count < 1) return;
        var newTile = initialTileSpawnRule.SpawnNewTile(true);
        var renderer = BoardEngineLinks.ActiveRenderer ?? boardRenderer as Match3BoardRenderer;
        if (newTile != null && renderer != null) renderer.AttachTileToBoardAt(this, newTile, false, true, true);
    }

    // ---- State ----

    /// <summary>An empty cell is neither a spawner nor a border cell.</summary>
    public override bool IsEmpty
    {
        get => base.IsEmpty;
        set
        {
            base.IsEmpty = value;
            if (!value) return;
            IsTileSpawner = false;
            IsBorderPiece = false;
        }
    }

    /// <summary>A border cell is neither empty nor a spawner.</summary>
    public override bool IsBorderPiece
    {
        get => base.IsBorderPiece;
        set
        {
            base.IsBorderPiece = value;
            if (value) IsTileSpawner = false;
        }
    }

    /// <summary>Emptying a cell that held a tile clears <see cref="isBlocked"/>.</summary>
    public override AbstractTile? Tile
    {
        get => base.Tile;
        set
        {
            var held = base.Tile != null;
            base.Tile = value;
            if (held && value == null) isBlocked = false;
        }
    }

    public bool IsBlocked
    {
        get => (tile != null && tile.IsBlocker) || IsBorderPiece || blockCount > 0 || isBlocked;
        set => isBlocked = value;
    }

    public int BlockCount
    {
        get => blockCount;
        set => blockCount = Math.Max(0, value);
    }

    public bool AllowTileFalling
    {
        get => allowTileFalling;
        set => allowTileFalling = value;
    }

    /// <summary>Kept in step with the engine's spawner list: a spawner cell is listed exactly once.</summary>
    public bool IsTileSpawner
    {
        get => isTileSpawner;
        set
        {
            isTileSpawner = value;
            var spawners = BoardEngineLinks.Logic?.tileSpawners;
            if (spawners == null) return;
            if (value)
            {
                if (!spawners.Contains(this)) spawners.Add(this);
            }
            else spawners.Remove(this);
        }
    }

    public int GravitySign => gravity_sign;

    public void SetBoardGravitySign() =>
        gravity_sign = gravityDirection is TileGravityDirection.Left or TileGravityDirection.Bottom ? 1 : -1;

    public PieceRenderer? PieceRenderer => pieceRenderer;
    public PieceRenderer? PieceBackgroundRenderer => pieceBackgroundRenderer;

    public TileDespawnerBehaviour? tileDespawnerBehaviour
    {
        get => tileDespawnerBehaviourRef;
        set => tileDespawnerBehaviourRef = value;
    }

    public bool ContainsSpawnType(int spawnType)
    {
        if (eligibleSpawnList == null) return false;
        for (var i = 0; i < eligibleSpawnList.Count; i++)
            if (eligibleSpawnList[i].RuleTileType == spawnType) return true;
        return false;
    }

    public void ResetToInitialCachedData(bool resetEmpty, bool resetBlocked, bool resetAllowFall)
    {
        if (initialCachedData == null) return;
        if (resetEmpty) IsEmpty = initialCachedData.isEmpty;
        if (resetBlocked) isBlocked = initialCachedData.isBlocked;
        if (resetAllowFall) allowTileFalling = initialCachedData.allowTileFalling;
    }

    // ---- Layers (cells hit by effects) ----

    public virtual void HitPiece() { }
    public virtual bool HasLayers() => false;
    public virtual int GetLayersLeft() => HasLayers() ? 0 : -1;

    // ---- Neighbours and links ----

    /// <summary>The physical slot of a gravity-relative direction: (linkType + k) mod 8, k = 0 Bottom, 2 Left, 4 Top, 6 Right.</summary>
    public int GetLinkIndex(LinkType linkType)
    {
        // Left 0, Top 1, Right 2 turn the slots by 2, 4, 6; Bottom (and anything else) keeps them.
        var g = (uint)gravityDirection;
        var k = g < 3u ? (int)(g + 1u) * 2 : 0;
        return ((int)linkType + k) % 8;
    }

    public Match3BoardPiece? GetNeighbor(LinkType neighborType) => neighbors[GetLinkIndex(neighborType)];
    public void SetNeighbor(LinkType neighborType, Match3BoardPiece? newNeighbor) => neighbors[GetLinkIndex(neighborType)] = newNeighbor;

    public Match3BoardPiece? Top { get => GetNeighbor(LinkType.Top); set => SetNeighbor(LinkType.Top, value); }
    public Match3BoardPiece? TopRight { get => GetNeighbor(LinkType.TopRight); set => SetNeighbor(LinkType.TopRight, value); }
    public Match3BoardPiece? Right { get => GetNeighbor(LinkType.Right); set => SetNeighbor(LinkType.Right, value); }
    public Match3BoardPiece? BottomRight { get => GetNeighbor(LinkType.BottomRight); set => SetNeighbor(LinkType.BottomRight, value); }
    public Match3BoardPiece? Bottom { get => GetNeighbor(LinkType.Bottom); set => SetNeighbor(LinkType.Bottom, value); }
    public Match3BoardPiece? BottomLeft { get => GetNeighbor(LinkType.BottomLeft); set => SetNeighbor(LinkType.BottomLeft, value); }
    public Match3BoardPiece? Left { get => GetNeighbor(LinkType.Left); set => SetNeighbor(LinkType.Left, value); }
    public Match3BoardPiece? TopLeft { get => GetNeighbor(LinkType.TopLeft); set => SetNeighbor(LinkType.TopLeft, value); }

    private Match3BoardPiece?[] Links => links ??= new Match3BoardPiece?[8];

    public Match3BoardPiece? GetLink(LinkType linkType) => Links[GetLinkIndex(linkType)];
    public void SetLink(LinkType linkType, Match3BoardPiece? newLink) => Links[GetLinkIndex(linkType)] = newLink;

    public Match3BoardPiece? TopLink { get => GetLink(LinkType.Top); set => SetLink(LinkType.Top, value); }
    public Match3BoardPiece? TopRightLink { get => GetLink(LinkType.TopRight); set => SetLink(LinkType.TopRight, value); }
    public Match3BoardPiece? RightLink { get => GetLink(LinkType.Right); set => SetLink(LinkType.Right, value); }
    public Match3BoardPiece? BottomRightLink { get => GetLink(LinkType.BottomRight); set => SetLink(LinkType.BottomRight, value); }
    /// <summary>The cell a tile falls into next.</summary>
    public Match3BoardPiece? BottomLink { get => GetLink(LinkType.Bottom); set => SetLink(LinkType.Bottom, value); }
    public Match3BoardPiece? BottomLeftLink { get => GetLink(LinkType.BottomLeft); set => SetLink(LinkType.BottomLeft, value); }
    public Match3BoardPiece? LeftLink { get => GetLink(LinkType.Left); set => SetLink(LinkType.Left, value); }
    public Match3BoardPiece? TopLeftLink { get => GetLink(LinkType.TopLeft); set => SetLink(LinkType.TopLeft, value); }

    /// <summary>
    /// The cell next to this one in a gravity-relative direction; null outside the grid or where the slot holds no
    /// playable cell, and with <paramref name="applyFilter"/> also where that cell cannot be linked.
    /// </summary>
    public Match3BoardPiece? GetLinkPiece(LinkType linkType, bool applyFilter)
    {
        var grid = boardData;
        if (grid == null) return null;
        var pos = boardPosition + linkOffsets[GetLinkIndex(linkType)];
        if (!grid.IsValidPos(pos.row, pos.col)) return null;
        if (grid[pos.row, pos.col] is not Match3BoardPiece piece) return null;
        if (applyFilter && !piece.CanBeLink) return null;
        return piece;
    }

    /// <summary>Neighbours by physical slot; they do not depend on gravity.</summary>
    public void UpdateNeighbors()
    {
        var grid = boardData;
        for (var i = 0; i < 8; i++)
        {
            var pos = boardPosition + linkOffsets[i];
            neighbors[i] = grid != null && grid.IsValidPos(pos.row, pos.col) ? grid[pos.row, pos.col] as Match3BoardPiece : null;
        }
    }

    /// <summary>Not a border cell, and either filled or an empty pass-through cell that lets tiles fall.</summary>
    public bool CanBeLink => !IsBorderPiece && (!IsEmpty || allowTileFalling);

    /// <summary>
    /// Fills the links that are still null (links already set are kept). BottomLink is the first non-empty, non-border
    /// cell below, reached through any run of empty pass-through cells; null when the run meets the grid's edge, a border
    /// cell or an empty cell that stops tiles. The cell reached takes this cell as its TopLink, so in a row-major walk
    /// the last cell above whose chain reaches a cell wins. An empty cell that stops tiles takes no links and cuts the
    /// links through it of the cells above and below whose gravity runs through it.
    /// </summary>
    public virtual void UpdateLinks()
    {
        if (CanBeLink)
        {
            for (var t = LinkType.Top; t <= LinkType.TopLeft; t++)
            {
                if (t == LinkType.Bottom) continue;
                if (GetLink(t) == null) SetLink(t, GetLinkPiece(t, true));
            }

            if (BottomLink != null) return;
            var link = GetLinkPiece(LinkType.Bottom, false);
            while (link != null && !link.IsBorderPiece)
            {
                if (!link.IsEmpty) break;
                if (!link.allowTileFalling)
                {
                    link = null;
                    break;
                }
                link = link.GetLinkPiece(LinkType.Bottom, false);
            }
            if (link != null && link.IsBorderPiece) link = null;
            BottomLink = link;
            if (link != null) link.TopLink = this;
            return;
        }

        if (!IsEmpty) return; // a border cell that is not empty gets no links
        TopLink = null;
        BottomLink = null;
        isBlocked = true;
        // Only a neighbour whose own gravity leads through this cell loses its link: a cell above that falls sideways
        // keeps the cell it falls into, and a cell below that is filled from the side keeps the cell it is filled from.
        var top = Top;
        if (top != null && ReferenceEquals(top.Bottom, this)) top.BottomLink = null;
        var bottom = Bottom;
        if (bottom != null && ReferenceEquals(bottom.Top, this)) bottom.TopLink = null;
    }

    /// <summary>Copies the eight link slots, as stored, into the target's links.</summary>
    public void CopyLinksTo(Match3BoardPiece target)
    {
        var dst = target.Links;
        var src = Links;
        for (var i = 0; i < 8; i++) dst[i] = src[i];
    }

    // ---- Reservations ----

    /// <summary>Taken only when the cell holds no reservation; only the sender that took it releases it.</summary>
    public void ReservePiece(object? Sender, AbstractTile? reserverTile)
    {
        if (Sender == null)
        {
            Debug.LogError("A null Sender is trying to Reserve piece");
            return;
        }
        reserveData ??= new ReservePieceData(this);
        if (reserveData.IsValid) return;
        reserveData.Store(Sender, reserverTile);
    }

    public void ForceReservePiece(object? Sender, AbstractTile? reserverTile)
    {
        reserveData ??= new ReservePieceData(this);
        reserveData.Store(Sender, reserverTile);
    }

    public void UnreservePiece(object? Sender)
    {
        if (Sender == null)
        {
            Debug.LogError("A null Sender is trying to UnReserve piece");
            return;
        }
        if (reserveData == null || !ReferenceEquals(reserveData.sender, Sender)) return;
        reserveData.Release();
    }

    public bool IsReserved => reserveData is { IsValid: true };

    public AbstractTile? ReservedByTile => IsReserved ? reserveData!.tile : null;

    // ---- Taking the cell out of the board ----

    /// <summary>Takes the cell out of play: neighbours forget it, it becomes empty and stops tiles.</summary>
    public void DisableBoardPiece(bool destroyTiles)
    {
        if (IsTileSpawner)
        {
            var spawner = Get<TileSpawnerBehavior>();
            if (spawner != null) spawner.isSpawnerDestroying = true;
        }

        if (destroyTiles)
        {
            RemoveTileObject(Tile);
            RemoveTileObject(ReservedByTile);
        }

        for (var i = 0; i < 8; i++)
        {
            var n = neighbors[i];
            if (n == null) continue;
            for (var j = 0; j < 8; j++)
            {
                if (ReferenceEquals(n.neighbors[j], this)) n.neighbors[j] = null;
                if (n.links != null && ReferenceEquals(n.links[j], this)) n.links[j] = null;
            }
        }

        if (disableEffect != null) World.Current.Instantiate(disableEffect, null, Transform.Position);

        disabledCachedIsEmpty = IsEmpty;
        disabledCachedAllowTileFalling = allowTileFalling;
        IsEmpty = true;
        allowTileFalling = false;
        Match3BoardRenderer.LaunchEventBordersNeedRecalculation();
    }

    private static void RemoveTileObject(AbstractTile? t)
    {
        if (!t.IsAlive()) return;
        t.tileGraphicController?.SpawnDestroyRenderer();
        t.DestroyGameObject();
    }

    /// <summary>Brings a disabled cell back: empty and falling flags restored (not the spawner flag), links recomputed around it.</summary>
    public void ReEnableBoardPiece()
    {
        IsEmpty = disabledCachedIsEmpty;
        isBlocked = false;
        allowTileFalling = disabledCachedAllowTileFalling;
        UpdateNeighbors();
        UpdateLinks();
        for (var i = 0; i < 8; i++)
        {
            var n = neighbors[i];
            if (n == null) continue;
            n.UpdateNeighbors();
            n.UpdateLinks();
        }
        Match3BoardRenderer.LaunchEventBordersNeedRecalculation();
    }

}

/// <summary>The reservation of one cell: the tile on its way in and the component that took it. Valid while a sender is set.</summary>
public sealed class ReservePieceData
{
    public readonly Match3BoardPiece piece;
    public AbstractTile? tile;
    public object? sender;
    private readonly Action releaseOnDestroy;

    public ReservePieceData(Match3BoardPiece piece)
    {
        this.piece = piece;
        releaseOnDestroy = Release; // one delegate per cell, so reserving allocates nothing
    }

    public bool IsValid => sender != null;

    /// <summary>Stores the reservation; a destroyed reserving tile frees the cell.</summary>
    public void Store(object? newSender, AbstractTile? newTile)
    {
        if (tile != null) tile.OnTileDestroyed -= releaseOnDestroy;
        sender = newSender;
        tile = newTile;
        if (tile != null) tile.OnTileDestroyed += releaseOnDestroy;
    }

    public void Release()
    {
        if (tile != null) tile.OnTileDestroyed -= releaseOnDestroy;
        tile = null;
        sender = null;
    }

    public string GetTileID() => tile == null
        ? "null"
        : tile.GetType().Name + " - " + tile.Transform.Owner.InstanceId + " - " + tile;

    public string GetSenderID() => sender == null
        ? "null"
        : (sender is Component c ? c.Transform.Owner.InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-") + " - " + sender.GetType().Name;
}

/// <summary>A cell's IsEmpty, IsBlocked and allowTileFalling right after set-up.</summary>
public sealed class InitialCachedData
{
    public bool isEmpty;
    public bool isBlocked;
    public bool allowTileFalling;

    public InitialCachedData(bool isEmpty, bool isBlocked, bool allowTileFalling)
    {
        this.isEmpty = isEmpty;
        this.isBlocked = isBlocked;
        this.allowTileFalling = allowTileFalling;
    }
}
