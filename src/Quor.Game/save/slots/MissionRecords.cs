// The save records of the missions system: one per mission character and one per mission. A mission record
// names its own class in "assembly"; reading finds that class in a closed table of record kinds, never by
// loading whatever type the text names.
using Core.Json.Missions;
using Core.Json.MissionsV2.CustomMissions;
using QuorCasual.Utils;
using Dict = System.Collections.Generic.IDictionary<string, object?>;

namespace Core.Json.Missions;

/// <summary>The save record of a mission character.</summary>
public class CharacterMissionSaveGame
{
    public string id = "";
    public int accumulatedXp;
    public bool isActive;
    public bool showedUnlockedInAlbum;
    public bool showedLockedInAlbum;

    public CharacterMissionSaveGame() { }

    public CharacterMissionSaveGame(string id) => this.id = id;

    public CharacterMissionSaveGame(Dict obj)
    {
        id = HalvaneUtils.TryGetValue(obj, "id", "");
        accumulatedXp = HalvaneUtils.TryGetValue(obj, "accumulatedXp", 0);
        isActive = HalvaneUtils.TryGetValue(obj, "isActive", false);
        showedUnlockedInAlbum = HalvaneUtils.TryGetValue(obj, "showedUnlockedInAlbum", false);
        showedLockedInAlbum = HalvaneUtils.TryGetValue(obj, "showedLockedInAlbum", false);
    }
}

/// <summary>The base save record of a mission; <see cref="assembly"/> names the record's own kind.</summary>
public abstract class AbstractMissionSaveGame
{
    /// <summary>The module qualifier written after the class name in "assembly".</summary>
    public const string MODULE_QUALIFIER = "Quor.Game";

    public string assembly;
    public string id = "";
    public bool appearedInMissionsPopup;
    public float previousPercentage;
    public bool processedActivation;
    public bool processedCompletion;
    public bool isCollected;

    protected AbstractMissionSaveGame() => assembly = AssemblyTextOf(GetType());

    protected AbstractMissionSaveGame(string id) : this() => this.id = id;

    /// <summary>"Full.Class.Name, Quor.Game".</summary>
    public static string AssemblyTextOf(Type type) => type.FullName + ", " + MODULE_QUALIFIER;

    /// <summary>Reads the base keys; kinds override to read their own keys after these.</summary>
    public virtual void Read(Dict obj)
    {
        id = HalvaneUtils.TryGetValue(obj, "id", "");
        appearedInMissionsPopup = HalvaneUtils.TryGetValue(obj, "appearedInMissionsPopup", false);
        previousPercentage = HalvaneUtils.TryGetValue(obj, "previousPercentage", 0f);
        processedActivation = HalvaneUtils.TryGetValue(obj, "processedActivation", false);
        processedCompletion = HalvaneUtils.TryGetValue(obj, "processedCompletion", false);
        isCollected = HalvaneUtils.TryGetValue(obj, "isCollected", false);
    }

    /// <summary>
    /// The record an object of the document describes; none for an object without "assembly" or one whose class
    /// is not a mission record kind (the caller says so). The class is the text before the comma; the module
    /// qualifier after it is not looked at.
    /// </summary>
    public static AbstractMissionSaveGame? CreateInstance(object? obj)
    {
        if (obj is not Dict dict || !dict.TryGetValue("assembly", out var value)) return null;
        var record = MissionClasses.NewSaveRecord(value as string ?? "");
        record?.Read(dict);
        return record;
    }
}
