using QuorCasual.UI;

namespace Core.Json;

// The older missions area of the configuration document (key "missions"): characters with their chapters, each
// chapter a list of levels of missions. The game's missions come from the missions document; this area answers the
// look-ups of MissionsConf.

/// <summary>A character of the older missions area, with its pictures and its missions per chapter.</summary>
public class PoolCharacterMission
{
    public string? characterName;
    public string? characterKey;
    public string? mapIcon;
    public string? mekkanBayLockedIcon;
    public string? mekkanBayUnlockedIcon;
    public string? characterPrefabBundleForDialogPopUp;
    public string? characterPrefabNameForDialogPopUp;
    public string? characterPrefabBundleForDetailPopUp;
    public string? characterPrefabNameForDetailPopUp;
    public string? characterPrefabBundleForProgressPopUp;
    public string? characterPrefabNameForProgressPopUp;
    public List<ChapterMissions>? chapters;
    public bool forceUnknown;
}

/// <summary>A character's missions in one chapter, and the level from which they are active.</summary>
public class ChapterMissions
{
    public string? chapterName;
    public List<LevelMissions>? levelMissions;
    public int levelNumberToActivate = -1;
    public string? textForActivate;

    /// <summary>The translated activation text; none when the key is empty.</summary>
    public string? GetTextForActivate() => string.IsNullOrEmpty(textForActivate) ? null : LocalizedTexts.Translate(textForActivate);
}

/// <summary>One character level: its missions of each kind, the experience it needs and its rewards.</summary>
public class LevelMissions
{
    public List<ProgressMission>? progressMissions;
    public List<ExpertMission>? expertMissions;
    public List<CollectTileMission>? collectTileMissions;
    public int targetXP;
    public List<MissionReward>? rewards;

    /// <summary>A new list: the progress missions, then the expert missions, then the collect-tile missions.</summary>
    public List<Mission> AllMissions()
    {
        var all = new List<Mission>();
        if (progressMissions != null) all.AddRange(progressMissions);
        if (expertMissions != null) all.AddRange(expertMissions);
        if (collectTileMissions != null) all.AddRange(collectTileMissions);
        return all;
    }
}

/// <summary>A mission of the older area, with its translated texts.</summary>
public class Mission
{
    public string? id;
    public string? description;
    public int activationLevelNumber;
    public string? activationText;
    public string? v7laActivationText;
    public string? activationAudioVO;
    public string? v7laActivationAudioVO;
    public int rewardXp;
    public List<MissionReward>? rewards;

    public string? GetDescription() => string.IsNullOrEmpty(description) ? null : LocalizedTexts.Translate(description);

    /// <summary>Each ";"-separated key translated, each followed by a line break.</summary>
    public string GetActivationText() => JoinTranslated(activationText);

    public string GetV7LAActivationText() => JoinTranslated(v7laActivationText);

    private static string JoinTranslated(string? keys)
    {
        if (string.IsNullOrEmpty(keys)) return "";
        var text = new System.Text.StringBuilder();
        foreach (var key in keys.Split(';')) text.Append(LocalizedTexts.Translate(key)).Append('\n');
        return text.ToString();
    }
}

public class ProgressMission : Mission
{
    public int targetLevelNumber;
}

public class ExpertMission : Mission
{
    public List<int>? targetLevelNumbers;
}

public class CollectTileMission : Mission
{
    public List<int>? targetLevelNumbers;
    public List<CollectTileConfig>? tileTypesToCollect;
}

/// <summary>A tile to collect for a collect-tile mission: its type, colour, count and icon.</summary>
public class CollectTileConfig
{
    public int tileType;
    public int color;
    public int count;
    public string? icon;
}

/// <summary>A character's experience total, missions and rewards; no other record refers to it.</summary>
public class CharactersMissions
{
    public int totalXP;
    public List<int>? missions;
    public List<string>? rewards;
}
