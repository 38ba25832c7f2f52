using System.Collections;
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.Tweens;
using TamblinGames.Core.Utils;

/// <summary>
/// Nudges an idle player: some seconds after the board becomes stable one random possible move is animated in a loop
/// (the tile to move nudges towards its target, the others wiggle) until a swap, an unstable board, the end of the
/// level or another feature stops it. Features that must not be disturbed hold the lock with a forced stop and
/// release it with a forced show.
/// </summary>
public class HintsController : Component
{
    public float showNextHintDelay = 5f;
    public int HintDisableLock;
    public List<TweenHandle> Sequences = new();
    public List<AbstractTile> sequencedTiles = new();
    public Routine? lastHintCall;

    public event Action<PossibleMatch>? OnAnimHintTiles;
    public event Action? OnStopAnimHintTiles;

    private bool subscribed;

    /// <summary>
    /// Tiles a hint can animate at once: a move that lines up five in its row and five in its column. The lists and the
    /// tween system's sequences are made ready for that many when the board starts, so no hint grows them in play.
    /// </summary>
    public const int MostHintedTiles = 9;

    /// <summary>Tweens in the longest hint sequence (a wiggling tile's turns and their scalings).</summary>
    private const int WiggleTweens = 10;

    public virtual void InitComponent()
    {
        HintDisableLock = 0;
        Sequences = new List<TweenHandle>(MostHintedTiles);
        sequencedTiles = new List<AbstractTile>(MostHintedTiles);
        TweenSystem.Current.ReserveSequences(MostHintedTiles, WiggleTweens);
        // The first countdown in play then finds its wait and the steps of both records ready.
        hintWait = Wait.Seconds(showNextHintDelay);
        WaitThen<HintsController, object?>.Reserve(2);
        spareHintCall ??= RoutineRecords.MakeAhead(this);
        newerHintCall ??= RoutineRecords.MakeAhead(this);
    }

    protected override void OnEnable() => Subscribe(true);

    protected override void OnDisable() => Subscribe(false);

    protected override void OnDestroy() => Subscribe(false);

    private void Subscribe(bool on)
    {
        if (on == subscribed) return;
        subscribed = on;
        if (on)
        {
            Match3Logic.OnStableBoard += HandleStableBoard;
            Match3Logic.OnUnstableBoard += HandleStop;
            Match3Logic.OnWinGame += HandleStop;
            Match3Logic.OnLoseGame += HandleStop;
            BoardAnimations.OnUserStartedTilesSwitch += HandleSwitch;
            AbstractTile.OnAnyTileGameObjDeactivated += CleanTweenFromTile;
            Match3Logic.OnDestroyMatch += HandleDestroyMatch;
        }
        else
        {
            Match3Logic.OnStableBoard -= HandleStableBoard;
            Match3Logic.OnUnstableBoard -= HandleStop;
            Match3Logic.OnWinGame -= HandleStop;
            Match3Logic.OnLoseGame -= HandleStop;
            BoardAnimations.OnUserStartedTilesSwitch -= HandleSwitch;
            AbstractTile.OnAnyTileGameObjDeactivated -= CleanTweenFromTile;
            Match3Logic.OnDestroyMatch -= HandleDestroyMatch;
        }
    }

    private void HandleStableBoard() => ShowHint(null, false);
    private void HandleStop() => StopHintTiles(null, false);
    private void HandleSwitch(AbstractTile dragged, AbstractTile? other) => StopHintTiles(dragged, false);

    private void HandleDestroyMatch(List<AbstractTile> tiles)
    {
        for (var i = 0; i < tiles.Count; i++) CleanTweenFromTile(tiles[i]);
    }

    private static Match3Logic? Logic => BoardEngineLinks.Logic;

    /// <summary>Asks for a hint after the delay; forced calls release one count of the lock.</summary>
    public void ShowHint(object? sender, bool force)
    {
        if (force) HintDisableLock = Math.Max(0, HintDisableLock - 1);
        var started = Logic?.isMatch3EngineGameStarted ?? false;
        if (!started && HintDisableLock >= 1) return;
        if (lastHintCall != null) StopRoutine(lastHintCall);
        // The newer record may have been stopped this frame and still be filed in a wait list: the countdown goes on in
        // the older one, which ended in an earlier call.
        var call = StartRoutine(HintLauncher(), spareHintCall);
        spareHintCall = newerHintCall;
        newerHintCall = call;
        lastHintCall = call;
    }

    /// <summary>Stops hints: every hinted tile goes back to where it was; forced calls take one count of the lock.</summary>
    public void StopHintTiles(object? sender, bool force)
    {
        if (force) HintDisableLock++;
        for (var i = 0; i < Sequences.Count; i++) RewindAndKill(Sequences[i]);
        StopAllRoutines();
        lastHintCall = null;
        OnStopAnimHintTiles?.Invoke();
    }

    /// <summary>Animates the move at once when the board is stable and nothing holds the lock.</summary>
    public void ShowSpecificHint(PossibleMatch match)
    {
        if (Logic is not { IsBoardStable: true } || HintDisableLock != 0) return;
        AnimHintTiles(match);
    }

    /// <summary>Whether a countdown is pending.</summary>
    public bool IsCountingDown => lastHintCall is { IsRunning: true };

    /// <summary>Waits the hint delay, then shows a hint if the board is still stable.</summary>
    private IEnumerator HintLauncher()
    {
        // A wait is read only when filed: one serves every countdown of the same delay.
        if (hintWait == null || hintWait.Seconds != showNextHintDelay) hintWait = Wait.Seconds(showNextHintDelay);
        return WaitThen.Call(this, hintDue).After(hintWait);
    }

    private readonly Action<HintsController> hintDue = static o =>
    {
        o.lastHintCall = null;
        if (Logic is not { IsBoardStable: true }) return;
        o.AnimHintTiles(BoardEngineLinks.Manager?.matchesController?.FindOneRandomPossibleMatch(false));
    };

    private SecondsWait? hintWait;
    /// <summary>
    /// The two latest countdown records, held by nothing else once ended: countdowns alternate between them, so a
    /// countdown restarted in the frame its predecessor was stopped makes no record.
    /// </summary>
    private Routine? newerHintCall, spareHintCall;

    public void AnimHintTiles(PossibleMatch? match)
    {
        if (match?.matcheableTiles == null)
        {
            Debug.LogWarning("AnimHintTiles has received a null PossibleMatch or unvalid, hint launching is stoped for now, reshuffle expected");
            var logic = Logic;
            if (logic != null)
            {
                logic.IsBoardStable = false;
                logic.TryCheckStableBoard();
            }
            return;
        }
        PrepareSequences(match);
        for (var i = 0; i < Sequences.Count; i++) Sequences[i].Play();
        OnAnimHintTiles?.Invoke(match);
    }

    private static readonly (Vector3 offset, Vector3 shortOffset)[] nudges =
    {
        default,
        (new Vector3(0f, 0.1f, 0f), new Vector3(0f, 0.075f, 0f)),
        (new Vector3(0.1f, 0f, 0f), new Vector3(0.075f, 0f, 0f)),
        (new Vector3(0f, -0.1f, 0f), new Vector3(0f, -0.075f, 0f)),
        (new Vector3(-0.1f, 0f, 0f), new Vector3(-0.075f, 0f, 0f)),
    };

    private void PrepareSequences(PossibleMatch match)
    {
        for (var i = 0; i < Sequences.Count; i++) RewindAndKill(Sequences[i]);
        Sequences.Clear();
        sequencedTiles.Clear();
        foreach (var tile in match.matcheableTiles!)
        {
            var model = tile != null && tile.IsAlive() ? tile.tileModelTransform : null;
            if (model == null) return;
            Sequence seq;
            if (tile == match.toMoveTile)
            {
                if (match.directionToMove == DirectionToMoveTile.None)
                {
                    Debug.LogError("possible MATCH IS NOT CORRECT: " + (tile!.BoardPiece?.BoardPosition.ToString() ?? "none"));
                    return;
                }
                var (offset, shortOffset) = nudges[(int)match.directionToMove];
                var p = model.LocalPosition;
                seq = Tweening.Sequence()
                    .Append(model.MoveLocalTo(p + offset, 0.3f))
                    .Append(model.MoveLocalTo(p + shortOffset, 0.1f))
                    .Append(model.MoveLocalTo(p + offset, 0.1f))
                    .Append(model.MoveLocalTo(p, 0.3f))
                    .AppendInterval(0.3f);
            }
            else
            {
                var s = model.LocalScale;
                var up = s + new Vector3(0.03f);
                seq = Tweening.Sequence()
                    .Append(model.LocalRotateTo(new Vector3(0f, 0f, 3f), 0.1f)).Join(model.ScaleTo(up, 0.1f))
                    .Append(model.LocalRotateTo(new Vector3(0f, 0f, -3f), 0.2f))
                    .Append(model.LocalRotateTo(new Vector3(0f, 0f, 3f), 0.2f)).Join(model.ScaleTo(up, 0.2f))
                    .Append(model.LocalRotateTo(new Vector3(0f, 0f, -3f), 0.2f))
                    .Append(model.LocalRotateTo(Vector3.Zero, 0.1f)).Join(model.ScaleTo(s, 0.1f))
                    .Append(model.LocalRotateTo(Vector3.Zero, 0.1f)).Join(model.ScaleTo(s, 0.1f));
            }
            seq.WithLoops(-1, LoopType.Restart).SetTarget(model.Owner);
            seq.Pause();
            Sequences.Add(seq);
            sequencedTiles.Add(tile!);
        }
    }

    /// <summary>Ends one hinted tile's animation (rewound); other hinted tiles keep theirs.</summary>
    public void CleanTweenFromTile(AbstractTile tile)
    {
        var i = sequencedTiles.IndexOf(tile);
        if (i < 0) return;
        RewindAndKill(Sequences[i]);
        Sequences.RemoveAt(i);
        sequencedTiles.RemoveAt(i);
    }

    private static void RewindAndKill(TweenHandle seq)
    {
        if (!seq.IsActive) return;
        seq.Rewind(true);
        seq.Kill(false);
    }
}

/// <summary>Places a marker over each tile of the hint now shown; markers are reused.</summary>
public class QuorHintsRenderer : Component
{
    public HintsController? hintsController;
    public Quor.Engine.Assets.ObjectTemplate? hintPrefab;

    /// <summary>The board's hint marker: a soft light glow behind the hinted tile.</summary>
    public static readonly Quor.Engine.Assets.ObjectTemplate HintMarker = new("HintMarker", root =>
    {
        root.Transform.LocalScale = new Vector3(1.3f);
        var glow = root.Add<Quor.Engine.Rendering.SpriteRenderer>();
        glow.Sprite = QuorCasual.Art.GameArt.Get(QuorCasual.Art.FxArt.GLOW_PATH);
        glow.Color = new Quor.Engine.Maths.Color(1f, 1f, 0.85f, 0.55f);
        glow.SortingLayerName = BoardTemplates.TILES_LAYER;
        glow.SortingOrder = -1;
    });
    public List<SceneObject> currentHints = new();

    protected override void OnCreate()
    {
        hintsController ??= Get<HintsController>();
        if (hintsController == null) return;
        hintsController.OnAnimHintTiles += HandleAnim;
        hintsController.OnStopAnimHintTiles += HandleStop;
    }

    protected override void OnDestroy()
    {
        if (hintsController.IsAlive())
        {
            hintsController!.OnAnimHintTiles -= HandleAnim;
            hintsController.OnStopAnimHintTiles -= HandleStop;
        }
        foreach (var m in currentHints)
            if (m.IsAlive() && m.ActiveSelf) m.Destroy();
    }

    private void HandleAnim(PossibleMatch? match)
    {
        if (match == null)
        {
            Debug.LogError("[QuorHintsRenderer] match is null");
            return;
        }
        HandleStop();
        if (match.matcheableTiles == null) return;
        var board = BoardEngineLinks.Manager?.ActiveBoard;
        foreach (var tile in match.matcheableTiles)
        {
            if (!tile.IsAlive()) continue;
            SceneObject? marker = null;
            foreach (var m in currentHints)
                if (m.IsAlive() && !m.ActiveSelf)
                {
                    marker = m;
                    break;
                }
            if (marker == null)
            {
                if (hintPrefab == null) continue;
                marker = Quor.Engine.Loop.World.Current.Instantiate(hintPrefab, board?.Transform);
                currentHints.Add(marker);
            }
            else if (marker.Transform.Parent != board?.Transform) marker.SetParent(board?.SceneObject);
            marker.Transform.Position = tile.Transform.Position;
            marker.SetActive(true);
        }
    }

    private void HandleStop()
    {
        foreach (var m in currentHints)
            if (m.IsAlive() && m.ActiveSelf) m.SetActive(false);
    }
}
