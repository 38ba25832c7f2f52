/*
 * Drives a power-up that lets the player draw a chain over board cells and then destroys the
 * chained tiles. InitAndLaunchEffect arms the effect and takes input from normal tile switching; a
 * finger-down starts LogicChain, which feeds the cell under the finger to Visit once per frame
 * until the finger lifts. EndDrag then waits for a new touch, cancels, or starts the Launch
 * routine. Finishing and cancelling go through FinishEffect, which hands input back and must run
 * after the steps that still read the chain. BoardCellLocator turns screen points into cells, and
 * LinkAndDestroyTemplates builds the effect and its graphics in code.
 */
using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Input;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using QuorCasual.Art;
using QuorCasual.Game.Feedback;

/// <summary>Finds the board cell under a world point: the first playable cell whose centre is strictly within half a cell in both directions.</summary>
public static class BoardCellLocator
{
    /// <summary>
    /// The half distances are multiplied by the cell's world scale, so the test still fits when the
    /// board is scaled. Both comparisons are strict, so a point exactly on the border between two
    /// cells belongs to neither.
    /// </summary>
    public static bool IsNear(AbstractBoardPiece cell, Vector2 world)
    {
        var p = cell.Transform.Position;
        var s = cell.Transform.LossyScale;
        return MathF.Abs(p.X - world.X) < Match3BoardRenderer.halfHorizTileDistance * s.X
               && MathF.Abs(p.Y - world.Y) < Match3BoardRenderer.halfVertTileDistance * s.Y;
    }

    /// <summary>
    /// Scans row by row and returns the first match; empty cells are skipped, and a missing grid
    /// gives null just as a miss does.
    /// </summary>
    public static Match3BoardPiece? CellAt(BoardData? grid, Vector2 world)
    {
        if (grid?.grid == null) return null;
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
                if (grid[r, c] is Match3BoardPiece cell && !cell.IsEmpty && IsNear(cell, world)) return cell;
        return null;
    }

    /// <summary>A screen point in the board's world, through the game camera; none without a camera.</summary>
    public static Vector2? ScreenToBoard(Vector2 screen)
    {
        var cam = QuorTileSwitchInput.GameCamera;
        if (cam == null) return null;
        var w = cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
        return new Vector2(w.X, w.Y);
    }
}

/// <summary>
/// The chain power-up's board side. Armed, it takes touch input over the board: a finger dragged over neighbouring
/// cells (diagonals count) builds a chain of glowing, linked tiles; dragging back onto a chain cell shortens the
/// chain to it. On release a chain of <see cref="minSelectedTiles"/> to <see cref="maxSelectedTiles"/> cells is
/// launched (the tiles shake, a destructor flies along the chain, the tiles are marked one after another and then
/// destroyed together); a shorter chain cancels the effect; a release before any cell keeps it armed.
/// </summary>
public class LinkAndDestroyEffect : QuorDestroyEffect
{
    /// <summary>
    /// Goes on the effect as destroyEffectType and on the tiles it destroys as destroyedBy.
    /// </summary>
    public const string TAG = "KJ7";
    /// <summary>
    /// Far-away spot for links that are not in use. GetAvailableLink decides what is free by
    /// linksInScene, not by this position.
    /// </summary>
    public static readonly Vector3 ParkingPosition = new(1000f, 1000f, 1000f);

    public int minSelectedTiles = 3;
    public int maxSelectedTiles = 5;
    public ObjectTemplate? selectedGraphicPrefab;
    public ObjectTemplate? destructorGraphicPrefab;
    /// <summary>
    /// Seconds waited after each chain cell during the launch. It also sets the destructor's travel
    /// time, so changing it keeps the two in step.
    /// </summary>
    public float delayBetweenDestructions = 0.25f;
    public string destructorSoundAudioEvent = "";
    public string linkSoundAudioEvent = "Board_Powerup_Effect_KJ7LighterTile";
    public ObjectTemplate? linkGameObject;
    public Transform? linksPool;
    public float linkFadeOutDuration = 0.35f;
    public float selectScaleModifier = 1.25f;
    public float selectScaleDuration = 0.25f;
    /// <summary>The easing of a chained tile's scale-up and scale-back; none keeps the tweens' default ease.</summary>
    public Curve? selectScaleAnimationCurve;
    public float vibrateTime = 0.02f;
    public float shakeAmmount = 0.07f;
    /// <summary>
    /// Lets cells without a tile join the chain. Even then, a chain can start on such a cell only
    /// if the cell has layers.
    /// </summary>
    public bool canLinkThroughBlanks = true;
    /// <summary>
    /// When not empty, this list alone decides which tiles may join; the other checks in
    /// IsValidTile are then not reached.
    /// </summary>
    public List<int> specificTileType = new();
    public bool isTutorial;

    /// <summary>
    /// Keeps LogicChain looping; clearing it ends the drag the next time the routine resumes.
    /// </summary>
    public bool isDragging;
    /// <summary>
    /// The chain in order. tilesSelected, rememberedScales and emptyCells run parallel to it, so an
    /// entry must be added to or removed from all four together.
    /// </summary>
    public List<Match3BoardPiece> piecesSelected = new();
    /// <summary>
    /// Holds null at the index of a chain cell that had no tile when it joined.
    /// </summary>
    public List<AbstractTile?> tilesSelected = new();
    public bool isFinished;
    /// <summary>
    /// Links on show, in chain order. The last one leads to the last cell, which is why shortening
    /// can simply take links off the end.
    /// </summary>
    public List<Transform> linksInScene = new();
    public List<TileTweenAndScale> tilesTweensAndScales = new();
    public List<TweenHandle> vibrateSequences = new();
    public SceneObject? firstSelectedGraphic;
    /// <summary>
    /// While set, it stands in for the finger's position. Visit clears it once a tile has joined,
    /// and the finger leads from then on.
    /// </summary>
    public AbstractTile? forcedTile;

    public static event Action<LinkAndDestroyEffect>? OnLinkAndDestroyEffectCreated;
    public static event Action<LinkAndDestroyEffect>? OnLaunchedDestructionAnimation;
    public event Action<bool>? OnFinishLinkAndDestroy;

    // Per drag: the scale each entry's tile model had (zero without a tile), the entries without a tile, running tweens.
    private readonly List<Vector3> rememberedScales = new();
    /// <summary>
    /// Holds null for entries that have a tile, so the index of a cell found here is also its index
    /// in the chain.
    /// </summary>
    private readonly List<Match3BoardPiece?> emptyCells = new();
    /// <summary>
    /// Scale-ups and scale-backs still under way, looked up by the model they act on so that a new
    /// tween can first end the old one.
    /// </summary>
    private readonly List<TweenHandle> runningTweens = new();
    /// <summary>
    /// True until the first cell of a drag is accepted; that cell has no predecessor, so the
    /// neighbour test cannot apply to it.
    /// </summary>
    private bool firstCell;
    /// <summary>
    /// Tells Cancel that falling, gravity and shakes were changed and have to be put back.
    /// </summary>
    private bool launched;
    private TamblinInputManager? input;
    private Finger? finger;
    /// <summary>
    /// True between DisableInput and EnableInput, so that switching input is handed back once even
    /// if finishing is reached again.
    /// </summary>
    private bool armed;

    protected override void OnCreate()
    {
        isDragging = false;
        piecesSelected = new List<Match3BoardPiece>();
        linksInScene = new List<Transform>();
        tilesTweensAndScales = new List<TileTweenAndScale>();
        vibrateSequences = new List<TweenHandle>();
        isFinished = false;
        firstSelectedGraphic = null;
        destroyEffectType = TAG;
        // Raised before the base class's creation step and before the effect is armed, so
        // listeners get an effect that does not take touches yet.
        OnLinkAndDestroyEffectCreated?.Invoke(this);
        base.OnCreate();
    }

    public override void InitAndLaunchEffect(AbstractTile? owner, object[] parameters)
    {
        ownerTile = owner;
        // This event and OnTryToWinGame are static and would keep a dead effect referenced;
        // OnDestroy removes both handlers.
        AbstractTile.OnBoardPieceWillChange += HandleOnBoardPieceWillChange;
        BoardEngineLinks.Manager?.tileSwitchInput?.DisableInput(this);
        // Without a valid input manager the effect is still armed, but a drag can then start only
        // through ForceFingerDown or StartChain.
        input = TamblinInputManager.IsInstanceValid ? TamblinInputManager.Instance : null;
        if (input != null)
        {
            input.FingerDown += HandleOnFingerDown;
            input.FingerUp += HandleOnFingerUp;
        }
        Match3Logic.OnTryToWinGame += HandleOnTryToWinGame;
        armed = true;
    }

    /// <summary>Whether a tile may join the chain.</summary>
    public virtual bool IsValidTile(AbstractTile? tile)
    {
        if (tile == null) return false;
        // The type is the whole test here: a listed type passes even while the tile is moving, and
        // an unlisted one fails whatever its state.
        if (specificTileType.Count > 0) return specificTileType.Contains(tile.tileType);
        if (tile.cantBeTarget || !tile.isDestructible || tile.isDestroying) return false;
        return !tile.IsMoving;
    }

    // ---- Input ----

    public void HandleOnFingerDown(InputFingerEventArgs e)
    {
        finger = e.fingerEvent.Finger;
        StartChain();
    }

    public void HandleOnFingerUp(InputFingerEventArgs e) => isDragging = false;

    /// <summary>Starts a drag from a given tile, as a finger-down on it would.</summary>
    public void ForceFingerDown(AbstractTile fromTile)
    {
        forcedTile = fromTile;
        StartChain();
    }

    /// <summary>A finger went down: the chain routine runs until the finger is lifted; one chain is drawn at a time.</summary>
    public void StartChain()
    {
        if (isFinished) return;
        isDragging = true;
        // Stops a second touch from starting another LogicChain beside this one. EndDrag
        // subscribes again when the drag ended without a cell.
        if (input != null && TamblinInputManager.IsInstanceValid) input.FingerDown -= HandleOnFingerDown;
        StartRoutine(LogicChain());
    }

    private IEnumerator LogicChain()
    {
        BeginDrag();
        while (isDragging)
        {
            // The finger is sampled once per frame. If it jumps past a cell between two samples,
            // the cell it lands on is refused by MayJoin unless it neighbours the chain's last
            // cell.
            Visit(CandidateUnderFinger());
            DropCompletedTweens();
            yield return null;
        }
        EndDrag();
    }

    /// <summary>The cell under the finger (the forced tile's cell while one is forced); none off the board.</summary>
    private Match3BoardPiece? CandidateUnderFinger()
    {
        if (forcedTile != null) return forcedTile.BoardPiece as Match3BoardPiece;
        if (finger == null) return null;
        var world = BoardCellLocator.ScreenToBoard(finger.Position);
        return world == null ? null : BoardCellLocator.CellAt(BoardEngineLinks.Manager?.boardData, world.Value);
    }

    /// <summary>Starts a drag's bookkeeping.</summary>
    public void BeginDrag()
    {
        // piecesSelected is not reset here and has to be empty already, or the parallel lists
        // would start out of step. EndDrag only waits for another touch after an empty drag, which
        // keeps this true.
        tilesSelected = new List<AbstractTile?>();
        rememberedScales.Clear();
        emptyCells.Clear();
        firstCell = true;
    }

    /// <summary>The finger is over this cell in this frame: its tile joins (or shortens) the chain, or the empty cell does.</summary>
    public void Visit(Match3BoardPiece? cell)
    {
        if (cell == null || cell.IsEmpty) return;
        var tile = cell.Tile;
        if (tile != null)
        {
            if (!IsValidTile(tile)) return;
            var k = tilesSelected.IndexOf(tile);
            if (k >= 0)
            {
                // With a chain A, B, C, D and the finger back on B, k is 1, so D and then C are
                // removed. A finger resting on the last cell gives the last index, and nothing is
                // removed.
                ShortenTo(k);
                return;
            }
            if (!MayJoin(cell)) return;
            if (piecesSelected.Count == 0) PlaceFirstMarker(cell);
            // Has to run before the cell is added, because it reads the last entries of the lists
            // as the previous cell and tile.
            AddToSelection(cell, tile);
            piecesSelected.Add(cell);
            tilesSelected.Add(tile);
            emptyCells.Add(null);
            // Also adds this entry's item to rememberedScales, in every branch, which keeps that
            // list as long as the others.
            ScaleUp(tile);
            forcedTile = null;
            return;
        }
        if (!canLinkThroughBlanks) return;
        var e = emptyCells.IndexOf(cell);
        if (e >= 0)
        {
            ShortenTo(e);
            return;
        }
        // Tested before MayJoin, because MayJoin uses up the first-cell pass; a bare blank cell at
        // the start of a drag must not spend it.
        if (piecesSelected.Count == 0 && !cell.HasLayers()) return;
        if (!MayJoin(cell)) return;
        if (piecesSelected.Count == 0) PlaceFirstMarker(cell);
        else AddLink(piecesSelected[^1], cell, GetDirection(piecesSelected[^1].BoardPosition, cell.BoardPosition));
        piecesSelected.Add(cell);
        tilesSelected.Add(null);
        // A placeholder that keeps the indexes aligned. ShortenTo reads a scale only for entries
        // with a tile, so this zero is not applied to a model.
        rememberedScales.Add(Vector3.Zero);
        emptyCells.Add(cell);
    }

    /// <summary>
    /// Not a pure test: the first call of a drag clears firstCell and returns true, so call it only
    /// when the cell will be added on success.
    /// </summary>
    private bool MayJoin(Match3BoardPiece cell)
    {
        if (firstCell)
        {
            firstCell = false;
            return true;
        }
        // With a maximum of 5, a sixth cell is refused and the chain stays as it is, so the finger
        // can still go back to shorten it.
        if (piecesSelected.Count == 0 || piecesSelected.Count >= maxSelectedTiles) return false;
        return Array.IndexOf(piecesSelected[^1].neighbors, cell) >= 0;
    }

    private void PlaceFirstMarker(Match3BoardPiece cell)
    {
        if (selectedGraphicPrefab == null) return;
        // Stays on the first cell for the whole drag, since ShortenTo keeps entry k and k is at
        // least 0.
        firstSelectedGraphic = World.Current.Instantiate(selectedGraphicPrefab, Transform, cell.Transform.Position);
    }

    private void ScaleUp(AbstractTile tile)
    {
        var model = tile.tileModelTransform;
        if (model == null)
        {
            rememberedScales.Add(Vector3.One);
            return;
        }
        // A tile that left the chain and comes back may still be shrinking. Finishing that tween
        // first makes the scale read below the rest scale: if it were caught at 1.1 instead of 1,
        // the new target would be 1.375 instead of 1.25 and the tile would later return to 1.1.
        var running = runningTweens.FindIndex(t => ReferenceEquals(t.Tween?.Target, model.Owner));
        if (running >= 0)
        {
            runningTweens[running].Complete();
            runningTweens.RemoveAt(running);
        }
        var scale = model.LocalScale;
        rememberedScales.Add(scale);
        var tween = ScaleModel(model, scale * selectScaleModifier);
        runningTweens.Add(tween);
        tilesTweensAndScales.Add(new TileTweenAndScale(tile, tween, scale));
    }

    /// <summary>Removes every chain entry after index k.</summary>
    public void ShortenTo(int k)
    {
        // Goes from the end so that removals do not shift indexes still to be visited, and so that
        // each entry's link is the last one in linksInScene.
        for (var i = piecesSelected.Count - 1; i > k; i--)
        {
            if (tilesSelected[i] is { } tile)
            {
                var model = tile.tileModelTransform;
                if (model != null)
                {
                    var running = runningTweens.FindIndex(t => ReferenceEquals(t.Tween?.Target, model.Owner));
                    if (running >= 0)
                    {
                        // Killed rather than completed, so the scale-back starts from the size the
                        // tile has now instead of jumping to full size first.
                        runningTweens[running].Kill();
                        runningTweens.RemoveAt(running);
                    }
                    runningTweens.Add(ScaleModel(model, rememberedScales[i]));
                }
                // The tile is no longer chained, so ResetTilesScales must not start another tween
                // on it at the end.
                tilesTweensAndScales.RemoveAll(t => ReferenceEquals(t.tile, tile));
            }
            // Called for blank entries too: a null tile has no glow to turn off, but its link
            // still has to go.
            RemoveTileSelection(tilesSelected[i]);
            piecesSelected.RemoveAt(i);
            tilesSelected.RemoveAt(i);
            rememberedScales.RemoveAt(i);
            emptyCells.RemoveAt(i);
        }
    }

    /// <summary>A tween of a chained tile's model to the scale, over <see cref="selectScaleDuration"/> with the selection's easing.</summary>
    private Tweener ScaleModel(Transform model, Vector3 scale)
    {
        var tween = model.ScaleTo(scale, selectScaleDuration);
        return selectScaleAnimationCurve != null ? tween.WithEase(selectScaleAnimationCurve) : tween;
    }

    /// <summary>
    /// Takes the last link whatever tile is passed, so it is only right for the chain's last entry.
    /// The first cell has no link, hence the check for an empty list.
    /// </summary>
    private void RemoveTileSelection(AbstractTile? tile)
    {
        SelectTile(tile, false, QuorGlowEffectDirection.RIGHT);
        if (linksInScene.Count == 0) return;
        var link = linksInScene[^1];
        SetLinkAlpha(link, 0f);
        linksInScene.RemoveAt(linksInScene.Count - 1);
        // Out of linksInScene and still a child of the pool, the link can now be reused by
        // GetAvailableLink.
        link.Position = ParkingPosition;
    }

    private void DropCompletedTweens()
    {
        for (var i = runningTweens.Count - 1; i >= 0; i--)
            if (!runningTweens[i].IsActive || runningTweens[i].IsComplete) runningTweens.RemoveAt(i);
    }

    /// <summary>The finger was lifted: launch, cancel, or wait for a new touch.</summary>
    public void EndDrag()
    {
        isDragging = false;
        if (piecesSelected.Count == 0)
        {
            // The touch never reached a usable cell, so the power-up is not spent: this undoes the
            // removal in StartChain and waits for the next finger-down.
            if (input != null && TamblinInputManager.IsInstanceValid) input.FingerDown += HandleOnFingerDown;
            return;
        }
        EndDestroyEffectManualPart();
        if (EvaluateIsValidSelectionToLaunch()) StartRoutine(Launch());
        else
        {
            // Scales and glows are reset before FinishEffect, which clears piecesSelected;
            // DeselectAll would find no tiles after it.
            ResetTilesScales();
            DeselectAll();
            CancelDestroyEffect();
            FinishEffect(false);
            SceneObject.Destroy();
        }
    }

    /// <summary>
    /// Both limits count as valid: with 3 and 5, a chain of 2 is cancelled and chains of 3, 4 and 5
    /// launch.
    /// </summary>
    public bool EvaluateIsValidSelectionToLaunch() => piecesSelected.Count >= minSelectedTiles && piecesSelected.Count <= maxSelectedTiles;

    // ---- Drawing ----

    private void AddToSelection(Match3BoardPiece cell, AbstractTile tile)
    {
        // The first tile has no step to take a direction from and glows with this default until
        // the next cell joins; then its glow is turned towards that cell.
        var d = QuorGlowEffectDirection.RIGHT;
        if (piecesSelected.Count > 0)
        {
            var last = piecesSelected[^1];
            d = GetDirection(last.BoardPosition, cell.BoardPosition);
            if (tilesSelected[^1] is { } lastTile) SelectTile(lastTile, true, d);
            AddLink(last, cell, d);
        }
        SelectTile(tile, true, d);
    }

    /// <summary>
    /// Does nothing for a null tile or for one whose graphic controller is of another kind, so
    /// callers need not check.
    /// </summary>
    private static void SelectTile(AbstractTile? tile, bool on, QuorGlowEffectDirection d)
    {
        if (tile?.tileGraphicController is not QuorTileGraphicController graphics) return;
        if (on) graphics.ActivateGlow(QuorGlowEffectType.DIRECTIONAL_GLOW, d);
        else graphics.DeactivateGlow();
    }

    private void AddLink(Match3BoardPiece from, Match3BoardPiece to, QuorGlowEffectDirection d)
    {
        var link = GetAvailableLink();
        // Without a pool or a link template the chain still grows, only without links and their
        // sound.
        if (link == null) return;
        linksInScene.Add(link);
        var a = from.Transform.Position;
        var b = to.Transform.Position;
        link.Position = (a + b) * 0.5f;
        var e = link.LocalEulerAngles;
        link.LocalEulerAngles = new Vector3(e.X, e.Y, LinkAngle(d));
        // The end marker is placed by world position after the link has been moved and turned,
        // since it is the link's child and would be carried along by either.
        if (link.Owner.GetInChildren<LinkAndDestroy_Link>(true) is { } marker && marker.selectedGraphicPrefab.IsAlive())
            marker.selectedGraphicPrefab!.Transform.Position = b;
        if (link.Owner.GetInChildren<SpriteRenderer>(true) is { } sprite)
        {
            var se = sprite.Transform.LocalEulerAngles;
            sprite.Transform.LocalEulerAngles = new Vector3(se.X, se.Y, InnerAngle(d));
        }
        // Needed because both fresh and parked links have an alpha of 0.
        SetLinkAlpha(link, 1f);
        AudioEventsBroadcaster.SendAudioEvent(linkSoundAudioEvent, EventOption.PLAY, null);
    }

    /// <summary>
    /// Reuses the first child of the pool that is not on show and creates a new link only when all
    /// are taken, so the pool grows to the longest chain drawn.
    /// </summary>
    private Transform? GetAvailableLink()
    {
        if (linksPool == null) return null;
        foreach (var child in linksPool.Children)
            if (!linksInScene.Contains(child)) return child;
        if (linkGameObject == null) return null;
        return World.Current.Instantiate(linkGameObject, linksPool).Transform;
    }

    private static void SetLinkAlpha(Transform link, float alpha)
    {
        if (link.Owner.GetInChildren<SpriteRenderer>(true) is not { } sprite) return;
        var c = sprite.Color;
        sprite.Color = new Color(c.R, c.G, c.B, alpha);
    }

    private static float LinkAlpha(Transform link) => link.Owner.GetInChildren<SpriteRenderer>(true)?.Color.A ?? 0f;

    /// <summary>The direction from one cell to the next, by the signs of the column and row differences (row 0 at the top).</summary>
    public static QuorGlowEffectDirection GetDirection(BoardCoord from, BoardCoord to)
    {
        // Only the signs count. A step from column 3 to column 2 in the same row gives dc = -1 and
        // dr = 0, hence RIGHT; a step from row 4 to row 3 in the same column gives UP. Two equal
        // coordinates also give UP.
        var dc = Math.Sign(to.col - from.col);
        var dr = Math.Sign(to.row - from.row);
        if (dc < 0 && dr == 0) return QuorGlowEffectDirection.RIGHT;
        if (dc < 0 && dr < 0) return QuorGlowEffectDirection.RIGHT_UP;
        if (dc == 0 && dr <= 0) return QuorGlowEffectDirection.UP;
        if (dc > 0 && dr < 0) return QuorGlowEffectDirection.UP_LEFT;
        if (dc > 0 && dr == 0) return QuorGlowEffectDirection.LEFT;
        if (dc > 0 && dr > 0) return QuorGlowEffectDirection.DOWN_LEFT;
        if (dc == 0) return QuorGlowEffectDirection.DOWN;
        return QuorGlowEffectDirection.DOWN_RIGHT;
    }

    /// <summary>
    /// Indexed by the numeric value of the direction, so the order of the enum's members must match
    /// this table, and a value above 7 would throw.
    /// </summary>
    private static readonly float[] linkAngles = { 0f, -45f, -90f, -135f, 180f, 135f, 90f, 45f };

    public static float LinkAngle(QuorGlowEffectDirection d) => linkAngles[(int)d];

    /// <summary>
    /// Directions with an odd value turn the sprite by another 45 degrees inside the link, on top
    /// of LinkAngle.
    /// </summary>
    public static float InnerAngle(QuorGlowEffectDirection d) => (int)d % 2 == 1 ? 45f : 0f;

    /// <summary>Turns every chain glow off and fades every link out.</summary>
    public void DeselectAll()
    {
        foreach (var piece in piecesSelected) SelectTile(piece.Tile, false, QuorGlowEffectDirection.RIGHT);
        foreach (var link in linksInScene) StartRoutine(FadeOutLink(link));
    }

    /// <summary>
    /// Fades in a straight line from the link's current alpha: from 1 over 0.35 s, it is at 0.5
    /// after 0.175 s. The link may be destroyed between frames, so it is checked before each write.
    /// </summary>
    private IEnumerator FadeOutLink(Transform link)
    {
        var a0 = LinkAlpha(link);
        var t = 0f;
        while (t < linkFadeOutDuration)
        {
            if (!link.Owner.IsAlive()) yield break;
            SetLinkAlpha(link, a0 + (0f - a0) * (t / linkFadeOutDuration));
            t += GameTime.Delta;
            yield return null;
        }
        // The loop ends before it writes the last step, so the exact 0 is set here.
        if (link.Owner.IsAlive()) SetLinkAlpha(link, 0f);
    }

    // ---- Launch ----

    private IEnumerator Launch()
    {
        // Set before anything is changed, so that a Cancel at any later point of the routine
        // restores the board.
        launched = true;
        // Falling stays forbidden in the chain's cells until the tiles are destroyed; otherwise
        // the board could refill or empty them during the waits below.
        LockUnlokSelectedBoardPiece(false);
        if (isTutorial) ChangeTutorialLinksToNormalLinks();
        DeselectAll();
        foreach (var piece in piecesSelected)
            if (piece.Tile is { } tile)
            {
                vibrateSequences.Add(VibrateTargetTile(tile, vibrateTime, shakeAmmount));
                TriggerOnTileScalePunchDisable(tile);
            }
        LaunchDestructorAnimation();
        // Nothing later in this routine turns gravity back on, as these tiles are about to be
        // destroyed; Cancel does it for tiles that survive.
        foreach (var tile in tilesSelected)
            if (tile?.gravity != null) tile.gravity.AffectsGravity = false;
        foreach (var piece in piecesSelected)
        {
            if (piece.Tile is { } tile) tile.BreakGem(false);
            // Blank cells wait as well, so the loop lasts the delay times the cell count: 4 cells
            // take 1 second, the same as the destructor's flight.
            yield return Wait.Seconds(delayBetweenDestructions);
        }
        yield return null;
        // From here the order matters: tiles are destroyed while their cells are still locked, the
        // cells are then released, and FinishEffect comes after the last use of piecesSelected.
        DestroyAllAffectedTilesAndBlankPieces();
        StopShakes();
        ResetTilesScales();
        LockUnlokSelectedBoardPiece(true);
        FinishEffect(true);
        SceneObject.Destroy();
    }

    /// <summary>A lesson's chain leaves the lesson's highlight when it launches: its marker and links join the board's foreground.</summary>
    private void ChangeTutorialLinksToNormalLinks()
    {
        if (firstSelectedGraphic.IsAlive()) new GameObjectGraphicsLayerMover(firstSelectedGraphic!).ChangeLayers(TamblinGames.Core.Utils.GameLayers.FOREGROUND_NAME);
        foreach (var link in linksInScene)
            if (link.Owner.IsAlive()) new GameObjectGraphicsLayerMover(link.Owner).ChangeLayers(TamblinGames.Core.Utils.GameLayers.FOREGROUND_NAME);
    }

    /// <summary>Forbids (false) or allows (true) tiles to fall in the chain's cells and the cells of its tiles.</summary>
    public void LockUnlokSelectedBoardPiece(bool allow)
    {
        // The tiles' present cells are set as well as the recorded ones, because the two can
        // differ. The second loop also covers blank cells and cells whose tile is gone.
        foreach (var tile in tilesSelected)
            if (tile?.BoardPiece is Match3BoardPiece cell) cell.AllowTileFalling = allow;
        foreach (var piece in piecesSelected) piece.AllowTileFalling = allow;
    }

    private void LaunchDestructorAnimation()
    {
        if (destructorGraphicPrefab != null && piecesSelected.Count > 0)
        {
            var destructor = World.Current.Instantiate(destructorGraphicPrefab, Transform, piecesSelected[0].Transform.Position);
            AudioEventsBroadcaster.SendAudioEvent(destructorSoundAudioEvent, EventOption.PLAY, null);
            if (piecesSelected.Count > 1)
            {
                var points = new List<Vector3>();
                // The destructor already stands on the first cell, so its path starts at the
                // second.
                for (var i = 1; i < piecesSelected.Count; i++) points.Add(piecesSelected[i].Transform.Position);
                destructor.Transform.MoveAlongPath(points, delayBetweenDestructions * piecesSelected.Count, PathKind.CatmullRom, 20).WithEase(Ease.Linear);
            }
        }
        // Raised even when there is no destructor graphic to fly.
        OnLaunchedDestructionAnimation?.Invoke(this);
    }

    private void DestroyAllAffectedTilesAndBlankPieces()
    {
        foreach (var piece in piecesSelected)
        {
            if (piece.Tile is { } tile)
            {
                OnBeforeDestroyTile?.Invoke(tile);
                // Set before Destroy so that code run by the destruction can already read it.
                tile.destroyedBy = TAG;
                tile.Destroy(true, true, true, true);
                OnAfterDestroyTile?.Invoke(tile);
            }
            else if (piece.HasLayers())
            {
                // A blank cell has no tile to pass, so handlers of the hit callbacks must accept
                // null here.
                OnBeforeHitTile?.Invoke(null!);
                piece.HitPiece();
                OnAfterHitTile?.Invoke(null!);
            }
        }
        RequestSFX(0);
    }

    private void StopShakes()
    {
        foreach (var seq in vibrateSequences)
        {
            // Rewinding first puts the tile back where the shake began; killing alone would leave
            // it at its momentary offset.
            seq.Rewind();
            seq.Kill();
        }
        vibrateSequences.Clear();
    }

    private void ResetTilesScales()
    {
        foreach (var entry in tilesTweensAndScales)
        {
            var model = entry.tile.IsAlive() ? entry.tile.tileModelTransform : null;
            if (model == null) continue;
            // The scale-up is ended first, or two tweens would drive the same scale. Tiles already
            // destroyed were skipped above.
            entry.tweener.Kill();
            ScaleModel(model, entry.originalScale);
        }
        tilesTweensAndScales.Clear();
    }

    // ---- Cancelling and finishing ----

    private void HandleOnBoardPieceWillChange(AbstractTile sender)
    {
        // A chained tile about to change its cell would make the chain's cells and tiles disagree,
        // so the whole effect is called off, even during a launch. Blocker tiles are exempt.
        if (tilesSelected.Contains(sender) && sender is not BlockerTile) Cancel();
    }

    private void HandleOnTryToWinGame() => Cancel();

    /// <summary>Stops whatever the effect was doing; a launch under way gives its tiles back their fall, gravity and rest position.</summary>
    public void Cancel()
    {
        if (isFinished) return;
        isDragging = false;
        // Must come before DeselectAll, which starts the fade routines; it also keeps LogicChain
        // from going on to EndDrag and Launch from destroying tiles.
        StopAllRoutines();
        if (launched)
        {
            StopShakes();
            foreach (var tile in tilesSelected)
                if (tile.IsAlive() && tile!.gravity != null) tile.gravity.AffectsGravity = true;
            ResetTilesScales();
            LockUnlokSelectedBoardPiece(true);
        }
        DeselectAll();
        CancelDestroyEffect();
        FinishEffect(false);
        SceneObject.Destroy();
    }

    private void FinishEffect(bool correctFinish)
    {
        piecesSelected.Clear();
        foreach (var link in linksInScene) StartRoutine(FadeOutLink(link));
        // Listeners run before isFinished is set and after the chain is cleared, so they cannot
        // read the chain from here.
        OnFinishLinkAndDestroy?.Invoke(correctFinish);
        if (armed) BoardEngineLinks.Manager?.tileSwitchInput?.EnableInput(this);
        armed = false;
        if (input != null && TamblinInputManager.IsInstanceValid) input.FingerUp -= HandleOnFingerUp;
        isFinished = true;
    }

    protected override void OnDestroy()
    {
        // Covers an effect destroyed from elsewhere before it finished: input is still handed back
        // and listeners are still told.
        if (!isFinished) FinishEffect(false);
        AbstractTile.OnBoardPieceWillChange -= HandleOnBoardPieceWillChange;
        if (input != null && TamblinInputManager.IsInstanceValid)
        {
            // The handler may already be gone, depending on how the effect ended; removing one
            // that is not subscribed does nothing in C#.
            input.FingerDown -= HandleOnFingerDown;
            input.FingerUp -= HandleOnFingerUp;
        }
        Match3Logic.OnTryToWinGame -= HandleOnTryToWinGame;
        StopAllRoutines();
        base.OnDestroy();
    }
}

/// <summary>The component of a link graphic: its end marker, made from the template when the link is created.</summary>
public class LinkAndDestroy_Link : Component
{
    public ObjectTemplate? selectedGraphicTemplate;
    public SceneObject? selectedGraphicPrefab;

    protected override void OnCreate()
    {
        // Made as a child of the link, so it is parked and reused along with it. Without a
        // template the field stays null and AddLink skips the marker.
        if (selectedGraphicTemplate != null) selectedGraphicPrefab = World.Current.Instantiate(selectedGraphicTemplate, Transform);
    }
}

/// <summary>A chained tile, its scale-up tween and the model's scale before it.</summary>
public sealed class TileTweenAndScale
{
    public AbstractTile tile;
    public TweenHandle tweener;
    /// <summary>
    /// The scale before the chain enlarged the tile, and the target ResetTilesScales returns it to.
    /// </summary>
    public Vector3 originalScale;

    public TileTweenAndScale(AbstractTile tile, TweenHandle tweener, Vector3 originalScale)
    {
        this.tile = tile;
        this.tweener = tweener;
        this.originalScale = originalScale;
    }
}

/// <summary>The chain effect's template: the first-cell marker, the link graphics in their pool and the destructor.</summary>
public static class LinkAndDestroyTemplates
{
    /// <summary>
    /// Each template is created on first use and then shared by all later effects.
    /// </summary>
    private static ObjectTemplate? effect, marker, link, destructor;

    public static ObjectTemplate Effect => effect ??= new ObjectTemplate("LinkAndDestroyEffect", root =>
    {
        var pool = new SceneObject("Links", root.Transform);
        var e = root.Add<LinkAndDestroyEffect>();
        e.selectedGraphicPrefab = Marker;
        e.linkGameObject = Link;
        // Links are created under this object, and GetAvailableLink searches its children for a
        // free one.
        e.linksPool = pool.Transform;
        e.destructorGraphicPrefab = Destructor;
        e.destructorSoundAudioEvent = "Board_Powerup_Effect_KJ7Destructor";
    });

    private static readonly Color LinkColor = new(0.45f, 0.95f, 1f, 1f);

    private static ObjectTemplate Marker => marker ??= new ObjectTemplate("LinkAndDestroyMarker", root =>
    {
        var sprite = root.Add<SpriteRenderer>();
        sprite.Sprite = GameArt.Get("Sprites/UI/FrameRound");
        sprite.Color = LinkColor;
        sprite.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
        root.Transform.LocalScale = new Vector3(0.9f);
    });

    private static ObjectTemplate Link => link ??= new ObjectTemplate("LinkAndDestroyLink", root =>
    {
        // A new link starts parked and, with the bar's alpha of 0, unseen until AddLink places it
        // and shows it.
        root.Transform.Position = LinkAndDestroyEffect.ParkingPosition;
        // The sprite sits on a child so that the link's turn and the bar's own turn can be set
        // separately and add up.
        var bar = new SceneObject("Bar", root.Transform);
        var sprite = bar.Add<SpriteRenderer>();
        sprite.Sprite = GameArt.Get("Sprites/Board/White");
        sprite.Color = new Color(LinkColor.R, LinkColor.G, LinkColor.B, 0f);
        sprite.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
        sprite.SortingOrder = 5;
        bar.Transform.LocalScale = new Vector3(1.0f, 0.14f, 1f);
        root.Add<LinkAndDestroy_Link>();
    });

    private static ObjectTemplate Destructor => destructor ??= new ObjectTemplate("LinkAndDestroyDestructor", root =>
    {
        var sprite = root.Add<SpriteRenderer>();
        sprite.Sprite = GameArt.Get(PowerUpArt.PicturePath("Mekkan"));
        sprite.SortingLayerName = "Effects";
        sprite.SortingOrder = 20;
        root.Transform.LocalScale = new Vector3(0.9f);
        EffectTemplates.Burst(root, LinkColor, 12);
    });
}
