using QuorCasual.AppManager;
using QuorCasual.Events;
using QuorCasual.RewardsSystem;

namespace QuorCasual.Game.Match3Engine.GameFlow;

/// <summary>
/// Where the level's flow meets the save game and the economy: the chapters the game knows, the win count, the chapter and
/// event progressions, the inbox, the lives and the save request, all through the application manager's
/// controllers. Each call does nothing (after a log line where it matters) while the application manager or the
/// part it needs is missing, so a board opened without the start-up still plays.
/// </summary>
public static class LevelSaveGame
{
    private static QuorManager? Manager => QuorManager.IsInstanceValid ? QuorManager.Instance : null;

    private static SaveGame.QuorMemoryCard? Card => SaveGame.QuorMemoryCard.Current;

    /// <summary>Whether the level catalogue holds a chapter (planet or event) of that name.</summary>
    public static bool IsKnownChapter(string name) => Manager?.gameChapters.ContainsKey(name) ?? false;

    public static void AddWin() => Card?.user.AddWin();

    public static bool InEvent => EventsController.InEvent;

    public static void ResetEventProgressionByLose() => Manager?.eventsController?.ResetEventProgressionByLose();

    public static void RequestSave() => Manager?.SaveGame(false);

    public static bool ConsumeLife() => Manager?.healthController?.ConsumeLife() ?? false;

    public static bool UndoConsumeLife() => Manager?.healthController?.UndoConsumeLife() ?? false;

    /// <summary>Into the save game's inbox under the location (made when missing); one of the same name adds up there.</summary>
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

    // ---- Progressions ----

    private static (int stars, int score)? Slot(SaveGame.Areas.AbstractProgression? progression, string chapter, string key, int index) =>
        progression?.GetLevelInfo(chapter, key, index) is { } slot ? (slot.stars, slot.score) : null;

    /// <summary>Progress is kept only with a save game; without one a won level records nothing (logged).</summary>
    private static bool Missing(string what)
    {
        if (Card != null) return false;
        Debug.LogError("[LevelSaveGame] No save game: the " + what + " is not recorded");
        return true;
    }

    public static int PlanetFarthestLevelFinished(string chapter, string key) => Card?.planetProgression.FarthestLevelFinished(chapter, key) ?? -1;

    public static (int stars, int score)? PlanetLevelSlot(string chapter, string key, int index) => Slot(Card?.planetProgression, chapter, key, index);

    public static void LockPlanetProgression(string chapter, string key, bool locked)
    {
        if (!Missing("next chapter's unlock")) Card!.planetProgression.LockProgression(chapter, key, locked);
    }

    public static void AddOrUpdatePlanetProgression(string chapter, string key, int index, int stars, int score)
    {
        if (!Missing("level's result")) Card!.planetProgression.AddOrUpdateProgression(chapter, key, index, stars, score);
    }

    public static int EventFarthestLevelFinished(string chapter, string key) => Card?.eventProgression.FarthestLevelFinished(chapter, key) ?? -1;

    public static (int stars, int score)? EventLevelSlot(string chapter, string key, int index) => Slot(Card?.eventProgression, chapter, key, index);

    public static void AddOrUpdateEventProgression(string chapter, string key, int index, int stars, int score)
    {
        if (!Missing("event level's result")) Card!.eventProgression.AddOrUpdateProgression(chapter, key, index, stars, score);
    }
}
