using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using QuorCasual.Art;

/// <summary>
/// Base of the saws: a box trigger carried by the saw graphic sweeps across the board for <see cref="animDuration"/>
/// per pass (the sweep is driven here: the trigger moves along the effect's local x axis from one side of the board
/// to the other), and what it touches is destroyed. Destroyed tiles are tagged "Saw".
/// </summary>
public abstract class AbstractSawDestroy : QuorDestroyEffect
{
    public const string TAG = "Saw";
    /// <summary>Cells beyond the board's edge at which a sweep starts and ends.</summary>
    public const float SWEEP_MARGIN = 1f;

    public Transform? triggerTransform;
    public SceneObject? sawObject;
    public float animDuration = 3f;
    public TilesTriggerListener? triggerListener;
    public BoxCollider? effectCollider;

    protected float sweepFrom, sweepTo;

    protected override void OnCreate()
    {
        base.OnCreate();
        destroyEffectType = TAG;
        if (triggerTransform != null) triggerTransform = triggerTransform.Owner.GetInChildren<BoxCollider>(true)?.Transform ?? triggerTransform;
        else triggerTransform = GetInChildren<BoxCollider>(true)?.Transform;
        effectCollider = triggerTransform?.Owner.Get<BoxCollider>();
        triggerListener = triggerTransform?.Owner.Get<TilesTriggerListener>();
        OnEffectFinished = _ => EndEffect();
    }

    protected static float CellWidth => 2f * Match3BoardRenderer.halfHorizTileDistance;

    protected static bool Ignored(AbstractTile tile) => !tile.isDestructible || tile.cantBeTarget || tile.outOfCamera || IsOnOtherBoard(tile);

    /// <summary>Points the effect's rotation about x at the first parameter and puts it under the board's effects.</summary>
    protected void Orient(object[] parameters)
    {
        sawObject?.SetActive(true);
        var angle = parameters is { Length: > 0 } && parameters[0] is float f ? f : 0f;
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(angle, e.Y, e.Z);
        PlaceUnderFxPool();
    }

    /// <summary>One pass: the trigger sweeps from <see cref="sweepFrom"/> to <see cref="sweepTo"/> (local x, in board units).</summary>
    protected IEnumerator Sweep()
    {
        var t = 0f;
        while (true)
        {
            if (triggerTransform != null)
            {
                var p = triggerTransform.LocalPosition;
                triggerTransform.LocalPosition = new Vector3(sweepFrom + (sweepTo - sweepFrom) * Math.Min(1f, t / animDuration), p.Y, p.Z);
            }
            if (t >= animDuration) yield break;
            t += GameTime.Delta;
            yield return null;
        }
    }

    protected abstract void EndEffect();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (triggerListener != null) triggerListener.OnTileEntered = null;
        OnEffectFinished = null;
        StopAllRoutines();
    }
}

/// <summary>The row saw: one pass along the tapped tile's row; power tiles it crosses take its colour.</summary>
public class DirectionalSawDestroy : AbstractSawDestroy
{
    public Match3BoardPiece? ownerBoardPiece;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (triggerListener != null) triggerListener.OnTileEntered = OnTileEnteredDirectionalTrigger;
    }

    public override void InitAndLaunchEffect(AbstractTile? owner, object[] parameters)
    {
        if (owner?.BoardPiece is not Match3BoardPiece cell)
        {
            Debug.LogWarning("[DirectionalSawDestroy] launched without an owner in a cell; nothing to cut");
            SceneObject.Destroy();
            return;
        }
        ownerTile = owner;
        ownerBoardPiece = cell;
        destroyColor = owner.tileColor;
        var grid = BoardEngineLinks.Manager?.boardData;
        var left = grid?[grid.numRows / 2, 0]?.Transform.Position ?? cell.Transform.Position;
        Transform.Position = new Vector3(left.X, cell.Transform.Position.Y, cell.Transform.Position.Z);
        var columns = grid?.numColumns ?? 8;
        sweepFrom = -SWEEP_MARGIN * CellWidth;
        sweepTo = (columns - 1 + SWEEP_MARGIN) * CellWidth;
        Orient(parameters);
        if (TileTypeAsset.isDirectional(owner) && owner is DirectionalDestroyTile d) d.dontLaunchEffect = true;
        if (owner.gravity != null) owner.gravity.AffectsGravity = false;
        SceneObject.SetActive(true);
        StartRoutine(Pass());
    }

    private IEnumerator Pass()
    {
        yield return Sweep();
        RaiseEffectFinished();
    }

    public void OnTileEnteredDirectionalTrigger(AbstractTile tile)
    {
        if (Ignored(tile)) return;
        if (tile is TriggerTile trigger)
        {
            trigger.destroyColor = destroyColor;
            var here = tile.BoardPiece?.BoardPosition;
            var origin = ownerBoardPiece?.BoardPosition;
            if (tile is DirectionalDestroyTile line && here != null && origin != null
                && ((tile.tileType == TileTypeAsset.DIRECTIONAL_VER && here.Value.col == origin.Value.col)
                    || (tile.tileType == TileTypeAsset.DIRECTIONAL_HOR && here.Value.row == origin.Value.row)))
                line.dontLaunchEffect = true;
        }
        if (!(ReferenceEquals(tile, ownerTile) && tile.useDestroyEffect)
            && TileTypeAsset.isDirectional(tile) && tile is DirectionalDestroyTile { dontLaunchEffect: true } quiet)
        {
            quiet.FinishDestruction();
            return;
        }
        tile.destroyedBy = TAG;
        tile.Destroy(true, true, true, true);
    }

    protected override void EndEffect() => SceneObject.Destroy();
}

/// <summary>
/// The cross saw: a pass along the row of the tapped tile or cell, then, turned by 90 degrees, a pass along its column;
/// it also hits the empty cells it crosses, each cage panel once per pass (the topmost of stacked ones) and tells
/// destroy-effect detectors.
/// </summary>
public class CrossDirectionalSawDestroy : AbstractSawDestroy
{
    public int sawsLaunchedCounter;
    public Vector3 changeToVerticalPos;
    public List<CagePanel> panelsHit = new();
    public AbstractBoardPiece? targetPiece;

    public bool IsSecondSaw => sawsLaunchedCounter == 1;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (triggerListener == null) return;
        triggerListener.checkForPanels = true;
        triggerListener.OnTileEntered = OnTileEnteredDirectionalSaw;
        triggerListener.OnBoardPieceEntered = cell =>
        {
            if (cell.Tile == null) cell.HitPiece();
        };
        triggerListener.OnCagePanelEntered = panel =>
        {
            if (!panelsHit.Contains(panel)) panelsHit.Add(panel);
        };
        triggerListener.OnDetectorEnter += d => { if (d.IsAlive()) d.RaiseDestroyEffectEnter(this); };
        triggerListener.OnDetectorStay += d => { if (d.IsAlive()) d.RaiseDestroyEffectStay(this); };
        triggerListener.OnDetectorExit += d => { if (d.IsAlive()) d.RaiseDestroyEffectExit(this); };
    }

    public override void InitAndLaunchEffect(AbstractTile? owner, object[] parameters)
    {
        if (owner != null)
        {
            ownerTile = owner;
            destroyColor = owner.tileColor;
        }
        else if (parameters is { Length: > 1 } && parameters[1] is AbstractBoardPiece cell) targetPiece = cell;
        var anchor = owner != null ? (owner.BoardPiece?.Transform ?? owner.Transform) : targetPiece?.Transform;
        var grid = BoardEngineLinks.Manager?.boardData;
        if (anchor != null && grid?.grid != null)
        {
            var middleColumn = grid[0, grid.numColumns / 2]?.Transform.Position ?? anchor.Position;
            var middleRow = grid[grid.numRows / 2, 0]?.Transform.Position ?? anchor.Position;
            Transform.Position = new Vector3(middleColumn.X, anchor.Position.Y, anchor.Position.Z);
            changeToVerticalPos = new Vector3(anchor.Position.X, middleRow.Y, anchor.Position.Z);
        }
        var half = ((grid?.numColumns ?? 8) * 0.5f + SWEEP_MARGIN) * CellWidth;
        sweepFrom = -half;
        sweepTo = half;
        Orient(parameters);
        if (owner is DirectionalDestroyTile d) d.dontLaunchEffect = true;
        StartRoutine(Passes());
    }

    private IEnumerator Passes()
    {
        yield return Sweep();
        sawsLaunchedCounter++;
        HitPanelIfThereIsPanel();
        PrepareSecondSaw();
        yield return Sweep();
        sawsLaunchedCounter++;
        RaiseEffectFinished();
    }

    /// <summary>Turns the saw onto the column: moved to the column's middle, a quarter turn about z.</summary>
    private void PrepareSecondSaw()
    {
        sawObject?.SetActive(false);
        Transform.Position = changeToVerticalPos;
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, e.Y, e.Z + 90f);
        var rows = BoardEngineLinks.Manager?.boardData?.numRows ?? 8;
        var half = (rows * 0.5f + SWEEP_MARGIN) * CellWidth;
        sweepFrom = -half;
        sweepTo = half;
        sawObject?.SetActive(true);
    }

    public void OnTileEnteredDirectionalSaw(AbstractTile tile)
    {
        if (Ignored(tile)) return;
        tile.destroyedBy = TAG;
        tile.Destroy(true, true, true, true);
    }

    /// <summary>
    /// Hits each panel touched in this pass once, the upper one only where panels are stacked; a saw launched on an
    /// irregular cage's auxiliary tile (the power-up tapped on that cage) hits that cage too.
    /// </summary>
    public void HitPanelIfThereIsPanel()
    {
        var covered = panelsHit.Where(bottom => panelsHit.Any(top => !ReferenceEquals(top, bottom)
            && top.GetPanelLayer() > bottom.GetPanelLayer() && CagePanel.IsPanelCoveredByPanel(bottom, top))).ToList();
        foreach (var panel in covered) panelsHit.Remove(panel);
        foreach (var panel in panelsHit)
            if (panel.IsAlive()) panel.HitCagePanel();
        panelsHit.Clear();
        var auxiliarType = AISearchController.TileTypes()?.GetTileByName("AuxiliarPanelTile") ?? -1;
        if (ownerTile is AuxiliarTile { irregularPanel: { } irregular } owner && owner.tileType == auxiliarType && irregular.IsAlive())
            irregular.HitCagePanel();
    }

    protected override void EndEffect()
    {
        HitPanelIfThereIsPanel();
        SceneObject.Destroy();
    }
}

/// <summary>The saws' templates: a spinning blade carrying the box trigger.</summary>
public static class SawTemplates
{
    private static ObjectTemplate? row, cross;

    public static ObjectTemplate Row => row ??= new ObjectTemplate("DirectionalSawDestroy", root => Build<DirectionalSawDestroy>(root));

    public static ObjectTemplate Cross => cross ??= new ObjectTemplate("CrossDirectionalSawDestroy", root => Build<CrossDirectionalSawDestroy>(root));

    private static void Build<T>(SceneObject root) where T : AbstractSawDestroy, new()
    {
        var saw = new SceneObject("Saw", root.Transform);
        var box = saw.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.3f, 0.8f, 1f);
        saw.Add<TilesTriggerListener>().triggerCollider = box;
        var blade = new SceneObject("Blade", saw.Transform);
        var sprite = blade.Add<SpriteRenderer>();
        sprite.Sprite = GameArt.Get(PowerUpArt.PicturePath("Saw"));
        sprite.SortingLayerName = "Effects";
        sprite.SortingOrder = 20;
        blade.Transform.LocalScale = new Vector3(1.1f);
        blade.Add<SawSpin>();
        var effect = root.Add<T>();
        effect.triggerTransform = saw.Transform;
        effect.sawObject = blade;
        root.Add<DestroyEffectSound>().destroyEffectAudioEvents = new List<string> { "Board_Powerup_Saw" };
    }
}

/// <summary>Spins the saw's blade.</summary>
public sealed class SawSpin : Component
{
    public float degreesPerSecond = -720f;

    protected override void OnUpdate()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z + degreesPerSecond * GameTime.Delta);
    }
}
