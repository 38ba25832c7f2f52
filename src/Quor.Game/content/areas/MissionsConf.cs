/*
 * Finds missions by walking a tree: pool characters hold chapters, chapters hold levels, and
 * levels hold missions. Look-ups go through Pool, which hides a missing area and null characters,
 * and then narrow step by step from character to chapter to level, each step building on the one
 * before. A miss at one step therefore travels down as null until the outermost method turns it
 * into its own answer. Nothing is cached, so each call searches again.
 */
namespace Core.Json.Areas;

/// <summary>
/// The configuration's older missions area: look-ups over its characters, their chapters, levels and missions. Names
/// and chapter names compare without regard to letter case; what is not found gives none, an empty list, 0 or -1.
/// </summary>
public class MissionsConf
{
    private readonly MissionsDataJson? missions;

    public MissionsConf(MissionsDataJson? missions) => this.missions = missions;

    public MissionsDataJson? MissionData => missions;

    /// <summary>
    /// Two nulls compare as equal here, so the look-ups refuse a null or empty search text first;
    /// otherwise a null name would match an entry that has none.
    /// </summary>
    private static bool Same(string? a, string? b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Runs lazily: a search with FirstOrDefault stops at the first hit, and the list must not
    /// change while a caller is still looping. Callers may use each character without a null check.
    /// </summary>
    private IEnumerable<PoolCharacterMission> Pool()
    {
        if (missions?.poolCharacterMission is not { } pool) yield break;
        foreach (var character in pool)
            if (character != null) yield return character;
    }

    /// <summary>
    /// Where two characters share a name, the first in pool order wins, and the chapters of the
    /// second cannot be reached by name.
    /// </summary>
    public PoolCharacterMission? GetPoolCharacterMission(string? characterName) =>
        string.IsNullOrEmpty(characterName) ? null : Pool().FirstOrDefault(c => Same(c.characterName, characterName));

    public PoolCharacterMission? GetPoolCharacterMissionFromCharacterKey(string? characterKey) =>
        string.IsNullOrEmpty(characterKey) ? null : Pool().FirstOrDefault(c => Same(c.characterKey, characterKey));

    /// <summary>
    /// Copies into a new list, so adding or removing there leaves the pool alone, but the
    /// characters in it are the configuration's own objects.
    /// </summary>
    public List<PoolCharacterMission> GetAllGetPoolCharacterMission() => Pool().ToList();

    public ChapterMissions? GetCharacterChapterMissions(string? characterName, string? chapterName)
    {
        // A missing chapter name, an unknown character and a character without chapters all end
        // here as null; the pattern also guarantees a non-null list for the search below.
        if (string.IsNullOrEmpty(chapterName) || GetPoolCharacterMission(characterName)?.chapters is not { } chapters) return null;
        return chapters.FirstOrDefault(c => c != null && Same(c.chapterName, chapterName));
    }

    /// <summary>
    /// Null covers both an unknown chapter and one without a level list, while a configured but
    /// empty list comes back empty.
    /// </summary>
    public List<LevelMissions>? GetCharacterLevels(string? characterName, string? chapterName) =>
        GetCharacterChapterMissions(characterName, chapterName)?.levelMissions;

    /// <summary>
    /// The index is a 0-based position in the chapter's list: with 3 levels, 0 to 2 are valid, and
    /// -1 or 3 gives null instead of throwing. A null entry at a valid position also comes back as
    /// null.
    /// </summary>
    public LevelMissions? GetCharacterLevelMissions(string? characterName, string? chapterName, int levelIndex) =>
        GetCharacterLevels(characterName, chapterName) is { } levels && levelIndex >= 0 && levelIndex < levels.Count ? levels[levelIndex] : null;

    /// <summary>
    /// Counts list positions, null entries included, so it is the upper bound for the level index
    /// above.
    /// </summary>
    public int GetCharacterLevelsCount(string? characterName, string? chapterName) => GetCharacterLevels(characterName, chapterName)?.Count ?? 0;

    /// <summary>
    /// Gives -1 only where the chapter is not found, unless the configuration itself holds -1.
    /// </summary>
    public int GetCharacterLevelNumberToActivate(string? characterName, string? chapterName) =>
        GetCharacterChapterMissions(characterName, chapterName)?.levelNumberToActivate ?? -1;

    public string? GetCharacterTextForActivate(string? characterName, string? chapterName) =>
        GetCharacterChapterMissions(characterName, chapterName)?.GetTextForActivate();

    public List<Mission> GetCharacterMissionsForLevel(string? characterName, string? chapterName, int levelIndex) =>
        GetCharacterLevelMissions(characterName, chapterName, levelIndex)?.AllMissions() ?? new List<Mission>();

    public List<Mission> GetAllCharacterMissions(string? characterName, string? chapterName)
    {
        var all = new List<Mission>();
        foreach (var level in GetCharacterLevels(characterName, chapterName) ?? new List<LevelMissions>())
            if (level != null) all.AddRange(level.AllMissions());
        return all;
    }

    /// <summary>
    /// Builds the whole mission list just to count it, so a caller that needs both should take the
    /// list once.
    /// </summary>
    public int GetAllCharacterMissionsCount(string? characterName, string? chapterName) => GetAllCharacterMissions(characterName, chapterName).Count;

    public string? GetCharacterMapIconName(string? characterName) => GetPoolCharacterMission(characterName)?.mapIcon;

    public string? GetCharacterMekkanBayLockedIconName(string? characterName) => GetPoolCharacterMission(characterName)?.mekkanBayLockedIcon;

    public string? GetCharacterMekkanBayUnlockedIconName(string? characterName) => GetPoolCharacterMission(characterName)?.mekkanBayUnlockedIcon;

    public string? GetCharacterKey(string? characterName) => GetPoolCharacterMission(characterName)?.characterKey;

    /// <summary>True without the area, without a name, for an unknown character, or one marked "forceUnknown".</summary>
    public bool IsForceUnknown(string? characterName) => GetPoolCharacterMission(characterName) is not { forceUnknown: false };

    /// <summary>The pool characters with an entry for the chapter, without repeats, in pool order.</summary>
    public List<string> GetCharacterNamesForChapter(string? chapterName)
    {
        var names = new List<string>();
        if (string.IsNullOrEmpty(chapterName)) return names;
        // The chapter is matched without regard to case, but repeats are judged by exact text, so
        // "Ana" and "ana" would both be listed. A null character name is skipped, an empty one is
        // not.
        foreach (var character in Pool())
            if (character.characterName is { } name && character.chapters?.Any(c => c != null && Same(c.chapterName, chapterName)) == true && !names.Contains(name))
                names.Add(name);
        return names;
    }

    /// <summary>Every non-empty chapter name of all pool characters, without repeats, in order.</summary>
    public List<string> GetAllChapterNames()
    {
        var names = new List<string>();
        // The order is that of first appearance, character by character. Repeats are judged by
        // exact text, so spellings that differ in case stay separate.
        foreach (var character in Pool())
            foreach (var chapter in character.chapters ?? new List<ChapterMissions>())
                if (chapter?.chapterName is { Length: > 0 } name && !names.Contains(name)) names.Add(name);
        return names;
    }

    /// <summary>The first mission with that id, with its level, chapter and character; false and none when not found.</summary>
    public bool GetMissionInfo(string? missionId, out Mission? mission, out LevelMissions? level, out ChapterMissions? chapter, out PoolCharacterMission? character)
    {
        (mission, level, chapter, character) = (null, null, null, null);
        // The four results are already null at this point, so the false answers here and at the
        // end leave nothing half filled.
        if (string.IsNullOrEmpty(missionId)) return false;
        foreach (var pool in Pool())
            foreach (var chapterEntry in pool.chapters ?? new List<ChapterMissions>())
                foreach (var levelEntry in chapterEntry?.levelMissions ?? new List<LevelMissions>())
                {
                    // Ids compare exactly, unlike names. A null level makes the whole expression
                    // null and so moves on to the next level, just as a level without the id does.
                    if (levelEntry?.AllMissions().FirstOrDefault(m => m != null && m.id == missionId) is not { } found) continue;
                    (mission, level, chapter, character) = (found, levelEntry, chapterEntry, pool);
                    return true;
                }
        return false;
    }
}
