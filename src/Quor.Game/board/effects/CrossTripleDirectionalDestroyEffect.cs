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
/// The generic effect of a line tile swapped with a bomb: a cross three cells wide. A box band three rows tall,
/// centred on the owner, grows along the row for <see cref="stopTime"/> seconds and takes every tile it breaks; its
/// tiles are destroyed together; then the band, turned onto the column, sweeps three columns for
/// <see cref="stopTime"/> − <see cref="durationOffset"/> seconds and its tiles go. Falling is switched off in the
/// owner's cell and its eight neighbours while the effect runs, so the owner's row and column stay where they were.
/// </summary>
public class CrossTripleDirectionalDestroyEffect : DestroyEffect
{
    public override string StrikeTag => QuorDestroyEffect.TAG_DIRECTIONAL;

    public Transform? triggerTransform;
    public Transform? particlesTransform;
    public float scaleSpeed = 15.5f;
    public float durationOffset;
    public List<AbstractTile> tilesToDestroy = new();
    public bool stopColliderScale;
    public float stopTime;
    public List<ParticleSystem> particleSystems = new();

    public BoxCollider? effectCollider { get; set; }
    public TilesTriggerListener? triggerListener { get; set; }

    /// <summary>The owner's cell at launch: the centre of both bands.</summary>
    public BoardCoord Centre { get; private set; }

    private readonly List<Match3BoardPiece> lockedCells = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        FindTrigger();
        var systems = GetAllInChildren<ParticleSystem>(false);
        stopTime = systems.Count > 0 ? systems[0].Duration : 0f;
        particleSystems = new List<ParticleSystem>(systems);
        tilesToDestroy = new List<AbstractTile>();
        if (triggerListener != null) triggerListener.OnTileEntered = OnTileEnteredTrigger;
        OnEffectFinished = _ => SceneObject.Destroy();
    }

    /// <summary>The child carrying the first box collider is the band.</summary>
    private void FindTrigger()
    {
        effectCollider = GetInChildren<BoxCollider>(true);
        triggerTransform = effectCollider?.Transform;
        triggerListener = effectCollider?.Get<TilesTriggerListener>();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // A removal in mid-sweep must not leave the cells around the owner frozen.
        UnlockPiecesAroundEffect();
        if (triggerListener != null) triggerListener.OnTileEntered = null;
        OnEffectFinished = null;
        StopAllRoutines();
    }

    public override void InitAndLaunchEffect(AbstractTile? owner, object[] parameters)
    {
        if (!TakeOwner(owner, "no cross is cleared")) return;
        Centre = owner.BoardPiece?.BoardPosition ?? default;
        PlaceUnderFxPool();
        Launch();
    }

    public void Launch() => StartRoutine(LogicChain());

    private IEnumerator LogicChain()
    {
        LockPiecesAroundEffect();
        yield return StartRoutine(HorizontalEffectExecute());
        yield return StartRoutine(VerticalEffectExecute());
        UnlockPiecesAroundEffect();
    }

    public void LockPiecesAroundEffect()
    {
        lockedCells.Clear();
        if (ownerTile?.BoardPiece is not Match3BoardPiece cell) return;
        lockedCells.Add(cell);
        for (var i = 0; i < cell.neighbors.Length; i++)
            if (cell.neighbors[i] is Match3BoardPiece n) lockedCells.Add(n);
        for (var i = 0; i < lockedCells.Count; i++) lockedCells[i].AllowTileFalling = false;
    }

    public void UnlockPiecesAroundEffect()
    {
        for (var i = 0; i < lockedCells.Count; i++)
            if (lockedCells[i].IsAlive()) lockedCells[i].AllowTileFalling = true;
        lockedCells.Clear();
    }

    private void ResetBand()
    {
        if (triggerTransform != null) triggerTransform.LocalScale = new Vector3(1f, 3f * Match3BoardRenderer.vertTileDistance, 1f);
    }

    public IEnumerator HorizontalEffectExecute()
    {
        ResetBand();
        RequestSFX(0);
        StartRoutine(StopEffect(stopTime));
        yield return StartRoutine(ScaleCollider());
        RequestSFX(1);
        DestroyAffectedTiles();
    }

    public IEnumerator VerticalEffectExecute()
    {
        stopColliderScale = false;
        particlesTransform?.Rotate(new Vector3(0f, 0f, 90f));
        for (var i = 0; i < particleSystems.Count; i++) particleSystems[i].Play();
        ResetBand();
        triggerTransform?.Rotate(new Vector3(90f, 0f, 0f));
        RequestSFX(0);
        StartRoutine(StopEffect(stopTime - durationOffset));
        yield return StartRoutine(ScaleCollider());
        RequestSFX(1);
        DestroyAffectedTiles();
        RaiseEffectFinished();
    }

    public IEnumerator ScaleCollider()
    {
        while (!stopColliderScale)
        {
            if (triggerTransform != null) triggerTransform.LocalScale += new Vector3(0f, 0f, scaleSpeed * GameTime.Delta);
            yield return null;
        }
    }

    public IEnumerator StopEffect(float time)
    {
        yield return Wait.Seconds(time);
        for (var i = 0; i < particleSystems.Count; i++) particleSystems[i].Stop();
        stopColliderScale = true;
    }

    public void OnTileEnteredTrigger(AbstractTile tile)
    {
        if (!tile.BreakGem(false)) return;
        if (tilesToDestroy.Contains(tile) || tile.outOfCamera || IsOnOtherBoard(tile)) return;
        tilesToDestroy.Add(tile);
        if (tile.isTrigger && tile is TriggerTile trigger) trigger.destroyColor = destroyColor;
        PrepareOtheDirectionals(tile, true, Centre.col);
        PrepareOtheDirectionals(tile, false, Centre.row);
    }

    /// <summary>
    /// A column tile within one column of the cross's column (isVertical), or a row tile within one row of its row,
    /// would repeat the cross's own line: it is told not to fire.
    /// </summary>
    public static void PrepareOtheDirectionals(AbstractTile tile, bool isVertical, int rowOrCol)
    {
        if (tile is not DirectionalDestroyTile line || tile.BoardPiece is not { } piece) return;
        var at = piece.BoardPosition;
        if (isVertical ? tile.tileType == TileTypeAsset.DIRECTIONAL_VER && Math.Abs(at.col - rowOrCol) <= 1
                       : tile.tileType == TileTypeAsset.DIRECTIONAL_HOR && Math.Abs(at.row - rowOrCol) <= 1)
            line.dontLaunchEffect = true;
    }

    public void DestroyAffectedTiles()
    {
        for (var i = 0; i < tilesToDestroy.Count; i++)
        {
            var tile = tilesToDestroy[i];
            if (!tile.IsAlive())
            {
                Debug.Log(DirectionalDestroyEffect.TILE_GONE_LOG + " " + Name, new Color(0f, 1f, 1f, 1f), this, Debug.Priority.Moderate);
                continue;
            }
            if (TileTypeAsset.isDirectional(tile) && tile is DirectionalDestroyTile { dontLaunchEffect: true } line) line.FinishDestruction();
            else StrikeTile(tile, StrikeTag);
        }
        tilesToDestroy.Clear();
    }
}
