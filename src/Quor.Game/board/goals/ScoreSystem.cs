using System.Collections;
using System.Globalization;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using TamblinGames.Core.Utils;

public delegate void ScoreUpdated();

/// <summary>
/// The level's score and the cascade multiplier. It never looks at the board: scoring events arrive from tiles,
/// cells and the free fall; the multiplier rises once per destroyed batch of matches, and falls back to 1 after
/// <see cref="multiplierWait"/> seconds in which nothing was destroyed (each destroy turn restarts the countdown).
/// Lifecycle: created with the board scene; <see cref="InitComponent"/> (from the engine manager) subscribes and
/// resets; destroyed with the scene, unsubscribing.
/// </summary>
public class ScoreSystem : Component
{
    public float multiplierWait = 0.5f;
    public float timeToWait;
    public int maxMultiplier = 15;
    public int score;
    public int multiplier = 1;

    /// <summary>Raised whenever the score is set, also to the same value.</summary>
    public static event ScoreUpdated? OnScoreUpdated;

    private Routine? countdown;
    // Ended countdowns' records, held by nothing else, for the next countdowns; the one to try first last. A record
    // stopped in this frame cannot be used again before the next, so a countdown restarted every frame needs two.
    private readonly List<Routine> spareCountdowns = new(SpareCountdowns);
    private const int SpareCountdowns = 3;
    private bool subscribed;
    private readonly Match3TurnDirector.TurnAction restartCountdown;

    public ScoreSystem() => restartCountdown = ResetCountDown;

    public int Score
    {
        get => score;
        set
        {
            score = value;
            OnScoreUpdated?.Invoke();
        }
    }

    public int Multiplier { get => multiplier; set => multiplier = value; }

    public int MaxMultiplier { get => maxMultiplier; set => maxMultiplier = value; }

    public void InitComponent()
    {
        if (!subscribed)
        {
            Match3TurnDirector.OnAnyTileDestroyed += HandleOnAnyTileDestroyed;
            Match3Logic.OnFreeFallPieceCreated += HandleOnFreeFallPieceCreated;
            Match3Logic.OnDestroyLastFoundMatches += HandleOnDestroyLastFoundMatches;
            AbstractTile.OnAddScore += HandleOnAddScore;
            AbstractBoardPiece.OnAddScore += HandleOnAddScore;
            Match3Logic.OnNextBoardLoaded += HandleOnNextBoardLoaded;
            Match3Logic.OnCurrentBoardCleaned += HandleOnCurrentBoardCleaned;
            subscribed = true;
        }
        Reset();
        // The records and steps of the first countdowns, made with the board.
        while (spareCountdowns.Count < SpareCountdowns && RoutineRecords.MakeAhead(this) is { } record) spareCountdowns.Add(record);
        WaitThen<ScoreSystem, object?>.Reserve(SpareCountdowns);
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        Match3TurnDirector.OnAnyTileDestroyed -= HandleOnAnyTileDestroyed;
        Match3Logic.OnFreeFallPieceCreated -= HandleOnFreeFallPieceCreated;
        Match3Logic.OnDestroyLastFoundMatches -= HandleOnDestroyLastFoundMatches;
        AbstractTile.OnAddScore -= HandleOnAddScore;
        AbstractBoardPiece.OnAddScore -= HandleOnAddScore;
        Match3Logic.OnNextBoardLoaded -= HandleOnNextBoardLoaded;
        Match3Logic.OnCurrentBoardCleaned -= HandleOnCurrentBoardCleaned;
        subscribed = false;
    }

    /// <summary>Score 0 (announced), the configured wait and cap, multiplier 1, countdown stopped.</summary>
    public void Reset()
    {
        Score = 0;
        var configuration = BoardEngineLinks.Manager?.configuration;
        if (configuration != null)
        {
            multiplierWait = configuration.scoreMultiplierWait;
            maxMultiplier = configuration.scoreMaxMultiplier;
        }
        multiplier = 1;
        timeToWait = 0f;
        StopCountdown();
    }

    public void ResetMultiplier()
    {
        multiplier = 1;
        StopCountdown();
    }

    /// <summary>One step up (capped), and a fresh countdown.</summary>
    public void IncreaseMultiplier()
    {
        multiplier = Math.Min(multiplier + 1, maxMultiplier);
        var stopped = countdown;
        StopCountdown();
        if (SceneObject.ActiveInHierarchy)
        {
            var spare = spareCountdowns.Count > 0 ? spareCountdowns[^1] : null;
            countdown = StartRoutine(MultiplierCountdown(), spare);
            if (spare != null && ReferenceEquals(countdown, spare)) spareCountdowns.RemoveAt(spareCountdowns.Count - 1);
        }
        if (stopped != null && spareCountdowns.Count < SpareCountdowns) spareCountdowns.Insert(0, stopped);
    }

    public void ResetCountDown() => timeToWait = multiplierWait;

    public bool IsCountdownRunning => countdown is { IsRunning: true };

    private void StopCountdown()
    {
        if (countdown is { IsRunning: true }) countdown.Stop();
        countdown = null;
    }

    /// <summary>Counts the wait down once per frame (from the frame it starts in); at 0 or below the multiplier is 1 again.</summary>
    public IEnumerator MultiplierCountdown() => WaitThen.For(this, countedDown, endCountdown).First(startCountdown);

    // Made with the component rather than at the first countdown, which runs in play.
    private readonly Action<ScoreSystem> startCountdown = static s => s.timeToWait = s.multiplierWait;
    private readonly Func<ScoreSystem, bool> countedDown = static s => s.CountedDown();
    private readonly Action<ScoreSystem> endCountdown = static s => s.EndCountdown();

    /// <summary>One frame of the countdown: answers whether the wait was over, and counts this frame off it if not.</summary>
    private bool CountedDown()
    {
        if (timeToWait <= 0f) return true;
        timeToWait -= GameTime.Delta;
        return false;
    }

    private void EndCountdown()
    {
        multiplier = 1;
        if (countdown != null && spareCountdowns.Count < SpareCountdowns) spareCountdowns.Add(countdown);
        countdown = null;
    }

    public int AddScore(int newScore, bool multiplied)
    {
        Score = score + CalculateNewPoints(newScore, multiplied);
        return score;
    }

    /// <summary>The worth of one scoring event: a bonus of 50 per multiplier step above 1. Changes nothing.</summary>
    public virtual int CalculateNewPoints(int newBasePoints, bool applyMultiplier) =>
        applyMultiplier ? newBasePoints + (multiplier - 1) * 50 : newBasePoints;

    public string GetScoreString() => FormatScore(score);

    public const string SCORE_SEPARATOR_KEY = "SCORE_SEPARATOR";

    /// <summary>Below 1000 a plain number; from 1000 on the digits grouped by threes with the translated separator ("&lt;SPACE&gt;" is a blank).</summary>
    public static string FormatScore(int score)
    {
        if (score < 1000) return score.ToString(CultureInfo.InvariantCulture);
        var grouped = score.ToString("#,0", CultureInfo.InvariantCulture);
        var separator = QuorCasual.UI.LocalizedTexts.Translate(SCORE_SEPARATOR_KEY);
        // A table without the key (an older downloaded copy) keeps the dot.
        separator = separator == SCORE_SEPARATOR_KEY ? "." : separator.Replace("<SPACE>", " ", StringComparison.Ordinal);
        return grouped.Replace(",", separator, StringComparison.Ordinal);
    }

    public void HandleOnAddScore(int points) => Score = score + CalculateNewPoints(points, true);

    public void HandleOnFreeFallPieceCreated(int points) => Score = score + CalculateNewPoints(points, true);

    public void HandleOnDestroyLastFoundMatches() => IncreaseMultiplier();

    /// <summary>Registers the countdown restart for the destroy turn of this tile's pass.</summary>
    public void HandleOnAnyTileDestroyed(AbstractTile tile) =>
        BoardEngineLinks.TurnDirector?.LockDestroyTurn(this, Match3TurnDirector.TurnStates.Basic, 0, restartCountdown);

    public virtual void HandleOnNextBoardLoaded(int board) { }

    public virtual void HandleOnCurrentBoardCleaned(int board) { }
}
