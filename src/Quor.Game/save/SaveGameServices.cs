using Core.Json.Levels;
using QuorCasual.AppManager;
using QuorCasual.Events;

namespace SaveGame;

/// <summary>
/// What the save game reads of its neighbours: the running application manager's configuration and level
/// catalogue, the running event chapter and the save request. Without a manager (a bare test scene) chapters have
/// no nodes and nothing is saved.
/// </summary>
internal static class SaveGameServices
{
    public static QuorManager? Manager => QuorManager.IsInstanceValid ? QuorManager.Instance : null;

    public static int NodeCount(string chapter) => Manager?.configuration?.progression?.GetNodeCount(chapter) ?? 0;

    public static int CoreLevelsCount(string chapter) =>
        Manager?.gameLevels is { } levels ? LevelDataController.GetCoreLevelsCount(levels, chapter) : 0;

    public static bool IsPlanetLevelBlocked(string chapter, int index) =>
        Manager?.gameLevels is { } levels && LevelDataController.IsPlanetLevelBlocked(levels, chapter, index);

    /// <summary>The running event's chapter record, or null (logged) when it is not an event chapter.</summary>
    public static EventChapter? RunningEventChapter()
    {
        var name = EventsController.CurrentEventChapterName;
        if (Manager?.gameChapters.GetValueOrDefault(name) is EventChapter chapter) return chapter;
        Debug.LogError("Can't get current event chapter.");
        return null;
    }

    public static bool IsEventChapter(string chapter) => Manager?.gameChapters.GetValueOrDefault(chapter) is EventChapter;

    /// <summary>The event chapter record of that name; null when the catalogue holds no such event chapter.</summary>
    public static EventChapter? EventChapterNamed(string chapter) => Manager?.gameChapters.GetValueOrDefault(chapter) as EventChapter;

    public static void RequestSave() => Manager?.SaveGame(false);
}
