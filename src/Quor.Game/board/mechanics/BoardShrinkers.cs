using System.Collections;
using System.Numerics;
using Core.Pools.JevvoPool;
using Quor.Engine.Animation;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using QuorCasual.Game.Match3Engine.LevelControllers.Abstract;
using TamblinGames.Core.Utils;

namespace QuorCasual.Game.Match3Engine.LevelControllers;

/// <summary>
/// The worm below the board that bites off its bottom row: the shrinking board with one bottom-up side, whose every
/// cut comes with the worm's lower jaw moving up one row in <see cref="biteTime"/>; the row goes
/// <see cref="biteTime"/> after the board has become still.
/// </summary>
public class AsteroidWormDestroyerController : DynamicBoardController
{
    public const string SETUP_ERROR = "The AsteroidWormAnimationsController and the AsteroidWormDestroyerController don't work with this setup. One and only one BotToTop destruction is the working setup";

    public float biteTime = 0.4f;
    public AsteroidWormAnimationsController? animationsController;

    public override void InitComponent()
    {
        base.InitComponent();
        reduceDuration = biteTime;
        animationsController = Get<AsteroidWormAnimationsController>();
    }

    public override void Reset() { }

    public override void StartAction(int actionsToLaunch)
    {
        base.StartAction(actionsToLaunch);
        if (reductions.Count != 1 || reductions[0].reduction != ReduceKind.BottomToTop)
        {
            Debug.LogError(SETUP_ERROR, this);
            return;
        }
        animationsController?.LaunchBite(GetTargetBoardPiecePosition(), actionsQueued, biteTime);
    }

    /// <summary>
    /// The world position of the row about to be bitten: its first cell from column 0 on; the origin when no row
    /// holds a cell. The row is the lowest one still on the board, so every bite aims at its own row.
    /// </summary>
    public Vector3 GetTargetBoardPiecePosition()
    {
        var board = BoardEngineLinks.Manager?.boardData;
        if (board?.grid == null) return Vector3.Zero;
        for (var r = board.numRows - 1; r >= 0; r--)
            for (var c = 0; c < board.numColumns; c++)
                if (board[r, c] is Match3BoardPiece cell && cell.IsAlive() && !cell.IsEmpty) return cell.Transform.Position;
        return Vector3.Zero;
    }
}

/// <summary>
/// Moves the worm's lower jaw: <see cref="botJaw"/>'s parent is the jaw's pivot, whose second child is the tooth
/// point; the pivot's parent carries the worm's animator, switched on when the level is lost.
/// </summary>
public class AsteroidWormAnimationsController : Component
{
    public Transform? botJaw;

    /// <summary>The camera that draws the jaw: set, or the world layer's middle-ground camera when it draws the jaw's layer, else the board camera.</summary>
    public Camera? jawCamera;

    private AbstractLoseCondition? loseCondition;
    private bool started;
    private bool assetSubscribed;

    private static Camera? BoardCamera => BoardEngineLinks.Manager?.gameCamera?.Get<Camera>();

    private Camera? JawCamera
    {
        get
        {
            if (jawCamera != null) return jawCamera;
            var game = QuorGame.IsInstanceValid ? QuorGame.Instance : null;
            var world = game?.worldMiddleGroundCamera;
            return world != null && botJaw != null && world.DrawsLayer(botJaw.Owner.Layer) ? world : BoardCamera;
        }
    }

    /// <summary>A layout piece announced on its first frame after this controller was created becomes the lower jaw.</summary>
    protected override void OnCreate()
    {
        QuorCasual.Game.WorldRepresentation.Layout.AssetToBePickedUpByController.OnSendAssetForController += HandleOnSendAssetForController;
        assetSubscribed = true;
    }

    private void HandleOnSendAssetForController(SceneObject asset) => botJaw = asset.Transform;

    protected override void OnStart()
    {
        started = true;
        loseCondition = BoardEngineLinks.Manager?.LoseCondition;
        if (loseCondition != null) loseCondition.OnLoseChecked += HandleOnLoseChecked;
    }

    protected override void OnDestroy()
    {
        if (assetSubscribed) QuorCasual.Game.WorldRepresentation.Layout.AssetToBePickedUpByController.OnSendAssetForController -= HandleOnSendAssetForController;
        assetSubscribed = false;
        if (started && loseCondition != null) loseCondition.OnLoseChecked -= HandleOnLoseChecked;
        loseCondition = null;
        StopAllRoutines();
    }

    public void HandleOnLoseChecked()
    {
        var animator = botJaw?.Parent?.Parent?.Owner.Get<Animator>();
        if (animator != null) animator.Enabled = true;
    }

    public void LaunchBite(Vector3 targetPos, int actionsQueued, float animDuration) =>
        StartRoutine(RotateLowerJawToSimulateBite(targetPos, actionsQueued, animDuration));

    /// <summary>The point where the jaw camera's view of a screen position meets the plane at depth z.</summary>
    public Vector3 GetWorldPositionOnPlane(Vector3 screenPosition, float z)
    {
        var camera = JawCamera;
        if (camera == null) return Vector3.Zero;
        var p = camera.ScreenToWorldPoint(new Vector3(screenPosition.X, screenPosition.Y, z));
        return new Vector3(p.X, p.Y, z);
    }

    /// <summary>Raises the pivot by one row a bite, stopping early once the tooth point reaches the bitten row.</summary>
    public IEnumerator RotateLowerJawToSimulateBite(Vector3 targetPos, int actionsQueued, float duration)
    {
        var pivot = botJaw?.Parent;
        if (pivot == null) yield break;
        var tooth = pivot.Children.Count > 1 ? pivot.Children[1] : null;
        var board = BoardCamera;
        var camera = JawCamera;
        var grid = BoardEngineLinks.Manager?.boardData;
        if (board == null || camera == null || grid?.grid == null) yield break;
        var stopHeight = board.WorldToScreenPoint(targetPos + new Vector3(0, Match3BoardRenderer.halfVertTileDistance, 0)).Y;
        // A grid without both measuring cells gives no row height: the jaw then rises one cell of the board.
        var rowHeight = 1.008f;
        if (grid.IsValidPos(1, 0) && grid[0, 0] is { } a && grid[1, 0] is { } b)
        {
            var depth = pivot.Position.Z - camera.Transform.Position.Z;
            var pa = GetWorldPositionOnPlane(board.WorldToScreenPoint(a.Transform.Position), depth);
            var pb = GetWorldPositionOnPlane(board.WorldToScreenPoint(b.Transform.Position), depth);
            rowHeight = Vector3.Distance(pa, pb);
        }
        var start = pivot.LocalPosition.Y;
        var end = start + rowHeight * actionsQueued;
        var elapsed = 0f;
        var t = 0f;
        while (true)
        {
            var p = pivot.LocalPosition;
            pivot.LocalPosition = new Vector3(p.X, start + (end - start) * Math.Clamp(t, 0f, 1f), p.Z);
            elapsed += GameTime.Delta;
            t = duration > 0f ? elapsed / duration : 1f;
            var toothY = tooth != null ? camera.WorldToScreenPoint(tooth.Position).Y : float.NegativeInfinity;
            if (toothY >= stopHeight || t >= 1f) yield break;
            yield return Wait.NextFrame;
        }
    }
}

/// <summary>
/// The trash compactor: the shrinking board whose walls close in. Before every move it announces the moves left the
/// walls must show (<see cref="OnWallShouldMove"/>); once the tiles are on the board it announces the start count
/// at 1.5 s, cuts at 1.6 s if the start count is listed, shakes the board camera from 1 s and lets the game flow go
/// on at 1.6 s.
/// </summary>
public class TrashCompactorBoardController : DynamicBoardController
{
    public const float SHAKE_AT = 1f;
    public const float SHAKE = 0.8f;
    public const float FIRST_WALL_AT = 1.5f;
    public const float FIRST_CUT_AT = 1.6f;

    public List<OneUseAction> moveWallActions = new();
    public CameraShake? cameraShake;

    public static event Action<int>? OnWallShouldMove;

    static TrashCompactorBoardController()
    {
        MethodRegistry.Register<TrashCompactorBoardController>(nameof(FinishFirstWallDestruction), static c => c.FinishFirstWallDestruction());
    }

    /// <summary>Whether the game flow has been told that the first wall destruction is over.</summary>
    public bool firstWallFinished { get; private set; }

    public override void InitComponent()
    {
        base.InitComponent();
        var game = QuorGame.IsInstanceValid ? QuorGame.Instance : null;
        game?.Logic?.AddActionAfterTheTilesAreOnTheBoard(FirstWallDestruction);
        WaitThen<TrashCompactorBoardController, object?>.Reserve(2);
        moveWallActions = new List<OneUseAction>();
        var start = BoardEngineLinks.Manager?.LoseCondition is LoseMoves moves ? moves.StartMoves : 0;
        for (var i = 0; i <= start; i++) moveWallActions.Add(new OneUseAction(i));
    }

    /// <summary>The game-flow action run once the tiles are on the board; it reports its end at 1.6 s.</summary>
    public bool FirstWallDestruction()
    {
        FindCameraShake();
        if (cameraShake != null) StartRoutine(DelayedCameraShake(SHAKE_AT));
        StartRoutine(DelayedActionLaunch(FIRST_CUT_AT));
        StartRoutine(DelayedWallActionLaunch(FIRST_WALL_AT));
        Schedule(nameof(FinishFirstWallDestruction), FIRST_CUT_AT);
        return false;
    }

    public void FinishFirstWallDestruction()
    {
        firstWallFinished = true;
        var game = QuorGame.IsInstanceValid ? QuorGame.Instance : null;
        game?.Logic?.FinishOneActionAfterTheTilesAreOnTheBoard();
    }

    public override void HandleOnNewMove(AbstractTile? tile1, AbstractTile? tile2)
    {
        base.HandleOnNewMove(tile1, tile2);
        if (Enabled) RunRoutine(DelayedWallActionLaunch(0f));
    }

    /// <summary>The board's render camera carries no shake of its own until a first one is asked for: it is added then.</summary>
    private void FindCameraShake()
    {
        if (cameraShake.IsAlive()) return;
        var camera = QuorGame.IsInstanceValid ? QuorGame.Instance?.renderBoardCamera : null;
        cameraShake = camera?.Get<CameraShake>() ?? camera?.SceneObject.Add<CameraShake>();
    }

    public IEnumerator DelayedCameraShake(float delay)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        else yield return Wait.NextFrame;
        if (cameraShake == null) yield break;
        // A shake the earthquake left switched off rests where the camera stands now.
        cameraShake.Enabled = true;
        cameraShake.shake = SHAKE;
    }

    /// <summary>Announces the moves left once per count, unless the level was just won: after the delay, or a frame on for 0.</summary>
    public IEnumerator DelayedWallActionLaunch(float delay) =>
        WaitThen.Call<TrashCompactorBoardController>(this, static o => o.AnnounceWall()).AfterSeconds(Math.Max(0f, delay));

    private void AnnounceWall()
    {
        var remaining = RemainingMoves;
        foreach (var action in moveWallActions)
        {
            if (action.turnToAct != remaining || action.hasActed || skipAction) continue;
            OnWallShouldMove?.Invoke(action.turnToAct);
            action.hasActed = true;
        }
        skipAction = false;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        CancelAllScheduled();
    }
}

/// <summary>
/// A compactor wall that closes in one step on every wall announcement: its animator's float "Move" places it, the
/// garbage heaps beside it shake while it moves and the characters around react.
/// </summary>
public class WallController : Component
{
    public const string MOVE = "Move";
    public const string SHAKING = "Shaking";

    /// <summary>The wall's steps for one screen shape.</summary>
    [Serializable]
    public struct WallConfig
    {
        public CustomAspectRatio.Type aspectRatio;
        public float wallIncrement;
        public float firstWallIncrement;
        public float firstStep;
        public float lastStep;
    }

    public Animator? myAnimator;
    public float targetValue, currentValue;
    public float wallCurrentPosition;
    public Animator? leftGarbageAnimator, rightGarbageAnimator;
    public Animator? hovrinAnimator, bolviAnimator, tavrikAnimator, imbrelAnimator;
    public bool linearMovement = true;
    public float speed = 5f;
    public List<WallConfig> wallConfigs = new();
    public WallConfig myWallConfig;
    public bool firstStep;

    /// <summary>The wall's sounds: its move, the break of the row it pushes out, and the characters' voices, said in turn.</summary>
    public Quor.Engine.Audio.AudioClip? wallMoveClip, rowBreakClip;
    public List<Quor.Engine.Audio.AudioClip> characterVoices = new();
    public Quor.Engine.Audio.AudioSource? voicesSource;
    public Quor.Engine.Audio.AudioSource? wallSource;
    public int nextVoice;
    /// <summary>Seconds after the objective panel shows before the first voice.</summary>
    public float firstVoiceDelay = 5f;

    private bool moving = true;
    private bool subscribed;
    private bool objectiveSubscribed;

    protected override void OnStart()
    {
        myAnimator ??= Get<Animator>();
        LoadWallConfig();
        wallCurrentPosition = targetValue = currentValue = myWallConfig.firstStep;
        SetPosition(myWallConfig.firstStep);
        TrashCompactorBoardController.OnWallShouldMove += HandleOnWallShouldMove;
        subscribed = true;
        if (characterVoices.Count > 0)
        {
            Match3Logic.OnShowObjectivePanel += HandleOnShowObjectivePanel;
            objectiveSubscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed) TrashCompactorBoardController.OnWallShouldMove -= HandleOnWallShouldMove;
        if (objectiveSubscribed) Match3Logic.OnShowObjectivePanel -= HandleOnShowObjectivePanel;
        subscribed = objectiveSubscribed = false;
    }

    private void HandleOnShowObjectivePanel() => StartRoutine(VoiceAfter(firstVoiceDelay));

    private System.Collections.IEnumerator VoiceAfter(float seconds)
    {
        yield return Quor.Engine.Routines.Wait.Seconds(seconds);
        SayNextVoice();
    }

    /// <summary>The next character voice in turn, said unless one is still being said; none without voices.</summary>
    public Quor.Engine.Audio.AudioClip? SayNextVoice()
    {
        if (characterVoices.Count == 0 || voicesSource is { IsPlaying: true }) return null;
        var clip = characterVoices[nextVoice % characterVoices.Count];
        nextVoice = (nextVoice + 1) % characterVoices.Count;
        if (voicesSource.IsAlive())
        {
            voicesSource.Clip = clip;
            voicesSource.Play();
        }
        if (Debug.IsLogged(Debug.Priority.Low)) Debug.Log("[WallController] voice " + clip.Name, this, Debug.Priority.Low);
        return clip;
    }

    public void Reset() => myAnimator = Get<Animator>();

    /// <summary>The configuration of the current screen shape; without one, the first.</summary>
    public void LoadWallConfig()
    {
        if (wallConfigs.Count == 0) return;
        var current = CustomAspectRatio.GetCurrent();
        myWallConfig = wallConfigs[0];
        foreach (var config in wallConfigs)
            if (config.aspectRatio == current)
            {
                myWallConfig = config;
                return;
            }
    }

    public void HandleOnWallShouldMove(int turn)
    {
        MoveWall();
        if (wallSource.IsAlive())
        {
            wallSource.PlayOneShot(wallMoveClip);
            wallSource.PlayOneShot(rowBreakClip);
        }
        SayNextVoice();
    }

    public void MoveWall()
    {
        var step = firstStep ? myWallConfig.wallIncrement : myWallConfig.firstWallIncrement;
        firstStep = true;
        wallCurrentPosition = Math.Clamp(wallCurrentPosition + step, 0f, Math.Max(0f, myWallConfig.lastStep));
        MoveTo(wallCurrentPosition);
    }

    public void MoveTo(float value)
    {
        moving = true;
        targetValue = value;
        leftGarbageAnimator?.SetBool(SHAKING, true);
        rightGarbageAnimator?.SetBool(SHAKING, true);
        hovrinAnimator?.SetTrigger(MOVE);
        bolviAnimator?.SetTrigger(MOVE);
        tavrikAnimator?.SetTrigger(MOVE);
        imbrelAnimator?.SetTrigger(MOVE);
    }

    public void SetPosition(float value) => myAnimator?.SetFloat(MOVE, value);

    public void ForceSetPosition(float value)
    {
        wallCurrentPosition = targetValue = currentValue = value;
        SetPosition(value);
    }

    public void Block() => MoveTo(currentValue);

    public void ResetWall()
    {
        wallCurrentPosition = 0f;
        MoveTo(0f);
    }

    protected override void OnUpdate()
    {
        if (!moving) return;
        var dt = GameTime.Delta;
        if (linearMovement)
        {
            var stepSize = speed * dt;
            currentValue = Math.Abs(targetValue - currentValue) <= stepSize ? targetValue : currentValue + MathF.Sign(targetValue - currentValue) * stepSize;
        }
        else currentValue += (targetValue - currentValue) * Math.Clamp(speed * dt, 0f, 1f);
        SetPosition(currentValue);
        if (Math.Abs(currentValue - targetValue) > 1e-4f) return;
        moving = false;
        leftGarbageAnimator?.SetBool(SHAKING, false);
        rightGarbageAnimator?.SetBool(SHAKING, false);
    }

    /// <summary>Whether the wall is on its way to its target.</summary>
    public bool IsMoving => moving;
}

/// <summary>
/// Steam, trash and sparks on every wall announcement, each steam burst and spark after its own random delay. The
/// sparks come from the scene's effect pools, those of the right-hand second marker from a copy of the template drawn
/// behind the wall, so that a copy handed out again is drawn as it was built.
/// </summary>
public class SteamParticlesController : Component
{
    public const float SPARKS_LIFETIME = 5f;

    /// <summary>How many wall announcements' sparks are made ahead: those showing within the sparks' lifetime.</summary>
    public const int SPARKS_LAUNCHES_AHEAD = 8;

    public SceneObject?[] SteamParticleEmisors = Array.Empty<SceneObject?>();
    public SceneObject?[] trashParticleEmisors = Array.Empty<SceneObject?>();
    public SceneObject?[] leftSparksParticleEmisors = Array.Empty<SceneObject?>();
    public SceneObject?[] rightSparksParticleEmisors = Array.Empty<SceneObject?>();
    public Quor.Engine.Assets.ObjectTemplate? sparksParticleEmisor;
    public float maximumDelayForSparks = 0.5f;

    private bool subscribed;
    private Quor.Engine.Assets.ObjectTemplate? sparksOf, sparksBehind;

    protected override void OnCreate()
    {
        foreach (var marker in leftSparksParticleEmisors) marker?.SetActive(false);
        foreach (var marker in rightSparksParticleEmisors) marker?.SetActive(false);
    }

    protected override void OnStart()
    {
        // Markers set after creation are switched off here too: they only mark places.
        foreach (var marker in leftSparksParticleEmisors) marker?.SetActive(false);
        foreach (var marker in rightSparksParticleEmisors) marker?.SetActive(false);
        ReserveSparks();
        TrashCompactorBoardController.OnWallShouldMove += HandleOnWallShouldMove;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) TrashCompactorBoardController.OnWallShouldMove -= HandleOnWallShouldMove;
        subscribed = false;
        StopAllRoutines();
    }

    public void HandleOnWallShouldMove(int turn) => LaunchParticles();

    public void LaunchParticles()
    {
        foreach (var steam in SteamParticleEmisors)
            if (steam != null) LaunchAfter(steam, false, false, Delay());
        foreach (var trash in trashParticleEmisors) trash?.Get<ParticleSystem>()?.Play(true);
        for (var i = 0; i < leftSparksParticleEmisors.Length; i++)
            if (leftSparksParticleEmisors[i] is { } marker) LaunchAfter(marker, true, false, Delay());
        for (var i = 0; i < rightSparksParticleEmisors.Length; i++)
            if (rightSparksParticleEmisors[i] is { } marker) LaunchAfter(marker, true, i == 1, Delay());
    }

    /// <summary>After the delay, plays the target's steam or throws sparks from it (behind the board or not).</summary>
    private void LaunchAfter(SceneObject target, bool sparks, bool behind, float delay) =>
        RunRoutine(WaitThen.Call(this, (target, sparks, behind), launch).AfterSeconds(delay));

    // Made with the controller rather than at the first announcement, which is in play.
    private readonly Action<SteamParticlesController, (SceneObject Target, bool Sparks, bool Behind)> launch = static (o, a) =>
    {
        if (!a.Sparks) a.Target.Get<ParticleSystem>()?.Play(true);
        else o.Sparks(a.Target, a.Behind);
    };

    /// <summary>The delayed launches one announcement starts: one per steam emitter and per sparks marker.</summary>
    private int LaunchesPerAnnouncement()
    {
        var count = 0;
        foreach (var steam in SteamParticleEmisors) if (steam != null) count++;
        foreach (var marker in leftSparksParticleEmisors) if (marker != null) count++;
        foreach (var marker in rightSparksParticleEmisors) if (marker != null) count++;
        return count;
    }

    private float Delay() => maximumDelayForSparks <= 0f ? 0f : Quor.Engine.Maths.SharedRandom.Range(0f, maximumDelayForSparks);

    /// <summary>
    /// Makes the sparks of <see cref="SPARKS_LAUNCHES_AHEAD"/> wall announcements ahead in the scene's effect pools
    /// (those in front and those drawn behind), and the delayed launches of as many, so that the announcements of play
    /// take no new copy and no new steps: a launch waits no longer than the sparks show.
    /// </summary>
    private void ReserveSparks()
    {
        WaitThen<SteamParticlesController, (SceneObject Target, bool Sparks, bool Behind)>.Reserve(LaunchesPerAnnouncement() * SPARKS_LAUNCHES_AHEAD);
        var behindTemplate = SparksTemplate(true);
        if (sparksParticleEmisor is not { } template || EffectPools.Instance is not { } pools) return;
        var front = 0;
        var behind = 0;
        foreach (var marker in leftSparksParticleEmisors) if (marker != null) front++;
        for (var i = 0; i < rightSparksParticleEmisors.Length; i++)
        {
            if (rightSparksParticleEmisors[i] == null) continue;
            if (i == 1) behind++;
            else front++;
        }
        if (front > 0) pools.Reserve(template, front * SPARKS_LAUNCHES_AHEAD);
        if (behind > 0) pools.Reserve(behindTemplate!, behind * SPARKS_LAUNCHES_AHEAD);
        // The sparks show under their marker's parent: room there for as many as the reserve shows at once.
        ReserveSparksRoom(leftSparksParticleEmisors);
        ReserveSparksRoom(rightSparksParticleEmisors);
        // Several announcements close together run more launches at once than a host's first room holds.
        World.Current.Routines.ReserveHost(this, LaunchesPerAnnouncement() * SPARKS_LAUNCHES_AHEAD);
    }

    private void ReserveSparksRoom(SceneObject?[] markers)
    {
        foreach (var marker in markers)
        {
            if (marker?.Transform.Parent is not { } parent) continue;
            var sharing = 0;
            foreach (var other in leftSparksParticleEmisors) if (other != null && ReferenceEquals(other.Transform.Parent, parent)) sharing++;
            foreach (var other in rightSparksParticleEmisors) if (other != null && ReferenceEquals(other.Transform.Parent, parent)) sharing++;
            parent.EnsureChildCapacity(parent.ChildCount + sharing * SPARKS_LAUNCHES_AHEAD);
        }
    }

    /// <summary>The sparks template, or its copy drawn behind (made once, from the template set then).</summary>
    private Quor.Engine.Assets.ObjectTemplate? SparksTemplate(bool behind)
    {
        if (sparksParticleEmisor is not { } template) return null;
        if (!behind) return template;
        if (!ReferenceEquals(sparksOf, template))
        {
            sparksOf = template;
            sparksBehind = Behind(template);
        }
        return sparksBehind;
    }

    private static Quor.Engine.Assets.ObjectTemplate Behind(Quor.Engine.Assets.ObjectTemplate template) => new(template.Name, root =>
    {
        template.Build(root);
        var renderers = GenericListPool<Renderer>.GetList();
        root.GetAllInChildren(renderers, true);
        foreach (var r in renderers) r.SortingOrder = -1;
        GenericListPool<Renderer>.RecycleList(renderers);
    });

    private void Sparks(SceneObject marker, bool behind)
    {
        if (SparksTemplate(behind) is not { } template || !marker.IsAlive()) return;
        var at = marker.Transform;
        EffectPools.Spawn(template, at.Parent, at.Position, at.Rotation, SPARKS_LIFETIME, null);
    }
}
