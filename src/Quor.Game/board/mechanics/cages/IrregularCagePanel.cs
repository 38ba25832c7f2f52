/*
 * Runs a cage panel of free shape from setup to destruction. InitComponent claims and blocks the
 * cells, places border listeners, draws one cover per cell and subscribes to the board's events.
 * Hits then arrive by three routes, neighbouring tiles, effects entering a cover, and the
 * destroyed auxiliary tile, and all of them end in HitCagePanel. The last life releases the cells
 * and destroys the object, and OnDestroy cleans up whichever way the panel goes. Static lists
 * shared by the irregular panels record which cells and tiles are already held, so overlapping
 * panels do not claim them twice.
 */
using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Rendering;
using QuorCasual.Art;
using QuorCasual.UI;
using TamblinGames.Core.Utils;
using LinkSense = BoardPieceRenderer.LinkSense;

/// <summary>One irregular cage panel of a level: its cells (a union of zones, or a list of cells), lives and layer.</summary>
public class IrregularCagePanelConfiguration
{
    /// <summary>
    /// Chooses the source of the cells: true reads zones, false reads pieces.
    /// </summary>
    public bool useZones = true;
    public List<BoardZone> zones = new();
    public List<AbstractBoardPiece> pieces = new();
    /// <summary>
    /// The four bounds are read only in list mode, where they must enclose the listed pieces; with
    /// zones the panel works out its own box.
    /// </summary>
    public int minRow, maxRow, minCol, maxCol, lives, layer;
    public Vector3 uiCounterPositionOffset;
}

/// <summary>
/// A cage panel over any set of cells. It traps its cells' tiles like a rectangular panel and loses lives to the same
/// neighbour rules; bomb and line effects touching any of its cover pieces count when they end, while no irregular
/// panel lies on a higher layer. It draws one cover piece per cell whose corners follow the shape, and breaks at
/// once at its last life, giving its cells back. Its registries are its own: layers compare among irregular panels.
/// </summary>
public class IrregularCagePanel : Component
{
    /// <summary>
    /// A tile listed here is already frozen by some irregular panel. A second panel must not
    /// snapshot it, or it would record the frozen flags and later restore those instead of the
    /// tile's real ones.
    /// </summary>
    public static readonly List<AbstractTile> alreadyBlockedTiles = new();
    public static readonly List<Match3BoardPiece> alreadyBlockedPieces = new();
    public static readonly ListenersCollection listenersCollection = new();
    public static readonly List<AbstractTile> tilesToCountOutOfMatch = new();
    public static readonly List<IrregularCagePanel> allCagePanels = new();

    /// <summary>Raised when a panel has finished dying, with the panel (still listed in <see cref="allCagePanels"/>).</summary>
    public static event Action<IrregularCagePanel>? OnIrregularCagePanelDestroyed;

    /// <summary>
    /// These lists belong to the class and not to a board, so they are registered for clearing
    /// together; entries left behind would make cells of a later board look claimed.
    /// </summary>
    static IrregularCagePanel() => StaticStateRegistry.Register(() =>
    {
        alreadyBlockedTiles.Clear();
        alreadyBlockedPieces.Clear();
        listenersCollection.Clear();
        tilesToCountOutOfMatch.Clear();
        allCagePanels.Clear();
    });

    public Vector3 uiCounterPositionOffset;
    public Transform? uiTransformRef;
    public List<AbstractTile> coveredTiles = new();
    public List<AbstractBoardPiece> allCoveredPieces = new();
    public AbstractTile? auxiliarTile;
    public UICounterPanelData uiCounterPanelData = CageCounter.Data(null);
    public ObjectTemplate counterTemplate = CageCounter.Template;
    public SceneObject? uiCounterPanelInstance;
    public UICounterPanel? counter;
    /// <summary>
    /// Only the cells this panel was first to claim, with the flags they had before blocking. These
    /// are the cells it blocks and gives back.
    /// </summary>
    public List<PanelCachedPieceProperties> affectedPieces = new();
    /// <summary>
    /// Every cell collected, including those another panel claimed first; the border and its
    /// listeners are worked out from this list.
    /// </summary>
    public List<PanelCachedPieceProperties> panelPieces = new();
    public List<NeighbourMatchesListener> listeners = new();
    public List<CachedTileProperties> trapedTiles = new();
    public List<AbstractTile> matchedTiles = new();
    public int lives;
    public int layer;
    public bool pendingDestruction;
    public bool isInit;
    public List<SceneObject> allCoverGraphics = new();
    public List<BoxCollider> allCoversColliders = new();
    /// <summary>
    /// Effects that have touched the panel and not yet finished; each is held once, however many
    /// covers it crosses.
    /// </summary>
    public List<DestroyEffect> effectsHitBy = new();
    public float offsetBetweenIrregularCagePanels = 0.5f;
    /// <summary>
    /// Inverted start values, so that the first zone replaces them through Min and Max. With no
    /// zone the height is -1 - 999 + 1 = -999, which is clamped to 0 when the grid is made.
    /// </summary>
    public int minRow = 999, maxRow = -1, minCol = 999, maxCol = -1;
    /// <summary>
    /// The shape inside its bounding box, indexed from minRow and minCol rather than by board
    /// position.
    /// </summary>
    public bool[,] cells = new bool[0, 0];

    private NeighbourTileEvent? neighbourHandler;
    private bool subscribed;
    /// <summary>
    /// True while this panel holds its block on shuffling, so that the block is taken and lifted
    /// once.
    /// </summary>
    private bool blocked;
    /// <summary>
    /// Set once the cells and tiles have been given back; OnDestroy then has no claims left to
    /// forget.
    /// </summary>
    private bool released;

    public int Layer => layer;
    public int Lives => lives;
    public bool IsInit => isInit;

    public int GetLivesLeft() => lives;

    /// <summary>
    /// Must run before InitComponent, which needs the anchor for the auxiliary tile and the handler
    /// for the listeners. The delegate is kept in a field so that the same one is added and
    /// removed.
    /// </summary>
    protected override void OnCreate()
    {
        neighbourHandler = HandleOnNeighborTileDestroy;
        uiTransformRef ??= new SceneObject("UiTransformRef", Transform).Transform;
        allCagePanels.Add(this);
    }

    public void InitComponent(IrregularCagePanelConfiguration conf)
    {
        var grid = BoardEngineLinks.Manager?.boardData;
        if (grid?.grid == null)
        {
            Debug.Log("The cage panel can not be configured with this coords", this, Debug.Priority.Low);
            return;
        }
        lives = conf.lives;
        layer = conf.layer;
        uiCounterPositionOffset = conf.uiCounterPositionOffset;
        SpawnAuxiliarTileAndPlaceIt();
        CollectAffectedBoardPieces(conf, grid);
        BlockAllAffectedTilesAndPieces();
        // With no covered cell there is no position to take, so setup ends here: no subscriptions
        // are made and IsInit stays false.
        if (allCoveredPieces.Count == 0) return;
        Transform.Position = allCoveredPieces[0].Transform.Position;
        uiTransformRef!.Position = Transform.Position + uiCounterPositionOffset;
        InitializeGraphics();
        Match3Logic.OnStableBoard += HandleOnStableBoard;
        Match3TurnDirector.OnAnyTileDestroyed += HandleOnAnyTileDestroyed;
        IrregularPanelTriggerListener.OnIrregularPanelTriggerEnter += HandleOnIrregularPanelTriggerEnter;
        subscribed = true;
        isInit = true;
        // Done last, because the covers were placed at their cells' own positions and must shift
        // together with the panel. With the default offset of 0.5, a panel on layer 2 moves by -1
        // in Z.
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, p.Z - offsetBetweenIrregularCagePanels * layer);
    }

    // ---- Cells ----

    public void CollectAffectedBoardPieces(IrregularCagePanelConfiguration conf, BoardData grid)
    {
        var positions = new List<(int Row, int Col)>();
        if (conf.useZones)
        {
            // The whole box must be known before any cell is marked, since it fixes the grid's
            // size and origin. Zones of rows 2-3, columns 1-2 and row 4, columns 2-5 give rows 2-4
            // and columns 1-5, a 3 by 5 grid in which board cell (4, 2) becomes [2, 1].
            foreach (var z in conf.zones)
            {
                minRow = Math.Min(minRow, z.rangeOriginRow);
                maxRow = Math.Max(maxRow, z.rangeEndRow);
                minCol = Math.Min(minCol, z.rangeOriginCol);
                maxCol = Math.Max(maxCol, z.rangeEndCol);
            }
            foreach (var z in conf.zones)
                for (var r = z.rangeOriginRow; r <= z.rangeEndRow; r++)
                    for (var c = z.rangeOriginCol; c <= z.rangeEndCol; c++) positions.Add((r, c));
        }
        else
        {
            (minRow, maxRow, minCol, maxCol) = (conf.minRow, conf.maxRow, conf.minCol, conf.maxCol);
            // A missing piece becomes (-1, -1), which fails the bounds test below and ends the
            // collection.
            foreach (var piece in conf.pieces)
                positions.Add(piece != null ? (piece.BoardPosition.row, piece.BoardPosition.col) : (-1, -1));
        }
        cells = new bool[Math.Max(0, maxRow - minRow + 1), Math.Max(0, maxCol - minCol + 1)];
        foreach (var (r, c) in positions)
        {
            // Each position must lie on the board, hold a Match3BoardPiece and occur once. Zones
            // therefore must not overlap: a repeated cell ends the collection just as one off the
            // board does, before any listener is placed.
            var inside = r >= 0 && c >= 0 && r < grid.numRows && c < grid.numColumns;
            if (!inside || grid[r, c] is not Match3BoardPiece cell || allCoveredPieces.Contains(cell))
            {
                Debug.Log("This panel is out of bounds", this, Debug.Priority.Low);
                affectedPieces.Clear();
                return;
            }
            allCoveredPieces.Add(cell);
            int gr = r - minRow, gc = c - minCol;
            // In list mode the box comes from the configuration, so a cell can fall outside it.
            // Such a cell is still covered, but it is not marked in the shape and its neighbours
            // draw an edge towards it.
            if (gr >= 0 && gc >= 0 && gr < cells.GetLength(0) && gc < cells.GetLength(1)) cells[gr, gc] = true;
            panelPieces.Add(new PanelCachedPieceProperties(cell));
            if (cell.Tile != null) coveredTiles.Add(cell.Tile);
            // A cell held by another panel stays with that panel, so destroying this one does not
            // unblock it. The snapshot below has to be taken before BlockAllAffectedTilesAndPieces
            // changes the flags.
            if (alreadyBlockedPieces.Contains(cell)) continue;
            affectedPieces.Add(new PanelCachedPieceProperties(cell));
            alreadyBlockedPieces.Add(cell);
        }
        PlaceListeners();
    }

    private void PlaceListeners() => CageTraps.PlaceListeners(panelPieces, listeners, listenersCollection, layer, neighbourHandler!);

    public void BlockAllAffectedTilesAndPieces() => CageTraps.Block(affectedPieces, trapedTiles, alreadyBlockedTiles);

    /// <summary>Gives the claimed cells and trapped tiles back; the borders are redrawn before the tiles are restored.</summary>
    public void UnblockAllAfectedTilesAndPieces()
    {
        released = true;
        CageTraps.ReleaseCells(affectedPieces, alreadyBlockedPieces);
        Match3BoardRenderer.LaunchEventBordersNeedRecalculation();
        CageTraps.ReleaseTiles(trapedTiles, alreadyBlockedTiles);
        // Runs after both cells and tiles have their flags back, so the check sees the board as it
        // is without the panel.
        BoardEngineLinks.Logic?.TryCheckStableBoard();
    }

    // ---- Cover pieces ----

    public void InitializeGraphics()
    {
        foreach (var piece in allCoveredPieces)
        {
            var cover = SpawnCoverGraphic(piece.Transform.Position);
            var at = piece.BoardPosition;
            cover.Get<IrregularPanelTriggerListener>()!.SetGraphicConfiguration(GetNeighbors(at.row - minRow, at.col - minCol));
            allCoverGraphics.Add(cover);
            allCoversColliders.Add(cover.Get<BoxCollider>()!);
        }
    }

    public SceneObject SpawnCoverGraphic(Vector3 position)
    {
        var cover = World.Current.Instantiate(IrregularCageTemplates.CoverPiece, Transform, position);
        // Ten orders per layer keep whole covers apart: bars at 10 and corners at 11 become 20 and
        // 21 on layer 1, and 30 and 31 on layer 2.
        foreach (var sprite in cover.GetAllInChildren<SpriteRenderer>(true)) sprite.SortingOrder += layer * 10;
        return cover;
    }

    /// <summary>The panel's shape around a cell of the bounding box, by <see cref="LinkSense"/>.</summary>
    public bool[] GetNeighbors(int row, int col)
    {
        var result = new bool[8];
        for (var s = 0; s < 8; s++) result[s] = FindNearPiece(row, col, (LinkSense)s);
        return result;
    }

    /// <summary>
    /// Steps one cell in the given direction within the box. Anything beyond the box counts as not
    /// part of the panel, so cells on the rim get an outer edge there.
    /// </summary>
    public bool FindNearPiece(int row, int col, LinkSense sense)
    {
        var d = BoardPieceRenderer.GetSenseDir(sense);
        int r = row + d.row, c = col + d.col;
        return r >= 0 && c >= 0 && r < cells.GetLength(0) && c < cells.GetLength(1) && cells[r, c];
    }

    // ---- Hits ----

    public void HandleOnNeighborTileDestroy(NeighbourMatchesListener listener, Match3BoardPiece? piece, AbstractTile? tile)
    {
        // CountsAsHit also records the tile's whole group, so when four matched tiles are reported
        // one after another, the first costs a life and the other three do not.
        if (CageTraps.CountsAsHit(tile, listener, listenersCollection, layer, matchedTiles, tilesToCountOutOfMatch)) HitCagePanel();
    }

    public void HandleOnStableBoard()
    {
        CageTraps.StableBoard(matchedTiles, tilesToCountOutOfMatch, listeners, listenersCollection, layer, auxiliarTile);
    }

    /// <summary>A bomb or line effect touching one of this panel's cover pieces, while no irregular panel lies higher.</summary>
    public void HandleOnIrregularPanelTriggerEnter(IrregularPanelTriggerListener piece, Collider other)
    {
        // The event is static and fires for the covers of every irregular panel, so the collider
        // decides whether this one was touched. The layer rule is tested on entry and not again
        // when the effect ends.
        if (piece.boxCollider == null || !allCoversColliders.Contains(piece.boxCollider) || !CanEffectHitPanel()) return;
        // The collider may sit on a child of the effect's object, so the parents are searched as
        // well.
        var effect = other.SceneObject.Get<DestroyEffect>() ?? other.GetInParent<DestroyEffect>(true);
        if (effect == null || effectsHitBy.Contains(effect) || !CageTraps.IsBlastOrLine(effect)) return;
        effect.OnEffectFinished += HandleOnCollidedEffectFinished;
        effectsHitBy.Add(effect);
    }

    /// <summary>
    /// The life is lost here, at the end of the effect, so a bomb that entered four covers still
    /// costs one.
    /// </summary>
    public void HandleOnCollidedEffectFinished(DestroyEffect effect)
    {
        HitCagePanel();
        effect.OnEffectFinished -= HandleOnCollidedEffectFinished;
        effectsHitBy.Remove(effect);
    }

    /// <summary>
    /// Looks at the whole board, not only at panels lying over this one: a living panel on layer 2
    /// shields every panel on layer 1, while panels of equal layer do not shield each other.
    /// </summary>
    public bool CanEffectHitPanel()
    {
        foreach (var panel in allCagePanels)
            if (panel.IsAlive() && panel.layer > layer) return false;
        return true;
    }

    public void HitCagePanel()
    {
        // Hits that come after the last life are ignored, so the destruction below is started by
        // the hit that brings lives from 1 to 0. With 2 lives, the first hit shows 1 and returns,
        // and the second shows 0 and destroys the panel.
        if (pendingDestruction || lives < 1) return;
        lives--;
        CageCounter.ShowLives(counter, lives);
        if (lives > 0) return;
        CageCounter.Finish(counter);
        DestroyCagePanel();
    }

    public void DestroyCagePanel(CageDestroyer destroyer) => DestroyCagePanel();

    public void DestroyCagePanel()
    {
        // Shuffling is blocked before the cells are released, because the release asks for a
        // stable board check while the panel is still being taken down. OnDieAnimationOver lifts
        // the block.
        if (!blocked)
        {
            blocked = true;
            BoardEngineLinks.ShuffleController?.BlockShuffle(this);
        }
        UnblockAllAfectedTilesAndPieces();
        RemoveAllListeners();
        OnDieAnimationOver();
    }

    /// <summary>
    /// Called directly by DestroyCagePanel, with no animation in between. Handlers of the event
    /// receive a panel whose object has already been told to destroy itself, so they should rely on
    /// plain values such as Layer.
    /// </summary>
    public void OnDieAnimationOver()
    {
        if (!this.IsAlive()) return;
        if (blocked) BoardEngineLinks.ShuffleController?.UnblockShuffle(this);
        blocked = false;
        SceneObject.Destroy();
        OnIrregularCagePanelDestroyed?.Invoke(this);
    }

    public void EmitParticles() { }

    public void RemoveAllListeners() => CageTraps.RemoveListeners(listeners, listenersCollection, neighbourHandler);

    // ---- Auxiliary tile and counter ----

    /// <summary>A new auxiliary tile at the counter's anchor, in no cell, no target until a stable board clears it.</summary>
    public void SpawnAuxiliarTileAndPlaceIt()
    {
        var obj = World.Current.Instantiate(CagePanel.AuxiliarTileTemplate, Transform, uiTransformRef!.Position);
        var tile = obj.Get<AuxiliarTile>()!;
        tile.cantBeTarget = true;
        tile.irregularPanel = this;
        tile.DeactivateCollider();
        auxiliarTile = tile;
    }

    /// <summary>
    /// The event reports every destroyed tile, and only this panel's own auxiliary tile matters.
    /// The life is taken in the callback handed to the turn director, not here.
    /// </summary>
    public void HandleOnAnyTileDestroyed(AbstractTile tile)
    {
        if (!ReferenceEquals(tile, auxiliarTile)) return;
        BoardEngineLinks.TurnDirector?.LockDestroyTurn(this, Match3TurnDirector.TurnStates.Basic, 0, OnAnyTileDestroyed);
    }

    public void OnAnyTileDestroyed()
    {
        HitCagePanel();
        // The hit may have been the last one; only a surviving panel needs a new auxiliary tile to
        // replace the destroyed one.
        if (this.IsAlive()) SpawnAuxiliarTileAndPlaceIt();
    }

    /// <summary>Creates (once) the lives counter at the anchor and, once the HUD exists, sets it up with the current lives.</summary>
    public void ShowUICounter() => StartRoutine(InstantiateUICounter());

    private IEnumerator InstantiateUICounter()
    {
        if (uiCounterPanelInstance == null) uiCounterPanelInstance = CageCounter.Create(counterTemplate, out counter);
        uiCounterPanelData.panelUiTransform = uiCounterPanelData.trasnformToFollow = uiTransformRef;
        // Lives are read after this wait, so hits taken in the meantime are already in the number
        // shown. Later calls reuse the instance and only set it up again.
        yield return CageCounter.WaitForHud();
        CageCounter.SetUp(counter, uiCounterPanelData, lives);
    }

    /// <summary>
    /// A panel going with its board (a scene change) drops what it put in the class-wide lists, its claimed cells
    /// and its trapped tiles, so that they do not outlive the board; no flag is written back, the tiles go too.
    /// </summary>
    private void ForgetClaims()
    {
        foreach (var cached in affectedPieces) alreadyBlockedPieces.Remove(cached.piece);
        foreach (var cached in trapedTiles)
        {
            alreadyBlockedTiles.Remove(cached.tile);
            CachedTileProperties.allCachedTiles.Remove(cached.tile);
        }
    }

    /// <summary>
    /// Reached both after the last life and when the board goes away. Removing the listeners a
    /// second time does nothing, as the first removal empties the list.
    /// </summary>
    protected override void OnDestroy()
    {
        if (uiCounterPanelInstance.IsAlive()) uiCounterPanelInstance!.Destroy();
        RemoveAllListeners();
        if (!released) ForgetClaims();
        allCagePanels.Remove(this);
        // False when InitComponent stopped early. The events are static, so a handler left on them
        // would keep the panel in memory and go on being called.
        if (subscribed)
        {
            Match3Logic.OnStableBoard -= HandleOnStableBoard;
            Match3TurnDirector.OnAnyTileDestroyed -= HandleOnAnyTileDestroyed;
            IrregularPanelTriggerListener.OnIrregularPanelTriggerEnter -= HandleOnIrregularPanelTriggerEnter;
            subscribed = false;
        }
        StopAllRoutines();
    }
}

/// <summary>One cover piece of an irregular panel: its trigger box and its four corner graphics chosen from the shape.</summary>
public class IrregularPanelTriggerListener : Component, ITriggerListener
{
#pragma warning disable IDE1006 // the enumeration keeps the name the corner table uses
    public enum spriteEnum { Round = 0, Full = 1, Top = 2 }
#pragma warning restore IDE1006

    /// <summary>Raised when a collider enters any cover piece.</summary>
    public static event Action<IrregularPanelTriggerListener, Collider>? OnIrregularPanelTriggerEnter;

    public BoxCollider? boxCollider;
    public SpriteRenderer? topLeft, topRight, bottomLeft, bottomRight;
    /// <summary>
    /// Indexed by spriteEnum, so the order must be Round, Full, Top.
    /// </summary>
    public Sprite?[] sprites = new Sprite?[3];

    protected override void OnCreate() => boxCollider = Get<BoxCollider>();

    public void OnTriggerEnter(Collider other)
    {
        if (Enabled) OnIrregularPanelTriggerEnter?.Invoke(this, other);
    }

    public void OnTriggerStay(Collider other) { }

    public void OnTriggerExit(Collider other) { }

    /// <summary>Each corner looks at its horizontal and its vertical neighbour only.</summary>
    public void SetGraphicConfiguration(bool[] neighBors)
    {
        // The angle's sign follows the corner's mirroring: 90 times the X flip times the Y flip.
        // The top right corner is flipped in X only and gets -90; the bottom right is flipped in
        // both and gets 90 again.
        Corner(topLeft, neighBors[(int)LinkSense.LEFT], neighBors[(int)LinkSense.TOP], 90);
        Corner(topRight, neighBors[(int)LinkSense.RIGHT], neighBors[(int)LinkSense.TOP], -90);
        Corner(bottomLeft, neighBors[(int)LinkSense.LEFT], neighBors[(int)LinkSense.BOTTOM], -90);
        Corner(bottomRight, neighBors[(int)LinkSense.RIGHT], neighBors[(int)LinkSense.BOTTOM], 90);
    }

    /// <summary>
    /// The four flags exclude each other and cover every case. In a panel of two cells side by
    /// side, the left cell has only a RIGHT neighbour: its left corners are round and its right
    /// corners show the straight top edge.
    /// </summary>
    private void Corner(SpriteRenderer? renderer, bool h, bool v, int rotation) =>
        CheckPosition(renderer, !h && !v, !h && v, h && !v, h && v, rotation);

    public void CheckPosition(SpriteRenderer? renderer, bool rounded, bool left, bool top, bool full, int rotation)
    {
        if (renderer == null) return;
        // Cleared first, because only the side edge sets a turn and a corner configured before
        // could still carry one.
        renderer.Transform.LocalRotation = Quaternion.Identity;
        if (rounded) renderer.Sprite = sprites[(int)spriteEnum.Round];
        else if (left)
        {
            // A side edge is the top edge's sprite turned by a quarter.
            renderer.Sprite = sprites[(int)spriteEnum.Top];
            renderer.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotation * MathF.PI / 180f);
        }
        else if (top) renderer.Sprite = sprites[(int)spriteEnum.Top];
        else if (full) renderer.Sprite = sprites[(int)spriteEnum.Full];
    }

    /// <summary>The corner's shown look and its turn in degrees, for tests and tools.</summary>
    public static (spriteEnum Look, int Rotation) Describe(SpriteRenderer renderer, Sprite?[] sprites)
    {
        // A sprite not in the table gives -1, which is raised to 0 and so reads as Round.
        var look = (spriteEnum)Math.Max(0, Array.IndexOf(sprites, renderer.Sprite));
        var q = renderer.Transform.LocalRotation;
        // For a turn about Z, the quaternion holds Z = sin(a/2) and W = cos(a/2), so twice the
        // arctangent gives the angle back. At 90 degrees both are about 0.707, the arctangent is
        // 45 degrees and the result 90.
        var degrees = (int)MathF.Round(2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI);
        return (look, degrees);
    }
}

/// <summary>The irregular panel's cover piece: a cell of bars with four mirrored corner quarters and a trigger box.</summary>
public static class IrregularCageTemplates
{
    public const string ROUND_PATH = "Sprites/Cage/IrregularRound";
    public const string FULL_PATH = "Sprites/Cage/IrregularFull";
    public const string TOP_PATH = "Sprites/Cage/IrregularTop";

    private static ObjectTemplate? coverPiece;

    public static ObjectTemplate CoverPiece => coverPiece ??= new ObjectTemplate("QuorIrregularCoverPiece", root =>
    {
        // The box comes before the listener, whose OnCreate looks it up on the same object;
        // without it the panel ignores the cover's triggers.
        var box = root.Add<BoxCollider>();
        box.IsTrigger = true;
        // Twice the half distances, so the box spans one full cell and neighbouring covers meet
        // without gaps.
        box.Size = new Vector3(2f * Match3BoardRenderer.halfHorizTileDistance, 2f * Match3BoardRenderer.halfVertTileDistance, 1f);
        var bars = new SceneObject("Bars", root.Transform).Add<SpriteRenderer>();
        bars.Sprite = GameArt.Get(CagePanelRenderer.BARS_PATH);
        bars.Color = new Quor.Engine.Maths.Color(1f, 1f, 1f, 0.85f);
        bars.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
        bars.SortingOrder = 10;
        var listener = root.Add<IrregularPanelTriggerListener>();
        listener.sprites = new[] { GameArt.Get(ROUND_PATH), GameArt.Get(FULL_PATH), GameArt.Get(TOP_PATH) };
        // Each corner graphic fills a quarter of the cell, so its centre lies half of a half cell
        // from the middle on both axes.
        var q = BoardTemplates.HALF_CELL / 2f;
        listener.topLeft = Corner(root, "TopLeft", -q, q, 1, 1);
        listener.topRight = Corner(root, "TopRight", q, q, -1, 1);
        listener.bottomLeft = Corner(root, "BottomLeft", -q, -q, 1, -1);
        listener.bottomRight = Corner(root, "BottomRight", q, -q, -1, -1);
    });

    private static SpriteRenderer Corner(SceneObject root, string name, float x, float y, float flipX, float flipY)
    {
        var obj = new SceneObject(name, root.Transform);
        obj.Transform.LocalPosition = new Vector3(x, y, -0.01f);
        // One quarter drawing serves all four corners: a scale of -1 mirrors it, and the top left
        // corner is the one left unflipped.
        obj.Transform.LocalScale = new Vector3(flipX, flipY, 1f);
        var sprite = obj.Add<SpriteRenderer>();
        sprite.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
        sprite.SortingOrder = 11;
        return sprite;
    }
}
