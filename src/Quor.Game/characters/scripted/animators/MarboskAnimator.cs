/*
 * Becomes ready through two independent chains of callbacks: the model's set-up loads the marker
 * and then the crack, while the board's finished event opens the platforms, and whichever chain
 * ends last sets the ready flag. The level's animation steps then call the marked operations by
 * name, and the landing animation calls the crack's. They share the cells and platform positions
 * that UpdatePositions refreshes, so it has to run before those are compared or used. None of
 * these operations finishes the character's step itself.
 */
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Objects;
using Quor.Engine.Tweens;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

/// <summary>
/// The robot that jumps between platforms on the board: one platform opens under every cell of its path, a marker
/// shows where it lands next and a crack is left where it landed. Jumps over more than three cells are long jumps.
/// It is ready once its marker, its crack and the platforms of its path exist.
/// </summary>
public class MarboskAnimator : CharacterAnimator
{
    /// <summary>
    /// Compared strictly with the straight-line distance: from (0,0) to (3,0) is exactly 3 and
    /// stays short, while (0,0) to (3,1) is about 3.16 and counts as long.
    /// </summary>
    public const float LONG_JUMP_CELLS = 3f;
    public const float MARKER_DELAY = 1.5f;
    public const float CRACK_SECONDS = 1.5f;

    public string jumpShortTrigger = "jumpShort";
    public string jumpLongTrigger = "jumpLong";
    public string walkTrigger = "walk";
    public string jumpAudioKey = "Marbosk_Jump";
    public string landAudioKey = "Marbosk_Land";
    public string bundleName = "characters/marbosk-508";
    public string plataformPrefabName = "MarboskEffect";
    public string targetEffetPreafabName = "Marbosk_Target_Effect";
    public string crackEffectPrefabName = "Marbosk_Crack_Effect";
    public float timeToPlatformActive = 0.5f;
    public string targetEffetFastKey = "fast";
    /// <summary>
    /// Stays true until the first JumpEndAnim, so both CreatePlatforms and JumpStartAnim move the
    /// two platforms unconditionally before that.
    /// </summary>
    public bool firstExecute = true;
    /// <summary>
    /// The two board fields hold the cells the current action names; currentPos and nextPos hold
    /// the cells where the two platforms really stand. UpdatePlatforms compares the pairs.
    /// </summary>
    public Vector2 currenBoard = AbstractAction.defaultVector;
    public Vector2 nextBoard = AbstractAction.defaultVector;
    public Vector2 currentPos = AbstractAction.defaultVector;
    public Vector2 nextPos = AbstractAction.defaultVector;
    public string jumpKey = "";
    public BoardEffect? targetEffect;
    public BoardEffect? crackEffect;
    public BoardEffect? platformCurrent;
    public BoardEffect? platformNext;
    public Animator? targetEffectAnim;
    /// <summary>Every platform of the path with the cell it opened on.</summary>
    public readonly List<(BoardEffect platform, Vector2 cell)> pathPlatforms = new();
    public bool initCustomRendererProcessed;
    public bool boardFinishedSetupProcessed;
    private bool subscribed;

    /// <summary>
    /// Register throws for a method without the animator attribute, so a new operation needs both
    /// the attribute and a line here. The crack goes into the other registry because an animation
    /// event calls it, not a level step.
    /// </summary>
    static MarboskAnimator()
    {
        AnimatorMethods.Register<MarboskAnimator>(nameof(CreatePlatforms), static a => a.CreatePlatforms());
        AnimatorMethods.Register<MarboskAnimator>(nameof(WalkAnim), static a => a.WalkAnim());
        AnimatorMethods.Register<MarboskAnimator>(nameof(JumpStartAnim), static a => a.JumpStartAnim());
        AnimatorMethods.Register<MarboskAnimator>(nameof(JumpEndAnim), static a => a.JumpEndAnim());
        AnimatorMethods.Register<MarboskAnimator>(nameof(IdleAnim), static a => a.IdleAnim());
        MethodRegistry.Register<MarboskAnimator>(nameof(UpdateCrackEffect), static a => a.UpdateCrackEffect());
    }

    public override void InitController(Character? owner)
    {
        base.InitController(owner);
        // A second call must not subscribe again, or one board event would open two platforms for
        // each path entry.
        if (subscribed) return;
        AbstractBoardRenderer.OnBoardFinishedSetup += HandleOnBoardFinishedSetup;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The event belongs to the renderer type rather than to one board, so it would keep a
        // reference to this animator after its destruction.
        if (subscribed) AbstractBoardRenderer.OnBoardFinishedSetup -= HandleOnBoardFinishedSetup;
        subscribed = false;
    }

    public override void InitCustomRenderer()
    {
        InstantiateBoardEffect(bundleName, targetEffetPreafabName, marker =>
        {
            if (marker == null)
            {
                Debug.LogError(targetEffetPreafabName + " is null");
                return;
            }
            targetEffect = marker;
            targetEffectAnim = marker.GetInChildren<Animator>(true);
            // Requested only once the marker has arrived, so the crack's callback alone can mark
            // this chain as done.
            InstantiateBoardEffect(bundleName, crackEffectPrefabName, crack =>
            {
                if (crack == null)
                {
                    Debug.LogError(crackEffectPrefabName + " is null");
                    return;
                }
                crackEffect = crack;
                initCustomRendererProcessed = true;
                if (boardFinishedSetupProcessed) wasRendererInitializated = true;
            }, true);
        }, true);
    }

    private void HandleOnBoardFinishedSetup(AbstractBoardRenderer renderer)
    {
        if (!this.IsAlive()) return;
        var path = GetTemporalData<List<Vector2>?>(AbstractAction.boardPathKey, null);
        if (path == null || path.Count == 0) return;
        // A copy, because bundle callbacks may come long after this method returns and the count
        // they are checked against must not change meanwhile.
        var cells = path.ToList();
        var answers = 0;
        var arrived = 0;
        foreach (var cell in cells)
        {
            var at = cell;
            InstantiateBoardEffect(bundleName, plataformPrefabName, platform =>
            {
                // Counts failures too, so a missing platform cannot hold up readiness: with four
                // cells and one failed load, answers reaches 4 while arrived stops at 3.
                answers++;
                if (platform == null) Debug.LogError(plataformPrefabName + " is null");
                else if (this.IsAlive())
                {
                    // Placed before opening, since this sets the scale that OpenPlatform reads as
                    // the full width.
                    platform.SetOnBoard(at, sizeOnBoard, true);
                    OpenPlatform(platform);
                    pathPlatforms.Add((platform, at));
                    // The first two platforms to arrive take these roles, whichever cells they
                    // were loaded for; the first jump then moves them under its own cells.
                    if (arrived == 0) platformCurrent = platform;
                    else if (arrived == 1) platformNext = platform;
                    arrived++;
                }
                if (answers < cells.Count) return;
                boardFinishedSetupProcessed = true;
                if (initCustomRendererProcessed) wasRendererInitializated = true;
            }, true);
        }
    }

    /// <summary>Shows the platform and grows it open sideways.</summary>
    public void OpenPlatform(BoardEffect platform)
    {
        platform.SceneObject.SetActive(true);
        var t = platform.Transform;
        var scale = t.LocalScale;
        // The present scale is taken as the open size: (2,1,1) drops to (0,1,1) and grows back. A
        // platform folded by ClosePlatform has zero width, so it needs its size set again before
        // it is reopened.
        t.LocalScale = new Vector3(0f, scale.Y, scale.Z);
        t.ScaleTo(scale, timeToPlatformActive).SetTarget(platform.SceneObject);
    }

    /// <summary>Folds the platform shut sideways, then calls back.</summary>
    public void ClosePlatform(BoardEffect platform, Action? callback)
    {
        var t = platform.Transform;
        var scale = t.LocalScale;
        t.ScaleTo(new Vector3(0f, scale.Y, scale.Z), timeToPlatformActive).SetTarget(platform.SceneObject).OnComplete(callback);
    }

    private void UpdatePositions()
    {
        currenBoard = GetTemporalData(AbstractAction.boardPieceKey, AbstractAction.defaultVector);
        currentPos = platformCurrent.IsAlive() ? platformCurrent!.BoardPos : AbstractAction.defaultVector;
        nextBoard = GetTemporalData(AbstractAction.nextBoardPieceKey, AbstractAction.defaultVector);
        nextPos = platformNext.IsAlive() ? platformNext!.BoardPos : AbstractAction.defaultVector;
    }

    /// <summary>On the first jump, or once the platforms stand on each other's cells, they move under this jump's two cells.</summary>
    private void UpdatePlatforms()
    {
        // For a jump back: the platforms stand on (2,3) and (5,3), and the jump goes from (5,3) to
        // (2,3). Each stands on the other's cell, so they trade places and platformCurrent is
        // under the start again. Other later jumps leave them where they are.
        if (!firstExecute && !(currentPos == nextBoard && nextPos == currenBoard)) return;
        if (platformCurrent.IsAlive()) platformCurrent!.SetOnBoard(currenBoard, sizeOnBoard, true);
        if (platformNext.IsAlive()) platformNext!.SetOnBoard(nextBoard, sizeOnBoard, true);
    }

    /// <summary>The jump's trigger: long over more than three cells, short otherwise.</summary>
    public string JumpKeyFor(Vector2 from, Vector2 to) => Vector2.Distance(from, to) > LONG_JUMP_CELLS ? jumpLongTrigger : jumpShortTrigger;

    /// <summary>
    /// Also puts the path's other platforms back on their cells: the board may have moved its cells after it reported
    /// itself finished.
    /// </summary>
    [AnimatorMethod]
    public void CreatePlatforms()
    {
        SetBool(walkTrigger, false);
        SetBool(jumpShortTrigger, false);
        SetBool(jumpLongTrigger, false);
        // The current and next platforms are left out because UpdatePlatforms decides their cells
        // below.
        foreach (var (platform, cell) in pathPlatforms)
            if (platform.IsAlive() && platform != platformCurrent && platform != platformNext) platform.SetOnBoard(cell, sizeOnBoard, true);
        UpdatePositions();
        UpdatePlatforms();
    }

    [AnimatorMethod]
    public void WalkAnim()
    {
        SetBool(walkTrigger, true);
        SetBool(jumpShortTrigger, false);
        SetBool(jumpLongTrigger, false);
    }

    [AnimatorMethod]
    public void IdleAnim() => SetBool(walkTrigger, false);

    [AnimatorMethod]
    public void JumpStartAnim()
    {
        // Comes first because the choice of trigger and the platform check both use the cells it
        // reads.
        UpdatePositions();
        PlaySound(jumpAudioKey);
        jumpKey = JumpKeyFor(currenBoard, nextBoard);
        Trigger(jumpKey);
        targetEffectAnim?.SetBool(targetEffetFastKey, true);
        UpdatePlatforms();
    }

    [AnimatorMethod]
    public void JumpEndAnim()
    {
        UpdatePositions();
        SetBool(walkTrigger, false);
        UpdateMarker();
        // Cleared only on landing, so that the whole first jump counts as the first.
        firstExecute = false;
    }

    private void UpdateMarker()
    {
        if (!targetEffect.IsAlive() || targetEffectAnim == null || HalvaneUtils.Instance is not { } utils) return;
        // The next cell is read when the delay ends, not at the landing, so the marker follows the
        // action data of that moment. The animator or the marker may be gone by then, hence the
        // second check.
        utils.DoAfterSeconds(MARKER_DELAY, () =>
        {
            if (!this.IsAlive() || !targetEffect.IsAlive()) return;
            targetEffectAnim?.SetBool(targetEffetFastKey, false);
            // Passing false keeps the marker's own scale; sizeOnBoard still shifts its position,
            // by (0.5, -0.5) for a size of 2 by 2.
            targetEffect!.SetOnBoard(GetTemporalData(AbstractAction.nextBoardPieceKey, AbstractAction.defaultVector), sizeOnBoard, false);
        });
    }

    /// <summary>Animation event of the landing: the crack shows under the character for a moment.</summary>
    public void UpdateCrackEffect()
    {
        // A platform that was never placed on a cell still reports the default vector, and then
        // neither the sound nor the crack appears.
        if (!crackEffect.IsAlive() || MyCharacter == null || !platformCurrent.IsAlive() || platformCurrent!.BoardPos == AbstractAction.defaultVector) return;
        PlaySound(landAudioKey);
        var size = GetTemporalData(AbstractAction.sizeOnBoardKey, Vector2.One);
        var crack = crackEffect!;
        // Switched off and on so that it is activated anew even when it is already showing.
        crack.SceneObject.SetActive(false);
        crack.SceneObject.SetActive(true);
        // Uses the cell from the last UpdatePositions call, whereas the size is read afresh from
        // the action data and falls back to one cell.
        crack.SetOnBoard(currenBoard, size, true);
        HalvaneUtils.Instance?.DoAfterSeconds(CRACK_SECONDS, () =>
        {
            if (crack.IsAlive()) crack.SceneObject.SetActive(false);
        });
    }
}
