using System.Collections;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;

namespace QuorCasual.Game.Effects;

/// <summary>Raised once for every trail a colour bomb swapped with a colour bomb launches.</summary>
public delegate void ColorBombColorBombDestroyedEffect();

/// <summary>
/// Shared part of the generic family's colour-bomb effects: trails fly from the bomb to its targets. The owner must
/// be a <see cref="ColorBombTile"/>; its destroy colour is the target colour. When both particle templates are set
/// the bomb first charges up (shake, charge-up particles for their system's duration, release particles).
/// </summary>
public abstract class GenericColorBombEffect : DestroyEffect
{
    public override string StrikeTag => AbstractQuorDestroyEffect_ColorBomb.TAG_COLOR_BOMB;

    public ObjectTemplate? absorbingEnergyParticlesPrefab;
    public ObjectTemplate? explosionParticlesPrefab;
    public ObjectTemplate? trailPrefab;
    public float trailTravelTime;
    public List<AbstractTile> tilesToDestroy = new();
    public float absorbDuration;

    protected override void OnCreate()
    {
        base.OnCreate();
        tilesToDestroy = new List<AbstractTile>();
        OnEffectFinished = _ => SceneObject.Destroy();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        OnEffectFinished = null;
        StopAllRoutines();
    }

    public override void InitAndLaunchEffect(AbstractTile? owner, object[] parameters)
    {
        if (owner is not ColorBombTile bomb)
        {
            // The chain finishes its owner as a colour bomb: anything else would leave the board locked.
            Debug.LogWarning("[" + GetType().Name + "] launched without a colour bomb as owner; nothing is destroyed");
            SceneObject.Destroy();
            return;
        }
        ownerTile = bomb;
        destroyColor = bomb.destroyColor;
        Transform.Position = bomb.Transform.Position;
        PlaceUnderFxPool();
        if (absorbingEnergyParticlesPrefab != null)
        {
            var probe = World.Current.Instantiate(absorbingEnergyParticlesPrefab, Transform);
            absorbDuration = probe.Get<ParticleSystem>()?.Duration ?? 0f;
            World.Current.DestroyImmediate(probe);
        }
        Launch();
    }

    /// <summary>Starts the chain (again).</summary>
    public void Launch() => StartRoutine(LogicChain());

    protected abstract IEnumerator LogicChain();

    /// <summary>Whether the charge-up runs: only with both particle templates.</summary>
    public bool HasChargeUp => absorbingEnergyParticlesPrefab != null && explosionParticlesPrefab != null;

    /// <summary>The charge-up; answers the shake so that the caller may stop it. Nothing at all without both templates.</summary>
    protected IEnumerator SpawnAndLaunchAnimation(Action<Sequence?>? keepShake = null)
    {
        if (!HasChargeUp) yield break;
        var shake = VibrateTile(0.02f, 0.05f);
        keepShake?.Invoke(shake);
        var owner = ownerTile;
        if (owner.IsAlive())
        {
            var parent = owner.tileModelTransform ?? owner.Transform;
            World.Current.Instantiate(absorbingEnergyParticlesPrefab!, parent, owner.Transform.Position).Destroy(absorbDuration);
        }
        yield return Wait.Seconds(absorbDuration);
        World.Current.Instantiate(explosionParticlesPrefab!, FxPool, owner.IsAlive() ? owner.Transform.Position : Transform.Position).Destroy(5f);
    }

    /// <summary>Launches one trail from the effect towards the tile.</summary>
    protected void LaunchTrail(AbstractTile target)
    {
        if (trailPrefab == null) return;
        var trail = SpawnTrail(trailPrefab);
        trail.Transform.LookAt(target.Transform.Position);
        StartRoutine(MoveTrailToAndDestroy(trail, target.SceneObject, trailTravelTime));
    }

    /// <summary>All trails at once, in order (passing over targets already gone), then one flight time.</summary>
    protected IEnumerator SpawnTrailsAndSetInMotion(List<AbstractTile> targets)
    {
        for (var i = 0; i < targets.Count; i++)
            if (targets[i].IsAlive()) LaunchTrail(targets[i]);
        yield return Wait.Seconds(trailTravelTime);
    }

    /// <summary>
    /// Hands the destroy call to every blocker with collateral hits on the four sides of a destroyed target's cell
    /// (none when the target is itself a blocker).
    /// </summary>
    public static void HitBlockerNeighbours(AbstractTile target)
    {
        if (target is BlockerTile || target.BoardPiece is not Match3BoardPiece cell) return;
        for (var slot = 0; slot < 8; slot += 2)
            if (cell.neighbors[slot]?.Tile is BlockerTile { hasColateralHits: true } blocker) blocker.Destroy(true, true, true, true);
    }

    /// <summary>The targets on the grid column by column from column 0, top row first, whatever their colour; each claimed.</summary>
    public static List<AbstractTile> GetAllDestructibleTiles(BoardData? grid)
    {
        var list = new List<AbstractTile>();
        if (grid?.grid == null) return list;
        for (var c = 0; c < grid.numColumns; c++)
            for (var r = 0; r < grid.numRows; r++)
            {
                var t = grid[r, c]?.Tile;
                if (!TriggerTile.IsValidTarget(t)) continue;
                t!.cantBeTarget = true;
                list.Add(t);
            }
        return list;
    }
}

/// <summary>A fired colour bomb: trails to every free tile of the target colour, then all of them go at once.</summary>
public class ColorBombDestroyEffect : GenericColorBombEffect
{
    protected override IEnumerator LogicChain()
    {
        RequestSFX(0);
        yield return StartRoutine(SpawnAndLaunchAnimation());
        var bomb = (ColorBombTile)ownerTile!;
        tilesToDestroy = bomb.GetTargetTilesByColor();
        foreach (var victim in tilesToDestroy) CageTraps.CountOutOfMatch(victim);
        RaiseTileListDestroyedByEffect(tilesToDestroy, bomb);
        if (bomb.IsAlive()) bomb.FinishDestruction();
        RequestSFX(1);
        yield return StartRoutine(SpawnTrailsAndSetInMotion(tilesToDestroy));
        for (var i = 0; i < tilesToDestroy.Count; i++)
        {
            var t = tilesToDestroy[i];
            if (!t.IsAlive()) continue;
            HitBlockerNeighbours(t);
            StrikeTile(t, StrikeTag);
        }
        RaiseEffectFinished();
    }
}

/// <summary>
/// A colour bomb swapped with a bomb, a crystal bomb or a line tile: trails to every free normal tile of the target
/// colour turn each into a special tile of that colour, and the converted tiles are fired one by one,
/// <see cref="timeBetweenDestructions"/> apart.
/// </summary>
public abstract class GenericColorBombConvertEffect : GenericColorBombEffect
{
    public float timeBetweenDestructions;
    public List<AbstractTile> tilesToConvert = new();

    /// <summary>The special tile type a target becomes.</summary>
    public abstract int ConvertedType();

    /// <summary>Whether the firing passes over a converted tile that is gone without its pause.</summary>
    protected virtual bool SkipGoneWithoutPause => false;

    protected virtual void PrepareConverted(AbstractTile converted) { }

    protected virtual void BeforeFiring(AbstractTile converted) { }

    protected override IEnumerator LogicChain()
    {
        RequestSFX(0);
        yield return StartRoutine(SpawnAndLaunchAnimation());
        var bomb = (ColorBombTile)ownerTile!;
        tilesToConvert = bomb.GetTargetNormalTiles();
        var partner = bomb.theOtherTileSwitched;
        if (bomb.IsAlive()) bomb.FinishDestruction();
        if (partner.IsAlive()) partner.Destroy(false, true, true, true);
        RequestSFX(1);
        yield return StartRoutine(SpawnTrailsAndSetInMotion(tilesToConvert));
        Convert();
        yield return StartRoutine(DestroyConvertedTiles());
        RaiseEffectFinished();
    }

    /// <summary>Each target still there becomes a special tile of its colour, held indestructible until fired.</summary>
    public void Convert()
    {
        var renderer = BoardEngineLinks.ActiveRenderer;
        for (var i = 0; i < tilesToConvert.Count; i++)
        {
            var old = tilesToConvert[i];
            if (!old.IsAlive() || renderer == null || old.BoardPiece == null) continue;
            var converted = renderer.SpawnSpecificTileAt(old.BoardPiece.BoardPosition, ConvertedType(), old.tileColor, false);
            PrepareConverted(converted);
            converted.isDestructible = false;
            tilesToDestroy.Add(converted);
            if (!ReferenceEquals(converted, old)) old.DestroyGameObject();
        }
    }

    public IEnumerator DestroyConvertedTiles()
    {
        for (var i = 0; i < tilesToDestroy.Count; i++)
        {
            var t = tilesToDestroy[i];
            if (SkipGoneWithoutPause && !t.IsAlive()) continue;
            yield return Wait.Seconds(timeBetweenDestructions);
            if (!t.IsAlive()) continue;
            t.isDestructible = true;
            BeforeFiring(t);
            StrikeTile(t, StrikeTag);
        }
    }
}

/// <summary>Colour bomb with bomb: the targets become bombs that leave no time bomb behind.</summary>
public class ColorBombBombDestroyEffect : GenericColorBombConvertEffect
{
    public override int ConvertedType() => TileTypeAsset.BOMB;

    protected override void PrepareConverted(AbstractTile converted)
    {
        if (converted is BombTile bomb) bomb.spawnTimeBomb = false;
    }
}

/// <summary>Colour bomb with crystal bomb: the targets become crystal bombs.</summary>
public class ColorBombCrystalBombDestroyEffect : GenericColorBombConvertEffect
{
    public override int ConvertedType() => TileTypeAsset.CRYSTALBOMB;
}

/// <summary>Colour bomb with a line tile: each target becomes a row or a column tile (even chance), which always fires its line.</summary>
public class ColorBombDirectionalDestroyEffect : GenericColorBombConvertEffect
{
    public override int ConvertedType() => SharedRandom.Range(0, 2) == 1 ? TileTypeAsset.DIRECTIONAL_VER : TileTypeAsset.DIRECTIONAL_HOR;

    protected override bool SkipGoneWithoutPause => true;

    protected override void BeforeFiring(AbstractTile converted)
    {
        if (converted is DirectionalDestroyTile line) line.dontLaunchEffect = false;
    }
}

/// <summary>
/// Two colour bombs swapped together: every free tile of the board, column by column from column 0 and top to
/// bottom within a column, gets a trail <see cref="timeBetweenTrailsLaunch"/> after the previous one and is destroyed
/// when its trail arrives.
/// </summary>
public class ColorBombColorBombDestroyEffect : GenericColorBombEffect
{
    public float timeBetweenTrailsLaunch;
    public TweenHandle vibrateSequence;

    /// <summary>
    /// The identity of each listed tile when it was listed. The last strike comes seconds after the listing, past the
    /// 3 s a destroyed tile's object waits before a new tile may reuse it. A tile that goes while an effect lives is
    /// not kept for reuse today; the strikes do not rely on it: an object that is another tile now is spared.
    /// </summary>
    private readonly List<int> listedLives = new();

    public static event ColorBombColorBombDestroyedEffect? OnCBombCBombDestroyed;

    protected override IEnumerator LogicChain()
    {
        var partner = ownerTile!.theOtherTileSwitched;
        partner?.tileModelTransform?.Owner.SetActive(false);
        RequestSFX(0);
        yield return StartRoutine(SpawnAndLaunchAnimation(s => vibrateSequence = s));
        vibrateSequence.Kill();
        vibrateSequence = default;
        tilesToDestroy = GetAllDestructibleTiles(ownerTile.board ?? BoardEngineLinks.Manager?.boardData);
        listedLives.Clear();
        for (var i = 0; i < tilesToDestroy.Count; i++) listedLives.Add(tilesToDestroy[i].InstanceId);
        yield return StartRoutine(SpawnTrailsSteppedSetInMotionAndDestroyTiles());
        if (ownerTile is TriggerTile bomb && bomb.IsAlive()) bomb.FinishDestruction();
        if (partner is TriggerTile other && other.IsAlive()) other.FinishDestruction();
        RaiseEffectFinished();
    }

    private IEnumerator SpawnTrailsSteppedSetInMotionAndDestroyTiles()
    {
        for (var i = 0; i < tilesToDestroy.Count; i++)
        {
            var t = tilesToDestroy[i];
            var life = listedLives[i];
            if (!IsListedTile(t, life)) continue;
            LaunchTrail(t);
            StartRoutine(TargetTileDestruction(t, life));
            OnCBombCBombDestroyed?.Invoke();
            RequestSFX(1);
            yield return Wait.Seconds(timeBetweenTrailsLaunch);
        }
        yield return Wait.Seconds(trailTravelTime);
    }

    private static bool IsListedTile(AbstractTile tile, int life) => tile.IsAlive() && tile.InstanceId == life;

    private IEnumerator TargetTileDestruction(AbstractTile tile, int life)
    {
        yield return Wait.Seconds(trailTravelTime);
        if (!IsListedTile(tile, life)) yield break;
        HitBlockerNeighbours(tile);
        StrikeTile(tile, StrikeTag);
    }
}
