using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;

/// <summary>
/// A flying picture of a tile that a board character moves across the board: it flies (or waits for its kind's own
/// end), optionally waits for a stable board, then deploys (a real tile in the target cell), announces its end and
/// removes itself. The picture keeps the layer of the tile it copies, so the board camera that drew the tile draws it.
/// </summary>
public abstract class AbstractGraphicFakeTile : Component
{
    public const float ARRIVAL_SQR_DISTANCE = 0.005f;

    public AbstractBoardPiece? boardPiece;
    public AbstractTile? myTileToSpawn;
    public Vector3 worldTargetPosition;
    public bool waitForStableBoardToEnd;
    public bool isReadyToDeploy;
    private bool subscribed;
    private bool ended;

    /// <summary>Raised once per fake tile, just before it removes itself, with the real tile it spawned (or none).</summary>
    public static event Action<AbstractGraphicFakeTile, AbstractTile?>? OnFakeTileEnded;

    protected override void OnCreate() => isReadyToDeploy = false;

    protected override void OnStart()
    {
        if (waitForStableBoardToEnd && !subscribed)
        {
            Match3Logic.OnStableBoard += HandleOnFinishStableBoardProccessing;
            subscribed = true;
        }
        Enabled = true;
    }

    public void LaunchGraphicFakeTile() => Enabled = true;

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        Match3Logic.OnStableBoard -= HandleOnFinishStableBoardProccessing;
        subscribed = false;
    }

    public void HandleOnFinishStableBoardProccessing()
    {
        if (isReadyToDeploy && BoardEngineLinks.Logic is { IsBoardStable: true }) DestroyCopyAndDeploy(myTileToSpawn);
    }

    /// <summary>The kind's end: ready, then deployed at once or at the next stable board.</summary>
    protected void EndedTilePlacement()
    {
        isReadyToDeploy = true;
        if (waitForStableBoardToEnd)
        {
            BoardEngineLinks.Logic?.TryCheckStableBoard();
            return;
        }
        DestroyCopyAndDeploy(myTileToSpawn);
    }

    /// <summary>
    /// Spawns a tile of <paramref name="tileToSpawn"/>'s type in the cell and destroys the tile that sat there (it
    /// would otherwise stay in the scene, hidden, for the rest of the level), then announces the end and goes.
    /// </summary>
    public void DestroyCopyAndDeploy(AbstractTile? tileToSpawn)
    {
        if (ended) return;
        ended = true;
        var previous = boardPiece.IsAlive() ? boardPiece!.Tile : null;
        AbstractTile? spawned = null;
        if (tileToSpawn != null && boardPiece.IsAlive() && BoardEngineLinks.ActiveRenderer is { } renderer)
        {
            previous?.BoardPiece?.RemoveTile();
            spawned = renderer.SpawnSpecificTileAt(boardPiece!.BoardPosition, tileToSpawn.tileType, 0, false, false);
        }
        if (previous.IsAlive() && !ReferenceEquals(previous, spawned)) previous!.DestroyGameObject();
        OnFakeTileEnded?.Invoke(this, spawned);
        if (SceneObject.IsAlive()) World.Current.Destroy(SceneObject);
    }

    /// <summary>One frame of a straight flight at <paramref name="speed"/>; arrival ends the kind.</summary>
    protected void Fly(float speed)
    {
        var now = Transform.Position;
        var step = GameTime.Delta * speed;
        var to = worldTargetPosition - now;
        var length = to.Length();
        Transform.Position = length <= step || length == 0f ? worldTargetPosition : now + to / length * step;
        if (Vector3.DistanceSquared(Transform.Position, worldTargetPosition) >= ARRIVAL_SQR_DISTANCE) return;
        Enabled = false;
        EndedTilePlacement();
    }
}

/// <summary>Flies a picture to a cell and puts a real tile of the given tile's type there on arrival.</summary>
public class SpawnerGraphicFakeTile : AbstractGraphicFakeTile
{
    public float placingSpeed;
    private bool canFly;

    public void Initialize(AbstractTile? tileToSpawn, Match3BoardPiece? piece, float speed, bool waitForStableBoard)
    {
        myTileToSpawn = tileToSpawn;
        boardPiece = piece;
        placingSpeed = speed;
        waitForStableBoardToEnd = waitForStableBoard;
        if (tileToSpawn == null) Debug.LogError("[SpawnerGraphicFakeTile] _myTileToSpawn is null");
        if (piece == null)
        {
            Debug.LogError("[SpawnerGraphicFakeTile] _boardPiece is null");
            canFly = false;
            return;
        }
        worldTargetPosition = piece.Transform.Position;
        canFly = true;
    }

    protected override void OnUpdate()
    {
        if (canFly && !isReadyToDeploy) Fly(placingSpeed);
    }
}

/// <summary>Flies a stolen tile's picture to a point; it deploys nothing.</summary>
public class StealerGraphicFakeTile : AbstractGraphicFakeTile
{
    public float placingSpeed;

    public void Initialize(Vector3 targetPosition, float speed, bool waitForStableBoard)
    {
        worldTargetPosition = targetPosition;
        placingSpeed = speed;
        waitForStableBoardToEnd = waitForStableBoard;
        myTileToSpawn = null;
    }

    protected override void OnUpdate()
    {
        if (!isReadyToDeploy) Fly(placingSpeed);
    }
}

/// <summary>A caught tile's picture carried by a tentacle; it moves with its parent and is only marked ready.</summary>
public class OssulakGraphicFakeTile : AbstractGraphicFakeTile
{
    public void SetAsEndedScale()
    {
        isReadyToDeploy = true;
        if (waitForStableBoardToEnd) BoardEngineLinks.Logic?.TryCheckStableBoard();
    }
}
