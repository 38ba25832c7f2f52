using System.Collections;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using TamblinGames.Core.Utils;

/// <summary>
/// Base of every layered obstacle: hits take layers off, the hit that takes the last one destroys the tile. Hits come
/// from destroy requests and, with <see cref="hasColateralHits"/>, from matches and forced events in the four side
/// cells (through the <see cref="NeighbourMatchesListener"/> on the tile's object). Every move is counted as quiet or
/// hit; a blocker that may regrow warns its renderer one quiet move before a regrowth is due and, with
/// <see cref="hasAutoRegen"/>, regrows by itself; otherwise a level controller decides.
/// Lifecycle: created from its template (layers and regrowth settings from the template or the layout), initialised,
/// attached to its cell (neighbour handlers joined), started (board events joined), destroyed through the base
/// final destruction once no layer is left. A disabled blocker leaves the board events and counts no moves again.
/// </summary>
public class BlockerTile : SpecialTile
{
    public const string BLOCKER_FAMILY = "Blocker";

    /// <summary>Raised after every hit, with the blocker (after its destruction request when the hit took the last layer).</summary>
    public static event Action<BlockerTile>? OnWasBlockerHit;

    /// <summary>Raised after every regrown layer, with the blocker.</summary>
    public static event Action<BlockerTile>? OnHasBlockerRegenerated;

    public int tileLayers = 1;
    public bool hasColateralHits;
    public bool canRegen;
    public bool canStopRegen;
    public bool hasAutoRegen;
    public int turnsToRegen;
    public int finishRegenAt;
    public int maxRegenLayers = 1;
    public int turnsWithoutHits;
    public bool isFirstTime = true;
    public bool isDelayed;
    public bool wasHit;
    public bool isRegenerating;
    public bool isShuffle;
    public bool isBadSwitch;
    public NeighbourMatchesListener? neighbourListener;

    private bool subscribedToBoard;
    // The board events' handlers and the neighbour listener's, made with the tile, so leaving the events makes no delegates.
    private readonly Action shuffleRequired;
    private readonly TileSwitchEvent switchBad;
    private readonly Action<AbstractTile?, AbstractTile?> newMove;
    private readonly NeighbourTileEvent neighbourMatched;
    private readonly NeighbourTileEvent neighbourForcesLaunch;

    public BlockerTile()
    {
        shuffleRequired = HandleOnBoardShuffleRequired;
        switchBad = HandleOnUserTilesSwitchBad;
        newMove = HandleOnNewMove;
        neighbourMatched = HandleOnNeighborTileMatched;
        neighbourForcesLaunch = HandleOnNeighborTileForcesEventLaunch;
    }

    /// <summary>The layers left. Setting it changes no graphics: callers update the renderer themselves.</summary>
    public int NumLayers
    {
        get => tileLayers;
        set => tileLayers = value;
    }

    /// <summary>A blocker always blocks its cell while it stands still.</summary>
    public override bool CheckCustomBlock() => true;

    /// <summary>Whether the first frame joins the board events that count moves for regrowth.</summary>
    protected virtual bool CountsMoves => true;

    protected override void OnStart()
    {
        base.OnStart();
        if (subscribedToBoard || !CountsMoves) return;
        BoardShuffleController.OnBoardShuffleRequired += shuffleRequired;
        BoardAnimations.OnUserTilesSwitchBad += switchBad;
        Match3TurnDirector.OnNewMove += newMove;
        subscribedToBoard = true;
    }

    /// <summary>The board events are left and not joined again when the object is enabled later.</summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        LeaveBoardEvents();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        LeaveBoardEvents();
        neighbourListener = Get<NeighbourMatchesListener>();
        if (neighbourListener == null) return;
        neighbourListener.OnNeighborTileMatched -= neighbourMatched;
        neighbourListener.OnNeighborTileForcesEventLaunch -= neighbourForcesLaunch;
    }

    private void LeaveBoardEvents()
    {
        if (!subscribedToBoard) return;
        BoardShuffleController.OnBoardShuffleRequired -= shuffleRequired;
        BoardAnimations.OnUserTilesSwitchBad -= switchBad;
        Match3TurnDirector.OnNewMove -= newMove;
        subscribedToBoard = false;
    }

    public override void InitComponent()
    {
        base.InitComponent();
        turnsWithoutHits = 0;
        isRegenerating = false;
    }

    public override void InitAfterAttachedToBoard()
    {
        base.InitAfterAttachedToBoard();
        neighbourListener = Get<NeighbourMatchesListener>();
        if (neighbourListener == null) return;
        neighbourListener.OnNeighborTileMatched -= neighbourMatched;
        neighbourListener.OnNeighborTileForcesEventLaunch -= neighbourForcesLaunch;
        neighbourListener.OnNeighborTileMatched += neighbourMatched;
        neighbourListener.OnNeighborTileForcesEventLaunch += neighbourForcesLaunch;
    }

    private void HandleOnBoardShuffleRequired() => isShuffle = true;

    private void HandleOnUserTilesSwitchBad(AbstractTile a, AbstractTile? b) => isBadSwitch = true;

    // ---- Hits ----

    /// <summary>One hit: the layer goes, the tile reacts (destroyed below one layer), then the hit event.</summary>
    public void HitTile()
    {
        wasHit = true;
        cantBeTarget = false;
        tileLayers -= 1;
        HittingTile();
        LaunchOnWasHitEvent(this);
    }

    /// <summary>Reacts to the change of <see cref="tileLayers"/> after a hit: below one layer the tile asks for its destruction.</summary>
    public virtual void HittingTile()
    {
        if (tileLayers >= 1) return;
        Destroy(true, true, true, true);
    }

    /// <summary>Every destroy request costs one layer; only a request that finds no layer left destroys the tile.</summary>
    public override void TileDestroy(bool useEffect, bool usePoints, bool useSound, bool useBulkFxSound)
    {
        if (tileLayers < 1)
        {
            base.TileDestroy(false, usePoints, useSound, useBulkFxSound);
            return;
        }
        HitTile();
    }

    /// <summary>All layers at once: the tile is destroyed and one hit is announced.</summary>
    public override void ForceTileDestroy(bool useEffect, bool usePoints, bool useSound, bool useBulkFxSound)
    {
        cantBeTarget = false;
        wasHit = true;
        tileLayers = -1;
        HittingTile();
        LaunchOnWasHitEvent(this);
    }

    /// <summary>True when the tile is destructible and this hit takes its last layer.</summary>
    public override bool WillBeDestroyed() => base.WillBeDestroyed() && tileLayers == 1;

    /// <summary>Shows the hit-by-special graphic only: gravity, matching, moving and targeting are left as they are.</summary>
    public override bool BreakGem(bool isForceBreak)
    {
        tileGraphicController?.SpawnHitByTriggerRenderer();
        return true;
    }

    /// <summary>A tile of a destroyed match of three or more, not itself a blocker, beside a blocker with collateral hits.</summary>
    public virtual void HandleOnNeighborTileMatched(NeighbourMatchesListener listener, Match3BoardPiece? piece, AbstractTile? tile)
    {
        if (tile == null || !tile.IsMatched || !hasColateralHits || tile.matchedWithTiles.Count < 3) return;
        if (FamilyOf(tile) == BLOCKER_FAMILY) return;
        HitTile();
    }

    public virtual void HandleOnNeighborTileForcesEventLaunch(NeighbourMatchesListener listener, Match3BoardPiece? piece, AbstractTile? tile)
    {
        if (tile == null || !hasColateralHits) return;
        HitTile();
    }

    /// <summary>The family of a tile's type in the tile-type registry; empty when the type is not listed.</summary>
    public static string FamilyOf(AbstractTile tile)
    {
        var types = BoardEngineLinks.Manager?.tileTypeAsset;
        if (types?.tileNames == null || tile.tileType < 0 || tile.tileType >= types.tileNames.Count) return string.Empty;
        return types.GetTileFamily(tile.tileType);
    }

    // ---- Counting moves and regrowth ----

    public void HandleOnNewMove(AbstractTile? a, AbstractTile? b)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        RunRoutine(CallRegenTileDelayed());
    }

    /// <summary>The next frame, then its end; then, once no lock keeps the board unstable, the move is counted.</summary>
    private IEnumerator CallRegenTileDelayed() => WaitThen.For(this, boardUnlocked, countMove).AfterFrames(1).AtEndOfFrame();

    // Made with the blocker rather than at the first move, which is in play.
    private readonly Func<BlockerTile, bool> boardUnlocked = static _ => BoardEngineLinks.Logic is not { UnstableLock: > 0 };
    private readonly Action<BlockerTile> countMove = static b =>
    {
        if (b.BaseCheckForRegen() && b.hasAutoRegen) b.RegenTile();
    };

    /// <summary>
    /// Makes the steps of <paramref name="count"/> move counts ahead (see <see cref="PooledSteps{T, TOwner}.Reserve"/>),
    /// and of as many regrowths they lead to (and metal blockers made in play waiting for their renderer): a layer shown once the renderer exists and a regrown top fading in; and
    /// the particles' waits of as many metal plates lost, and the delayed looks and redraws and the arrivals of as many spreading blockers.
    /// </summary>
    public static void ReserveRegenChecks(int count)
    {
        WaitThen<BlockerTile, object?>.Reserve(count);
        MetalBlockerTile.ReserveRegrowths(count);
        RegrowableBlockerRenderer.ReserveTopLayerFades(count);
        MetalBlockerRenderer.ReserveParticleWaits(count);
        QuorCasual.Game.Match3Engine.Tiles.Renderers.QuorBlockerGrowerRenderer_v2.ReserveWaits(count);
        QuorCasual.Game.Match3Engine.Tiles.Renderers.QuorBlockerGrowerRenderer.ReserveGrowths(count);
    }

    /// <summary>
    /// Counts one move: the first move after creation, a failed swap or a reshuffle request is not counted; a hit
    /// move restarts the count. True when a regrowth is due; one quiet move before that the renderer is warned. A
    /// blocker whose last layer is gone (its art already taken down while it leaves the board) counts nothing.
    /// </summary>
    public bool BaseCheckForRegen()
    {
        if (tileLayers <= 0) return false;
        if (isBadSwitch || isShuffle || isFirstTime)
        {
            isBadSwitch = false;
            isShuffle = false;
            isFirstTime = false;
            return false;
        }
        turnsWithoutHits = wasHit ? 0 : turnsWithoutHits + 1;
        if (turnsWithoutHits >= turnsToRegen && canRegen) return !canStopRegen || tileLayers > finishRegenAt;
        if (turnsWithoutHits >= turnsToRegen - 1 && canRegen)
        {
            var renderer = tileGraphicController?.GetRendererComponent();
            if (renderer == null) Debug.LogError("tileRenderer null in " + SceneObject.Name);
            else (renderer as AbstractBlockerRenderer)?.OneTurnFromRegenerating();
        }
        wasHit = false;
        return false;
    }

    /// <summary>The ceiling of regrowth: <see cref="maxRegenLayers"/>, above the floor part when <see cref="canStopRegen"/> is set.</summary>
    public int RegenCeiling => canStopRegen ? maxRegenLayers + finishRegenAt : maxRegenLayers;

    /// <summary>One layer more when below the ceiling, above the floor and allowed to regrow; otherwise nothing.</summary>
    public virtual void RegenTile()
    {
        if (tileLayers < RegenCeiling && tileLayers > finishRegenAt && canRegen)
        {
            isRegenerating = true;
            tileLayers += 1;
            turnsWithoutHits = 0;
            LaunchOnHasRegeneratedEvent(this);
            return;
        }
        isRegenerating = false;
    }

    public void UnSetIsFirstTime() => isFirstTime = false;

    public static void LaunchOnWasHitEvent(BlockerTile blocker) => OnWasBlockerHit?.Invoke(blocker);

    public static void LaunchOnHasRegeneratedEvent(BlockerTile blocker) => OnHasBlockerRegenerated?.Invoke(blocker);

    /// <summary>
    /// Whether the board can make tiles of the type; a missing type whose template is known joins the board's list
    /// (a blocker's inner tile need not be drawn anywhere on the layout).
    /// </summary>
    protected static bool EnsureTileTemplate(AbstractBoardRenderer renderer, int type, TilePrefab? known)
    {
        foreach (var prefab in renderer.tilesPrefabs)
            if (prefab != null && prefab.tileType == type) return true;
        if (known == null || known.tileType != type) return false;
        renderer.tilesPrefabs = renderer.tilesPrefabs.Append(known).ToArray();
        return true;
    }

    /// <summary>Waits, a frame at a time, until the tile's renderer exists; then hands it over.</summary>
    // Boxes of the small counts and of the flags a blocker hands its renderer, made once.
    private static readonly object[] boxedCounts = Enumerable.Range(0, 16).Select(static n => (object)n).ToArray();
    private static readonly object boxedTrue = true, boxedFalse = false;

    /// <summary>A box of <paramref name="n"/> for a renderer's parameters: a kept one for a small count.</summary>
    protected static object Boxed(int n) => n >= 0 && n < boxedCounts.Length ? boxedCounts[n] : n;

    /// <summary>A kept box of <paramref name="flag"/> for a renderer's parameters.</summary>
    protected static object Boxed(bool flag) => flag ? boxedTrue : boxedFalse;

    protected IEnumerator WhenRendererExists(Action<TileSpriteRenderer> then)
    {
        TileSpriteRenderer? renderer;
        while ((renderer = tileGraphicController?.GetRendererComponent()) == null) yield return Wait.NextFrame;
        then(renderer);
    }
}

/// <summary>Base of the renderers of layered blockers: the owner tells it about hits, regrowth and silent changes.</summary>
public abstract class AbstractBlockerRenderer : TileSpriteRenderer
{
    /// <summary>The owner lost a layer.</summary>
    public abstract void HitBlocker();

    /// <summary>The owner regrew a layer.</summary>
    public abstract void RegenBlocker();

    /// <summary>Shows <paramref name="newLayers"/> layers at once, without effects.</summary>
    public abstract void SilentChangeOfLayers(int newLayers);

    /// <summary>The owner will regrow after one more quiet move.</summary>
    public virtual void OneTurnFromRegenerating() { }

    /// <summary>The layer count a blocker passes first in its renderer parameters; 1 when missing.</summary>
    protected static int LayersFrom(object[] parameters, int index = 0) =>
        parameters.Length > index && parameters[index] is int n ? n : 1;
}

/// <summary>A sprite per layer count: entry i shown at i + 1 layers.</summary>
public class BlockerGrowerRenderer : AbstractBlockerRenderer
{
    public List<Quor.Engine.Rendering.Sprite?> texLayerGraphics = new();
    public int layers;
    public List<Quor.Engine.Rendering.Material> materials = new();

    public override void Init(object[] initParameters)
    {
        layers = LayersFrom(initParameters);
        Show();
    }

    private void Show()
    {
        if (spriteRenderer == null || texLayerGraphics.Count == 0) return;
        spriteRenderer.Sprite = texLayerGraphics[Math.Clamp(layers - 1, 0, texLayerGraphics.Count - 1)];
    }

    /// <summary>The last sprite stays while the tile is destroyed.</summary>
    public override void HitBlocker()
    {
        layers -= 1;
        if (layers > 0) Show();
    }

    public override void RegenBlocker()
    {
        layers += 1;
        Show();
    }

    public override void SilentChangeOfLayers(int newLayers)
    {
        layers = newLayers;
        Show();
    }

    public void LoseLayerEffect() => Show();

    public void WinLayerEffect() => Show();

    public void DestroyEffect() { }
}

/// <summary>The renderer of a blocker whose look never changes.</summary>
public class InmortalBlockerRenderer : AbstractBlockerRenderer
{
    public override void Init(object[] initParameters) { }

    public override void HitBlocker() { }

    public override void RegenBlocker() { }

    public override void SilentChangeOfLayers(int newLayers) { }
}
