using QuorCasual.AppManager;
using QuorCasual.Events;
using QuorCasual.RewardsSystem;

namespace QuorCasual.Game.Match3Engine.GameFlow;

/// <summary>
/// Where the level's flow meets the save game and the economy: the current map, the win count, the chapter and
/// event progressions, the inbox, the lives and the save request, all through the application manager's
/// controllers. Each call does nothing (after a log line where it matters) while the application manager or the
/// part it needs is missing, so a board opened without the start-up still plays.
/// </summary>
public static class LevelSaveGame
{
    private static QuorManager? Manager => QuorManager.IsInstanceValid ? QuorManager.Instance : null;

    public static string CurrentMap() => SaveGame.Areas.User.GetCurrentMap();

    public static void AddWin() => SaveGame.Areas.User.AddWin();

    public static bool InEvent => EventsController.InEvent;

    public static void ResetEventProgressionByLose() => Manager?.eventsController?.ResetEventProgressionByLose();

    public static void RequestSave() => Manager?.SaveGame(false);

    public static bool ConsumeLife() => Manager?.healthController?.ConsumeLife() ?? false;

    public static bool UndoConsumeLife() => Manager?.healthController?.UndoConsumeLife() ?? false;

    public static void SendRewardToInbox(Reward reward, string location)
    {
        var rewards = Manager?.rewardController;
        if (rewards == null)
        {
            Debug.LogError("[LevelSaveGame] No rewards controller: the reward " + reward.name + " is not sent to the inbox");
            return;
        }
        rewards.SendRewardToInbox(reward, location);
    }

    // ---- Configuration ----

    public static int NodeCount(string chapter) => Manager?.configuration?.progression?.GetNodeCount(chapter) ?? 0;

    public static string NextChapter(string chapter) => Manager?.configuration?.progression?.GetChapterInfo(chapter)?.nextChapter ?? "";

    // ---- Planet progression ----

    public static int PlanetFarthestLevelFinished(string chapter, string key) => SaveGame.Areas.PlanetProgression.FarthestLevelFinished(chapter, key);

    public static (int stars, int score)? PlanetLevelSlot(string chapter, string key, int index) =>
        SaveGame.Areas.PlanetProgression.GetLevelInfo(chapter, key, index) is { } slot ? (slot.stars, slot.score) : null;

    public static void LockPlanetProgression(string chapter, string key, bool locked) => SaveGame.Areas.PlanetProgression.LockProgression(chapter, key, locked);

    public static void AddOrUpdatePlanetProgression(string chapter, string key, int index, int stars, int score) =>
        SaveGame.Areas.PlanetProgression.AddOrUpdateProgression(chapter, key, index, stars, score);

    // ---- Event progression ----

    public static int EventFarthestLevelFinished(string chapter, string key) => SaveGame.Areas.EventProgression.FarthestLevelFinished(chapter, key);

    public static (int stars, int score)? EventLevelSlot(string chapter, string key, int index) =>
        SaveGame.Areas.EventProgression.GetLevelInfo(chapter, key, index) is { } slot ? (slot.stars, slot.score) : null;

    public static void AddOrUpdateEventProgression(string chapter, string key, int index, int stars, int score) =>
        SaveGame.Areas.EventProgression.AddOrUpdateProgression(chapter, key, index, stars, score);

    /// <summary>The stars already won on a level of the progression in use (the event's while an event is played).</summary>
    public static int StarsWon(string chapter, int levelIndex) =>
        (InEvent ? EventLevelSlot(chapter, EndingGameState.PROGRESSION_KEY, levelIndex) : PlanetLevelSlot(chapter, EndingGameState.PROGRESSION_KEY, levelIndex))?.stars ?? 0;
}
