// Reading the missions document into its records. Every key is optional: a missing key, or one of another type,
// keeps its default. A mission's class is found in the closed table of mission classes, never by loading the type
// the text names.
using Core.Json.MissionsV2.CustomMissions;
using Quor.Engine.Json;
using SaveGame;
using Dict = System.Collections.Generic.IDictionary<string, object?>;

namespace Core.Json.Missions;

/// <summary>The closed table of mission classes and their save record classes, by class name.</summary>
public static class MissionClasses
{
    private static readonly Dictionary<string, Func<AbstractMission>> Missions = new(StringComparer.Ordinal)
    {
        [typeof(MissionProgression).FullName!] = static () => new MissionProgression(),
        [typeof(MissionCollectTiles).FullName!] = static () => new MissionCollectTiles(),
        [typeof(MissionProgressionEvent).FullName!] = static () => new MissionProgressionEvent(),
        [typeof(MissionMaster).FullName!] = static () => new MissionMaster(),
    };

    private static readonly Dictionary<string, Func<AbstractMissionSaveGame>> Records = new(StringComparer.Ordinal)
    {
        [typeof(MissionProgressionSaveGame).FullName!] = static () => new MissionProgressionSaveGame(),
        [typeof(MissionCollectTilesSaveGame).FullName!] = static () => new MissionCollectTilesSaveGame(),
        [typeof(MissionProgressionEventSaveGame).FullName!] = static () => new MissionProgressionEventSaveGame(),
        [typeof(MissionMasterSaveGame).FullName!] = static () => new MissionMasterSaveGame(),
    };

    /// <summary>
    /// The class name an "assembly" text names: the whole text ("Core.Json.Missions...MissionCollectTiles"), or the
    /// text before the comma of the form the game writes ("..., Quor.Game"). White space around it is ignored.
    /// </summary>
    public static string ClassName(string? assembly)
    {
        var text = assembly ?? "";
        var comma = text.IndexOf(',');
        return (comma < 0 ? text : text[..comma]).Trim();
    }

    /// <summary>A new, empty mission of the class the text names; none for a name outside the table.</summary>
    public static AbstractMission? NewMission(string? assembly) =>
        Missions.TryGetValue(ClassName(assembly), out var make) ? make() : null;

    /// <summary>A new, empty save record of the class the text names; none for a name outside the table.</summary>
    public static AbstractMissionSaveGame? NewSaveRecord(string? assembly) =>
        Records.TryGetValue(ClassName(assembly), out var make) ? make() : null;
}

/// <summary>The reader of the missions document.</summary>
public static class MissionDerialize
{
    /// <summary>
    /// The whole document of the data folder, which must be a JSON object with its list of chapters; throws
    /// <see cref="DocumentException"/> when it is not.
    /// </summary>
    public static MissionConfiguration Read(string text)
    {
        if (JsonTree.Parse(text) is not Dict root) throw new DocumentException("the missions document is not a JSON object", "");
        if (!Objects(root, "chapterMissions", out _)) throw new DocumentException("the missions document has no list of chapters", "chapterMissions");
        return Deserialize(text);
    }

    /// <summary>The whole document; an empty configuration for text that is not a JSON object or has no chapter list.</summary>
    public static MissionConfiguration Deserialize(string? text)
    {
        var configuration = new MissionConfiguration();
        if (string.IsNullOrWhiteSpace(text)) return configuration;
        if (!JsonTree.TryParse(text, out var tree, out var error) || tree is not Dict root)
        {
            Debug.LogError("[MissionDerialize] The missions document is not a JSON object" + (error == null ? "" : " (" + error + ")") + "; no missions are loaded");
            return configuration;
        }
        if (!Objects(root, "chapterMissions", out var chapters)) return configuration;
        foreach (var c in chapters)
        {
            var chapter = new ChapterMission();
            configuration.chapterMissions.Add(chapter);
            chapter.chapterId = Read(c, "chapterId", "");
            chapter.chapterName = Read(c, "chapterName", "");
            if (!Objects(c, "characterMissions", out var characters)) continue;
            foreach (var o in characters)
            {
                var character = new CharacterMission();
                chapter.characterMissions.Add(character);
                DeserializeCharacter(character, o);
            }
        }
        return configuration;
    }

    public static void DeserializeCharacter(CharacterMission character, Dict obj)
    {
        character.characterId = Read(obj, "characterId", "");
        character.characterName = Read(obj, "characterName", "");
        character.albumCharacterKey = Read(obj, "albumCharacterKey", "");
        character.forcedStatus = ReadEnum(obj, "forcedStatus", CharacterAlbumState.NONE);
        character.hideWhenReachMaxLevel = Read(obj, "hideWhenReachMaxLevel", false);
        character.hideUntilActivation = Read(obj, "hideUntilActivation", false);
        character.showIfNotActiveAndStarted = Read(obj, "showIfNotActiveAndStarted", false);
        character.coinIcon = Read(obj, "coinIcon", "");
        character.bundleForProgressPopup = Read(obj, "bundleForProgressPopup", "");
        character.prefabForProgressPopup = Read(obj, "prefabForProgressPopup", "");
        character.activationType = ReadEnum(obj, "activationType", CharacterActivationType.NONE);
        character.activationText = Read(obj, "activationText", "");
        if (Objects(obj, "characterLevels", out var levels))
            foreach (var l in levels) character.characterLevels.Add(DeserializeCharacterLevel(l));
        else Debug.LogError("[MissionDerialize] Character " + character.characterId + " has no \"characterLevels\" array; it has no levels");
        if (Objects(obj, "missions", out var missions))
        {
            foreach (var m in missions)
                if (DeserializeMission(m) is { } mission) character.missions.Add(mission);
        }
        else Debug.LogError("[MissionDerialize] Character " + character.characterId + " has no \"missions\" array; it has no missions");
        character.chapterId = Read(obj, "chapterId", "");
    }

    public static CharacterLevel DeserializeCharacterLevel(Dict obj)
    {
        var level = new CharacterLevel { XPToBeCompleted = Read(obj, "XPToBeCompleted", 0) };
        if (Objects(obj, "rewards", out var rewards))
        {
            foreach (var r in rewards)
                level.rewards.Add(new MissionReward
                {
                    name = Read(r, "name", ""),
                    quantity = Read(r, "quantity", 0),
                    family = FamilyOf(Read(r, "family", "")),
                });
        }
        level.characterId = Read(obj, "characterId", "");
        return level;
    }

    /// <summary>A mission of the class "assembly" names; none without "assembly" or for a class outside the table (logged).</summary>
    public static AbstractMission? DeserializeMission(Dict obj)
    {
        if (!obj.TryGetValue("assembly", out var value)) return null;
        var prototype = MissionClasses.NewMission(value as string);
        if (prototype == null)
        {
            Debug.LogError("[MissionDerialize] Unknown mission class '" + value + "'; mission " + Read(obj, "id", "") + " skipped");
            return null;
        }
        return prototype.Deserialize(obj);
    }

    /// <summary>The common keys, in the order of the document's table.</summary>
    public static void BaseDeserialize(AbstractMission mission, Dict obj)
    {
        mission.assembly = Read(obj, "assembly", mission.assembly);
        mission.id = Read(obj, "id", "");
        mission.orderId = Read(obj, "orderId", 1);
        mission.description = Read(obj, "description", "");
        mission.activationDialog = DeserializeCollectTileDataList(obj, "activationDialog");
        mission.keyVOWhenFinishDialogs = Read(obj, "keyVOWhenFinishDialogs", "");
        mission.completedDialog = DeserializeCollectTileDataList(obj, "completedDialog");
        mission.keyVOWhenFinishCompletedDialogs = Read(obj, "keyVOWhenFinishCompletedDialogs", "");
        mission.activationLevelNumber = Read(obj, "activationLevelNumber", 0);
        mission.XPObtained = Read(obj, "XPObtained", 0);
        mission.isAutoCollectedWhenCompleted = Read(obj, "isAutoCollectedWhenCompleted", false);
        mission.showCompletedMotivator = Read(obj, "showCompletedMotivator", false);
        mission.characterId = Read(obj, "characterId", "");
    }

    /// <summary>The dialog lines under a key, when it holds an array of objects.</summary>
    public static List<MissionDialogConfig> DeserializeCollectTileDataList(Dict obj, string key)
    {
        var list = new List<MissionDialogConfig>();
        if (!Objects(obj, key, out var items)) return list;
        foreach (var d in items)
            list.Add(new MissionDialogConfig
            {
                bundle = Read<string?>(d, "bundle", null),
                prefabName = Read<string?>(d, "prefabName", null),
                text = Read<string?>(d, "text", null),
                keyVO = Read<string?>(d, "keyVO", null),
            });
        return list;
    }

    public static List<int> ReadIntegers(Dict obj, string key) =>
        obj.TryGetValue(key, out var value) && JsonTree.TryGetArray<int>(value, out var numbers) ? new List<int>(numbers) : new List<int>();

    public static List<CollectTileData> ReadTiles(Dict obj, string key)
    {
        var list = new List<CollectTileData>();
        if (!Objects(obj, key, out var items)) return list;
        foreach (var t in items)
            list.Add(new CollectTileData(Read(t, "tileType", 0), Read(t, "color", 0), Read(t, "count", 0)) { icon = Read<string?>(t, "icon", null) });
        return list;
    }

    /// <summary>A key's value as T; a missing key, a null, or a value of another type give the default.</summary>
    public static T Read<T>(Dict obj, string key, T defaultValue)
    {
        if (!obj.TryGetValue(key, out var value) || value == null) return defaultValue;
        if (value is T typed) return typed;
        Debug.LogError("[MissionDerialize] \"" + key + "\" is not of its type; the default " + defaultValue + " is used");
        return defaultValue;
    }

    /// <summary>An enumeration from its value's name (or a number written as text); the default for anything else.</summary>
    private static T ReadEnum<T>(Dict obj, string key, T defaultValue) where T : struct, Enum
    {
        var text = Read(obj, key, "");
        if (text.Length == 0) return defaultValue;
        if (Enum.TryParse<T>(text, ignoreCase: false, out var value) && Enum.IsDefined(value)) return value;
        Debug.LogError("[MissionDerialize] \"" + key + "\" names no " + typeof(T).Name + ": " + text + "; " + defaultValue + " is used");
        return defaultValue;
    }

    /// <summary>The family whose name is the text exactly; Currency for any other text.</summary>
    private static FamilyRewards FamilyOf(string text)
    {
        foreach (var family in Enum.GetValues<FamilyRewards>())
            if (family.ToString() == text) return family;
        return FamilyRewards.Currency;
    }

    private static bool Objects(Dict obj, string key, out IReadOnlyList<Dict> items)
    {
        items = Array.Empty<Dict>();
        return obj.TryGetValue(key, out var value) && SaveGameReading.TryObjects(value, out items);
    }
}
