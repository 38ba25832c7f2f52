using System.Collections;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;

namespace QuorCasual.Game.Match3Engine.Tiles.Renderers;

/// <summary>
/// The rolling robot's picture. It leaves the tile's object for the board's "Tiles Renderers Folder" and follows
/// the tile on its own: board positions pass through the screen into the camera of the renderer's layer, the
/// model turns towards the way it rolls, during a player's swap it follows the tile's object for a while, and it
/// follows the tile's falls.
/// </summary>
public class QuorVQKMekkanRenderer : QuorNormalRenderer
{
    public const string FOLDER_NAME = "Tiles Renderers Folder";

    public ObjectTemplate? hitPrefab;
    public float distanceToCamera = 20f;
    public Transform? model;
    public float rotationDuration = 0.5f;
    public Camera? myCamera;
    public AbstractTile? myTile;
    public Vector3 startPosition;
    public Vector3 intendedPosition;
    public Vector2 lastDirection;
    public Vector3 screenPos;
    public Routine? overrideRoutine;
    public float timeOut = 1f;
    public float beginMovementTime;

    private TweenHandle moveTween;
    private bool subscribed;
    private bool followingFall;

    public override void Init(object[] initParameters)
    {
        base.Init(initParameters);
        myTile = OwnerFrom(initParameters);
        if (myTile == null) return;
        var parent = myTile.Transform.Parent;
        if (parent != null)
        {
            var folder = parent.Find(FOLDER_NAME);
            if (folder == null)
            {
                folder = new SceneObject(FOLDER_NAME, parent).Transform;
                folder.LocalPosition = Vector3.Zero;
            }
            Transform.SetParent(folder, true);
        }
        myCamera = QuorCasual.Utils.HalvaneUtils.IsInstanceValid ? QuorCasual.Utils.HalvaneUtils.Instance!.GetCameraLayer(SceneObject.Layer, true) : null;
        StartRoutine(PlaceWhenOnCell());
        if (subscribed) return;
        BoardAnimations.OnUserStartedTilesSwitch += StartSwitchingTiles;
        BoardAnimations.OnUserTilesSwitchReturned += StopSwitchingTiles;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!subscribed) return;
        BoardAnimations.OnUserStartedTilesSwitch -= StartSwitchingTiles;
        BoardAnimations.OnUserTilesSwitchReturned -= StopSwitchingTiles;
        subscribed = false;
    }

    private IEnumerator PlaceWhenOnCell()
    {
        while (myTile.IsAlive() && myTile!.BoardPiece == null) yield return Wait.NextFrame;
        if (myTile.IsAlive()) Transform.Position = GetWorldPositionFromBoardPosition(myTile!.BoardPiece!.Transform.Position);
    }

    /// <summary>
    /// The robot falls like any tile when the cells under it empty: the picture follows the tile's object while the
    /// fall runs and is put on the cell it lands in, so the robot is seen where it stands, not over the cell it left.
    /// </summary>
    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (!myTile.IsAlive()) return;
        if (myTile!.gravity is { hasActiveGravity: true })
        {
            followingFall = true;
            Transform.Position = GetWorldPositionFromBoardPosition(myTile.Transform.Position);
            return;
        }
        if (!followingFall) return;
        followingFall = false;
        if (myTile.BoardPiece != null) Transform.Position = GetWorldPositionFromBoardPosition(myTile.BoardPiece.Transform.Position);
    }

    /// <summary>
    /// Where a point of the board shows in the renderer's camera: its screen point in the board's camera, at
    /// <see cref="distanceToCamera"/> in depth. Without both cameras the point stays as it is.
    /// </summary>
    public Vector3 GetWorldPositionFromBoardPosition(Vector3 boardPosition)
    {
        var game = BoardEngineLinks.Manager?.gameCamera?.Get<Camera>();
        if (game == null || !myCamera.IsAlive()) return boardPosition;
        screenPos = game.WorldToScreenPoint(boardPosition);
        screenPos.Z = distanceToCamera;
        return myCamera!.ScreenToWorldPoint(screenPos);
    }

    /// <summary>The push effect at the renderer, gone after a second.</summary>
    public void ShowHitEffect()
    {
        if (hitPrefab == null) return;
        var hit = World.Current.Instantiate(hitPrefab, null, Transform.Position, Quaternion.Identity);
        hit.Destroy(1f);
    }

    public void DoMove(Vector3 boardPosition, float velocity, Ease ease, bool keepVelocity)
    {
        if (keepVelocity) Transform.Position = intendedPosition;
        startPosition = Transform.Position;
        moveTween.Kill();
        moveTween = Transform.MoveTo(GetWorldPositionFromBoardPosition(boardPosition), velocity).SpeedBased().WithEase(ease).OnComplete(() =>
        {
            var travelled = Transform.Position - startPosition;
            var ahead = travelled.LengthSquared() > 1e-8f ? Vector3.Normalize(travelled) : Vector3.Zero;
            intendedPosition = Transform.Position + ahead * velocity * GameTime.Delta;
        });
    }

    /// <summary>
    /// Turns the model from one board direction to another: half a turn for opposite directions, a quarter turn
    /// (its sense from the directions' cross product) for perpendicular ones, none otherwise.
    /// </summary>
    public void DoRotate(Vector2 currentDirection, Vector2 targetDirection, Action? onDone)
    {
        lastDirection = targetDirection;
        var angle = TurnAngle(currentDirection, targetDirection);
        if (angle == 0f || model == null)
        {
            onDone?.Invoke();
            return;
        }
        model.LocalRotateBy(new Vector3(0, 0, angle), rotationDuration).OnComplete(onDone);
    }

    /// <summary>The degrees the model turns about its z axis between two board directions; 0 when they agree.</summary>
    public static float TurnAngle(Vector2 current, Vector2 target)
    {
        var lengths = current.Length() * target.Length();
        if (lengths < 1e-6f) return 0f;
        var angle = MathF.Round(MathF.Acos(Math.Clamp(Vector2.Dot(current, target) / lengths, -1f, 1f)) * 180f / MathF.PI);
        if (angle == 0f) return 0f;
        var sign = MathF.Sign(current.X * target.Y - current.Y * target.X);
        return angle switch
        {
            180f => 180f,
            90f => -(angle * sign),
            _ => 0f,
        };
    }

    /// <summary>Rolling shows no animation of its own: the model's turn and move carry it.</summary>
    public void Animate(Vector2 dir) { }

    public void StartSwitchingTiles(AbstractTile t1, AbstractTile? t2)
    {
        if (myTile == null || (!ReferenceEquals(t1, myTile) && !ReferenceEquals(t2, myTile))) return;
        if (overrideRoutine is { IsRunning: true }) StopRoutine(overrideRoutine);
        overrideRoutine = StartRoutine(FollowSwap());
    }

    private IEnumerator FollowSwap()
    {
        beginMovementTime = GameTime.SinceSceneLoad;
        while (GameTime.SinceSceneLoad - beginMovementTime < timeOut && myTile.IsAlive())
        {
            Transform.Position = GetWorldPositionFromBoardPosition(myTile!.Transform.Position);
            yield return Wait.NextFrame;
        }
    }

    public void StopSwitchingTiles(AbstractTile t1, AbstractTile? t2)
    {
        if (myTile == null || (!ReferenceEquals(t1, myTile) && !ReferenceEquals(t2, myTile))) return;
        StartRoutine(StopFollowingLater());
    }

    private IEnumerator StopFollowingLater()
    {
        yield return Wait.Seconds(0.2f);
        if (overrideRoutine is { IsRunning: true }) StopRoutine(overrideRoutine);
    }
}

/// <summary>
/// The charger plate's layered look: a picture per layer count and a pair of side particles per layer, lit for
/// the layers left once the plate has faded in. At no layers left the last picture stays while the tile goes.
/// </summary>
public class QuorMekkanChargerRenderer : AbstractBlockerRenderer
{
    public List<Sprite?> texLayerGraphics = new();
    public List<DoubleParticle> particleLayers = new();
    public int layers;
    public bool hasAppearanceFinished;

    protected override void OnCreate()
    {
        base.OnCreate();
        hasAppearanceFinished = false;
    }

    public override void Init(object[] initParameters)
    {
        layers = LayersFrom(initParameters);
        ShowGraphics();
    }

    private void ShowGraphics()
    {
        if (layers < 1 || texLayerGraphics.Count == 0) return;
        if (spriteRenderer != null) spriteRenderer.Sprite = texLayerGraphics[Math.Min(layers, texLayerGraphics.Count) - 1];
        if (!hasAppearanceFinished) return;
        for (var i = 0; i < particleLayers.Count; i++) particleLayers[i].SetActive(i < layers);
    }

    public override void HitBlocker()
    {
        layers = Math.Max(layers - 1, 0);
        if (layers > 0) ShowGraphics();
    }

    public override void RegenBlocker()
    {
        layers += 1;
        ShowGraphics();
    }

    public override void SilentChangeOfLayers(int newLayers)
    {
        layers = newLayers;
        ShowGraphics();
    }

    public override void ExecuteAppearEffect()
    {
        if (spriteRenderer == null) return;
        hasAppearanceFinished = true;
        FadeIn(appearTime, 0f).OnComplete(ShowGraphics);
    }
}
