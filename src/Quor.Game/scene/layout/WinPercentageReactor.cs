using System.Collections;
using System.Globalization;
using Quor.Engine.Animation;
using Quor.Engine.Objects;
using Quor.Engine.Routines;

namespace QuorCasual.Game.WorldRepresentation;

/// <summary>
/// Reacts once to each goal-progress threshold it is given: from <see cref="InitComponent"/> on it checks every
/// half second (the first check at once) and fires, in list order, every reaction whose threshold the level's
/// progress has reached. Nothing fires without a board.
/// </summary>
public class WinPercentageReactor : Component
{
    public const float CHECK_SECONDS = 0.5f;

    public List<ReactionToPercentage> reactions = new();
    public SecondsWait? waitSeconds;
    private Routine? evaluation;

    public void InitComponent()
    {
        waitSeconds = Wait.Seconds(CHECK_SECONDS);
        evaluation ??= StartRoutine(EvaluateReaction());
    }

    protected override void OnDestroy() => StopAllRoutines();

    /// <summary>The level's goal progress from 0 to 1; none without a board manager or an active board.</summary>
    public static float? CurrentProgress()
    {
        var manager = BoardEngineLinks.Manager;
        if (manager == null || manager.ActiveBoard == null) return null;
        return manager.WinConditions?.CalculateObjectiveProgress() ?? 0f;
    }

    /// <summary>One check: every pending reaction whose threshold <paramref name="progress"/> reaches fires, in list order.</summary>
    public void Evaluate(float? progress)
    {
        foreach (var reaction in reactions)
        {
            if (reaction.IsConsumed || progress == null || reaction.normalizedPercentage > progress.Value) continue;
            reaction.React(() => CustomReaction(reaction));
        }
    }

    private IEnumerator EvaluateReaction()
    {
        while (true)
        {
            Evaluate(CurrentProgress());
            yield return waitSeconds;
        }
    }

    public virtual void CustomReaction(ReactionToPercentage reaction) { }

    /// <summary>One reaction: an animator parameter and its value, set once the goal progress reaches a fraction.</summary>
    [Serializable]
    public sealed class ReactionToPercentage
    {
        public float normalizedPercentage;
        public string parameterKey = "";
        public string parameterValue = "";
        public bool consumed;

        public bool IsConsumed => consumed;

        public bool PercentageIsReached => CurrentProgress() is { } progress && normalizedPercentage <= progress;

        public void React(Action? action)
        {
            consumed = true;
            action?.Invoke();
        }
    }
}

/// <summary>The arrival at the third chapter: each reaction sets an integer parameter of the arrival's animator.</summary>
public class KorvathArrivingWinPercentageReactor : WinPercentageReactor
{
    public Animator? myAnimator;

    /// <summary>Sets the reaction's integer parameter; a value that is not a whole decimal number is logged and skipped.</summary>
    public override void CustomReaction(ReactionToPercentage reaction)
    {
        if (!int.TryParse(reaction.parameterValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            Debug.LogError("[KorvathArrivingWinPercentageReactor] \"" + reaction.parameterValue + "\" is not a whole number for " + reaction.parameterKey);
            return;
        }
        myAnimator?.SetInteger(reaction.parameterKey, value);
    }
}
