using System.Collections;
using Core.Json.Levels;
using Quor.Engine.Routines;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;

namespace QuorCasual.Game.Match3Engine.GameFlow;

/// <summary>What the end of a won level writes into a level slot, and whether the level was already at its top tier.</summary>
public readonly record struct LevelResult(int Stars, int Score, bool WasAlreadyComplete);

/// <summary>
/// The last state of a won level's flow: the actions before the free fall run (the HUD opens the free-fall
/// pop-up) and the engine fires the free fall. The result is recorded, and the save game written, as soon as the
/// state is entered (the goals are met), so a game closed during the free fall keeps the win: the stars and score
/// go into the chapter's progression and the reward tier's rewards into the inbox (only when the level was not
/// already at its top tier). When the free fall has finished its points are added to the recorded score, the play
/// context is marked won (the first move took no life, lives being unlimited, so none is given back).
/// First-play tweaks can replace the free fall by a delay, force the stars, and hide the board afterwards.
/// Entered once, when the engine reports the level won; never left within the level.
/// </summary>
public sealed class EndingGameState : GameFlowState
{
    public const string PROGRESSION_KEY = QuorManager.CORE_MEMORY_KEY;
    public const float HIDE_BOARD_DURATION = 1f;

    private readonly FlowMomentActions beforeFreeFall = new();
    public bool overrideStars;
    public int newStars;
    public bool disableFreeFall;
    public float delayedTimeforFreeFallDisabled;
    private bool subscribed;
    // The calls of the moment, made with the state so that the win makes no delegate.
    private readonly Action beforeFreeFallCall, finishBeforeFreeFall, startFreeFall, onFreeFallFinished;

    public EndingGameState()
    {
        beforeFreeFallCall = BeforeFreeFall;
        finishBeforeFreeFall = FinishOneActionBeforeFreeFall;
        startFreeFall = StartFreeFall;
        onFreeFallFinished = HandleOnFreeFallFinished;
    }

    public List<GameFlowLogic.GameFlowAction> ActionsBeforeFreeFall => beforeFreeFall.actions;
    public List<bool> ActionsBeforeFreeFallFinished => beforeFreeFall.finished;

    /// <summary>The result recorded when the goals were met, with the free fall's points once it has finished; none before.</summary>
    public LevelResult? lastResult;

    /// <summary>The level slot the result went into; none before.</summary>
    private (string Chapter, string Progression, int LevelIndex, bool IsEvent)? recordedAt;

    public override void Enter(Hashtable? parameters)
    {
        base.Enter(parameters);
        if (!subscribed)
        {
            Match3Logic.OnFreeFallFinished += onFreeFallFinished;
            subscribed = true;
        }
        RecordResult();
        if (disableFreeFall) Run(DisabledFreeFall());
        else RunAtEndOfFrame(beforeFreeFallCall);
    }

    protected override void Cleanup()
    {
        if (subscribed)
        {
            Match3Logic.OnFreeFallFinished -= onFreeFallFinished;
            subscribed = false;
        }
        base.Cleanup();
    }

    // ---- Moment ----

    public void AddActionBeforeFreeFall(GameFlowLogic.GameFlowAction action) => beforeFreeFall.Add(action);

    public void FinishOneActionBeforeFreeFall()
    {
        if (beforeFreeFall.FinishOne()) StartFreeFall();
    }

    public void LaunchActionsBeforeFreeFall() => beforeFreeFall.LaunchOrContinue(finishBeforeFreeFall, startFreeFall);

    private void StartFreeFall()
    {
        if (IsCurrent) Engine?.ChangeStateToFreeFall(null);
    }

    // ---- First-play tweaks ----

    public void DisableFreeFall(float delayedTime)
    {
        disableFreeFall = true;
        delayedTimeforFreeFallDisabled = delayedTime;
    }

    public void OverrideStars(int stars)
    {
        overrideStars = true;
        newStars = stars;
    }

    // ---- Steps ----

    /// <summary>At the end of the frame the state was entered in.</summary>
    private void BeforeFreeFall()
    {
        if (beforeFreeFall.HasActions) LaunchActionsBeforeFreeFall();
        else StartFreeFall();
    }

    private IEnumerator DisabledFreeFall()
    {
        yield return Wait.Seconds(delayedTimeforFreeFallDisabled);
        HandleOnFreeFallFinished();
        var game = QuorGame.IsInstanceValid ? QuorGame.Instance : null;
        var ui = game?.UI;
        ui?.HandleOnWinGame();
        ui?.HandleOnFreeFallFinished();
    }

    /// <summary>The goals are met: the result and the rewards are recorded and written at once, before the free fall.</summary>
    private void RecordResult()
    {
        recordedAt = null;
        if (PlayedChapter() is { } chapter)
        {
            SaveProgression(chapter, out var wasAlreadyComplete);
            if (!wasAlreadyComplete) SaveRewards(chapter);
        }
        // Written at once, not left to the next write of the save game, which may not come before the game closes.
        if ((BlackBoard.IsInstanceValid ? BlackBoard.Instance : null)?.Level is PlanetLevel) LevelSaveGame.RequestSave();
    }

    /// <summary>The end of a won level: the free fall's points, the save, and the board hidden when a tweak asks for it.</summary>
    public void HandleOnFreeFallFinished()
    {
        var context = BlackBoard.IsInstanceValid ? BlackBoard.Instance : null;
        if (context != null) context.isWin = true;
        AddFreeFallScore();
        LevelSaveGame.UndoConsumeLife();
        LevelSaveGame.RequestSave();
        var game = QuorGame.IsInstanceValid ? QuorGame.Instance : null;
        if (game is { haveHideBoardAfterFreeFall: true })
        {
            BoardEngineLinks.Manager?.hintsController?.StopHintTiles(this, true);
            Engine?.ChangeStateToHideBoard(0f, HIDE_BOARD_DURATION);
        }
    }

    // ---- Saving ----

    /// <summary>Raises the recorded score to the score after the free fall (a level already complete keeps the better one).</summary>
    private void AddFreeFallScore()
    {
        if (recordedAt is not { } at || lastResult is not { } result) return;
        var score = BoardEngineLinks.Manager?.scoreSystem?.Score ?? 0;
        if (score <= result.Score) return;
        lastResult = result with { Score = score };
        if (at.IsEvent) LevelSaveGame.AddOrUpdateEventProgression(at.Chapter, at.Progression, at.LevelIndex, result.Stars, score);
        else LevelSaveGame.AddOrUpdatePlanetProgression(at.Chapter, at.Progression, at.LevelIndex, result.Stars, score);
    }

    /// <summary>
    /// The chapter of the level being played, where its result belongs (the save's current map may name another
    /// chapter, or none the game knows); none, logged, when the play context names no chapter of the catalogue, so a
    /// stray name never becomes a chapter of the save.
    /// </summary>
    public static string? PlayedChapter()
    {
        var name = BlackBoard.IsInstanceValid ? BlackBoard.Instance?.chapterName : null;
        if (!string.IsNullOrEmpty(name) && LevelSaveGame.IsKnownChapter(name)) return name;
        Debug.LogError("[EndingGameState] The played level's chapter \"" + name + "\" is not a chapter of the game: the result is not saved");
        return null;
    }

    public void SaveProgression(string chapter, out bool wasAlreadyComplete)
    {
        var context = BlackBoard.IsInstanceValid ? BlackBoard.Instance : null;
        var levelNumber = context?.LevelNumber ?? 1;
        var score = BoardEngineLinks.Manager?.scoreSystem?.Score ?? 0;
        wasAlreadyComplete = false;
        LevelSaveGame.AddWin();
        switch (context?.Level)
        {
            case PlanetLevel:
                SavePlanetProgression(out wasAlreadyComplete, levelNumber - 1, chapter, PROGRESSION_KEY, 0, score);
                break;
            case EventLevel:
                SaveEventProgression(out wasAlreadyComplete, levelNumber - 1, chapter, PROGRESSION_KEY, 0, score);
                break;
            default:
                Debug.LogError("[EndingGameState] The play context holds no level record: the result is not saved");
                break;
        }
    }

    public void SavePlanetProgression(out bool wasAlreadyComplete, int levelIndex, string chapter, string progression, int stars, int score)
    {
        var context = BlackBoard.IsInstanceValid ? BlackBoard.Instance : null;
        var record = context?.Level;
        var maxTier = LevelDataController.GetChapterMaxTierInt(chapter);
        var saved = LevelSaveGame.PlanetLevelSlot(chapter, progression, levelIndex);
        if (record is not PlanetLevel) Debug.LogError("Current level is not a PlanetLevel");
        var result = ComputePlanetResult(LevelSaveGame.PlanetFarthestLevelFinished(chapter, progression), levelIndex,
            record as PlanetLevel, record is PlanetLevel, stars, score, saved, maxTier);
        wasAlreadyComplete = result.WasAlreadyComplete;
        if (wasAlreadyComplete && context != null) context.wasAlreadyCompleted = true;

        if (context != null && context.LevelNumber >= LevelSaveGame.NodeCount(chapter))
        {
            if (record is PlanetLevel)
            {
                var next = LevelSaveGame.NextChapter(chapter);
                if (!string.IsNullOrEmpty(next)) LevelSaveGame.LockPlanetProgression(next, progression, false);
            }
            else Debug.LogError("Current level is not a PlanetLevel");
        }
        if (overrideStars) result = result with { Stars = newStars };
        lastResult = result;
        recordedAt = (chapter, progression, levelIndex, false);
        LevelSaveGame.AddOrUpdatePlanetProgression(chapter, progression, levelIndex, result.Stars, result.Score);
    }

    public void SaveEventProgression(out bool wasAlreadyComplete, int levelIndex, string chapter, string progression, int stars, int score)
    {
        var context = BlackBoard.IsInstanceValid ? BlackBoard.Instance : null;
        var record = context?.Level;
        var maxTier = LevelDataController.GetChapterMaxTierInt(chapter);
        var saved = LevelSaveGame.EventLevelSlot(chapter, progression, levelIndex);
        if (record is not EventLevel) Debug.LogError("Current level is not a EventLevel");
        var result = ComputeEventResult(LevelSaveGame.EventFarthestLevelFinished(chapter, progression), levelIndex, record is EventLevel,
            stars, score, saved, maxTier);
        wasAlreadyComplete = result.WasAlreadyComplete;
        if (wasAlreadyComplete && context != null) context.wasAlreadyCompleted = true;
        if (context != null && context.LevelNumber >= LevelSaveGame.NodeCount(chapter) && record is not EventLevel)
            Debug.LogError("Current level is not a EventLevel");
        if (overrideStars) result = result with { Stars = newStars };
        lastResult = result;
        recordedAt = (chapter, progression, levelIndex, true);
        LevelSaveGame.AddOrUpdateEventProgression(chapter, progression, levelIndex, result.Stars, result.Score);
        LevelSaveGame.RequestSave();
    }

    /// <summary>
    /// The stars and score of a won planet level: a first win gives 1 star (the chapter's top tier for a level
    /// played at one tier only); each later win one more; past the top tier the level was already complete, the
    /// stars stay at the top tier and the better score stays. A record of another kind keeps the stars passed in.
    /// </summary>
    public static LevelResult ComputePlanetResult(int farthestLevelFinished, int levelIndex, PlanetLevel? planet, bool isPlanetLevel,
        int passedStars, int newScore, (int stars, int score)? saved, int maxTier)
    {
        int stars;
        if (farthestLevelFinished < levelIndex)
            stars = isPlanetLevel ? planet is { isOnlyOneTier: true } ? maxTier : 1 : passedStars;
        else stars = (saved?.stars ?? 0) + 1;
        if (stars > maxTier) return new LevelResult(maxTier, Math.Max(saved?.score ?? 0, newScore), true);
        return new LevelResult(stars, newScore, false);
    }

    /// <summary>
    /// The stars and score of a won event level: its first win gives the chapter's top tier; a replay keeps the
    /// stars its slot already holds (never fewer), and stars past the top tier mean it was already complete.
    /// </summary>
    public static LevelResult ComputeEventResult(int farthestLevelFinished, int levelIndex, bool isEventLevel, int passedStars, int newScore,
        (int stars, int score)? saved, int maxTier)
    {
        if (farthestLevelFinished < levelIndex && isEventLevel) return new LevelResult(maxTier, newScore, false);
        if (maxTier < passedStars) return new LevelResult(maxTier, Math.Max(saved?.score ?? 0, newScore), true);
        return new LevelResult(Math.Max(passedStars, saved?.stars ?? 0), newScore, false);
    }

    /// <summary>The reward list of the level record for the difficulty played: a planet level's tier, an event level's first list when it holds two or more.</summary>
    public static List<QuorCasual.RewardsSystem.Reward>? RewardsOf(AbstractLevel? record, DifficultEnum difficulty) => record switch
    {
        PlanetLevel planet => difficulty switch
        {
            DifficultEnum.Normal => planet.tier1,
            DifficultEnum.Expert => planet.tier2,
            DifficultEnum.Master => planet.tier3,
            _ => null,
        },
        EventLevel { rewards.Count: >= 2 } level => level.rewards[0],
        _ => null,
    };

    /// <summary>The tier's rewards into the inbox of the played level's chapter.</summary>
    public void SaveRewards(string map)
    {
        var context = BlackBoard.IsInstanceValid ? BlackBoard.Instance : null;
        var rewards = RewardsOf(context?.Level, context?.Difficulty ?? DifficultEnum.Normal);
        if (rewards == null) return;
        foreach (var reward in rewards)
        {
            var sent = reward.Clone();
            sent.chapterName = map;
            LevelSaveGame.SendRewardToInbox(sent, map);
        }
    }
}
