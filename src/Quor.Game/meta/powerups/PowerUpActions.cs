/*
 * Carries out what a selected power-up does to the board, from activation to the completion events
 * its button listens for. Extra moves are added and reported complete within one call. An effect
 * power-up either spawns in Activate or waits for a tap, which passes from HandleTap through
 * Resolve and TryTap to SpawnEffect or to a direct tile destruction. Completion follows the spawn
 * at once, unless needsInstantiationOnTileTap makes it wait for the effect's finished event. The
 * effect events are static, so destroyEffect is kept to tell this power-up's own effect from
 * others.
 */
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

namespace QuorCasual.RewardsSystem;

/// <summary>Base of what a power-up does once selected; its button follows the two events.</summary>
public abstract class AbstractPowerUpAction : Component
{
    public event Action? OnActionComplete;
    public event Action? OnManualPartEnded;
    /// <summary>
    /// Set when this power-up's own effect is cancelled; read at the finish, where together with
    /// hasToUseTutorial it decides between a new spawn and completion.
    /// </summary>
    public bool wasDestroyEffectCanceled;

    public abstract void Activate();

    public abstract void Deactivate();

    /// <summary>
    /// C# lets only the declaring class raise an event, so derived actions report through this
    /// method and ManualPartEnded.
    /// </summary>
    public void ActionComplete() => OnActionComplete?.Invoke();

    public void ManualPartEnded() => OnManualPartEnded?.Invoke();
}

/// <summary>A sound of a power-up's effect, sent after its delay.</summary>
public sealed class PUPSoundEvent
{
    public string audioEvent = "";
    public float delay;
}

/// <summary>Adds moves to the board's moves condition and completes at once.</summary>
public class PowerUpMoreMoves : AbstractPowerUpAction
{
    public int extraMoves = 5;

    public override void Activate()
    {
        // With 3 moves left and the default of 5, the condition goes to 8. A lose condition of
        // another type, or no board manager, adds nothing, yet the action still completes.
        if (BoardEngineLinks.Manager?.LoseCondition is LoseMoves moves) moves.RemainingMoves += extraMoves;
        else Debug.LogWarning("[PowerUpMoreMoves] Activate: the board's lose condition counts no moves; nothing added");
        ActionComplete();
    }

    /// <summary>
    /// Nothing to undo: Activate finishes within its own call and subscribes to nothing.
    /// </summary>
    public override void Deactivate() { }
}

/// <summary>
/// Spawns a destroy effect on the board: at once (instant and needs-instantiation effects) or on the tile, empty
/// cell or cage panel the player taps, or destroys the tapped tile directly. Taps that do not qualify change
/// nothing and the power-up stays selected.
/// </summary>
public class PowerUpEffect : AbstractPowerUpAction
{
    public ObjectTemplate? effect;
    public bool isSimplyDestroyTile;
    public bool canRemoveAllLayersFromPiece;
    /// <summary>
    /// Spawns in Activate without a tap; no tap subscription is made, so Deactivate has none to
    /// drop.
    /// </summary>
    public bool isInstant;
    /// <summary>
    /// Spawns in Activate like isInstant, but the effect stays tied to the selection: its cancel
    /// and manual-part events are followed, and Deactivate destroys it if it is still alive.
    /// </summary>
    public bool needsInstantiation;
    /// <summary>
    /// Holds completion back: SpawnEffect then skips ActionComplete and the effect's finished event
    /// completes the action instead.
    /// </summary>
    public bool needsInstantiationOnTileTap;
    public bool tappedTileNeedsColor;
    public float effectRotation;
    public bool isBlaster;
    public bool canTargetBlankPieces = true;
    public List<PUPSoundEvent> effectSound = new();
    public string firstTimeV7LAAudio = "";
    /// <summary>
    /// While set, an effect that was cancelled is spawned again at its finish instead of completing
    /// the power-up.
    /// </summary>
    public bool hasToUseTutorial { get; set; }
    /// <summary>
    /// The effect spawned last; the event handlers compare against it by reference.
    /// </summary>
    public DestroyEffect? destroyEffect;

    /// <summary>
    /// Raised by each SpawnEffect call, before the completion. Destroying a tile directly through
    /// isSimplyDestroyTile does not raise it.
    /// </summary>
    public static event Action<PowerUpEffect>? OnPUPUsed;

    private TamblinInputManager? input;
    /// <summary>
    /// One flag per subscription, so that switching on twice adds no second handler and switching
    /// off twice is harmless.
    /// </summary>
    private bool listensToTaps, listensToEffect, listensToFinish;

    public override void Activate()
    {
        if (isInstant || needsInstantiation)
        {
            SpawnEffect(null, Array.Empty<object>());
            // A purely instant power-up ends here and leaves no subscriptions behind.
            if (!needsInstantiation) return;
            if (!listensToEffect)
            {
                listensToEffect = true;
                DestroyEffect.OnDestroyEffectCanceled += HandleOnDestroyEffectCanceled;
                DestroyEffect.OnDestroyEffectManualPartEnded += HandleOnDestroyEffectManualPartEnded;
            }
        }
        else
        {
            ListenToTaps(true);
            // Here SpawnEffect will complete the action right after the tap, so the finished event
            // is needed only when completion is held back.
            if (!needsInstantiationOnTileTap) return;
        }
        ListenToFinish(true);
    }

    public override void Deactivate()
    {
        if (!isInstant) ListenToTaps(false);
        // Without needsInstantiation a spawned effect runs on after deselection, and a finish
        // subscription stays until that effect finishes or this component is destroyed.
        if (!needsInstantiation) return;
        if (destroyEffect.IsAlive()) destroyEffect!.SceneObject.Destroy();
        if (listensToEffect)
        {
            listensToEffect = false;
            DestroyEffect.OnDestroyEffectCanceled -= HandleOnDestroyEffectCanceled;
            DestroyEffect.OnDestroyEffectManualPartEnded -= HandleOnDestroyEffectManualPartEnded;
        }
        ListenToFinish(false);
    }

    /// <summary>
    /// The effect events are static and would keep calling a destroyed component, so whatever is
    /// still subscribed is removed here.
    /// </summary>
    protected override void OnDestroy()
    {
        ListenToTaps(false);
        ListenToFinish(false);
        if (!listensToEffect) return;
        listensToEffect = false;
        DestroyEffect.OnDestroyEffectCanceled -= HandleOnDestroyEffectCanceled;
        DestroyEffect.OnDestroyEffectManualPartEnded -= HandleOnDestroyEffectManualPartEnded;
    }

    private void ListenToTaps(bool on)
    {
        if (on == listensToTaps) return;
        if (on)
        {
            input = TamblinInputManager.IsInstanceValid ? TamblinInputManager.Instance : null;
            // Leaves the flag false when there is no input manager, so a later activation can try
            // again.
            if (input == null) return;
            input.Tap += HandleTap;
        }
        else if (input != null && TamblinInputManager.IsInstanceValid) input.Tap -= HandleTap;
        listensToTaps = on;
    }

    private void ListenToFinish(bool on)
    {
        if (on == listensToFinish) return;
        listensToFinish = on;
        if (on) DestroyEffect.OnDestroyEffectFinished += HandleOnDestroyEffectFinished;
        else DestroyEffect.OnDestroyEffectFinished -= HandleOnDestroyEffectFinished;
    }

    // ---- Taps ----

    /// <summary>What a tap reached on the board: a tile in a cell, an empty cell, or a cage panel with the cell under the finger.</summary>
    public readonly record struct TapTarget(AbstractTile? Tile, Match3BoardPiece? Cell, CagePanel? Panel, IrregularCagePanel? Irregular = null);

    public void HandleTap(InputEventArgs e)
    {
        if (e == null) return;
        // The touched object and the touch's start point are both passed on, since either alone
        // may fail to name a cell.
        TryTap(Resolve(e.gesture.Selection, BoardCellLocator.ScreenToBoard(e.gesture.StartPosition)));
    }

    /// <summary>The board thing a tap selected: the object's tile or cell, else the cell under the world point; a covered cell gives its panel.</summary>
    public static TapTarget Resolve(SceneObject? selected, Vector2? world)
    {
        // Tried from most to least specific: a cage panel, a tile standing in a cell, a cell, and
        // last the cell under the point. An object that is none of these, such as an auxiliary
        // tile outside a panel, falls through to the point.
        var grid = BoardEngineLinks.Manager?.boardData;
        if (selected.IsAlive())
        {
            if (selected!.GetInParent<CagePanel>() is { } panel) return new TapTarget(null, CellAt(panel, world), panel);
            if (selected.GetInParent<AbstractTile>() is { } tile && tile is not AuxiliarTile && tile.BoardPiece is Match3BoardPiece tileCell)
                return Covered(tileCell, world) ?? new TapTarget(tile, tileCell, null);
            if (selected.GetInParent<Match3BoardPiece>() is { } cell) return Covered(cell, world) ?? new TapTarget(cell.Tile, cell, null);
        }
        if (grid?.grid == null || world == null) return default;
        var at = BoardCellLocator.CellAt(grid, world.Value);
        if (at == null) return default;
        return Covered(at, world) ?? new TapTarget(at.Tile, at, null);
    }

    private static TapTarget? Covered(Match3BoardPiece cell, Vector2? world)
    {
        // A living cage hides its cells, so the tap counts for the panel. The cell under the
        // finger is preferred, and the cell first found stands in when the point matches none.
        if (cell.coveredBy is CagePanel panel && !panel.IsDead) return new TapTarget(null, CellAt(panel, world) ?? cell, panel);
        foreach (var irregular in IrregularCagePanel.allCagePanels)
            if (irregular.IsAlive() && irregular.allCoveredPieces.Contains(cell)) return new TapTarget(null, cell, null, irregular);
        return null;
    }

    /// <summary>The first covered cell of the panel under the point, or none.</summary>
    private static Match3BoardPiece? CellAt(CagePanel panel, Vector2? world)
    {
        if (world == null) return null;
        foreach (var piece in panel.GetCoveredPieces())
            if (piece is Match3BoardPiece cell && BoardCellLocator.IsNear(cell, world.Value)) return cell;
        return null;
    }

    /// <summary>Acts on a tap target; false when nothing qualified (the power-up stays selected).</summary>
    public bool TryTap(TapTarget target)
    {
        // The lesson check comes first so that it also covers cage panels; a target without a cell
        // skips it.
        if (target.Cell is { } held && IsHeldByLesson(held)) return false;
        if (target.Panel != null) return TapPanel(target.Panel, target.Cell);
        if (target.Irregular != null) return TapIrregularPanel(target.Irregular, target.Cell);
        if (target.Tile is { } tile)
        {
            if (!ColourRuleHolds(tile)) return false;
            if (isSimplyDestroyTile)
            {
                if (tile.cantBeTarget)
                {
                    Debug.LogError("[PowerUpEffect] HandleTap: the tapped tile " + tile.Name + " cannot be a target");
                    return false;
                }
                PlaySounds();
                var cell = target.Cell;
                tile.Destroy(true, true, true, true);
                ActionComplete();
                // Layers go only after the tile has been destroyed and completion reported;
                // setting 0 clears the cell's remaining layers in one step.
                if (canRemoveAllLayersFromPiece && cell is LayeredBoardPiece layered) layered.ManualSetLayers(0);
                return true;
            }
            // A blaster also refuses indestructible tiles; other effects check only cantBeTarget.
            if (tile.cantBeTarget || (isBlaster && !tile.isDestructible)) return false;
            SpawnEffect(tile, new object[] { effectRotation });
            return true;
        }
        if (target.Cell is not { } empty || !canTargetBlankPieces || empty.IsEmpty) return false;
        // On a cell without a tile a blaster needs something to hit: a destroy-effect detector or
        // at least one layer left. A cell with 0 layers and no detector leaves the power-up
        // selected.
        if (isBlaster && empty.Get<DestroyEffectDetector>() == null && !(empty.HasLayers() && empty.GetLayersLeft() > 0)) return false;
        // No tile is passed, so the effect spawns at the effects pool and learns the cell from the
        // second parameter.
        SpawnEffect(null, new object[] { effectRotation, empty });
        return true;
    }

    /// <summary>
    /// A board lesson holds every cell but the ones it marks (their touch blockers are up): a power-up tapped on a
    /// held cell reaches nothing, whichever way the tap found the cell.
    /// </summary>
    private static bool IsHeldByLesson(Match3BoardPiece cell)
    {
        if (!TutorialBoardController.IsInstanceValid || TutorialBoardController.Instance?.tutorialBoardTilesLayerController is not { } layers) return false;
        var at = cell.BoardPosition;
        // A cell without a tile layer counts as free.
        return layers.GetTileLayer(at.row, at.col) is { IsLocked: true };
    }

    /// <summary>
    /// Lets the colour bomb through although it may hold no colour itself.
    /// </summary>
    private bool ColourRuleHolds(AbstractTile tile) => !tappedTileNeedsColor || tile.canHaveColor || tile.tileType == TileTypeAsset.COLORBOMB;

    private bool TapPanel(CagePanel panel, Match3BoardPiece? cell)
    {
        var auxiliar = panel.auxiliarTile.IsAlive() ? panel.auxiliarTile : null;
        if (effect == null || auxiliar == null || auxiliar.cantBeTarget) return false;
        // The mark makes a second blaster tap on this cage fail the check above. The blaster
        // leaves the auxiliary tile in place, other effects move it to the tapped cell, and those
        // that need a colour refuse cages.
        if (isBlaster) auxiliar.cantBeTarget = true;
        else if (tappedTileNeedsColor) return false;
        else auxiliar.Transform.Position = cell?.Transform.Position ?? Vector3.Zero;
        SpawnEffect(auxiliar, new object[] { effectRotation });
        return true;
    }

    /// <summary>An irregular cage: like a rectangular one, except that a blaster's target also moves to the tapped cell.</summary>
    private bool TapIrregularPanel(IrregularCagePanel panel, Match3BoardPiece? cell)
    {
        if (effect == null || panel.auxiliarTile is not { } auxiliar || !auxiliar.IsAlive() || auxiliar.cantBeTarget) return false;
        if (isBlaster) auxiliar.cantBeTarget = true;
        else if (tappedTileNeedsColor) return false;
        // Must come before the spawn, because SpawnEffect takes its position from the target.
        auxiliar.Transform.Position = cell?.Transform.Position ?? Vector3.Zero;
        SpawnEffect(auxiliar, new object[] { effectRotation });
        return true;
    }

    // ---- Spawning ----

    public void SpawnEffect(AbstractTile? target, object[] parameters)
    {
        if (effect != null)
        {
            var pool = BoardEngineLinks.Manager?.fxPool;
            // Placed at the target, or at the pool when there is none. The reference is stored
            // before the launch, so events raised during the launch can already be matched.
            var spawned = World.Current.Instantiate(effect, pool, target?.Transform.Position ?? pool?.Position);
            destroyEffect = spawned.Get<DestroyEffect>();
            destroyEffect?.InitAndLaunchEffect(target, parameters);
        }
        else Debug.LogWarning("[PowerUpEffect] SpawnEffect: no effect template");
        PlaySounds();
        // Taps stop before anyone is told of the use, so one selection cannot spawn a second
        // effect by another tap.
        ListenToTaps(false);
        OnPUPUsed?.Invoke(this);
        if (!needsInstantiationOnTileTap) ActionComplete();
    }

    private void PlaySounds()
    {
        foreach (var sound in effectSound) AudioEventsBroadcaster.SendAudioEvent(sound.audioEvent, sound.delay, EventOption.PLAY);
    }

    // ---- The spawned effect ----

    private void HandleOnDestroyEffectCanceled(DestroyEffect e)
    {
        if (ReferenceEquals(e, destroyEffect)) wasDestroyEffectCanceled = true;
    }

    private void HandleOnDestroyEffectManualPartEnded(DestroyEffect e)
    {
        if (ReferenceEquals(e, destroyEffect)) ManualPartEnded();
    }

    private void HandleOnDestroyEffectFinished(DestroyEffect e)
    {
        if (hasToUseTutorial && wasDestroyEffectCanceled)
        {
            // Cleared before the respawn so that the next finish completes normally; the finish
            // subscription stays on for it.
            wasDestroyEffectCanceled = false;
            SpawnEffect(null, Array.Empty<object>());
            return;
        }
        if (!ReferenceEquals(e, destroyEffect)) return;
        ListenToFinish(false);
        ActionComplete();
        wasDestroyEffectCanceled = false;
    }
}
