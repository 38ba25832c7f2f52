/*
 * Holds the goals that decide when a board is won: buried symbols released, layered cells cleared,
 * or a score reached. Each goal subscribes to game events as it is set up, and its handler updates
 * the goal's own counters, passes the change to the HUD and then calls CheckWin. Check compares
 * those counters, or the current score, with the target. ScoreGoal holds the steps shared by the
 * score goals, while its subclasses supply the tiers, the target and the moment of subscribing.
 * Handlers hang on static events that outlive a board, so flags keep them from being added twice
 * and OnDestroy takes them off.
 */
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.blackBoard;
using TamblinGames.Core.Utils;

/// <summary>Release enough symbols buried under layered cells; the target is the count the board's symbol creator chose.</summary>
public class WinFindSymbols : AbstractWinCondition
{
    /// <summary>
    /// Keeps its earlier value when InitComponent finds no creator or the creator's index is out of
    /// range. At 0 the goal counts as reached with nothing released.
    /// </summary>
    public int targetMekkansToFind;
    public int currentMekkansFound;
    public Sprite? goalThumbnail;
    /// <summary>
    /// Filled by the first progress query that finds symbols and kept from then on, so entries may
    /// have died since and are tested before use.
    /// </summary>
    public List<BurriedSymbol> symbols = new();
    private bool subscribed;

    public override void InitComponent()
    {
        base.InitComponent();
        // Without the flag a second InitComponent would add the handler again, and one release
        // would count twice.
        if (!subscribed) BurriedSymbol.OnBurriedMekkanReleased += HandleOnBurriedMekkanReleased;
        subscribed = true;
        var creator = BoardEngineLinks.Manager?.ActiveBoard?.GetInChildren<BurriedSymbolCreatorController>(true);
        // Symbols that could not be placed are taken off the target, so the goal stays reachable:
        // 5 chosen with 1 failed gives 4. The result never falls below 0.
        if (creator != null && creator.Index >= 0 && creator.Index < creator.symbolsToCreate.Count)
            targetMekkansToFind = Math.Max(0, creator.symbolsToCreate[creator.Index].Count - creator.FailedSymbols);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (subscribed) BurriedSymbol.OnBurriedMekkanReleased -= HandleOnBurriedMekkanReleased;
        subscribed = false;
    }

    public void HandleOnBurriedMekkanReleased(BurriedSymbol symbol)
    {
        // Raised before the HUD text is built, so the third release of five shows "3/5" with "+1".
        currentMekkansFound++;
        UpdateGoalInfo(this, FoundText, "+1", null);
        CheckWin();
    }

    private string FoundText => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", currentMekkansFound, targetMekkansToFind);

    public bool AllMekkansFound() => currentMekkansFound >= targetMekkansToFind;

    public override bool Check()
    {
        if (!AllMekkansFound()) return false;
        UpdateMinimumWinRequirement();
        return true;
    }

    /// <summary>The share of the covering layers removed over every buried symbol of the scene.</summary>
    public override float CalculateObjectiveProgress()
    {
        if (symbols.Count == 0) symbols = Quor.Engine.Loop.World.Current.FindAll<BurriedSymbol>();
        float removed = 0, initial = 0;
        for (var i = 0; i < symbols.Count; i++)
        {
            if (!symbols[i].IsAlive()) continue;
            var covers = symbols[i].piecesCoveredBy;
            for (var k = 0; k < covers.Count; k++)
            {
                // A dead cover adds to neither sum. A cover listed under two symbols is counted
                // once for each of them.
                if (!covers[k].IsAlive()) continue;
                removed += covers[k].InitialNumLayers - covers[k].NumLayers;
                initial += covers[k].InitialNumLayers;
            }
        }
        // Covers of 3 and 2 initial layers with 1 and 2 left give removed 2 of 5, so 0.4. With no
        // layers to measure the answer is 0, which also avoids dividing by zero.
        return initial <= 0 ? 0f : Math.Clamp(removed / initial, 0f, 1f);
    }

    public override int GetObjectivesLeft() => Math.Max(0, targetMekkansToFind - currentMekkansFound);

    public override Sprite? GetThumbnail(int index) => goalThumbnail;

    public override void InitializeGoalInfo() => CreateAndInitializeGoalInfo(goalThumbnail, FoundText, false, null);

    public override object?[] GetCondition() => new object?[] { currentMekkansFound };

    public override AbstractWinCondition[] GetWinConditions() => Self;

    public override string messageError => "";

    public override bool CheckErrors() => false;

    public override void UpdateMinimumWinRequirement() { }
}

/// <summary>Take the last layer off enough layered cells (all of the board's with <see cref="hasToFillAll"/>).</summary>
public class WinIlluminablesOn : AbstractWinCondition
{
    /// <summary>
    /// With hasToFillAll the configured number is overwritten by InitComponent.
    /// </summary>
    public int targetIlluminations;
    public bool hasToFillAll;
    public int currentIlluminations;
    public Sprite? thumbnail;
    public string errorText = "";
    private bool subscribed;

    protected override void OnCreate() => currentIlluminations = 0;

    public override void InitComponent()
    {
        base.InitComponent();
        if (hasToFillAll)
        {
            // Counts layered cells whatever their remaining layers. Without a grid the count stays
            // 0, and a target of 0 is already met in Check.
            var count = 0;
            var grid = BoardEngineLinks.Manager?.boardData;
            if (grid?.grid != null)
                for (var r = 0; r < grid.numRows; r++)
                    for (var c = 0; c < grid.numColumns; c++)
                        if (grid[r, c] is LayeredBoardPiece) count++;
            targetIlluminations = count;
        }
        if (!subscribed) LayeredBoardPiece.OnLayeredBoardPieceHasNoLayersLeft += HandleOnLayeredBoardPieceHasNoLayersLeft;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (subscribed) LayeredBoardPiece.OnLayeredBoardPieceHasNoLayersLeft -= HandleOnLayeredBoardPieceHasNoLayersLeft;
        subscribed = false;
    }

    public void HandleOnLayeredBoardPieceHasNoLayersLeft(AbstractBoardPiece piece)
    {
        // The HUD shows what is left, so the third cell of a target of 10 gives "7" with "-1".
        currentIlluminations++;
        UpdateGoalInfo(this, Text(targetIlluminations - currentIlluminations), "-1", null);
        CheckWin();
    }

    public override bool Check() => currentIlluminations >= targetIlluminations;

    /// <summary>
    /// A target of 0 or less counts as complete instead of being divided by. The share is not
    /// clamped, so cells cleared beyond the target push it above 1.
    /// </summary>
    public override float CalculateObjectiveProgress() => targetIlluminations <= 0 ? 1f : (float)currentIlluminations / targetIlluminations;

    public override int GetObjectivesLeft() => targetIlluminations - currentIlluminations;

    public override Sprite? GetThumbnail(int index) => thumbnail;

    public override void InitializeGoalInfo() => CreateAndInitializeGoalInfo(thumbnail, Text(targetIlluminations - currentIlluminations), false, null);

    public override object?[] GetCondition() => new object?[] { null };

    public override AbstractWinCondition[] GetWinConditions() => Self;

    public override string messageError => errorText;

    public override bool CheckErrors()
    {
        // A target of 0 is accepted with hasToFillAll because InitComponent works it out from the
        // board.
        if (targetIlluminations > 0 || hasToFillAll) return false;
        errorText = "IlluminablesOn: Targets count has to be 1 or supperior";
        return true;
    }

    /// <summary>
    /// Sets the count back to 0, so a call in the middle of a board discards the cells cleared so
    /// far.
    /// </summary>
    public override void UpdateMinimumWinRequirement() => currentIlluminations = 0;

    public override WinConditionStatusData GetWinConditionStatus()
    {
        var status = new WinConditionStatusData(1);
        status.boardPieceType[0] = typeof(LayeredBoardPiece);
        status.remaining[0] = targetIlluminations - currentIlluminations;
        return status;
    }
}

/// <summary>Shared steps of the score goals: star tiers, the score and lose subscriptions, the moves left at the target.</summary>
public abstract class ScoreGoal : AbstractWinCondition
{
    public const string TIERS_ERROR = "Win Score: Check the tiers, there are incongruences";

    public int bestScore;
    /// <summary>
    /// The score at the last update, against which tier crossings and the HUD change are measured.
    /// It follows the score down too, so after a fall to 0 the tiers can be crossed again.
    /// </summary>
    public int oldScore;
    private bool scoreSubscribed;
    /// <summary>
    /// Holds back HUD updates until InitializeGoalInfo has created the entry they change.
    /// </summary>
    private bool shownInHud;
    private AbstractLoseCondition? loseSubscribed;

    protected abstract int Tier(int k);

    /// <summary>The tier that makes the goal; also the first tier for the moves-left record.</summary>
    protected abstract int Target { get; }

    /// <summary>
    /// The score at which the moves left are recorded. It can lie below Target when a higher tier
    /// is the goal.
    /// </summary>
    protected abstract int FirstTier { get; }

    /// <summary>Sets the k-th score tier (1 to 3).</summary>
    protected abstract void SetTier(int k, int score);

    /// <summary>The tuning table's per-level star scores, when it has them, replace the tiers.</summary>
    protected void ApplyTuningTable()
    {
        // Each tier is replaced on its own, so one without a table entry for this level keeps its
        // present score.
        for (var k = 1; k <= 3; k++)
            if (Core.Tweaks.TweaksSystem.TryGetLevelStarScore(AbstractBoardRenderer.levelIndex, k, out var score)) SetTier(k, score);
    }

    protected void Subscribe()
    {
        if (!scoreSubscribed) ScoreSystem.OnScoreUpdated += OnScoreUpdated;
        scoreSubscribed = true;
        var lose = BoardEngineLinks.Manager?.LoseCondition;
        // Calling again with the same lose condition changes nothing. A different one takes over
        // the handler, and the former is released first so that it no longer triggers checks here.
        if (lose == null || ReferenceEquals(lose, loseSubscribed)) return;
        if (loseSubscribed != null) loseSubscribed.OnLoseChecked -= HandleOnLoseChecked;
        lose.OnLoseChecked += HandleOnLoseChecked;
        loseSubscribed = lose;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (scoreSubscribed) ScoreSystem.OnScoreUpdated -= OnScoreUpdated;
        scoreSubscribed = false;
        // The lose condition may have been destroyed before this goal, so it is touched only while
        // alive.
        if (loseSubscribed != null && loseSubscribed.IsAlive()) loseSubscribed.OnLoseChecked -= HandleOnLoseChecked;
        loseSubscribed = null;
    }

    public void OnScoreUpdated()
    {
        var s = CurrentScore;
        // A tier is announced only by the update that crosses it. With tiers 20000, 40000 and
        // 60000, a jump from 15000 to 45000 announces 1 and 2, and a later step to 50000 announces
        // none.
        for (var k = 1; k <= 3; k++)
            if (oldScore < Tier(k) && Tier(k) <= s) LaunchNewStartReachedEvent(k);
        // Must be taken before oldScore is overwritten, or the gain would always be 0.
        var gained = s - oldScore;
        oldScore = s;
        bestScore = Math.Max(bestScore, s);
        if (shownInHud && gained > 0) UpdateGoalInfo(this, PointsLeftText, "-" + gained.ToString(System.Globalization.CultureInfo.InvariantCulture), null);
        // Runs even when nothing was gained, because a lose check also arrives here and needs the
        // win tested again.
        CheckWin();
    }

    /// <summary>The HUD shows the goal as a frame with the points still to reach, so the player knows the target.</summary>
    public override void InitializeGoalInfo()
    {
        shownInHud = true;
        CreateAndInitializeGoalInfo(null, PointsLeftText, false, null);
    }

    private string PointsLeftText => Math.Max(0, Target - CurrentScore).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void HandleOnLoseChecked() => OnScoreUpdated();

    public override bool Check()
    {
        // Called before the comparison so that the moves are recorded at the first tier even while
        // the target is still out of reach.
        UpdateMinimumWinRequirement();
        return CurrentScore >= Target;
    }

    /// <summary>Records, once, the moves left at the first check in which the first tier was reached.</summary>
    public override void UpdateMinimumWinRequirement()
    {
        // A negative cached amount means nothing is recorded yet. If the first tier is reached
        // with 7 moves left, 7 is stored, and a later check with 3 left does not change it. Only a
        // lose condition based on moves gives a value.
        if (CachedRemainingPlayAmount >= 0 || CurrentScore < FirstTier) return;
        if (BoardEngineLinks.Manager?.LoseCondition is LoseMoves moves) CachedRemainingPlayAmount = moves.RemainingMoves;
    }

    public override int GetObjectivesLeft() => 0;

    public override Sprite? GetThumbnail(int index) => null;

    public override AbstractWinCondition[] GetWinConditions() => Self;

    public override string messageError => TIERS_ERROR;

    public override bool CheckErrors()
    {
        int t1 = Tier(1), t2 = Tier(2), t3 = Tier(3);
        // True means an error: the tiers must be above 0 and strictly rising, so 20000, 20000,
        // 60000 is rejected.
        return t1 <= 0 || t1 >= t2 || t2 >= t3 || t1 >= t3;
    }
}

/// <summary>The engine's older score goal, found only on board templates that carry it.</summary>
public class WinScore : ScoreGoal
{
    public int targetScore = 20000;
    public int targetScore2Stars = 40000;
    public int targetScore3Stars = 60000;

    protected override int Tier(int k) => k == 1 ? targetScore : k == 2 ? targetScore2Stars : targetScore3Stars;
    protected override int Target => targetScore;
    protected override int FirstTier => targetScore;

    protected override void SetTier(int k, int score)
    {
        if (k == 1) targetScore = score;
        else if (k == 2) targetScore2Stars = score;
        else targetScore3Stars = score;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // Done at creation, while the score subscription waits for OnStart.
        ApplyTuningTable();
    }

    protected override void OnStart() => Subscribe();

    public override float CalculateObjectiveProgress() => targetScore <= 0 ? 1f : (float)CurrentScore / targetScore;

    public override object?[] GetCondition() => new object?[] { new[] { targetScore, targetScore2Stars, targetScore3Stars } };
}

/// <summary>The game's score goal: its target is the tier of the difficulty being played.</summary>
public class QuorWinScore : ScoreGoal
{
    public int targetScore1Stars = 20000;
    public int targetScore2Stars = 40000;
    public int targetScore3Stars = 60000;

    public int difficulty { get; set; }
    /// <summary>
    /// Stays 0 until InitComponent picks a tier, and any score from 0 up meets a target of 0.
    /// </summary>
    public int targetScore { get; set; }

    protected override int Tier(int k) => k == 1 ? targetScore1Stars : k == 2 ? targetScore2Stars : targetScore3Stars;
    protected override int Target => targetScore;
    protected override int FirstTier => targetScore1Stars;

    protected override void SetTier(int k, int score)
    {
        if (k == 1) targetScore1Stars = score;
        else if (k == 2) targetScore2Stars = score;
        else targetScore3Stars = score;
    }

    /// <summary>Normal, Expert and Master aim at the first, second and third tier; Min keeps the target at 0.</summary>
    public override void InitComponent()
    {
        // Must come before the switch, which copies a tier's value into targetScore; a later
        // change to the tiers would not reach it.
        ApplyTuningTable();
        base.InitComponent();
        // Without a valid blackboard the difficulty is 0, so the first tier becomes the target.
        difficulty = BlackBoard.IsInstanceValid && BlackBoard.Instance is { } context ? (int)context.Difficulty : 0;
        switch (difficulty)
        {
            case 0: targetScore = targetScore1Stars; break;
            case 1: targetScore = targetScore2Stars; break;
            case 2: targetScore = targetScore3Stars; break;
        }
        // Comes last so that no score event is checked before the target is set.
        Subscribe();
    }

    /// <summary>
    /// Measured against the first tier whatever the difficulty, and not clamped at 1.
    /// </summary>
    public override float CalculateObjectiveProgress() => targetScore1Stars <= 0 ? 1f : (float)CurrentScore / targetScore1Stars;

    public override object?[] GetCondition() => new object?[] { new[] { targetScore1Stars, targetScore2Stars, targetScore3Stars } };

    public override WinConditionStatusData GetWinConditionStatus()
    {
        var status = new WinConditionStatusData(1);
        status.isScore[0] = true;
        // For a score entry this carries the whole target, not the points still missing.
        status.remaining[0] = targetScore;
        return status;
    }
}
