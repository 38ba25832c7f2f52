using Quor.Engine.Rendering;
using QuorCasual.blackBoard;

/// <summary>
/// The goal container of one board and the board's win condition: every frame it checks whether all its goals are
/// achieved and, the first time they are, raises its win report (once per initialisation). It also announces the
/// stars reached by the score tiers.
/// </summary>
public class MultipleWinConditions : AbstractWinCondition
{
    public List<AbstractWinCondition> winConditionsList = new();
    public int tier1 = 20000;
    public int tier2 = 40000;
    public int tier3 = 60000;
    public bool isWinScore;
    public bool dontRaiseWinCheckedAnyMore;
    public WinScore? winScore;
    public int bestScore;
    public int oldScore;
    public string errorText = "";
    private bool scoreSubscribed;

    public void InitWinConditionList() => winConditionsList = new List<AbstractWinCondition>();

    public override void InitComponent()
    {
        base.InitComponent();
        InitializeWinConditions();
        dontRaiseWinCheckedAnyMore = false;
        if (!scoreSubscribed) ScoreSystem.OnScoreUpdated += OnScoreUpdated;
        scoreSubscribed = true;
    }

    /// <summary>Every goal only records its achievement; the container reports the win.</summary>
    public void InitializeWinConditions()
    {
        for (var i = 0; i < winConditionsList.Count; i++)
        {
            winConditionsList[i].dontRaiseWin = true;
            winConditionsList[i].InitComponent();
        }
    }

    protected override void OnUpdate()
    {
        if (dontRaiseWinCheckedAnyMore || !Check()) return;
        RaiseOnWinChecked();
        dontRaiseWinCheckedAnyMore = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (scoreSubscribed) ScoreSystem.OnScoreUpdated -= OnScoreUpdated;
        scoreSubscribed = false;
    }

    /// <summary>All goals achieved and no lock held; an empty list counts as achieved.</summary>
    public override bool Check()
    {
        for (var i = 0; i < winConditionsList.Count; i++)
            if (!winConditionsList[i].isConditionAchieved) return false;
        return isLocked == 0;
    }

    // Kept answers, refilled on each ask and remade when the number of goals changes; a copy makes its own.
    private AbstractWinCondition[]? goalsKept;
    private object?[]? conditionsKept;

    public override AbstractWinCondition[] GetWinConditions()
    {
        if (goalsKept == null || goalsKept.Length != winConditionsList.Count) goalsKept = new AbstractWinCondition[winConditionsList.Count];
        for (var i = 0; i < goalsKept.Length; i++) goalsKept[i] = winConditionsList[i].GetWinConditions()[0];
        return goalsKept;
    }

    public override object?[] GetCondition()
    {
        if (conditionsKept == null || conditionsKept.Length != winConditionsList.Count) conditionsKept = new object?[winConditionsList.Count];
        for (var i = 0; i < conditionsKept.Length; i++) conditionsKept[i] = winConditionsList[i].GetCondition()[0];
        return conditionsKept;
    }

    protected override void RemapAfterCopy(Func<Quor.Engine.Objects.EngineObject?, Quor.Engine.Objects.EngineObject?> map)
    {
        base.RemapAfterCopy(map);
        goalsKept = null;
        conditionsKept = null;
    }

    public override string messageError => errorText;

    public override bool CheckErrors()
    {
        errorText = "";
        var any = false;
        for (var i = 0; i < winConditionsList.Count; i++)
        {
            if (!winConditionsList[i].CheckErrors()) continue;
            errorText += winConditionsList[i].messageError + "\r\n";
            any = true;
        }
        return any;
    }

    /// <summary>The mean of the goals' progress; a container without goals is complete (1).</summary>
    public override float CalculateObjectiveProgress()
    {
        if (winConditionsList.Count == 0) return 1f;
        var sum = 0f;
        for (var i = 0; i < winConditionsList.Count; i++) sum += winConditionsList[i].CalculateObjectiveProgress();
        return sum / winConditionsList.Count;
    }

    public override Sprite? GetThumbnail(int index) => null;

    public override void UpdateMinimumWinRequirement() { }

    public void OnScoreUpdated()
    {
        if (!isWinScore) UpdateScore();
    }

    /// <summary>Each tier passed since the last update is announced, lowest first.</summary>
    public void UpdateScore()
    {
        var s = CurrentScore;
        if (oldScore < tier1 && tier1 <= s) LaunchNewStartReachedEvent(1);
        if (oldScore < tier2 && tier2 <= s) LaunchNewStartReachedEvent(2);
        if (oldScore < tier3 && tier3 <= s) LaunchNewStartReachedEvent(3);
        oldScore = s;
        bestScore = Math.Max(bestScore, s);
    }

    public int BestScore => isWinScore && winScore != null ? winScore.bestScore : bestScore;

    public int GetBestScore() => BestScore;

    public void SetWinScore(WinScore _winScore)
    {
        winScore = _winScore;
        isWinScore = true;
    }

    public void UnSetWinScore()
    {
        winScore = null;
        isWinScore = false;
    }
}

/// <summary>The game's goal container: picks the score target of the tier being played, and does not consult its lock.</summary>
public class QuorMultipleWinCondition : MultipleWinConditions
{
    public int difficulty { get; set; }
    public int targetScore { get; set; }

    public override void InitComponent()
    {
        base.InitComponent();
        SetDifficulty();
    }

    /// <summary>
    /// The tier is the number of stars already won on this level, kept below the chapter's highest tier;
    /// the score target is that tier's threshold.
    /// </summary>
    public void SetDifficulty()
    {
        var stars = 0;
        var context = BlackBoard.IsInstanceValid ? BlackBoard.Instance : null;
        if (context != null && context.chapterName is { Length: > 0 } chapter)
            stars = StarsWon(chapter, context.LevelNumber - 1);
        var maxTier = ChapterMaxTier(context?.chapterName);
        difficulty = stars >= maxTier ? maxTier - 1 : stars;
        switch (difficulty)
        {
            case 0: targetScore = tier1; break;
            case 1: targetScore = tier2; break;
            case 2: targetScore = tier3; break;
        }
    }

    /// <summary>The stars already won on a level (chapter, level index), from the save game's progression in use.</summary>
    public static int StarsWon(string chapter, int levelIndex) =>
        SaveGame.QuorMemoryCard.Current?.GetProgression.GetLevelInfo(chapter, QuorCasual.AppManager.QuorManager.CORE_MEMORY_KEY, levelIndex)?.stars ?? 0;

    /// <summary>The chapter's highest difficulty tier from the application manager's chapter table; 1 when unknown.</summary>
    public static int ChapterMaxTier(string? chapter)
    {
        if (string.IsNullOrEmpty(chapter) || !QuorCasual.AppManager.QuorManager.IsInstanceValid) return 1;
        var manager = QuorCasual.AppManager.QuorManager.Instance;
        return manager != null && manager.gameChapters.TryGetValue(chapter, out var record) ? (int)record.maxTier : 1;
    }

    public override bool Check()
    {
        for (var i = 0; i < winConditionsList.Count; i++)
            if (!winConditionsList[i].isConditionAchieved) return false;
        return true;
    }
}
