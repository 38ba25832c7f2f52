using System.Collections;
using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Color = Quor.Engine.Maths.Color;

namespace QuorCasual.Game.Effects;

/// <summary>
/// The generic family's line of a row or column tile: a box trigger on the owner grows along its forward axis at
/// <see cref="scaleSpeed"/> local units per second for the particle duration minus <see cref="durationOffset"/>;
/// every tile it reaches is broken and collected, and at the stop all collected tiles are destroyed together, in the
/// order they were reached. Blockers and empty cells do not stop the line. The angle (0 a row, 90 a column) comes
/// from the first launch parameter; a launch without one takes the owner's direction (Vertical: the column).
/// </summary>
public class DirectionalDestroyEffect : DestroyEffect
{
    public override string StrikeTag => QuorDestroyEffect.TAG_DIRECTIONAL;

    public const string TILE_GONE_LOG = "The tile was destroyed before the directional could do it's job";

    public ParticleSystem? mainParticleSystem;
    public Transform? triggerTransform;
    public float durationOffset;
    public float scaleSpeed = 15.5f;
    public TilesTriggerListener? triggerListener;
    public BoxCollider? effectCollider;
    public List<AbstractTile> tilesToDestroy = new();
    public bool stopColliderScale;

    /// <summary>The way the line sweeps, set at its launch: a row (Horizontal) or a column (Vertical); a cross sweeps both.</summary>
    public Direction LineDirection { get; protected set; } = Direction.Horizontal;

    protected override void OnCreate()
    {
        base.OnCreate();
        effectCollider = GetInChildren<BoxCollider>(true);
        triggerTransform = effectCollider?.Transform;
        stopColliderScale = false;
        triggerListener = effectCollider?.Get<TilesTriggerListener>();
        if (triggerListener != null) triggerListener.OnTileEntered = OnTileEnteredDirectionalTrigger;
        tilesToDestroy = new List<AbstractTile>();
        OnEffectFinished = OnDirectionalDestroyEffectFinished;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (triggerListener != null) triggerListener.OnTileEntered = null;
        OnEffectFinished = null;
        StopAllRoutines();
    }

    public override void InitAndLaunchEffect(AbstractTile? owner, object[] parameters)
    {
        if (!TakeOwner(owner, "no line is cleared")) return;
        var e = Transform.LocalEulerAngles;
        var angle = LineAngle(owner, parameters);
        Transform.LocalEulerAngles = new Vector3(angle, e.Y, e.Z);
        LineDirection = IsColumnAngle(angle) ? Direction.Vertical : Direction.Horizontal;
        PlaceUnderFxPool();
        foreach (var controller in GetAllInChildren<AbstractEffectsController>(true)) controller.InitComponent(owner, false, Direction.Horizontal);
        Launch();
    }

    /// <summary>Whether a line at that angle (degrees) sweeps a column: 90 or 270, give or take a degree.</summary>
    public static bool IsColumnAngle(float angle)
    {
        var a = ((angle % 180f) + 180f) % 180f;
        return Math.Abs(a - 90f) < 1f;
    }

    /// <summary>The first parameter as an angle in degrees; without one, 90 for a Vertical owner and 0 otherwise.</summary>
    public static float LineAngle(AbstractTile owner, object[] parameters)
    {
        if (parameters.Length > 0)
        {
            switch (parameters[0])
            {
                case float f: return f;
                case double d: return (float)d;
                case int i: return i;
            }
        }
        return owner is DirectionalDestroyTile { direction: Direction.Vertical } ? 90f : 0f;
    }

    public void Launch()
    {
        if (ownerTile is DirectionalDestroyTile line && TileTypeAsset.isDirectional(line)) line.dontLaunchEffect = true;
        RequestSFX(0);
        // The owner stays in its cell while its line runs.
        if (ownerTile?.gravity != null) ownerTile.gravity.AffectsGravity = false;
        StartRoutine(ScaleCollider());
        var duration = mainParticleSystem != null ? mainParticleSystem.Duration : 0f;
        StartRoutine(StopEffect(duration - durationOffset));
        SceneObject.SetActive(true);
    }

    /// <summary>From the next frame on, each frame lengthens the trigger by <see cref="scaleSpeed"/> × the frame time.</summary>
    public IEnumerator ScaleCollider()
    {
        while (true)
        {
            yield return null;
            if (stopColliderScale) yield break;
            if (triggerTransform != null) triggerTransform.LocalScale += new Vector3(0f, 0f, scaleSpeed * GameTime.Delta);
        }
    }

    public IEnumerator StopEffect(float stopTime)
    {
        yield return Wait.Seconds(stopTime);
        mainParticleSystem?.Stop();
        stopColliderScale = true;
        RaiseEffectFinished();
    }

    /// <summary>Breaks every reported tile first, then collects it when it passes <see cref="ShouldCollect"/>.</summary>
    public void OnTileEnteredDirectionalTrigger(AbstractTile tile)
    {
        var broke = tile.BreakGem(false);
        if (!ShouldCollect(tile, broke)) return;
        Collect(tile);
    }

    /// <summary>The line's collection filter for a tile whose break answered <paramref name="broke"/>.</summary>
    public bool ShouldCollect(AbstractTile tile, bool broke)
    {
        if (!tile.isDestructible) return false;
        // A row or column tile broken by another effect still joins, so that it can be told not to repeat this line.
        if (!broke && !TileTypeAsset.isDirectional(tile)) return false;
        if (tilesToDestroy.Contains(tile) || tile.outOfCamera) return false;
        return !IsOnOtherBoard(tile);
    }

    /// <summary>Appends the tile, passes it this effect's colour when special, and marks line tiles that would repeat a line.</summary>
    protected void Collect(AbstractTile tile)
    {
        tilesToDestroy.Add(tile);
        if (tile.isTrigger && tile is TriggerTile trigger) trigger.destroyColor = destroyColor;
        var at = ownerTile?.BoardPiece?.BoardPosition;
        if (at is not { } cell) return;
        PrepareOtherDirectionals(tile, true, cell.col);
        PrepareOtherDirectionals(tile, false, cell.row);
    }

    /// <summary>A column tile on the column (isVertical) or a row tile on the row is completed without its effect.</summary>
    public static void PrepareOtherDirectionals(AbstractTile tile, bool isVertical, int rowOrCol)
    {
        if (tile is not DirectionalDestroyTile line) return;
        var at = tile.BoardPiece?.BoardPosition;
        if (at is not { } cell) return;
        if (isVertical ? tile.tileType == TileTypeAsset.DIRECTIONAL_VER && cell.col == rowOrCol
                       : tile.tileType == TileTypeAsset.DIRECTIONAL_HOR && cell.row == rowOrCol)
            line.dontLaunchEffect = true;
    }

    public void OnDirectionalDestroyEffectFinished(DestroyEffect sender)
    {
        RequestSFX(1);
        DestroyAffectedTiles();
        SceneObject.Destroy();
    }

    public virtual void DestroyAffectedTiles()
    {
        RaiseTileListDestroyedByEffect(tilesToDestroy, ownerTile);
        DestroyCollected(owner => !ReferenceEquals(owner, ownerTile) || ownerTile is not { useDestroyEffect: true });
    }

    /// <summary>
    /// Destroys the collected tiles in order: a line tile told not to repeat a line (and passing
    /// <paramref name="mayComplete"/>) completes without its effect, every other tile is destroyed with its effect.
    /// </summary>
    protected void DestroyCollected(Func<AbstractTile, bool> mayComplete)
    {
        for (var i = 0; i < tilesToDestroy.Count; i++)
        {
            var tile = tilesToDestroy[i];
            if (!tile.IsAlive())
            {
                Debug.Log(TILE_GONE_LOG + " " + Name, new Color(0f, 1f, 1f, 1f), this, Debug.Priority.Moderate);
                continue;
            }
            if (mayComplete(tile) && TileTypeAsset.isDirectional(tile) && tile is DirectionalDestroyTile { dontLaunchEffect: true } line) line.FinishDestruction();
            else StrikeTile(tile, StrikeTag);
        }
        tilesToDestroy.Clear();
    }
}

/// <summary>
/// The generic family's effect of two row or column tiles swapped together: a row trigger and a column trigger on
/// the owner grow at once for <see cref="QuorDuration"/> seconds; tiles are collected only when their break
/// answers true, and at the stop all of them are destroyed together. The template's rotation is kept.
/// </summary>
public class CrossDirectionalDestroyEffect : DirectionalDestroyEffect
{
    public Transform? triggerTransformH, triggerTransformV;
    public BoxCollider? effectColliderH, effectColliderV;
    public TilesTriggerListener? triggerListenerH, triggerListenerV;
    public List<ParticleSystem> particleSystems = new();
    public float QuorDuration = 0.6f;

    protected override void OnCreate()
    {
        base.OnCreate();
        // The single trigger of the base is not used: the two line triggers replace it.
        if (triggerListener != null) triggerListener.OnTileEntered = null;
        triggerListener = null;
        effectCollider = null;
        triggerTransform = null;
        effectColliderH = triggerTransformH?.Owner.Get<BoxCollider>();
        effectColliderV = triggerTransformV?.Owner.Get<BoxCollider>();
        triggerListenerH = triggerTransformH?.Owner.Get<TilesTriggerListener>();
        triggerListenerV = triggerTransformV?.Owner.Get<TilesTriggerListener>();
        if (triggerListenerH != null) triggerListenerH.OnTileEntered = OnTileEnteredCrossTrigger;
        if (triggerListenerV != null) triggerListenerV.OnTileEntered = OnTileEnteredCrossTrigger;
        particleSystems = GetAllInChildren<ParticleSystem>(true);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (triggerListenerH != null) triggerListenerH.OnTileEntered = null;
        if (triggerListenerV != null) triggerListenerV.OnTileEntered = null;
    }

    public override void InitAndLaunchEffect(AbstractTile? owner, object[] parameters)
    {
        if (!TakeOwner(owner, "no line is cleared")) return;
        LineDirection = Direction.Cross;
        PlaceUnderFxPool();
        LaunchCross();
    }

    public void LaunchCross()
    {
        var start = new Vector3(0.75f * Match3BoardRenderer.horizTileDistance, 1f, 0f);
        if (triggerTransformH != null) triggerTransformH.LocalScale = start;
        if (triggerTransformV != null) triggerTransformV.LocalScale = start;
        RequestSFX(0);
        StartRoutine(ScaleColliders());
        StartRoutine(StopCross(QuorDuration));
        SceneObject.SetActive(true);
    }

    private IEnumerator ScaleColliders()
    {
        while (true)
        {
            yield return null;
            if (stopColliderScale) yield break;
            var grow = new Vector3(0f, 0f, scaleSpeed * GameTime.Delta);
            if (triggerTransformH != null) triggerTransformH.LocalScale += grow;
            if (triggerTransformV != null) triggerTransformV.LocalScale += grow;
        }
    }

    private IEnumerator StopCross(float stopTime)
    {
        yield return Wait.Seconds(stopTime);
        for (var i = 0; i < particleSystems.Count; i++)
            if (particleSystems[i].IsAlive()) particleSystems[i].Stop();
        stopColliderScale = true;
        RaiseEffectFinished();
    }

    /// <summary>Collects a reported tile only when its break answers true.</summary>
    public void OnTileEnteredCrossTrigger(AbstractTile tile)
    {
        if (!ShouldCollectCross(tile, tile.BreakGem(false))) return;
        Collect(tile);
    }

    /// <summary>The cross's filter: the break must answer true; no destructibility test.</summary>
    public bool ShouldCollectCross(AbstractTile tile, bool broke) =>
        broke && !tilesToDestroy.Contains(tile) && !tile.outOfCamera && !IsOnOtherBoard(tile);

    public override void DestroyAffectedTiles() => DestroyCollected(static _ => true);
}
