using Quor.Engine.Json;
using Quor.Engine.Maths;
using QuorCasual.Audio;
using QuorCasual.RewardsSystem;

namespace Core.Json.Levels;

/// <summary>Highest difficulty tier of a chapter's levels; stored by name.</summary>
public enum ChapterMaxTierType { NONE = 0, NORMAL = 1, EXPERT = 2, MASTER = 3 }

/// <summary>A typed mirror of the catalogue's root; no reader fills it (the catalogue is read as a tree).</summary>
public class LevelsJson
{
    public int version;
    public Dictionary<string, AbstractChapter> chapter = new(StringComparer.Ordinal);
}

/// <summary>A chapter of the level catalogue: header fields, and its levels when read with them.</summary>
public abstract class AbstractChapter
{
    public List<AbstractLevel> coreMemories = new();
    public string activeLevelsSet = "";
    public Dictionary<string, List<AbstractLevel>> levelsSets = new(StringComparer.Ordinal);
    public int mekkan;
    public string musicKey = "";
    public ChapterMaxTierType maxTier;

    /// <summary>A shallow copy.</summary>
    public virtual object Clone() => MemberwiseClone();
}

public class PlanetChapter : AbstractChapter
{
    public PlanetChapter() => maxTier = ChapterMaxTierType.MASTER;
}

/// <summary>
/// A level of the catalogue, addressed by chapter and 0-based position in the chapter's "coreMemories"; the number
/// shown to players is position + 1. A new record holds one new board record; a read one exactly its boards.
/// </summary>
public abstract class AbstractLevel
{
    public const int NOT_SET = -999;
    /// <summary>The most moves a level or a tier offset may give; the catalogue's values beyond it are refused.</summary>
    public const int MAX_MOVES = 999;

    public int index = -1;
    public bool inProgress = true;
    public int difficulty;
    public string description = "";
    public string descriptionText = "";
    public string layoutPrefab = "";
    public int movesToComplete = 1;
    public int movesOffsetEasy = NOT_SET;
    public int movesOffsetMedium = NOT_SET;
    public int movesOffsetMaster = NOT_SET;
    public bool isHorizontalInOut;
    public string musicKey = "";
    public bool musicKeyOverrided;
    public int musicQuantity;
    public List<BoardData>? puzzle = new() { new BoardData() };
    public List<MapTutorialData> beforeLevelMapTutorials = new();
    public List<MapTutorialData> afterLevelWonMapTutorials = new();
    [NotAKey] public bool isSelected;
    public string notFoundMusicKey = "Orvessa_Board_Music_[X]";

    /// <summary>
    /// The music to play: the key (or, when overridden, a random one of the keys it lists) when the audio has it
    /// loaded, otherwise one of the two default tracks.
    /// </summary>
    public string MusicKey
    {
        get
        {
            var key = musicKey;
            if (musicKeyOverrided && JsonTree.TryParse(musicKey, out var tree, out _) && JsonTree.TryGetArray<string>(tree, out var keys) && keys.Length > 0)
                key = keys[SharedRandom.Range(0, keys.Length)];
            if (MasterSoundManager.IsInstanceValid && MasterSoundManager.Instance is { } sound && sound.IsAssetLoaded(key, out _)) return key;
            return GetDefaultRandomMusic();
        }
    }

    public string GetDefaultRandomMusic() => notFoundMusicKey.Replace("[X]", SharedRandom.Range(1, 3).ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>A shallow copy.</summary>
    public virtual object Clone() => MemberwiseClone();
}

public class PlanetLevel : AbstractLevel
{
    public bool isBlocked;
    public int quantityKey;
    public bool canBuyWithHardCoins = true;
    public int quantityHardCoins;
    public string heroicMemoryPrefabName = "";
    public bool isOnlyOneTier;
    public List<Reward> tier1 = new();
    public List<Reward> tier2 = new();
    public List<Reward> tier3 = new();

    public PlanetLevel() { }

    public PlanetLevel(int index, bool inProgress, string layoutPrefab)
    {
        this.index = index;
        this.inProgress = inProgress;
        this.layoutPrefab = layoutPrefab;
        difficulty = 0;
    }

    public PlanetLevel(int index, bool inProgress, string layoutPrefab, bool blockedByGate) : this(index, inProgress, layoutPrefab) =>
        isBlocked = blockedByGate;
}
