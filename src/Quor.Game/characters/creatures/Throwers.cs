using System.Collections;
using Core.Json.Levels.CharactersSerializer;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using QuorCasual.Game.Match3Engine.LevelControllers;
using TamblinGames.Core.Utils;
using TamblinGames.StatesMachine;

/// <summary>
/// On its turn the character throws tiles onto the board: each picture flies from the character to a random Normal
/// tile and replaces it with a tile of the kind the template fixes. The turn ends as soon as the throws are under way.
/// A throw that finds no Normal tile to aim at is skipped.
/// </summary>
public class SpawnAndThrowTileBehaviour : AbstractBaseBehaviour
{
    /// <summary>The picture that is thrown.</summary>
    public SpriteRenderer? fakeTileRenderer;
    /// <summary>The type and colour of the tile put on the board (tile templates are named by type here).</summary>
    public int tileToSpawnType;
    public int tileToSpawnColor;
    public float placingSpeed = 0.5f;
    public Curve? animCurve;
    public int ammountOfTilesToSpawn = 2;
    public bool spawnTilesInSteps;
    public float timeBetweenSteps = 0.3f;

    public override void SeekTarget(List<List<AbstractTile>> candidates) { }

    public override void DoAction()
    {
        ChangeStateToActionOrHandBack();
        if (fsm?.GetCurrentState() == actionState) CreatureRecords.StopHints(this, true);
    }

    public override void UpdateFromJson(AbstractCharacterSerializer jsonData, int boardNumber)
    {
        base.UpdateFromJson(jsonData, boardNumber);
        CreatureRecords.ReadCollect(this, jsonData);
    }

    public override void Die()
    {
        base.Die();
        characterBehaviour?.Die();
        ChangeStateToDead();
    }

    public override void InitActionState() { }

    public override void UpdateActionState() { }

    public override void EnterActionState(Hashtable? parameters) => StartRoutine(LogicChain());

    public override void ExitActionState(FSM.FSMState? nextState) => characterBehaviour?.RaiseOnCharacterDone();

    public IEnumerator LogicChain()
    {
        DoAnimation();
        for (var i = 0; i < ammountOfTilesToSpawn; i++)
        {
            var target = GetTargetBoardPiece();
            if (target != null && SpawnFakeTile() is { } copy) ThrowTile(copy, target);
            if (spawnTilesInSteps) yield return Wait.Seconds(timeBetweenSteps);
        }
        yield return null;
        ChangeStateToIdle();
    }

    /// <summary>A copy of the thrown picture where the character is seen on the board; none without a picture.</summary>
    public SceneObject? SpawnFakeTile()
    {
        if (fakeTileRenderer == null) return null;
        var at = CreatureRecords.LayoutToBoard(Transform.Position);
        var board = BoardEngineLinks.ActiveRenderer;
        var copy = SpriteUtils.Instance.CopyTile(fakeTileRenderer.Sprite, board?.Transform ?? fakeTileRenderer.Transform, at);
        copy.Color = fakeTileRenderer.Color;
        copy.Transform.LocalScale = fakeTileRenderer.Transform.LocalScale;
        return copy.SceneObject;
    }

    /// <summary>The cell of a uniformly random Normal, destructible, targetable tile on the board; none when there is none.</summary>
    public Match3BoardPiece? GetTargetBoardPiece()
    {
        var tiles = BoardEngineLinks.Manager?.boardData?.GetAllTilesInBoard();
        if (tiles == null) return null;
        var candidates = tiles.Where(t => t.BoardPiece is Match3BoardPiece && t.tileType == TileTypeAsset.NORMAL && t.isDestructible && !t.cantBeTarget).ToList();
        return candidates.Count == 0 ? null : candidates[SharedRandom.Range(0, candidates.Count)].BoardPiece as Match3BoardPiece;
    }

    public void ThrowTile(SceneObject fakeTile, Match3BoardPiece targetPiece)
    {
        var tween = fakeTile.Transform.MoveTo(targetPiece.Transform.Position, Math.Max(0.01f, placingSpeed)).SpeedBased();
        if (animCurve != null) tween.WithEase(animCurve);
        tween.OnComplete(() =>
        {
            if (fakeTile.IsAlive()) World.Current.Destroy(fakeTile);
            if (targetPiece.IsAlive()) SpawnTileOnBoard(targetPiece);
        });
    }

    /// <summary>Puts the kind's tile in the cell; the tile that sat there goes without effect, points or counting.</summary>
    public void SpawnTileOnBoard(Match3BoardPiece targetPiece)
    {
        var renderer = BoardEngineLinks.ActiveRenderer;
        if (renderer == null) return;
        if (!renderer.tilesPrefabs.Any(p => p != null && p.tileType == tileToSpawnType))
        {
            Debug.LogError("[SpawnAndThrowTileBehaviour] the board has no tile template of type " + tileToSpawnType);
            return;
        }
        var previous = targetPiece.Tile;
        targetPiece.RemoveTile();
        renderer.SpawnSpecificTileAt(targetPiece.BoardPosition, tileToSpawnType, tileToSpawnColor, false);
        if (previous.IsAlive()) previous.DestroyGameObject();
    }
}

/// <summary>
/// On its turn the character shakes the board: row after row from the top every blocker is hit, with the board
/// camera shaking; the pass repeats as often as the quake's strength.
/// </summary>
public class EarthquakeBehaviour : AbstractBaseBehaviour
{
    static EarthquakeBehaviour() => MethodRegistry.Register<EarthquakeBehaviour>(nameof(PlayParticle), static c => c.PlayParticle());


    public int quakeStrength = 1;
    public float delatyBetweenRows = 0.1f;
    public ParticleSystem? myParticle;
    public CameraShake? cameraShake;

    /// <summary>How long the action animation plays before the first pass.</summary>
    public const float ANIMATION_SECONDS = 1f;

    public override void SeekTarget(List<List<AbstractTile>> candidates) { }

    public override void DoAction() => ChangeStateToActionOrHandBack();

    public override void InitComponent(AbstractCharacterSerializer jsonData, int boardNumber)
    {
        base.InitComponent(jsonData, boardNumber);
        FindCameraShake();
    }

    public override void UpdateFromJson(AbstractCharacterSerializer jsonData, int boardNumber)
    {
        base.UpdateFromJson(jsonData, boardNumber);
        CreatureRecords.ReadCollect(this, jsonData);
    }

    public override void Die()
    {
        base.Die();
        characterBehaviour?.Die();
        ChangeStateToDead();
    }

    public void PlayParticle() => myParticle?.Play();

    public override void InitActionState() { }

    public override void UpdateActionState() { }

    public override void EnterActionState(Hashtable? parameters)
    {
        CreatureRecords.StopHints(this, false);
        StartRoutine(LogicChain());
    }

    public override void ExitActionState(FSM.FSMState? nextState) => characterBehaviour?.RaiseOnCharacterDone();

    public IEnumerator LogicChain()
    {
        actionController?.Disable();
        uiCounterPanel?.BlockUIPanel();
        DoAnimation();
        PlayParticle();
        yield return Wait.Seconds(ANIMATION_SECONDS);
        for (var i = 0; i < quakeStrength; i++) yield return HitAllBlockers();
        actionController?.Enable();
        uiCounterPanel?.UnBlockUIPanel();
        ChangeStateToIdle();
    }

    /// <summary>One pass: each row from the top hits its blockers (a layer each, the last layer destroys), one row per pause.</summary>
    public IEnumerator HitAllBlockers()
    {
        var grid = BoardEngineLinks.Manager?.boardData;
        FindCameraShake();
        if (cameraShake != null) cameraShake.Enabled = true;
        if (grid != null)
        {
            for (var row = 0; row < grid.numRows; row++)
            {
                if (cameraShake != null) cameraShake.shake = delatyBetweenRows - 0.02f;
                for (var col = 0; col < grid.numColumns; col++)
                    if (grid[row, col]?.Tile is BlockerTile blocker && blocker.IsAlive()) blocker.Destroy(true, true, true, true);
                yield return Wait.Seconds(delatyBetweenRows);
            }
        }
        if (cameraShake != null) cameraShake.Enabled = false;
    }

    private void FindCameraShake()
    {
        if (cameraShake.IsAlive()) return;
        var camera = QuorGame.IsInstanceValid ? QuorGame.Instance?.renderBoardCamera : null;
        if (camera == null) return;
        cameraShake = camera.Get<CameraShake>() ?? camera.SceneObject.Add<CameraShake>();
        cameraShake.Enabled = false;
    }
}
