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
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

/// <summary>
/// Throws a copy of a tile picture from the character at each target cell of the action; each landing asks for the
/// behaviour's final board effect on that cell. The step ends one frame after the last copy has landed. A character
/// throws at every few moves, so the copies come back for later throws (spares of them are made as the character
/// starts) and a throw makes nothing of its own.
/// </summary>
public class ThrowFakeTileAtBaseBehaviourActor : AbstractBaseBehaviourActor
{
    public const string LOG_TEXT = "<color=yellow>throwing fake tiles</color>";
    public const float EFFECT_SECONDS = 2f;

    /// <summary>Copies made ahead when the action's target count is not known.</summary>
    public const int SPARE_COPIES = 2;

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

    // The copy's name, made once; the cells of the running action, taken at its start; the landing's parameter.
    private string copyName = "Copy of tile";
    private readonly List<AbstractBoardPiece> throwing = new();
    private readonly object?[] landingCell = new object?[1];
    // The flights of the copies, kept for later throws.
    private readonly Stack<Flight> spareFlights = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (fakeTileRendererName.Length > 0) fakeTileRendererGo = ResourceLibrary.LoadTemplate(fakeTileRendererName);
        if (fakeTileRendererGo != null) copyName = "Copy of " + fakeTileRendererGo.Name;
        originAnimTransform ??= Transform;
    }

    /// <summary>The copies, their flights and their delayed ends of one action made ahead, before play.</summary>
    protected override void OnStart()
    {
        var count = Math.Max(SPARE_COPIES, Get<SelectTargetsBaseBehaviourActor>()?.ammountOfTargets ?? 0);
        throwing.EnsureCapacity(count);
        while (spareFlights.Count < count) spareFlights.Push(new Flight(this));
        HalvaneUtils.ReserveDelayedCalls<SceneObject>(2 * count);
        // A copy with a trail changes its tree and is not brought back.
        if (fakeTileRendererGo != null && trailFakeTilePrefab == null)
            World.Current.ReserveRecycledSpares(fakeTileRendererGo, count, BoardEngineLinks.Manager?.fxPool ?? Transform);
    }

    public override void DoAction()
    {
        base.DoAction();
        RunRoutine(ThrowSteps.For(this));
    }

    // Hand-written steps: a character's throw at every few moves, on the per-move path of play that must not allocate.
    /// <summary>Waits for a stable board when set to, throws at each cell (in steps when set to), then waits for the landings.</summary>
    private sealed class ThrowSteps : PooledSteps<ThrowSteps, ThrowFakeTileAtBaseBehaviourActor>
    {
        private int next;
        private bool started, waiting, landed;

        protected override bool Step()
        {
            var actor = Owner;
            if (StepIndex == 0)
            {
                next = 0;
                started = waiting = landed = false;
            }
            if (!started)
            {
                if (actor.waitForStableBoardToStart && BoardEngineLinks.Logic is { IsBoardStable: false }) return true;
                started = true;
                actor.BeginThrows();
            }
            if (waiting)
            {
                if (!Waited) return true;
                waiting = false;
            }
            while (next < actor.throwing.Count)
            {
                var cell = actor.throwing[next++];
                actor.ThrowTile(actor.SpawnFakeTile(), cell);
                if (!actor.spawnTilesInSteps) continue;
                waiting = true;
                WaitSeconds(actor.timeBetweenSteps);
                return true;
            }
            if (actor.fakeTilesTravelling > 0) return true;
            // One frame more once nothing is in flight, as every throwing step waits.
            if (!landed)
            {
                landed = true;
                return true;
            }
            actor.throwing.Clear();
            actor.FinishAction();
            return false;
        }
    }

    /// <summary>The action's cells are taken from the behaviour (the list may change while the copies fly).</summary>
    private void BeginThrows()
    {
        Debug.Log(LOG_TEXT);
        targetPieces = baseBehaviour?.targetPieces ?? new List<AbstractBoardPiece>();
        fakeTilesTravelling = 0;
        throwing.Clear();
        throwing.AddRange(targetPieces);
    }

    /// <summary>A copy at the character's position as the board sees it, in the plane z = 0.</summary>
    public SceneObject SpawnFakeTile()
    {
        var origin = CreatureRecords.LayoutToBoard((originAnimTransform ?? Transform).Position);
        return CopyTile(fakeTileRendererGo, origin with { Z = 0f });
    }

    /// <summary>
    /// An instance of the template (an empty object without one) named as a copy, with the custom layer and the trail;
    /// one without a trail comes back for a later throw.
    /// </summary>
    public SceneObject CopyTile(ObjectTemplate? template, Vector3 worldOrigin)
    {
        var pool = BoardEngineLinks.Manager?.fxPool;
        SceneObject copy;
        if (template != null)
        {
            copy = trailFakeTilePrefab == null ? World.Current.InstantiateRecycled(template, pool) : World.Current.Instantiate(template, pool, worldOrigin);
            copy.Name = copyName;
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
        var flight = spareFlights.Count > 0 ? spareFlights.Pop() : new Flight(this);
        flight.copy = fakeTile;
        flight.target = targetPiece;
        var tween = fakeTile.Transform.MoveTo(targetPiece.Transform.Position, Math.Max(0.01f, placingSpeed)).SpeedBased();
        if (animCurve != null) tween.WithEase(animCurve);
        tween.OnComplete(Flight.Landed, flight);
        RaiseThrowFakeTile(this, targetPiece);
    }

    /// <summary>A landing: the final effect on a cell still there, the effect after it, and the copy gone (at once or after a while).</summary>
    private void Land(SceneObject fakeTile, AbstractBoardPiece targetPiece)
    {
        fakeTilesTravelling--;
        if (targetPiece.IsAlive())
        {
            landingCell[0] = targetPiece;
            try { baseBehaviour?.FinalLogicChooser(onFakeTileReachesLogic, landingCell); }
            finally { landingCell[0] = null; }
        }
        if (effectAfterSpawnPrefab != null && fakeTile.IsAlive())
        {
            var effect = World.Current.Instantiate(effectAfterSpawnPrefab, BoardEngineLinks.Manager?.fxPool, fakeTile.Transform.Position);
            HalvaneUtils.Instance?.DoAfterSeconds(EFFECT_SECONDS, effect, destroyIfAlive);
        }
        if (timeToDestroyFakeTile <= 0f || HalvaneUtils.Instance is not { } utils)
        {
            if (fakeTile.IsAlive()) fakeTile.Destroy();
        }
        else utils.DoAfterSeconds(timeToDestroyFakeTile, fakeTile, destroyIfAlive);
    }

    private static readonly Action<SceneObject> destroyIfAlive = static o =>
    {
        if (o.IsAlive()) o.Destroy();
    };

    /// <summary>One copy in the air and the cell it flies to; given back to its thrower as it lands.</summary>
    private sealed class Flight
    {
        private readonly ThrowFakeTileAtBaseBehaviourActor thrower;
        public SceneObject? copy;
        public AbstractBoardPiece? target;

        public Flight(ThrowFakeTileAtBaseBehaviourActor thrower) => this.thrower = thrower;

        public static readonly Action<object> Landed = static o =>
        {
            var flight = (Flight)o;
            var (copy, target) = (flight.copy!, flight.target!);
            flight.copy = null;
            flight.target = null;
            flight.thrower.spareFlights.Push(flight);
            flight.thrower.Land(copy, target);
        };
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
