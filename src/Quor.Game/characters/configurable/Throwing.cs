using System.Collections;
using System.Globalization;
using System.Numerics;
using Core.Json.Levels.CharactersSerializer;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using QuorCasual.Game.WorldRepresentation;

/// <summary>
/// Throws a copy of a tile picture from the character at each target cell of the action; each landing asks for the
/// behaviour's final board effect on that cell. The step ends one frame after the last copy has landed.
/// </summary>
public class ThrowFakeTileAtBaseBehaviourActor : AbstractBaseBehaviourActor
{
    public const string LOG_TEXT = "<color=yellow>throwing fake tiles</color>";
    public const float EFFECT_SECONDS = 2f;

    public string fakeTileRendererName = "";
    public ObjectTemplate? trailFakeTilePrefab;
    public ObjectTemplate? effectAfterSpawnPrefab;
    public float placingSpeed = 10f;
    public Curve? animCurve;
    public bool spawnTilesInSteps;
    public float timeBetweenSteps = 0.3f;
    public BaseBehaviour.FinalLogic onFakeTileReachesLogic = BaseBehaviour.FinalLogic.None;
    public Transform? originAnimTransform;
    public float timeToDestroyFakeTile;
    public string customLayerFakeTile = "";

    public ObjectTemplate? fakeTileRendererGo;
    public List<AbstractBoardPiece> targetPieces = new();
    public int fakeTilesTravelling;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (fakeTileRendererName.Length > 0) fakeTileRendererGo = ResourceLibrary.LoadTemplate(fakeTileRendererName);
        originAnimTransform ??= Transform;
    }

    public override void DoAction()
    {
        base.DoAction();
        StartRoutine(LogicChain());
    }

    private IEnumerator LogicChain()
    {
        var wait = WaitForStableBoardIfNeeded();
        while (wait.MoveNext()) yield return wait.Current;
        Debug.Log(LOG_TEXT);
        targetPieces = baseBehaviour?.targetPieces ?? new List<AbstractBoardPiece>();
        fakeTilesTravelling = 0;
        foreach (var cell in targetPieces.ToArray())
        {
            ThrowTile(SpawnFakeTile(), cell);
            if (spawnTilesInSteps) yield return Wait.Seconds(timeBetweenSteps);
        }
        while (fakeTilesTravelling > 0) yield return null;
        yield return null;
        FinishAction();
    }

    /// <summary>A copy at the character's position as the board sees it, in the plane z = 0.</summary>
    public SceneObject SpawnFakeTile()
    {
        var origin = CreatureRecords.LayoutToBoard((originAnimTransform ?? Transform).Position);
        return CopyTile(fakeTileRendererGo, origin with { Z = 0f });
    }

    /// <summary>An instance of the template (an empty object without one) named as a copy, with the custom layer and the trail.</summary>
    public SceneObject CopyTile(ObjectTemplate? template, Vector3 worldOrigin)
    {
        var pool = BoardEngineLinks.Manager?.fxPool;
        SceneObject copy;
        if (template != null)
        {
            copy = World.Current.Instantiate(template, pool, worldOrigin);
            copy.Name = "Copy of " + template.Name;
        }
        else copy = new SceneObject("Copy of tile", pool);
        copy.Transform.Position = worldOrigin;
        if (customLayerFakeTile.Length > 0 && Layers.NameToLayer(customLayerFakeTile) is var layer and >= 0) copy.SetLayerRecursively(layer);
        if (trailFakeTilePrefab != null)
        {
            var trail = World.Current.Instantiate(trailFakeTilePrefab, copy.Transform);
            trail.Transform.LocalPosition = Vector3.Zero;
            trail.Layer = copy.Layer;
        }
        return copy;
    }

    public void ThrowTile(SceneObject fakeTile, AbstractBoardPiece targetPiece)
    {
        fakeTilesTravelling++;
        var tween = fakeTile.Transform.MoveTo(targetPiece.Transform.Position, Math.Max(0.01f, placingSpeed)).SpeedBased();
        if (animCurve != null) tween.WithEase(animCurve);
        tween.OnComplete(() =>
        {
            fakeTilesTravelling--;
            if (targetPiece.IsAlive()) baseBehaviour?.FinalLogicChooser(onFakeTileReachesLogic, new object?[] { targetPiece });
            if (effectAfterSpawnPrefab != null && fakeTile.IsAlive())
            {
                var effect = World.Current.Instantiate(effectAfterSpawnPrefab, BoardEngineLinks.Manager?.fxPool, fakeTile.Transform.Position);
                QuorCasual.Utils.HalvaneUtils.Instance?.DoAfterSeconds(EFFECT_SECONDS, () => { if (effect.IsAlive()) effect.Destroy(); });
            }
            if (timeToDestroyFakeTile <= 0f || QuorCasual.Utils.HalvaneUtils.Instance is not { } utils)
            {
                if (fakeTile.IsAlive()) fakeTile.Destroy();
            }
            else utils.DoAfterSeconds(timeToDestroyFakeTile, () => { if (fakeTile.IsAlive()) fakeTile.Destroy(); });
        });
        RaiseThrowFakeTile(this, targetPiece);
    }
}

/// <summary>
/// Throws a graphic from the character at the characters chosen earlier in the action, one after another round the
/// list from action to action: straight at them, or beside them by an offset that the level sets per turn. Each
/// arrival asks for the behaviour's final effect, and the counter-reset helper learns which character was reached.
/// </summary>
public class ThrowGraphicAtCharacterBaseBehaviourActor : AbstractBaseBehaviourActor, IThrowsAtCharacters
{
    public enum Actions { SetOffset = 0 }

    /// <summary>One entry of the record's parameters: a vector.</summary>
    public class Parameter
    {
        public float vector_x;
        public float vector_y;
        public float vector_z;
    }

    public int maxThrows = 1;
    public ObjectTemplate? graphicPrefab;
    public Vector3 offsetToTarget;
    public float placingSpeed = 10f;
    public Curve? animCurve;
    public bool spawnGraphicsInSteps;
    public float timeBetweenSteps = 0.3f;
    public BaseBehaviour.FinalLogic onGraphicReachesLogic = BaseBehaviour.FinalLogic.None;
    public Transform? originAnimTransform;
    public string shotAudioEvent = "";
    public List<int> turns = new();
    public List<Actions> actions = new();
    public List<Parameter> parameters = new();

    public List<SceneObject> targetTransforms = new();
    public int graphicsTravelling;
    public int currentTargetIndex;

    /// <summary>(graphic, target, whether it was a direct hit) at each arrival.</summary>
    public static event Action<SceneObject, SceneObject, bool>? OnGraphicEndedMoving;

    protected override void OnCreate()
    {
        base.OnCreate();
        graphicsTravelling = 0;
        currentTargetIndex = 0;
        originAnimTransform ??= Transform;
    }

    /// <summary>The record's lists themselves become the step's (they are shared with the record).</summary>
    public void SetThrowSettings(ThrowGraphicAtCharacterSerializer record)
    {
        actions = record.actions;
        turns = record.turns;
        parameters = record.parameters;
    }

    public override void DoAction()
    {
        base.DoAction();
        StartRoutine(LogicChain());
    }

    private IEnumerator LogicChain()
    {
        var wait = WaitForStableBoardIfNeeded();
        while (wait.MoveNext()) yield return wait.Current;
        UpdateOffset();
        targetTransforms = baseBehaviour?.targetCharacters ?? new List<SceneObject>();
        graphicsTravelling = 0;
        for (var i = 0; i < targetTransforms.Count && i != maxThrows; i++)
        {
            var target = targetTransforms[NextIndex()];
            ThrowGraphic(SpawnGraphic(), target);
            currentTargetIndex++;
            if (currentTargetIndex >= targetTransforms.Count) currentTargetIndex = 0;
            if (spawnGraphicsInSteps) yield return Wait.Seconds(timeBetweenSteps);
        }
        while (graphicsTravelling > 0) yield return null;
        yield return null;
        FinishAction();
    }

    /// <summary>The next target; after the list has shrunk the index is brought back inside it.</summary>
    public int NextIndex()
    {
        var count = targetTransforms.Count;
        if (currentTargetIndex >= count) currentTargetIndex %= count;
        return currentTargetIndex;
    }

    /// <summary>The last entry for this action's number that sets the offset sets it; it stays until another does.</summary>
    public void UpdateOffset()
    {
        var turn = baseBehaviour?.TurnCount ?? 0;
        for (var i = 0; i < turns.Count; i++)
        {
            if (turns[i] != turn || i >= actions.Count || actions[i] != Actions.SetOffset || i >= parameters.Count || parameters[i] == null) continue;
            offsetToTarget = new Vector3(parameters[i].vector_x, parameters[i].vector_y, parameters[i].vector_z);
        }
    }

    public SceneObject SpawnGraphic()
    {
        var pool = BoardEngineLinks.Manager?.fxPool;
        var at = (originAnimTransform ?? Transform).Position;
        var graphic = graphicPrefab != null ? World.Current.Instantiate(graphicPrefab, pool, at) : new SceneObject("Graphic", pool);
        graphic.Transform.Position = at;
        return graphic;
    }

    public Vector3 GetDirectPosition(SceneObject target) => target.Transform.Position;

    public Vector3 GetOffsetedPosition(SceneObject target) => target.Transform.Position + offsetToTarget;

    public Vector3 GetTargetPosition(SceneObject target, bool missedShot)
    {
        Debug.Log(missedShot ? "TIRO FALLADO" : "TIRO DIRECTO");
        return missedShot ? GetOffsetedPosition(target) : GetDirectPosition(target);
    }

    public void ThrowGraphic(SceneObject graphic, SceneObject target)
    {
        graphicsTravelling++;
        if (shotAudioEvent.Length > 0) AudioEventsBroadcaster.SendAudioEvent(shotAudioEvent, EventOption.PLAY, null);
        var direct = offsetToTarget == Vector3.Zero;
        var end = GetTargetPosition(target, !direct);
        var tween = graphic.Transform.MoveTo(end, Math.Max(0.01f, placingSpeed)).SpeedBased();
        if (animCurve != null) tween.WithEase(animCurve);
        tween.OnComplete(() =>
        {
            graphicsTravelling--;
            if (Get<ResetTagetUICountBaseBehaviourHelper>() is { } reset) reset.targetBehaviour = target.IsAlive() ? target.GetInChildren<BaseBehaviour>() : null;
            baseBehaviour?.FinalLogicChooser(onGraphicReachesLogic, Array.Empty<object?>());
            OnGraphicEndedMoving?.Invoke(graphic, target, direct);
            if (!graphic.IsAlive()) return;
            if (graphic.GetInChildren<ShotController>() is { } shot) shot.Destroy();
            else graphic.Destroy();
        });
        RaiseThrowGraphic(this, target);
    }
}

/// <summary>Shows a copy of a prepared object for a while and finishes at once.</summary>
public class SpawnGameObjectBaseBehaviourActor : AbstractBaseBehaviourActor
{
    public SceneObject? templateObject;
    public float timeToDestroy;

    public override void DoAction()
    {
        base.DoAction();
        if (templateObject.IsAlive())
        {
            var copy = World.Current.Instantiate(templateObject!);
            copy.Transform.Position = templateObject!.Transform.Position;
            copy.Transform.LocalScale = templateObject.Transform.LocalScale;
            copy.Transform.Rotation = templateObject.Transform.Rotation;
            copy.SetActive(true);
            QuorCasual.Utils.HalvaneUtils.Instance?.DoAfterSeconds(timeToDestroy, () => { if (copy.IsAlive()) copy.Destroy(); });
        }
        FinishAction();
    }
}

/// <summary>
/// Flies a graphic through each target cell of the action along a curve from a screen point where it enters to one
/// where it leaves (the paths taken in turn); as it comes close to its cell the behaviour's final board effect is
/// asked for. The player may move again once the last graphic is launched; the step ends when all have flown.
/// </summary>
public class ThrowGraphicAndMoveByBaseBehaviour : AbstractBaseBehaviourActor
{
    public ObjectTemplate? graphicPrefab;
    public List<TravelNodes> travelCoords = new();
    public float moveSpeed = 10f;
    public Curve? moveAnimCurve;
    public bool spawnTilesInSteps;
    public float timeBetweenSteps = 0.3f;
    public float distanceFromTileToDoLogic = 1.3f;
    public BaseBehaviour.FinalLogic onFakeTileReachesLogic = BaseBehaviour.FinalLogic.None;
    public string movementAudioEvent = "";

    public List<AbstractBoardPiece> targetPieces = new();
    public int graphicsFlyingCounter;
    public int coordsCounter;

    public override void DoAction()
    {
        base.DoAction();
        StartRoutine(LogicChain());
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopAllRoutines();
    }

    private IEnumerator LogicChain()
    {
        var wait = WaitForStableBoardIfNeeded();
        while (wait.MoveNext()) yield return wait.Current;
        graphicsFlyingCounter = 0;
        coordsCounter = 0;
        targetPieces = new List<AbstractBoardPiece>(baseBehaviour?.targetPieces ?? new List<AbstractBoardPiece>());
        if (targetPieces.Count > 0 && travelCoords.Count > 0)
        {
            foreach (var cell in targetPieces)
            {
                LaunchMovement(SpawnGraphicPrefab(), cell, travelCoords[coordsCounter]);
                coordsCounter++;
                if (coordsCounter >= travelCoords.Count) coordsCounter = 0;
                if (spawnTilesInSteps) yield return Wait.Seconds(timeBetweenSteps);
            }
            baseBehaviour?.EnableInputEarly();
        }
        while (graphicsFlyingCounter > 0) yield return null;
        yield return null;
        FinishAction();
    }

    /// <summary>A new copy of the graphic in the board's effect container; none without a graphic.</summary>
    public SceneObject? SpawnGraphicPrefab() =>
        graphicPrefab == null ? null : World.Current.Instantiate(graphicPrefab, BoardEngineLinks.Manager?.fxPool);

    /// <summary>
    /// Flies the graphic along the path's entry, the cell and its exit; it is removed at the end. A graphic that goes
    /// early (its scene ends) counts as landed, so the step never waits for it.
    /// </summary>
    public void LaunchMovement(SceneObject? graphic, AbstractBoardPiece? targetPiece, TravelNodes travelNodes)
    {
        if (graphic == null || targetPiece == null) return;
        AudioEventsBroadcaster.SendAudioEvent(movementAudioEvent, EventOption.PLAY, null);
        graphicsFlyingCounter++;
        var path = new TravelAnimHelper { travelCoord = travelNodes }.TravelPath(targetPiece.Transform.Position);
        graphic.Transform.Position = path[0];
        var landed = false;
        void Land()
        {
            if (landed) return;
            landed = true;
            graphicsFlyingCounter--;
            if (graphic.IsAlive()) graphic.Destroy();
        }
        var tween = graphic.Transform.MoveAlongPath(path, Math.Max(0.01f, moveSpeed), PathKind.CatmullRom, TravelAnimHelper.PATH_RESOLUTION).SpeedBased().SetTarget(graphic);
        if (moveAnimCurve != null) tween.WithEase(moveAnimCurve);
        tween.OnComplete(Land).OnKill(Land);
        RaiseThrowFakeTile(this, targetPiece);
        StartRoutine(DoLogicWhenTileIsInRange(graphic, targetPiece));
    }

    /// <summary>From the next frame on, asks once for the final effect when the graphic comes within reach of its cell.</summary>
    public IEnumerator DoLogicWhenTileIsInRange(SceneObject travellingObj, AbstractBoardPiece targetPiece)
    {
        yield return null;
        while (travellingObj.IsAlive() && targetPiece.IsAlive())
        {
            if (Vector3.Distance(travellingObj.Transform.Position, targetPiece.Transform.Position) <= distanceFromTileToDoLogic)
            {
                baseBehaviour?.FinalLogicChooser(onFakeTileReachesLogic, new object?[] { targetPiece, travellingObj.Transform.Position });
                yield break;
            }
            yield return null;
        }
    }
}
