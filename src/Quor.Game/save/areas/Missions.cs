using Core.Json.Missions;
using SaveGame.Slots;
using Dict = System.Collections.Generic.IDictionary<string, object?>;

namespace SaveGame.Areas;

/// <summary>
/// Progress of the mission characters and of each mission ("missions"). A mission record of a kind the game does
/// not know is not read: it is noted as a repair, so the document holding it is kept aside.
/// </summary>
public class Missions
{
    public QuorSlot slot;

    public Missions(QuorSlot slot, Dict? document)
    {
        this.slot = slot;
        if (document == null) return;
        var missions = SaveGameReading.RequiredObject(document, "missions", nameof(Missions));
        if (missions == null) return;
        if (missions.ContainsKey("characters"))
            slot.missions.characters = SaveGameReading.Objects(missions, "characters", nameof(Missions), required: false).Select(static o => new CharacterMissionSaveGame(o)).ToList();
        if (missions.ContainsKey("missions"))
        {
            var m = SaveGameReading.Objects(missions, "missions", nameof(Missions), required: false);
            var list = new List<AbstractMissionSaveGame>();
            foreach (var o in m)
            {
                if (AbstractMissionSaveGame.CreateInstance(o) is { } record) list.Add(record);
                else
                {
                    // Its progress is not read, so the document holding it is kept aside before a save leaves it out.
                    o.TryGetValue("assembly", out var kind);
                    o.TryGetValue("id", out var id);
                    SaveGameReading.Repaired(nameof(Missions), "The save game's mission record \"" + (id as string ?? "") + "\" is of an unknown mission record kind '" + (kind as string ?? "") + "'; it is not read");
                }
            }
            slot.missions.missions = list;
        }
    }

    public CharacterMissionSaveGame? GetCharacter(string characterId) => slot.missions.characters.Find(c => c.id == characterId);

    public void AddCharacter(CharacterMissionSaveGame character)
    {
        if (GetCharacter(character.id) == null) slot.missions.characters.Add(character);
    }

    public AbstractMissionSaveGame? GetMission(string missionId) => slot.missions.missions.Find(m => m.id == missionId);

    public void AddMission(AbstractMissionSaveGame mission)
    {
        if (GetMission(mission.id) == null) slot.missions.missions.Add(mission);
    }

    /// <summary>Drops a record (one that no longer fits its mission's kind).</summary>
    public void RemoveMission(AbstractMissionSaveGame mission) => slot.missions.missions.Remove(mission);
}
