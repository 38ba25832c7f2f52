// The records of the missions document: chapters, their mission characters, the characters' levels and rewards,
// and the base of every mission. Field names are the document's keys.
using Core.Json.Levels;
using Core.Json.MissionsV2.CustomMissions;
using QuorCasual.AppManager;
using QuorCasual.Events;
using SaveGame;

namespace Core.Json.Missions;

/// <summary>The whole missions document.</summary>
public class MissionConfiguration
{
    public List<ChapterMission> chapterMissions = new();
}

/// <summary>A chapter that has mission characters.</summary>
public class ChapterMission
{
    public string chapterId = "";
    public string chapterName = "";
    public List<CharacterMission> characterMissions = new();
}

/// <summary>A reward of a character level.</summary>
public class MissionReward
{
    public string name = "";
    public int quantity;
    public FamilyRewards family = FamilyRewards.Currency;
}

/// <summary>One dialog line of a mission's announcement.</summary>
public class MissionDialogConfig
{
    public string? bundle;
    public string? prefabName;
    public string? text;
    public string? keyVO;

    /// <summary>A line counts only with both a text and a figure.</summary>
    public bool IsShown => !string.IsNullOrEmpty(text) && !string.IsNullOrEmpty(prefabName);

    public string? GetText() => string.IsNullOrEmpty(text) ? null : MissionTexts.Translate(text);
}

/// <summary>A tile a collect-tiles mission asks for, or a count of tiles collected.</summary>
public class CollectTileData
{
    public int tileType;
    public int color;
    public int count;
    public string? icon;

    public CollectTileData() { }

    public CollectTileData(int tileType, int count) : this(tileType, 0, count) { }

    public CollectTileData(int tileType, int color, int count)
    {
        this.tileType = tileType;
        this.color = color;
        this.count = count;
    }
}

/// <summary>One level of a character: completed when the character's accumulated XP reaches <see cref="XPToBeCompleted"/>.</summary>
public class CharacterLevel
{
    public int XPToBeCompleted;
    public List<MissionReward> rewards = new();
    public string characterId = "";

    private CharacterMission? character;
    private bool characterLookedUp;

    public CharacterMission? GetCharacter()
    {
        if (!characterLookedUp)
        {
            character = MissionConfigurationDAO.GetCharacterMission(characterId);
            characterLookedUp = true;
        }
        return character;
    }
}

/// <summary>Translations of the missions' texts; a key reads as itself without the translation table.</summary>
internal static class MissionTexts
{
    public static string Translate(string key) =>
        QuorManager.IsInstanceValid && QuorManager.Instance?.localization is { } localization ? localization.Get(key) : key;
}

/// <summary>The base of every mission: the common keys, its state, and its save record bound on first use.</summary>
public abstract class AbstractMission
{
    /// <summary>The levels set of a chapter's progression.</summary>
    public const string PROGRESSION_KEY = "coreMemories";

    public string assembly;
    public string id = "";
    public int orderId = 1;
    public string description = "";
    public List<MissionDialogConfig> activationDialog = new();
    public string keyVOWhenFinishDialogs = "";
    public List<MissionDialogConfig> completedDialog = new();
    public string keyVOWhenFinishCompletedDialogs = "";
    public int activationLevelNumber;
    public int XPObtained;
    public bool isAutoCollectedWhenCompleted;
    public bool showCompletedMotivator;
    public string characterId = "";

    private CharacterMission? character;
    private bool characterLookedUp;
    private AbstractMissionSaveGame? saveGame;

    protected AbstractMission() => assembly = GetType().FullName!;

    /// <summary>Construction defaults of a record made in code, then the class's own.</summary>
    public void InitComponent()
    {
        id = "";
        description = "";
        activationDialog = new();
        completedDialog = new();
        keyVOWhenFinishDialogs = "";
        keyVOWhenFinishCompletedDialogs = "";
        activationLevelNumber = -1;
        XPObtained = 0;
        orderId = MissionConfigurationDAO.GetMaxMissionOrderId() + 1;
        assembly = GetType().FullName!;
        InitComponentCustom();
    }

    /// <summary>A new record of the class read from a document object.</summary>
    public abstract AbstractMission Deserialize(IDictionary<string, object?> obj);

    public abstract void InitComponentCustom();

    public abstract float GetPercentageCompleted();

    public abstract List<int> GetLevelNumbersToGoInMap();

    public abstract MissionType GetMissionType();

    public abstract AbstractMissionSaveGame CreateMissionSaveGame();

    public virtual bool ReachActivation()
    {
        if (activationLevelNumber < 0) return false;
        var chapter = Character?.chapterId ?? "";
        var card = QuorMemoryCard.Current;
        if (card == null) return false;
        var progression = card.GetProgression;
        if (!progression.ExistProgression(chapter, PROGRESSION_KEY)) return false;
        if (card.planetProgression.IsLockedProgression(chapter, PROGRESSION_KEY)) return false;
        return progression.FarthestLevelFinished(chapter, PROGRESSION_KEY) + 1 >= activationLevelNumber;
    }

    public CharacterMission? Character
    {
        get
        {
            if (!characterLookedUp)
            {
                character = string.IsNullOrEmpty(characterId) ? null : MissionConfigurationDAO.GetCharacterMission(characterId);
                characterLookedUp = true;
            }
            return character;
        }
    }

    public string? GetDescription() => string.IsNullOrEmpty(description) ? null : MissionTexts.Translate(description);

    public MissionState GetState()
    {
        if (GetIsCollected()) return MissionState.FINISHED;
        if (Character?.GetActivation() == true && ReachActivation()) return MissionState.ACTIVE;
        return MissionState.NOT_ACTIVE;
    }

    public bool GetIsCompleted() => GetPercentageCompleted() >= 1f;

    public bool GetIsCollected() => GetMissionSaveGame().isCollected;

    public void SetIsCollected(bool value) => GetMissionSaveGame().isCollected |= value;

    public bool GetAppearedInMissionPopup() => GetMissionSaveGame().appearedInMissionsPopup;

    public void SetAppearedInMissionPopup(bool value) => GetMissionSaveGame().appearedInMissionsPopup |= value;

    public bool GetProcessedActivation() => GetMissionSaveGame().processedActivation;

    public void SetProcessedActivation(bool value) => GetMissionSaveGame().processedActivation |= value;

    public bool GetProcessedCompletion() => GetMissionSaveGame().processedCompletion;

    public void SetProcessedCompletion(bool value) => GetMissionSaveGame().processedCompletion |= value;

    public float GetPercentagePrevious() => GetMissionSaveGame().previousPercentage;

    public void SetPercentagePrevious(float value) => GetMissionSaveGame().previousPercentage = value;

    /// <summary>Whether this mission's XP completes its character's current level (judged before the XP is added).</summary>
    public bool GetLevelUp()
    {
        if (Character is not { } c) return false;
        return XPObtained + c.GetCurrentLevelXP() >= c.GetLevelTargetXP(c.GetLevel());
    }

    public bool GetHasActivationDialog() => activationDialog.Exists(static d => d.IsShown);

    public bool GetHasCompletedDialog() => completedDialog.Exists(static d => d.IsShown);

    /// <summary>
    /// The save record: the save game's record with this id, else a new one added to it. A stored record of another
    /// kind than this mission's (a progression record under a collect-tiles mission's id) is replaced by a new one.
    /// </summary>
    public AbstractMissionSaveGame GetMissionSaveGame()
    {
        if (saveGame != null) return saveGame;
        var area = QuorMemoryCard.Current?.missions;
        var stored = area?.GetMission(id);
        var fresh = CreateMissionSaveGame();
        if (stored != null && stored.GetType() != fresh.GetType())
        {
            Debug.LogError("[AbstractMission] The save record of mission " + id + " is of kind " + stored.GetType().Name + "; a new record replaces it");
            area!.RemoveMission(stored);
            stored = null;
        }
        if (stored == null) area?.AddMission(fresh);
        saveGame = stored ?? fresh;
        return saveGame;
    }

    /// <summary>The number of the farthest finished level of the character's chapter in the progression in use, 0 when none.</summary>
    protected int FinishedLevelNumber()
    {
        var progression = QuorMemoryCard.Current?.GetProgression;
        return progression == null ? 0 : progression.FarthestLevelFinished(Character?.chapterId ?? "", PROGRESSION_KEY) + 1;
    }

    /// <summary>(finished − start) ÷ (target − start); a target at or below the start reads complete once it is reached.</summary>
    protected float ProgressTowards(int targetLevelNumber)
    {
        var start = Math.Max(0, activationLevelNumber);
        var finished = FinishedLevelNumber();
        if (targetLevelNumber <= start) return finished >= targetLevelNumber ? 1f : 0f;
        return (finished - start) / (float)(targetLevelNumber - start);
    }
}

/// <summary>A mission character: its levels, its missions and its save record.</summary>
public class CharacterMission
{
    public string characterId = "";
    public string characterName = "";
    public string albumCharacterKey = "";
    public CharacterAlbumState forcedStatus = CharacterAlbumState.NONE;
    public bool hideWhenReachMaxLevel;
    public bool hideUntilActivation;
    public bool showIfNotActiveAndStarted;
    public string coinIcon = "";
    public string bundleForProgressPopup = "";
    public string prefabForProgressPopup = "";
    public CharacterActivationType activationType = CharacterActivationType.NONE;
    public string activationText = "";
    public List<CharacterLevel> characterLevels = new();
    public List<AbstractMission> missions = new();
    public string chapterId = "";

    private ChapterMission? chapter;
    private bool chapterLookedUp;
    private CharacterMissionSaveGame? saveGame;

    public CharacterMission() { }

    public CharacterMission(string name)
    {
        characterId = name;
        characterName = name;
        albumCharacterKey = name;
    }

    public ChapterMission? Chapter
    {
        get
        {
            if (!chapterLookedUp)
            {
                chapter = MissionConfigurationDAO.GetChapterMission(chapterId);
                chapterLookedUp = true;
            }
            return chapter;
        }
    }

    public CharacterMissionSaveGame GetCharacterSaveGame()
    {
        if (saveGame != null) return saveGame;
        var area = QuorMemoryCard.Current?.missions;
        saveGame = area?.GetCharacter(characterId);
        if (saveGame == null)
        {
            saveGame = new CharacterMissionSaveGame(characterId);
            area?.AddCharacter(saveGame);
        }
        return saveGame;
    }

    private int AccumulatedXp => GetCharacterSaveGame().accumulatedXp;

    /// <summary>1 + the number of leading levels whose threshold is reached, at most the number of levels; 0 without levels.</summary>
    public int GetLevel()
    {
        var x = AccumulatedXp;
        var count = 0;
        foreach (var level in characterLevels)
        {
            count++;
            if (level.XPToBeCompleted > x) break;
        }
        return count;
    }

    public int GetMaxLevel() => characterLevels.Count + 1;

    public bool GetIsInLastLevel() => GetLevel() >= characterLevels.Count;

    public bool GetIsInMaxLevel() => AccumulatedXp >= (characterLevels.Count == 0 ? 0 : characterLevels[^1].XPToBeCompleted);

    /// <summary>XP needed within a level: its threshold minus the previous one (beyond the last level, 0 minus the last).</summary>
    public int GetLevelTargetXP(int level)
    {
        if (level <= 0) return 0;
        var previous = level >= 2 && level - 2 < characterLevels.Count ? characterLevels[level - 2].XPToBeCompleted : 0;
        return (level <= characterLevels.Count ? characterLevels[level - 1].XPToBeCompleted : 0) - previous;
    }

    public int GetCurrentLevelTargetXP() => GetLevelTargetXP(GetLevel());

    public int GetNextLevelTargetXP()
    {
        var level = GetLevel();
        return level >= characterLevels.Count ? GetLevelTargetXP(characterLevels.Count) : GetLevelTargetXP(level + 1);
    }

    public int GetCurrentLevelXP()
    {
        var level = GetLevel();
        if (level <= 1) return AccumulatedXp;
        return AccumulatedXp - characterLevels[level - 2].XPToBeCompleted;
    }

    /// <summary>The rewards of the current level's entry; empty for a character without levels.</summary>
    public List<MissionReward> GetCurrentLevelRewards()
    {
        var level = GetLevel();
        return level >= 1 && level <= characterLevels.Count ? characterLevels[level - 1].rewards : new List<MissionReward>();
    }

    public void AddXP(int xp) => GetCharacterSaveGame().accumulatedXp += xp;

    public bool GetIsStarted() => GetCharacterSaveGame().isActive;

    public void SetIsStarted(bool value) => GetCharacterSaveGame().isActive |= value;

    public bool GetShowedUnlockedInAlbum() => GetCharacterSaveGame().showedUnlockedInAlbum;

    public void SetShowedUnlockedInAlbum(bool value) => GetCharacterSaveGame().showedUnlockedInAlbum |= value;

    public bool GetShowedLockedInAlbum() => GetCharacterSaveGame().showedLockedInAlbum;

    public void SetShowedLockedInAlbum(bool value) => GetCharacterSaveGame().showedLockedInAlbum |= value;

    public bool GetActivation()
    {
        if (forcedStatus == CharacterAlbumState.DISABLED) return false;
        if (IsEventChapter(chapterId))
        {
            var current = EventsController.CurrentEventChapterName;
            if (string.IsNullOrEmpty(current) || current != chapterId) return false;
        }
        if (GetIsStarted()) return true;
        if (activationType == CharacterActivationType.REWARD) return false;
        foreach (var mission in missions)
        {
            if (!mission.ReachActivation()) continue;
            SetIsStarted(true);
            return true;
        }
        return false;
    }

    public CharacterAlbumState GetAlbumState()
    {
        var activated = GetActivation();
        if (hideWhenReachMaxLevel && GetIsInMaxLevel()) return CharacterAlbumState.DISABLED;
        if (!activated && GetIsStarted()) return showIfNotActiveAndStarted ? CharacterAlbumState.UNLOCKED : CharacterAlbumState.DISABLED;
        if (hideUntilActivation && !activated) return CharacterAlbumState.DISABLED;
        if (forcedStatus != CharacterAlbumState.NONE) return forcedStatus;
        return activated ? CharacterAlbumState.UNLOCKED : CharacterAlbumState.LOCKED;
    }

    public string? GetTextForActivate() => string.IsNullOrEmpty(activationText) ? null : MissionTexts.Translate(activationText);

    public bool ShowProgressXP() => !string.IsNullOrEmpty(bundleForProgressPopup) && !string.IsNullOrEmpty(prefabForProgressPopup);

    /// <summary>Whether the chapter is an event chapter of the level catalogue; false without a ready catalogue.</summary>
    private static bool IsEventChapter(string chapter)
    {
        if (string.IsNullOrEmpty(chapter) || !QuorManager.IsInstanceValid || QuorManager.Instance is not { } manager) return false;
        return manager.gameChapters.TryGetValue(chapter, out var record) && record is EventChapter;
    }
}
