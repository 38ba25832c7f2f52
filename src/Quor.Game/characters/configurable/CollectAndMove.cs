using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;

/// <summary>
/// Once its behaviour has been switched off for good, sweeps the board of every tile of its kinds: each tile's
/// picture flies to the character and the tile leaves the board (silently, or destroyed the ordinary way). It
/// collects once per level; those listening to <see cref="OnRecollect"/> hear when it starts.
/// </summary>
public class RecolectTilesOfTypeBaseBehaviourActor : AbstractBaseBehaviourActor
{
    public const string FRONT_LAYER = "TileFront";
    /// <summary>A picture this close to its target has nowhere to fly and is removed at once.</summary>
    public const float ARRIVED_DISTANCE = 0.01f;

    public List<SpecificSenderData> toRecolectTilesData = new();
    public bool isSteppedRecollection;
    public float timeBetweenSteps = 0.15f;
    public bool hasNormalDestruction;
    public float collectAnimSpeed = 10f;
    public Curve? collectAnimCurve;
    public Transform? targetAnimTransform;
    public ObjectTemplate? trailToFakeTail;
    public Vector3 trailOffset;

    public bool hasToCollect;
    public int travellingFakeTiles;
    public readonly List<Action> OnRecollect = new();
    private bool subscribed;

    protected override void OnCreate()
    {
        base.OnCreate();
        travellingFakeTiles = 0;
        targetAnimTransform ??= Transform;
        BaseBehaviour.OnActionDisabled += HandleOnActionDisabled;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    private void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        BaseBehaviour.OnActionDisabled -= HandleOnActionDisabled;
    }

    public void HandleOnActionDisabled(BaseBehaviour behaviour)
    {
        if (ReferenceEquals(behaviour, baseBehaviour)) hasToCollect = true;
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
        if (!hasToCollect) yield return null;
        else
        {
            hasToCollect = false;
            Unsubscribe();
            foreach (var callback in OnRecollect.ToArray()) callback();
            yield return StartRoutine(RecollectTiles());
            while (travellingFakeTiles > 0) yield return null;
        }
        FinishAction();
    }

    /// <summary>Every tile of the board taken once at the start, row by row; a tile is sent once per kind it matches.</summary>
    public IEnumerator RecollectTiles()
    {
        var tiles = BoardEngineLinks.Manager?.boardData?.GetAllTilesInBoard() ?? new List<AbstractTile>();
        foreach (var tile in tiles)
            foreach (var kind in toRecolectTilesData)
            {
                if (!tile.IsAlive() || !kind.Matches(tile)) continue;
                RecollectSpecificTile(tile);
                if (isSteppedRecollection) yield return Wait.Seconds(timeBetweenSteps);
            }
        yield return null;
    }

    /// <summary>The tile's picture flies to the character, drawn in front, while the tile leaves the board.</summary>
    public void RecollectSpecificTile(AbstractTile tile)
    {
        if (!tile.IsAlive() || !tile.SceneObject.IsAlive()) return;
        var picture = tile.tileModelTransform;
        if (picture == null || !picture.Owner.IsAlive())
        {
            RemoveTile(tile);
            return;
        }
        if (trailToFakeTail != null)
        {
            var trail = World.Current.Instantiate(trailToFakeTail, picture);
            trail.Transform.LocalPosition = trailOffset;
            trail.Layer = picture.Owner.Layer;
        }
        var target = CreatureRecords.LayoutToBoard((targetAnimTransform ?? Transform).Position) with { Z = picture.Position.Z };
        var sorting = new TileGraphicsSortingMover(tile);
        sorting.ChangeSortingLayerOnSprites(FRONT_LAYER);
        sorting.ChangeSortingLayerOnMeshes(FRONT_LAYER);
        sorting.ChangeSortingLayerOnParticles(FRONT_LAYER);
        sorting.PushSortingOrdersOnSprites(5);
        sorting.PushSortingOrdersOnMeshes(20);
        sorting.PushSortingOrdersOnParticles(20);
        var pool = BoardEngineLinks.Manager?.fxPool;
        picture.SetParent(pool, keepWorld: true);
        travellingFakeTiles++;
        var pictureObject = picture.Owner;
        if (Vector3.Distance(picture.Position, target) < ARRIVED_DISTANCE) Arrived(pictureObject);
        else
        {
            var tween = picture.MoveTo(target, Math.Max(0.01f, collectAnimSpeed)).SpeedBased();
            if (collectAnimCurve != null) tween.WithEase(collectAnimCurve);
            tween.OnComplete(() => Arrived(pictureObject));
        }
        tile.tileGraphicController?.NullifyTileRenderer();
        tile.tileModelTransform = null;
        RemoveTile(tile);
    }

    private void Arrived(SceneObject picture)
    {
        travellingFakeTiles--;
        if (picture.IsAlive()) World.Current.Destroy(picture);
    }

    private void RemoveTile(AbstractTile tile)
    {
        if (hasNormalDestruction) tile.Destroy(true, true, true, true);
        else tile.DestroyGameObject();
    }
}

/// <summary>
/// Moves one other character per action: over the next board cell the level lists, or, once the list is used up,
/// off the nearer side of the screen, which switches that character off for good. Successive actions go round the
/// target characters.
/// </summary>
public class MoveCharactersAroundBaseBehaviorActor : AbstractBaseBehaviourActor
{
    public const string NO_TARGET = "toMoveTranform es null";

    public bool canExileCharacters = true;
    public float moveSpeed = 10f;
    public Curve? animCurve;
    public BaseBehaviour.FinalLogic onCharacterMoved = BaseBehaviour.FinalLogic.None;
    public List<PieceCoords> moveCharacterToCoords = new();
    public int totalMovements;
    public bool isRandomOrder;

    public List<SceneObject> characterTargets = new();
    public int currentTargetIndex;
    public bool isMovingCharacter;
    public int countMovements;

    public static event Action<SceneObject, int, int>? OnMoveCharacterStarted;
    public static event Action<SceneObject, int, int>? OnMoveCharacterEnded;

    protected override void OnCreate()
    {
        base.OnCreate();
        currentTargetIndex = 0;
    }

    public override void DoAction()
    {
        base.DoAction();
        StartRoutine(LogicChain());
    }

    private IEnumerator LogicChain()
    {
        if (moveCharacterToCoords.Count == 0 && !canExileCharacters)
        {
            FinishAction();
            yield break;
        }
        var wait = WaitForStableBoardIfNeeded();
        while (wait.MoveNext()) yield return wait.Current;
        characterTargets = baseBehaviour?.targetCharacters ?? new List<SceneObject>();
        if (characterTargets.Count > 0)
        {
            if (currentTargetIndex >= characterTargets.Count) currentTargetIndex = 0;
            var target = characterTargets[currentTargetIndex];
            if (target.IsAlive())
            {
                MoveCharacter(target);
                while (isMovingCharacter) yield return null;
            }
            else Debug.LogError("[MoveCharactersAroundBaseBehaviorActor] " + NO_TARGET);
            currentTargetIndex++;
            if (currentTargetIndex >= characterTargets.Count) currentTargetIndex = 0;
        }
        baseBehaviour?.FinalLogicChooser(onCharacterMoved, Array.Empty<object?>());
        FinishAction();
        yield return null;
    }

    private static Quor.Engine.Rendering.Camera? LayoutCamera() => QuorGame.IsInstanceValid ? QuorGame.Instance?.worldMiddleGroundCamera : null;

    /// <summary>Starts one move: to the next listed cell (seen from the layout at the character's depth) or, with none left, off the screen.</summary>
    public void MoveCharacter(SceneObject character)
    {
        countMovements++;
        var behaviour = character.GetInChildren<BaseBehaviour>();
        Vector3 destination;
        if (moveCharacterToCoords.Count == 0)
        {
            destination = GetExitPoint(character);
            if (behaviour != null)
            {
                behaviour.DisableBehaviour();
                behaviour.uiCounterPanel?.FinishPanelUI();
                var pool = QuorGame.IsInstanceValid ? QuorGame.Instance?.Characters?.actionsReservedPool : null;
                var queued = pool?.FindIndex(r => ReferenceEquals(r.behaviour, behaviour)) ?? -1;
                if (queued >= 0) pool!.RemoveAt(queued);
            }
        }
        else destination = CreatureRecords.BoardToLayout(moveCharacterToCoords[0].GetFinalPosition(), character.Transform.Position);
        isMovingCharacter = true;
        OnMoveCharacterStarted?.Invoke(character, countMovements, totalMovements);
        var tween = character.Transform.MoveTo(destination, Math.Max(0.01f, moveSpeed)).SpeedBased();
        if (animCurve != null) tween.WithEase(animCurve);
        tween.OnComplete(() =>
        {
            if (moveCharacterToCoords.Count > 0) moveCharacterToCoords.RemoveAt(0);
            isMovingCharacter = false;
            OnMoveCharacterEnded?.Invoke(character, countMovements, totalMovements);
        });
    }

    /// <summary>Beyond the nearer side edge (the left one from the middle), a third of the way in from the nearer top or bottom.</summary>
    public Vector3 GetExitPoint(SceneObject character)
    {
        var camera = LayoutCamera();
        if (camera == null) return character.Transform.Position;
        var screen = camera.WorldToScreenPoint(character.Transform.Position);
        var (w, h) = ((float)EngineServices.Screen.Width, (float)EngineServices.Screen.Height);
        var x = screen.X > w / 2f ? w + 0.15f * w : -0.15f * w;
        var y = screen.Y > h / 2f ? h - 0.35f * h : 0.35f * h;
        var d = Vector3.Distance(camera.Transform.Position, character.Transform.Position);
        return camera.ScreenToWorldPoint(new Vector3(x, y, d));
    }
}
