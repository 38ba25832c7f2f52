/*
 * Turns a board creature's hits, jumps and attacks into animation triggers, sounds and counter
 * changes. InitCustomRenderer subscribes to the character's first matches listener and queues the
 * first arrow direction. JumpStartAnim, JumpEndAnim and AttackAnim are registered by name, and
 * each starts a routine that waits out a running reshuffle before it acts. The arrow is computed
 * from currentPos and nextPos, so UpdatePositions has to refresh them from the character's
 * temporal data before SetArrow runs. DestroyController removes the subscriptions and stops the
 * routines.
 */
using System.Collections;
using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using QuorCasual.Game.Match3Engine.GameFlow;
using QuorCasual.UI;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

/// <summary>
/// The creature that stands on the board and is hit by the matches beside it: it flinches at every hit, its counter
/// pulses when the hits are complete, and the counter's arrow points from its cell to the cell it jumps to next.
/// From a jump's start until its next attack no reshuffle may run.
/// </summary>
public class TrevaskAnimator : CharacterAnimator
{
    public const string HIT_TRIGGER = "hit";
    public const string IDLE_STATE = "Idle";
    public const float LAND_SOUND_DELAY = 0.4f;
    /// <summary>
    /// The direction that ArrowAngle counts as 0 degrees; its length of 1 lets the dot product be
    /// divided by the step's length alone.
    /// </summary>
    public static readonly Vector2 ArrowZero = new(-1f, 0f);

    public string jumpTrigger = "jumpShort";
    public string animatorPath = "CharGame_Trevask/TabroskStrider_Animations";
    public string jumpAudioKey = "STRIDERJUMP";
    public string receiveHitAudioKey = "STRIDERHIT";
    public string landAudioKey = "STRIDERLAND";
    public Vector2 currentPos = AbstractAction.defaultVector;
    public Vector2 nextPos = AbstractAction.defaultVector;
    public string smashEffectPrefab = "";
    public SceneObject? smashEffect;
    public MatchesListenerAction? matchesListenerAction;
    /// <summary>
    /// Cache behind UiCounterTrevask: fetched again once it is dead, and null while the listener's
    /// counter is of another class.
    /// </summary>
    private UICounterTrevask? uiCounterTrevask;

    static TrevaskAnimator()
    {
        AnimatorMethods.Register<TrevaskAnimator>(nameof(JumpStartAnim), static a => a.JumpStartAnim());
        AnimatorMethods.Register<TrevaskAnimator>(nameof(JumpEndAnim), static a => a.JumpEndAnim());
        AnimatorMethods.Register<TrevaskAnimator>(nameof(AttackAnim), static a => a.AttackAnim());
    }

    /// <summary>The matches listener's counter when it is the pulsing arrow counter.</summary>
    public UICounterTrevask? UiCounterTrevask =>
        uiCounterTrevask.IsAlive() ? uiCounterTrevask : uiCounterTrevask = matchesListenerAction?.GetUICounter() as UICounterTrevask;

    public override void InitCustomRenderer()
    {
        // A missing effect is logged and the set-up goes on, since the jump and attack steps skip
        // a null effect.
        smashEffect = FindDescendant(rendererPrefab + "/" + smashEffectPrefab)?.Owner;
        if (smashEffect == null) Debug.LogError("Smash Effect is null");
        if (MyCharacter?.Actions is { } actions)
        {
            matchesListenerAction = actions.actions.OfType<MatchesListenerAction>().FirstOrDefault();
            if (matchesListenerAction != null)
            {
                // Named methods instead of lambdas, so that DestroyController can remove these
                // same handlers.
                matchesListenerAction.OnMatchReceived += HandleOnMatchReceived;
                matchesListenerAction.OnMatchesCompleted += HandleOnMatchesCompleted;
            }
        }
        if (FindDescendant(animatorPath) != null) Get<RandomTriggerSender>()?.Initialize(MyAnimator);
        if (QuorGame.IsInstanceValid && QuorGame.Instance?.Logic is { } flow)
            flow.AddActionSpecified(ActionMoments.AfterTheTilesAreOnTheBoard, SetInitialArrowRotation, 0);
        MyAnimator?.Play(IDLE_STATE, 0, SharedRandom.Range(0f, 1f));
        wasRendererInitializated = true;
    }

    private void HandleOnMatchReceived()
    {
        Trigger(HIT_TRIGGER);
        PlaySound(receiveHitAudioKey);
    }

    private void HandleOnMatchesCompleted() => UiCounterTrevask?.Pulsate();

    private void UpdatePositions()
    {
        currentPos = GetTemporalData(AbstractAction.boardPieceKey, AbstractAction.defaultVector);
        nextPos = GetTemporalData(AbstractAction.nextBoardPieceKey, AbstractAction.defaultVector);
    }

    /// <summary>The unsigned angle in degrees (0 to 180) between (-1, 0) and the step from the next cell to the current one.</summary>
    public static float ArrowAngle(Vector2 current, Vector2 next)
    {
        // With current (3, 2), next (4, 2) gives v = (-1, 0), cosine 1 and 0 degrees; next (2, 2)
        // gives (1, 0), cosine -1 and 180 degrees.
        var v = current - next;
        var length = v.Length();
        // Equal cells, such as both still at (-1, -1), give no direction; returning here avoids
        // dividing by zero.
        if (length < 1e-5f) return 0f;
        // Rounding can push the quotient just past 1 or -1, where Acos would return NaN.
        var cos = Math.Clamp(Vector2.Dot(ArrowZero, v) / length, -1f, 1f);
        return MathF.Acos(cos) * 180f / MathF.PI;
    }

    private void SetArrow() => UiCounterTrevask?.SetArrowRotation(ArrowAngle(currentPos, nextPos));

    /// <summary>Once the tiles are on the board the arrow points to the first cell of the character's route.</summary>
    public bool SetInitialArrowRotation()
    {
        if (this.IsAlive() && MyCharacter?.Actions?.actions.OfType<SelectBoardPieceAction>().FirstOrDefault() is { } select)
        {
            UpdatePositions();
            // Replaces the next cell just read from the temporal data with the route's first one;
            // an empty route falls back to (-1, -1).
            nextPos = select.Data.positionsOnBoard.Count > 0 ? select.Data.positionsOnBoard[0] : AbstractAction.defaultVector;
            SetArrow();
        }
        return true;
    }

    [AnimatorMethod]
    public void JumpStartAnim() => StartRoutine(AfterReshuffle(() =>
    {
        // Taken only after the wait, so a reshuffle already under way can end first; AttackAnim
        // gives the block back for the same owner.
        BoardEngineLinks.ShuffleController?.BlockShuffle(this);
        PlaySound(jumpAudioKey);
        Trigger(jumpTrigger);
        smashEffect?.SetActive(false);
    }));

    [AnimatorMethod]
    public void JumpEndAnim() => StartRoutine(AfterReshuffle(() =>
    {
        // Only the landing sound is delayed; the counter and its arrow change at once.
        HalvaneUtils.Instance?.DoAfterSeconds(LAND_SOUND_DELAY, () => PlaySound(landAudioKey));
        UiCounterTrevask?.Idle();
        UpdatePositions();
        SetArrow();
    }));

    [AnimatorMethod]
    public void AttackAnim() => StartRoutine(AfterReshuffle(() =>
    {
        BoardEngineLinks.ShuffleController?.UnblockShuffle(this);
        smashEffect?.SetActive(true);
    }));

    /// <summary>
    /// The controller is read anew on each pass, and a missing one counts as no reshuffle.
    /// </summary>
    private static IEnumerator AfterReshuffle(Action then)
    {
        while (BoardEngineLinks.ShuffleController is { IsBoardReshuffling: true }) yield return null;
        then();
    }

    public override void DestroyController()
    {
        base.DestroyController();
        if (matchesListenerAction != null)
        {
            matchesListenerAction.OnMatchReceived -= HandleOnMatchReceived;
            matchesListenerAction.OnMatchesCompleted -= HandleOnMatchesCompleted;
        }
        // A jump or attack still waiting for a reshuffle is dropped here and does not run.
        StopAllRoutines();
    }
}
